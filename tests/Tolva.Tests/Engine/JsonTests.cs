using Tolva.Engine;

namespace Tolva.Tests.Engine;

public class JsonTests
{
    public enum Kind { A = 0, B = 5 }

    public class Inner { public int x = 1; public string s = "d"; }

    public class Base { public int first; }

    public class Record : Base
    {
        public long big;
        public Kind kind;
        public Inner inner = new();
        public List<int> list = new();
        public int[] arr = Array.Empty<int>();
        public byte[] bytes = Array.Empty<byte>();
        public string text = "keep";
        [NonSerialized] public int hidden = 7;
        public int Property { get; set; } = 3;
    }

    [Fact]
    public void Writes_fields_in_declaration_order_base_first_with_enums_as_numbers()
    {
        var r = new Record { first = 1, big = long.MaxValue, kind = Kind.B, bytes = new byte[] { 1, 2 } };
        var json = JsonUtility.ToJson(r);
        Assert.Equal("{\"first\":1,\"big\":9223372036854775807,\"kind\":5,\"inner\":{\"x\":1,\"s\":\"d\"},\"list\":[],\"arr\":[],\"bytes\":[1,2],\"text\":\"keep\"}", json);
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_nulls_read_as_empty_records()
    {
        var r = JsonUtility.FromJson<Record>("{\"big\":5,\"inner\":null,\"list\":null,\"arr\":null,\"text\":null,\"unknown\":3}");
        Assert.Equal(5, r.big);
        Assert.NotNull(r.inner);
        Assert.Equal(1, r.inner.x);
        Assert.Empty(r.list);
        Assert.Empty(r.arr);
        Assert.Equal("", r.text);
        Assert.Equal(7, r.hidden);
        var missingNull = new Record { inner = null, list = null, text = null };
        Assert.Contains("\"inner\":{\"x\":1", JsonUtility.ToJson(missingNull));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"big\":\"x\"}")]
    [InlineData("[1,2]")]
    public void Malformed_text_throws(string text)
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonUtility.FromJson<Record>(text));
    }

    [Fact]
    public void Overwrite_changes_only_the_members_present()
    {
        var r = new Record { first = 9, text = "old" };
        JsonUtility.FromJsonOverwrite("{\"text\":\"new\"}", r);
        Assert.Equal(9, r.first);
        Assert.Equal("new", r.text);
    }
}
