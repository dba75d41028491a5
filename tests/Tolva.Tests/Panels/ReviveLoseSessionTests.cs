using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Panels;

/// <summary>The revive and lose dialogs met in a real level: a one-shot level lost through the aim input.</summary>
public class ReviveLoseSessionTests
{
    static BubbleDef Def(int x, int y, byte color) => new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = color };

    // Two red bubbles on the roof and one blue bubble to shoot: the shot cannot clear the board.
    static (HeadlessHost host, BubbleGame game) BootIntoLosingLevel()
    {
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        LevelManager.Instance.GetMainLevel(0).levelDef = new BubbleLevelDef
        {
            bubbles = new[] { Def(-1, 0, 1), Def(1, 0, 1) },
            ballCount = 1,
            shootQueue = new byte[] { 2 },
            bubbleColors = new byte[] { 1, 2 },
            scores = new[] { 10, 20, 30 },
        };
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy(), 60 * 30));
        var game = BubbleGame.Instance;
        var start = game.m_turret.GetSlotPosition(0);
        var aim = game.m_aimInput;
        var target = new Vector2(start.X, start.Y + 5f);
        aim.PointerDown(target, 0);
        host.RunFrames(3);
        aim.PointerUp(target);
        return (host, game);
    }

    static T WaitFor<T>(HeadlessHost host, int seconds = 20) where T : UIPanel
    {
        T panel = null;
        Assert.True(host.RunUntil(() => (panel = UIPanel.GetActivePanel<T>()) != null && panel.IsShowCompleted(), 60 * seconds), typeof(T).Name + " never opened");
        host.RunFrames(20);
        return panel;
    }

    [Fact]
    public void Out_of_bubbles_a_coin_revive_plays_on_and_giving_up_leads_through_the_lose_dialog_to_the_map()
    {
        using var data = new TestData();
        var (host, game) = BootIntoLosingLevel();
        var inventory = Tolva.Player.GetInventory();

        var revive = WaitFor<RevivePanel>(host);
        Assert.True(revive.m_canvas.enabled);
        Assert.Equal(1, revive.m_rewardLevel);
        inventory.SetGameItemValue(GameItemName.Name.Coin, revive.m_coinCount);
        revive.m_playOnWithCoinButton.Press();
        Assert.Equal(0, inventory.GetValue(GameItemName.Name.Coin));
        // Five more bubbles reach the turret and the level goes on.
        Assert.True(host.RunUntil(() => !game.m_gameContext.gameIsPaused && game.m_turret.GetBubbleCount() >= 5, 60 * 20), string.Join("\n", data.Errors));
        Assert.False(revive);

        // Shoot the five away without clearing the roof, then give up at the next offer.
        for (int shot = 0; shot < 8 && UIPanel.GetActivePanel<RevivePanel>() == null; shot++)
        {
            if (!host.RunUntil(() => (game.m_aimInput.m_inputEnable && !game.IsBusy()) || UIPanel.GetActivePanel<RevivePanel>() != null, 60 * 20)) break;
            if (UIPanel.GetActivePanel<RevivePanel>() != null) break;
            var start = game.m_turret.GetSlotPosition(0);
            var far = new Vector2(start.X + 4f, start.Y + 3f);
            game.m_aimInput.PointerDown(far, 0);
            host.RunFrames(3);
            game.m_aimInput.PointerUp(far);
            host.Frame();
        }
        var second = WaitFor<RevivePanel>(host, 40);
        Assert.NotSame(revive, second);
        // The bomb booster is still locked on level 1, so the second offer stays at the first reward level.
        Assert.Equal(1, second.m_rewardLevel);
        Assert.Empty(second.m_rewardedBubbleDefList);
        second.m_closeButton.Press();
        Assert.Equal(RevivePanel.CompletionCode.Close, second.m_completionCode);

        var lose = WaitFor<LosePanel>(host);
        Assert.True(lose.m_canvas.enabled);
        Assert.Equal("Level 1", lose.m_titleLabel.text);
        Assert.False(lose.m_retryWithVideoButton.gameObject.activeInHierarchy);
        lose.m_closeButton.Press();
        Assert.True(host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager && !GameSceneManager.Instance.m_isInTransition, 60 * 20));
    }
}
