using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>
/// A pre-game booster bought on the way into a level, in the real window with the pointer: the start dialog's
/// booster is tapped with none held, the buy dialog sends a player short of coins to the shop, a coin pack is taken
/// there, the bundle is bought, and the start dialog comes back with the choice (and any earlier choice) kept. The
/// level is played and won; the coins and the booster stock must show exactly one booster taken per choice. Twice
/// in one run and once after a restart, each with a different booster and bundle.
/// </summary>
[Collection("Window")]
public sealed class StartBoosterRoadTests
{
    const int kStartCoins = 110, kPackCoins = 500, kPlayCoins = 100;
    const int kCoin = 1, kAddBubble = 9, kSuperShooter = 10, kFireElf = 11;
    static readonly string[] s_levels = { "win", "win", "win", "win", "win", "win", "win", "win", "win", "win" };

    /// <summary>One level's road: the booster bought (its bundle and the bundle's price) and one already held to choose first.</summary>
    sealed record Leg(int level, string buy, int item, int bundle, int price, string alsoChoose, string chosen);

    static readonly Leg[] s_firstRun =
    {
        new(6, "AddBubble", kAddBubble, 3, 290, null, "AddBubble"),
        new(7, "SuperShooter", kSuperShooter, 9, 430, "AddBubble", "AddBubble,SuperShooter"),
    };
    static readonly Leg s_afterRestart = new(8, "FireElf", kFireElf, 9, 540, null, "FireElf");

    sealed class Walk
    {
        public readonly string dir;
        public readonly StringBuilder steps = new();
        public int coins = kStartCoins, records;
        public readonly int[] stock = new int[12];
        public int startOpenings, buyOpenings, shopOpenings, starts;
        public Walk(string d) { dir = d; }
        public void NewRun() { startOpenings = buyOpenings = shopOpenings = starts = 0; }
    }

    static void Setup(string dir, int won)
    {
        var levels = Enumerable.Range(0, won + 1).Select(i => new Dictionary<string, int>
        {
            ["levelIndex"] = i, ["unlock"] = 1, ["rate"] = i < won ? 3 : 0, ["score"] = i < won ? 30 : 0,
            ["winCount"] = i < won ? 1 : 0, ["loseCount"] = 0, ["playCount"] = i < won ? 1 : 0,
        });
        File.WriteAllText(Path.Combine(dir, "LD_Main"), JsonSerializer.Serialize(new Dictionary<string, object> { ["m_levelStatus"] = levels, ["m_version"] = 1, ["levelName"] = "Main" }));
        // Few coins and no boosters; the booster bar's lesson already seen.
        var values = new int[12];
        values[kCoin] = kStartCoins;
        values[3] = 5;
        File.WriteAllText(Path.Combine(dir, "inventory.bin"), JsonSerializer.Serialize(new Dictionary<string, object> { ["dataList"] = values, ["timeList"] = new float[12], ["isSetup"] = true }));
        var record = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"preWarBoosterBarIsUnlock\":true}"));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"GameStorage\":{\"t\":2,\"v\":\"" + record + "\"}}");
    }

    static int[] SavedItems(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "inventory.bin")));
        return doc.RootElement.GetProperty("dataList").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    }

    static string Chosen(WindowDriver ui) => ui.LastLog(@"\[ui\] LevelStartPanel chosen (\S+)").Groups[1].Value;

    static void RunOnce(Walk walk, string content, string name, Action<WindowDriver> body)
    {
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        walk.steps.AppendLine("=== " + name);
        walk.NewRun();
        Exception failed = null;
        var r = GameProcess.Run(new[] { "--frames", "200000", "--size", "540x960" }, timeoutSeconds: 240, dataDir: walk.dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, walk.steps);
            try { body(ui); }
            catch (Exception e) { failed = e; WindowDriver.NoteStop(walk.steps, walk.dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = walk.steps + "\n" + r.Describe();
        Assert.True(failed == null, why);
        Assert.False(r.timedOut, why);
        Assert.True(r.exitCode == 0, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        var saved = SavedItems(walk.dir);
        Assert.True(saved[kCoin] == walk.coins, $"saved coins {saved[kCoin]}, expected {walk.coins}\n{why}");
        foreach (var item in new[] { kAddBubble, kSuperShooter, kFireElf })
            Assert.True(saved[item] == walk.stock[item], $"saved stock of item {item}: {saved[item]}, expected {walk.stock[item]}\n{why}");
    }

    /// <summary>The start dialog's next opening takes answers and shows this choice.</summary>
    static void StartDialogReady(Walk walk, WindowDriver ui, string chosen)
    {
        ui.WaitLog("[ui] LevelStartPanel opened", 30, ++walk.startOpenings);
        ui.PassStartDialogLesson();
        Assert.True(Chosen(ui) == chosen, $"the start dialog shows '{Chosen(ui)}', expected '{chosen}'\n{walk.steps}");
    }

    static void BuyThroughTheShop(Walk walk, WindowDriver ui, Leg leg)
    {
        Assert.True(walk.coins < leg.price, $"the road needs a player short of coins ({walk.coins} for {leg.price})");
        ui.Answer("LevelStartPanel", "Booster" + leg.buy, "[dialog] LevelStartPanel BuyPreWarBooster");
        ui.WaitLog("[ui] BuyPreWarBoosterPanel opened", 20, ++walk.buyOpenings);
        // The shop page's own list reports itself too (off screen): the dialog's list is the next one to report.
        int lists = ui.CountLines("[ui] ShopView opened");
        ui.Answer("BuyPreWarBoosterPanel", "BuyButton_x" + leg.bundle, "[dialog] BuyPreWarBoosterPanel Shop");
        ui.Press("ShopView", "Get_coins_1", 30, lists + 1);
        ui.Expect("Offer taken: coins_1", 10, ++walk.shopOpenings);
        walk.coins += kPackCoins;
        // The shop stays busy while the coins fly in; its close answers after that.
        ui.Answer("ShopPanel", "CloseButton", "[dialog] ShopPanel Close", 30);
        ui.WaitLog("[ui] BuyPreWarBoosterPanel opened", 20, ++walk.buyOpenings);
        ui.Answer("BuyPreWarBoosterPanel", "BuyButton_x" + leg.bundle, "[dialog] BuyPreWarBoosterPanel Buy");
        walk.coins -= leg.price;
        walk.stock[leg.item] += leg.bundle;
    }

    static void PlayLeg(Walk walk, WindowDriver ui, Leg leg, int mapOpening)
    {
        ui.WaitLog("[ui] LevelMap opened", 40, mapOpening);
        Thread.Sleep(500);
        ui.Press("LevelMap", "Play", 20, mapOpening);
        StartDialogReady(walk, ui, "none");
        if (leg.alsoChoose != null)
        {
            // A booster held is chosen by a tap, without a dialog; the detour must keep it chosen.
            ui.Press("LevelStartPanel", "Booster" + leg.alsoChoose, 10, walk.startOpenings);
            Thread.Sleep(600);
        }
        BuyThroughTheShop(walk, ui, leg);
        StartDialogReady(walk, ui, leg.chosen);
        ui.WindowShot(Path.Combine(walk.dir, $"start-{leg.level}-chosen.png"));
        ui.Answer("LevelStartPanel", "PlayButton", "Start Level " + leg.level);
        walk.coins -= kPlayCoins;
        foreach (var name in leg.chosen.Split(','))
            walk.stock[name switch { "AddBubble" => kAddBubble, "SuperShooter" => kSuperShooter, _ => kFireElf }]--;

        var turret = ui.WaitAimReady(++walk.starts);
        Thread.Sleep(300);
        ui.ShootUpFrom(turret);
        var start = WaitRecord(walk, "level_start", walk.records);
        Assert.True(start["level_name"] == leg.level.ToString(CultureInfo.InvariantCulture) && start["WithPreWarBooster"] == "1", $"level start {string.Join(", ", start.Params)}\n{walk.steps}");
        var end = WaitRecord(walk, "level_end", walk.records++);
        Assert.True(end["success"] == "1" && end["level_name"] == leg.level.ToString(CultureInfo.InvariantCulture), walk.steps.ToString());
        walk.coins += kPlayCoins + int.Parse(end["Rate"], CultureInfo.InvariantCulture) * 10;
        Assert.True(int.Parse(end["Coin"], CultureInfo.InvariantCulture) == walk.coins, $"coins {end["Coin"]}, expected {walk.coins}\n{walk.steps}");
        ui.Answer("WinPanel", "Close", "[dialog] WinPanel Close");
        ui.WaitLog("[ui] LevelMap opened", 30, mapOpening + 1);
        walk.steps.AppendLine($"checked level {leg.level}: coins {walk.coins}");
    }

    /// <summary>The analytics record of that name, the given one of them in the run's data folder.</summary>
    static EventLog.Line WaitRecord(Walk walk, string name, int index)
    {
        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                var lines = EventLog.Read(walk.dir).Where(l => l.Channel == "analytics" && l.Name == name).ToList();
                if (lines.Count > index) return lines[index];
            }
            catch (Exception e) when (e is IOException or JsonException) { }
            Thread.Sleep(150);
        }
        throw new InvalidOperationException("no " + name + " record #" + (index + 1));
    }

    [XdotoolFact]
    public void A_booster_bought_through_the_shop_on_the_way_into_a_level_is_kept_chosen_and_taken_once()
    {
        var walk = new Walk(GameProcess.NewDataDir());
        var content = RoadContent.Make(walk.dir, s_levels);
        Setup(walk.dir, won: 5);

        RunOnce(walk, content, "first run", ui =>
        {
            for (int i = 0; i < s_firstRun.Length; i++) PlayLeg(walk, ui, s_firstRun[i], i + 1);
            Thread.Sleep(500);
        });
        RunOnce(walk, content, "after a restart", ui =>
        {
            PlayLeg(walk, ui, s_afterRestart, 1);
            Thread.Sleep(500);
        });
        Assert.Empty(Directory.GetFiles(walk.dir, "*.bad", SearchOption.TopDirectoryOnly));
    }
}
