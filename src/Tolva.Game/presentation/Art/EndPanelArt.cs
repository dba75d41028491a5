/*
 * Paints seven small pictures with Skia and hands them out as sprites by name. The getters go
 * through Get to one shared ArtAtlas, which is given Draw as the callback that fills its sprite
 * dictionary. Draw pairs each name with a painter method on one canvas and then builds the
 * sprites, so a name asked for in a getter must match one added there. The painters share only the
 * cell constants and lay shapes from back to front, so the order of calls inside them decides what
 * covers what.
 */
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The pictures of the revive, lose and pre-game booster dialogs, drawn by code into one small atlas on first use:
/// the three pre-game boosters, a lock, a tick, a video mark and a star.
/// </summary>
public static class EndPanelArt
{
    const int kCell = 160;
    /// <summary>
    /// The cell's centre, 80. Most painters write their shapes as fixed pixel offsets from it, so a
    /// larger kCell would move the shapes but not scale them.
    /// </summary>
    const float C = kCell / 2f;

    static readonly ArtAtlas s_atlas = new("dialog art", "end_panels", Draw);

    public static Sprite AddBubble => Get("prewar_addbubble");
    public static Sprite SuperShooter => Get("prewar_supershooter");
    public static Sprite FireElf => Get("prewar_fireelf");
    public static Sprite Lock => Get("lock");
    public static Sprite Tick => Get("tick");
    public static Sprite Video => Get("video");
    public static Sprite Star => Get("star");

    /// <summary>The picture of a pre-game booster item; none for other items.</summary>
    public static Sprite ForItem(GameItemName.Name name) => name switch
    {
        GameItemName.Name.AddBubble => AddBubble,
        GameItemName.Name.SuperShooter => SuperShooter,
        GameItemName.Name.FireElf => FireElf,
        _ => null,
    };

    public static Sprite Get(string name) => s_atlas.Get(name);

    // Without Skia the dialogs still work; every picture is a plain square.
    static void Draw(Dictionary<string, Sprite> sprites)
    {
        // Seven cells of 160 add up to 1120, more than the 1024 width, so they cannot share one
        // row; two rows take 320 of the 512 height.
        using var a = new ArtCanvas(1024, 512);
        a.Add("prewar_addbubble", kCell, kCell, DrawAddBubble, kCell);
        a.Add("prewar_supershooter", kCell, kCell, DrawSuperShooter, kCell);
        a.Add("prewar_fireelf", kCell, kCell, DrawFireElf, kCell);
        a.Add("lock", kCell, kCell, DrawLock, kCell);
        a.Add("tick", kCell, kCell, DrawTick, kCell);
        a.Add("video", kCell, kCell, DrawVideo, kCell);
        a.Add("star", kCell, kCell, DrawStar, kCell);
        // Comes after the last Add and before the canvas is disposed at the end of the method.
        a.Build("ui_endpanels", sprites);
    }

    /// <summary>
    /// s is half the length of an arm, and both stroke widths scale with it. For s = 20 the dark
    /// stroke is 11 wide and the coloured one 6.8, which leaves a rim of 2.1 on each side.
    /// </summary>
    static void Plus(SKCanvas c, float cx, float cy, float s, SKColor color)
    {
        using var o = Stroke(new SKColor(0x1E, 0x5A, 0x10), s * 0.55f);
        c.DrawLine(cx - s, cy, cx + s, cy, o);
        c.DrawLine(cx, cy - s, cx, cy + s, o);
        // Both dark bars are down before the first coloured one; otherwise the second dark bar
        // would cut across the coloured cross.
        using var f = Stroke(color, s * 0.34f);
        c.DrawLine(cx - s, cy, cx + s, cy, f);
        c.DrawLine(cx, cy - s, cx, cy + s, f);
    }

    // Three bubbles in a heap with a plus: more bubbles to shoot.
    static void DrawAddBubble(SKCanvas c)
    {
        Ball(c, new SKColor(0x2E, 0x7B, 0xF0), C - 30, C + 26, 34);
        Ball(c, new SKColor(0x3C, 0xC8, 0x3C), C + 32, C + 26, 34);
        // Drawn after the two lower bubbles so that it lies in front of them where they meet.
        Ball(c, new SKColor(0xF0, 0x3A, 0x3A), C, C - 22, 36);
        Plus(c, C + 46, C - 40, 20, new SKColor(0xA8, 0xF0, 0x60));
    }

    // A golden barrel with three bubbles in a row: the third turret slot.
    static void DrawSuperShooter(SKCanvas c)
    {
        using (var glow = Fill(new SKColor(0xFF, 0xD8, 0x50, 110)))
        {
            // The blur spreads beyond the circle's radius of 62, and the cell ends 80 from the
            // centre, so a wider glow would soon be cut off at the edge.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
            c.DrawCircle(C, C, 62, glow);
        }
        using (var barrel = new SKPaint { IsAntialias = true })
        {
            // Both points have y = 0, so the colour changes only from left to right. With no stops
            // given the three colours are spaced evenly, which puts the bright one on the barrel's
            // axis; Clamp carries the dark edge colour over the base, which is 4 wider on each
            // side than the gradient.
            barrel.Shader = SKShader.CreateLinearGradient(new SKPoint(C - 26, 0), new SKPoint(C + 26, 0),
                new[] { new SKColor(0xB8, 0x78, 0x10), new SKColor(0xFF, 0xE0, 0x70), new SKColor(0xB8, 0x78, 0x10) }, null, SKShaderTileMode.Clamp);
            using var path = new ArtPath();
            path.MoveTo(C - 30, C + 40); path.LineTo(C - 20, C - 46); path.LineTo(C + 20, C - 46); path.LineTo(C + 30, C + 40); path.Close();
            c.DrawPath(path, barrel);
            using var o = Stroke(new SKColor(0x7A, 0x48, 0x08), 4);
            c.DrawPath(path, o);
        }
        using (var ring = Stroke(new SKColor(0xFF, 0xF2, 0xB0), 6))
            c.DrawLine(C - 24, C - 34, C + 24, C - 34, ring);
        // The bubbles come last so that they cover the barrel's lower edge at C + 40.
        Ball(c, new SKColor(0xA5, 0x4C, 0xE8), C - 44, C + 46, 22);
        Ball(c, new SKColor(0xFF, 0xC8, 0x1E), C, C + 50, 24);
        Ball(c, new SKColor(0x22, 0xD3, 0xE0), C + 44, C + 46, 22);
    }

    // A little flame spirit with eyes.
    static void DrawFireElf(SKCanvas c)
    {
        using (var glow = Fill(new SKColor(0xFF, 0x70, 0x10, 120)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
            c.DrawCircle(C, C + 10, 54, glow);
        }
        Flame(c, C, C + 8, 1.25f, new SKColor(0xE8, 0x30, 0x08), new SKColor(0xFF, 0xC0, 0x30));
        // The smaller, paler flame goes over the large one as its inner core, and the eyes go over
        // both.
        Flame(c, C, C + 26, 0.7f, new SKColor(0xFF, 0x90, 0x10), new SKColor(0xFF, 0xF4, 0xA0));
        using var eye = Fill(new SKColor(0x40, 0x10, 0x08));
        c.DrawOval(new SKRect(C - 20, C + 8, C - 8, C + 26), eye);
        c.DrawOval(new SKRect(C + 8, C + 8, C + 20, C + 26), eye);
        using var shine = Fill(SKColors.White);
        // Both glints sit 4 right of their own eye's left edge instead of mirroring each other, so
        // the light seems to come from one side.
        c.DrawCircle(C - 16, C + 13, 3, shine);
        c.DrawCircle(C + 12, C + 13, 3, shine);
    }

    /// <summary>
    /// The call binds to the imported drawing helper, not to the Lock sprite property above,
    /// because C# passes over members that cannot be invoked when a name is called.
    /// </summary>
    static void DrawLock(SKCanvas c) => Lock(c, 10, 8, 140);

    static void DrawTick(SKCanvas c)
    {
        using var p = new ArtPath();
        p.MoveTo(C - 46, C + 2); p.LineTo(C - 12, C + 38); p.LineTo(C + 50, C - 36);
        // The same open path is stroked twice: 34 wide in green, then 20 in white, leaving a green
        // rim of 7 on each side.
        using (var o = Stroke(new SKColor(0x1A, 0x60, 0x18), 34)) c.DrawPath(p, o);
        using var f = Stroke(SKColors.White, 20);
        c.DrawPath(p, f);
    }

    static void DrawVideo(SKCanvas c)
    {
        var screen = new SKRoundRect(new SKRect(C - 64, C - 44, C + 64, C + 44), 18);
        using (var f = new SKPaint { IsAntialias = true })
        {
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, C - 44), new SKPoint(0, C + 44),
                new[] { new SKColor(0xFF, 0x7A, 0xB8), new SKColor(0xD8, 0x2A, 0x70) }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(screen, f);
        }
        // The stroke is centred on the screen's edge, so 3 of its 6 pixels fall outside the filled
        // shape.
        using (var o = Stroke(SKColors.White, 6)) c.DrawRoundRect(screen, o);
        using var tri = new ArtPath();
        tri.MoveTo(C - 16, C - 24); tri.LineTo(C + 26, C); tri.LineTo(C - 16, C + 24); tri.Close();
        using var t = Fill(SKColors.White);
        c.DrawPath(tri, t);
    }

    static void DrawStar(SKCanvas c)
    {
        using var p = StarPath(C, C + 6, 66, 30, 5);
        using (var f = new SKPaint { IsAntialias = true })
        {
            // The gradient begins at C - 60, which equals the star's C + 6 less its 66, so moving
            // or resizing the star means moving these points too.
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, C - 60), new SKPoint(0, C + 70),
                new[] { new SKColor(0xFF, 0xF0, 0x80), new SKColor(0xF0, 0xA0, 0x10) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(p, f);
        }
        using var o = Stroke(new SKColor(0xA0, 0x60, 0x08), 5);
        c.DrawPath(p, o);
    }
}
