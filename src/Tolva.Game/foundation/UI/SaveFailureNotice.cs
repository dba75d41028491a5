using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The one notice of a run that progress cannot be saved (a read-only or full data folder): a banner over every
/// scene at the first failed write, gone after a while or at a tap, and not shown again in that run.
/// </summary>
public sealed class SaveFailureNotice : Singleton<SaveFailureNotice>
{
    public const string kMessage = "Progress cannot be saved.\nThe game's data folder cannot be written.";
    public const float kShowSeconds = 10f;

    public GameObject m_banner;
    public GameObject m_canvas;
    public Camera m_camera;
    public bool m_wasShown;
    float m_hideAt;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        SaveHealth.Watch();
        SaveHealth.s_onFirstWriteFailure += OnFirstWriteFailure;
        SetVisible(false);
        if (SaveHealth.s_writeFailed) OnFirstWriteFailure();
    }

    protected override void OnDestroy()
    {
        SaveHealth.s_onFirstWriteFailure -= OnFirstWriteFailure;
        base.OnDestroy();
    }

    public bool IsShown => m_banner != null && m_banner.activeInHierarchy;

    void OnFirstWriteFailure()
    {
        if (m_wasShown) return;
        m_wasShown = true;
        Debug.Log("Telling the player that progress cannot be saved");
        m_hideAt = Time.unscaledTime + kShowSeconds;
        SetVisible(true);
    }

    public void Dismiss() => SetVisible(false);

    void SetVisible(bool visible)
    {
        // Hidden whole (canvas and camera), so that it takes no part in drawing or in pointer hits.
        if (m_banner != null) m_banner.SetActive(visible);
        if (m_canvas != null) m_canvas.SetActive(visible);
        if (m_camera != null) m_camera.gameObject.SetActive(visible);
    }

    protected override void Update()
    {
        if (IsShown && Time.unscaledTime >= m_hideAt) Dismiss();
    }

    /// <summary>Builds the notice (its own camera and a top banner above every scene) under a parent; it starts hidden.</summary>
    public static SaveFailureNotice Create(Transform parent, int sortingOrder = 31000)
    {
        var root = new GameObject("SaveFailureNotice", parent);
        var camGo = new GameObject("NoticeCamera", root.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 101;
        cam.clearFlags = CameraClearFlags.Depth;
        var canvas = UIBuild.Canvas(root.transform, "NoticeCanvas", cam, "Top", sortingOrder);
        var banner = UIBuild.Image(canvas.transform, "Banner", new Vector2(0.5f, 1f), new Vector2(1000, 260), new Vector2(0, -190),
            new Color(0.55f, 0.1f, 0.1f, 0.93f), UISprites.RoundedPanel);
        var label = UIBuild.Label(banner.transform, "Message", kMessage, 48, new Vector2(0.5f, 0.5f), new Vector2(920, 220), Vector2.Zero, Color.white);
        label.bestFit = true;
        var notice = root.AddComponent<SaveFailureNotice>();
        notice.m_banner = banner.gameObject;
        notice.m_canvas = canvas.gameObject;
        notice.m_camera = cam;
        banner.gameObject.AddComponent<Button>().onClick.AddListener(notice.Dismiss);
        notice.SetVisible(false);
        return notice;
    }
}
