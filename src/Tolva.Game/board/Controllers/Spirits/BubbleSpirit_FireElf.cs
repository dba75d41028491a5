/*
 * Hovers a spirit along a smooth noise path, and flies it to its target once the idle time is
 * over. Wandering adds only the change in noise since the last frame, so it can be laid over the
 * flight step in the same Tick.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class BubbleSpirit_FireElf : BubbleSpirit
{
    public const float kSpeed = 9f;
    public const float kNoise = 1.7f;
    static readonly Vector2 kNone = new Vector2(float.MaxValue, float.MaxValue);

    public Vector2 m_lastNoisePosition = kNone;

    public override void SetWander()
    {
        base.SetWander();
        m_lastNoisePosition = kNone;
    }

    public override void Tick()
    {
        if (m_targetBubble != null)
        {
            // Checked each frame, since the bubble can be removed or take off while the spirit is
            // on its way.
            if (m_targetBubble.isMarkedTobeRemoved || (m_targetBubble.wing != null && m_targetBubble.wing.m_isFlying))
            {
                ClearTarget();
                m_spiritController.OnTargetInvalid(this);
                return;
            }
            if (m_idleTimeBeforeFindGotoTarget > 0f) m_idleTimeBeforeFindGotoTarget -= Time.deltaTime;
            else if (FlyTowardsTarget(kSpeed)) return;
        }
        if (m_isWander) Wander();
    }

    void Wander()
    {
        var n = NoiseOffset(m_wanderStartPos, m_wanderTime);
        // With no earlier sample the first offset is zero, so hovering starts where the spirit is
        // instead of jumping by the whole noise value.
        var last = m_lastNoisePosition.X == float.MaxValue ? n : m_lastNoisePosition;
        m_lastNoisePosition = n;
        m_transform.localPosition += new Vector3(n - last, 0f);
        m_wanderTime += Time.deltaTime;
    }

    public static Vector2 NoiseOffset(Vector2 origin, float t) =>
        kNoise * new Vector2(Perlin.Noise(origin.X + t, origin.Y), Perlin.Noise(origin.X, origin.Y + t));
}
