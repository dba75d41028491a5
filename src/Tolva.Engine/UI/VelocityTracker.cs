using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// The speed of a pointer over its last few moves: the duration-weighted mean of up to eight samples, each the
/// distance between two points over the time between them. Time comes from a high-resolution clock (the runtime's
/// real time: the wall-clock stopwatch in a window, the sum of frame steps when headless), so a flick measures the
/// same whether frames come fast or slow.
/// </summary>
public sealed class VelocityTracker
{
    public const int MaxHistory = 8;

    readonly Func<double> m_clock;
    readonly Vector2[] m_velocities = new Vector2[MaxHistory];
    readonly float[] m_durations = new float[MaxHistory];
    int m_count, m_head;
    bool m_hasPoint;
    Vector2 m_previous;
    double m_previousTime;

    /// <summary>Seconds from the given clock; the runtime's real time when none.</summary>
    public VelocityTracker(Func<double> clock = null) => m_clock = clock ?? RuntimeSeconds;

    static double RuntimeSeconds() => Runtime.Current.RealTimeSinceStartup;

    /// <summary>Units per second; zero until two points at different times were seen.</summary>
    public Vector2 Velocity { get; private set; }
    public float Speed => Velocity.Length();
    public int SampleCount => m_count;

    /// <summary>Forgets everything and starts from a point.</summary>
    public void Restart(Vector2 point)
    {
        Reset();
        m_previous = point;
        m_previousTime = m_clock();
        m_hasPoint = true;
    }

    /// <summary>Forgets every sample and the last point.</summary>
    public void Reset()
    {
        m_count = m_head = 0;
        m_hasPoint = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>Adds the move from the last point. The first point after a reset only starts the measure.</summary>
    public void Update(Vector2 point)
    {
        double now = m_clock();
        if (!m_hasPoint) { Restart(point); return; }
        float dt = (float)(now - m_previousTime);
        // Two points in one clock tick (two events in a frame, a coarse clock) carry no speed of their own: the
        // move is kept and measured with the next point that comes later.
        if (!(dt > 0)) return;
        Add((point - m_previous) / dt, dt);
        m_previous = point;
        m_previousTime = now;
    }

    void Add(Vector2 velocity, float dt)
    {
        m_velocities[m_head] = velocity;
        m_durations[m_head] = dt;
        m_head = (m_head + 1) % MaxHistory;
        if (m_count < MaxHistory) m_count++;
        Vector2 sum = Vector2.Zero;
        float total = 0;
        for (int i = 0; i < m_count; i++) { sum += m_velocities[i] * m_durations[i]; total += m_durations[i]; }
        Velocity = total > 0 ? sum / total : Vector2.Zero;
    }
}
