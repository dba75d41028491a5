using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// One hit of a ray or circle cast. A collider the cast already overlaps at its origin is reported at distance 0,
/// with the normal opposite the cast direction and the centroid at the origin.
/// </summary>
public struct RaycastHit2D
{
    public Collider2D collider;
    /// <summary>The contact point on the hit collider's surface (for a start overlap: its point nearest the origin).</summary>
    public Vector2 point;
    /// <summary>Unit normal at the contact, pointing out of the hit collider towards the cast.</summary>
    public Vector2 normal;
    /// <summary>Where the cast circle's centre is at contact (the ray's contact point for a ray).</summary>
    public Vector2 centroid;
    /// <summary>Distance travelled along the cast direction before contact.</summary>
    public float distance;
    /// <summary>distance divided by the cast's length (0 for a zero-length cast).</summary>
    public float fraction;

    public Transform transform => collider != null ? collider.transform : null;
    public Rigidbody2D rigidbody => collider != null ? collider.attachedRigidbody : null;

    public static implicit operator bool(RaycastHit2D h) => h.collider != null;

    public override string ToString() => $"{collider?.name} d={distance} p={point} n={normal} c={centroid}";
}

/// <summary>Which colliders a query accepts: a layer mask and whether triggers count.</summary>
public struct ContactFilter2D
{
    public bool useLayerMask;
    public int layerMask;
    public bool useTriggers;

    public static ContactFilter2D NoFilter => new() { useLayerMask = false, layerMask = ~0, useTriggers = true };

    public ContactFilter2D SetLayerMask(int mask)
    {
        useLayerMask = true;
        layerMask = mask;
        return this;
    }

    internal int Mask => useLayerMask ? layerMask : ~0;
}
