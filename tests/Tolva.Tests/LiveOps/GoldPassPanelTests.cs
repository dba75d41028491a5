/*
 * Tests the gold pass dialog, its map icon and the collector that moves gathered items into the
 * level ladder. The GoldPass fixture starts a season on a clock that only the tests move, and its
 * Open, Claim and Close helpers wait until the dialog is idle again. Tests write the starting
 * level or count straight into Data before they open the dialog or update the icon. The collector
 * tests instead add items through the activity, let Collect run, and read the ladder back from
 * memory or from disk.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.Tests.Panels;
using Name = Tolva.GameItemName.Name;
using CellState = Tolva.GoldPassRewardActivity_RewardContainer.State;

namespace Tolva.Tests.LiveOps;

/// <summary>The gold pass dialog, icon and collector driven as a player would, on a stepped clock.</summary>
public class GoldPassPanelTests
{
    sealed class GoldPass : PanelFixture
    {
        public DateTime now = new(2027, 3, 20, 10, 0, 0, DateTimeKind.Local);
        public readonly GoldPassCollectionActivity activity;
        public readonly LevelMapContext context;

        public GoldPass() : base(videoReady: true, instantVideo: true, withLives: true, GoldPassPanelTemplates.Register)
        {
            // The clock is set before the activity is initialised, so that the season is worked
            // out from now. The required level of 0 lets it start for a new player, and the check
            // on Started makes a failed start show up here and not in a later step.
            GameClock.Use(() => now);
            activity = new GoldPassCollectionActivity { m_requiredLevel = 0 };
            activity.Init();
            activity.UpdateActivityState();
            Assert.Equal(CollectionActivityState.Started, activity.GetState());
            context = new LevelMapContext { camera = Camera.main, panelManager = manager, sceneRootTransform = manager.transform, goldPassActivity = activity };
        }

        /// <summary>
        /// The activity's season data, which tests both write to and read from. It is not the
        /// inherited data field, whose Errors some tests check.
        /// </summary>
        public GoldPassActivityData Data => activity.GetData();

        public int Coins => Tolva.Player.GetCoins();

        /// <summary>
        /// Waits up to 15 seconds because levels gained since the last opening are played out
        /// first. Here m_isBusy is a count, and the dialog is idle at 0.
        /// </summary>
        public GoldPassRewardActivityPanel Open()
        {
            var panel = manager.GetOrCreatePanel<GoldPassRewardActivityPanel>();
            panel.Show(activity);
            Opened(panel);
            Assert.True(Run(() => panel.m_isBusy == 0, 15f), "the dialog's opening never ended");
            return panel;
        }

        public void Close(GoldPassRewardActivityPanel panel)
        {
            panel.OnCloseClick();
            Assert.True(panel.IsCompleted());
            panel.ClosePanel();
            Assert.True(Run(() => !panel || panel.m_state == UIPanel.State.Closed));
        }

        /// <summary>
        /// Levels start at 1 and the list at 0, so level 3 is at index 2. The cell must already be
        /// claimable. The method returns only when the overlay has gone and the dialog is idle, so
        /// that the next claim is not refused.
        /// </summary>
        public void Claim(GoldPassRewardActivityPanel panel, int level, GoldPassRewardActivityPanel.RewardType type)
        {
            var cell = panel.m_rewardItemData[level - 1].item[type];
            Assert.Equal(CellState.Claim, cell.m_state);
            cell.m_claimButton.onClick.Invoke();
            Assert.True(Run(() => panel.m_effect != null, 3f), "no reward overlay");
            var e = panel.m_effect;
            Assert.True(Run(() => (!e || !e.m_isShow) && panel.m_isBusy == 0, 15f), "the claim never finished");
        }

        public CellState Cell(GoldPassRewardActivityPanel panel, int level, GoldPassRewardActivityPanel.RewardType type) =>
            panel.m_rewardItemData[level - 1].item[type].m_state;
    }

    const GoldPassRewardActivityPanel.RewardType Free = GoldPassRewardActivityPanel.RewardType.Free;
    const GoldPassRewardActivityPanel.RewardType Gold = GoldPassRewardActivityPanel.RewardType.Gold;

    /// <summary>
    /// Level 4 with 2 as the last level shown leaves two levels to play. Opening the dialog must
    /// record 4, so that a second opening has nothing left to play.
    /// </summary>
    [Fact]
    public void Levels_gained_since_the_last_opening_play_the_level_up_once()
    {
        using var f = new GoldPass();
        f.Data.level = 4;
        f.Data.lastUnlockLevel = 2;
        var panel = f.Open();
        Assert.Equal(4, f.Data.lastUnlockLevel);
        Assert.Equal(1, f.Data.panelOpenCount);
        Assert.Equal(f.activity.GetMaxLevel(), panel.m_rewardItemData.Count);
        Assert.Equal("Season 75", panel.m_titleLabel.text);
        Assert.Equal(GoldPassRewardActivityPanelBuilder.kItemHeight * 6, panel.m_typeSeperatorTr.sizeDelta.Y, 1f);
        // A new season: the free cell of level 1 to claim, the gold one locked behind its padlock.
        Assert.Equal(CellState.Claim, f.Cell(panel, 1, Free));
        Assert.Equal(CellState.Locked, f.Cell(panel, 1, Gold));
        Assert.True(panel.m_rewardItemData[0].item.m_goldContainer.m_lockIconImage.gameObject.activeSelf);
        // Level 2 is within reach at level 4, yet it stays locked because the free reward of level
        // 1 has not been claimed.
        Assert.Equal(CellState.Locked, f.Cell(panel, 2, Free));
        f.Close(panel);

        // Open is not used here, because the animations have to be watched during the opening. The
        // flag gathers over every check, so a level-up that starts and ends before the dialog is
        // idle is still noticed.
        bool jumped = false;
        panel = f.manager.GetOrCreatePanel<GoldPassRewardActivityPanel>();
        panel.Show(f.activity);
        Assert.True(f.Run(() =>
        {
            jumped |= panel.m_locker.m_isJumpingToTarget || panel.m_unlockRewardAnimation.m_isPlaying;
            return panel.IsShowCompleted() && panel.m_isBusy == 0;
        }, 15f));
        Assert.False(jumped, "the level-up played again");
        Assert.Equal(2, f.Data.panelOpenCount);
        Assert.Empty(f.data.Errors);
    }

    /// <summary>
    /// Coins are read again before each payment, so every check measures one reward alone: the free
    /// one, the offer's items, then the gold one.
    /// </summary>
    [Fact]
    public void Claims_go_up_the_free_track_then_the_gold_pass_opens_the_gold_track()
    {
        using var f = new GoldPass();
        f.Data.level = 5;
        var panel = f.Open();
        int coins = f.Coins;
        f.Claim(panel, 1, Free);
        Assert.Equal(1, f.Data.freeCollectedLevel);
        Assert.Equal(coins + GoldPassRewardTable.Free(1)[0].value, f.Coins);
        Assert.Equal(CellState.Collected, f.Cell(panel, 1, Free));
        // Claiming level 1 is what frees level 2, so the track can only be climbed in order.
        Assert.Equal(CellState.Claim, f.Cell(panel, 2, Free));

        // The gold cell answers no tap without the pass: the season refuses it, whatever the dialog shows.
        panel.OnClaimClick(panel.m_rewardItemData[0].item, Gold);
        f.RunFor(0.5f);
        Assert.Equal(0, f.Data.goldCollectedLevel);

        // The purchase pays the offer's items as well as opening the gold track, so the balance is
        // noted before the button is pressed.
        coins = f.Coins;
        panel.m_buyGoldPassButton.onClick.Invoke();
        Assert.True(f.Run(() => f.Data.hasGoldPass && panel.m_isBusy == 0, 15f), "the gold pass was not taken");
        Assert.False(panel.m_buyGoldPassButton.gameObject.activeSelf);
        var offer = OfferCatalogue.Instance.GetOffer(GoldPassCollectionActivity.kOfferId);
        Assert.Equal(coins + offer.gameItems.Sum(i => i.value), f.Coins);
        // The gold track starts at level 1 and has its own collected level, whatever has been
        // claimed on the free track.
        Assert.Equal(CellState.Claim, f.Cell(panel, 1, Gold));
        coins = f.Coins;
        f.Claim(panel, 1, Gold);
        Assert.Equal(1, f.Data.goldCollectedLevel);
        Assert.Equal(coins + GoldPassRewardTable.Gold(1)[0].value, f.Coins);
        Assert.Equal(CellState.Claim, f.Cell(panel, 2, Gold));
        f.Close(panel);

        // Owned: the button now reads Continue and closes the dialog.
        panel = f.Open();
        Assert.True(panel.m_buyGoldPassButton.gameObject.activeSelf);
        Assert.Equal(panel.m_continueText, panel.m_buyGoldPassLabel.text);
        panel.m_buyGoldPassButton.onClick.Invoke();
        Assert.True(panel.IsCompleted());
        Assert.Empty(f.data.Errors);
    }

    /// <summary>
    /// Sets the clock to chosen distances from the season's end and reads the label. More than a
    /// day left shows days, less shows hours and minutes, and past the end it shows Finished.
    /// </summary>
    [Fact]
    public void The_timer_counts_down_to_the_season_end_while_the_dialog_is_open()
    {
        using var f = new GoldPass();
        // The expected texts are English, so the language is fixed first.
        LanguageManager.SetCurrentLanguageCode("en");
        var end = DateTimeBinary.FromBinary(f.Data.endDate);
        // 49 hours are two days and one hour, and the label rounds up to three days.
        f.now = end.AddHours(-49);
        var panel = f.Open();
        Assert.Equal("3Days", panel.m_timerLabel.text);
        // The label is refreshed on a timer. Setting it to zero makes the next frame refresh it,
        // so 0.1 s is enough here, while the later steps wait 1.2 s for the timer to run out.
        panel.m_nextTimeToRefreshTimer = 0f;
        // 5 h 7 min 30 s left reads 05H 07M, as the seconds are dropped. One minute later 5 h 6
        // min 30 s are left, which reads 05H 06M.
        f.now = end - new TimeSpan(5, 7, 30);
        f.RunFor(0.1f);
        Assert.Equal("05H 07M", panel.m_timerLabel.text);
        f.now = f.now.AddMinutes(1);
        f.RunFor(1.2f);
        Assert.Equal("05H 06M", panel.m_timerLabel.text);
        f.now = end.AddSeconds(1);
        f.RunFor(1.2f);
        Assert.Equal("Finished", panel.m_timerLabel.text);
    }

    [Fact]
    public void The_icon_shows_the_bar_inside_the_level_and_a_dot_while_rewards_wait()
    {
        using var f = new GoldPass();
        var icon = GoldPassEntryIcon.Build(f.manager.transform, new Vector2(0, 1), new Vector2(140, -300));
        f.Data.level = 2;
        f.Data.currentCount = 8;
        icon.UpdateState(f.context);
        // The bar runs from the current level to the next, so at level 2 it is measured against
        // what level 3 needs.
        int need = f.activity.GetLevelProgressData(3);
        Assert.Equal("8/" + need, icon.m_progressLabel.text);
        Assert.Equal(8f / need, icon.m_progressFillImage.fillAmount, 3);
        Assert.True(icon.m_redDotView.IsShown);
        // With the free track claimed up to the current level nothing waits, so the dot goes. The
        // unclaimed gold rewards do not count without the pass.
        f.Data.freeCollectedLevel = 2;
        icon.UpdateState(f.context);
        Assert.False(icon.m_redDotView.IsShown);
        // 30 of 10 would fill the bar three times over, so the fill has to stop at 1.
        icon.SetProgress(30, 10);
        Assert.Equal(1f, icon.m_progressFillImage.fillAmount);
    }

    /// <summary>
    /// The flight is only for show. With no art, or with a factory that throws, the items must
    /// still reach the ladder and the map must be let go.
    /// </summary>
    public static TheoryData<string, bool, bool> Flights => new()
    {
        { "bubbles that fly", true, true },
        { "no flyer art", false, false },
        { "a flyer that cannot be made", true, false },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_collector_fills_the_ladder_and_frees_the_map_with_or_without_a_flight(string why, bool withArt, bool canFly)
    {
        using var f = new GoldPass();
        // Null stands for missing art, and the throwing function for art that fails while a flyer
        // is being made.
        if (!withArt) f.activity.m_collectFlyerPrefab = null;
        else if (!canFly) f.activity.m_collectFlyerPrefab = _ => throw new InvalidOperationException("no art");
        var icon = GoldPassEntryIcon.Build(f.manager.transform, new Vector2(0, 1), new Vector2(140, -300));
        var collector = new GameObject("Collector").AddComponent<GoldPassRewardCollector>();
        collector.m_icon = icon;
        int need2 = f.activity.GetLevelProgressData(2), need3 = f.activity.GetLevelProgressData(3);
        // Just enough for level 2 and three over. If level 2 took 10, the 13 items would give
        // level 2 with 3 towards level 3 and nothing left to collect.
        f.activity.AddToCollection(need2 + 3);
        Assert.True(collector.HasAnyToCollect(f.context), why);
        collector.Collect(f.context, icon.transform.position + new Vector3(0, -3, 0));
        Assert.True(collector.m_isCollecting);
        Assert.True(f.Run(() => !collector.m_isCollecting, 10f), why + ": the collector never let the map go");
        Assert.Equal((2, 3, 0), (f.Data.level, f.Data.currentCount, f.Data.collectedCount));
        Assert.Equal("3/" + need3, icon.m_progressLabel.text);
        // A drop is recorded only when a flyer could be made, which tells the real flight from the
        // two cases that go on without one.
        Assert.Equal(canFly, collector.m_hasAnyDrop);
        Assert.False(collector.HasAnyToCollect(f.context));
    }

    /// <summary>
    /// Collect must save the new level and count before its animation ends, or closing the game in
    /// the middle would lose or repeat the items.
    /// </summary>
    [Fact]
    public void The_ladder_is_on_disk_before_the_bar_moves()
    {
        using var f = new GoldPass();
        var icon = GoldPassEntryIcon.Build(f.manager.transform, new Vector2(0, 1), new Vector2(140, -300));
        var collector = new GameObject("Collector").AddComponent<GoldPassRewardCollector>();
        collector.m_icon = icon;
        int need2 = f.activity.GetLevelProgressData(2);
        f.activity.AddToCollection(need2 + 1);
        collector.Collect(f.context, Vector3.Zero);
        f.host.RunFrames(3);
        // Shows that the collector is still at work, so what is read below was saved during the
        // animation and not at its end.
        Assert.True(collector.m_isCollecting);
        // Killed here: what a restart reads.
        Runtime.Reset();
        PlayerPrefs.Reload();
        var back = GameStorage.GetData().goldPassActivity;
        // Of the need2 + 1 items, need2 paid for level 2 and 1 is left over. Nothing waits to be
        // collected, so a restart cannot pay them again, and the accumulated count keeps the full
        // total.
        Assert.Equal((2, 1, 0, need2 + 1), (back.level, back.currentCount, back.collectedCount, back.accumulatedCount));
    }
}
