using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// Pins its object's dynamic body to a point of its parent (the body's place when the joint was enabled) so the
/// body can only turn about it, optionally pulled back toward a rest angle by an angular spring and held between
/// angle limits. Angles are degrees relative to the parent's rotation, 0 the angle at enable. The pin and the rest
/// angle follow the parent as it moves or turns.
/// </summary>
public sealed class HingeJoint2D : Behaviour
{
    public bool useSpring;
    /// <summary>The spring's natural frequency in hertz.</summary>
    public float frequency = 5f;
    /// <summary>1 comes to rest without overshoot; less swings.</summary>
    public float dampingRatio = 0.5f;
    public bool useLimits;
    public float lowerAngle = -45f;
    public float upperAngle = 45f;

    Rigidbody2D m_body;
    Vector3 m_localPin;
    float m_referenceAngle;

    /// <summary>The body's angle about the pin relative to its rest, in degrees.</summary>
    public float jointAngle => m_body != null ? RelativeAngle(m_body.transform) : 0f;

    protected override void OnEnable()
    {
        m_body = GetComponent<Rigidbody2D>();
        if (m_body == null)
        {
            Debug.LogError($"HingeJoint2D '{name}' has no Rigidbody2D on its object; it does nothing");
            return;
        }
        var t = transform;
        m_localPin = t.parent != null ? t.parent.InverseTransformPoint(t.position) : t.position;
        m_referenceAngle = t.rotationZ - ParentAngle(t);
        m_body.m_hinge = this;
    }

    protected override void OnDisable()
    {
        if (m_body != null && m_body.m_hinge == this) m_body.m_hinge = null;
        m_body = null;
    }

    static float ParentAngle(Transform t) => t.parent != null ? t.parent.rotationZ : 0f;

    float RelativeAngle(Transform t) => Wrap(t.rotationZ - ParentAngle(t) - m_referenceAngle);

    static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }

    /// <summary>
    /// One step of the pinned body, after forces and torque gave it its angular velocity: the spring's pull, the
    /// turn, the limits; the body stays on the pin with no linear velocity.
    /// </summary>
    internal void Step(Rigidbody2D body, float dt)
    {
        var t = body.transform;
        float parentAngle = ParentAngle(t);
        float rel = Wrap(body.m_rotation - parentAngle - m_referenceAngle);
        if (useSpring && frequency > 0)
        {
            float w = 2f * MathF.PI * frequency;
            // Semi-implicit: the pull on this step's angle, the damping on the new speed, so it stays stable.
            body.angularVelocity = (body.angularVelocity - w * w * rel * dt) / (1f + 2f * dampingRatio * w * dt);
        }
        rel += body.angularVelocity * dt;
        if (useLimits)
        {
            if (rel < lowerAngle) { rel = lowerAngle; if (body.angularVelocity < 0) body.angularVelocity = 0; }
            else if (rel > upperAngle) { rel = upperAngle; if (body.angularVelocity > 0) body.angularVelocity = 0; }
        }
        body.velocity = Vector2.Zero;
        var pin = t.parent != null ? t.parent.TransformPoint(m_localPin) : m_localPin;
        body.m_position = new Vector2(pin.X, pin.Y);
        body.m_rotation = parentAngle + m_referenceAngle + rel;
        body.m_lastStepDelta = Vector2.Zero;
        t.SetPositionAndRotation(new Vector3(body.m_position, pin.Z), body.m_rotation);
    }
}
