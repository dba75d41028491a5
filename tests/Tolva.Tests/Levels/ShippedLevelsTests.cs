/*
 * Reads the shipped level bundle once and checks its levels against the board's geometry, the
 * colour palettes, the difficulty limits and the list of bubble introductions. Most tests walk the
 * level definitions through Levels(), with group 0 as the main sequence. Two go further: one runs
 * the level generator as a separate process and compares its output with the committed files, the
 * other loads the bundle through LevelManager. Level indexes are zero-based in code and one-based
 * in failure messages and in the introductions list.
 */
using System.Diagnostics;
using System.Text.Json;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;

namespace Tolva.Tests.Levels;

/// <summary>Checks on the level bundle the game ships.</summary>
public class ShippedLevelsTests
{
    static string ShippedBundle => Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets", "Platform", "levels_assets_all.bundle");

    /// <summary>
    /// Climbs from the test output folder until a parent holds Tolva.slnx; null when none does,
    /// which the caller asserts on.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolva.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Cached for the whole test class, so the definitions handed out by Levels() are shared. A
    /// test that needs to alter a bubble must clone it first.
    /// </summary>
    static GameLevelBundleInfo s_info;
    static GameLevelBundleInfo Info => s_info ??= LevelBundle.Read(ShippedBundle);

    static IEnumerable<(int group, int index, BubbleLevelDef def)> Levels()
    {
        for (int g = 0; g < Info.levels.Count; g++)
            for (int i = 0; i < Info.levels[g].m_levels.Count; i++)
                yield return (g, i, (BubbleLevelDef)Info.levels[g].m_levels[i].GetLevelDef());
    }

    [Fact]
    public void TheMainGroupComesFirstAndBothGroupsAreFull()
    {
        Assert.Equal("Main", Info.levels[0].m_levelName);
        Assert.True(Info.levels[0].m_levels.Count >= 200);
        Assert.Equal("参考关卡", Info.levels[1].m_levelName);
        Assert.True(Info.levels[1].m_levels.Count >= 20);
    }

    [Fact]
    public void EveryLevelNormalisesWithoutLossAndFitsTheBoard()
    {
        // The row width is static board state, so it is set here before sMaxBubbleInRowHalf is
        // read in the loop.
        Tolva.BubbleGameNS.Board.SetCellNumberInRow(11);
        // Cell and bug problems are collected so that one run reports them all; the plain asserts
        // stop at the first failing level.
        var errors = new List<string>();
        foreach (var (g, i, def) in Levels())
        {
            string where = "group " + g + " level " + (i + 1);
            Assert.True(def.bubbles.Length > 0, where);
            Assert.True(def.ballCount > 0, where);
            Assert.Equal(3, def.scores.Length);
            Assert.True(def.scores[0] > 0 && def.scores[0] < def.scores[1] && def.scores[1] < def.scores[2], where);
            Assert.Equal(def.bubbles.Count(b => b.prefabType == Kind.GemCollect), def.gemCount);
            var taken = new HashSet<Vector2Int>();
            int half = Tolva.BubbleGameNS.Board.sMaxBubbleInRowHalf;
            foreach (var b in def.bubbles)
            {
                // Build works on a copy because the original belongs to the shared cache. Equal
                // JSON before and after means the bundle already stores the bubble in its
                // normalised form.
                var built = b.Clone();
                BubbleDefBuilder.Build(built);
                if (JsonUtility.ToJson(built) != JsonUtility.ToJson(b)) errors.Add(where + ": " + JsonUtility.ToJson(b) + " changes when built");
                foreach (var o in BubblePattern.GetOffsetPoints(built.pos, built.patternType, built.rotation))
                {
                    var c = built.pos + o;
                    // Odd rows are one cell shorter on the right. With a half of 5, an even row
                    // runs from -5 to 5 (11 cells) and an odd row from -5 to 4 (10 cells).
                    int max = (c.y & 1) == 0 ? half : half - 1;
                    if (c.x < -half || c.x > max) errors.Add(where + ": cell " + c + " is off the board");
                    // Holds every cell a bubble's pattern covers, not just its pos, so overlaps
                    // between multi-cell bubbles show up. The bug check below relies on the
                    // finished set.
                    if (!taken.Add(c)) errors.Add(where + ": cell " + c + " is taken twice");
                }
                // Only a fixed colour has to be in the level's palette; zero and the random marker
                // are exempt.
                if (b.color > 0 && b.color != BubbleDef.kRandomColorIndex) Assert.Contains(b.color, def.bubbleColors);
            }
            foreach (var c in def.shootQueue) Assert.Contains(c, def.bubbleColors);
            // A queue longer than the ball count would hold entries the player could never shoot.
            Assert.True(def.shootQueue.Length <= def.ballCount, where);
            // A bug sits on a bubble, one bug a bubble.
            var bugCells = new HashSet<Vector2Int>();
            foreach (var bug in def.bugs)
            {
                var at = new Vector2Int(bug.x, bug.y);
                if (!taken.Contains(at)) errors.Add(where + ": bug at " + at + " has no bubble");
                if (!bugCells.Add(at)) errors.Add(where + ": two bugs at " + at);
            }
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void EveryLevelPlacesWhollyOnABoardAndHangsFromItsRoof()
    {
        // Takes main levels 1, 11, 21 and so on, plus the whole second group.
        foreach (var (g, i, def) in Levels().Where(l => (l.group == 0 && l.index % 10 == 0) || l.group == 1))
        {
            var f2 = new Tolva.Tests.Board.BoardFixture();
            // LoadLevel returns how many bubbles it placed, so a smaller number means some were
            // refused.
            Assert.Equal(def.bubbles.Length, f2.manager.LoadLevel(def, _ => 1));
            // The flush has to run before the next query, which gathers the bubbles it did not
            // reach; any left over would have no hold on the roof.
            f2.finder.FlushBubbles();
            var unheld = new List<OnBoardBubble>();
            f2.finder.GetNotFlushBubbles(unheld);
            Assert.Empty(unheld);
        }
    }

    [Fact]
    public void EarlyLevelsStayGentle()
    {
        foreach (var (g, i, def) in Levels().Where(l => l.group == 0 && l.index < 10))
        {
            // Compares order as well as content, so a reordered palette fails too.
            Assert.Equal(new byte[] { 1, 2, 3 }, def.bubbleColors);
            Assert.True(def.bubbles.All(b => b.prefabType == Kind.Color && b.tags == 0), "level " + (i + 1));
            Assert.Empty(def.bugs);
            Assert.False(def.isHard);
        }
        var main = Levels().Where(l => l.group == 0).Select(l => l.def).ToList();
        // The lessons (aiming, walls, swapping) play on fixed colours with no queue to follow.
        for (int i = 0; i < 3; i++)
        {
            Assert.Empty(main[i].shootQueue);
            Assert.DoesNotContain(main[i].bubbles, b => b.color == BubbleDef.kRandomColorIndex);
        }
        Assert.Equal(6, main[^1].bubbleColors.Length);
        Assert.InRange(main.Count(l => l.isHard), 10, 30);
        Assert.InRange(main.Count(l => l.gemCount > 0), 8, 30);
    }

    /// <summary>The level's bubbles and bugs that show <paramref name="name"/>: a kind, an overlay tag or a bug.</summary>
    static bool Shows(BubbleLevelDef def, string name)
    {
        // Both bug names are settled by z alone: zero is a spider, anything else a beetle.
        if (name == "Spider") return def.bugs.Any(b => b.z == 0);
        if (name == "Beetle") return def.bugs.Any(b => b.z != 0);
        // Kinds are tried before tags, so a name found in both enums counts as a kind. A name in
        // neither makes Enum.Parse throw, which fails the test on a misspelt list entry.
        if (Enum.TryParse<Kind>(name, out var kind)) return def.bubbles.Any(b => b.prefabType == kind);
        // The colour-changing colour bubble carries the chameleon tag; "Chameleon" itself names the shell kind.
        var tag = name == "ColorChange" ? BubbleTagDef.Tag.Chameleon : Enum.Parse<BubbleTagDef.Tag>(name);
        // Tags are bit flags, so a bubble carrying several overlays counts for each of them, but
        // only on a plain colour bubble.
        return def.bubbles.Any(b => b.prefabType == Kind.Color && (b.tags & tag) != 0);
    }

    [Fact]
    public void EachSpecialKindOverlayAndBugFirstAppearsAtItsListedLevelAndComesBack()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "bubble-introductions.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var main = Levels().Where(l => l.group == 0).Select(l => l.def).ToList();
        var listed = new HashSet<string>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            int number = e.GetProperty("levelIndex").GetInt32();
            var name = e.GetProperty("iconName").GetString();
            Assert.True(listed.Add(name), name + " is listed twice");
            int first = main.FindIndex(l => Shows(l, name));
            // The list counts levels from one: a first appearance at index 14 must be listed as
            // 15. A name that never appears gives -1 + 1 = 0 and is reported as level 0.
            Assert.True(first + 1 == number, name + " first appears at level " + (first + 1) + ", listed at " + number);
            // Skipping `number` levels drops everything up to and including the introduction, so
            // only later levels count.
            int again = main.Skip(number).Count(l => Shows(l, name));
            Assert.True(again >= 2, name + " comes back in " + again + " later levels");
            Assert.True(Shows(main[number - 1], name));
        }
        // Every kind a level can hold, every overlay and both bugs are listed.
        var kinds = main.SelectMany(l => l.bubbles).Select(b => b.prefabType).Where(k => k != Kind.Color).Select(k => k.ToString()).ToHashSet();
        // The first argument is the superset: every special kind used in a main level must be
        // listed, though the list may hold more.
        Assert.Subset(listed, kinds);
        foreach (var name in new[] { "SpiderWeb", "Clouded", "Timbo", "Wing", "Blocker", "Cuttlefish", "AttachedFireElf", "ColorChange", "Spider", "Beetle" })
            Assert.Contains(name, listed);
        // Goes through the enum rather than the levels, so a new kind with a builder fails here
        // until it has an introduction.
        foreach (var k in Enum.GetValues<Kind>())
        {
            // Reserved kinds have no builder; a fire ball only exists as the booster in flight.
            if (BubbleDefBuilder.GetBuilder(k) == null || k == Kind.FireBall) continue;
            if (k != Kind.Color) Assert.Contains(k.ToString(), listed);
        }
    }

    // Iron, slate and black holes never break: spread out low on the board they fall once the bubbles above them go,
    // where a row of them would wall the bubbles above off for good.
    [Fact]
    public void UnbreakableBubblesHangApartAndBlackHolesOpenAndClose()
    {
        var obstacles = new[] { Kind.Iron, Kind.Iron2, Kind.Iron3, Kind.Slate, Kind.BlackHole };
        var errors = new List<string>();
        foreach (var (g, i, def) in Levels())
        {
            var list = def.bubbles.Where(b => obstacles.Contains(b.prefabType)).ToList();
            for (int a = 0; a < list.Count; a++)
            {
                // Checked for each black hole by itself, before the pairs: without this tag it
                // would stay open.
                if (list[a].prefabType == Kind.BlackHole && (list[a].tags & BubbleTagDef.Tag.AutoSwitchAbsortState) == 0)
                    errors.Add($"group {g} level {i + 1}: a black hole at {list[a].pos} never closes");
                // Starting at a + 1 visits each pair once and never compares a bubble with itself.
                for (int b = a + 1; b < list.Count; b++)
                {
                    // Offset coordinates shift between odd and even rows, so both points become
                    // cube coordinates first and the distance counts true hex steps. A pair passes
                    // only in different rows and at least 4 steps apart. The distance is between
                    // pos values, not between the cells a pattern covers.
                    int d = HexGrid.OffsetPointToCubePoint(list[a].pos).CubePointDistance(HexGrid.OffsetPointToCubePoint(list[b].pos));
                    if (list[a].pos.y == list[b].pos.y || d <= 3) errors.Add($"group {g} level {i + 1}: {list[a].pos} and {list[b].pos} are too close");
                }
            }
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void RandomColoursAndShootQueuesStartAfterTheLessonsAndRecur()
    {
        var main = Levels().Where(l => l.group == 0).Select(l => l.def).ToList();
        // Any of the three colour fields may hold the random marker here, whereas the count
        // further down looks at the main colour only.
        int firstRandom = main.FindIndex(l => l.bubbles.Any(b => b.color == BubbleDef.kRandomColorIndex || b.extraPigment == BubbleDef.kRandomColorIndex || b.fragileColor == BubbleDef.kRandomColorIndex));
        int firstQueue = main.FindIndex(l => l.shootQueue.Length > 0);
        // No match would give 0 after the + 1, so the lower bound of 4 also catches a feature that
        // is missing altogether.
        Assert.InRange(firstRandom + 1, 4, 10);
        Assert.InRange(firstQueue + 1, 4, 10);
        Assert.True(main.Count(l => l.bubbles.Any(b => b.color == BubbleDef.kRandomColorIndex)) > 100);
        Assert.True(main.Count(l => l.shootQueue.Length > 0) > 40);
    }

    [Fact]
    public async Task TheCommittedBundleIsWhatTheGeneratorBuilds()
    {
        // The committed files are read from the source tree, not from the copies in the test
        // output, and the generator's project path is relative to this root.
        var root = RepoRoot();
        Assert.True(root != null, "repository root not found");
        var dir = Path.Combine(Path.GetTempPath(), "tolva-levelgen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var outPath = Path.Combine(dir, "levels_assets_all.bundle");
            var intro = Path.Combine(dir, "bubble-introductions.json");
            // The paths are quoted so that a temporary folder with spaces in its name stays one
            // argument.
            var psi = new ProcessStartInfo("dotnet", "run --project tools/LevelGen -- --out \"" + outPath + "\" --intro \"" + intro + "\"")
            {
                WorkingDirectory = root,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi);
            // Both pipes are drained while the process runs. If they were read only after the
            // wait, a full pipe would block the generator until the timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(240_000), "generator timed out");
            Assert.True(p.ExitCode == 0, await stdout + await stderr);
            // A byte comparison covers the archive's metadata as well as the levels, so the
            // generator must give identical output on every run. After a deliberate generator
            // change, both committed files have to be regenerated.
            Assert.Equal(File.ReadAllBytes(Path.Combine(root, "content", "StreamingAssets", "Platform", "levels_assets_all.bundle")), File.ReadAllBytes(outPath));
            Assert.Equal(File.ReadAllText(Path.Combine(root, "content", "Resources", "bubble-introductions.json")), File.ReadAllText(intro));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheShippedCatalogueLoadsWithProgressFiles()
    {
        // Used only for its private data folder: the shipped bundle is loaded in place, while the
        // progress written by Save goes to the temporary folder.
        using var t = new LevelTestBundle();
        var lm = t.Load(ShippedBundle);
        Assert.Equal(0, lm.LevelNameToLevelGroup(LevelManager.kMainGroupName));
        Assert.Equal(2, lm.GetGroupCount());
        lm.UnlockLevel(new LevelName(0, 1));
        lm.Save();
        Assert.True(File.Exists(t.ProgressPath("Main")));
    }
}
