namespace Tolva.Engine;

/// <summary>
/// How far apart a window host may put its frames. While anything changes (a picture drawn anew, input) frames come
/// every <see cref="Period"/>; once <see cref="kQuietFrames"/> frames in a row changed nothing, they come at most
/// <see cref="SlowPeriod"/> apart, and sooner when the engine has work due before then (a timed wait ending, a
/// tween playing). The host wakes at once for input, and the first change brings the full rate back.
/// Steps stay the real time between frames, so time-driven code keeps its pace at either rate.
/// </summary>
public sealed class IdlePacing
{
    /// <summary>Unchanged frames in a row before frames slow down (half a second at 60 a second).</summary>
    public const int kQuietFrames = 30;

    /// <summary>Added to a due time so that the frame starts just after the wait ended rather than just before.</summary>
    public const double kDueMarginSeconds = 0.002;

    public double Period { get; }
    public double SlowPeriod { get; }

    int m_quiet;

    public IdlePacing(double period, double slowPeriod)
    {
        if (period <= 0) throw new ArgumentOutOfRangeException(nameof(period));
        Period = period;
        SlowPeriod = Math.Max(period, slowPeriod);
    }

    /// <summary>Frames now come less often than every period (while nothing is due sooner).</summary>
    public bool Slowed => m_quiet >= kQuietFrames;

    /// <summary>Called after every frame: whether it changed anything (drew a new picture, saw input).</summary>
    public void FrameEnded(bool changed)
    {
        if (changed) m_quiet = 0;
        else if (m_quiet < kQuietFrames) m_quiet++;
    }

    /// <summary>
    /// Seconds after the last frame began at which the next should begin, given the seconds since then and the
    /// engine's <see cref="Runtime.SecondsUntilDue"/> from now: one period while frames change or something is due
    /// every frame (0), else the slow period or just after the due time, whichever comes first. A wait ending within
    /// a period gets its frame then, not a period on: at rest frames are few, and each lands where it is needed.
    /// </summary>
    public double NextFrameAfter(double sinceLastFrame, double dueFromNow)
    {
        if (!Slowed || double.IsNaN(dueFromNow) || dueFromNow <= 0) return Period;
        return Math.Min(SlowPeriod, sinceLastFrame + dueFromNow + kDueMarginSeconds);
    }
}
