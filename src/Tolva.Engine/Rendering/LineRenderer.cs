/*
 * Keeps a list of points and draws a straight quad between neighbouring ones through the frame's
 * back end. Callers set positionCount before SetPosition, since writes past the count are dropped;
 * SetPositions does both. Render and bounds read the same points, as world coordinates or through
 * the transform, depending on useWorldSpace.
 */
using System.Numerics;

namespace Tolva.Engine;

/// <summary>A polyline drawn as quads of a width and colour blended from its start to its end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] m_positions = new Vector3[2];
    int m_count;

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Texture region stretched along each segment; a flat colour without one.</summary>
    public Sprite sprite;

    public int positionCount
    {
        get => m_count;
        set
        {
            if (value < 0) value = 0;
            // Grows at least twofold (from 2 to 3 points allocates 4) and never shrinks, so points
            // cut off by a lower count reappear when it rises again.
            if (value > m_positions.Length) Array.Resize(ref m_positions, Math.Max(value, m_positions.Length * 2));
            m_count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index < (uint)m_count) m_positions[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)m_count ? m_positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions, int count)
    {
        // Set first, so the array has room for the copy.
        positionCount = count;
        Array.Copy(positions, m_positions, count);
    }

    public override Bounds bounds
    {
        get
        {
            if (m_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var m = transform.localToWorldMatrix;
            var b = new Bounds(useWorldSpace ? m_positions[0] : Vector3.Transform(m_positions[0], m), Vector3.Zero);
            for (int i = 1; i < m_count; i++) b.Encapsulate(useWorldSpace ? m_positions[i] : Vector3.Transform(m_positions[i], m));
            return b;
        }
    }

    public override void Render(RenderContext ctx)
    {
        // Four points make three segments, or four when looped, the last wrapping to point 0
        // through the modulo below.
        int segments = loop ? m_count : m_count - 1;
        if (segments <= 0) return;
        var toScreen = useWorldSpace ? ctx.worldToScreen : To2D(transform.localToWorldMatrix) * ctx.worldToScreen;
        var tex = sprite != null ? sprite.texture : Texture2D.whiteTexture;
        var src = sprite != null ? sprite.rect : new Rect(0, 0, 1, 1);
        for (int i = 0; i < segments; i++)
        {
            var a = m_positions[i];
            var b = m_positions[(i + 1) % m_count];
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            float len = d.Length();
            // Coincident points have no direction, and dividing by their length would give NaN.
            if (len < 1e-6f) continue;
            // Sampled at the segment's middle, so width and colour step per segment: two segments
            // use 0.25 and 0.75.
            float t = segments > 1 ? (i + 0.5f) / segments : 0.5f;
            float w = startWidth + (endWidth - startWidth) * t;
            var c = Color.Lerp(startColor, endColor, t);
            // Unit square: x along the segment, y across it.
            var along = d;
            var across = new Vector2(-d.Y, d.X) / len * w;
            var origin = new Vector2(a.X, a.Y) + across * 0.5f;
            // From (0,0) to (2,0) at width 0.2, across is (0,0.2) and origin (0,0.1); unit y = 1
            // lands at -0.1, centring the quad on the line.
            var unit = new Matrix3x2(along.X, along.Y, -across.X, -across.Y, origin.X, origin.Y) * toScreen;
            ctx.backend.DrawQuad(tex, src, unit, c);
        }
    }
}
