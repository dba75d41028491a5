using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The score, counting up to each new total.</summary>
public class UIScore : Behaviour
{
    public Text m_label;
    public float m_changeDuration = 0.4f;
    public int m_targetValue, m_startValue, m_shownValue = -1;
    float m_startTime;

    protected override void OnEnable() => BubbleSystem.s_onScoreChangeEvent += OnScore;
    protected override void OnDisable() => BubbleSystem.s_onScoreChangeEvent -= OnScore;

    void OnScore(int total) => SetValue(total, false);

    public void SetValue(int value, bool instant)
    {
        // Totals come many times a turn: a new one carries the count on from the figure shown, not from the last start.
        if (m_startValue != m_targetValue && m_shownValue >= 0) m_startValue = m_shownValue;
        m_targetValue = value;
        m_startTime = Time.time;
        if (instant || m_targetValue == m_startValue)
        {
            m_startValue = value;
            Show(value);
        }
    }

    public bool IsTargetValueReach() => m_startValue == m_targetValue;

    void Show(int v)
    {
        if (v == m_shownValue) return;
        m_shownValue = v;
        m_label.text = v.ToString("N0", CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        if (m_startValue == m_targetValue) return;
        float t = Mathf.Clamp01((Time.time - m_startTime) / m_changeDuration);
        Show((int)MathF.Round(m_startValue + (m_targetValue - m_startValue) * t));
        if (t >= 1f) m_startValue = m_targetValue;
    }
}
