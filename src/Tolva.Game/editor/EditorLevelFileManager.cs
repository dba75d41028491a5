using System.Text.RegularExpressions;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>
/// Lists, reads and writes the editor's level files and remembers which one to reopen. Level files are outside
/// input: names are checked before they touch the disk, and a file's content is repaired as far as it is valid.
/// </summary>
public sealed class EditorLevelFileManager : Behaviour
{
    public const string kFolderName = "BubbleEditor";
    public const string kFilePrefix = "Level_";
    public const string kDefaultLevelKey = "BubbleEditor_DefaultLevel";
    /// <summary>The board store keeps this many distinct rows; a file taller than that cannot be shown.</summary>
    public const int kMaxRows = BubbleStorage.kRowCount;

    // A plain name, no folder parts: what the editor writes ("Level_" + GUID) and hand-copied files like it.
    static readonly Regex s_namePattern = new("^Level_[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant);

    public List<EditorLevelData> m_allLevelData = new();

    public static string GetSaveDirectory() => Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), kFolderName);

    /// <summary>True for a name the editor may read or write in its folder: "Level_" and letters, digits, '-' or '_'; never a backup.</summary>
    public static bool IsValidFileName(string fileName) =>
        !string.IsNullOrEmpty(fileName) && s_namePattern.IsMatch(fileName)
        && !fileName.EndsWith("old", StringComparison.Ordinal) && !fileName.Contains("..", StringComparison.Ordinal);

    public static string NewFileName() => kFilePrefix + Guid.NewGuid().ToString("D");

    public static string CreateDefaultName() => GameClock.Now.ToString("yyyyMMdd_HH_mm", System.Globalization.CultureInfo.InvariantCulture);

    public List<EditorLevelData> GetAllFiles() => m_allLevelData;

    public void LoadAllLevelData()
    {
        m_allLevelData.Clear();
        var dir = GetSaveDirectory();
        string[] files;
        try
        {
            Directory.CreateDirectory(dir);
            files = Directory.GetFiles(dir);
        }
        catch (Exception e)
        {
            Debug.LogError("Editor levels: cannot list " + dir + ": " + e.Message);
            return;
        }
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            if (!name.StartsWith(kFilePrefix, StringComparison.Ordinal) || name.EndsWith("old", StringComparison.Ordinal)) continue;
            if (!IsValidFileName(name)) continue;
            var data = ReadFromFile(name);
            if (data == null) continue;
            data.fileName = name;
            m_allLevelData.Add(data);
        }
    }

    /// <summary>The record in that file, repaired where it is out of range; none when missing, unreadable or not a plain name.</summary>
    public EditorLevelData ReadFromFile(string fileName)
    {
        if (!IsValidFileName(fileName))
        {
            Debug.LogError("Editor levels: refusing file name '" + fileName + "'");
            return null;
        }
        var path = Path.Combine(GetSaveDirectory(), fileName);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (!EditorLevelReader.TryRead(bytes, out var data))
            {
                // Anything the quick reader does not expect is read by the general serialiser, as text.
                using var text = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                var json = text.ReadToEnd();
                if (string.IsNullOrWhiteSpace(json)) return null;
                data = JsonUtility.FromJson<EditorLevelData>(json);
                if (data == null) return null;
            }
            data.fileName = fileName;
            Validate(data, fileName);
            return data;
        }
        catch (Exception e)
        {
            Debug.LogError("Editor levels: cannot read " + fileName + ": " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Brings a record read from outside into range, logging each repair; what is valid stays.</summary>
    public static void Validate(EditorLevelData data, string source)
    {
        int width = EditorLevelHelper.ClampToValidBoardWidth(data.cellNumberInRow);
        if (width != data.cellNumberInRow)
        {
            Debug.LogWarning($"Editor level {source}: width {data.cellNumberInRow} read as {width}");
            data.cellNumberInRow = width;
        }
        data.name ??= "";
        data.shootColorQueue ??= new List<byte>();
        data.extraColorBubbles ??= new List<byte>();
        if (data.shootCount < 1)
        {
            Debug.LogWarning($"Editor level {source}: shot count {data.shootCount} read as 1");
            data.shootCount = 1;
        }
        data.scores = RepairScores(data.scores, source);
        int droppedColours = data.shootColorQueue.RemoveAll(c => c > BubbleDef.kColorIndexLast)
                             + data.extraColorBubbles.RemoveAll(c => c > BubbleDef.kColorIndexLast);
        if (droppedColours > 0) Debug.LogWarning($"Editor level {source}: {droppedColours} queue or extra colours above 9 dropped");

        var bubbles = data.bubbles ?? new List<BubbleDef>();
        var kept = new List<BubbleDef>(bubbles.Count);
        int low = int.MaxValue, high = int.MinValue;
        foreach (var b in bubbles)
        {
            if (b == null) continue;
            if (!EditorResource.HasView(b.prefabType))
            {
                Debug.LogWarning($"Editor level {source}: bubble of kind {(int)b.prefabType} at {b.pos} has no editor view, dropped");
                continue;
            }
            // The board keeps a window of rows; a bubble that would share storage with far-away rows is dropped.
            int lo = Math.Min(low, b.pos.y), hi = Math.Max(high, b.pos.y);
            if ((long)hi - lo >= kMaxRows)
            {
                Debug.LogWarning($"Editor level {source}: bubble at {b.pos} lies more than {kMaxRows} rows from the others, dropped");
                continue;
            }
            low = lo; high = hi;
            if (b.color > BubbleDef.kColorIndexLast || b.fragileColor > BubbleDef.kColorIndexLast || b.extraPigment > BubbleDef.kColorIndexLast)
            {
                Debug.LogWarning($"Editor level {source}: bubble at {b.pos} has a colour above 9, read as 9");
                if (b.color > BubbleDef.kColorIndexLast) b.color = BubbleDef.kRandomColorIndex;
                if (b.fragileColor > BubbleDef.kColorIndexLast) b.fragileColor = BubbleDef.kRandomColorIndex;
                if (b.extraPigment > BubbleDef.kColorIndexLast) b.extraPigment = 0;
            }
            kept.Add(b);
        }
        data.bubbles = kept;
    }

    /// <summary>Three ascending thresholds: missing ones are taken from the defaults, never below the one before.</summary>
    static int[] RepairScores(int[] scores, string source)
    {
        int n = EditorLevelData.kDefaultScores.Length;
        if (scores != null && scores.Length >= n) return scores;
        Debug.LogWarning($"Editor level {source}: {(scores?.Length ?? 0)} score thresholds, the missing ones filled in");
        var result = new int[n];
        for (int i = 0; i < n; i++)
        {
            int v = scores != null && i < scores.Length ? scores[i] : EditorLevelData.kDefaultScores[i];
            result[i] = i > 0 ? Math.Max(v, result[i - 1]) : v;
        }
        return result;
    }

    /// <summary>
    /// Writes the record's file atomically (the previous content kept as ".old"); true on success. The default-level
    /// key is set only when the write succeeded, so a failed save never points the next visit at a missing file.
    /// </summary>
    public bool SaveToFile(EditorLevelData levelData, bool isDefault)
    {
        if (string.IsNullOrEmpty(levelData.fileName)) levelData.fileName = NewFileName();
        if (!IsValidFileName(levelData.fileName))
        {
            Debug.LogError("Editor levels: refusing to save under '" + levelData.fileName + "'");
            return false;
        }
        if (string.IsNullOrEmpty(levelData.name)) levelData.name = CreateDefaultName();
        levelData.lastSaveDate = DateTimeBinary.ToBinary(GameClock.Now);
        bool ok;
        try
        {
            Directory.CreateDirectory(GetSaveDirectory());
            ok = FileIoUtility.SaveFile(Path.Combine(GetSaveDirectory(), levelData.fileName), JsonUtility.ToJson(levelData), true);
        }
        catch (Exception e)
        {
            Debug.LogError("Editor levels: cannot save " + levelData.fileName + ": " + e.Message);
            ok = false;
        }
        if (ok && isDefault)
        {
            PlayerPrefs.SetString(kDefaultLevelKey, levelData.fileName);
            PlayerPrefs.Save();
        }
        if (ok) Debug.Log("Editor level saved: " + levelData.fileName);
        return ok;
    }

    public EditorLevelData GetDefaultLevelData()
    {
        var key = PlayerPrefs.GetString(kDefaultLevelKey, "");
        if (string.IsNullOrEmpty(key)) return null;
        foreach (var d in m_allLevelData) if (d.fileName == key) return d;
        return null;
    }

    public void AddLevel(EditorLevelData levelData)
    {
        if (levelData.lastSaveDate == 0) levelData.lastSaveDate = DateTimeBinary.ToBinary(GameClock.Now);
        m_allLevelData.Add(levelData);
    }

    public void RemoveAllNotSaveFile()
    {
        for (int i = m_allLevelData.Count - 1; i >= 0; i--)
            if (string.IsNullOrEmpty(m_allLevelData[i].fileName)) m_allLevelData.RemoveAt(i);
    }
}
