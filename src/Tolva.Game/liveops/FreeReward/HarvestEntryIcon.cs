/*
 * Switches the icon between two looks according to CoinSystem and keeps the countdown text
 * current. UpdateState picks the look, and OnTickLong counts down in the Normal state and calls it
 * once the coins are ready.
 */
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The home page's harvest icon: the open look while the coins are ready, else the countdown to them.</summary>
public sealed class HarvestEntryIcon : LevelMapEntryIcon
{
    public enum State { None = 0, Normal = 1, Open = 2 }

    public Text m_timeLabel;
    public GameObject m_openLook;
    public Image m_openStateBackground;
    public GameObject m_normalLook;
    public Image m_normalStateBackground;
    public State m_state;
    long m_shownSecond = -1;

    /// <summary>
    /// Without a CoinSystem the look is Normal. Force applies the look again even when the state is
    /// unchanged.
    /// </summary>
    public void UpdateState(bool force)
    {
        var coins = CoinSystem.Instance;
        var state = coins && coins.CanHarvest() ? State.Open : State.Normal;
        if (state == m_state && !force) return;
        m_state = state;
        if (m_openLook != null) m_openLook.SetActive(state == State.Open);
        if (m_normalLook != null) m_normalLook.SetActive(state != State.Open);
        if (m_button != null) m_button.targetGraphic = state == State.Open ? m_openStateBackground : m_normalStateBackground;
        // No real wait matches -1, so the next tick rewrites the label.
        m_shownSecond = -1;
    }

    public override void OnTickLong(LevelMapContext context)
    {
        // Ticks do nothing in None or Open, so the first look and the return from Open to Normal
        // both need an UpdateState call from elsewhere.
        if (m_state != State.Normal) return;
        var coins = CoinSystem.Instance;
        if (coins && coins.CanHarvest())
        {
            UpdateState(false);
            return;
        }
        if (!coins || m_timeLabel == null) return;
        var wait = coins.GetNextHarvestTimeSpan();
        long second = (long)wait.TotalSeconds;
        if (second == m_shownSecond) return;
        m_shownSecond = second;
        DailyLook.ShowCountdownHms(m_timeLabel, wait);
    }
}
