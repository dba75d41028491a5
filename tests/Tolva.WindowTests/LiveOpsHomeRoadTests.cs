using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>
/// The star chest and the gold pass on the real map, with the clock inside a season: a player past level 30 with 18
/// stars in the chest wins a level from the home page's Play; its stars fill the chest and its bubbles fly into the
/// gold pass icon. The chest opens from its icon and pays once; the gold pass dialog claims the first free reward,
/// takes the gold pass and claims the first gold reward. After a restart the saves hold each of them once and the
/// icons are there again.
/// </summary>
[Collection("Window")]
public sealed class LiveOpsHomeRoadTests
{
    const int kWon = 31;
    const string kClock = "2027-03-20T10:00";
    const string kPass = "GoldPassRewardActivityPanel";

    static GameProcess RunOnce(string dir, StringBuilder steps, string content, string name, Action<WindowDriver, GameProcess> body)
    {
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        steps.AppendLine("=== " + name);
        Exception failed = null;
        var r = GameProcess.Run(new[] { "--clock", kClock, "--frames", "200000", "--size", "540x960" }, timeoutSeconds: 200, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try { body(ui, g); }
            catch (Exception e) { failed = e; WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(failed == null, why);
        Assert.False(r.timedOut, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        return r;
    }

    // The gold pass dialog reports its buttons when it opens and after each of its flows ends.
    static void PressInPass(WindowDriver ui, string button, int report)
    {
        ui.WaitLines($"[ui] {kPass} opened", report, 30);
        ui.Press(kPass, button, 10, report);
    }

    static void OpenPass(WindowDriver ui, int opening)
    {
        for (int attempt = 0; attempt < 6; attempt++)
        {
            ui.PressReported("LevelMap", "GoldPassEntryIcon", 30);
            var end = DateTime.UtcNow.AddSeconds(2.5);
            while (DateTime.UtcNow < end)
            {
                if (ui.CountLines($"[ui] {kPass} opened") >= opening) return;
                Thread.Sleep(100);
            }
        }
        throw new InvalidOperationException("the gold pass icon did not open its dialog");
    }

    [XdotoolFact]
    public void A_won_level_fills_the_star_chest_and_the_gold_pass_both_open_from_their_icons_and_pay_once()
    {
        var dir = GameProcess.NewDataDir();
        var steps = new StringBuilder();
        var content = RoadContent.Make(dir, Enumerable.Repeat("win", kWon + 4).ToArray());
        SavedFolder.WriteMainProgress(dir, kWon);
        // 18 stars; the chest's lessons already seen, so the road meets no spotlight.
        var record = Convert.ToBase64String(Encoding.UTF8.GetBytes(
            "{\"starsInChest\":18,\"starChestIsUnlocked\":true,\"isStarChestHintTutorialShow\":true,\"isStarChestOpenTutorialShow\":true}"));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"GameStorage\":{\"t\":2,\"v\":\"" + record + "\"}}");

        var first = RunOnce(dir, steps, content, "first run", (ui, g) =>
        {
            ui.Expect("[ui] LevelMap opened", 60);
            ui.Press("LevelMap", "Play", 40, 1);
            ui.WaitLog("[ui] LevelStartPanel opened", 20, 1);
            ui.PassStartDialogLesson();
            ui.Answer("LevelStartPanel", "PlayButton", "Start Level " + (kWon + 1));
            var turret = ui.WaitAimReady(1);
            Thread.Sleep(300);
            ui.ShootUpFrom(turret);
            ui.Answer("WinPanel", "Close", "[dialog] WinPanel Close");
            // Back on the map: the stars and the bubbles fly before the map takes taps.
            ui.Expect("[ui] LevelMap opened", 60, 2);
            Thread.Sleep(600);
            ui.WindowShot(Path.Combine(dir, "liveops-home.png"));

            ui.PressReported("LevelMap", "StarChestEntryIcon", 30, 2);
            ui.Press("TreasureChest", "OpenButton", 30, 1);
            ui.Expect("[chest] star chest opened", 20);
            ui.Expect("[ui] TreasureChest opened", 30, 2);
            Thread.Sleep(300);
            ui.WindowShot(Path.Combine(dir, "liveops-chest.png"));
            ui.Press("TreasureChest", "ClaimButton", 30, 2);
            Thread.Sleep(1500);

            // The map takes taps once the chest's reward overlay has left.
            OpenPass(ui, 1);
            PressInPass(ui, "FreeClaimButton", 2);
            ui.Expect("[goldpass] claimed the Free reward of level 1", 20);
            PressInPass(ui, "BuyGoldPassButton", 3);
            ui.Expect("[goldpass] the gold pass is owned", 20);
            PressInPass(ui, "GoldClaimButton", 4);
            ui.Expect("[goldpass] claimed the Gold reward of level 1", 20);
            ui.WindowShot(Path.Combine(dir, "liveops-pass.png"));
            PressInPass(ui, "CloseButton", 5);
            ui.Expect($"[dialog] {kPass} Close", 20);
            Thread.Sleep(500);
        });
        string why = steps + "\n" + first.Describe();
        Assert.True(first.LogLines("[goldpass] the first bubble landed in the icon").Length == 1, why);
        Assert.True(first.LogLines("[chest] star chest opened").Length == 1, why);
        var saved = SavedFolder.MetaRecord(dir);
        Assert.Equal(1, saved.GetProperty("openStarChestCount").GetInt32());
        Assert.True(saved.GetProperty("starsInChest").GetInt32() is >= 0 and <= 1, why);
        var pass = saved.GetProperty("goldPassActivity");
        Assert.True(pass.GetProperty("accumulatedCount").GetInt32() + pass.GetProperty("collectedCount").GetInt32() > 0, why);
        Assert.Equal(1, pass.GetProperty("freeCollectedLevel").GetInt32());
        Assert.Equal(1, pass.GetProperty("goldCollectedLevel").GetInt32());
        Assert.True(pass.GetProperty("hasGoldPass").GetBoolean());

        var second = RunOnce(dir, steps, content, "after a restart", (ui, g) =>
        {
            ui.Expect("[ui] LevelMap opened", 60);
            Thread.Sleep(800);
            ui.WindowShot(Path.Combine(dir, "liveops-restart.png"));
            OpenPass(ui, 1);
            PressInPass(ui, "CloseButton", 2);
            ui.Expect($"[dialog] {kPass} Close", 20);
            Thread.Sleep(500);
        });
        why = steps + "\n" + second.Describe();
        Assert.True(second.LogLines("[chest] star chest opened").Length == 0, why);
        Assert.True(second.LogLines("[goldpass] claimed").Length == 0, why);
        var again = SavedFolder.MetaRecord(dir).GetProperty("goldPassActivity");
        Assert.Equal((1, 1, true), (again.GetProperty("freeCollectedLevel").GetInt32(), again.GetProperty("goldCollectedLevel").GetInt32(), again.GetProperty("hasGoldPass").GetBoolean()));
        Assert.Equal(1, SavedFolder.MetaRecord(dir).GetProperty("openStarChestCount").GetInt32());
    }
}
