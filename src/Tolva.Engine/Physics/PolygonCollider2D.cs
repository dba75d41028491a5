using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// A convex polygon in local space. Points are taken as their convex hull (any winding); fewer than three
/// distinct, non-collinear points make an empty shape that nothing hits, and are logged.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] m_points = Array.Empty<Vector2>();
    Vector2[] m_hull = Array.Empty<Vector2>();
    int m_hullCount;

    /// <summary>A copy of the points as given.</summary>
    public Vector2[] points
    {
        get => (Vector2[])m_points.Clone();
        set => SetPoints(value);
    }

    public int hullPointCount => m_hullCount;

    public void SetPoints(IReadOnlyList<Vector2> pts)
    {
        int n = pts?.Count ?? 0;
        m_points = new Vector2[n];
        for (int i = 0; i < n; i++) m_points[i] = pts[i];
        m_hull = new Vector2[Math.Max(n, 3)];
        m_hullCount = Geometry2D.ConvexHull(m_points, n, m_hull);
        if (m_hullCount == 0)
            Debug.LogError($"PolygonCollider2D '{name}' needs at least three points that enclose an area; it has none and collides with nothing.");
        EnsureVertexRoom(m_hullCount);
        ShapeChanged();
    }

    internal override void BuildWorldShape(Matrix4x4 m, Vector3 scale)
    {
        if (m_hullCount == 0) { SetNone(); return; }
        var o = offset;
        for (int i = 0; i < m_hullCount; i++) m_verts[i] = Vector2.Transform(m_hull[i] + o, m);
        SetPolygon(m_hullCount);
    }
}
