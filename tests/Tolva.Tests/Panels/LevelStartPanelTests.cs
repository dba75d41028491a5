/*
 * Tests the level start dialog: its labels and stars, the booster bar with its tutorial, the free
 * booster for a video, and the detour to the purchase dialog. The dialog only records an answer in
 * m_completionCode, so the tests play the opener's part: they read the code, take a save, close
 * the panel and show it again with that save. The booster stock lives in the player's inventory
 * and the bar's unlock flag in GameStorage, and both are set before the dialog is shown. Taps are
 * ignored while the dialog is opening or busy, so the fixture's Open waits for the opening
 * sequence to end before a test presses anything.
 */
using System.Text;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.GameItemName;

namespace Tolva.Tests.Panels;

public class LevelStartPanelTests
{
    sealed class Fixture : PanelFixture
    {
        /// <summary>
        /// By default a video is ready and ends at once. The two registrations together supply the
        /// start, lose and purchase dialogs used below.
        /// </summary>
        public Fixture(bool videoReady = true, bool instantVideo = true)
            : base(videoReady, instantVideo, withLives: false, m => { LevelStartPanelTemplates.Register(m); EndPanelTemplates.Register(m); }) { }

        public Inventory Inventory => Tolva.Player.GetInventory();

        /// <summary>
        /// Sets the amounts outright and does not add to them. The parameters follow the order of
        /// the dialog's booster items: 0 is AddBubble, 1 SuperShooter, 2 FireElf.
        /// </summary>
        public void Stock(int addBubble, int superShooter, int fireElf)
        {
            Inventory.SetGameItemValue(Name.AddBubble, addBubble);
            Inventory.SetGameItemValue(Name.SuperShooter, superShooter);
            Inventory.SetGameItemValue(Name.FireElf, fireElf);
        }

        /// <summary>
        /// Shows the dialog and runs frames until it can be used. The index counts from zero, so
        /// the default 11 is titled "Level 12".
        /// </summary>
        public LevelStartPanel Open(int index = 11, bool hard = false, int gems = 0, int coinToPlay = 0, LevelStartPanel.SaveContext restore = null, bool waitForTutorial = false)
        {
            var panel = manager.GetOrCreatePanel<LevelStartPanel>();
            Assert.NotNull(panel);
            // Written before Show so that it is in place when the showing starts, and written even
            // when null, so an earlier save cannot carry over.
            panel.m_saveCtxToRestore = restore;
            panel.Show(new LevelName(0, index), new BubbleLevelDef { isHard = hard, gemCount = gems }, coinToPlay);
            Assert.True(Run(() => panel.IsShowCompleted()), "the dialog never finished opening");
            // The tutorial holds the sequence until its continue button is pressed, so waiting for
            // the end of the sequence here would run out and fail.
            if (waitForTutorial) return panel;
            Assert.True(Run(() => panel.m_isSequenceDone), "the dialog's sequence never ended");
            // Some more frames, so a change that arrives just after the sequence is seen by the
            // test's checks.
            host.RunFrames(30);
            return panel;
        }
    }

    /// <summary>
    /// Sets the unlock flag directly, which skips the tutorial. The stock 2, 0, 1 gives one booster
    /// with several, one with none and one with a single piece; the purchase tests rely on
    /// SuperShooter being the empty one.
    /// </summary>
    static Fixture Unlocked(bool videoReady = false, bool instantVideo = true)
    {
        var f = new Fixture(videoReady, instantVideo);
        GameStorage.GetData().preWarBoosterBarIsUnlock = true;
        f.Stock(2, 0, 1);
        return f;
    }

    /// <summary>
    /// Titles count from one, so index 23 reads "Hard Level 24". Six gems turn the target into
    /// "Collect Gems", and a price of 0 is paired with a null cost, meaning that the price label
    /// must be hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0, "Level 1", "Pop All Bubbles", null)]
    [InlineData(11, false, 0, 120, "Level 12", "Pop All Bubbles", "Cost 120 <sprite name=\"Coin\">")]
    [InlineData(23, true, 6, 0, "Hard Level 24", "Collect Gems", null)]
    [InlineData(4, true, 0, 35, "Hard Level 5", "Pop All Bubbles", "Cost 35 <sprite name=\"Coin\">")]
    public void The_title_target_and_price_follow_the_level(int index, bool hard, int gems, int price, string title, string target, string cost)
    {
        using var f = Unlocked();
        var panel = f.Open(index, hard, gems, price);
        Assert.Equal(title, panel.m_titleLabel.text);
        Assert.Equal(target, panel.m_targetLabel.text);
        Assert.Equal(cost != null, panel.m_coinPlayLabel.gameObject.activeSelf);
        if (cost != null) Assert.Equal(cost, panel.m_coinPlayLabel.text);
        // The hard skin turns the unreached stars dark red.
        var off = hard ? panel.m_starBar.starOffSprite_Hard : panel.m_starBar.starOffSprite;
        Assert.All(panel.m_starBar.starImages, s => Assert.Same(off, s.sprite));
        Assert.True(panel.m_canvas.enabled);
        Assert.Equal("Select boosters", panel.m_selectBoostersLabel.text);
        Assert.True(panel.m_boosterIntroButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_best_stars_light_from_the_left()
    {
        using var f = Unlocked();
        var panel = f.manager.GetOrCreatePanel<LevelStartPanel>();
        panel.Show(new LevelName(0, 7), new BubbleLevelDef(), 0);
        // The level item is swapped after Show but before any frame runs, so the sequence finds a
        // rate of 2 and lights two of the three stars. Open would be too late for this, since it
        // returns only after the sequence.
        panel.m_levelItem = new LevelItemData { status = new LevelStatus { rate = 2 } };
        Assert.True(f.Run(() => panel.m_isSequenceDone));
        var bar = panel.m_starBar;
        Assert.Equal(new[] { bar.starOnSprite, bar.starOnSprite, bar.starOffSprite }, bar.starImages.Select(s => s.sprite));
        Assert.True(bar.row.activeSelf);
    }

    /// <summary>
    /// Indices 0 and 3 are levels 1 and 4, the first and the last before level 5, where the
    /// tutorial runs.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Before_the_fifth_level_a_locked_bar_shows_the_locked_look_ignores_taps_and_runs_no_tutorial(int index)
    {
        using var f = new Fixture();
        // Nothing is in stock, so a tutorial gift would show up in the inventory check at the end.
        f.Stock(0, 0, 0);
        var panel = f.Open(index);
        Assert.False(panel.IsTutorialDue());
        Assert.False(panel.m_preWarBoosterTutorial.contentTransform.gameObject.activeSelf);
        foreach (var item in panel.m_boosterItems)
        {
            Assert.True(item.lockedView.activeSelf);
            Assert.False(item.usableView.activeSelf);
            // The tap is tried through the button and then straight through the handler, so the
            // handler itself has to refuse a locked item even if the button lets a press through.
            item.button.Press();
            panel.OnBoosterItemClick(item);
            Assert.False(item.IsChecked);
        }
        // On an unlocked bar a tap on an empty booster asks for a purchase. None shows that the
        // lock is respected before the stock is looked at.
        Assert.Equal(LevelStartPanel.CompletionCode.None, panel.m_completionCode);
        Assert.False(GameStorage.GetData().preWarBoosterBarIsUnlock);
        Assert.Equal(0, f.Inventory.GetValue(Name.AddBubble));
        // No video bar on a locked bar, even with a video ready.
        Assert.False(panel.m_rewardBottomBar.gameObject.activeSelf);
    }

    [Fact]
    public void The_bar_tutorial_unlocks_the_bar_for_good_gives_one_of_each_missing_booster_and_runs_once_a_run()
    {
        using var f = new Fixture();
        // Only the middle booster is in stock. The tutorial fills up empty ones and leaves the
        // others alone, so 0, 3, 0 has to become 1, 3, 1.
        f.Stock(0, 3, 0);
        var panel = f.Open(4, waitForTutorial: true);
        var tut = panel.m_preWarBoosterTutorial;
        Assert.True(f.Run(() => tut.contentTransform.gameObject.activeSelf && panel.m_isBusy));
        // The bar sits in the overlay with the explanation under it while the tutorial waits.
        Assert.True(f.Run(() => tut.uiCanvasGroup.alpha > 0.99f));
        // The bar itself is moved under the overlay and is not copied. After the continue button
        // it must have left that parent again, which is checked below.
        Assert.Same(tut.contentTransform, panel.m_preWarBoosterBarTransform.parent);
        // The tutorial keeps the dialog busy, so Play must not leave an answer behind.
        panel.m_playButton.Press();
        Assert.Equal(LevelStartPanel.CompletionCode.None, panel.m_completionCode);

        tut.continueButton.Press();
        Assert.True(f.Run(() => panel.m_isSequenceDone && !panel.m_isBusy));
        Assert.False(tut.contentTransform.gameObject.activeSelf);
        Assert.NotSame(tut.contentTransform, panel.m_preWarBoosterBarTransform.parent);
        Assert.Equal(new[] { 1, 3, 1 }, new[] { Name.AddBubble, Name.SuperShooter, Name.FireElf }.Select(f.Inventory.GetValue));
        foreach (var item in panel.m_boosterItems)
        {
            Assert.True(item.usableView.activeSelf);
            Assert.True(item.stockBadge.activeSelf);
            Assert.Equal(item.Stock.ToString(), item.stockLabel.text);
        }
        Assert.True(GameStorage.GetData().preWarBoosterBarIsUnlock);

        // The flag and the boosters reached the disk together.
        PlayerPrefs.Reload();
        // The prefs hold the storage as Base64 over UTF-8 JSON, so it has to be decoded before the
        // flag can be searched for.
        var stored = Encoding.UTF8.GetString(Convert.FromBase64String(PlayerPrefs.GetString(GameStorage.kPrefsKey)));
        Assert.Contains("\"preWarBoosterBarIsUnlock\":true", stored);
        // An inventory without a file name of its own uses the default file in the test's data
        // folder. The stored amounts are indexed by the numeric value of the item name.
        var inventoryFile = string.IsNullOrEmpty(f.Inventory.m_fileName) ? f.data.File(Inventory.kFileName) : f.Inventory.m_fileName;
        Assert.Equal(1, Inventory.Parse(File.ReadAllText(inventoryFile)).dataList[(int)Name.FireElf]);

        // The lose dialog's bar is unlocked from now on.
        var lose = f.manager.GetOrCreatePanel<LosePanel>();
        lose.Show(new LevelName(0, 4), new BubbleLevelDef(), 0, false);
        Assert.True(f.Run(() => lose.m_isSequenceDone));
        Assert.All(lose.m_boosterItems, i => Assert.True(i.usableView.activeSelf));
        lose.ClosePanel();
        Assert.True(f.Run(() => !lose || lose.m_state == UIPanel.State.Closed));

        // Reset by the developer settings: the bar locks again, but the tutorial does not come back in this run.
        GameStorage.GetData().preWarBoosterBarIsUnlock = false;
        // The stock is emptied because the tutorial gives only to empty boosters: a second run
        // would raise these zeros to 1.
        f.Stock(0, 0, 0);
        panel.ClosePanel();
        Assert.True(f.Run(() => !panel || panel.m_state == UIPanel.State.Closed));
        var again = f.Open(6);
        Assert.False(again.m_preWarBoosterTutorial.contentTransform.gameObject.activeSelf);
        // At index 6 the items keep the usable look even with the flag cleared, and AddBubble
        // stays at 0, so no second gift was handed out.
        Assert.All(again.m_boosterItems, i => Assert.True(i.usableView.activeSelf));
        Assert.Equal(0, f.Inventory.GetValue(Name.AddBubble));
    }

    /// <summary>
    /// Starts from the stock 2, 0, 1: the first and third items can be selected, the second can
    /// only be bought.
    /// </summary>
    [Fact]
    public void Taps_select_deselect_or_ask_to_buy_and_the_first_answer_stands()
    {
        using var f = Unlocked();
        var panel = f.Open();
        var (addBubble, superShooter, fireElf) = (panel.m_boosterItems[0], panel.m_boosterItems[1], panel.m_boosterItems[2]);
        Assert.True(superShooter.plusBadge.activeSelf);
        Assert.False(superShooter.stockLabel.gameObject.activeSelf);

        // One press selects AddBubble, while two presses select FireElf and take it back. A
        // selected item hides its stock badge, and deselecting brings the badge back.
        addBubble.button.Press();
        fireElf.button.Press();
        fireElf.button.Press();
        Assert.True(addBubble.IsChecked);
        // The mark the template drew, untouched by the reset every showing starts with.
        Assert.Same(UISprites.Disc, addBubble.checkedImage.sprite);
        Assert.Equal(DialogLook.kGreen, addBubble.checkedImage.color);
        Assert.False(addBubble.stockBadge.activeSelf);
        Assert.False(fireElf.IsChecked);
        Assert.True(fireElf.stockBadge.activeSelf);
        Assert.Equal(LevelStartPanel.CompletionCode.None, panel.m_completionCode);

        // Out of stock: nothing closes, the dialog asks for the purchase.
        superShooter.button.Press();
        Assert.Equal(LevelStartPanel.CompletionCode.BuyPreWarBooster, panel.m_completionCode);
        // The request holds the inventory's own item object, so the opener can pass it on to the
        // purchase dialog and later read the new stock from it.
        Assert.Same(f.Inventory.GetItem(Name.SuperShooter), panel.m_preWarBoosterWantToBuy);
        Assert.True(panel.IsOpenOrOpening());
        // With an answer given, Play, back and another tap must all be ignored. AddBubble
        // therefore stays selected although it was pressed again.
        panel.m_playButton.Press();
        panel.OnBackKeyClick();
        addBubble.button.Press();
        Assert.Equal(LevelStartPanel.CompletionCode.BuyPreWarBooster, panel.m_completionCode);
        Assert.True(addBubble.IsChecked);

        var save = panel.CreateSave();
        // The flags run parallel to the booster items, so only position 0 is true. The wanted
        // booster is kept apart with its own index, 1, and is not counted as selected.
        Assert.Equal(new[] { true, false, false }, save.preWarChecked);
        Assert.Equal(new[] { f.Inventory.GetItem(Name.AddBubble) }, save.checkedGameItems);
        Assert.Empty(save.permanentCheckedGameItems);
        Assert.Same(f.Inventory.GetItem(Name.SuperShooter), save.preWarBoostWantToBuy);
        Assert.Equal(1, save.preWarBoostWantToBuyIndex);
    }

    [Theory]
    [InlineData("play", LevelStartPanel.CompletionCode.Play)]
    [InlineData("close", LevelStartPanel.CompletionCode.Close)]
    [InlineData("back", LevelStartPanel.CompletionCode.Close)]
    public void Play_close_and_back_each_answer_once_and_not_while_busy(string first, LevelStartPanel.CompletionCode code)
    {
        using var f = Unlocked();
        var panel = f.manager.GetOrCreatePanel<LevelStartPanel>();
        panel.Show(new LevelName(0, 11), new BubbleLevelDef(), 0);
        // Still opening: busy.
        panel.OnPlayClick();
        panel.OnCloseClick();
        Assert.Equal(LevelStartPanel.CompletionCode.None, panel.m_completionCode);
        Assert.True(f.Run(() => panel.m_isSequenceDone));
        Action press = first switch { "play" => () => panel.m_playButton.Press(), "close" => () => panel.m_closeButton.Press(), _ => panel.OnBackKeyClick };
        press();
        // Both other answers follow the first. Whichever came first, at least one of these would
        // change the code if a later answer could replace it.
        panel.m_playButton.Press();
        panel.OnCloseClick();
        Assert.Equal(code, panel.m_completionCode);
    }

    // The opener's side of the detour, as the map's road does it: keep the selection, buy, come back.
    [Fact]
    public void A_buy_detour_brings_the_selection_back_with_the_bought_booster_selected()
    {
        using var f = Unlocked();
        f.Inventory.SetGameItemValue(Name.Coin, 5000);
        var panel = f.Open(coinToPlay: 60);
        // FireElf has one piece and is simply selected. SuperShooter has none, so the next tap
        // starts the detour.
        panel.m_boosterItems[2].button.Press();
        panel.m_boosterItems[1].button.Press();
        Assert.Equal(LevelStartPanel.CompletionCode.BuyPreWarBooster, panel.m_completionCode);
        // The save is taken before the panel closes, while the items still hold the player's
        // selection.
        var save = panel.CreateSave();
        panel.ClosePanel();
        Assert.True(f.Run(() => !panel || panel.m_state == UIPanel.State.Closed));

        var buy = f.manager.GetOrCreatePanel<BuyPreWarBoosterPanel>();
        buy.Show(save.preWarBoostWantToBuy);
        Assert.True(f.Run(() => buy.IsShowCompleted()));
        buy.m_items[1].m_button.Press();
        Assert.Equal(BuyPreWarBoosterPanel.CompletionCode.Buy, buy.m_completionCode);
        // The second bundle brings three pieces, 0 + 3 = 3. The price is read from the dialog's
        // own table, so the test does not depend on the amount charged.
        Assert.Equal(3, f.Inventory.GetValue(Name.SuperShooter));
        Assert.Equal(5000 - buy.m_prize[1], f.Inventory.GetValue(Name.Coin));
        buy.ClosePanel();
        Assert.True(f.Run(() => !buy || buy.m_state == UIPanel.State.Closed));

        // The wanted item is the live inventory entry, so its value already shows the purchase,
        // here 3. Leaving the shop without buying would keep it at 0 and the booster would come
        // back unselected.
        if (save.preWarBoostWantToBuy != null && save.preWarBoostWantToBuy.value > 0) save.preWarChecked[save.preWarBoostWantToBuyIndex] = true;
        var back = f.Open(coinToPlay: 60, restore: save);
        // FireElf comes from the saved selection and SuperShooter from the purchase, while
        // AddBubble was never tapped. The old purchase request must not return with them, or the
        // dialog would look as if it had already been answered.
        Assert.Equal(new[] { false, true, true }, back.m_boosterItems.Select(i => i.IsChecked));
        Assert.Equal(LevelStartPanel.CompletionCode.None, back.m_completionCode);
        Assert.Null(back.m_preWarBoosterWantToBuy);
        Assert.Equal("3", back.m_boosterItems[1].stockLabel.text);
        Assert.False(back.m_boosterItems[1].stockBadge.activeSelf);
    }

    [Fact]
    public void The_video_bar_shows_only_on_an_unlocked_bar_with_a_video_ready()
    {
        // The two cases use separate blocks, so the first fixture is disposed before the second
        // one is built.
        using (var f = Unlocked(videoReady: false))
            Assert.False(f.Open().m_rewardBottomBar.gameObject.activeSelf);
        using (var f = Unlocked(videoReady: true))
        {
            var panel = f.Open(hard: true);
            Assert.True(panel.m_rewardBottomBar.gameObject.activeSelf);
            // On a hard level the bar takes the hard colour.
            var back = panel.m_rewardBottomBar.transform.Find("Back").GetComponent<Image>();
            Assert.Equal(new Color(0.72f, 0.2f, 0.3f), back.color);
        }
    }

    [Fact]
    public void A_video_grants_a_fixed_selection_that_cannot_be_undone_and_survives_a_detour()
    {
        using var f = Unlocked(videoReady: true);
        var panel = f.Open();
        // The test does not know which booster the video will pick, so it compares the sum of all
        // three stocks before and after.
        int before = f.Inventory.GetValue(Name.AddBubble) + f.Inventory.GetValue(Name.SuperShooter) + f.Inventory.GetValue(Name.FireElf);
        panel.m_rewardBottomBar.m_playButton.Press();
        // The granted index is -1 until a booster is given. Waiting for the busy flag as well lets
        // the reward effect finish before the looks are checked.
        Assert.True(f.Run(() => panel.m_videoGrantedIndex >= 0 && !panel.m_isBusy, 10));
        Assert.False(panel.m_rewardBottomBar.gameObject.activeSelf);
        var granted = panel.m_boosterItems[panel.m_videoGrantedIndex];
        Assert.True(granted.isPermanentChecked);
        Assert.Same(granted.permanentCheckedSprite, granted.checkedImage.sprite);
        Assert.True(granted.checkedImage.gameObject.activeSelf);
        Assert.False(panel.m_rewardToPlayerEffect.m_isPlaying);
        Assert.Equal(1f, panel.m_backgroundCanvasGroup.alpha, 2);
        // A second press would deselect an ordinary booster, but a granted one must stay selected.
        granted.button.Press();
        Assert.True(granted.IsChecked);
        // Nothing goes into the stock: the free booster is only a selection for this level.
        Assert.Equal(before, f.Inventory.GetValue(Name.AddBubble) + f.Inventory.GetValue(Name.SuperShooter) + f.Inventory.GetValue(Name.FireElf));

        var save = panel.CreateSave();
        Assert.True(save.preWarPermanentChecked[panel.m_videoGrantedIndex]);
        // A granted booster is listed twice in the save: among the permanent ones and among all
        // selected ones.
        Assert.Equal(new[] { granted.ResolveItem() }, save.permanentCheckedGameItems);
        Assert.Contains(granted.ResolveItem(), save.checkedGameItems);
        panel.ClosePanel();
        Assert.True(f.Run(() => !panel || panel.m_state == UIPanel.State.Closed));

        var back = f.Open(restore: save);
        // The position is taken from the save and not from the first panel, since the save is what
        // the opener carries across the detour.
        var again = back.m_boosterItems[Array.IndexOf(save.preWarPermanentChecked, true)];
        Assert.True(again.isPermanentChecked);
        again.button.Press();
        Assert.True(again.IsChecked);
        // A fresh showing without the save has no fixed selection left over.
        back.ClosePanel();
        Assert.True(f.Run(() => !back || back.m_state == UIPanel.State.Closed));
        var fresh = f.Open();
        Assert.All(fresh.m_boosterItems, i => Assert.False(i.isPermanentChecked));
        var item = fresh.m_boosterItems[panel.m_videoGrantedIndex];
        item.SetCheck(true);
        // Selecting the same position by hand must show the ordinary disc with its child mark
        // again, not the look of a granted booster.
        Assert.Same(UISprites.Disc, item.checkedImage.sprite);
        Assert.True(item.checkedImage.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void A_video_that_is_not_watched_to_the_end_changes_nothing()
    {
        using var f = Unlocked(videoReady: true, instantVideo: false);
        var panel = f.Open();
        // The gift frame starts the video just as the bar's own play button does.
        panel.m_rewardBottomBar.m_giftFrameButton.Press();
        Assert.True(f.Run(() => RewardVideoStandIn.IsPlaying));
        panel.m_playButton.Press();
        Assert.Equal(LevelStartPanel.CompletionCode.None, panel.m_completionCode);
        RewardVideoStandIn.CloseNow();
        Assert.True(f.Run(() => !panel.m_isBusy, 10));
        // Further frames give a late reward the chance to show itself before the checks. The bar
        // must still be there, so the player can try again.
        f.host.RunFrames(30);
        Assert.Equal(-1, panel.m_videoGrantedIndex);
        Assert.All(panel.m_boosterItems, i => Assert.False(i.isPermanentChecked));
        Assert.True(panel.m_rewardBottomBar.gameObject.activeSelf);
    }

    [Fact]
    public void A_bought_bundle_is_on_disk_with_its_coins_taken_at_once()
    {
        using var f = Unlocked();
        f.Inventory.SetGameItemValue(Name.Coin, 4000);
        var buy = f.manager.GetOrCreatePanel<BuyPreWarBoosterPanel>();
        buy.Show(f.Inventory.GetItem(Name.FireElf));
        Assert.True(f.Run(() => buy.IsShowCompleted()));
        buy.m_items[2].m_button.Press();
        Assert.Equal(BuyPreWarBoosterPanel.CompletionCode.Buy, buy.m_completionCode);
        // The grant is on disk in its log at once; its file once the background writer is done.
        Assert.True(GameGrant.Flush());
        var inventoryFile = string.IsNullOrEmpty(f.Inventory.m_fileName) ? f.data.File(Inventory.kFileName) : f.Inventory.m_fileName;
        var stored = Inventory.Parse(File.ReadAllText(inventoryFile));
        Assert.Equal(4000 - buy.m_prize[2], stored.dataList[(int)Name.Coin]);
        // One FireElf was in stock from the setup and the third bundle adds nine, so the file must
        // hold ten.
        Assert.Equal(1 + 9, stored.dataList[(int)Name.FireElf]);
        // The journal is gone once its grants have reached the inventory file.
        Assert.False(File.Exists(GameGrant.JournalPath));
    }

    [Fact]
    public void Every_button_of_the_dialog_sounds_the_tutorials_continue_too()
    {
        using var f = new Fixture();
        f.Stock(0, 0, 0);
        var panel = f.Open(4, waitForTutorial: true);
        // Inactive buttons are included, so the tutorial's continue button is covered even before
        // its overlay shows. Either of the two sound components is enough.
        var silent = panel.GetComponentsInChildren<Button>(true)
            .Where(b => b.GetComponent<UIButtonSound>() == null && b.GetComponent<ButtonClickSound>() == null)
            .Select(b => b.gameObject.name).ToList();
        Assert.True(silent.Count == 0, "buttons without a sound: " + string.Join(", ", silent));
        var tut = panel.m_preWarBoosterTutorial;
        Assert.True(f.Run(() => tut.contentTransform.gameObject.activeSelf));
        Assert.True(f.Run(() => tut.uiCanvasGroup.alpha > 0.99f));
        var before = AudioDevice.Backend;
        var rec = new RecordingAudio();
        // The audio backend is shared static state. It is replaced only around the press and put
        // back in the finally block, so a failing press cannot leave the recorder in place for
        // other tests.
        AudioDevice.Backend = rec;
        try { tut.continueButton.Press(); }
        finally { AudioDevice.Backend = before; }
        Assert.Contains("UIClick", rec.played);
        // Lets the tutorial and the sequence finish before the fixture is disposed.
        Assert.True(f.Run(() => panel.m_isSequenceDone && !tut.contentTransform.gameObject.activeSelf));
    }

    [Fact]
    public void Registering_replaces_a_stand_in_start_dialog_and_adds_the_purchase_once()
    {
        using var data = new Foundation.TestData();
        var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var manager = ScenePanelManager.Create(UIBuild.Canvas(null, "Canvas", camera).transform, camera);
        Resources.RegisterTemplate(LevelStartPanel.kTemplatePath, parent =>
        {
            var go = GameObject.CreateUI("PlainStart", parent);
            go.AddComponent<Canvas>();
            go.AddComponent<LevelStartPanel>();
            return go;
        });
        manager.AddPanelTemplate<LevelStartPanel>(LevelStartPanel.kTemplatePath);
        EndPanelTemplates.Register(manager);
        // Runs last, over a manager that already knows the start dialog and has the end dialogs
        // registered. Each of the two panel types must still be listed exactly once.
        LevelStartPanelTemplates.Register(manager);
        Assert.Single(manager.m_panelTemplateList, t => t.m_panelType == typeof(LevelStartPanel));
        Assert.Single(manager.m_panelTemplateList, t => t.m_panelType == typeof(BuyPreWarBoosterPanel));
        var panel = manager.GetOrCreatePanel<LevelStartPanel>();
        Assert.NotNull(panel.m_playButton);
        Assert.Equal(3, panel.m_boosterItems.Count);
    }

    /// <summary>
    /// Stands in for the audio device: it notes the clip names in playing order and makes no sound.
    /// Its voices report that they are not playing, so code that waits for a sound to end does not
    /// wait here.
    /// </summary>
    sealed class RecordingAudio : IAudioBackend
    {
        sealed class Voice : IAudioVoice
        {
            public bool IsPlaying => false;
            public float Volume { set { } }
            public void Stop() { }
        }

        public readonly List<string> played = new();
        public IAudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            played.Add(clip.name);
            return new Voice();
        }
    }
}
