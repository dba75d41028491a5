using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The home page's free-reward icon: "Free" while a slot has a reward, else the wait for the earliest refill
/// (with its hours when there are any). Its dot shows while a reward is ready.
/// </summary>
public sealed class FreeRewardEntryIcon : LevelMapEntryIcon
{
    public enum State { None = 0, Free = 1, Time = 2 }

    public Text m_label;
    public int m_lastCd;
    public State m_state;
    long m_shownSecond = -1;

    public override void UpdateRedDotVisibility(LevelMapContext context)
    {
        var system = FreeRewardSystem.Instance;
        m_redDotView?.Show(system != null && system.HasFreeReward());
    }

    public override void OnTickLong(LevelMapContext context)
    {
        var system = FreeRewardSystem.Instance;
        if (system == null) return;
        var next = system.GetMinNextFillDate();
        if (!system.HasFreeReward() && next.HasValue)
        {
            if (m_state != State.Time) m_redDotView?.Show(false);
            m_state = State.Time;
            var wait = next.Value - GameClock.Now;
            if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
            long second = (long)wait.TotalSeconds;
            if (second == m_shownSecond || m_label == null) return;
            m_shownSecond = second;
            DailyLook.ShowCountdown(m_label, wait);
            return;
        }
        if (m_state == State.Free) return;
        m_state = State.Free;
        m_shownSecond = -1;
        if (m_label != null) m_label.text = "Free";
        UpdateRedDotVisibility(context);
    }
}
