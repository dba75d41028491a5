/*
 * RestoreTime turns the gap between the stored stamp and now into offline time, at start and on a
 * resume that follows a pause. The gaps add up in m_offlineTime until the reader takes them and
 * calls ClearOfflineTime. A stamp that cannot be used counts as now and so adds nothing.
 */
using System.Globalization;
using Tolva.Engine;

namespace Tolva;

/// <summary>Measures the time spent away from the app through a stamp kept in the stored preferences.</summary>
public sealed class LastOnlineTimeStampSystem : Behaviour
{
    public enum State { None = 0, Pause = 1, Resume = 2 }

    public const string kOnlineTimeStamp = "lastOnlineTimeStamp";

    public State m_state = State.None;
    public float m_offlineTime;

    protected override void Start() => RestoreTime();

    public void RestoreTime()
    {
        var now = GameClock.Now;
        var last = GetLastOnlineTimeStamp(now);
        // The old stamp has to be read before this overwrites it. One clock reading serves both,
        // so no time is lost between them.
        SaveTimestamp(now);
        double seconds = (now - last).TotalSeconds;
        if (seconds > 0) m_offlineTime += (float)seconds;
    }

    public void SaveTimestamp() => SaveTimestamp(GameClock.Now);

    void SaveTimestamp(DateTime now) =>
        PlayerPrefs.SetString(kOnlineTimeStamp, DateTimeBinary.ToBinary(now).ToString(CultureInfo.InvariantCulture));

    public DateTime GetLastOnlineTimeStamp() => GetLastOnlineTimeStamp(GameClock.Now);

    /// <summary>The stored stamp when it is readable and in the past; now otherwise.</summary>
    DateTime GetLastOnlineTimeStamp(DateTime now)
    {
        var text = PlayerPrefs.GetString(kOnlineTimeStamp, "");
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var bin))
            return now;
        DateTime stamp;
        // A text can parse as a number and still hold no valid time, which surfaces here as an
        // ArgumentException.
        try { stamp = DateTimeBinary.FromBinary(bin); }
        catch (ArgumentException) { return now; }
        return stamp < now ? stamp : now;
    }

    public float GetOfflineTime() => m_offlineTime;

    public void ClearOfflineTime() => m_offlineTime = 0f;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnPause();
        else OnResume();
    }

    public void OnPause()
    {
        if (m_state == State.Resume) { m_state = State.Pause; SaveTimestamp(); }
        else m_state = State.Pause;
    }

    public void OnResume()
    {
        // Just the step from Pause to Resume measures time, so a repeated resume does not.
        if (m_state == State.Pause) { m_state = State.Resume; RestoreTime(); }
        else m_state = State.Resume;
    }
}
