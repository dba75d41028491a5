/*
 * Polls SpinWheelSystem on each long tick and rewrites the label and dot only when the state or
 * the shown second changes. UpdateView keeps the last state and second for that comparison, while
 * UpdateRedDotVisibility works the dot out afresh from the system and the context.
 */
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The home page's wheel icon: "Free" with a dot while a video spin is banked and a video is available, "Spin"
/// without a video, else the countdown to the next banked spin.
/// </summary>
public sealed class SpinWheelEntryIcon : LevelMapEntryIcon
{
    public enum State { None = 0, Free = 1, Spin = 2, Time = 3 }

    public Text m_label;
    public State m_state;
    /// <summary>
    /// Whole second last written to the label; -1 matches no wait, so the next countdown text is
    /// written.
    /// </summary>
    long m_shownSecond = -1;

    public override void UpdateRedDotVisibility(LevelMapContext context)
    {
        var system = SpinWheelSystem.Instance;
        m_redDotView?.Show(system != null && system.HasFreeVideo() && context != null && context.hasRewardVideo);
    }

    public override void OnTickLong(LevelMapContext context) => UpdateView(context);

    public void UpdateView(LevelMapContext context)
    {
        var system = SpinWheelSystem.Instance;
        if (system == null) return;
        if (!system.HasFreeVideo())
        {
            // Hides the dot once on entering the countdown, before the early return for an
            // unchanged second.
            if (m_state != State.Time && m_redDotView != null && m_redDotView.IsShown) m_redDotView.Show(false);
            m_state = State.Time;
            var wait = system.NextFreeVideoTimeSpan();
            long second = (long)wait.TotalSeconds;
            if (second == m_shownSecond || m_label == null) return;
            m_shownSecond = second;
            DailyLook.ShowCountdownHms(m_label, wait);
            return;
        }
        // Forgets the old countdown, so a new one that begins on the same second still replaces
        // "Free" or "Spin".
        m_shownSecond = -1;
        bool video = context != null && context.hasRewardVideo;
        if (video && m_state != State.Free)
        {
            m_state = State.Free;
            if (m_label != null) m_label.text = "Free";
            m_redDotView?.Show(true);
        }
        else if (!video && m_state != State.Spin)
        {
            m_state = State.Spin;
            if (m_label != null) m_label.text = "Spin";
            m_redDotView?.Show(false);
        }
    }
}
