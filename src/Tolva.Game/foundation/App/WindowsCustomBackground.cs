/*
 * LoadBackground looks for a matching picture, reads it on a pool thread, and builds the texture
 * and sprite back on the main thread. The result is left in backgroundSprite, which keeps its
 * former value when no file is found or the load fails. isLoading is set before the read and
 * cleared at its end, so calls in between return at once.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>A background picture the player drops into the public Config folder ("customBackground*.png/jpg").</summary>
public static class WindowsCustomBackground
{
    public static Sprite backgroundSprite;
    public static bool isLoading;

    static readonly string[] s_exts = { "png", "jpeg", "jpg" };

    static WindowsCustomBackground() => ResetRegistry.Register(typeof(WindowsCustomBackground), () => { backgroundSprite = null; isLoading = false; });

    public static string FindBackgroundFile()
    {
        try
        {
            var dir = Path.GetFullPath(DeviceStorageUtil.GetPublicDataDirectory());
            Directory.CreateDirectory(dir);
            // The first file in the directory's own order wins, whatever its extension; the order
            // of s_exts gives no preference.
            foreach (var f in Directory.EnumerateFiles(dir, "customBackground*", SearchOption.TopDirectoryOnly))
            {
                foreach (var ext in s_exts)
                    if (f.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return f;
            }
        }
        catch (Exception e) { Debug.LogError("Custom background: " + e.Message); }
        // Null stands for no match as well as for a folder that could not be read.
        return null;
    }

    public static void LoadBackground()
    {
        if (isLoading) return;
        var file = FindBackgroundFile();
        if (file == null) return;
        isLoading = true;
        LoadAsync(file).Forget();
    }

    static async Task LoadAsync(string file)
    {
        try
        {
            await Frames.SwitchToThreadPool();
            var bytes = BoundedRead.ReadAllBytes(file, BoundedRead.kImageMaxBytes);
            await Frames.SwitchToMainThread();
            var tex = new Texture2D(1, 1) { name = Path.GetFileName(file) };
            if (tex.LoadImage(bytes))
                backgroundSprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
            else
                Debug.LogError("Custom background is not an image: " + file);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is InvalidOperationException)
        {
            // The picture is optional: a plain line, not an unhandled exception.
            Debug.LogError("Custom background " + file + " cannot be read (" + e.GetType().Name + ": " + e.Message + "); the usual background is kept");
        }
        finally
        {
            // A failed read arrives here still on the pool thread, so the switch is repeated
            // before the shared flag is touched.
            await Frames.SwitchToMainThread();
            isLoading = false;
        }
    }
}
