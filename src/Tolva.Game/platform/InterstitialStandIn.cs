/*
 * Puts an opaque page with a countdown over the game and lets the player leave once the count
 * reaches zero. Show builds the object tree on first use through Create, keeps it in s_instance
 * and restarts it through Begin; later calls reuse the same tree. While m_isShowing is set, Update
 * advances the elapsed time and Refresh turns it into the label text and the close button's
 * visibility. OnCloseClick or CloseNow leads to End, which hides the page but keeps it for the
 * next Show.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The desktop's interstitial: a full-window page over every scene with a countdown, then a close button. It runs
/// on real time, so it counts down in a paused game too.
/// </summary>
public sealed class InterstitialStandIn : Behaviour
{
    /// <summary>
    /// This order and the camera depth below both exceed RewardVideoStandIn's 32000 and 200, which
    /// ranks the interstitial above a rewarded video.
    /// </summary>
    public const int kSortingOrder = 32100;
    public const float kCameraDepth = 210f;

    public Camera m_camera;
    public Text m_countLabel;
    public Button m_closeButton;
    public string m_page = "";
    public float m_duration;
    public float m_elapsed;
    public bool m_isShowing;
    /// <summary>
    /// The whole-second count last drawn. Begin sets it to -1, a value the countdown cannot reach,
    /// so the first Refresh does its work.
    /// </summary>
    int m_shownCount = -1;

    static InterstitialStandIn s_instance;

    static InterstitialStandIn() => ResetRegistry.Register(typeof(InterstitialStandIn), Reset);

    /// <summary>
    /// Drops the reference without destroying the object; the next Show then builds a new one.
    /// </summary>
    public static void Reset() => s_instance = null;

    /// <summary>
    /// Tests the object through its bool conversion and hands back a plain null when that fails, so
    /// callers can use an ordinary null check.
    /// </summary>
    public static InterstitialStandIn Instance => s_instance ? s_instance : null;

    public static bool IsShowing => s_instance && s_instance.m_isShowing;

    /// <summary>The page that asked for the interstitial showing now, or empty.</summary>
    public static string ShowingPage => IsShowing ? s_instance.m_page : "";

    public static InterstitialStandIn Show(string page, float seconds)
    {
        if (!s_instance) s_instance = Create();
        s_instance.Begin(page, seconds);
        return s_instance;
    }

    /// <summary>Closes the page as its close button does, countdown or not (tests, bots).</summary>
    public static void CloseNow()
    {
        if (IsShowing) s_instance.End();
    }

    /// <summary>
    /// Restarts everything, so calling Show while a page is up replaces its name and begins the
    /// count again. The 0.1 second minimum keeps the first count at 1 or more, and so the close
    /// button stays hidden at the start even for a zero or negative length.
    /// </summary>
    void Begin(string page, float seconds)
    {
        m_page = page;
        m_duration = Math.Max(0.1f, seconds);
        m_elapsed = 0f;
        m_shownCount = -1;
        m_isShowing = true;
        gameObject.SetActive(true);
        if (m_camera) m_camera.gameObject.SetActive(true);
        if (m_closeButton) m_closeButton.gameObject.SetActive(false);
        Debug.Log($"[platform] interstitial for {page}");
        Refresh();
    }

    void OnCloseClick()
    {
        // A click counts only after the full duration, whatever the button's visibility; CloseNow
        // goes straight to End instead.
        if (m_isShowing && m_elapsed >= m_duration) End();
    }

    void End()
    {
        Debug.Log($"[platform] interstitial for {m_page} closed");
        m_isShowing = false;
        // The camera is a separate object from the canvas that carries this component, so it needs
        // its own switch here and in Begin.
        if (m_camera) m_camera.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_isShowing) return;
        // Capping at the duration makes the remaining time land exactly on 0, which Refresh relies
        // on to reveal the button.
        if (m_elapsed < m_duration) m_elapsed = Math.Min(m_duration, m_elapsed + Time.unscaledDeltaTime);
        Refresh();
    }

    void Refresh()
    {
        // Rounding up shows the seconds still to wait: with a duration of 3, an elapsed 2.1 gives
        // 1, and 0 appears only at 3. The early return below limits the label write and the
        // automation log to changes of the number, so the button is logged once per showing.
        int left = (int)MathF.Ceiling(m_duration - m_elapsed);
        if (left == m_shownCount) return;
        m_shownCount = left;
        if (m_countLabel) m_countLabel.text = left > 0 ? IntToStringStatic.GetString(left) : "";
        if (m_closeButton) m_closeButton.gameObject.SetActive(left <= 0);
        if (left <= 0) UIAutomationLog.LogButton("InterstitialStandIn", m_closeButton, m_camera);
    }

    static InterstitialStandIn Create()
    {
        var root = new GameObject("InterstitialStandIn");
        // Lets the tree survive scene loads, so s_instance stays usable across them.
        GameObject.DontDestroyOnLoad(root);
        var cam = new GameObject("InterstitialCamera", root.transform).AddComponent<Camera>();
        cam.depth = kCameraDepth;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.orthographicSize = 9.6f;
        var canvas = UIBuild.Canvas(root.transform, "InterstitialCanvas", cam, "Top", kSortingOrder);
        canvas.GetComponent<CanvasScaler>().screenMatchMode = ScreenMatchMode.Expand;

        var back = UIBuild.Fill(canvas.transform, "Page").gameObject.AddComponent<Image>();
        back.color = new Color(0.12f, 0.1f, 0.24f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        var glow = UIBuild.Image(canvas.transform, "Glow", center, new Vector2(1100, 1100), new Vector2(0, 80), new Color(0.45f, 0.35f, 0.85f, 0.45f), UISprites.Disc);
        glow.raycastTarget = false;
        var title = UIBuild.Label(canvas.transform, "Title", LanguageManager.GetTr("Ad_Interstitial_Title"), 96, center, new Vector2(900, 160), new Vector2(0, 160), new Color(1f, 0.93f, 0.72f));
        title.bestFit = true;
        var body = UIBuild.Label(canvas.transform, "Body", LanguageManager.GetTr("Ad_Interstitial_Body"), 52, center, new Vector2(900, 120), new Vector2(0, -10), Color.white);
        body.bestFit = true;
        // The "3" is a placeholder that Begin overwrites through Refresh. The label and the close
        // button share this corner spot: the label goes blank in the same step that shows the
        // button.
        var count = UIBuild.Label(canvas.transform, "Count", "3", 64, new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-90, -90), Color.white);

        var close = UIBuild.Image(canvas.transform, "CloseButton", new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-90, -90), new Color(0.92f, 0.3f, 0.28f), UISprites.Disc);
        UIBuild.Image(close.transform, "Cross", center, new Vector2(60, 60), Vector2.Zero, Color.white, UISprites.Cross).raycastTarget = false;
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;

        // Sits on the canvas object, so deactivating gameObject in End hides the page and leaves
        // the root in place.
        var s = canvas.gameObject.AddComponent<InterstitialStandIn>();
        s.m_camera = cam;
        s.m_countLabel = count;
        s.m_closeButton = closeButton;
        closeButton.onClick.AddListener(s.OnCloseClick);
        UIButtonSound.EnsureOnAll(canvas.transform, closeButton);
        return s;
    }
}
