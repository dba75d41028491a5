/*
 * Turns a list of points into segments that carry their running start distance, so a distance
 * along the line can be mapped to a position. UpdateWithPoints must run before DistanceToPosition
 * has anything to search.
 */
using System.Numerics;

namespace Tolva;

/// <summary>A polyline walked by distance (the dotted aim line); its segment objects are reused.</summary>
public sealed class Line
{
    public sealed class Segment
    {
        public Vector2 startPos, endPos, normal;
        public float startDistance, distance;
        public float endDistance => startDistance + distance;
    }

    /// <summary>
    /// May be longer than m_count, since it grows but never shrinks; entries from m_count on are
    /// stale.
    /// </summary>
    public Segment[] m_segments;
    int m_count;
    float m_total;

    public int m_segmentCount => m_count;
    public float m_totalDistance => m_total;

    public void SetSegmentCount(int count)
    {
        if (m_segments == null) m_segments = new Segment[count];
        else if (m_segments.Length < count) Array.Resize(ref m_segments, count);
        for (int i = 0; i < count; i++) m_segments[i] ??= new Segment();
        m_count = count;
    }

    /// <summary>
    /// With maxPointCount of 2 or more, points must hold at least that many entries; 0 or 1 leaves
    /// no segments and a total of 0.
    /// </summary>
    public void UpdateWithPoints(IReadOnlyList<Vector2> points, int maxPointCount)
    {
        SetSegmentCount(Math.Max(0, maxPointCount - 1));
        for (int i = 0; i < m_count; i++)
        {
            m_segments[i].startPos = points[i];
            m_segments[i].endPos = points[i + 1];
        }
        float d = 0;
        for (int i = 0; i < m_count; i++)
        {
            var s = m_segments[i];
            var v = s.endPos - s.startPos;
            s.distance = v.Length();
            // Coinciding points get a zero direction, which avoids dividing by zero.
            s.normal = s.distance > 0 ? v / s.distance : Vector2.Zero;
            s.startDistance = d;
            d = s.endDistance;
        }
        m_total = d;
    }

    public bool DistanceToPosition(ref Vector2 outPosition, float distance, bool clamp = false)
    {
        Segment found = null;
        for (int i = 0; i < m_count; i++)
        {
            var s = m_segments[i];
            if (s.startDistance <= distance && distance <= s.endDistance) { found = s; break; }
        }
        if (found == null)
        {
            if (!clamp || m_count == 0) return false;
            found = m_segments[m_count - 1];
            distance = found.endDistance;
        }
        // For points (0,0), (3,0), (3,4), distance 5 falls in the second segment, which starts at
        // 3, and gives (3,2).
        outPosition = found.startPos + found.normal * (distance - found.startDistance);
        return true;
    }
}
