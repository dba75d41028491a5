using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>The desktop's banner: a strip along the window's bottom (or top) edge while a banner is shown.</summary>
public sealed class BannerStandIn : Behaviour
{
    public const int kSortingOrder = 31500;
    public const float kCameraDepth = 180f;
    /// <summary>The strip's height in the canvas's reference units.</summary>
    public const float kHeight = 150f;
    public const string kLayerName = "AdBanner";

    public Camera m_camera;
    public RectTransform m_strip;
    public bool m_isShowing;
    public bool m_top;

    static BannerStandIn s_instance;

    static BannerStandIn() => ResetRegistry.Register(typeof(BannerStandIn), Reset);

    public static void Reset() => s_instance = null;

    public static bool IsShowing => s_instance && s_instance.m_isShowing;

    /// <summary>
    /// The strip's height in window pixels: its canvas keeps the width 1080 on windows taller than 9:16 and the
    /// height 1920 on wider ones, like every canvas of the game.
    /// </summary>
    public static float PixelHeight(int width, int height)
    {
        if (width <= 0 || height <= 0) return 0f;
        float unitsHigh = width * 16L < height * 9L ? 1080f * height / width : 1920f;
        return kHeight * height / unitsHigh;
    }

    public static bool IsTop => IsShowing && s_instance.m_top;

    public static void Show(bool top)
    {
        if (!s_instance) s_instance = Create();
        var s = s_instance;
        s.m_isShowing = true;
        s.m_top = top;
        var y = top ? 1f : 0f;
        s.m_strip.anchorMin = new Vector2(0f, y);
        s.m_strip.anchorMax = new Vector2(1f, y);
        s.m_strip.pivot = new Vector2(0.5f, y);
        s.m_strip.anchoredPosition = Vector2.Zero;
        s.gameObject.SetActive(true);
        if (s.m_camera) s.m_camera.gameObject.SetActive(true);
    }

    public static void Hide()
    {
        if (!s_instance) return;
        s_instance.m_isShowing = false;
        if (s_instance.m_camera) s_instance.m_camera.gameObject.SetActive(false);
        s_instance.gameObject.SetActive(false);
    }

    static BannerStandIn Create()
    {
        var root = new GameObject("BannerStandIn");
        GameObject.DontDestroyOnLoad(root);
        var cam = new GameObject("BannerCamera", root.transform).AddComponent<Camera>();
        cam.depth = kCameraDepth;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.orthographicSize = 9.6f;
        var canvas = UIBuild.Canvas(root.transform, "BannerCanvas", cam, "Top", kSortingOrder);
        // The camera draws the strip alone: left at every layer, it would draw the world's sprites again over the
        // game's interface.
        int layer = LayerMask.NameToLayer(kLayerName);
        canvas.gameObject.layer = layer;
        cam.cullingMask = 1 << layer;
        var center = new Vector2(0.5f, 0.5f);
        var strip = UIBuild.Rect(canvas.transform, "Strip", new Vector2(0.5f, 0f), new Vector2(0, kHeight), Vector2.Zero);
        strip.anchorMin = new Vector2(0f, 0f);
        strip.anchorMax = new Vector2(1f, 0f);
        strip.sizeDelta = new Vector2(0, kHeight);
        var face = strip.gameObject.AddComponent<Image>();
        face.color = new Color(0.95f, 0.95f, 0.98f, 1f);
        var label = UIBuild.Label(strip, "Label", LanguageManager.GetTr("Ad_Banner"), 48, center, new Vector2(900, 100), Vector2.Zero, new Color(0.3f, 0.3f, 0.4f));
        label.bestFit = true;
        var s = canvas.gameObject.AddComponent<BannerStandIn>();
        s.m_camera = cam;
        s.m_strip = strip;
        return s;
    }
}
