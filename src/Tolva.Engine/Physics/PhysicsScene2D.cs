using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// A 2D physics scene of its own: colliders and bodies, a broad-phase grid, queries and the ballistic step.
/// Settings start from the <see cref="Physics2D"/> project settings. Every enabled scene takes part in the engine's
/// fixed step: it is simulated when <see cref="autoSimulation"/> is on, and <see cref="fixedStep"/> is raised after.
/// </summary>
public sealed partial class PhysicsScene2D
{
    public readonly string name;
    public Vector2 gravity;
    /// <summary>When false the engine's fixed step does not simulate this scene (call <see cref="Simulate"/>).</summary>
    public bool autoSimulation = true;
    /// <summary>When true, every query first brings moved transforms into the scene.</summary>
    public bool autoSyncTransforms;
    /// <summary>Whether queries report trigger colliders.</summary>
    public bool queriesHitTriggers = true;

    /// <summary>Raised on every engine fixed step with the step length, after this scene was simulated.</summary>
    public event Action<float> fixedStep;

    internal readonly List<Collider2D> m_colliders = new();

    /// <summary>What the broad phase reads per collider, packed so a query touches a collider object only for a
    /// likely hit: a bounding circle (the circle itself for circle colliders) and the query stamp.</summary>
    internal struct Proxy
    {
        public Vector2 center;
        public float radius;
        public int stamp;
        public bool circle;
    }

    internal Proxy[] m_proxies = new Proxy[256];
    internal Collider2D[] m_proxyColliders = new Collider2D[256];
    int m_proxyCount;
    readonly Stack<int> m_freeProxies = new();
    internal readonly List<Rigidbody2D> m_bodies = new();
    readonly SpatialHashGrid2D m_grid;
    readonly uint[] m_layerCollides = new uint[32];
    readonly List<Collider2D> m_moves = new();
    bool m_valid = true;
    int m_nextId;
    int m_stampCounter;
    int m_syncedHierarchy = -1;
    Scene m_ownerScene;

    // World box over every filed shape; casts are clipped to it so long casts cost only what they cross.
    Vector2 m_boundsMin, m_boundsMax;
    bool m_boundsDirty;
    int m_shapedCount;

    internal PhysicsScene2D(string name, float cellSize)
    {
        this.name = name;
        gravity = Physics2D.gravity;
        autoSyncTransforms = Physics2D.autoSyncTransforms;
        m_grid = new SpatialHashGrid2D(cellSize);
        Physics2D.CopyLayerMatrix(m_layerCollides);
    }

    /// <summary>A new physics scene. With an owner engine scene it becomes that scene's physics scene and is
    /// destroyed when that scene unloads.</summary>
    public static PhysicsScene2D Create(string name, Scene owner = null)
    {
        var s = new PhysicsScene2D(name, Physics2D.defaultGridCellSize);
        Physics2D.Register(s);
        if (owner != null)
        {
            s.m_ownerScene = owner;
            owner.physicsScene = s;
        }
        return s;
    }

    public bool isValid => m_valid;
    internal Scene ownerScene => m_ownerScene;

    public int colliderCount => m_colliders.Count;
    public int bodyCount => m_bodies.Count;

    /// <summary>Side of a broad-phase cell; about one bubble is right. Changing it re-files every collider.</summary>
    public float gridCellSize
    {
        get => m_grid.cellSize;
        set
        {
            m_grid.SetCellSize(value);
            m_grid.Clear();
            for (int i = 0; i < m_colliders.Count; i++)
            {
                var c = m_colliders[i];
                c.m_inGrid = false;
                if (c.m_kind != Collider2D.ShapeKind.None) m_grid.Insert(c);
            }
        }
    }

    /// <summary>Takes every collider and body out; the scene is no longer simulated or queried.</summary>
    public void Destroy()
    {
        if (!m_valid) return;
        m_valid = false;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            c.m_scene = null; c.m_sceneIndex = -1; c.m_inGrid = false; c.m_proxy = -1;
        }
        Array.Clear(m_proxyColliders);
        for (int i = 0; i < m_bodies.Count; i++) { m_bodies[i].m_scene = null; m_bodies[i].m_sceneIndex = -1; }
        m_colliders.Clear();
        m_bodies.Clear();
        m_grid.Clear();
        fixedStep = null;
        if (m_ownerScene != null && m_ownerScene.physicsScene == this) m_ownerScene.physicsScene = null;
        Physics2D.Unregister(this);
    }

    // ---- layer collision matrix ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            Debug.LogError($"IgnoreLayerCollision: layers must be 0 to 31, not {layer1} and {layer2}.");
            return;
        }
        SetBit(m_layerCollides, layer1, layer2, !ignore);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (m_layerCollides[layer1] & (1u << layer2)) == 0;

    internal static void SetBit(uint[] m, int a, int b, bool collide)
    {
        if (collide) { m[a] |= 1u << b; m[b] |= 1u << a; }
        else { m[a] &= ~(1u << b); m[b] &= ~(1u << a); }
    }

    bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (m_layerCollides[a] & (1u << b)) != 0;

    // ---- registry ----

    internal void Add(Collider2D c)
    {
        if (!m_valid || c.m_scene == this) return;
        c.m_scene = this;
        c.m_sceneIndex = m_colliders.Count;
        c.m_id = ++m_nextId;
        c.m_proxy = NewProxy(c);
        c.m_shapeDirty = true;
        m_colliders.Add(c);
        RefreshCollider(c);
    }

    internal void Remove(Collider2D c)
    {
        if (c.m_scene != this) return;
        m_grid.Remove(c);
        if (c.m_kind != Collider2D.ShapeKind.None) { m_shapedCount--; m_boundsDirty = true; }
        int i = c.m_sceneIndex, last = m_colliders.Count - 1;
        if (i >= 0 && i <= last && m_colliders[i] == c)
        {
            var moved = m_colliders[last];
            m_colliders[i] = moved;
            moved.m_sceneIndex = i;
            m_colliders.RemoveAt(last);
        }
        else m_colliders.Remove(c);
        m_proxyColliders[c.m_proxy] = null;
        m_freeProxies.Push(c.m_proxy);
        c.m_proxy = -1;
        c.m_scene = null;
        c.m_sceneIndex = -1;
    }

    int NewProxy(Collider2D c)
    {
        int p;
        if (m_freeProxies.Count > 0) p = m_freeProxies.Pop();
        else
        {
            if (m_proxyCount == m_proxies.Length)
            {
                Array.Resize(ref m_proxies, m_proxyCount * 2);
                Array.Resize(ref m_proxyColliders, m_proxyCount * 2);
            }
            p = m_proxyCount++;
        }
        m_proxies[p] = default;
        m_proxyColliders[p] = c;
        return p;
    }

    void WriteProxy(Collider2D c)
    {
        ref var p = ref m_proxies[c.m_proxy];
        if (c.m_kind == Collider2D.ShapeKind.Circle)
        {
            p.center = c.m_center;
            p.radius = c.m_radius;
            p.circle = true;
        }
        else
        {
            p.center = (c.m_min + c.m_max) * 0.5f;
            p.radius = (c.m_max - c.m_min).Length() * 0.5f * 1.0001f + 1e-5f;
            p.circle = false;
        }
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (!m_valid || b.m_scene == this) return;
        b.m_scene = this;
        b.m_sceneIndex = m_bodies.Count;
        b.m_writtenVersion = -1;
        m_bodies.Add(b);
        if (b.m_reservedContacts > 0) ReserveEvents(b.m_reservedContacts);
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (b.m_scene != this) return;
        int i = b.m_sceneIndex, last = m_bodies.Count - 1;
        if (i >= 0 && i <= last && m_bodies[i] == b)
        {
            var moved = m_bodies[last];
            m_bodies[i] = moved;
            moved.m_sceneIndex = i;
            m_bodies.RemoveAt(last);
        }
        else m_bodies.Remove(b);
        b.m_scene = null;
        b.m_sceneIndex = -1;
    }

    /// <summary>Brings one collider's shape and grid cells up to date with its transform.</summary>
    internal void RefreshCollider(Collider2D c)
    {
        bool hadShape = c.m_kind != Collider2D.ShapeKind.None && c.m_inGrid;
        var oldMin = c.m_min; var oldMax = c.m_max;
        if (!c.SyncShape() && (hadShape || c.m_kind == Collider2D.ShapeKind.None)) return;
        if (c.m_kind == Collider2D.ShapeKind.None)
        {
            if (hadShape) { m_grid.Remove(c); m_shapedCount--; m_boundsDirty = true; }
            return;
        }
        WriteProxy(c);
        if (hadShape)
        {
            m_grid.Update(c);
            // Shrinking away from the edge of the world box needs a recount; growing only widens it.
            if (!m_boundsDirty && (oldMin.X <= m_boundsMin.X || oldMin.Y <= m_boundsMin.Y || oldMax.X >= m_boundsMax.X || oldMax.Y >= m_boundsMax.Y))
                m_boundsDirty = true;
        }
        else
        {
            m_grid.Insert(c);
            m_shapedCount++;
        }
        if (!m_boundsDirty)
        {
            if (m_shapedCount == 1) { m_boundsMin = c.m_min; m_boundsMax = c.m_max; }
            else { m_boundsMin = Vector2.Min(m_boundsMin, c.m_min); m_boundsMax = Vector2.Max(m_boundsMax, c.m_max); }
        }
    }

    void RecomputeBounds()
    {
        m_boundsDirty = false;
        bool any = false;
        var min = Vector2.Zero; var max = Vector2.Zero;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (!c.m_inGrid) continue;
            if (!any) { min = c.m_min; max = c.m_max; any = true; }
            else { min = Vector2.Min(min, c.m_min); max = Vector2.Max(max, c.m_max); }
        }
        m_boundsMin = min; m_boundsMax = max;
    }

    /// <summary>Brings every moved transform into the scene: collider shapes, their bodies and scenes.</summary>
    public void SyncTransforms()
    {
        if (!m_valid) return;
        int hv = Runtime.Current.HierarchyVersion;
        bool hierarchyChanged = hv != m_syncedHierarchy;
        m_syncedHierarchy = hv;
        var list = m_colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.m_shapeDirty || c.transform.version != c.m_syncedVersion)
            {
                // A re-parented collider also changed version: find its body and scene again.
                if (hierarchyChanged && c.m_hierarchyVersion != hv)
                {
                    c.ResolveBody();
                    if (c.ResolveScene() != this) { m_moves.Add(c); continue; }
                }
                RefreshCollider(c);
            }
        }
        if (m_moves.Count > 0)
        {
            for (int i = 0; i < m_moves.Count; i++)
            {
                var c = m_moves[i];
                Remove(c);
                c.ResolveScene()?.Add(c);
            }
            m_moves.Clear();
        }
    }

    internal void PrepareQuery()
    {
        if (autoSyncTransforms) SyncTransforms();
        if (m_boundsDirty) RecomputeBounds();
    }

    int NextStamp()
    {
        if (++m_stampCounter == int.MaxValue)
        {
            for (int i = 0; i < m_proxyCount; i++) m_proxies[i].stamp = 0;
            m_stampCounter = 1;
        }
        return m_stampCounter;
    }

    internal void RunFixedStep(float dt)
    {
        if (autoSimulation) Simulate(dt);
        var h = fixedStep;
        if (h == null) return;
        try { h(dt); } catch (Exception e) { Debug.LogException(e); }
    }

    public override string ToString() => $"PhysicsScene2D '{name}' ({m_colliders.Count} colliders, {m_bodies.Count} bodies)";
}
