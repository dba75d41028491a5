/*
 * Checks how edited levels are kept as JSON files and how they turn into game levels. The first
 * class goes through the real file manager: a test puts a file in the save folder, with SaveToFile
 * or by hand with Write, and reads it back with ReadFromFile or LoadAllLevelData and GetAllFiles.
 * Tests that touch the disk or PlayerPrefs open a TestData first and keep it until they end. The
 * second class calls the static EditorLevelHelper on records built in memory, so it needs neither
 * folder nor manager.
 */
using Tolva.BubbleEditorNS;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Editor;

public class EditorLevelFileTests
{
    static EditorLevelFileManager NewManager() => new GameObject("Files").AddComponent<EditorLevelFileManager>();

    /// <summary>
    /// Width 11 is odd and within the limits, so it passes unchanged, and the shot count of 20 is
    /// what the backup test later looks for in the JSON text.
    /// </summary>
    static EditorLevelData Level(params BubbleDef[] bubbles) => new()
    {
        cellNumberInRow = 11,
        scores = new[] { 1, 200, 300 },
        shootCount = 20,
        bubbles = bubbles.ToList(),
    };

    static BubbleDef Color(int x, int y, byte c) => new() { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = c };

    /// <summary>
    /// Goes round SaveToFile, so that names and contents the manager would refuse can be put in its
    /// folder. The folder is created first because WriteAllText fails without it.
    /// </summary>
    static string Write(string name, string json)
    {
        var dir = EditorLevelFileManager.GetSaveDirectory();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name), json);
        return name;
    }

    [Fact]
    public void A_saved_level_reads_back_as_compact_json_in_field_order_and_keeps_its_file_name()
    {
        using var data = new TestData();
        var fm = NewManager();
        var level = Level(Color(0, 0, 3), new BubbleDef { pos = new Vector2Int(1, 1), prefabType = BubblePrefab.Type.Slate, rotation = 2 });
        level.shootColorQueue = new List<byte> { 4, 4, 1 };
        level.isBlackTheme = true;
        Assert.True(fm.SaveToFile(level, true));
        string first = level.fileName;
        // The name is "Level_" plus a lower-case GUID in the hyphenated form of 8-4-4-4-12 digits.
        Assert.Matches("^Level_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        string name = level.name;
        long created = level.createdDate;

        var text = File.ReadAllText(Path.Combine(EditorLevelFileManager.GetSaveDirectory(), first));
        // The level's name is cut out first so that a space in it cannot fail the check; a space
        // left over would mean indented output.
        Assert.DoesNotContain(" ", text.Replace(name, ""));
        var keys = new[] { "\"name\"", "\"lastSaveDate\"", "\"createdDate\"", "\"cellNumberInRow\"", "\"scores\"", "\"shootCount\"", "\"shootColorQueue\"", "\"extraColorBubbles\"", "\"isHard\"", "\"bubbles\"", "\"isBlackTheme\"", "\"useCustomBackground\"" };
        var at = keys.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToArray();
        // The order check alone would miss an absent first key: its index of -1 still sorts to the
        // front.
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.OrderBy(i => i), at);
        // The file name is not stored in the JSON, so a loaded record has to take it from the file
        // itself.
        Assert.DoesNotContain("fileName", text);
        Assert.DoesNotContain("patternType", text);

        // A second save of the same record must go to the same file and keep its name and creation
        // date.
        Assert.True(fm.SaveToFile(level, true));
        Assert.Equal(first, level.fileName);
        Assert.Equal(name, level.name);
        Assert.Equal(created, level.createdDate);

        fm.LoadAllLevelData();
        // Two saves leave the file and an ".old" copy beside it, yet only one level may be listed.
        var back = Assert.Single(fm.GetAllFiles());
        Assert.Equal(first, back.fileName);
        Assert.Equal(new byte[] { 4, 4, 1 }, back.shootColorQueue);
        Assert.True(back.isBlackTheme);
        Assert.Equal(2, back.bubbles.Count);
        Assert.Equal(BubblePrefab.Type.Slate, back.bubbles[1].prefabType);
        Assert.Equal(2, back.bubbles[1].rotation);
        // The reopen key leads to the listed record itself, not to a second record read from the
        // same file.
        Assert.Same(back, fm.GetDefaultLevelData());
    }

    [Fact]
    public void A_second_save_keeps_the_previous_content_as_old_and_a_failed_save_leaves_the_reopen_key_alone()
    {
        using var data = new TestData();
        var fm = NewManager();
        var first = Level(Color(0, 0, 1));
        Assert.True(fm.SaveToFile(first, true));
        // Going from 20 to 7 shots tells the two versions apart: 20 must be in the backup and 7 in
        // the file.
        first.shootCount = 7;
        Assert.True(fm.SaveToFile(first, true));
        var path = Path.Combine(EditorLevelFileManager.GetSaveDirectory(), first.fileName);
        Assert.Contains("\"shootCount\":20", File.ReadAllText(path + ".old"));
        Assert.Contains("\"shootCount\":7", File.ReadAllText(path));

        // A folder where the file should go makes the write fail.
        var blocked = Level(Color(0, 0, 2));
        // The name is set by hand so that the folder can take its path before the save. It is a
        // valid name, so the failure comes from the write and not from the name check.
        blocked.fileName = "Level_" + Guid.NewGuid().ToString("D");
        Directory.CreateDirectory(Path.Combine(EditorLevelFileManager.GetSaveDirectory(), blocked.fileName));
        Assert.False(fm.SaveToFile(blocked, true));
        // The key still names the first level, so it may move only after a write has succeeded.
        Assert.Equal(first.fileName, PlayerPrefs.GetString(EditorLevelFileManager.kDefaultLevelKey));
    }

    /// <summary>
    /// The "Level_" prefix is case-sensitive, and separators or ".." rule a name out. "Level_bold"
    /// is refused along with "Level_abc.old" although it has no dot, so a hand-made name should not
    /// end in "old".
    /// </summary>
    [Theory]
    [InlineData("Level_0f8e3c1a-1111-4222-8333-944445555666", true)]
    [InlineData("Level_handmade_2", true)]
    [InlineData("level_x", false)]
    [InlineData("Old_Level", false)]
    [InlineData("Level_abc.old", false)]
    [InlineData("Level_bold", false)]
    [InlineData("Level_../../prefs.json", false)]
    [InlineData("Level_a/b", false)]
    [InlineData("Level_a\\b", false)]
    [InlineData("Level_..", false)]
    [InlineData("/tmp/Level_x", false)]
    [InlineData("", false)]
    public void File_names_are_plain_names_of_the_editor_folder(string name, bool valid) =>
        Assert.Equal(valid, EditorLevelFileManager.IsValidFileName(name));

    [Fact]
    public void A_path_as_file_name_is_neither_read_nor_written()
    {
        using var data = new TestData();
        var fm = NewManager();
        // The file really exists and holds valid JSON, so the null below speaks about the name and
        // not about missing or broken content.
        File.WriteAllText(data.File("Level_outside"), "{\"name\":\"x\"}");
        Assert.Null(fm.ReadFromFile("../Level_outside"));
        var level = Level(Color(0, 0, 1));
        level.fileName = "../Level_escape";
        Assert.False(fm.SaveToFile(level, true));
        Assert.False(File.Exists(data.File("Level_escape")));
        Assert.Equal("", PlayerPrefs.GetString(EditorLevelFileManager.kDefaultLevelKey));
    }

    [Fact]
    public void Listing_skips_other_names_backups_and_broken_files_and_loads_the_rest()
    {
        using var data = new TestData();
        var fm = NewManager();
        // All but the last of these files hold valid JSON, so the ones left out fail by name
        // alone. "Level_broken" has a good name but its text stops after the colon: it is skipped
        // with an error that names it, and loading goes on.
        Write("Level_good", "{\"name\":\"good\",\"cellNumberInRow\":11}");
        Write("level_x", "{\"name\":\"lower\"}");
        Write("Old_Level", "{\"name\":\"other\"}");
        Write("Level_abc.old", "{\"name\":\"backup\"}");
        Write("Level_bold", "{\"name\":\"bold\"}");
        Write("Level_broken", "{\"name\":");
        fm.LoadAllLevelData();
        Assert.Equal(new[] { "good" }, fm.GetAllFiles().Select(d => d.name));
        Assert.Contains(data.Errors, e => e.Contains("Level_broken"));
    }

    /// <summary>
    /// Widths are odd and run from 11 to 51: 8 and -4 rise to 11, the even 12 and 50 go up by one,
    /// and 60 comes down to 51.
    /// </summary>
    [Theory]
    [InlineData(8, 11)]
    [InlineData(12, 13)]
    [InlineData(50, 51)]
    [InlineData(60, 51)]
    [InlineData(-4, 11)]
    [InlineData(int.MaxValue, 51)]
    public void A_width_read_from_a_file_becomes_the_valid_width(int stored, int read)
    {
        using var data = new TestData();
        var name = Write("Level_w", $"{{\"cellNumberInRow\":{stored}}}");
        Assert.Equal(read, NewManager().ReadFromFile(name).cellNumberInRow);
    }

    [Fact]
    public void A_hand_made_file_opens_as_far_as_it_is_valid()
    {
        using var data = new TestData();
        // Of the six bubbles two survive: those of kind 3, 0 and 77 and the one in row 5000 are
        // dropped, while the first and last are kept with their bad values corrected.
        var name = Write("Level_hand",
            "{\"cellNumberInRow\":11,\"scores\":[500],\"shootCount\":0,\"shootColorQueue\":[3,12,4],\"extraColorBubbles\":[200,2]," +
            "\"bubbles\":[" +
            "{\"pos\":{\"x\":0,\"y\":0},\"prefabType\":1,\"color\":14}," +
            "{\"pos\":{\"x\":1,\"y\":0},\"prefabType\":3,\"color\":1}," +
            "{\"pos\":{\"x\":2,\"y\":0},\"prefabType\":0}," +
            "{\"pos\":{\"x\":3,\"y\":0},\"prefabType\":77}," +
            "{\"pos\":{\"x\":-1,\"y\":5000},\"prefabType\":1,\"color\":2}," +
            "{\"pos\":{\"x\":-2,\"y\":2},\"prefabType\":1,\"color\":5,\"extraPigment\":40}]}");
        var d = NewManager().ReadFromFile(name);
        Assert.NotNull(d);
        // The single score fills all three places, and a shot count of 0 is raised to 1.
        Assert.Equal(new[] { 500, 500, 500 }, d.scores);
        Assert.Equal(1, d.shootCount);
        // Colours out of range are dropped from the lists (12 here, 200 below), whereas a bubble
        // keeps its place and has its colour 14 lowered to 9 and its pigment 40 cleared to 0.
        Assert.Equal(new byte[] { 3, 4 }, d.shootColorQueue);
        Assert.Equal(new byte[] { 2 }, d.extraColorBubbles);
        Assert.Equal(new[] { (0, 0), (-2, 2) }, d.bubbles.Select(b => (b.pos.x, b.pos.y)));
        Assert.Equal(9, d.bubbles[0].color);
        Assert.Equal(0, d.bubbles[1].extraPigment);
    }

    [Fact]
    public void The_level_to_reopen_is_the_last_saved_one_and_a_stale_key_reopens_nothing()
    {
        using var data = new TestData();
        var fm = NewManager();
        fm.LoadAllLevelData();
        Assert.Null(fm.GetDefaultLevelData());
        PlayerPrefs.SetString(EditorLevelFileManager.kDefaultLevelKey, "Level_gone");
        Assert.Null(fm.GetDefaultLevelData());
        var unsaved = Level();
        fm.AddLevel(unsaved);
        // Adding a level stamps lastSaveDate although nothing was written, so a date does not
        // prove that a file exists. RemoveAllNotSaveFile still has to drop this one.
        Assert.NotEqual(0, unsaved.lastSaveDate);
        fm.RemoveAllNotSaveFile();
        Assert.Empty(fm.GetAllFiles());
    }
}

public class EditorLevelHelperTests
{
    static BubbleDef Def(BubblePrefab.Type kind, byte color = 0, byte pigment = 0) => new() { prefabType = kind, color = color, extraPigment = pigment };

    [Fact]
    public void The_game_colours_are_the_board_colours_then_new_extra_and_queue_colours()
    {
        var d = new EditorLevelData
        {
            bubbles = new List<BubbleDef> { Def(BubblePrefab.Type.Color, 3), Def(BubblePrefab.Type.Color, 1, 5) },
            extraColorBubbles = new List<byte> { 9, 2, 1 },
            shootColorQueue = new List<byte> { 4, 4, 0 },
        };
        // The board gives 3, 1 and pigment 5, sorted to 1, 3, 5. Of the extras 9, 2, 1 only 2 is
        // appended: 1 is already there and 9 is not taken from this list. With the queue, 4 is
        // added once and then 0.
        Assert.Equal(new byte[] { 1, 3, 5, 2 }, EditorLevelHelper.GetBubbleColors(d, false));
        Assert.Equal(new byte[] { 1, 3, 5, 2, 4, 0 }, EditorLevelHelper.GetBubbleColors(d, true));
        d.bubbles.Add(Def(BubblePrefab.Type.Color, 9));
        // On the board itself 9 does count as a colour.
        Assert.Equal(new byte[] { 1, 3, 5, 9 }, EditorLevelHelper.CalculateBubbleColor(d.bubbles));
    }

    [Fact]
    public void The_game_level_of_an_empty_board_has_one_colour_and_no_gem()
    {
        var def = EditorLevelHelper.ToLevelDef(new EditorLevelData { scores = new[] { 1, 2, 3 }, shootCount = 5 }, new List<BubbleDef>());
        // With no bubble to take a colour from, the list falls back to colour 1 instead of staying
        // empty.
        Assert.Equal(new byte[] { 1 }, def.bubbleColors);
        Assert.Equal(0, def.gemCount);
        Assert.Empty(def.bugs);
        Assert.Equal(5, def.ballCount);
    }

    [Fact]
    public void The_game_level_holds_copies_so_a_test_play_cannot_change_the_edited_level()
    {
        var board = new List<BubbleDef> { Def(BubblePrefab.Type.Color, 2), Def(BubblePrefab.Type.GemCollect, 4) };
        var record = new EditorLevelData { scores = new[] { 1, 200, 300 }, shootCount = 20, shootColorQueue = new List<byte> { 2 } };
        var game = EditorLevelHelper.ToLevelDef(record, board);
        // ToLevelDef also changes its input: the record now holds the caller's board list itself.
        // Only the game level gets copies, which the writes below test for bubbles, scores and
        // queue.
        Assert.Same(board, record.bubbles);
        Assert.Equal(1, game.gemCount);
        game.bubbles[0].color = 7;
        game.bubbles[0].pos = new Vector2Int(3, 3);
        game.scores[0] = 999;
        game.shootQueue[0] = 8;
        Assert.Equal(2, board[0].color);
        Assert.Equal(Vector2Int.zero, board[0].pos);
        Assert.Equal(1, record.scores[0]);
        Assert.Equal(2, record.shootColorQueue[0]);
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(10, 11)]
    [InlineData(11, 11)]
    [InlineData(12, 13)]
    [InlineData(50, 51)]
    [InlineData(99, 51)]
    public void Width_rule(int requested, int valid) => Assert.Equal(valid, EditorLevelHelper.ClampToValidBoardWidth(requested));
}
