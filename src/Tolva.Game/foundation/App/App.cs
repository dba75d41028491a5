/*
 * Awake records the launch, sets up the window and subscribes to rewarded video clicks; Start then
 * runs StartCo, whose yields spread the rest of the start-up over frames. StartCo shows the menu
 * first, loads the levels, and sets m_initCompleted once the game systems and settings are ready.
 * That flag gates Update and the saves on pause, focus loss and quit. The launch values that
 * RecordLaunch fills in Awake are read later by StartCo and SetupCoinSystemCo, so it has to run
 * before them. Saves go through CollectAndSaveData to the game system manager.
 */
using System.Collections;
using System.Diagnostics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Debug = Tolva.Engine.Debug;

namespace Tolva;

/// <summary>
/// The root of the game: launch bookkeeping, the start-up sequence (one step per frame), the per-frame tick of the
/// game systems, offline time, and the saves on pause, focus loss, quit, scene switch and rewarded video.
/// </summary>
public sealed class App : Singleton<App>
{
    public const string kVersion = "1.0.0";

    public static bool s_autoLoadLevelTestMode;
    /// <summary>Developer aid: ads show whatever their rules say.</summary>
    public static bool s_forceShowAd;
    /// <summary>
    /// Set by StartCo after the levels are loaded and the settings restored, and not cleared
    /// afterwards. Saving or ticking earlier would work on systems that have not yet had
    /// OnLevelLoaded.
    /// </summary>
    bool m_initCompleted;
    public GameSceneManager m_sceneManager;
    public static DateTime s_appInstallDate;
    public static int s_playDays;
    public static int s_appLaunchCount;
    public static bool s_isNewPlayer;
    public readonly GameSystemManager m_gameSystemManager = GameSystemManager.Instance;
    public LastOnlineTimeStampSystem m_lastOnlineTimeStampSystem;
    /// <summary>
    /// Set at the first report by CheckCoinless, so that later pauses of the same run do not report
    /// again.
    /// </summary>
    public bool m_playerCoinlessIsTracked;
    public GameObject m_startupObject;

    /// <summary>Where the app runs; the desktop build is the only one here.</summary>
    public static bool IsAndroid => false;

    public bool m_isInitCompleted => m_initCompleted;

    public SpinWheelSystem m_spinWheelSystem => SpinWheelSystem.Instance;
    public LivesSystem m_livesSystem => LivesSystem.Instance;
    public FreeRewardSystem m_freeRewardSystem => FreeRewardSystem.Instance;
    public StarChestSystem m_starChestSystem => StarChestSystem.Instance;

    /// <summary>
    /// The launch values need no reset here, as RecordLaunch overwrites them in the next Awake.
    /// </summary>
    static App() => ResetRegistry.Register(typeof(App), () => { s_autoLoadLevelTestMode = false; s_forceShowAd = false; });

    protected override void Awake()
    {
        base.Awake();
        // A second App stops here, before it can count another launch or subscribe a second save
        // handler.
        if (Instance != this) return;
        var scene = gameObject.scene;
        Debug.Log("App awake isLoaded:" + (scene != null && scene.isLoaded ? "True" : "False"));
        OnlineParamManager.Instance.Init();
        Input.multiTouchEnabled = false;
        if (scene != null && scene.name == GameBoot.kAppSceneName)
        {
            // StartCo unloads this scene later. Moving its roots out now keeps this object, and
            // the coroutines it runs, alive past that point.
            var roots = scene.GetRootGameObjects();
            foreach (var r in roots) GameObject.DontDestroyOnLoad(r);
        }
        RecordLaunch(GameClock.Now);
        Screen.targetFrameRate = 60;
        AdRemoveHelper.UpdateAdIsRemoved();
        SetupRendering();
        RewardVideoHelper.s_onClickRewardVideoEvent += OnClickWatchRewardVideo;
        StartCoroutine(DestroyStartupObjectsCo());
    }

    /// <summary>Launch count, install date, play days and the first-day flag.</summary>
    public static void RecordLaunch(DateTime now)
    {
        var data = GameStorage.GetData();
        data.appLaunchCount++;
        s_appLaunchCount = data.appLaunchCount;
        Debug.LogFormat("App launch count: {0}", s_appLaunchCount);
        // Zero means that no install date is stored yet, so later launches keep the first one.
        if (data.appInstallDate == 0) data.appInstallDate = DateTimeBinary.ToBinary(now.Date);
        s_appInstallDate = DateTimeBinary.FromBinary(data.appInstallDate).Date;
        // Both sides are midnights, so calendar days are counted, not spans of 24 hours: installed
        // on Monday at 23:00 and launched on Tuesday at 01:00 gives 1. A clock set back before the
        // install day would give a negative number, which becomes 0.
        s_playDays = Math.Max(0, (int)(now.Date - s_appInstallDate).TotalDays);
        Debug.LogFormat("App play days: {0}", s_playDays);
        // True for all launches on the install day, not just the first one.
        s_isNewPlayer = now.Date == s_appInstallDate;
    }

    static void SetupRendering()
    {
        var fc = GameDataConfig.DefaultInstance.m_fileConfig ?? GameDataConfig.DefaultInstance.LoadFileConfig();
        SetupResolution(fc);
        Screen.renderScale = fc.useRenderScale ? fc.renderScale : 1f;
        Screen.antiAliasing = 2;
    }

    /// <summary>A configured window, or 90% of the display's height at 9:16.</summary>
    public static void SetupResolution(GameFileConfig fc)
    {
        // A width or height of zero or less falls through to the automatic size, even with
        // autoResolution off.
        if (!fc.autoResolution && fc.windowWidth > 0 && fc.windowHeight > 0)
        {
            Screen.SetResolution(fc.windowWidth, fc.windowHeight, false);
            return;
        }
        // Both casts cut the fraction off: a display 1080 high gives 972, and 972 * 0.5625 =
        // 546.75 gives a width of 546.
        int h = (int)(Screen.displayHeight * 0.9f);
        int w = (int)(h * 0.5625f);
        Screen.SetResolution(w, h, false);
    }

    /// <summary>
    /// Started in Awake and independent of StartCo's level loading; it waits for the entry scene to
    /// be set up, so the startup object is not removed while the menu is still being built.
    /// </summary>
    IEnumerator DestroyStartupObjectsCo()
    {
        while (!(EntrySceneManager.s_entryScene && EntrySceneManager.s_entryScene.m_isSetup)) yield return null;
        Debug.LogFormat("Destroy startup objects frameCount:{0}", Time.frameCount);
        if (m_startupObject) Destroy(m_startupObject);
    }

    protected override void Start() => StartCoroutine(StartCo());

    IEnumerator StartCo()
    {
        TolvaFirebase.Initialize();
        TolvaAnalytics.Instance.FirstTimeLaunchGame();
        GameSceneManager.s_onSceneTransitionEvent += OnSceneTransitionStart;
        UILoading.Hide(true);
        ShowMenuScene();
        yield return null;

        LanguageManager.InitLocalization();
        LevelManager.Instance.LoadLevel();
        yield return null;
        // LoadLevel reports back through flags, which are polled once a frame; the failure flag
        // has to be checked inside the loop, or a failed load would never leave it.
        while (!LevelManager.Instance.m_isLevelLoaded)
        {
            if (LevelManager.Instance.m_isLevelLoadFailed)
            {
                // Without levels there is no game: say so on screen instead of waiting for ever.
                TolvaAnalytics.ReportException(new InvalidOperationException(LevelManager.Instance.m_levelLoadError));
                while (!EntrySceneManager.s_entryScene) yield return null;
                EntrySceneManager.s_entryScene.ShowFatalError("The levels could not be loaded.\nPlease reinstall the game.");
                // Leaving here keeps m_initCompleted false, so the systems do not tick and pause,
                // focus loss and quit save nothing over the stored data.
                yield break;
            }
            yield return null;
        }

        m_gameSystemManager.OnLevelLoaded();
        DailyRewardHelper.UpdateDailyReward();
        CollectionActivityManager.Instance?.InitActivity();
        int lastUnlocked = LevelManager.Instance.GetLastUnlockedLevelIndex(0);
        // The index counts from 0 and the platform's level from 1, so index 0 is sent as level 1.
        PlatformSupport.Instance.SetLevel(lastUnlocked + 1);
        if (lastUnlocked == 0) TolvaAnalytics.Instance.LevelUP(new LevelName(0, 0));
        GameSettings.RestoreState();
        // From the next Update on the systems tick, while the waits below are still running.
        m_initCompleted = true;

        while (!(EntrySceneManager.s_entryScene && EntrySceneManager.s_entryScene.m_isSetup)) yield return null;
        Runtime.Current.Scenes.UnloadSceneAsync(GameBoot.kAppSceneName);
        var active = Runtime.Current.Scenes.GetActiveScene();
        if (active != null && active.name.ToLowerInvariant().Contains("test")) UILoading.Hide(false);
        yield return WaitFireBaseInited();
        yield return SetupCoinSystemCo();

        TolvaAnalytics.Instance.SetUserProperty(s_appLaunchCount, s_playDays);
        TolvaAnalytics.Instance.TrackPlayDays(s_playDays);
        // Comes after both waits, whose budgets are 3 and 4 seconds, so a start in which both run
        // out gets here about 7 seconds late.
        EntryScene.SetReady();
        WindowsCustomBackground.LoadBackground();
    }

    /// <summary>
    /// Gives Firebase 3 seconds of unscaled frame time. Running out is reported but does not stop
    /// the start-up; a budget below zero is what marks the timeout.
    /// </summary>
    IEnumerator WaitFireBaseInited()
    {
        var sw = Stopwatch.StartNew();
        float budget = 3f;
        while (budget >= 0f && !TolvaFirebase.IsInitilized())
        {
            budget -= Time.unscaledDeltaTime;
            yield return null;
        }
        Debug.LogFormat("Wait firebase completed, time used:{0}", sw.ElapsedMilliseconds);
        if (budget < 0f) TolvaAnalytics.ReportException(new TimeoutException("Init firebase timeout!"));
    }

    IEnumerator SetupCoinSystemCo()
    {
        var coins = CoinSystem.Instance;
        if (coins == null || !coins.m_isCoinSystemEnabled) yield break;
        bool test = true;
        float budget = 4f;
        // Waiting for the remote value is meant for first-day players with a connection; for
        // others the loop is skipped and the default below applies.
        if (!NetworkHelper.HasInternet() || !s_isNewPlayer) test = false;
        Debug.Log("Setup coinsys, enableJoinCoinToPlayTest:" + (test ? "True" : "False"));
        var sw = Stopwatch.StartNew();
        while (test && budget >= 0f && !coins.IsEnableCoinToPlayLaterInited())
        {
            var rc = TolvaRemoteConfig.Instance;
            if (rc != null && rc.m_firebaseRemoteCfgIsFetched)
            {
                coins.SetupEnableCoinToPlayLater(rc.m_unlockCoinToPlayLater);
                // Goes back to the loop's condition in the same frame, so the value just handed
                // over is seen without another yield.
                continue;
            }
            yield return null;
            budget -= Time.unscaledDeltaTime;
        }
        Debug.LogFormat("tlProfile: Setup coin system completed, time used:{0}", sw.ElapsedMilliseconds);
        // Reached without a value after a timeout or when the wait was skipped; both get 0. A
        // skipped wait leaves the budget at 4, so it is not reported as a timeout.
        if (!coins.IsEnableCoinToPlayLaterInited())
        {
            coins.SetupEnableCoinToPlayLater(0);
            if (budget < 0f) TolvaAnalytics.ReportException(new TimeoutException("Setup coin system timeout!"));
        }
    }

    protected override void Update()
    {
        if (!m_initCompleted) return;
        m_gameSystemManager.OnTick(Time.unscaledDeltaTime);
        var lots = m_lastOnlineTimeStampSystem;
        // Time away measured before the start-up finished stays in m_offlineTime until this point.
        // It is cleared right after being handed over, or the next frame would credit the same
        // seconds again.
        if (lots && lots.m_offlineTime > 0f)
        {
            Debug.LogFormat("RestoreOfflineTime {0}", lots.m_offlineTime);
            m_gameSystemManager.OnRestoreOfflineTime(lots.m_offlineTime);
            lots.ClearOfflineTime();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log("OnApplicationPause " + (paused ? "True" : "False"));
        if (!paused || !m_initCompleted) return;
        CollectAndSaveData(false);
        CheckCoinless();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        Debug.Log("OnApplicationFocus " + (focused ? "True" : "False"));
        if (!focused && m_initCompleted) CollectAndSaveData(false);
    }

    protected override void OnApplicationQuit()
    {
        Debug.Log("OnApplicationQuit");
        if (!m_initCompleted) return;
        // The stamp is written before the save so that time played is not later counted as time away.
        if (m_lastOnlineTimeStampSystem) m_lastOnlineTimeStampSystem.SaveTimestamp();
        // Forced: a focus loss in the same frame already took the frame's save, and without this one the stamp
        // just set would never reach the disk.
        CollectAndSaveData(true);
    }

    /// <summary>
    /// The events are static and would otherwise keep calling into a destroyed object. Removing a
    /// handler that was never added does nothing, so a duplicate App may pass through here too.
    /// </summary>
    protected override void OnDestroy()
    {
        Debug.Log("App OnDestroy");
        RewardVideoHelper.s_onClickRewardVideoEvent -= OnClickWatchRewardVideo;
        GameSceneManager.s_onSceneTransitionEvent -= OnSceneTransitionStart;
        base.OnDestroy();
    }

    void CheckCoinless()
    {
        if (m_playerCoinlessIsTracked) return;
        var coins = CoinSystem.Instance;
        if (coins == null) return;
        // The player level counts from 1 and LevelName from 0, so level 12 asks for the price of
        // index 11. With a price of 50, a player holding 30 coins is reported and one holding 50
        // is not; a price of 0 never reports.
        int price = coins.GetCoinForLevel(new LevelName(0, Player.GetPlayerLevel() - 1), false);
        if (price > 0 && Player.GetCoins() < price)
        {
            Debug.Log("player coinless is tracked");
            m_playerCoinlessIsTracked = true;
            TolvaAnalytics.Instance.ExitGameWithCoinsless();
        }
    }

    public void ShowMenuScene() => m_sceneManager.StartScene(SceneName.Entry, null);

    public void ShowLevelScene() => m_sceneManager.StartScene(SceneName.Level, null);

    public void ShowBubbleGameScene(LevelName levelName, int extraBubble, bool hasSuperShoot, int extraSpiritBubble, int coinToPlay)
    {
        var ctx = new BubbleGameStartContext
        {
            levelName = levelName,
            extraBubble = extraBubble,
            hasSuperShoot = hasSuperShoot,
            extraSpiritBubble = extraSpiritBubble,
            coinToPlay = coinToPlay,
        };
        m_sceneManager.StartScene(SceneName.BubbleGame, ctx);
    }

    /// <summary>
    /// Pause, focus loss, scene switch and video clicks pass false because several of them can fall
    /// in one frame; quitting passes true.
    /// </summary>
    public void CollectAndSaveData(bool force) => m_gameSystemManager.CollectAndSaveData(force);

    void OnSceneTransitionStart() => CollectAndSaveData(false);

    void OnClickWatchRewardVideo(string pageName) => CollectAndSaveData(false);

    public static bool IsHighEndDevice() => IsHighEndDevice(IsAndroid, SystemMemoryMB());

    /// <summary>
    /// Dividing by a float keeps the fraction: 1536 MB gives 1.5 and passes, while exactly 1024 MB
    /// gives 1 and does not. Off Android the memory is not looked at.
    /// </summary>
    public static bool IsHighEndDevice(bool android, int memoryMb) => !android || memoryMb / 1024f > 1f;

    /// <summary>
    /// The division is done in long before the cast, as a byte count above 2 GB would not fit an
    /// int. The figure is what the garbage collector may use, which can be less than the installed
    /// memory.
    /// </summary>
    static int SystemMemoryMB() => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static bool IsDebugVersion() => IsDebugVersion(kVersion);

    public static bool IsDebugVersion(string version) => version.Split('.').Length == 4;
}
