namespace Tolva.Engine;

/// <summary>
/// A small credential store: one file per item under "secure/" in the persistent-data folder, readable by its
/// owner only. Values are never logged.
/// </summary>
public static class SecureStore
{
    static string Dir => Path.Combine(AppPaths.PersistentDataPath, "secure");

    static string PathOf(string item)
    {
        foreach (var c in item)
            if (!(char.IsLetterOrDigit(c) || c == '_' || c == '-' || c == '.'))
                throw new ArgumentException("Secure item names are letters, digits, '_', '-' and '.'.");
        if (item.Contains("..")) throw new ArgumentException("Secure item names cannot contain '..'.");
        return Path.Combine(Dir, item);
    }

    public static bool Set(string item, string value)
    {
        try
        {
            var path = PathOf(item);
            if (string.IsNullOrEmpty(value))
            {
                if (File.Exists(path)) File.Delete(path);
                return true;
            }
            // A link in the folder's or the temporary file's place would carry the secret elsewhere: removed, not followed.
            AtomicFile.EnsureRealDirectory(Dir);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var tmp = path + AtomicFile.kTempSuffix;
            AtomicFile.RemoveEntry(tmp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(value);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"Secure store: cannot write item '{item}' ({e.GetType().Name}).");
            return false;
        }
    }

    /// <summary>The stored value, or empty when absent or unreadable.</summary>
    public static string Get(string item)
    {
        try
        {
            var path = PathOf(item);
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e)
        {
            Debug.LogError($"Secure store: cannot read item '{item}' ({e.GetType().Name}).");
            return "";
        }
    }
}
