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
            Directory.CreateDirectory(Dir);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                var bytes = System.Text.Encoding.UTF8.GetBytes(value);
                fs.Write(bytes);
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
