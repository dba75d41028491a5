namespace Tolva.Engine;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never a torn one.</summary>
public static class AtomicFile
{
    public const string kTempSuffix = ".tmp";

    /// <summary>
    /// Writes into a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over the file.
    /// The temporary file is created exclusively after removing a stale one, so a link left in its place is never
    /// written through; the rename replaces a link at <paramref name="path"/> instead of following it.
    /// <paramref name="flushToDisk"/> false leaves the flush to the system: a killed process still leaves the old or
    /// the new content (the kernel holds what was written), only a power cut may leave the file empty.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + kTempSuffix;
        RemoveEntry(tmp);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { RemoveEntry(tmp); } catch (Exception) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text ?? ""));

    /// <summary>Removes a file or a link (never what the link points to); nothing when there is none.</summary>
    public static void RemoveEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists || info.LinkTarget != null) File.Delete(path);
    }

    /// <summary>
    /// Makes <paramref name="dir"/> a real folder: a link in its place (which would send every file written there
    /// somewhere else) is removed, never followed. Returns false when it was a link.
    /// </summary>
    public static bool EnsureRealDirectory(string dir)
    {
        bool wasLink = IsLink(dir);
        if (wasLink) File.Delete(dir);
        Directory.CreateDirectory(dir);
        return !wasLink;
    }

    /// <summary>A new file opened for writing: a stale file or a link in its place is removed first, then the file is created exclusively.</summary>
    public static FileStream CreateExclusive(string path)
    {
        RemoveEntry(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Whether the entry at <paramref name="path"/> is a symbolic link (to a file or a folder, dangling or not).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
