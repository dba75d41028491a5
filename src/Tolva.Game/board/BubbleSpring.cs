using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Pulls a bubble's view back to its cell after a push. Critically damped around the rest point, so a push settles
/// without ringing; asleep springs cost nothing until a force wakes them.
/// </summary>
public class BubbleSpring
{
    const float kStiffness = 120f;
    const float kDamping = 10.954452f;
    const float kSleepSpeedSqr = 0.0001f;
    const float kSleepAfter = 0.5f;

    public float m_velocityDampingRatio = 0.1f;
    public Vector2 m_targetPosition;
    public Vector2 m_position;
    public float m_sleepTime;
    public Vector2 m_velocity;
    public Vector2 m_force;
    public bool m_enableSpring = true;
    public bool m_isSleep = true;
    // The bubble the spring moves and its manager's list of springs in motion, set when the spring is handed out, so
    // the fixed step ticks only the springs a force woke instead of walking the board.
    public OnBoardBubble m_owner;
    public List<BubbleSpring> m_awakeList;
    public bool m_inAwakeList;

    public void Reset()
    {
        m_isSleep = true;
        m_force = Vector2.Zero;
        m_velocity = Vector2.Zero;
        m_sleepTime = 0f;
    }

    public void AddForce(Vector2 force)
    {
        m_force += force;
        m_isSleep = false;
        if (!m_inAwakeList && m_awakeList != null)
        {
            m_inAwakeList = true;
            m_awakeList.Add(this);
        }
    }

    public void EnableSpring(bool enable) => m_enableSpring = enable;

    public void Tick(float dt)
    {
        if (m_isSleep) return;
        if (m_enableSpring) SolveSpring(dt);
        m_velocity += m_force * dt;
        m_velocity /= m_velocityDampingRatio * dt + 1f;
        if (m_velocity.LengthSquared() < kSleepSpeedSqr)
        {
            m_sleepTime += dt;
        }
        else
        {
            m_sleepTime = 0f;
            m_position += m_velocity * dt;
        }
        if (m_sleepTime >= kSleepAfter) m_isSleep = true;
        m_force = Vector2.Zero;
    }

    public void SolveSpring(float dt)
    {
        var acceleration = (m_targetPosition - m_position) * kStiffness - m_velocity * kDamping;
        m_velocity += acceleration * dt;
    }
}
