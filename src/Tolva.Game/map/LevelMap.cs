using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS.BottomBarNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// The map scene's controller. It is set up once and kept loaded; each show reads the result of the level just
/// played, unlocks the next level after a first win, offers and focuses it, and refuses taps until the sequence
/// has ended. It owns the busy rule that keeps two map flows apart and the road from a level tap to the game scene.
/// </summary>
public sealed partial class LevelMap : Behaviour
{
    public const string kSceneName = "LevelMap";

    public Camera m_camera;
    public RectTransform m_rootTransform;
    public LevelMapHud m_hud;
    public ScenePanelManager m_scenePanelManager;
    public bool m_isInTutorialStage;
    public bool m_isBusy;
    bool m_setup;
    public bool m_isSetup => m_setup;
    public static int s_sceneShowCount;
    public int m_levelGroup = 1;
    static bool sTrackFirstTimeEnterLevel;
    public float m_idleTime;
    public BlackLoading m_blackLoading;
    public Bounds m_worldBounds;
    public PageViewManager m_pageViewManager;
    public BottomBarManager m_bottomBarManager;
    public TopBarManager m_topBarManager;
    public BubbleGameLevelResult m_levelResult;
    public bool m_isRewardedVideoClicked;
    /// <summary>Camera and canvas; hidden while the scene is cached or the game scene runs.</summary>
    public GameObject m_viewRoot;

    /// <summary>The record handed to pages and feature icons.</summary>
    public readonly LevelMapContext m_context = new();

    public static LevelMap Instance => LevelSceneManager.s_levelMap;

    static LevelMap() => ResetRegistry.Register(typeof(LevelMap), () => { s_sceneShowCount = 0; sTrackFirstTimeEnterLevel = false; s_startGameScene = DefaultStartGameScene; });

    /// <summary>A flow runs, a locker is held, trophies are flying or the show has not completed.</summary>
    public bool IsInteractionBlocked() => m_isBusy || m_context.lockedGameObject.Count > 0 || m_context.trophiesCollectCount > 0 || !m_context.showCompleted;

    /// <summary>Whether the pager is moving.</summary>
    public bool IsPagerScrolling() => m_pageViewManager != null && m_pageViewManager.IsScrolling();

    public MainPageView MainPage => m_pageViewManager?.GetPageView<MainPageView>(PageName.Main);

    protected override void Awake() => LevelSceneManager.s_levelMap = this;

    protected override void OnDestroy()
    {
        if (LevelSceneManager.s_levelMap == this) LevelSceneManager.s_levelMap = null;
        if (LevelMapContext.m_runningCtx == m_context) LevelMapContext.m_runningCtx = null;
    }

    protected override void Start()
    {
        m_context.levelMap = this;
        LevelMapContext.m_runningCtx = m_context;
        StartCoroutine(SetupCo());
    }

    IEnumerator SetupCo()
    {
        if (m_camera != null) m_camera.enabled = false;
        while (!(App.Instance && App.Instance.m_isInitCompleted)) yield return null;
        m_levelGroup = LevelSceneManager.levelGroupIndex;
        m_context.camera = m_camera;
        m_context.panelManager = m_scenePanelManager;
        m_context.levelGroup = m_levelGroup;
        m_context.sceneRootTransform = transform;
        m_context.levelMap = this;
        // The layout needs the canvas in the tree; the camera stays off, so nothing shows yet.
        bool wasShown = m_viewRoot.activeSelf;
        m_viewRoot.SetActive(true);
        if (m_camera != null && m_rootTransform != null)
        {
            var size = m_rootTransform.rect.size;
            m_worldBounds = new Bounds(m_rootTransform.position, new Vector3(size.X * m_rootTransform.lossyScale.X, size.Y * m_rootTransform.lossyScale.Y, 0));
        }
        SelectMainPageUI();
        m_hud.m_rootCanvas.UpdateRootLayout();
        m_topBarManager.Layout(m_hud.m_rootCanvas);
        m_pageViewManager.Wire();
        m_pageViewManager.Layout(m_topBarManager.GetTopBarHeight());
        yield return null;
        yield return null;
        m_topBarManager.m_onCoinClickEvent += ShowShop;
        m_topBarManager.m_onSettingsClickEvent += ShowSetting;
        m_bottomBarManager.m_onItemClickEvent += OnBottomBarItemClick;
        m_pageViewManager.m_onPageChangedEvent += m_bottomBarManager.FocusItemWithAnimation;
        m_pageViewManager.m_onDragEvent += (start, current) => m_bottomBarManager.SetHightLightOffset(new Vector2((start.X - current.X) / 10f, 0));
        m_pageViewManager.m_onLevelItemClickEvent += OnLevelItemClick;
        if (!wasShown && !LevelSceneManager.s_sceneIsStarted) m_viewRoot.SetActive(false);
        m_setup = true;
    }

    /// <summary>
    /// The bars' skin: the stored number, or one drawn at random and stored when none is stored. A stored number
    /// with no skin (a hand-edited or future record) is read as skin 1 and stored.
    /// </summary>
    public void SelectMainPageUI()
    {
        var data = GameStorage.GetData();
        int stored = data.mainPageUIName;
        int n = ChooseSkin(stored, m_hud.m_skins.Length, Tolva.Engine.Random.value);
        if (n != stored)
        {
            data.mainPageUIName = n;
            GameStorage.Save();
            TolvaAnalytics.Instance.MainPageUI(n);
        }
        Debug.Log("Select MainPageUI: " + n);
        m_hud.SelectMainPageUI(n);
        m_bottomBarManager = m_hud.m_curSkin.bottomBarManager;
    }

    /// <summary>The skin for a stored number: 0 draws one (1 above 0.5, else 2); a number with no skin is skin 1.</summary>
    public static int ChooseSkin(int stored, int skinCount, float random)
    {
        if (stored == 0)
        {
            Debug.Log("mainPageUI is not config by android");
            return random > 0.5f ? 1 : Math.Min(2, skinCount);
        }
        if (stored < 1 || stored > skinCount)
        {
            Debug.LogWarning($"The stored map skin {stored} is not one of the {skinCount} skins; skin 1 is used");
            return 1;
        }
        return stored;
    }

    public void OnSceneLoadedForCache() => OnSceneStop();

    public void ShowScene()
    {
        OnSceneStart();
        StartCoroutine(ShowSceneCo());
    }

    void OnSceneStart()
    {
        if (LevelSceneManager.s_sceneIsStarted) return;
        enabled = true;
        m_viewRoot.SetActive(true);
        LevelSceneManager.s_sceneIsStarted = true;
        LevelSceneManager.OnSceneStart();
    }

    public void OnSceneStop()
    {
        if (m_camera != null) m_camera.enabled = false;
        m_viewRoot.SetActive(false);
        m_blackLoading?.Hide();
        m_pageViewManager?.OnSceneWillBeHide();
        enabled = false;
        LevelSceneManager.OnSceneStop();
        LevelSceneManager.s_sceneIsStarted = false;
    }

    IEnumerator ShowSceneCo()
    {
        TolvaAnalytics.Instance.VisitScreen(TolvaAnalytics.ScreenType.LevelMap);
        m_context.showCompleted = false;
        m_idleTime = 0;
        while (!m_setup || m_isBusy) yield return null;
        m_levelResult = BubbleSceneManager.Instance ? BubbleSceneManager.Instance.m_levelResult : null;
        m_context.Reset();
        m_context.levelResult = m_levelResult;
        var goldPass = CollectionActivityManager.Instance ? CollectionActivityManager.Instance.GetActiveGoldPassAcitivty() : null;
        if (goldPass == null) m_context.goldPassActivity = null;
        else
        {
            goldPass.UpdateActivityState();
            var season = goldPass.GetState();
            if (season == CollectionActivityState.Started || season == CollectionActivityState.End) m_context.goldPassActivity = goldPass;
        }
        if (!sTrackFirstTimeEnterLevel)
        {
            sTrackFirstTimeEnterLevel = true;
            TolvaAnalytics.Instance.FirstTimeEnterLevelScene();
        }
        yield return null;
        m_pageViewManager.OnSceneShowInit(m_context);
        AudioManager.PlayMusicLevel();
        UILoading.Hide(false);
        m_bottomBarManager.Setup();
        m_pageViewManager.Setup();
        m_pageViewManager.SetCurrentPage(PageName.Main);
        m_bottomBarManager.SetFocusedItem(PageName.Main);
        var lm = LevelManager.Instance;
        int last = lm.GetLastUnlockedLevelIndex(m_levelGroup);
        int unlock = GetLevelToUnlock();
        m_pageViewManager.FocusToLevel(FocusLevelFor(m_levelResult, m_levelGroup, last, unlock, lm.GetLevelCount(m_levelGroup), IsUnlocked));
        int offered = unlock >= 0 ? unlock : last;
        m_context.lastLevelIndex = offered;
        m_pageViewManager.SetNextLevelIndex(new LevelName(m_levelGroup, offered));
        if (offered + 1 > 1 && !GameStorage.GetData().checkInIsUnlock) GameStorage.GetData().checkInIsUnlock = true;
        var promotion = PromotionPackSystem.Instance;
        if (offered + 1 > PromotionPackSystem.kUnlockLevelCount && promotion != null && !promotion.IsPromotionUnlock()) promotion.SetPromotionUnlock();
        var main = MainPage;
        if (main != null) yield return main.Guarded(main.RefreshEntryIconCo(m_context), "the icon refresh", m_context);
        yield return null;
        yield return new WaitForFixedUpdate();
        try { main?.UpdateIconVisible(); }
        catch (Exception e) { Debug.LogException(e); }
        m_pageViewManager.OnSceneWillBeVisible();
        if (m_camera != null)
        {
            m_camera.depth = 10;
            m_camera.enabled = true;
        }
        s_sceneShowCount++;
        RedDotView.SetVisible(false);
        yield return null;
        m_isBusy = false;
        // Each step guarded: a feature that fails is passed over and the show still ends, so the map takes taps.
        if (main != null) yield return main.Guarded(main.CollectTrophiesCo(m_context), "the trophies", m_context);
        m_isInTutorialStage = true;
        if (main != null) yield return main.Guarded(main.ShowTutorialCo(m_context), "the icon spotlights", m_context);
        m_isInTutorialStage = false;
        if (main != null) yield return main.Guarded(main.AutoPopupCo(m_context), "the pop-ups", m_context);
        m_isRewardedVideoClicked = false;
        m_context.hasRewardVideo = false;
        m_context.lastTimeCheckRewardVideo = float.MinValue;
        m_idleTime = 0;
        m_context.showCompleted = true;
        if (m_levelResult != null) m_levelResult.collectedStars = 0;
        StartCoroutine(PlayNextLevelCo());
    }

    bool IsUnlocked(LevelName level) => LevelManager.Instance.GetLevel(level)?.status?.isUnlock == true;

    /// <summary>
    /// The level the level page focuses: the played one (a result of another group or none: the last unlocked one,
    /// and the result is reset), moved to the level a first win unlocks or to the next one when that is unlocked
    /// already, within the group.
    /// </summary>
    public static LevelName FocusLevelFor(BubbleGameLevelResult result, int group, int lastUnlocked, int toUnlock, int levelCount, Func<LevelName, bool> isUnlocked)
    {
        var f = result != null ? result.levelName : LevelName.InvalidLevelName;
        if (!f.IsValid || f.group != group)
        {
            f = new LevelName(group, lastUnlocked);
            result?.Reset();
        }
        if (toUnlock >= 0) f = f.WithIndex(toUnlock);
        else if (f.index + 1 < levelCount && isUnlocked(f.WithIndex(f.index + 1))) f = f.WithIndex(f.index + 1);
        return f.WithIndex(Math.Clamp(f.index, 0, Math.Max(0, levelCount - 1)));
    }

    /// <summary>The level after the last unlocked one when that one has been won and the next exists; else -1.</summary>
    public int GetLevelToUnlock()
    {
        var lm = LevelManager.Instance;
        int last = lm.GetLastUnlockedLevelIndex(m_levelGroup);
        var item = lm.GetLevel(new LevelName(m_levelGroup, last));
        return item != null && item.status.winCount > 0 && lm.GetLevel(new LevelName(m_levelGroup, last + 1)) != null ? last + 1 : -1;
    }

    protected override void Update()
    {
        if (!m_setup) return;
        TickRewardVideo();
        m_pageViewManager.TickOnRun();
    }

    void TickRewardVideo()
    {
        if (!m_context.showCompleted) return;
        if (m_isRewardedVideoClicked)
        {
            m_isRewardedVideoClicked = false;
            m_context.hasRewardVideo = false;
            m_context.lastTimeCheckRewardVideo = Time.time;
            RedDotView.SetVisible(false);
        }
        if (!m_context.hasRewardVideo && Time.time - m_context.lastTimeCheckRewardVideo > 5f)
        {
            m_context.hasRewardVideo = RewardVideoHelper.HasRewardVideo("main");
            m_context.lastTimeCheckRewardVideo = Time.time;
            RedDotView.SetVisible(m_context.hasRewardVideo);
        }
    }

    protected override void OnEnable() => RewardVideoHelper.s_onClickRewardVideoEvent += OnRewardVideoClicked;

    protected override void OnDisable() => RewardVideoHelper.s_onClickRewardVideoEvent -= OnRewardVideoClicked;

    void OnRewardVideoClicked(string page) => m_isRewardedVideoClicked = true;

    // Reported once per show when the map waits for taps (the window tests find the buttons by it).
    void LogButtons()
    {
        if (UIAutomationLog.s_enabled && LevelSceneManager.s_sceneIsStarted && m_viewRoot.activeInHierarchy) UIAutomationLog.LogButtons("LevelMap", m_viewRoot, m_hud.m_rootCanvas);
    }
}
