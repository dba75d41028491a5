/*
 * Parses the JSON lines file afresh on each Read, keeping file order, into records whose
 * parameters are looked up by key.
 */
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>The game's event log (Logs/events.jsonl in the data folder), one parsed line per event.</summary>
public static class EventLog
{
    public sealed record Line(string Channel, string Name, List<(string Key, string Value)> Params)
    {
        /// <summary>
        /// Null when the key is absent, since the default tuple holds nulls; a repeated key gives
        /// its first value.
        /// </summary>
        public string this[string key] => Params.FirstOrDefault(p => p.Key == key).Value;
        public IEnumerable<string> Keys => Params.Select(p => p.Key);
    }

    public static List<Line> Read(string dataDir)
    {
        var path = Path.Combine(dataDir, "Logs", "events.jsonl");
        var lines = new List<Line>();
        if (!File.Exists(path)) return lines;
        foreach (var text in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // Strings come unquoted, other kinds as raw JSON text (3 gives "3"); ToList copies
            // them out before the document is disposed.
            var ps = root.GetProperty("params").EnumerateObject()
                .Select(p => (p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText())).ToList();
            lines.Add(new Line(root.GetProperty("channel").GetString(), root.GetProperty("name").GetString(), ps));
        }
        return lines;
    }
}
