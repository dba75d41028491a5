using System.Diagnostics;
using System.Globalization;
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
            catch (Exception e) { WindowDriver.NoteStop(steps, dir, e); }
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
    internal static string MakeContent(string dataDir) => RoadContent.Make(dataDir, new[] { "win", "lose" });
}
