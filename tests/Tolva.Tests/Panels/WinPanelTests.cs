/*
 * Follows the win dialog from Show through its stars, score and coin counts to the completion
 * code, including the reward video offer. Won prepares a finished session and Show opens the
 * dialog on it without waiting, so tests can also look at the busy phase before the canvas
 * appears. From there Run polls until a condition holds and RunFor lets a fixed time pass. The
 * last test exercises the number counter on its own, without a dialog.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Panels;

public class WinPanelTests
{
    /// <summary>
    /// Writes the results straight into the session's context, so no level has to be played. The
    /// level is a zero-based index: the default 5 is shown as "Level 6". The default scores count
    /// as a new best, since 1200 beats 0.
    /// </summary>
    static BubbleGame Won(PlayPanelFixture f, int stars, int newScore = 1200, int lastScore = 0, int coinWin = 0, int level = 5)
    {
        var game = f.Session(new LevelName(0, level));
        var ctx = game.m_gameContext;
        ctx.stars = stars;
        ctx.newScore = newScore;
        ctx.lastScore = lastScore;
        ctx.coinWin = coinWin;
        return game;
    }

    static WinPanel Show(PlayPanelFixture f, BubbleGame game)
    {
        var panel = f.manager.GetOrCreatePanel<WinPanel>();
        panel.Show(game);
        return panel;
    }

    /// <summary>
    /// Counts active star objects only. Whether a star has reached its place is checked separately
    /// by the caller.
    /// </summary>
    static int ShownStars(WinPanel panel)
    {
        int n = 0;
        foreach (var s in panel.m_stars) if (s.transform.gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>
    /// Seven lies beyond the three star slots and must be cut to 3, while zero must still let the
    /// sequence finish.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Stars_fly_in_up_to_three_and_the_sequence_finishes_with_the_buttons_usable(int stars)
    {
        using var f = new PlayPanelFixture(videoReady: false);
        var panel = Show(f, Won(f, stars));
        // Busy until its sequence has set up: an early press is ignored.
        panel.m_nextButton.Press();
        Assert.Equal(WinPanel.CompletionCode.None, panel.m_completionCode);
        Assert.False(panel.m_canvas.enabled);
        Assert.True(f.Run(() => panel.m_isStarAnimationCompleted && !panel.m_isBusy));
        Assert.True(panel.m_canvas.enabled);
        // Leaves a short margin after the sequence reports completion before star counts and
        // positions are read.
        f.RunFor(0.3f);
        Assert.Equal(Math.Clamp(stars, 0, 3), ShownStars(panel));
        for (int i = 0; i < Math.Clamp(stars, 0, 3); i++)
        {
            var s = panel.m_stars[i];
            Assert.True(Vector3.Distance(s.targetTransform.position, s.transform.position) < 0.01f, "star " + i + " did not land");
        }
        Assert.Equal("Level 6", panel.m_levelNameValueLabel.text);
        // No ready video: no reward bar, and the buttons work as usual.
        Assert.False(panel.m_rewardBottomBar.gameObject.activeSelf);
        // Retry is pressed before Next, and Retry has to remain: the first answer stands.
        panel.m_retryButton.Press();
        panel.m_nextButton.Press();
        Assert.Equal(WinPanel.CompletionCode.Retry, panel.m_completionCode);
        Assert.Empty(f.data.Errors);
    }

    /// <summary>
    /// An equal score (500 against 500) earns no stamp, because the best has to be beaten. The last
    /// case is a first score, and its 12840 also checks the digit grouping.
    /// </summary>
    [Theory]
    [InlineData(500, 500, false)]
    [InlineData(400, 500, true)]
    [InlineData(900, 500, false)]
    [InlineData(0, 12840, true)]
    public void Best_score_stamp_shows_only_when_the_best_is_beaten_and_after_the_count_up(int lastScore, int newScore, bool stamp)
    {
        using var f = new PlayPanelFixture(videoReady: false);
        var panel = Show(f, Won(f, 1, newScore, lastScore));
        Assert.True(f.Run(() => panel.IsShowCompleted()));
        // The count is under way before it stamps.
        Assert.True(f.Run(() => panel.m_scoreAnimation.m_targetValue == newScore));
        Assert.False(panel.IsBestScoreStampShown);
        bool stampedEarly = false;
        // The condition also records: on each poll it notes a stamp that shows before the count
        // has ended. A check after the loop alone could not tell an early stamp from a timely one.
        Assert.True(f.Run(() =>
        {
            if (panel.IsBestScoreStampShown && !panel.m_scoreAnimation.IsTargetValueReach()) stampedEarly = true;
            return panel.m_scoreAnimation.IsTargetValueReach();
        }));
        f.RunFor(0.5f);
        Assert.False(stampedEarly);
        Assert.Equal(stamp, panel.IsBestScoreStampShown);
        // The invariant culture fixes the separator, so 12840 is expected as "12,840" whatever the
        // machine's settings.
        Assert.Equal(newScore.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), panel.m_scoreAnimation.m_label.text);
    }

    /// <summary>
    /// A positive win carries a plus sign and zero does not. The null case has its row hidden, so
    /// its label text is left unchecked.
    /// </summary>
    [Theory]
    [InlineData(true, 25, "+25")]
    [InlineData(true, 0, "0")]
    [InlineData(false, 25, null)]
    public void Coins_won_count_up_when_there_are_any_and_the_row_follows_the_coin_system(bool coinSystem, int coinWin, string shown)
    {
        using var f = new PlayPanelFixture(videoReady: false);
        // Must be set before the dialog is shown, as the row's visibility is checked right after
        // Show.
        f.coins.m_isCoinSystemEnabled = coinSystem;
        var panel = Show(f, Won(f, 2, coinWin: coinWin));
        Assert.Equal(coinSystem, panel.m_coinsWonRow.activeSelf);
        Assert.True(f.Run(() => !panel.m_isBusy));
        f.RunFor(2f);
        if (shown != null) Assert.Equal(shown, panel.m_coinAnimation.m_label.text);
    }

    [Fact]
    public void An_earned_video_pays_its_coins_and_closes_the_dialog_as_next()
    {
        using var f = new PlayPanelFixture(videoReady: true);
        // The payout is measured as a difference, so the test does not depend on the balance the
        // fixture starts with.
        int before = f.Coins;
        var panel = Show(f, Won(f, 3));
        Assert.True(f.Run(() => !panel.m_isBusy && panel.m_rewardBottomBar.gameObject.activeSelf));
        // The offer says how many coins it pays, and pays exactly those.
        int offered = panel.m_videoCoinAmount;
        Assert.Contains(offered, WinPanel.kVideoCoinChoices);
        // The ">" has to stand directly before the amount. This stops a longer number from
        // passing: an offer of 50 would not match a label ending in ">150".
        Assert.EndsWith(">" + offered, panel.m_rewardBottomBar.m_amountLabel.text);
        panel.m_rewardBottomBar.m_playButton.Press();
        Assert.True(panel.m_isBusy);
        // Nothing else answers while the video and its reward run.
        panel.m_closeButton.Press();
        panel.m_rewardBottomBar.m_giftFrameButton.Press();
        // Nobody presses Next here. The dialog gives that answer itself once the reward has run.
        Assert.True(f.Run(() => panel.m_completionCode != WinPanel.CompletionCode.None, 15f));
        Assert.Equal(WinPanel.CompletionCode.Next, panel.m_completionCode);
        Assert.Equal(offered, f.Coins - before);
        Assert.Empty(f.data.Errors);
    }

    [Fact]
    public void A_video_that_pays_nothing_leaves_the_dialog_usable()
    {
        using var f = new PlayPanelFixture(videoReady: true);
        int before = f.Coins;
        var panel = Show(f, Won(f, 1));
        Assert.True(f.Run(() => !panel.m_isBusy && panel.m_rewardBottomBar.gameObject.activeSelf));
        // Withdrawn only after the bar is showing, since the bar is not offered without a ready
        // video. The press then asks for a video that cannot pay.
        f.SetVideo(false);
        panel.m_rewardBottomBar.m_giftFrameButton.Press();
        Assert.True(panel.m_isBusy);
        Assert.True(f.Run(() => !panel.m_isBusy));
        // Waits on after the busy flag clears, so a late answer or payment would still be caught.
        f.RunFor(0.5f);
        Assert.Equal(WinPanel.CompletionCode.None, panel.m_completionCode);
        Assert.Equal(before, f.Coins);
        panel.m_closeButton.Press();
        Assert.Equal(WinPanel.CompletionCode.Close, panel.m_completionCode);
    }

    [Fact]
    public void Number_label_counts_to_its_target_and_jumps_when_instant()
    {
        using var f = new PlayPanelFixture();
        var label = UIBuild.Label(null, "N", "", 40, Vector2.Zero, Vector2.One, Vector2.Zero, Color.white);
        var n = label.gameObject.AddComponent<UINumberAnimation>();
        n.m_label = label;
        // With a duration of 1, half a second into the count to 2000 the figure should be near
        // 1000. The range of 600 to 1400 leaves room for easing and frame steps.
        n.m_changeDuration = 1f;
        n.SetValue(2000, false);
        f.RunFor(0.5f);
        int mid = int.Parse(label.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(mid, 600, 1400);
        Assert.False(n.IsTargetValueReach());
        f.RunFor(0.6f);
        Assert.Equal("2,000", label.text);
        Assert.True(n.IsTargetValueReach());
        // The instant form must update the text within the call, as no frame runs before the
        // check.
        n.SetValue(7, true);
        Assert.Equal("7", label.text);
        Assert.True(n.IsTargetValueReach());

        // A new value in mid-count goes on from the figure shown; it never jumps back to the old start.
        n.SetValue(1007, false);
        f.RunFor(0.5f);
        int shown = int.Parse(label.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        // Retargets halfway from 7 to 1007, at roughly 507 if the count is even. A restart from 7
        // would show only about 107 after 0.05 seconds, so falling below the earlier figure
        // reveals a jump back.
        n.SetValue(2007, false);
        f.RunFor(0.05f);
        int after = int.Parse(label.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(after >= shown, $"{shown} -> {after}");
        // Longer than the full duration counted from the second call, so the new target must have
        // been reached.
        f.RunFor(1.1f);
        Assert.Equal("2,007", label.text);
    }
}
