using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Session;

namespace Tolva.Tests.Boosters;

/// <summary>The buy-booster dialog over a real level: its skin, its content and what it holds back while open.</summary>
public class BuyBoosterPanelTests
{
    // The ribbon takes the hard look on a hard level; the back key answers nothing and the pause cannot open over it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_dialog_wears_the_level_skin_and_holds_play_until_answered(bool hard)
    {
        var def = LevelEndTests.NoWin(6);
        def.isHard = hard;
        using var s = new LevelEndTests.Session(def);
        var game = s.game;
        var b = game.m_boosterManager.GetInventoryBooster(GameItemName.Name.Rainbow);
        b.UnLockCurrentLevel();
        Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Rainbow, 0);
        b.m_boosterView.m_button.Press();
        var panel = s.Open<BuyBoosterPanel>();
        var ribbon = panel.transform.Find("Window/Ribbon").GetComponent<Image>();
        Assert.True(panel.m_canvas.enabled);
        Assert.Equal(hard ? 0.86f : 0.35f, ribbon.color.r, 2);
        Assert.Equal(LanguageManager.GetTr("Booster_Rainbow"), panel.m_titleLabel.text);
        Assert.True(game.m_gameContext.gameIsPaused);
        // The back key does nothing; the pause is refused while the dialog is open.
        panel.OnBackKeyClick();
        game.ShowSettingsPanel();
        s.host.RunFrames(30);
        Assert.Null(game.m_scenePanelManager.GetActivePanel<BubblePausePanel>());
        Assert.Equal(BuyBoosterPanel.CompletionCode.None, panel.m_completionCode);
        panel.OnCloseClick();
        Assert.True(s.host.RunUntil(() => !game.m_gameContext.gameIsPaused && !game.m_boosterController.IsUsingBooster(), 120));
        s.host.RunFrames(60);
        Assert.Null(game.m_scenePanelManager.GetActivePanel<BuyBoosterPanel>());
        Assert.Empty(s.data.Errors);
    }
}

public class BuyShopDetourTests
{
    // Coins bought on the detour pay for the booster once, when the offer comes back and is taken.
    [Fact]
    public void Coins_bought_in_the_shop_pay_once_for_the_booster_offered_again()
    {
        using var s = new LevelEndTests.Session(LevelEndTests.NoWin(6));
        var game = s.game;
        var inv = Tolva.Player.GetInventory();
        var rainbow = game.m_boosterManager.GetInventoryBooster(GameItemName.Name.Rainbow);
        rainbow.UnLockCurrentLevel();
        inv.SetGameItemValue(GameItemName.Name.Rainbow, 0);
        inv.SetGameItemValue(GameItemName.Name.Coin, 3);
        rainbow.m_boosterView.m_button.Press();
        var panel = s.Open<BuyBoosterPanel>();
        int price = (int)panel.m_prize;
        Assert.True(price > 3);
        panel.m_buyButton.Press();
        var shop = s.Open<ShopPanel>();
        inv.SetGameItemValue(GameItemName.Name.Coin, price + 50);
        shop.OnCloseClick();
        var again = s.Open<BuyBoosterPanel>();
        Assert.NotSame(panel, again);
        again.m_buyButton.Press();
        var t = game.m_turret;
        Assert.True(s.host.RunUntil(() => t.IsSlotHasBubble(0) && (t.m_slots[0].bubble.bubbleView.m_def.tags & BubbleTagDef.Tag.Booster) != 0 && !game.IsBusy(), 120), s.State());
        Assert.Equal(50, inv.GetValue(GameItemName.Name.Coin));
        Assert.Equal(1, inv.GetValue(GameItemName.Name.Rainbow));
        Assert.False(game.m_gameContext.gameIsPaused);
        s.ShootUp();
        Assert.True(s.host.RunUntil(() => !game.IsBusy() && t.IsSlotHasBubble(0), 60 * 20), s.State());
        Assert.Equal(0, inv.GetValue(GameItemName.Name.Rainbow));
        Assert.Equal(50, inv.GetValue(GameItemName.Name.Coin));
        Assert.Empty(s.data.Errors);
    }
}
