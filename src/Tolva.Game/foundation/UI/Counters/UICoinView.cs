/*
 * Polls the coin item each frame and rewrites the label only when the count differs from the last
 * one shown.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The player's coins.</summary>
public sealed class UICoinView : Behaviour
{
    public GameItem m_coinItem;
    public Text m_label;
    public RectTransform m_dropTargetTransform;
    public int m_lastValue = -1;

    protected override void Update() => UpdateView();

    public void UpdateView()
    {
        // Retried until an item is found; until then 0 is shown, written once because it differs
        // from the initial -1.
        m_coinItem ??= CounterItems.Find(GameItemName.Name.Coin);
        int v = m_coinItem != null ? m_coinItem.value : 0;
        if (v == m_lastValue) return;
        m_lastValue = v;
        if (m_label != null) m_label.text = string.Format("{0}", v);
        // For an outside driver: what the counter now shows.
        if (UIAutomationLog.s_enabled && m_label != null) Debug.Log("[ui] coins shown " + m_label.text);
    }
}
