/*
 * Runs the promotion rotation over a three-pack catalogue and checks which pack is on offer and
 * when it ends. Fixture() starts the game clock on a fixed Monday afternoon and hands the rotation
 * its entries. The tests then move it on with Tick and a time of their choosing, with
 * OfferGrant.Take, or by calling Load and LoadNextPromotion directly. The game clock is static and
 * outlives a test, so the tests that start it there set it back to the real time in a finally
 * block.
 */
using Tolva.Engine;

namespace Tolva.Tests.LiveOps;

/// <summary>The promotion rotation: offer windows, pauses to midnight, taking packs, skipping one-time packs, the clock guard.</summary>
public class PromotionTests
{
    /// <summary>
    /// The afternoon hour matters: two days on is Wednesday 15:00, which leaves nine hours of pause
    /// to observe before Thursday's midnight.
    /// </summary>
    static readonly DateTime kMonday = new DateTime(2027, 1, 4, 15, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The packs differ in how they may repeat: a is one-time through its offer's isNoneConsumable,
    /// b through onlyOnce on its rotation entry, and c has neither mark, so it can come round
    /// again. The values 10, 20 and 30 differ, so a coin gain tells which pack was granted.
    /// </summary>
    const string kRotation =
        "{ \"offers\": [" +
        " { \"productId\": \"a\", \"isNoneConsumable\": true, \"gameItems\": [ { \"name\": 1, \"value\": 10 } ] }," +
        " { \"productId\": \"b\", \"gameItems\": [ { \"name\": 1, \"value\": 20 } ] }," +
        " { \"productId\": \"c\", \"gameItems\": [ { \"name\": 1, \"value\": 30 } ] } ]," +
        " \"promotion\": [ { \"productId\": \"a\" }, { \"productId\": \"b\", \"onlyOnce\": true }, { \"productId\": \"c\" } ] }";

    static ShopFixture Fixture()
    {
        var f = new ShopFixture(catalogue: kRotation);
        // The clock is started before the rotation is handed over, so end times worked out from
        // here on count from kMonday.
        GameClock.StartAt(kMonday);
        f.promotion.SetRotation(OfferCatalogue.Instance);
        return f;
    }

    [Fact]
    public void A_pack_runs_two_days_then_pauses_to_the_next_midnight_then_the_next_pack_starts()
    {
        using var f = Fixture();
        try
        {
            f.promotion.SetPromotionUnlock();
            Assert.True(f.promotion.HasPromotion());
            Assert.Equal("a", f.promotion.GetCurrentProductId());
            // The second of tolerance is for the game clock, which keeps running after StartAt.
            Assert.Equal(kMonday.AddDays(2), f.promotion.GetCurProductExpiredDate(), TimeSpan.FromSeconds(1));

            f.promotion.Tick(kMonday.AddDays(2).AddSeconds(-1));
            Assert.Equal("a", f.promotion.GetCurrentProductId());
            // The end itself is already outside the window: a tick one second earlier keeps the
            // pack, a tick at exactly the end drops it.
            f.promotion.Tick(f.promotion.GetCurProductExpiredDate());
            Assert.False(f.promotion.HasPromotion());
            // The pause ends at the first midnight after the pack's end: 6 January 15:00 gives 7
            // January 00:00.
            Assert.Equal(new DateTime(2027, 1, 7), f.promotion.m_shopExpiredDate);

            f.promotion.Tick(new DateTime(2027, 1, 6, 23, 59, 59));
            Assert.False(f.promotion.HasPromotion());
            // The tick comes 100 ms late to show where the new window starts: it counts from the
            // tick's own time, not from midnight, so b ends on 9 January at 00:00:00.100. No
            // tolerance is needed, as the time is passed in.
            var thursday = new DateTime(2027, 1, 7, 0, 0, 0, 100);
            f.promotion.Tick(thursday);
            Assert.Equal("b", f.promotion.GetCurrentProductId());
            Assert.Equal(thursday.AddDays(2), f.promotion.GetCurProductExpiredDate());
        }
        finally { GameClock.StartAt(DateTime.Now); }
    }

    [Fact]
    public void Taking_the_current_pack_starts_the_next_at_once_and_taken_once_only_packs_are_skipped()
    {
        using var f = Fixture();
        try
        {
            f.promotion.SetPromotionUnlock();
            var c = OfferCatalogue.Instance;
            OfferGrant.Take(c.GetOffer("c"), "test"); // not current: only recorded
            Assert.Equal("a", f.promotion.GetCurrentProductId());
            // Taking the current pack skips the pause to midnight, and the next one gets a full
            // two days from now.
            OfferGrant.Take(c.GetOffer("a"), "test");
            Assert.Equal("b", f.promotion.GetCurrentProductId());
            Assert.Equal(GameClock.Now.AddDays(2), f.promotion.GetCurProductExpiredDate(), TimeSpan.FromSeconds(1));
            // c follows although it was taken above, because neither mark bars it from repeating.
            OfferGrant.Take(c.GetOffer("b"), "test");
            Assert.Equal("c", f.promotion.GetCurrentProductId());
            // Ids are kept in the order of taking, including c, which was taken while a was on
            // offer.
            Assert.Equal(new[] { "c", "a", "b" }, GameStorage.GetData().promotionData.boughtProductIds);
            // a is a taken one-time pack and b a taken once-only entry: c comes round again.
            OfferGrant.Take(c.GetOffer("c"), "test");
            Assert.Equal("c", f.promotion.GetCurrentProductId());

            // Every entry skipped: the last is offered anyway.
            f.promotion.m_promotionInfoList.RemoveAt(2);
            f.promotion.LoadNextPromotion(GameClock.Now);
            Assert.Equal("b", f.promotion.GetCurrentProductId());
        }
        finally { GameClock.StartAt(DateTime.Now); }
    }

    // Days from now of a stored pack end; whether it is kept as it is at start.
    [Theory]
    [InlineData(-10.0, true)]   // ended long ago: time went by, the tick ends it
    [InlineData(-0.5, true)]
    [InlineData(1.5, true)]
    [InlineData(2.9, true)]
    [InlineData(3.1, false)]    // beyond what the game writes: the clock was turned back
    [InlineData(30.0, false)]
    public void Only_a_stored_end_beyond_the_window_counts_as_a_changed_clock(double days, bool kept)
    {
        using var f = Fixture();
        try
        {
            var d = GameStorage.GetData();
            // The save is filled in by hand as an earlier session would have left it, and Load
            // then has to judge the stored end against the clock.
            d.promotionPackIsUnlock = true;
            d.promotionData.currentProductId = "b";
            d.promotionData.lastProductId = "b";
            var end = kMonday.AddDays(days);
            d.promotionData.curProductExpiredDate = DateTimeBinary.ToBinary(end);
            f.promotion.Load();
            Assert.Equal("b", f.promotion.GetCurrentProductId());
            // A believable end comes back untouched, even one in the past. Beyond the limit, which
            // lies between 2.9 and 3.1 days ahead, the same pack gets a new window: 3.1 becomes 2
            // days from now.
            Assert.Equal(kept ? end : kMonday.AddDays(2), f.promotion.GetCurProductExpiredDate(), TimeSpan.FromSeconds(1));
            // Load leaves an expired pack in place, so it takes this tick to end the -10 and -0.5
            // cases; the others run on.
            f.promotion.Tick(GameClock.Now);
            Assert.Equal(days <= 0, !f.promotion.HasPromotion());
        }
        finally { GameClock.StartAt(DateTime.Now); }
    }

    [Fact]
    public void A_stored_pack_no_longer_in_the_rotation_is_dropped_and_an_empty_rotation_offers_nothing()
    {
        using var f = Fixture();
        try
        {
            var d = GameStorage.GetData();
            d.promotionData.currentProductId = "gone";
            // The stored end is a day ahead and so valid by itself, which leaves the unknown id as
            // the reason for the drop.
            d.promotionData.curProductExpiredDate = DateTimeBinary.ToBinary(kMonday.AddDays(1));
            f.promotion.Load();
            Assert.Equal("a", f.promotion.GetCurrentProductId());

            // With no entries there is no last one to fall back on, so no pack is offered, and
            // this is not logged as an error.
            f.promotion.m_promotionInfoList.Clear();
            f.promotion.LoadNextPromotion(GameClock.Now);
            Assert.False(f.promotion.HasPromotion());
            Assert.Empty(f.data.Errors);
        }
        finally { GameClock.StartAt(DateTime.Now); }
    }

    [Fact]
    public void The_dialog_asked_for_a_pack_the_catalogue_lacks_logs_it_and_closes_without_granting()
    {
        using var f = Fixture();
        try
        {
            int coins = f.Coins;
            var panel = f.manager.GetOrCreatePanel<PromotionPackPanel>();
            // Show finds no such offer and sets the Close code before it returns, so no frame has
            // to run before the check.
            panel.Show("gone", GameClock.Now.AddDays(1), isPositivePopup: false);
            Assert.Equal(PromotionPackPanel.CompletionCode.Close, panel.m_completionCode);
            Assert.Contains(f.data.Errors, e => e.Contains("\"gone\""));
            // A buy click on the closed dialog must do nothing; the half second gives a late grant
            // time to show up in the coins.
            panel.OnBuyClick();
            f.RunFor(0.5f);
            Assert.Equal(coins, f.Coins);
            Assert.False(panel.m_dontRemindAgainToggle.gameObject.activeSelf);
        }
        finally { GameClock.StartAt(DateTime.Now); }
    }

    /// <summary>
    /// Hours are not carried over into days: 169509 seconds are written as 47:05:09. A time already
    /// past is held at zero rather than shown as negative.
    /// </summary>
    [Theory]
    [InlineData(47 * 3600 + 5 * 60 + 9, "47:05:09")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-30, "00:00:00")]
    public void The_countdown_shows_whole_hours_past_a_day(int seconds, string text) =>
        Assert.Equal(text, PromotionPackSystem.FormatTimeLeft(kMonday.AddSeconds(seconds), kMonday));

    [Fact]
    public void The_dialog_opens_on_its_own_once_and_its_pack_is_granted_with_the_rotation_moved_on()
    {
        using var f = Fixture();
        try
        {
            f.promotion.SetPromotionUnlock();
            Assert.True(PromotionPackPanel.ShouldAutoPopup());
            var panel = f.manager.GetOrCreatePanel<PromotionPackPanel>();
            panel.Show(f.promotion.GetCurrentProductId(), f.promotion.GetCurProductExpiredDate(), isPositivePopup: true);
            // Show alone uses up the automatic popup, before the opening has finished.
            Assert.False(PromotionPackPanel.ShouldAutoPopup());
            f.Opened(panel);
            Assert.True(f.Run(() => !panel.m_isBusy));
            Assert.True(panel.m_dontRemindAgainToggle.gameObject.activeSelf);
            Assert.Equal("Only one chance!", panel.m_hintLabel.text);
            // The clock runs while the dialog opens, so up to ten seconds may be gone from the 48
            // hours.
            Assert.Matches("^(48:00:00|47:59:5[0-9])$", panel.m_timeLabel.text);
            int coins = f.Coins;
            panel.m_buyButton.Press();
            f.OverlaysDone();
            Assert.True(f.Run(() => panel.m_completionCode == PromotionPackPanel.CompletionCode.Close));
            // The 10 coins are pack a's. Taking it as the current pack also moves the rotation to
            // b, with no tick needed.
            Assert.Equal(coins + 10, f.Coins);
            Assert.Equal("b", f.promotion.GetCurrentProductId());
        }
        finally { GameClock.StartAt(DateTime.Now); }
    }
}
