using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The loading overlay with its own camera. Start-up and the scenes only hide it; while it shows, the back key is
/// ignored. The static calls act on the one instance and do nothing when there is none.
/// </summary>
public sealed class UILoading : Singleton<UILoading>
{
    public enum State { Close = 0, Open = 1 }

    public Canvas m_canvas;
    public CanvasGroup m_canvasGroup;
    public Camera m_camera;
    public State m_state = State.Close;

    Tween m_fade;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        if (m_canvas != null) m_canvasGroup = m_canvas.GetComponent<CanvasGroup>();
        m_state = State.Close;
        if (m_canvas != null) m_canvas.gameObject.SetActive(false);
        if (m_camera != null) m_camera.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    public static void Show() { if (instanceExists) Instance.ShowOverlay(); }

    public static void Hide(bool instant) { if (instanceExists) Instance.HideOverlay(instant); }

    public static bool IsShow() => instanceExists && Instance.IsOverlayShown();

    void ShowOverlay()
    {
        if (m_state == State.Open) return;
        m_state = State.Open;
        gameObject.SetActive(true);
        if (m_camera != null) m_camera.gameObject.SetActive(true);
        if (m_canvas != null) m_canvas.gameObject.SetActive(true);
        if (m_canvasGroup != null)
        {
            m_fade?.Kill();
            m_canvasGroup.alpha = 0.2f;
            m_fade = m_canvasGroup.FadeTo(1f, 0.1f).SetUpdate(true);
        }
    }

    // Hidden at once whatever instant says: nothing fades it out.
    void HideOverlay(bool instant)
    {
        if (m_state == State.Close) return;
        m_state = State.Close;
        m_fade?.Kill();
        m_fade = null;
        if (m_canvas != null) m_canvas.gameObject.SetActive(false);
        if (m_camera != null) m_camera.gameObject.SetActive(false);
    }

    bool IsOverlayShown() => m_canvas != null && m_canvas.gameObject.activeInHierarchy;

    /// <summary>Builds the overlay (its camera, a dark canvas with a turning ring) under a parent; it starts hidden.</summary>
    public static UILoading Create(Transform parent, int sortingOrder = 30000)
    {
        var root = new GameObject("UILoading", parent);
        var camGo = new GameObject("LoadingCamera", root.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 100;
        cam.clearFlags = CameraClearFlags.Depth;
        var canvas = UIBuild.Canvas(root.transform, "LoadingCanvas", cam, "Top", sortingOrder);
        canvas.gameObject.AddComponent<CanvasGroup>();
        var dim = UIBuild.Fill(canvas.transform, "Dim").gameObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.05f, 0.12f, 0.75f);
        var ring = UIBuild.Image(canvas.transform, "Spinner", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(180, 180), default, Color.white, UISprites.Ring);
        ring.raycastTarget = false;
        var l = root.AddComponent<UILoading>();
        l.m_canvas = canvas;
        l.m_camera = cam;
        // Its creation hook ran inside AddComponent, before these parts were set.
        l.m_canvasGroup = canvas.GetComponent<CanvasGroup>();
        canvas.gameObject.SetActive(false);
        camGo.SetActive(false);
        return l;
    }
}
