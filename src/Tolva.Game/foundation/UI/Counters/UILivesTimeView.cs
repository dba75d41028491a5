/*
 * Polls the lives system each frame and keeps one label in step with it. Endless unlimited lives
 * hide the label and show the sign; otherwise the label gives the full text, the unlimited time
 * left or the wait for the next life. The two flags and m_time remember what was last shown, so a
 * frame without a change returns early.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The time to the next life or of unlimited lives left; "Full" when there is nothing to wait for.</summary>
public sealed class UILivesTimeView : Behaviour
{
    public const string kFullText = "Full";

    public Text m_nextRecoverTimeLabel;
    public GameObject m_unlimitedLivesObject;
    public RectTransform m_dropTargetTransform;
    public int m_time = -1;
    public bool m_isFull;
    public bool m_isUnlimited;

    // Refreshed every frame, like the other counters.
    protected override void Update() => UpdateTimeLabel();

    public void UpdateTimeLabel()
    {
        var lives = LivesSystem.Instance;
        if (lives == null) return;
        if (lives.m_unlimitedLivesForever)
        {
            if (m_isUnlimited) return;
            m_isUnlimited = true;
            if (m_nextRecoverTimeLabel != null) m_nextRecoverTimeLabel.enabled = false;
            if (m_unlimitedLivesObject) m_unlimitedLivesObject.SetActive(true);
            return;
        }
        // The sign can also be active without the flag, for instance when it starts out visible.
        // Clearing the remembered values makes the steps below write the label afresh.
        if (m_isUnlimited || (m_unlimitedLivesObject && m_unlimitedLivesObject.activeSelf))
        {
            m_isUnlimited = false;
            m_time = -1;
            m_isFull = false;
            if (m_unlimitedLivesObject) m_unlimitedLivesObject.SetActive(false);
        }
        if (m_nextRecoverTimeLabel != null && !m_nextRecoverTimeLabel.enabled) m_nextRecoverTimeLabel.enabled = true;
        // Timed unlimited lives come before full ones: with 90 seconds left and all lives present
        // the label reads 01:30.
        if (lives.m_unlimitedTime <= 0 && lives.IsLivesFull())
        {
            if (m_isFull) return;
            m_isFull = true;
            // A countdown value is never -1, so the first one after the full text is not skipped
            // as unchanged.
            m_time = -1;
            if (m_nextRecoverTimeLabel != null) m_nextRecoverTimeLabel.text = kFullText;
            return;
        }
        double t = lives.m_unlimitedTime > 0 ? lives.m_unlimitedTime : lives.m_nextLivesRecoveryTime;
        // Rounding up keeps a started second visible: 59.2 becomes 60 and reads 01:00, and 00:00
        // appears only at zero or below.
        long whole = (long)Math.Ceiling(Math.Max(0, t));
        int shown = whole > int.MaxValue ? int.MaxValue : (int)whole;
        if (shown == m_time) return;
        m_time = shown;
        m_isFull = false;
        if (m_nextRecoverTimeLabel != null) ShowDuration(m_nextRecoverTimeLabel, whole);
    }

    /// <summary><see cref="FormatDuration"/>'s text written from cached pieces: a label rewritten every second makes no string.</summary>
    public static void ShowDuration(Text label, long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        // Halves go to the even day: 36 hours read 2Day, and so do 60. One second short of a day
        // still reads 23:59:59.
        if (span.TotalDays >= 1) label.SetParts(IntToStringStatic.GetString((int)Math.Round(span.TotalDays, MidpointRounding.ToEven)), "Day");
        else if (span.TotalHours >= 1) label.SetParts(IntToStringStatic.TwoDigits(span.Hours), ":", IntToStringStatic.TwoDigits(span.Minutes), ":", IntToStringStatic.TwoDigits(span.Seconds));
        else label.SetParts(IntToStringStatic.TwoDigits(span.Minutes), ":", IntToStringStatic.TwoDigits(span.Seconds));
    }

    /// <summary>Whole days (halves to even) with "{0}Day" from one day on, else hh:mm:ss from one hour, else mm:ss.</summary>
    public static string FormatDuration(long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        if (span.TotalDays >= 1) return string.Format("{0}Day", Math.Round(span.TotalDays, MidpointRounding.ToEven));
        if (span.TotalHours >= 1) return string.Format("{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
        return string.Format("{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }
}
