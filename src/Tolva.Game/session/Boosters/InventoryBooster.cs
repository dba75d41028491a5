using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One button of the booster bar: its inventory item, its charge and its lock for the current level.</summary>
public class InventoryBooster : Behaviour
{
    public GameItem m_boosterItem;
    public BoosterButtonView m_boosterView;
    public BubbleGame m_bubbleGame;
    [NonSerialized] public BoosterInfo m_boosterInfo;
    public int m_currentEnergyLevel;
    public bool m_currentLevelIsUnlocked;

    public bool IsEnergyFull() => m_boosterInfo != null && m_boosterInfo.energyFullLevel > 0 && m_currentEnergyLevel == m_boosterInfo.energyFullLevel;
    public void IncreaseEnergyLevel() { }
    public void SetEnergyLevelFull() { }
    public void ConsumeEnergy() { }
    public void ResetState() { }
    public void SetUnlimitedMode() { }
    public bool IsUnlimitedMode() => m_boosterView != null && m_boosterView.m_unlimitedMode;
    public bool IsLocked() => m_boosterView != null && m_boosterView.IsLocked();
    public void UpdateView() { }
    public void UnLockCurrentLevel() { }
    public Vector3 GetCollectTargetPoint() => m_boosterView != null && m_boosterView.m_dropTargetTransform != null ? m_boosterView.m_dropTargetTransform.position : transform.position;
}
