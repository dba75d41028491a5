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

public static class VectorExtension
{
    public static Vector3 ClearZ(this Vector3 v) => new(v.X, v.Y, 0);
    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0);
}

public static class Mathfx
{
    /// <summary>Cross product of a scalar (along the depth axis) with a 2D vector.</summary>
    public static Vector2 Cross(float s, Vector2 a) => new(-s * a.Y, s * a.X);
}

/// <summary>Cached decimal texts of 0 to 9999 for counters drawn every frame.</summary>
public static class IntToStringStatic
{
    const int kCount = 10000;
    static readonly List<string> s_stringList = Build();

    static List<string> Build()
    {
        var l = new List<string>(kCount);
        for (int i = 0; i < kCount; i++) l.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return l;
    }

    public static string GetString(int index) =>
        index >= 0 && index < s_stringList.Count ? s_stringList[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A designer-edited int with a change event; each load starts from the initial value.</summary>
public sealed class IntVariable
{
    public int m_initialValue;
    [NonSerialized] int m_current;
    public event Action<int> m_onValueChangedEvent;

    public int m_value => m_current;

    public void OnAfterDeserialize() => m_current = m_initialValue;

    public void SetValue(int value)
    {
        if (value == m_current) return;
        m_current = value;
        m_onValueChangedEvent?.Invoke(value);
    }
}

public sealed class FloatVariable
{
    public float m_initialValue;
    [NonSerialized] float m_current;
    public event Action<float> m_onValueChangeEvent;

    public float m_value => m_current;

    public void OnAfterDeserialize() => m_current = m_initialValue;

    public void SetValue(float value)
    {
        if (value == m_current) return;
        m_current = value;
        m_onValueChangeEvent?.Invoke(value);
    }
}
