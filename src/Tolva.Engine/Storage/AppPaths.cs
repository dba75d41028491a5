namespace Tolva.Engine;

/// <summary>
/// The folders the app uses. The root holds the persistent data (saves) and, beside it, the public "Config" folder;
/// content (data assets and streaming assets) ships beside the executable.
/// </summary>
public static class AppPaths
{
    static string s_root;
    static string s_content;

    /// <summary>Per-user data root: --data-dir, else $XDG_DATA_HOME/Tolva, else ~/.local/share/Tolva.</summary>
    public static string DataRoot
    {
        get => s_root ??= DefaultRoot();
        set => s_root = Path.GetFullPath(value);
    }

    static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("TOLVA_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "Tolva");
    }

    /// <summary>Where every save file lives.</summary>
    public static string PersistentDataPath => DataRoot;

    /// <summary>The app's data folder; the public folder is its sibling "Config".</summary>
    public static string DataPath => Path.Combine(DataRoot, "Data");

    /// <summary>Content shipped with the game: TOLVA_CONTENT, else "content" beside the executable.</summary>
    public static string ContentRoot
    {
        get => s_content ??= DefaultContent();
        set => s_content = Path.GetFullPath(value);
    }

    static string DefaultContent()
    {
        var env = Environment.GetEnvironmentVariable("TOLVA_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    public static string StreamingAssetsPath => Path.Combine(ContentRoot, "StreamingAssets");
}
