using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>The few shapes the foundation's screens draw before the game's art is loaded, made in code.</summary>
public static class UISprites
{
    static Sprite s_rounded, s_disc, s_ring, s_verticalGradient;

    /// <summary>A white rounded rectangle with a soft edge, nine-sliced.</summary>
    public static Sprite RoundedPanel => s_rounded ??= MakeRounded(64, 24);

    /// <summary>A white anti-aliased disc.</summary>
    public static Sprite Disc => s_disc ??= MakeDisc(64, 0f);

    /// <summary>A white ring with a gap, for loading marks.</summary>
    public static Sprite Ring => s_ring ??= MakeRing(96);

    /// <summary>White at the top fading to 60% grey at the bottom, to tint for backgrounds.</summary>
    public static Sprite VerticalGradient => s_verticalGradient ??= MakeGradient(4, 128);

    static Sprite MakeRounded(int size, int radius)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Mathf.Clamp01(radius - d + 0.5f);
                // A slight top highlight gives the panel some depth.
                float shade = 1f - 0.12f * (y / (float)size);
                Put(px, (y * size + x) * 4, shade, a);
            }
        var t = new Texture2D(size, size, px) { name = "ui_rounded" };
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius, radius, radius)) { name = "rounded" };
    }

    static Sprite MakeDisc(int size, float inner)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Mathf.Clamp01(r - d) * Mathf.Clamp01(d - inner + 1f);
                Put(px, (y * size + x) * 4, 1f, a);
            }
        var t = new Texture2D(size, size, px) { name = "ui_disc" };
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size) { name = "disc" };
    }

    static Sprite MakeRing(int size)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f, w = size * 0.12f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ring = Mathf.Clamp01(r - d) * Mathf.Clamp01(d - (r - w) + 1f);
                // The arc fades towards its tail so the turning reads clearly.
                float ang = (MathF.Atan2(dy, dx) + MathF.PI) / (2f * MathF.PI);
                Put(px, (y * size + x) * 4, 1f, ring * (0.15f + 0.85f * ang));
            }
        var t = new Texture2D(size, size, px) { name = "ui_ring" };
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size) { name = "ring" };
    }

    static Sprite MakeGradient(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) Put(px, (y * w + x) * 4, 1f - 0.4f * y / (h - 1f), 1f);
        var t = new Texture2D(w, h, px) { name = "ui_gradient" };
        return new Sprite(t, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f) { name = "gradient" };
    }

    // Premultiplied grey of the given shade and alpha.
    static void Put(byte[] px, int i, float shade, float a)
    {
        byte v = (byte)(255 * shade * a);
        px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = (byte)(255 * a);
    }
}
