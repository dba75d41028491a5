/*
 * Load reads the asset's text and hands it to Parse, which walks the root object's properties once
 * and sorts each by its exact name into a list or, for names that are no known list, into the
 * token dictionary. A value of the wrong JSON kind does not stop the parse: it is skipped or
 * replaced by a default that matches no ordinary level, count or time, or that is not sent. Text
 * that is not valid JSON makes Parse throw, and Load turns that into empty data.
 */
using System.Text.Json;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The attribution tokens of the game's moments, from the data asset "AdjustData": single tokens by field name and
/// the lists of per-level, per-count, per-time and per-day records. A field the asset lacks counts as empty.
/// </summary>
public sealed class AdjustData
{
    public const string kAssetName = "AdjustData";

    public readonly record struct LevelTrack(int levelName, string eventName);
    public readonly record struct WatchVideoCount(int count, string eventName);
    public readonly record struct EnterFirstLevelTime(float time, string eventName);
    /// <summary>
    /// One level's three tokens; each may be empty on its own, and an empty one sends nothing.
    /// </summary>
    public readonly record struct CompleteLevelWithVideo(int level, string hasVideo, string clickVideoFromButton, string clickVideoFromIcon);
    public readonly record struct PlayDays(int days, string eventName);

    public readonly Dictionary<string, string> tokens = new();
    public readonly List<LevelTrack> enterLevel = new();
    /// <summary>
    /// The position carries the meaning: the tracker uses its count as the index into this array.
    /// </summary>
    public string[] watchInterstitialAD = Array.Empty<string>();
    public readonly List<WatchVideoCount> watchVideoCount = new();
    public readonly List<EnterFirstLevelTime> enterFirstLevelTimes = new();
    public readonly List<CompleteLevelWithVideo> completeLevelWithVideo = new();
    public readonly List<PlayDays> playDays = new();

    /// <summary>The token of a single-token field; empty when the asset has none.</summary>
    public string Token(string field) => tokens.TryGetValue(field, out var t) ? t : "";

    /// <summary>The asset from the resource folder; empty (nothing is sent) when missing or unreadable.</summary>
    public static AdjustData Load()
    {
        try
        {
            var text = Resources.LoadText(kAssetName);
            if (string.IsNullOrEmpty(text)) return new AdjustData();
            return Parse(text);
        }
        catch (Exception e)
        {
            Debug.LogError("Attribution data " + kAssetName + " is unreadable; no attribution event is sent: " + e.Message);
            return new AdjustData();
        }
    }

    /// <summary>
    /// Throws on malformed JSON and on a root that is not an object, so a caller other than Load
    /// has to catch that itself. Repeated record lists add up, while a repeated single token keeps
    /// its last value.
    /// </summary>
    public static AdjustData Parse(string json)
    {
        var data = new AdjustData();
        // The elements are unusable once the document is disposed, so everything kept is copied
        // out as strings and numbers before the return.
        using var doc = JsonDocument.Parse(json);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "enterLevel":
                    foreach (var r in Records(v)) data.enterLevel.Add(new LevelTrack(Int(r, "levelName"), Str(r, "eventName")));
                    break;
                case "watchInterstitialAD":
                    // An entry that is not a string becomes an empty token instead of being
                    // dropped, so later ones keep their index: "a", 5, "b" is stored as "a", "",
                    // "b".
                    if (v.ValueKind == JsonValueKind.Array)
                        data.watchInterstitialAD = v.EnumerateArray().Select(t => t.ValueKind == JsonValueKind.String ? t.GetString() : "").ToArray();
                    break;
                case "watchVideoCount":
                    foreach (var r in Records(v)) data.watchVideoCount.Add(new WatchVideoCount(Int(r, "count"), Str(r, "eventName")));
                    break;
                case "enterFirstLevelTimes":
                    // A record without a usable time gets float.MaxValue, which is below no finite
                    // number of seconds, so it never fires.
                    foreach (var r in Records(v))
                        data.enterFirstLevelTimes.Add(new EnterFirstLevelTime(r.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetSingle(out var f) ? f : float.MaxValue, Str(r, "eventName")));
                    break;
                case "completeLevelWithVideo":
                    foreach (var r in Records(v))
                        data.completeLevelWithVideo.Add(new CompleteLevelWithVideo(Int(r, "level"), Str(r, "hasVideo"), Str(r, "clickVideoFromButton"), Str(r, "clickVideoFromIcon")));
                    break;
                case "playDays":
                    foreach (var r in Records(v)) data.playDays.Add(new PlayDays(Int(r, "days"), Str(r, "eventName")));
                    break;
                default:
                    if (v.ValueKind == JsonValueKind.String) data.tokens[p.Name] = v.GetString();
                    break;
            }
        }
        return data;
    }

    static IEnumerable<JsonElement> Records(JsonElement v) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Where(r => r.ValueKind == JsonValueKind.Object) : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// A missing, fractional or too large number reads as int.MinValue rather than 0, so a broken
    /// record is not taken for one about count or day 0.
    /// </summary>
    static int Int(JsonElement r, string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : int.MinValue;

    static string Str(JsonElement r, string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : "";
}
