using System.Numerics;

namespace Tolva.Engine;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// What drawing needs of a back end. Screen coordinates are pixels of the back buffer, y down from the top-left
/// corner. Calls arrive in draw order between BeginFrame and EndFrame.
/// </summary>
public interface IGraphicsBackend
{
    int Width { get; }
    int Height { get; }

    void BeginFrame(Color clear);

    /// <summary>
    /// Draws the source region (texture pixels, y from the top) of a texture onto the parallelogram given by a
    /// transform from the unit square (0,0 top-left .. 1,1 bottom-right) to screen pixels.
    /// </summary>
    void DrawQuad(Texture2D texture, Rect source, in Matrix3x2 unitToScreen, Color tint);

    /// <summary>Draws one line of text with its top-left at the given screen point; size is the font's pixel height.</summary>
    void DrawText(string text, float pixelSize, Vector2 topLeft, float rotationRadians, Color color);

    /// <summary>Size in pixels of one line of text at the pixel size.</summary>
    Vector2 MeasureText(string text, float pixelSize);

    /// <summary>Limits drawing to a screen rectangle (x, y, width, height in pixels, y down) until PopClip.</summary>
    void PushClip(Rect screenRect);
    void PopClip();

    void EndFrame();
}

/// <summary>Text metrics for hosts that draw nothing: an approximation good enough for layout in tests.</summary>
public sealed class HeadlessGraphics : IGraphicsBackend
{
    public int Width { get; set; }
    public int Height { get; set; }
    public int DrawCalls { get; private set; }
    public int TextCalls { get; private set; }

    public HeadlessGraphics(int w, int h) { Width = w; Height = h; }

    public void BeginFrame(Color clear) { DrawCalls = 0; TextCalls = 0; }
    public void DrawQuad(Texture2D texture, Rect source, in Matrix3x2 unitToScreen, Color tint) => DrawCalls++;
    public void DrawText(string text, float pixelSize, Vector2 topLeft, float rotationRadians, Color color) => TextCalls++;
    public Vector2 MeasureText(string text, float pixelSize) => Estimate(text, pixelSize);
    public void PushClip(Rect screenRect) { }
    public void PopClip() { }
    public void EndFrame() { }

    public static Vector2 Estimate(string text, float pixelSize)
    {
        float w = 0;
        foreach (var c in text ?? "") w += c > 0x2E80 ? pixelSize : pixelSize * 0.55f;
        return new Vector2(w, pixelSize * 1.2f);
    }
}
