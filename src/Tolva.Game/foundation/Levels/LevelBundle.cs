using System.IO.Compression;
using System.Text.Json;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The level bundle: a zip of JSON entries. "bundle-info.json" names the bundle and lists its groups in order, each
/// with the paths of its level entries; every level entry is one BubbleLevelDefAsset. Level entries are read
/// leniently: a bad bubble record is skipped with a log line, the rest of the level loads.
/// </summary>
public static class LevelBundle
{
    public const string kInfoEntryName = "bundle-info.json";
    public const string kBundleFileName = "levels_assets_all.bundle";
    /// <summary>Largest entry read (the shipped levels are under 30 KB); a larger one is refused on its own.</summary>
    public const int kMaxEntryBytes = 1 << 20;

    /// <summary>The index entry as stored.</summary>
    [Serializable]
    public class BundleIndex
    {
        public string guid = "";
        public string packDate = "";
        public List<BundleGroup> groups = new List<BundleGroup>();
    }

    [Serializable]
    public class BundleGroup
    {
        public string name = "";
        public List<string> levels = new List<string>();
    }

    public static string DefaultPath => Path.Combine(AppPaths.StreamingAssetsPath, "Platform", kBundleFileName);

    static readonly object s_aheadLock = new();
    static Task<GameLevelBundleInfo> s_ahead;
    static string s_aheadPath;

    static LevelBundle() => ResetRegistry.Register(typeof(LevelBundle), () =>
    {
        lock (s_aheadLock) { s_ahead = null; s_aheadPath = null; }
        lock (s_recentLock) Array.Clear(s_recent);
    });

    /// <summary>Starts reading a bundle file on a worker thread (start-up does it while the window opens).</summary>
    public static void StartReadAhead(string path)
    {
        lock (s_aheadLock)
        {
            if (s_ahead != null) return;
            s_aheadPath = path;
            s_ahead = Task.Run(() => ReadIndex(path));
        }
    }

    /// <summary>The read started ahead for that path (handed out once), else a new read on a worker thread.</summary>
    public static Task<GameLevelBundleInfo> ReadOnWorker(string path)
    {
        lock (s_aheadLock)
        {
            if (s_ahead != null && s_aheadPath == path)
            {
                var ahead = s_ahead;
                s_ahead = null;
                return ahead;
            }
        }
        return Task.Run(() => ReadIndex(path));
    }

    /// <summary>
    /// Reads a bundle file's index only: each level is parsed from the file when first asked for (see
    /// <see cref="BundledLevelAsset"/>), so the game does not hold every level's bubbles for the whole run.
    /// </summary>
    public static GameLevelBundleInfo ReadIndex(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Read(stream, path, entryName => new BundledLevelAsset(path, entryName));
    }

    /// <summary>Reads a bundle file; throws when the file or its index cannot be read.</summary>
    public static GameLevelBundleInfo Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Read(stream, path);
    }

    public static GameLevelBundleInfo Read(Stream stream, string sourceName) => Read(stream, sourceName, null);

    static GameLevelBundleInfo Read(Stream stream, string sourceName, Func<string, LevelDefBaseAsset> later)
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
        var infoEntry = zip.GetEntry(kInfoEntryName) ?? throw new InvalidDataException(sourceName + " holds no " + kInfoEntryName);
        var index = JsonUtility.FromJson<BundleIndex>(System.Text.Encoding.UTF8.GetString(ReadEntry(infoEntry)));

        var info = new GameLevelBundleInfo { guid = index.guid ?? "", packDate = index.packDate ?? "" };
        foreach (var group in index.groups)
        {
            if (group == null) continue;
            var container = new GameLevelContainer { m_levelName = group.name ?? "" };
            foreach (var entryName in group.levels)
            {
                if (later != null)
                {
                    container.m_levels.Add(later(entryName));
                    continue;
                }
                var asset = ReadLevelEntry(zip, entryName);
                // A level that cannot be read still takes its place, so later levels keep their numbers.
                container.m_levels.Add(asset ?? new BubbleLevelDefAsset());
            }
            info.levels.Add(container);
        }
        return info;
    }

    // The levels read last stay held, so the level in play and the one the map shows keep their definitions.
    static readonly object s_recentLock = new();
    static readonly LevelDef[] s_recent = new LevelDef[2];

    /// <summary>One level's definition read from its bundle file; a level that cannot be read is an empty one (logged).</summary>
    internal static LevelDef ReadLevel(BundledLevelAsset level)
    {
        BubbleLevelDefAsset asset = null;
        try
        {
            using var stream = new FileStream(level.bundlePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14);
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            asset = ReadLevelEntry(zip, level.entryName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError("Level bundle: cannot read " + level.entryName + " from " + level.bundlePath + ": " + e.Message);
        }
        return (asset ?? new BubbleLevelDefAsset()).levelDef;
    }

    internal static void KeepRecent(LevelDef def)
    {
        lock (s_recentLock)
        {
            if (s_recent[0] == def) return;
            s_recent[1] = s_recent[0];
            s_recent[0] = def;
        }
    }

    static BubbleLevelDefAsset ReadLevelEntry(ZipArchive zip, string entryName)
    {
        var entry = string.IsNullOrEmpty(entryName) ? null : zip.GetEntry(entryName);
        if (entry == null)
        {
            Debug.LogError("Level bundle: missing level entry " + entryName);
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(ReadEntry(entry));
            var asset = new BubbleLevelDefAsset();
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
            if (root.TryGetProperty("levelType", out var lt) && lt.ValueKind == JsonValueKind.Number && lt.TryGetInt32(out int type))
                asset.levelType = (GameLevelType)type;
            if (root.TryGetProperty("levelDef", out var def))
                asset.levelDef = LevelDefJson.ReadLevelDef(def, entryName);
            return asset;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever is wrong with one level costs that level only, never the bundle.
            Debug.LogError("Level bundle: unreadable level entry " + entryName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The entry's bytes; an entry past <see cref="kMaxEntryBytes"/> (as declared or as it inflates) throws InvalidDataException.</summary>
    static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        if (entry.Length > kMaxEntryBytes)
            throw new InvalidDataException(entry.FullName + " is " + entry.Length + " bytes, more than " + kMaxEntryBytes);
        using var s = entry.Open();
        var ms = new MemoryStream((int)entry.Length);
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > kMaxEntryBytes) throw new InvalidDataException(entry.FullName + " inflates past " + kMaxEntryBytes + " bytes");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }
}

/// <summary>
/// A level of a bundle file, parsed from the file when first asked for and kept while anything holds it (the
/// last two asked for are held by the bundle), then read again if asked for later.
/// </summary>
public sealed class BundledLevelAsset : LevelDefBaseAsset
{
    public readonly string bundlePath;
    public readonly string entryName;
    readonly WeakReference<LevelDef> m_def = new(null);
    readonly object m_lock = new();

    public BundledLevelAsset(string bundlePath, string entryName)
    {
        this.bundlePath = bundlePath;
        this.entryName = entryName;
    }

    public override LevelDef GetLevelDef()
    {
        LevelDef def;
        lock (m_lock)
        {
            if (!m_def.TryGetTarget(out def))
            {
                def = LevelBundle.ReadLevel(this);
                m_def.SetTarget(def);
            }
        }
        LevelBundle.KeepRecent(def);
        return def;
    }
}
