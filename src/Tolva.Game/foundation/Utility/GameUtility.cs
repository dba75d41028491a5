using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>Screen boxes of UI rectangles, canvases above objects, renderer bounds and clip alignment.</summary>
public static class GameUtility
{
    static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>World box of a UI rectangle: x and y of its diagonal corners, depth from the bottom-left corner to 0.</summary>
    public static Bounds GetBoundsInWorld(RectTransform rect)
    {
        rect.GetWorldCorners(s_corners);
        var b = new Bounds(s_corners[0], Vector3.Zero);
        s_corners[0].Z = 0;
        s_corners[2].Z = 0;
        b.Encapsulate(s_corners[2]);
        return b;
    }

    public static Canvas GetCanvas(Transform tr, bool root = false)
    {
        for (var t = tr; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return root ? c.rootCanvas : c;
        }
        return null;
    }

    /// <summary>Union of the world boxes of the renderers on an object and its active descendants.</summary>
    public static Bounds? GetBounds(Transform tr)
    {
        var list = ListPool<Renderer>.Get();
        try
        {
            tr.gameObject.GetComponentsInChildren(false, list);
            if (list.Count == 0) return null;
            var b = list[0].bounds;
            for (int i = 1; i < list.Count; i++) b.Encapsulate(list[i].bounds);
            return b;
        }
        finally { ListPool<Renderer>.Release(list); }
    }

    /// <summary>Dates pass through unchanged; kept as the one place day comparisons align times.</summary>
    public static DateTime AlignDate(DateTime dateTime) => dateTime;
}
