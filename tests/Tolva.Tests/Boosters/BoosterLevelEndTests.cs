using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Session;

namespace Tolva.Tests.Boosters;

/// <summary>A loaded or charged booster when the level restarts, moves on, is left or revived, through the real session.</summary>
public class BoosterLevelEndTests
{
    static bool FrontIsBooster(BubbleTurret t) =>
        t.IsSlotHasBubble(0) && (t.m_slots[0].bubble.bubbleView.m_def.tags & BubbleTagDef.Tag.Booster) != 0;

    static byte[] LoadedColors(BubbleTurret t)
    {
        var list = new List<byte>();
        for (int i = 0; i < t.m_slots.Count; i++) if (t.IsSlotHasBubble(i)) list.Add(t.m_slots[i].bubble.bubbleView.m_def.color);
        return list.ToArray();
    }

    static InventoryBooster Unlocked(BubbleGame game, GameItemName.Name name)
    {
        var b = game.m_boosterManager.GetInventoryBooster(name);
        b.UnLockCurrentLevel();
        Assert.False(b.IsLocked());
        return b;
    }

    static void SetItem(GameItemName.Name name, int value) => Tolva.Player.GetInventory().SetGameItemValue(name, value);
    static int Item(GameItemName.Name name) => Tolva.Player.GetInventory().GetValue(name);

    static void Load(LevelEndTests.Session s, InventoryBooster booster)
    {
        booster.m_boosterView.m_button.Press();
        Assert.True(s.host.RunUntil(() => FrontIsBooster(s.game.m_turret) && !s.game.IsBusy(), 120), s.State());
    }

    // A booster loaded but not shot costs nothing when the player restarts or leaves, and nothing of it is left over.
    [Theory]
    [InlineData("restart")]
    [InlineData("home")]
    public void A_loaded_booster_left_by_the_pause_dialog_is_not_spent_and_not_left_loaded(string road)
    {
        using var s = new LevelEndTests.Session(LevelEndTests.NoWin(6));
        var game = s.game;
        SetItem(GameItemName.Name.Bomb, 1);
        Load(s, Unlocked(game, GameItemName.Name.Bomb));
        game.ShowSettingsPanel();
        var pause = s.Open<BubblePausePanel>();
        (road == "restart" ? pause.m_restartButton : pause.m_homeButton).Press();
        if (road == "home")
            Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager && !BubbleSceneManager.s_sceneIsStarted, 60 * 20), s.State());
        else Assert.True(s.WaitReady(), s.State());
        var t = game.m_turret;
        Assert.Equal(1, Item(GameItemName.Name.Bomb));
        Assert.False(game.m_boosterController.IsUsingBooster());
        Assert.Null(t.m_bubbleDefWillBeReplaceByPlayerBooster);
        Assert.False(game.m_hud.m_cancelBoosterButton.gameObject.activeSelf);
        if (road == "home") return;
        Assert.False(FrontIsBooster(t));
        Assert.Equal(6, t.GetBubbleCount());
        Assert.False(game.m_hud.IsBottomUIHide());
    }

    // Charges, level unlocks and the loaded booster belong to one level: the next level starts without them.
    [Fact]
    public void Charges_and_level_unlocks_end_with_a_won_level()
    {
        using var s = new LevelEndTests.Session(LevelEndTests.OneShotWin(), LevelEndTests.NoWin(3));
        var game = s.game;
        var fireball = Unlocked(game, GameItemName.Name.Fireball);
        fireball.SetEnergyLevelFull();
        var bomb = Unlocked(game, GameItemName.Name.Bomb);
        bomb.IncreaseEnergyLevel();
        s.ShootUp();
        var win = s.Open<WinPanel>(40);
        win.m_completionCode = WinPanel.CompletionCode.Next;
        Assert.True(s.host.RunUntil(() => game.m_gameContext.levelName.index == 1, 60 * 10), s.State());
        Assert.True(s.WaitReady(), s.State());

        Assert.Equal(0, fireball.m_currentEnergyLevel);
        Assert.Equal(0, bomb.m_currentEnergyLevel);
        Assert.False(fireball.m_boosterView.m_energyFullEffect.gameObject.activeSelf);
        Assert.Equal(0f, fireball.m_boosterView.m_energyFill.fillAmount);
        // Level 2 of the main group locks them again; nothing was fired by itself at the start.
        Assert.True(fireball.IsLocked());
        Assert.True(bomb.IsLocked());
        Assert.False(game.m_boosterController.IsUsingBooster());
        Assert.Equal(3, game.m_turret.GetBubbleCount());
        Assert.False(game.m_hud.IsBottomUIHide());
    }

    // A bomb charged when the revive is taken is fired by itself as a free extra shot.
    [Fact]
    public void A_full_bomb_is_fired_after_a_revive_on_top_of_the_revived_bubbles_and_costs_no_stock()
    {
        using var s = new LevelEndTests.Session(LevelEndTests.NoWin(1));
        var game = s.game;
        var t = game.m_turret;
        var bomb = Unlocked(game, GameItemName.Name.Bomb);
        SetItem(GameItemName.Name.Bomb, 2);
        SetItem(GameItemName.Name.Coin, 5000);
        s.ShootUp();
        var revive = s.Open<RevivePanel>();
        bomb.SetEnergyLevelFull();
        revive.OnPlayOnWithCoinClick();
        Assert.True(s.WaitReady(), s.State());

        Assert.True(FrontIsBooster(t));
        Assert.True(t.m_slots[0].bubble.isEnergyBooster);
        Assert.Equal(RevivePanel.kCoinReviveBubbles + 1, t.GetBubbleCount());
        s.ShootUp();
        Assert.True(s.host.RunUntil(() => !game.IsBusy() && t.IsSlotHasBubble(0), 60 * 20), s.State());
        Assert.Equal(RevivePanel.kCoinReviveBubbles, t.GetBubbleCount());
        Assert.Equal(2, Item(GameItemName.Name.Bomb));
        Assert.Equal(1, game.m_levelStatistic.m_useEneryBoosterCount);
        Assert.Empty(s.data.Errors);
    }

    // Loading a booster slides the bar away until the turret refills; a booster shot as the last move ends in the
    // revive offer, whose booster rewards fly into that bar, so the bar is back when the offer opens.
    [Fact]
    public void The_bar_is_shown_at_the_revive_offer_after_a_booster_was_the_last_move()
    {
        using var s = new LevelEndTests.Session(LevelEndTests.NoWin(1));
        var game = s.game;
        SetItem(GameItemName.Name.Bomb, 1);
        Load(s, Unlocked(game, GameItemName.Name.Bomb));
        Assert.True(game.m_hud.IsBottomUIHide());
        s.ShootUp();
        s.Open<RevivePanel>();
        Assert.False(game.m_hud.IsBottomUIHide());
    }

    // With the third slot open, an inventory booster stands in for the front bubble and costs one move: the supply's
    // next bubble when there is one, else the last loaded one.
    [Theory]
    [InlineData(5, new byte[] { 1, 2, 3 })]
    [InlineData(3, new byte[] { 1, 2 })]
    public void A_booster_shot_from_three_loaded_slots_costs_one_move(int shots, byte[] loadedAfter)
    {
        var def = LevelEndTests.NoWin(shots);
        def.shootQueue = new byte[] { 1, 2, 3, 4, 5 }.Take(shots).ToArray();
        def.bubbleColors = new byte[] { 1, 2, 3, 4, 5, 6 };
        using var s = new LevelEndTests.Session(def);
        var game = s.game;
        var t = game.m_turret;
        t.SetSuperShooterUnlockState(true);
        t.FillSlots();
        Assert.True(s.host.RunUntil(() => !game.IsBusy(), 120));
        Assert.Equal(new byte[] { 1, 2, 3 }, LoadedColors(t));
        SetItem(GameItemName.Name.Bomb, 1);
        Load(s, Unlocked(game, GameItemName.Name.Bomb));
        Assert.Equal(shots, t.GetBubbleCount());

        s.ShootUp();
        Assert.True(s.host.RunUntil(() => !game.IsBusy() && t.IsSlotHasBubble(0), 60 * 20), s.State());
        Assert.Equal(shots - 1, t.GetBubbleCount());
        Assert.Equal(loadedAfter, LoadedColors(t));
        Assert.Equal(0, Item(GameItemName.Name.Bomb));
    }
}
