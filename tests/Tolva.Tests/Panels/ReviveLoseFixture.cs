using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Panels;

/// <summary>
/// A fresh runtime with a player, the coin prices, a rewarded-video stand-in that answers at once, and the
/// level-end dialogs registered with a panel manager on a plain canvas.
/// </summary>
public sealed class ReviveLoseFixture : IDisposable
{
    public readonly TestData data = new();
    public readonly HeadlessHost host;
    public readonly ScenePanelManager manager;
    public readonly CoinSystem coins;

    public ReviveLoseFixture(bool videoReady = true, bool instantVideo = true)
    {
        host = new HeadlessHost();
        SortingLayer.Define("Background", "Default", "Board", "Bubble", "Effect", "UI", "Top");
        RewardVideoConfig.Override(new RewardVideoConfig { available = videoReady, instant = instantVideo, seconds = 2f });
        new GameObject("Player").AddComponent<Tolva.Player>();
        coins = new GameObject("Coins").AddComponent<CoinSystem>();
        coins.m_isCoinSystemEnabled = true;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = UIBuild.Canvas(null, "Canvas", camera);
        manager = ScenePanelManager.Create(canvas.transform, camera);
        EndPanelTemplates.Register(manager);
        host.Frame();
    }

    public Inventory Inventory => Tolva.Player.GetInventory();

    public int Coins
    {
        get => Inventory.GetValue(GameItemName.Name.Coin);
        set => Inventory.SetGameItemValue(GameItemName.Name.Coin, value);
    }

    public void SetStock(GameItemName.Name name, int value) => Inventory.SetGameItemValue(name, value);

    /// <summary>A session that never runs: only its level, target and counters are read by the dialogs.</summary>
    public BubbleGame Session(LevelName level, int attachedItems = 0)
    {
        var holder = new GameObject("Session");
        holder.SetActive(false);
        var game = holder.AddComponent<BubbleGame>();
        game.m_gameContext.levelName = level;
        if (attachedItems > 0)
        {
            game.m_bubbleSystem = holder.AddComponent<BubbleSystem>();
            var collector = holder.AddComponent<CollectAttachedBubbleController>();
            collector.m_collectItemCount = attachedItems;
            game.m_bubbleSystem.m_collectAttachedBubbleController = collector;
        }
        return game;
    }

    public bool Run(Func<bool> until, float seconds = 5f) => host.RunUntil(until, (int)(seconds * 60));

    /// <summary>Runs frames until the dialog is open and has finished its own entry steps.</summary>
    public void Opened(UIPanel panel) => Assert.True(Run(() => panel.IsShowCompleted()), "the dialog never opened");

    public void Dispose()
    {
        RewardVideoConfig.Reload();
        data.Dispose();
    }
}
