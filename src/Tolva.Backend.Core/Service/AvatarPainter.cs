/*
 * Computes a picture from nothing but a name: Draw hashes the name, takes the colours and the cell
 * pattern from the hash and fills a pixel buffer, which DrawPng passes to the PNG encoder. Nothing
 * is stored, so changing any constant changes existing users' pictures.
 */
using System.Text;

namespace Tolva.Backend;

/// <summary>
/// The profile picture of a local identity: a round badge whose colour and mirrored 5x5 pattern come from a hash
/// of the name, so the same name always gets the same picture and different names rarely look alike.
/// </summary>
public static class AvatarPainter
{
    public const int Size = 128;

    public static byte[] DrawPng(string name) => PngWriter.Encode(Size, Size, Draw(name));

    /// <summary>
    /// Returns rows from the top, four bytes a pixel: red, green, blue, alpha. Pixels outside the
    /// circle are skipped and stay zero, thus transparent.
    /// </summary>
    public static byte[] Draw(string name)
    {
        uint hash = Fnv(name ?? "");
        float hue = (hash % 360) / 360f;
        var (br, bg, bb) = FromHsv(hue, 0.55f, 0.80f);
        var (fr, fg, fb) = FromHsv(hue, 0.25f, 0.98f);
        // Mixed again so that the pattern does not simply repeat the bits that chose the hue.
        uint pattern = Mix(hash);

        var pixels = new byte[Size * Size * 4];
        const float radius = Size / 2f;
        const int cells = 5;
        const float cellSize = Size * 0.6f / cells;
        const float gridStart = Size * 0.2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - radius, dy = y + 0.5f - radius;
                float alpha = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f); // soft round edge
                if (alpha <= 0f)
                    continue;
                bool on = false;
                float gx = (x - gridStart) / cellSize, gy = (y - gridStart) / cellSize;
                // Tested before the cast, which would round -0.5 to 0 and widen the first cells.
                if (gx >= 0 && gy >= 0 && gx < cells && gy < cells)
                {
                    int cx = (int)gx, cy = (int)gy;
                    int column = cx < 3 ? cx : cells - 1 - cx; // mirrored about the middle column
                    // Fifteen bits are used, three a row: cell x 4, y 2 mirrors to column 0 and
                    // reads bit 6.
                    on = ((pattern >> (cy * 3 + column)) & 1) != 0;
                }
                int i = (y * Size + x) * 4;
                pixels[i] = on ? fr : br;
                pixels[i + 1] = on ? fg : bg;
                pixels[i + 2] = on ? fb : bb;
                pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
            }
        }
        return pixels;
    }

    private static uint Fnv(string text)
    {
        uint h = 2166136261;
        // The product wraps at 32 bits, which the hash relies on.
        foreach (byte b in Encoding.UTF8.GetBytes(text))
            h = (h ^ b) * 16777619;
        return h;
    }

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7feb352d;
        h ^= h >> 15;
        h *= 0x846ca68b;
        h ^= h >> 16;
        return h;
    }

    /// <summary>
    /// Expects h from 0 up to 1; the whole part of h * 6 picks the colour sector.
    /// </summary>
    private static (byte, byte, byte) FromHsv(float h, float s, float v)
    {
        float c = v * s, hp = h * 6f, x = c * (1 - MathF.Abs(hp % 2 - 1)), m = v - c;
        (float r, float g, float b) = (int)hp switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }
}
