using System.Text.Json;

namespace Tolva.LevelGen;

/// <summary>
/// Shot counts calibrated by playing the levels with the test bots (the difficulty curve run writes them): one entry
/// per level, keyed by group, level number and the hash of the layout it was measured on. A level whose layout has
/// changed since finds no entry and falls back to the estimate, so a stale table never sizes the wrong board. An
/// entry with shots -1 marks a layout the strong bot could not clear: the generator draws another layout instead.
/// </summary>
public sealed class ShotBudgets
{
    public sealed class Entry
    {
        public int group { get; set; }
        public int level { get; set; }
        public string layout { get; set; }
        public int shots { get; set; }
    }

    public sealed class File
    {
        public List<Entry> levels { get; set; } = new List<Entry>();
    }

    public const string kResourceName = "shot-budgets.json";

    public const int kRejected = -1;

    readonly Dictionary<(int, int, string), Entry> m_entries = new Dictionary<(int, int, string), Entry>();

    public ShotBudgets(File file)
    {
        foreach (var e in file.levels) m_entries[(e.group, e.level, e.layout ?? "")] = e;
    }

    public int Count => m_entries.Count;

    public bool TryGet(int group, int level, string layout, out int shots)
    {
        shots = 0;
        if (!m_entries.TryGetValue((group, level, layout), out var e) || e.shots <= 0) return false;
        shots = e.shots;
        return true;
    }

    public bool IsRejected(int group, int level, string layout) =>
        m_entries.TryGetValue((group, level, layout), out var e) && e.shots == kRejected;

    public static ShotBudgets Parse(string json) => new ShotBudgets(JsonSerializer.Deserialize<File>(json) ?? new File());

    /// <summary>The table built into the generator; none when it was built without one.</summary>
    public static ShotBudgets BuiltIn()
    {
        using var s = typeof(ShotBudgets).Assembly.GetManifestResourceStream(kResourceName);
        if (s == null) return null;
        using var r = new StreamReader(s);
        return Parse(r.ReadToEnd());
    }

    public static string ToJson(IEnumerable<Entry> entries) =>
        JsonSerializer.Serialize(new File { levels = entries.OrderBy(e => e.group).ThenBy(e => e.level).ThenBy(e => e.shots == kRejected ? 0 : 1).ToList() },
            new JsonSerializerOptions { WriteIndented = true }) + "\n";
}
