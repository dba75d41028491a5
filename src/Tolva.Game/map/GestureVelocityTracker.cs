using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// The pager's flick speed in world units per second. It reads the pager's pointer tracker (the engine's
/// <see cref="VelocityTracker"/>, in the view's units, timed by the high-resolution clock) and scales it by the
/// canvas's world size of one view unit, so the flick rule does not depend on the window's size.
/// </summary>
public sealed class GestureVelocityTracker
{
    public const int maxHistory = VelocityTracker.MaxHistory;

    readonly VelocityTracker m_tracker;
    /// <summary>World units per view unit; 1 until the pager is laid out.</summary>
    public float m_worldPerUnit = 1f;

    public GestureVelocityTracker(VelocityTracker tracker) => m_tracker = tracker;

    public GestureVelocityTracker(Func<double> clock = null) : this(new VelocityTracker(clock)) { }

    public VelocityTracker tracker => m_tracker;

    /// <summary>Starts from a point; <see cref="float.MinValue"/> for both starts with no point (the next one only records).</summary>
    public void Restart(float x, float y)
    {
        if (x == float.MinValue) m_tracker.Reset();
        else m_tracker.Restart(new Vector2(x, y) / m_worldPerUnit);
    }

    /// <summary>Adds a point in world units; a point in the same clock tick as the last one adds no sample.</summary>
    public void Update(float x, float y) => m_tracker.Update(new Vector2(x, y) / m_worldPerUnit);

    public void Reset() => m_tracker.Reset();

    public float VelocityX => m_tracker.Velocity.X * m_worldPerUnit;
    public float VelocityY => m_tracker.Velocity.Y * m_worldPerUnit;
    public float Speed => m_tracker.Speed * m_worldPerUnit;
}
