using Tolva.Engine;

namespace Tolva;

/// <summary>A number label that counts to its target over a fixed time.</summary>
public class UINumberAnimation : Behaviour
{
    public Text m_label;
    public int m_targetValue;
    public int m_startValue;
    public float m_changeDuration = 0.6f;
    public float m_animationStarTime;

    public void SetValue(int value, bool instant) { m_targetValue = value; m_startValue = value; }

    public bool IsTargetValueReach() => m_startValue == m_targetValue;
}
