using System.Diagnostics;
using FontStashSharp;

namespace Tolva.Engine.MonoGame;

/// <summary>
/// Finds the system fonts the game draws with and chains them in one FontSystem: Latin and Cyrillic first, then
/// Chinese and Japanese, then Korean. Only .ttf/.otf files: FontStashSharp cannot open .ttc collections.
/// </summary>
public static class FontLibrary
{
    public sealed class Face
    {
        public readonly string family;
        public readonly string[] fileNames;
        public readonly string probe; // characters this face is here for

        public Face(string family, string probe, params string[] fileNames)
        {
            this.family = family;
            this.probe = probe;
            this.fileNames = fileNames;
        }
    }

    public static readonly Face[] Faces =
    {
        new("DejaVu Sans", "AzЖя", "DejaVuSans.ttf"),
        new("Droid Sans Fallback", "主关卡参考あア", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf"),
        new("NanumGothic", "한국어", "NanumGothic.ttf"),
    };

    static readonly string[] s_wellKnown =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype/droid", "/usr/share/fonts/truetype/nanum",
        "/usr/share/fonts/TTF", "/usr/share/fonts/truetype", "/usr/share/fonts", "/usr/local/share/fonts",
    };

    /// <summary>The file of a face: well-known folders first, then fontconfig. Null when not installed.</summary>
    public static string Locate(Face face, IEnumerable<string> extraFolders = null)
    {
        var folders = new List<string>();
        if (extraFolders != null) folders.AddRange(extraFolders);
        folders.AddRange(s_wellKnown);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        foreach (var dir in folders)
            foreach (var file in face.fileNames)
            {
                var p = Path.Combine(dir, file);
                if (File.Exists(p)) return p;
            }
        return FromFontConfig(face);
    }

    static string FromFontConfig(Face face)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", face.family })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch { } return null; }
            if (file.Length == 0 || !File.Exists(file)) return null;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            // fc-match always answers with something; keep it only when it names the family we asked for.
            if (ext != ".ttf" && ext != ".otf") return null;
            var name = Path.GetFileNameWithoutExtension(file).Replace("-", "").Replace(" ", "");
            return name.StartsWith(face.family.Replace(" ", ""), StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch
        {
            return null; // no fontconfig on this machine
        }
    }

    /// <summary>
    /// Builds the chained font system; logs an error for each missing face and for characters that no loaded
    /// face covers. Returns null only when no face could be loaded at all.
    /// </summary>
    public static FontSystem Create(IEnumerable<string> extraFolders = null)
    {
        var settings = new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 512, TextureHeight = 512 };
        var loader = new MappedFont.Loader(settings.KernelWidth, settings.KernelHeight);
        settings.FontLoader = loader;
        var fs = new FontSystem(settings);
        var loaded = new List<MappedFont>();
        foreach (var face in Faces)
        {
            var path = Locate(face, extraFolders);
            if (path == null)
            {
                Debug.LogError($"Font '{face.family}' not found ({string.Join(", ", face.fileNames)}); text in '{face.probe}' may not draw. Install fonts-dejavu-core, fonts-droid-fallback and fonts-nanum.");
                continue;
            }
            try
            {
                var font = MappedFont.Open(path);
                loader.next = font;
                fs.AddFont(Array.Empty<byte>());
                loaded.Add(font);
            }
            catch (Exception e)
            {
                loader.next?.Dispose();
                loader.next = null;
                Debug.LogError($"Font '{face.family}' at {path} cannot be read: {e.Message}");
            }
        }
        if (loaded.Count == 0)
        {
            Debug.LogError("No usable font found: text will not be drawn.");
            fs.Dispose();
            return null;
        }
        var missing = MissingCharacters(loaded);
        if (missing.Length > 0) Debug.LogError($"Fonts lack glyphs for: {missing}");
        return fs;
    }

    static string MissingCharacters(List<MappedFont> fonts)
    {
        var missing = new System.Text.StringBuilder();
        foreach (var face in Faces)
            foreach (var ch in face.probe)
            {
                bool found = false;
                foreach (var f in fonts) if (f.HasGlyph(ch)) { found = true; break; }
                if (!found) missing.Append(ch);
            }
        return missing.ToString();
    }
}
