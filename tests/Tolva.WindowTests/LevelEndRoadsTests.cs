using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// The roads out of a level, played in the real window with the pointer: level 1 won and continued to level 2 in
/// place; level 2 lost, revived for coins, lost again and retried. The game runs on a catalogue of two small levels
/// whose outcomes do not depend on aim, and reports where its dialogs' buttons are (TOLVA_UI_LOG=1).
/// </summary>
[Collection("Window")]
public sealed class LevelEndRoadsTests
{
    [XdotoolFact]
    public void Win_next_level_in_place_then_lose_revive_for_coins_lose_again_and_retry()
    {
        var dir = GameProcess.NewDataDir();
        var content = MakeContent(dir);
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        var steps = new StringBuilder();
        var r = GameProcess.Run(new[] { "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 240, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try
            {
                ui.Expect("Start Level 1", 60);
                ui.WaitLog("Load Level Completed", 30);
                Thread.Sleep(3000);
                ui.ShootUp();
                ui.PressUntil("WinPanel", "Next", "[dialog] WinPanel Next", 40, 1);
                ui.Expect("Start Level 2", 20);
                ui.WaitLog("Load Level Completed", 30, 2);
                Thread.Sleep(3000);
                ui.ShootUp();
                ui.PressUntil("RevivePanel", "PlayOnWithCoin", "[dialog] RevivePanel Continue", 30, 1);
                // Five bubbles come back; shoot them all.
                Thread.Sleep(4500);
                for (int i = 0; i < 5; i++) ui.ShootUp();
                ui.PressUntil("RevivePanel", "CloseButton", "[dialog] RevivePanel Close", 40, 2);
                ui.PressUntil("LosePanel", "PlayButton", "[dialog] LosePanel Play", 30, 1);
                ui.Expect("Start Level 2", 20, 2);
                Thread.Sleep(1000);
            }
            catch (Exception e)
            {
                steps.AppendLine("driver stopped: " + e.Message);
                var shot = Path.Combine(dir, "stopped.png");
                try
                {
                    using var import = Process.Start(new ProcessStartInfo("import", $"-window root {shot}") { UseShellExecute = false });
                    import?.WaitForExit(10000);
                    steps.AppendLine("screen at the stop: " + shot);
                }
                catch (Exception) { }
            }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });

        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        foreach (var answer in new[] { "[dialog] WinPanel Next", "[dialog] RevivePanel Continue", "[dialog] RevivePanel Close", "[dialog] LosePanel Play" })
            Assert.True(r.Log.Contains(answer, StringComparison.Ordinal), "no " + answer + "\n" + why);
        Assert.True(Regex.Matches(r.Log, "Start Level 2").Count >= 2, "level 2 was not retried\n" + why);

        // Saved progress: level 1 won once, level 2 lost once (the revived loss does not count).
        var progress = File.ReadAllText(Path.Combine(dir, "LD_Main")).Replace(" ", "");
        Assert.Matches("\"levelIndex\":0,[^}]*\"winCount\":1", progress);
        Assert.Matches("\"levelIndex\":1,[^}]*\"loseCount\":1", progress);

        // Coins: the start balance plus the first-win coins, less the revive price. Lives are switched to unlimited at
        // every start, so the loss takes none.
        var ends = EventLog.Read(dir).Where(l => l.Channel == "analytics" && l.Name == "level_end").ToList();
        var lost = ends.LastOrDefault(l => l["success"] == "0");
        Assert.True(lost != null, "no level-end record of a loss\n" + why);
        int coinsAfter = int.Parse(lost["Coin"], CultureInfo.InvariantCulture);
        int livesAfter = int.Parse(lost["Lives"], CultureInfo.InvariantCulture);
        var won = ends.FirstOrDefault(l => l["success"] == "1");
        Assert.True(won != null, "no win record\n" + why);
        int coinsAfterWin = int.Parse(won["Coin"], CultureInfo.InvariantCulture);
        Assert.True(coinsAfterWin > 500, $"no first-win coins: {coinsAfterWin}\n{why}");
        Assert.True(coinsAfter < coinsAfterWin, $"the revive cost nothing: {coinsAfterWin} -> {coinsAfter}\n{why}");
        Assert.True(livesAfter == 5, $"lives {livesAfter}\n{why}");
    }

    /// <summary>The shipped content with a catalogue of two levels: a one-shot win and a board no five shots can clear.</summary>
    internal static string MakeContent(string dataDir)
    {
        var src = Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath), "content");
        var dst = Path.Combine(dataDir, "content");
        foreach (var f in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dst, Path.GetRelativePath(src, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(f, to, true);
        }
        var bundle = Path.Combine(dst, "StreamingAssets", "Platform", "levels_assets_all.bundle");
        File.Delete(bundle);
        using var zip = ZipFile.Open(bundle, ZipArchiveMode.Create);
        void Entry(string name, string text)
        {
            using var w = new StreamWriter(zip.CreateEntry(name).Open());
            w.Write(text);
        }
        Entry("bundle-info.json", "{\"guid\":\"roads\",\"packDate\":\"test\",\"groups\":[{\"name\":\"Main\",\"levels\":[\"l1.json\",\"l2.json\"]}]}");
        // Two roof bubbles with a gap: a shot straight up of the same colour fills it and clears the board.
        Entry("l1.json", Level(new[] { (-1, 0, 1), (1, 0, 1) }, 3, "1,1,1"));
        // Two full rows of alternating colours: nothing five shots can clear.
        var cells = new List<(int, int, int)>();
        for (int x = -5; x <= 5; x++)
        {
            if (x < 5) cells.Add((x, 1, 2 + (x + 5) % 3));
            cells.Add((x, 0, 5 + (x + 5) % 2));
        }
        Entry("l2.json", Level(cells.ToArray(), 1, "5"));
        return dst;
    }

    static string Level((int x, int y, int color)[] cells, int shots, string queue)
    {
        var b = new StringBuilder();
        foreach (var (x, y, c) in cells)
        {
            if (b.Length > 0) b.Append(',');
            b.Append(CultureInfo.InvariantCulture, $"{{\"pos\":{{\"x\":{x},\"y\":{y}}},\"prefabType\":1,\"color\":{c}}}");
        }
        return $"{{\"levelType\":0,\"levelDef\":{{\"bubbles\":[{b}],\"ballCount\":{shots},\"scores\":[10,20,30],\"shootQueue\":[{queue}],\"bubbleColors\":[1,2,3,4,5,6]}}}}";
    }
}
