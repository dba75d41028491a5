using Tolva.BubbleGameNS;
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.Panels;

/// <summary>The win dialog's spin-wheel progress and the wheel it opens: the free pass spin and the shop detour.</summary>
public class WinPanelSpinWheelTests
{
    sealed class Fixture : IDisposable
    {
        public readonly PlayPanelFixture f = new(videoReady: false);
        public readonly SpinWheelSystem wheel;

        public Fixture() => wheel = new GameObject("SpinWheelSystem").AddComponent<SpinWheelSystem>();

        /// <summary>A won level as the win's grant leaves it: its win count, and a first win counted toward the pass.</summary>
        public WinPanel Win(int winCount, int passCountBefore)
        {
            var game = f.Session(new LevelName(0, 5));
            game.m_gameContext.stars = 1;
            game.m_gameContext.levelItem.status.winCount = winCount;
            GameStorage.GetData().spinWheelPassLevelCount = passCountBefore;
            if (winCount == 1) wheel.AddPassLevel();
            var panel = f.manager.GetOrCreatePanel<WinPanel>();
            panel.Show(game);
            return panel;
        }

        public void Dispose() => f.Dispose();
    }

    public static TheoryData<int, int, float, float> Progress => new()
    {
        // win count, pass count before, bar at opening, bar at the end
        { 1, 0, 0f, 0.1f },
        { 1, 4, 0.4f, 0.5f },
        // a second win neither advances the bar nor opens the wheel
        { 2, 5, 0.5f, 0.5f },
        // the bar shows nothing at or under 5 %
        { 2, 0, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void A_first_win_fills_the_bar_by_one_tenth_from_where_it_stood(int winCount, int passBefore, float atOpening, float atEnd)
    {
        using var x = new Fixture();
        var panel = x.Win(winCount, passBefore);
        Assert.True(x.f.Run(() => panel.m_canvas.enabled));
        Assert.Equal(atOpening, panel.SpinWheelProgressShown, 3);
        Assert.True(x.f.Run(() => panel.m_isStarAnimationCompleted && !panel.m_isBusy));
        x.f.RunFor(1f);
        Assert.Equal(atEnd, panel.SpinWheelProgressShown, 3);
        Assert.Null(panel.m_spinWheel);
        Assert.False(panel.m_winForPrizeParticleSystem.gameObject.activeSelf);
        Assert.Empty(x.f.data.Errors);
    }

    [Fact]
    public void The_tenth_first_win_spins_the_wheel_for_free_grants_its_prize_and_starts_the_count_again()
    {
        using var x = new Fixture();
        var inventory = Tolva.Player.GetInventory();
        var before = Enum.GetValues<Name>().Where(n => n != Name.None).ToDictionary(n => n, n => inventory.GetValue(n));
        var panel = x.Win(1, 9);
        Assert.True(x.f.Run(() => panel.m_spinWheel != null, 6f), "the earned wheel never opened");
        var wheel = panel.m_spinWheel;
        Assert.True(panel.m_winForPrizeParticleSystem.gameObject.activeSelf);
        Assert.True(wheel.m_isAutoSpinOnStart && wheel.m_isInGameScene);
        // Above the dialog, on a root canvas of its own.
        Assert.True(wheel.m_canvas.isRootCanvas);
        Assert.True(wheel.m_canvas.sortingOrder > panel.m_canvas.sortingOrder);
        // The dialog holds while the wheel turns.
        panel.m_nextButton.Press();
        Assert.Equal(WinPanel.CompletionCode.None, panel.m_completionCode);

        Assert.True(x.f.Run(() => wheel.m_spinsDone == 1, 15f), "the pass spin never ended");
        var prize = wheel.m_rewards[wheel.m_lastRewardIndex].sector.itemValues[0];
        Assert.Equal(before[prize.name] + prize.value, inventory.GetValue(prize.name));
        Assert.Equal(0, x.wheel.GetPassLevelCount());
        Assert.Equal(0f, panel.SpinWheelProgressShown, 3);
        // After the auto spin both buttons come back; the player closes the wheel and the dialog takes taps again.
        Assert.True(wheel.m_coinButton.gameObject.activeSelf);
        wheel.OnCloseClick();
        Assert.True(x.f.Run(() => panel.m_spinWheel == null && !panel.m_isBusy));
        Assert.True(x.f.Run(() => !wheel));
        panel.m_nextButton.Press();
        Assert.Equal(WinPanel.CompletionCode.Next, panel.m_completionCode);
    }

    [Fact]
    public void A_coin_spin_without_the_coins_opens_the_shop_and_the_wheel_comes_back_when_it_closes()
    {
        using var x = new Fixture();
        var panel = x.Win(2, 0);
        Assert.True(x.f.Run(() => !panel.m_isBusy));
        inventoryCoins(10);
        panel.m_spinButton.Press();
        Assert.True(x.f.Run(WheelReady, 3f), "the wheel never opened");
        var first = panel.m_spinWheel;
        Assert.False(first.m_isAutoSpinOnStart);
        first.OnCoinButtonClick();
        ShopPanel shop = null;
        Assert.True(x.f.Run(() => (shop = UIPanel.GetActivePanel<ShopPanel>()) != null && shop.IsShowCompleted()), "no shop for the wheel's Shop answer");
        Assert.True(x.f.Run(() => !first));
        Assert.Equal(10, x.f.Coins);
        shop.OnCloseClick();
        Assert.True(x.f.Run(() => panel.m_spinWheel != null && panel.m_spinWheel != first), "the wheel did not come back after the shop");
        Assert.False(panel.m_spinWheel.m_isAutoSpinOnStart);
        Assert.True(panel.m_isBusy);
        Assert.True(x.f.Run(WheelReady, 3f));
        panel.m_spinWheel.OnCloseClick();
        Assert.True(x.f.Run(() => panel.m_spinWheel == null && !panel.m_isBusy));

        bool WheelReady() => panel.m_spinWheel != null && !panel.m_spinWheel.m_isBusy && panel.m_spinWheel.m_coinButton.gameObject.activeSelf;
        static void inventoryCoins(int n) => Tolva.Player.GetInventory().SetGameItemValue(Name.Coin, n);
    }
}
