/*
 * Boots the real game with a small fixed level and checks what a booster does to the turret, the
 * stock, the coins, the charge and the shot statistics. A test starts with BootInto, which returns
 * once input is enabled, then unlocks a booster and sets its stock, because the first main level
 * locks the bar. Actions only start work, so the host has to step frames, usually through Settle,
 * before the outcome can be read. Boosters are loaded from stock or from a full charge, and many
 * tests compare the two routes. Stock and coins live in the player's inventory, outside the game
 * object.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Boosters;

/// <summary>The booster bar driven in the real game scene, headless: loading, shooting, cancelling, buying and charging.</summary>
public class BoosterPlayTests
{
    static BubbleDef Def(int x, int y, byte color) => new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = color };

    /// <summary>Two full rows of two colours and a supply that starts 1, 2, 1, 2: enough to shoot a few times without ending.</summary>
    static BubbleLevelDef Level()
    {
        var bubbles = new List<BubbleDef>();
        // x & 1 is 1 for odd x, negative ones included, so this row of 11 runs 4, 3, 4 from x =
        // -5, while the row of 10 below starts 3, 4, 3. The supply starts with colours 1 and 2,
        // which are not on the board, so the first shots find no match there.
        for (int x = -5; x <= 5; x++) bubbles.Add(Def(x, 0, (byte)(3 + (x & 1))));
        for (int x = -5; x <= 4; x++) bubbles.Add(Def(x, -1, (byte)(4 - (x & 1))));
        return new BubbleLevelDef
        {
            bubbles = bubbles.ToArray(),
            ballCount = 12,
            shootQueue = new byte[] { 1, 2, 1, 2, 1, 2 },
            bubbleColors = new byte[] { 1, 2, 3, 4 },
            scores = new[] { 10, 20, 30 },
        };
    }

    /// <summary>
    /// Boots the app and waits for the game to accept input with nothing in progress. The host is
    /// returned because time moves only when the caller steps it.
    /// </summary>
    static (HeadlessHost host, BubbleGame game) BootInto(BubbleLevelDef level)
    {
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        // The level has to be swapped after initialisation, when LevelManager can be asked for it,
        // and before the frames below bring up the game that plays it. It stays main level 0, so
        // the unlock rules of the first level apply.
        LevelManager.Instance.GetMainLevel(0).levelDef = level;
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy(), 60 * 30));
        return (host, BubbleGame.Instance);
    }

    /// <summary>
    /// Aims at a point 5 units above the front slot, holds for three frames and lets go. It returns
    /// one frame after the release, while the shot is still under way, so callers that need the
    /// result call Settle next.
    /// </summary>
    static void ShootUp(HeadlessHost host, BubbleGame game)
    {
        var start = game.m_turret.GetSlotPosition(0);
        var at = new Vector2(start.X, start.Y + 5f);
        game.m_aimInput.PointerDown(at, 0);
        host.RunFrames(3);
        game.m_aimInput.PointerUp(at);
        host.Frame();
    }

    /// <summary>
    /// Waits up to 1200 frames for an idle game with a loaded front slot. It fails if the turret
    /// has nothing left to load, and it can pass at once if an action has not yet made the game
    /// busy.
    /// </summary>
    static void Settle(HeadlessHost host, BubbleGame game) =>
        Assert.True(host.RunUntil(() => !game.IsBusy() && game.m_turret.IsSlotHasBubble(0), 60 * 20));

    /// <summary>
    /// Lifts the lock for the current level; without this the buttons on the first main level stay
    /// locked.
    /// </summary>
    static InventoryBooster Unlocked(BubbleGame game, GameItemName.Name name)
    {
        var b = game.m_boosterManager.GetInventoryBooster(name);
        Assert.NotNull(b);
        b.UnLockCurrentLevel();
        Assert.False(b.IsLocked());
        return b;
    }

    /// <summary>
    /// Colours from the front slot backwards, with empty slots skipped, so comparing two results
    /// checks both the content and the order of the turret.
    /// </summary>
    static byte[] LoadedColors(BubbleTurret t)
    {
        var list = new List<byte>();
        for (int i = 0; i < t.m_slots.Count; i++) if (t.IsSlotHasBubble(i)) list.Add(t.m_slots[i].bubble.bubbleView.m_def.color);
        return list.ToArray();
    }

    /// <summary>
    /// The slot is tested first because an empty one may have no bubble to read tags from.
    /// </summary>
    static bool FrontIsBooster(BubbleTurret t) =>
        t.IsSlotHasBubble(0) && (t.m_slots[0].bubble.bubbleView.m_def.tags & BubbleTagDef.Tag.Booster) != 0;

    static void SetItem(GameItemName.Name name, int value) => Tolva.Player.GetInventory().SetGameItemValue(name, value);
    static int Item(GameItemName.Name name) => Tolva.Player.GetInventory().GetValue(name);

    [Fact]
    public void On_the_first_main_level_every_button_shows_the_lock_and_no_stock()
    {
        using var data = new TestData();
        var (_, game) = BootInto(Level());
        Assert.Equal(4, game.m_boosterManager.m_boosters.Count);
        foreach (var b in game.m_boosterManager.m_boosters)
        {
            Assert.True(b.IsLocked());
            Assert.True(b.m_boosterView.m_lockImage.gameObject.activeSelf);
            Assert.False(b.m_boosterView.m_stockInfo.activeSelf);
            Assert.False(b.m_boosterView.m_itemImage.gameObject.activeSelf);
        }
        // A locked bomb catches nothing.
        Assert.False(game.m_boosterManager.CollectBubble(game.m_board.m_bubbles.First.Value));
    }

    // An inventory booster stands in for the front bubble; an energy booster comes on top of the loaded ones.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loading_then_cancelling_a_booster_keeps_the_count_the_stock_and_the_order(bool energy)
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var t = game.m_turret;
        var bomb = Unlocked(game, GameItemName.Name.Bomb);
        SetItem(GameItemName.Name.Bomb, 2);
        // The stock is 2 in both cases, so the energy case also shows that a full charge is used
        // ahead of the stock.
        if (energy) bomb.SetEnergyLevelFull();
        int before = t.GetBubbleCount();
        var order = LoadedColors(t);
        Assert.Equal(new byte[] { 1, 2 }, order);

        bomb.m_boosterView.m_button.Press();
        Settle(host, game);
        Assert.True(FrontIsBooster(t));
        Assert.Equal(bomb.m_boosterInfo.bubbleDef.prefabType, t.m_slots[0].bubble.bubbleView.m_def.prefabType);
        Assert.Equal(energy, t.m_slots[0].bubble.isEnergyBooster);
        // With n bubbles before, a stock booster leaves n because it replaces the front one, while
        // a charged booster gives n + 1.
        Assert.Equal(before + (energy ? 1 : 0), t.GetBubbleCount());
        Assert.True(game.m_hud.m_cancelBoosterButton.gameObject.activeSelf);
        Assert.True(game.m_hud.IsBottomUIHide());
        // The shared booster record is never the one that is shot.
        Assert.NotSame(bomb.m_boosterInfo.bubbleDef, t.m_slots[0].bubble.bubbleView.m_def);

        game.m_hud.m_cancelBoosterButton.Press();
        Settle(host, game);
        Assert.False(FrontIsBooster(t));
        Assert.Equal(order, LoadedColors(t));
        Assert.Equal(before, t.GetBubbleCount());
        // Loading does not take the item; the shot does. Cancelling therefore has no stock to give
        // back, and a full charge is still full.
        Assert.Equal(2, Item(GameItemName.Name.Bomb));
        Assert.Equal(energy, bomb.IsEnergyFull());
        Assert.False(game.m_boosterController.IsUsingBooster());
        Assert.False(game.m_hud.m_cancelBoosterButton.gameObject.activeSelf);
        // The bar slides back on its own time, and Settle watches only the busy state and the
        // front slot, so it gets up to 60 more frames.
        Assert.True(host.RunUntil(() => !game.m_hud.IsBottomUIHide(), 60));
        Assert.Empty(data.Errors);
    }

    // Shooting spends one item of an inventory booster and one move; a full charge is spent instead of the stock,
    // and costs no move.
    [Theory]
    [InlineData(false, 1, -1)]
    [InlineData(true, 2, 0)]
    public void Shooting_a_booster_spends_an_item_or_the_charge(bool energy, int stockAfter, int countChange)
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var t = game.m_turret;
        var fireball = Unlocked(game, GameItemName.Name.Fireball);
        SetItem(GameItemName.Name.Fireball, 2);
        if (energy) fireball.SetEnergyLevelFull();
        int before = t.GetBubbleCount();

        fireball.m_boosterView.m_button.Press();
        Settle(host, game);
        Assert.True(FrontIsBooster(t));
        ShootUp(host, game);
        // The cancel button has to go as soon as the shot leaves, before it resolves, since the
        // booster can no longer be taken back.
        Assert.False(game.m_hud.m_cancelBoosterButton.gameObject.activeSelf);
        Settle(host, game);

        Assert.Equal(stockAfter, Item(GameItemName.Name.Fireball));
        // From stock the count goes n, n, n - 1; from a charge it goes n, n + 1, n. Hence the
        // changes of -1 and 0.
        Assert.Equal(before + countChange, t.GetBubbleCount());
        Assert.False(FrontIsBooster(t));
        Assert.Equal(0, fireball.m_currentEnergyLevel);
        // A booster shot raises exactly one of the two booster counters, by the way it was loaded,
        // and leaves the colour shot counter at 0.
        Assert.Equal(energy ? 0 : 1, game.m_levelStatistic.m_usePlayerBoosterCount);
        Assert.Equal(energy ? 1 : 0, game.m_levelStatistic.m_useEneryBoosterCount);
        Assert.Equal(0, game.m_levelStatistic.m_shootColorBubbleCount);
        Assert.False(game.m_boosterController.IsUsingBooster());
    }

    /// <summary>
    /// Projects the target's world position to screen pixels and injects a press there, so hit
    /// testing decides what receives it. The frames between press and release let the event system
    /// see both; the final call ends the injection.
    /// </summary>
    static void Tap(HeadlessHost host, BubbleGame game, Transform target)
    {
        var p = game.m_camera.WorldToScreenPoint(target.position);
        var px = new Vector2(p.X, p.Y);
        Input.InjectPointer(px, true);
        host.RunFrames(3);
        Input.InjectPointer(px, false);
        host.RunFrames(2);
        Input.ReleasePointer();
    }

    // Through the pointer and the event system, as a player taps: the bar button and the cancel button take the tap,
    // and neither aims or shoots.
    [Fact]
    public void Tapping_the_bar_loads_a_booster_and_tapping_cancel_takes_it_out()
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var t = game.m_turret;
        var bomb = Unlocked(game, GameItemName.Name.Bomb);
        SetItem(GameItemName.Name.Bomb, 1);
        // Injected pointer state belongs to the static Input class, so it is released even when an
        // assertion throws, or a held press could reach a later test.
        try
        {
            Tap(host, game, bomb.m_boosterView.m_button.transform);
            Settle(host, game);
            Assert.True(FrontIsBooster(t));
            var cancel = game.m_hud.m_cancelBoosterButton.transform;
            // It sits under the turret, clear of the bar.
            Assert.True(cancel.position.Y < t.GetBoundsInWorld().min.Y);
            Assert.True(cancel.position.Y > bomb.transform.position.Y + 1f);
            Tap(host, game, cancel);
            Settle(host, game);
            Assert.False(FrontIsBooster(t));
            Assert.Equal(0, game.m_levelStatistic.m_shootColorBubbleCount + game.m_levelStatistic.m_usePlayerBoosterCount);
            Assert.Equal(1, Item(GameItemName.Name.Bomb));
        }
        finally { Input.ReleasePointer(); }
    }

    // The charge that fills up while an inventory booster sits loaded is kept: the shot takes the item it was loaded as.
    [Fact]
    public void A_booster_loaded_from_stock_spends_stock_even_if_its_charge_fills_before_the_shot()
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var bomb = Unlocked(game, GameItemName.Name.Bomb);
        SetItem(GameItemName.Name.Bomb, 2);
        bomb.m_boosterView.m_button.Press();
        Settle(host, game);
        // The kind of booster is fixed on the loaded bubble here, before the charge fills, and the
        // shot goes by that flag: the stock drops from 2 to 1 and the charge stays full.
        Assert.False(game.m_turret.m_slots[0].bubble.isEnergyBooster);
        bomb.SetEnergyLevelFull();
        ShootUp(host, game);
        Settle(host, game);
        Assert.Equal(1, Item(GameItemName.Name.Bomb));
        Assert.True(bomb.IsEnergyFull());
        Assert.Equal(1, game.m_levelStatistic.m_usePlayerBoosterCount);
    }

    [Fact]
    public void Cancelling_while_the_booster_is_still_flying_in_waits_for_it_and_restores_the_turret()
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var t = game.m_turret;
        var bomb = Unlocked(game, GameItemName.Name.Bomb);
        SetItem(GameItemName.Name.Bomb, 1);
        int before = t.GetBubbleCount();
        var order = LoadedColors(t);

        bomb.m_boosterView.m_button.Press();
        // One frame puts the booster in flight, so both cancels below arrive while the turret is
        // busy. The second must add nothing to the first.
        host.Frame();
        Assert.True(t.IsBusy());
        t.CancelBooster();
        t.CancelBooster();
        Settle(host, game);
        // Extra frames give a late or repeated cancel time to show itself before the turret is
        // checked.
        host.RunFrames(30);

        Assert.False(FrontIsBooster(t));
        Assert.Equal(order, LoadedColors(t));
        Assert.Equal(before, t.GetBubbleCount());
        Assert.Equal(1, Item(GameItemName.Name.Bomb));
        Assert.False(game.m_boosterController.IsUsingBooster());
        // Every slot holds its own view; none was left behind or shared.
        Assert.NotSame(t.m_slots[0].bubble.bubbleView, t.m_slots[1].bubble.bubbleView);
        Assert.Empty(data.Errors);
    }

    // Refused loads: a tap while a shot resolves (ignored by the session) and a load the busy turret refuses.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_load_spends_nothing_and_the_next_shot_is_an_ordinary_one(bool duringShot)
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var t = game.m_turret;
        var bomb = Unlocked(game, GameItemName.Name.Bomb);
        // With no stock and plenty of coins, an accepted press would open the buy panel; the
        // missing panel and the untouched coins show that it was ignored.
        SetItem(GameItemName.Name.Bomb, 0);
        SetItem(GameItemName.Name.Coin, 5000);
        if (duringShot)
        {
            ShootUp(host, game);
            Assert.True(game.IsBusy());
            bomb.m_boosterView.m_button.Press();
        }
        else
        {
            // An item in stock rules out an empty stock as the reason for the refusal. The swap
            // makes the turret busy, and calling the controller directly goes round the button.
            SetItem(GameItemName.Name.Bomb, 1);
            t.SwapSlots();
            Assert.True(t.IsBusy());
            game.m_boosterController.UseBooster(bomb);
        }
        host.Frame();
        Assert.False(game.m_boosterController.IsUsingBooster());
        Assert.Null(game.m_scenePanelManager.GetActivePanel<BuyBoosterPanel>());
        Settle(host, game);
        Assert.False(FrontIsBooster(t));
        Assert.Equal(duringShot ? 0 : 1, Item(GameItemName.Name.Bomb));
        Assert.Equal(5000, Item(GameItemName.Name.Coin));

        // Taken as a baseline because the duringShot case has already fired one colour bubble.
        int colourShots = game.m_levelStatistic.m_shootColorBubbleCount;
        ShootUp(host, game);
        Assert.Equal(colourShots + 1, game.m_levelStatistic.m_shootColorBubbleCount);
        Assert.Equal(0, game.m_levelStatistic.m_usePlayerBoosterCount);
    }

    [Fact]
    public void Buying_with_enough_coins_takes_the_price_and_loads_the_booster()
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var rainbow = Unlocked(game, GameItemName.Name.Rainbow);
        SetItem(GameItemName.Name.Rainbow, 0);
        SetItem(GameItemName.Name.Coin, 5000);
        int price = CoinSystem.Instance.GetBoosterPrize(GameItemName.Name.Rainbow, game.m_gameContext.levelName, 0);
        // A price of 0 would let the coin check below pass without any payment.
        Assert.True(price > 0);
        Assert.True(rainbow.m_boosterView.m_emptyStockMarker.gameObject.activeSelf);

        rainbow.m_boosterView.m_button.Press();
        BuyBoosterPanel panel = null;
        // The assignment inside the condition keeps the panel for later use, and waiting for
        // IsShowCompleted means its buttons are pressed only after the opening has finished.
        Assert.True(host.RunUntil(() => (panel = game.m_scenePanelManager.GetActivePanel<BuyBoosterPanel>()) != null && panel.IsShowCompleted(), 120));
        Assert.True(game.m_gameContext.gameIsPaused);
        Assert.Equal("<sprite name=\"coin\"> " + price, panel.m_prizeLabel.text);
        // The first answer counts.
        panel.m_buyButton.Press();
        panel.m_shopButton.Press();
        // Settle alone could return at once with the ordinary bubble still in front, so wait for
        // the booster to appear first.
        Assert.True(host.RunUntil(() => FrontIsBooster(game.m_turret), 120));
        Settle(host, game);

        Assert.Equal(5000 - price, Item(GameItemName.Name.Coin));
        Assert.True(FrontIsBooster(game.m_turret));
        // The purchase adds one item to the stock, and loading leaves it there; the shot below
        // brings it to 0.
        Assert.Equal(1, Item(GameItemName.Name.Rainbow));
        Assert.False(game.m_gameContext.gameIsPaused);
        ShootUp(host, game);
        Assert.Equal(0, Item(GameItemName.Name.Rainbow));
    }

    [Fact]
    public void Buying_with_too_few_coins_detours_through_the_shop_and_closing_loads_nothing()
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var rainbow = Unlocked(game, GameItemName.Name.Rainbow);
        SetItem(GameItemName.Name.Rainbow, 0);
        SetItem(GameItemName.Name.Coin, 3);

        rainbow.m_boosterView.m_button.Press();
        BuyBoosterPanel panel = null;
        Assert.True(host.RunUntil(() => (panel = game.m_scenePanelManager.GetActivePanel<BuyBoosterPanel>()) != null && panel.IsShowCompleted(), 120));
        panel.m_buyButton.Press();
        ShopPanel shop = null;
        Assert.True(host.RunUntil(() => (shop = game.m_scenePanelManager.GetActivePanel<ShopPanel>()) != null && shop.IsShowCompleted(), 120));
        // The game stays paused across the whole detour, not just while the first panel is open.
        Assert.True(game.m_gameContext.gameIsPaused);
        shop.OnCloseClick();
        BuyBoosterPanel again = null;
        // Closing the shop brings up a new buy panel. Comparing with the first one keeps the wait
        // from accepting the old instance.
        Assert.True(host.RunUntil(() => (again = game.m_scenePanelManager.GetActivePanel<BuyBoosterPanel>()) != null && again != panel && again.IsShowCompleted(), 180));
        again.OnCloseClick();
        Assert.True(host.RunUntil(() => !game.m_boosterController.IsUsingBooster() && game.m_scenePanelManager.GetActivePanel<BuyBoosterPanel>() == null, 120));

        Assert.Equal(3, Item(GameItemName.Name.Coin));
        Assert.Equal(0, Item(GameItemName.Name.Rainbow));
        Assert.False(FrontIsBooster(game.m_turret));
        Assert.False(game.m_gameContext.gameIsPaused);
    }

    // Ordinary shots that carry the combo charge the fireball; one that ends it empties the charge unless it is full.
    [Theory]
    [InlineData(new[] { true, true, false }, 0)]
    [InlineData(new[] { true, true, true }, 3)]
    [InlineData(new[] { true, true, true, true, true, true, false }, 6)]
    [InlineData(new[] { true, true, true, true, true, true, true, true }, 6)]
    public void The_fireball_charges_by_combo_and_a_shot_that_pops_nothing_resets_it(bool[] shots, int expected)
    {
        using var data = new TestData();
        var (_, game) = BootInto(Level());
        var fireball = Unlocked(game, GameItemName.Name.Fireball);
        // The rows above are built on a full charge of 6; another value would make their expected
        // numbers wrong.
        Assert.Equal(6, fireball.EnergyFullLevel);
        // Feeds combo results straight in, without shooting. Two hits and a miss go 1, 2, 0; six
        // hits and a miss stay at 6; eight hits also stop at 6.
        foreach (var up in shots) game.UpdateComboRewardBooster(up);
        Assert.Equal(expected, fireball.m_currentEnergyLevel);
        Assert.Equal(expected == 6, fireball.IsEnergyFull());
        // The manager returns null as long as no booster is full.
        Assert.Same(expected == 6 ? fireball : null, game.m_boosterManager.GetEnergyFullBooster());
        Assert.Equal(expected == 6, fireball.m_boosterView.m_energyFullEffect.gameObject.activeSelf);
    }

    [Fact]
    public void A_locked_fireball_does_not_charge()
    {
        using var data = new TestData();
        var (_, game) = BootInto(Level());
        var fireball = game.m_boosterManager.GetInventoryBooster(GameItemName.Name.Fireball);
        // Eight hits are more than the six that fill an unlocked fireball, so a charge of 0 can
        // only come from the lock.
        for (int i = 0; i < 8; i++) game.UpdateComboRewardBooster(true);
        Assert.Equal(0, fireball.m_currentEnergyLevel);
    }

    // A falling bubble that lands flies to the bomb and charges it; a full bomb lets it burst as usual.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Caught_bubbles_charge_the_bomb_until_it_is_full(bool full)
    {
        using var data = new TestData();
        var (host, game) = BootInto(Level());
        var bomb = Unlocked(game, GameItemName.Name.Bomb);
        if (full) bomb.SetEnergyLevelFull();
        var falling = new List<OnBoardBubble> { game.m_board.m_bubbles.First.Value, game.m_board.m_bubbles.Last.Value };
        // The views are collected before the drop because the bubbles leave the board during it,
        // and the last check needs these same objects.
        var views = falling.ConvertAll(b => b.bubbleView);
        int boardCount = game.m_board.m_bubbles.Count;
        game.m_bubbleDropManager.StartDropBubble(falling, 1, true, null);
        var effects = game.m_boosterManager.m_bubbleCollectEffectController;
        // The charge arrives with the collect effect, after the fall itself, so the wait covers
        // the start of the drop, the fall and the flight to the bomb.
        Assert.True(host.RunUntil(() => !game.m_bubbleDropManager.HasBubbleDroping() && !game.m_bubbleDropManager.IsInDropStart() && effects.m_movingEffects.Count == 0, 60 * 10),
            $"dropping {game.m_bubbleDropManager.HasBubbleDroping()}, starting {game.m_bubbleDropManager.IsInDropStart()}, flying {effects.m_movingEffects.Count}, charge {bomb.m_currentEnergyLevel}");
        Assert.Equal(boardCount - 2, game.m_board.m_bubbles.Count);
        // Two catches take an empty bomb from 0 to 2; a full one stays at 4.
        Assert.Equal(full ? 4 : 2, bomb.m_currentEnergyLevel);
        // Each caught bubble used one effect that is back in the pool afterwards. A full bomb
        // catches nothing, so no effect was ever created.
        Assert.Equal(full ? 0 : 2, effects.m_pool.Count);
        // A view may be active again or still hold a bubble, but not both, which would mean a
        // dropped bubble is still showing.
        foreach (var v in views) Assert.False(v.gameObject.activeInHierarchy && v.m_onBoardBubble != null);
        Assert.Empty(data.Errors);
    }
}
