using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Panels;

/// <summary>The revive, lose and pre-game booster dialogs over a player with coins.</summary>
public sealed class ReviveLoseFixture : PanelFixture
{
    public ReviveLoseFixture(bool videoReady = true, bool instantVideo = true)
        : base(videoReady, instantVideo, withLives: false, EndPanelTemplates.Register) { }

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
        var game = IdleSession(level);
        if (attachedItems > 0)
        {
            var holder = game.gameObject;
            game.m_bubbleSystem = holder.AddComponent<BubbleSystem>();
            var collector = holder.AddComponent<CollectAttachedBubbleController>();
            collector.m_collectItemCount = attachedItems;
            game.m_bubbleSystem.m_collectAttachedBubbleController = collector;
        }
        return game;
    }
}
