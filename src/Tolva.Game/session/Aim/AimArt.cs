using SkiaSharp;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The aim preview's own sprites (dot, line strip, landing ghost, range mark), drawn once on first use.</summary>
public static class AimArt
{
    // Without the art the preview still shows: plain squares of the right size.
    static readonly ArtAtlas s_atlas = new("aim art", "aim", Draw);

    public static Sprite Dot => Get("aim_dot");
    public static Sprite LineStrip => Get("aim_line");
    public static Sprite Ghost => Get("aim_ghost");
    public static Sprite Mark => Get("aim_mark");
    public static Sprite Glow => Get("aim_glow");

    static Sprite Get(string name) => s_atlas.Get(name);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(512, 300);
        // A dot about a seventh of a cell across, lit from the top left.
        a.Add("aim_dot", 32, 32, c =>
        {
            using var halo = new SKPaint { IsAntialias = true };
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(16, 16), 16, new[] { SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(16, 16, 16, halo);
            using var body = new SKPaint { IsAntialias = true };
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(13, 12), 13, new[] { SKColors.White, new SKColor(235, 235, 235) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(16, 16, 10, body);
        }, 200f);
        // Across the strip: clear edges, a soft glow and a bright core. Drawn wider than used: the sprite keeps
        // only the middle columns, so pieces laid end to end do not fade at their joints.
        a.Add("aim_line", 16, 32, c =>
        {
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 32),
                new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(235), SKColors.White, SKColors.White.WithAlpha(235), SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0) },
                new[] { 0f, 0.18f, 0.34f, 0.5f, 0.66f, 0.82f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 16, 32, p);
        }, 32f);
        // The landing ghost: a pale glass bubble with a bright rim, tinted with the shot's colour.
        a.Add("aim_ghost", 128, 128, c =>
        {
            using var body = new SKPaint { IsAntialias = true };
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(52, 48), 70, new[] { SKColors.White.WithAlpha(210), SKColors.White.WithAlpha(120) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(64, 64, 56, body);
            using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.White.WithAlpha(235) };
            rim.PathEffect = SKPathEffect.CreateDash(new[] { 22f, 9f }, 0);
            c.DrawCircle(64, 64, 56, rim);
            using var hl = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(170) };
            c.DrawOval(new SKRect(30, 26, 62, 44), hl);
        }, BubbleArt.kPpu);
        // A round soft light with a bright centre (one cell across).
        a.Add("aim_glow", 128, 128, c =>
        {
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 62, new[] { SKColors.White, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.25f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(64, 64, 62, p);
        }, BubbleArt.kPpu);
        // The range mark: four arcs with inward ticks, outlined so it reads on any bubble colour.
        a.Add("aim_mark", 128, 128, c =>
        {
            using var dark = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 13, StrokeCap = SKStrokeCap.Round, Color = new SKColor(20, 20, 60, 150) };
            using var light = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
            var oval = new SKRect(14, 14, 114, 114);
            for (int pass = 0; pass < 2; pass++)
            {
                var paint = pass == 0 ? dark : light;
                for (int k = 0; k < 4; k++)
                {
                    float a0 = k * 90f + 12f;
                    c.DrawArc(oval, a0, 66f, false, paint);
                    float mid = (a0 + 33f) * MathF.PI / 180f;
                    c.DrawLine(64 + MathF.Cos(mid) * 50, 64 + MathF.Sin(mid) * 50, 64 + MathF.Cos(mid) * 36, 64 + MathF.Sin(mid) * 36, paint);
                }
            }
        }, BubbleArt.kPpu);
        a.Build("AimAtlas", sprites);
        if (sprites.TryGetValue("aim_line", out var strip))
        {
            var r = strip.rect;
            sprites["aim_line"] = new Sprite(strip.texture, new Rect(r.x + 5, r.y, r.width - 10, r.height), new System.Numerics.Vector2(0.5f, 0.5f), 32f) { name = "aim_line" };
        }
    }
}
