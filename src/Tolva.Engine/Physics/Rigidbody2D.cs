using System.Numerics;

namespace Tolva.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

public enum CollisionDetectionMode2D { Discrete, Continuous }

/// <summary>
/// A ballistic body: it moves its object under gravity, forces and torque on the fixed step; bodies do not
/// collide with each other and are never pushed back. A dynamic body's colliders (on its object and children)
/// report the first contact with each static collider (one without a body, or on a static body) whose layer
/// collides with theirs; the body keeps moving unless a handler acts. Angles are degrees, angular velocity
/// degrees per second. A <see cref="HingeJoint2D"/> on the same object pins the body so it only turns.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public CollisionDetectionMode2D collisionDetectionMode = CollisionDetectionMode2D.Discrete;
    public Vector2 velocity;
    public float angularVelocity;
    public float gravityScale = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>A body that is not simulated neither moves nor reports contacts.</summary>
    public bool simulated = true;

    float m_mass = 1f;
    float m_inertiaOverride = -1f;
    Vector2 m_force;
    float m_torque;

    internal PhysicsScene2D m_scene;
    internal int m_sceneIndex = -1;
    internal readonly List<Collider2D> m_colliders = new();
    internal List<PhysicsScene2D.Contact> m_contactsPrev = new();
    internal List<PhysicsScene2D.Contact> m_contactsNow = new();
    internal Vector2 m_lastStepDelta;
    internal int m_writtenVersion = -1;
    internal Vector2 m_position;
    internal float m_rotation;
    /// <summary>The hinge that pins this body, if one is enabled on its object.</summary>
    internal HingeJoint2D m_hinge;

    /// <summary>Raised for each new contact of one of the body's colliders (the receiver's view: otherCollider is the body's).</summary>
    public event Action<Collision2D> collisionEnter;
    /// <summary>Raised for each new overlap involving a trigger; the argument is the static side's collider.</summary>
    public event Action<Collider2D> triggerEnter;

    public float mass
    {
        get => m_mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Debug.LogError($"Rigidbody2D '{name}': mass must be a positive number, not {value}; 0.0001 is used.");
                value = 0.0001f;
            }
            m_mass = value;
        }
    }

    /// <summary>Rotational inertia about the object's origin: from the colliders' areas unless set.</summary>
    public float inertia
    {
        get => m_inertiaOverride > 0 ? m_inertiaOverride : ComputeInertia();
        set => m_inertiaOverride = value;
    }

    public Vector2 position => new(transform.position.X, transform.position.Y);
    public float rotation => transform.rotationZ;

    public int attachedColliderCount => m_colliders.Count;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / m_mass;
        else m_force += force;
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) angularVelocity += torque / inertia * Mathf.Rad2Deg;
        else m_torque += torque;
    }

    protected override void OnEnable()
    {
        Physics2D.EnsureSystem();
        var s = ResolveScene();
        s?.AddBody(this);
        // Colliders below that had no nearer body now belong to this one.
        var found = Physics2D.s_colliderScratch;
        found.Clear();
        gameObject.GetComponentsInChildren(false, found);
        for (int i = 0; i < found.Count; i++) if (found[i].isActiveAndEnabled) found[i].ResolveBody();
        found.Clear();
    }

    protected override void OnDisable()
    {
        m_scene?.RemoveBody(this);
        var list = Physics2D.s_colliderScratch;
        list.Clear();
        list.AddRange(m_colliders);
        for (int i = 0; i < list.Count; i++) list[i].ResolveBody();
        list.Clear();
        m_colliders.Clear();
        m_contactsPrev.Clear();
        m_contactsNow.Clear();
    }

    internal PhysicsScene2D ResolveScene()
    {
        var es = gameObject.scene?.physicsScene as PhysicsScene2D;
        return es != null && es.isValid ? es : Physics2D.defaultPhysicsScene;
    }

    internal int m_reservedContacts;

    /// <summary>
    /// Makes room for this many contacts at once (in the body's lists and its scene's event list), so a body that
    /// keeps touching things, a pointer on pegs say, allocates nothing for its first contacts.
    /// </summary>
    public void ReserveContacts(int count)
    {
        if (count <= m_reservedContacts) return;
        m_reservedContacts = count;
        if (m_contactsPrev.Capacity < count) m_contactsPrev.Capacity = count;
        if (m_contactsNow.Capacity < count) m_contactsNow.Capacity = count;
        m_scene?.ReserveEvents(count);
    }

    internal void AttachCollider(Collider2D c) { if (!m_colliders.Contains(c)) m_colliders.Add(c); }
    internal void DetachCollider(Collider2D c) => m_colliders.Remove(c);

    /// <summary>One integration step (semi-implicit Euler); moves the transform.</summary>
    internal void Integrate(float dt, Vector2 gravity)
    {
        var t = transform;
        if (t.version != m_writtenVersion)
        {
            var p = t.position;
            m_position = new Vector2(p.X, p.Y);
            m_rotation = t.rotationZ;
        }
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            velocity += (gravity * gravityScale + m_force / m_mass) * dt;
            if (drag > 0) velocity /= 1f + dt * drag;
            if (m_torque != 0) angularVelocity += m_torque / inertia * Mathf.Rad2Deg * dt;
            if (angularDrag > 0) angularVelocity /= 1f + dt * angularDrag;
        }
        m_force = Vector2.Zero;
        m_torque = 0;
        if (m_hinge != null && bodyType == RigidbodyType2D.Dynamic)
        {
            m_hinge.Step(this, dt);
            m_writtenVersion = t.version;
            return;
        }
        var delta = velocity * dt;
        m_lastStepDelta = delta;
        if (delta == Vector2.Zero && angularVelocity == 0) { m_writtenVersion = t.version; return; }
        m_position += delta;
        m_rotation += angularVelocity * dt;
        t.SetPositionAndRotation(new Vector3(m_position, t.position.Z), m_rotation);
        m_writtenVersion = t.version;
    }

    float ComputeInertia()
    {
        var origin = position;
        double area = 0, moment = 0;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            c.Refresh();
            if (c.m_kind == Collider2D.ShapeKind.Circle)
            {
                double r2 = (double)c.m_radius * c.m_radius;
                double a = Math.PI * r2;
                area += a;
                moment += a * (r2 * 0.5 + Vector2.DistanceSquared(c.m_center, origin));
            }
            else if (c.m_kind == Collider2D.ShapeKind.Polygon)
            {
                // Triangle fan about the origin: area-weighted second moment of each triangle.
                for (int k = 0; k < c.m_vertCount; k++)
                {
                    var p = c.m_verts[k] - origin;
                    var q = c.m_verts[k + 1 == c.m_vertCount ? 0 : k + 1] - origin;
                    double cr = (double)p.X * q.Y - (double)p.Y * q.X;
                    area += cr * 0.5;
                    moment += cr * (Vector2.Dot(p, p) + Vector2.Dot(p, q) + Vector2.Dot(q, q)) / 12.0;
                }
            }
        }
        // Without colliders the body spins like a unit disc.
        if (area <= 1e-12) return m_mass * 0.5f;
        return (float)(m_mass * moment / area);
    }

    internal void RaiseCollisionEnter(Collision2D c)
    {
        if (collisionEnter == null) return;
        try { collisionEnter(c); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void RaiseTriggerEnter(Collider2D other)
    {
        if (triggerEnter == null) return;
        try { triggerEnter(other); } catch (Exception e) { Debug.LogException(e); }
    }
}
