/*
 * Presses the buttons of the lives shop and checks lives, coins and the reason given for a
 * refusal. Open() puts the player into a chosen state and returns the panel ready for use. A grant
 * shows in the inventory first and in a reward overlay after, so tests let the overlay and the
 * panel's busy flag clear before the next press that has to count. One test builds the lives
 * system itself, to see it start under a given setting.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.LiveOps;

/// <summary>The lives shop: refills and videos refused while lives are full or unlimited, refills paid in coins, saved.</summary>
public class ShopLivesTests
{
    static LivesShopPanel Open(ShopFixture f, bool unlimited, int lives, int coins)
    {
        f.RunFor(0.1f);
        // Lives and coins are written after the first frames and before Show, so the panel opens
        // on these figures.
        f.lives.m_unlimitedLivesForever = unlimited;
        f.Inventory.SetGameItemValue(GameItemName.Name.Lives, lives);
        f.Inventory.SetGameItemValue(GameItemName.Name.Coin, coins);
        var shop = f.manager.GetOrCreatePanel<LivesShopPanel>();
        shop.Show(true);
        f.Opened(shop);
        return shop;
    }

    // unlimited, lives, coins: what the refill does.
    [Theory]
    [InlineData(true, 5, 1000, LivesShopPanel.Refusal.Unlimited, "Your lives are unlimited right now.")]
    [InlineData(true, 2, 1000, LivesShopPanel.Refusal.Unlimited, "Your lives are unlimited right now.")]
    [InlineData(false, 5, 1000, LivesShopPanel.Refusal.Full, "Your lives are already full.")]
    [InlineData(false, 2, 99, LivesShopPanel.Refusal.NotEnoughCoins, "")]
    public void A_refill_is_refused_with_a_message_when_lives_are_full_or_unlimited(bool unlimited, int lives, int coins, LivesShopPanel.Refusal refusal, string message)
    {
        using var f = new ShopFixture();
        var shop = Open(f, unlimited, lives, coins);
        shop.m_refillItem.button.Press();
        f.RunFor(0.5f);
        // Unlimited is reported ahead of full: with 5 lives and both true, the refusal is
        // Unlimited. The 99 coins are one short of the price of 100.
        Assert.Equal(refusal, shop.m_lastRefusal);
        Assert.Equal(message, shop.m_messageLabel.text);
        Assert.Equal(lives, f.Value(GameItemName.Name.Lives));
        Assert.Equal(coins, f.Coins);
        // No overlay means that no grant was begun, which unchanged counts alone would not prove.
        Assert.Null(GameObject.FindObjectOfType<GameItemCollectEffect>());
        // A video costs no coins, so being short of them is no reason to refuse it and the second
        // half does not apply.
        if (refusal == LivesShopPanel.Refusal.NotEnoughCoins) return;
        // A video would add lives too: refused alike.
        shop.m_videoRewardItem.button.Press();
        f.RunFor(0.5f);
        Assert.Equal(refusal, shop.m_lastRefusal);
        Assert.Equal(lives, f.Value(GameItemName.Name.Lives));
    }

    /// <summary>
    /// The price is flat, not per life: from 0 or from 3 lives, 250 coins become 150.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_refill_takes_100_coins_and_fills_the_lives_in_one_saved_step(int lives)
    {
        using var f = new ShopFixture();
        var shop = Open(f, false, lives, 250);
        shop.m_refillItem.button.Press();
        f.host.Frame();
        // Checked one frame after the press, while the overlay may still be running: the charge
        // and the lives must not wait for it.
        Assert.Equal(150, f.Coins);
        Assert.Equal(LivesSystem.kLivesFullCount, f.Value(GameItemName.Name.Lives));
        f.OverlaysDone();
        Assert.True(f.Run(() => !shop.m_isBusy));
        // The same figures again once the overlay is gone, which shows that it neither charges nor
        // adds anything itself.
        Assert.Equal(150, f.Coins);
        Assert.Equal(LivesSystem.kLivesFullCount, f.Value(GameItemName.Name.Lives));
        shop.m_refillItem.button.Press(); // now full
        Assert.Equal(LivesShopPanel.Refusal.Full, shop.m_lastRefusal);
        // Restart drops the objects and reads the saves again, so these values can come from
        // nowhere but the disk.
        f.Restart();
        Assert.Equal(150, f.Coins);
        Assert.Equal(LivesSystem.kLivesFullCount, f.Value(GameItemName.Name.Lives));
    }

    [Fact]
    public void A_video_gives_a_life_and_the_unlimited_offer_gives_its_time()
    {
        using var f = new ShopFixture();
        // With no coins at all, neither the video nor the unlimited offer can be drawing on them.
        var shop = Open(f, false, 2, 0);
        shop.m_videoRewardItem.button.Press();
        // The life arrives when the video has played out, hence a wait of up to 10 seconds instead
        // of one frame.
        Assert.True(f.Run(() => f.Value(GameItemName.Name.Lives) == 3, 10f));
        f.OverlaysDone();
        Assert.True(f.Run(() => !shop.m_isBusy));
        shop.m_buyUnlimitedTimeItem.button.Press();
        f.OverlaysDone();
        Assert.True(f.Run(() => !shop.m_isBusy));
        // Ticked by hand because the grant first lands as an inventory item; IsUnlimitedLives is
        // asked after the system has turned it into running time.
        f.lives.OnTick(1f / 60f); // the lives system takes the granted time off its item
        Assert.True(f.lives.IsUnlimitedLives());
        Assert.Contains(shop.m_buyUnlimitedTimeItem.product.productId, GameStorage.GetData().takenOfferIds);
        Assert.Equal("1H", shop.m_unlimitedLabel.text);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Lives_are_unlimited_only_while_the_setting_says_so(bool setting, bool unlimited)
    {
        // The fixture's own lives system is left out so that the one added below starts with the
        // setting already in place.
        using var f = new ShopFixture(withLives: false);
        GameSettings.Instance.m_unlimitedLives = setting;
        var lives = new GameObject("Lives").AddComponent<LivesSystem>();
        f.RunFor(0.1f);
        Assert.Equal(unlimited, lives.IsUnlimitedLives());
    }

    [Fact]
    public void Without_a_video_the_button_shows_its_loading_look_and_a_tap_only_asks_again()
    {
        using var f = new ShopFixture();
        // The video is taken away before the panel opens, so the button has to come up in its
        // loading look by itself.
        f.SetVideo(false);
        var shop = Open(f, false, 2, 0);
        var button = shop.m_videoLoadingButton;
        f.RunFor(0.1f);
        Assert.True(button.m_loadingStateObject.activeSelf && !button.m_normalStateObject.activeSelf, "no loading look without a video");
        shop.m_videoRewardItem.button.Press();
        f.RunFor(0.5f);
        Assert.Equal(2, f.Value(GameItemName.Name.Lives));
        // A tap without a video must not leave the panel busy, or the later presses would be
        // ignored.
        Assert.False(shop.m_isBusy);
        // A video is ready now: the next tap only finds it (the button leaves its loading look), the one after plays it.
        f.SetVideo(true);
        shop.m_videoRewardItem.button.Press();
        f.RunFor(0.1f);
        Assert.True(button.m_normalStateObject.activeSelf && !button.m_loadingStateObject.activeSelf, "the video button kept its loading look");
        Assert.Equal(2, f.Value(GameItemName.Name.Lives));
        shop.m_videoRewardItem.button.Press();
        Assert.True(f.Run(() => f.Value(GameItemName.Name.Lives) == 3, 10f), "the ready video gave no life");
    }
}
