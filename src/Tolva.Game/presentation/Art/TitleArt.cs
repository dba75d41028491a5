using System.Numerics;
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The title screen's pictures, drawn once in code: a sky full of soft bubbles with a heap of glossy ones along the
/// bottom, and the logo's plate; <see cref="BuildTitle"/> puts them and the game's own bubbles on a canvas.
/// </summary>
public static class TitleArt
{
    static readonly ArtAtlas s_atlas = new("title art", "title", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1024, 1024);
        a.Add("title_bg", 360, 640, Sky, 100f);
        a.Add("title_plate", 560, 240, Plate, 100f);
        a.Build("title_art", sprites);
    }

    // The drawing's colours live apart, so the game reading the baked art never touches a Skia type.
    static SKColor[] kBubbleColours => Colours.kBubbleColours;

    static class Colours
    {
        public static readonly SKColor[] kBubbleColours =
        {
            new(0xF2, 0x4E, 0x5E), new(0xFF, 0xC8, 0x30), new(0x3E, 0xC8, 0x6A), new(0x4A, 0x9C, 0xF8),
            new(0xB0, 0x6C, 0xF0), new(0xFF, 0x8A, 0x30),
        };
    }

    // A blue sky brightening towards the top, soft bokeh bubbles drifting in it and a heap of bubbles below.
    static void Sky(SKCanvas c)
    {
        const float W = 360, H = 640;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
                new[] { new SKColor(0x7C, 0xD0, 0xFF), new SKColor(0x3C, 0x7C, 0xE0), new SKColor(0x24, 0x3C, 0xA8) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, W, H, sky);
        }
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2, H * 0.3f), W * 0.7f,
                new[] { new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, W, H, glow);
        }
        uint seed = 0x9E3779B9u;
        float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed & 0xFFFFFF) / (float)0x1000000; }
        // Bokeh: faint rings and discs, larger and fainter higher up.
        for (int i = 0; i < 34; i++)
        {
            float x = Next() * W, y = Next() * H * 0.8f, r = 6 + Next() * 26;
            byte a = (byte)(25 + Next() * 45);
            using var f = Fill(new SKColor(255, 255, 255, a));
            c.DrawCircle(x, y, r, f);
            using var s = Stroke(new SKColor(255, 255, 255, (byte)(a + 30)), 1.5f);
            c.DrawCircle(x, y, r, s);
        }
        // A heap of glossy bubbles along the bottom, back rows darker and smaller.
        for (int row = 0; row < 3; row++)
        {
            float r = 26 - row * 3, y = H - 20 - row * 34 + (row == 0 ? 6 : 0);
            byte alpha = (byte)(row == 2 ? 150 : row == 1 ? 210 : 255);
            for (float x = (row & 1) * r - r * 0.3f; x < W + r; x += r * 1.9f)
                Ball(c, kBubbleColours[(int)(Next() * kBubbleColours.Length) % kBubbleColours.Length], x, y + MathF.Sin(x * 0.05f + row) * 6, r, alpha: alpha);
        }
    }

    // The logo's plate: a warm rounded banner with a light rim and shine, three bubbles perched on its edges.
    static void Plate(SKCanvas c)
    {
        var rect = new SKRect(30, 58, 530, 206);
        using (var shadow = Fill(new SKColor(0x10, 0x10, 0x50, 90))) c.DrawRoundRect(new SKRect(rect.Left + 4, rect.Top + 10, rect.Right + 4, rect.Bottom + 12), 70, 70, shadow);
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                new[] { new SKColor(0xFF, 0x9E, 0x3A), new SKColor(0xF2, 0x4E, 0x7A), new SKColor(0xB8, 0x2E, 0x8C) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, 70, 70, body);
        }
        using (var shine = Fill(new SKColor(255, 255, 255, 70))) c.DrawRoundRect(new SKRect(rect.Left + 26, rect.Top + 10, rect.Right - 26, rect.Top + 62), 30, 30, shine);
        using (var rim = Stroke(new SKColor(0xFF, 0xF4, 0xD8), 9)) c.DrawRoundRect(rect, 70, 70, rim);
        Ball(c, kBubbleColours[3], 58, 70, 44);
        Ball(c, kBubbleColours[1], 505, 62, 38);
        Ball(c, kBubbleColours[2], 470, 200, 26);
        Ball(c, kBubbleColours[0], 96, 212, 20);
    }

    /// <summary>
    /// The title screen's backdrop, logo and floating bubbles on a canvas (the title and subtitle texts are the
    /// screen's own labels, laid over the plate).
    /// </summary>
    public static void BuildTitle(Transform canvas, Vector2 top)
    {
        var bg = UIBuild.Fill(canvas, "Background").gameObject.AddComponent<Image>();
        bg.sprite = Get("title_bg");
        bg.color = Color.white;
        bg.raycastTarget = false;
        bg.gameObject.AddComponent<CoverParent>().m_aspect = 360f / 640f;

        // The game's own bubbles float about the logo.
        (float x, float y, float size, int colour)[] floating =
        {
            (-400, -240, 150, 1), (-210, -170, 96, 4), (300, -210, 130, 2), (430, -380, 90, 3),
            (-440, -860, 110, 5), (400, -900, 120, 6), (-250, -980, 70, 2), (250, -1010, 80, 1),
        };
        for (int i = 0; i < floating.Length; i++)
        {
            var f = floating[i];
            var img = UIBuild.Image(canvas, "Bubble" + i, top, new Vector2(f.size, f.size), new Vector2(f.x, f.y), Color.white, BubbleArt.Get("color_" + f.colour));
            img.raycastTarget = false;
            var bob = img.gameObject.AddComponent<TitleBubbleBob>();
            bob.m_rest = new Vector2(f.x, f.y);
            bob.m_phase = i * 1.7f;
        }
        var plate = UIBuild.Image(canvas, "Logo", top, new Vector2(840, 360), new Vector2(0, -590), Color.white, Get("title_plate"));
        plate.raycastTarget = false;
    }
}

/// <summary>Keeps an image covering its parent rectangle at its own aspect (width / height), centred.</summary>
public class CoverParent : Behaviour
{
    public float m_aspect = 1f;
    Vector2 m_laidFor;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var size = parent.sizeDelta;
        if (size == m_laidFor || size.X <= 0 || size.Y <= 0) return;
        m_laidFor = size;
        float w = MathF.Max(size.X, size.Y * m_aspect);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, w / m_aspect);
        rt.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>A floating bubble bobbing gently about its resting place.</summary>
public class TitleBubbleBob : Behaviour
{
    public Vector2 m_rest;
    public float m_phase;

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        float t = Time.time + m_phase;
        rt.anchoredPosition = m_rest + new Vector2(MathF.Sin(t * 0.7f) * 8f, MathF.Sin(t * 1.1f) * 14f);
    }
}
