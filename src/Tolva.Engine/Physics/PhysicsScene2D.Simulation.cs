/*
 * Steps a 2D physics scene and reports when a collider of a dynamic body begins to touch one that
 * has no body or a static body. Simulate moves the bodies and refreshes their colliders, then
 * FindContacts gathers nearby candidates from the grid, and TryContact and Touch test each pair. A
 * pair missing from the body's previous contact list is queued in m_events. Once movement is over,
 * DispatchEvents drains that queue and tells both sides through the handler interfaces. A pair
 * that separates is forgotten without an event.
 */
using System.Numerics;

namespace Tolva.Engine;

public sealed partial class PhysicsScene2D
{
    /// <summary>
    /// Identifies a touching pair for comparison between steps: own belongs to the moving body,
    /// other is the static side. Order matters, since TryContact compares field by field.
    /// </summary>
    internal struct Contact
    {
        public Collider2D own;
        public Collider2D other;
    }

    /// <summary>
    /// A snapshot taken when the contact is found. Delivery comes later, when earlier handlers may
    /// already have changed the body's velocity.
    /// </summary>
    struct PendingEvent
    {
        public Rigidbody2D body;
        public Collider2D own;
        public Collider2D other;
        public Vector2 point;
        public Vector2 normal;
        public Vector2 velocity;
        public bool trigger;
    }

    readonly List<PendingEvent> m_events = new();

    /// <summary>Room for this many more contact events in one step (see <see cref="Rigidbody2D.ReserveContacts"/>).</summary>
    internal void ReserveEvents(int count)
    {
        // The room lasts across steps, because List.Clear in DispatchEvents keeps the backing
        // array.
        if (m_events.Capacity < count) m_events.Capacity = count;
    }
    readonly List<ICollisionEnter2DHandler> m_collisionHandlers = new();
    readonly List<ITriggerEnter2DHandler> m_triggerHandlers = new();
    /// <summary>
    /// One instance is refilled for each delivery to avoid allocation, so a handler that wants the
    /// data later must copy it out.
    /// </summary>
    readonly Collision2D m_collision = new();
    bool m_simulating;
    bool m_dispatching;

    /// <summary>
    /// Advances the scene by dt seconds: syncs transforms, moves the bodies, then reports new contacts of dynamic
    /// bodies with static colliders. Handlers run after the step, so they may disable or destroy what they like.
    /// </summary>
    public bool Simulate(float dt)
    {
        // Written as !(dt > 0) so that NaN is refused along with zero and negative steps.
        // m_simulating refuses a call made while bodies are still moving.
        if (!m_valid || m_simulating || !(dt > 0)) return false;
        m_simulating = true;
        try
        {
            SyncTransforms();
            var g = gravity;
            for (int i = 0; i < m_bodies.Count; i++)
            {
                var b = m_bodies[i];
                // Clears the move of a body that stays put, so no delta from an earlier step
                // lingers.
                if (!b.simulated || b.bodyType == RigidbodyType2D.Static) { b.m_lastStepDelta = Vector2.Zero; continue; }
                b.Integrate(dt, g);
                // Contact tests read the colliders' cached boxes, centres and grid cells, so these
                // must follow the body before FindContacts runs. A collider may belong to another
                // scene, hence the refresh through its own m_scene.
                for (int k = 0; k < b.m_colliders.Count; k++)
                {
                    var c = b.m_colliders[k];
                    if (c.m_scene != null) c.m_scene.RefreshCollider(c);
                }
            }
            if (m_boundsDirty) RecomputeBounds();
            for (int i = 0; i < m_bodies.Count; i++)
            {
                var b = m_bodies[i];
                if (b.bodyType != RigidbodyType2D.Dynamic || !b.simulated) continue;
                FindContacts(b);
            }
        }
        finally { m_simulating = false; }
        // m_simulating is already false here, so a handler may call Simulate again. The events of
        // that nested step join m_events and are delivered by the dispatch already running.
        DispatchEvents();
        return true;
    }

    /// <summary>
    /// Fills m_contactsNow while m_contactsPrev still holds the last step's pairs, then swaps the
    /// two lists. After the call m_contactsPrev is this step's result, and the older list is reused
    /// next time without allocating.
    /// </summary>
    void FindContacts(Rigidbody2D body)
    {
        var now = body.m_contactsNow;
        now.Clear();
        bool ccd = body.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        var delta = body.m_lastStepDelta;
        for (int k = 0; k < body.m_colliders.Count; k++)
        {
            var c = body.m_colliders[k];
            if (c.m_scene != this || c.m_kind == Collider2D.ShapeKind.None) continue;
            // Only circles on continuous bodies are swept; polygons are tested where they end up.
            // The delta must not be zero, because Touch divides by its length.
            bool sweep = ccd && c.m_kind == Collider2D.ShapeKind.Circle && delta != Vector2.Zero;
            var min = c.m_min; var max = c.m_max;
            // Joins the boxes before and after the move. A box now at X 4 to 5 with a delta of 3
            // was at 1 to 2, so the search covers 1 to 5.
            if (sweep) { min = Vector2.Min(min, c.m_min - delta); max = Vector2.Max(max, c.m_max - delta); }
            // A fresh stamp for each own collider: with a shared one, a neighbour seen by the
            // body's first collider would be skipped for its second.
            int stamp = NextStamp();
            int ownLayer = c.m_gameObject.layer;
            // Widens the search by the largest half extent, so a collider filed in a cell outside
            // the box but reaching into it is still visited. Oversize colliders are tested from
            // their own list.
            float reach = m_grid.maxHalfExtent;
            int x0 = m_grid.CellOf(min.X - reach), x1 = m_grid.CellOf(max.X + reach);
            int y0 = m_grid.CellOf(min.Y - reach), y1 = m_grid.CellOf(max.Y + reach);
            var over = m_grid.m_oversize;
            for (int i = 0; i < over.Count; i++) TryContact(body, c, over[i], stamp, ownLayer, sweep, delta, min, max);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    if (!m_grid.TryGetHead(x, y, out int e)) continue;
                    for (; e >= 0; e = m_grid.EntryNext(e))
                        TryContact(body, c, m_proxyColliders[m_grid.EntryProxy(e)], stamp, ownLayer, sweep, delta, min, max);
                }
        }
        (body.m_contactsPrev, body.m_contactsNow) = (body.m_contactsNow, body.m_contactsPrev);
    }

    /// <summary>
    /// Runs the cheap rejections first: already seen, not static, boxes apart, layers that ignore
    /// each other. Only then comes the exact shape test.
    /// </summary>
    void TryContact(Rigidbody2D body, Collider2D c, Collider2D o, int stamp, int ownLayer, bool sweep, Vector2 delta, Vector2 min, Vector2 max)
    {
        ref int seen = ref m_proxies[o.m_proxy].stamp;
        if (seen == stamp) return;
        seen = stamp;
        if (o == c || (o.m_body != null && o.m_body.bodyType != RigidbodyType2D.Static)) return;
        if (o.m_max.X < min.X || o.m_min.X > max.X || o.m_max.Y < min.Y || o.m_min.Y > max.Y) return;
        if (!LayersCollide(ownLayer, o.m_gameObject.layer)) return;
        if (!Touch(c, o, sweep, delta, out var point, out var normal)) return;
        body.m_contactsNow.Add(new Contact { own = c, other = o });
        // Only a new pair raises an event. A ball landing on step 10 and resting is found in prev
        // on step 11 and stays silent; if it lifts off on step 12 and lands on step 13, it reports
        // again.
        var prev = body.m_contactsPrev;
        for (int i = 0; i < prev.Count; i++) if (prev[i].own == c && prev[i].other == o) return;
        m_events.Add(new PendingEvent
        {
            body = body, own = c, other = o, point = point, normal = normal, velocity = body.velocity,
            trigger = c.isTrigger || o.isTrigger,
        });
    }

    /// <summary>Whether c touches o now (or, swept, anywhere on this step's move); normal points from o towards c.</summary>
    static bool Touch(Collider2D c, Collider2D o, bool sweep, Vector2 delta, out Vector2 point, out Vector2 normal)
    {
        point = default; normal = default;
        if (c.m_kind == Collider2D.ShapeKind.Circle)
        {
            // m_center is already the position after the move, so the cast starts at m_center -
            // delta. A circle of radius 0.1 going from X 0 to 3 meets a wall face at 1.5 after
            // 1.4, though its end position touches nothing.
            if (sweep)
            {
                float len = delta.Length();
                var dir = delta / len;
                var start = c.m_center - delta;
                Geometry2D.CastResult h;
                bool hit = o.m_kind == Collider2D.ShapeKind.Circle
                    ? Geometry2D.CastVsCircle(start, c.m_radius, dir, len, o.m_center, o.m_radius, out h)
                    : Geometry2D.CastVsPolygon(start, c.m_radius, dir, len, o.m_verts, o.m_normals, o.m_vertCount, out h);
                if (hit)
                {
                    point = h.point;
                    // At distance 0 the circle was touching before it moved, so the normal is
                    // taken as the reverse of the travel direction.
                    normal = h.distance > 0 ? h.normal : -dir;
                    return true;
                }
                return false;
            }
            return CircleTouches(c.m_center, c.m_radius, o, out point, out normal);
        }
        if (c.m_kind == Collider2D.ShapeKind.Polygon)
        {
            if (o.m_kind == Collider2D.ShapeKind.Circle)
            {
                if (!CircleTouches(o.m_center, o.m_radius, c, out point, out var n)) return false;
                // The roles were swapped for the call, so n points from c towards o; negating it
                // restores the direction Touch promises.
                normal = -n;
                point = o.m_center + n * o.m_radius;
                return true;
            }
            if (o.m_kind == Collider2D.ShapeKind.Polygon)
                return Geometry2D.PolygonsOverlap(c.m_verts, c.m_normals, c.m_vertCount, o.m_verts, o.m_normals, o.m_vertCount, out normal, out point);
        }
        return false;
    }

    /// <summary>A circle against a shape; point on the shape, normal from the shape towards the circle.</summary>
    static bool CircleTouches(Vector2 center, float radius, Collider2D o, out Vector2 point, out Vector2 normal)
    {
        point = default; normal = default;
        if (o.m_kind == Collider2D.ShapeKind.Circle)
        {
            var d = center - o.m_center;
            float rr = radius + o.m_radius;
            float dd = d.LengthSquared();
            if (dd > rr * rr) return false;
            float l = MathF.Sqrt(dd);
            // Concentric circles have no direction between them, so up is used instead of dividing
            // by zero.
            normal = l > 0 ? d / l : Vector2.UnitY;
            point = o.m_center + normal * o.m_radius;
            return true;
        }
        if (o.m_kind != Collider2D.ShapeKind.Polygon) return false;
        float dist = Geometry2D.PolygonDistance(center, o.m_verts, o.m_normals, o.m_vertCount, out var closest);
        if (dist > radius) return false;
        if (dist > 0) { normal = (center - closest) / dist; point = closest; return true; }
        // Centre inside: leave through the face of least penetration.
        float best = float.NegativeInfinity; int bi = 0;
        // Inside, each face's signed distance is negative or zero, and the largest marks the
        // nearest face. In a square from 0 to 2 with the centre at (1.8, 1), the right face gives
        // -0.2 and wins, so the normal is (1, 0) and the point (2, 1).
        for (int i = 0; i < o.m_vertCount; i++)
        {
            float s = Vector2.Dot(o.m_normals[i], center - o.m_verts[i]);
            if (s > best) { best = s; bi = i; }
        }
        normal = o.m_normals[bi];
        point = center - normal * best;
        return true;
    }

    void DispatchEvents()
    {
        // A handler that simulates again appends to the list; this loop delivers those too, in order.
        if (m_dispatching || m_events.Count == 0) return;
        m_dispatching = true;
        try
        {
            for (int i = 0; i < m_events.Count; i++)
            {
                // Copied to a local because a nested Simulate may grow the list and move its
                // storage.
                var ev = m_events[i];
                // An earlier handler may have destroyed a participant, and then the whole event is
                // dropped.
                if (!ev.body || !ev.own || !ev.other) continue;
                if (ev.trigger) DeliverTrigger(ev);
                else DeliverCollision(ev);
            }
        }
        finally
        {
            m_events.Clear();
            m_dispatching = false;
        }
    }

    void DeliverCollision(in PendingEvent ev)
    {
        var col = m_collision;
        // The body's side: the incoming collider is the static one.
        col.collider = ev.other; col.otherCollider = ev.own;
        col.rigidbody = ev.other.m_body; col.otherRigidbody = ev.body;
        // Each side sees the other's approach: a body falling at (0, -5) is told (0, 5), and the
        // static side is told (0, -5).
        col.relativeVelocity = -ev.velocity;
        col.m_contact = new ContactPoint2D { point = ev.point, normal = ev.normal, collider = ev.other, otherCollider = ev.own };
        SendCollision(ev.body.gameObject, col);
        // A collider on a child object gets its own message; when it shares the body's object, a
        // second send would call the same handlers twice.
        if (ev.own.gameObject != ev.body.gameObject) SendCollision(ev.own.gameObject, col);
        ev.body.RaiseCollisionEnter(col);
        // The body's handlers have just run and may have destroyed either collider, so this is
        // checked again before telling the static side.
        if (!ev.own || !ev.other) return;

        // The static side: the incoming collider is the body's.
        col.collider = ev.own; col.otherCollider = ev.other;
        col.rigidbody = ev.body; col.otherRigidbody = ev.other.m_body;
        col.relativeVelocity = ev.velocity;
        col.m_contact = new ContactPoint2D { point = ev.point, normal = -ev.normal, collider = ev.own, otherCollider = ev.other };
        SendCollision(ev.other.gameObject, col);
    }

    void DeliverTrigger(in PendingEvent ev)
    {
        SendTrigger(ev.body.gameObject, ev.other);
        if (ev.own.gameObject != ev.body.gameObject) SendTrigger(ev.own.gameObject, ev.other);
        ev.body.RaiseTriggerEnter(ev.other);
        if (ev.own && ev.other) SendTrigger(ev.other.gameObject, ev.own);
    }

    void SendCollision(GameObject go, Collision2D col)
    {
        if (!go || !go.activeInHierarchy) return;
        var list = m_collisionHandlers;
        int start = list.Count; // nested deliveries stack on the same list
        go.GetComponents(list);
        for (int i = start; i < list.Count; i++)
        {
            // Checked just before each call, so a handler disabled by an earlier one on the same
            // object is skipped. An exception is logged and the remaining handlers still run.
            if (list[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            try { list[i].OnCollisionEnter2D(col); } catch (Exception e) { Debug.LogException(e); }
        }
        list.RemoveRange(start, list.Count - start);
    }

    void SendTrigger(GameObject go, Collider2D other)
    {
        if (!go || !go.activeInHierarchy) return;
        var list = m_triggerHandlers;
        int start = list.Count;
        go.GetComponents(list);
        for (int i = start; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            try { list[i].OnTriggerEnter2D(other); } catch (Exception e) { Debug.LogException(e); }
        }
        list.RemoveRange(start, list.Count - start);
    }
}
