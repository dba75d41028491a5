using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// The map scene's main object. This build shows the map's frame and one button that plays the next level; the
/// pages arrive with the map work, which replaces this body. A level won with "next" is started straight away.
/// </summary>
public sealed class LevelMap : Behaviour
{
    public const string kSceneName = "LevelMap";

    bool m_setup;
    public bool m_isSetup => m_setup;
    public bool m_isBusy;

    public static LevelMap Instance => LevelSceneManager.s_levelMap;

    /// <summary>The record handed to pages and feature icons.</summary>
    public readonly LevelMapContext m_context = new();

    /// <summary>A flow runs, a locker is held, trophies are flying or the show has not completed.</summary>
    public bool IsInteractionBlocked() => m_isBusy || m_context.lockedGameObject.Count > 0 || m_context.trophiesCollectCount > 0 || !m_context.showCompleted;

    /// <summary>Whether the pager is moving.</summary>
    public bool IsPagerScrolling() => false;

    protected override void Awake() => LevelSceneManager.s_levelMap = this;

    protected override void OnDestroy()
    {
        if (LevelSceneManager.s_levelMap == this) LevelSceneManager.s_levelMap = null;
    }

    protected override void Start()
    {
        m_context.levelMap = this;
        LevelMapContext.m_runningCtx = m_context;
        StartCoroutine(SetupCo());
    }

    IEnumerator SetupCo()
    {
        yield return null;
        m_setup = true;
    }

    public void OnSceneLoadedForCache() => gameObject.SetActive(false);

    public void ShowScene()
    {
        gameObject.SetActive(true);
        m_viewRoot.SetActive(true);
        LevelSceneManager.s_sceneIsStarted = true;
        LevelSceneManager.OnSceneStart();
        m_leaving = false;
        m_context.showCompleted = true;
        UpdatePlayButton();
        if (UIAutomationLog.s_enabled) StartCoroutine(LogButtonsCo());
        var result = BubbleSceneManager.Instance ? BubbleSceneManager.Instance.m_levelResult : null;
        // A result of no level of this map's group (a test play, another group) is not this map's to act on.
        if (result != null && (!result.levelName.IsValid || result.levelName.group != LevelSceneManager.levelGroupIndex)) result.Reset();
        if (result != null && result.action == BubbleGameLevelResult.Action.PlayNextLevel)
        {
            result.action = BubbleGameLevelResult.Action.None;
            var after = result.levelName.WithIndex(result.levelName.index + 1);
            StartCoroutine(PlayLevelCo(LevelManager.Instance && LevelManager.Instance.GetLevel(after) != null ? after : NextLevel()));
        }
    }

    // Reported once the map has been laid out and drawn.
    IEnumerator LogButtonsCo()
    {
        yield return null;
        yield return null;
        if (!m_leaving && LevelSceneManager.s_sceneIsStarted && m_viewRoot.activeInHierarchy) UIAutomationLog.LogButtons("LevelMap", gameObject, m_playButton != null ? m_playButton.GetComponentInParent<Canvas>().rootCanvas : null);
    }

    public Text m_playLabel;
    public Button m_playButton;
    bool m_leaving;

    /// <summary>The first unlocked level not yet won, else the last unlocked one.</summary>
    static LevelName NextLevel()
    {
        var lm = LevelManager.Instance;
        if (!lm) return new LevelName(0, 0);
        int last = Math.Max(0, lm.GetLastUnlockedLevelIndex(0));
        for (int i = 0; i <= last; i++)
        {
            var item = lm.GetMainLevel(i);
            if (item != null && item.status != null && item.status.winCount == 0) return new LevelName(0, i);
        }
        var next = new LevelName(0, last + 1);
        return lm.GetLevel(next) != null ? next : new LevelName(0, last);
    }

    void UpdatePlayButton()
    {
        if (m_playLabel != null) m_playLabel.text = LanguageManager.GetTr("Level") + " " + (NextLevel().index + 1);
    }

    void OnPlayClick()
    {
        if (!m_leaving) StartCoroutine(PlayLevelCo(NextLevel()));
    }

    IEnumerator PlayLevelCo(LevelName levelName)
    {
        m_leaving = true;
        yield return null;
        var lm = LevelManager.Instance;
        if (lm && lm.GetLevel(levelName) != null) lm.UnlockLevel(levelName, false);
        BaseGameScene shown = null;
        Action<BaseGameScene> onShown = s => shown = s;
        GameSceneManager.s_onSceneShownEvent += onShown;
        int coins = CoinSystem.Instance ? CoinSystem.Instance.GetCoinForLevel(levelName, false) : 0;
        App.Instance.ShowBubbleGameScene(levelName, 0, false, 0, coins);
        float deadline = Time.unscaledTime + 20f;
        while (shown == null && Time.unscaledTime < deadline) yield return null;
        GameSceneManager.s_onSceneShownEvent -= onShown;
        m_viewRoot.SetActive(false);
        LevelSceneManager.s_sceneIsStarted = false;
        LevelSceneManager.OnSceneStop();
        m_leaving = false;
    }

    /// <summary>Camera and canvas; hidden until the scene is shown so a cached scene draws nothing.</summary>
    public GameObject m_viewRoot;

    public static void Build(Scene scene)
    {
        var root = new GameObject("LevelMap");
        var view = new GameObject("View", root.transform);
        view.SetActive(false);
        var camGo = new GameObject("MapCamera", view.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.depth = 1;
        cam.backgroundColor = new Color(0.2f, 0.5f, 0.42f);
        var map = root.AddComponent<LevelMap>();
        map.m_viewRoot = view;
        var canvas = UIBuild.Canvas(view.transform, "MapCanvas", cam);
        var t = UIBuild.Label(canvas.transform, "Title", "Map", 120, new Vector2(0.5f, 1f), new Vector2(1000, 200), new Vector2(0, -220), Color.white);
        t.outline = 4f;
        map.m_playButton = UIBuild.GlossyButton(canvas.transform, "Play", LanguageManager.GetTr("Play"), new Vector2(0.5f, 0.5f), new Vector2(560, 200), new Vector2(0, -120), new Color(0.25f, 0.72f, 0.3f), out _, 80);
        map.m_playButton.onClick.AddListener(map.OnPlayClick);
        map.m_playLabel = UIBuild.Label(canvas.transform, "NextLevel", "", 84, new Vector2(0.5f, 0.5f), new Vector2(900, 140), new Vector2(0, 120), Color.white);
        map.m_playLabel.outline = 4f;
    }
}
