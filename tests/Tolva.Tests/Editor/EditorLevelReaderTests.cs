/*
 * Holds EditorLevelReader against JsonUtility, the general serialiser. TryRead takes UTF-8 bytes
 * and either fills a record and returns true, or returns false so that the text can go to
 * JsonUtility instead. Where it accepts a text, both results are written back to JSON and the
 * strings compared, which covers the saved members in one step. The refused texts check the return
 * value alone.
 */
using System.Text;
using Tolva.BubbleEditorNS;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Editor;

/// <summary>The quick level reader reads what the general serialiser reads, or leaves the file to it.</summary>
public class EditorLevelReaderTests
{
    // Every saved member away from its default, so a member read into the wrong field or not at all shows.
    static EditorLevelData Full() => new()
    {
        name = "Level \"one\" \u00e9\u6c34",
        lastSaveDate = -8584032763248049273,
        createdDate = long.MaxValue,
        cellNumberInRow = 51,
        scores = new[] { 5, 250, int.MaxValue },
        shootCount = 33,
        shootColorQueue = new List<byte> { 1, 9, 4 },
        extraColorBubbles = new List<byte> { 7 },
        isHard = true,
        isBlackTheme = true,
        useCustomBackground = true,
        bubbles = new List<BubbleDef>
        {
            new() { pos = new Vector2Int(-25, 0), prefabType = BubblePrefab.Type.Color, color = 3, extraPigment = 5, tags = BubbleTagDef.Tag.Wing | BubbleTagDef.Tag.Timbo },
            new() { pos = new Vector2Int(24, 999), prefabType = BubblePrefab.Type.Chameleon, fragileColor = 8, rotation = 5 },
            new() { pos = new Vector2Int(0, 1), prefabType = BubblePrefab.Type.Modified, modifiedAddState = true, blockerCloseState = true, blackHoleCloseState = true, smokeCloseState = true },
        },
    };

    /// <summary>
    /// Reading and writing again brings a text to the serialiser's own form, with defaults filled
    /// in and comments and spacing gone, so it can be compared with the quick result as a string.
    /// </summary>
    static string General(string json) => JsonUtility.ToJson(JsonUtility.FromJson<EditorLevelData>(json));

    [Fact]
    public void A_file_as_the_editor_writes_it_reads_quickly_into_the_same_record()
    {
        // Compact and indented text differ only in white space, which must not change the record.
        foreach (var pretty in new[] { false, true })
        {
            var json = JsonUtility.ToJson(Full(), pretty);
            Assert.True(EditorLevelReader.TryRead(Encoding.UTF8.GetBytes(json), out var quick));
            Assert.Equal(General(json), JsonUtility.ToJson(quick));
            // The comparison above would still pass if both readers lost the same member; this one
            // goes back to the record the text was made from.
            Assert.Equal(JsonUtility.ToJson(Full()), JsonUtility.ToJson(quick));
        }
    }

    // Texts the quick reader takes: each must give what the general serialiser gives.
    [Theory]
    [InlineData("{}")]
    [InlineData("\uFEFF{\"shootCount\":4}")]
    [InlineData("{\"name\":\"a\\u0041\\n\", /* a comment */ \"bubbles\":[{\"pos\":{\"y\":3},},],}")]
    [InlineData("{\"scores\":[],\"shootColorQueue\":[],\"bubbles\":[{}]}")]
    [InlineData("{\"shootCount\":1,\"shootCount\":2}")]
    [InlineData("  {\"isHard\":false}  // trailing comment\n")]
    public void What_it_takes_it_reads_as_the_general_serialiser_does(string json)
    {
        Assert.True(EditorLevelReader.TryRead(Encoding.UTF8.GetBytes(json), out var quick));
        // The quick reader got the byte order mark among its bytes and must skip it by itself. It
        // is trimmed only for the general serialiser, which is given a string.
        Assert.Equal(General(json.TrimStart('\uFEFF')), JsonUtility.ToJson(quick));
    }

    // Texts it leaves to the general serialiser, which fills defaults, skips unknown members or refuses the file.
    [Theory]
    [InlineData("{\"extra\":1,\"shootCount\":4}")]
    [InlineData("{\"name\":null}")]
    [InlineData("{\"bubbles\":null}")]
    [InlineData("{\"bubbles\":[null]}")]
    [InlineData("{\"bubbles\":[{\"color\":300}]}")]
    [InlineData("{\"bubbles\":[{\"pos\":{\"x\":1,\"z\":2}}]}")]
    [InlineData("{\"shootCount\":\"4\"}")]
    [InlineData("{\"shootCount\":4.5}")]
    [InlineData("{\"isHard\":1}")]
    [InlineData("{\"shootColorQueue\":[1,-1]}")]
    [InlineData("{\"fileName\":\"Level_x\"}")]
    [InlineData("{\"shootCount\":4} {}")]
    [InlineData("{\"shootCount\":4")]
    [InlineData("[]")]
    [InlineData("")]
    public void What_it_does_not_expect_it_leaves_to_the_general_serialiser(string json) =>
        Assert.False(EditorLevelReader.TryRead(Encoding.UTF8.GetBytes(json), out _));
}
