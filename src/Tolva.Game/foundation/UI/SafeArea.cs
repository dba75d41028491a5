using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>Fits its rectangle to the screen's safe area, and answers how much of the screen the notch hides.</summary>
public sealed class SafeArea : Behaviour
{
    public RectTransform m_panel;
    public Rect m_lastSafeArea;

    protected override void Awake()
    {
        m_panel = transform as RectTransform;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (m_panel == null) return;
        var area = GetSafeArea();
        if (area.Equals(m_lastSafeArea)) return;
        m_lastSafeArea = area;
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        m_panel.anchorMin = new Vector2(area.x / w, area.y / h);
        m_panel.anchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
    }

    /// <summary>The safe area in whole pixels, truncated.</summary>
    public static Rect GetSafeArea()
    {
        var a = Screen.safeArea;
        return new Rect((int)a.x, (int)a.y, (int)a.width, (int)a.height);
    }

    public static bool IsNotchScreen()
    {
        var a = GetSafeArea();
        return (int)a.width != Screen.width || (int)a.height != Screen.height;
    }

    /// <summary>The band hidden at the top, in pixels.</summary>
    public static int GetTopPadding()
    {
        var a = GetSafeArea();
        return Screen.height - ((int)a.y + (int)a.height);
    }

    public static int GetBottomPadding() => (int)GetSafeArea().y;

    public static float GetTopPaddingRadio() => Screen.height > 0 ? GetTopPadding() / (float)Screen.height : 0f;

    public static float GetTopPaddingInWorld(Camera camera) =>
        camera == null ? 0f : GetTopPaddingRadio() * camera.orthographicSize * 2f;
}
