/*
 * Draws the daily features' sprites with Skia and hands them out by name. Get asks the shared
 * atlas, which was given Draw as its drawing routine; Draw registers one drawing method per sprite
 * name on an ArtCanvas, then Build puts the results into the atlas's dictionary. Each drawing
 * method works in pixels of its own box, with y growing downwards, and paints back to front, so
 * the order of its calls decides what covers what. The disc and the small wheel icon share the
 * sector count and the colour table.
 */
using System.Numerics;
using SkiaSharp;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva;

/// <summary>
/// The daily features' pictures, drawn once in code: the feature icons (calendar, gift, coin pot, wheel, holiday
/// tree), the wheel's disc, rim, peg, pointer and rim light, the collected tick and the clock.
/// </summary>
public static class DailyArt
{
    /// <summary>
    /// WheelIcon indexes the colours by sector without wrapping and uses a fixed 45 degree sweep,
    /// so a new count also needs at least that many colours and a new sweep there.
    /// </summary>
    public const int kWheelSectors = 8;
    /// <summary>The disc's radius in its sprite's pixels; the disc sprite is 100 pixels per unit.</summary>
    public const float kDiscRadiusPx = 250f;

    static readonly ArtAtlas s_atlas = new("daily art", "daily", Draw);

    /// <summary>
    /// The name must match one registered in Draw, such as "slot" or "coin_pot".
    /// </summary>
    public static Sprite Get(string name) => s_atlas.Get(name);

    // The drawing's colours live apart, so the game reading the baked art never touches a Skia type.
    static SKColor[] kSectorColors => Colours.kSectorColors;

    /// <summary>
    /// A nested class has its own static initialisation, so the colour array is created on first
    /// use of the colours and not when DailyArt sets up its atlas.
    /// </summary>
    static class Colours
    {
        public static readonly SKColor[] kSectorColors =
        {
            new(0xFF, 0x6B, 0x6B), new(0xFF, 0xC8, 0x3D), new(0x5C, 0xC8, 0x6E), new(0x4D, 0xA3, 0xFF),
            new(0xB0, 0x6B, 0xFF), new(0xFF, 0x8F, 0x3D), new(0x3D, 0xD1, 0xC8), new(0xFF, 0x6B, 0xC2),
        };
    }

    /// <summary>
    /// The two sizes given to each Add are the box its drawing method assumes: Calendar, for
    /// example, centres its card on x = 80 in a 160 pixel box. Change a size and the coordinates in
    /// that method must change with it.
    /// </summary>
    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1040, 1024);
        a.Add("wheel_disc", 512, 512, Disc, 100f);
        a.Add("wheel_rim", 512, 512, Rim, 100f);
        a.Add("calendar", 160, 160, Calendar, 100f);
        a.Add("gift", 160, 160, Gift, 100f);
        a.Add("coin_pot", 160, 160, CoinPot, 100f);
        a.Add("wheel_icon", 160, 160, WheelIcon, 100f);
        a.Add("holiday_tree", 160, 160, Tree, 100f);
        // The pivot's y counts from the bottom while the drawing's y counts from the top: the
        // hinge at y = 30 of 96 gives (96 - 30) / 96 = 0.6875.
        a.Add("pointer", 64, 96, Pointer, 100f, new Vector2(0.5f, 0.6875f));
        a.Add("peg", 24, 24, Peg, 100f);
        a.Add("light", 40, 40, Light, 100f);
        a.Add("tick", 96, 96, Tick, 100f);
        a.Add("clock", 96, 96, Clock, 100f);
        // The 40 pixel borders keep the corners unstretched when DailyLook.Cell shows the card
        // sliced: the corner curves end 4 + 28 = 32 pixels in, inside the border.
        a.Add("slot", 128, 128, Slot, 100f, null, new Vector4(40, 40, 40, 40));
        a.Build("daily_art", sprites);
    }

    /// <summary>
    /// Sectors follow one another counter-clockwise, and at disc angle 0 the line between sectors 0
    /// and 1 is straight up. The radius of 250 in a 512 box leaves 6 pixels around for the edge
    /// stroke, which reaches 2 past it.
    /// </summary>
    static void Disc(SKCanvas c)
    {
        const float cx = 256, cy = 256, r = kDiscRadiusPx;
        float step = 360f / kWheelSectors;
        var box = new SKRect(cx - r, cy - r, cx + r, cy + r);
        for (int k = 0; k < kWheelSectors; k++)
        {
            // Sector k's centre lies step * k - step / 2 degrees from the pointer (straight up) at disc angle 0,
            // measured in the direction of positive (counter-clockwise) rotation.
            float centreCcw = step * k - step * 0.5f;
            // Skia angles run clockwise from the right, so straight up is -90 and the
            // counter-clockwise centre is subtracted. Sector 0 has centre -22.5 and spans -90 to
            // -45; sector 1 has centre 22.5 and spans -135 to -90.
            float start = -90f - centreCcw - step * 0.5f;
            using var path = new ArtPath();
            path.MoveTo(cx, cy);
            path.ArcTo(box, start, step, false);
            path.Close();
            var col = kSectorColors[k % kSectorColors.Length];
            using var fill = new SKPaint { IsAntialias = true };
            // The plain sector colour sits at 0.7 of the radius, 175 pixels out, with a lighter
            // middle and a darker edge.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, new[] { Lighter(col, 0.45f), col, Darker(col, 0.15f) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(path, fill);
            using var edge = Stroke(SKColors.White.WithAlpha(200), 4);
            c.DrawPath(path, edge);
        }
        // Drawn after the sectors so that the hub hides the point where their tips and white edges
        // meet.
        using var hub = new SKPaint { IsAntialias = true };
        hub.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 10, cy - 10), 46, new[] { new SKColor(0xFF, 0xF4, 0xB0), new SKColor(0xE0, 0x9A, 0x10) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, 40, hub);
        using var hubRim = Stroke(new SKColor(0x9A, 0x5A, 0x00), 5);
        c.DrawCircle(cx, cy, 40, hubRim);
    }

    /// <summary>
    /// The main ring covers radii 233 to 255, and the thinner lines go on top to trim its two
    /// edges. The middle stays transparent, and the inner line begins at 229, so the rim overlaps
    /// the edge of a 250 pixel disc.
    /// </summary>
    static void Rim(SKCanvas c)
    {
        using var ring = Stroke(new SKColor(0xC0, 0x40, 0x90), 22);
        ring.StrokeCap = SKStrokeCap.Butt;
        c.DrawCircle(256, 256, 244, ring);
        using var inner = Stroke(new SKColor(0xFF, 0xD8, 0x60), 6);
        c.DrawCircle(256, 256, 232, inner);
        using var outer = Stroke(new SKColor(0x70, 0x18, 0x50), 5);
        c.DrawCircle(256, 256, 253, outer);
    }

    static void Calendar(SKCanvas c)
    {
        var card = new SKRoundRect(new SKRect(18, 26, 142, 146), 18);
        using (var p = new ArtPath()) { p.AddRoundRect(card); Shadow(c, p, 5, 4); }
        c.DrawRoundRect(card, Fill(new SKColor(0xFF, 0xFB, 0xF0)));
        using var top = new ArtPath();
        top.AddRoundRect(new SKRoundRect(new SKRect(18, 26, 142, 66), 18));
        c.DrawPath(top, Fill(new SKColor(0xF0, 0x4E, 0x5E)));
        // Squares off the header's lower rounded corners, so the red band meets the white card in
        // a straight line.
        c.DrawRect(new SKRect(18, 50, 142, 66), Fill(new SKColor(0xF0, 0x4E, 0x5E)));
        using var ringPaint = Stroke(new SKColor(0x60, 0x60, 0x70), 8);
        c.DrawLine(50, 16, 50, 40, ringPaint);
        c.DrawLine(110, 16, 110, 40, ringPaint);
        using var tick = Stroke(new SKColor(0x3C, 0xB0, 0x50), 14);
        using var t = new ArtPath();
        t.MoveTo(52, 104); t.LineTo(74, 126); t.LineTo(114, 84);
        c.DrawPath(t, tick);
    }

    /// <summary>
    /// The lid overhangs the box by 8 pixels on each side; the ribbon is drawn over both, and the
    /// bow's loops meet at its centre line, x = 80.
    /// </summary>
    static void Gift(SKCanvas c)
    {
        var body = new SKRect(26, 70, 134, 146);
        using (var p = new ArtPath()) { p.AddRect(body); Shadow(c, p, 5, 4); }
        c.DrawRect(body, Fill(new SKColor(0x4D, 0xA3, 0xFF)));
        c.DrawRect(new SKRect(18, 50, 142, 76), Fill(new SKColor(0x3A, 0x86, 0xE0)));
        c.DrawRect(new SKRect(70, 50, 90, 146), Fill(new SKColor(0xFF, 0xD2, 0x3D)));
        using var bow = Stroke(new SKColor(0xFF, 0xD2, 0x3D), 12);
        c.DrawOval(new SKRect(42, 22, 80, 52), bow);
        c.DrawOval(new SKRect(80, 22, 118, 52), bow);
    }

    static void CoinPot(SKCanvas c)
    {
        using var pot = new ArtPath();
        pot.MoveTo(30, 80); pot.CubicTo(20, 150, 140, 150, 130, 80); pot.Close();
        Shadow(c, pot, 5, 4);
        c.DrawPath(pot, Fill(new SKColor(0x9A, 0x5A, 0x2A)));
        // The band from y = 70 to 86 hides the pot's flat top edge at y = 80.
        c.DrawRoundRect(new SKRoundRect(new SKRect(24, 70, 136, 86), 8), Fill(new SKColor(0x7A, 0x42, 0x1A)));
        // Coins come after the pot, so the lower ones overlap its band, and later coins in the
        // list cover earlier ones.
        foreach (var (x, y) in new[] { (56f, 58f), (84f, 50f), (106f, 62f), (70f, 36f), (96f, 30f) })
        {
            using var coin = new SKPaint { IsAntialias = true };
            // The gradient's centre is shifted up and left to look lit from there; Clamp keeps the
            // darker gold where the coin extends past the gradient's 20 pixels.
            coin.Shader = SKShader.CreateRadialGradient(new SKPoint(x - 5, y - 5), 20, new[] { new SKColor(0xFF, 0xF2, 0x80), new SKColor(0xF0, 0xA8, 0x10) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(x, y, 16, coin);
            using var rim = Stroke(new SKColor(0xB0, 0x68, 0x00), 3);
            c.DrawCircle(x, y, 16, rim);
        }
    }

    /// <summary>
    /// The centre is 4 pixels below the box's middle, leaving room for the pin that overlaps the
    /// rim at the top.
    /// </summary>
    static void WheelIcon(SKCanvas c)
    {
        const float cx = 80, cy = 84, r = 62;
        var box = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using (var p = new ArtPath()) { p.AddCircle(cx, cy, r); Shadow(c, p, 5, 4); }
        for (int k = 0; k < kWheelSectors; k++)
        {
            using var path = new ArtPath();
            path.MoveTo(cx, cy);
            // Sectors run clockwise from the right here, so their colour order is not the disc's;
            // this picture says nothing about where a prize lies.
            path.ArcTo(box, k * 45f, 45f, false);
            path.Close();
            c.DrawPath(path, Fill(kSectorColors[k]));
        }
        using var rim = Stroke(new SKColor(0xC0, 0x40, 0x90), 8);
        c.DrawCircle(cx, cy, r, rim);
        c.DrawCircle(cx, cy, 12, Fill(new SKColor(0xFF, 0xD2, 0x3D)));
        using var pin = new ArtPath();
        pin.MoveTo(66, 8); pin.LineTo(94, 8); pin.LineTo(80, 34); pin.Close();
        c.DrawPath(pin, Fill(new SKColor(0xF0, 0x4E, 0x5E)));
    }

    /// <summary>
    /// The trunk starts at y = 120, exactly at the tree's base, and the star is drawn last to cover
    /// the tip.
    /// </summary>
    static void Tree(SKCanvas c)
    {
        using var tree = new ArtPath();
        tree.MoveTo(80, 14); tree.LineTo(130, 120); tree.LineTo(30, 120); tree.Close();
        Shadow(c, tree, 5, 4);
        c.DrawPath(tree, Fill(new SKColor(0x2E, 0xA0, 0x4E)));
        c.DrawRect(new SKRect(70, 120, 90, 146), Fill(new SKColor(0x8A, 0x4A, 0x1A)));
        foreach (var (x, y, col) in new[] { (70f, 70f, new SKColor(0xF0, 0x4E, 0x5E)), (96f, 94f, new SKColor(0xFF, 0xD2, 0x3D)), (60f, 104f, new SKColor(0x4D, 0xA3, 0xFF)) })
            c.DrawCircle(x, y, 8, Fill(col));
        using var star = StarPath(80, 18, 16, 7, 5);
        c.DrawPath(star, Fill(new SKColor(0xFF, 0xE0, 0x40)));
    }

    static void Pointer(SKCanvas c)
    {
        // Hinged at (32, 30), the pivot (counted from the bottom); the tip points down into the disc.
        using var path = new ArtPath();
        // The outline is symmetrical about x = 32, the hinge's x, so the tip hangs straight below
        // the pivot when unrotated.
        path.MoveTo(32, 94); path.LineTo(10, 40); path.CubicTo(10, 4, 54, 4, 54, 40); path.Close();
        Shadow(c, path, 3, 3);
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(10, 0), new SKPoint(54, 0), new[] { new SKColor(0xFF, 0x80, 0x80), new SKColor(0xC8, 0x20, 0x30) }, null, SKShaderTileMode.Clamp);
        c.DrawPath(path, body);
        using var rim = Stroke(new SKColor(0x70, 0x08, 0x18), 3);
        c.DrawPath(path, rim);
        c.DrawCircle(32, 30, 8, Fill(new SKColor(0xFF, 0xF0, 0xC0)));
    }

    static void Peg(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(9, 9), 12, new[] { SKColors.White, new SKColor(0xC8, 0xC8, 0xD8) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(12, 12, 10, p);
    }

    /// <summary>
    /// The last gradient colour has alpha 0 and falls on the circle's own radius of 20, so the glow
    /// fades out without a visible edge.
    /// </summary>
    static void Light(SKCanvas c)
    {
        using var glow = new SKPaint { IsAntialias = true };
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(20, 20), 20, new[] { SKColors.White, new SKColor(0xFF, 0xF0, 0x80), new SKColor(0xFF, 0xC0, 0x20, 0) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(20, 20, 20, glow);
    }

    static void Tick(SKCanvas c)
    {
        c.DrawCircle(48, 48, 44, Fill(new SKColor(0x3C, 0xB0, 0x50)));
        using var t = Stroke(SKColors.White, 12);
        using var p = new ArtPath();
        p.MoveTo(26, 50); p.LineTo(42, 66); p.LineTo(70, 32);
        c.DrawPath(p, t);
    }

    static void Clock(SKCanvas c)
    {
        c.DrawCircle(48, 48, 42, Fill(SKColors.White));
        using var rim = Stroke(new SKColor(0x4D, 0x6A, 0xA0), 8);
        // The 8 pixel stroke at radius 38 ends at 42, flush with the white face.
        c.DrawCircle(48, 48, 38, rim);
        using var hand = Stroke(new SKColor(0x4D, 0x6A, 0xA0), 7);
        c.DrawLine(48, 48, 48, 24, hand);
        c.DrawLine(48, 48, 66, 56, hand);
    }

    static void Slot(SKCanvas c)
    {
        var r = new SKRoundRect(new SKRect(4, 4, 124, 124), 28);
        c.DrawRoundRect(r, Fill(new SKColor(0xFF, 0xF4, 0xDC)));
        using var rim = Stroke(new SKColor(0xE0, 0xB8, 0x80), 5);
        c.DrawRoundRect(r, rim);
    }
}
