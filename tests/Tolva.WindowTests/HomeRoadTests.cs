using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// The home page in the real window for a player who has won the first 20 levels: the star chest's hint and the
/// newly unlocked wheel's spotlight, the automatic pop-ups in their order, the feature icons, one of them tapped and
/// its dialog closed, then two levels played from the play button and the map come back each time with nothing left
/// to pop up; after a restart the one-time things stay done.
/// </summary>
[Collection("Window")]
public class HomeRoadTests
{
    const int kWon = 20;
    static readonly string[] s_levels = Enumerable.Repeat("win", 26).ToArray();
    static readonly string[] s_icons = { "FreeRewardEntryIcon", "HarvestEntryIcon", "PiggyBankEntryIcon", "PromotionEntryIcon", "StarChestEntryIcon", "SpinWheelEntryIcon" };

    static void RunOnce(string dir, StringBuilder steps, string content, string name, Action<WindowDriver, GameProcess> body)
    {
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content, ["TOLVA_HOME_SHOWS"] = "1" };
        steps.AppendLine("=== " + name);
        Exception failed = null;
        var r = GameProcess.Run(new[] { "--frames", "200000", "--size", "540x960" }, timeoutSeconds: 200, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try { body(ui, g); }
            catch (Exception e) { failed = e; WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(failed == null, why);
        Assert.False(r.timedOut, why);
        Assert.True(r.exitCode == 0, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
    }

    static (float x, float y) Reported(WindowDriver ui, string what)
    {
        var m = ui.LastLog(Regex.Escape(what) + @" at ([\d.]+),([\d.]+)");
        Assert.True(m.Success, "no report of " + what);
        return (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The buttons the map reported at its given opening.</summary>
    static string MapBlock(GameProcess g, int opening)
    {
        var log = g.Log;
        int at = -1;
        for (int i = 0; i < opening; i++) at = log.IndexOf("[ui] LevelMap opened", at + 1, StringComparison.Ordinal);
        if (at < 0) return "";
        int next = log.IndexOf("[ui] LevelMap opened", at + 1, StringComparison.Ordinal);
        return next < 0 ? log[at..] : log[at..next];
    }

    /// <summary>Play on the home page, the start dialog's Play, a shot straight up wins, the win dialog's Close.</summary>
    static void PlayAndWin(WindowDriver ui, StringBuilder steps, int number, int mapOpening, ref int aims, ref int startDialogs)
    {
        ui.Press("LevelMap", "Play", 40, mapOpening);
        ui.WaitLog("[ui] LevelStartPanel opened", 20, ++startDialogs);
        ui.PassStartDialogLesson();
        ui.Answer("LevelStartPanel", "PlayButton", "Start Level " + number);
        var turret = ui.WaitAimReady(++aims);
        Thread.Sleep(300);
        ui.ShootUpFrom(turret);
        ui.Answer("WinPanel", "Close", "[dialog] WinPanel Close");
        ui.WaitLog("[ui] LevelMap opened", 40, mapOpening + 1);
        steps.AppendLine($"won level {number}");
    }

    [XdotoolFact]
    public void Past_level_20_the_home_page_spotlights_pops_up_once_opens_an_icon_and_comes_back_after_each_level()
    {
        var dir = GameProcess.NewDataDir();
        var steps = new StringBuilder();
        var content = RoadContent.Make(dir, s_levels);
        SavedFolder.WriteMainProgress(dir, kWon);

        RunOnce(dir, steps, content, "first run", (ui, g) =>
        {
            // The star chest's hint: a tap anywhere ends it.
            ui.Expect("[ui] EntryIconTurotial opened", 60);
            ui.WaitLog("[ui] spotlight StarChestEntryIcon tap at", 10);
            Thread.Sleep(400);
            ui.WindowShot(SavedFolder.Shot(dir, "home-hint.png"));
            ui.ClickAt(0.5f, 0.8f);
            // The wheel unlocked in this show: its spotlight takes a tap on the icon, which opens the wheel.
            ui.Expect("[ui] EntryIconTurotial opened", 20, 2);
            ui.WaitLog("[ui] spotlight SpinWheelEntryIcon tap at", 10);
            Thread.Sleep(400);
            ui.WindowShot(SavedFolder.Shot(dir, "home-wheel-spotlight.png"));
            ui.ClickAt(0.5f, 0.8f);
            Thread.Sleep(800);
            Assert.True(ui.CountLines("[ui] SpinWheel opened") == 0, "a tap beside the wheel's spotlight went through\n" + steps);
            var wheel = Reported(ui, "[ui] spotlight SpinWheelEntryIcon tap");
            ui.ClickAt(wheel.x, wheel.y);
            ui.PressUntil("SpinWheel", "CloseButton", "[dialog] SpinWheel Close", 30, 1);
            // Then the pop-ups, in their order, each closed.
            ui.PressUntil("CheckInPanel", "CloseButton", "[dialog] CheckInPanel Close", 30, 1);
            ui.PressUntil("PromotionPackPanel", "CloseButton", "[dialog] PromotionPackPanel Close", 30, 1);
            ui.PressUntil("PiggyBankShopPanel", "CloseButton", "[dialog] PiggyBankShopPanel Close", 30, 1);
            ui.Expect("[ui] LevelMap opened", 30);
            Thread.Sleep(600);
            ui.WindowShot(SavedFolder.Shot(dir, "home-icons.png"));
            var block = MapBlock(g, 1);
            foreach (var icon in s_icons) Assert.True(block.Contains($"[ui] LevelMap button {icon} at"), $"no {icon} on the home page\n{steps}");
            var log = g.Log;
            int hint = log.IndexOf("spotlight StarChestEntryIcon", StringComparison.Ordinal), spin = log.IndexOf("spotlight SpinWheelEntryIcon", StringComparison.Ordinal);
            int checkIn = log.IndexOf("[ui] CheckInPanel opened", StringComparison.Ordinal), promotion = log.IndexOf("[ui] PromotionPackPanel opened", StringComparison.Ordinal);
            int piggy = log.IndexOf("[ui] PiggyBankShopPanel opened", StringComparison.Ordinal);
            Assert.True(hint < spin && spin < checkIn && checkIn < promotion && promotion < piggy, "out of order\n" + steps);

            // An icon opens its dialog; closed, the map takes taps again.
            ui.PressReported("LevelMap", "FreeRewardEntryIcon", 10);
            ui.PressUntil("FreeRewardPanel", "CloseButton", "[dialog] FreeRewardPanel Close", 30, 1);
            Thread.Sleep(500);

            int aims = 0, starts = 0;
            PlayAndWin(ui, steps, kWon + 1, 1, ref aims, ref starts);
            Thread.Sleep(600);
            ui.WindowShot(SavedFolder.Shot(dir, "home-after-21.png"));
            PlayAndWin(ui, steps, kWon + 2, 2, ref aims, ref starts);
            // Nothing pops up a second time in the run.
            Assert.True(ui.CountLines("[ui] EntryIconTurotial opened") == 2 && ui.CountLines("[ui] CheckInPanel opened") == 1
                && ui.CountLines("[ui] PromotionPackPanel opened") == 1 && ui.CountLines("[ui] PiggyBankShopPanel opened") == 1, "a one-time pop-up came again\n" + steps);
            Thread.Sleep(500);
        });

        RunOnce(dir, steps, content, "after a restart", (ui, g) =>
        {
            ui.Expect("[ui] LevelMap opened", 60);
            Thread.Sleep(800);
            ui.WindowShot(SavedFolder.Shot(dir, "home-restart.png"));
            Assert.True(ui.CountLines("[ui] EntryIconTurotial opened") == 0 && ui.CountLines("[ui] CheckInPanel opened") == 0
                && ui.CountLines("[ui] PromotionPackPanel opened") == 0 && ui.CountLines("[ui] PiggyBankShopPanel opened") == 0, "a one-time pop-up came after the restart\n" + steps);
            foreach (var icon in s_icons) Assert.True(MapBlock(g, 1).Contains($"[ui] LevelMap button {icon} at"), $"no {icon} after the restart\n{steps}");
            int aims = 0, starts = 0;
            PlayAndWin(ui, steps, kWon + 3, 1, ref aims, ref starts);
            Thread.Sleep(500);
        });
    }
}
