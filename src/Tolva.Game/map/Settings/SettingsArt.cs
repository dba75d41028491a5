using SkiaSharp;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.LevelMapNS;

/// <summary>The settings dialog's switch faces (sound, music, vibration; on and off), drawn once in code.</summary>
public static class SettingsArt
{
    static readonly ArtAtlas s_atlas = new("settings art", "settings", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    /// <summary>Draws the atlas on a worker, so the first opening of the dialog does not wait for it.</summary>
    public static void StartBuilding() => s_atlas.StartBuilding();

    // Made when drawn, so the game reading the baked art never touches a Skia type.
    static SKColor kOn => new(0x4C, 0xC2, 0x4A);
    static SKColor kOff => new(0x9A, 0x92, 0x8C);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(512, 512);
        foreach (var on in new[] { true, false })
        {
            string s = on ? "_on" : "_off";
            a.Add("sound" + s, 160, 160, c => Face(c, on, Speaker), 100f);
            a.Add("music" + s, 160, 160, c => Face(c, on, Note), 100f);
            a.Add("vibration" + s, 160, 160, c => Face(c, on, Phone), 100f);
        }
        a.Build("settings_art", sprites);
    }

    // A round face in the state's colour with a white symbol; off is crossed out.
    static void Face(SKCanvas c, bool on, Action<SKCanvas> symbol)
    {
        using var shadow = Fill(new SKColor(0, 0, 0, 70));
        c.DrawCircle(80, 84, 74, shadow);
        using var face = Fill(on ? kOn : kOff);
        c.DrawCircle(80, 78, 72, face);
        using var rim = Stroke(SKColors.White.WithAlpha(220), 6);
        c.DrawCircle(80, 78, 68, rim);
        symbol(c);
        if (on) return;
        using var cross = Stroke(new SKColor(0xD8, 0x3A, 0x34), 12);
        cross.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(38, 36, 122, 120, cross);
    }

    static void Speaker(SKCanvas c)
    {
        using var white = Fill(SKColors.White);
        using var p = new ArtPath();
        p.MoveTo(40, 64); p.LineTo(60, 64); p.LineTo(86, 42); p.LineTo(86, 114); p.LineTo(60, 92); p.LineTo(40, 92); p.Close();
        c.DrawPath(p, white);
        using var wave = Stroke(SKColors.White, 7);
        wave.StrokeCap = SKStrokeCap.Round;
        c.DrawArc(new SKRect(78, 54, 110, 102), -50, 100, false, wave);
        c.DrawArc(new SKRect(80, 40, 128, 116), -50, 100, false, wave);
    }

    static void Note(SKCanvas c)
    {
        using var white = Fill(SKColors.White);
        c.DrawOval(new SKRect(42, 92, 74, 116), white);
        c.DrawOval(new SKRect(86, 84, 118, 108), white);
        using var stem = Stroke(SKColors.White, 8);
        c.DrawLine(70, 104, 70, 44, stem);
        c.DrawLine(114, 96, 114, 36, stem);
        using var beam = Stroke(SKColors.White, 14);
        c.DrawLine(70, 48, 114, 40, beam);
    }

    static void Phone(SKCanvas c)
    {
        using var white = Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(62, 36, 98, 120), 8, 8, white);
        using var screen = Fill(kOff.WithAlpha(120));
        c.DrawRect(new SKRect(68, 46, 92, 104), screen);
        using var buzz = Stroke(SKColors.White, 6);
        buzz.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(48, 58, 48, 98, buzz);
        c.DrawLine(36, 66, 36, 90, buzz);
        c.DrawLine(112, 58, 112, 98, buzz);
        c.DrawLine(124, 66, 124, 90, buzz);
    }
}
