/*
 * Paints seven item icons with Skia and serves them as sprites by name. Get asks one shared
 * ArtAtlas, which is given Draw as its fill callback; Draw adds a painter for each name and then
 * builds the sprites. AddBubble and SuperShooter borrow their balls from BubbleArt, so a change to
 * the balls there shows up here as well. The painters use absolute pixel coordinates, with y
 * growing downwards, fitted to the cell sizes chosen in Draw.
 */
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The item icon atlas (hearts, infinity, the pre-game boosters, a video mark, a glow and the overlay's light rays),
/// drawn by code once. The foundation shows these through <see cref="ItemIcons"/>.
/// </summary>
public static class ItemIconArt
{
    /// <summary>
    /// The painters do not read this size; their coordinates are written for 128, with 64 as the
    /// middle, so changing it alone would leave the shapes off centre.
    /// </summary>
    const int kSize = 128;
    static readonly ArtAtlas s_atlas = new("item icon", "item_icons", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1024, 1024);
        // The lambda turns Heart, which needs a position and a size, into a painter that takes
        // only the canvas.
        a.Add("icon_heart", kSize, kSize, c => ArtShapes.Heart(c, 64, 66, 54), kSize);
        a.Add("icon_infinity", kSize, 64, InfinityShape, kSize);
        a.Add("icon_addbubble", kSize, kSize, AddBubble, kSize);
        a.Add("icon_supershooter", kSize, kSize, SuperShooter, kSize);
        a.Add("icon_video", kSize, kSize, VideoShape, kSize);
        a.Add("icon_glow", kSize, kSize, GlowShape, kSize);
        // The rays get a 512 cell, four times the side of an icon, and their painter is centred on
        // 256 to match.
        a.Add("icon_rays", 512, 512, Rays, 512);
        a.Build("item_icons", sprites);
    }

    /// <summary>
    /// One stroke runs centre, right end, centre, left end, centre. The control points on either
    /// side of the centre line up, so the line crosses itself without a kink. The ends lie at 64 ±
    /// 49.4 and the curve rises about 15.8 from y = 32, so even the 15-wide outline stays inside
    /// the 128 by 64 cell.
    /// </summary>
    static void InfinityShape(SKCanvas c)
    {
        using var p = new ArtPath();
        float cx = 64, cy = 32, w = 26, h = 15;
        p.MoveTo(cx, cy);
        p.CubicTo(cx + w * 0.5f, cy - h * 1.4f, cx + w * 1.9f, cy - h * 1.4f, cx + w * 1.9f, cy);
        p.CubicTo(cx + w * 1.9f, cy + h * 1.4f, cx + w * 0.5f, cy + h * 1.4f, cx, cy);
        p.CubicTo(cx - w * 0.5f, cy - h * 1.4f, cx - w * 1.9f, cy - h * 1.4f, cx - w * 1.9f, cy);
        p.CubicTo(cx - w * 1.9f, cy + h * 1.4f, cx - w * 0.5f, cy + h * 1.4f, cx, cy);
        using (var outline = Stroke(new SKColor(0x7A, 0x10, 0x30), 15)) c.DrawPath(p, outline);
        using var line = Stroke(SKColors.White, 8);
        c.DrawPath(p, line);
    }

    static void Badge(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using (var b = Fill(color)) c.DrawCircle(cx, cy, r, b);
        // The ring is centred 2 inside the edge and is 5 wide, so for r = 26 it covers 21.5 to
        // 26.5 and hides the rim of the coloured disc.
        using (var w = Stroke(SKColors.White, 5)) c.DrawCircle(cx, cy, r - 2, w);
    }

    /// <summary>
    /// s is half an arm's length. The badge uses 12, which keeps the arms well within the ring's
    /// inner radius of 21.5.
    /// </summary>
    static void Plus(SKCanvas c, float cx, float cy, float s)
    {
        using var p = Stroke(SKColors.White, s * 0.34f);
        c.DrawLine(cx - s, cy, cx + s, cy, p);
        c.DrawLine(cx, cy - s, cx, cy + s, p);
    }

    static void AddBubble(SKCanvas c)
    {
        BubbleArt.DrawColourBall(c, 3, 6, 10, 104);
        Badge(c, 96, 96, 26, new SKColor(0x3C, 0xC0, 0x3C));
        Plus(c, 96, 96, 12);
    }

    static void SuperShooter(SKCanvas c)
    {
        // Three bubbles abreast under a golden star: the extra turret slot.
        BubbleArt.DrawColourBall(c, 1, 2, 52, 60);
        BubbleArt.DrawColourBall(c, 4, 66, 52, 60);
        // The middle ball is drawn last so that it stands in front of the other two.
        BubbleArt.DrawColourBall(c, 3, 30, 38, 68);
        using var star = new ArtPath();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up and alternating between radius 30
            // and 13, make five points. Corner 0 lands on (64, 0) and corner 1 on about (71.6,
            // 19.5).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 30 : 13;
            float x = 64 + r * MathF.Cos(a), y = 30 + r * MathF.Sin(a);
            if (i == 0) star.MoveTo(x, y); else star.LineTo(x, y);
        }
        star.Close();
        using (var f = new SKPaint { IsAntialias = true })
        {
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, 58), new[] { new SKColor(0xFF, 0xF0, 0x90), new SKColor(0xFF, 0xB0, 0x10) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(star, f);
        }
        using var o = Stroke(new SKColor(0xB0, 0x60, 0x00), 3);
        c.DrawPath(star, o);
    }

    static void VideoShape(SKCanvas c)
    {
        using (var body = Fill(SKColors.White)) c.DrawRoundRect(new SKRect(10, 30, 90, 98), 14, 14, body);
        using var lens = new ArtPath();
        // The lens starts 4 to the right of the body; that gap is what separates the two white
        // shapes.
        lens.MoveTo(94, 52);
        lens.LineTo(120, 36);
        lens.LineTo(120, 92);
        lens.LineTo(94, 76);
        lens.Close();
        using (var f = Fill(SKColors.White)) c.DrawPath(lens, f);
        using var play = new ArtPath();
        play.MoveTo(40, 46);
        play.LineTo(66, 64);
        play.LineTo(40, 82);
        play.Close();
        using var p = Fill(new SKColor(0x3C, 0xA0, 0x40));
        c.DrawPath(play, p);
    }

    static void GlowShape(SKCanvas c)
    {
        using var g = new SKPaint { IsAntialias = true };
        // The alpha reaches zero at radius 62, just inside the circle's 64, so the glow fades out
        // with no visible edge.
        g.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 62, new[] { SKColors.White, SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 64, g);
    }

    static void Rays(SKCanvas c)
    {
        const float cx = 256, cy = 256, r = 254;
        using var rays = new ArtPath();
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            // The rays start 22.5 degrees apart and each is 9 degrees wide (0.8 of 11.25), which
            // leaves gaps of 13.5 degrees.
            float a0 = i * MathF.PI * 2 / n, a1 = a0 + MathF.PI / n * 0.8f;
            rays.MoveTo(cx, cy);
            rays.LineTo(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
            rays.LineTo(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
            rays.Close();
        }
        using (var p = new SKPaint { IsAntialias = true })
        {
            // The fade is centred on the point where the rays meet and ends at their length r, so
            // their straight outer ends are almost invisible.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, new[] { SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(rays, p);
        }
        using var core = new SKPaint { IsAntialias = true };
        // A soft disc of radius about 140 goes over the rays' narrow inner ends and fills the gaps
        // between them near the centre.
        core.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r * 0.55f, new[] { SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, r * 0.55f, core);
    }
}
