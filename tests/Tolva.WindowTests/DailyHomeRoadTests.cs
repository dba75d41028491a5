using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>
/// The daily features as a player meets them on the real home page, past level 20, with the clock set and then
/// moved a day in the same run. Day one: the wheel's coin spin short of coins goes to the shop and back, the banked
/// video spin pays; the free reward and a video slot; the check-in; a coin spin. The clock moves a day; a level is
/// won from Play and the map comes back with the check-in due again: the free reward (its 8 hours passed), a video
/// slot (not refilled before a restart), the harvest, the video spin that came back, the check-in doubled by a video.
/// After a restart on day two nothing is due or paid again but the video slot, refilled for the new day.
/// Every dialog is closed and the page then takes the next tap.
/// </summary>
[Collection("Window")]
public sealed class DailyHomeRoadTests
{
    const int kWon = 20;
    const string kDayOne = "2027-01-05T09:00";
    const string kDayTwoLater = "2027-01-06T12:00";

    static GameProcess RunOnce(string dir, string clock, StringBuilder steps, string content, string name, Action<WindowDriver, GameProcess> body)
    {
        var env = new Dictionary<string, string>
        {
            ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content, ["TOLVA_CLOCK_FILE"] = Path.Combine(dir, "clock-offset.txt"),
        };
        steps.AppendLine("=== " + name);
        Exception failed = null;
        var r = GameProcess.Run(new[] { "--clock", clock, "--frames", "300000", "--size", "540x960" }, timeoutSeconds: 300, dataDir: dir, env: env, whileRunning: (g, p) =>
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
        return r;
    }

    /// <summary>Taps a home-page icon until its dialog reports itself: the page refuses taps while it closes the last one.</summary>
    static void OpenFromIcon(WindowDriver ui, string icon, string dialog, int mapOpening)
    {
        int before = ui.Occurrences($"[ui] {dialog} opened");
        for (int attempt = 0; ; attempt++)
        {
            ui.PressReported("LevelMap", icon, 30, mapOpening);
            try { ui.Expect($"[ui] {dialog} opened", 4, before + 1); return; }
            catch (InvalidOperationException) when (attempt < 5) { }
        }
    }

    /// <summary>Presses until the answer is logged once more: a dialog ignores taps while one of its routines runs.</summary>
    static void PressForNew(WindowDriver ui, string panel, string button, string answer, int opening)
    {
        int before = ui.Occurrences(answer);
        for (int attempt = 0; ; attempt++)
        {
            ui.Press(panel, button, 30, opening);
            try { ui.Expect(answer, 3, before + 1); return; }
            catch (InvalidOperationException) when (attempt < 6) { }
        }
    }

    static void TakeFreeRewards(WindowDriver ui, int mapOpening, params int[] slots)
    {
        OpenFromIcon(ui, "FreeRewardEntryIcon", "FreeRewardPanel", mapOpening);
        int opening = ui.Occurrences("[ui] FreeRewardPanel opened");
        foreach (int slot in slots) PressForNew(ui, "FreeRewardPanel", $"Slot{slot}Button", $"[daily] free reward slot {slot} granted", opening);
        PressForNew(ui, "FreeRewardPanel", "CloseButton", "[dialog] FreeRewardPanel Close", opening);
    }

    /// <summary>Presses a wheel button until its answer is logged; the wheel reports its buttons again after each spin.</summary>
    static void Spin(WindowDriver ui, string button, string answer)
    {
        int spins = ui.Occurrences("[daily] spin done");
        int answers = ui.Occurrences(answer);
        for (int attempt = 0; ui.Occurrences(answer) == answers; attempt++)
        {
            if (attempt == 6) throw new InvalidOperationException("the wheel never answered its " + button);
            ui.Press("SpinWheel", button, 30, ui.Occurrences("[ui] SpinWheel opened"));
            Thread.Sleep(1500);
        }
        ui.Expect("[daily] spin done", 30, spins + 1);
    }

    static void CloseWheel(WindowDriver ui)
    {
        int closes = ui.Occurrences("[dialog] SpinWheel Close");
        for (int attempt = 0; ui.Occurrences("[dialog] SpinWheel Close") == closes; attempt++)
        {
            if (attempt == 6) throw new InvalidOperationException("the wheel never closed");
            ui.Press("SpinWheel", "CloseButton", 30, ui.Occurrences("[ui] SpinWheel opened"));
            Thread.Sleep(1200);
        }
    }

    static void CheckIn(WindowDriver ui, string dir, int day, bool doubled, int mapOpening)
    {
        OpenFromIcon(ui, "CheckInEntryIcon", "CheckInPanel", mapOpening);
        int opening = ui.Occurrences("[ui] CheckInPanel opened");
        int offers = ui.Occurrences("[ui] GameItemCollectEffect opened");
        PressForNew(ui, "CheckInPanel", "CheckInButton", $"[daily] check-in day {day} granted", opening);
        if (doubled)
        {
            ui.Press("GameItemCollectEffect", "DoubleButton", 30, offers + 1);
            ui.Expect("[daily] check-in doubled", 20);
        }
        // Once the reward overlay has gone: the day collected and the countdown to midnight.
        Thread.Sleep(4500);
        ui.WindowShot(SavedFolder.Shot(dir, $"daily-home-checkin-{day}.png"));
        PressForNew(ui, "CheckInPanel", "CloseButton", "[dialog] CheckInPanel Close", opening);
    }

    /// <summary>Play on the home page, the start dialog's Play, a shot straight up wins, the win dialog's Close.</summary>
    static void PlayAndWin(WindowDriver ui, int number, int mapOpening)
    {
        int starts = ui.Occurrences("[ui] LevelStartPanel opened");
        for (int attempt = 0; ui.Occurrences("[ui] LevelStartPanel opened") == starts; attempt++)
        {
            if (attempt == 6) throw new InvalidOperationException("Play did not open the level start dialog");
            ui.Press("LevelMap", "Play", 40, mapOpening);
            Thread.Sleep(2000);
        }
        ui.PassStartDialogLesson();
        ui.Answer("LevelStartPanel", "PlayButton", "Start Level " + number);
        var turret = ui.WaitAimReady(1);
        Thread.Sleep(300);
        ui.ShootUpFrom(turret);
        ui.Answer("WinPanel", "Close", "[dialog] WinPanel Close");
        ui.WaitLog("[ui] LevelMap opened", 40, mapOpening + 1);
    }

    static int SavedInt(string dir, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "DataSave.dat")));
        foreach (var e in doc.RootElement.GetProperty("m_data").EnumerateArray())
            if (e.GetProperty("key").GetString() == key) return e.GetProperty("i").GetInt32();
        return -1;
    }

    static int SavedCoins(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "inventory.bin")));
        return doc.RootElement.GetProperty("dataList")[1].GetInt32();
    }

    /// <summary>The coins the last grant line of the run reported.</summary>
    static int LastLoggedCoins(GameProcess r)
    {
        var lines = r.LogLines("[daily] ").Where(l => l.Contains(", coins ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(lines);
        var last = lines[^1];
        return int.Parse(last[(last.LastIndexOf(", coins ", StringComparison.Ordinal) + 8)..].Trim());
    }

    static string MapBlock(GameProcess g, int opening)
    {
        var log = g.Log;
        int at = -1;
        for (int i = 0; i < opening; i++) at = log.IndexOf("[ui] LevelMap opened", at + 1, StringComparison.Ordinal);
        if (at < 0) return "";
        int next = log.IndexOf("[ui] LevelMap opened", at + 1, StringComparison.Ordinal);
        return next < 0 ? log[at..] : log[at..next];
    }

    [XdotoolFact]
    public void Two_days_of_the_daily_features_from_the_home_pages_icons_pay_each_grant_once_across_a_restart()
    {
        var dir = GameProcess.NewDataDir();
        var steps = new StringBuilder();
        var content = RoadContent.Make(dir, Enumerable.Repeat("win", kWon + 6).ToArray());
        SavedFolder.WriteMainProgress(dir, kWon);
        var config = Path.Combine(dir, "Config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "reward_video.json"), "{ \"available\": true, \"instant\": true }");
        // No coins: the first coin spin is short of them.
        File.WriteAllText(Path.Combine(dir, "inventory.bin"),
            "{\"isSetup\":true,\"dataList\":[0,0,0,5,0,0,0,0,0,0,0,0],\"timeList\":[0,0,0,0,0,0,0,0,0,0,0,0]}");

        var first = RunOnce(dir, kDayOne, steps, content, "day one, then the clock moved a day", (ui, g) =>
        {
            ui.Expect("[ui] LevelMap opened", 60);
            Thread.Sleep(800);
            ui.WindowShot(SavedFolder.Shot(dir, "daily-home-day1.png"));
            var block = MapBlock(g, 1);
            foreach (var icon in new[] { "CheckInEntryIcon", "FreeRewardEntryIcon", "HarvestEntryIcon", "SpinWheelEntryIcon" })
                Assert.True(block.Contains($"[ui] LevelMap button {icon} at"), $"no {icon} on the home page\n{steps}");

            // The wheel: a coin spin without coins goes to the shop; closed, the wheel comes back and spins for the video.
            OpenFromIcon(ui, "SpinWheelEntryIcon", "SpinWheel", 1);
            ui.Press("SpinWheel", "CoinButton", 30, 1);
            ui.Expect("[dialog] SpinWheel Shop", 20);
            for (int attempt = 0; ui.Occurrences("[ui] SpinWheel opened") < 2; attempt++)
            {
                if (attempt == 6) throw new InvalidOperationException("the wheel did not come back after the shop");
                ui.Press("ShopPanel", "CloseButton", 30, 1);
                Thread.Sleep(1500);
            }
            Spin(ui, "VideoButton", "granted (Video)");
            ui.WindowShot(SavedFolder.Shot(dir, "daily-home-wheel.png"));
            CloseWheel(ui);

            TakeFreeRewards(ui, 1, 0, 1);
            // The check-in icon then leaves its column and the icons below it move up; the wheel's column stays.
            CheckIn(ui, dir, 1, doubled: false, 1);
            OpenFromIcon(ui, "SpinWheelEntryIcon", "SpinWheel", 1);
            Spin(ui, "CoinButton", "granted (Coins)");
            CloseWheel(ui);

            // A day later, in the same run: a level won from Play brings the map back with the check-in due.
            Thread.Sleep(500);
            File.WriteAllText(Path.Combine(dir, "clock-offset.txt"), "+1d");
            ui.Expect("Clock moved by +1d", 10);
            PlayAndWin(ui, kWon + 1, 1);
            Thread.Sleep(800);
            ui.WindowShot(SavedFolder.Shot(dir, "daily-home-day2.png"));
            Assert.True(MapBlock(g, 2).Contains("[ui] LevelMap button CheckInEntryIcon at"), "no check-in due the next day\n" + steps);

            TakeFreeRewards(ui, 2, 0, 1);
            OpenFromIcon(ui, "HarvestEntryIcon", "HarvestPanel", 2);
            PressForNew(ui, "HarvestPanel", "CollectButton", "[daily] harvest of", 1);
            ui.Expect("[dialog] HarvestPanel Close", 20);
            OpenFromIcon(ui, "SpinWheelEntryIcon", "SpinWheel", 2);
            Spin(ui, "VideoButton", "granted (Video)");
            CloseWheel(ui);
            CheckIn(ui, dir, 2, doubled: true, 2);
            // The page takes taps after the last dialog: Play opens the level's start dialog.
            int starts = ui.Occurrences("[ui] LevelStartPanel opened");
            ui.Press("LevelMap", "Play", 20, 2);
            ui.Expect("[ui] LevelStartPanel opened", 10, starts + 1);
            Thread.Sleep(500);
        });
        string why = steps + "\n" + first.Describe();
        Assert.True(first.LogLines("[daily] check-in day 1 granted").Length == 1 && first.LogLines("[daily] check-in day 2 granted").Length == 1, why);
        Assert.True(first.LogLines("[daily] check-in doubled").Length == 1, why);
        Assert.True(first.LogLines("[daily] free reward slot 0 granted").Length == 2 && first.LogLines("[daily] free reward slot 1 granted").Length == 2, why);
        Assert.True(first.LogLines("[daily] harvest of").Length == 1, why);
        Assert.True(first.LogLines("[daily] spin sector").Length == 3, why);
        var record = SavedFolder.MetaRecord(dir);
        Assert.Equal(2, record.GetProperty("checkInData").GetProperty("checkInCount").GetInt32());
        Assert.Equal(2, record.GetProperty("checkInData").GetProperty("rewardIndex").GetInt32());
        // The video slot refills for a new day only at the next start: two taken from five in this run.
        Assert.Equal(3, record.GetProperty("freeRewardData").GetProperty("freeCount")[1].GetInt32());
        Assert.Equal(0, record.GetProperty("freeRewardData").GetProperty("freeCount")[0].GetInt32());
        Assert.Equal(1, record.GetProperty("coinSystemData").GetProperty("harvestCount").GetInt32());
        Assert.Equal(0, record.GetProperty("spinWheelFreeVideoCount").GetInt32());
        Assert.Equal(3, SavedInt(dir, "SpinWheelCount"));
        int coins = LastLoggedCoins(first);
        Assert.Equal(coins, SavedCoins(dir));

        var second = RunOnce(dir, kDayTwoLater, steps, content, "after a restart on day two", (ui, g) =>
        {
            ui.Expect("[ui] LevelMap opened", 60);
            Thread.Sleep(800);
            ui.WindowShot(SavedFolder.Shot(dir, "daily-home-restart.png"));
            Assert.False(MapBlock(g, 1).Contains("[ui] LevelMap button CheckInEntryIcon at"), "a check-in due twice on one day\n" + steps);
            // The video slot is full again on the new day; the free one waits its 8 hours.
            TakeFreeRewards(ui, 1, 1);
            ui.WindowShot(SavedFolder.Shot(dir, "daily-home-restart-free.png"));
            OpenFromIcon(ui, "SpinWheelEntryIcon", "SpinWheel", 1);
            CloseWheel(ui);
            Thread.Sleep(500);
        });
        why = steps + "\n" + second.Describe();
        Assert.True(second.LogLines("[daily] check-in day").Length == 0 && second.LogLines("[daily] harvest of").Length == 0, why);
        Assert.True(second.LogLines("[daily] spin sector").Length == 0 && second.LogLines("[daily] free reward slot 0 granted").Length == 0, why);
        Assert.True(second.LogLines("[daily] free reward slot 1 granted").Length == 1, why);
        record = SavedFolder.MetaRecord(dir);
        Assert.Equal(4, record.GetProperty("freeRewardData").GetProperty("freeCount")[1].GetInt32());
        Assert.Equal(2, record.GetProperty("checkInData").GetProperty("checkInCount").GetInt32());
        Assert.Equal(1, record.GetProperty("coinSystemData").GetProperty("harvestCount").GetInt32());
        Assert.Equal(3, SavedInt(dir, "SpinWheelCount"));
        int after = LastLoggedCoins(second);
        Assert.True(after > coins, why);
        Assert.Equal(after, SavedCoins(dir));
    }
}
