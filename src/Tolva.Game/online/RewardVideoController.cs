using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Plays one rewarded video at a time and decides afterwards whether it was earned. Lives in the app's first scene
/// for the whole run.
/// </summary>
/// <remarks>
/// Callers keep the <see cref="Request"/> that <see cref="PlayVideo"/> returns and grant only on its
/// <see cref="Request.m_isRewarded"/>: a request made while another video plays is refused, and the shared
/// <see cref="m_shouldReward"/> then still describes the other caller's video.
/// </remarks>
public sealed class RewardVideoController : Singleton<RewardVideoController>
{
    /// <summary>One caller's ask for a video; done and unearned at once when it was refused.</summary>
    public sealed class Request : IEnumerator
    {
        public readonly string m_page;
        public readonly WatchVideoSource m_source;
        /// <summary>The video was started for this caller (false: another video was playing).</summary>
        public bool m_accepted;
        public bool m_isDone;
        /// <summary>This caller's video ran to its end; the only flag to grant on.</summary>
        public bool m_isRewarded;

        public Request(string page, WatchVideoSource source)
        {
            m_page = page;
            m_source = source;
        }

        // Yielding a request waits until it is done.
        object IEnumerator.Current => null;
        bool IEnumerator.MoveNext() => !m_isDone;
        void IEnumerator.Reset() { }
    }

    /// <summary>Seconds to wait for the platform to report the reward before watching its playing flag.</summary>
    public const float kRewardReportWait = 3f;
    /// <summary>After this long a video reported rewarded ends the wait even while the platform says it plays.</summary>
    public const float kEarlyBreakSeconds = 7f;
    public const float kRewardGraceSeconds = 0.2f;

    public bool m_isWatchingVideo;
    public bool m_shouldReward;
    public float m_videoWatchTime;
    public GameObject m_loadingCanvas;

    public static float s_lastTimeWatchVideoTime = float.MinValue;

    Request m_current;

    static RewardVideoController() => ResetRegistry.Register(typeof(RewardVideoController), () => s_lastTimeWatchVideoTime = float.MinValue);

    /// <summary>The request being played, or none.</summary>
    public Request m_currentRequest => m_current;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        s_lastTimeWatchVideoTime = float.MinValue;
    }

    /// <summary>The controller, made on first use where the app scene did not make one (test scenes, tools).</summary>
    public static RewardVideoController GetOrCreate()
    {
        if (instanceExists) return Instance;
        var go = new GameObject("RewardVideoController");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<RewardVideoController>();
    }

    /// <summary>
    /// Starts a video for a placement (empty: "main"). While one plays the ask is refused: the returned request is
    /// done and unearned, and nothing of the running video changes.
    /// </summary>
    public Request PlayVideo(string page, WatchVideoSource source)
    {
        if (string.IsNullOrEmpty(page)) page = "main";
        var request = new Request(page, source);
        if (m_isWatchingVideo)
        {
            Debug.LogWarning($"Rewarded video for {page} ({source}) refused: a video for {m_current?.m_page} is playing");
            request.m_isDone = true;
            return request;
        }
        request.m_accepted = true;
        m_current = request;
        m_videoWatchTime = 0f;
        m_isWatchingVideo = true;
        m_shouldReward = false;
        SetLoading(true);
        // On an inactive object the routine cannot start: answer at once rather than leave every caller waiting.
        if (StartCoroutine(PlayCo(request)) == null) Finish(request, false);
        return request;
    }

    void SetLoading(bool show)
    {
        if (show && !m_loadingCanvas) m_loadingCanvas = BuildLoadingCanvas(transform);
        if (m_loadingCanvas) m_loadingCanvas.SetActive(show);
    }

    /// <summary>A dim veil with a turning ring on its own camera, over every scene while a video is prepared.</summary>
    static GameObject BuildLoadingCanvas(Transform parent)
    {
        var root = new GameObject("RewardVideoLoading", parent);
        var cam = new GameObject("LoadingCamera", root.transform).AddComponent<Camera>();
        cam.depth = 190;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.orthographicSize = 9.6f;
        var canvas = UIBuild.Canvas(root.transform, "LoadingCanvas", cam, "Top", 31000);
        canvas.gameObject.AddComponent<CanvasGroup>();
        canvas.gameObject.AddComponent<LoadingVeil>();
        var dim = UIBuild.Fill(canvas.transform, "Dim").gameObject.AddComponent<Image>();
        dim.color = new Color(0.03f, 0.03f, 0.1f, 0.55f);
        var ring = UIBuild.Image(canvas.transform, "Spinner", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(160, 160), default, Color.white, UISprites.Ring);
        ring.raycastTarget = false;
        ring.gameObject.AddComponent<LoadingSpinner>();
        root.SetActive(false);
        return root;
    }

    IEnumerator PlayCo(Request request)
    {
        yield return null;
        if (!RewardVideoHelper.HasRewardVideo(request.m_page) || RewardVideoHelper.IsPlayingVideo())
        {
            Debug.Log("No rewarded video for " + request.m_page);
            Finish(request, false);
            yield break;
        }
        yield return CheckCo(request);
    }

    IEnumerator CheckCo(Request request)
    {
        yield return null;
        // Real time since the start on the monotonic clock: a paused game does not stop it, a changed system clock
        // does not move it, and tests step it exactly.
        float start = OnlineClock.Now();
        Debug.Log("Rewarded video started for " + request.m_page);
        RewardVideoHelper.PlayRewardVideo(request.m_page);
        yield return null;
        yield return null;
        var platform = PlatformSupport.Instance;
        while ((OnlineClock.Now() - start) <= kRewardReportWait && !platform.IsVideoReward()) yield return null;
        Debug.LogFormat("is playing video: {0}, waitTime:{1}", platform.IsPlayingVideo(), (OnlineClock.Now() - start));
        while (platform.IsPlayingVideo())
        {
            if ((OnlineClock.Now() - start) >= kEarlyBreakSeconds && platform.IsVideoReward())
            {
                Debug.Log("Break early, video is rewarded");
                break;
            }
            yield return null;
        }
        float grace = kRewardGraceSeconds;
        while (grace > 0f && !platform.IsVideoReward())
        {
            yield return null;
            grace -= Time.unscaledDeltaTime;
        }
        m_videoWatchTime += (float)Math.Floor((OnlineClock.Now() - start));
        bool rewarded = platform.IsVideoReward();
        Debug.LogFormat("isReward:{0}, watch time={1}", rewarded, m_videoWatchTime);
        Finish(request, rewarded);
        if (!rewarded) yield break;
        s_lastTimeWatchVideoTime = OnlineClock.Now();
        TolvaAnalytics.Instance.PlayVideo(request.m_source.ToString());
        var scenes = GameSceneManager.instanceExists ? GameSceneManager.Instance : null;
        if (scenes != null && scenes.m_currentScene) scenes.m_currentScene.OnRewardVideoComplete();
    }

    void Finish(Request request, bool rewarded)
    {
        // A request already answered (cut short when the controller was switched off) stays as it was, and must
        // not end the video of a later caller.
        if (request.m_isDone) return;
        m_shouldReward = rewarded;
        m_isWatchingVideo = false;
        request.m_isRewarded = rewarded;
        request.m_isDone = true;
        if (ReferenceEquals(m_current, request)) m_current = null;
        SetLoading(false);
    }

    protected override void OnDisable()
    {
        // A routine stopped mid-video must not leave callers waiting for ever. Switching the component off does
        // not stop its routines, so they are stopped here: the old one would later answer for a newer video.
        StopAllCoroutines();
        if (m_current != null) Finish(m_current, false);
    }
}
