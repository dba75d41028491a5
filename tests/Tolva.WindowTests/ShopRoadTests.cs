using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>
/// The shop's roads in the real window with the pointer: a coin pack taken in the shop, the piggy bank filled by a
/// win, lives refilled with unlimited lives switched off in the settings, and in a hard level its one-time offer
/// and, after the revive dialog was closed twice, the don't-give-up offer taken. Each checks the saved inventory and
/// the meta-game record.
/// </summary>
[Collection("Window")]
public sealed class ShopRoadTests
{
    static int SavedItem(string dir, int item)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "inventory.bin")));
        return doc.RootElement.GetProperty("dataList")[item].GetInt32();
    }

    static string[] Taken(JsonElement record) => record.GetProperty("takenOfferIds").EnumerateArray().Select(e => e.GetString()).ToArray();

    static GameProcess Run(string dir, string[] args, Dictionary<string, string> env, StringBuilder steps, Action<WindowDriver> road)
    {
        env["TOLVA_UI_LOG"] = "1";
        return GameProcess.Run(args.Concat(new[] { "--frames", "100000", "--size", "540x960" }).ToArray(), timeoutSeconds: 240, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try { road(ui); }
            catch (Exception e) { WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
    }

    [XdotoolFact]
    public void A_coin_pack_taken_in_the_shop_is_counted_and_saved_with_its_offer()
    {
        var dir = GameProcess.NewDataDir();
        var steps = new StringBuilder();
        var r = Run(dir, new[] { "--scene", "shop" }, new Dictionary<string, string>(), steps, ui =>
        {
            ui.Press("ShopView", "Get_coins_1", 60);
            ui.Expect("Offer taken: coins_1", 10);
            // The overlay flies the coins in; the grant was saved at the tap.
            Thread.Sleep(4000);
            ui.WindowShot(Path.Combine(dir, "shop-after.png"));
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        Assert.Contains("Offer taken: coins_1 (shop)", r.Log);
        Assert.Equal(500 + 500, SavedItem(dir, 1));
        Assert.Equal(new[] { "coins_1" }, Taken(SavedFolder.MetaRecord(dir)));
    }

    [XdotoolFact]
    public void The_map_coin_button_opens_the_shop_page_where_a_coin_pack_is_taken_and_the_map_shows_the_coins_twice()
    {
        var dir = GameProcess.NewDataDir();
        var content = RoadContent.Make(dir, new[] { "win", "win", "win" });
        // A player past level 2: the map shows at start.
        var levels = string.Join(",", Enumerable.Range(0, 3).Select(i =>
            $"{{\"levelIndex\":{i},\"unlock\":1,\"rate\":{(i < 2 ? 3 : 0)},\"score\":30,\"winCount\":{(i < 2 ? 1 : 0)},\"loseCount\":0,\"playCount\":1}}"));
        File.WriteAllText(Path.Combine(dir, "LD_Main"), "{\"m_levelStatus\":[" + levels + "],\"m_version\":1,\"levelName\":\"Main\"}");
        var steps = new StringBuilder();
        var shown = new List<string>();
        var r = Run(dir, Array.Empty<string>(), new Dictionary<string, string> { ["TOLVA_CONTENT"] = content }, steps, ui =>
        {
            ui.WaitLog("[ui] LevelMap opened", 60);
            // The page lays its list out once the pager first stands still, off screen; it reports that too.
            ui.WaitLog("[ui] ShopView opened", 20);
            Thread.Sleep(500);
            for (int round = 1; round <= 2; round++)
            {
                int lists = ui.CountLines("[ui] ShopView opened");
                ui.Press("LevelMap", "CoinButton", 10);
                ui.WaitLines("[ui] LevelMap page Shop", round, 10);
                // The page's list reports where its buttons are once the pager has stopped on it.
                ui.Press("ShopView", "Get_coins_1", 20, lists + 1);
                ui.Expect("Offer taken: coins_1", 10, round);
                Thread.Sleep(4000);
                // The bar reports its buttons again once they have moved for the Shop page.
                // (each move of the bar's focus reports once: to the Shop and back to Home in every round)
                ui.WaitLog("[ui] BottomBar opened", 10, 2 * round - 1);
                // The reward overlay takes taps (its skip) until it has gone: tap until the pager moves.
                for (int tap = 0; tap < 3 && ui.CountLines("[ui] LevelMap page Main") < round; tap++)
                {
                    ui.Press("BottomBar", "Tab_Main", 10, 2 * round - 1);
                    Thread.Sleep(2000);
                }
                ui.WaitLines("[ui] LevelMap page Main", round, 10);
                Thread.Sleep(800);
                ui.WindowShot(Path.Combine(dir, $"map-coins-{round}.png"));
                shown.Add(ui.LastLog(@"\[ui\] coins shown (\d+)").Groups[1].Value);
            }
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        Assert.True(shown.SequenceEqual(new[] { "1000", "1500" }), "the map showed " + string.Join(", ", shown) + "\n" + why);
        // The page's overlay flies on the map's camera (the page's own canvas has none of its own).
        Assert.DoesNotContain("Reward overlay set up without a camera", r.Log);
        Assert.Equal(500 + 2 * 500, SavedItem(dir, 1));
        Assert.Contains("coins_1", Taken(SavedFolder.MetaRecord(dir)));
    }

    [XdotoolFact]
    public void Lives_are_refilled_for_coins_in_the_lives_shop_and_a_second_refill_is_refused()
    {
        var dir = GameProcess.NewDataDir();
        var content = RoadContent.Make(dir, new[] { "win" });
        var settings = Path.Combine(content, "Resources", "GameSettings.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"m_unlimitedLives\": true", "\"m_unlimitedLives\": false"));
        var steps = new StringBuilder();
        var r = Run(dir, new[] { "--scene", "lives-shop" }, new Dictionary<string, string> { ["TOLVA_CONTENT"] = content }, steps, ui =>
        {
            ui.Press("LivesShopPanel", "RefillButton", 60);
            Thread.Sleep(4000);
            ui.Press("LivesShopPanel", "RefillButton", 10);
            ui.Expect("Lives shop: refused, lives are full", 10);
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        Assert.Equal(500 - 100, SavedItem(dir, 1));
        Assert.Equal(5, SavedItem(dir, 3));
    }

    [XdotoolFact]
    public void A_win_fills_the_piggy_bank_on_the_win_dialog()
    {
        var dir = GameProcess.NewDataDir();
        var content = RoadContent.Make(dir, new[] { "win", "win" });
        // A player past level 15, whose piggy bank is open.
        var record = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"piggyBankIsUnlock\":true}"));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"GameStorage\":{\"t\":2,\"v\":\"" + record + "\"}}");
        var steps = new StringBuilder();
        var r = Run(dir, Array.Empty<string>(), new Dictionary<string, string> { ["TOLVA_CONTENT"] = content }, steps, ui =>
        {
            ui.Expect("Start Level 1", 60);
            ui.WaitLog("Load Level Completed", 30);
            Thread.Sleep(3000);
            ui.ShootUp();
            ui.WaitLog("[ui] WinPanel opened", 40);
            Thread.Sleep(5000);
            ui.WindowShot(Path.Combine(dir, "win-piggy.png"));
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        var saved = SavedFolder.MetaRecord(dir);
        int stars = saved.GetProperty("piggyBankStar")[0].GetInt32();
        Assert.True(stars >= 1, "no stars banked\n" + why);
        int coins = 0;
        for (int k = 1; k <= stars; k++) coins += 5 * k + 5;
        Assert.Equal(coins, saved.GetProperty("piggyBankCoin").GetInt32());
    }

    [XdotoolFact]
    public void In_a_hard_level_its_offer_opens_once_and_two_closed_revives_bring_the_dont_give_up_offer()
    {
        var dir = GameProcess.NewDataDir();
        var content = RoadContent.Make(dir, new[] { "lose", "win" });
        MakeFirstLevelHard(content);
        var steps = new StringBuilder();
        var r = Run(dir, Array.Empty<string>(), new Dictionary<string, string> { ["TOLVA_CONTENT"] = content }, steps, ui =>
        {
            ui.Expect("Start Level 1", 60);
            ui.PressUntil("SpecialLevelOfferPanel", "CloseButton", "[dialog] SpecialLevelOfferPanel Close", 40, 1);
            ui.WaitLog("Load Level Completed", 30);
            Thread.Sleep(3000);
            ui.ShootUp();
            ui.PressUntil("RevivePanel", "CloseButton", "[dialog] RevivePanel Close", 40, 1);
            ui.PressUntil("LosePanel", "PlayButton", "[dialog] LosePanel Play", 30, 1);
            ui.Expect("Start Level 1", 20, 2);
            // A retry may offer a random booster first.
            ui.WaitAny(new[] { "[ui] RandomBoosterPanel opened", "[ui] BubbleHud button" }, 30);
            if (ui.CountLines("[ui] RandomBoosterPanel opened") > 0) ui.Press("RandomBoosterPanel", "Skip", 20);
            Thread.Sleep(4000);
            ui.ShootUp();
            ui.PressUntil("RevivePanel", "CloseButton", "[dialog] RevivePanel Close", 40, 2);
            ui.Press("DontGiveUpOfferPanel", "BuyButton", 30);
            ui.Expect("Offer taken: dont_give_up", 20);
            ui.WaitLog("[ui] RevivePanel opened", 30, 3);
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        Assert.Single(r.LogLines("[ui] SpecialLevelOfferPanel opened"));
        var saved = SavedFolder.MetaRecord(dir);
        Assert.Equal(new[] { "dont_give_up" }, Taken(saved));
        Assert.Contains(0, saved.GetProperty("specialLevelOfferMarked").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(1, saved.GetProperty("dontGiveUpShowCount").GetInt32());
        // The offer's 900 coins are in the inventory (the level costs nothing to retry from its lose dialog).
        Assert.True(SavedItem(dir, 1) >= 900, "coins " + SavedItem(dir, 1) + "\n" + why);
    }

    static void MakeFirstLevelHard(string content)
    {
        var bundle = Path.Combine(content, "StreamingAssets", "Platform", "levels_assets_all.bundle");
        using var zip = ZipFile.Open(bundle, ZipArchiveMode.Update);
        var entry = zip.GetEntry("l1.json");
        string text;
        using (var reader = new StreamReader(entry.Open())) text = reader.ReadToEnd();
        entry.Delete();
        using var w = new StreamWriter(zip.CreateEntry("l1.json").Open());
        w.Write(text.Replace("\"levelDef\":{", "\"levelDef\":{\"isHard\":true,"));
    }
}
