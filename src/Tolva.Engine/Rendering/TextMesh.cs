/*
 * Draws text at a pixel height worked out anew on each Render from the transform and the camera.
 * The backend measures the string at that height to centre it, and the outline is four shifted
 * copies beneath the fill.
 */
using System.Numerics;

namespace Tolva.Engine;

/// <summary>One line of text in world space, centred on its transform; size is the line height in world units.</summary>
public sealed class TextMesh : Renderer
{
    string m_text = "";
    public float characterSize = 0.5f;
    public Color color = Color.white;
    public Color outlineColor = new(0, 0, 0, 0.7f);
    /// <summary>Outline offset in world units; 0 draws none.</summary>
    public float outline;

    public string text
    {
        get => m_text;
        set => m_text = value ?? "";
    }

    /// <summary>
    /// The width is estimated without a backend: "abc" at size 0.5 gives 0.9.
    /// </summary>
    public override Bounds bounds => new(transform.position, new Vector3(characterSize * m_text.Length * 0.6f, characterSize, 0));

    public override void Render(RenderContext ctx)
    {
        if (m_text.Length == 0 || color.a <= 0f) return;
        var m = To2D(transform.localToWorldMatrix) * ctx.worldToScreen;
        var centre = Vector2.Transform(Vector2.Zero, m);
        // Taking the length of the mapped up vector keeps the height right under rotation.
        var up = Vector2.Transform(new Vector2(0, characterSize), m) - centre;
        float px = up.Length();
        // This also stops a characterSize of 0 before the division below.
        if (px < 1f) return;
        var size = ctx.backend.MeasureText(m_text, px);
        var topLeft = centre - size * 0.5f;
        if (outline > 0f)
        {
            // World units to pixels, at least 1: outline 0.02, size 0.5 and px 50 give 2.
            float o = MathF.Max(1f, outline / characterSize * px);
            var oc = outlineColor.WithAlpha(outlineColor.a * color.a);
            ctx.backend.DrawText(m_text, px, topLeft + new Vector2(-o, 0), 0f, oc);
            ctx.backend.DrawText(m_text, px, topLeft + new Vector2(o, 0), 0f, oc);
            ctx.backend.DrawText(m_text, px, topLeft + new Vector2(0, -o), 0f, oc);
            ctx.backend.DrawText(m_text, px, topLeft + new Vector2(0, o), 0f, oc);
        }
        ctx.backend.DrawText(m_text, px, topLeft, 0f, color);
    }
}
