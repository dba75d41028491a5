/*
 * Paints the dialogs' shared pictures and serves them by name through an atlas built around Draw.
 * Draw gives each picture a cell of its own size on one canvas, then calls Build with the sprite
 * dictionary. The drawing methods work in fixed pixel coordinates fitted to those cells, so a
 * cell's size and its method must change together. Within a method the order of calls is the
 * stacking order: later shapes cover earlier ones.
 */
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva.BubbleGameNS;

/// <summary>The dialogs' own pictures (stars, hearts, the piggy, the lock, rays, a rosette, a gift), drawn once in code.</summary>
public static class PanelArt
{
    static readonly ArtAtlas s_atlas = new("dialog art", "panels", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1024, 1024);
        a.Add("star", 192, 192, c => Star(c, new SKColor(0xFF, 0xF2, 0x80), new SKColor(0xFF, 0xA8, 0x10), new SKColor(0xB0, 0x58, 0x00), true), 100f);
        a.Add("star_slot", 192, 192, c => Star(c, new SKColor(0x8A, 0x6A, 0x9A), new SKColor(0x5E, 0x44, 0x70), new SKColor(0x3C, 0x28, 0x4A), false), 100f);
        a.Add("heart", 160, 160, c => Heart(c, false), 100f);
        a.Add("heart_broken", 160, 160, c => Heart(c, true), 100f);
        a.Add("lock", 128, 128, Lock, 100f);
        a.Add("piggy", 192, 160, Piggy, 100f);
        a.Add("play", 128, 128, Play, 100f);
        a.Add("rays", 256, 256, Rays, 100f);
        a.Add("rosette", 224, 224, Rosette, 100f);
        a.Add("gift", 160, 160, Gift, 100f);
        a.Add("sparkle", 64, 64, Sparkle, 100f);
        a.Add("infinity", 160, 96, Infinity, 100f);
        a.Build("panel_art", sprites);
    }

    static void Star(SKCanvas c, SKColor top, SKColor bottom, SKColor rim, bool shine)
    {
        using var path = StarPath(96, 102, 84, 40, 5);
        using (var round = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(14) })
        {
            // The corner effect belongs to a paint and not to the path, so the rounded outline is
            // extracted here for Shadow, which takes a path. The body and the rim below get the
            // same rounding of 14 from their own paints.
            using var rounded = round.GetFillPath(path);
            Shadow(c, rounded, 6, 5);
            using var body = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(14) };
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(96, 20), new SKPoint(96, 180), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
            c.DrawPath(path, body);
            using var edge = Stroke(rim, 7);
            edge.PathEffect = SKPathEffect.CreateCorner(14);
            c.DrawPath(path, edge);
        }
        // An empty slot stops here and stays matt; only the earned star gets the highlight.
        if (!shine) return;
        using var inner = StarPath(96, 100, 50, 24, 5);
        using var glow = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(8) };
        // White fades from alpha 150 at y 50 to nothing at y 130, so the smaller star has no
        // visible lower edge.
        glow.Shader = SKShader.CreateLinearGradient(new SKPoint(96, 50), new SKPoint(96, 130), new[] { SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
        c.DrawPath(inner, glow);
        using var dot = Fill(SKColors.White.WithAlpha(230));
        c.DrawOval(new SKRect(62, 52, 84, 66), dot);
    }

    static void Heart(SKCanvas c, bool broken)
    {
        // The class name is required: inside this class a bare Heart means the method above, which
        // hides the imported one. Lock below is qualified for the same reason.
        ArtShapes.Heart(c, 80, 80, 62);
        if (!broken) return;
        using var crack = Stroke(new SKColor(0xFF, 0xF4, 0xE8), 9);
        using var line = new ArtPath();
        // The zigzag lies on top of the finished heart, so the whole and the broken heart keep the
        // same outline.
        line.MoveTo(80, 48); line.LineTo(70, 72); line.LineTo(88, 92); line.LineTo(78, 128);
        c.DrawPath(line, crack);
    }

    static void Lock(SKCanvas c) => ArtShapes.Lock(c, 0, 0, 128);

    static void Piggy(SKCanvas c)
    {
        var pink = new SKColor(0xFF, 0x9E, 0xC0);
        var dark = new SKColor(0xC8, 0x50, 0x80);
        // The legs go first so that the body hides their tops: they start at y 112, while the
        // body's lower edge above them is at about 124.
        using var legs = Fill(dark);
        c.DrawRoundRect(new SKRoundRect(new SKRect(50, 112, 74, 146), 8), legs);
        c.DrawRoundRect(new SKRoundRect(new SKRect(118, 112, 142, 146), 8), legs);
        using var body = new SKPaint { IsAntialias = true };
        // The gradient's centre (80, 60) lies up and left of the body's centre (96, 78), which
        // puts the highlight there. Plain pink is reached at 0.55 of the radius, 66 pixels out.
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(80, 60), 120, new[] { new SKColor(0xFF, 0xD0, 0xE0), pink, dark }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawOval(new SKRect(22, 26, 170, 130), body);
        using var ear = Fill(dark);
        using var earPath = new ArtPath();
        earPath.MoveTo(58, 40); earPath.LineTo(70, 8); earPath.LineTo(88, 34); earPath.Close();
        c.DrawPath(earPath, ear);
        using var snout = Fill(new SKColor(0xFF, 0x7A, 0xA8));
        c.DrawOval(new SKRect(148, 62, 184, 96), snout);
        using var holes = Fill(dark);
        c.DrawOval(new SKRect(158, 72, 164, 84), holes);
        c.DrawOval(new SKRect(170, 72, 176, 84), holes);
        using var eye = Fill(new SKColor(0x30, 0x18, 0x28));
        c.DrawCircle(132, 58, 7, eye);
        using var slot = Stroke(dark, 6);
        c.DrawLine(84, 34, 116, 34, slot);
        using var rim = Stroke(dark.WithAlpha(200), 4);
        c.DrawOval(new SKRect(22, 26, 170, 130), rim);
    }

    static void Play(SKCanvas c)
    {
        using var disc = new SKPaint { IsAntialias = true };
        // Both points share an x, so the colour changes with y alone, from the disc's top at 8 to
        // its bottom at 120.
        disc.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 120), new[] { new SKColor(0xFF, 0x9A, 0x40), new SKColor(0xE8, 0x50, 0x20) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 56, disc);
        using var rim = Stroke(SKColors.White, 6);
        // A 6 pixel stroke at radius 53 spans 50 to 56, so its outer side meets the disc's edge
        // exactly.
        c.DrawCircle(64, 64, 53, rim);
        using var tri = new ArtPath();
        // The corners' x values average to (50 + 92 + 50) / 3 = 64, which balances the triangle on
        // the disc's centre.
        tri.MoveTo(50, 38); tri.LineTo(92, 64); tri.LineTo(50, 90); tri.Close();
        using var white = Fill(SKColors.White);
        white.PathEffect = SKPathEffect.CreateCorner(6);
        c.DrawPath(tri, white);
    }

    static void Rays(SKCanvas c)
    {
        using var ray = new SKPaint { IsAntialias = true };
        // The white fades out at radius 128, where the wedges end, so their straight outer sides
        // don't show.
        ray.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128, new[] { SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees close the circle; each ray fills 13 of them and leaves a
            // gap of 17. For i = 1 the ray runs from 30 to 43 degrees, and its first outer corner
            // is at about (239, 192).
            float a0 = i * 30f * MathF.PI / 180f, a1 = a0 + 13f * MathF.PI / 180f;
            using var p = new ArtPath();
            p.MoveTo(128, 128);
            p.LineTo(128 + MathF.Cos(a0) * 128, 128 + MathF.Sin(a0) * 128);
            p.LineTo(128 + MathF.Cos(a1) * 128, 128 + MathF.Sin(a1) * 128);
            p.Close();
            c.DrawPath(p, ray);
        }
    }

    static void Rosette(SKCanvas c)
    {
        using var ribbon = Fill(new SKColor(0xE0, 0x30, 0x40));
        using var tail = new ArtPath();
        tail.MoveTo(70, 120); tail.LineTo(50, 214); tail.LineTo(80, 196); tail.LineTo(100, 220); tail.LineTo(112, 130); tail.Close();
        c.DrawPath(tail, ribbon);
        using var tail2 = new ArtPath();
        // Mirrors the first tail about x 112: each x becomes 224 minus its partner, so 70 gives
        // 154 and 50 gives 174. Change both tails together.
        tail2.MoveTo(154, 120); tail2.LineTo(174, 214); tail2.LineTo(144, 196); tail2.LineTo(124, 220); tail2.LineTo(112, 130); tail2.Close();
        c.DrawPath(tail2, ribbon);
        // Sixteen points with radii as close as 98 and 84 give a shallow toothed edge. It reaches
        // down to about y 202 and covers the tails' upper ends, leaving their tips at 214 and 220
        // hanging out.
        using var scallop = StarPath(112, 104, 98, 84, 16);
        Shadow(c, scallop, 5, 5);
        using var gold = new SKPaint { IsAntialias = true };
        gold.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 200), new[] { new SKColor(0xFF, 0xE8, 0x70), new SKColor(0xF0, 0x98, 0x10) }, null, SKShaderTileMode.Clamp);
        c.DrawPath(scallop, gold);
        using var inner = Fill(new SKColor(0xE8, 0x3C, 0x50));
        c.DrawCircle(112, 104, 70, inner);
        using var ring = Stroke(new SKColor(0xFF, 0xF0, 0xC0), 5);
        c.DrawCircle(112, 104, 62, ring);
    }

    static void Gift(SKCanvas c)
    {
        using var box = new SKPaint { IsAntialias = true };
        box.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 60), new SKPoint(0, 150), new[] { new SKColor(0x6E, 0xA8, 0xFF), new SKColor(0x30, 0x60, 0xD8) }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRoundRect(new SKRect(24, 68, 136, 150), 10), box);
        using var lid = Fill(new SKColor(0x50, 0x88, 0xF0));
        // The lid overlaps the box by 10 pixels, from y 68 to 78, so no gap shows between them,
        // and it stands out 10 pixels on either side.
        c.DrawRoundRect(new SKRoundRect(new SKRect(14, 48, 146, 78), 10), lid);
        using var band = Fill(new SKColor(0xFF, 0xD0, 0x30));
        // Spans y 48 to 150, so one strip crosses both lid and box, centred on x 80 where the two
        // bow loops meet.
        c.DrawRect(70, 48, 20, 102, band);
        using var bow = Stroke(new SKColor(0xFF, 0xD0, 0x30), 12);
        c.DrawOval(new SKRect(38, 18, 80, 50), bow);
        c.DrawOval(new SKRect(80, 18, 122, 50), bow);
    }

    static void Sparkle(SKCanvas c)
    {
        using var p = new ArtPath();
        // The control points sit close to the centre (32, 32) and pull each side inwards, which
        // makes four thin tips instead of a diamond.
        p.MoveTo(32, 2); p.QuadTo(36, 28, 62, 32); p.QuadTo(36, 36, 32, 62); p.QuadTo(28, 36, 2, 32); p.QuadTo(28, 28, 32, 2); p.Close();
        using var f = Fill(SKColors.White);
        c.DrawPath(p, f);
    }

    static void Infinity(SKCanvas c)
    {
        using var p = new ArtPath();
        p.MoveTo(80, 48);
        // Four curves form one stroke that starts and ends at (80, 48). The handles on either side
        // of that point lie on one line, such as (60, 86) and (100, 10), so the strokes cross
        // there without a kink; moving one handle means moving its opposite.
        p.CubicTo(60, 10, 14, 14, 14, 48);
        p.CubicTo(14, 82, 60, 86, 80, 48);
        p.CubicTo(100, 10, 146, 14, 146, 48);
        p.CubicTo(146, 82, 100, 86, 80, 48);
        using var s = Stroke(new SKColor(0xF0, 0x30, 0x50), 16);
        c.DrawPath(p, s);
    }
}
