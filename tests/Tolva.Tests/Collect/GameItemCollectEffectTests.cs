/*
 * Plays the reward overlay from Collect to its end and checks what reached the inventory, how many
 * icons flew and when the save came. A test opens its overlay through CollectFixture.Open, whose
 * callback can set the doubling before Collect, and then runs host frames until a condition holds;
 * RunToEnd waits until the overlay is hidden or gone. Coin totals start from the fixture's 100.
 * When the double offer appears, a test has to press one of its two buttons before it goes on to
 * RunToEnd. The last two tests call the drop bounds and the icon helpers directly, with no
 * collection running.
 */
using Tolva.Engine;
using Tolva.Tests.Levels;

namespace Tolva.Tests.Collect;

/// <summary>The reward overlay played headless from its template: flies, grants, the double offer and the save.</summary>
public class GameItemCollectEffectTests
{
    /// <summary>
    /// The number of icons is the final count held between 1 and 7: 500 coins fly 7, 0 coins still
    /// fly one, and 2 doubled bombs fly 4. The amount added does not depend on it, so 7 icons can
    /// carry 1000 coins.
    /// </summary>
    [Theory]
    [InlineData(GameItemName.Name.Coin, 3, false, 3, 3)]
    [InlineData(GameItemName.Name.Coin, 500, false, 7, 500)]
    [InlineData(GameItemName.Name.Coin, 500, true, 7, 1000)]
    [InlineData(GameItemName.Name.Coin, 0, false, 1, 0)]
    [InlineData(GameItemName.Name.Bomb, 2, true, 4, 4)]
    [InlineData(GameItemName.Name.Lives, 1, false, 1, 1)]
    public void A_grant_flies_one_to_seven_icons_and_adds_its_count_when_the_last_lands(GameItemName.Name name, int value, bool doubled, int flies, int added)
    {
        using var f = new CollectFixture();
        int before = f.Item(name).value;
        var e = f.Open(x => { if (doubled) x.SetDefaultIsDoubleReward(); });
        e.Collect(new List<GameItemValue> { f.Grant(name, value) }, null, 1f, false);
        Assert.True(e.m_isShow);

        // Nothing is added while icons are still in the air.
        Assert.True(f.host.RunUntil(() => e.m_createdFlyCount > 0, 60 * 5));
        Assert.Equal(before, f.Item(name).value);

        f.RunToEnd(e);
        // The icon count is compared only after the end, because at the wait above more icons may
        // still be created.
        Assert.Equal(flies, e.m_createdFlyCount);
        Assert.Equal(before + added, f.Item(name).value);
        Assert.Empty(f.data.Errors);
    }

    /// <summary>
    /// The seconds are value times minutes times 60: 1 x 30 x 60 = 1800, and 3600 when doubled.
    /// </summary>
    [Theory]
    [InlineData(false, 1800f)]
    [InlineData(true, 3600f)]
    public void Unlimited_lives_time_flies_one_icon_with_its_minutes_and_adds_seconds(bool doubled, float seconds)
    {
        using var f = new CollectFixture();
        var e = f.Open(x => { if (doubled) x.SetDefaultIsDoubleReward(); });
        e.Collect(new List<GameItemValue> { f.Grant(GameItemName.Name.UnlimitedLivesTime, 1, 30) }, null, 1f, false);
        GameItemFly fly = null;
        // The condition also stores the icon it finds, so the sign and label can be checked while
        // it is still in the container, before RunToEnd.
        Assert.True(f.host.RunUntil(() => (fly = e.m_flyObjectContainer.GetComponentInChildren<GameItemFly>()) != null, 60 * 5));
        Assert.True(fly.m_infinitySignObject.activeSelf);
        // The label carries the minutes of the grant itself, so both rows expect 30Min although
        // the doubled one adds 60 minutes.
        Assert.Equal("30Min", fly.m_timeLabel.text);

        f.RunToEnd(e);
        Assert.Equal(1, e.m_createdFlyCount);
        Assert.Equal(seconds, f.Item(GameItemName.Name.UnlimitedLivesTime).time);
        // A finite grant must leave the endless flag as the fixture set it, which is off.
        Assert.False(LivesSystem.Instance.IsUnlimitedLivesForever());
    }

    [Fact]
    public void The_unlimited_lives_number_switches_lives_on_for_ever_instead_of_adding_time()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        // The special number goes in as the value with the time left at 0, so it has to be
        // recognised as a switch and not counted as an amount.
        e.Collect(new List<GameItemValue> { f.Grant(GameItemName.Name.UnlimitedLivesTime, LivesSystem.kUmlimitedLivesNumber) }, null, 1f, false);
        f.RunToEnd(e);
        Assert.True(LivesSystem.Instance.IsUnlimitedLivesForever());
        Assert.Equal(0f, f.Item(GameItemName.Name.UnlimitedLivesTime).time);
        Assert.Equal(1, e.m_createdFlyCount);
    }

    [Fact]
    public void A_long_timed_grant_adds_its_full_seconds_past_the_32_bit_range()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        // 1000 units of 30 days: 2,592,000,000 s, past int.MaxValue.
        e.Collect(new List<GameItemValue> { f.Grant(GameItemName.Name.UnlimitedLivesTime, 1000, 30 * 24 * 60) }, null, 1f, false);
        f.RunToEnd(e);
        // Exact equality works here because 2,592,000,000 is 1,265,625 x 2048 and fits a float
        // without rounding. A product in 32-bit integers would wrap to -1,702,967,296.
        Assert.Equal(2_592_000_000f, f.Item(GameItemName.Name.UnlimitedLivesTime).time);
    }

    /// <summary>
    /// The ways through the offer: NotAsked passes false to Collect, NoVideo makes the video
    /// unavailable, and the others press skip or watch. The two Default cases start with the
    /// doubling already set, so they show whether a skip or a failed video takes it away.
    /// </summary>
    public enum Offer { NotAsked, NoVideo, Skip, Watch, WatchFails, DefaultThenWatchFails, DefaultThenSkip }

    [Theory]
    [InlineData(Offer.NotAsked, false, false)]
    [InlineData(Offer.NoVideo, false, false)]
    [InlineData(Offer.Skip, true, false)]
    [InlineData(Offer.Watch, true, true)]
    [InlineData(Offer.WatchFails, true, false)]
    [InlineData(Offer.DefaultThenWatchFails, true, true)]
    [InlineData(Offer.DefaultThenSkip, true, true)]
    public void The_double_offer_shows_only_when_asked_with_a_video_and_a_failed_video_keeps_an_earned_doubling(Offer offer, bool shown, bool doubled)
    {
        // The failing cases get a video of 5 seconds so that there is a stretch of playing in
        // which it can be closed. The choice is made first because the fixture installs the
        // configuration in its constructor.
        var video = offer switch
        {
            Offer.NoVideo => new RewardVideoConfig { available = false },
            Offer.WatchFails or Offer.DefaultThenWatchFails => new RewardVideoConfig { seconds = 5f },
            _ => new RewardVideoConfig { instant = true },
        };
        using var f = new CollectFixture(video);
        var e = f.Open(x => { if (offer is Offer.DefaultThenWatchFails or Offer.DefaultThenSkip) x.SetDefaultIsDoubleReward(); });
        int showEvents = 0, clickEvents = 0;
        // Both handlers are attached before Collect, so no event can be missed.
        e.m_onShowDoubleVideoEvent += () => showEvents++;
        e.m_onClickDoubleVideoEvent += () => clickEvents++;
        e.Collect(new List<GameItemValue> { f.Grant(GameItemName.Name.Coin, 50) }, null, 1f, offer != Offer.NotAsked);

        if (shown)
        {
            // IsSkipUsable serves as the sign that the offer is open, also for the cases that go
            // on to press the watch button.
            Assert.True(f.host.RunUntil(() => e.IsSkipUsable(), 60 * 5));
            Assert.Equal(1, showEvents);
            if (offer is Offer.Skip or Offer.DefaultThenSkip) e.m_skipDoubleButton.Press();
            else
            {
                e.m_doubleButton.Press();
                if (offer is Offer.WatchFails or Offer.DefaultThenWatchFails)
                {
                    Assert.True(f.host.RunUntil(() => RewardVideoStandIn.IsPlaying, 60));
                    // Closing the video before its 5 seconds are over makes it count as failed, so
                    // it earns no doubling.
                    RewardVideoStandIn.CloseNow();
                }
            }
        }
        f.RunToEnd(e);
        Assert.Equal(shown, e.m_doubleOfferShown);
        // Only the watch button raises the click event, and it counts 1 even when the video then
        // fails; a skip or an offer that was not shown gives 0.
        Assert.Equal(shown && offer is not (Offer.Skip or Offer.DefaultThenSkip) ? 1 : 0, clickEvents);
        Assert.Equal(doubled, e.m_doubleReward);
        // 50 coins end at 150, or at 200 when doubled.
        Assert.Equal(100 + (doubled ? 100 : 50), f.Item(GameItemName.Name.Coin).value);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void From_level_21_the_skip_button_can_be_used_only_after_a_delay(int playerLevel, bool delayed)
    {
        // Disposal runs in reverse order of declaration, so the fixture is torn down before the
        // bundle whose levels were loaded into it.
        using var bundle = new LevelTestBundle();
        var bundlePath = bundle.Write(("Main", LevelTestBundle.Plain(30)));
        using var f = new CollectFixture();
        var lm = bundle.Load(bundlePath);
        // Indices 1 to playerLevel - 1 are unlocked and index 0 needs no unlock: for level 21 that
        // is 1 to 20. The assertion below confirms the mapping before the test relies on it.
        for (int i = 1; i < playerLevel; i++) lm.UnlockLevel(new LevelName(0, i));
        Assert.Equal(playerLevel, Tolva.Player.GetPlayerLevel());

        var e = f.Open();
        e.Collect(new List<GameItemValue> { f.Grant(GameItemName.Name.Coin, 10) }, null, 1f, true);
        Assert.True(f.host.RunUntil(() => e.m_skipDoubleButton.gameObject.activeInHierarchy, 60 * 5));
        float shownAt = Time.time;
        // At level 20 the button is usable in the frame in which it appears; at 21 it is visible
        // first and usable later.
        Assert.Equal(!delayed, e.IsSkipUsable());
        if (delayed)
        {
            // A press before the button is usable is not taken.
            e.m_skipDoubleButton.Press();
            f.host.RunFrames(2);
            Assert.True(e.m_doubleTransform.gameObject.activeSelf);
            Assert.True(f.host.RunUntil(() => e.IsSkipUsable(), 60 * 5));
            // The wait looks once per frame, so the measured delay can run over; 0.15 s leaves
            // about 9 frames at 60 per second.
            Assert.InRange(Time.time - shownAt, 1.2f, 1.35f);
        }
        e.m_skipDoubleButton.Press();
        f.RunToEnd(e);
        Assert.False(e.m_doubleReward);
        Assert.Equal(110, f.Item(GameItemName.Name.Coin).value);
    }

    [Fact]
    public void Two_coin_grants_show_the_amount_hint_once_for_the_first()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        e.Collect(new List<GameItemValue> { f.Grant(GameItemName.Name.Coin, 120), f.Grant(GameItemName.Name.Coin, 30) }, null, 1f, false);
        var hint = e.m_coinItemCollectAmountHint;
        // The hint is caught while it is on screen, because its text has to be read before the
        // overlay ends.
        Assert.True(f.host.RunUntil(() => hint.m_isShow, 60 * 10));
        Assert.Equal("+120", hint.m_label.text);
        f.RunToEnd(e);
        Assert.Equal(1, hint.m_shownCount);
        // Both grants are added, 100 + 120 + 30, though only the first is announced.
        Assert.Equal(250, f.Item(GameItemName.Name.Coin).value);
    }

    [Fact]
    public void One_forced_save_comes_after_every_grant_is_applied_and_the_overlay_then_removes_itself()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        e.Collect(new List<GameItemValue>
        {
            f.Grant(GameItemName.Name.Coin, 40), f.Grant(GameItemName.Name.Bomb, 1), f.Grant(GameItemName.Name.Coin, 60),
        }, null, 1f, false);
        f.RunToEnd(e);
        // The single entry of 200 proves two things: there was one save, and it came after 40 and
        // 60 were both added. A save between the coin grants would have recorded 140.
        Assert.Equal(new[] { 200 }, f.coinsAtSave);
        Assert.Equal(1, e.m_saveCount);
        // RunToEnd can return once the overlay is hidden, with its object still there. The test
        // goes on until the object is destroyed and counts again, because removal is another point
        // at which a save can happen.
        Assert.True(f.host.RunUntil(() => !e, 60 * 2));
        Assert.Single(f.coinsAtSave);
    }

    [Fact]
    public void An_overlay_removed_before_its_icons_land_still_grants_and_saves()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        e.Collect(new List<GameItemValue> { f.Grant(GameItemName.Name.Coin, 70), f.Grant(GameItemName.Name.Bomb, 2) }, null, 1f, false);
        // Read after Collect but before any frame, so the sum below also fails if Collect were to
        // add the bombs straight away.
        int bombs = f.Item(GameItemName.Name.Bomb).value;
        Assert.True(f.host.RunUntil(() => e.m_createdFlyCount > 0, 60 * 5));
        EngineObject.Destroy(e.gameObject);
        // The removal is given a frame to take effect; the grants and the save have to be complete
        // by its end.
        f.host.Frame();
        Assert.Equal(170, f.Item(GameItemName.Name.Coin).value);
        Assert.Equal(bombs + 2, f.Item(GameItemName.Name.Bomb).value);
        Assert.Equal(new[] { 170 }, f.coinsAtSave);
    }

    [Fact]
    public void The_reward_icon_is_taken_into_the_centre_and_the_overlay_stands_apart_from_its_parent_canvas()
    {
        using var f = new CollectFixture();
        var parentCanvas = UIBuild.Canvas(null, "PanelCanvas", f.camera);
        var icon = new GameObject("Icon").AddComponent<SpriteRenderer>();
        icon.sprite = UISprites.Coin;
        icon.transform.position = new System.Numerics.Vector3(2f, -3f, 0);
        // The parent canvas is passed in, yet the overlay must end up with no parent and with a
        // root canvas of its own.
        var e = f.Open(parent: parentCanvas.transform);
        Assert.Null(e.transform.parent);
        Assert.True(e.m_canvas.isRootCanvas);
        e.Collect(new List<GameItemValue> { f.Grant(GameItemName.Name.Coin, 5) }, icon.transform, 1.5f, false);
        Assert.True(f.host.RunUntil(() => e.m_lightTransform.gameObject.activeSelf, 60 * 3));
        // The overlay takes over the caller's icon by making it a child of its own container, so
        // hiding the container at the end hides the icon too.
        Assert.Same(e.m_iconContainerTransform, icon.transform.parent);
        f.RunToEnd(e);
        Assert.False(e.m_iconContainerTransform.gameObject.activeSelf);
        Assert.Equal(105, f.Item(GameItemName.Name.Coin).value);
        Assert.Empty(f.data.Errors);
    }

    [Fact]
    public void A_grant_without_an_item_is_logged_and_left_out()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        // The entry without an item comes first, so the 5 coins after it show that the collection
        // carries on past it. Exactly one error must be logged.
        e.Collect(new List<GameItemValue> { new() { item = null, value = 5 }, f.Grant(GameItemName.Name.Coin, 5) }, null, 1f, false);
        f.RunToEnd(e);
        Assert.Equal(105, f.Item(GameItemName.Name.Coin).value);
        Assert.Single(f.data.Errors);
    }

    [Fact]
    public void Each_kind_lands_on_its_own_counter()
    {
        using var f = new CollectFixture();
        var e = f.Open();
        f.host.Frame();
        var coin = e.GetDropBounds(GameItemName.Name.Coin).center;
        var lives = e.GetDropBounds(GameItemName.Name.Lives).center;
        var time = e.GetDropBounds(GameItemName.Name.UnlimitedLivesTime).center;
        var bomb = e.GetDropBounds(GameItemName.Name.Bomb).center;
        var lightning = e.GetDropBounds(GameItemName.Name.Lightning).center;
        var elf = e.GetDropBounds(GameItemName.Name.FireElf).center;
        // Left to right along the bar: the heart, its timer, the coins, then the boosters in their order.
        Assert.True(lives.X < time.X && time.X < coin.X && coin.X < bomb.X && bomb.X < lightning.X);
        Assert.True(elf.X > bomb.X && elf.X < lightning.X, "a booster without an icon of its own lands on the booster group");
        // With an orthographic size of 9.6 the view reaches 9.6 units above its middle, so 4 is a
        // loose bound for the upper part.
        foreach (var p in new[] { coin, lives, time, bomb, lightning })
            Assert.True(p.Y > 4f, "counters are at the top of the screen");
    }

    [Fact]
    public void A_button_image_becomes_a_world_icon_of_its_width_and_two_icons_combine_about_their_centre()
    {
        using var f = new CollectFixture();
        var canvas = UIBuild.Canvas(null, "PanelCanvas", f.camera);
        var image = UIBuild.Image(canvas.transform, "Reward", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200, 200), new System.Numerics.Vector2(300, -400), Color.white, UISprites.Coin);
        f.host.Frame();
        // The box is measured before the conversion, so the comparison does not depend on what
        // CreateIconObject does to the image.
        var box = GameUtility.GetBoundsInWorld(image.rectTransform);
        var icon = GameItemCollectEffect.CreateIconObject(image);
        var sr = icon.GetComponent<SpriteRenderer>();
        Assert.Same(UISprites.Coin, sr.sprite);
        Assert.Equal(box.size.X, sr.bounds.size.X, 3);
        Assert.Equal(box.center.X, icon.position.X, 3);
        Assert.Equal(box.center.Y, icon.position.Y, 3);

        var other = new GameObject("Badge").transform;
        other.position = icon.position + new System.Numerics.Vector3(2f, 1f, 0);
        var where = other.position;
        var both = GameItemCollectEffect.CombineIcon(new List<Transform> { icon, other });
        // The badge stands 2 right of and 1 above the icon, so the common centre lies 1 and 0.5
        // away from it; 3 is the number of decimals compared.
        Assert.Equal(icon.position.X + 1f, both.position.X, 3);
        Assert.Equal(icon.position.Y + 0.5f, both.position.Y, 3);
        Assert.Same(both, other.parent);
        // Taking the badge into the combined parent must keep its world position, which was copied
        // before the call.
        Assert.Equal(where, other.position);
    }
}
