using System.Numerics;

namespace Tolva.Engine;

public struct ContactPoint2D
{
    public Vector2 point;
    /// <summary>Unit normal pointing from the other collider towards this side's collider.</summary>
    public Vector2 normal;
    public Collider2D collider;
    public Collider2D otherCollider;
}

/// <summary>
/// A contact as seen from one side: <see cref="collider"/> is the incoming collider, <see cref="otherCollider"/>
/// the receiver's own. The instance is reused between callbacks; copy what must outlive the call.
/// </summary>
public sealed class Collision2D
{
    public Collider2D collider;
    public Collider2D otherCollider;
    public Rigidbody2D rigidbody;
    public Rigidbody2D otherRigidbody;
    public Vector2 relativeVelocity;
    internal ContactPoint2D m_contact;

    public GameObject gameObject => collider != null ? collider.gameObject : null;
    public Transform transform => collider != null ? collider.transform : null;
    public int contactCount => 1;

    public ContactPoint2D GetContact(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index));
        return m_contact;
    }
}

/// <summary>Receives the first contact of a dynamic body's collider with a static collider.</summary>
public interface ICollisionEnter2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);
}

/// <summary>Receives the first overlap where either collider is a trigger.</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}
