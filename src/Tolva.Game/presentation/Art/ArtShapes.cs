using SkiaSharp;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The drawn primitives the art atlases share: colour mixing, the star outline, the soft drop shadow, and the glossy
/// ball, flame, heart and padlock every picture of one of those draws.
/// </summary>
public static class ArtShapes
{
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(10, 10, 30), t);

    /// <summary>A star of the given points with outer and inner radii, its first point at rotDeg (-90: straight up).</summary>
    public static SKPath StarPath(float cx, float cy, float ro, float ri, int points, float rotDeg = -90)
    {
        using var p = new ArtPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            float rr = (i & 1) == 0 ? ro : ri;
            var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>A blurred dark copy of the path, dy below it.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy, float blur)
    {
        using var sh = Fill(new SKColor(0, 0, 30, 90));
        sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, sh);
        c.Restore();
    }

    static SKColor Fade(SKColor c, byte alpha) => alpha == 255 ? c : c.WithAlpha((byte)(c.Alpha * alpha / 255));

    /// <summary>
    /// The glossy ball: shadow, body gradient, bottom glow, rim and highlight. Every round bubble in the art is one;
    /// alpha fades the whole ball (the title's far bubbles).
    /// </summary>
    public static void Ball(SKCanvas c, SKColor face, float cx, float cy, float r, bool shadow = true, byte alpha = 255)
    {
        if (shadow)
        {
            using var sh = Fill(Fade(new SKColor(0, 0, 40, 90), alpha));
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.08f);
            c.DrawCircle(cx + r * 0.04f, cy + r * 0.09f, r * 0.98f, sh);
        }
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.45f,
                new[] { Fade(Lighter(face, 0.45f), alpha), Fade(face, alpha), Fade(Darker(face, 0.45f), alpha) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, body);
        }
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy + r * 0.55f), r * 0.6f,
                new[] { Fade(Lighter(face, 0.5f).WithAlpha(150), alpha), Lighter(face, 0.5f).WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, glow);
        }
        using (var rim = Stroke(Fade(Darker(face, 0.55f).WithAlpha(200), alpha), r * 0.05f))
            c.DrawCircle(cx, cy, r - r * 0.025f, rim);
        using (var hl = new SKPaint { IsAntialias = true })
        {
            var rect = new SKRect(cx - r * 0.62f, cy - r * 0.78f, cx + r * 0.12f, cy - r * 0.22f);
            hl.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                new[] { Fade(SKColors.White.WithAlpha(230), alpha), Fade(SKColors.White.WithAlpha(20), alpha) }, null, SKShaderTileMode.Clamp);
            c.Save();
            c.RotateDegrees(-25, (rect.Left + rect.Right) / 2, (rect.Top + rect.Bottom) / 2);
            c.DrawOval(rect, hl);
            c.Restore();
        }
        using (var dot = Fill(Fade(SKColors.White.WithAlpha(220), alpha)))
            c.DrawCircle(cx + r * 0.42f, cy - r * 0.38f, r * 0.07f, dot);
    }

    /// <summary>
    /// A flame about 100 s tall and 80 s wide, its tip 60 s above (cx, cy), shaded from tip (the inner colour) to
    /// base (the outer colour).
    /// </summary>
    public static void Flame(SKCanvas c, float cx, float cy, float s, SKColor outer, SKColor inner)
    {
        using var p = new ArtPath();
        p.MoveTo(cx, cy - 60 * s);
        p.CubicTo(cx + 20 * s, cy - 30 * s, cx + 46 * s, cy - 10 * s, cx + 40 * s, cy + 18 * s);
        p.CubicTo(cx + 34 * s, cy + 46 * s, cx - 34 * s, cy + 46 * s, cx - 40 * s, cy + 18 * s);
        p.CubicTo(cx - 44 * s, cy - 8 * s, cx - 18 * s, cy - 20 * s, cx, cy - 60 * s);
        p.Close();
        using var f = new SKPaint { IsAntialias = true };
        f.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - 60 * s), new SKPoint(cx, cy + 40 * s), new[] { inner, outer }, null, SKShaderTileMode.Clamp);
        c.DrawPath(p, f);
    }

    /// <summary>The heart's outline, about 2 r wide, its dip 0.5 r above (cx, cy) and its point 0.85 r below.</summary>
    public static SKPath HeartPath(float cx, float cy, float r)
    {
        using var p = new ArtPath();
        p.MoveTo(cx, cy + r * 0.85f);
        p.CubicTo(cx - r * 1.35f, cy - r * 0.05f, cx - r * 0.95f, cy - r * 1.1f, cx, cy - r * 0.5f);
        p.CubicTo(cx + r * 0.95f, cy - r * 1.1f, cx + r * 1.35f, cy - r * 0.05f, cx, cy + r * 0.85f);
        p.Close();
        return p.Detach();
    }

    /// <summary>The red heart of lives: soft shadow, body gradient, rim and a highlight.</summary>
    public static void Heart(SKCanvas c, float cx, float cy, float r)
    {
        using (var sh = Fill(new SKColor(60, 0, 20, 90)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.06f);
            using var sp = HeartPath(cx + r * 0.04f, cy + r * 0.08f, r);
            c.DrawPath(sp, sh);
        }
        using var path = HeartPath(cx, cy, r);
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f,
                new[] { new SKColor(0xFF, 0x8A, 0x9A), new SKColor(0xF0, 0x2E, 0x4A), new SKColor(0xA8, 0x10, 0x2C) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(path, body);
        }
        using (var rim = Stroke(new SKColor(0x90, 0x08, 0x22, 220), r * 0.075f))
            c.DrawPath(path, rim);
        using var hl = Fill(SKColors.White.WithAlpha(200));
        c.Save();
        c.RotateDegrees(-30, cx - r * 0.45f, cy - r * 0.35f);
        c.DrawOval(new SKRect(cx - r * 0.72f, cy - r * 0.52f, cx - r * 0.2f, cy - r * 0.22f), hl);
        c.Restore();
    }

    /// <summary>A golden padlock with a steel shackle, filling a size-by-size square at (x, y).</summary>
    public static void Lock(SKCanvas c, float x, float y, float size)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(size / 128f);
        var arc = new SKRect(36, 16, 92, 76);
        using (var shackle = Stroke(new SKColor(0x8A, 0x90, 0xA0), 14))
        {
            c.DrawArc(arc, 180, 180, false, shackle);
            c.DrawLine(36, 46, 36, 62, shackle);
            c.DrawLine(92, 46, 92, 62, shackle);
        }
        using (var shine = Stroke(new SKColor(0xC8, 0xCC, 0xD6), 6))
        {
            c.DrawArc(arc, 180, 180, false, shine);
            c.DrawLine(36, 46, 36, 60, shine);
            c.DrawLine(92, 46, 92, 60, shine);
        }
        var body = new SKRoundRect(new SKRect(20, 56, 108, 120), 14);
        using (var f = new SKPaint { IsAntialias = true })
        {
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 56), new SKPoint(0, 120),
                new[] { new SKColor(0xFF, 0xD4, 0x5A), new SKColor(0xD8, 0x8A, 0x12) }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(body, f);
        }
        using (var rim = Stroke(new SKColor(0x8A, 0x50, 0x06), 4))
            c.DrawRoundRect(body, rim);
        using (var hole = Fill(new SKColor(0x60, 0x32, 0x04)))
        {
            c.DrawCircle(64, 82, 9, hole);
            c.DrawRect(new SKRect(60, 84, 68, 104), hole);
        }
        c.Restore();
    }
}
