using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// A back end that keeps a frame's drawing calls instead of drawing them, so a host can walk the scene once, tell
/// from the frame's hash that nothing changed, or find what did (<see cref="FindDamage"/>) and replay only the
/// calls that touch those regions onto the real back end (<see cref="Replay"/>).
/// </summary>
public sealed class FrameRecording : IGraphicsBackend
{
    enum Kind : byte { Quad, Text, PushClip, PopClip }

    struct Call
    {
        public Kind kind;
        public Texture2D texture;
        public Rect source;
        public Matrix3x2 transform;
        public Color color;
        public string text;
        public float size, rotation;
        public Vector2 topLeft;
        /// <summary>The clip in force (the pushed rectangle for a PushClip), screen pixels.</summary>
        public Rect clip;
        public bool clipped;
        /// <summary>Everything that decides the call's pixels, the clip included.</summary>
        public ulong hash;
    }

    /// <summary>Pixels a text's glyphs may reach beyond its measured box (overhangs, accents), per pixel of size.</summary>
    const float kTextMargin = 0.35f;

    readonly IGraphicsBackend m_measure;
    Call[] m_calls = new Call[256];
    int m_count;
    readonly List<Rect> m_clips = new();
    ulong m_hash;
    Color m_clear;

    /// <param name="measure">The real back end, for text metrics (layout must match the real draw).</param>
    public FrameRecording(IGraphicsBackend measure) { m_measure = measure; }

    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>All of the frame's calls and its size and clear colour, folded into one hash.</summary>
    public ulong Hash => m_hash;

    public Color ClearColor => m_clear;

    /// <summary>Calls recorded (quads, texts, clip pushes and pops).</summary>
    public int Count => m_count;

    /// <summary>The texture call <paramref name="index"/> draws (null for texts and clips).</summary>
    public Texture2D TextureAt(int index) =>
        (uint)index < (uint)m_count && m_calls[index].kind == Kind.Quad ? m_calls[index].texture : null;

    static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL;
    static ulong Mix(ulong h, float f) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(f));
    static ulong Mix(ulong h, Color c) => Mix(Mix(Mix(Mix(h, c.r), c.g), c.b), c.a);
    static ulong Mix(ulong h, Rect r) => Mix(Mix(Mix(Mix(h, r.x), r.y), r.width), r.height);

    public void BeginFrame(Color clear)
    {
        // Texture and string references of the last frame are dropped, so nothing is kept alive by the recording.
        Array.Clear(m_calls, 0, m_count);
        m_count = 0;
        m_clips.Clear();
        m_clear = clear;
        m_hash = Mix(Mix(14695981039346656037UL, (ulong)Width << 32 | (uint)Height), clear);
    }

    ref Call Add(Kind kind)
    {
        if (m_count == m_calls.Length) Array.Resize(ref m_calls, m_calls.Length * 2);
        ref var c = ref m_calls[m_count++];
        c.kind = kind;
        c.clipped = m_clips.Count > 0;
        c.clip = c.clipped ? m_clips[m_clips.Count - 1] : default;
        return ref c;
    }

    void Seal(ref Call c, ulong h)
    {
        if (c.clipped) h = Mix(Mix(h, 0xC1), c.clip);
        c.hash = h;
        m_hash = Mix(m_hash, h);
    }

    public void DrawQuad(Texture2D texture, Rect source, in Matrix3x2 unitToScreen, Color tint)
    {
        // What the real back end would skip changes nothing on screen, so it takes no part in the hash either.
        if (tint.a <= 0f) return;
        texture ??= Texture2D.whiteTexture;
        ref var c = ref Add(Kind.Quad);
        c.texture = texture;
        c.source = source;
        c.transform = unitToScreen;
        c.color = tint;
        ulong h = Mix(0x51UL, (ulong)texture.id << 32 | (uint)texture.version);
        h = Mix(h, source);
        h = Mix(Mix(Mix(Mix(Mix(Mix(h, unitToScreen.M11), unitToScreen.M12), unitToScreen.M21), unitToScreen.M22), unitToScreen.M31), unitToScreen.M32);
        Seal(ref c, Mix(h, tint));
    }

    public void DrawText(string text, float pixelSize, Vector2 topLeft, float rotationRadians, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        ref var c = ref Add(Kind.Text);
        c.text = text;
        c.size = pixelSize;
        c.topLeft = topLeft;
        c.rotation = rotationRadians;
        c.color = color;
        ulong h = Mix(0x7EUL, (ulong)(uint)text.GetHashCode() << 16 | (uint)text.Length);
        h = Mix(Mix(Mix(Mix(h, pixelSize), topLeft.X), topLeft.Y), rotationRadians);
        Seal(ref c, Mix(h, color));
    }

    public Vector2 MeasureText(string text, float pixelSize) => m_measure.MeasureText(text, pixelSize);

    public void PushClip(Rect screenRect)
    {
        var r = m_clips.Count > 0 ? Intersect(m_clips[m_clips.Count - 1], screenRect) : screenRect;
        ref var c = ref Add(Kind.PushClip);
        c.clip = screenRect;
        Seal(ref c, Mix(Mix(0xC3UL, screenRect), m_clips.Count));
        m_clips.Add(r);
    }

    public void PopClip()
    {
        if (m_clips.Count == 0) return;
        m_clips.RemoveAt(m_clips.Count - 1);
        ref var c = ref Add(Kind.PopClip);
        Seal(ref c, Mix(0xC4UL, m_clips.Count));
    }

    public void EndFrame() { }

    /// <summary>
    /// Issues the recorded calls to a back end (between its BeginFrame and EndFrame). With a region, quads wholly
    /// outside it are left out; the caller clips the back end to the region, so what is left out would not show.
    /// </summary>
    public void Replay(IGraphicsBackend target, Rect? region = null)
    {
        for (int i = 0; i < m_count; i++)
        {
            ref var c = ref m_calls[i];
            switch (c.kind)
            {
                case Kind.Quad:
                    if (region.HasValue && !Overlaps(QuadBox(c.transform), region.Value)) continue;
                    target.DrawQuad(c.texture, c.source, c.transform, c.color);
                    break;
                case Kind.Text:
                    target.DrawText(c.text, c.size, c.topLeft, c.rotation, c.color);
                    break;
                case Kind.PushClip: target.PushClip(c.clip); break;
                case Kind.PopClip: target.PopClip(); break;
            }
        }
    }

    /// <summary>
    /// The screen regions (whole pixels) where this frame can differ from <paramref name="previous"/>: the boxes of
    /// the calls only one of the two frames makes. Pixels outside them see the same calls in the same order with the
    /// same clips, so they come out the same. False when the whole screen must be drawn: another size or clear
    /// colour, the calls both make in another order, or regions covering more than <paramref name="maxShare"/> of it.
    /// At most <paramref name="maxRegions"/> regions: the pair whose union adds the least area is merged first.
    /// No regions and true: the two frames draw the same picture.
    /// </summary>
    public bool FindDamage(FrameRecording previous, List<Rect> regions, int maxRegions = 4, float maxShare = 0.6f)
    {
        regions.Clear();
        if (previous == null || previous == this || previous.Width != Width || previous.Height != Height
            || !SameColor(previous.m_clear, m_clear))
            return false;
        // Per hash, how many more the previous frame makes than this one (negative: fewer). A frame's surplus of a
        // hash are its own calls (its first ones are taken); the rest are the calls both make.
        var d = m_surplus;
        d.Clear();
        for (int i = 0; i < previous.m_count; i++)
        {
            ulong h = previous.m_calls[i].hash;
            d[h] = d.TryGetValue(h, out int n) ? n + 1 : 1;
        }
        for (int i = 0; i < m_count; i++)
        {
            ulong h = m_calls[i].hash;
            d[h] = d.TryGetValue(h, out int n) ? n - 1 : -1;
        }
        int sharedPrev = previous.Split(d, +1, regions, this);
        int sharedCur = Split(d, -1, regions, this);
        if (sharedPrev < 0 || sharedCur < 0 || sharedPrev != sharedCur) return false;
        // The shared calls in the same order, or pixels under two of them that swapped would change.
        for (int i = 0; i < sharedCur; i++)
            if (previous.m_calls[previous.m_shared[i]].hash != m_calls[m_shared[i]].hash) return false;
        if (regions.Count == 0) return true;
        while (regions.Count > maxRegions) MergeCheapestPair(regions);
        double area = 0;
        foreach (var r in regions) area += (double)r.width * r.height;
        return area <= maxShare * Width * Height;
    }

    readonly Dictionary<ulong, int> m_surplus = new();
    int[] m_shared = new int[256];

    /// <summary>
    /// Sorts this frame's calls into its own ones (their boxes go to the regions) and shared ones (listed in
    /// m_shared, in order); <paramref name="sign"/> says which side of the surplus counts is this frame's. Returns
    /// the number shared, or -1 when a box cannot be worked out.
    /// </summary>
    int Split(Dictionary<ulong, int> surplus, int sign, List<Rect> regions, FrameRecording screen)
    {
        if (m_shared.Length < m_count) m_shared = new int[m_calls.Length];
        int shared = 0;
        for (int i = 0; i < m_count; i++)
        {
            ulong h = m_calls[i].hash;
            int n = surplus[h] * sign;
            if (n > 0)
            {
                surplus[h] -= sign;
                if (!AddBox(i, regions, screen)) return -1;
            }
            else m_shared[shared++] = i;
        }
        return shared;
    }

    /// <summary>Adds the screen box of call i (clipped; whole pixels, a pixel of margin) to the regions.</summary>
    bool AddBox(int i, List<Rect> regions, FrameRecording screen)
    {
        ref var c = ref m_calls[i];
        Rect box;
        switch (c.kind)
        {
            case Kind.Quad: box = QuadBox(c.transform); break;
            case Kind.Text: box = TextBox(c); break;
            // A clip alone draws nothing; the calls inside it carry it in their hashes.
            default: return true;
        }
        if (c.clipped) box = Intersect(box, c.clip);
        float x0 = MathF.Max(0, MathF.Floor(box.xMin) - 1), y0 = MathF.Max(0, MathF.Floor(box.yMin) - 1);
        float x1 = MathF.Min(screen.Width, MathF.Ceiling(box.xMax) + 1), y1 = MathF.Min(screen.Height, MathF.Ceiling(box.yMax) + 1);
        if (!(x1 > x0) || !(y1 > y0)) return true;
        if (float.IsNaN(x0) || float.IsNaN(y0)) return false;
        regions.Add(Rect.MinMax(x0, y0, x1, y1));
        // Many scattered changes: merged as they come, so the list stays short.
        if (regions.Count > 32) MergeCheapestPair(regions);
        return true;
    }

    Rect TextBox(in Call c)
    {
        var s = m_measure.MeasureText(c.text, c.size);
        float m = kTextMargin * c.size + 2f;
        var local = Rect.MinMax(-m, -m, s.X + m, s.Y + m);
        if (c.rotation == 0f) return new Rect(c.topLeft.X + local.x, c.topLeft.Y + local.y, local.width, local.height);
        var t = Matrix3x2.CreateRotation(c.rotation) * Matrix3x2.CreateTranslation(c.topLeft);
        return Bounds(t, local);
    }

    static Rect QuadBox(in Matrix3x2 m) => Bounds(m, new Rect(0, 0, 1, 1));

    static Rect Bounds(in Matrix3x2 m, Rect r)
    {
        var p0 = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var p1 = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var p2 = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var p3 = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        return Rect.MinMax(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
    }

    static void MergeCheapestPair(List<Rect> regions)
    {
        int bi = 0, bj = 1;
        double best = double.MaxValue;
        for (int i = 0; i < regions.Count; i++)
            for (int j = i + 1; j < regions.Count; j++)
            {
                var u = Union(regions[i], regions[j]);
                double added = (double)u.width * u.height - (double)regions[i].width * regions[i].height - (double)regions[j].width * regions[j].height;
                if (added < best) { best = added; bi = i; bj = j; }
            }
        regions[bi] = Union(regions[bi], regions[bj]);
        regions.RemoveAt(bj);
    }

    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
    static Rect Union(Rect a, Rect b) => Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        return Rect.MinMax(x0, y0, MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), MathF.Max(y0, MathF.Min(a.yMax, b.yMax)));
    }

    static bool SameColor(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;
}
