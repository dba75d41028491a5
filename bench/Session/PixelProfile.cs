/*
 * Stands in for a renderer and records what a frame would have drawn. BeginFrame clears the
 * records, and the draw and clip calls then add areas and a chained hash per call. The figures
 * stay readable after EndFrame until the next BeginFrame, so Print can sum up the frame and
 * PrintCommonStart can compare it with one held by another instance.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Bench.Session;

/// <summary>
/// A back end that draws nothing and adds up, per texture, the quads drawn and the screen area they cover (the
/// parallelogram's area, clipped to the window's bounding box), which is what a software rasteriser pays for.
/// </summary>
public sealed class PixelProfile : IGraphicsBackend
{
    /// <summary>
    /// Asked only for text sizes; no drawing is passed on to it.
    /// </summary>
    readonly IGraphicsBackend m_measure;
    readonly Dictionary<string, (int quads, double pixels)> m_byTexture = new();
    /// <summary>
    /// Each hash is built on the one before it, so equal hashes at an index mean, collisions aside,
    /// that all calls up to there were equal too.
    /// </summary>
    readonly List<(ulong hash, double area, string what)> m_calls = new();
    int m_texts;
    double m_textPixels;

    public PixelProfile(IGraphicsBackend measure, int w, int h) { m_measure = measure; Width = w; Height = h; }

    public int Width { get; }
    public int Height { get; }

    public void BeginFrame(Color clear) { m_byTexture.Clear(); m_calls.Clear(); m_texts = 0; m_textPixels = 0; }

    /// <summary>
    /// An FNV-style step over the float's raw bits: values that differ at all give different input,
    /// even 0 and -0. The product is meant to wrap.
    /// </summary>
    static ulong Mix(ulong h, float v) => (h ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
    ulong Last => m_calls.Count > 0 ? m_calls[^1].hash : 14695981039346656037UL;

    public void DrawQuad(Texture2D texture, Rect source, in Matrix3x2 m, Color tint)
    {
        // Fully transparent quads leave no trace, neither in the counts nor in the hash chain.
        if (tint.a <= 0f) return;
        // The matrix maps the unit square to the screen, so its four corners give the quad's
        // extent.
        var p0 = Vector2.Transform(Vector2.Zero, m);
        var p1 = Vector2.Transform(Vector2.UnitX, m);
        var p2 = Vector2.Transform(Vector2.UnitY, m);
        var p3 = Vector2.Transform(Vector2.One, m);
        // Clipped to the window: with x running from -20 to 100, only 100 is counted. The box is
        // upright, so a square turned by 45 degrees counts as twice its own area.
        float x0 = MathF.Max(0, MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)));
        float x1 = MathF.Min(Width, MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)));
        float y0 = MathF.Max(0, MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)));
        float y1 = MathF.Min(Height, MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
        // A quad wholly outside the window adds no pixels but still counts as a quad.
        double area = x1 > x0 && y1 > y0 ? (x1 - x0) * (y1 - y0) : 0;
        // Textures with the same name and size share one entry.
        string key = (texture?.name ?? "white") + (texture != null ? $" {texture.width}x{texture.height}" : "");
        m_byTexture.TryGetValue(key, out var v);
        m_byTexture[key] = (v.quads + 1, v.pixels + area);
        // The id fills the upper 32 bits and the version the lower, so a texture whose version has
        // changed counts as a different call.
        ulong h = Last ^ ((ulong)(texture?.id ?? 0) << 32 | (uint)(texture?.version ?? 0));
        foreach (var f in new[] { source.x, source.y, source.width, source.height, m.M11, m.M12, m.M21, m.M22, m.M31, m.M32, tint.r, tint.g, tint.b, tint.a }) h = Mix(h, f);
        m_calls.Add((h, area, key));
    }

    public void DrawText(string text, float pixelSize, Vector2 topLeft, float rotationRadians, Color color)
    {
        if (color.a <= 0f || string.IsNullOrEmpty(text)) return;
        m_texts++;
        var s = m_measure.MeasureText(text, pixelSize);
        // The measured size is taken whole, without rotation or clipping to the window.
        m_textPixels += s.X * s.Y;
        // .NET seeds string hashes per process, so these values can be compared only within one
        // run.
        ulong h = Last ^ (uint)text.GetHashCode();
        foreach (var f in new[] { pixelSize, topLeft.X, topLeft.Y, rotationRadians, color.r, color.g, color.b, color.a }) h = Mix(h, f);
        m_calls.Add((h, s.X * s.Y, "text " + text));
    }

    public Vector2 MeasureText(string text, float pixelSize) => m_measure.MeasureText(text, pixelSize);
    /// <summary>
    /// Clips take part in the call order with an area of 0; they don't reduce the area counted for
    /// later quads.
    /// </summary>
    public void PushClip(Rect screenRect) { m_calls.Add((Mix(Mix(Last, screenRect.x), screenRect.yMax), 0, "clip")); }
    public void PopClip() { m_calls.Add((Mix(Last, 7), 0, "unclip")); }

    /// <summary>The calls this frame shares with another's start, and the share of the pixels they drew.</summary>
    public void PrintCommonStart(PixelProfile other, TextWriter w)
    {
        // After the loop, n is both the number of shared calls and the index of the first
        // differing one.
        int n = 0;
        while (n < m_calls.Count && n < other.m_calls.Count && m_calls[n].hash == other.m_calls[n].hash) n++;
        double all = 0, before = 0;
        for (int i = 0; i < m_calls.Count; i++) { all += m_calls[i].area; if (i < n) before += m_calls[i].area; }
        w.WriteLine($"same start as the frame before: {n} of {m_calls.Count} calls, {before / (Width * (double)Height):F2} of {all / (Width * (double)Height):F2} screens; first change: {(n < m_calls.Count ? m_calls[n].what : "none")}");
        // Lists at most 40 calls from the first change on.
        for (int i = n; i < Math.Min(m_calls.Count, n + 40); i++) w.Write(m_calls[i].what + (i + 1 < other.m_calls.Count && i < other.m_calls.Count && other.m_calls[i].hash == m_calls[i].hash ? "" : "*") + "; ");
        w.WriteLine();
    }
    public void EndFrame() { }

    public void Print(TextWriter w)
    {
        // The cast comes before the product, so it is computed in double. For a 540 by 960 window
        // a screen is 518,400 pixels, and 1,036,800 drawn print as 2.00 screens. The total starts
        // from the text area, as texts are not in the per-texture table.
        double screen = (double)Width * Height, total = m_textPixels;
        int quads = 0;
        foreach (var v in m_byTexture.Values) { total += v.pixels; quads += v.quads; }
        w.WriteLine($"pixels drawn: {total / screen:F2} screens in {quads} quads and {m_texts} texts ({m_textPixels / screen:F2} screens of text)");
        foreach (var (k, v) in m_byTexture.OrderByDescending(kv => kv.Value.pixels))
            w.WriteLine($"  {v.pixels / screen,6:F3} screens {v.quads,5} quads  {k}");
    }
}
