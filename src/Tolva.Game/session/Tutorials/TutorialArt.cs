/*
 * Draws the lesson sprites in code and serves them by name through Get. The atlas is given Draw as
 * its callback; Draw registers one painting method per sprite on a shared canvas and builds them
 * into the dictionary. Each painter works in pixels of its own cell, with y pointing down, and
 * later shapes cover earlier ones, so the order of calls matters.
 */
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

/// <summary>The lessons' pictures: a pointing finger, the guide (a cheerful bubble) and the highlight ring.</summary>
public static class TutorialArt
{
    static readonly ArtAtlas s_atlas = new("lesson art", "lessons", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1024, 512);
        // The fingertip is the sprite's pivot, so placing the finger places its tip.
        a.Add("finger", 200, 240, Finger, 100f, pivot: new System.Numerics.Vector2(0.3f, 0.92f));
        a.Add("guide", 300, 300, Guide, 100f);
        a.Add("highlight", 256, 256, Highlight, 100f);
        a.Build("lesson_art", sprites);
    }

    /// <summary>
    /// The pivot set in Draw depends on this shape: 0.3 of 200 is x 60, close to the tip's centre
    /// at 62, and 0.92 of 240 lies about 19 pixels below the top, inside the tip that starts at 10.
    /// Move the tip and the pivot must follow.
    /// </summary>
    static void Finger(SKCanvas c)
    {
        using var skin = Fill(new SKColor(0xFF, 0xDB, 0xB8));
        using var rim = Stroke(new SKColor(0x8A, 0x55, 0x30), 7);
        var tip = new SKRect(40, 10, 84, 130);
        var hand = new SKRect(40, 90, 170, 226);
        using var shadow = Fill(new SKColor(0, 0, 0, 60));
        c.Save();
        // Shifts the shadow alone; Restore brings the skin back to the unshifted position.
        c.Translate(6, 8);
        c.DrawRoundRect(tip, 22, 22, shadow);
        c.DrawRoundRect(hand, 40, 40, shadow);
        c.Restore();
        c.DrawRoundRect(hand, 40, 40, skin);
        c.DrawRoundRect(hand, 40, 40, rim);
        // Drawn after the hand, so the finger's skin hides the hand's outline where the two
        // overlap, from y 90 to 130.
        c.DrawRoundRect(tip, 22, 22, skin);
        c.DrawRoundRect(tip, 22, 22, rim);
        using var nail = Fill(new SKColor(0xFF, 0xF0, 0xE6));
        c.DrawRoundRect(new SKRect(50, 18, 74, 44), 10, 10, nail);
    }

    static void Guide(SKCanvas c)
    {
        using var shadow = Fill(new SKColor(0, 0, 0, 60));
        c.DrawOval(new SKRect(50, 250, 250, 290), shadow);
        using var body = new SKPaint { IsAntialias = true };
        // The bright centre sits up and left of the body's centre at (150, 145), which makes the
        // ball look lit from there. The body's farthest edge is about 169 away, so radius 170 just
        // spans it.
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(120, 100), 170, new[] { new SKColor(0x9C, 0xE8, 0xFF), new SKColor(0x2E, 0x8C, 0xE0) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(150, 145, 115, body);
        using var rim = Stroke(new SKColor(0x1C, 0x55, 0x9A), 6);
        c.DrawCircle(150, 145, 115, rim);
        using var white = Fill(SKColors.White);
        using var dark = Fill(new SKColor(0x22, 0x22, 0x44));
        c.DrawOval(new SKRect(100, 100, 140, 150), white);
        c.DrawOval(new SKRect(160, 100, 200, 150), white);
        c.DrawCircle(124, 130, 12, dark);
        c.DrawCircle(184, 130, 12, dark);
        using var smile = Stroke(new SKColor(0x22, 0x22, 0x44), 8);
        smile.StrokeCap = SKStrokeCap.Round;
        // Angles run clockwise from the right, so 20 to 160 degrees passes through the bottom and
        // gives a smile.
        c.DrawArc(new SKRect(110, 140, 190, 200), 20, 140, false, smile);
        using var shine = Fill(SKColors.White.WithAlpha(170));
        c.DrawOval(new SKRect(80, 60, 130, 90), shine);
    }

    static void Highlight(SKCanvas c)
    {
        // The stroke reaches radius 111 of the 128 available, leaving 17 pixels for the blur to
        // fade out before the cell's edge.
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, Color = new SKColor(0xFF, 0xE0, 0x40, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
        c.DrawCircle(128, 128, 100, glow);
        using var ring = Stroke(new SKColor(0xFF, 0xF2, 0x70), 10);
        c.DrawCircle(128, 128, 100, ring);
    }
}
