/*
 * Draws the bar's sprites with Skia into one atlas and hands them out by name. The atlas is given
 * Draw, which reserves a cell for each picture on a shared canvas and names the method that paints
 * it in the cell's own coordinates. The properties go through Get, so a name used there must match
 * the one in Draw.
 */
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

/// <summary>The booster bar's own art, drawn once: the button socket, the padlock, the charge glow and the plus badge.</summary>
public static class BoosterBarArt
{
    // Without Skia the bar still works; its images fall back to plain shapes (no sprite).
    static readonly ArtAtlas s_atlas = new("booster bar art", "booster_bar", Draw, redrawAfterRuntimeReset: true);

    public static Sprite Socket => Get("socket");
    public static Sprite Lock => Get("lock");
    public static Sprite Glow => Get("glow");
    public static Sprite Plus => Get("plus");
    public static Sprite Tray => Get("tray");

    /// <summary>
    /// A name the atlas cannot supply gives null without a message.
    /// </summary>
    static Sprite Get(string name) => s_atlas.TryGet(name, out var s) ? s : null;

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        // The cells must all fit on this canvas; together they cover 132,096 of its 262,144
        // pixels, about half.
        using var art = new ArtCanvas(512, 512);
        art.Add("socket", 192, 192, DrawSocket, 100f);
        art.Add("glow", 256, 256, DrawGlow, 100f);
        art.Add("lock", 128, 128, c => ArtShapes.Lock(c, 0, 0, 128), 100f);
        art.Add("plus", 64, 64, DrawPlus, 100f);
        art.Add("tray", 96, 96, DrawTray, 100f, null, new System.Numerics.Vector4(40, 40, 40, 40));
        art.Build("booster_bar", sprites);
    }

    // A round well with a deep rim and a glassy face: the icon sits in it.
    static void DrawSocket(SKCanvas c)
    {
        // The layers are painted in order, each over the last: shadow, gold rim, blue face,
        // highlight. The face's radius of 74 inside the rim's 86 leaves a ring 12 pixels wide.
        const float cx = 96, cy = 96;
        using (var sh = Fill(new SKColor(0, 0, 30, 110)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
            c.DrawCircle(cx, cy + 6, 86, sh);
        }
        using (var rim = new SKPaint { IsAntialias = true })
        {
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 184),
                new[] { new SKColor(0xFF, 0xE2, 0x8A), new SKColor(0xE0, 0x96, 0x2C), new SKColor(0x9A, 0x55, 0x12) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, 86, rim);
        }
        using (var face = new SKPaint { IsAntialias = true })
        {
            // The gradient's centre sits 20 pixels above the circle's, so the face looks lit from
            // above.
            face.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy - 20), 90,
                new[] { new SKColor(0x5A, 0x8E, 0xF0), new SKColor(0x27, 0x4A, 0xB8), new SKColor(0x14, 0x22, 0x66) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, 74, face);
        }
        using (var hl = new SKPaint { IsAntialias = true })
        {
            // The white fades out at the socket's centre, y 96; clamping keeps the last rows of
            // the oval, down to 100, transparent.
            hl.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 26), new SKPoint(0, 96),
                new[] { SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(cx - 56, 26, cx + 56, 100), hl);
        }
    }

    static void DrawGlow(SKCanvas c)
    {
        // Drawn in white so that the image's colour, which BoosterButtonView pulses, gives the
        // tint. The fade reaches zero at radius 128, the cell's edge, so no square outline shows.
        const float cx = 128, cy = 128;
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 128,
                new[] { SKColors.White.WithAlpha(255), SKColors.White.WithAlpha(140), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, 128, glow);
        }
        using var ray = Fill(SKColors.White.WithAlpha(120));
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart. Each spans 0.09 radians to either side, about 10
            // degrees in all, which leaves gaps of about 20.
            float a = i * MathF.PI / 6f, w = 0.09f;
            using var p = new ArtPath();
            p.MoveTo(cx, cy);
            p.LineTo(cx + MathF.Cos(a - w) * 126, cy + MathF.Sin(a - w) * 126);
            p.LineTo(cx + MathF.Cos(a + w) * 126, cy + MathF.Sin(a + w) * 126);
            p.Close();
            c.DrawPath(p, ray);
        }
    }

    static void DrawPlus(SKCanvas c)
    {
        // Two bars of 12 by 44 cross at the cell's centre, (32, 32); the paint is opaque, so the
        // overlap does not show.
        using var p = Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(26, 10, 38, 54), 5, 5, p);
        c.DrawRoundRect(new SKRect(10, 26, 54, 38), 5, 5, p);
    }

    // The bar's backing: a rounded, softly lit tray.
    static void DrawTray(SKCanvas c)
    {
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, 94),
            new[] { new SKColor(0x3A, 0x56, 0xB0, 235), new SKColor(0x1A, 0x28, 0x6A, 235) }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(2, 2, 94, 94), 40, 40, face);
        // A 3 pixel stroke centred on 3.5 covers 2 to 5, so its outer side meets the edge of the
        // face.
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xA8, 0xC4, 0xFF, 160) };
        c.DrawRoundRect(new SKRect(3.5f, 3.5f, 92.5f, 92.5f), 38, 38, edge);
    }
}
