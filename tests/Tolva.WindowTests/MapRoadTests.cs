using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>
/// The map in the real window with the pointer, for a player past level 2: swipes turn its pages, the bottom bar
/// moves the pager, the home page's Play opens the start dialog, the level is played and won, and the map comes
/// back with the next level unlocked and offered; twice in one run and once after a restart, with the saved
/// progress and the coins checked after each level.
/// </summary>
[Collection("Window")]
public class MapRoadTests
{
    const int kStartCoins = 500, kPlayCoins = 100;
    static readonly string[] s_levels = { "win", "win", "win", "win", "win", "win" };

    static Dictionary<int, (int win, int unlock)> ReadProgress(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "LD_Main")));
        var result = new Dictionary<int, (int, int)>();
        foreach (var s in doc.RootElement.GetProperty("m_levelStatus").EnumerateArray())
            result[s.GetProperty("levelIndex").GetInt32()] = (s.GetProperty("winCount").GetInt32(), s.GetProperty("unlock").GetInt32());
        return result;
    }

    /// <summary>Where the screenshots go: TOLVA_TEST_SHOTS when set (to look at them after the run), else the run's data folder.</summary>
    static string Shot(Walk walk, string name) =>
        Path.Combine(Environment.GetEnvironmentVariable("TOLVA_TEST_SHOTS") is { Length: > 0 } d ? d : walk.dir, name);

    sealed class Walk
    {
        public readonly string dir;
        public readonly StringBuilder steps = new();
        public int coins = kStartCoins, records, aims, startDialogs;
        public Walk(string d) { dir = d; }
    }

    static void RunOnce(Walk walk, string content, string name, Action<WindowDriver, GameProcess> body)
    {
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        walk.steps.AppendLine("=== " + name);
        walk.aims = walk.startDialogs = 0;
        Exception failed = null;
        var r = GameProcess.Run(new[] { "--frames", "200000", "--size", "540x960" }, timeoutSeconds: 180, dataDir: walk.dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, walk.steps);
            try { body(ui, g); }
            catch (Exception e) { failed = e; WindowDriver.NoteStop(walk.steps, walk.dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = walk.steps + "\n" + r.Describe();
        Assert.True(failed == null, why);
        Assert.False(r.timedOut, why);
        Assert.True(r.exitCode == 0, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
    }

    /// <summary>The home page's Play for the offered level (a never-won level costs its price), a shot, the win, back to the map.</summary>
    static void PlayOfferedAndWin(Walk walk, WindowDriver ui, int number, int mapOpening, Action open = null)
    {
        if (open != null) open();
        else ui.Press("LevelMap", "Play", 40, mapOpening);
        ui.WaitLog("[ui] LevelStartPanel opened", 20, ++walk.startDialogs);
        Thread.Sleep(400);
        ui.WindowShot(Shot(walk, $"start-{number}.png"));
        ui.PassStartDialogLesson();
        ui.Answer("LevelStartPanel", "PlayButton", "Start Level " + number);
        walk.coins -= kPlayCoins;
        var turret = ui.WaitAimReady(++walk.aims);
        Thread.Sleep(300);
        ui.ShootUpFrom(turret);
        var end = WaitEnd(walk);
        Assert.True(end["success"] == "1" && end["level_name"] == number.ToString(CultureInfo.InvariantCulture), walk.steps.ToString());
        int rate = int.Parse(end["Rate"], CultureInfo.InvariantCulture);
        walk.coins += kPlayCoins + rate * (kPlayCoins / 100) * 10;
        Assert.True(int.Parse(end["Coin"], CultureInfo.InvariantCulture) == walk.coins, $"coins {end["Coin"]}, expected {walk.coins}\n{walk.steps}");
        ui.Answer("WinPanel", "Close", "[dialog] WinPanel Close");
        ui.WaitLog("[ui] LevelMap opened", 30, mapOpening + 1);
        // The next level is unlocked and saved as the map comes back.
        var saved = ReadProgress(walk.dir);
        Assert.True(saved[number - 1].win == 1, walk.steps.ToString());
        Assert.True(saved.TryGetValue(number, out var next) && next.unlock == 1, $"level {number + 1} not unlocked on disk\n{walk.steps}");
        walk.steps.AppendLine($"checked level {number}: coins {walk.coins}");
    }

    /// <summary>A level button of the level page, where the map reported it (one page to the right of the home page).</summary>
    static (float x, float y) LevelButton(WindowDriver ui, int number)
    {
        var m = ui.LastLog(@"\[ui\] LevelMap button Level" + number + @" at ([\d.]+),([\d.]+)");
        Assert.True(m.Success, "no level button " + number);
        return (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    static EventLog.Line WaitEnd(Walk walk)
    {
        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                var ends = EventLog.Read(walk.dir).Where(l => l.Channel == "analytics" && l.Name == "level_end").ToList();
                if (ends.Count > walk.records) return ends[walk.records++];
            }
            catch (Exception e) when (e is IOException or JsonException) { }
            Thread.Sleep(150);
        }
        throw new InvalidOperationException("no end record");
    }

    [XdotoolFact]
    public void Swipes_and_bar_taps_turn_the_map_and_its_Play_starts_the_offered_level_twice_and_after_a_restart()
    {
        var walk = new Walk(GameProcess.NewDataDir());
        var content = RoadContent.Make(walk.dir, s_levels);
        SavedFolder.WriteMainProgress(walk.dir, won: 2);

        RunOnce(walk, content, "first run", (ui, g) =>
        {
            ui.WaitLog("[ui] LevelMap opened", 40);
            Thread.Sleep(500);
            ui.WindowShot(Shot(walk, "map-home.png"));
            // A flick to the left brings in the level page, one to the right the home page again.
            ui.Drag(0.75f, 0.3f, 0.35f, 0.3f, 4, 20);
            ui.WaitLines("[ui] LevelMap page Level", 1, 10);
            ui.Drag(0.35f, 0.3f, 0.75f, 0.3f, 4, 20);
            ui.WaitLines("[ui] LevelMap page Main", 1, 10);
            // A slow short drag settles back where it began.
            ui.Drag(0.6f, 0.3f, 0.5f, 0.3f, 10, 120);
            ui.WaitLines("[ui] LevelMap page Main", 2, 10);
            Assert.True(ui.CountLines("[ui] LevelMap page Level") == 1 && ui.CountLines("[ui] LevelMap page Event") == 0, walk.steps.ToString());
            // The bar moves the pager across two pages.
            ui.Press("LevelMap", "Tab_Shop", 10);
            ui.WaitLines("[ui] LevelMap page Shop", 1, 10);
            Thread.Sleep(500);
            ui.WindowShot(Shot(walk, "map-shop.png"));
            ui.Press("LevelMap", "Tab_Main", 10);
            ui.WaitLines("[ui] LevelMap page Main", 3, 10);
            Thread.Sleep(500);
            // On the level page a locked level is refused and an unlocked one opens its start dialog.
            var locked = LevelButton(ui, 4);
            var open = LevelButton(ui, 3);
            ui.Press("LevelMap", "Tab_Level", 10);
            ui.WaitLines("[ui] LevelMap page Level", 2, 10);
            Thread.Sleep(500);
            ui.WindowShot(Shot(walk, "map-levels.png"));
            ui.ClickAt(locked.x - 1f, locked.y);
            Thread.Sleep(1500);
            Assert.True(ui.CountLines("[ui] LevelStartPanel opened") == 0, "a locked level opened its start dialog\n" + walk.steps);
            PlayOfferedAndWin(walk, ui, 3, 1, () => ui.ClickAt(open.x - 1f, open.y));

            ui.WindowShot(Shot(walk, "map-after-3.png"));
            PlayOfferedAndWin(walk, ui, 4, 2);
            Thread.Sleep(500);
        });

        RunOnce(walk, content, "second run", (ui, g) =>
        {
            ui.WaitLog("[ui] LevelMap opened", 40);
            Thread.Sleep(500);
            PlayOfferedAndWin(walk, ui, 5, 1);
            ui.WindowShot(Shot(walk, "map-after-5.png"));
            Thread.Sleep(500);
        });
        var progress = ReadProgress(walk.dir);
        for (int i = 0; i < 5; i++) Assert.True(progress[i].win == 1, walk.steps.ToString());
        Assert.True(progress[5].unlock == 1 && progress[5].win == 0, walk.steps.ToString());
        Assert.Empty(Directory.GetFiles(walk.dir, "*.bad", SearchOption.TopDirectoryOnly));
    }
}
