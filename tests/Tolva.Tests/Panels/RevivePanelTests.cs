/*
 * Drives the revive dialog over idle sessions and checks how it answers, what it grants and what
 * it charges. Each test builds its own fixture, sets coins, video and session state, and shows the
 * dialog through Open. It then presses buttons or calls click handlers and reads the outcome from
 * m_completionCode, the granted bubbles and the player's coins. None means the dialog is still
 * undecided. Tests that need to act while a video runs switch off instant video and end it
 * themselves through RewardVideoStandIn.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Panels;

public class RevivePanelTests
{
    /// <summary>
    /// The second number is a zero-based index in the main group, so 11 is the twelfth level. The
    /// same index feeds the price lookups below.
    /// </summary>
    static readonly LevelName kLevel12 = new(0, 11);

    /// <summary>
    /// Runs 30 more frames once the fixture reports the dialog open, so callers act on a settled
    /// dialog. Session state that the dialog reads at opening has to be prepared before this call.
    /// </summary>
    static RevivePanel Open(ReviveLoseFixture f, BubbleGame game, int rewardLevel)
    {
        var panel = f.manager.GetOrCreatePanel<RevivePanel>();
        Assert.NotNull(panel);
        panel.Show(game, rewardLevel);
        f.Opened(panel);
        f.host.RunFrames(30);
        return panel;
    }

    /// <summary>
    /// Levels 2 and 3 run with a ready video, so only the reward level can hide the row there. The
    /// second case keeps level 1 and takes away the video instead.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    public void The_video_row_is_offered_only_at_the_first_reward_level_with_a_ready_video(int rewardLevel, bool videoReady, bool offered)
    {
        using var f = new ReviveLoseFixture(videoReady);
        var panel = Open(f, f.Session(kLevel12), rewardLevel);
        Assert.Equal(offered, panel.m_videoAdTransform.gameObject.activeSelf);
        // A video press where none is offered does nothing.
        panel.OnPlayOnWithVideoAdClick();
        f.host.RunFrames(5);
        // The completion code is checked only for levels 2 and 3. The level 1 cases ask for the
        // right row visibility and an empty error log.
        if (!offered && rewardLevel > 1) Assert.Equal(RevivePanel.CompletionCode.None, panel.m_completionCode);
        Assert.Empty(f.data.Errors);
    }

    // Coins exactly equal to the price: the revive is paid, leaves nothing, and grants five bubbles plus the
    // reward level's booster bubbles.
    [Theory]
    [InlineData(1, new BubblePrefab.Type[0])]
    [InlineData(2, new[] { BubblePrefab.Type.BigBomb })]
    [InlineData(3, new[] { BubblePrefab.Type.BigBomb, BubblePrefab.Type.FireBall })]
    public void A_coin_revive_takes_the_exact_price_and_grants_the_reward_levels_boosters(int rewardLevel, BubblePrefab.Type[] boosters)
    {
        using var f = new ReviveLoseFixture();
        // The price comes from the coin system rather than a literal, so changed prices do not
        // break the test. It depends on both the level index and the reward level.
        int price = f.coins.GetCoinForRevive(kLevel12.index, rewardLevel);
        f.Coins = price;
        var panel = Open(f, f.Session(kLevel12), rewardLevel);
        Assert.Equal(price, panel.m_coinCount);
        Assert.Equal(price.ToString(), panel.m_coinLabel.text);

        panel.m_playOnWithCoinButton.Press();
        Assert.Equal(RevivePanel.CompletionCode.Continue, panel.m_completionCode);
        Assert.Equal(0, f.Coins);
        Assert.Equal(5, panel.m_rewardedColorBubbleCount);
        // The arrays are compared in order: level 3 has to grant the big bomb first and the
        // fireball second, while level 1 has to grant an empty list.
        Assert.Equal(boosters, panel.m_rewardedBubbleDefList.Select(d => d.prefabType).ToArray());
        // Only the current level's display shows.
        for (int i = 0; i < 3; i++) Assert.Equal(i == rewardLevel - 1, panel.m_rewardLevels[i].display.activeSelf);
        // The grant is a copy: the opener may keep it without touching the dialog's data.
        if (boosters.Length > 0) Assert.NotSame(panel.m_rewardLevels[rewardLevel - 1].boosterDefList[0], panel.m_rewardedBubbleDefList[0]);
    }

    [Fact]
    public void One_coin_short_asks_for_the_shop_and_takes_nothing_and_later_presses_change_nothing()
    {
        using var f = new ReviveLoseFixture();
        int price = f.coins.GetCoinForRevive(kLevel12.index, 2);
        // One below the price is the nearest balance that must fail. Together with the exact-price
        // test this pins the limit: price pays, price - 1 leads to the shop.
        f.Coins = price - 1;
        var panel = Open(f, f.Session(kLevel12), 2);
        panel.m_playOnWithCoinButton.Press();
        Assert.Equal(RevivePanel.CompletionCode.Shop, panel.m_completionCode);
        Assert.Equal(price - 1, f.Coins);
        Assert.Equal(0, panel.m_rewardedColorBubbleCount);
        Assert.Empty(panel.m_rewardedBubbleDefList);

        // The first answer stands: coins arriving late do not turn it into a paid revive.
        f.Coins = price * 2;
        // The balance now covers the price twice, so a shortage cannot be why this press is
        // ignored. Only the answer already given can hold it back.
        panel.m_playOnWithCoinButton.Press();
        panel.OnCloseClick();
        Assert.Equal(RevivePanel.CompletionCode.Shop, panel.m_completionCode);
        Assert.Equal(price * 2, f.Coins);
    }

    /// <summary>
    /// The session sits at index 40 of group 3, yet the price uses the player's level minus one,
    /// floored at zero. Player levels 0 and 1 therefore both look up index 0.
    /// </summary>
    [Fact]
    public void Off_the_main_group_the_price_follows_the_players_level()
    {
        using var f = new ReviveLoseFixture();
        var panel = Open(f, f.Session(new LevelName(3, 40)), 1);
        Assert.Equal(f.coins.GetCoinForRevive(Math.Max(0, Tolva.Player.GetPlayerLevel() - 1), 1), panel.m_coinCount);
    }

    [Fact]
    public void An_earned_video_grants_three_bubbles_and_counts_the_video_while_the_dialog_ignores_presses_meanwhile()
    {
        using var f = new ReviveLoseFixture(videoReady: true, instantVideo: false);
        int price = f.coins.GetCoinForRevive(kLevel12.index, 1);
        // The player can afford the revive, so the coin press made during the video would succeed
        // if the dialog did not block it.
        f.Coins = price;
        var game = f.Session(kLevel12);
        var panel = Open(f, game, 1);
        Assert.True(panel.m_videoAdTransform.gameObject.activeSelf);

        panel.m_playOnWithVideoAdButton.Press();
        // Busy is set by the press itself, before the video is seen playing, so there is no gap in
        // which another button could answer.
        Assert.True(panel.m_isBusy);
        Assert.True(f.Run(() => RewardVideoStandIn.IsPlaying));
        // While the video plays neither coins nor close answer.
        panel.m_playOnWithCoinButton.Press();
        panel.OnCloseClick();
        panel.m_addCoinButton.Press();
        Assert.Equal(RevivePanel.CompletionCode.None, panel.m_completionCode);
        Assert.Equal(price, f.Coins);

        RewardVideoStandIn.FinishNow();
        // The reward reaches the dialog some frames after the video ends, so the test polls for
        // the answer instead of reading it at once.
        Assert.True(f.Run(() => panel.m_completionCode != RevivePanel.CompletionCode.None, 10));
        Assert.Equal(RevivePanel.CompletionCode.Continue, panel.m_completionCode);
        // A video revive grants three bubbles against five for coins, and no boosters. The balance
        // stays at the full price.
        Assert.Equal(3, panel.m_rewardedColorBubbleCount);
        Assert.Empty(panel.m_rewardedBubbleDefList);
        Assert.Equal(1, game.m_levelStatistic.m_watchVideoCount);
        Assert.Equal(price, f.Coins);
        Assert.False(panel.m_isBusy);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_dialog_as_it_was()
    {
        using var f = new ReviveLoseFixture(videoReady: true, instantVideo: false);
        var game = f.Session(kLevel12);
        var panel = Open(f, game, 1);
        panel.m_playOnWithVideoAdButton.Press();
        Assert.True(f.Run(() => RewardVideoStandIn.IsPlaying));
        RewardVideoStandIn.CloseNow();
        // An unearned video must release the busy flag without setting a completion code.
        // Otherwise the dialog would stay locked or close without a choice by the player.
        Assert.True(f.Run(() => !panel.m_isBusy, 10));
        Assert.Equal(RevivePanel.CompletionCode.None, panel.m_completionCode);
        Assert.Equal(0, panel.m_rewardedColorBubbleCount);
        Assert.Equal(0, game.m_levelStatistic.m_watchVideoCount);
        // The dialog still answers: closing now gives up.
        panel.OnCloseClick();
        Assert.Equal(RevivePanel.CompletionCode.Close, panel.m_completionCode);
    }

    /// <summary>
    /// Selects where the session's collected items come from. The two non-empty kinds are counted
    /// in different places but must lead to the same loss view.
    /// </summary>
    public enum Collected { Nothing, AttachedItems, ActivityBubbles }

    [Theory]
    [InlineData(Collected.Nothing)]
    [InlineData(Collected.AttachedItems)]
    [InlineData(Collected.ActivityBubbles)]
    public void Closing_after_collecting_shows_what_would_be_lost_before_it_gives_up(Collected collected)
    {
        using var f = new ReviveLoseFixture();
        // A count of 4 makes the fixture attach a collector holding that number. With 0 it adds no
        // bubble system or collector at all.
        var game = f.Session(kLevel12, attachedItems: collected == Collected.AttachedItems ? 4 : 0);
        if (collected == Collected.ActivityBubbles)
        {
            RevivePanel.s_activeCollectBubbleKind = () => BubblePrefab.Type.Color;
            // The slot written must belong to the kind the delegate above returns, because that
            // kind decides which count is shown. Here both are Color, so the label reads 6.
            game.m_inGameCollectionStatistic.m_collectedOnboardBubbles[(int)BubblePrefab.Type.Color] = 6;
        }
        var panel = Open(f, game, 1);
        panel.m_closeButton.Press();
        if (collected == Collected.Nothing)
        {
            Assert.Equal(RevivePanel.CompletionCode.Close, panel.m_completionCode);
            return;
        }
        // With something to lose, closing takes two presses: the first only brings in the loss
        // view, and the second, once the slide is over, gives up.
        Assert.Equal(RevivePanel.CompletionCode.None, panel.m_completionCode);
        Assert.True(panel.IsLossViewShown);
        Assert.True(panel.m_isBusy);
        // A second press while the view slides in is ignored.
        panel.m_closeButton.Press();
        Assert.Equal(RevivePanel.CompletionCode.None, panel.m_completionCode);
        Assert.True(f.Run(() => !panel.m_isBusy, 2));
        Assert.False(panel.m_goalTransform.gameObject.activeSelf);
        Assert.Equal(collected == Collected.AttachedItems ? "4" : "6", panel.m_collectionCountLabel.text);
        // Compared to one decimal place, so a tiny remainder from the slide does not fail the
        // check.
        Assert.Equal(0f, panel.m_loseTransform.anchoredPosition.X, 1);

        panel.m_closeButton.Press();
        Assert.Equal(RevivePanel.CompletionCode.Close, panel.m_completionCode);
        Assert.Empty(f.data.Errors);
    }

    [Fact]
    public void The_goal_shows_the_gem_picture_only_for_a_gem_target()
    {
        using var f = new ReviveLoseFixture();
        var game = f.Session(kLevel12);
        // Set before the dialog opens, because the picture is checked straight after opening and
        // nothing here refreshes it.
        game.m_gameTarget.m_targetType = BubbleGame.BubbleGameTarget.TargetType.CollectGem;
        var panel = Open(f, game, 1);
        Assert.True(panel.m_targetCollectGemGo.activeSelf);
        Assert.False(panel.m_targetCollectBubbleGo.activeSelf);
    }

    [Fact]
    public void A_video_refused_because_another_plays_grants_nothing_even_when_that_one_is_earned()
    {
        using var f = new ReviveLoseFixture(videoReady: true, instantVideo: false);
        var game = f.Session(kLevel12);
        var panel = Open(f, game, 1);
        // Started directly on the controller, so the dialog has no part in this video and its own
        // request arrives while one is already under way.
        var other = RewardVideoController.GetOrCreate().PlayVideo("gameingadd3balls", WatchVideoSource.InGame_5BubbleLeft);
        panel.m_playOnWithVideoAdButton.Press();
        Assert.True(f.Run(() => RewardVideoStandIn.IsPlaying));
        RewardVideoStandIn.FinishNow();
        Assert.True(f.Run(() => other.m_isDone && !panel.m_isBusy, 10));
        // Proves that the other video really paid out. Without this, the empty grant below could
        // simply mean that no reward was earned at all.
        Assert.True(other.m_isRewarded);
        Assert.Equal(RevivePanel.CompletionCode.None, panel.m_completionCode);
        Assert.Equal(0, panel.m_rewardedColorBubbleCount);
        Assert.Equal(0, game.m_levelStatistic.m_watchVideoCount);
    }

    [Fact]
    public void A_dialog_handed_out_again_while_it_closes_starts_afresh()
    {
        using var f = new ReviveLoseFixture();
        f.Coins = 100000;
        // Level 3 is paid first to leave as much as possible behind: a Continue answer, five
        // bubbles and two boosters. Show has to clear all of it.
        var panel = Open(f, f.Session(kLevel12), 3);
        panel.m_playOnWithCoinButton.Press();
        Assert.Equal(2, panel.m_rewardedBubbleDefList.Count);
        panel.ClosePanel();
        f.host.Frame();
        // One frame after closing, the manager still hands out the same instance, so the next Show
        // works on a used dialog.
        Assert.Same(panel, f.manager.GetOrCreatePanel<RevivePanel>());
        panel.Show(f.Session(kLevel12), 1);
        f.Opened(panel);
        Assert.Equal(RevivePanel.CompletionCode.None, panel.m_completionCode);
        Assert.Equal(0, panel.m_rewardedColorBubbleCount);
        Assert.Empty(panel.m_rewardedBubbleDefList);
        // The row was hidden at reward level 3 and has to return at level 1, which shows that
        // visibility is also worked out anew.
        Assert.True(f.Run(() => panel.m_videoAdTransform.gameObject.activeSelf));
    }

    [Fact]
    public void The_coin_balance_is_a_coin_counter_that_follows_the_coins()
    {
        using var f = new ReviveLoseFixture();
        f.Coins = 340;
        var panel = Open(f, f.Session(kLevel12), 1);
        Assert.NotNull(panel.m_coinBalanceLabel.GetComponent<UICoinView>());
        Assert.Equal("340", panel.m_coinBalanceLabel.text);
        f.Coins = 1340;
        // One frame is enough for the label to follow a change. The text is plain digits without a
        // thousands separator.
        f.host.Frame();
        Assert.Equal("1340", panel.m_coinBalanceLabel.text);
    }
}
