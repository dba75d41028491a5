/*
 * Covers the piggy bank from the stars that fill it to the dialog that empties it. The first tests
 * call AddStar and OnLevelLoaded on the fixture's bank and read its coins and its star record per
 * level. The others drive the shop dialog, the home icon and the win dialog's strip, which work on
 * the same stored coins. Tests set piggyBankCoin and piggyBankLevel in storage before they open a
 * dialog, and run frames after a press because grants and closings take time to finish.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.LiveOps;

/// <summary>The piggy bank: banking stars, its targets, taking it from its dialog, and the win dialog's strip.</summary>
public class PiggyBankTests
{
    // Coins before, level, earlier wins' stars (banked in turn), new stars: coins added and coins after.
    [Theory]
    [InlineData(0, 0, new int[0], 1, 10, 10)]
    [InlineData(0, 0, new[] { 1 }, 3, 35, 45)]
    [InlineData(0, 0, new[] { 3 }, 2, 0, 45)]
    [InlineData(790, 0, new int[0], 3, 45, 835)]      // passes the full target: the sum is not cut
    [InlineData(800, 0, new int[0], 3, 0, 800)]       // full at 800 on level 0
    [InlineData(800, 1, new int[0], 3, 45, 845)]      // level 1 is full at 1000 only
    [InlineData(0, 0, new int[0], 5, 45, 45)]         // no fourth star
    public void Stars_bank_their_values_once_until_the_bank_is_full(int coins, int level, int[] earlier, int stars, int added, int after)
    {
        // The three stars are worth 10, 15 and 20, so 45 together. With one star banked, a
        // three-star win adds 35; after three stars, a two-star replay adds nothing. The full
        // check looks at the coins before adding, which is why 790 may grow to 835 while 800 takes
        // no more.
        using var f = new ShopFixture();
        var d = GameStorage.GetData();
        var name = new LevelName(0, 3);
        d.piggyBankCoin = coins;
        d.piggyBankLevel = level;
        foreach (var s in earlier) f.piggy.AddStar(name, s);
        Assert.Equal(added, f.piggy.AddStar(name, stars));
        Assert.Equal(after, f.piggy.GetCoin());
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(0, -1)]
    [InlineData(0, 20)]
    [InlineData(-1, -1)]
    public void Levels_outside_the_main_group_bank_nothing(int group, int index)
    {
        // With 20 levels the valid indexes are 0 to 19, so 20 is the first one past the end. A
        // refused level must also leave no stars behind, or a later win there would pay less.
        using var f = new ShopFixture(levels: 20);
        var name = new LevelName(group, index);
        Assert.Equal(0, f.piggy.AddStar(name, 3));
        Assert.Equal(0, f.piggy.GetStars(name));
        Assert.Equal(0, f.piggy.GetCoin());
    }

    [Fact]
    public void The_banked_stars_grow_with_the_level_catalogue_and_keep_their_entries()
    {
        using var f = new ShopFixture(levels: 4);
        // A record saved when there were two levels. Loading a catalogue of four fills up with
        // zeros and must keep the first two entries, since losing them would pay for those stars
        // again.
        GameStorage.GetData().piggyBankStar = new[] { 3, 1 };
        f.piggy.OnLevelLoaded();
        Assert.Equal(new[] { 3, 1, 0, 0 }, GameStorage.GetData().piggyBankStar);
        // The bank and the storage must hold the same array: stars written to a separate one would
        // be missing from the next save.
        Assert.Same(GameStorage.GetData().piggyBankStar, f.piggy.m_stars);
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(800, true)]
    public void The_dialog_takes_the_bank_from_500_coins_and_closes_below(int coins, bool takes)
    {
        using var f = new ShopFixture();
        var d = GameStorage.GetData();
        d.piggyBankCoin = coins;
        // Set beforehand so that the check after taking can show that it is reset for the next
        // fill.
        d.piggyBankDisableAutoPopupOnFull = true;
        int before = f.Coins;
        var panel = f.manager.CreatePanel<PiggyBankShopPanel>();
        panel.OpenPanel();
        f.Opened(panel);
        Assert.True(f.Run(() => !panel.m_isBusy));
        Assert.Equal("500", panel.m_l1Label.text);
        Assert.Equal("800", panel.m_l2Label.text);
        // The one button has two roles: it takes the bank from the first target, 500, and closes
        // the dialog below it.
        Assert.Equal(takes ? "Break it" : "Continue", panel.m_buttonLabel.text);
        panel.m_buyButton.Press();
        if (!takes)
        {
            Assert.Equal(PiggyBankShopPanel.CompletionCode.Close, panel.m_completionCode);
            Assert.Equal(before, f.Coins);
            return;
        }
        f.host.Frame();
        // Granted and emptied in one step, before the overlay shows the coins.
        Assert.Equal(before + coins, f.Coins);
        Assert.Equal(0, d.piggyBankCoin);
        Assert.Equal(1, d.piggyBankLevel);
        Assert.False(d.piggyBankDisableAutoPopupOnFull);
        f.OverlaysDone();
        Assert.True(f.Run(() => !panel.m_isBusy));
        Assert.Equal(before + coins, f.Coins);
        // Taking the bank raised its level from 0 to 1, which moves the full target from 800 to
        // 1000. The label shows the stored level plus one, so 2.
        Assert.Equal("1000", panel.m_l2Label.text);
        Assert.Equal("2", panel.m_levelLabel.text);
        // Emptied to 0, the bank is below 500 again, so the button returns to its closing role
        // while the dialog stays open.
        Assert.Equal("Continue", panel.m_buttonLabel.text);
        Assert.Equal(PiggyBankShopPanel.CompletionCode.None, panel.m_completionCode);
        // The catalogue's record is not written: its coin item still holds what the designers set.
        Assert.Equal(1, OfferCatalogue.Instance.GetOffer(OfferCatalogue.Instance.m_piggyBankId).gameItems[0].value);
        Assert.Contains(OfferCatalogue.Instance.m_piggyBankId, d.takenOfferIds);

        // Nothing is saved by the test, so the coins, the emptied bank and the new level must have
        // been stored together by the taking itself.
        f.Restart();
        Assert.Equal(before + coins, f.Coins);
        Assert.Equal(0, GameStorage.GetData().piggyBankCoin);
        Assert.Equal(1, GameStorage.GetData().piggyBankLevel);
    }

    /// <summary>
    /// The fill is coins divided by 500, so 499 gives 0.998, and it stops at 1 for larger sums. The
    /// label changes to Open at the same point where the dialog lets the bank be taken.
    /// </summary>
    [Theory]
    [InlineData(0, "0", 0f)]
    [InlineData(499, "499", 0.998f)]
    [InlineData(500, "Open", 1f)]
    [InlineData(900, "Open", 1f)]
    public void The_home_icon_fills_towards_500_and_reads_open_from_there(int coins, string label, float fill)
    {
        using var f = new ShopFixture();
        GameStorage.GetData().piggyBankCoin = coins;
        var go = GameObject.CreateUI("Icon", null);
        var icon = go.AddComponent<PiggyBankEntryIcon>();
        icon.m_coinLabel = GameObject.CreateUI("Label", go.transform).AddComponent<Text>();
        icon.m_progressFillImage = GameObject.CreateUI("Fill", go.transform).AddComponent<Image>();
        icon.UpdateCoin();
        Assert.Equal(label, icon.m_coinLabel.text);
        Assert.Equal(fill, icon.m_progressFillImage.fillAmount, 3);
    }

    [Theory]
    [InlineData(false, 0, 3, 0)]
    [InlineData(true, 0, 3, 45)]
    [InlineData(true, 2, 3, 20)]
    [InlineData(true, 3, 3, 0)]
    public void The_win_strip_banks_new_stars_of_an_unlocked_bank_and_saves_them_at_once(bool unlocked, int banked, int stars, int added)
    {
        using var f = new ShopFixture();
        var level = new LevelName(0, 5);
        // Stars from an earlier win. With two banked the bank holds 25, so a three-star win adds
        // the missing 20; with three banked there is nothing new to add.
        f.piggy.AddStar(level, banked);
        GameStorage.GetData().piggyBankIsUnlock = unlocked;
        InGamePanelTemplates.AddPlayPanels(f.manager);
        var holder = new GameObject("Session");
        // The holder stays inactive, so the session merely carries the context filled in below and
        // plays no level.
        holder.SetActive(false);
        var game = holder.AddComponent<BubbleGame>();
        game.m_gameContext.levelName = level;
        game.m_gameContext.stars = stars;
        game.m_gameContext.levelItem = new LevelItemData { levelName = level, levelDef = new BubbleLevelDef(), status = new LevelStatus() };
        int before = f.piggy.GetCoin();
        var win = f.manager.GetOrCreatePanel<WinPanel>();
        win.Show(game);
        // Waits for the dialog and the strip, as the strip runs its own sequence and may still be
        // counting when the dialog is ready.
        Assert.True(f.Run(() => win.m_completionCode == WinPanel.CompletionCode.None && !win.m_isBusy && !win.m_piggyBank.m_isRunning, 10f));
        f.RunFor(0.5f);
        Assert.Equal(unlocked, win.m_piggyBank.m_unlockedLook.activeSelf);
        Assert.Equal(before + added, f.piggy.GetCoin());
        if (unlocked) Assert.Equal((before + added).ToString(), win.m_piggyBank.m_coinLabel.text);
        // In the row with two stars banked, storage holds 45 after this: the strip's save takes
        // along the earlier 25, which had not been saved. With nothing added, it reads 0.
        f.Restart();
        // Only a strip that banked saved; the stars set up above were never saved.
        Assert.Equal(added > 0 ? before + added : 0, GameStorage.GetData().piggyBankCoin);
    }

    [Fact]
    public void The_explanation_keeps_the_dialog_busy_until_it_has_closed_and_gives_the_dim_back()
    {
        using var f = new ShopFixture();
        var d = GameStorage.GetData();
        // Enough for the button to take the bank, so an ignored press is the work of the open
        // explanation and not of too few coins.
        d.piggyBankCoin = 600;
        d.piggyBankDisableAutoPopupOnFull = true;
        int before = f.Coins;
        var panel = f.manager.CreatePanel<PiggyBankShopPanel>();
        panel.OpenPanel();
        f.Opened(panel);
        Assert.True(f.Run(() => !panel.m_isBusy));
        var dim = panel.m_backgroundCanvasGroup;
        panel.m_descButton.Press();
        var intro = panel.m_intro;
        Assert.True(intro.m_isShowing && panel.m_isBusy);
        // A close tap during the opening clip is forgotten: the explanation stays up.
        intro.m_closeButton.Press();
        // One second lets the opening clip run out, so a tap that had been stored and not dropped
        // would close the explanation by now.
        f.RunFor(1f);
        Assert.True(intro.m_isShowing && intro.gameObject.activeSelf, "a tap during the opening closed the explanation");
        Assert.False(dim.gameObject.activeSelf);
        // Take and close are ignored while it shows.
        panel.m_buyButton.Press();
        panel.OnCloseClick();
        f.host.Frame();
        Assert.Equal(before, f.Coins);
        Assert.Equal(PiggyBankShopPanel.CompletionCode.None, panel.m_completionCode);
        // The same button as before, pressed after the opening has ended, now counts.
        intro.m_closeButton.Press();
        f.host.Frame();
        Assert.True(panel.m_isBusy, "the dialog answered before the explanation's close had ended");
        Assert.True(f.Run(() => !intro.m_isShowing));
        Assert.False(intro.gameObject.activeSelf);
        Assert.True(dim.gameObject.activeSelf && dim.alpha == 1f, "the dialog's dim did not come back");
        // The dialog's busy flag falls a frame after the explanation has gone, so the check waits
        // for one more.
        f.host.Frame();
        Assert.False(panel.m_isBusy);
        // The same press that was ignored under the explanation now takes the 600 coins, which
        // shows that the dialog is fully usable again.
        panel.m_buyButton.Press();
        f.host.Frame();
        Assert.Equal(before + 600, f.Coins);
    }
}
