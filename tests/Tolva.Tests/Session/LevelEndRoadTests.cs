/*
 * Drives a level past its end and checks where each answer leads and what it costs when something
 * is missing, closed early or asked for twice. A LevelEndTests.Session boots the game with the
 * given levels. A test then fires with ShootUp, waits for a dialog with Open, answers it through a
 * click method or its completion code, and waits with WaitReady for play or with AtMap for the
 * map. Answers take effect in later frames, so state meant for the next step is set before frames
 * run again. Coins, lives and saved counts are shared by all steps of a test, which is why they
 * are read beforehand.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.Tests.Session.LevelEndTests;

namespace Tolva.Tests.Session;

/// <summary>
/// The level-end roads where something is missing or odd: an editor test play (no level name, no editor scene in
/// this build), a dialog asked for again while its last one is still closing, a lose dialog that refuses to open.
/// </summary>
public class LevelEndRoadTests
{
    static void StartEditorPlay(LevelEndTests.Session s, BubbleLevelDef def)
    {
        var g = s.game;
        // The session has already started its own level, so the game and its context are cleared
        // before the second start. Otherwise the level name and counts of the first would carry
        // over.
        g.ResetGame();
        g.m_gameContext.ResetState();
        g.StartGame(new BubbleGameStartContext { levelDef = def, isFromEditor = true });
        Assert.True(s.WaitReady(), s.State());
        // A precondition for the tests that call this: the start context gives a definition but no
        // name, so there is no catalogue entry to which a result could be booked.
        Assert.False(g.m_gameContext.levelName.IsValid);
    }

    /// <summary>
    /// Both halves are needed: the map must be the current scene, and the bubble scene must no
    /// longer count as started.
    /// </summary>
    static bool AtMap(LevelEndTests.Session s) =>
        GameSceneManager.Instance.m_currentScene is LevelSceneManager && !BubbleSceneManager.s_sceneIsStarted;

    [Theory]
    [InlineData("win")]
    [InlineData("win-next")]
    [InlineData("lose")]
    [InlineData("pause")]
    public void An_editor_test_play_goes_back_to_the_editor_on_every_road_and_touches_no_progress(string road)
    {
        bool win = road.StartsWith("win");
        using var s = new LevelEndTests.Session(win ? OneShotWin() : NoWin(3), NoWin());
        StartEditorPlay(s, win ? OneShotWin() : NoWin(1));
        // Taken after the test play has started and before its result, so that any difference at
        // the end comes from the road itself.
        int coins = s.Coins;
        var status = s.Status(0);
        int wins = status.winCount, loses = status.loseCount, rate = status.rate;
        switch (road)
        {
            case "win":
            case "win-next":
                s.ShootUp();
                // Next is included because a test play has no next level: it must end in the
                // editor just as Close does.
                s.Open<WinPanel>(40).m_completionCode = road == "win" ? WinPanel.CompletionCode.Close : WinPanel.CompletionCode.Next;
                break;
            case "lose":
                s.ShootUp();
                // Closing the revive dialog does not leave the level yet. It turns the loss into
                // the lose dialog, and closing that one leaves.
                s.Open<RevivePanel>().OnCloseClick();
                s.Open<LosePanel>().OnCloseClick();
                break;
            default:
                s.game.ShowSettingsPanel();
                // No shot has been made, and Home is expected to leave at once. In a catalogue
                // level after a shot it opens a QuitGamePanel first, as the "quit" case further
                // down shows.
                s.Open<BubblePausePanel>().m_completionCode = BubblePausePanel.CompletionCode.Home;
                break;
        }
        // Well inside the routine's own 10 s guard: the editor is shown, not the map.
        Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is BubbleEditorSceneManager
            && BubbleEditorSceneManager.s_scene && !BubbleSceneManager.s_sceneIsStarted, 60 * 6), s.State());
        Assert.Equal(coins, s.Coins);
        Assert.Equal(wins, s.Status(0).winCount);
        Assert.Equal(loses, s.Status(0).loseCount);
        Assert.Equal(rate, s.Status(0).rate);
        // The level was won, yet no stars may be handed on for the map to show.
        if (win) Assert.Equal(0, BubbleSceneManager.Instance.m_levelResult.collectedStars);
        // No level of the catalogue is started on the test play's behalf.
        Assert.Equal(BubbleGameLevelResult.Action.None, BubbleSceneManager.Instance.m_levelResult.action);
        // A level started late would slip past the checks above, so 120 more frames run before the
        // flag is read again.
        s.host.RunFrames(120);
        Assert.False(BubbleSceneManager.s_sceneIsStarted);
    }

    [Fact]
    public void A_retry_of_an_editor_test_play_replays_the_same_definition()
    {
        using var s = new LevelEndTests.Session(OneShotWin(), NoWin());
        // A separate object from the session's own first level, although built the same way.
        // Assert.Same can therefore tell a replay of the test play from a start of the catalogue's
        // level.
        var def = OneShotWin();
        StartEditorPlay(s, def);
        s.ShootUp();
        s.Open<WinPanel>(40).m_completionCode = WinPanel.CompletionCode.Retry;
        Assert.True(s.WaitReady(), s.State());
        Assert.Same(def, s.game.m_gameContext.levelDef);
        Assert.True(s.game.m_startContext.isFromEditor);
        Assert.Equal(1, s.game.m_gameContext.retryCount);
    }

    [Fact]
    public void The_pause_dialog_asked_for_again_while_the_last_one_closes_waits_for_a_new_answer()
    {
        using var s = new LevelEndTests.Session(NoWin(3));
        s.game.ShowSettingsPanel();
        var first = s.Open<BubblePausePanel>();
        first.m_completionCode = BubblePausePanel.CompletionCode.Close;
        // Play resumes as soon as the answer is read, before the dialog has finished closing. That
        // gap is what the test needs.
        Assert.True(s.host.RunUntil(() => !s.game.m_gameContext.gameIsPaused, 60 * 5));
        // At once, while the first dialog plays its close.
        s.game.ShowSettingsPanel();
        s.host.RunFrames(90);
        // If the new request had picked up the closing dialog, its old Close answer would have
        // ended the pause by now.
        Assert.True(s.game.m_gameContext.gameIsPaused, s.State());
        var open = s.game.m_scenePanelManager.GetActivePanel<BubblePausePanel>();
        Assert.NotNull(open);
        Assert.Equal(UIPanel.State.Opened, open.m_state);
        // Opened and still without an answer: the dialog is waiting for the player and not
        // repeating the last one.
        Assert.Equal(BubblePausePanel.CompletionCode.None, open.m_completionCode);
        open.m_completionCode = BubblePausePanel.CompletionCode.Close;
        Assert.True(s.WaitReady(), s.State());
    }

    [Fact]
    public void A_lose_dialog_that_cannot_open_leads_to_the_map_instead_of_waiting_for_ever()
    {
        using var s = new LevelEndTests.Session(NoWin());
        s.ShootUp();
        // The revive dialog must be open before the definition is removed, so that the lose dialog
        // is the one that meets the gap.
        var revive = s.Open<RevivePanel>();
        // The level's definition is gone by the time the lose dialog is asked for: it refuses to open.
        s.game.m_gameContext.levelItem.levelDef = null;
        revive.OnCloseClick();
        Assert.True(s.host.RunUntil(() => AtMap(s), 60 * 20), s.State());
        Assert.False(s.game.m_gameContext.gameIsPaused);
        // The refusal must also be logged by name, so that the jump to the map can be explained.
        Assert.Contains(s.data.Errors, e => e.Contains("LosePanel"));
    }

    /// <summary>
    /// Sets the balance to this value and does not add to it, so callers that mean a purchase pass
    /// the sum.
    /// </summary>
    static void SetCoins(int value) => Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Coin, value);

    /// <summary>Answers the open shop; <paramref name="coinsBought"/> stands for what the player bought there.</summary>
    static void AnswerShop(LevelEndTests.Session s, int coinsBought)
    {
        var shop = s.Open<ShopPanel>();
        // The coins arrive while the shop is still open, because the routine behind it looks at
        // the balance after the close.
        if (coinsBought > 0) SetCoins(s.Coins + coinsBought);
        shop.OnCloseClick();
    }

    [Theory]
    [InlineData(0)]   // still short after the shop: no revive, nothing taken
    [InlineData(500)] // bought enough: a fresh revive dialog, paid once
    public void A_revive_short_of_coins_goes_through_the_shop_and_never_takes_coins_it_cannot(int coinsBought)
    {
        using var s = new LevelEndTests.Session(NoWin());
        s.ShootUp();
        var revive = s.Open<RevivePanel>();
        int price = revive.m_coinCount;
        // One coin short is the nearest balance that must still be refused.
        SetCoins(price - 1);
        revive.OnPlayOnWithCoinClick();
        // The click itself must take nothing, neither the price nor the coins that are there.
        Assert.Equal(price - 1, s.Coins);
        AnswerShop(s, coinsBought);
        if (coinsBought == 0)
        {
            s.Open<LosePanel>();
            Assert.Equal(price - 1, s.Coins);
            // Without a purchase the road goes on to the lose dialog, and the attempt does not
            // count as a revive.
            Assert.Equal(0, s.game.m_levelStatistic.m_reviveCount);
            return;
        }
        var again = s.Open<RevivePanel>();
        // The shop leads back to a newly opened dialog, so the old reference is of no use and the
        // player has to press again.
        Assert.NotSame(revive, again);
        Assert.Equal(price, again.m_coinCount);
        again.OnPlayOnWithCoinClick();
        Assert.True(s.WaitReady(), s.State());
        // With 500 bought this is price - 1 + 500 - price = 499: the price is taken once, although
        // the button was pressed twice.
        Assert.Equal(price - 1 + coinsBought - price, s.Coins);
        Assert.Equal(1, s.game.m_levelStatistic.m_reviveCount);
        // The loss came with the last bubble shot, so the turret holds just the ones the revive
        // gave.
        Assert.Equal(RevivePanel.kCoinReviveBubbles, s.game.m_turret.GetBubbleCount());
    }

    [Fact]
    public void A_paid_retry_short_of_coins_goes_through_the_shop_back_to_the_lose_dialog_and_is_paid_once()
    {
        using var s = new LevelEndTests.Session(NoWin());
        s.game.m_gameContext.coinToPlay = 40;
        SetCoins(10);
        s.ShootUp();
        s.Open<RevivePanel>().OnCloseClick();
        var lose = s.Open<LosePanel>();
        // The video is not offered at first. It appears on the dialog that follows a shop visit
        // without a purchase.
        Assert.False(lose.m_canPlayWithVideo);
        lose.OnPlayClick();
        AnswerShop(s, 0);
        var again = s.Open<LosePanel>();
        Assert.NotSame(lose, again);
        Assert.True(again.m_canPlayWithVideo);
        Assert.Equal(10, s.Coins);
        Assert.Equal(0, s.game.m_gameContext.retryCount);

        again.OnPlayClick();
        // The balance becomes 10 + 100 = 110. The shop does not start the retry: play has to be
        // pressed once more, and that press pays the 40.
        AnswerShop(s, 100);
        s.Open<LosePanel>().OnPlayClick();
        Assert.True(s.WaitReady(), s.State());
        Assert.Equal(110 - 40, s.Coins);
        Assert.Equal(1, s.game.m_gameContext.retryCount);
        // The price of a try is kept across the retry and not reset by the new start.
        Assert.Equal(40, s.game.m_gameContext.coinToPlay);
    }

    [Theory]
    [InlineData("earned")]
    [InlineData("none ready")]
    [InlineData("another playing")]
    public void Extra_bubbles_for_a_video_come_only_when_earned_and_play_always_resumes(string video)
    {
        using var s = new LevelEndTests.Session(NoWin(3));
        // The override comes before the request, as the request is what finds out whether a video
        // can be played.
        if (video == "none ready") RewardVideoConfig.Override(new RewardVideoConfig { available = false });
        if (video == "another playing")
        {
            // A video of some other feature is running, with the stand-in waiting for its viewer.
            RewardVideoConfig.Override(new RewardVideoConfig { seconds = 30f });
            RewardVideoController.GetOrCreate().PlayVideo("main", WatchVideoSource.None);
        }
        int before = s.game.m_turret.GetBubbleCount();
        int watched = s.game.m_levelStatistic.m_watchVideoCount;
        s.game.OnPlayerWantToWatchVideoForBubbles();
        Assert.True(s.game.m_gameContext.gameIsPaused);
        // The limit is 900 frames, 15 s at 60 frames a second. The other feature's video runs for
        // 30 s, so the game has to resume without waiting for it to end.
        Assert.True(s.host.RunUntil(() => !s.game.m_gameContext.gameIsPaused, 60 * 15), s.State());
        bool earned = video == "earned";
        // An earned video adds 3 bubbles and one to the watched count. The other two cases change
        // neither.
        Assert.Equal(before + (earned ? 3 : 0), s.game.m_turret.GetBubbleCount());
        Assert.Equal(watched + (earned ? 1 : 0), s.game.m_levelStatistic.m_watchVideoCount);
        Assert.True(s.WaitReady(), s.State());
    }

    [Fact]
    public void Losses_and_retries_of_one_level_count_up_in_a_row_and_the_next_level_starts_its_own_count()
    {
        using var s = new LevelEndTests.Session(NoWin(), NoWin());
        DontGiveUpOffer.s_isAvailable = false; // the second closed revive would offer it
        var item = LevelManager.Instance.GetMainLevel(0);
        for (int loss = 1; loss <= 2; loss++)
        {
            s.ShootUp();
            s.Open<RevivePanel>().OnCloseClick();
            s.Open<LosePanel>().OnPlayClick();
            // Set after the click but before another frame runs, so the retry that follows already
            // starts from the winnable definition.
            if (loss == 2) item.levelDef = OneShotWin(); // the next try can be won
            Assert.True(s.WaitReady(), s.State());
            Assert.Equal(loss, s.game.m_gameContext.retryCount);
            // The run of losses on the item and the saved count in its status rise together here.
            // The win below leaves the saved losses at 2.
            Assert.Equal(loss, item.loseCount);
            Assert.Equal(loss, item.status.loseCount);
            Assert.Same(item, s.game.m_gameContext.levelItem);
        }
        s.ShootUp();
        var win = s.Open<WinPanel>(40);
        Assert.Equal(1, item.winCount);
        Assert.Equal(1, item.status.winCount);
        Assert.Equal(2, item.status.loseCount);
        Assert.True(s.game.m_gameContext.coinWin >= 1);
        win.m_completionCode = WinPanel.CompletionCode.Next;
        Assert.True(s.WaitReady(), s.State());
        Assert.Equal(1, s.game.m_gameContext.levelName.index);
        Assert.Equal(0, s.game.m_gameContext.retryCount);
        // The second level starts from 0: the two losses belong to the first and must not be
        // carried over.
        Assert.Equal(0, s.game.m_gameContext.levelItem.loseCount);
    }

    // Bomb opens after level 6, fireball after level 14.
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 1)]  // bomb still locked: always the first level
    [InlineData(8, 1, 2)]
    [InlineData(8, 2, 2)]  // fireball still locked: at most the second
    [InlineData(20, 1, 2)]
    [InlineData(20, 2, 3)]
    [InlineData(20, 5, 3)]
    public void The_revive_offer_rises_with_the_revives_made_as_far_as_the_boosters_are_unlocked(int levelIndex, int revivesMade, int expected)
    {
        // The catalogue is made just long enough for the wanted index to be its last level: index
        // 8 needs 9 entries.
        var levels = new BubbleLevelDef[levelIndex + 1];
        for (int i = 0; i < levels.Length; i++) levels[i] = NoWin();
        using var s = new LevelEndTests.Session(levels);
        // The level is reached as if from the one before, with a retry count of 0.
        s.game.StartCoroutine(s.game.NextLevelCo(new LevelName(0, levelIndex), 0, false, 0));
        Assert.True(s.WaitReady(), s.State());
        s.game.m_levelStatistic.m_reviveCount = revivesMade;
        s.ShootUp();
        // The expected level is the smaller of revives made plus one and what is unlocked: 5
        // revives at index 20 would give 6, but the limit there is 3.
        Assert.Equal(expected, s.Open<RevivePanel>().m_rewardLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Giving_up_while_the_dont_give_up_offer_is_due_shows_it_and_taking_it_offers_the_revive_again(bool taken)
    {
        using var s = new LevelEndTests.Session(NoWin());
        DontGiveUpOffer.s_isAvailable = true;
        GameStorage.GetData().dontGiveUpShowCount = 0;
        GameStorage.GetData().dontGiveUpCloseReviveCount = 1; // this close makes two
        s.ShootUp();
        var revive = s.Open<RevivePanel>();
        revive.OnCloseClick();
        var offer = s.Open<DontGiveUpOfferPanel>();
        // Showing the offer starts the count of closed revives again and adds one to the times
        // shown.
        Assert.Equal(0, GameStorage.GetData().dontGiveUpCloseReviveCount);
        Assert.Equal(1, GameStorage.GetData().dontGiveUpShowCount);
        offer.m_completionCode = taken ? DontGiveUpOfferPanel.CompletionCode.Buy : DontGiveUpOfferPanel.CompletionCode.Close;
        if (taken)
        {
            var again = s.Open<RevivePanel>();
            Assert.NotSame(revive, again);
            // Closing the second revive dialog must lead straight to the lose dialog. The offer
            // was just shown and its count restarted, so it is not due again.
            again.OnCloseClick();
        }
        s.Open<LosePanel>();
        Assert.True(s.game.m_gameContext.gameIsPaused);
        // One loss is booked for the level, however many dialogs came between the last shot and
        // the lose dialog.
        Assert.Equal(1, s.Status(0).loseCount);
    }

    [Fact]
    public void A_retry_asked_for_short_of_coins_is_not_given_free_when_the_lose_dialog_is_gone_after_the_shop()
    {
        using var s = new LevelEndTests.Session(NoWin());
        s.game.m_gameContext.coinToPlay = 40;
        SetCoins(10);
        s.ShootUp();
        s.Open<RevivePanel>().OnCloseClick();
        s.Open<LosePanel>().OnPlayClick();
        var shop = s.Open<ShopPanel>();
        // Removed only now, because the first lose dialog had to open from this template. After
        // the shop the routine cannot build another one.
        s.game.m_scenePanelManager.m_panelTemplateList.RemoveAll(t => t.m_panelType == typeof(LosePanel));
        shop.OnCloseClick();
        Assert.True(s.host.RunUntil(() => AtMap(s), 60 * 20), s.State());
        // No dialog means no confirmed retry, so the 10 coins stay and the map follows.
        Assert.Equal(10, s.Coins);
        Assert.Equal(0, s.game.m_gameContext.retryCount);
    }

    static PreWarBoosterItemView Item(LosePanel lose, GameItemName.Name name) => lose.m_boosterItems.Find(i => i.itemName == name);

    [Fact]
    public void A_booster_detour_through_the_buy_dialog_and_the_shop_comes_back_to_the_lose_dialog_with_the_selection_kept()
    {
        using var s = new LevelEndTests.Session(NoWin());
        GameStorage.GetData().preWarBoosterBarIsUnlock = true;
        var inventory = Tolva.Player.GetInventory();
        // One booster is in stock and the other is not: the first click below selects, the second
        // leads to the buy dialog.
        inventory.SetGameItemValue(GameItemName.Name.AddBubble, 2);
        inventory.SetGameItemValue(GameItemName.Name.SuperShooter, 0);
        s.ShootUp();
        s.Open<RevivePanel>().OnCloseClick();
        var lose = s.Open<LosePanel>();
        lose.OnBoosterItemClick(Item(lose, GameItemName.Name.AddBubble));
        lose.OnBoosterItemClick(Item(lose, GameItemName.Name.SuperShooter));
        // The missing booster ends the lose dialog with its own code, which tells the routine to
        // open the buy dialog for it.
        Assert.Equal(LosePanel.CompletionCode.BuyPreWarBooster, lose.m_completionCode);

        var buy = s.Open<BuyPreWarBoosterPanel>();
        Assert.Equal(GameItemName.Name.SuperShooter, buy.m_gameItem.itemName);
        buy.m_completionCode = BuyPreWarBoosterPanel.CompletionCode.Shop;
        s.Open<ShopPanel>().OnCloseClick();
        // The shop returns to the dialog that opened it, so the detour unwinds step by step: shop,
        // buy dialog, lose dialog.
        var again = s.Open<BuyPreWarBoosterPanel>();
        Assert.NotSame(buy, again);
        again.m_completionCode = BuyPreWarBoosterPanel.CompletionCode.Close;

        var back = s.Open<LosePanel>();
        Assert.NotSame(lose, back);
        Assert.True(s.game.m_gameContext.gameIsPaused);
        // The choice has to be carried over by the routine, since this is a new dialog with new
        // item views. The booster that was not bought stays unchecked.
        Assert.True(Item(back, GameItemName.Name.AddBubble).IsChecked);
        Assert.False(Item(back, GameItemName.Name.SuperShooter).IsChecked);
        back.OnPlayClick();
        Assert.True(s.WaitReady(), s.State());
        // Stock falls from 2 to 1 when the retry starts, not when the item is selected.
        Assert.Equal(1, inventory.GetValue(GameItemName.Name.AddBubble));
        Assert.Equal(5, s.game.m_startContext.extraBubble);
        Assert.False(s.game.m_startContext.hasSuperShoot);
    }

    // A dialog destroyed from outside never answers; each routine takes it as the dialog's close.
    [Theory]
    [InlineData("win")]
    [InlineData("revive")]
    [InlineData("lose")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void A_dialog_destroyed_before_it_answers_counts_as_closed_and_play_or_the_map_follows(string dialog)
    {
        // The quit case needs a level that goes on after one shot, because Home asks for
        // confirmation there only once play has begun.
        using var s = new LevelEndTests.Session(dialog == "win" ? OneShotWin() : NoWin(dialog == "quit" ? 3 : 1));
        UIPanel panel;
        switch (dialog)
        {
            case "win": s.ShootUp(); panel = s.Open<WinPanel>(40); break;
            case "revive": s.ShootUp(); panel = s.Open<RevivePanel>(); break;
            case "lose": s.ShootUp(); s.Open<RevivePanel>().OnCloseClick(); panel = s.Open<LosePanel>(); break;
            case "pause": s.game.ShowSettingsPanel(); panel = s.Open<BubblePausePanel>(); break;
            default:
                s.ShootUp();
                Assert.True(s.WaitReady());
                s.game.ShowSettingsPanel();
                s.Open<BubblePausePanel>().m_completionCode = BubblePausePanel.CompletionCode.Home;
                panel = s.Open<QuitGamePanel>();
                break;
        }
        // The panel goes away with no completion code set, so a routine that waited for the code
        // alone would never end.
        EngineObject.Destroy(panel.gameObject);
        switch (dialog)
        {
            case "revive":
                s.Open<LosePanel>();
                break;
            // A closed pause or quit dialog means that the player stays, so play must be ready
            // again.
            case "pause":
            case "quit":
                Assert.True(s.WaitReady(), s.State());
                break;
            // After a win or a lost level there is no play to return to, so closing leads to the
            // map.
            default:
                Assert.True(s.host.RunUntil(() => AtMap(s), 60 * 20), s.State());
                Assert.False(s.game.m_gameContext.gameIsPaused);
                break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_retry_with_the_last_life_gone_is_paid_for_only_once_a_life_is_had(bool lifeBought)
    {
        using var s = new LevelEndTests.Session(true, NoWin());
        var inventory = Tolva.Player.GetInventory();
        // A single life, so that the loss below uses it up and the retry has none to start with.
        inventory.SetGameItemValue(GameItemName.Name.Lives, 1);
        GameStorage.GetData().preWarBoosterBarIsUnlock = true;
        inventory.SetGameItemValue(GameItemName.Name.AddBubble, 2);
        s.game.m_gameContext.coinToPlay = 40;
        SetCoins(100);
        s.ShootUp();
        s.Open<RevivePanel>().OnCloseClick();
        var lose = s.Open<LosePanel>();
        Assert.Equal(0, s.Lives); // the loss took the last one
        lose.OnBoosterItemClick(Item(lose, GameItemName.Name.AddBubble));
        lose.OnPlayClick();
        var shop = s.Open<LivesShopPanel>();
        Assert.True(s.game.m_gameContext.gameIsPaused);
        // The life arrives before the shop closes, as the routine decides between retry and map
        // after the close.
        if (lifeBought) inventory.SetGameItemValue(GameItemName.Name.Lives, 1);
        shop.OnCloseClick();
        if (lifeBought)
        {
            Assert.True(s.WaitReady(), s.State());
            // 100 - 40 = 60, and one of the two boosters is spent: both are taken together with
            // the retry, once there is a life for it.
            Assert.Equal(60, s.Coins);
            Assert.Equal(1, inventory.GetValue(GameItemName.Name.AddBubble));
            Assert.Equal(1, s.game.m_gameContext.retryCount);
            return;
        }
        Assert.True(s.host.RunUntil(() => AtMap(s), 60 * 20), s.State());
        // No retry happened: neither the coins nor the booster are spent.
        Assert.Equal(100, s.Coins);
        Assert.Equal(2, inventory.GetValue(GameItemName.Name.AddBubble));
        Assert.False(s.game.m_gameContext.gameIsPaused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_revive_for_a_video_plays_on_with_three_bubbles_only_when_the_video_pays(bool available)
    {
        using var s = new LevelEndTests.Session(NoWin());
        int coins = s.Coins;
        s.ShootUp();
        var revive = s.Open<RevivePanel>();
        Assert.True(revive.m_canShowVideoAd);
        // Changed after the dialog has opened with its video button allowed, so that the click
        // meets a video which is no longer there.
        if (!available) RewardVideoConfig.Override(new RewardVideoConfig { available = false });
        revive.OnPlayOnWithVideoAdClick();
        if (!available)
        {
            s.host.RunFrames(60);
            // A refused video is no answer: the dialog stays open and is not busy, so the player
            // can still close it.
            Assert.Equal(RevivePanel.CompletionCode.None, revive.m_completionCode);
            Assert.False(revive.m_isBusy);
            revive.OnCloseClick();
            s.Open<LosePanel>();
            Assert.Equal(0, s.game.m_levelStatistic.m_reviveCount);
            return;
        }
        Assert.True(s.WaitReady(), s.State());
        // The video revive has its own number of bubbles, and the turret was empty, so its count
        // equals that number.
        Assert.Equal(RevivePanel.kVideoReviveBubbles, s.game.m_turret.GetBubbleCount());
        Assert.Equal(coins, s.Coins);
        Assert.Equal(1, s.game.m_levelStatistic.m_reviveCount);
        Assert.Equal(1, s.game.m_levelStatistic.m_watchVideoCount);
        Assert.Equal(RevivePanel.kVideoReviveBubbles, s.game.m_levelStatistic.m_extraBubbleCount);
    }
}

/// <summary>A start request naming a level the catalogue does not hold (the developer jump, a test play).</summary>
public class UnknownLevelTests
{
    [Fact]
    public void A_level_outside_the_catalogue_plays_the_first_layout_but_keeps_no_progress_and_pays_no_coins()
    {
        using var s = new LevelEndTests.Session(OneShotWin(), NoWin());
        // The sink is installed before initialization, so that events sent from the start on are
        // recorded.
        var sink = Tolva.Tests.Online.RecordingSink.Install();
        TolvaFirebase.Initialize();
        PlayTwice(s);
        // The message counts levels from 1, so index 9999 appears as 10000.
        Assert.Contains(s.data.Errors, e => e.Contains("Level 10000 of group 0 is not in the catalogue"));
        Assert.DoesNotContain(sink.Lines, l => l.StartsWith("Engine LevelUp") || l.StartsWith("Analytics level_up"));
    }

    static void PlayTwice(LevelEndTests.Session s)
    {
        var unknown = new LevelName(0, 9999);
        var progress = LevelManager.GetProgressFilePath(LevelManager.kMainGroupName);
        // The second round shows that the first win has not turned the unknown name into a known
        // level.
        for (int round = 0; round < 2; round++)
        {
            var g = s.game;
            g.ResetGame();
            g.m_gameContext.ResetState();
            g.StartGame(new BubbleGameStartContext { levelName = unknown });
            Assert.True(s.WaitReady(), s.State());
            Assert.False(g.m_isCatalogueLevel);
            Assert.Equal(unknown, g.m_gameContext.levelName);
            int coins = s.Coins;
            // A missing file reads as an empty text, so the comparison also works for a player who
            // has no saved progress yet.
            var before = File.Exists(progress) ? File.ReadAllText(progress) : "";
            s.ShootUp();
            var win = s.Open<WinPanel>(40);
            Assert.Equal(0, g.m_gameContext.coinWin);
            Assert.Equal(coins, s.Coins);
            Assert.Null(LevelManager.Instance.GetLevel(unknown));
            // The first level's layout is what was played, so a result booked under that layout
            // would show up here.
            Assert.Equal(0, s.Status(0).winCount);
            Assert.Equal(before, File.Exists(progress) ? File.ReadAllText(progress) : "");
            win.m_completionCode = WinPanel.CompletionCode.Close;
            // The win routine must have run to its end at the map before the next round resets the
            // game.
            Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager && !BubbleSceneManager.s_sceneIsStarted, 60 * 20), s.State());
        }
    }
}
