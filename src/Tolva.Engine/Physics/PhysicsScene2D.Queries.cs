using System.Numerics;

namespace Tolva.Engine;

public sealed partial class PhysicsScene2D
{
    readonly List<RaycastHit2D> m_castHits = new();

    static int CompareHits(RaycastHit2D a, RaycastHit2D b)
    {
        int c = a.distance.CompareTo(b.distance);
        return c != 0 ? c : a.collider.m_id.CompareTo(b.collider.m_id);
    }

    bool Accepts(Collider2D c, int mask, bool triggers) =>
        c.m_kind != Collider2D.ShapeKind.None
        && (uint)c.m_gameObject.layer < 32 && ((mask >> c.m_gameObject.layer) & 1) != 0
        && (triggers || !c.isTrigger);

    // ---- overlaps ----

    /// <summary>Every collider on the mask's layers that overlaps the circle (touching counts), into results (cleared first).</summary>
    public int OverlapCircle(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        OverlapCircleInto(point, radius, layerMask, queriesHitTriggers, results, null);
        return results.Count;
    }

    public int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        OverlapCircleInto(point, radius, filter.Mask, filter.useTriggers, results, null);
        return results.Count;
    }

    /// <summary>As the list form, stopping when the array is full; returns how many were written.</summary>
    public int OverlapCircle(Vector2 point, float radius, int layerMask, Collider2D[] results) =>
        OverlapCircleInto(point, radius, layerMask, queriesHitTriggers, null, results);

    /// <summary>One overlapping collider, or null.</summary>
    public Collider2D OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var one = m_oneCollider;
        int n = OverlapCircleInto(point, radius, layerMask, queriesHitTriggers, null, one);
        var c = n > 0 ? one[0] : null;
        one[0] = null;
        return c;
    }

    readonly Collider2D[] m_oneCollider = new Collider2D[1];

    int OverlapCircleInto(Vector2 p, float r, int mask, bool triggers, List<Collider2D> list, Collider2D[] array)
    {
        if (!m_valid || !(r >= 0)) return 0;
        PrepareQuery();
        if (m_shapedCount <= 0) return 0;
        int stamp = NextStamp();
        int count = 0, cap = array?.Length ?? int.MaxValue;
        var over = m_grid.m_oversize;
        for (int i = 0; i < over.Count && count < cap; i++)
            if (OverlapTest(over[i].m_proxy, p, r, mask, triggers, stamp)) Put(over[i], ref count, list, array);
        // Only the part of the circle's box inside the world box has cells worth visiting.
        float reach = r + m_grid.maxHalfExtent;
        var min = Vector2.Max(p - new Vector2(reach), m_boundsMin);
        var max = Vector2.Min(p + new Vector2(reach), m_boundsMax);
        if (min.X > max.X || min.Y > max.Y) return count;
        int x0 = m_grid.CellOf(min.X), x1 = m_grid.CellOf(max.X), y0 = m_grid.CellOf(min.Y), y1 = m_grid.CellOf(max.Y);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (!m_grid.TryGetHead(x, y, out int e)) continue;
                for (; e >= 0; e = m_grid.EntryNext(e))
                {
                    int proxy = m_grid.EntryProxy(e);
                    if (OverlapTest(proxy, p, r, mask, triggers, stamp))
                    {
                        Put(m_proxyColliders[proxy], ref count, list, array);
                        if (count >= cap) return count;
                    }
                }
            }
        return count;
    }

    static void Put(Collider2D c, ref int count, List<Collider2D> list, Collider2D[] array)
    {
        if (array != null) array[count] = c; else list.Add(c);
        count++;
    }

    bool OverlapTest(int proxy, Vector2 p, float r, int mask, bool triggers, int stamp)
    {
        ref var pd = ref m_proxies[proxy];
        if (pd.stamp == stamp) return false;
        pd.stamp = stamp;
        float rr = r + pd.radius;
        if (Vector2.DistanceSquared(p, pd.center) > rr * rr) return false;
        var c = m_proxyColliders[proxy];
        if (!Accepts(c, mask, triggers)) return false;
        if (pd.circle) return true;
        if (p.X + r < c.m_min.X || p.X - r > c.m_max.X || p.Y + r < c.m_min.Y || p.Y - r > c.m_max.Y) return false;
        return Geometry2D.PolygonDistance(p, c.m_verts, c.m_normals, c.m_vertCount, out _) <= r;
    }

    /// <summary>A collider on the mask's layers that contains the point, or null.</summary>
    public Collider2D OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var one = m_oneCollider;
        int n = OverlapCircleInto(point, 0, layerMask, queriesHitTriggers, null, one);
        var c = n > 0 ? one[0] : null;
        one[0] = null;
        return c;
    }

    /// <summary>Every collider on the mask's layers that contains the point, into results (cleared first).</summary>
    public int OverlapPoint(Vector2 point, int layerMask, List<Collider2D> results) => OverlapCircle(point, 0, layerMask, results);

    // ---- casts ----

    /// <summary>Every collider on the mask's layers the ray meets within distance, nearest first, into results (cleared first).</summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results) =>
        CircleCast(origin, 0f, direction, distance, layerMask, results);

    /// <summary>The nearest hits, as many as the array holds, nearest first; returns how many were written.</summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, RaycastHit2D[] results) =>
        CircleCast(origin, 0f, direction, distance, layerMask, results);

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers) =>
        CircleCast(origin, 0f, direction, distance, layerMask);

    /// <summary>Every collider on the mask's layers the moving circle meets within distance, nearest first, into results (cleared first).</summary>
    public int CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        int n = Cast(origin, radius, direction, distance, layerMask, int.MaxValue);
        results.AddRange(m_castHits);
        m_castHits.Clear();
        return n;
    }

    /// <summary>The nearest hits, as many as the array holds, nearest first; returns how many were written.</summary>
    public int CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, RaycastHit2D[] results)
    {
        int n = Cast(origin, radius, direction, distance, layerMask, results.Length);
        for (int i = 0; i < n; i++) results[i] = m_castHits[i];
        m_castHits.Clear();
        return n;
    }

    /// <summary>The nearest hit; test it with if (hit).</summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        int n = Cast(origin, radius, direction, distance, layerMask, 1);
        var h = n > 0 ? m_castHits[0] : default;
        m_castHits.Clear();
        return h;
    }

    /// <summary>
    /// The sweep: the cells the swept circle can touch are visited in bands across the cast's major axis, in the
    /// order the cast crosses them, so a query for the nearest few hits stops once no later band can beat them.
    /// Hits land in m_castHits, sorted.
    /// </summary>
    int Cast(Vector2 o, float r, Vector2 dir, float len, int mask, int maxHits)
    {
        m_castHits.Clear();
        if (!m_valid || maxHits <= 0 || !(r >= 0) || float.IsNaN(len)) return 0;
        float dl = dir.Length();
        if (!(dl > 0) || float.IsInfinity(dl)) return 0;
        var d = dir / dl;
        if (len < 0) len = 0;
        PrepareQuery();
        if (m_shapedCount <= 0) return 0;
        bool triggers = queriesHitTriggers;
        int stamp = NextStamp();
        var over = m_grid.m_oversize;
        for (int i = 0; i < over.Count; i++) CastTest(over[i].m_proxy, o, r, d, len, mask, triggers, stamp, maxHits);

        // Clip the cast to the world box grown by the radius.
        float t0 = 0, t1 = len;
        float clip = r + 1e-3f;
        if (!ClipSlab(o.X, d.X, m_boundsMin.X - clip, m_boundsMax.X + clip, ref t0, ref t1)
            || !ClipSlab(o.Y, d.Y, m_boundsMin.Y - clip, m_boundsMax.Y + clip, ref t0, ref t1))
            return Finish(maxHits);

        bool swap = MathF.Abs(d.X) > MathF.Abs(d.Y); // bands are columns when the cast runs mostly sideways
        float u0 = swap ? o.X : o.Y, du = swap ? d.X : d.Y;
        float w0 = swap ? o.Y : o.X, dw = swap ? d.Y : d.X;
        float cs = m_grid.cellSize;
        float pad = r + m_grid.maxHalfExtent + cs * 1e-3f; // a hair over the radius so shapes on a cell border are not lost to rounding
        float uA = u0 + du * t0, uB = u0 + du * t1;
        int bFirst = m_grid.CellOf(MathF.Min(uA, uB) - pad), bLast = m_grid.CellOf(MathF.Max(uA, uB) + pad);
        int step = du >= 0 ? 1 : -1;
        if (step < 0) (bFirst, bLast) = (bLast, bFirst);
        for (int b = bFirst; ; b += step)
        {
            float lo = b * cs - pad, hi = (b + 1) * cs + pad;
            float ta = (lo - u0) / du, tb = (hi - u0) / du;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta < t0) ta = t0;
            if (tb > t1) tb = t1;
            if (ta <= tb)
            {
                if (m_castHits.Count >= maxHits && m_castHits[maxHits - 1].distance <= ta) break;
                float wa = w0 + dw * ta, wb = w0 + dw * tb;
                int c0 = m_grid.CellOf(MathF.Min(wa, wb) - pad), c1 = m_grid.CellOf(MathF.Max(wa, wb) + pad);
                for (int c = c0; c <= c1; c++)
                {
                    bool found = swap ? m_grid.TryGetHead(b, c, out int e) : m_grid.TryGetHead(c, b, out e);
                    if (!found) continue;
                    for (; e >= 0; e = m_grid.EntryNext(e))
                        CastTest(m_grid.EntryProxy(e), o, r, d, len, mask, triggers, stamp, maxHits);
                }
            }
            if (b == bLast) break;
        }
        return Finish(maxHits);
    }

    int Finish(int maxHits)
    {
        // Bands come in cast order, so the hits are nearly sorted already: an insertion sort is close to linear.
        if (maxHits == int.MaxValue && m_castHits.Count > 1)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_castHits);
            for (int i = 1; i < span.Length; i++)
            {
                var h = span[i];
                int j = i - 1;
                while (j >= 0 && CompareHits(h, span[j]) < 0) { span[j + 1] = span[j]; j--; }
                span[j + 1] = h;
            }
        }
        return m_castHits.Count;
    }

    static bool ClipSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    void CastTest(int proxy, Vector2 o, float r, Vector2 d, float len, int mask, bool triggers, int stamp, int maxHits)
    {
        ref var pd = ref m_proxies[proxy];
        if (pd.stamp == stamp) return;
        pd.stamp = stamp;
        // The bounding circle first: exact for circle colliders, a cheap reject for polygons.
        if (!Geometry2D.CastVsCircle(o, r, d, len, pd.center, pd.radius, out var h)) return;
        var c = m_proxyColliders[proxy];
        if (!Accepts(c, mask, triggers)) return;
        if (!pd.circle && !Geometry2D.CastVsPolygon(o, r, d, len, c.m_verts, c.m_normals, c.m_vertCount, out h)) return;
        var rh = new RaycastHit2D
        {
            collider = c,
            point = h.point,
            normal = h.normal,
            centroid = o + d * h.distance,
            distance = h.distance,
            fraction = len > 0 && !float.IsInfinity(len) ? h.distance / len : 0f,
        };
        var hits = m_castHits;
        if (maxHits == int.MaxValue) { hits.Add(rh); return; }
        // Keep only the nearest maxHits, in order.
        int count = hits.Count;
        if (count >= maxHits && CompareHits(rh, hits[count - 1]) >= 0) return;
        int at = count;
        while (at > 0 && CompareHits(rh, hits[at - 1]) < 0) at--;
        if (count >= maxHits) hits.RemoveAt(count - 1);
        hits.Insert(at, rh);
    }
}
