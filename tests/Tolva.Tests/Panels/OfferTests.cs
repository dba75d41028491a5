/*
 * Checks when the "don't give up" offer falls due, and which counts and level marks survive a
 * restart. Reload plays the restart by saving, resetting the runtime and reading the preferences
 * back, so stored values return while run-only state is lost. The last test opens both offer
 * panels and checks that they answer with Close.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Panels;

public class OfferTests
{
    static void Reload()
    {
        // Both saves have to come before the reset, or the counts would be lost with the runtime
        // state. The reload comes last and reads back what was stored.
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
        // A row with -1 leaves the time untouched, so no pause applies. Otherwise the last showing
        // is placed that many seconds before now.
        if (secondsSinceShown >= 0) DontGiveUpOffer.sLastShowTime = Time.unscaledTime - secondsSinceShown;
        // The rows pin the limits: 2 closed revives for the first showing, 3 for a later one, none
        // after 5 showings, and a pause of 600 seconds, so 599 still blocks and 601 does not.
        Assert.Equal(due, DontGiveUpOffer.IsDue());
        // The offer's content is not built, so the session is never told to open it, due or not.
        Assert.False(DontGiveUpOffer.ShouldShow());
        DontGiveUpOffer.s_isAvailable = true;
        Assert.Equal(due, DontGiveUpOffer.ShouldShow());
    }

    [Fact]
    public void The_dont_give_up_counts_are_saved_and_a_showing_blocks_the_offer_for_ten_minutes()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        host.RunFrames(2);
        DontGiveUpOffer.AddCloseReviveCount();
        DontGiveUpOffer.AddCloseReviveCount();
        Assert.True(DontGiveUpOffer.IsDue());
        DontGiveUpOffer.AddShowCount();
        DontGiveUpOffer.ClearCloseReviveCount();
        // After one showing 3 closed revives are needed. Five are added here, so the pause is the
        // only thing left that can hold the offer back.
        for (int i = 0; i < 5; i++) DontGiveUpOffer.AddCloseReviveCount();
        Assert.False(DontGiveUpOffer.IsDue());

        Reload();
        Assert.Equal(5, GameStorage.GetData().dontGiveUpCloseReviveCount);
        Assert.Equal(1, GameStorage.GetData().dontGiveUpShowCount);
        // The ten-minute pause lives only for the run.
        Runtime.Reset();
        Assert.True(DontGiveUpOffer.IsDue());
    }

    [Fact]
    public void Special_level_marks_are_kept_per_level_index_and_saved()
    {
        using var data = new TestData();
        Assert.False(SpecialLevelOffer.IsLevelMarked(7));
        SpecialLevelOffer.MarkLevel(7);
        SpecialLevelOffer.MarkLevel(12);
        Assert.True(SpecialLevelOffer.IsLevelMarked(7));
        Assert.False(SpecialLevelOffer.IsLevelMarked(8));
        Reload();
        Assert.True(SpecialLevelOffer.IsLevelMarked(12));
        // The store holds the marked indexes themselves, so level 8 reads as unmarked because it
        // is absent.
        Assert.Equal(new[] { 7, 12 }, GameStorage.GetData().specialLevelOfferMarked);
        Assert.False(SpecialLevelOffer.IsAvailable());
    }

    [Fact]
    public void The_offers_stand_ins_only_close()
    {
        using var f = new ReviveLoseFixture();
        var dontGiveUp = f.manager.GetOrCreatePanel<DontGiveUpOfferPanel>();
        dontGiveUp.OpenPanel();
        Assert.True(f.Run(() => dontGiveUp.IsShowCompleted()));
        dontGiveUp.m_closeButton.Press();
        Assert.Equal(DontGiveUpOfferPanel.CompletionCode.Close, dontGiveUp.m_completionCode);

        var special = f.manager.GetOrCreatePanel<SpecialLevelOfferPanel>();
        special.OpenPanel();
        Assert.True(f.Run(() => special.IsShowCompleted()));
        // The first panel is answered by its button and this one by the back key; both ways must
        // give Close.
        special.OnBackKeyClick();
        Assert.Equal(SpecialLevelOfferPanel.CompletionCode.Close, special.m_completionCode);
        Assert.Empty(f.data.Errors);
    }
}
