/*
 * Turns encoded image bytes into RGBA pixels for engine textures and writes RGBA pixels out as
 * PNG. Install registers Decode as the decoder of Texture2D; WritePng assembles the format itself,
 * a signature followed by the IHDR, IDAT and IEND chunks in that order. WriteChunk frames each
 * chunk with its length and a checksum, taken from a CRC table built on first use and shared
 * afterwards.
 */
using System.IO.Compression;
using StbImageSharp;

namespace Tolva.Engine.MonoGame;

/// <summary>PNG and JPEG decoding for engine textures, and PNG writing for screenshots. No GPU needed.</summary>
public static class ImageCodec
{
    /// <summary>Installs the decoder behind <see cref="Texture2D.LoadImage"/>.</summary>
    public static void Install() => Texture2D.Decoder = Decode;

    /// <summary>Straight RGBA rows from the top; throws on bytes that are not an image.</summary>
    public static (int w, int h, byte[] rgba) Decode(byte[] data)
    {
        var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        return (img.Width, img.Height, img.Data);
    }

    /// <summary>Writes RGBA rows (top first) as an opaque 8-bit PNG; the alpha channel is dropped.</summary>
    public static void WritePng(string path, int width, int height, byte[] rgba)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        WritePng(fs, width, height, rgba);
    }

    public static void WritePng(Stream output, int width, int height, byte[] rgba)
    {
        // Checked before the first write, so a rejected call leaves the stream untouched. A longer
        // buffer is accepted and its tail ignored: a 2x2 image reads 16 bytes.
        if (width <= 0 || height <= 0 || rgba == null || rgba.Length < width * height * 4)
            throw new ArgumentException("Image size does not match the pixel buffer.");
        output.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)width);
        BigEndian(ihdr, 4, (uint)height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 2;  // RGB
        WriteChunk(output, "IHDR", ihdr, ihdr.Length);
        using var raw = new MemoryStream();
        // Disposed before raw is read, because that writes the last compressed data and the zlib
        // checksum; leaveOpen keeps raw.Length readable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 3];
            for (int y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                int src = y * width * 4;
                for (int x = 0; x < width; x++)
                {
                    row[1 + x * 3] = rgba[src + x * 4];
                    row[2 + x * 3] = rgba[src + x * 4 + 1];
                    row[3 + x * 3] = rgba[src + x * 4 + 2];
                }
                z.Write(row, 0, row.Length);
            }
        }
        // GetBuffer returns the whole backing array, which can exceed what was written, hence the
        // separate length.
        WriteChunk(output, "IDAT", raw.GetBuffer(), (int)raw.Length);
        WriteChunk(output, "IEND", Array.Empty<byte>(), 0);
    }

    static void WriteChunk(Stream s, string type, byte[] data, int length)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head, 0, 8);
        s.Write(data, 0, length);
        // The checksum covers type and data but not the length, so it starts at byte 4 of head,
        // carries on through data and is inverted once at the end.
        uint crc = Crc(0xFFFFFFFFu, head, 4, 4);
        crc = Crc(crc, data, 0, length) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail, 0, 4);
    }

    /// <summary>
    /// Most significant byte first, as PNG stores integers: 640 (0x280) becomes 00 00 02 80.
    /// </summary>
    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint[] s_crcTable;

    static uint Crc(uint crc, byte[] data, int start, int length)
    {
        var t = s_crcTable ??= BuildCrcTable();
        for (int i = start; i < start + length; i++) crc = t[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is byte n after eight shift steps with the reflected CRC-32 polynomial: 128 reaches
    /// 1 in seven steps and the eighth gives 0xEDB88320.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
