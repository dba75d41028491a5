/*
 * Pins down how JsonUtility writes and reads records: field order, defaults, nulls, number ranges
 * and failures. The nested types are sample data whose defaults differ from zero, so a value that
 * was kept can be told from one that was cleared. Exact output strings fix the written form, and
 * reading is checked field by field or by writing the result again. Input that does not fit must
 * surface as a JsonException, and a failed overwrite must leave its target unchanged.
 */
using Tolva.Engine;

namespace Tolva.Tests.Engine;

public class JsonTests
{
    /// <summary>
    /// B is 5 although it stands second, so a written 5 shows that the enum's value is used and not
    /// its position.
    /// </summary>
    public enum Kind { A = 0, B = 5 }

    public class Inner { public int x = 1; public string s = "d"; }

    public class Base { public int first; }

    public class Record : Base
    {
        public long big;
        public Kind kind;
        /// <summary>
        /// A fresh Inner has x = 1 and s = "d", which tells a newly built record from a zeroed one.
        /// </summary>
        public Inner inner = new();
        public List<int> list = new();
        public int[] arr = Array.Empty<int>();
        public byte[] bytes = Array.Empty<byte>();
        public string text = "keep";
        /// <summary>
        /// Neither this field nor the property below appears in the expected text: a field marked
        /// NonSerialized and a property are both left out.
        /// </summary>
        [NonSerialized] public int hidden = 7;
        public int Property { get; set; } = 3;
    }

    [Fact]
    public void Writes_fields_in_declaration_order_base_first_with_enums_as_numbers()
    {
        // long.MaxValue would lose digits if it passed through a double, so the exact text also
        // checks that integers are written whole.
        var r = new Record { first = 1, big = long.MaxValue, kind = Kind.B, bytes = new byte[] { 1, 2 } };
        var json = JsonUtility.ToJson(r);
        Assert.Equal("{\"first\":1,\"big\":9223372036854775807,\"kind\":5,\"inner\":{\"x\":1,\"s\":\"d\"},\"list\":[],\"arr\":[],\"bytes\":[1,2],\"text\":\"keep\"}", json);
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_nulls_read_as_empty_records()
    {
        // An explicit null replaces the default: text becomes "" and not "keep", the collections
        // become empty and inner becomes a fresh record. The unknown key is skipped.
        var r = JsonUtility.FromJson<Record>("{\"big\":5,\"inner\":null,\"list\":null,\"arr\":null,\"text\":null,\"unknown\":3}");
        Assert.Equal(5, r.big);
        Assert.NotNull(r.inner);
        Assert.Equal(1, r.inner.x);
        Assert.Empty(r.list);
        Assert.Empty(r.arr);
        Assert.Equal("", r.text);
        Assert.Equal(7, r.hidden);
        // Writing treats a null record field the same way, as a fresh record with x = 1.
        var missingNull = new Record { inner = null, list = null, text = null };
        Assert.Contains("\"inner\":{\"x\":1", JsonUtility.ToJson(missingNull));
    }

    /// <summary>
    /// In turn: text cut short, a string where a number belongs, and an array where the record
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{\"big\":\"x\"}")]
    [InlineData("[1,2]")]
    public void Malformed_text_throws(string text)
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonUtility.FromJson<Record>(text));
    }

    public struct Cell { public int x, y; }

    public class Everything
    {
        public float f = 1.5f;
        public double d = -2.25;
        public byte b = 200;
        public char c = 'z';
        public uint u = uint.MaxValue;
        public Cell cell = new() { x = 3, y = -4 };
        public Cell[] cells = { new() { x = 1, y = 2 } };
        /// <summary>
        /// A null inside a list stays null, unlike a null record field such as next, which is
        /// written as a fresh record.
        /// </summary>
        public List<Inner> inners = new() { new Inner { x = 5 }, null };
        public List<string> names = new() { "a", null };
        public Dictionary<string, int> counts = new() { ["k"] = 1 };
        /// <summary>
        /// A nullable number keeps its null in both directions.
        /// </summary>
        public int? maybe;
        public Inner next;
    }

    public class Link { public List<Link> more = new(); }

    [Fact]
    public void Records_of_every_field_kind_round_trip_and_other_types_keep_the_library_form()
    {
        // JSON has no number form for NaN or the infinities, so they are expected as strings and
        // must read back as the same values.
        var e = new Everything { f = float.NaN, d = double.NegativeInfinity };
        var json = JsonUtility.ToJson(e);
        Assert.Equal("{\"f\":\"NaN\",\"d\":\"-Infinity\",\"b\":200,\"c\":\"z\",\"u\":4294967295,\"cell\":{\"x\":3,\"y\":-4},"
            + "\"cells\":[{\"x\":1,\"y\":2}],\"inners\":[{\"x\":5,\"s\":\"d\"},null],\"names\":[\"a\",null],\"counts\":{\"k\":1},"
            + "\"maybe\":null,\"next\":{\"x\":1,\"s\":\"d\"}}", json);
        var back = JsonUtility.FromJson<Everything>(json);
        Assert.True(float.IsNaN(back.f));
        Assert.Equal(double.NegativeInfinity, back.d);
        Assert.Equal(-4, back.cell.y);
        Assert.Null(back.inners[1]);
        Assert.Equal(1, back.counts["k"]);
        // Comparing the texts covers all the written fields at once. It holds although next was
        // null in e and is a record in back, since both are written alike.
        Assert.Equal(json, JsonUtility.ToJson(back));
        // Comments and trailing commas are read; a null nested record reads as a fresh one.
        var read = JsonUtility.FromJson<Everything>("{ /* note */ \"maybe\": 4, \"next\": null, \"names\": [\"x\",], }");
        Assert.Equal(4, read.maybe);
        Assert.NotNull(read.next);
        Assert.Equal(new[] { "x" }, read.names);
    }

    /// <summary>
    /// Includes values one past a limit: 2147483648 for an int and 256 for a byte. A null is
    /// refused for a number although it is accepted for a record, list or string, and a second
    /// value after the first is refused as well.
    /// </summary>
    [Theory]
    [InlineData("{\"big\":1.5}")]
    [InlineData("{\"big\":null}")]
    [InlineData("{\"text\":3}")]
    [InlineData("{\"kind\":\"B\"}")]
    [InlineData("{\"list\":{}}")]
    [InlineData("{\"inner\":[]}")]
    [InlineData("{\"first\":2147483648}")]
    [InlineData("{} {}")]
    [InlineData("{\"bytes\":[256]}")]
    public void A_value_of_the_wrong_kind_fails_as_json(string text)
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonUtility.FromJson<Record>(text));
    }

    [Fact]
    public void A_cycle_fails_as_json_instead_of_recursing()
    {
        // The record holds itself in its own list, so a writer that followed it without a limit
        // would overflow the stack, which a test cannot catch.
        var link = new Link();
        link.more.Add(link);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonUtility.ToJson(link));
    }

    [Fact]
    public void An_overwrite_that_fails_halfway_leaves_the_record_as_it_was()
    {
        // The valid text comes before the bad first in the input, so a reader that stored values
        // as it went would leave "new" behind.
        var r = new Record { first = 9, text = "old" };
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonUtility.FromJsonOverwrite("{\"text\":\"new\",\"first\":\"x\"}", r));
        Assert.Equal(("old", 9), (r.text, r.first));
    }

    [Fact]
    public void Overwrite_changes_only_the_members_present()
    {
        // Both fields start away from their defaults, so a 9 afterwards shows that the missing key
        // left the existing value and did not reset it.
        var r = new Record { first = 9, text = "old" };
        JsonUtility.FromJsonOverwrite("{\"text\":\"new\"}", r);
        Assert.Equal(9, r.first);
        Assert.Equal("new", r.text);
    }
}
