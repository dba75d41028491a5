using System.Globalization;
using System.Text.Json;

namespace Tolva.Engine;

/// <summary>
/// Stored preferences: typed values by key, kept in memory and written as one JSON file ("prefs.json" in the
/// persistent-data folder) by <see cref="Save"/>, the previous version kept as "prefs.json.old". An unreadable
/// file is moved aside as "prefs.json.bad" and the backup is read instead.
/// </summary>
public static class PlayerPrefs
{
    enum Kind { Int, Float, String }

    static Dictionary<string, (Kind kind, string value)> s_values;
    static bool s_dirty;
    // An unreadable file that could not be kept aside is never written over.
    static bool s_readOnly;

    /// <summary>Raised when a save fails, with the file and the cause.</summary>
    public static event Action<string, Exception> SaveFailed;

    public const string kFileName = "prefs.json";

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, kFileName);

    /// <summary>
    /// Run before the file is first read (a save cut short in the last run can be finished first) and asked before
    /// every write (false: do not write now). The game sets both; without them the file is read and written plainly.
    /// </summary>
    public static Action BeforeLoad;
    public static Func<string, bool> BeforeWrite;

    static Dictionary<string, (Kind kind, string value)> Values => s_values ??= Load();

    static Dictionary<string, (Kind kind, string value)> Load()
    {
        BeforeLoad?.Invoke();
        var path = FilePath;
        var d = TryRead(path, out bool exists);
        if (d != null) return d;
        if (exists)
        {
            // Moved, not copied: a file that cannot even be read can still be renamed, and with the main file gone
            // the next save cannot copy it over the good backup.
            try
            {
                File.Move(path, path + ".bad", overwrite: true);
                Debug.LogError($"Preferences file {path} is unreadable; kept as {path}.bad");
            }
            catch (Exception e)
            {
                Debug.LogError($"Preferences file {path} is unreadable and cannot be kept aside ({e.Message}); it is not written over this run");
                s_readOnly = true;
            }
        }
        d = TryRead(path + ".old", out bool oldExists);
        if (d != null)
        {
            Debug.LogError($"found old file {path}.old");
            s_dirty = true;
            return d;
        }
        if (exists || oldExists) Debug.LogError("Preferences and their backup are unreadable; starting empty");
        return new Dictionary<string, (Kind kind, string value)>();
    }

    /// <summary>The values in the file, or none when it is missing (<paramref name="exists"/> false), unreadable or not a preferences record.</summary>
    static Dictionary<string, (Kind kind, string value)> TryRead(string path, out bool exists)
    {
        exists = File.Exists(path) || AtomicFile.IsLink(path);
        if (!exists) return null;
        try
        {
            var text = BoundedRead.ReadAllText(path, BoundedRead.kSaveMaxBytes);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var d = new Dictionary<string, (Kind kind, string value)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var e = p.Value;
                var kind = (Kind)e.GetProperty("t").GetInt32();
                d[p.Name] = (kind, e.GetProperty("v").GetString() ?? "");
            }
            return d;
        }
        catch (Exception e)
        {
            Debug.LogError($"Cannot read preferences {path}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) { if (Values.Remove(key)) s_dirty = true; }

    public static void DeleteAll() { Values.Clear(); s_dirty = true; }

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    static void Set(string key, Kind kind, string value)
    {
        if (Values.TryGetValue(key, out var old) && old.kind == kind && old.value == value) return;
        Values[key] = (kind, value);
        s_dirty = true;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.Int && int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.Float && float.TryParse(v.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.value : defaultValue;

    /// <summary>Writes the file when something changed; the dirty mark clears only after a good write.</summary>
    public static bool Save()
    {
        if (!s_dirty || s_values == null) return true;
        try
        {
            var bytes = Serialise();
            if (s_readOnly) throw new IOException("the unreadable preferences file is kept in place");
            var path = FilePath;
            if (BeforeWrite != null && !BeforeWrite(path)) return false;
            if (File.Exists(path))
            {
                // The previous version stays as ".old", as with every save; the copy is whole before the file is replaced.
                AtomicFile.WriteAllBytes(path + ".old", BoundedRead.ReadAllBytes(path, BoundedRead.kSaveMaxBytes));
            }
            AtomicFile.WriteAllBytes(path, bytes);
            s_dirty = false;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"Cannot write preferences {FilePath}: {e.Message}");
            SaveFailed?.Invoke(FilePath, e);
            return false;
        }
    }

    // Reused: a grant captures the whole file each time, and the text is only copied out once.
    static readonly System.Buffers.ArrayBufferWriter<byte> s_buffer = new(4096);
    static Utf8JsonWriter s_writer;

    static byte[] Serialise()
    {
        s_buffer.ResetWrittenCount();
        if (s_writer == null) s_writer = new Utf8JsonWriter(s_buffer);
        else s_writer.Reset(s_buffer);
        var w = s_writer;
        w.WriteStartObject();
        foreach (var (k, (kind, value)) in Values)
        {
            w.WriteStartObject(k);
            w.WriteNumber("t", (int)kind);
            w.WriteString("v", value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        return s_buffer.WrittenSpan.ToArray();
    }

    /// <summary>The file's whole content as <see cref="Save"/> would write it now (for a save written by someone else).</summary>
    public static string CaptureText() => System.Text.Encoding.UTF8.GetString(CaptureBytes());

    /// <summary>As <see cref="CaptureText"/>, as the file's bytes.</summary>
    public static byte[] CaptureBytes()
    {
        if (s_readOnly) throw new IOException("the unreadable preferences file is kept in place");
        return Serialise();
    }

    /// <summary>The values changed outside the setters' knowledge: the next save writes them.</summary>
    public static void MarkDirty() => s_dirty = true;

    /// <summary>Content captured by <see cref="CaptureText"/> reached the disk by another writer.</summary>
    public static void MarkSaved() => s_dirty = false;

    /// <summary>Forgets the in-memory copy (tests, or a switch of the data folder).</summary>
    public static void Reload() { s_values = null; s_dirty = false; s_readOnly = false; }
}
