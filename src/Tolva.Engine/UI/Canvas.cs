/*
 * Places UI trees on the screen and answers which canvas, camera and sorting values apply to a
 * nested one. Enabled canvases enter a shared list, and UpdateRootLayout gives each screen-space
 * root its size, scale and position, taking the factor from an enabled CanvasScaler on the same
 * object. Nested canvases borrow camera and sorting from rootCanvas unless they override sorting.
 * WorldToScreen must agree with the layout, since both choose between a camera and plain screen
 * pixels.
 */
using System.Numerics;

namespace Tolva.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A root canvas sizes itself to the screen (divided by the scaler's factor) and, in camera
/// mode, sits in front of its camera so that UI and world share one draw order by sorting layer and order.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> s_all = new();
    internal static IReadOnlyList<Canvas> All => s_all;

    public RenderMode renderMode = RenderMode.ScreenSpaceCamera;
    public Camera worldCamera;
    public float planeDistance = 10f;
    string m_sortingLayerName = "UI";
    internal int m_layerValue = SortingLayer.GetLayerValueFromName("UI");
    public int sortingOrder;
    public bool overrideSorting;
    /// <summary>
    /// Rises with each enabling, so a canvas switched off and on again counts as newer than those
    /// that stayed enabled.
    /// </summary>
    internal int m_registration;
    static int s_registration;
    float m_scaleFactor = 1f;

    public string sortingLayerName
    {
        get => m_sortingLayerName;
        set { m_sortingLayerName = value; m_layerValue = SortingLayer.GetLayerValueFromName(value); }
    }

    /// <summary>
    /// Zero and negative values become 1, because the layout divides the screen size by this
    /// factor.
    /// </summary>
    public float scaleFactor { get => m_scaleFactor; set => m_scaleFactor = value > 0 ? value : 1f; }

    public bool isRootCanvas => transform.parent == null || transform.parent.GetComponentInParent<Canvas>() == null;

    public Canvas rootCanvas
    {
        get
        {
            // The walk goes on to the top and the last enabled canvas found wins, so with A over B
            // over this one, the answer is A even when B is disabled.
            Canvas c = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var pc = t.gameObject.GetComponent<Canvas>();
                if (pc != null && pc.enabled) c = pc;
            }
            return c;
        }
    }

    /// <summary>Whether this canvas is drawn as an item of its own (a root, or a nested canvas overriding sorting).</summary>
    internal bool IsSortRoot => isRootCanvas || overrideSorting;

    /// <summary>
    /// Null means that world units are screen pixels: in overlay mode, or when there is neither an
    /// assigned nor a main camera.
    /// </summary>
    internal Camera EffectiveCamera
    {
        get
        {
            var root = rootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceOverlay) return null;
            return root.worldCamera ?? Camera.main;
        }
    }

    internal int EffectiveLayerValue => IsSortRoot ? m_layerValue : rootCanvas.m_layerValue;
    internal int EffectiveOrder => IsSortRoot ? sortingOrder : rootCanvas.sortingOrder;

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Debug.LogError($"Canvas '{name}' needs an object created with a rect transform.");
    }

    protected override void OnEnable()
    {
        m_registration = ++s_registration;
        s_all.Add(this);
        UpdateRootLayout();
    }

    protected override void OnDisable() => s_all.Remove(this);

    /// <summary>Fits a root canvas to the screen and its camera; called before input and drawing.</summary>
    public void UpdateRootLayout()
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace) return;
        if (transform is not RectTransform rt) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.enabled) m_scaleFactor = scaler.ComputeScaleFactor(Screen.width, Screen.height);
        // The camera branch divides by the screen height, so a screen without area keeps the
        // previous rectangle.
        if (Screen.width <= 0 || Screen.height <= 0) return;
        // A 540x960 screen with factor 0.5 gives a canvas of 1080x1920 units, so layouts keep
        // working in reference units.
        var size = new Vector2(Screen.width / m_scaleFactor, Screen.height / m_scaleFactor);
        Vector3 pos, scale;
        var cam = renderMode == RenderMode.ScreenSpaceCamera ? (worldCamera ?? Camera.main) : null;
        if (cam != null)
        {
            // World units per screen pixel. With orthographic size 5 and height 960 this is 10 /
            // 960; times factor 0.5 and a canvas height of 1920 it gives 10 world units, just the
            // height of the view.
            float unitsPerPixel = 2f * cam.orthographicSize / Screen.height;
            var cp = cam.transform.position;
            pos = new Vector3(cp.X, cp.Y, cp.Z + planeDistance);
            float s = unitsPerPixel * m_scaleFactor;
            scale = new Vector3(s, s, s);
        }
        else
        {
            // Without a camera one world unit is one screen pixel, with the origin at the bottom
            // left, so the centred pivot goes to the middle of the screen.
            pos = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0);
            scale = new Vector3(m_scaleFactor, m_scaleFactor, 1);
        }
        // From here on each property is written only when it differs, so an unchanged screen and
        // camera cause no writes. Anchors held at one point let sizeDelta carry the whole size.
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero) { rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.Zero; }
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.position != pos) rt.position = pos;
    }

    /// <summary>World to back-buffer pixels for this canvas's tree.</summary>
    internal Matrix3x2 WorldToScreen(IGraphicsBackend be)
    {
        var cam = EffectiveCamera;
        if (cam != null) return cam.WorldToBackBuffer(be.Width, be.Height);
        float k = Screen.height > 0 ? (float)be.Height / Screen.height : 1f;
        // Flips y, as the screen counts up and the back buffer down: with heights 1000 and 2000, k
        // is 2 and the point (100, 250) lands on (200, 1500).
        return Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(0, be.Height);
    }

    internal static void ResetAll() => s_all.Clear();
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Scales a canvas from a reference resolution (1080x1920 by default).</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080, 1920);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(int w, int h)
    {
        // A screen without area falls back to the fixed factor, which also keeps zero and negative
        // ratios out of the logarithms below.
        if (uiScaleMode == ScaleMode.ConstantPixelSize || w <= 0 || h <= 0) return scaleFactor;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                // The smaller ratio lets the whole reference area fit; the larger one, under
                // Shrink, fills the screen and may cut it. For 2160x1920 against 1080x1920 the
                // ratios are 2 and 1.
                return MathF.Min(w / referenceResolution.X, h / referenceResolution.Y);
            case ScreenMatchMode.Shrink:
                return MathF.Max(w / referenceResolution.X, h / referenceResolution.Y);
            default:
                // Blending logarithms treats doubling and halving as equal and opposite: ratios 2
                // and 0.5 at match 0.5 give 1, where a plain average would give 1.25. Match 0
                // follows the width alone, 1 the height.
                float lw = MathF.Log2(w / referenceResolution.X), lh = MathF.Log2(h / referenceResolution.Y);
                return MathF.Pow(2, lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight));
        }
    }
}

/// <summary>Alpha and input switches for a UI subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>
    /// Ends the upward walk at this group, after its own switches have been applied.
    /// </summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips its children's drawing to its rectangle.</summary>
public sealed class RectMask2D : Behaviour { }
