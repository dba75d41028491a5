/*
 * Spins a spirit while it waits, then steers it nose first to its target. Turning and moving are
 * separate steps: a rocket that points too far off turns on the spot until its heading is close
 * enough.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class BubbleSpirit_Rocket : BubbleSpirit
{
    public const float kSpeed = 11f;

    public float m_rotationSpeed;

    protected override void Awake()
    {
        base.Awake();
        m_rotationSpeed = Tolva.Engine.Random.Range(4f, 6f);
    }

    public override void Tick()
    {
        if (m_targetBubble != null)
        {
            if (!IsTargetValid())
            {
                ClearTarget();
                m_spiritController.OnTargetInvalid(this);
                return;
            }
            if (m_idleTimeBeforeFindGotoTarget > 0f)
            {
                m_idleTimeBeforeFindGotoTarget -= Time.deltaTime;
                // The spin has to end before steering starts, or both would write the rotation in
                // the same frame.
                if (m_idleTimeBeforeFindGotoTarget <= 0f) m_isWander = false;
            }
            else
            {
                var to = TargetWorldPosition();
                var at = m_transform.position;
                float dx = to.X - at.X, dy = to.Y - at.Y;
                bool advance = true;
                // Closer than 0.1 units the direction is too unsteady to steer by, so the rocket
                // just moves in.
                if (dx * dx + dy * dy >= 0.01f)
                {
                    float heading = (m_transform.localRotationZ + 360f) % 360f;
                    float wanted = (MathF.Atan2(dy, dx) * (180f / MathF.PI) + 360f) % 360f;
                    // The shorter way round: heading 350 and wanted 10 differ by 20, not 340. That
                    // is over 15, so the rocket only turns; at rate 5 and a 0.02 s frame it covers
                    // a tenth, 2 degrees.
                    float diff = Math.Abs(Mathf.DeltaAngle(heading, wanted));
                    if (diff > 1f) m_transform.localRotationZ = LerpAngle(heading, wanted, m_rotationSpeed * Time.deltaTime);
                    advance = diff <= 15f;
                }
                if (advance && FlyTowardsTarget(kSpeed)) return;
            }
        }
        if (m_isWander)
        {
            m_transform.localRotationZ += Time.deltaTime * 360f * m_rotationSpeed;
            m_wanderTime += Time.deltaTime;
        }
    }

    static float LerpAngle(float a, float b, float t) => a + Mathf.DeltaAngle(a, b) * Mathf.Clamp01(t);
}
