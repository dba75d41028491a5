/*
 * Covers when the two in-level offers come up and what their dialogs give. The first tests set the
 * stored counters or call the static offer classes and ask IsDue, ShouldShow or IsLevelMarked,
 * with Reload standing in for a new launch. The dialog tests open either panel through the shared
 * Open helper over a ShopFixture, press its buttons and compare the balances before, after and
 * across a restart. Order matters there: Open waits until the panel is no longer busy before a
 * test presses anything.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.LiveOps;

/// <summary>The two in-level offers: when they are due, which levels they mark, and their dialogs' grants.</summary>
public class OfferTests
{
    /// <summary>
    /// Saves, then drops the running state and reads the preferences back. What is kept just in
    /// static fields, such as the time of the last showing, is lost on the way, while the stored
    /// counts remain.
    /// </summary>
    static void Reload()
    {
        GameStorage.Save();
        PlayerPrefs.Save();
        Runtime.Reset();
        PlayerPrefs.Reload();
    }

    // closed revives since the last showing, showings so far, seconds since the last showing in this run (-1: none).
    [Theory]
    [InlineData(1, 0, -1, false)]
    [InlineData(2, 0, -1, true)]
    [InlineData(2, 1, -1, false)]
    [InlineData(3, 1, -1, true)]
    [InlineData(3, 4, -1, true)]
    [InlineData(3, 5, -1, false)]
    [InlineData(9, 0, 599, false)]
    [InlineData(9, 0, 601, true)]
    public void The_dont_give_up_offer_falls_due_by_its_counting_rules(int closed, int shown, float secondsSinceShown, bool due)
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        host.RunFrames(2);
        var d = GameStorage.GetData();
        d.dontGiveUpCloseReviveCount = closed;
        d.dontGiveUpShowCount = shown;
        // Sets the last showing back by the given seconds; -1 leaves the field as a fresh run has
        // it. With plenty of closed revives, 599 seconds still block the offer and 601 do not.
        if (secondsSinceShown >= 0) DontGiveUpOffer.sLastShowTime = Time.unscaledTime - secondsSinceShown;
        Assert.Equal(due, DontGiveUpOffer.IsDue());
        // The shipped catalogue holds the offer, so the session is told to open it when due.
        Assert.Equal(due, DontGiveUpOffer.ShouldShow());
        // Switches the offer off from outside: ShouldShow then answers false even in the rows
        // where the counts make it due.
        DontGiveUpOffer.s_isAvailable = false;
        Assert.False(DontGiveUpOffer.ShouldShow());
    }

    [Fact]
    public void The_dont_give_up_counts_are_saved_and_a_showing_blocks_the_offer_for_ten_minutes_of_the_run()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        host.RunFrames(2);
        DontGiveUpOffer.AddCloseReviveCount();
        DontGiveUpOffer.AddCloseReviveCount();
        Assert.True(DontGiveUpOffer.IsDue());
        DontGiveUpOffer.AddShowCount();
        DontGiveUpOffer.ClearCloseReviveCount();
        // Five closed revives are more than the three a second showing needs, so the recent
        // showing is the one thing left to block the offer.
        for (int i = 0; i < 5; i++) DontGiveUpOffer.AddCloseReviveCount();
        Assert.False(DontGiveUpOffer.IsDue());

        Reload();
        Assert.Equal(5, GameStorage.GetData().dontGiveUpCloseReviveCount);
        Assert.Equal(1, GameStorage.GetData().dontGiveUpShowCount);
        Assert.True(DontGiveUpOffer.IsDue());
        // Brings the showings to 6, past the limit of 5. The last showing is then moved infinitely
        // far back, so that the refusal can come from the limit alone, and clearing the showings
        // makes the offer due again.
        for (int i = 0; i < 5; i++) DontGiveUpOffer.AddShowCount();
        DontGiveUpOffer.sLastShowTime = float.NegativeInfinity;
        Assert.False(DontGiveUpOffer.IsDue());
        DontGiveUpOffer.ClearShowCount();
        Assert.True(DontGiveUpOffer.IsDue());
    }

    [Fact]
    public void Special_level_marks_are_kept_per_group_and_index_and_read_old_main_group_marks()
    {
        using var data = new TestData();
        GameStorage.GetData().specialLevelOfferMarked.Add(7); // as saved before groups were told apart
        // A bare 7 in the saved list is read as index 7 of group 0, so the same index in group 1
        // must not match it.
        Assert.True(SpecialLevelOffer.IsLevelMarked(new LevelName(0, 7)));
        Assert.False(SpecialLevelOffer.IsLevelMarked(new LevelName(1, 7)));
        SpecialLevelOffer.MarkLevel(new LevelName(1, 12));
        Assert.True(SpecialLevelOffer.IsLevelMarked(new LevelName(1, 12)));
        Assert.False(SpecialLevelOffer.IsLevelMarked(new LevelName(0, 12)));
        Reload();
        Assert.True(SpecialLevelOffer.IsLevelMarked(new LevelName(1, 12)));
        Assert.False(SpecialLevelOffer.IsLevelMarked(new LevelName(0, 12)));
        Assert.True(SpecialLevelOffer.IsAvailable());
        SpecialLevelOffer.Clear();
        Assert.False(SpecialLevelOffer.IsLevelMarked(new LevelName(0, 7)));
    }

    public static TheoryData<string> Panels() => new() { nameof(DontGiveUpOfferPanel), nameof(SpecialLevelOfferPanel) };

    /// <summary>
    /// Opens the named panel and returns it ready for input. The wait for m_isBusy matters because
    /// a press during the opening may be ignored and would make a test fail for the wrong reason.
    /// </summary>
    static InGameOfferPanel Open(ShopFixture f, string panel)
    {
        InGameOfferPanel p = panel == nameof(DontGiveUpOfferPanel) ? f.manager.GetOrCreatePanel<DontGiveUpOfferPanel>() : f.manager.GetOrCreatePanel<SpecialLevelOfferPanel>();
        p.OpenPanel(false);
        f.Opened(p);
        Assert.True(f.Run(() => !p.m_isBusy));
        return p;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Taking_an_offer_grants_every_item_saved_with_its_id_and_answers_buy(string panel)
    {
        using var f = new ShopFixture();
        var p = Open(f, panel);
        var offer = p.m_product;
        Assert.NotNull(offer);
        foreach (var view in p.m_items)
        {
            // A view whose item is missing from the offer must be hidden, so one dialog layout can
            // serve offers with different items.
            var item = offer.Find(view.m_gameItemName);
            Assert.Equal(item != null, view.gameObject.activeSelf);
            if (item != null) Assert.Equal("x" + item.value, view.m_label.text);
        }
        var before = offer.gameItems.ToDictionary(i => i.name, i => f.Value(i.name));
        // The back key gives no answer here: the dialog stays open with the code None.
        p.OnBackKeyClick();
        Assert.Equal(InGameOfferPanel.kCodeNone, p.m_code);
        p.m_buyButton.Press();
        f.host.Frame();
        // One frame after the press the items are already granted, before the overlay is done. The
        // same check is repeated after the overlay and after the restart, which would show a
        // second grant or a lost one.
        foreach (var i in offer.gameItems) Assert.Equal(before[i.name] + i.value, f.Value(i.name));
        p.m_closeButton.Press(); // ignored while the grant shows
        f.OverlaysDone();
        Assert.True(f.Run(() => p.m_code != InGameOfferPanel.kCodeNone));
        Assert.Equal(InGameOfferPanel.kCodeBuy, p.m_code);
        foreach (var i in offer.gameItems) Assert.Equal(before[i.name] + i.value, f.Value(i.name));
        f.Restart();
        foreach (var i in offer.gameItems) Assert.Equal(before[i.name] + i.value, f.Value(i.name));
        Assert.Equal(new[] { offer.productId }, GameStorage.GetData().takenOfferIds);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Closing_an_offer_grants_nothing(string panel)
    {
        using var f = new ShopFixture();
        var p = Open(f, panel);
        int coins = f.Coins;
        p.m_closeButton.Press();
        Assert.Equal(InGameOfferPanel.kCodeClose, p.m_code);
        // A press after closing must not buy. Half a second is run so that a late grant would
        // still show.
        p.m_buyButton.Press();
        f.RunFor(0.5f);
        Assert.Equal(coins, f.Coins);
        Assert.Empty(GameStorage.GetData().takenOfferIds);
    }
}
