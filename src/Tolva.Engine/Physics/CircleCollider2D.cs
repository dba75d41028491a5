using System.Numerics;

namespace Tolva.Engine;

/// <summary>A circle; the world radius is the radius times the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float m_radius2D = 0.5f;

    public float radius
    {
        get => m_radius2D;
        set { m_radius2D = value < 0 ? 0 : value; ShapeChanged(); }
    }

    internal override void BuildWorldShape(Matrix4x4 m, Vector3 scale) =>
        SetCircle(Vector2.Transform(offset, m), m_radius2D * MaxAbsScale(scale));
}
