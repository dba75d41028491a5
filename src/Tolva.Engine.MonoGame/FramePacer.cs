using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tolva.Engine.MonoGame;

/// <summary>
/// Keeps frames on a fixed period by sleeping until each frame's deadline (MonoGame's own fixed step polls the clock
/// between frames, which keeps a core busy). On Linux the sleep is an absolute monotonic-clock sleep, accurate to
/// tens of microseconds; elsewhere a plain sleep that may overshoot by a millisecond. A frame that ends past its
/// deadline starts the next one at once; one that is a whole period late restarts the schedule from now rather than
/// running frames back to back to catch up.
/// </summary>
public sealed class FramePacer
{
    readonly long m_period;
    long m_next;

    readonly Func<long> m_now;
    readonly Action<long> m_sleep;
    readonly double m_frequency;

    public FramePacer(TimeSpan period) : this(period, Stopwatch.GetTimestamp, SleepTicks, Stopwatch.Frequency) { }

    /// <summary>A pacer on a given clock (ticks of <paramref name="frequency"/> a second) and sleep, for tests.</summary>
    public FramePacer(TimeSpan period, Func<long> now, Action<long> sleep, double frequency)
    {
        m_now = now;
        m_sleep = sleep;
        m_frequency = frequency;
        m_period = (long)(period.TotalSeconds * frequency);
        m_periodSeconds = (float)period.TotalSeconds;
    }

    readonly float m_periodSeconds;
    long m_last;
    bool m_started;

    /// <summary>Longest frame step handed to the game after a stall (a frame late by a second counts as this).</summary>
    public const float kMaxStepSeconds = 0.1f;

    /// <summary>
    /// Sleeps until the next frame is due and returns the seconds of game time the frame stands for: one period while
    /// the schedule holds, the real time since the last frame (at most <see cref="kMaxStepSeconds"/>) after a stall,
    /// so time in the game keeps up with the clock either way.
    /// </summary>
    public float WaitForNextFrame()
    {
        long now = m_now();
        float step = m_periodSeconds;
        if (!m_started) { m_started = true; m_next = now; }
        else if (now - m_next > m_period)
        {
            step = MathF.Min(kMaxStepSeconds, (float)((now - m_last) / m_frequency));
            m_next = now;
        }
        long wait = m_next - now;
        if (wait > 0) m_sleep(wait);
        m_last = Math.Max(now, m_next);
        m_next += m_period;
        return step;
    }

    /// <summary>
    /// A frame that does not wait (loading at high priority): returns the real time since the last frame (at most
    /// <see cref="kMaxStepSeconds"/>; one period for the very first) and puts the next paced frame a period after now.
    /// </summary>
    public float NextFrameNow()
    {
        long now = m_now();
        float step = m_started ? MathF.Min(kMaxStepSeconds, (float)((now - m_last) / m_frequency)) : m_periodSeconds;
        m_started = true;
        m_last = now;
        m_next = now + m_period;
        return step;
    }

    /// <summary>Seconds since the last frame began (0 before the first).</summary>
    public double SecondsSinceLastFrame => m_started ? Math.Max(0, (m_now() - m_last) / m_frequency) : 0;

    /// <summary>
    /// Waits until <paramref name="afterLastFrame"/> seconds after the last frame began, through
    /// <paramref name="waitOrWoken"/> when given (it waits up to the ticks it is handed and returns true when something
    /// came in first) and then the pacer's own sleep for what is left. False when woken early: no frame was begun,
    /// and the next one should be <see cref="NextFrameNow"/>. Otherwise the step is the real time since the last
    /// frame (at most <see cref="kMaxStepSeconds"/>) and the next paced frame comes a period later.
    /// </summary>
    public bool WaitUntil(double afterLastFrame, Func<long, bool> waitOrWoken, out float step)
    {
        if (!m_started)
        {
            step = NextFrameNow();
            return true;
        }
        long target = m_last + (long)(afterLastFrame * m_frequency);
        long now = m_now();
        if (target - now > 0 && waitOrWoken != null && waitOrWoken(target - now))
        {
            step = 0;
            return false;
        }
        now = m_now();
        if (target - now > 0) m_sleep(target - now);
        long start = Math.Max(now, target);
        step = MathF.Min(kMaxStepSeconds, (float)((start - m_last) / m_frequency));
        m_last = start;
        m_next = start + m_period;
        return true;
    }

    static readonly bool s_linux = OperatingSystem.IsLinux();

    static void SleepTicks(long ticks)
    {
        long ns = (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency));
        if (s_linux)
        {
            var ts = new Timespec { sec = ns / 1_000_000_000, nsec = ns % 1_000_000_000 };
            // Interrupted by a signal (EINTR): the rest of the wait is dropped, the frame only comes a little early.
            try { clock_nanosleep(kClockMonotonic, 0, ref ts, IntPtr.Zero); return; }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
        Thread.Sleep(TimeSpan.FromTicks(ns / 100));
    }

    const int kClockMonotonic = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long sec;
        public long nsec;
    }

    [DllImport("libc", SetLastError = false)]
    static extern int clock_nanosleep(int clock, int flags, ref Timespec request, IntPtr remain);
}
