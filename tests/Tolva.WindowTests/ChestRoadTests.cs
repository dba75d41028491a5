using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// The star chest as a player meets it, in the real window with the pointer, on the home-page stand-in
/// ("--scene chests"): a player with 18 stars wins a level, its three stars fly into the chest's icon, the full
/// chest opens with its cards and is claimed (once plainly, once doubled by a video). The saves then hold the
/// chest's rewards once and the stars above 20, also after a restart.
/// </summary>
[Collection("Window")]
public sealed class ChestRoadTests
{
    static int SavedItem(string dir, int item)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "inventory.bin")));
        return doc.RootElement.GetProperty("dataList")[item].GetInt32();
    }

    static GameProcess Run(string dir, StringBuilder steps, Action<WindowDriver> road)
    {
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1" };
        return GameProcess.Run(new[] { "--scene", "chests", "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 180, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try
            {
                ui.Expect("[ui] ChestHome opened", 60);
                road(ui);
            }
            catch (Exception e) { WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
    }

    // Wins a level (three stars into the chest) and opens the full chest from its icon; claims plainly or doubled.
    static void WinAndOpen(WindowDriver ui, string dir, int opening, bool doubled, string shots)
    {
        ui.PressReported("ChestHome", "WinButton", 30, opening);
        ui.Expect("[chest] won level", 20, opening);
        ui.Expect("[ui] ChestHome opened", 20, opening + 1);
        ui.WindowShot(Path.Combine(dir, shots + "-home-full.png"));
        ui.PressReported("ChestHome", "StarChestEntryIcon", 30, opening + 1);
        ui.Press("TreasureChest", "OpenButton", 30, 2 * opening - 1);
        ui.Expect("[chest] star chest opened", 20, opening);
        Thread.Sleep(400);
        ui.WindowShot(Path.Combine(dir, shots + "-opening.png"));
        ui.Expect("[ui] TreasureChest opened", 30, 2 * opening);
        Thread.Sleep(300);
        ui.WindowShot(Path.Combine(dir, shots + "-cards.png"));
        ui.Press("TreasureChest", doubled ? "DoubleButton" : "ClaimButton", 30, 2 * opening);
        if (doubled) ui.Expect("[chest] star chest doubled", 30);
        Thread.Sleep(800);
        ui.WindowShot(Path.Combine(dir, shots + "-overlay.png"));
        ui.Expect("[chest] star chest closed", 40, opening);
    }

    static int Coins(string line) => int.Parse(Regex.Match(line, @"Coin (\d+)").Groups[1].Value);

    [XdotoolFact]
    public void A_won_level_fills_the_star_chest_and_it_opens_and_pays_once_and_doubled_for_a_video()
    {
        var dir = GameProcess.NewDataDir();
        var record = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"starsInChest\":18,\"starChestIsUnlocked\":true}"));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"GameStorage\":{\"t\":2,\"v\":\"" + record + "\"}}");
        var steps = new StringBuilder();
        var r = Run(dir, steps, ui => WinAndOpen(ui, dir, 1, false, "first"));
        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        var opened = r.LogLines("[chest] star chest opened");
        Assert.True(opened.Length == 1, why);
        int coins = 500 + Coins(opened[0]);
        Assert.Contains("won level 1: 3 stars into the chest, 21 in it", r.Log);
        var saved = SavedFolder.MetaRecord(dir);
        Assert.Equal(1, saved.GetProperty("starsInChest").GetInt32());
        Assert.Equal(1, saved.GetProperty("openStarChestCount").GetInt32());
        Assert.Equal(coins, SavedItem(dir, 1));

        // After a restart: 1 + 3 + 3 + 3 ... the chest fills again over seven wins; here the record is moved on to
        // 19 so that one win fills it, and the second chest is doubled by the video stand-in.
        var again = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"starsInChest\":19,\"starChestIsUnlocked\":true,\"openStarChestCount\":1}"));
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        var v = Regex.Match(prefs, "\"GameStorage\":\\{\"t\":2,\"v\":\"([^\"]*)\"").Groups[1].Value;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs.Replace(v, again));
        var steps2 = new StringBuilder();
        var r2 = Run(dir, steps2, ui => WinAndOpen(ui, dir, 1, true, "second"));
        why = steps2 + "\n" + r2.Describe();
        Assert.True(r2.LogLines("[exception]").Length == 0, why);
        var opened2 = r2.LogLines("[chest] star chest opened");
        Assert.True(opened2.Length == 1, why);
        Assert.Single(r2.LogLines("[chest] star chest doubled"));
        Assert.Contains("won level 2: 3 stars into the chest, 22 in it", r2.Log);
        saved = SavedFolder.MetaRecord(dir);
        Assert.Equal(2, saved.GetProperty("starsInChest").GetInt32());
        Assert.Equal(2, saved.GetProperty("openStarChestCount").GetInt32());
        Assert.Equal(coins + 2 * Coins(opened2[0]), SavedItem(dir, 1));
    }
}
