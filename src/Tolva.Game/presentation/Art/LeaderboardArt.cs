/*
 * Paints the leaderboard's sprites with Skia and looks them up by name. The atlas is constructed
 * with Draw as its painter; Draw adds a named cell for each picture to one canvas, then passes the
 * sprite dictionary to Build. Get and RankSprites find pictures by those same names, so a name
 * changed in Draw must change with its callers.
 */
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva.BubbleGameNS;

/// <summary>The leaderboard's pictures: the three medals of the first places, the default face and the tabs.</summary>
public static class LeaderboardArt
{
    static readonly ArtAtlas s_atlas = new("leaderboard art", "leaderboard", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    /// <summary>The medals from the first place down.</summary>
    public static Sprite[] RankSprites() => new[] { Get("medal_1"), Get("medal_2"), Get("medal_3") };

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(512, 512);
        a.Add("medal_1", 128, 128, c => Medal(c, new SKColor(0xFF, 0xE0, 0x5A), new SKColor(0xE0, 0x98, 0x10)), 100f);
        a.Add("medal_2", 128, 128, c => Medal(c, new SKColor(0xF2, 0xF4, 0xF8), new SKColor(0x9A, 0xA4, 0xB4)), 100f);
        a.Add("medal_3", 128, 128, c => Medal(c, new SKColor(0xF4, 0xB8, 0x80), new SKColor(0xB0, 0x62, 0x28)), 100f);
        a.Add("face", 128, 128, Face, 100f);
        // The borders of 34 end where the rounded corners do: the rectangle's inset of 4 plus its
        // corner radius of 30. That leaves a plain 28 pixel middle in the 96 pixel cell, so a new
        // radius or inset needs a new border.
        a.Add("tab_focus", 96, 96, c => Tab(c, new SKColor(0xFF, 0xB0, 0x3A), new SKColor(0xE8, 0x78, 0x10)), 100f, border: new System.Numerics.Vector4(34, 34, 34, 34));
        a.Add("tab_normal", 96, 96, c => Tab(c, new SKColor(0xB8, 0xA8, 0xE0), new SKColor(0x86, 0x74, 0xC0)), 100f, border: new System.Numerics.Vector4(34, 34, 34, 34));
        a.Build("leaderboard_art", sprites);
    }

    static void Medal(SKCanvas c, SKColor light, SKColor dark)
    {
        using var disc = new ArtPath();
        disc.AddCircle(64, 64, 52);
        Shadow(c, disc, 4, 4);
        using var body = new SKPaint { IsAntialias = true };
        // The gradient runs from 12 to 116, the top and bottom of a disc of radius 52 centred on
        // 64.
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(64, 12), new SKPoint(64, 116), new[] { light, dark }, null, SKShaderTileMode.Clamp);
        c.DrawPath(disc, body);
        using var rim = Stroke(Darker(dark, 0.3f), 6);
        c.DrawPath(disc, rim);
        using var star = StarPath(64, 66, 30, 13, 5);
        using var starFill = Fill(Lighter(light, 0.5f));
        c.DrawPath(star, starFill);
    }

    static void Face(SKCanvas c)
    {
        using var disc = Fill(new SKColor(0xC8, 0xBC, 0xE8));
        c.DrawCircle(64, 64, 60, disc);
        using var person = Fill(new SKColor(0x80, 0x70, 0xB0));
        c.DrawCircle(64, 50, 22, person);
        // The shoulders start at y 78, six pixels under the head, which ends at 50 + 22 = 72.
        c.DrawOval(new SKRect(26, 78, 102, 130), person);
    }

    static void Tab(SKCanvas c, SKColor top, SKColor bottom)
    {
        var rect = new SKRect(4, 4, 92, 92);
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(48, 4), new SKPoint(48, 92), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(rect, 30, 30, body);
        using var rim = Stroke(Darker(bottom, 0.25f), 4);
        c.DrawRoundRect(rect, 30, 30, rim);
    }
}
