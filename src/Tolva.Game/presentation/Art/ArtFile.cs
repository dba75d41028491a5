using System.IO.Compression;
using System.Numerics;
using System.Text;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One sprite of a drawn atlas: its rectangle in the page (from the top), pivot, pixels per unit and border.</summary>
public readonly record struct ArtCell(string name, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border);

/// <summary>One texture of a drawn atlas: premultiplied RGBA rows from the top, and the sprites cut from it.</summary>
public sealed class ArtPage
{
    public string name;
    public int width, height;
    public byte[] pixels;
    public readonly List<ArtCell> cells = new();
}

/// <summary>
/// The drawn art as the baking tool stores it under content/Art, one file per atlas, so the game reads its textures
/// instead of drawing them at start-up. A file is a short header ("TOLVAART", a version) and one zlib stream of
/// pages: each its name, size, cells and pixels. The pixels are stored as each byte's difference from the same
/// channel of the pixel to its left (the flat fills and gradients of the art then deflate to a fraction).
/// Everything is little-endian; strings are UTF-8 with a 7-bit length.
/// </summary>
public static class ArtFile
{
    public const string kFolder = "Art";
    public const string kExtension = ".art";
    static ReadOnlySpan<byte> kMagic => "TOLVAART"u8;
    const ushort kVersion = 3;
    const int kMaxSide = 8192;

    /// <summary>Where the baked file of that name lives in the game's content (an absolute path is taken as it is).</summary>
    public static string PathOf(string file) =>
        Path.IsPathRooted(file) ? file : Path.Combine(AppPaths.ContentRoot, kFolder, file + kExtension);

    /// <summary>The pages the sprites were cut from, in the order their first sprite was added.</summary>
    public static List<ArtPage> FromSprites(Dictionary<string, Sprite> sprites)
    {
        var pages = new List<ArtPage>();
        var byTexture = new Dictionary<Texture2D, ArtPage>();
        foreach (var (key, s) in sprites)
        {
            if (!byTexture.TryGetValue(s.texture, out var page))
            {
                var px = s.texture.pixels ?? throw new InvalidOperationException($"the pixels of {s.texture.name} were released");
                page = new ArtPage { name = s.texture.name, width = s.texture.width, height = s.texture.height, pixels = px };
                byTexture[s.texture] = page;
                pages.Add(page);
            }
            if (s.name != key) throw new InvalidOperationException($"sprite {s.name} is stored as {key}");
            page.cells.Add(new ArtCell(key, s.rect, s.pivot, s.pixelsPerUnit, s.border));
        }
        return pages;
    }

    /// <summary>
    /// Makes each page's texture and its sprites, as the drawing made them; <paramref name="prepare"/> sees each
    /// texture (with its page's index) before its sprites are made.
    /// </summary>
    public static void ToSprites(List<ArtPage> pages, Dictionary<string, Sprite> sprites, Action<Texture2D, int> prepare = null)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            var tex = new Texture2D(p.width, p.height, p.pixels) { name = p.name, releasePixelsAfterUpload = true };
            prepare?.Invoke(tex, i);
            foreach (var c in p.cells)
                sprites[c.name] = new Sprite(tex, c.rect, c.pivot, c.pixelsPerUnit, c.border) { name = c.name };
        }
    }

    public static void Write(Stream to, IReadOnlyList<ArtPage> pages)
    {
        BakedHeader.Write(to, kMagic, kVersion);
        // zlib rather than Brotli: Brotli's files are a third smaller but take three times as long to read, at
        // start-up and again on the drawing thread when a texture reads its pixels back.
        using var z = new ZLibStream(to, CompressionLevel.SmallestSize, leaveOpen: true);
        using var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true);
        w.Write(pages.Count);
        foreach (var p in pages)
        {
            w.Write(p.name ?? "");
            w.Write(p.width);
            w.Write(p.height);
            w.Write(p.cells.Count);
            foreach (var c in p.cells)
            {
                w.Write(c.name);
                w.Write(c.rect.x); w.Write(c.rect.y); w.Write(c.rect.width); w.Write(c.rect.height);
                w.Write(c.pivot.X); w.Write(c.pivot.Y);
                w.Write(c.pixelsPerUnit);
                w.Write(c.border.X); w.Write(c.border.Y); w.Write(c.border.Z); w.Write(c.border.W);
            }
            w.Write(Differences(p.pixels, p.width));
        }
    }

    public static byte[] ToBytes(IReadOnlyList<ArtPage> pages)
    {
        var ms = new MemoryStream();
        Write(ms, pages);
        return ms.ToArray();
    }

    /// <summary>Reads a baked file; <see cref="InvalidDataException"/> when it is not one or is cut short.</summary>
    public static List<ArtPage> Read(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Read(f);
    }

    /// <summary>Reads one page of a baked file (the pages before it are read past, those after it left unread).</summary>
    public static ArtPage ReadPage(string path, int index)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var pages = Read(f, index + 1, pixelsOfLastOnly: true);
        return index < pages.Count ? pages[index] : throw new InvalidDataException($"{path} has no page {index}");
    }

    public static List<ArtPage> Read(Stream from) => Read(from, int.MaxValue);

    /// <summary>The pages up to <paramref name="upTo"/>; with <paramref name="pixelsOfLastOnly"/> the ones before the last are passed over unpacked, without pixels.</summary>
    static List<ArtPage> Read(Stream from, int upTo, bool pixelsOfLastOnly = false)
    {
        BakedHeader.Check(from, kMagic, kVersion, "art");
        try
        {
            using var z = new ZLibStream(from, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(z, Encoding.UTF8, leaveOpen: true);
            int count = r.ReadInt32();
            if (count is < 0 or > 64) throw new InvalidDataException($"{count} pages");
            var pages = new List<ArtPage>(count);
            for (int i = 0; i < Math.Min(count, upTo); i++)
            {
                var p = new ArtPage { name = r.ReadString(), width = r.ReadInt32(), height = r.ReadInt32() };
                if (p.width is < 1 or > kMaxSide || p.height is < 1 or > kMaxSide)
                    throw new InvalidDataException($"page {p.name} is {p.width}x{p.height}");
                int cells = r.ReadInt32();
                if (cells is < 0 or > 100_000) throw new InvalidDataException($"page {p.name} has {cells} cells");
                for (int k = 0; k < cells; k++)
                {
                    var c = new ArtCell(r.ReadString(),
                        new Rect(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                        new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadSingle(),
                        new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
                    if (!(c.rect.x >= 0 && c.rect.y >= 0 && c.rect.width > 0 && c.rect.height > 0
                          && c.rect.x + c.rect.width <= p.width && c.rect.y + c.rect.height <= p.height && c.pixelsPerUnit > 0))
                        throw new InvalidDataException($"cell {c.name} lies outside its page {p.name}");
                    p.cells.Add(c);
                }
                pages.Add(p);
                if (pixelsOfLastOnly && i < upTo - 1)
                {
                    Skip(r.BaseStream, p.width * p.height * 4);
                    continue;
                }
                p.pixels = new byte[p.width * p.height * 4];
                r.BaseStream.ReadExactly(p.pixels);
                Undo(p.pixels, p.width);
            }
            return pages;
        }
        catch (EndOfStreamException) { throw new InvalidDataException("the file is cut short"); }
    }

    static void Skip(Stream from, int bytes)
    {
        Span<byte> buffer = stackalloc byte[16 * 1024];
        while (bytes > 0)
        {
            int n = Math.Min(bytes, buffer.Length);
            from.ReadExactly(buffer[..n]);
            bytes -= n;
        }
    }

    // Each byte minus the same channel of the pixel to its left (the first pixel of a row as it is).
    static byte[] Differences(byte[] px, int width)
    {
        var d = new byte[px.Length];
        int row = width * 4;
        for (int y = 0; y < px.Length; y += row)
        {
            Buffer.BlockCopy(px, y, d, y, 4);
            for (int i = y + 4; i < y + row; i++) d[i] = (byte)(px[i] - px[i - 4]);
        }
        return d;
    }

    static void Undo(byte[] d, int width)
    {
        // A pixel at a time: the four channels added at once without carrying from one byte into the next.
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(d.AsSpan());
        for (int y = 0; y < px.Length; y += width)
        {
            uint left = px[y];
            for (int i = y + 1; i < y + width; i++)
            {
                uint v = px[i];
                left = ((v & 0x7F7F7F7Fu) + (left & 0x7F7F7F7Fu)) ^ ((v ^ left) & 0x80808080u);
                px[i] = left;
            }
        }
    }
}
