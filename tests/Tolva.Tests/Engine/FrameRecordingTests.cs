/*
 * Checks that repainting only the damaged regions of a frame gives the same pixels as painting all
 * of it. Scenes are lists of Op values that Record turns into a FrameRecording; DrawWhole replays
 * one onto a blank Raster, while DrawInPart copies the earlier picture and replays the new frame
 * into the regions from FindDamage. Differing then compares the two results. Hand-picked changes
 * also state whether a partial redraw is expected, and a random run covers combinations of edits.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Engine;

/// <summary>
/// The window's redraw of only what changed: a frame recorded, compared with the one on screen, and replayed into the
/// regions where the two differ. The pictures are drawn by a small rasteriser (pixel centres inside the quad,
/// source-over blending, scissor clips), so a region that misses a change shows as pixels that differ from the
/// frame drawn whole.
/// </summary>
public class FrameRecordingTests
{
    const int W = 64, H = 48;

    /// <summary>Draws quads as flat premultiplied colours; texts as their measured boxes.</summary>
    sealed class Raster : IGraphicsBackend
    {
        /// <summary>
        /// Premultiplied colours stored row by row, so pixel (x, y) is at y * W + x.
        /// </summary>
        public readonly Vector4[] px = new Vector4[W * H];
        readonly List<(int x0, int y0, int x1, int y1)> m_clips = new();
        (int x0, int y0, int x1, int y1) m_base = (0, 0, W, H);
        public int Width => W;
        public int Height => H;

        /// <summary>
        /// Resetting m_clips and m_base first drops any clip or region left from earlier drawing,
        /// so the clear covers the whole target.
        /// </summary>
        public void BeginFrame(Color clear) { m_clips.Clear(); m_base = (0, 0, W, H); Fill(m_base, clear); }

        /// <summary>What the window host does for a region: clears it and clips everything after to it.</summary>
        public void BeginRegion(Rect r, Color clear)
        {
            // The region becomes the base that later clips are intersected with, so a replay
            // cannot draw outside it. Its edges are cut to whole pixels and Fill does not clamp
            // them, so the region must lie within the target.
            m_clips.Clear();
            m_base = ((int)r.x, (int)r.y, (int)r.xMax, (int)r.yMax);
            Fill(m_base, clear);
        }

        /// <summary>
        /// Overwrites instead of blending, which removes the old picture from a region before
        /// translucent quads are drawn there again. The right and bottom edges are exclusive.
        /// </summary>
        void Fill((int x0, int y0, int x1, int y1) r, Color c)
        {
            for (int y = r.y0; y < r.y1; y++)
                for (int x = r.x0; x < r.x1; x++) px[y * W + x] = new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
        }

        (int x0, int y0, int x1, int y1) Clip()
        {
            // Intersects the base with the clips still open. Rectangles that do not meet give a
            // left edge at or past the right one (or top past bottom), and the loops in DrawQuad
            // then run zero times.
            var c = m_base;
            foreach (var k in m_clips) c = (Math.Max(c.x0, k.x0), Math.Max(c.y0, k.y0), Math.Min(c.x1, k.x1), Math.Min(c.y1, k.y1));
            return c;
        }

        void Blend(int x, int y, Color c)
        {
            // Source-over on premultiplied values: kGreen (alpha 0.5) over kBack gives (0, 0.5, 0,
            // 0.5) + 0.5 * (0.1, 0.2, 0.3, 1) = (0.05, 0.6, 0.15, 1).
            var src = new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
            ref var d = ref px[y * W + x];
            d = src + d * (1 - c.a);
        }

        public void DrawQuad(Texture2D texture, Rect source, in Matrix3x2 m, Color tint)
        {
            if (tint.a <= 0f) return;
            // The matrix maps the unit square to the screen, so its inverse takes a pixel centre
            // back into that square.
            Matrix3x2.Invert(m, out var inv);
            // A texture's version stands for its pixels: the tint is darkened by it, so a new version draws differently.
            float shade = texture == null ? 1f : 1f / (1 + texture.version);
            var c = new Color(tint.r * shade, tint.g * shade, tint.b * shade, tint.a);
            var clip = Clip();
            for (int y = Math.Max(0, clip.y0); y < Math.Min(H, clip.y1); y++)
                for (int x = Math.Max(0, clip.x0); x < Math.Min(W, clip.x1); x++)
                {
                    // Half-open bounds keep quads that share an edge from both painting a pixel.
                    // For a quad at x = 4 of width 10, pixel 4 maps to 0.05 and is drawn, pixel 13
                    // maps to 0.95 and is drawn, and pixel 14 maps to 1.05 and is not.
                    var u = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                    if (u.X >= 0 && u.X < 1 && u.Y >= 0 && u.Y < 1) Blend(x, y, c);
                }
        }

        /// <summary>
        /// Draws the measured box in the text's colour; the rotation and the letters themselves
        /// have no effect on the pixels.
        /// </summary>
        public void DrawText(string text, float pixelSize, Vector2 topLeft, float rotationRadians, Color color)
        {
            var s = MeasureText(text, pixelSize);
            DrawQuad(null, default, Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateTranslation(topLeft), color);
        }

        /// <summary>
        /// Width depends on the length alone: "ab" at size 8 measures 2 * 8 * 0.5 = 8 by 8 pixels.
        /// </summary>
        public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize);

        /// <summary>
        /// Rounds outwards, so a pixel that the clip covers only in part can still be drawn.
        /// </summary>
        public void PushClip(Rect r) => m_clips.Add(((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.xMax), (int)MathF.Ceiling(r.yMax)));
        /// <summary>
        /// Throws when no clip is open, so a scene must balance its clips and pops.
        /// </summary>
        public void PopClip() => m_clips.RemoveAt(m_clips.Count - 1);
        public void EndFrame() { }
    }

    /// <summary>One drawing call of a scene: a quad, a text, or a clip around the calls that follow until "pop".</summary>
    public sealed record Op(string kind, float x, float y, float w, float h, Color color, Texture2D texture = null, string text = null);

    static Op Quad(float x, float y, float w, float h, Color c, Texture2D t = null) => new("quad", x, y, w, h, c, t);
    /// <summary>
    /// The height field carries the pixel size, 8; the width is unused because the text is measured
    /// when drawn.
    /// </summary>
    static Op Text(float x, float y, string s, Color c) => new("text", x, y, 0, 8, c, text: s);
    static Op Clip(float x, float y, float w, float h) => new("clip", x, y, w, h, default);
    static readonly Op Pop = new("pop", 0, 0, 0, 0, default);

    /// <summary>
    /// Plays the ops into a new recording. The size defaults to that of Raster and is a parameter
    /// so that a test can record a frame of another size.
    /// </summary>
    static FrameRecording Record(Raster measure, Color clear, IEnumerable<Op> ops, int width = W, int height = H)
    {
        var rec = new FrameRecording(measure) { Width = width, Height = height };
        rec.BeginFrame(clear);
        foreach (var o in ops)
        {
            switch (o.kind)
            {
                // Scale comes before translation, so the unit square grows to w by h and is then
                // moved to (x, y); the other order would scale the position as well.
                case "quad": rec.DrawQuad(o.texture, new Rect(0, 0, 1, 1), Matrix3x2.CreateScale(o.w, o.h) * Matrix3x2.CreateTranslation(o.x, o.y), o.color); break;
                case "text": rec.DrawText(o.text, o.h, new Vector2(o.x, o.y), 0f, o.color); break;
                case "clip": rec.PushClip(new Rect(o.x, o.y, o.w, o.h)); break;
                case "pop": rec.PopClip(); break;
            }
        }
        rec.EndFrame();
        return rec;
    }

    static Vector4[] DrawWhole(FrameRecording frame)
    {
        var r = new Raster();
        r.BeginFrame(frame.ClearColor);
        frame.Replay(r);
        return r.px;
    }

    /// <summary>Draws the second frame over the first one's picture, in the regions found; null when it must be drawn whole.</summary>
    static (Vector4[] pixels, List<Rect> regions) DrawInPart(FrameRecording first, Vector4[] firstPicture, FrameRecording second)
    {
        // FindDamage fills the list and returns false when the frame has to be drawn whole. The
        // null picture tells the caller so, and the regions are still returned for the failure
        // message.
        var regions = new List<Rect>();
        if (!second.FindDamage(first, regions)) return (null, regions);
        var r = new Raster();
        // Copies the pixels, so the first picture stays unchanged while the regions are painted
        // over it.
        firstPicture.CopyTo(r.px, 0);
        foreach (var g in regions)
        {
            // Clearing comes before the replay of the same region; without it, translucent quads
            // would blend with the earlier frame's pixels.
            r.BeginRegion(g, second.ClearColor);
            second.Replay(r, g);
        }
        return (r.px, regions);
    }

    static int Differing(Vector4[] a, Vector4[] b)
    {
        int n = 0;
        // The small tolerance absorbs floating-point rounding, so only a visible difference in
        // colour counts.
        for (int i = 0; i < a.Length; i++) if (Vector4.Distance(a[i], b[i]) > 1e-4f) n++;
        return n;
    }

    static readonly Color kBack = new(0.1f, 0.2f, 0.3f, 1f);
    /// <summary>
    /// Green and blue are translucent, so painting them twice without a clear, or leaving one out,
    /// changes the pixels.
    /// </summary>
    static readonly Color kRed = new(1f, 0f, 0f, 1f), kGreen = new(0f, 1f, 0f, 0.5f), kBlue = new(0f, 0f, 1f, 0.8f);

    public static IEnumerable<object[]> Changes()
    {
        var tex = new Texture2D(2, 2) { name = "changing" };
        var scene = new[] { Quad(0, 0, 64, 48, kBack), Quad(4, 4, 10, 10, kRed), Quad(40, 30, 8, 8, kGreen), Text(20, 2, "ab", kBlue) };
        // Replaces one op in a clone, leaving the shared scene as it is for the cases that follow.
        Op[] With(int i, Op o) { var s = (Op[])scene.Clone(); s[i] = o; return s; }
        // name, second frame, whether it is drawn in part, a pixel the regions must leave alone (-1: none)
        yield return new object[] { "nothing changed", scene, true, (1, 40) };
        // Both the old place (4 to 14 across) and the new one (6 to 16) need repainting; the pixel
        // to leave alone lies in the green quad.
        yield return new object[] { "a quad moved", With(1, Quad(6, 5, 10, 10, kRed)), true, (44, 34) };
        yield return new object[] { "a quad recoloured", With(2, Quad(40, 30, 8, 8, kBlue)), true, (5, 5) };
        // "ac" fills the same box as "ab" in Raster, so this case rests on the partial redraw
        // being chosen and the far pixel being left alone.
        yield return new object[] { "a text relabelled", With(3, Text(20, 2, "ac", kBlue)), true, (44, 34) };
        yield return new object[] { "a quad added", scene.Append(Quad(30, 20, 4, 4, kRed)).ToArray(), true, (5, 5) };
        yield return new object[] { "a quad removed", scene.Take(2).Concat(scene.Skip(3)).ToArray(), true, (5, 5) };
        // The test builds a first frame with the clip at 0 to 8, which shows the red quad from 4
        // to 8. Here the clip is 2 to 10 and shows it from 4 to 10, though the quad's own call is
        // the same.
        yield return new object[] { "a quad inside a clip that moved",
            new[] { scene[0], Clip(2, 2, 8, 8), scene[1], Pop, scene[2] }, true, (44, 34) };
        // The same calls in another order are expected to be drawn whole, so there is no untouched
        // pixel to check.
        yield return new object[] { "two overlapping quads swapped",
            new[] { scene[0], Quad(40, 30, 8, 8, kGreen), Quad(4, 4, 10, 10, kRed), scene[3] }, false, (-1, -1) };
        yield return new object[] { "the backdrop recoloured, most of the screen", With(0, Quad(0, 0, 64, 48, kRed)), false, (-1, -1) };
        yield return new object[] { "a texture's pixels applied again",
            new[] { scene[0], Quad(4, 4, 10, 10, kRed, tex), scene[2], scene[3] }, true, (44, 34) };
        // The test inserts the second identical quad into the first frame, so this frame has one
        // call fewer. The quad is opaque, so the picture itself stays the same.
        yield return new object[] { "one of two identical quads gone",
            new[] { scene[0], scene[1], scene[2], scene[3] }, true, (44, 34) };
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Drawing_only_the_regions_found_gives_the_frame_drawn_whole(string change, Op[] second, bool inPart, (int x, int y) untouched)
    {
        // The texture must be the same object in both frames, so it is taken from the second one;
        // it is null in the cases without a texture.
        var tex = second.Select(o => o.texture).FirstOrDefault(t => t != null);
        var firstOps = new List<Op> { Quad(0, 0, 64, 48, kBack), Quad(4, 4, 10, 10, kRed, tex), Quad(40, 30, 8, 8, kGreen), Text(20, 2, "ab", kBlue) };
        if (change == "one of two identical quads gone") firstOps.Insert(2, Quad(4, 4, 10, 10, kRed));
        if (change == "a quad inside a clip that moved") firstOps = new List<Op> { firstOps[0], Clip(0, 0, 8, 8), firstOps[1], Pop, firstOps[2] };
        var measure = new Raster();
        var a = Record(measure, kBack, firstOps);
        // This picture has to be drawn before Apply below: Raster reads the texture's version
        // while drawing, so a later replay of the first frame could show the new pixels.
        var picture = DrawWhole(a);
        tex?.Apply();
        var b = Record(measure, kBack, second);
        var (part, regions) = DrawInPart(a, picture, b);
        Assert.True(inPart == (part != null), $"{change}: drawn {(part != null ? "in part" : "whole")}, regions {string.Join(" ", regions)}");
        if (part == null) return;
        Assert.True(Differing(part, DrawWhole(b)) == 0, $"{change}: the picture drawn in part differs, regions {string.Join(" ", regions)}");
        // Guards against regions that are correct but too large; the half added to each coordinate
        // tests the pixel's centre.
        if (untouched.x >= 0)
            Assert.DoesNotContain(regions, r => r.Contains(new Vector2(untouched.x + 0.5f, untouched.y + 0.5f)));
    }

    [Theory]
    [InlineData("another size")]
    [InlineData("another clear colour")]
    [InlineData("no frame before")]
    public void A_frame_unlike_the_last_in_size_or_clear_is_drawn_whole(string what)
    {
        var measure = new Raster();
        var ops = new[] { Quad(4, 4, 10, 10, kRed) };
        // A null previous frame is valid input and must give false, like a change of size or clear
        // colour.
        var a = what == "no frame before" ? null : Record(measure, kBack, ops);
        var b = what == "another size" ? Record(measure, kBack, ops, W, H - 1)
            : Record(measure, what == "another clear colour" ? kRed : kBack, ops);
        Assert.False(b.FindDamage(a, new List<Rect>()));
    }

    /// <summary>
    /// Random scenes of overlapping quads, texts and clips, and random edits of them (moves, recolours, additions,
    /// removals, swaps, clips moved): every frame drawn in part must equal the frame drawn whole.
    /// </summary>
    [Fact]
    public void Random_edits_drawn_in_part_match_the_frames_drawn_whole()
    {
        // The fixed seed repeats the same scenes on each run, so a case number in a failure
        // message can be reproduced.
        var rng = new System.Random(20261227);
        var measure = new Raster();
        int inPart = 0, cases = 300;
        Color RandomColor() => new((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), 0.3f + 0.7f * (float)rng.NextDouble());
        // Of six equally likely draws, one gives a text, one a clip and four a quad. Fractional x
        // and width put vertical edges inside pixels, and starts from -4 let quads hang over the
        // left and top edges.
        Op RandomOp() => rng.Next(6) switch
        {
            0 => Text(rng.Next(W), rng.Next(H), "xy".Substring(0, 1 + rng.Next(2)), RandomColor()),
            1 => Clip(rng.Next(W), rng.Next(H), 4 + rng.Next(30), 4 + rng.Next(30)),
            _ => Quad(rng.Next(-4, W) + (float)rng.NextDouble(), rng.Next(-4, H), 1 + rng.Next(16) + (float)rng.NextDouble(), 1 + rng.Next(16), RandomColor()),
        };
        // Clips are closed: a pop after each one, somewhere later.
        List<Op> Closed(List<Op> ops)
        {
            var o = new List<Op>();
            int open = 0;
            foreach (var op in ops)
            {
                // A pop with no open clip, which can remain once an edit removes its clip, is
                // dropped because PopClip needs an entry to remove.
                if (op.kind == "pop") { if (open == 0) continue; open--; }
                if (op.kind == "clip") open++;
                o.Add(op);
                // While a clip is open, each op kept has a one in four chance of being followed by
                // a pop, so clips end at varied depths.
                if (open > 0 && rng.Next(4) == 0) { o.Add(Pop); open--; }
            }
            for (; open > 0; open--) o.Add(Pop);
            return o;
        }
        for (int c = 0; c < cases; c++)
        {
            var first = new List<Op> { Quad(0, 0, W, H, kBack) };
            int n = 6 + rng.Next(20);
            for (int i = 0; i < n; i++) first.Add(RandomOp());
            first = Closed(first);
            // Copying the list is enough to protect the first frame: the edits below replace
            // entries through "with" and do not alter the Op objects.
            var second = new List<Op>(first);
            int edits = 1 + rng.Next(3);
            for (int e = 0; e < edits; e++)
            {
                // Starting from 1 keeps the backdrop at index 0 out of the edits. At least seven
                // ops and at most three removals leave the range non-empty.
                int i = 1 + rng.Next(second.Count - 1);
                switch (rng.Next(5))
                {
                    case 0: second[i] = second[i] with { x = second[i].x + rng.Next(-5, 6), y = second[i].y + rng.Next(-5, 6) }; break;
                    case 1: second[i] = second[i] with { color = RandomColor() }; break;
                    case 2: second.Insert(i, RandomOp()); break;
                    case 3: second.RemoveAt(i); break;
                    default:
                        // The last op has no neighbour to swap with, so this edit then changes
                        // nothing.
                        if (i + 1 < second.Count) (second[i], second[i + 1]) = (second[i + 1], second[i]);
                        break;
                }
            }
            // Edits can add, remove or reorder clips and pops, so the list is balanced again
            // before it is recorded.
            second = Closed(second);
            var a = Record(measure, kBack, first);
            var b = Record(measure, kBack, second);
            var (part, regions) = DrawInPart(a, DrawWhole(a), b);
            if (part == null) continue;
            // The count must pass 300 / 3 = 100 by the end, so skipping the frames drawn whole
            // cannot hide a test that compares almost nothing.
            inPart++;
            int differ = Differing(part, DrawWhole(b));
            Assert.True(differ == 0, $"case {c}: {differ} pixels differ; regions {string.Join(" ", regions)}\nfirst: {string.Join("; ", first)}\nsecond: {string.Join("; ", second)}");
        }
        // Most edits touch a small part of the screen: if few were drawn in part, the comparison tested little.
        Assert.True(inPart > cases / 3, $"only {inPart} of {cases} frames were drawn in part");
    }
}
