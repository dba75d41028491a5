using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// A back end that draws nothing and folds every call into one hash, so a host can tell that a frame would
/// look exactly like the last one and skip drawing and presenting it.
/// </summary>
public sealed class FrameSignature : IGraphicsBackend
{
    readonly IGraphicsBackend m_measure;
    ulong m_hash;

    /// <param name="measure">The real back end, for text metrics (layout must match the real draw).</param>
    public FrameSignature(IGraphicsBackend measure) { m_measure = measure; }

    public int Width { get; set; }
    public int Height { get; set; }
    public ulong Hash => m_hash;

    void Mix(ulong v) => m_hash = (m_hash ^ v) * 1099511628211UL;
    void Mix(float f) => Mix((ulong)BitConverter.SingleToUInt32Bits(f));
    void Mix(Color c) { Mix(c.r); Mix(c.g); Mix(c.b); Mix(c.a); }
    void Mix(Rect r) { Mix(r.x); Mix(r.y); Mix(r.width); Mix(r.height); }

    public void BeginFrame(Color clear)
    {
        m_hash = 14695981039346656037UL;
        Mix((ulong)Width << 32 | (uint)Height);
        Mix(clear);
    }

    public void DrawQuad(Texture2D texture, Rect source, in Matrix3x2 unitToScreen, Color tint)
    {
        Mix((ulong)texture.id << 32 | (uint)texture.version);
        Mix(source);
        Mix(unitToScreen.M11); Mix(unitToScreen.M12); Mix(unitToScreen.M21); Mix(unitToScreen.M22);
        Mix(unitToScreen.M31); Mix(unitToScreen.M32);
        Mix(tint);
    }

    public void DrawText(string text, float pixelSize, Vector2 topLeft, float rotationRadians, Color color)
    {
        Mix((ulong)(uint)(text?.GetHashCode() ?? 0) << 16 | 0x7E);
        Mix(pixelSize); Mix(topLeft.X); Mix(topLeft.Y); Mix(rotationRadians);
        Mix(color);
    }

    public Vector2 MeasureText(string text, float pixelSize) => m_measure.MeasureText(text, pixelSize);

    public void PushClip(Rect screenRect) { Mix(0xC1); Mix(screenRect); }
    public void PopClip() => Mix(0xC2);
    public void EndFrame() { }
}
