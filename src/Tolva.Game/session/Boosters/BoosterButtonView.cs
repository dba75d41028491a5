using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The look of one booster button: icon, stock, charge bar, lock and the full-charge glow.</summary>
public class BoosterButtonView : Behaviour
{
    public Button m_button;
    public Transform m_dropTargetTransform;
    public bool m_unlimitedMode;
    public bool m_unlocked = true;

    public bool IsLocked() => m_button != null && !m_button.interactable;
    public void SetCount(int count) { }
    public void SetLockState(bool unlock) => m_unlocked = unlock;
    public void SetUnlimitedMode(bool unlimitedMode) => m_unlimitedMode = unlimitedMode;
    public void SetEnergyLevel(float level, bool withAnimation) { }
    public void ShowEnergyFullEffect(bool show) { }
    public void UpdateView() { if (m_button != null) m_button.interactable = m_unlocked; }
}
