/*
 * Draws the game's bubble, creature, particle and stage sprites with Skia and hands them out by
 * name. One ArtAtlas holds a build callback that runs BuildBubbleAtlas and then BuildStageAtlas,
 * both filling the same name-to-sprite dictionary. Each builder opens an ArtCanvas, adds named
 * cells with a draw callback apiece, and finishes with Build. StartBuilding can run this work off
 * the main thread, EnsureBuilt waits for it, and Get looks sprites up. The small shape methods
 * draw around the fixed cell centre C in pixel offsets, later strokes covering earlier ones, so
 * the order of draw calls is part of each picture.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using SkiaSharp;
using Tolva.Engine;
using V2 = System.Numerics.Vector2;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The game's bubble, overlay, particle and stage art, drawn by code into two atlases the first time it is asked for.
/// Bubble cells are 128 pixels for one board cell (one world unit).
/// </summary>
public static class BubbleArt
{
    /// <summary>
    /// Most offsets and stroke widths below are plain pixel numbers chosen for a 128 pixel cell, so
    /// changing this value alone would move the centre without resizing the drawings.
    /// </summary>
    public const int kCell = 128;
    /// <summary>
    /// Equal to kCell, so a cell is 128 / 128 = 1 world unit wide. The two have to change together
    /// to keep that.
    /// </summary>
    public const float kPpu = 128f;
    /// <summary>
    /// Centre of a cell on both axes, 64. Shapes are written as offsets from it, with y growing
    /// downwards, so C - 40 is above the middle.
    /// </summary>
    const float C = kCell / 2f;
    const float R = 57f; // bubble radius in a cell, leaving room for the shadow

    /// <summary>
    /// The callback only runs when the atlas is built, which is why it may use s_lastBuildMs
    /// although that field is declared further down.
    /// </summary>
    static readonly ArtAtlas s_atlas = new("bubble art", "bubbles", sprites =>
    {
        var sw = Stopwatch.StartNew();
        // Both builders add to the same dictionary, so a sprite name has to be unique across the
        // bubble and the stage art.
        BuildBubbleAtlas(sprites);
        BuildStageAtlas(sprites);
        // Covers the drawing of both atlases on whichever thread ran it. The time a caller spent
        // waiting is measured separately in EnsureBuilt.
        s_lastBuildMs = sw.Elapsed.TotalMilliseconds;
        Debug.Log($"Bubble art drawn in {s_lastBuildMs:0} ms ({sprites.Count} sprites)");
    });

    /// <summary>Milliseconds the last generation took.</summary>
    public static double s_lastBuildMs;

    /// <summary>Face colour (0xRRGGBB) per bubble colour 1..9 (9: the random-colour mark).</summary>
    static readonly uint[] kFaceRgb =
    {
        0x808080,
        0xF03A3A, // 1 red
        0xFFC81E, // 2 yellow
        0x2E7BF0, // 3 blue
        0x3CC83C, // 4 green
        0xA54CE8, // 5 purple
        0xFF861C, // 6 orange
        0x22D3E0, // 7 cyan
        0xFF6EC0, // 8 pink
        0xB8BEC8, // 9 random mark
    };

    /// <summary>The face colour of bubble colour 1..9 (9: the random-colour mark), opaque.</summary>
    public static Color FaceColour(int colour)
    {
        // The colour is used directly as an index: 0 gives the grey filler entry, and a negative
        // value or one above 9 throws.
        uint v = kFaceRgb[colour];
        // Shifts bind tighter than the mask, so each byte is moved down and then cut out. Red
        // 0xF03A3A gives 240, 58 and 58, or about 0.94, 0.23 and 0.23 once divided by 255.
        return new Color((v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    // The drawing's colours live apart, so the game reading the baked art never touches a Skia type.
    static SKColor[] kFaces => Colours.kFaces;

    /// <summary>
    /// A nested class has its own static initialisation, so this table is only created when drawing
    /// code first reads kFaces. Moving the field up into BubbleArt would create Skia colours as
    /// soon as the outer class is initialised.
    /// </summary>
    static class Colours
    {
        /// <summary>
        /// SKColor reads the number as alpha, red, green, blue. The table has no alpha byte, so
        /// without the OR every face would be fully transparent. Indexes match kFaceRgb, including
        /// the filler at 0.
        /// </summary>
        public static readonly SKColor[] kFaces = Array.ConvertAll(kFaceRgb, v => new SKColor(0xFF000000u | v));
    }

    public static bool IsBuilt => s_atlas.IsBuilt;

    /// <summary>How the art was made, for the benches: "Baked in 9.1 ms".</summary>
    public static string BuildReport => $"{s_atlas.Source} in {s_atlas.BuildMs:0.0} ms";

    /// <summary>The sprite of that name; a plain square (logged once) when the art has none.</summary>
    public static Sprite Get(string name) => s_atlas.Get(name);

    /// <summary>
    /// Milliseconds the last call to EnsureBuilt spent waiting. It stays at 0 when the art was
    /// already built by the time it was asked for.
    /// </summary>
    static double s_waitMs;

    /// <summary>Starts drawing the art on a worker thread (the executable does it while the window opens).</summary>
    public static void StartBuilding() => s_atlas.StartBuilding();

    // Without Skia the game still runs: every sprite is a plain white square.
    public static void EnsureBuilt()
    {
        // Makes repeated calls cheap and keeps the recorded wait from being overwritten once the
        // art is there.
        if (s_atlas.IsBuilt) return;
        var sw = Stopwatch.StartNew();
        s_atlas.EnsureBuilt();
        // This is the caller's own delay, which can be far shorter than the build time when
        // StartBuilding had a head start.
        s_waitMs = sw.Elapsed.TotalMilliseconds;
        // Waits under one millisecond are not worth a log line.
        if (s_waitMs >= 1) Debug.Log($"The main thread waited {s_waitMs:0} ms for the bubble art");
    }

    // ---------------------------------------------------------------- paints

    // ---------------------------------------------------------------- the glossy ball

    /// <summary>
    /// Draws the colour bubble (1..8) as its atlas cell looks, scaled into a square of the given size at (x, y): for
    /// art that shows a bubble without reading the atlas's pixels (released once on the GPU).
    /// </summary>
    public static void DrawColourBall(SKCanvas c, int colour, float x, float y, float size)
    {
        // Save and Restore keep the caller's transform unchanged after the ball is drawn.
        c.Save();
        c.Translate(x, y);
        // Scaling after the translation leaves x and y in the caller's units. A size of 32 gives a
        // scale of 0.25, so the ball's radius of 57 comes out as 14.25 around the middle of the
        // square.
        c.Scale(size / kCell);
        // Out-of-range colours are pulled to the nearest ball instead of throwing: 0 becomes 1,
        // and 9 becomes 8 because the random mark is not a plain ball.
        Ball(c, kFaces[Math.Clamp(colour, 1, 8)]);
        c.Restore();
    }

    /// <summary>The glossy ball in a cell, by default filling it.</summary>
    static void Ball(SKCanvas c, SKColor face, float r = R, float cx = C, float cy = C, bool shadow = true) =>
        ArtShapes.Ball(c, face, cx, cy, r, shadow);

    /// <summary>
    /// Builds a closed polygon from x, y pairs. It needs at least one pair and an even count: with
    /// five numbers the last LineTo would index past the end and throw. The caller owns the
    /// returned path and disposes it.
    /// </summary>
    static SKPath Poly(params float[] xy)
    {
        using var p = new ArtPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        // Detach gives the finished path to the caller, so disposing the builder on return does
        // not take the path with it.
        return p.Detach();
    }

    /// <summary>
    /// Draws a six-point lightning bolt. Every offset and the outline width are multiplied by s, so
    /// it grows about the cell's centre, and the outline goes on after the fill so its inner half
    /// stays visible.
    /// </summary>
    static void Bolt(SKCanvas c, float s, SKColor col)
    {
        using var path = Poly(C + 6 * s, C - 40 * s, C - 20 * s, C + 6 * s, C - 2 * s, C + 6 * s, C - 10 * s, C + 40 * s, C + 22 * s, C - 8 * s, C + 3 * s, C - 8 * s);
        using var f = Fill(col);
        using var o = Stroke(new SKColor(120, 60, 0), 3 * s);
        c.DrawPath(path, f);
        c.DrawPath(path, o);
    }

    /// <summary>
    /// Draws a cut gem as a five-point outline with facet lines. All measures derive from s: at 1.3
    /// the half width is 39, the top is at 64 - 33.8 = 30.2 and the tip at 64 + 39 = 103, still
    /// inside the cell.
    /// </summary>
    static void Gem(SKCanvas c, SKColor col, float s = 1f)
    {
        float w = 30 * s, top = C - 26 * s, mid = C - 8 * s, bot = C + 30 * s;
        using var body = Poly(C - w, mid, C - w * 0.55f, top, C + w * 0.55f, top, C + w, mid, C, bot);
        using var f = new SKPaint { IsAntialias = true };
        // With no positions given the three colours are spread evenly, so the pure colour sits
        // midway between the light upper left and the dark lower right.
        f.Shader = SKShader.CreateLinearGradient(new SKPoint(C - w, top), new SKPoint(C + w, bot),
            new[] { Lighter(col, 0.6f), col, Darker(col, 0.35f) }, null, SKShaderTileMode.Clamp);
        c.DrawPath(body, f);
        // The facets are one line across the widest level, two from the top corners down to it at
        // a fifth of the half width, and two from there to the tip. The dark rim is drawn last to
        // cover their ends.
        using var facet = Stroke(Lighter(col, 0.75f).WithAlpha(200), 2.2f * s);
        c.DrawLine(C - w, mid, C + w, mid, facet);
        c.DrawLine(C - w * 0.55f, top, C - w * 0.2f, mid, facet);
        c.DrawLine(C + w * 0.55f, top, C + w * 0.2f, mid, facet);
        c.DrawLine(C - w * 0.2f, mid, C, bot, facet);
        c.DrawLine(C + w * 0.2f, mid, C, bot, facet);
        using var rim = Stroke(Darker(col, 0.6f), 2.5f * s);
        c.DrawPath(body, rim);
    }

    // ---------------------------------------------------------------- atlas of bubbles, overlays and particles

    static void BuildBubbleAtlas(Dictionary<string, Sprite> sprites)
    {
        // The canvas is disposed on leaving the method, after Build has put its sprites into the
        // dictionary.
        using var a = new ArtCanvas(2048, 2048);
        // The order of the parts is the order of the cells in the atlas.
        AddColourBubbles(a);
        AddMechanisms(a);
        AddCoverings(a);
        AddSpecials(a);
        AddCreaturesAndFliers(a);
        AddParticles(a);
        // Has to come after every Add, since the sprites are made from the cells gathered so far.
        a.Build("BubbleAtlas", sprites);
    }

    /// <summary>
    /// Adds a standard 128 by 128 cell that covers one world unit. It is an extension method so
    /// that it reads like the canvas's own Add, which is used directly for other sizes.
    /// </summary>
    static void Cell(this ArtCanvas a, string name, Action<SKCanvas> draw) => a.Add(name, kCell, kCell, draw, kPpu);

    /// <summary>
    /// Adds a particle cell of 64 by 64 pixels at 64 pixels per unit, so it also covers one world
    /// unit, at half the resolution of a bubble. Its drawings use 32 as the centre, not C.
    /// </summary>
    static void Part(this ArtCanvas a, string name, Action<SKCanvas> draw) => a.Add(name, 64, 64, draw, 64f);

    /// <summary>The colour bubbles and their variants: plain, pigment, gem, fragile and the chameleon's frames.</summary>
    static void AddColourBubbles(ArtCanvas a)
    {
        // Starts at 1 because index 0 of the face table is a filler, and includes 9, the random
        // mark, which gets every variant too.
        for (int i = 1; i <= 9; i++)
        {
            // The callbacks capture these per-iteration copies. A for loop has a single i shared
            // by all its lambdas, so one that ran after the loop would read 10 and index past the
            // table.
            var face = kFaces[i];
            int col = i;
            a.Cell("color_" + i, c =>
            {
                // Only the plain sprite of colour 9 shows the question mark. Its pigment, gem and
                // fragile variants use the grey face like any other colour.
                if (col == 9) RandomMark(c); else Ball(c, face);
            });
            a.Cell("pigment_" + i, c =>
            {
                // The small ball is drawn with its own shadow switched off, so this dark disc,
                // shifted by 2 and 3 pixels, takes its place.
                using var sh = Fill(new SKColor(0, 0, 0, 70));
                c.DrawCircle(C + 2, C + 3, 24, sh);
                Ball(c, face, 22, C, C, false);
                using var ring = Stroke(SKColors.White.WithAlpha(230), 4);
                c.DrawCircle(C, C, 23, ring);
            });
            a.Cell("gem_" + i, c =>
            {
                // The ball behind is a paler tint of the same colour, which lets the full-strength
                // gem stand out against it.
                Ball(c, Lighter(face, 0.55f));
                Gem(c, face);
            });
            a.Cell("fragile_" + i, c =>
            {
                Ball(c, face);
                using var scale = Stroke(Darker(face, 0.35f).WithAlpha(160), 3);
                // Nine scale marks in three columns 28 pixels wide and three rows 24 pixels apart.
                // Skia measures angles clockwise from the right, so 20 degrees plus a sweep of 140
                // draws the lower curve of each oval.
                for (int k = 0; k < 3; k++)
                    for (int j = 0; j < 3; j++)
                        c.DrawArc(new SKRect(C - 42 + j * 28, C - 30 + k * 24, C - 14 + j * 28, C - 6 + k * 24), 20, 140, false, scale);
            });
        }

        for (int f = 0; f < 4; f++)
        {
            // Copied for the same reason as in the loop above: the lambda must keep its own frame
            // number.
            int frame = f;
            a.Cell("chameleon_" + f, c =>
            {
                // The frames turn by 0, 22.5, 45 and 67.5 degrees. The rotation comes before any
                // drawing, so the eye travels round together with the coloured ring.
                c.RotateDegrees(frame * 90f / 4f, C, C);
                using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9 };
                // The first colour is repeated as the last one, so the sweep closes without a hard
                // seam where the circle starts and ends. The other sweeps of face colours do the
                // same.
                ring.Shader = SKShader.CreateSweepGradient(new SKPoint(C, C),
                    new[] { kFaces[1], kFaces[2], kFaces[4], kFaces[7], kFaces[3], kFaces[5], kFaces[8], kFaces[1] }, null);
                // Half of the 9 pixel stroke lies outside the path, so the ring reaches 52 + 4.5 =
                // 56.5 and stays within the bubble radius.
                c.DrawCircle(C, C, R - 5, ring);
                using var eye = Fill(SKColors.White);
                c.DrawCircle(C + 20, C - 10, 9, eye);
                using var pupil = Fill(new SKColor(20, 20, 30));
                c.DrawCircle(C + 22, C - 10, 4.5f, pupil);
            });
        }
    }

    /// <summary>Blockers, the timbo, switches, black holes, wings, ink and the cuttlefish.</summary>
    static void AddMechanisms(ArtCanvas a)
    {
        // The number is how far the bars have moved apart, from 0 to 1. The closed sprite is the
        // only one of the three that shows the padlock.
        a.Cell("blocker_closed", c => Blocker(c, 0f));
        a.Cell("blocker_mid", c => Blocker(c, 0.5f));
        a.Cell("blocker_open", c => Blocker(c, 1f));
        a.Cell("timbo", c =>
        {
            using var sh = Fill(new SKColor(0, 0, 0, 80));
            c.DrawCircle(C + 2, C + 4, 20, sh);
            using var head = new SKPaint { IsAntialias = true };
            head.Shader = SKShader.CreateRadialGradient(new SKPoint(C - 6, C - 6), 26,
                new[] { new SKColor(0xF4, 0xF4, 0xF8), new SKColor(0x9A, 0xA0, 0xAC), new SKColor(0x55, 0x5A, 0x66) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(C, C, 19, head);
            using var slot = Stroke(new SKColor(0x44, 0x48, 0x52), 4);
            c.DrawLine(C - 11, C - 11, C + 11, C + 11, slot);
            c.DrawLine(C - 11, C + 11, C + 11, C - 11, slot);
        });
        a.Cell("switch_on", c => Switch(c, true));
        a.Cell("switch_off", c => Switch(c, false));
        a.Cell("blackhole_on", c => BlackHole(c, true));
        a.Cell("blackhole_off", c => BlackHole(c, false));
        a.Cell("blackhole", c => BlackHole(c, true, plain: true));
        for (int f = 0; f < 3; f++)
        {
            // A copy per iteration, so that each callback draws its own wing position.
            int frame = f;
            // Wider than a bubble: 192 by 128 pixels at 128 pixels per unit is 1.5 by 1 world
            // units. Wings therefore uses 96 as its middle.
            a.Add("wing_" + f, 192, 128, c => Wings(c, frame), kPpu);
        }
        a.Cell("ink", c =>
        {
            using var ink = Fill(new SKColor(0x1C, 0x14, 0x30, 235));
            c.DrawCircle(C, C, 40, ink);
            // Seven blobs, 51 degrees apart, almost close the circle (7 * 51 = 357). Their radii
            // cycle through 9, 12 and 15, and the largest reach 42 + 15 = 57, exactly the bubble
            // radius.
            for (int k = 0; k < 7; k++)
            {
                float ang = k * 51f * MathF.PI / 180f;
                c.DrawCircle(C + MathF.Cos(ang) * 42, C + MathF.Sin(ang) * 42, 9 + (k % 3) * 3, ink);
            }
            using var shine = Fill(SKColors.White.WithAlpha(90));
            c.DrawOval(new SKRect(C - 26, C - 30, C - 6, C - 18), shine);
        });
        a.Cell("cuttlefish", c =>
        {
            var body = new SKColor(0xC8, 0x6B, 0xD8);
            using var tent = Stroke(Darker(body, 0.2f), 7);
            // Five tentacles, 9 pixels apart at the top and 13 at the bottom, so they fan out.
            // They are drawn before the mantle, which ends at C + 16 and so hides their upper ends
            // at C + 10.
            for (int k = -2; k <= 2; k++) c.DrawLine(C + k * 9, C + 10, C + k * 13, C + 44, tent);
            using var mantle = Poly(C, C - 46, C + 30, C - 4, C + 22, C + 16, C - 22, C + 16, C - 30, C - 4);
            using var f = new SKPaint { IsAntialias = true };
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(C, C - 46), new SKPoint(C, C + 16), new[] { Lighter(body, 0.4f), body }, null, SKShaderTileMode.Clamp);
            c.DrawPath(mantle, f);
            using var eye = Fill(SKColors.White);
            c.DrawCircle(C - 10, C + 2, 6, eye);
            c.DrawCircle(C + 10, C + 2, 6, eye);
            using var pupil = Fill(new SKColor(20, 10, 30));
            c.DrawCircle(C - 10, C + 3, 3, pupil);
            c.DrawCircle(C + 10, C + 3, 3, pupil);
        });
    }

    /// <summary>Ice, wood, iron, the web, the cloud and the empty cell.</summary>
    static void AddCoverings(ArtCanvas a)
    {
        a.Cell("ice_full", c => Ice(c, false));
        a.Cell("ice_broken", c => Ice(c, true));
        a.Cell("wood", c => Wood(c));
        a.Cell("iron", c => Iron(c, 1));
        a.Cell("iron2", c => Iron(c, 2));
        a.Cell("iron3", c => Iron(c, 3));
        a.Cell("web", c =>
        {
            using var s = Stroke(SKColors.White.WithAlpha(210), 2.4f);
            // Eight spokes 45 degrees apart. The 0.2 radian offset keeps them off the exact
            // horizontal and vertical, and the rings below must use the same offset to meet them.
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4 + 0.2f;
                c.DrawLine(C, C, C + MathF.Cos(ang) * 60, C + MathF.Sin(ang) * 60, s);
            }
            for (int ring = 1; ring <= 3; ring++)
            {
                using var path = new ArtPath();
                // Runs to 8 inclusive so that the last point falls on the first and closes the
                // ring. Odd corners lie 2 pixels further out: the third ring alternates between 54
                // and 56, inside the spokes' length of 60.
                for (int k = 0; k <= 8; k++)
                {
                    float ang = k * MathF.PI / 4 + 0.2f, rr = ring * 18f + (k & 1) * 2;
                    var p = new SKPoint(C + MathF.Cos(ang) * rr, C + MathF.Sin(ang) * rr);
                    if (k == 0) path.MoveTo(p); else path.LineTo(p);
                }
                c.DrawPath(path, s);
            }
        });
        a.Cell("cloud", c => Cloud(c, new SKColor(0xF4, 0xF6, 0xFF, 245), 1f));
        a.Cell("empty", c =>
        {
            using var film = new SKPaint { IsAntialias = true };
            // The film is almost clear in the middle, alpha 20, rises to 60 at three quarters of
            // the radius and to 170 at the edge, so it looks like a hollow bubble.
            film.Shader = SKShader.CreateRadialGradient(new SKPoint(C, C), R,
                new[] { new SKColor(200, 230, 255, 20), new SKColor(200, 230, 255, 60), new SKColor(150, 220, 255, 170) }, new[] { 0f, 0.75f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(C, C, R, film);
            using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            rim.Shader = SKShader.CreateSweepGradient(new SKPoint(C, C), new[] { new SKColor(255, 150, 200, 200), new SKColor(150, 255, 220, 200), new SKColor(150, 180, 255, 200), new SKColor(255, 150, 200, 200) }, null);
            c.DrawCircle(C, C, R - 2, rim);
            using var hl = Fill(SKColors.White.WithAlpha(200));
            c.DrawOval(new SKRect(C - 34, C - 40, C - 10, C - 26), hl);
        });
    }

    /// <summary>The special and booster bubbles: lasers, bombs, spirits, fire, rainbow, volcano, wheel and the rest.</summary>
    static void AddSpecials(ArtCanvas a)
    {
        a.Cell("laser", c =>
        {
            Ball(c, new SKColor(0x30, 0x34, 0x48));
            using var core = new SKPaint { IsAntialias = true };
            // The outer stop is the same red with alpha 0, so the glow fades out without shifting
            // towards another colour.
            core.Shader = SKShader.CreateRadialGradient(new SKPoint(C, C), 30, new[] { SKColors.White, new SKColor(0xFF, 0x40, 0x60), new SKColor(0xFF, 0x40, 0x60, 0) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(C, C, 30, core);
        });
        a.Cell("laser_arrow", c =>
        {
            // Points up: the view turns it to the laser's direction.
            using var glow = Fill(new SKColor(0xFF, 0x50, 0x70, 90));
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            // The arrow lies wholly above the cell's centre, from 12 to 52 pixels away from it.
            // One path serves the blurred glow, the fill and the outline, drawn in that order from
            // back to front.
            using var arrow = Poly(C, C - 52, C + 16, C - 26, C + 6, C - 26, C + 6, C - 12, C - 6, C - 12, C - 6, C - 26, C - 16, C - 26);
            c.DrawPath(arrow, glow);
            using var f = Fill(new SKColor(0xFF, 0xE0, 0x60));
            c.DrawPath(arrow, f);
            using var o = Stroke(new SKColor(0x90, 0x20, 0x30), 2.5f);
            c.DrawPath(arrow, o);
        });
        a.Cell("lightning", c =>
        {
            Ball(c, new SKColor(0x3A, 0x5C, 0xD8));
            Bolt(c, 1f, new SKColor(0xFF, 0xE8, 0x40));
        });
        a.Cell("bomb", c => Bomb(c, 1f, new SKColor(0x3A, 0x3A, 0x46)));
        // A scale above 1 makes Bomb add the skull. The ball itself is held to the normal radius,
        // so this sprite is not larger than other bubbles.
        a.Cell("bigbomb", c => Bomb(c, 1.08f, new SKColor(0x8A, 0x1E, 0x24)));
        a.Cell("clone", c =>
        {
            Ball(c, new SKColor(0xE8, 0xEC, 0xF4));
            using var sweep = new SKPaint { IsAntialias = true };
            // The sweep is centred on the cell and shared by both discs, so each disc shows the
            // colours of its own side.
            sweep.Shader = SKShader.CreateSweepGradient(new SKPoint(C, C), new[] { kFaces[1], kFaces[2], kFaces[4], kFaces[3], kFaces[5], kFaces[1] }, null);
            c.DrawCircle(C - 12, C + 4, 16, sweep);
            c.DrawCircle(C + 14, C + 4, 16, sweep);
            using var o = Stroke(SKColors.White, 3);
            c.DrawCircle(C - 12, C + 4, 16, o);
            c.DrawCircle(C + 14, C + 4, 16, o);
        });
        a.Cell("tintbomb", c =>
        {
            Bomb(c, 0.95f, new SKColor(0x2A, 0x2A, 0x36));
            using var drop = Poly(C, C - 22, C + 14, C + 4, C, C + 18, C - 14, C + 4);
            using var sweep = new SKPaint { IsAntialias = true };
            sweep.Shader = SKShader.CreateSweepGradient(new SKPoint(C, C), new[] { kFaces[1], kFaces[2], kFaces[4], kFaces[7], kFaces[3], kFaces[5], kFaces[1] }, null);
            c.DrawPath(drop, sweep);
        });
        a.Cell("modified_add", c => Modified(c, true));
        a.Cell("modified_sub", c => Modified(c, false));
        a.Cell("little_spirit", c =>
        {
            Ball(c, new SKColor(0x4C, 0xA8, 0xF0));
            Rocket(c, 0.8f);
        });
        a.Cell("spirit", c =>
        {
            Ball(c, new SKColor(0xFF, 0x6A, 0x2A));
            Flame(c, 0.9f);
        });
        a.Cell("fireball", c =>
        {
            using var halo = Fill(new SKColor(0xFF, 0x90, 0x20, 110));
            // The blurred halo has the full radius while the ball is 6 pixels smaller and has no
            // shadow, which leaves a glowing edge around it.
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawCircle(C, C, R, halo);
            Ball(c, new SKColor(0xFF, 0x5A, 0x10), R - 6, C, C, false);
            Flame(c, 0.8f);
        });
        a.Cell("rainbow", c =>
        {
            Ball(c, SKColors.White);
            using var sweep = new SKPaint { IsAntialias = true };
            // The colour disc has a radius of 49 on a white ball of 57, which leaves an 8 pixel
            // white rim.
            sweep.Shader = SKShader.CreateSweepGradient(new SKPoint(C, C), new[] { kFaces[1], kFaces[6], kFaces[2], kFaces[4], kFaces[7], kFaces[3], kFaces[5], kFaces[8], kFaces[1] }, null);
            c.DrawCircle(C, C, R - 8, sweep);
            using var hl = Fill(SKColors.White.WithAlpha(170));
            c.DrawOval(new SKRect(C - 38, C - 44, C - 2, C - 24), hl);
            using var star = StarPath(C, C + 2, 20, 9, 5);
            using var sf = Fill(SKColors.White);
            c.DrawPath(star, sf);
        });
        a.Cell("volcano", c =>
        {
            Ball(c, new SKColor(0x5A, 0x3A, 0x30));
            using var cone = Poly(C - 34, C + 30, C - 10, C - 14, C + 10, C - 14, C + 34, C + 30);
            using var cf = Fill(new SKColor(0x7A, 0x4E, 0x3A));
            c.DrawPath(cone, cf);
            // The lava's first two points are the cone's upper corners, so it starts flush with
            // the mouth. Moving one shape means moving the other.
            using var lava = Poly(C - 10, C - 14, C + 10, C - 14, C + 6, C + 4, C, C - 4, C - 6, C + 8);
            using var lf = Fill(new SKColor(0xFF, 0x7A, 0x1A));
            c.DrawPath(lava, lf);
        });
        a.Cell("volcano_glow", c =>
        {
            using var g = new SKPaint { IsAntialias = true };
            // Centred on C, C - 14, the mouth of the cone in the volcano cell, so the two line up
            // when laid over each other.
            g.Shader = SKShader.CreateRadialGradient(new SKPoint(C, C - 14), 40, new[] { new SKColor(0xFF, 0xC0, 0x40, 220), new SKColor(0xFF, 0x40, 0, 0) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(C, C - 14, 40, g);
        });
        a.Cell("smoke_bubble", c =>
        {
            Ball(c, new SKColor(0x6A, 0x70, 0x80));
            Cloud(c, new SKColor(0xD0, 0xD4, 0xDC, 230), 0.55f);
        });
        a.Cell("wheel_base", c => Ball(c, new SKColor(0x3C, 0x9C, 0x8C)));
        a.Cell("wheel_body", c =>
        {
            using var spoke = Stroke(new SKColor(0xF8, 0xE8, 0xB0), 7);
            // Three spokes, 120 degrees apart. They end at 38, inside the band from 37 to 43
            // covered by the rim, which is drawn afterwards and hides their ends.
            for (int k = 0; k < 3; k++)
            {
                float ang = k * MathF.PI * 2 / 3;
                c.DrawLine(C, C, C + MathF.Cos(ang) * 38, C + MathF.Sin(ang) * 38, spoke);
            }
            using var rim = Stroke(new SKColor(0xF8, 0xE8, 0xB0), 6);
            c.DrawCircle(C, C, 40, rim);
            using var hub = Fill(new SKColor(0xD0, 0x90, 0x30));
            c.DrawCircle(C, C, 10, hub);
        });
        a.Cell("random_booster", c =>
        {
            Ball(c, new SKColor(0xFF, 0xD0, 0x40));
            Question(c, new SKColor(0x9A, 0x4A, 0x00));
        });
        a.Cell("fire_elf_attached", c =>
        {
            using var halo = Fill(new SKColor(0xFF, 0x80, 0x20, 150));
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawCircle(C + 30, C - 30, 20, halo);
            c.Save();
            // Shifts the flame so that its scaling centre lands on C + 30, C - 30, the middle of
            // the halo. The scale of 1.1 inside Flame multiplies with this one, giving 0.495 in
            // all.
            c.Translate(30, -30);
            c.Scale(0.45f, 0.45f, C, C);
            Flame(c, 1.1f);
            c.Restore();
        });
        // Three cells wide and one high, 3 by 1 world units. The cracks are given in absolute
        // pixels rather than offsets from C, since C is not the middle of this cell.
        a.Add("slate", kCell * 3, kCell, c =>
        {
            var rect = new SKRoundRect(new SKRect(8, 22, kCell * 3 - 8, kCell - 22), 30);
            using var sh = Fill(new SKColor(0, 0, 30, 80));
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            // The shadow is the same rounded rectangle shifted by 3 and 6 pixels. Restore has to
            // come before the body is drawn, or the body would be shifted too.
            c.Save(); c.Translate(3, 6); c.DrawRoundRect(rect, sh); c.Restore();
            using var f = new SKPaint { IsAntialias = true };
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 22), new SKPoint(0, kCell - 22),
                new[] { new SKColor(0x9A, 0xA4, 0xB8), new SKColor(0x5E, 0x68, 0x7E) }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, f);
            using var o = Stroke(new SKColor(0x38, 0x40, 0x52), 4);
            c.DrawRoundRect(rect, o);
            using var crack = Stroke(new SKColor(0x48, 0x50, 0x62), 2.5f);
            c.DrawLine(90, 30, 120, 60, crack); c.DrawLine(120, 60, 110, 92, crack);
            c.DrawLine(260, 34, 280, 70, crack);
            using var hl = Fill(SKColors.White.WithAlpha(80));
            c.DrawRoundRect(new SKRoundRect(new SKRect(30, 28, kCell * 3 - 30, 44), 8), hl);
        }, kPpu);
    }

    /// <summary>The spider and beetle, the volcano drop and the pieces that fly to the goal.</summary>
    static void AddCreaturesAndFliers(ArtCanvas a)
    {
        a.Cell("spider", c => Bug(c, true));
        a.Cell("beetle", c => Bug(c, false));
        a.Cell("volcano_drop", c =>
        {
            using var g = new SKPaint { IsAntialias = true };
            g.Shader = SKShader.CreateRadialGradient(new SKPoint(C - 6, C - 6), 30, new[] { new SKColor(0xFF, 0xF0, 0x90), new SKColor(0xFF, 0x70, 0x10), new SKColor(0xB0, 0x20, 0x00) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(C, C, 24, g);
        });
        a.Cell("gem_fly", c => Gem(c, new SKColor(0x40, 0xE0, 0xFF), 1.3f));
        a.Cell("star_fly", c =>
        {
            using var star = StarPath(C, C + 4, 54, 24, 5);
            using var f = new SKPaint { IsAntialias = true };
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(C, 10), new SKPoint(C, 118), new[] { new SKColor(0xFF, 0xF6, 0xA0), new SKColor(0xFF, 0xB0, 0x10) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(star, f);
            using var o = Stroke(new SKColor(0xC0, 0x60, 0x00), 4);
            c.DrawPath(star, o);
        });
    }

    /// <summary>Particles: soft shapes tinted by the emitters.</summary>
    static void AddParticles(ArtCanvas a)
    {
        a.Part("p_dot", c =>
        {
            using var g = new SKPaint { IsAntialias = true };
            // The particles are drawn in white so that a tint gives its own colour unchanged. Here
            // the alpha falls from 255 to 160 at 12 pixels and to 0 at 30, which hides the edge of
            // the disc.
            g.Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 30, new[] { SKColors.White, SKColors.White.WithAlpha(160), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(32, 32, 30, g);
        });
        a.Part("p_ball", c =>
        {
            using var f = Fill(SKColors.White);
            c.DrawCircle(32, 32, 26, f);
        });
        a.Part("p_star", c =>
        {
            using var s = StarPath(32, 33, 30, 12, 5);
            using var f = Fill(SKColors.White);
            c.DrawPath(s, f);
        });
        a.Part("p_spark", c =>
        {
            using var s = StarPath(32, 32, 31, 5, 4, 0);
            using var f = Fill(SKColors.White);
            c.DrawPath(s, f);
        });
        a.Part("p_shard", c =>
        {
            using var s = Poly(30, 4, 50, 30, 34, 60, 14, 36);
            using var f = Fill(SKColors.White.WithAlpha(230));
            c.DrawPath(s, f);
        });
        a.Part("p_splinter", c =>
        {
            using var s = Poly(8, 26, 56, 22, 60, 34, 10, 40);
            using var f = Fill(SKColors.White);
            c.DrawPath(s, f);
        });
        a.Part("p_puff", c =>
        {
            using var g = new SKPaint { IsAntialias = true };
            g.Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 31, new[] { SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(32, 32, 31, g);
        });
        a.Part("p_ring", c =>
        {
            using var s = Stroke(SKColors.White, 5);
            c.DrawCircle(32, 32, 26, s);
        });
        a.Part("p_strand", c =>
        {
            using var s = Stroke(SKColors.White, 3);
            c.DrawLine(6, 40, 58, 24, s);
            c.DrawLine(20, 10, 40, 56, s);
        });
        // Half a unit wide and two high at 64 pixels per unit. The fade runs only from side to
        // side, so every row is the same and stretching the beam lengthwise does not distort it.
        a.Add("p_beam", 32, 128, c =>
        {
            using var g = new SKPaint { IsAntialias = true };
            g.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(32, 0),
                new[] { SKColors.White.WithAlpha(0), SKColors.White, SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 32, 128, g);
        }, 64f);
        // Four units long and one high. The zigzag begins and ends at half height, y = 32, so
        // pieces laid end to end join up.
        a.Add("p_bolt", 256, 64, c =>
        {
            using var s = Stroke(SKColors.White, 5);
            using var glow = Stroke(SKColors.White.WithAlpha(90), 14);
            using var path = new ArtPath();
            path.MoveTo(0, 32);
            float[] ys = { 18, 44, 22, 40, 16, 46, 26, 38, 20, 44, 30 };
            // Eleven heights divide the width into twelve equal steps of about 21.3 pixels, from
            // 21.3 to 234.7. Adding or removing a height respaces the rest by itself.
            for (int k = 0; k < ys.Length; k++) path.LineTo((k + 1) * 256f / (ys.Length + 1), ys[k]);
            path.LineTo(256, 32);
            // The wide faint stroke goes down first, so the thin bright one lies on top as the
            // core.
            c.DrawPath(path, glow);
            c.DrawPath(path, s);
        }, 64f);
    }

    /// <summary>
    /// A grey ball with a rainbow ring at radius 47 and a question mark on top. The ring uses five
    /// face colours and repeats red to close the sweep.
    /// </summary>
    static void RandomMark(SKCanvas c)
    {
        Ball(c, kFaces[9]);
        using var sweep = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        sweep.Shader = SKShader.CreateSweepGradient(new SKPoint(C, C), new[] { kFaces[1], kFaces[2], kFaces[4], kFaces[3], kFaces[5], kFaces[1] }, null);
        c.DrawCircle(C, C, R - 10, sweep);
        Question(c, new SKColor(0x50, 0x58, 0x68));
    }

    static void Question(SKCanvas c, SKColor col)
    {
        using var s = Stroke(col, 9);
        using var path = new ArtPath();
        // The arc begins at the left end and sweeps 250 degrees clockwise over the top, stopping
        // at 70 degrees, just right of the bottom. LineTo then carries the same stroke down to
        // form the stem above the dot.
        path.AddArc(new SKRect(C - 16, C - 30, C + 16, C + 2), 180, 250);
        path.LineTo(C, C + 10);
        c.DrawPath(path, s);
        using var dot = Fill(col);
        c.DrawCircle(C, C + 24, 5.5f, dot);
    }

    /// <summary>
    /// Draws five bars in a ring, with open running from 0 for closed to 1 for open, and a padlock
    /// in the lower half of that range.
    /// </summary>
    static void Blocker(SKCanvas c, float open)
    {
        using var frame = Stroke(new SKColor(0x5A, 0x40, 0x2A), 6);
        using var bar = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round };
        bar.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(kCell, 0),
            new[] { new SKColor(0xC8, 0xCC, 0xD6), new SKColor(0x70, 0x76, 0x84) }, null, SKShaderTileMode.Repeat);
        float spread = open * 30f;
        for (int k = -2; k <= 2; k++)
        {
            // Sign is -1, 0 or 1, so the middle bar stays put while the others move outwards. The
            // offsets are 17 and 34 when closed, and 47 and 64 when fully open.
            float x = C + k * 17 + Math.Sign(k) * spread;
            // Half the length of the circle's chord at x, less a 4 pixel margin. Max keeps the
            // root from becoming NaN for a bar beyond the radius.
            float half = MathF.Sqrt(MathF.Max(0, R * R - (x - C) * (x - C))) - 4;
            // Drops bars too short to be worth drawing. Fully open, the outer pair at 64 pixels
            // gets a half length of -4 and disappears, while the pair at 47 keeps about 28.
            if (half < 6) continue;
            c.DrawLine(x, C - half, x, C + half, bar);
        }
        using var ring = Stroke(new SKColor(0x8A, 0x90, 0x9E), 5);
        c.DrawCircle(C, C, R - 2, ring);
        // The test is strict, so the half-open sprite at exactly 0.5 already has no lock.
        if (open < 0.5f)
        {
            using var lockBody = Fill(new SKColor(0xE8, 0xB0, 0x30));
            c.DrawRoundRect(new SKRoundRect(new SKRect(C - 13, C - 4, C + 13, C + 18), 4), lockBody);
            using var shackle = Stroke(new SKColor(0xE8, 0xB0, 0x30), 5);
            c.DrawArc(new SKRect(C - 9, C - 18, C + 9, C + 2), 180, 180, false, shackle);
            using var hole = Fill(new SKColor(0x6A, 0x40, 0x10));
            c.DrawCircle(C, C + 6, 3.5f, hole);
        }
    }

    /// <summary>
    /// Draws a ring with a lamp at the top. When on, the middle is left transparent; when off, a
    /// dark veil and a bar are laid over it.
    /// </summary>
    static void Switch(SKCanvas c, bool on)
    {
        var ring = on ? new SKColor(0x40, 0xE0, 0x70) : new SKColor(0x70, 0x74, 0x80);
        using var shell = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11 };
        shell.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 120), new[] { Lighter(ring, 0.4f), Darker(ring, 0.3f) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(C, C, R - 5, shell);
        using var lamp = Fill(on ? new SKColor(0xC8, 0xFF, 0xB0) : new SKColor(0x40, 0x42, 0x4A));
        c.DrawCircle(C, C - R + 6, 7, lamp);
        if (!on)
        {
            using var veil = Fill(new SKColor(30, 30, 40, 110));
            // The veil's radius of 47 slips just under the inner edge of the ring at 46.5, so no
            // gap shows between them.
            c.DrawCircle(C, C, R - 10, veil);
            using var bar = Stroke(new SKColor(0xE0, 0xE4, 0xEC, 230), 8);
            c.DrawLine(C - 20, C, C + 20, C, bar);
        }
    }

    /// <summary>
    /// The plain flag takes precedence over on, but only for the ball's colour. The swirl's tint,
    /// the size of the core and the lid still follow on.
    /// </summary>
    static void BlackHole(SKCanvas c, bool on, bool plain = false)
    {
        Ball(c, plain ? new SKColor(0x2A, 0x1A, 0x44) : on ? new SKColor(0x3A, 0x1A, 0x60) : new SKColor(0x40, 0x40, 0x4A));
        using var swirl = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        var tint = on ? new SKColor(0xC0, 0x80, 0xFF) : new SKColor(0x90, 0x90, 0x9A);
        swirl.Shader = SKShader.CreateSweepGradient(new SKPoint(C, C), new[] { tint.WithAlpha(0), tint, tint.WithAlpha(0) }, null);
        // Three arcs with radii 40, 31 and 22, each starting 120 degrees after the previous one.
        // The sweep is clear at 0 degrees and strongest at 180, so all of them fade towards the
        // right side.
        for (int k = 0; k < 3; k++)
            c.DrawArc(new SKRect(C - 40 + k * 9, C - 40 + k * 9, C + 40 - k * 9, C + 40 - k * 9), k * 120, 240, false, swirl);
        using var core = Fill(new SKColor(0x05, 0x02, 0x0C));
        c.DrawCircle(C, C, on ? 16 : 10, core);
        if (!on)
        {
            using var lid = Stroke(new SKColor(0xD0, 0xD4, 0xDC), 6);
            c.DrawLine(C - 26, C, C + 26, C, lid);
        }
    }

    /// <summary>
    /// Draws a mirrored pair of wings in the 192 pixel wide cell. The roots stay fixed at x = 56
    /// and 136 while the tips move with the frame.
    /// </summary>
    static void Wings(SKCanvas c, int frame)
    {
        // Frames 0, 1 and 2 give -10, 0 and 10. As y grows downwards, subtracting the lift raises
        // the tips, so frame 2 is the highest position.
        float lift = (frame - 1) * 10f;
        // The side multiplies every horizontal offset, so one outline serves both wings. Control
        // points reach 40 + 54 = 94 pixels from the middle, keeping the shape between x = 2 and
        // 190.
        foreach (int side in new[] { -1, 1 })
        {
            using var path = new ArtPath();
            float bx = 96 + side * 40;
            path.MoveTo(bx, 70);
            path.CubicTo(bx + side * 20, 30 - lift, bx + side * 52, 20 - lift, bx + side * 54, 40 - lift);
            path.CubicTo(bx + side * 46, 60, bx + side * 30, 80, bx, 82);
            path.Close();
            using var f = new SKPaint { IsAntialias = true };
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(bx, 20), new SKPoint(bx, 82), new[] { SKColors.White, new SKColor(0xC8, 0xE4, 0xFF) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(path, f);
            using var o = Stroke(new SKColor(0x6A, 0x9A, 0xD0), 3);
            c.DrawPath(path, o);
            using var vein = Stroke(new SKColor(0x9A, 0xC0, 0xE8), 2);
            c.DrawLine(bx + side * 6, 72, bx + side * 40, 40 - lift, vein);
        }
    }

    /// <summary>
    /// Draws an ice ball with two light facets, then either cracks or six frost dots, never both.
    /// </summary>
    static void Ice(SKCanvas c, bool broken)
    {
        var face = new SKColor(0xB8, 0xEC, 0xFF);
        Ball(c, face);
        using var facet = Stroke(SKColors.White.WithAlpha(200), 3);
        c.DrawLine(C - 30, C - 20, C - 6, C - 36, facet);
        c.DrawLine(C + 8, C + 30, C + 30, C + 10, facet);
        if (broken)
        {
            using var crack = Stroke(new SKColor(0x3A, 0x8A, 0xB8), 3.5f);
            using var path = new ArtPath();
            // The two branches below start at C - 16, C - 2 and C - 4, C + 20, which are corners
            // of this main crack. Moving those corners would detach the branches.
            path.MoveTo(C - 44, C - 10); path.LineTo(C - 16, C - 2); path.LineTo(C - 4, C + 20); path.LineTo(C + 22, C + 26);
            path.MoveTo(C - 16, C - 2); path.LineTo(C + 6, C - 24); path.LineTo(C + 36, C - 30);
            path.MoveTo(C - 4, C + 20); path.LineTo(C - 18, C + 44);
            c.DrawPath(path, crack);
        }
        else
        {
            // Six faint dots, 60 degrees apart and 36 pixels from the centre.
            using var frost = Fill(SKColors.White.WithAlpha(90));
            for (int k = 0; k < 6; k++)
            {
                float ang = k * MathF.PI / 3;
                c.DrawCircle(C + MathF.Cos(ang) * 36, C + MathF.Sin(ang) * 36, 6, frost);
            }
        }
    }

    /// <summary>
    /// Does not use Ball: it paints its own shadow, shading and highlight, which gives a matt log
    /// end where Ball would give a glossy one.
    /// </summary>
    static void Wood(SKCanvas c)
    {
        using var sh = Fill(new SKColor(0, 0, 30, 80));
        sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.DrawCircle(C + 2, C + 5, R, sh);
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(C - 16, C - 18), R * 1.4f,
            new[] { new SKColor(0xE8, 0xB0, 0x70), new SKColor(0xB8, 0x74, 0x3A), new SKColor(0x70, 0x40, 0x1C) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(C, C, R, body);
        using var ringP = Stroke(new SKColor(0x8A, 0x54, 0x26, 200), 3);
        // Four growth rings, from 11 by 10 up to 44 by 40 in half width and half height, set 2
        // pixels left of the centre so that they look less regular.
        for (int k = 1; k <= 4; k++) c.DrawOval(new SKRect(C - k * 11 - 2, C - k * 10, C + k * 11 - 2, C + k * 10), ringP);
        using var rim = Stroke(new SKColor(0x5A, 0x32, 0x14), 4);
        c.DrawCircle(C, C, R - 2, rim);
        using var hl = Fill(SKColors.White.WithAlpha(70));
        c.DrawOval(new SKRect(C - 36, C - 44, C - 4, C - 28), hl);
    }

    /// <summary>
    /// The level sets both the darkness of the ball and the number of bands. Levels above 2 share
    /// the darkest colour, and the callers pass 1 to 3.
    /// </summary>
    static void Iron(SKCanvas c, int level)
    {
        Ball(c, level == 1 ? new SKColor(0x8A, 0x92, 0xA0) : level == 2 ? new SKColor(0x6A, 0x70, 0x7C) : new SKColor(0x4A, 0x4E, 0x58));
        using var bolt = Fill(new SKColor(0xD8, 0xDC, 0xE4));
        using var boltO = Stroke(new SKColor(0x40, 0x44, 0x4C), 2);
        for (int k = 0; k < 4; k++)
        {
            // Starting at 45 degrees puts the four bolts on the diagonals, about 25 pixels from
            // the centre on each axis, clear of the bands, which end at 22.
            float ang = (45 + k * 90) * MathF.PI / 180f;
            float x = C + MathF.Cos(ang) * 36, y = C + MathF.Sin(ang) * 36;
            c.DrawCircle(x, y, 6, bolt);
            c.DrawCircle(x, y, 6, boltO);
        }
        using var band = Stroke(new SKColor(0xB0, 0xB6, 0xC2), 5);
        for (int k = 0; k < level; k++)
        {
            // Keeps the stack of bands centred at any level: one lies at C, two at C - 9 and C +
            // 9, three at C - 18, C and C + 18.
            float y = C - (level - 1) * 9 + k * 18;
            c.DrawLine(C - 22, y, C + 22, y, band);
        }
    }

    /// <summary>
    /// Builds a cloud from six overlapping circles, with offsets and radii scaled by s about the
    /// cell's centre.
    /// </summary>
    static void Cloud(SKCanvas c, SKColor col, float s)
    {
        using var f = Fill(col);
        using var sh = Fill(new SKColor(0x70, 0x80, 0xA0, 90));
        // The three arrays are read in parallel and the loops run to the length of xs, so they
        // need the same number of entries.
        float[] xs = { -30, -8, 18, 34, -18, 10 }, ys = { 8, -8, -6, 12, 22, 22 }, rs = { 22, 26, 24, 18, 20, 22 };
        // The shadows, 4 pixels lower at full scale, are all drawn before the first puff. In a
        // single loop the shadow of one puff would darken its neighbour.
        for (int k = 0; k < xs.Length; k++) c.DrawCircle(C + xs[k] * s, C + ys[k] * s + 4 * s, rs[k] * s, sh);
        for (int k = 0; k < xs.Length; k++) c.DrawCircle(C + xs[k] * s, C + ys[k] * s, rs[k] * s, f);
        using var hl = Fill(SKColors.White);
        c.DrawCircle(C - 10 * s, C - 14 * s, 10 * s, hl);
    }

    /// <summary>
    /// Draws a bomb with a cap, a fuse and a spark. The scale affects only the ball and the skull
    /// test; the other pieces keep fixed places near the upper right edge.
    /// </summary>
    static void Bomb(SKCanvas c, float s, SKColor face)
    {
        // Caps the radius at R so the ball stays inside the cell: 0.95 gives 54.15, while 1.08
        // would give 61.56 and is held to 57.
        Ball(c, face, R * s > R ? R : R * s);
        using var cap = Fill(new SKColor(0xA0, 0xA4, 0xAE));
        c.DrawRoundRect(new SKRoundRect(new SKRect(C + 14, C - 52, C + 34, C - 36), 3), cap);
        using var fuse = Stroke(new SKColor(0xD8, 0xB0, 0x70), 4);
        using var path = new ArtPath();
        path.MoveTo(C + 24, C - 50); path.QuadTo(C + 32, C - 62, C + 44, C - 56);
        c.DrawPath(path, fuse);
        using var spark = StarPath(C + 46, C - 56, 11, 4, 6);
        using var sf = Fill(new SKColor(0xFF, 0xE0, 0x40));
        c.DrawPath(spark, sf);
        if (s > 1f)
        {
            using var skull = Fill(SKColors.White.WithAlpha(230));
            c.DrawCircle(C, C + 4, 16, skull);
            // The eyes take the bomb's own face colour, so they look like holes in the skull.
            using var eyes = Fill(face);
            c.DrawCircle(C - 6, C + 2, 4.5f, eyes);
            c.DrawCircle(C + 6, C + 2, 4.5f, eyes);
            c.DrawRect(C - 7, C + 14, 14, 6, skull);
        }
    }

    static void Modified(SKCanvas c, bool add)
    {
        Ball(c, add ? new SKColor(0x30, 0xB8, 0x60) : new SKColor(0xD8, 0x40, 0x50));
        using var sign = Fill(SKColors.White);
        using var o = Stroke(add ? new SKColor(0x10, 0x60, 0x30) : new SKColor(0x70, 0x10, 0x20), 3);
        var h = new SKRect(C - 26, C - 8, C + 26, C + 8);
        c.DrawRoundRect(new SKRoundRect(h, 4), sign);
        c.DrawRoundRect(new SKRoundRect(h, 4), o);
        // The plus adds an upright bar over the minus. Being drawn second, its white fill covers
        // the level bar's outline where the two cross.
        if (add)
        {
            var v = new SKRect(C - 8, C - 26, C + 8, C + 26);
            c.DrawRoundRect(new SKRoundRect(v, 4), sign);
            c.DrawRoundRect(new SKRoundRect(v, 4), o);
            c.DrawRect(C - 6, C - 6, 12, 12, sign);
        }
    }

    /// <summary>
    /// Draws the rocket scaled by s about the cell's centre. The exhaust goes first so that the
    /// hull covers its upper edge, and the window goes last.
    /// </summary>
    static void Rocket(SKCanvas c, float s)
    {
        c.Save();
        c.Scale(s, s, C, C);
        using var flame = Poly(C - 8, C + 22, C + 8, C + 22, C, C + 42);
        using var ff = Fill(new SKColor(0xFF, 0xA0, 0x20));
        c.DrawPath(flame, ff);
        using var body = Poly(C, C - 40, C + 14, C - 14, C + 14, C + 22, C - 14, C + 22, C - 14, C - 14);
        using var bf = Fill(new SKColor(0xF4, 0xF4, 0xFA));
        c.DrawPath(body, bf);
        using var fin = Fill(new SKColor(0xE0, 0x30, 0x40));
        using var finL = Poly(C - 14, C + 4, C - 26, C + 24, C - 14, C + 22);
        using var finR = Poly(C + 14, C + 4, C + 26, C + 24, C + 14, C + 22);
        c.DrawPath(finL, fin); c.DrawPath(finR, fin);
        using var win = Fill(new SKColor(0x40, 0x90, 0xE0));
        c.DrawCircle(C, C - 8, 6, win);
        c.Restore();
    }

    // A flame spirit with eyes, scaled about the cell's centre.
    static void Flame(SKCanvas c, float s)
    {
        c.Save();
        c.Scale(s, s, C, C);
        // The class name is needed here, since the plain name Flame finds this class's own method
        // and hides the imported one. The second, smaller and paler flame sits lower, forming the
        // hot core behind the eyes.
        ArtShapes.Flame(c, C, C - 2, 0.7f, new SKColor(0xFF, 0xB8, 0x30), new SKColor(0xFF, 0xE0, 0x50));
        ArtShapes.Flame(c, C, C + 13, 0.36f, new SKColor(0xFF, 0xF4, 0xB0), new SKColor(0xFF, 0xFF, 0xE8));
        using var eye = Fill(new SKColor(0x40, 0x20, 0x10));
        c.DrawCircle(C - 7, C + 12, 3, eye);
        c.DrawCircle(C + 7, C + 12, 3, eye);
        c.Restore();
    }

    /// <summary>
    /// Draws a spider or a beetle from back to front: legs, body, head, eyes, then the beetle's
    /// wing line and spots. The body covers the inner ends of the legs.
    /// </summary>
    static void Bug(SKCanvas c, bool spider)
    {
        var col = spider ? new SKColor(0x30, 0x28, 0x3A) : new SKColor(0x2A, 0x8A, 0x4A);
        using var leg = Stroke(Darker(col, 0.2f), 4);
        int legs = spider ? 4 : 3;
        for (int k = 0; k < legs; k++)
        {
            // Four pairs of legs 9 pixels apart, or three pairs 12 apart, spread over nearly the
            // same height. The foot is at y - 8 + k * 5, so the first pair points up by 8 and the
            // spider's last pair down by 7.
            float y = C - 12 + k * (spider ? 9 : 12);
            c.DrawLine(C - 10, y, C - 36, y - 8 + k * 5, leg);
            c.DrawLine(C + 10, y, C + 36, y - 8 + k * 5, leg);
        }
        Ball(c, col, spider ? 22 : 26, C, C + 4, false);
        using var head = Fill(Darker(col, 0.3f));
        c.DrawCircle(C, C - 22, 13, head);
        using var eye = Fill(spider ? new SKColor(0xFF, 0x40, 0x40) : SKColors.White);
        c.DrawCircle(C - 5, C - 24, 3.5f, eye);
        c.DrawCircle(C + 5, C - 24, 3.5f, eye);
        if (!spider)
        {
            using var line = Stroke(Darker(col, 0.4f), 3);
            c.DrawLine(C, C - 12, C, C + 28, line);
            using var spot = Fill(Lighter(col, 0.4f));
            c.DrawCircle(C - 10, C + 4, 4, spot);
            c.DrawCircle(C + 10, C + 10, 4, spot);
        }
    }

    // ---------------------------------------------------------------- stage: backgrounds, wall, roof

    static void BuildStageAtlas(Dictionary<string, Sprite> sprites)
    {
        // The stage art has its own smaller canvas but adds its sprites to the same dictionary as
        // the bubbles.
        using var a = new ArtCanvas(1024, 1024);
        // Backgrounds are 360 by 640 and drawn to cover the view; 100 pixels per unit keeps their scale moderate.
        a.Add("bg_normal", 360, 640, c => Backdrop(c, new SKColor(0x5A, 0xB4, 0xF0), new SKColor(0x2C, 0x4C, 0xB0), new SKColor(0xFF, 0xFF, 0xFF), 11), 40f);
        // The value passed is 40 pixels per unit, so each 360 by 640 backdrop measures 9 by 16
        // world units. The last number of the drawing call is the seed that places the light
        // spots.
        a.Add("bg_hard", 360, 640, c => Backdrop(c, new SKColor(0x8A, 0x3A, 0x9A), new SKColor(0x24, 0x10, 0x40), new SKColor(0xFF, 0x90, 0xE0), 23), 40f);
        // A quarter of a unit wide and one unit high. The gradient runs only across, so pieces
        // stacked on top of each other join without a seam and show one stud per unit.
        a.Add("wall", 32, 128, c =>
        {
            using var f = new SKPaint { IsAntialias = true };
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(32, 0),
                new[] { new SKColor(0x1A, 0x2A, 0x60, 200), new SKColor(0x60, 0x80, 0xD0, 220), new SKColor(0x1A, 0x2A, 0x60, 200) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 32, 128, f);
            using var stud = Fill(SKColors.White.WithAlpha(120));
            c.DrawCircle(16, 64, 4, stud);
        }, kPpu, new V2(0.5f, 0.5f));
        // One unit wide. The scallops sit at 32 and 96, 64 pixels apart, so the spacing continues
        // evenly into the next piece. They reach down to 36 + 12 = 48, the bottom of the cell.
        a.Add("roof", 128, 48, c =>
        {
            using var f = new SKPaint { IsAntialias = true };
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 48),
                new[] { new SKColor(0x9A, 0x60, 0x30), new SKColor(0x6A, 0x3C, 0x1C) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 128, 38, f);
            using var scallop = Fill(new SKColor(0x6A, 0x3C, 0x1C));
            c.DrawCircle(32, 36, 12, scallop);
            c.DrawCircle(96, 36, 12, scallop);
            using var hl = Fill(new SKColor(0xE0, 0xA8, 0x60));
            c.DrawRect(0, 4, 128, 5, hl);
            using var plank = Stroke(new SKColor(0x50, 0x2C, 0x10), 2);
            c.DrawLine(64, 10, 64, 36, plank);
        }, kPpu, new V2(0.5f, 1f));
        a.Build("StageAtlas", sprites);
    }

    /// <summary>
    /// Paints a sky gradient, 22 soft light spots and a strip of hills, back to front, at a fixed
    /// size of 360 by 640.
    /// </summary>
    static void Backdrop(SKCanvas c, SKColor top, SKColor bottom, SKColor bokeh, int seed)
    {
        using var sky = new SKPaint { IsAntialias = true };
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 640), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 360, 640, sky);
        // The fixed seed makes the spots fall in the same places on each build, so the background
        // does not change between runs.
        var rng = new System.Random(seed);
        using var blob = new SKPaint { IsAntialias = true };
        for (int k = 0; k < 22; k++)
        {
            // Takes three random numbers per spot in the order x, y, radius, with radii from 10 up
            // to 50. Any extra draw from rng in this loop would move all the spots that follow.
            float x = (float)rng.NextDouble() * 360, y = (float)rng.NextDouble() * 640, r = 10 + (float)rng.NextDouble() * 40;
            // One paint is reused, but each spot needs its own shader because the gradient is tied
            // to the spot's position. Fading to alpha 0 at the radius hides the rim.
            blob.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { bokeh.WithAlpha(50), bokeh.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(x, y, r, blob);
        }
        // Soft hills at the bottom for depth.
        using var hill = Fill(Darker(bottom, 0.25f).WithAlpha(160));
        // The outline starts and ends in the bottom corners so that the area under the two curves
        // is filled. The hills are translucent and drawn last, so the sky and spots behind them
        // still show faintly.
        using var path = new ArtPath();
        path.MoveTo(0, 640); path.LineTo(0, 560);
        path.CubicTo(90, 520, 160, 600, 240, 560);
        path.CubicTo(300, 530, 340, 550, 360, 540);
        path.LineTo(360, 640); path.Close();
        c.DrawPath(path, hill);
    }
}
