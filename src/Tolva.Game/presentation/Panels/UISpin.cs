using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Turns its object about z, one turn every few seconds, on real time. With a rest time it slows to a stop once
/// nobody has touched the game for that long and turns again at the next input, so a screen left alone draws nothing.
/// </summary>
public sealed class UISpin : Behaviour
{
    const float kEaseSeconds = 1f;

    public float m_secondsPerTurn = 5f;
    /// <summary>Seconds without input before the spin comes to rest; 0 turns for ever.</summary>
    public float m_restAfterIdle;
    float m_speed = 1f;

    protected override void Update()
    {
        if (m_secondsPerTurn <= 0f) return;
        float dt = Time.unscaledDeltaTime;
        if (m_restAfterIdle > 0f)
        {
            float target = Time.unscaledTime - Input.lastActivityTime > m_restAfterIdle ? 0f : 1f;
            m_speed = target > m_speed ? Math.Min(target, m_speed + dt / kEaseSeconds) : Math.Max(target, m_speed - dt / kEaseSeconds);
            if (m_speed <= 0f) return;
        }
        transform.localRotationZ = (transform.localRotationZ - 360f * m_speed * dt / m_secondsPerTurn) % 360f;
    }
}
