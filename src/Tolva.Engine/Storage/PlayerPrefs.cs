using System.Globalization;
using System.Text.Json;

namespace Tolva.Engine;

/// <summary>
/// Stored preferences: typed values by key, kept in memory and written as one JSON file ("prefs.json" in the
/// persistent-data folder) by <see cref="Save"/>. An unreadable file is kept aside as "prefs.json.bad".
/// </summary>
public static class PlayerPrefs
{
    enum Kind { Int, Float, String }

    static Dictionary<string, (Kind kind, string value)> s_values;
    static bool s_dirty;

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, "prefs.json");

    static Dictionary<string, (Kind kind, string value)> Values => s_values ??= Load();

    static Dictionary<string, (Kind kind, string value)> Load()
    {
        var d = new Dictionary<string, (Kind kind, string value)>();
        var path = FilePath;
        string text = null;
        try { if (File.Exists(path)) text = File.ReadAllText(path); }
        catch (Exception e) { Debug.LogError($"Cannot read preferences {path}: {e.Message}"); }
        if (text == null) return d;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var e = p.Value;
                var kind = (Kind)e.GetProperty("t").GetInt32();
                d[p.Name] = (kind, e.GetProperty("v").GetString() ?? "");
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"Preferences file is unreadable, keeping it as {path}.bad and starting empty: {e.Message}");
            try { File.Copy(path, path + ".bad", overwrite: true); } catch { }
            d.Clear();
        }
        return d;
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
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                foreach (var (k, (kind, value)) in s_values)
                {
                    w.WriteStartObject(k);
                    w.WriteNumber("t", (int)kind);
                    w.WriteString("v", value);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(FilePath, ms.ToArray());
            s_dirty = false;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"Cannot write preferences {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Forgets the in-memory copy (tests, or a switch of the data folder).</summary>
    public static void Reload() { s_values = null; s_dirty = false; }
}
