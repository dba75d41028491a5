using System.Globalization;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// A number label that counts from where it stands to a new value over a fixed time, with thousands separators.
/// The label is rewritten only when the shown number changes.
/// </summary>
public class UINumberAnimation : Behaviour
{
    public Text m_label;
    public int m_targetValue;
    public int m_startValue;
    public float m_changeDuration = 0.8f;
    public float m_animationStarTime;
    /// <summary>Counts on real time, so a count runs in a paused game too.</summary>
    public bool m_ignoreTimeScale = true;
    public string m_format = "{0:N0}";

    int m_shownValue = int.MinValue;

    float Now => m_ignoreTimeScale ? Time.unscaledTime : Time.time;

    public void SetValue(int value, bool instant)
    {
        // A new value while a count runs goes on from the figure shown, not back from the last start.
        if (m_startValue != m_targetValue && m_shownValue != int.MinValue) m_startValue = m_shownValue;
        m_targetValue = value;
        m_animationStarTime = Now;
        if (instant || value == m_startValue)
        {
            m_startValue = value;
            Show(value);
        }
    }

    public bool IsTargetValueReach() => m_startValue == m_targetValue;

    // After the frame's other work, so a value set this frame starts counting at once.
    protected override void LateUpdate()
    {
        if (m_startValue == m_targetValue) return;
        float t = m_changeDuration > 0f ? Mathf.Clamp01((Now - m_animationStarTime) / m_changeDuration) : 1f;
        Show((int)MathF.Round(m_startValue + (float)((long)m_targetValue - m_startValue) * t));
        if (t >= 1f) m_startValue = m_targetValue;
    }

    void Show(int value)
    {
        if (value == m_shownValue || m_label == null) return;
        m_shownValue = value;
        m_label.text = string.Format(CultureInfo.InvariantCulture, m_format, value);
    }
}
