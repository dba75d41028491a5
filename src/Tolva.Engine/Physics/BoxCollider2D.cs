using System.Numerics;

namespace Tolva.Engine;

/// <summary>A box of the given size around the offset, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 m_size = Vector2.One;

    public Vector2 size
    {
        get => m_size;
        set { m_size = Vector2.Abs(value); ShapeChanged(); }
    }

    internal override void BuildWorldShape(Matrix4x4 m, Vector3 scale)
    {
        var h = m_size * 0.5f;
        var o = offset;
        m_verts[0] = Vector2.Transform(new Vector2(o.X - h.X, o.Y - h.Y), m);
        m_verts[1] = Vector2.Transform(new Vector2(o.X + h.X, o.Y - h.Y), m);
        m_verts[2] = Vector2.Transform(new Vector2(o.X + h.X, o.Y + h.Y), m);
        m_verts[3] = Vector2.Transform(new Vector2(o.X - h.X, o.Y + h.Y), m);
        SetPolygon(4);
    }
}
