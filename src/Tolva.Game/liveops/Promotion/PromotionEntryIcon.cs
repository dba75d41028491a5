/*
 * Writes the current pack's remaining time on a map icon: each OnTickLong reads the end from
 * PromotionPackSystem and rewrites the label only when the whole seconds differ.
 */
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The home page's promotion icon: the time left on the pack on offer.</summary>
public class PromotionEntryIcon : LevelMapEntryIcon
{
    public Text m_label;
    public int m_iconIndex = -1;

    /// <summary>
    /// Computed seconds are 0 or more, so this start value makes the first tick write the label.
    /// </summary>
    long m_shownSeconds = long.MinValue;

    public override void OnTickLong(LevelMapContext context)
    {
        var system = PromotionPackSystem.Instance;
        if (system == null || m_label == null) return;
        var end = system.GetCurProductExpiredDate();
        var now = GameClock.Now;
        long seconds = end > now ? (long)(end - now).TotalSeconds : 0;
        if (seconds == m_shownSeconds) return;
        m_shownSeconds = seconds;
        m_label.text = PromotionPackSystem.FormatTimeLeft(end, now);
    }
}
