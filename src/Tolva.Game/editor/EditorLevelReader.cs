/*
 * Turns the UTF-8 bytes of a level file into an EditorLevelData in one forward pass of
 * Utf8JsonReader. TryRead walks the outer object and hands each member to a small typed helper,
 * which moves the reader, shared by ref, over one value and reports whether it fitted. Bubbles and
 * Cell repeat the same loop for the board's bubbles and their positions. A single false unwinds
 * the whole read, and EditorLevelFileManager.ReadFromFile then parses the same bytes with
 * JsonUtility. Ranges are not repaired here: ReadFromFile runs Validate on the record, whichever
 * way it was read.
 */
using System.Text.Json;
using Tolva.BubbleGameNS;

namespace Tolva.BubbleEditorNS;

/// <summary>
/// Reads a level file as the editor writes it straight from its bytes, without the general serialiser's reflection:
/// opening a full 51-wide level is several times faster the first times it is done. Whatever it does not expect (an
/// unknown or null member, a value of another type or out of its field's range, text after the record) makes it give
/// up, and the caller reads the file the general way, so both read every file alike.
/// </summary>
public static class EditorLevelReader
{
    /// <summary>
    /// By default Utf8JsonReader throws on comments and trailing commas. With these options a
    /// hand-edited "scores": [1, 200, 300,] still reads as three numbers on the quick path.
    /// </summary>
    static readonly JsonReaderOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The record in the file's bytes; false when the general reader must decide.</summary>
    public static bool TryRead(ReadOnlySpan<byte> utf8, out EditorLevelData data)
    {
        // Stays null until the closing brace has been checked, so a failed read never hands out a
        // half-filled record.
        data = null;
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            // Utf8JsonReader does not accept a byte order mark, which is why its three bytes are
            // cut off above.
            var r = new Utf8JsonReader(utf8, s_options);
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
            var d = new EditorLevelData();
            // Names must match exactly, including case. A member missing from the file keeps its
            // field initialiser, so an absent shootCount stays 0 and Validate raises it to 1; a
            // repeated member overwrites the earlier one.
            while (Next(ref r))
            {
                bool ok;
                if (r.ValueTextEquals("name"u8)) ok = String(ref r, out d.name);
                else if (r.ValueTextEquals("lastSaveDate"u8)) ok = Long(ref r, out d.lastSaveDate);
                else if (r.ValueTextEquals("createdDate"u8)) ok = Long(ref r, out d.createdDate);
                else if (r.ValueTextEquals("cellNumberInRow"u8)) ok = Int(ref r, out d.cellNumberInRow);
                else if (r.ValueTextEquals("scores"u8)) ok = Ints(ref r, out d.scores);
                else if (r.ValueTextEquals("shootCount"u8)) ok = Int(ref r, out d.shootCount);
                else if (r.ValueTextEquals("shootColorQueue"u8)) ok = Bytes(ref r, out d.shootColorQueue);
                else if (r.ValueTextEquals("extraColorBubbles"u8)) ok = Bytes(ref r, out d.extraColorBubbles);
                else if (r.ValueTextEquals("isHard"u8)) ok = Bool(ref r, out d.isHard);
                else if (r.ValueTextEquals("bubbles"u8)) ok = Bubbles(ref r, out d.bubbles);
                else if (r.ValueTextEquals("isBlackTheme"u8)) ok = Bool(ref r, out d.isBlackTheme);
                else if (r.ValueTextEquals("useCustomBackground"u8)) ok = Bool(ref r, out d.useCustomBackground);
                else return false;
                if (!ok) return false;
            }
            // Next returns false on any token but a name, so the closing brace has to be confirmed
            // here. The extra Read must then find nothing: further content makes it return true or
            // throw, and both end in false.
            if (r.TokenType != JsonTokenType.EndObject || r.Read()) return false;
            data = d;
            return true;
        }
        catch (JsonException)
        {
            // Malformed or cut-off JSON throws out of Read at any depth; it ends in the same false
            // as an unexpected value.
            return false;
        }
    }

    // Moves to the next member's name; false at the end of the object (or on anything else, left in TokenType).
    static bool Next(ref Utf8JsonReader r) => r.Read() && r.TokenType == JsonTokenType.PropertyName;

    /// <summary>
    /// JSON null has a token type of its own, so a null string fails here instead of reaching the
    /// record.
    /// </summary>
    static bool String(ref Utf8JsonReader r, out string value)
    {
        value = null;
        if (!r.Read() || r.TokenType != JsonTokenType.String) return false;
        value = r.GetString();
        return true;
    }

    /// <summary>
    /// TryGetInt64 refuses fractions and overflow, so 1.5 fails rather than being rounded.
    /// </summary>
    static bool Long(ref Utf8JsonReader r, out long value)
    {
        value = 0;
        return r.Read() && r.TokenType == JsonTokenType.Number && r.TryGetInt64(out value);
    }

    /// <summary>
    /// Fails outside the int range: 2147483648 makes the whole read give up.
    /// </summary>
    static bool Int(ref Utf8JsonReader r, out int value)
    {
        value = 0;
        return r.Read() && r.TokenType == JsonTokenType.Number && r.TryGetInt32(out value);
    }

    /// <summary>
    /// Accepts 0 to 255, so -1 and 256 fail. Colours from 10 to 255 pass, and Validate deals with
    /// them later.
    /// </summary>
    static bool Byte(ref Utf8JsonReader r, out byte value)
    {
        value = 0;
        return r.Read() && r.TokenType == JsonTokenType.Number && r.TryGetByte(out value);
    }

    /// <summary>
    /// True and false are token types, not values to parse, so the result comes from the type
    /// alone; the number 1 or the string "true" fails.
    /// </summary>
    static bool Bool(ref Utf8JsonReader r, out bool value)
    {
        value = false;
        if (!r.Read()) return false;
        if (r.TokenType == JsonTokenType.True) value = true;
        else if (r.TokenType != JsonTokenType.False) return false;
        return true;
    }

    /// <summary>
    /// The loop stops at the first token that is not a number, and the check for the closing
    /// bracket tells a proper end from a stray string or null. An empty array gives a zero-length
    /// result, not null.
    /// </summary>
    static bool Ints(ref Utf8JsonReader r, out int[] value)
    {
        value = null;
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
        var list = new List<int>(4);
        while (r.Read() && r.TokenType == JsonTokenType.Number)
        {
            if (!r.TryGetInt32(out int v)) return false;
            list.Add(v);
        }
        if (r.TokenType != JsonTokenType.EndArray) return false;
        value = list.ToArray();
        return true;
    }

    /// <summary>
    /// Same pattern as Ints, with the range of a byte: one entry of 300 rejects the whole file, not
    /// just that entry.
    /// </summary>
    static bool Bytes(ref Utf8JsonReader r, out List<byte> value)
    {
        value = null;
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
        var list = new List<byte>();
        while (r.Read() && r.TokenType == JsonTokenType.Number)
        {
            if (!r.TryGetByte(out byte v)) return false;
            list.Add(v);
        }
        if (r.TokenType != JsonTokenType.EndArray) return false;
        value = list;
        return true;
    }

    /// <summary>
    /// Each element must be an object; a null between bubbles ends the loop and fails the closing
    /// bracket check.
    /// </summary>
    static bool Bubbles(ref Utf8JsonReader r, out List<BubbleDef> value)
    {
        value = null;
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
        var list = new List<BubbleDef>();
        while (r.Read() && r.TokenType == JsonTokenType.StartObject)
        {
            var b = new BubbleDef();
            while (Next(ref r))
            {
                // Enum fields cannot be passed as out int or out byte, so tags and prefabType go
                // through a local and a cast. The cast accepts any number; Validate later drops
                // kinds without an editor view.
                bool ok;
                if (r.ValueTextEquals("pos"u8)) ok = Cell(ref r, out b.pos);
                else if (r.ValueTextEquals("tags"u8)) { ok = Int(ref r, out int tags); b.tags = (BubbleTagDef.Tag)tags; }
                else if (r.ValueTextEquals("prefabType"u8)) { ok = Byte(ref r, out byte kind); b.prefabType = (BubblePrefab.Type)kind; }
                else if (r.ValueTextEquals("modifiedAddState"u8)) ok = Bool(ref r, out b.modifiedAddState);
                else if (r.ValueTextEquals("blockerCloseState"u8)) ok = Bool(ref r, out b.blockerCloseState);
                else if (r.ValueTextEquals("blackHoleCloseState"u8)) ok = Bool(ref r, out b.blackHoleCloseState);
                else if (r.ValueTextEquals("smokeCloseState"u8)) ok = Bool(ref r, out b.smokeCloseState);
                else if (r.ValueTextEquals("color"u8)) ok = Byte(ref r, out b.color);
                else if (r.ValueTextEquals("extraPigment"u8)) ok = Byte(ref r, out b.extraPigment);
                else if (r.ValueTextEquals("rotation"u8)) ok = Byte(ref r, out b.rotation);
                else if (r.ValueTextEquals("fragileColor"u8)) ok = Byte(ref r, out b.fragileColor);
                else return false;
                if (!ok) return false;
            }
            if (r.TokenType != JsonTokenType.EndObject) return false;
            list.Add(b);
        }
        if (r.TokenType != JsonTokenType.EndArray) return false;
        value = list;
        return true;
    }

    /// <summary>
    /// A missing coordinate stays 0, so {"x":3} reads as (3, 0). On success the reader rests on the
    /// inner closing brace, and the caller's Next steps past it.
    /// </summary>
    static bool Cell(ref Utf8JsonReader r, out Vector2Int value)
    {
        value = default;
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
        while (Next(ref r))
        {
            bool ok;
            if (r.ValueTextEquals("x"u8)) ok = Int(ref r, out value.x);
            else if (r.ValueTextEquals("y"u8)) ok = Int(ref r, out value.y);
            else return false;
            if (!ok) return false;
        }
        return r.TokenType == JsonTokenType.EndObject;
    }
}
