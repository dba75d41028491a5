using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

/// <summary>The in-level HUD's own pictures (the swap mark), drawn once in code.</summary>
public static class HudArt
{
    static readonly ArtAtlas s_atlas = new("HUD art", "hud", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(256, 128);
        a.Add("swap", 112, 112, Swap, 100f);
        a.Build("hud_art", sprites);
    }

    // Two arrows chasing each other round a circle on a dark disc: "turn the loaded bubbles round".
    static void Swap(SKCanvas c)
    {
        const float C = 56f;
        using (var shadow = Fill(new SKColor(0, 0, 0, 70))) c.DrawCircle(C, C + 3, 50, shadow);
        using (var disc = Fill(new SKColor(0x22, 0x3A, 0x8C))) c.DrawCircle(C, C, 48, disc);
        using (var rim = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xE0), 5)) c.DrawCircle(C, C, 46, rim);
        using var arc = Stroke(SKColors.White, 9);
        using var head = Fill(SKColors.White);
        var box = new SKRect(C - 26, C - 26, C + 26, C + 26);
        for (int k = 0; k < 2; k++)
        {
            float start = k == 0 ? 200f : 20f;
            using (var path = new ArtPath())
            {
                path.AddArc(box, start, 120f);
                c.DrawPath(path, arc);
            }
            // Arrow head at the arc's end, pointing along the circle.
            float end = (start + 120f) * MathF.PI / 180f;
            float x = C + 26 * MathF.Cos(end), y = C + 26 * MathF.Sin(end);
            float tx = -MathF.Sin(end), ty = MathF.Cos(end);
            float nx = MathF.Cos(end), ny = MathF.Sin(end);
            using var tri = new ArtPath();
            tri.MoveTo(x + tx * 14, y + ty * 14);
            tri.LineTo(x + nx * 12 - tx * 4, y + ny * 12 - ty * 4);
            tri.LineTo(x - nx * 12 - tx * 4, y - ny * 12 - ty * 4);
            tri.Close();
            c.DrawPath(tri, head);
        }
    }
}
