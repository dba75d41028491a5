/*
 * Checks the dialogs shown around a level: pause, quit warning, goal, random booster, shop and
 * lives shop. Each test builds a PlayPanelFixture, takes a panel from its manager, shows it and
 * steps frames until it is ready; pause and goal also get a session that never runs. Frames
 * advance only when a test asks for them, so presses written one after the other fall in the same
 * frame. The completion code or the panel's own flags then tell which press counted.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using TargetType = Tolva.BubbleGameNS.BubbleGame.BubbleGameTarget.TargetType;

namespace Tolva.Tests.Panels;

public class PlayPanelTests
{
    // ---- pause ----

    [Theory]
    [InlineData("home", "close", BubblePausePanel.CompletionCode.Home)]
    [InlineData("restart", "home", BubblePausePanel.CompletionCode.Restart)]
    [InlineData("close", "restart", BubblePausePanel.CompletionCode.Close)]
    [InlineData("back", "home", BubblePausePanel.CompletionCode.Close)]
    public void Pause_the_first_answer_in_a_frame_stands(string first, string second, BubblePausePanel.CompletionCode expected)
    {
        using var f = new PlayPanelFixture();
        var panel = f.manager.GetOrCreatePanel<BubblePausePanel>();
        panel.Show(f.Session(new LevelName(0, 3)));
        f.Opened(panel);
        // No frame runs between the two presses, so the first must set its code at once for the
        // second to be refused.
        Press(panel, first);
        Press(panel, second);
        Assert.Equal(expected, panel.m_completionCode);
        Assert.Empty(f.data.Errors);
    }

    /// <summary>
    /// Turns the word in a test row into an input. The back key goes through its handler because it
    /// has no button, and an unknown word presses nothing.
    /// </summary>
    static void Press(BubblePausePanel panel, string which)
    {
        switch (which)
        {
            case "home": panel.m_homeButton.Press(); break;
            case "restart": panel.m_restartButton.Press(); break;
            case "close": panel.m_closeButton.Press(); break;
            case "back": panel.OnBackKeyClick(); break;
        }
    }

    [Theory]
    [InlineData(-1, false, TargetType.ClearAllColorBubble, null, "0")]
    [InlineData(4, false, TargetType.ClearAllColorBubble, "Level 5", "0")]
    [InlineData(4, true, TargetType.CollectGem, "Hard Level 5", "0/7")]
    [InlineData(-1, false, TargetType.CollectGem, null, "0/7")]
    public void Pause_names_the_level_and_shows_what_is_left(int index, bool hard, TargetType target, string expectedName, string expectedCount)
    {
        using var f = new PlayPanelFixture();
        // A negative index stands for a play without a level name. Index 4 is shown as "Level 5"
        // because the label counts from 1.
        var level = index < 0 ? LevelName.InvalidLevelName : new LevelName(0, index);
        var game = f.Session(level, hard, target);
        // With 7 gems at the start and none collected, the gem target reads "0/7". The colour
        // bubble target shows its count alone, so the 7 does not appear there.
        game.m_gameTarget.m_startupCount = 7;
        var panel = f.manager.GetOrCreatePanel<BubblePausePanel>();
        // The template's text has to be read before Show, which replaces it when the level has a
        // name.
        string template = panel.m_levelNameLabel.text;
        panel.Show(game);
        f.Opened(panel);
        // An editor test play has no level name: the template's text stays.
        Assert.Equal(expectedName ?? template, panel.m_levelNameLabel.text);
        bool gem = target == TargetType.CollectGem;
        Assert.Equal(gem, panel.m_collectGemTarget.activeSelf);
        Assert.Equal(!gem, panel.m_collectBubbleTarget.activeSelf);
        var shown = gem ? panel.m_collectGemTarget : panel.m_collectBubbleTarget;
        // The argument true lets the search include inactive children, so the label is found
        // whatever its own state.
        Assert.Equal(expectedCount, shown.GetComponentInChildren<Text>(true).text);
        // A hard level turns the ribbon red.
        var ribbon = panel.transform.Find("Window/Ribbon").GetComponent<Image>();
        Assert.Equal(hard ? DialogLook.kHardRibbon : DialogLook.kRibbon, ribbon.color);
    }

    // ---- quit warning ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quit_warning_body_follows_unlimited_lives(bool unlimited)
    {
        using var f = new PlayPanelFixture();
        f.lives.m_unlimitedLivesForever = unlimited;
        var panel = f.manager.GetOrCreatePanel<QuitGamePanel>();
        panel.OpenPanel(false);
        f.Opened(panel);
        // Both bodies are checked in each row because exactly one may be active; two at once would
        // show contradictory warnings.
        Assert.Equal(!unlimited, panel.m_normalBody.activeSelf);
        Assert.Equal(unlimited, panel.m_unlimitedLivesBody.activeSelf);
    }

    [Fact]
    public void Quit_warning_back_key_does_nothing_and_the_first_button_stands()
    {
        using var f = new PlayPanelFixture();
        var panel = f.manager.GetOrCreatePanel<QuitGamePanel>();
        panel.OpenPanel(false);
        f.Opened(panel);
        // Unlike the pause dialog, where the back key answers Close, this one requires a button.
        panel.OnBackKeyClick();
        Assert.Equal(QuitGamePanel.CompletionCode.None, panel.m_completionCode);
        panel.m_okButton.Press();
        panel.m_closeButton.Press();
        Assert.Equal(QuitGamePanel.CompletionCode.Ok, panel.m_completionCode);
    }

    // ---- target ----

    [Fact]
    public void Target_taps_before_the_entry_animation_has_ended_do_not_skip()
    {
        using var f = new PlayPanelFixture();
        var panel = f.manager.GetOrCreatePanel<TargetInfoPanel>();
        panel.Show(f.Session(new LevelName(0, 0)));
        // The tap carries no event data, so the handler must not read its argument.
        panel.OnPointerClick(null);
        Assert.False(panel.m_skipClick);
        f.Opened(panel);
        // The show completes before the panel's own entry animation does, so an opened panel may
        // still refuse to be skipped. Code that waits for a tap needs the second flag.
        Assert.False(panel.m_inAnimationIsCompleted);
        panel.OnPointerClick(null);
        Assert.False(panel.m_skipClick);
        Assert.True(f.Run(() => panel.m_inAnimationIsCompleted));
        Assert.Equal(1f, panel.m_backgroundCanvasGroup.alpha);
        Assert.True(panel.m_bubbleAnimator.gameObject.activeSelf);
        Assert.False(panel.m_gemAnimator.gameObject.activeSelf);
        panel.OnPointerClick(null);
        Assert.True(panel.m_skipClick);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(14, true, false)]
    [InlineData(15, true, true)]
    [InlineData(15, false, false)]
    public void Target_offers_its_video_only_above_player_level_14_with_a_video_ready(int playerLevel, bool videoReady, bool offered)
    {
        using var f = new PlayPanelFixture(videoReady);
        f.SetPlayerLevel(playerLevel);
        var panel = f.manager.GetOrCreatePanel<TargetInfoPanel>();
        // The session's level is the same in all rows. The offer depends on the player level from
        // the catalogue, with 14 as the last level without it.
        panel.Show(f.Session(new LevelName(0, 20)));
        f.Opened(panel);
        // The wait gives an offer time to appear, so a false result does not just mean that the
        // check came too early.
        f.RunFor(0.2f);
        Assert.Equal(offered, panel.m_hasVideoPresent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Target_video_sets_watched_only_when_earned_and_a_tap_meanwhile_does_not_skip(bool earned)
    {
        using var f = new PlayPanelFixture();
        f.SetPlayerLevel(20);
        var panel = f.manager.GetOrCreatePanel<TargetInfoPanel>();
        panel.Show(f.Session(new LevelName(0, 20), target: TargetType.CollectGem));
        Assert.True(f.Run(() => panel.m_inAnimationIsCompleted && panel.m_hasVideoPresent));
        Assert.True(panel.m_gemAnimator.gameObject.activeSelf);
        // The ad network runs dry between the offer and the click: nothing is earned.
        if (!earned) f.SetVideo(false);
        panel.m_videoButton.Press();
        // The flag goes up with the press even when no video is left, and comes down in a later
        // frame. The wait below therefore serves both rows.
        Assert.True(panel.m_isPlayingVideo);
        Assert.False(panel.m_hasVideoPresent);
        panel.OnPointerClick(null);
        Assert.False(panel.m_skipClick);
        Assert.True(f.Run(() => !panel.m_isPlayingVideo));
        Assert.Equal(earned, panel.m_isVideoWatch);
        panel.OnPointerClick(null);
        // After an earned video a tap no longer skips. After a failed one the dialog must still be
        // skippable, or the player would lose that choice for nothing.
        Assert.Equal(!earned, panel.m_skipClick);
    }

    // ---- random booster ----

    [Fact]
    public void Random_booster_skip_takes_no_touch_until_the_fade_and_one_second_more()
    {
        using var f = new PlayPanelFixture();
        var panel = f.manager.GetOrCreatePanel<RandomBoosterPanel>();
        panel.OpenPanel(false);
        // This press comes before the panel has opened and must not be remembered for later.
        panel.m_skipWatchButton.Press();
        Assert.Equal(RandomBoosterPanel.CompletionCode.None, panel.m_completionCode);
        f.Opened(panel);
        // The button container is switched on after the show has completed, and the delay checked
        // below is measured from that moment.
        Assert.True(f.Run(() => panel.m_buttonContainer.gameObject.activeSelf));
        Assert.False(panel.m_isBusy);
        // 0.25 s of fade and 1 s more: still closed to touches just before.
        f.RunFor(1.15f);
        // 1.15 s is 69 frames at 60 per second, which stays under 0.25 + 1 = 1.25 s. The next 0.2
        // s brings the total to 1.35 s, just past the limit.
        Assert.False(panel.IsSkipButtonTouchable);
        panel.m_skipWatchButton.Press();
        Assert.Equal(RandomBoosterPanel.CompletionCode.None, panel.m_completionCode);
        f.RunFor(0.2f);
        // It can be pressed at once, while it is still fading in.
        Assert.True(panel.IsSkipButtonTouchable);
        panel.m_skipWatchButton.Press();
        Assert.Equal(RandomBoosterPanel.CompletionCode.Close, panel.m_completionCode);
    }

    [Theory]
    [InlineData(true, RandomBoosterPanel.CompletionCode.Video)]
    [InlineData(false, RandomBoosterPanel.CompletionCode.None)]
    public void Random_booster_video_gives_its_code_only_when_earned(bool ready, RandomBoosterPanel.CompletionCode expected)
    {
        using var f = new PlayPanelFixture(ready);
        var panel = f.manager.GetOrCreatePanel<RandomBoosterPanel>();
        panel.OpenPanel(false);
        Assert.True(f.Run(() => panel.IsShowCompleted() && !panel.m_isBusy && panel.m_buttonContainer.gameObject.activeSelf));
        panel.m_watchButton.Press();
        // The busy flag is set inside the press itself, which is what stops a second press in the
        // same frame.
        Assert.True(panel.m_isBusy);
        // A second press while the video runs starts nothing more.
        panel.m_watchButton.Press();
        // The flag clears whether or not the video paid, so the code is read only after that:
        // Video when earned, None when refused.
        Assert.True(f.Run(() => !panel.m_isBusy));
        Assert.Equal(expected, panel.m_completionCode);
        if (ready) return;
        // Refused: the panel stays usable.
        Assert.True(f.Run(() => panel.IsSkipButtonTouchable));
        panel.m_skipWatchButton.Press();
        Assert.Equal(RandomBoosterPanel.CompletionCode.Close, panel.m_completionCode);
    }

    [Fact]
    public void Random_booster_is_not_paid_by_a_video_another_feature_is_playing()
    {
        // A video that does not finish at once is needed here, so that the other feature's video
        // is still running when the panel asks for its own.
        using var f = new PlayPanelFixture(videoReady: true, instantVideo: false);
        var panel = f.manager.GetOrCreatePanel<RandomBoosterPanel>();
        panel.OpenPanel(false);
        Assert.True(f.Run(() => panel.IsShowCompleted() && !panel.m_isBusy && panel.m_buttonContainer.gameObject.activeSelf));
        var other = RewardVideoController.GetOrCreate().PlayVideo("main", WatchVideoSource.InGame_5BubbleLeft);
        Assert.True(f.Run(() => RewardVideoController.Instance.m_isWatchingVideo));
        panel.m_watchButton.Press();
        // The panel's request ends while the other video is still playing, so it becomes usable
        // again without a reward.
        Assert.True(f.Run(() => !panel.m_isBusy));
        RewardVideoStandIn.FinishNow();
        Assert.True(f.Run(() => other.m_isDone, 10f));
        Assert.True(other.m_isRewarded);
        // The extra frames give a misdirected reward time to arrive. The code staying None shows
        // that the finished video paid its own requester alone.
        f.RunFor(0.2f);
        Assert.Equal(RandomBoosterPanel.CompletionCode.None, panel.m_completionCode);
    }

    // ---- shops ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shop_closes_itself_only_with_automatic_close(bool autoClose)
    {
        using var f = new PlayPanelFixture();
        var shop = f.manager.GetOrCreatePanel<ShopPanel>();
        shop.Show(autoClose);
        f.Opened(shop);
        // The view inside the shop has a busy flag of its own, which is waited for after the panel
        // has opened and before the close press.
        Assert.True(f.Run(() => !shop.m_shopView.m_isBusy));
        shop.m_closeButton.Press();
        Assert.Equal(ShopPanel.CompletionCode.Close, shop.m_completionCode);
        f.RunFor(0.5f);
        // A destroyed object converts to false, so !shop is true once the shop has removed itself.
        // Without automatic close it must still exist after half a second, because its opener has
        // to close it.
        Assert.Equal(autoClose, !shop);
    }

    [Theory]
    [InlineData(true, 5, 0f, "\u221e", "Unlimited")]
    [InlineData(false, 2, 125f, "2", "Next life in 02:05")]
    [InlineData(false, 5, 0f, "5", "Full")]
    public void Lives_shop_shows_the_lives_and_the_time_to_the_next(bool unlimited, int count, float nextLife, string countText, string timeText)
    {
        using var f = new PlayPanelFixture();
        // These frames run before the fields are set, so nothing the lives system does in them can
        // overwrite the values under test.
        f.RunFor(0.1f);
        f.lives.m_unlimitedLivesForever = unlimited;
        f.lives.m_nextLivesRecoveryTime = nextLife;
        Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Lives, count);
        var shop = f.manager.GetOrCreatePanel<LivesShopPanel>();
        shop.Show(true);
        f.Opened(shop);
        // Unlimited lives win over the stored count: that row holds 5 lives but shows the infinity
        // sign. In the second row 125 s is 2 * 60 + 5, hence "02:05", and a count of 5 reads
        // "Full".
        Assert.Equal(countText, shop.m_livesCountLabel.text);
        Assert.Equal(timeText, shop.m_livesTimeLabel.text);
        shop.m_closeButton.Press();
        Assert.Equal(LivesShopPanel.CompletionCode.Close, shop.m_completionCode);
        shop.Hide(false);
        // Hide switches the background off in the same frame. The panel was shown with automatic
        // close, and being hidden must not keep it from removing itself afterwards.
        Assert.False(shop.m_backgroundCanvasGroup.gameObject.activeSelf);
        f.RunFor(0.5f);
        Assert.False(shop);
    }
}
