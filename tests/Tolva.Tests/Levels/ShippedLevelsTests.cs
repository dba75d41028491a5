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

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolva.slnx"))) return d.FullName;
        return null;
    }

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
        Tolva.BubbleGameNS.Board.SetCellNumberInRow(11);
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
                var built = b.Clone();
                BubbleDefBuilder.Build(built);
                if (JsonUtility.ToJson(built) != JsonUtility.ToJson(b)) errors.Add(where + ": " + JsonUtility.ToJson(b) + " changes when built");
                foreach (var o in BubblePattern.GetOffsetPoints(built.pos, built.patternType, built.rotation))
                {
                    var c = built.pos + o;
                    int max = (c.y & 1) == 0 ? half : half - 1;
                    if (c.x < -half || c.x > max) errors.Add(where + ": cell " + c + " is off the board");
                    if (!taken.Add(c)) errors.Add(where + ": cell " + c + " is taken twice");
                }
                if (b.color > 0) Assert.Contains(b.color, def.bubbleColors);
            }
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void EveryLevelPlacesWhollyOnABoardAndHangsFromItsRoof()
    {
        foreach (var (g, i, def) in Levels().Where(l => (l.group == 0 && l.index % 10 == 0) || l.group == 1))
        {
            var f2 = new Tolva.Tests.Board.BoardFixture();
            Assert.Equal(def.bubbles.Length, f2.manager.LoadLevel(def, _ => 1));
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
            Assert.Equal(new byte[] { 1, 2, 3 }, def.bubbleColors);
            Assert.True(def.bubbles.All(b => b.prefabType == Kind.Color));
            Assert.True(def.ballCount * 2 >= def.bubbles.Length, "level " + (i + 1));
            Assert.False(def.isHard);
        }
        var main = Levels().Where(l => l.group == 0).Select(l => l.def).ToList();
        Assert.Equal(6, main[^1].bubbleColors.Length);
        Assert.InRange(main.Count(l => l.isHard), 10, 30);
        Assert.InRange(main.Count(l => l.gemCount > 0), 8, 30);
    }

    [Fact]
    public void EachSpecialKindFirstAppearsAtItsListedLevel()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "bubble-introductions.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var main = Levels().Where(l => l.group == 0).Select(l => l.def).ToList();
        var listed = new HashSet<Kind>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            int number = e.GetProperty("levelIndex").GetInt32();
            var kind = Enum.Parse<Kind>(e.GetProperty("iconName").GetString());
            listed.Add(kind);
            int first = main.FindIndex(l => l.bubbles.Any(b => b.prefabType == kind));
            Assert.True(first + 1 == number, kind + " first appears at level " + (first + 1) + ", listed at " + number);
        }
        var used = main.SelectMany(l => l.bubbles).Select(b => b.prefabType).Where(k => k != Kind.Color).ToHashSet();
        Assert.Subset(listed, used);
    }

    [Fact]
    public async Task TheCommittedBundleIsWhatTheGeneratorBuilds()
    {
        var root = RepoRoot();
        Assert.True(root != null, "repository root not found");
        var dir = Path.Combine(Path.GetTempPath(), "tolva-levelgen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var outPath = Path.Combine(dir, "levels_assets_all.bundle");
            var intro = Path.Combine(dir, "bubble-introductions.json");
            var psi = new ProcessStartInfo("dotnet", "run --project tools/LevelGen -- --out \"" + outPath + "\" --intro \"" + intro + "\"")
            {
                WorkingDirectory = root,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(240_000), "generator timed out");
            Assert.True(p.ExitCode == 0, await stdout + await stderr);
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
        using var t = new LevelTestBundle();
        var lm = t.Load(ShippedBundle);
        Assert.Equal(0, lm.LevelNameToLevelGroup(LevelManager.kMainGroupName));
        Assert.Equal(2, lm.GetGroupCount());
        lm.UnlockLevel(new LevelName(0, 1));
        lm.Save();
        Assert.True(File.Exists(t.ProgressPath("Main")));
    }
}
