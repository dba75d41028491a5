using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// A UI transform: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot, an anchored
/// position and a size delta. The anchored position is kept; the local position follows the parent's rectangle.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 m_anchorMin = new(0.5f, 0.5f), m_anchorMax = new(0.5f, 0.5f), m_pivot = new(0.5f, 0.5f);
    Vector2 m_anchoredPosition, m_sizeDelta = new(100, 100);
    bool m_applying;

    public Vector2 anchorMin { get => m_anchorMin; set { m_anchorMin = value; Apply(); } }
    public Vector2 anchorMax { get => m_anchorMax; set { m_anchorMax = value; Apply(); } }
    public Vector2 pivot { get => m_pivot; set { m_pivot = value; Apply(); } }
    public Vector2 anchoredPosition { get => m_anchoredPosition; set { m_anchoredPosition = value; Apply(); } }
    public Vector2 sizeDelta { get => m_sizeDelta; set { m_sizeDelta = value; Apply(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(m_anchoredPosition, localPosition.Z);
        set { m_anchoredPosition = new Vector2(value.X, value.Y); ApplyZ(value.Z); }
    }

    /// <summary>Stretches to fill the parent with the given insets (left-bottom, right-top).</summary>
    public void SetFill(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        m_sizeDelta = offsetMax - offsetMin;
        // With stretch anchors the anchored position is the offset of the pivot point.
        m_anchoredPosition = new Vector2(
            offsetMin.X * (1 - m_pivot.X) + offsetMax.X * m_pivot.X,
            offsetMin.Y * (1 - m_pivot.Y) + offsetMax.Y * m_pivot.Y);
        Apply();
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotPoint = null)
    {
        m_anchorMin = m_anchorMax = anchor;
        m_pivot = pivotPoint ?? anchor;
        m_sizeDelta = size;
        m_anchoredPosition = position;
        Apply();
    }

    public Vector2 offsetMin
    {
        get => m_anchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var d = value - offsetMin;
            m_sizeDelta -= d;
            m_anchoredPosition += d * (Vector2.One - m_pivot);
            Apply();
        }
    }

    public Vector2 offsetMax
    {
        get => m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var d = value - offsetMax;
            m_sizeDelta += d;
            m_anchoredPosition += d * m_pivot;
            Apply();
        }
    }

    Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var pr = ParentRect();
            var size = pr.size * (m_anchorMax - m_anchorMin) + m_sizeDelta;
            return new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var amin = pr.min + pr.size * m_anchorMin;
        var amax = pr.min + pr.size * m_anchorMax;
        return amin + (amax - amin) * m_pivot;
    }

    void Apply() => ApplyZ(localPosition.Z);

    void ApplyZ(float z)
    {
        m_applying = true;
        localPosition = new Vector3(AnchorReference() + m_anchoredPosition, z);
        m_applying = false;
        for (int i = 0; i < childCount; i++) if (GetChild(i) is RectTransform c) c.Apply();
    }

    protected override void OnLocalChanged()
    {
        if (m_applying) return;
        var lp = localPosition;
        m_anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    internal override void OnParentChangedInternal()
    {
        var lp = localPosition;
        m_anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        for (int i = 0; i < childCount; i++) if (GetChild(i) is RectTransform c) c.Apply();
    }

    /// <summary>Called by a canvas when it resizes its root.</summary>
    internal void Relayout() => Apply();

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var pr = ParentRect();
        var sd = m_sizeDelta;
        if (axis == 0) sd.X = size - pr.width * (m_anchorMax.X - m_anchorMin.X);
        else sd.Y = size - pr.height * (m_anchorMax.Y - m_anchorMin.Y);
        sizeDelta = sd;
    }
}
