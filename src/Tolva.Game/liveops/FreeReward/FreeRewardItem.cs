/*
 * Derives one slot's state from the system's count and refill date, and passes it to the slot's
 * FreeRewardButton. FreeRewardPanel calls UpdateItemState while it is idle and receives the
 * clicks, which it checks against m_state.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>One free-reward slot in the dialog: its reward and its state, read from the system each frame.</summary>
public sealed class FreeRewardItem : Behaviour
{
    public enum State { None = 0, Disable = 1, Collected = 2, Free = 3, Cd = 4 }

    public DailyReward[] m_gameItems = Array.Empty<DailyReward>();
    public Image[] m_iconImages = Array.Empty<Image>();
    public CanvasGroup m_canvasGroup;
    public int m_rewardIndex;
    public FreeRewardButton m_button;
    public State m_state;
    public FreeRewardPanel m_panel;
    long m_shownSecond = -1;
    int m_shownCount = -1;

    protected override void Awake()
    {
        // m_panel is read at the click, so the panel may set it after this has run.
        if (m_button != null && m_button.m_button != null) m_button.m_button.onClick.AddListener(() => m_panel?.OnItemClick(this));
    }

    /// <summary>Reads the slot's count and refill; rewrites labels only when what they show changed.</summary>
    public void UpdateItemState(FreeRewardSystem system, string freeText)
    {
        int count = system.GetCount(m_rewardIndex);
        State state;
        if (count >= 1) state = State.Free;
        else if (m_rewardIndex == 1) state = State.Collected;
        else if (system.GetNextFillDate(m_rewardIndex).HasValue) state = State.Cd;
        else state = State.Disable;

        var label = m_button != null ? m_button.m_freeCountLabel : null;
        // Comparing with the old m_state works only because it is assigned further down. With
        // three videos left, slot 1 reads "Free(3/5)".
        if (label != null && (state != m_state || count != m_shownCount))
        {
            m_shownCount = count;
            label.text = state == State.Free && m_rewardIndex == 1 ? string.Format("{0}({1}/5)", freeText, count) : freeText;
        }
        if (state == State.Cd && m_button != null && m_button.m_cdLabel != null)
        {
            var wait = system.GetFillWait(m_rewardIndex);
            long second = (long)wait.TotalSeconds;
            if (second != m_shownSecond || state != m_state)
            {
                m_shownSecond = second;
                DailyLook.ShowCountdown(m_button.m_cdLabel, wait);
            }
        }
        // The initial None never equals a computed state, so the first call always reaches the
        // button.
        if (state == m_state) return;
        m_state = state;
        m_button?.SetState(state);
    }
}
