using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>
/// The daily features as a player meets them, in the real window, on the home-page stand-in ("--scene daily") and
/// two days of the clock, each feature from its icon and more than once a run: day one checks in (a second look
/// offers nothing), takes the free reward and a video slot, finds the harvest still growing, and spins the wheel for
/// its banked video and for coins; day two, after a restart, checks in again doubled by a video, takes the free
/// reward again (its 8-hour wait has passed), harvests (a second tap finds it growing again) and spins for the video
/// spin that came back. The saves then hold every grant once. The desktop's video stand-in pays at once.
/// </summary>
[Collection("Window")]
public sealed class DailyRoadTests
{
    static GameProcess Day(string dir, string clock, StringBuilder steps, Action<WindowDriver> play, string shot)
    {
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1" };
        return GameProcess.Run(new[] { "--scene", "daily", "--clock", clock, "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 180, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try
            {
                ui.Expect("[ui] DailyHome opened", 60);
                play(ui);
                ui.WindowShot(shot);
            }
            catch (Exception e) { WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
    }

    static void OpenFromIcon(WindowDriver ui, string icon, string opened)
    {
        for (int attempt = 0; ; attempt++)
        {
            ui.PressReported("DailyHome", icon, 30);
            try { ui.Expect(opened, 4); return; }
            catch (InvalidOperationException) when (attempt < 4) { }
        }
    }

    static void CheckIn(WindowDriver ui, int day, int opening, bool doubled)
    {
        OpenFromIcon(ui, "CheckInEntryIcon", "[ui] CheckInPanel opened");
        ui.PressUntil("CheckInPanel", "CheckInButton", $"[daily] check-in day {day} granted", 30, opening);
        if (doubled)
        {
            ui.Press("GameItemCollectEffect", "DoubleButton", 30);
            ui.Expect("[daily] check-in doubled", 20);
        }
        ui.PressUntil("CheckInPanel", "CloseButton", "[dialog] CheckInPanel Close", 30, opening);
    }

    /// <summary>Takes the given slots in order in one opening of the free-reward dialog.</summary>
    static void FreeReward(WindowDriver ui, int opening, params int[] slots)
    {
        OpenFromIcon(ui, "FreeRewardEntryIcon", "[ui] FreeRewardPanel opened");
        foreach (int slot in slots)
        {
            int before = ui.CountLines($"[daily] free reward slot {slot} granted");
            ui.PressUntil("FreeRewardPanel", $"Slot{slot}Button", $"[daily] free reward slot {slot} granted", 30, opening);
            ui.WaitLog($"[daily] free reward slot {slot} granted", 5, before + 1);
        }
        // The dialog stays open; its close answers once the overlay has gone.
        ui.PressUntil("FreeRewardPanel", "CloseButton", "[dialog] FreeRewardPanel Close", 30, opening);
    }

    /// <summary>A second look at the check-in the same day: no button to press, only the close.</summary>
    static void CheckInAgain(WindowDriver ui, int opening)
    {
        OpenFromIcon(ui, "CheckInEntryIcon", "[ui] CheckInPanel opened");
        ui.PressUntil("CheckInPanel", "CloseButton", "[dialog] CheckInPanel Close", 30, opening);
    }

    /// <summary>A tap on the harvest icon: the dialog when the coins are ready, else only the icon's countdown.</summary>
    static void Harvest(WindowDriver ui, bool ready, int occurrence)
    {
        if (!ready)
        {
            // A tap while the home page still closes the last dialog is not taken: tap again.
            for (int attempt = 0; ; attempt++)
            {
                ui.PressReported("DailyHome", "HarvestEntryIcon", 30);
                try { ui.Expect("[daily] harvest not ready", 3, occurrence); return; }
                catch (InvalidOperationException) when (attempt < 4) { }
            }
        }
        OpenFromIcon(ui, "HarvestEntryIcon", "[ui] HarvestPanel opened");
        ui.PressUntil("HarvestPanel", "CollectButton", "[daily] harvest of", 30, 1);
        ui.Expect("[dialog] HarvestPanel Close", 20);
    }

    static Dictionary<string, JsonElement> Record(string dir) =>
        SavedFolder.MetaRecord(dir).EnumerateObject().ToDictionary(p => p.Name, p => p.Value);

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

    static int LastLoggedCoins(GameProcess r)
    {
        var lines = r.LogLines(", coins ");
        Assert.NotEmpty(lines);
        var last = lines[^1];
        return int.Parse(last[(last.LastIndexOf(", coins ", StringComparison.Ordinal) + 8)..].Trim());
    }

    [XdotoolFact]
    public void Two_days_of_every_daily_feature_from_its_icon_are_granted_and_saved_once()
    {
        var dir = GameProcess.NewDataDir();
        var config = Path.Combine(dir, "Config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "reward_video.json"), "{ \"available\": true, \"instant\": true }");
        var steps = new StringBuilder();

        var day1 = Day(dir, "2027-01-05T09:00", steps, ui =>
        {
            CheckIn(ui, 1, 1, doubled: false);
            CheckInAgain(ui, 2);
            FreeReward(ui, 1, 0, 1);
            Harvest(ui, ready: false, 1);
            OpenFromIcon(ui, "SpinWheelEntryIcon", "[ui] SpinWheel opened");
            ui.PressUntil("SpinWheel", "VideoButton", "[daily] spin sector", 30, 1);
            ui.Expect("[daily] spin done", 30);
            ui.PressUntil("SpinWheel", "CoinButton", "(Coins)", 30, 2);
            ui.Expect("[daily] spin done", 30, 2);
            int homes = ui.Occurrences("[ui] DailyHome opened");
            ui.PressUntil("SpinWheel", "CloseButton", "[dialog] SpinWheel Close", 30, 3);
            ui.Expect("[ui] DailyHome opened", 10, homes + 1);
        }, Path.Combine(dir, "day1.png"));
        string why1 = steps + "\n" + day1.Describe();
        Assert.True(day1.LogLines("[exception]").Length == 0, why1);
        Assert.True(day1.LogLines("[daily] check-in day 1 granted").Length == 1, why1);
        Assert.True(day1.LogLines("[daily] check-in doubled").Length == 0, why1);
        Assert.True(day1.LogLines("[daily] harvest of").Length == 0, why1);
        Assert.True(day1.LogLines("[daily] spin sector").Length == 2, why1);
        var record = Record(dir);
        Assert.Equal(1, record["checkInData"].GetProperty("checkInCount").GetInt32());
        Assert.Equal(4, record["freeRewardData"].GetProperty("freeCount")[1].GetInt32());
        Assert.Equal(0, record["spinWheelFreeVideoCount"].GetInt32());
        Assert.Equal(2, SavedInt(dir, "SpinWheelCount"));
        Assert.Equal(LastLoggedCoins(day1), SavedCoins(dir));

        var day2 = Day(dir, "2027-01-06T09:30", steps, ui =>
        {
            CheckIn(ui, 2, 1, doubled: true);
            FreeReward(ui, 1, 0);
            Harvest(ui, ready: true, 1);
            Harvest(ui, ready: false, 1);
            OpenFromIcon(ui, "SpinWheelEntryIcon", "[ui] SpinWheel opened");
            ui.PressUntil("SpinWheel", "VideoButton", "[daily] spin sector", 30, 1);
            ui.Expect("[daily] spin done", 30);
            int homes = ui.Occurrences("[ui] DailyHome opened");
            ui.PressUntil("SpinWheel", "CloseButton", "[dialog] SpinWheel Close", 30, 2);
            ui.Expect("[ui] DailyHome opened", 10, homes + 1);
        }, Path.Combine(dir, "day2.png"));
        string why2 = steps + "\n" + day2.Describe();
        Assert.True(day2.LogLines("[exception]").Length == 0, why2);
        Assert.True(day2.LogLines("[daily] check-in day 2 granted").Length == 1, why2);
        Assert.True(day2.LogLines("[daily] check-in doubled").Length == 1, why2);
        Assert.True(day2.LogLines("[daily] harvest of").Length == 1, why2);
        Assert.True(day2.LogLines("[daily] spin sector").Length == 1, why2);
        record = Record(dir);
        Assert.Equal(2, record["checkInData"].GetProperty("checkInCount").GetInt32());
        Assert.Equal(2, record["checkInData"].GetProperty("rewardIndex").GetInt32());
        // Slot 0 is waiting its 8 hours again after the second day's collect; slot 1 is full again on a new day.
        Assert.Equal(0, record["freeRewardData"].GetProperty("freeCount")[0].GetInt32());
        Assert.Equal(5, record["freeRewardData"].GetProperty("freeCount")[1].GetInt32());
        Assert.Equal(1, record["coinSystemData"].GetProperty("harvestCount").GetInt32());
        Assert.False(record["coinSystemData"].GetProperty("canHarvest").GetBoolean());
        Assert.Equal(3, SavedInt(dir, "SpinWheelCount"));
        Assert.Equal(LastLoggedCoins(day2), SavedCoins(dir));
        // Day two's bombs: the check-in's one, doubled.
        using var inv = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "inventory.bin")));
        Assert.True(inv.RootElement.GetProperty("dataList")[5].GetInt32() >= 2, why2);
    }
}
