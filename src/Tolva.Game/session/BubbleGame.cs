/*
 * Runs the bubble level scene from its one-time setup to the moment the player may aim.
 * SetupCoroutine builds the stage, waits for the board physics scene and sets gameIsSetup;
 * StartGame copies a start context into m_gameContext and waits for that flag before GameStartCo
 * resolves the level, plays the intro and the pre-level dialogs and enables input. m_sessionCount
 * ties the starts together: a newer StartGame raises it, and an older start then stops at its next
 * step. ResetGame empties the parts and clears the level item; StartGame does not call it.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The game scene's one session object: sets the scene up once, then runs one level after another from a start
/// context: the intro, the turret, aiming and shooting, the turn hooks and the level target.
/// </summary>
public partial class BubbleGame : Behaviour, IBubbleGameHooks
{
    public const string kSceneName = "BubbleGame";
    public const string kBoardPhysicsSceneName = "BoardPhysics";
    public const string kDebugLevelFileName = "CurrentEditLevel.json";

    public Background m_background;
    public PlayerAimInput m_aimInput;
    public Stage m_stage;
    public BoardManager m_boardManager;
    public BubbleSystem m_bubbleSystem;
    public BubbleHud m_hud;
    public BubbleTurret m_turret;
    /// <summary>
    /// One context object serves all sessions: StartGame overwrites its fields instead of creating
    /// a new one.
    /// </summary>
    public BubbleGameContext m_gameContext = new BubbleGameContext();
    public BubbleGameTarget m_gameTarget = new BubbleGameTarget();
    public BubbleMovement m_bubbleMovement;
    public BubbleDropManager m_bubbleDropManager;
    public BubbleFactory m_bubbleFactory;
    public EffectManager m_effectManager;
    public BubbleTrailController m_trailController;
    public Camera m_camera;
    public Wall m_wall;
    public LevelStatistic m_levelStatistic = new LevelStatistic();
    public InGameCollectionStatistic m_inGameCollectionStatistic = new InGameCollectionStatistic();
    public event Action m_onGameResetEvent;
    public float m_aimDuration;
    public bool m_isFiveBubblesLeftHint;
    /// <summary>The game scene's dialogs.</summary>
    public ScenePanelManager m_scenePanelManager;
    public BubbleGameStartContext m_startContext;
    /// <summary>Camera, board and HUD; hidden until the scene is shown so a cached scene draws nothing.</summary>
    public GameObject m_viewRoot;
    /// <summary>Set when a level's outcome is decided (true won, false out of bubbles); null while playing.</summary>
    public bool? m_lastLevelWon;
    /// <summary>
    /// The session plays a catalogue level under its own name. Only such a session keeps progress and pays first-win
    /// coins: a valid name the catalogue does not know plays a stand-in layout that must not count as that level.
    /// </summary>
    public bool m_isCatalogueLevel;

    public static BubbleGame Instance => BubbleSceneManager.s_bubbleGame;

    public Board m_board => m_boardManager != null ? m_boardManager.m_board : null;
    public bool m_isSetup => m_gameContext.gameIsSetup;

    protected override void Awake()
    {
        BubbleSceneManager.s_bubbleGame = this;
        m_gameTarget.Init(this);
    }

    protected override void Start()
    {
        InputData.s_onAimEvent += OnPlayerAim;
        StartCoroutine(SetupCoroutine());
    }

    protected override void OnDisable() => WithdrawBanner();

    protected override void OnDestroy()
    {
        // Another instance may have registered itself in its own Awake by now, and clearing the
        // field without this test would lose it.
        if (BubbleSceneManager.s_bubbleGame == this) BubbleSceneManager.s_bubbleGame = null;
        InputData.s_onAimEvent -= OnPlayerAim;
    }

    protected override void Update()
    {
        // The bubble system is ticked during setup and the intro too; the two flags tell it how
        // far the game has come.
        if (m_bubbleSystem != null) m_bubbleSystem.Tick(m_gameContext.gameIsStarted, m_gameContext.gameIsSetup);
    }

    IEnumerator SetupCoroutine()
    {
        var scenes = Runtime.Current.Scenes;
        if (!BubbleSceneManager.boardPhysicsScene)
        {
            // Registering and loading are tested separately, so neither is repeated for a scene
            // that already has it. Loading is asynchronous, which is why this routine waits for
            // the scene near its end.
            if (!scenes.IsRegistered(kBoardPhysicsSceneName)) scenes.Register(kBoardPhysicsSceneName, BuildBoardPhysicsScene);
            if (scenes.GetSceneByName(kBoardPhysicsSceneName) == null) scenes.LoadSceneAsync(kBoardPhysicsSceneName);
        }
        if (m_camera != null) m_camera.gameObject.SetActive(false);
        m_gameTarget.m_bubbleGame = this;
        yield return null;
        while (App.Instance && !App.Instance.m_isInitCompleted) yield return null;
        m_gameContext.levelItem = null;
        m_stage.BuildStage();
        while (!m_stage.m_isBuildCompleted) yield return null;
        yield return null;
        // The cell size is read once the stage is built: a radius of 0.5 gives an inner radius of
        // 0.2 and a fire ball radius of 0.45.
        float r = m_board.m_cellRadius;
        m_gameContext.cellRadius = r;
        m_gameContext.cellInnerRadius = 0.4f * r;
        m_gameContext.fireBallRadius = 0.9f * r;
        if (m_hud != null) m_hud.SetupUI(this);
        LayoutSceneParts();
        ResetGame();
        while (!BubbleSceneManager.boardPhysicsScene) yield return null;
        var physics = BoardPhysicsScene.Instance;
        if (m_wall != null && physics != null) m_wall.m_physicsWallParent = physics.wallTransform;
        // Set last, because StartAfterSetup polls this flag: a level begun earlier would meet a
        // half-built stage and be wiped by the ResetGame above.
        m_gameContext.gameIsSetup = true;
    }

    static void BuildBoardPhysicsScene(Scene scene)
    {
        var go = new GameObject(kBoardPhysicsSceneName);
        var physics = go.AddComponent<BoardPhysicsScene>();
        physics.boardTransform = new GameObject("BoardColliders", go.transform).transform;
        physics.wallTransform = new GameObject("Walls", go.transform).transform;
    }

    public void OnSceneLoadedForCache() => OnSceneStop();

    public void OnSceneStart()
    {
        // Repeated calls do nothing while the scene is running, so StartGame can call this for
        // every new level; OnSceneStop clears the flag.
        if (BubbleSceneManager.s_sceneIsStarted) return;
        BubbleSceneManager.s_sceneIsStarted = true;
        enabled = true;
        gameObject.SetActive(true);
        if (m_viewRoot != null) m_viewRoot.SetActive(true);
        if (m_aimInput != null) m_aimInput.gameObject.SetActive(true);
        BubbleSceneManager.OnSceneStart();
    }

    public void OnSceneStop()
    {
        WithdrawBanner();
        if (m_blackLoading != null) m_blackLoading.Hide();
        if (m_viewRoot != null) m_viewRoot.SetActive(false);
        BubbleSceneManager.OnSceneStop();
        BubbleSceneManager.s_sceneIsStarted = false;
    }

    public void StartGame(BubbleGameStartContext startContext)
    {
        startContext ??= new BubbleGameStartContext { levelName = new LevelName(0, 0) };
        m_startContext = startContext;
        // Raised before the coroutine is started, so that the new start takes the new number and
        // older ones still running find theirs outdated.
        m_sessionCount++;
        var ctx = m_gameContext;
        ctx.hasSuperShoot = startContext.hasSuperShoot;
        ctx.extraColorBubbleCount = startContext.extraBubble;
        ctx.extraFireElfCount = startContext.extraSpiritBubble;
        ctx.coinToPlay = startContext.coinToPlay;
        ctx.levelName = startContext.levelName;
        ctx.canNotRetry = startContext.canNotRetry;
        ctx.startContext = startContext;
        OnSceneStart();
        StartCoroutine(StartAfterSetup());
    }

    IEnumerator StartAfterSetup()
    {
        int session = m_sessionCount;
        while (!m_gameContext.gameIsSetup) yield return null;
        // Two first starts requested during setup take numbers 1 and 2 if both are waiting; once
        // setup is done the earlier one finds 2 and gives up, so one level is loaded.
        if (session != m_sessionCount) yield break;
        AudioManager.PlayMusicBubbleGame();
        yield return WhileSession(GameStartCo(), session);
    }

    /// <summary>
    /// Runs a start step by step while no newer session has begun: a start overtaken by a retry or the next level
    /// must not go on to mark its session started or enable aiming while the new one is still loading.
    /// </summary>
    IEnumerator WhileSession(IEnumerator routine, int session)
    {
        while (session == m_sessionCount && routine.MoveNext()) yield return routine.Current;
    }

    /// <summary>
    /// WhileSession steps this routine, so each yield is a point where a newer session can end it,
    /// while the code between two yields runs unbroken. What is written here must therefore hold up
    /// even if the rest never runs.
    /// </summary>
    IEnumerator GameStartCo()
    {
        var ctx = m_gameContext;
        m_lastLevelWon = null;
        m_isCatalogueLevel = false;
        WithdrawBanner();
        if (ctx.levelName.IsValid && LevelManager.Instance)
        {
            var item = LevelManager.Instance.GetLevel(ctx.levelName);
            if (item != null)
            {
                ctx.levelItem = item;
                m_isCatalogueLevel = true;
            }
            else Debug.LogError("Level " + (ctx.levelName.index + 1) + " of group " + ctx.levelName.group + " is not in the catalogue; it plays outside it, with no progress kept and no first-win coins");
        }
        // The fallbacks are tried in order: the start context's own layout, the file in the data
        // folder, then the first level. With none of them the start ends here and the game returns
        // to the map. Wrapping the layout in a level item lets the remaining steps read
        // ctx.levelDef as they do for a catalogue level, while m_isCatalogueLevel stays false.
        if (ctx.levelDef == null)
        {
            var def = ctx.startContext.levelDef ?? GetDebugLevel();
            if (def == null)
            {
                Debug.LogError("No level to play for " + ctx.levelName + "; back to the map");
                ctx.gameIsPaused = false;
                StartCoroutine(GotoLevelMapCo(false));
                yield break;
            }
            ctx.levelItem = new LevelItemData { levelName = ctx.levelName, levelDef = def, status = new LevelStatus { levelIndex = ctx.levelName.index } };
        }
        var levelDef = ctx.levelDef;
        // Changes the definition in place, before the shoot queue, the scores and the bugs are
        // read, so that those arrays are not null further down.
        NormalizeLevel(levelDef);
        // Taken before the intro, so the 5 bubbles from a video watched there do not mark the
        // level as started with a booster, whereas 3 extra bubbles from the start context do.
        bool withPreWarBooster = ctx.extraColorBubbleCount > 0 || ctx.extraFireElfCount > 0 || ctx.boosterList.Count > 0;
        m_inGameCollectionStatistic.RestartStatistic();
        if (CollectionActivityManager.Instance) CollectionActivityManager.Instance.RegisterCollectTargets(m_inGameCollectionStatistic);
        m_levelStatistic.LevelStart(ctx.levelName, withPreWarBooster);
        if (BubbleSceneManager.Instance) BubbleSceneManager.Instance.OnGamePreStart();
        Debug.Log("Start Level " + (ctx.levelName.index + 1));
        ctx.gameIsCompleted = ctx.gameIsStarted = ctx.gameIsPaused = false;
        if (m_camera != null) { m_camera.depth = 10; m_camera.gameObject.SetActive(true); }
        if (m_blackLoading != null) m_blackLoading.StartFadeOut();
        m_turret.SetupShootQueue(levelDef);
        StartBoosters();
        if (m_background != null) m_background.SetupTheme(levelDef.isHard);
        while (!BubbleSceneManager.boardPhysicsScene) yield return null;
        // SetupWall comes first so that the pinning reaches the walls this level uses, and both
        // need the physics scene, hence the wait above.
        m_stage.SetupWall();
        PinWallsToBoardPhysics();
        if (m_hud != null) m_hud.SetScoreMilestone(levelDef.scores);
        yield return new LoadLevelToBoard().LoadLevelCo(this);
        var start = m_turret.GetSlotPosition(0);
        m_aimInput.SetStartPosition(new Vector2(start.X, start.Y));
        m_boardManager.UpdateBubbleColorStat();
        yield return null;
        m_turret.ShowPlayerBubbleCount();
        yield return null;
        m_turret.FillSlots();
        float tutorialShowDelay = 0.1f;
        if (ctx.levelName.IsValid && levelDef.isHard && SpecialLevelOffer.IsAvailable() && !SpecialLevelOffer.IsLevelMarked(ctx.levelName))
            yield return ShowSpecialOfferCo();
        if (ShouldShowRandomBoosterChoice())
        {
            yield return RandomBoosterChoiceCo();
            tutorialShowDelay = 0.05f;
        }
        yield return PreGameRewardsCo(tutorialShowDelay);
        // Set after the intro and the dialogs, so Update does not tell the bubble system that play
        // has started while they are still showing.
        ctx.gameIsStarted = true;
        if (BubbleSceneManager.Instance) BubbleSceneManager.Instance.OnGameStarted();
        UseRandomFullEnergyBooster();
        while (IsBusy()) yield return null;
        // Input comes after the wait on IsBusy, so that the player cannot aim while work begun by
        // the start hook or the random booster is still running.
        m_aimInput.EnableInput();
        LogAimReady();
        // The banner shows under the booster bar where the layout kept its room.
        if (m_hud != null && m_hud.IsSupportBannerLayout() && AdBannerController.instanceExists) AdBannerController.Instance.RequestShow(this, false);
        yield return null;
    }

    void WithdrawBanner()
    {
        // Called on disable, on scene stop and at the start of a level, so the last level's banner
        // is withdrawn before the next one loads. Passing this names the same requester as
        // RequestShow does.
        if (AdBannerController.instanceExists) AdBannerController.Instance.RequestHide(this);
    }

    /// <summary>
    /// For an outside driver (TOLVA_UI_LOG=1): shots can be aimed now, from this point of the window. Reported once
    /// the last dialog (the intro's target dialog, say) has finished closing, since a closing dialog still takes taps.
    /// </summary>
    public void LogAimReady()
    {
        if (UIAutomationLog.s_enabled && m_turret != null) StartCoroutine(LogAimReadyCo());
    }

    IEnumerator LogAimReadyCo()
    {
        // The wait is capped at 5 s of unscaled time, so a panel that stays in the list, or a time
        // scale of 0, delays the log line but does not suppress it.
        float deadline = Time.unscaledTime + 5f;
        while (UIPanel.s_activePanelList.Count > 0 && Time.unscaledTime < deadline) yield return null;
        yield return null;
        UIAutomationLog.LogPoint("BubbleGame aim ready, turret", m_camera, m_turret.GetSlotPosition(0));
    }

    void PinWallsToBoardPhysics()
    {
        var physics = BoardPhysicsScene.Instance;
        if (m_wall == null || physics == null) return;
        // Passing true includes inactive children, so a wall that is switched off now is already
        // in the right physics scene when it is switched on.
        var colliders = m_wall.GetComponentsInChildren<BoxCollider2D>(true);
        for (int i = 0; i < colliders.Length; i++) colliders[i].physicsScene = physics.physicsScene;
    }

    /// <summary>Empties the scene's parts for the next session.</summary>
    partial void ResetBoosters();
    partial void StartBoosters();

    /// <summary>
    /// Parts that are null are skipped. m_onGameResetEvent fires after the parts are emptied but
    /// before the level item is cleared, so subscribers can still read which level is being left.
    /// Clearing the item matters because GameStartCo chooses its fallback by finding no definition.
    /// </summary>
    public void ResetGame()
    {
        if (m_hud != null) m_hud.ResetState();
        if (m_hudButtons != null) m_hudButtons.ResetState();
        m_reviveInfo.Reset();
        if (m_bubbleDropManager != null) m_bubbleDropManager.ResetState();
        if (m_boardManager != null) m_boardManager.ResetBoard();
        if (m_turret != null) m_turret.ResetState();
        m_gameTarget.ResetState();
        if (m_bubbleSystem != null) m_bubbleSystem.ResetState();
        if (m_board != null) m_board.ResetState();
        ResetBoosters();
        m_onGameResetEvent?.Invoke();
        m_aimDuration = 0f;
        m_gameContext.levelItem = null;
        m_isFiveBubblesLeftHint = false;
    }

    /// <summary>
    /// The level file put in the data folder from outside; on any failure the first main level. What is read is
    /// normalised before use.
    /// </summary>
    public BubbleLevelDef GetDebugLevel()
    {
        string path = Path.Combine(AppPaths.PersistentDataPath, kDebugLevelFileName);
        Debug.Log("Get From Android " + path);
        try
        {
            if (File.Exists(path))
            {
                var def = JsonUtility.FromJson<BubbleLevelDef>(File.ReadAllText(path));
                // A file that parses to null is treated like a missing one and falls through to
                // the first level; a read or parse error is logged and ends the same way.
                if (def != null) return NormalizeLevel(def);
            }
        }
        catch (Exception e)
        {
            Debug.LogError("The level file " + path + " could not be read (" + e.Message + "); the first level is played instead");
        }
        var first = LevelManager.Instance ? LevelManager.Instance.GetLevel(new LevelName(0, 0)) : null;
        // Null when there is no level manager, no such level or a definition of another type;
        // GameStartCo then returns to the map. It also normalises this level, which is not done
        // here.
        return first != null ? first.levelDef as BubbleLevelDef : null;
    }

    /// <summary>Missing arrays become empty, a negative shot count 0, star scores ascending.</summary>
    public static BubbleLevelDef NormalizeLevel(BubbleLevelDef def)
    {
        // Changes the given object and returns that same object. Running it twice is harmless, as
        // happens to a level read from the data folder: once on reading and once in GameStartCo.
        if (def == null) return null;
        def.bubbles ??= Array.Empty<BubbleDef>();
        def.bugs ??= Array.Empty<Vector3Int>();
        def.scores ??= Array.Empty<int>();
        def.shootQueue ??= Array.Empty<byte>();
        def.bubbleColors ??= Array.Empty<byte>();
        if (def.ballCount < 0)
        {
            Debug.LogError("Level with a negative shot count " + def.ballCount + "; it gets 0");
            def.ballCount = 0;
        }
        for (int i = 1; i < def.scores.Length; i++)
        {
            // Equal neighbours pass, so 100, 100, 300 is left alone. In 100, 300, 200 the third is
            // below the second, so the array becomes 100, 200, 300; one sort settles it, hence the
            // break. Fewer than two scores skip the loop.
            if (def.scores[i] >= def.scores[i - 1]) continue;
            Debug.LogError("Level star scores out of order; they are sorted");
            Array.Sort(def.scores);
            break;
        }
        return def;
    }
}
