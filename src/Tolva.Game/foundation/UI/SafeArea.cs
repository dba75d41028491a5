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

/// <summary>Moves a top element below the band the notch hides, once, when it starts.</summary>
public sealed class SafeArea_TopPadding : Behaviour
{
    public RectTransform m_rectTransform;
    public Vector3[] m_corners = new Vector3[4];
    public bool m_keepHeight;

    protected override void Start()
    {
        m_rectTransform = transform as RectTransform;
        if (m_rectTransform == null) return;
        var canvas = GameUtility.GetCanvas(transform.parent ?? transform);
        var cam = canvas != null ? canvas.worldCamera ?? Camera.main : Camera.main;
        if (cam == null) return;
        float band = SafeArea.GetTopPaddingInWorld(cam);
        m_rectTransform.GetWorldCorners(m_corners);
        float gap = cam.transform.position.Y + cam.orthographicSize - band - m_corners[1].Y;
        if (MathF.Abs(gap) < 1e-5f) return;
        var local = m_rectTransform.InverseTransformVector(new Vector3(0, gap, 0));
        if (m_keepHeight) m_rectTransform.anchoredPosition += new Vector2(0, local.Y);
        else m_rectTransform.offsetMax += new Vector2(0, local.Y);
    }
}

/// <summary>Scales a target to the size of its own rectangle.</summary>
public sealed class MatchTransformScale : Behaviour
{
    public Transform m_targetTransform;
    public RectTransform m_rectTransform;
    Vector2 m_lastSize = new(float.NaN, float.NaN);

    protected override void OnEnable()
    {
        m_rectTransform ??= transform as RectTransform;
        m_lastSize = new Vector2(float.NaN, float.NaN);
        Apply();
    }

    // The engine has no size-changed notice; a size compare each frame stands in for it.
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (m_rectTransform == null || m_targetTransform == null) return;
        var s = m_rectTransform.rect.size;
        if (s == m_lastSize) return;
        m_lastSize = s;
        m_targetTransform.localScale = new Vector3(s.X, s.Y, 1f);
    }
}

/// <summary>Keeps a sprite sorting group in step with the canvas above it, so sprites in a dialog sort with it.</summary>
public sealed class CanvasSortingLayerOffset : Behaviour
{
    public int m_orderOffset;
    public SortingGroup m_sortingGroup;
    public Canvas m_targetCanvas;

    protected override void Start()
    {
        m_sortingGroup = GetComponent<SortingGroup>();
        if (m_targetCanvas == null) m_targetCanvas = GameUtility.GetCanvas(transform);
    }

    protected override void Update()
    {
        if (m_sortingGroup == null || m_targetCanvas == null) return;
        // A nested canvas that does not override sorting draws with its root's layer and order.
        var c = m_targetCanvas.isRootCanvas || m_targetCanvas.overrideSorting ? m_targetCanvas : m_targetCanvas.rootCanvas;
        if (m_sortingGroup.sortingLayerName != c.sortingLayerName || m_sortingGroup.sortingOrder != c.sortingOrder + m_orderOffset)
        {
            m_sortingGroup.sortingLayerName = c.sortingLayerName;
            m_sortingGroup.sortingOrder = c.sortingOrder + m_orderOffset;
        }
    }
}

/// <summary>Keeps its own (overriding) canvas a fixed number of orders above a target canvas.</summary>
public sealed class CanvasSortingOrder : Behaviour
{
    public Canvas m_targetCanvas;
    public Canvas m_thisCanvas;
    public int m_orderOffset;

    protected override void Awake()
    {
        m_thisCanvas = GetComponent<Canvas>();
        if (m_thisCanvas != null) m_thisCanvas.overrideSorting = true;
    }

    protected override void Update()
    {
        if (m_thisCanvas == null) return;
        if (m_targetCanvas == null && transform.parent != null) m_targetCanvas = GameUtility.GetCanvas(transform.parent, true);
        if (m_targetCanvas != null) m_thisCanvas.sortingOrder = m_targetCanvas.sortingOrder + m_orderOffset;
    }
}

/// <summary>Records which camera shows the game now, for dialogs opened from app-wide objects.</summary>
public sealed class GameCamera : Behaviour
{
    public Camera m_camera;
    public static GameCamera s_currentInstance;

    static GameCamera() => ResetRegistry.Register(typeof(GameCamera), () => s_currentInstance = null);

    protected override void Awake() => m_camera = GetComponent<Camera>();

    // Cameras here send no pointer events to world objects, so there is no event mask to clear.
    protected override void OnEnable() => s_currentInstance = this;

    protected override void OnDisable()
    {
        if (s_currentInstance == this) s_currentInstance = null;
    }
}
