namespace Tolva.Engine;

/// <summary>A file read with a size limit, so a huge or endless file (a link to a device) fails fast instead of filling memory.</summary>
public static class BoundedRead
{
    /// <summary>Limit for the configuration files a player may put in the Config folder.</summary>
    public const int kConfigMaxBytes = 1 << 20;
    /// <summary>Limit for the game's own save files, far above their real size.</summary>
    public const int kSaveMaxBytes = 16 << 20;
    /// <summary>Limit for a picture the player supplies.</summary>
    public const int kImageMaxBytes = 32 << 20;

    public sealed class TooLargeException : IOException
    {
        public TooLargeException(string path, int maxBytes) : base($"{path} is larger than {maxBytes} bytes") { }
    }

    /// <summary>All bytes of the file; throws <see cref="TooLargeException"/> past the limit and the usual I/O exceptions.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        long hint = 0;
        try { if (fs.CanSeek) hint = fs.Length; }
        catch (IOException) { }
        if (hint > maxBytes) throw new TooLargeException(path, maxBytes);
        var ms = new MemoryStream((int)Math.Clamp(hint, 0, maxBytes));
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > maxBytes) throw new TooLargeException(path, maxBytes);
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped), with the same limit.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return new System.Text.UTF8Encoding(false).GetString(bytes, skip, bytes.Length - skip);
    }
}
