/*
 * Keeps a countdown label on a level map icon current at each long tick, fading it in on the
 * first.
 */
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The holiday promotion's icon: the time left to the promotion's end ("Finished" on this build).</summary>
public sealed class ChristmasPromotionEntryIcon : LevelMapEntryIcon
{
    public Text m_timerLabel;
    public bool m_timerIsInited;

    public override void OnTickLong(LevelMapContext context)
    {
        if (m_timerLabel == null) return;
        if (!m_timerIsInited)
        {
            m_timerIsInited = true;
            var c = m_timerLabel.color;
            m_timerLabel.color = new Color(c.r, c.g, c.b, 0f);
            m_timerLabel.FadeTo(1f, 0.25f);
        }
        // Without a system the end is the earliest date, so the time left is negative and reads
        // "Finished"; 30 hours left would read "2Days".
        var system = ChristmasPromotionSystem.Instance;
        var end = system != null ? system.m_endDate : DateTime.MinValue;
        var text = ChristmasPromotionSystem.FormatTimeLeft(end - GameClock.Now);
        if (m_timerLabel.text != text) m_timerLabel.text = text;
    }
}
