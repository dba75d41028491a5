using SkiaSharp;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

/// <summary>The drawn primitives the art atlases share: colour mixing, the star outline and the soft drop shadow.</summary>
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
}
