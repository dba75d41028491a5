using System.Numerics;

namespace Tolva.Engine;

/// <summary>Context of one camera's drawing.</summary>
public sealed class RenderContext
{
    public IGraphicsBackend backend;
    public Camera camera;
    /// <summary>World to back-buffer pixels.</summary>
    public Matrix3x2 worldToScreen;
    /// <summary>Back-buffer pixels per screen pixel (the render scale).</summary>
    public float pixelScale = 1f;
}

/// <summary>Anything drawn in world space, sorted by sorting layer, then order, then distance along the sort axis.</summary>
public abstract class Renderer : Behaviour
{
    static readonly List<Renderer> s_all = new();
    internal static IReadOnlyList<Renderer> All => s_all;

    string m_sortingLayerName = "Default";
    internal int m_layerValue = SortingLayer.GetLayerValueFromName("Default");
    public int sortingOrder;
    internal int m_registration;
    static int s_registration;

    public string sortingLayerName
    {
        get => m_sortingLayerName;
        set { m_sortingLayerName = value; m_layerValue = SortingLayer.GetLayerValueFromName(value); }
    }

    public int sortingLayerValue => m_layerValue;

    SortingGroup m_group;
    int m_groupVersion = -1;

    /// <summary>
    /// The sorting group on this object or above it, looked up again only after parents, destroyed objects or sorting
    /// groups changed. Asked of active renderers only: their parents are all active, so showing or hiding objects
    /// cannot change the answer.
    /// </summary>
    internal SortingGroup SortingGroupAbove()
    {
        int v = Runtime.Current.SortingGroupVersion;
        if (m_groupVersion != v)
        {
            m_group = GetComponentInParent<SortingGroup>();
            m_groupVersion = v;
        }
        return m_group;
    }

    // Its place in s_all, so hiding one of thousands (a board cleared) takes constant time; the list's order does not
    // matter, as drawing sorts by registration last.
    int m_allIndex = -1;

    protected sealed override void OnEnable()
    {
        m_registration = ++s_registration;
        if (m_allIndex < 0)
        {
            m_allIndex = s_all.Count;
            s_all.Add(this);
        }
        OnRendererEnabled();
    }

    protected sealed override void OnDisable()
    {
        int i = m_allIndex;
        if (i >= 0 && i < s_all.Count && ReferenceEquals(s_all[i], this))
        {
            var last = s_all[^1];
            s_all[i] = last;
            last.m_allIndex = i;
            s_all.RemoveAt(s_all.Count - 1);
        }
        m_allIndex = -1;
        OnRendererDisabled();
    }

    protected virtual void OnRendererEnabled() { }
    protected virtual void OnRendererDisabled() { }

    /// <summary>World-space box of what it draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Issues its draw calls.</summary>
    public abstract void Render(RenderContext ctx);

    /// <summary>The 2D part of a world matrix.</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Maps the unit square (y down) onto a local rectangle (y up) under a world-to-screen transform.</summary>
    public static Matrix3x2 QuadTransform(float x0, float y0, float x1, float y1, in Matrix3x2 localToScreen) =>
        Matrix3x2.CreateScale(x1 - x0, y0 - y1) * Matrix3x2.CreateTranslation(x0, y1) * localToScreen;

    internal static void ResetAll()
    {
        foreach (var r in s_all) r.m_allIndex = -1;
        s_all.Clear();
    }
}

/// <summary>Makes every renderer below it sort as one item with this group's layer and order.</summary>
public sealed class SortingGroup : Behaviour
{
    string m_sortingLayerName = "Default";
    internal int m_layerValue = SortingLayer.GetLayerValueFromName("Default");
    public int sortingOrder;

    public string sortingLayerName
    {
        get => m_sortingLayerName;
        set { m_sortingLayerName = value; m_layerValue = SortingLayer.GetLayerValueFromName(value); }
    }
}
