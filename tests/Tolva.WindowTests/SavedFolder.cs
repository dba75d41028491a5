using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>What the window roads write into a data folder before a run and read back after it.</summary>
static class SavedFolder
{
    /// <summary>The main group's progress: the first <paramref name="won"/> levels won with three stars, the next one unlocked.</summary>
    public static void WriteMainProgress(string dir, int won)
    {
        var levels = Enumerable.Range(0, won + 1).Select(i => new Dictionary<string, int>
        {
            ["levelIndex"] = i, ["unlock"] = 1, ["rate"] = i < won ? 3 : 0, ["score"] = i < won ? 30 : 0,
            ["winCount"] = i < won ? 1 : 0, ["loseCount"] = 0, ["playCount"] = i < won ? 1 : 0,
        });
        File.WriteAllText(Path.Combine(dir, "LD_Main"), JsonSerializer.Serialize(new Dictionary<string, object> { ["m_levelStatus"] = levels, ["m_version"] = 1, ["levelName"] = "Main" }));
    }

    /// <summary>The meta-game record as saved: the stored preference "GameStorage", {"t": type, "v": Base64 of its JSON}.</summary>
    public static JsonElement MetaRecord(string dir)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        var encoded = prefs.RootElement.GetProperty("GameStorage").GetProperty("v").GetString();
        Assert.NotNull(encoded);
        using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(encoded)));
        return doc.RootElement.Clone();
    }

    /// <summary>Where a road's screenshot goes: TOLVA_TEST_SHOTS when set, else the data folder.</summary>
    public static string Shot(string dir, string name) =>
        Path.Combine(Environment.GetEnvironmentVariable("TOLVA_TEST_SHOTS") is { Length: > 0 } d ? d : dir, name);
}
