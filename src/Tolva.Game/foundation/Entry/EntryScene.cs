/*
 * Runs the title screen from its first frame until the next scene has taken over. ShowScene starts
 * ShowCo, which waits for App to finish initialising, caches scenes, waits for login or a
 * deadline, then waits for s_readyToGo. It then starts one of three routines (editor, first level
 * or map), and each ends in HandOverCo, which shuts this scene down. Click handlers stay out of
 * the way through m_isBusy, which the routines hold while they work. Waits lower
 * Application.backgroundLoadingPriority and put it back, so a new step must keep that pairing.
 * Build creates the objects and fills the fields that Start relies on.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Tolva.Engine;
using Debug = Tolva.Engine.Debug;

namespace Tolva;

/// <summary>
/// The title scene: shows a loading mark while start-up finishes, pre-loads the map and the game scene, waits for
/// the network and login (at most 5 s after start-up), then hands over to level 1 or to the map by itself.
/// </summary>
public sealed class EntryScene : Behaviour
{
    public const string kSceneName = "EntryScene";
    const float kLoadingTurnSeconds = 5f;
    const float kResourceWaitSeconds = 5f;

    public bool m_isShowLoading;
    public Camera m_camera;
    public Transform m_loadingRootTransform;
    public Transform m_loadingProgressTransform;
    public Transform m_buttonsTransform;
    public Button m_rateButton, m_welcomePlayButton, m_switchLevelGroupButton;
    public CanvasGroup m_welcomeCanvasGroup;
    public ScenePanelManager m_scenePanelManager;
    public Text m_switchLevelGroupLabel;
    /// <summary>
    /// True while a routine owns the screen. The click handlers return early on it, so a routine
    /// that sets it must clear it on each way out, or the buttons stay dead.
    /// </summary>
    public bool m_isBusy;
    bool m_setup;
    /// <summary>
    /// Static, so it can be set before ShowCo looks at it: an early SetReady skips the last wait
    /// altogether. Nothing in this class sets it back to false except the registered reset.
    /// </summary>
    public static bool s_readyToGo;

    static EntryScene() => ResetRegistry.Register(typeof(EntryScene), () => s_readyToGo = false);

    public bool m_isSetup => m_setup;

    public static void SetReady() => s_readyToGo = true;

    protected override void Awake() => EntrySceneManager.s_entryScene = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here; a newer entry scene may have
        // registered itself in Awake before this one is destroyed.
        if (EntrySceneManager.s_entryScene == this) EntrySceneManager.s_entryScene = null;
    }

    /// <summary>
    /// The event is static and outlives this object, so the subscription must be paired with
    /// OnDisable; otherwise a hidden title scene would go on answering the back key with an exit
    /// request.
    /// </summary>
    protected override void OnEnable() => BackKeyBehaviour.s_onBackKeyClickEvent2 += OnBackKey;

    protected override void OnDisable() => BackKeyBehaviour.s_onBackKeyClickEvent2 -= OnBackKey;

    protected override void Start()
    {
        m_welcomePlayButton.onClick.AddListener(OnWelcomeClick);
        m_rateButton.onClick.AddListener(OnRateClick);
        m_switchLevelGroupButton.onClick.AddListener(OnSwitchLevelGroupClick);
        StartCoroutine(SetupCo());
        ShowLoading();
        // This button hangs directly on the canvas, not under m_buttonsTransform, so ShowLoading
        // does not hide it. ShowCo shows it later if there is a choice of groups.
        m_switchLevelGroupButton.gameObject.SetActive(false);
    }

    /// <summary>
    /// m_isSetup turns true one frame after Start, so code that polls it sees the listeners and the
    /// loading mark already in place.
    /// </summary>
    IEnumerator SetupCo()
    {
        yield return null;
        m_setup = true;
    }

    protected override void Update()
    {
        // One full turn takes kLoadingTurnSeconds: 360 / 5 = 72 degrees a second, so a frame of
        // 0.02 s turns the mark by 1.44 degrees.
        if (m_isShowLoading && m_loadingProgressTransform != null)
            m_loadingProgressTransform.localRotationZ -= 360f / kLoadingTurnSeconds * Time.deltaTime;
    }

    public void ShowLoading()
    {
        // Start and ShowCo both call this, in whichever order they run; the second call finds the
        // flag set and changes nothing.
        if (m_isShowLoading) return;
        m_isShowLoading = true;
        m_buttonsTransform.gameObject.SetActive(false);
        m_loadingRootTransform.gameObject.SetActive(true);
    }

    public void HideLoading()
    {
        if (!m_isShowLoading) return;
        m_isShowLoading = false;
        m_buttonsTransform.gameObject.SetActive(true);
        m_loadingRootTransform.gameObject.SetActive(false);
    }

    public void ShowScene()
    {
        Debug.LogFormat("Show entry scene, frameCount:{0}", Time.frameCount);
        // The object is activated before the routine starts, because a coroutine needs an active
        // object to run on.
        gameObject.SetActive(true);
        StartCoroutine(ShowCo());
    }

    public void HideScene() => gameObject.SetActive(false);

    public bool IsSceneActive() => gameObject.activeSelf;

    IEnumerator ShowCo()
    {
        m_isBusy = true;
        ShowLoading();
        while (!App.Instance || !App.Instance.m_isInitCompleted) yield return null;
        UILoading.Hide(false);
        UpdateLevelGroupLabel();
        // With one group there is nothing to switch to and the button stays hidden. The count is
        // read only now, after App reports its initialisation complete.
        m_switchLevelGroupButton.gameObject.SetActive(LevelManager.Instance.GetGroupCount() > 1);
        TolvaAnalytics.Instance.FirstTimeEnterMenuScene();
        yield return null;
        Player.AutoLogin();
        AudioManager.PlayMusicLevel();
        // Login is started before the scenes are cached, so the loading time also serves as login
        // time and WaitResourceCo has less left to wait for.
        yield return CachedSceneCo();
        // The garbage of the scenes' building goes in the background, not in a pause before the level.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        yield return WaitResourceCo();
        if (!s_readyToGo)
        {
            // Only waiting now (for analytics or the remote switch): at the usual pace.
            var priority = Application.backgroundLoadingPriority;
            // Unlike the wait in WaitResourceCo, this one has no deadline: it lasts until SetReady
            // is called or ShowFatalError stops the routines.
            Application.backgroundLoadingPriority = LoadingPriority.Normal;
            while (!s_readyToGo) yield return null;
            Application.backgroundLoadingPriority = priority;
        }
        m_isBusy = false;
        // The editor start wins over the player's level. Otherwise level 1 goes straight into the
        // game and level 7, say, goes to the map. The test mirrors intoFirstLevel in
        // CachedSceneCo, which decides whether the map is loaded beforehand; change the two
        // together.
        StartCoroutine(GameBoot.s_startScene == SceneName.BubbleEditor ? ShowEditorSceneCo()
            : Player.GetPlayerLevel() == 1 ? StartFirstLevel() : ShowLevelSceneCo());
    }

    IEnumerator ShowEditorSceneCo()
    {
        m_isBusy = true;
        yield return null;
        m_camera.depth = -1;
        GameSceneManager.Instance.StartScene(SceneName.BubbleEditor, null);
        yield return HandOverCo(SceneName.BubbleEditor);
    }

    IEnumerator CachedSceneCo()
    {
        var sw = Stopwatch.StartNew();
        var oldPriority = Application.backgroundLoadingPriority;
        Application.backgroundLoadingPriority = LoadingPriority.High;
        Debug.LogFormat("tlProfile: Start cache scene, oldPriority:{0}", oldPriority);
        // A new player goes into level 1 first; the map loads in the background once the level has started.
        bool intoFirstLevel = GameBoot.s_startScene != SceneName.BubbleEditor && Player.GetPlayerLevel() == 1;
        // A map that is already loaded is kept. An editor start makes intoFirstLevel false, so the
        // map is cached on that road too.
        if (!LevelSceneManager.s_levelMap && !intoFirstLevel)
        {
            yield return LevelSceneManager.Instance.LoadSceneCo(null);
            // Checked again because the load may end without a map; the callback is then skipped
            // and start-up goes on.
            if (LevelSceneManager.s_levelMap) LevelSceneManager.s_levelMap.OnSceneLoadedForCache();
        }
        Debug.LogFormat("tlProfile: End cache level scene, {0}", sw.ElapsedMilliseconds);
        sw.Restart();
        // The game scene is cached on all three roads, first level included.
        if (!BubbleSceneManager.s_bubbleGame)
        {
            yield return BubbleSceneManager.Instance.LoadSceneCo(null);
            if (BubbleSceneManager.s_bubbleGame) BubbleSceneManager.s_bubbleGame.OnSceneLoadedForCache();
        }
        Debug.LogFormat("tlProfile: End cache bubble scene, {0}", sw.ElapsedMilliseconds);
        Application.backgroundLoadingPriority = oldPriority;
    }

    IEnumerator WaitResourceCo()
    {
        var sw = Stopwatch.StartNew();
        yield return null;
        // Only waiting (for the login, at most until 5 s after start-up): at the usual pace.
        var priority = Application.backgroundLoadingPriority;
        Application.backgroundLoadingPriority = LoadingPriority.Normal;
        // The limit counts from start-up, not from this call. If caching ends at 3.2 s, at most
        // 1.8 s of waiting remain; if it ends at 6 s, the loop is not entered. Without internet,
        // Player.IsLogin is not even asked and the wait runs to the limit.
        while (!(TimeSystem.GetTimeSinceStartup() >= kResourceWaitSeconds || (NetworkHelper.HasInternet() && Player.IsLogin())))
            yield return null;
        // Returns to the value found on entry, which is High after GameBoot.Boot, so the following
        // steps run at start-up pace again until HandOverCo sets Normal.
        Application.backgroundLoadingPriority = priority;
        Debug.Log("tlProfile: wait res completed, " + sw.ElapsedMilliseconds);
    }

    IEnumerator StartFirstLevel()
    {
        m_isBusy = true;
        yield return null;
        m_camera.depth = -1;
        // Makes up for the map that CachedSceneCo left out for a new player.
        if (LevelSceneManager.Instance) LevelSceneManager.Instance.PreloadOnceLevelStarted();
        App.Instance.ShowBubbleGameScene(new LevelName(0, 0), 0, false, 0, 0);
        yield return HandOverCo(SceneName.BubbleGame);
    }

    /// <summary>
    /// Reached from the Play button and also from ShowCo without any click, so the analytics call
    /// below covers both.
    /// </summary>
    IEnumerator ShowLevelSceneCo()
    {
        m_isBusy = true;
        yield return null;
        TolvaAnalytics.Instance.FirstTimeClickPlayInMenuScene();
        // Lowered before the switch is requested, since this scene stays active beside the new one
        // until HandOverCo sees the target.
        m_camera.depth = -1;
        App.Instance.ShowLevelScene();
        yield return HandOverCo(SceneName.Level);
    }

    // Waits for the switch to end and the target to be shown (an explicit signal, not a count of cameras).
    IEnumerator HandOverCo(SceneName target)
    {
        yield return null;
        var gsm = GameSceneManager.Instance;
        while (gsm.m_isInTransition) yield return null;
        while (gsm.m_currentScene == null || gsm.m_currentScene.m_sceneName != target) yield return null;
        // No yield may follow: the rest has to finish in this same step, as a routine on an
        // inactive object cannot be counted on to resume.
        gameObject.SetActive(false);
        m_isBusy = false;
        // Ends the High priority that GameBoot.Boot set for start-up, whatever value the earlier
        // waits restored.
        Application.backgroundLoadingPriority = LoadingPriority.Normal;
        OnSceneStop();
    }

    public void OnSceneStop()
    {
        TimeSystem.Instance?.OnEntrySceneCompleted();
        EntrySceneManager.Instance.DestroyScene();
    }

    public void OnWelcomeClick()
    {
        if (m_isBusy || m_isShowLoading) return;
        StartCoroutine(ShowLevelSceneCo());
    }

    public void OnRateClick()
    {
        if (m_isBusy || m_isShowLoading) return;
        // Set here and not in the routine, so a second click is refused at once.
        m_isBusy = true;
        StartCoroutine(RateCo());
    }

    IEnumerator RateCo()
    {
        // Without a manager or a panel the routine falls through and only releases m_isBusy. With
        // one, it polls each frame until the panel reports a completion code other than None, then
        // closes it.
        var panel = m_scenePanelManager != null ? m_scenePanelManager.GetOrCreatePanel<RateRequestPanel>() : null;
        if (panel != null)
        {
            panel.m_eventSource = TolvaAnalytics.EventSource.MenuSettings;
            panel.OpenPanel();
            while (panel.m_completionCode == RateRequestPanel.CompletionCode.None) yield return null;
            panel.ClosePanel();
        }
        m_isBusy = false;
    }

    public void OnSwitchLevelGroupClick()
    {
        if (m_isBusy) return;
        StartCoroutine(SwitchLevelGroupCo());
    }

    IEnumerator SwitchLevelGroupCo()
    {
        m_isBusy = true;
        yield return null;
        // Toggles between the first two groups: 0 becomes 1, and 1 or any other value becomes 0.
        LevelSceneManager.levelGroupIndex = LevelSceneManager.levelGroupIndex == 0 ? 1 : 0;
        if (LevelSceneManager.s_levelMap)
        {
            // A map loaded under the previous index is dropped, not reused. m_isBusy is held until
            // the unload is done, so Play cannot open the map halfway; a null operation means no
            // wait.
            var op = Runtime.Current.Scenes.UnloadSceneAsync(LevelSceneManager.s_levelMap.gameObject.scene);
            while (op != null && !op.isDone) yield return null;
        }
        m_isBusy = false;
        UpdateLevelGroupLabel();
    }

    void UpdateLevelGroupLabel()
    {
        // Index 0 reads "main levels", any other "reference levels". Build gives the button the
        // index 0 text to begin with.
        if (m_switchLevelGroupLabel != null)
            m_switchLevelGroupLabel.text = LevelSceneManager.levelGroupIndex == 0 ? "主关卡" : "参考关卡";
    }

    /// <summary>Replaces the loading mark with a message when the game cannot start.</summary>
    public void ShowFatalError(string message)
    {
        // Must come first: a routine left running could still hand over to another scene or clear
        // the m_isBusy set below.
        StopAllCoroutines();
        // A stopped routine never reaches the line that restores its saved priority, so a known
        // value is set here.
        Application.backgroundLoadingPriority = LoadingPriority.Normal;
        m_isShowLoading = false;
        m_loadingRootTransform.gameObject.SetActive(false);
        m_buttonsTransform.gameObject.SetActive(false);
        m_switchLevelGroupButton.gameObject.SetActive(false);
        // Stays set, as the routines that would clear it are stopped; this keeps the click
        // handlers off for good.
        m_isBusy = true;
        var canvas = GetComponentInChildren<Canvas>();
        var panel = UIBuild.Image(canvas.transform, "FatalError", new Vector2(0.5f, 0.35f), new Vector2(900, 420), Vector2.Zero, new Color(0.1f, 0.1f, 0.2f, 0.85f), UISprites.RoundedPanel);
        var t = UIBuild.Label(panel.transform, "Message", message, 60, new Vector2(0.5f, 0.5f), new Vector2(820, 360), Vector2.Zero, Color.white);
        t.bestFit = true;
        m_fatalErrorShown = true;
    }

    public bool m_fatalErrorShown;

    void OnBackKey()
    {
        PlatformSupport.Instance.RequestExitGame();
    }

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        var root = new GameObject("EntryScene");
        var camGo = new GameObject("EntryCamera", root.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = new Color(0.09f, 0.13f, 0.27f);
        camGo.transform.localPosition = new Vector3(0, 0, -10);

        var canvas = UIBuild.Canvas(root.transform, "EntryCanvas", cam);
        var ct = canvas.transform;
        var top = new Vector2(0.5f, 1f);
        // The sky, the logo's plate and the floating bubbles behind the title.
        Tolva.BubbleGameNS.TitleArt.BuildTitle(ct, top);
        var title = UIBuild.Label(ct, "Title", "Tolva", 210, top, new Vector2(700, 240), new Vector2(0, -600), Color.white);
        title.outline = 7f;
        title.outlineColor = new Color(0.45f, 0.08f, 0.3f, 0.9f);
        var subtitle = UIBuild.Label(ct, "Subtitle", "Bubble Shooter", 72, top, new Vector2(1000, 100), new Vector2(0, -830), new Color(1f, 0.97f, 0.82f));
        subtitle.outline = 4f;
        subtitle.outlineColor = new Color(0.1f, 0.2f, 0.55f, 0.8f);

        // The fields are assigned only after the component is added, so Awake and OnEnable must
        // not rely on them; Start is the first to use them.
        var entry = root.AddComponent<EntryScene>();
        entry.m_camera = cam;
        var loading = UIBuild.Rect(ct, "Loading", new Vector2(0.5f, 0.3f), new Vector2(400, 400), Vector2.Zero);
        var spinner = UIBuild.Image(loading, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, 40), Color.white, UISprites.Ring);
        spinner.raycastTarget = false;
        UIBuild.Label(loading, "LoadingText", "Loading", 54, new Vector2(0.5f, 0.5f), new Vector2(600, 80), new Vector2(0, -110), Color.white);
        entry.m_loadingRootTransform = loading;
        entry.m_loadingProgressTransform = spinner.transform;

        // Shares its anchor with the loading mark. The two take the same place on screen, and
        // ShowLoading and HideLoading show one at a time.
        var buttons = UIBuild.Rect(ct, "Buttons", new Vector2(0.5f, 0.3f), new Vector2(800, 500), Vector2.Zero);
        entry.m_buttonsTransform = buttons;
        entry.m_welcomeCanvasGroup = buttons.gameObject.AddComponent<CanvasGroup>();
        entry.m_welcomePlayButton = UIBuild.Button(buttons, "PlayButton", "Play", new Vector2(0.5f, 0.5f), new Vector2(560, 180), new Vector2(0, 90), new Color(0.3f, 0.78f, 0.35f), out _, 84);
        entry.m_rateButton = UIBuild.Button(buttons, "RateButton", "Rate", new Vector2(0.5f, 0.5f), new Vector2(360, 130), new Vector2(0, -120), new Color(0.98f, 0.62f, 0.2f), out _);
        entry.m_switchLevelGroupButton = UIBuild.Button(ct, "SwitchLevelGroupButton", "主关卡", new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, 180), new Color(0.55f, 0.36f, 0.85f), out var label);
        entry.m_switchLevelGroupLabel = label;
        entry.m_scenePanelManager = ScenePanelManager.Create(canvas.transform);
        OnlinePanels.Register(entry.m_scenePanelManager);
        UIBuild.Label(ct, "Version", "Version: " + App.kVersion, 36, new Vector2(1f, 0f), new Vector2(400, 60), new Vector2(-210, 40), new Color(1, 1, 1, 0.6f), TextAlign.MiddleRight);
    }
}
