/*
 * Writes small level bundles as zip files into a temporary folder and loads them through a
 * LevelManager. While an instance lives, the static AppPaths.DataRoot points inside that folder,
 * so progress files land there. Construct it first, pass the path from Write (or any other
 * bundle's path) to Load, and dispose it last to put the old root back. Because the root is shared
 * by the whole process, two instances alive together redirect each other.
 */
using System.IO.Compression;
using System.Text;
using Tolva.Engine;

namespace Tolva.Tests.Levels;

/// <summary>Small bundles and a private data folder for catalogue tests.</summary>
public sealed class LevelTestBundle : IDisposable
{
    public readonly string dir;
    readonly string m_oldRoot;

    public LevelTestBundle()
    {
        Runtime.Reset();
        Debug.WriteToConsole = false;
        dir = Path.Combine(Path.GetTempPath(), "tolva-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Read before the next line overwrites it; Dispose restores this value.
        m_oldRoot = AppPaths.DataRoot;
        AppPaths.DataRoot = Path.Combine(dir, "data");
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
    }

    public string ProgressPath(string group) => Path.Combine(AppPaths.PersistentDataPath, "LD_" + group);

    /// <summary>Writes a bundle of groups, each level given as the JSON of its levelDef (empty for a plain level).</summary>
    public string Write(params (string name, string[] levels)[] groups)
    {
        string path = Path.Combine(dir, "test.bundle");
        using var fs = File.Create(path);
        // Declared after the file stream so it is disposed first, which writes the zip's directory
        // while the stream is still open.
        using var zip = new ZipArchive(fs, ZipArchiveMode.Create);
        var index = new StringBuilder("{\"guid\":\"test-guid\",\"packDate\":\"\",\"groups\":[");
        var entries = new List<(string, string)>();
        for (int g = 0; g < groups.Length; g++)
        {
            if (g > 0) index.Append(',');
            index.Append("{\"name\":").Append(System.Text.Json.JsonSerializer.Serialize(groups[g].name)).Append(",\"levels\":[");
            for (int i = 0; i < groups[g].levels.Length; i++)
            {
                // The second level of the first group becomes g0/l1.json, in the index and as the
                // entry name alike.
                string entry = "g" + g + "/l" + i + ".json";
                if (i > 0) index.Append(',');
                index.Append('"').Append(entry).Append('"');
                entries.Add((entry, "{\"levelType\":0,\"levelDef\":" + (string.IsNullOrEmpty(groups[g].levels[i]) ? "{}" : groups[g].levels[i]) + "}"));
            }
            index.Append("]}");
        }
        index.Append("]}");
        Add(zip, "bundle-info.json", index.ToString());
        foreach (var (name, text) in entries) Add(zip, name, text);
        return path;
    }

    public static string[] Plain(int count) => Enumerable.Repeat("", count).ToArray();

    static void Add(ZipArchive zip, string name, string text)
    {
        // An archive in Create mode allows one open entry at a time, so this stream must close
        // before the next Add.
        using var s = zip.CreateEntry(name).Open();
        var b = Encoding.UTF8.GetBytes(text);
        s.Write(b, 0, b.Length);
    }

    /// <summary>A loaded catalogue over the given bundle.</summary>
    public LevelManager Load(string bundlePath)
    {
        var go = new GameObject("Levels");
        var lm = go.AddComponent<LevelManager>();
        lm.m_bundlePath = bundlePath;
        Assert.True(lm.LoadLevelImmediate());
        return lm;
    }

    public void Dispose()
    {
        AppPaths.DataRoot = m_oldRoot;
        // A folder that is still in use is left behind rather than failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
