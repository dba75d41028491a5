/*
 * Turns the JSON text or element of one level into a BubbleLevelDef. The string overload parses
 * the text and hands the root element to the element overload, which fills the definition field by
 * field through small typed readers. Those readers test the kind of a value before they read it,
 * so a missing key or a wrong type gives 0, false or an empty array, while malformed text throws
 * from the parse. Two counters gather skipped bubbles and clamped values and are logged at the
 * end.
 */
using System.Text.Json;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Lenient reading of a level definition: every key optional, numbers clamped to their field's range, bubble records
/// of unknown or reserved kinds skipped with one log line per level.
/// </summary>
public static class LevelDefJson
{
    public static BubbleLevelDef ReadLevelDef(string json, string sourceName)
    {
        // The elements are views into this document, which is disposed on return, so the
        // definition may hold only copied values.
        using var doc = JsonDocument.Parse(json);
        return ReadLevelDef(doc.RootElement, sourceName);
    }

    public static BubbleLevelDef ReadLevelDef(JsonElement e, string sourceName)
    {
        var def = new BubbleLevelDef();
        // TryGetProperty throws on an element that is not an object, so this test comes first; the
        // caller still gets a definition, not null.
        if (e.ValueKind != JsonValueKind.Object)
        {
            Debug.LogError("Level " + sourceName + ": no level definition");
            return def;
        }
        int skipped = 0, clamped = 0;
        if (e.TryGetProperty("bubbles", out var bubbles) && bubbles.ValueKind == JsonValueKind.Array)
        {
            var list = new List<BubbleDef>(bubbles.GetArrayLength());
            foreach (var b in bubbles.EnumerateArray())
            {
                var bubble = ReadBubble(b, ref clamped);
                // Skipped records leave no gap, so an index into def.bubbles can differ from the
                // position in the JSON.
                if (bubble == null) { skipped++; continue; }
                list.Add(bubble);
            }
            def.bubbles = list.ToArray();
        }
        if (e.TryGetProperty("bugs", out var bugs) && bugs.ValueKind == JsonValueKind.Array)
        {
            var list = new List<Vector3Int>(bugs.GetArrayLength());
            foreach (var b in bugs.EnumerateArray())
            {
                // An entry that is not an object is dropped without being counted in the log line.
                if (b.ValueKind != JsonValueKind.Object) continue;
                list.Add(new Vector3Int(Int(b, "x"), Int(b, "y"), Int(b, "z")));
            }
            def.bugs = list.ToArray();
        }
        def.ballCount = Int(e, "ballCount");
        def.scores = IntArray(e, "scores");
        def.shootQueue = ByteArray(e, "shootQueue", ref clamped);
        def.bubbleColors = ByteArray(e, "bubbleColors", ref clamped);
        def.isHard = Bool(e, "isHard");
        def.gemCount = Int(e, "gemCount");
        if (skipped > 0) Debug.LogError("Level " + sourceName + ": skipped " + skipped + " bubble records of unknown or reserved kinds");
        if (clamped > 0) Debug.LogError("Level " + sourceName + ": " + clamped + " values out of range were clamped");
        return def;
    }

    static BubbleDef ReadBubble(JsonElement b, ref int clamped)
    {
        if (b.ValueKind != JsonValueKind.Object) return null;
        int kind = Int(b, "prefabType");
        // The kind is tested as a plain number before the cast; a missing prefabType reads as 0
        // and goes through the same test.
        if (!BubblePrefab.IsPlaceableKind(kind)) return null;
        var d = new BubbleDef { prefabType = (BubblePrefab.Type)kind };
        if (b.TryGetProperty("pos", out var pos) && pos.ValueKind == JsonValueKind.Object)
            d.pos = new Vector2Int(Int(pos, "x"), Int(pos, "y"));
        d.tags = (BubbleTagDef.Tag)Int(b, "tags");
        d.modifiedAddState = Bool(b, "modifiedAddState");
        d.blockerCloseState = Bool(b, "blockerCloseState");
        d.blackHoleCloseState = Bool(b, "blackHoleCloseState");
        d.smokeCloseState = Bool(b, "smokeCloseState");
        d.color = Byte(b, "color", ref clamped);
        d.extraPigment = Byte(b, "extraPigment", ref clamped);
        d.rotation = Byte(b, "rotation", ref clamped);
        d.fragileColor = Byte(b, "fragileColor", ref clamped);
        return d;
    }

    static int Int(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number) return 0;
        if (v.TryGetInt32(out int i)) return i;
        // Reached by fractions and by numbers beyond the int range: 2.7 becomes 2 and 3000000000
        // becomes int.MaxValue. This saturation is not added to the clamped count.
        if (v.TryGetDouble(out double d)) return d > int.MaxValue ? int.MaxValue : d < int.MinValue ? int.MinValue : (int)d;
        return 0;
    }

    static bool Bool(JsonElement e, string key)
    {
        return e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;
    }

    static byte Byte(JsonElement e, string key, ref int clamped)
    {
        int i = Int(e, key);
        // -5 gives 0 and 300 gives 255, each adding one to the count; a missing key is 0 and adds
        // nothing.
        if (i < 0) { clamped++; return 0; }
        if (i > 255) { clamped++; return 255; }
        return (byte)i;
    }

    static int[] IntArray(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) return Array.Empty<int>();
        var r = new int[v.GetArrayLength()];
        int n = 0;
        // An entry that is no Int32 is stored as 0 instead of being left out, so later entries
        // keep their positions.
        foreach (var x in v.EnumerateArray()) r[n++] = x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out int i) ? i : 0;
        return r;
    }

    static byte[] ByteArray(JsonElement e, string key, ref int clamped)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) return Array.Empty<byte>();
        var r = new byte[v.GetArrayLength()];
        int n = 0;
        foreach (var x in v.EnumerateArray())
        {
            int i = x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out int k) ? k : 0;
            if (i < 0 || i > 255) { clamped++; i = i < 0 ? 0 : 255; }
            r[n++] = (byte)i;
        }
        return r;
    }
}
