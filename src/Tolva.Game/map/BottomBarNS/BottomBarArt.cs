/*
 * Paints the bar's sprites with Skia and hands them out by name. Draw registers one drawing method
 * per cell on a shared canvas and then passes Build the dictionary to fill; s_atlas holds Draw as
 * its callback and answers Get, while Icon turns a page into one of the registered names. The
 * drawing methods paint back to front, so the order of their statements decides what covers what.
 * Vertical, Outline, Shine and Coin are their shared steps, and the coordinates belong to the
 * cell, with y growing downwards.
 */
using SkiaSharp;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva.LevelMapNS.BottomBarNS;

/// <summary>
/// The bottom bar's pictures, drawn once in code: one icon per page (shop bag, event chest, home, level map,
/// leaderboard cup) and the focus highlight. Icons are drawn large so the focused one can grow.
/// </summary>
public static class BottomBarArt
{
    /// <summary>
    /// Side of an icon's cell. The icon methods use literal coordinates made for a 192 square,
    /// centred on x = 96, so changing this number alone does not scale the drawings.
    /// </summary>
    const int kIcon = 192;
    static readonly ArtAtlas s_atlas = new("bottom bar art", "bottom_bar", Draw);

    /// <summary>
    /// The name has to match one that Draw passes to Add.
    /// </summary>
    public static Sprite Get(string name) => s_atlas.Get(name);

    /// <summary>The icon of a page; a page without one gets the home icon.</summary>
    public static Sprite Icon(PageName page) => Get(page switch
    {
        PageName.Shop => "shop",
        PageName.Event => "event",
        PageName.Level => "levels",
        PageName.Leaderboard => "leaderboard",
        _ => "home",
    });

    /// <summary>
    /// Five 192 cells take 960 of the 1024 across, so the 128 highlight needs a second row; 192 +
    /// 128 = 320 stays under the height of 512. Check these sums before adding or enlarging a cell.
    /// </summary>
    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1024, 512);
        a.Add("shop", kIcon, kIcon, Shop, 100f);
        a.Add("event", kIcon, kIcon, EventChest, 100f);
        a.Add("home", kIcon, kIcon, Home, 100f);
        a.Add("levels", kIcon, kIcon, Levels, 100f);
        a.Add("leaderboard", kIcon, kIcon, Cup, 100f);
        // The 44s fit the pad in HighlightCell: its inset of 6 plus its corner radius of 36 is 42,
        // so the rounded corners end inside 44 and 128 - 88 = 40 is left in the middle. Change
        // them together.
        a.Add("highlight", 128, 128, HighlightCell, 100f, null, new System.Numerics.Vector4(44, 44, 44, 44));
        a.Build("bottom_bar_art", sprites);
    }

    /// <summary>A vertical gradient fill between two colours over [top, bottom].</summary>
    static SKPaint Vertical(SKColor top, SKColor bottom, float y0, float y1)
    {
        // The caller owns the returned paint and disposes it.
        var p = new SKPaint { IsAntialias = true };
        // With null positions the two colours sit at the ends, and Clamp continues them beyond. y0
        // and y1 are canvas positions, not offsets into the shape, so callers pass the shape's own
        // top and bottom.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
        return p;
    }

    /// <summary>A dark outline round a shape, so each icon reads on both bar colours.</summary>
    static void Outline(SKCanvas c, SKPath path, SKColor colour, float width = 7)
    {
        // A stroke is centred on its path, so half the width falls outside the shape: 6 adds 3 on
        // each side.
        using var s = Stroke(colour, width);
        c.DrawPath(path, s);
    }

    /// <summary>A soft white shine across the upper part of a shape.</summary>
    static void Shine(SKCanvas c, SKPath clip, SKRect area)
    {
        // Save and Restore keep the clip to this one oval; without them it would also cut what the
        // icon draws next.
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        // The fade runs over the oval's area, not the shape's. For the bag, area 40 to 130 with
        // the bag's top at 66 gives an alpha of about 150 * 64 / 90 = 107 where the shine first
        // shows.
        using var p = Vertical(SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0), area.Top, area.Bottom);
        c.DrawOval(area, p);
        c.Restore();
    }

    /// <summary>
    /// All sizes are fractions of r, so the coin scales as a whole. With r = 34 the inner ring has
    /// a radius of about 23 and the star reaches about 15.
    /// </summary>
    static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using var body = new SKPaint { IsAntialias = true };
        // The bright centre lies 0.3r left and up, about 0.42r from the middle, so the far lower
        // right rim is 1.42r away and just reaches the darkest colour at 1.4r.
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.3f), r * 1.4f,
            new[] { new SKColor(0xFF, 0xF3, 0x9A), new SKColor(0xFF, 0xC4, 0x1F), new SKColor(0xD8, 0x8A, 0x00) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, r, body);
        // Half of the rim lies outside r, so the coin takes about 1.07r: 36.4 for r = 34.
        using var rim = Stroke(new SKColor(0x9A, 0x5C, 0x00), r * 0.14f);
        c.DrawCircle(cx, cy, r, rim);
        using var inner = Stroke(new SKColor(0xFF, 0xE9, 0x70), r * 0.09f);
        c.DrawCircle(cx, cy, r * 0.68f, inner);
        using var star = StarPath(cx, cy, r * 0.44f, r * 0.2f, 5);
        using var starFill = Fill(new SKColor(0xC2, 0x78, 0x00));
        c.DrawPath(star, starFill);
    }

    static void Shop(SKCanvas c)
    {
        // A shopping bag with a coin on its front.
        using var bag = new ArtPath();
        bag.MoveTo(40, 66); bag.LineTo(152, 66); bag.LineTo(164, 168);
        // The two quadratic curves round the bottom corners; the top corners stay sharp.
        bag.QuadTo(164, 178, 152, 178); bag.LineTo(40, 178); bag.QuadTo(28, 178, 28, 168); bag.Close();
        Shadow(c, bag, 6, 5);
        using var handle = Stroke(new SKColor(0x8C, 0x1E, 0x3C), 12);
        // Drawn before the body, so the handle's ends at y = 82 vanish behind the bag, whose top
        // is at 66. The curve peaks at 82 - 0.75 * 68 = 31.
        using (var h = new ArtPath()) { h.MoveTo(64, 82); h.CubicTo(64, 14, 128, 14, 128, 82); c.DrawPath(h, handle); }
        using (var body = Vertical(new SKColor(0xFF, 0x6F, 0x8E), new SKColor(0xD8, 0x2A, 0x5A), 66, 178)) c.DrawPath(bag, body);
        using (var fold = Fill(new SKColor(0xB0, 0x1C, 0x48, 160))) c.DrawRect(new SKRect(40, 66, 152, 80), fold);
        // The shine goes on before the outline, which would otherwise be lightened along its inner
        // half.
        Shine(c, bag, new SKRect(10, 40, 120, 130));
        Outline(c, bag, new SKColor(0x7A, 0x10, 0x30), 6);
        // The holes share x = 64 and 128 with the handle's ends, so the handle seems to pass
        // through them; move both together.
        using (var hole = Fill(new SKColor(0x7A, 0x10, 0x30))) { c.DrawCircle(64, 84, 6, hole); c.DrawCircle(128, 84, 6, hole); }
        Coin(c, 96, 130, 34);
    }

    static void EventChest(SKCanvas c)
    {
        // A treasure chest with a gold band, its lid open a crack on a glow, and a sparkle.
        var body = new SKRect(26, 92, 166, 172);
        using var bodyPath = new ArtPath();
        bodyPath.AddRoundRect(new SKRoundRect(body, 12));
        Shadow(c, bodyPath, 6, 5);
        using (var glow = new SKPaint { IsAntialias = true })
        {
            // The gradient's radius equals the circle's and ends at alpha 0, so the glow has no
            // hard edge. The wood and the lid are painted over it; it stays visible above the lid,
            // from y = 18 to the lid's peak at 44.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(96, 88), 70, new[] { new SKColor(0xFF, 0xF6, 0xA0, 230), new SKColor(0xFF, 0xD0, 0x40, 0) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(96, 88, 70, glow);
        }
        using (var wood = Vertical(new SKColor(0xC0, 0x74, 0x34), new SKColor(0x86, 0x44, 0x16), 92, 172)) c.DrawPath(bodyPath, wood);
        using var lid = new ArtPath();
        // The curve peaks at 86 - 0.75 * 56 = 44, which is where the upright gold strap starts.
        lid.MoveTo(22, 86); lid.CubicTo(22, 30, 170, 30, 170, 86); lid.LineTo(170, 92); lid.LineTo(22, 92); lid.Close();
        using (var lidWood = Vertical(new SKColor(0xD8, 0x8A, 0x44), new SKColor(0x9C, 0x54, 0x1E), 40, 92)) c.DrawPath(lid, lidWood);
        Shine(c, lid, new SKRect(20, 20, 150, 90));
        // One paint serves both bands, so their shades agree where they cross.
        using var gold = Vertical(new SKColor(0xFF, 0xE4, 0x6A), new SKColor(0xE0, 0x98, 0x10), 40, 172);
        c.DrawRect(new SKRect(22, 86, 170, 100), gold);
        c.DrawRect(new SKRect(84, 44, 108, 172), gold);
        // Both outlines run along y = 92, across the gold band at 86 to 100, and so draw the seam
        // between lid and body. Painting the gold after them would hide it.
        Outline(c, bodyPath, new SKColor(0x5A, 0x2A, 0x0A), 6);
        Outline(c, lid, new SKColor(0x5A, 0x2A, 0x0A), 6);
        var plate = new SKRoundRect(new SKRect(78, 96, 114, 134), 8);
        using (var plateFill = Fill(new SKColor(0xFF, 0xD8, 0x40))) c.DrawRoundRect(plate, plateFill);
        using (var plateRim = Stroke(new SKColor(0x9A, 0x5C, 0x00), 4)) c.DrawRoundRect(plate, plateRim);
        using (var keyhole = Fill(new SKColor(0x5A, 0x2A, 0x0A))) { c.DrawCircle(96, 110, 6, keyhole); c.DrawRect(new SKRect(93, 110, 99, 124), keyhole); }
        using var sparkle = StarPath(156, 34, 20, 6, 4, 0);
        using (var white = Fill(new SKColor(0xFF, 0xFF, 0xF0))) c.DrawPath(sparkle, white);
        using var small = StarPath(34, 44, 12, 4, 4, 0);
        using (var white = Fill(new SKColor(0xFF, 0xFF, 0xF0, 220))) c.DrawPath(small, white);
    }

    static void Home(SKCanvas c)
    {
        // A house: red roof with a chimney, a cream wall, a door and a lit window.
        using var wall = new ArtPath();
        wall.AddRoundRect(new SKRoundRect(new SKRect(42, 90, 150, 176), 8));
        using var roof = new ArtPath();
        roof.MoveTo(96, 20); roof.LineTo(176, 96); roof.QuadTo(180, 104, 170, 104); roof.LineTo(22, 104); roof.QuadTo(12, 104, 16, 96); roof.Close();
        // Both shadows come before any fill, so the roof's shadow does not darken the wall.
        Shadow(c, wall, 6, 5);
        Shadow(c, roof, 6, 5);
        var chimney = new SKRect(126, 34, 148, 74);
        // The chimney comes before the roof, which hides its foot: the right slope is at about y =
        // 49 for x = 126 and 69 for x = 148, both above the chimney's bottom at 74.
        using (var brick = Vertical(new SKColor(0xB8, 0x5A, 0x3A), new SKColor(0x84, 0x36, 0x20), 34, 74)) c.DrawRect(chimney, brick);
        using (var chimneyRim = Stroke(new SKColor(0x5A, 0x1C, 0x10), 5)) c.DrawRect(chimney, chimneyRim);
        using (var cream = Vertical(new SKColor(0xFF, 0xF6, 0xE0), new SKColor(0xF0, 0xD6, 0xA8), 90, 176)) c.DrawPath(wall, cream);
        Outline(c, wall, new SKColor(0x7A, 0x4A, 0x20), 6);
        // The roof reaches down to 104 and the wall starts at 90, so this fill covers the wall's
        // top edge and its rounded upper corners.
        using (var red = Vertical(new SKColor(0xFF, 0x6A, 0x50), new SKColor(0xCC, 0x2C, 0x24), 20, 104)) c.DrawPath(roof, red);
        Shine(c, roof, new SKRect(30, 0, 130, 80));
        Outline(c, roof, new SKColor(0x7A, 0x14, 0x10), 6);
        var door = new SKRoundRect(new SKRect(80, 124, 112, 176), 12, 12);
        using (var doorFill = Vertical(new SKColor(0x5C, 0xA8, 0xFF), new SKColor(0x2A, 0x6C, 0xD0), 124, 176)) c.DrawRoundRect(door, doorFill);
        using (var doorRim = Stroke(new SKColor(0x1C, 0x40, 0x80), 4)) c.DrawRoundRect(door, doorRim);
        using (var knob = Fill(new SKColor(0xFF, 0xD8, 0x40))) c.DrawCircle(104, 152, 4, knob);
        var window = new SKRect(52, 112, 74, 134);
        using (var lit = Fill(new SKColor(0xFF, 0xE0, 0x6A))) c.DrawRect(window, lit);
        using (var frame = Stroke(new SKColor(0x7A, 0x4A, 0x20), 4)) { c.DrawRect(window, frame); c.DrawLine(63, 112, 63, 134, frame); c.DrawLine(52, 123, 74, 123, frame); }
        var window2 = new SKRect(120, 112, 142, 134);
        using (var lit = Fill(new SKColor(0xFF, 0xE0, 0x6A))) c.DrawRect(window2, lit);
        using (var frame = Stroke(new SKColor(0x7A, 0x4A, 0x20), 4)) { c.DrawRect(window2, frame); c.DrawLine(131, 112, 131, 134, frame); c.DrawLine(120, 123, 142, 123, frame); }
    }

    static void Levels(SKCanvas c)
    {
        // A folded map with a dotted road and a flag at its end.
        using var map = new ArtPath();
        // Each bottom corner lies 112 below the top corner at the same x, so the folds look like
        // upright creases.
        map.MoveTo(20, 56); map.LineTo(70, 40); map.LineTo(122, 56); map.LineTo(172, 40);
        map.LineTo(172, 152); map.LineTo(122, 168); map.LineTo(70, 152); map.LineTo(20, 168); map.Close();
        Shadow(c, map, 6, 5);
        using (var paper = Vertical(new SKColor(0xC8, 0xF0, 0x9A), new SKColor(0x78, 0xC8, 0x5A), 40, 168)) c.DrawPath(map, paper);
        c.Save();
        // Keeps the water on the paper: its oval reaches x = 176 while the map ends at 172.
        c.ClipPath(map, SKClipOperation.Intersect, true);
        using (var fold = Fill(new SKColor(0x2A, 0x70, 0x30, 60)))
        {
            using var mid = new ArtPath();
            mid.MoveTo(70, 40); mid.LineTo(122, 56); mid.LineTo(122, 168); mid.LineTo(70, 152); mid.Close();
            c.DrawPath(mid, fold);
        }
        using (var water = Fill(new SKColor(0x6A, 0xC8, 0xFF, 200))) c.DrawOval(new SKRect(118, 112, 176, 150), water);
        // The clip has to end here, or it would cut the outer half of the outline and the flag,
        // which rises above the map.
        c.Restore();
        Outline(c, map, new SKColor(0x2A, 0x5A, 0x20), 6);
        using var road = Stroke(new SKColor(0xFF, 0xFF, 0xF0), 7);
        // Dashes and gaps are both 10 long.
        road.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 10f }, 0);
        // The road ends at (140, 68), on the pole drawn afterwards.
        using (var r = new ArtPath()) { r.MoveTo(36, 150); r.CubicTo(70, 150, 60, 100, 96, 104); r.CubicTo(130, 108, 126, 74, 140, 68); c.DrawPath(r, road); }
        using (var start = Fill(new SKColor(0xFF, 0x60, 0x50))) c.DrawCircle(36, 150, 8, start);
        using (var pole = Stroke(new SKColor(0x5A, 0x3A, 0x1A), 6)) c.DrawLine(140, 74, 140, 18, pole);
        using var flag = new ArtPath();
        flag.MoveTo(142, 18); flag.LineTo(178, 30); flag.LineTo(142, 44); flag.Close();
        using (var flagFill = Vertical(new SKColor(0xFF, 0x70, 0x5A), new SKColor(0xD8, 0x24, 0x30), 18, 44)) c.DrawPath(flag, flagFill);
        Outline(c, flag, new SKColor(0x7A, 0x10, 0x14), 4);
    }

    static void Cup(SKCanvas c)
    {
        // A gold cup with handles on a dark stand, a star on its face.
        using var bowl = new ArtPath();
        bowl.MoveTo(46, 30); bowl.LineTo(146, 30); bowl.CubicTo(146, 100, 126, 124, 96, 124); bowl.CubicTo(66, 124, 46, 100, 46, 30); bowl.Close();
        Shadow(c, bowl, 6, 5);
        // Drawn before the bowl, so the handles' ends, which lie inside its edge, are covered. The
        // right handle mirrors the left about x = 96: 50 becomes 142.
        using var handles = Stroke(new SKColor(0xE0, 0x98, 0x10), 12);
        using (var l = new ArtPath()) { l.MoveTo(50, 44); l.CubicTo(14, 40, 16, 90, 60, 96); c.DrawPath(l, handles); }
        using (var r = new ArtPath()) { r.MoveTo(142, 44); r.CubicTo(178, 40, 176, 90, 132, 96); c.DrawPath(r, handles); }
        using var gold = Vertical(new SKColor(0xFF, 0xEC, 0x80), new SKColor(0xE0, 0x8E, 0x08), 30, 124);
        c.DrawPath(bowl, gold);
        Shine(c, bowl, new SKRect(40, 10, 110, 100));
        Outline(c, bowl, new SKColor(0x8A, 0x50, 0x00), 6);
        // The stem overlaps the bowl above (120 to 124) and the stand below (146 to 150), so no
        // gap shows; the stand is painted later and hides its foot.
        using (var stem = Vertical(new SKColor(0xFF, 0xD8, 0x50), new SKColor(0xC8, 0x80, 0x08), 120, 150)) c.DrawRect(new SKRect(84, 120, 108, 150), stem);
        var stand = new SKRoundRect(new SKRect(54, 146, 138, 176), 8);
        using (var standFill = Vertical(new SKColor(0x7A, 0x4A, 0xC8), new SKColor(0x4A, 0x26, 0x8A), 146, 176)) c.DrawRoundRect(stand, standFill);
        using (var standRim = Stroke(new SKColor(0x2A, 0x12, 0x5A), 5)) c.DrawRoundRect(stand, standRim);
        using (var plate = Fill(new SKColor(0xFF, 0xD8, 0x50))) c.DrawRoundRect(new SKRoundRect(new SKRect(78, 155, 114, 167), 4), plate);
        using var star = StarPath(96, 70, 26, 11, 5);
        using (var white = Fill(new SKColor(0xFF, 0xFF, 0xF0))) c.DrawPath(star, white);
        using (var starRim = Stroke(new SKColor(0xC8, 0x7A, 0x00), 3)) c.DrawPath(star, starRim);
    }

    static void HighlightCell(SKCanvas c)
    {
        // A rounded glossy pad the focused button sits on; tinted by the skin.
        var pad = new SKRoundRect(new SKRect(6, 6, 122, 122), 36);
        // The path exists only for Shadow, which takes a path; the fills below use the rounded
        // rectangle directly.
        using (var p = new ArtPath()) { p.AddRoundRect(pad); Shadow(c, p, 4, 4); }
        // White and grey only, so the colour given to the image decides the hue.
        using (var body = Vertical(SKColors.White, new SKColor(0xD8, 0xD8, 0xD8), 6, 122)) c.DrawRoundRect(pad, body);
        // The fade reaches 0 at y = 60, before the shape ends at 62, so the shine has no visible
        // lower edge.
        using (var shine = Vertical(SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0), 8, 60)) c.DrawRoundRect(new SKRoundRect(new SKRect(14, 10, 114, 62), 28), shine);
        using (var rim = Stroke(SKColors.White.WithAlpha(230), 4)) c.DrawRoundRect(pad, rim);
    }
}
