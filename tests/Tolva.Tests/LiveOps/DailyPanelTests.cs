/*
 * Drives the check-in, free-reward, harvest and wheel dialogs, and the icons that lead to them, by
 * pressing their buttons and then checking what the player holds. Each test builds a DailyPanels
 * fixture, opens a dialog, waits with Run until it takes input, presses, and lets WaitOverlayGone
 * see the reward overlay through. Running frames does not move the game clock: it reads the
 * fixture's now field, so a wait of hours passes only when a test sets that field, and a tick or a
 * newly opened dialog then picks up the change.
 */
using System.Collections;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.Tests.Panels;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.LiveOps;

/// <summary>The daily dialogs and the wheel driven as a player would, on a stepped clock.</summary>
public class DailyPanelTests
{
    /// <summary>
    /// Adds to the panel fixture the two systems the tests reach through their Instance, and the
    /// map context that the wheel and the icons take. Every test makes its own and disposes it with
    /// using, so no state is meant to pass between tests.
    /// </summary>
    sealed class DailyPanels : PanelFixture
    {
        /// <summary>
        /// The clock reads this field through a lambda on each query, so assigning a new value
        /// moves the game time at once.
        /// </summary>
        public DateTime now = new(2027, 1, 5, 9, 0, 0, DateTimeKind.Local);
        public readonly LevelMapContext context;

        /// <summary>
        /// The one flag feeds both the fixture's video setting and the context's hasRewardVideo, so
        /// dialogs and icons start from the same answer.
        /// </summary>
        public DailyPanels(bool video = true) : base(videoReady: video, instantVideo: true, withLives: true, DailyPanelTemplates.Register)
        {
            // Set before the two systems are added, so that a date they work out while starting
            // comes from now and not from the machine's time.
            GameClock.Use(() => now);
            new GameObject("FreeRewards").AddComponent<FreeRewardSystem>();
            new GameObject("SpinWheelSystem").AddComponent<SpinWheelSystem>();
            context = new LevelMapContext { camera = Camera.main, panelManager = manager, sceneRootTransform = new GameObject("Root").transform, hasRewardVideo = video };
        }

        public int Coins => Tolva.Player.GetCoins();

        /// <summary>Runs the system ticks the app would run, for some seconds.</summary>
        public void Tick(float seconds)
        {
            // One pass stands for 0.1 s, so Tick(0.3f) makes three ticks and 18 frames. The cast
            // drops any remainder: 0.25 s makes only two ticks.
            for (int i = 0; i < (int)(seconds * 10); i++)
            {
                GameSystemManager.Instance.OnTick(0.1f);
                host.RunFrames(6);
            }
        }

        /// <summary>
        /// Takes a function because the panel may set its effect only some frames after the press.
        /// The whileShown action runs between the two waits, so a button pressed in it is pressed
        /// while the overlay is still up.
        /// </summary>
        public void WaitOverlayGone(Func<GameItemCollectEffect> effect, Action whileShown = null)
        {
            Assert.True(Run(() => effect() != null, 3f), "no reward overlay");
            // Kept in a local so that the second wait follows this overlay, whatever the panel's
            // field holds by then. A destroyed object tests as false, so !e counts as finished
            // too.
            var e = effect();
            whileShown?.Invoke();
            Assert.True(Run(() => !e || !e.m_isShow, 15f), "the overlay never finished");
        }
    }

    [Fact]
    public void Check_in_on_two_days_the_second_doubled_by_a_video()
    {
        using var f = new DailyPanels();
        int coins = f.Coins;
        var panel = f.manager.GetOrCreatePanel<CheckInPanel>();
        panel.Show();
        f.Opened(panel);
        Assert.True(f.Run(() => panel.m_items[0].m_state == CheckInItem.State.Current));
        panel.m_checkInButton.onClick.Invoke();
        // Caught while the overlay is up, because the check on its double offer comes after it has
        // ended.
        GameItemCollectEffect first = null;
        f.WaitOverlayGone(() => panel.m_effect, () => first = panel.m_effect);
        Assert.False(first.m_doubleOfferShown, "the first check-in cannot be doubled");
        Assert.Equal(coins + 100, f.Coins);
        Assert.Equal(CheckInItem.State.Collected, panel.m_items[0].m_state);
        Assert.False(panel.m_checkInButton.interactable);
        // A second press on the same day must pay nothing, so the total stays at 100 above the
        // start and not 200.
        panel.m_checkInButton.onClick.Invoke();
        f.RunFor(0.5f);
        Assert.Equal(coins + 100, f.Coins);
        panel.OnCloseClick();
        Assert.Equal(CheckInPanel.CompletionCode.Close, panel.m_completionCode);
        panel.Hide();
        f.Run(() => panel.m_state == UIPanel.State.Closed);

        // Moving the clock one day makes the second item current. The dialog is fetched and shown
        // again, so its items are worked out for the new date.
        f.now = f.now.AddDays(1);
        var bombs = Tolva.Player.GetInventory().GetValue(Name.Bomb);
        panel = f.manager.GetOrCreatePanel<CheckInPanel>();
        panel.Show();
        f.Opened(panel);
        Assert.True(f.Run(() => panel.m_items[1].m_state == CheckInItem.State.Current));
        panel.m_checkInButton.onClick.Invoke();
        f.WaitOverlayGone(() => panel.m_effect, () =>
        {
            var effect = panel.m_effect;
            // The offer takes a press once it has faded in (its skip button then shows).
            Assert.True(f.Run(() => effect.m_doubleOfferShown && effect.m_skipDoubleButton.gameObject.activeInHierarchy, 5f), "no double offer on day 2");
            // The fixture's videos finish at once, so this press leads straight on to the doubled
            // reward.
            effect.m_doubleButton.onClick.Invoke();
        });
        // Two bombs is the whole gain of day 2 with the doubling included, and the count of 2
        // shows that the video did not count as a further check-in.
        Assert.Equal(bombs + 2, Tolva.Player.GetInventory().GetValue(Name.Bomb));
        Assert.Equal(2, CheckInReward.Instance.GetCheckInCount());
    }

    /// <summary>
    /// Both ways of dismissing the hint must end alike: the hint goes, the dialog stays open with
    /// no completion code, and a check-in works again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_check_in_hint_holds_the_dialog_until_tapped_away_or_closed_by_the_back_key(bool backKey)
    {
        using var f = new DailyPanels();
        int coins = f.Coins;
        var panel = f.manager.GetOrCreatePanel<CheckInPanel>();
        panel.Show();
        f.Opened(panel);
        // The hint is opened only once the dialog is idle, so its own opening cannot be what
        // blocks the presses below.
        Assert.True(f.Run(() => !panel.m_isBusy));
        var hint = panel.m_checkInHint;
        panel.m_hintButton.onClick.Invoke();
        f.RunFor(0.5f);
        Assert.True(hint.IsShown);
        Assert.Equal(1f, hint.m_canvasGroup.alpha, 2);
        Assert.Equal(0f, panel.m_backgroundCanvasGroup.alpha, 2);
        var at = panel.m_hintButton.transform.position;
        // Only X and Y are compared: the hint's frame has to start from the button on screen, and
        // depth does not matter for that.
        Assert.Equal((at.X, at.Y), (hint.m_frameStartPoint.position.X, hint.m_frameStartPoint.position.Y));

        // While it shows, the dialog takes neither a check-in nor a close.
        panel.m_checkInButton.onClick.Invoke();
        panel.OnCloseClick();
        f.RunFor(0.5f);
        Assert.Equal(coins, f.Coins);
        Assert.Equal(CheckInPanel.CompletionCode.None, panel.m_completionCode);

        if (backKey) panel.OnBackKeyClick();
        else hint.m_button.onClick.Invoke();
        Assert.True(f.Run(() => !hint.IsShown, 2f), "the hint never went away");
        Assert.Equal(CheckInPanel.CompletionCode.None, panel.m_completionCode);
        Assert.Equal(1f, panel.m_backgroundCanvasGroup.alpha, 2);
        Assert.False(panel.m_isBusy);

        // This same press paid nothing while the hint was up, so the 100 coins now prove that the
        // dialog takes input again.
        panel.m_checkInButton.onClick.Invoke();
        f.WaitOverlayGone(() => panel.m_effect);
        Assert.Equal(coins + 100, f.Coins);
    }

    /// <summary>
    /// Follows the coins through three collections: 50 from the free slot, 30 from the video slot
    /// (80 in all), then 50 again after eight hours, which makes 130.
    /// </summary>
    [Fact]
    public void A_free_reward_is_collected_shows_its_hours_long_wait_and_comes_back()
    {
        using var f = new DailyPanels();
        int coins = f.Coins;
        var panel = f.manager.GetOrCreatePanel<FreeRewardPanel>();
        panel.Show();
        f.Opened(panel);
        Assert.True(f.Run(() => !panel.m_isBusy));
        var slot = panel.m_items[0];
        Assert.Equal(FreeRewardItem.State.Free, slot.m_state);
        slot.m_button.m_button.onClick.Invoke();
        f.WaitOverlayGone(() => panel.m_effect);
        Assert.True(f.Run(() => !panel.m_isBusy));
        Assert.Equal(coins + 50, f.Coins);
        Assert.Equal(FreeRewardItem.State.Cd, slot.m_state);
        // The label can be compared to the second because the clock has stood still since the
        // press, however many frames the overlay took.
        Assert.Equal("08:00:00", slot.m_button.m_cdLabel.text);

        // A video slot pays after the video and starts the next slot's refill.
        panel.m_items[1].m_button.m_button.onClick.Invoke();
        f.WaitOverlayGone(() => panel.m_effect);
        Assert.True(f.Run(() => !panel.m_isBusy));
        Assert.Equal(coins + 80, f.Coins);
        Assert.Equal("10:00", panel.m_items[2].m_button.m_cdLabel.text);

        // The new time alone does not change the open dialog. The three ticks that follow let the
        // system and the slot see that the wait is over.
        f.now = f.now.AddHours(8);
        f.Tick(0.3f);
        Assert.Equal(FreeRewardItem.State.Free, slot.m_state);
        slot.m_button.m_button.onClick.Invoke();
        f.WaitOverlayGone(() => panel.m_effect);
        Assert.Equal(coins + 130, f.Coins);
    }

    [Fact]
    public void A_video_slot_without_a_video_shows_the_hint_once_and_grants_nothing()
    {
        using var f = new DailyPanels(video: false);
        int coins = f.Coins;
        var panel = f.manager.GetOrCreatePanel<FreeRewardPanel>();
        panel.Show();
        f.Opened(panel);
        Assert.True(f.Run(() => !panel.m_isBusy));
        var slot = panel.m_items[1];
        // Pressed twice with no frame between, which is the case where two hints could stack up.
        // The showing count must still be 1.
        slot.m_button.m_button.onClick.Invoke();
        slot.m_button.m_button.onClick.Invoke();
        f.RunFor(0.2f);
        Assert.Equal(1, UINoVideoHint.s_showingCount);
        f.RunFor(1f);
        Assert.Equal(coins, f.Coins);
        // The slot still has its five collections, so a press without a video costs none of them.
        Assert.Equal(5, FreeRewardSystem.Instance.GetCount(1));
    }

    /// <summary>
    /// Here the local coins is the player's balance, while f.coins is the fixture's object that
    /// holds the harvest state.
    /// </summary>
    [Fact]
    public void The_harvest_doubled_by_a_video_pays_twice_the_shown_amount_and_closes()
    {
        using var f = new DailyPanels();
        // Written straight into the data, so the test need not wait for a harvest to become ready.
        f.coins.m_data.canHarvest = true;
        int coins = f.Coins;
        var panel = f.manager.GetOrCreatePanel<HarvestPanel>();
        panel.Show();
        f.Opened(panel);
        // Must be above zero, or the doubled sum below would hold even if nothing were paid. With
        // 20 shown, the balance has to rise by 40.
        int shown = panel.m_coinToHarvest;
        Assert.True(shown > 0);
        Assert.True(f.Run(() => panel.m_videoTransform.gameObject.activeSelf));
        panel.m_videoButton.onClick.Invoke();
        f.WaitOverlayGone(() => panel.m_effect);
        Assert.True(f.Run(() => panel.m_completionCode == HarvestPanel.CompletionCode.Close));
        Assert.Equal(coins + 2 * shown, f.Coins);
        Assert.False(f.coins.CanHarvest());
    }

    /// <summary>
    /// Returns only when the wheel is idle and its coin button is up, since callers press a button
    /// or look for a peg straight away.
    /// </summary>
    SpinWheel OpenWheel(DailyPanels f)
    {
        var wheel = SpinWheel.Create(f.context.sceneRootTransform);
        wheel.Setup(f.context.camera, 50, false, false);
        Assert.True(f.Run(() => !wheel.m_isBusy && wheel.m_coinButton.gameObject.activeSelf, 3f), "the wheel never opened");
        return wheel;
    }

    [Fact]
    public void The_wheel_spins_for_a_video_lands_on_the_drawn_sector_ticking_on_the_pegs_and_spends_the_banked_spin()
    {
        using var f = new DailyPanels();
        var inventory = Tolva.Player.GetInventory();
        // The prize is not known until the spin ends, so the amount of every item is noted
        // beforehand and the one that was won is looked up later.
        var before = Enum.GetValues<Name>().Where(n => n != Name.None).ToDictionary(n => n, n => inventory.GetValue(n));
        var wheel = OpenWheel(f);
        Assert.True(wheel.m_videoButton.gameObject.activeSelf);
        wheel.OnVideoButtonClick();
        Assert.True(f.Run(() => wheel.m_spinsDone == 1, 15f), "the spin never ended");
        int k = wheel.m_lastRewardIndex;
        // The wheel turns several times and may turn backwards, so the angle is brought into 0 to
        // 360 first. For example, -730 % 360 is -10, adding 360 gives 350, and the last remainder
        // keeps 350.
        float rest = ((wheel.m_rotationTransform.localRotationZ % 360f) + 360f) % 360f;
        Assert.Equal(SpinWheelSector.TargetAngle(k, wheel.m_rewards.Count), rest, 2);
        Assert.True(wheel.m_picker.m_contactCount >= 8, "the pegs touched the pointer " + wheel.m_picker.m_contactCount + " times");
        var prize = wheel.m_rewards[k].sector.itemValues[0];
        // Compares with the amount noted before the spin, so the prize has to be added once and
        // match the sector the wheel stopped on.
        Assert.Equal(before[prize.name] + prize.value, inventory.GetValue(prize.name));
        Assert.False(SpinWheelSystem.Instance.HasFreeVideo());
        Assert.Equal(1, GameResourceHelper.GetPlayerDataSave().GetValue(SpinWheelSystem.kSpinCountKey, 0));
        // No banked spin: the button does nothing.
        wheel.OnVideoButtonClick();
        f.RunFor(0.5f);
        Assert.False(wheel.m_isBusy);
        Assert.Equal(1, wheel.m_spinsDone);
    }

    [Fact]
    public void The_wheels_pegs_touch_nothing_of_the_scene_it_opens_over()
    {
        using var f = new DailyPanels();
        var wheel = OpenWheel(f);
        // A body of the scene (a falling bubble, say) right on a peg.
        var peg = wheel.m_rotationTransform.Find("Peg3");
        var probe = new GameObject("Probe");
        probe.transform.position = peg.position;
        var body = probe.AddComponent<Rigidbody2D>();
        // Without gravity the probe stays on the peg for the whole second. If it fell away, zero
        // touches would prove little.
        body.gravityScale = 0f;
        probe.AddComponent<CircleCollider2D>().radius = 0.3f;
        int touches = 0;
        body.collisionEnter += _ => touches++;
        f.RunFor(1f);
        Assert.Equal(0, touches);
    }

    [Fact]
    public void A_coin_spin_without_the_coins_asks_for_the_shop_and_takes_nothing()
    {
        using var f = new DailyPanels();
        // Sets a known balance that is too small for a spin, so the request for the shop does not
        // depend on what a new player starts with.
        Tolva.Player.GetInventory().SetGameItemValue(Name.Coin, 10);
        var wheel = OpenWheel(f);
        wheel.OnCoinButtonClick();
        Assert.True(f.Run(() => wheel.m_completionCode == SpinWheel.CompletionCode.Shop));
        Assert.Equal(10, f.Coins);
        Assert.Equal(0, wheel.m_spinsDone);
    }

    /// <summary>
    /// Has no behaviour of its own. It only gives the test an object on which to start a coroutine.
    /// </summary>
    sealed class Runner : Behaviour { }

    /// <summary>
    /// ShowCo must survive a lack of coins in both set-ups. With a shop it opens the shop and then
    /// a second wheel; without one it closes the wheel and ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_home_page_wheel_short_of_coins_goes_to_the_shop_and_back_or_closes_where_there_is_none(bool withShop)
    {
        using var f = new DailyPanels();
        // Registers the panels that include the shop. Leaving this out is what makes the case with
        // no shop.
        if (withShop) BubbleGameNS.InGamePanelTemplates.AddPlayPanels(f.manager);
        Tolva.Player.GetInventory().SetGameItemValue(Name.Coin, 10);
        var wheels = new List<SpinWheel>();
        bool done = false;
        IEnumerator Open()
        {
            // Each wheel that ShowCo makes is handed to wheels.Add, so the list's count tells a
            // wheel that came back from the first one. The done flag is set only when the whole
            // flow has ended.
            yield return SpinWheelOpener.ShowCo(f.context.sceneRootTransform, f.context.camera, 50, false, false, f.manager, wheels.Add);
            done = true;
        }
        new GameObject("Runner").AddComponent<Runner>().StartCoroutine(Open());
        bool Ready(SpinWheel w) => w && !w.m_isBusy && w.m_coinButton.gameObject.activeSelf;
        Assert.True(f.Run(() => wheels.Count == 1 && Ready(wheels[0]), 3f), "the wheel never opened");
        wheels[0].OnCoinButtonClick();
        if (!withShop)
        {
            Assert.True(f.Run(() => done && !wheels[0], 3f), "the wheel did not close");
            Assert.Single(wheels);
            return;
        }
        BubbleGameNS.ShopPanel shop = null;
        // The condition also stores the panel in shop, so the code below can close the very panel
        // it waited for.
        Assert.True(f.Run(() => (shop = UIPanel.GetActivePanel<BubbleGameNS.ShopPanel>()) != null && shop.IsShowCompleted()), "no shop");
        Assert.False(done);
        shop.OnCloseClick();
        Assert.True(f.Run(() => wheels.Count == 2 && Ready(wheels[1]), 3f), "the wheel did not come back");
        Assert.Equal(10, f.Coins);
        // Closing the second wheel by hand ends the flow. Until then ShowCo is still running,
        // which is why done was false while the shop was up.
        wheels[1].OnCloseClick();
        Assert.True(f.Run(() => done, 3f));
    }

    public static TheoryData<double, string> FreeIconWaits => new()
    {
        // the fault was "59:59" for a wait of hours
        { 8 * 3600, "08:00:00" },
        { 3599, "59:59" },
        { 0.4, "00:00" },
    };

    /// <summary>
    /// Uses up slots 0 and 1 so that the icon has nothing to offer and must show a wait, then sets
    /// that wait to the given length.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreeIconWaits))]
    public void The_free_reward_icon_shows_hours_when_the_wait_has_them(double secondsLeft, string text)
    {
        using var f = new DailyPanels();
        var sys = FreeRewardSystem.Instance;
        for (int i = 0; i < 5; i++) sys.CollectReward(1);
        sys.CollectReward(0);
        // Clears the refill date of slot 2, in the saved data and in memory, so that slot 0 has
        // the only wait this test sets up.
        sys.m_data.nextFillDates[2] = 0;
        sys.m_nextFillDates[2] = null;
        // The date is held twice, as a DateTime in memory and in binary form in the data. Both get
        // the same value so that they cannot disagree.
        sys.m_nextFillDates[0] = f.now.AddSeconds(secondsLeft);
        sys.m_data.nextFillDates[0] = DateTimeBinary.ToBinary(f.now.AddSeconds(secondsLeft));
        var icon = DailyEntryIconBuilder.FreeReward(f.manager.transform, new System.Numerics.Vector2(0.5f, 0.5f), default);
        icon.OnTickLong(f.context);
        Assert.Equal(FreeRewardEntryIcon.State.Time, icon.m_state);
        Assert.Equal(text, icon.m_label.text);
        Assert.False(icon.m_redDotView.IsShown);
    }

    [Fact]
    public void The_icons_follow_their_features()
    {
        using var f = new DailyPanels();
        var root = f.manager.transform;
        var at = new System.Numerics.Vector2(0.5f, 0.5f);
        var checkIn = DailyEntryIconBuilder.CheckIn(root, at, default);
        checkIn.UpdateRedDotVisibility(f.context);
        Assert.True(checkIn.m_redDotView.IsShown);
        // Checks in through the reward object and not the dialog. The icon drops its dot only when
        // it is asked to update again.
        CheckInReward.Instance.CheckIn(CheckInPanel.kDayRewards[0]);
        checkIn.UpdateRedDotVisibility(f.context);
        Assert.False(checkIn.m_redDotView.IsShown);

        var spin = DailyEntryIconBuilder.SpinWheel(root, at, default);
        spin.OnTickLong(f.context);
        Assert.Equal(("Free", true), (spin.m_label.text, spin.m_redDotView.IsShown));
        // Without a video the free spin cannot be taken, so the label falls back to Spin and the
        // dot goes.
        f.context.hasRewardVideo = false;
        spin.OnTickLong(f.context);
        Assert.Equal(("Spin", false), (spin.m_label.text, spin.m_redDotView.IsShown));
        // Using the spin starts a five-minute wait. It replaces the label even though the context
        // still says there is no video.
        SpinWheelSystem.Instance.UseSpinWithVideo();
        spin.OnTickLong(f.context);
        Assert.Equal("00:05:00", spin.m_label.text);

        // Loading a level starts the half-hour wait that the harvest icon counts down.
        f.coins.OnLevelLoaded();
        var harvest = DailyEntryIconBuilder.Harvest(root, at, default);
        harvest.UpdateState(true);
        harvest.OnTickLong(f.context);
        Assert.Equal(HarvestEntryIcon.State.Normal, harvest.m_state);
        Assert.Equal("00:30:00", harvest.m_timeLabel.text);
        f.now = f.now.AddMinutes(30);
        // The harvest state is ticked before the icon, so that the icon finds the harvest ready
        // when it updates.
        f.coins.OnLongTick(0.1f);
        harvest.OnTickLong(f.context);
        Assert.Equal(HarvestEntryIcon.State.Open, harvest.m_state);
        Assert.True(harvest.m_openLook.activeSelf);
    }
}
