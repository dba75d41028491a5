/*
 * Drives the star chest view, its intro dialogs, the two entry icons and the star flight through a
 * ChestFixture, which owns the player, the stars and a stepped frame loop. The chest tests show
 * the view with a reward list and an opener callback, tap it, wait for the cards, then claim and
 * compare inventory totals. Where persistence matters, a restart makes the test read the values
 * back from disk. Order counts: the cards must be out before a button is pressed, and the chest
 * must have closed before its end state is checked.
 */
using System.Numerics;
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.LiveOps;

public class ChestViewTests
{
    // The home page's bookkeeping on the open event: the stars consumed and the record written.
    static Action ConsumeAndSave(ChestFixture f) => () =>
    {
        // Consuming comes before the save, so the saved record carries the reduced star count; the
        // other way round, the old count would be written.
        f.stars.ConsumeStars();
        GameStorage.Save();
    };

    [Theory]
    [InlineData(false, 22, 0, 0)]
    [InlineData(true, 2, 10, 1)]
    public void The_tap_on_Open_grants_the_rewards_with_the_stars_consumed_before_any_card_shows(bool tapOpen, int starsOnDisk, int coinsGained, int bombsGained)
    {
        // The chest costs 20 stars: a tap on 22 leaves 2 on disk, with 10 coins and one bomb
        // added. Without the tap, the 22 stars and the old item counts must come back unchanged.
        using var f = new ChestFixture();
        ChestFixture.Data.starsInChest = 22;
        // The 22 stars are saved before the chest appears, because the untapped case reads them
        // back after the restart.
        ChestFixture.SaveRecord();
        int coins = f.Value(Name.Coin), bombs = f.Value(Name.Bomb);
        var chest = f.ShowChest(ChestFixture.Rewards(10, Name.Bomb), ConsumeAndSave(f));
        if (tapOpen)
        {
            f.TapOpen(chest);
            // A single frame is enough for the grant to be made and committed while the card list
            // is still empty. A kill at that moment must therefore keep the whole grant, though
            // the player has seen none of it.
            f.host.Frame();
            Assert.True(chest.m_granted && chest.m_grantCommitted);
            Assert.Empty(chest.m_cards);
        }
        else f.RunFor(1f);

        // The app is killed here: what is on disk is the whole grant or nothing of it.
        f.Restart();
        Assert.Equal(starsOnDisk, f.stars.GetStars());
        // The count of opened chests moves with the stars and the items, so a half-written grant
        // would fail one of these four checks.
        Assert.Equal(tapOpen ? 1 : 0, ChestFixture.Data.openStarChestCount);
        Assert.Equal(coins + coinsGained, f.Value(Name.Coin));
        Assert.Equal(bombs + bombsGained, f.Value(Name.Bomb));
    }

    public static TheoryData<bool, bool, int> Claims => new()
    {
        // a video is ready, the video is earned, reward multiple
        { false, false, 1 },
        { true, true, 2 },
        { true, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_pays_once_and_a_double_only_for_an_earned_video(bool videoReady, bool earned, int multiple)
    {
        // With instantVideo false, the video keeps playing until the test closes it, which is how
        // the unearned case is reached.
        using var f = new ChestFixture(video: videoReady, instantVideo: earned);
        // Exactly the price of one chest, so the last check can expect 0 stars after the restart.
        ChestFixture.Data.starsInChest = 20;
        int coins = f.Value(Name.Coin), rainbows = f.Value(Name.Rainbow);
        var chest = f.ShowChest(ChestFixture.Rewards(15, Name.Rainbow), ConsumeAndSave(f));
        f.TapOpen(chest);
        f.CardsOut(chest);
        Assert.Equal(videoReady, chest.m_doubleButton.gameObject.activeInHierarchy);
        if (videoReady)
        {
            chest.m_doubleButton.onClick.Invoke();
            if (!earned)
            {
                // The video must be seen playing first; otherwise the close below would not
                // exercise a video that was broken off.
                Assert.True(f.Run(() => RewardVideoStandIn.IsPlaying), "the video never started");
                RewardVideoStandIn.CloseNow();
                // Not earned: the rewards stay unclaimed and both buttons stay.
                Assert.True(f.Run(() => !chest.m_isDoubleClaimClick));
                // A claim set off late by the closed video would show as an effect within this
                // short run. The null check below rules that out before the single claim is
                // pressed.
                f.RunFor(0.3f);
                Assert.Null(chest.m_effect);
                Assert.True(chest.m_claimButton.gameObject.activeInHierarchy && chest.m_doubleButton.gameObject.activeInHierarchy);
                Assert.True(chest.m_claimButton.interactable);
                chest.m_claimButton.onClick.Invoke();
            }
        }
        else chest.m_claimButton.onClick.Invoke();
        Assert.True(f.Run(() => chest.m_effect != null, 10f), "the overlay never came");
        // The chest view and the collect overlay end separately, so both are waited for, and one
        // more frame is stepped before the chest is tested.
        f.Closed(chest);
        Assert.True(f.Run(() => GameObject.FindObjectOfType<GameItemCollectEffect>() == null, 15f), "the overlay never finished");
        f.host.Frame();
        // The chest is tested as a bool and not against null: the reference is still held here,
        // but the engine object behind it must read as gone.
        Assert.False(chest);

        // An earned video pays 15 * 2 = 30 coins and 2 rainbows; both other cases pay 15 and 1.
        // Exact totals also catch a claim paid twice.
        Assert.Equal(coins + 15 * multiple, f.Value(Name.Coin));
        Assert.Equal(rainbows + multiple, f.Value(Name.Rainbow));
        // The same totals are compared again after the reload, so an amount that was right in
        // memory but not saved would fail here.
        f.Restart();
        Assert.Equal(coins + 15 * multiple, f.Value(Name.Coin));
        Assert.Equal(rainbows + multiple, f.Value(Name.Rainbow));
        Assert.Equal(0, f.stars.GetStars());
    }

    [Fact]
    public void The_cards_settle_in_the_two_halves_of_their_area_face_up_with_their_counts()
    {
        using var f = new ChestFixture();
        var chest = f.ShowChest(ChestFixture.Rewards(5, Name.Lightning), () => { });
        f.TapOpen(chest);
        f.CardsOut(chest);
        Assert.Equal(2, chest.m_cards.Count);
        var area = chest.m_cardPlacementBounds;
        var left = chest.m_cards[0].transform.position;
        var right = chest.m_cards[1].transform.position;
        // The coin card takes the left half and the item card the right. The ranges meet at the
        // centre, so swapped cards fail unless both sit exactly on it.
        Assert.InRange(left.X, area.min.X, area.center.X);
        Assert.InRange(right.X, area.center.X, area.max.X);
        // Heights are compared to three decimals, which allows for float error from the card
        // movement.
        Assert.Equal(left.Y, right.Y, 3);
        Assert.True(left.Y < area.center.Y);
        Assert.Equal("+5", chest.m_cards[0].m_amountLabel.text);
        Assert.Equal("+1", chest.m_cards[1].m_amountLabel.text);
        foreach (var card in chest.m_cards)
        {
            // Both sides are checked, since a card stopped in mid-flip could have its face and its
            // back active together.
            Assert.True(card.transform.Find("Ctrl/Root/Flip/Face").gameObject.activeSelf);
            Assert.False(card.transform.Find("Ctrl/Root/Flip/Back").gameObject.activeSelf);
            Assert.NotNull(card.m_iconRenderer.sprite);
        }
        // Changed after the settled cards have been checked, so the new maximum cannot disturb
        // them. With a maximum of 3, index 1 must give the zero vector.
        chest.m_maxCard = 3;
        Assert.Equal(Vector3.Zero, chest.GetCardPosition(1));
    }

    [Fact]
    public void An_opener_whose_bookkeeping_fails_still_sees_the_view_finish()
    {
        using var f = new ChestFixture();
        int coins = f.Value(Name.Coin);
        // The callback throws at the point where stars would be consumed. The view must still
        // bring out its cards, pay the 10 coins and close, and the exception text must reach the
        // error log.
        var chest = f.ShowChest(ChestFixture.Rewards(10, Name.Bomb), () => throw new InvalidOperationException("broken opener"));
        f.TapOpen(chest);
        f.CardsOut(chest);
        chest.m_claimButton.onClick.Invoke();
        f.Closed(chest);
        Assert.Equal(coins + 10, f.Value(Name.Coin));
        Assert.Contains(f.data.Errors, e => e.Contains("broken opener"));
    }

    [Fact]
    public void A_chest_without_rewards_stays_shut_and_its_stars_stay()
    {
        using var f = new ChestFixture();
        ChestFixture.Data.starsInChest = 21;
        bool opened = false;
        // The callback both sets a flag and consumes stars, so a wrongly opened chest shows up
        // twice: in opened and in a star count below 21.
        var chest = f.ShowChest(new List<GameItemValue>(), () => { opened = true; f.stars.ConsumeStars(); });
        // Nothing taps the chest here; the view has to close on its own when the reward list is
        // empty.
        f.Closed(chest);
        Assert.False(opened);
        Assert.Equal(21, f.stars.GetStars());
        Assert.Contains(f.data.Errors, e => e.Contains("has no rewards"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void The_star_flight_lands_one_to_three_stars_on_the_icon_counting_each(int starCount, int flying)
    {
        // The number of flying stars is the given count held between 1 and 3: 0 still sends one
        // star, 2 sends two and 7 sends three.
        using var f = new ChestFixture();
        var canvas = UIBuild.Canvas(null, "Home", Camera.main);
        var icon = StarChestEntryIcon.Build(canvas.transform, new Vector2(0f, 1f), new Vector2(150, -400));
        var button = new GameObject("LevelButton", canvas.transform).AddComponent<Tolva.LevelMapNS.MainViewNS.LevelButton>();
        // Starting at 17 of 20 puts the threshold inside the test: one or two stars end at 18 or
        // 19 and stay in Collect, while three reach 20 and switch the icon to Open.
        icon.SetStars(17, 20);
        f.host.Frame();
        var effect = CollectStarForStarChestEffect.Create(null);
        effect.Collect(Camera.main, 10, button, starCount, icon);
        Assert.True(effect.m_isCollecting);
        Assert.True(f.Run(() => !effect.m_isCollecting, 6f), "the stars never landed");
        Assert.Equal(flying, effect.m_stars.Count);
        // The icon gains what actually flew and not starCount, so a count of 7 ends at 20 and not
        // at 24.
        Assert.Equal(17 + flying, icon.m_starCount);
        Assert.Equal(17 + flying >= 20 ? StarChestEntryIcon.State.Open : StarChestEntryIcon.State.Collect, icon.m_state);
        // The effect removes itself shortly after collecting ends; two frames are allowed before
        // its reference must read as gone.
        f.host.Frame();
        f.host.Frame();
        Assert.False(effect);
    }

    [Theory]
    [InlineData(0, "0/20", 0f, StarChestEntryIcon.State.Collect)]
    [InlineData(13, "13/20", 0.65f, StarChestEntryIcon.State.Collect)]
    [InlineData(20, null, 1f, StarChestEntryIcon.State.Open)]
    [InlineData(26, null, 1f, StarChestEntryIcon.State.Open)]
    public void The_star_chest_icon_shows_its_count_below_full_and_its_open_look_from_full(int stars, string label, float fill, StarChestEntryIcon.State state)
    {
        using var f = new ChestFixture();
        var canvas = UIBuild.Canvas(null, "Home", Camera.main);
        var icon = StarChestEntryIcon.Build(canvas.transform, new Vector2(0f, 1f), new Vector2(150, -400));
        icon.SetStars(stars, 20);
        // The state changes at the goal itself: 13 of 20 collects with a fill of 13 / 20 = 0.65,
        // while 20 and 26 both open.
        Assert.Equal(state, icon.m_state);
        Assert.Equal(state == StarChestEntryIcon.State.Open, icon.m_openStateObject.activeSelf);
        Assert.Equal(state == StarChestEntryIcon.State.Collect, icon.m_collectStateObject.activeSelf);
        // A null label marks the open rows, where neither the progress text nor the fill is
        // compared.
        if (label != null)
        {
            Assert.Equal(label, icon.m_starProgressLabel.text);
            Assert.Equal(fill, icon.m_progressFillImage.fillAmount, 3);
        }
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(19, true)]
    public void The_level_chest_icon_names_its_level_and_opens_once_reached(int target, bool open)
    {
        using var f = new ChestFixture();
        var canvas = UIBuild.Canvas(null, "Home", Camera.main);
        var icon = LevelChestEntryIcon.Build(canvas.transform, new Vector2(1f, 1f), new Vector2(-150, -400));
        icon.SetState(target, open);
        // The target is a zero-based level index and the label counts from one, so target 9 reads
        // "Level 10".
        Assert.Equal("Level " + (target + 1), icon.m_levelLabel.text);
        Assert.Equal(open, icon.m_openStateObject.activeSelf);
        Assert.Equal(!open, icon.m_normalStateObject.activeSelf);
    }

    [Fact]
    public void The_intro_dialogs_close_on_continue_and_the_level_one_names_the_target_level()
    {
        using var f = new ChestFixture();
        f.SetPlayerLevel(3);
        f.levels.OnLevelLoaded();
        var star = f.manager.CreatePanel<StarChestIntroPanel>();
        star.OpenPanel();
        f.Opened(star);
        // The back key leaves the star dialog uncompleted, so it takes the continue button to end
        // it. The level dialog below does close on the back key.
        star.OnBackKeyClick();
        Assert.Equal(StarChestIntroPanel.CompletionCode.None, star.m_completionCode);
        star.m_continueButton.onClick.Invoke();
        Assert.Equal(StarChestIntroPanel.CompletionCode.Close, star.m_completionCode);
        // The first dialog is closed before the second is created, so the two do not overlap on
        // the panel manager.
        star.ClosePanel();

        var level = f.manager.CreatePanel<LevelChestIntroPanel>();
        // The hint stays hidden until the dialog has opened, because its text depends on the
        // player's level: index 3 here gives a target level of 10.
        Assert.False(level.m_hintLabel.gameObject.activeSelf);
        level.OpenPanel();
        f.Opened(level);
        Assert.True(level.m_hintLabel.gameObject.activeSelf);
        Assert.Contains("10", level.m_hintLabel.text);
        level.OnBackKeyClick();
        Assert.Equal(LevelChestIntroPanel.CompletionCode.Close, level.m_completionCode);
    }

    [Theory]
    [InlineData("en", 540, 960)]
    [InlineData("ru", 540, 960)]
    [InlineData("zh-CN", 540, 1200)]
    [InlineData("ja", 720, 960)]
    public void The_chest_view_keeps_its_buttons_cards_and_texts_on_the_screen(string language, int w, int h)
    {
        // A ready video is needed for the double button to be on screen; without it, half of the
        // button check would measure a hidden object.
        using var f = new ChestFixture(video: true, width: w, height: h);
        LanguageManager.SetCurrentLanguageCode(language);
        try
        {
            ViewFits(f, language, w, h);
        }
        finally
        {
            // The language is process-wide: the next test starts in English.
            LanguageManager.SetCurrentLanguageCode("en");
        }
    }

    static void ViewFits(ChestFixture f, string language, int w, int h)
    {
        var chest = f.ShowChest(ChestFixture.Rewards(10, Name.SuperShooter), () => { });
        f.TapOpen(chest);
        f.CardsOut(chest);
        // Extra time after the cards are out lets remaining movement end, so the positions
        // measured are the resting ones.
        f.RunFor(0.5f);
        var cam = Camera.main;
        var corners = new Vector3[4];
        foreach (var button in new[] { chest.m_claimButton, chest.m_doubleButton })
        {
            ((RectTransform)button.transform).GetWorldCorners(corners);
            // All four corners are projected to pixels and may lie one pixel outside, which covers
            // rounding at the screen edge.
            foreach (var c in corners)
            {
                var p = cam.WorldToScreenPoint(c);
                Assert.True(p.X >= -1 && p.X <= w + 1 && p.Y >= -1 && p.Y <= h + 1, $"{button.gameObject.name} reaches {p.X:0},{p.Y:0} in {language} at {w}x{h}");
            }
        }
        foreach (var card in chest.m_cards)
        {
            var b = GameUtility.GetBounds(card.transform);
            // Bounds can be missing, and reading the corners below needs a value, so this is
            // checked first. Cards get no pixel of slack, unlike the buttons.
            Assert.True(b.HasValue);
            var lo = cam.WorldToScreenPoint(b.Value.min);
            var hi = cam.WorldToScreenPoint(b.Value.max);
            Assert.True(lo.X >= 0 && hi.X <= w && lo.Y >= 0 && hi.Y <= h, $"a card spans {lo.X:0},{lo.Y:0} to {hi.X:0},{hi.Y:0} at {w}x{h}");
        }
        foreach (var text in chest.GetComponentsInChildren<Text>())
        {
            var box = text.rectTransform.rect;
            // A text may exceed its box height by a fifth of its font size times the line spacing,
            // plus one unit. At size 30 and spacing 1, that is 6 + 1, so a box 40 high accepts 47.
            float leading = text.fontSize * 0.2f * text.lineSpacing;
            Assert.True(text.drawnSize.X <= box.width + 1 && text.drawnSize.Y <= box.height + leading + 1, $"\"{text.text}\" overflows {text.gameObject.name} in {language}");
        }
    }
}
