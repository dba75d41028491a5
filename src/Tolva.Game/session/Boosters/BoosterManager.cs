using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The in-game booster bar: its buttons, the fireball's combo charge and the bomb's caught-bubble charge.</summary>
public class BoosterManager : Behaviour
{
    public List<InventoryBooster> m_boosters = new List<InventoryBooster>();
    public InventoryBooster m_comboRewardBooster;
    public InventoryBooster m_bubbleCollectRewardBooster;
    public bool m_inited;
    public GameObject m_boosterBarObject;
    /// <summary>The bar's canvas; the booster reward raises its sorting while it plays.</summary>
    public Canvas m_canvas;
    public BubbleGame m_bubbleGame;

    public InventoryBooster GetInventoryBooster(GameItemName.Name itemName)
    {
        for (int i = 0; i < m_boosters.Count; i++)
            if (m_boosters[i].m_boosterItem != null && m_boosters[i].m_boosterItem.itemName == itemName) return m_boosters[i];
        return null;
    }

    public InventoryBooster GetInventoryBooster(BubblePrefab.Type prefabType)
    {
        for (int i = 0; i < m_boosters.Count; i++)
        {
            var info = m_boosters[i].m_boosterInfo;
            if (info != null && info.bubbleDef != null && info.bubbleDef.prefabType == prefabType) return m_boosters[i];
        }
        return null;
    }

    public InventoryBooster GetEnergyFullBooster()
    {
        for (int i = 0; i < m_boosters.Count; i++) if (m_boosters[i].IsEnergyFull()) return m_boosters[i];
        return null;
    }

    public void UpdateBoosterView() { }
    public void ResetState() { }
    public bool CollectBubble(OnBoardBubble bubble) => false;
    public void UpdateComboRewardBooster(bool increase) { }
}
