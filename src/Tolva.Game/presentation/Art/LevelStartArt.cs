/*
 * Paints two sprites for the level start dialog and serves them by name through an atlas built
 * around Draw. Draw registers both cells before calling Build, and the two properties are
 * shortcuts that repeat the names given there.
 */
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The level start dialog's own pictures: the unreached star of a hard level and the mark of a booster granted
/// by a video (a gold disc with a play sign).
/// </summary>
public static class LevelStartArt
{
    /// <summary>
    /// The drawing methods use fixed coordinates centred on x 80, half of this size, so changing it
    /// alone would leave the pictures off centre.
    /// </summary>
    const int kCell = 160;

    static readonly ArtAtlas s_atlas = new("level start art", "level_start", Draw);

    public static Sprite HardStarOff => Get("star_off_hard");
    public static Sprite VideoGrantedMark => Get("video_granted");

    public static Sprite Get(string name) => s_atlas.Get(name);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(512, 256);
        a.Add("star_off_hard", kCell, kCell, DrawHardStar, 100f);
        a.Add("video_granted", kCell, kCell, DrawVideoGranted, 100f);
        a.Build("ui_levelstart", sprites);
    }

    static void DrawHardStar(SKCanvas c)
    {
        using var path = StarPath(80, 85, 70, 33, 5);
        Shadow(c, path, 5, 4);
        using var body = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(12) };
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(80, 15), new SKPoint(80, 150),
            new[] { new SKColor(0x9A, 0x4A, 0x6A), new SKColor(0x62, 0x22, 0x40) }, null, SKShaderTileMode.Clamp);
        c.DrawPath(path, body);
        using var edge = Stroke(new SKColor(0x40, 0x10, 0x28), 6);
        // The rim needs the same corner rounding as the body, or its sharp points would stick out
        // past the rounded fill.
        edge.PathEffect = SKPathEffect.CreateCorner(12);
        c.DrawPath(path, edge);
    }

    static void DrawVideoGranted(SKCanvas c)
    {
        using (var sh = Fill(new SKColor(0, 0, 30, 90)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            // Drawn first and set 2 right and 6 down from the disc, so only a blurred edge shows
            // beneath it.
            c.DrawCircle(82, 86, 66, sh);
        }
        using (var disc = new SKPaint { IsAntialias = true })
        {
            disc.Shader = SKShader.CreateLinearGradient(new SKPoint(80, 14), new SKPoint(80, 146),
                new[] { new SKColor(0xFF, 0xE0, 0x5A), new SKColor(0xF0, 0x96, 0x10) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(80, 80, 66, disc);
        }
        // A 6 pixel stroke at radius 64 covers 61 to 67, which hides the disc's own edge at 66.
        using (var rim = Stroke(new SKColor(0xA8, 0x58, 0x00), 6)) c.DrawCircle(80, 80, 64, rim);
        using var play = new ArtPath();
        // The corners average to x (62 + 62 + 114) / 3, about 79, so the sign looks centred on the
        // disc although its bounding box lies to the right.
        play.MoveTo(62, 50);
        play.LineTo(62, 110);
        play.LineTo(114, 80);
        play.Close();
        using var white = Fill(SKColors.White);
        white.PathEffect = SKPathEffect.CreateCorner(6);
        c.DrawPath(play.Path, white);
    }
}
