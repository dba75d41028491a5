/*
 * Follows the map's road from a tap on a level, through the start dialog and any shop detour, to a
 * started game scene or back to a map that takes taps. Apart from the skin-choice theory, a test
 * builds a MapFixture, which wins level 1 in a headless boot and stops with level 2 offered.
 * Frames pass only when the host runs them, so a step acts and then waits for the next dialog or
 * for the road's recorded end before it asserts. Inventory, stored data and level progress sit in
 * statics, which a test sets before it calls PlayLevel. Level indices count from zero, so
 * LevelName(0, 1) is level 2.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.LevelViewNS;

namespace Tolva.Tests.Map;

/// <summary>
/// The map's show after a level and its level-start road, headless through the real boot; taps go through the
/// pointer and dialogs are answered as their buttons answer.
/// </summary>
public class MapRoadTests
{
    /// <summary>
    /// Takes the zero-based index and reads the status afresh on each call, so a test can compare
    /// it before and after a step.
    /// </summary>
    static LevelStatus Status(int index) => LevelManager.Instance.GetMainLevel(index).status;

    [Fact]
    public void A_first_win_unlocks_saves_and_offers_the_next_level_and_taps_wait_for_the_end_of_the_show()
    {
        // Level 1 is already won and closed when the constructor returns, so the first assertions
        // only read what that win left behind.
        using var f = new MapFixture();
        Assert.True(Status(1).isUnlock);
        Assert.False(Status(2).isUnlock);
        Assert.Equal(new LevelName(0, 1), f.map.MainPage.m_nextLevel);
        Assert.Equal(1, f.map.m_context.lastLevelIndex);
        // Saved at once, not at the next save cycle.
        var saved = File.ReadAllText(f.s.data.File("LD_Main")).Replace(" ", "");
        // Spaces are stripped first, so the match depends on the order of the fields and not on
        // how the JSON is laid out.
        Assert.Contains("\"levelIndex\":1,\"unlock\":1", saved);

        // Back in the game and out again: while the show runs, taps start nothing.
        MapDriver.PlayOffered(f.host);
        Assert.True(f.GameStarted(1), f.s.State());
        Assert.True(f.s.WaitReady());
        f.s.game.GotoLevelMap(false);
        // The calls below must fall between the map scene's start and the end of its show. After
        // that window PlayLevel on this unlocked level would open its dialog and the test would
        // prove nothing.
        Assert.True(f.host.RunUntil(() => LevelSceneManager.s_sceneIsStarted && !f.map.m_context.showCompleted, 60 * 20));
        f.map.PlayLevel(new LevelName(0, 1));
        f.map.ShowSetting();
        Assert.True(f.host.RunUntil(MapDriver.MapReady, 60 * 20));
        // The extra frames give a tap that was kept for later, and not dropped, time to open its
        // dialog before the check for none.
        f.host.RunFrames(30);
        Assert.Null(f.map.m_scenePanelManager.GetActivePanel<LevelStartPanel>());
        // A loss (here a leave) unlocks nothing more.
        Assert.False(Status(2).isUnlock);
    }

    [Fact]
    public void A_tap_on_an_unlocked_level_of_the_level_page_opens_its_start_dialog_and_a_locked_one_is_refused()
    {
        using var f = new MapFixture();
        MapDriver.Tap(f.host, f.map.m_bottomBarManager.GetButton(PageName.Level).m_button);
        // The pager drops level taps while it settles, and the items move with their page. Without
        // this wait the locked level could seem refused for the wrong reason, or the tap could
        // land beside its item.
        Assert.True(f.host.RunUntil(() => !f.map.m_pageViewManager.m_pageScroll.IsSnapping() && !f.map.m_bottomBarManager.m_isFocusing, 60 * 3));
        f.host.RunFrames(10);
        // Looks the item up again at each call, by its zero-based index within the level page.
        LevelChapterLevelItem Item(int index) =>
            f.map.m_pageViewManager.GetPageView(PageName.Level).gameObject.GetComponentsInChildren<LevelChapterLevelItem>().First(i => i.m_levelIndex == index);
        // Index 3 is level 4, still locked because the fixture's single win unlocked only level 2.
        MapDriver.TapScreen(f.host, MapDriver.ScreenOf(Item(3).m_transform));
        f.host.RunFrames(30);
        Assert.Null(f.map.m_scenePanelManager.GetActivePanel<LevelStartPanel>());
        Assert.False(f.map.m_isBusy);
        MapDriver.TapScreen(f.host, MapDriver.ScreenOf(Item(1).m_transform));
        Assert.Equal(new LevelName(0, 1), f.StartDialog().m_levelName);
    }

    /// <summary>
    /// Only Close and SceneDoesNotStart change what the test does. The other roads press the same
    /// play button and differ by the coins and level of their row.
    /// </summary>
    public enum Road { Close, PlayNeverWon, PlayWon, ShortAndFree, SceneDoesNotStart }

    /// <summary>
    /// With 500 coins the unwon level 2 is priced at 100 and leaves 400, while the won level 1
    /// costs 0. With 50 coins level 2 is offered at 0 and the 50 stay. The closed dialog and the
    /// scene that fails to start both show 100 but leave all 500.
    /// </summary>
    [Theory]
    // road, coins held, level index, coins after, dialog's price, the level starts
    [InlineData(Road.Close, 500, 1, 500, 100, false)]
    [InlineData(Road.PlayNeverWon, 500, 1, 400, 100, true)]
    [InlineData(Road.PlayWon, 500, 0, 500, 0, true)]
    [InlineData(Road.ShortAndFree, 50, 1, 50, 0, true)]
    [InlineData(Road.SceneDoesNotStart, 500, 1, 500, 100, false)]
    public void The_start_road_takes_the_price_only_when_the_level_starts(Road road, int coins, int index, int coinsAfter, int price, bool starts)
    {
        using var f = new MapFixture();
        Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Coin, coins);
        // Replaces the scene start with one that does nothing, so Play is accepted yet no game
        // scene follows. It has to be in place before the play button is tapped.
        if (road == Road.SceneDoesNotStart) LevelMap.s_startGameScene = (_, _, _, _, _) => { };
        f.map.PlayLevel(new LevelName(0, index));
        var panel = f.StartDialog();
        Assert.Equal(new LevelName(0, index), panel.m_levelName);
        Assert.Equal(price, panel.m_coinToPlay);
        if (road == Road.Close) MapDriver.Tap(f.host, panel.m_closeButton);
        else MapDriver.Tap(f.host, MapDriver.ButtonNamed(panel.gameObject, "PlayButton"));
        if (starts)
        {
            Assert.True(f.GameStarted(index), f.s.State());
            Assert.Equal(LevelMap.RoadEnd.Started, f.map.m_lastRoadEnd);
            Assert.False(LevelSceneManager.s_sceneIsStarted);
            // The retry price the game keeps is the level's price even when it started free.
            Assert.Equal(index == 0 ? 0 : 100, f.s.game.m_gameContext.coinToPlay);
        }
        else
        {
            // Waits until the map is no longer busy and an end other than None is recorded, so the
            // reason read next belongs to a finished road.
            Assert.True(f.RoadEnded());
            Assert.Equal(road == Road.Close ? LevelMap.RoadEnd.Closed : LevelMap.RoadEnd.SceneDidNotStart, f.map.m_lastRoadEnd);
            // The map takes taps again.
            Assert.True(LevelSceneManager.s_sceneIsStarted);
            Assert.False(f.map.IsInteractionBlocked());
        }
        // Read after both branches have waited for the road to finish, so a charge made late on a
        // road that did not start would show here.
        Assert.Equal(coinsAfter, Tolva.Player.GetCoins());
    }

    [Fact]
    public void Chosen_boosters_reach_the_level_and_cost_one_each_unless_free()
    {
        using var f = new MapFixture();
        var inv = Tolva.Player.GetInventory();
        // Two of each leaves room to tell a booster that was paid for (2 to 1) from a free one
        // (still 2). The zero covers a booster that is chosen without stock.
        inv.SetGameItemValue(GameItemName.Name.AddBubble, 2);
        inv.SetGameItemValue(GameItemName.Name.FireElf, 2);
        inv.SetGameItemValue(GameItemName.Name.SuperShooter, 0);
        GameStorage.GetData().preWarBoosterBarIsUnlock = true;
        f.map.PlayLevel(new LevelName(0, 1));
        var panel = f.StartDialog();
        // Chosen by a tap; a free choice (as a video grants it); one chosen with none in stock.
        panel.OnBoosterItemClick(MapFixture.BarItem(panel, GameItemName.Name.AddBubble));
        var fireElf = MapFixture.BarItem(panel, GameItemName.Name.FireElf);
        // The permanent mark is what makes this choice free: the level receives the booster and
        // the stock stays at 2.
        fireElf.SetPermanentChecked();
        fireElf.SetCheck(true);
        MapFixture.BarItem(panel, GameItemName.Name.SuperShooter).SetCheck(true);
        MapDriver.Tap(f.host, MapDriver.ButtonNamed(panel.gameObject, "PlayButton"));
        Assert.True(f.GameStarted(1), f.s.State());
        var start = f.s.game.m_startContext;
        Assert.Equal(5, start.extraBubble);
        Assert.Equal(3, start.extraSpiritBubble);
        // The choice alone decides what reaches the level. With none in stock the booster still
        // arrives, and the count below stays at 0 instead of going negative.
        Assert.True(start.hasSuperShoot);
        Assert.Equal(1, inv.GetValue(GameItemName.Name.AddBubble));
        Assert.Equal(2, inv.GetValue(GameItemName.Name.FireElf));
        Assert.Equal(0, inv.GetValue(GameItemName.Name.SuperShooter));
    }

    [Fact]
    public void A_booster_bought_through_the_shop_detour_is_chosen_when_the_start_dialog_comes_back()
    {
        using var f = new MapFixture();
        var inv = Tolva.Player.GetInventory();
        inv.SetGameItemValue(GameItemName.Name.AddBubble, 0);
        GameStorage.GetData().preWarBoosterBarIsUnlock = true;
        f.map.PlayLevel(new LevelName(0, 1));
        var panel = f.StartDialog();
        // Kept so that the buy dialog can be checked for this very item object, not merely for one
        // of the same name.
        var want = inv.GetItem(GameItemName.Name.AddBubble);
        // A booster out of stock leads to its purchase.
        panel.OnBoosterItemClick(MapFixture.BarItem(panel, GameItemName.Name.AddBubble));
        Assert.Equal(LevelStartPanel.CompletionCode.BuyPreWarBooster, panel.m_completionCode);

        var buy = f.Dialog<BuyPreWarBoosterPanel>();
        Assert.Same(want, buy.m_gameItem);
        // Setting the code answers the dialog without its button. The road then goes on to the
        // shop by itself.
        buy.m_completionCode = BuyPreWarBoosterPanel.CompletionCode.Shop;
        var shop = f.Dialog<ShopPanel>();
        // The shop takes its close once its list is laid out.
        Assert.True(f.host.RunUntil(() => !shop.m_shopView.m_isBusy, 600));
        MapDriver.Tap(f.host, shop.m_closeButton);
        // Back from the shop the buy dialog shows again; the player buys one.
        buy = f.Dialog<BuyPreWarBoosterPanel>();
        // The answer is set directly as well, so the test puts the bought booster in stock itself,
        // before the road moves on from the dialog.
        inv.ChangeGameItemValue(want, 1);
        buy.m_completionCode = BuyPreWarBoosterPanel.CompletionCode.Buy;
        var again = f.StartDialog();
        // A new panel shows that the choice was carried over by the road and is not just a check
        // mark left on the first dialog.
        Assert.NotSame(panel, again);
        Assert.True(MapFixture.BarItem(again, GameItemName.Name.AddBubble).IsChecked, "the bought booster is not chosen");
        MapDriver.Tap(f.host, again.m_closeButton);
        Assert.True(f.RoadEnded());
        Assert.Equal(LevelMap.RoadEnd.Closed, f.map.m_lastRoadEnd);
    }

    [Fact]
    public void Short_of_coins_on_a_priced_level_the_shop_opens_and_then_the_start_dialog_again()
    {
        using var f = new MapFixture();
        // Level 60 is past the levels that are free when the coins run out.
        var level = new LevelName(0, 59);
        // Without this the level would be refused as locked, since only the first two are open
        // after the fixture's win.
        LevelManager.Instance.UnlockLevel(level);
        Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Coin, 10);
        f.map.PlayLevel(level);
        var panel = f.StartDialog();
        // A price above the 10 coins held shows that the free offer, which level 2 gets when coins
        // are short, does not apply here.
        Assert.True(panel.m_coinToPlay > 10);
        MapDriver.Tap(f.host, MapDriver.ButtonNamed(panel.gameObject, "PlayButton"));
        var shop = f.Dialog<ShopPanel>();
        // The shop takes its close once its list is laid out.
        Assert.True(f.host.RunUntil(() => !shop.m_shopView.m_isBusy, 600));
        MapDriver.Tap(f.host, shop.m_closeButton);
        var again = f.StartDialog();
        Assert.Equal(level, again.m_levelName);
        again.m_completionCode = LevelStartPanel.CompletionCode.Close;
        Assert.True(f.RoadEnded());
        Assert.Equal(10, Tolva.Player.GetCoins());
    }

    [Fact]
    public void Out_of_lives_the_lives_shop_opens_and_closing_it_ends_the_road()
    {
        // Lives are limited only when the fixture is told so; with its default the zero set below
        // would not be a case to test.
        using var f = new MapFixture(limitedLives: true);
        Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Lives, 0);
        f.map.PlayLevel(new LevelName(0, 1));
        var shop = f.Dialog<LivesShopPanel>();
        MapDriver.Tap(f.host, shop.m_closeButton);
        Assert.True(f.RoadEnded());
        Assert.Equal(LevelMap.RoadEnd.NoLives, f.map.m_lastRoadEnd);
        // The lives check comes before the start dialog, so the road ends without one being open.
        Assert.Null(f.map.m_scenePanelManager.GetActivePanel<LevelStartPanel>());
    }

    [Fact]
    public void A_level_past_the_catalogue_is_resolved_to_the_last_level_before_its_progress_is_read()
    {
        using var f = new MapFixture();
        int count = LevelManager.Instance.GetLevelCount(0);
        // The level that the request falls back to must be unlocked, or the road would stop before
        // its dialog.
        LevelManager.Instance.UnlockLevel(new LevelName(0, count - 1));
        f.map.PlayLevel(new LevelName(0, count + 500));
        var panel = f.StartDialog();
        Assert.Equal(new LevelName(0, count - 1), panel.m_levelName);
        // Has to be checked before the unknown group below, which logs an error of its own.
        Assert.Empty(f.s.data.Errors);
        panel.m_completionCode = LevelStartPanel.CompletionCode.Close;
        Assert.True(f.RoadEnded());

        // A group with no levels resolves to nothing and starts nothing.
        var none = new LevelName(7, 3);
        Assert.False(LevelMap.ResolveLevel(LevelManager.Instance, ref none));
        Assert.Contains(f.s.data.Errors, e => e.Contains("names no level"));
    }

    /// <summary>
    /// With nothing stored (0) a draw of 0.7 gives skin 1 and 0.3 gives skin 2. A stored 3 with
    /// that same 0.3 gives 1, so an unknown number does not fall through to the draw. A stored 2
    /// stands whatever the draw.
    /// </summary>
    [Theory]
    // stored skin, random draw, skin used
    [InlineData(1, 0.2f, 1)]
    [InlineData(2, 0.9f, 2)]
    [InlineData(0, 0.7f, 1)]
    [InlineData(0, 0.3f, 2)]
    [InlineData(3, 0.3f, 1)]
    [InlineData(-4, 0.9f, 1)]
    public void The_bars_skin_is_the_stored_one_drawn_when_unset_and_skin_1_when_unknown(int stored, float random, int expected) =>
        Assert.Equal(expected, LevelMap.ChooseSkin(stored, 2, random));

    [Fact]
    public void An_unknown_stored_skin_sets_the_map_up_with_skin_1_and_stores_it()
    {
        using var f = new MapFixture();
        GameStorage.GetData().mainPageUIName = 9;
        f.map.SelectMainPageUI();
        Assert.Equal(1, GameStorage.GetData().mainPageUIName);
        // Stored skin numbers start at 1 and the array at 0, so skin 1 is entry 0. Both skins have
        // a bar, and only the chosen one may be active.
        Assert.Same(f.map.m_hud.m_skins[0], f.map.m_hud.m_curSkin);
        Assert.True(f.map.m_hud.m_skins[0].bottomBarManager.gameObject.activeSelf);
        Assert.False(f.map.m_hud.m_skins[1].bottomBarManager.gameObject.activeSelf);
    }
}
