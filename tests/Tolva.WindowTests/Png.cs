/*
 * Decodes a PNG file into one flat byte array and counts pixels in it, so tests can tell a blank
 * or changed picture from a good one. Load is the way in, as the constructor is private, and the
 * counting methods read the array directly or through At. Rectangles include their first corner
 * and exclude the second, and must lie inside the picture.
 */
using StbImageSharp;

namespace Tolva.WindowTests;

/// <summary>A decoded screenshot with pixel look-ups.</summary>
public sealed class Png
{
    public readonly int width, height;
    public readonly byte[] rgba;

    Png(int w, int h, byte[] data) { width = w; height = h; rgba = data; }

    public static Png Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The decoder also reads other formats, so the signature is checked first; the length test
        // keeps short files from being indexed past their end.
        Assert.True(bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G',
            $"{path} is not a PNG file");
        // Forces four bytes per pixel whatever the file stores, which the index arithmetic in At
        // relies on.
        var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Png(img.Width, img.Height, img.Data);
    }

    public (int r, int g, int b) At(int x, int y)
    {
        // In a picture 540 wide, pixel (10, 2) starts at (2 * 540 + 10) * 4 = 4360.
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs a colour into one int, so (255, 0, 128) becomes 0xFF0080. Alpha is left out, and a
        // one-colour picture gives 1.
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    /// <summary>Pixels in a rectangle whose channels are all at least the threshold.</summary>
    public int BrightPixels(int x0, int y0, int x1, int y1, int threshold = 200)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (r >= threshold && g >= threshold && b >= threshold) n++;
            }
        return n;
    }

    /// <summary>Pixels in a rectangle of two same-sized pictures that differ in some channel by more than the tolerance.</summary>
    public int DifferentPixels(Png other, int x0, int y0, int x1, int y1, int tolerance = 24)
    {
        Assert.True(width == other.width && height == other.height, $"pictures of {width}x{height} and {other.width}x{other.height}");
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                var (r2, g2, b2) = other.At(x, y);
                // The limit itself still passes: with a tolerance of 24, a difference of 25
                // counts.
                if (Math.Abs(r - r2) > tolerance || Math.Abs(g - g2) > tolerance || Math.Abs(b - b2) > tolerance) n++;
            }
        return n;
    }
}
