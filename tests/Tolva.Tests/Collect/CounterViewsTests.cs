/*
 * Checks the text that the overlay's counter views put in their labels, by changing the inventory
 * or the fields of LivesSystem and reading the labels back. A test builds a CollectFixture, which
 * starts with 100 coins and endless lives switched off, and opens an overlay without starting a
 * collection. A host frame then lets the views pick up the new values; only the timer theory calls
 * UpdateTimeLabel itself. Writing "stale" into a label shows whether the view rewrote it, since
 * the marker survives as long as the view sees no change.
 */
using Tolva.Engine;

namespace Tolva.Tests.Collect;

/// <summary>The top-bar counters the overlay flies into: labels rewritten only on change, lives and their timer.</summary>
public class CounterViewsTests
{
    [Fact]
    public void The_coin_and_booster_labels_are_rewritten_once_per_change()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        f.host.Frame();
        var coinLabel = e.m_coinView.m_label;
        Assert.Equal("100", coinLabel.text);
        f.inventory.SetGameItemValue(GameItemName.Name.Coin, 120);
        // This frame must run before "stale" is written: with 120 still pending, the next frame
        // would overwrite the marker and the test would fail.
        f.host.Frame();
        coinLabel.text = "stale";
        f.host.RunFrames(3);
        Assert.Equal("stale", coinLabel.text);
        f.inventory.SetGameItemValue(GameItemName.Name.Coin, 170);
        f.host.Frame();
        Assert.Equal("170", coinLabel.text);

        var stock = e.m_boosterStockView;
        f.inventory.SetGameItemValue(GameItemName.Name.Fireball, 7);
        f.host.Frame();
        // Fireball sits at index 2 in both the labels and the cached last values, so a change of
        // the booster order in the view breaks these two lines.
        Assert.Equal("7", stock.m_labels[2].text);
        Assert.Equal(7, stock.m_lastValues[2]);
    }

    [Fact]
    public void The_lives_count_shows_the_unlimited_sign_only_while_lives_are_unlimited()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        var view = e.m_livesCountView;
        var lives = LivesSystem.Instance;
        f.inventory.SetGameItemValue(GameItemName.Name.Lives, 4);
        f.host.Frame();
        Assert.Equal("4", view.m_livesCountLabel.text);
        Assert.False(view.m_unlimitedLivesObject.activeSelf);

        lives.AddUnlimitedTime(120);
        f.host.Frame();
        Assert.False(view.m_livesCountLabel.gameObject.activeSelf);
        Assert.True(view.m_unlimitedLivesObject.activeSelf);

        // Zeroing the field ends the unlimited span at once, without running the host through its
        // 120 seconds.
        lives.m_unlimitedTime = 0;
        f.host.Frame();
        Assert.True(view.m_livesCountLabel.gameObject.activeSelf);
        Assert.False(view.m_unlimitedLivesObject.activeSelf);
    }

    /// <summary>
    /// Seconds round up, so 89.4 reads as 90, "01:30". Unlimited time goes before a full count: 5
    /// lives with 7507 s read "02:05:07". 36 and 60 hours are 1.5 and 2.5 days and both read
    /// "2Day", which fits rounding halves to the even number.
    /// </summary>
    [Theory]
    [InlineData(5, 0.0, 0f, false, "Full")]
    [InlineData(3, 0.0, 90f, false, "01:30")]
    [InlineData(3, 0.0, 89.4f, false, "01:30")]
    [InlineData(5, 2 * 3600 + 5 * 60 + 7, 0f, false, "02:05:07")]
    [InlineData(5, 36 * 3600, 0f, false, "2Day")]
    [InlineData(5, 60 * 3600, 0f, false, "2Day")]
    [InlineData(5, 0.0, 0f, true, null)]
    public void The_lives_timer_reads_full_a_countdown_or_days(int livesCount, double unlimited, float nextLife, bool forever, string expected)
    {
        using var f = new CollectFixture();
        var e = f.Open();
        var view = e.m_livesTimeView;
        var lives = LivesSystem.Instance;
        f.inventory.SetGameItemValue(GameItemName.Name.Lives, livesCount);
        lives.m_unlimitedTime = unlimited;
        lives.m_nextLivesRecoveryTime = nextLife;
        lives.m_unlimitedLivesForever = forever;
        // No frame runs after the fields are set, so the clock cannot take anything off them
        // before the label is read.
        view.UpdateTimeLabel();
        // A null expectation stands for endless lives, where the sign replaces the label; a finite
        // unlimited time keeps the label and hides the sign.
        if (expected == null)
        {
            Assert.False(view.m_nextRecoverTimeLabel.enabled);
            Assert.True(view.m_unlimitedLivesObject.activeSelf);
        }
        else
        {
            Assert.Equal(expected, view.m_nextRecoverTimeLabel.text);
            Assert.False(view.m_unlimitedLivesObject.activeSelf);
        }
    }

    [Fact]
    public void The_lives_timer_follows_the_clock_every_frame_while_shown()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        var label = e.m_livesTimeView.m_nextRecoverTimeLabel;
        var lives = LivesSystem.Instance;
        f.inventory.SetGameItemValue(GameItemName.Name.Lives, 2);
        lives.m_unlimitedTime = 0;
        lives.m_nextLivesRecoveryTime = 90f;
        f.host.Frame();
        Assert.Equal("01:30", label.text);
        // Within the same whole second the label is left alone.
        label.text = "stale";
        lives.m_nextLivesRecoveryTime = 89.2f;
        f.host.Frame();
        Assert.Equal("stale", label.text);
        // 88.9 rounds up to 89, while 90 and 89.2 both give 90, so this is the first step that has
        // to replace "stale".
        lives.m_nextLivesRecoveryTime = 88.9f;
        f.host.Frame();
        Assert.Equal("01:29", label.text);
        // Full again: "Full", then a new countdown once a life is spent.
        f.inventory.SetGameItemValue(GameItemName.Name.Lives, 5);
        f.host.Frame();
        Assert.Equal("Full", label.text);
        f.inventory.SetGameItemValue(GameItemName.Name.Lives, 4);
        lives.m_nextLivesRecoveryTime = 300f;
        f.host.Frame();
        Assert.Equal("05:00", label.text);
    }

    [Theory]
    [InlineData(600f)]
    [InlineData(2 * 3600f)]
    public void A_running_lives_countdown_allocates_nothing_per_frame(float nextLife)
    {
        using var f = new CollectFixture();
        var e = f.Open();
        var label = e.m_livesTimeView.m_nextRecoverTimeLabel;
        var lives = LivesSystem.Instance;
        f.inventory.SetGameItemValue(GameItemName.Name.Lives, 2);
        lives.m_unlimitedTime = 0;
        lives.m_nextLivesRecoveryTime = nextLife;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // A third of a second per frame changes the text about every third frame, so a
                // window of 60 frames covers some 20 rewrites. All 210 frames take about 70 s,
                // which leaves both starting values well above zero.
                lives.m_nextLivesRecoveryTime -= 1f / 3f;
                f.host.Frame();
            }
        }
        // These frames warm up the code and the label before anything is measured.
        Frames(30);
        string before = label.text;
        long bytes = long.MaxValue;
        // The least of three windows: a per-frame allocation shows in each, one-off runtime work in one at most.
        for (int w = 0; w < 3; w++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            Frames(60);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        // Without this check, zero bytes could just mean that the countdown stood still.
        Assert.NotEqual(before, label.text);
        Assert.True(bytes == 0, $"{bytes} B in 60 frames of a running countdown");
    }
}
