using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// Base of the 2D colliders. A collider is in a physics scene while it is enabled on an active object. Which scene:
/// the one set in <see cref="physicsScene"/>, else the <see cref="Scene.physicsScene"/> of its object's engine scene
/// when that holds a <see cref="PhysicsScene2D"/>, else <see cref="Physics2D.defaultPhysicsScene"/>. Its layer is
/// the object's layer, read at every query, so a layer change at run time takes effect at once. The world shape
/// follows the transform (position, rotation, scale) whenever the scene syncs transforms.
/// </summary>
public abstract class Collider2D : Behaviour
{
    internal enum ShapeKind { None, Circle, Polygon }

    /// <summary>What this collider stands for (the game links a collider back to its own object here).</summary>
    public object owner;

    bool m_isTrigger;
    Vector2 m_offset;
    PhysicsScene2D m_explicitScene;

    // Registration and broad phase, owned by the scene.
    internal PhysicsScene2D m_scene;
    internal int m_sceneIndex = -1;
    internal int m_id;
    internal int m_proxy = -1;
    internal int m_syncedVersion;
    internal bool m_shapeDirty = true;
    internal int m_hierarchyVersion = -1;
    internal bool m_inGrid;
    internal bool m_oversize;
    internal int m_cellX0, m_cellY0;

    // World shape.
    internal ShapeKind m_kind;
    internal Vector2 m_center;
    internal float m_radius;
    internal Vector2[] m_verts = new Vector2[4];
    internal Vector2[] m_normals = new Vector2[4];
    internal int m_vertCount;
    internal Vector2 m_min, m_max;

    internal Rigidbody2D m_body;

    public bool isTrigger { get => m_isTrigger; set => m_isTrigger = value; }

    public Vector2 offset { get => m_offset; set { m_offset = value; ShapeChanged(); } }

    /// <summary>The object's physics layer.</summary>
    public int layer { get => gameObject.layer; set => gameObject.layer = value; }

    /// <summary>The nearest enabled body on this object or a parent, or null for a static collider.</summary>
    public Rigidbody2D attachedRigidbody
    {
        get
        {
            if (m_scene == null || m_hierarchyVersion != Runtime.Current.HierarchyVersion) ResolveBody();
            return m_body;
        }
    }

    /// <summary>The physics scene the collider is in (or will join when enabled). Setting it pins the collider there.</summary>
    public PhysicsScene2D physicsScene
    {
        get => m_scene ?? ResolveScene();
        set
        {
            m_explicitScene = value;
            if (m_scene == null) return;
            var target = ResolveScene();
            if (target != m_scene) { m_scene.Remove(this); target?.Add(this); }
        }
    }

    /// <summary>World box of the current shape (after syncing this collider's transform).</summary>
    public Bounds bounds
    {
        get
        {
            Refresh();
            if (m_kind == ShapeKind.None) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds();
            b.SetMinMax(new Vector3(m_min, 0), new Vector3(m_max, 0));
            return b;
        }
    }

    /// <summary>True when the point lies in the collider's current shape.</summary>
    public bool OverlapPoint(Vector2 p)
    {
        Refresh();
        return m_kind switch
        {
            ShapeKind.Circle => Vector2.DistanceSquared(p, m_center) <= m_radius * m_radius,
            ShapeKind.Polygon => Geometry2D.PointInPolygon(p, m_verts, m_normals, m_vertCount),
            _ => false,
        };
    }

    protected override void OnEnable()
    {
        Physics2D.EnsureSystem();
        ResolveBody();
        var s = ResolveScene();
        if (s == null)
        {
            Debug.LogError($"Collider '{name}' was given a physics scene that no longer exists; it joins no scene.");
            return;
        }
        s.Add(this);
    }

    protected override void OnDisable()
    {
        m_scene?.Remove(this);
        if (m_body != null) { m_body.DetachCollider(this); m_body = null; }
    }

    internal PhysicsScene2D ResolveScene()
    {
        if (m_explicitScene != null) return m_explicitScene.isValid ? m_explicitScene : null;
        var es = gameObject.scene?.physicsScene as PhysicsScene2D;
        if (es != null && es.isValid) return es;
        return Physics2D.defaultPhysicsScene;
    }

    internal void ResolveBody()
    {
        m_hierarchyVersion = Runtime.Current.HierarchyVersion;
        Rigidbody2D found = null;
        for (var t = transform; t != null && found == null; t = t.m_parent)
        {
            var comps = t.gameObject.m_components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.isActiveAndEnabled) { found = rb; break; }
        }
        if (found == m_body) return;
        m_body?.DetachCollider(this);
        m_body = found;
        m_body?.AttachCollider(this);
    }

    /// <summary>A property of the shape changed: rebuild it now when registered.</summary>
    protected void ShapeChanged()
    {
        m_shapeDirty = true;
        m_scene?.RefreshCollider(this);
    }

    /// <summary>Syncs this collider alone, keeping the scene's grid in step.</summary>
    internal void Refresh()
    {
        if (m_scene != null) m_scene.RefreshCollider(this);
        else SyncShape();
    }

    /// <summary>Brings the world shape up to date with the transform; true when it changed.</summary>
    internal bool SyncShape()
    {
        var t = transform;
        int v = t.version;
        if (!m_shapeDirty && v == m_syncedVersion) return false;
        m_syncedVersion = v;
        m_shapeDirty = false;
        BuildWorldShape(t.localToWorldMatrix, t.lossyScale);
        return true;
    }

    internal abstract void BuildWorldShape(Matrix4x4 m, Vector3 scale);

    internal void SetCircle(Vector2 c, float r)
    {
        m_kind = ShapeKind.Circle;
        m_center = c;
        m_radius = r;
        m_min = c - new Vector2(r);
        m_max = c + new Vector2(r);
    }

    /// <summary>Takes world vertices already in m_verts; fixes winding and builds normals and the box.</summary>
    internal void SetPolygon(int count)
    {
        m_vertCount = count;
        if (count < 3 || !Geometry2D.PrepareWinding(m_verts, m_normals, count)) { SetNone(); return; }
        m_kind = ShapeKind.Polygon;
        var min = m_verts[0]; var max = m_verts[0];
        for (int i = 1; i < count; i++) { min = Vector2.Min(min, m_verts[i]); max = Vector2.Max(max, m_verts[i]); }
        m_min = min; m_max = max;
        m_center = (min + max) * 0.5f;
    }

    internal void SetNone()
    {
        m_kind = ShapeKind.None;
        m_vertCount = 0;
        var p = new Vector2(transform.position.X, transform.position.Y);
        m_min = m_max = m_center = p;
    }

    internal void EnsureVertexRoom(int count)
    {
        if (m_verts.Length >= count) return;
        m_verts = new Vector2[count];
        m_normals = new Vector2[count];
    }

    internal static float MaxAbsScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
}
