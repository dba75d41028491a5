using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// Exact narrow-phase tests for circles and convex polygons (counter-clockwise vertices, outward unit normals).
/// Casts move a circle of radius r (0 for a ray) from o along the unit direction d for at most len.
/// Sums of float inputs are taken in double so tangent (grazing) contacts are not lost to rounding.
/// </summary>
internal static class Geometry2D
{
    /// <summary>Slack, in world units per unit of distance from the shape, under which a near-miss counts as touching.</summary>
    const double kGrazeTolerance = 1e-5;

    public struct CastResult
    {
        public float distance;
        public Vector2 point;
        public Vector2 normal;
    }

    static double Slack(double dist) => kGrazeTolerance * Math.Max(1.0, dist);

    // ---- circles ----

    public static bool CastVsCircle(Vector2 o, float r, Vector2 d, float len, Vector2 c, float radius, out CastResult hit)
    {
        hit = default;
        double mx = (double)o.X - c.X, my = (double)o.Y - c.Y;
        double rho = (double)radius + r;
        double mm = mx * mx + my * my;
        double cc = mm - rho * rho;
        if (cc <= 0)
        {
            hit.distance = 0;
            hit.normal = -d;
            double m = Math.Sqrt(mm);
            hit.point = m <= radius ? o : new Vector2((float)(c.X + mx / m * radius), (float)(c.Y + my / m * radius));
            return true;
        }
        double b = mx * d.X + my * d.Y;
        if (b >= 0) return false;
        double t = EnterTime(mx, my, mm, b, d, rho);
        if (t < 0 || t > len) return false;
        double cx = o.X + d.X * t, cy = o.Y + d.Y * t;
        double nx = cx - c.X, ny = cy - c.Y;
        double nl = Math.Sqrt(nx * nx + ny * ny);
        if (nl > 0) { nx /= nl; ny /= nl; } else { nx = -d.X; ny = -d.Y; }
        hit.distance = (float)t;
        hit.normal = new Vector2((float)nx, (float)ny);
        hit.point = new Vector2((float)(c.X + nx * radius), (float)(c.Y + ny * radius));
        return true;
    }

    /// <summary>
    /// First contact time of a point moving along d from offset m with a circle of radius rho around the origin,
    /// for a start outside it and moving closer (b = m·d below 0); -1 for a miss. The discriminant is taken as
    /// |d|²rho² - (m×d)², not b² - |d|²(m·m - rho²): the cross product keeps a tangent pass far from the origin
    /// exact where the dot-product form cancels badly (a unit direction is only unit to float precision).
    /// </summary>
    static double EnterTime(double mx, double my, double mm, double b, Vector2 d, double rho)
    {
        double a = (double)d.X * d.X + (double)d.Y * d.Y;
        double cross = mx * d.Y - my * d.X;
        double disc = a * rho * rho - cross * cross;
        if (disc < 0)
        {
            // A lateral miss within the slack counts as a grazing pass.
            if (disc < -2 * rho * Slack(Math.Sqrt(mm)) * a) return -1;
            disc = 0;
        }
        double t = (-b - Math.Sqrt(disc)) / a;
        return t < 0 ? 0 : t;
    }

    /// <summary>Time of first contact of a moving circle with a vertex circle, for a start outside it; -1 for none.</summary>
    static double EnterCircle(double ox, double oy, Vector2 d, double cx, double cy, double rho)
    {
        double mx = ox - cx, my = oy - cy;
        double b = mx * d.X + my * d.Y;
        if (b >= 0) return -1;
        return EnterTime(mx, my, mx * mx + my * my, b, d, rho);
    }

    // ---- polygons ----

    /// <summary>Distance from p to the polygon (0 inside) and the polygon's point nearest p.</summary>
    public static float PolygonDistance(Vector2 p, Vector2[] v, Vector2[] n, int count, out Vector2 closest)
    {
        double sep = double.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            double s = (double)n[i].X * ((double)p.X - v[i].X) + (double)n[i].Y * ((double)p.Y - v[i].Y);
            if (s > sep) sep = s;
        }
        if (sep <= 0) { closest = p; return 0; }
        double best = double.PositiveInfinity;
        double bx = p.X, by = p.Y;
        for (int i = 0; i < count; i++)
        {
            var a = v[i];
            var b = v[i + 1 == count ? 0 : i + 1];
            double ex = (double)b.X - a.X, ey = (double)b.Y - a.Y;
            double px = (double)p.X - a.X, py = (double)p.Y - a.Y;
            double ee = ex * ex + ey * ey;
            double u = ee > 0 ? (px * ex + py * ey) / ee : 0;
            if (u < 0) u = 0; else if (u > 1) u = 1;
            double qx = a.X + ex * u, qy = a.Y + ey * u;
            double dx = p.X - qx, dy = p.Y - qy;
            double dd = dx * dx + dy * dy;
            if (dd < best) { best = dd; bx = qx; by = qy; }
        }
        closest = new Vector2((float)bx, (float)by);
        return (float)Math.Sqrt(best);
    }

    public static bool PointInPolygon(Vector2 p, Vector2[] v, Vector2[] n, int count)
    {
        for (int i = 0; i < count; i++)
            if ((double)n[i].X * ((double)p.X - v[i].X) + (double)n[i].Y * ((double)p.Y - v[i].Y) > 0) return false;
        return true;
    }

    /// <summary>A circle cast against the polygon swept by the circle: offset edges, then rounded corners.</summary>
    public static bool CastVsPolygon(Vector2 o, float r, Vector2 d, float len, Vector2[] v, Vector2[] n, int count, out CastResult hit)
    {
        hit = default;
        float dist = PolygonDistance(o, v, n, count, out var closest);
        if (dist <= r)
        {
            hit.distance = 0;
            hit.normal = -d;
            hit.point = closest;
            return true;
        }
        double best = double.PositiveInfinity;
        double bnx = 0, bny = 0, bpx = 0, bpy = 0;
        for (int i = 0; i < count; i++)
        {
            double nx = n[i].X, ny = n[i].Y;
            double denom = nx * d.X + ny * d.Y;
            if (denom >= 0) continue;
            var a = v[i];
            var b = v[i + 1 == count ? 0 : i + 1];
            double t = (nx * ((double)a.X - o.X) + ny * ((double)a.Y - o.Y) + r) / denom;
            if (t < 0 || t >= best) continue;
            double px = o.X + d.X * t - nx * r, py = o.Y + d.Y * t - ny * r;
            double ex = (double)b.X - a.X, ey = (double)b.Y - a.Y;
            double el = Math.Sqrt(ex * ex + ey * ey);
            if (el <= 0) continue;
            double u = ((px - a.X) * ex + (py - a.Y) * ey) / el;
            double slack = r > 0 ? 0 : Slack(t); // a ray meets corners through the edges; a circle through the corner discs
            if (u < -slack || u > el + slack) continue;
            best = t; bnx = nx; bny = ny; bpx = px; bpy = py;
        }
        if (r > 0)
        {
            for (int i = 0; i < count; i++)
            {
                double t = EnterCircle(o.X, o.Y, d, v[i].X, v[i].Y, r);
                if (t < 0 || t >= best) continue;
                double cx = o.X + d.X * t, cy = o.Y + d.Y * t;
                double nx = cx - v[i].X, ny = cy - v[i].Y;
                double nl = Math.Sqrt(nx * nx + ny * ny);
                if (nl <= 0) continue;
                best = t; bnx = nx / nl; bny = ny / nl; bpx = v[i].X; bpy = v[i].Y;
            }
        }
        if (best > len) return false;
        hit.distance = (float)best;
        hit.normal = new Vector2((float)bnx, (float)bny);
        hit.point = new Vector2((float)bpx, (float)bpy);
        return true;
    }

    /// <summary>Separating-axis overlap of two convex polygons; touching counts. normal points from b towards a.</summary>
    public static bool PolygonsOverlap(Vector2[] va, Vector2[] na, int ca, Vector2[] vb, Vector2[] nb, int cb,
                                       out Vector2 normal, out Vector2 point)
    {
        normal = default; point = default;
        double bestSep = double.NegativeInfinity;
        int bestIdx = -1; bool bestOnB = false;
        for (int pass = 0; pass < 2; pass++)
        {
            var vs = pass == 0 ? vb : va; var ns = pass == 0 ? nb : na; int cs = pass == 0 ? cb : ca;
            var vo = pass == 0 ? va : vb; int co = pass == 0 ? ca : cb;
            for (int i = 0; i < cs; i++)
            {
                // Separation of the other polygon from edge i: the other's deepest vertex along the normal.
                double min = double.PositiveInfinity;
                for (int j = 0; j < co; j++)
                {
                    double s = (double)ns[i].X * ((double)vo[j].X - vs[i].X) + (double)ns[i].Y * ((double)vo[j].Y - vs[i].Y);
                    if (s < min) min = s;
                }
                if (min > 0) return false;
                if (min > bestSep) { bestSep = min; bestIdx = i; bestOnB = pass == 0; }
            }
        }
        if (bestOnB)
        {
            normal = nb[bestIdx];
            point = Deepest(va, ca, normal, false);
        }
        else
        {
            normal = -na[bestIdx];
            point = Deepest(vb, cb, na[bestIdx], false);
        }
        return true;
    }

    static Vector2 Deepest(Vector2[] v, int count, Vector2 axis, bool max)
    {
        int best = 0; float bv = Vector2.Dot(v[0], axis);
        for (int i = 1; i < count; i++)
        {
            float s = Vector2.Dot(v[i], axis);
            if (max ? s > bv : s < bv) { bv = s; best = i; }
        }
        return v[best];
    }

    /// <summary>Convex hull, counter-clockwise, collinear points dropped (monotone chain). Returns the count.</summary>
    public static int ConvexHull(Vector2[] points, int count, Vector2[] hull)
    {
        if (count < 3) return 0;
        var p = new Vector2[count];
        Array.Copy(points, p, count);
        Array.Sort(p, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var h = new Vector2[2 * count];
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        for (int i = count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        k--; // the last point repeats the first
        if (k < 3) return 0;
        Array.Copy(h, hull, k);
        return k;
    }

    static double Cross(Vector2 o, Vector2 a, Vector2 b) =>
        ((double)a.X - o.X) * ((double)b.Y - o.Y) - ((double)a.Y - o.Y) * ((double)b.X - o.X);

    /// <summary>Fills outward unit normals; reverses a clockwise polygon first. False for a degenerate one.</summary>
    public static bool PrepareWinding(Vector2[] v, Vector2[] n, int count)
    {
        double area = 0;
        for (int i = 0; i < count; i++)
        {
            var a = v[i]; var b = v[i + 1 == count ? 0 : i + 1];
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        if (Math.Abs(area) < 1e-12) return false;
        if (area < 0) Array.Reverse(v, 0, count);
        for (int i = 0; i < count; i++)
        {
            var e = v[i + 1 == count ? 0 : i + 1] - v[i];
            float l = e.Length();
            n[i] = l > 0 ? new Vector2(e.Y / l, -e.X / l) : Vector2.Zero;
        }
        return true;
    }
}
