/*
 * Checks the retry dialog: its booster bar, video retry, price line, explanation overlay and the
 * completion code it answers with. Most tests set the stock and the bar's unlock state through
 * WithBar, then go through Open, which hands over any saved selection, calls Show and waits for
 * the opening sequence, because presses before its end are ignored. The code leaves None on the
 * first accepted answer and keeps that value until the dialog is shown again. The save context
 * carries the booster selection from one showing to the next.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.GameItemName;

namespace Tolva.Tests.Panels;

public class LosePanelTests
{
    /// <summary>
    /// The second argument is a zero-based index, so 11 is the level whose title reads "Level 12".
    /// </summary>
    static readonly LevelName kLevel12 = new(0, 11);

    static LosePanel Open(ReviveLoseFixture f, bool canPlayWithVideo = false, int coinToPlay = 100, LosePanel.SaveContext restore = null, bool hard = false)
    {
        var panel = f.manager.GetOrCreatePanel<LosePanel>();
        Assert.NotNull(panel);
        // The saved context is handed over before Show so that the opening can restore the checks
        // from it. Without one the panel's field is left as it is.
        if (restore != null) panel.m_saveCtxToRestore = restore;
        Assert.True(panel.Show(kLevel12, new BubbleLevelDef { isHard = hard }, coinToPlay, canPlayWithVideo));
        Assert.True(f.Run(() => panel.m_isSequenceDone), "the dialog never finished opening");
        f.host.RunFrames(30);
        return panel;
    }

    /// <summary>
    /// The unlock flag and the stocks are written before a test creates the dialog, so it opens on
    /// these values. The defaults leave the first slot with 2, the second empty and the third with
    /// 1, which gives both selectable and empty slots.
    /// </summary>
    static ReviveLoseFixture WithBar(bool unlocked, int addBubble = 2, int superShooter = 0, int fireElf = 1, bool videoReady = true, bool instantVideo = true)
    {
        var f = new ReviveLoseFixture(videoReady, instantVideo);
        GameStorage.GetData().preWarBoosterBarIsUnlock = unlocked;
        f.SetStock(Name.AddBubble, addBubble);
        f.SetStock(Name.SuperShooter, superShooter);
        f.SetStock(Name.FireElf, fireElf);
        return f;
    }

    // The opener offers the video retry only after a shop detour left the player short; even then it needs a video.
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void The_video_retry_shows_only_when_the_opener_allows_it_and_a_video_is_ready(bool canPlayWithVideo, bool videoReady, bool shown)
    {
        using var f = WithBar(true, videoReady: videoReady);
        var panel = Open(f, canPlayWithVideo);
        // activeInHierarchy is also false when a parent is inactive, so this checks that the
        // button can really be seen, not just that its own switch is on.
        Assert.Equal(shown, panel.m_retryWithVideoButton.gameObject.activeInHierarchy);
        Assert.Equal("Level 12", panel.m_titleLabel.text);
    }

    [Fact]
    public void An_earned_video_retry_answers_video_and_an_unearned_one_changes_nothing()
    {
        // With instantVideo off, the test can act while the video plays and choose how it ends:
        // CloseNow for an unearned one, FinishNow for an earned one.
        using var f = WithBar(true, instantVideo: false);
        var panel = Open(f, canPlayWithVideo: true);
        panel.m_retryWithVideoButton.Press();
        Assert.True(f.Run(() => RewardVideoStandIn.IsPlaying));
        // The dialog is busy while the video plays, so this press must be dropped rather than
        // answered later.
        panel.m_playButton.Press();
        Assert.Equal(LosePanel.CompletionCode.None, panel.m_completionCode);
        RewardVideoStandIn.CloseNow();
        // The retry can be pressed again only after the busy flag clears, so the second round has
        // to wait for it.
        Assert.True(f.Run(() => !panel.m_isBusy, 10));
        Assert.Equal(LosePanel.CompletionCode.None, panel.m_completionCode);

        panel.m_retryWithVideoButton.Press();
        Assert.True(f.Run(() => RewardVideoStandIn.IsPlaying));
        RewardVideoStandIn.FinishNow();
        Assert.True(f.Run(() => panel.m_completionCode != LosePanel.CompletionCode.None, 10));
        Assert.Equal(LosePanel.CompletionCode.Video, panel.m_completionCode);
        // The first answer stands.
        panel.m_playButton.Press();
        panel.OnBackKeyClick();
        Assert.Equal(LosePanel.CompletionCode.Video, panel.m_completionCode);
    }

    [Fact]
    public void A_locked_bar_shows_the_locked_look_and_ignores_taps()
    {
        using var f = WithBar(false);
        var panel = Open(f);
        foreach (var item in panel.m_boosterItems)
        {
            Assert.True(item.lockedView.activeSelf);
            Assert.False(item.usableView.activeSelf);
            Assert.False(item.button.interactable);
            // The press is sent although interactable is false, so the lack of any effect is
            // checked as well as the flag.
            item.button.Press();
            Assert.False(item.IsChecked);
        }
        // The second slot has a stock of 0, which on an unlocked bar would ask for a purchase. On
        // a locked bar it must neither answer nor record a wanted booster.
        Assert.Equal(LosePanel.CompletionCode.None, panel.m_completionCode);
        Assert.Null(panel.m_preWarBoosterWantToBuy);
    }

    [Fact]
    public void Taps_select_and_deselect_boosters_in_stock_and_an_empty_one_asks_to_buy_it()
    {
        using var f = WithBar(true, addBubble: 2, superShooter: 0, fireElf: 1);
        var panel = Open(f);
        // The slots stand in the order AddBubble, SuperShooter, FireElf. The arrays in the save
        // context use the same order.
        var (add, super, elf) = (panel.m_boosterItems[0], panel.m_boosterItems[1], panel.m_boosterItems[2]);
        Assert.Equal(Name.SuperShooter, super.itemName);
        Assert.True(add.stockLabel.gameObject.activeSelf);
        Assert.Equal("2", add.stockLabel.text);
        Assert.True(super.plusBadge.activeSelf);
        Assert.False(super.stockLabel.gameObject.activeSelf);

        add.button.Press();
        Assert.True(add.IsChecked);
        // The stock badge gives way while the booster is selected and comes back when it is
        // deselected.
        Assert.False(add.stockBadge.activeSelf);
        add.button.Press();
        Assert.False(add.IsChecked);
        Assert.True(add.stockBadge.activeSelf);
        elf.button.Press();
        Assert.Equal(LosePanel.CompletionCode.None, panel.m_completionCode);

        // With nothing in stock there is nothing to select, so the press answers the dialog and
        // keeps the inventory item for the opener to sell.
        super.button.Press();
        Assert.Equal(LosePanel.CompletionCode.BuyPreWarBooster, panel.m_completionCode);
        Assert.Same(f.Inventory.GetItem(Name.SuperShooter), panel.m_preWarBoosterWantToBuy);
        var save = panel.CreateSave();
        Assert.Same(panel.m_preWarBoosterWantToBuy, save.preWarBoostWantToBuy);
        // Index 1 is the slot of the wanted booster. Slot 0 was pressed twice and slot 2 once,
        // which gives false, false, true.
        Assert.Equal(1, save.preWarBoostWantToBuyIndex);
        Assert.Equal(new[] { false, false, true }, save.preWarChecked);
        Assert.Equal(new[] { f.Inventory.GetItem(Name.FireElf) }, save.checkedGameItems);
        // Nothing is taken from stock by the dialog itself.
        Assert.Equal(1, f.Inventory.GetValue(Name.FireElf));
    }

    [Fact]
    public void The_selection_survives_a_detour_through_the_save_context()
    {
        using var f = WithBar(true, addBubble: 1, superShooter: 3, fireElf: 2);
        var first = Open(f);
        first.m_boosterItems[0].button.Press();
        first.m_boosterItems[2].button.Press();
        first.m_playButton.Press();
        var save = first.CreateSave();
        Assert.Equal(new[] { true, false, true }, save.preWarChecked);
        Assert.Equal(new[] { false, false, false }, save.preWarPermanentChecked);
        Assert.Empty(save.permanentCheckedGameItems);
        Assert.Equal(new[] { f.Inventory.GetItem(Name.AddBubble), f.Inventory.GetItem(Name.FireElf) }, save.checkedGameItems);
        // The first dialog is closed and two frames are run so that the manager has to build a new
        // one. The checks seen on the second panel can then come only from the save context, not
        // from a reused object.
        first.ClosePanel(true);
        f.host.RunFrames(2);

        var second = Open(f, restore: save);
        Assert.NotSame(first, second);
        Assert.Equal(new[] { true, false, true }, second.m_boosterItems.Select(i => i.IsChecked).ToArray());
        Assert.False(second.m_boosterItems[0].stockBadge.activeSelf);
        var again = second.CreateSave();
        Assert.Equal(save.preWarChecked, again.preWarChecked);
        Assert.Equal(save.checkedGameItems, again.checkedGameItems);
        Assert.Null(again.preWarBoostWantToBuy);
    }

    [Fact]
    public void Nothing_answers_until_the_dialog_has_opened_and_the_first_answer_stands()
    {
        using var f = WithBar(true);
        var panel = f.manager.GetOrCreatePanel<LosePanel>();
        panel.Show(kLevel12, new BubbleLevelDef(), 100, false);
        // No frame has run since Show, so the opening sequence is still under way and neither
        // press may set an answer.
        panel.m_playButton.Press();
        panel.OnCloseClick();
        Assert.Equal(LosePanel.CompletionCode.None, panel.m_completionCode);
        Assert.True(f.Run(() => panel.m_isSequenceDone));
        panel.OnCloseClick();
        panel.m_playButton.Press();
        Assert.Equal(LosePanel.CompletionCode.Close, panel.m_completionCode);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void The_price_line_shows_only_for_a_paid_retry(int coinToPlay, bool shown)
    {
        using var f = WithBar(true);
        var panel = Open(f, coinToPlay: coinToPlay);
        // A price of 0 hides the whole line instead of showing a cost of 0.
        Assert.Equal(shown, panel.m_coinPlayLabel.gameObject.activeSelf);
        if (shown) Assert.Equal("Cost 100 <sprite name=\"Coin\">", panel.m_coinPlayLabel.text);
    }

    [Fact]
    public void A_definition_that_is_not_a_bubble_level_is_refused_with_a_log()
    {
        using var f = WithBar(true);
        var panel = f.manager.GetOrCreatePanel<LosePanel>();
        // Show reports the refusal by returning false and leaves the panel closed, so a caller
        // that ignores the result would wait for a dialog that does not open.
        Assert.False(panel.Show(kLevel12, new LevelDef(), 0, false));
        Assert.False(panel.IsOpenOrOpening());
        Assert.Contains(f.data.Errors, e => e.Contains("not a bubble level"));
    }

    [Fact]
    public void The_booster_explanation_keeps_the_dialog_busy_until_it_is_closed()
    {
        using var f = WithBar(true);
        var panel = Open(f, hard: true);
        panel.m_boosterIntroButton.Press();
        Assert.True(panel.m_isBusy);
        Assert.True(panel.m_preWarBoosterIntro.gameObject.activeSelf);
        // After 40 frames the explanation has replaced the background, but the dialog is still
        // busy, so the play press that follows must be lost.
        f.host.RunFrames(40);
        panel.m_playButton.Press();
        Assert.Equal(LosePanel.CompletionCode.None, panel.m_completionCode);
        Assert.False(panel.m_backgroundCanvasGroup.gameObject.activeSelf);

        panel.m_preWarBoosterIntro.m_closeButton.Press();
        // Closing the explanation has to clear the busy flag and bring the background back;
        // otherwise the dialog could not be answered any more.
        Assert.True(f.Run(() => !panel.m_isBusy, 3));
        Assert.False(panel.m_preWarBoosterIntro.gameObject.activeSelf);
        Assert.True(panel.m_backgroundCanvasGroup.gameObject.activeSelf);
        panel.m_playButton.Press();
        Assert.Equal(LosePanel.CompletionCode.Play, panel.m_completionCode);
        Assert.Empty(f.data.Errors);
    }

    [Fact]
    public void A_dialog_handed_out_again_while_it_closes_forgets_its_answer_and_runs_its_opening_again()
    {
        using var f = WithBar(true, superShooter: 0);
        var panel = Open(f);
        panel.m_boosterItems[0].button.Press();
        panel.m_boosterItems[1].button.Press();
        Assert.Equal(LosePanel.CompletionCode.BuyPreWarBooster, panel.m_completionCode);
        var save = panel.CreateSave();
        panel.ClosePanel();
        // One frame into the closing, the manager still hands out the same instance. Show
        // therefore has to clear the old answer and the wanted booster itself, or the opener would
        // read BuyPreWarBooster again at once.
        f.host.Frame();
        Assert.Same(panel, f.manager.GetOrCreatePanel<LosePanel>());
        panel.m_saveCtxToRestore = save;
        panel.Show(kLevel12, new BubbleLevelDef(), 100, true);
        Assert.Equal(LosePanel.CompletionCode.None, panel.m_completionCode);
        Assert.Null(panel.m_preWarBoosterWantToBuy);
        Assert.True(f.Run(() => panel.m_isSequenceDone));
        // Slot 0 was checked before the save. Slot 1 only asked to be bought and slot 2 was not
        // touched, so neither comes back checked.
        Assert.Equal(new[] { true, false, false }, panel.m_boosterItems.Select(i => i.IsChecked).ToArray());
        Assert.True(panel.m_retryWithVideoButton.gameObject.activeInHierarchy);
        panel.m_playButton.Press();
        Assert.Equal(LosePanel.CompletionCode.Play, panel.m_completionCode);
    }

    [Fact]
    public void The_video_retry_cannot_be_pressed_where_it_is_not_offered()
    {
        using var f = WithBar(true);
        var panel = Open(f, canPlayWithVideo: false);
        // The handler is called directly because the button is hidden. It has to test for itself
        // whether the retry was offered, and start no video if it was not.
        panel.OnPlayWithVideoClick();
        f.host.RunFrames(10);
        Assert.False(panel.m_isBusy);
        Assert.Equal(LosePanel.CompletionCode.None, panel.m_completionCode);
    }

    [Fact]
    public void A_hard_level_gets_the_hard_title_and_look()
    {
        using var f = WithBar(true);
        var normal = Open(f);
        // The colour is read before the normal dialog closes, since the panel is not available for
        // comparison once the hard one is open.
        var normalRibbon = normal.transform.Find("Window/Ribbon").GetComponent<Image>().color;
        normal.ClosePanel(true);
        f.host.RunFrames(2);
        var hard = Open(f, hard: true);
        Assert.Equal("Hard Level 12", hard.m_titleLabel.text);
        Assert.NotEqual(normalRibbon, hard.transform.Find("Window/Ribbon").GetComponent<Image>().color);
    }
}
