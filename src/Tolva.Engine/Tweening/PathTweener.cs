using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// Moves a point along a Catmull-Rom curve from where it is through the waypoints, at even speed along the curve.
/// The resolution is the number of samples per segment of the length table.
/// </summary>
public sealed class PathTweener : Tween
{
    readonly Func<Vector3> m_getter;
    readonly Action<Vector3> m_setter;
    readonly Vector3[] m_waypoints;
    readonly int m_resolution;
    Vector3[] m_points;
    int m_pointCount;
    float[] m_lengths;      // cumulative length at each sample
    float m_totalLength;

    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, int resolution)
        : base(Tweens.defaultEase)
    {
        m_getter = getter;
        m_setter = setter;
        m_waypoints = waypoints == null ? Array.Empty<Vector3>() : (Vector3[])waypoints.Clone();
        m_resolution = Math.Max(1, resolution);
        m_duration = duration;
    }

    public float pathLength => m_totalLength;

    protected override bool OnStartup()
    {
        if (m_getter == null || m_setter == null) return false;
        var start = m_getter();
        m_points = new Vector3[m_waypoints.Length + 1];
        m_points[0] = start;
        m_pointCount = 1;
        for (int i = 0; i < m_waypoints.Length; i++)
        {
            var p = m_relative ? start + m_waypoints[i] : m_waypoints[i];
            // Callers often pass the current position as the first point; a zero-length segment would stall the curve.
            if (Vector3.DistanceSquared(p, m_points[m_pointCount - 1]) < 1e-12f) continue;
            m_points[m_pointCount++] = p;
        }
        int segments = m_pointCount - 1;
        m_lengths = new float[segments * m_resolution + 1];
        var prev = start;
        float total = 0;
        for (int s = 0; s < segments; s++)
            for (int j = 1; j <= m_resolution; j++)
            {
                var q = PointOn(s, j / (float)m_resolution);
                total += Vector3.Distance(prev, q);
                m_lengths[s * m_resolution + j] = total;
                prev = q;
            }
        m_totalLength = total;
        return true;
    }

    protected override float ChangeMagnitude() => m_totalLength;

    protected override void Render(int loop, float localTime, float t, bool forward)
    {
        var p = PointAtFraction(EaseAt(t));
        if (m_loopType == LoopType.Incremental && loop > 0) p += (m_points[m_pointCount - 1] - m_points[0]) * loop;
        m_setter(p);
    }

    /// <summary>The point at a fraction of the path's length (clamped to its ends).</summary>
    public Vector3 PointAtFraction(float f)
    {
        if (m_points == null) return Vector3.Zero;
        int segments = m_pointCount - 1;
        if (segments <= 0 || m_totalLength <= 0) return m_points[m_pointCount - 1];
        float d = Mathf.Clamp01(f) * m_totalLength;
        int lo = 0, hi = m_lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_lengths[mid] < d) lo = mid; else hi = mid;
        }
        float span = m_lengths[hi] - m_lengths[lo];
        float u = (lo + (span > 0 ? (d - m_lengths[lo]) / span : 0f)) / m_resolution;
        int seg = Math.Min((int)u, segments - 1);
        return PointOn(seg, u - seg);
    }

    Vector3 PointOn(int seg, float u)
    {
        var p1 = m_points[seg];
        var p2 = m_points[seg + 1];
        // Open ends mirror the neighbouring point so the curve leaves and enters along its first and last chords.
        var p0 = seg > 0 ? m_points[seg - 1] : 2f * p1 - p2;
        var p3 = seg + 2 < m_pointCount ? m_points[seg + 2] : 2f * p2 - p1;
        return CatmullRom(p0, p1, p2, p3, u);
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

/// <summary>A shake from the start value towards a punch and back, ending where it started.</summary>
public sealed class PunchTweener : Tween
{
    readonly Func<Vector3> m_getter;
    readonly Action<Vector3> m_setter;
    readonly Vector3 m_punch;
    readonly int m_vibrato;
    readonly float m_elasticity;
    Vector3 m_start;

    public PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(Ease.Linear)
    {
        m_getter = getter;
        m_setter = setter;
        m_punch = punch;
        m_duration = duration;
        m_vibrato = Math.Max(1, vibrato);
        m_elasticity = Mathf.Clamp01(elasticity);
    }

    protected override bool OnStartup()
    {
        if (m_getter == null || m_setter == null) return false;
        m_start = m_getter();
        return true;
    }

    protected override float ChangeMagnitude() => m_punch.Length();

    protected override void Render(int loop, float localTime, float t, bool forward)
    {
        float e = EaseAt(t);
        // vibrato half-swings that fade to nothing; elasticity scales the swings back past the start.
        float s = (1f - e) * MathF.Sin(e * m_vibrato * MathF.PI);
        if (s < 0) s *= m_elasticity;
        m_setter(e >= 1f ? m_start : m_start + m_punch * s);
    }
}

/// <summary>A move to an end point with parabolic hops of a given height on the y axis.</summary>
public sealed class JumpTweener : Tween
{
    readonly Func<Vector3> m_getter;
    readonly Action<Vector3> m_setter;
    readonly Vector3 m_endSetting;
    readonly float m_power;
    readonly int m_jumps;
    Vector3 m_start, m_end;

    public JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(Ease.Linear)
    {
        m_getter = getter;
        m_setter = setter;
        m_endSetting = end;
        m_power = power;
        m_jumps = Math.Max(1, jumps);
        m_duration = duration;
    }

    protected override bool OnStartup()
    {
        if (m_getter == null || m_setter == null) return false;
        m_start = m_getter();
        m_end = m_relative ? m_start + m_endSetting : m_endSetting;
        return true;
    }

    protected override float ChangeMagnitude() => Vector3.Distance(m_start, m_end);

    protected override void Render(int loop, float localTime, float t, bool forward)
    {
        float e = EaseAt(t);
        var p = Vector3.Lerp(m_start, m_end, e);
        float hop = e * m_jumps;
        hop -= MathF.Floor(hop);
        if (e < 1f) p.Y += m_power * 4f * hop * (1f - hop);
        m_setter(p);
    }
}
