using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>
/// The gold pass as a player meets it, in the real window, on the home-page stand-in ("--scene goldpass") with the
/// clock moved into a season: three won levels fly their bubbles into the icon and climb two pass levels, the icon
/// opens the dialog, the free reward of level 1 is claimed, the gold pass is taken and the gold reward of level 1
/// claimed. The saves then hold each once.
/// </summary>
[Collection("Window")]
public sealed class GoldPassRoadTests
{
    const string kPanel = "GoldPassRewardActivityPanel";

    // The dialog reports its buttons when it opens and again each time a flow of it ends (its opening, a claim, the
    // gold pass); a button is pressed in the report that follows the last flow.
    static void PressInReport(WindowDriver ui, string button, int report)
    {
        ui.WaitLines($"[ui] {kPanel} opened", report, 30);
        ui.Press(kPanel, button, 10, report);
    }

    static JsonElement Season(string dir) => SavedFolder.MetaRecord(dir).GetProperty("goldPassActivity");

    [XdotoolFact]
    public void Won_levels_fly_into_the_icon_then_a_free_and_a_gold_reward_are_claimed_and_saved_once()
    {
        var dir = GameProcess.NewDataDir();
        var steps = new StringBuilder();
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1" };
        var run = GameProcess.Run(new[] { "--scene", "goldpass", "--clock", "2027-03-20T10:00", "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 180, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try
            {
                ui.Expect("[ui] GoldPassHome opened", 60);
                for (int win = 1; win <= 3; win++)
                {
                    ui.PressReported("GoldPassHome", "WinButton", 30, win);
                    ui.Expect("[goldpass] after the win", 30, win);
                    ui.Expect("[ui] GoldPassHome opened", 10, win + 1);
                }
                ui.PressReported("GoldPassHome", "GoldPassEntryIcon", 30, 4);
                PressInReport(ui, "FreeClaimButton", 2);
                ui.Expect("[goldpass] claimed the Free reward of level 1", 20);
                PressInReport(ui, "BuyGoldPassButton", 3);
                ui.Expect("[goldpass] the gold pass is owned", 20);
                PressInReport(ui, "GoldClaimButton", 4);
                ui.Expect("[goldpass] claimed the Gold reward of level 1", 20);
                PressInReport(ui, "CloseButton", 5);
                ui.Expect($"[dialog] {kPanel} Close", 20);
                ui.Expect("[ui] GoldPassHome opened", 10, 5);
                ui.WindowShot(Path.Combine(dir, "goldpass.png"));
            }
            catch (Exception e) { WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = steps + "\n" + run.Describe();
        Assert.True(run.LogLines("[exception]").Length == 0, why);
        Assert.True(run.LogLines("[goldpass] the first bubble landed in the icon").Length == 3, why);
        Assert.True(run.LogLines("[goldpass] claimed the Free reward of level 1").Length == 1, why);
        Assert.True(run.LogLines("[goldpass] claimed the Gold reward of level 1").Length == 1, why);
        var season = Season(dir);
        Assert.Equal(75, season.GetProperty("season").GetInt32());
        Assert.Equal(3, season.GetProperty("level").GetInt32());
        Assert.Equal(1, season.GetProperty("freeCollectedLevel").GetInt32());
        Assert.Equal(1, season.GetProperty("goldCollectedLevel").GetInt32());
        Assert.True(season.GetProperty("hasGoldPass").GetBoolean());
        Assert.Equal(36, season.GetProperty("accumulatedCount").GetInt32());
    }
}
