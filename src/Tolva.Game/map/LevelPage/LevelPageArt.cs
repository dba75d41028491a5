/*
 * Draws the level page's sprites into one 1024 by 512 atlas. The properties and Stars look a
 * sprite up in s_atlas by name, so each name asked for there must match one that Draw adds. Draw
 * registers a cell size and a drawing callback for each sprite, then builds the atlas into the
 * dictionary it is given. The callbacks paint back to front in their cell's own pixels, with y
 * growing downwards, so the order of their draw calls decides what stays visible.
 */
using System.Numerics;
using SkiaSharp;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva.LevelMapNS;

/// <summary>
/// The level page's pictures, drawn by code into one atlas on first use: the round level buttons (won, the one to
/// play, locked), rows of zero to three stars, the chapter bars (open and locked), the chapter panel and its arrow.
/// </summary>
public static class LevelPageArt
{
    /// <summary>
    /// Side of a button cell in pixels. The disc's radius of 70 plus 10 for the glow reaches 80
    /// from the centre at 88, which leaves 8 pixels for the blur to fade in.
    /// </summary>
    const int kButton = 176;
    static readonly ArtAtlas s_atlas = new("level page art", "level_page", Draw);

    public static Sprite PassButton => s_atlas.Get("level_pass");
    public static Sprite CurrentButton => s_atlas.Get("level_current");
    public static Sprite LockedButton => s_atlas.Get("level_locked");
    /// <summary>
    /// Counts outside the range take the nearest row: -1 gives stars_0 and 5 gives stars_3.
    /// </summary>
    public static Sprite Stars(int count) => s_atlas.Get("stars_" + Math.Clamp(count, 0, 3));
    public static Sprite ChapterBar => s_atlas.Get("chapter_bar");
    public static Sprite LockedChapterBar => s_atlas.Get("chapter_bar_locked");
    public static Sprite ChapterPanel => s_atlas.Get("chapter_panel");
    public static Sprite Arrow => s_atlas.Get("chapter_arrow");

    public static void StartBuilding() => s_atlas.StartBuilding();

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1024, 512);
        a.Add("level_pass", kButton, kButton, c => Button(c, new SKColor(0x3A, 0xB0, 0xF0), new SKColor(0x1C, 0x5C, 0xB8), false), kButton);
        a.Add("level_current", kButton, kButton, c => Button(c, new SKColor(0xFF, 0xB0, 0x2A), new SKColor(0xE0, 0x5A, 0x10), true), kButton);
        a.Add("level_locked", kButton, kButton, c => Button(c, new SKColor(0xB4, 0xB8, 0xC4), new SKColor(0x70, 0x74, 0x84), false), kButton);
        // Four rows, 0 to 3 inclusive, to match the range that Stars clamps to.
        for (int i = 0; i <= 3; i++)
        {
            // The lambda needs its own copy: a for loop's variable is shared by the lambdas made
            // in it, so one run after the loop would see 4.
            int filled = i;
            a.Add("stars_" + i, 192, 72, c => StarRow(c, filled), 192);
        }
        // The bar's outline is inset by 4 with corners of radius 36, so they end at pixel 40,
        // inside the 44 border. Stretching the bar therefore leaves its outer corners round.
        var bar = new Vector4(44, 44, 44, 44);
        a.Add("chapter_bar", 160, 120, c => Bar(c, new SKColor(0x8A, 0x6C, 0xF8), new SKColor(0x4C, 0x32, 0xC0)), 100, border: bar);
        a.Add("chapter_bar_locked", 160, 120, c => Bar(c, new SKColor(0xA8, 0xAC, 0xBC), new SKColor(0x6A, 0x6E, 0x80)), 100, border: bar);
        // Same rule as for the bars: an inset of 4 plus a radius of 40 ends at 44, inside the
        // border of 48.
        a.Add("chapter_panel", 128, 128, Panel, 100, border: new Vector4(48, 48, 48, 48));
        a.Add("chapter_arrow", 64, 64, DrawArrow, 64);
        a.Build("ui_levelpage", sprites);
    }

    // A glossy disc with a light rim; the level to play next also glows.
    static void Button(SKCanvas c, SKColor face, SKColor deep, bool glow)
    {
        float cx = kButton / 2f, cy = kButton / 2f, r = 70;
        if (glow)
        {
            // Painted first, so the disc covers its middle and just a blurred halo shows.
            using var g = Fill(new SKColor(0xFF, 0xE0, 0x60, 170));
            g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9);
            c.DrawCircle(cx, cy, r + 10, g);
        }
        // The shadow lies 6 pixels lower than the disc, so it shows mainly under the bottom edge.
        using (var sh = Fill(new SKColor(0, 0, 40, 90)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawCircle(cx, cy + 6, r, sh);
        }
        using (var rim = Fill(SKColors.White))
            c.DrawCircle(cx, cy, r, rim);
        // The face is 7 pixels smaller in radius than the white disc beneath, and that difference
        // is the rim. Its gradient starts up and to the left of the centre, so the light seems to
        // fall from there.
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.25f, cy - r * 0.35f), r * 1.3f,
                new[] { Lighter(face, 0.35f), face, deep }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r - 7, body);
        }
        // Centred on the face's edge, so the 3-pixel line covers the seam between face and rim.
        using (var ring = Stroke(Darker(deep, 0.25f).WithAlpha(170), 3))
            c.DrawCircle(cx, cy, r - 7, ring);
        using (var hl = Fill(SKColors.White.WithAlpha(95)))
            c.DrawOval(new SKRect(cx - r * 0.55f, cy - r * 0.78f, cx + r * 0.55f, cy - r * 0.12f), hl);
    }

    static void StarRow(SKCanvas c, int filled)
    {
        // The middle star sits higher and larger, as on a podium.
        var centres = new[] { (x: 36f, y: 42f, r: 27f), (x: 96f, y: 34f, r: 33f), (x: 156f, y: 42f, r: 27f) };
        // Stars fill from the left: with filled = 2, indexes 0 and 1 are gold and index 2 is a
        // faint shape with a pale outline.
        for (int i = 0; i < 3; i++)
        {
            var (x, y, r) = centres[i];
            using var p = StarPath(x, y, r, r * 0.48f, 5);
            using (var f = new SKPaint { IsAntialias = true })
            {
                // The gradient runs from y - r to y + r of this star, so the larger middle one
                // gets the full colour range too.
                f.Shader = i < filled
                    ? SKShader.CreateLinearGradient(new SKPoint(0, y - r), new SKPoint(0, y + r), new[] { new SKColor(0xFF, 0xF0, 0x80), new SKColor(0xF2, 0xA0, 0x10) }, null, SKShaderTileMode.Clamp)
                    : SKShader.CreateColor(new SKColor(0x50, 0x48, 0x70, 150));
                c.DrawPath(p, f);
            }
            using var o = Stroke(i < filled ? new SKColor(0xA0, 0x5C, 0x08) : new SKColor(0xFF, 0xFF, 0xFF, 150), 4);
            c.DrawPath(p, o);
        }
    }

    // A rounded bar with a gloss on its upper half and a darker lip, nine-sliced.
    static void Bar(SKCanvas c, SKColor top, SKColor bottom)
    {
        // The margin below is 8 pixels instead of 4, which leaves room for the shadow, whose
        // rectangle ends at 115 of 120.
        var outer = new SKRect(4, 4, 156, 112);
        using (var sh = Fill(new SKColor(0, 0, 40, 80)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawRoundRect(new SKRect(outer.Left, outer.Top + 5, outer.Right, outer.Bottom + 3), 36, 36, sh);
        }
        // Fills the whole outline in the dark tone; the face drawn next stops 10 pixels short of
        // the bottom, and the strip left over is the lip.
        using (var lip = Fill(Darker(bottom, 0.3f)))
            c.DrawRoundRect(outer, 36, 36, lip);
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom - 10), new[] { Lighter(top, 0.2f), bottom }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(outer.Left, outer.Top, outer.Right, outer.Bottom - 10), 36, 36, face);
        }
        using (var gloss = Fill(SKColors.White.WithAlpha(60)))
            c.DrawRoundRect(new SKRect(outer.Left + 12, outer.Top + 8, outer.Right - 12, outer.Top + 44), 20, 20, gloss);
    }

    static void Panel(SKCanvas c)
    {
        var r = new SKRect(4, 4, 124, 124);
        using (var rim = Fill(new SKColor(0xF0, 0xC8, 0x8A)))
            c.DrawRoundRect(r, 40, 40, rim);
        // Inset by 8 pixels from the rim's rectangle, with the radius reduced by the same 8, so
        // the rim keeps an even width round the corners.
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 120), new[] { new SKColor(0xFF, 0xF8, 0xEA), new SKColor(0xFF, 0xEC, 0xCC) }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(12, 12, 116, 116), 32, 32, face);
    }

    static void DrawArrow(SKCanvas c)
    {
        // A chevron pointing down; the expanded chapter's title bar turns the same sprite by 180
        // degrees.
        using var p = new ArtPath();
        p.MoveTo(14, 22); p.LineTo(32, 42); p.LineTo(50, 22);
        // The dark stroke goes under the white one: 13 against 8 wide leaves an outline of 2.5
        // pixels on each side.
        using var o = Stroke(new SKColor(0x30, 0x18, 0x80, 120), 13);
        c.DrawPath(p, o);
        using var f = Stroke(SKColors.White, 8);
        c.DrawPath(p, f);
    }
}
