using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>The few shapes the foundation's screens draw before the game's art is loaded, made in code.</summary>
public static class UISprites
{
    static Sprite s_rounded, s_disc, s_ring, s_verticalGradient, s_shadow, s_glossy, s_coin, s_cross, s_inset;

    /// <summary>A white rounded rectangle with a soft edge, nine-sliced.</summary>
    public static Sprite RoundedPanel => s_rounded ??= MakeRounded(64, 24);

    /// <summary>A white anti-aliased disc.</summary>
    public static Sprite Disc => s_disc ??= MakeDisc(64, 0f);

    /// <summary>A white ring with a gap, for loading marks.</summary>
    public static Sprite Ring => s_ring ??= MakeRing(96);

    /// <summary>White at the top fading to 60% grey at the bottom, to tint for backgrounds.</summary>
    public static Sprite VerticalGradient => s_verticalGradient ??= MakeGradient(4, 128);

    /// <summary>A blurred rounded rectangle, nine-sliced: the soft shadow under a dialog or a button.</summary>
    public static Sprite SoftShadow => s_shadow ??= MakeShadow(96, 30, 16);

    /// <summary>A white button face: rounded, a bright upper half and a darker lip at the bottom, nine-sliced.</summary>
    public static Sprite GlossyButton => s_glossy ??= MakeGlossy(96, 34);

    /// <summary>A rounded well with a darker top edge, for lists set into a panel.</summary>
    public static Sprite Inset => s_inset ??= MakeInset(64, 22);

    /// <summary>A gold coin with a rim and a shine, in colour (for inline text sprites and counters).</summary>
    public static Sprite Coin => s_coin ??= MakeCoin(96);

    /// <summary>A white cross, for close buttons.</summary>
    public static Sprite Cross => s_cross ??= MakeCross(64);

    static float RoundedDistance(float x, float y, int size, float radius, float inset)
    {
        float lo = radius + inset, hi = size - radius - inset;
        float cx = Math.Clamp(x, lo, hi), cy = Math.Clamp(y, lo, hi);
        return MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius;
    }

    static Sprite MakeShadow(int size, int radius, int blur)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedDistance(x + 0.5f, y + 0.5f, size, radius - blur * 0.5f, blur * 0.5f);
                float a = 1f - Mathf.Clamp01((d + blur * 0.5f) / blur);
                a = a * a * (3 - 2 * a);
                Put(px, (y * size + x) * 4, 0f, a);
            }
        var t = new Texture2D(size, size, px) { name = "ui_shadow" };
        float b = radius + blur * 0.5f;
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b)) { name = "shadow" };
    }

    static Sprite MakeGlossy(int size, int radius)
    {
        var px = new byte[size * size * 4];
        float lip = size * 0.12f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float a = Mathf.Clamp01(0.5f - RoundedDistance(fx, fy, size, radius, 0));
                // Texture rows run top to bottom: the lip is the bottom band, the shine the top half.
                float face = RoundedDistance(fx, fy - lip * 0.5f, size, radius, lip * 0.5f);
                float shade;
                if (face > 0) shade = 0.62f;
                else
                {
                    float v = fy / (size - lip);
                    shade = 1f - 0.18f * v;
                    if (v < 0.45f && face < -3f) shade = MathF.Min(1f, shade + 0.12f * (1f - v / 0.45f));
                }
                Put(px, (y * size + x) * 4, shade, a);
            }
        var t = new Texture2D(size, size, px) { name = "ui_glossy" };
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius + lip, radius, radius)) { name = "glossy" };
    }

    static Sprite MakeInset(int size, int radius)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedDistance(x + 0.5f, y + 0.5f, size, radius, 0);
                float a = Mathf.Clamp01(0.5f - d);
                float shade = y < 6 ? 0.8f + 0.2f * y / 6f : 1f;
                Put(px, (y * size + x) * 4, shade, a);
            }
        var t = new Texture2D(size, size, px) { name = "ui_inset" };
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius, radius, radius)) { name = "inset" };
    }

    static Sprite MakeCoin(int size)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(r - 1 - d);
                float cr, cg, cb;
                if (d > r * 0.78f) { cr = 0.85f; cg = 0.55f; cb = 0.08f; }
                else
                {
                    float light = Mathf.Clamp01(0.6f - (dx + dy) / (r * 2.4f));
                    cr = 1f; cg = 0.78f + 0.17f * light; cb = 0.18f + 0.45f * light;
                    // An embossed ring inside the face.
                    if (MathF.Abs(d - r * 0.56f) < r * 0.06f) { cr *= 0.9f; cg *= 0.8f; cb *= 0.6f; }
                }
                int i = (y * size + x) * 4;
                px[i] = (byte)(255 * cr * a); px[i + 1] = (byte)(255 * cg * a); px[i + 2] = (byte)(255 * cb * a); px[i + 3] = (byte)(255 * a);
            }
        var t = new Texture2D(size, size, px) { name = "ui_coin" };
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size) { name = "coin" };
    }

    static Sprite MakeCross(int size)
    {
        var px = new byte[size * size * 4];
        float c = size * 0.5f, half = size * 0.34f, w = size * 0.09f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d1 = MathF.Abs(dx - dy) / MathF.Sqrt(2), d2 = MathF.Abs(dx + dy) / MathF.Sqrt(2);
                float along = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
                float a = along > half ? 0f : Mathf.Clamp01(w - MathF.Min(d1, d2) + 0.5f);
                Put(px, (y * size + x) * 4, 1f, a);
            }
        var t = new Texture2D(size, size, px) { name = "ui_cross" };
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size) { name = "cross" };
    }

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
        PaintRing(px, size, 0, size, size);
        var t = new Texture2D(size, size, px) { name = "ui_ring" };
        return new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size) { name = "ring" };
    }

    /// <summary>
    /// Paints the ring's white pixels (premultiplied) into the box-by-box square at column left of an image rows
    /// wide, the ring diameter across and centred in the square.
    /// </summary>
    public static void PaintRing(byte[] px, int width, int left, int box, float diameter)
    {
        float c = box * 0.5f, r = diameter * 0.5f, w = diameter * 0.12f;
        for (int y = 0; y < box; y++)
            for (int x = 0; x < box; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ring = Mathf.Clamp01(r - d) * Mathf.Clamp01(d - (r - w) + 1f);
                // The arc fades towards its tail so the turning reads clearly.
                float ang = (MathF.Atan2(dy, dx) + MathF.PI) / (2f * MathF.PI);
                Put(px, (y * width + left + x) * 4, 1f, ring * (0.15f + 0.85f * ang));
            }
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
