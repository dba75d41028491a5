/*
 * Holds the state, wiring and shared services that the turn routine works with. The constructor
 * builds the context, the processor chain and the controllers; Setup or the scene supplies the
 * board parts, and Start then settles the hooks and game context and initialises the controllers.
 * During play the session drives Tick, while AddTriggerBubble queues work in m_context and
 * OnBoardModifierCompleted takes finished effects off its running list. The turn loop moves on
 * when that queue and that list are empty and HasAnyControllerBusy is false.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The turn engine of the game scene: flies and attaches the shot, works the trigger queue through the processor
/// chain, runs the destruction effects and controllers, drops unheld bubbles, scores, scrolls and calls the session
/// back. Everything runs as routines on this object, one step per frame or per timed wait.
/// </summary>
public partial class BubbleSystem : Behaviour
{
    public Board m_board;
    public IBubbleGameHooks m_hooks;
    public Transform m_rootTransform;
    public BubbleFinder m_bubbleFinder;
    public BubbleGameContext m_gameCtx;
    public BoardManager m_boardManager;
    public BoardScroller m_boardScroller;
    public List<BubbleController> m_bubbleControllerList = new List<BubbleController>();
    public BubbleSpringPointForce m_bubbleSpringPointForce;
    public EffectManager m_effectManager;
    public BubbleDropManager m_bubbleDropManager;
    public DirectionalLaserController m_directionalLaserController;
    public ModifiedBubbleController m_modifiedBubbleController;
    public ColorBubbleController m_colorBubbleController;
    public BubbleSpiritController m_spiritController;
    public BubbleBugController m_bubbleBugController;
    public VolcanoController m_volcanolController;
    public BubbleScoreController m_scoreController = new BubbleScoreController();
    public BubbleSoundController m_soundController = new BubbleSoundController();
    public GemCollectController m_gemCollectController = new GemCollectController();
    public StarCollectController m_starCollectController = new StarCollectController();
    /// <summary>
    /// Also entered in m_bubbleControllerList by CreateBubbleController, so this field and the list
    /// share one object.
    /// </summary>
    public readonly BubbleWingController m_wingController = new BubbleWingController();
    public readonly WheelController m_wheelController = new WheelController();
    public CollectAttachedBubbleController m_collectAttachedBubbleController;
    public readonly BubbleCuttleFishController m_cuttleFishController = new BubbleCuttleFishController();
    public BubbleControllerManager m_bubbleControllerManager = new BubbleControllerManager();
    /// <summary>
    /// Anything held here makes IsBusy true. The turn loop does not look at it.
    /// </summary>
    public HashSet<object> m_busyLockObjects = new HashSet<object>();
    public static event Action<int> s_onScoreChangeEvent;
    public int m_starCount;
    /// <summary>
    /// The combo carried from turn to turn. The turn routine replaces it near its end, so drops
    /// during a turn see the old value.
    /// </summary>
    public int m_combo;
    /// <summary>
    /// Above zero it holds back the drop checks in mid-turn and the handing out of wing targets.
    /// The drop that closes a turn does not ask for it.
    /// </summary>
    public int m_blockTickHang;
    /// <summary>
    /// One object reused by turn after turn; OnStart resets the parts that belong to a single turn.
    /// </summary>
    public ProcessingContext m_context;
    public List<TriggerBubbleProcesser> m_bubbleProcessor = new List<TriggerBubbleProcesser>();
    public RainbowMatchEffect m_cachedRainbowMatchEffect = new RainbowMatchEffect();

    /// <summary>
    /// Returns true when it has dealt with the record, which ends the search along the chain.
    /// </summary>
    public delegate bool TriggerBubbleProcesser(OnBoardBubble boardGridBubble, TriggerBubbleInfo info);

    static BubbleSystem()
    {
        // The event is static and outlives any one system, so its subscribers have to be dropped
        // explicitly.
        ResetRegistry.Register(typeof(BubbleSystem), () => s_onScoreChangeEvent = null);
    }

    /// <summary>One queued trigger.</summary>
    public class TriggerBubbleInfo
    {
        public enum Reason
        {
            None = 0,
            /// <summary>
            /// Given to the neighbours of a shot that has just landed. While one is queued, the
            /// turn holds back ChangeState(0).
            /// </summary>
            PlayerAttach = 1,
            Effect = 2,
            MovingBooster = 3,
            Volcano = 4,
            Spirit = 5,
            NewPlayerBubble = 6,
        }

        public Reason reason;
        public OnBoardBubble triggerBubble;
        /// <summary>
        /// The bubble that caused the trigger, if the caller sets it: for PlayerAttach, the shot's
        /// bubble. AddTriggerBubble leaves it null.
        /// </summary>
        public OnBoardBubble arg;
        public BubbleSpirit.SpiritType markBySpiritType;
    }

    /// <summary>The state of the turn being resolved.</summary>
    public class ProcessingContext
    {
        /// <summary>
        /// Raised when a shot is accepted and lowered at the end of the turn, or by OnTurnExit if
        /// the turn breaks off. A new shot is refused while it is up.
        /// </summary>
        public bool isRunning;
        public PlayerBubble playerBubble;
        /// <summary>
        /// Entries before triggerHead have been taken and are null, so readers must start at
        /// triggerHead and use queuedCount for the length.
        /// </summary>
        public List<TriggerBubbleInfo> triggerBubbleList = new List<TriggerBubbleInfo>();
        /// <summary>
        /// The closing steps of a turn wait until this is empty, so an effect that is never
        /// reported complete would keep the turn open.
        /// </summary>
        public List<BoardModifier> runningBoardModifiers = new List<BoardModifier>();
        public List<Vector2Int> ignoreBubbleList = new List<Vector2Int>();
        public int debugMaxTriggerCount;
        public bool isPlayerBubbleMoving;
        public int modifierCompleteCount;
        public bool volcanoStarted;
        public bool changeState_stage0_fired;
        public bool changestate_stage1_fired;
        /// <summary>
        /// Effects of this turn that keep the combo alive; zero when the turn settles resets the
        /// combo.
        /// </summary>
        public int positiveBoardModifierCount;
        /// <summary>
        /// The board's removal version at the last drop check. A different value on the board means
        /// something has been removed since.
        /// </summary>
        public int bubbleRemoveVersionForHang;
        public int playerBubbleAttachVersion;
        public float hangElapsedTime;
        public float boardScrollElapsedTime;
        public float wingStartElapsedTime;

        /// <summary>Index of the next record of <see cref="triggerBubbleList"/>: taking from the front costs no copy.</summary>
        public int triggerHead;

        /// <summary>
        /// Five entries with triggerHead at 2 leave three waiting.
        /// </summary>
        public int queuedCount => triggerBubbleList.Count - triggerHead;

        /// <summary>
        /// Resets the counters, flags and timers of one turn. The queue and the running effects are
        /// left as they are, so triggers queued beforehand are worked in this turn.
        /// </summary>
        public void OnStart(BubbleSystem bubbleSystem)
        {
            positiveBoardModifierCount = 0;
            modifierCompleteCount = 0;
            volcanoStarted = false;
            changeState_stage0_fired = false;
            changestate_stage1_fired = false;
            // Starts from the present version, so removals made before the turn do not ask for a
            // drop check.
            bubbleRemoveVersionForHang = bubbleSystem.m_board != null ? bubbleSystem.m_board.m_bubbleRemoveVersion : 0;
            hangElapsedTime = 0f;
            boardScrollElapsedTime = 0f;
            wingStartElapsedTime = 0f;
            ignoreBubbleList.Clear();
        }

        /// <summary>
        /// Needs queuedCount above zero; on an empty queue the index throws. With three records,
        /// the first two calls leave null slots and move triggerHead to 2, and the third empties
        /// the list and sets it back to 0. Space is therefore won back when the queue runs dry.
        /// </summary>
        public TriggerBubbleInfo Dequeue()
        {
            var info = triggerBubbleList[triggerHead];
            // Lets go of the record, which would otherwise stay referenced until the list is
            // cleared.
            triggerBubbleList[triggerHead] = null;
            triggerHead++;
            if (triggerHead == triggerBubbleList.Count)
            {
                triggerBubbleList.Clear();
                triggerHead = 0;
            }
            return info;
        }

        public bool HasQueuedReason(TriggerBubbleInfo.Reason reason)
        {
            // Starting at 0 would run into the null slots of records already taken.
            for (int i = triggerHead; i < triggerBubbleList.Count; i++)
                if (triggerBubbleList[i].reason == reason) return true;
            return false;
        }

        public void ClearQueue()
        {
            // List and head have to be reset together; a head left behind would make queuedCount
            // negative.
            triggerBubbleList.Clear();
            triggerHead = 0;
        }
    }

    /// <summary>Plays the board's own sounds.</summary>
    public class BubbleSoundController
    {
        public BubbleSystem m_bubbleSystem;

        public void Init(BubbleSystem bubbleSystem) => m_bubbleSystem = bubbleSystem;

        /// <summary>Plays a named sound of the sound package; set by the audio layer, silent until then.</summary>
        public static Action<string> s_playNamedSound;
        static BubbleSoundController() => ResetRegistry.Register(typeof(BubbleSoundController), () => s_playNamedSound = null);

        public void PlayAbsort() => s_playNamedSound?.Invoke("Absort");
    }

    public BubbleSystem()
    {
        // Made before the rest, since the turn methods and the queue use it without a null check.
        m_context = new ProcessingContext();
        RegiesterProcessor();
        CreateBubbleController();
        m_bubbleControllerManager.Init(this);
        m_soundController.Init(this);
        m_scoreController.Init(this);
        m_gemCollectController.Init(this);
        m_starCollectController.Init(this);
    }

    /// <summary>
    /// The order is the priority: a record goes to the first processor that returns true, so moving
    /// an entry can change what happens to a bubble that fits several. Clearing first keeps a
    /// repeated call from entering them twice.
    /// </summary>
    void RegiesterProcessor()
    {
        m_bubbleProcessor.Clear();
        m_bubbleProcessor.Add(Processor_Fragile);
        m_bubbleProcessor.Add(Processor_ColorBubbleMatch);
        m_bubbleProcessor.Add(Processor_DirectionalLaser);
        m_bubbleProcessor.Add(Processor_Lightning);
        m_bubbleProcessor.Add(Processor_Bomb);
        m_bubbleProcessor.Add(Processor_TintBomb);
        m_bubbleProcessor.Add(Processor_Modified);
        m_bubbleProcessor.Add(Processor_Absort);
        m_bubbleProcessor.Add(Processor_FireSpirit);
        m_bubbleProcessor.Add(Processor_RocketSpirit);
        m_bubbleProcessor.Add(Processor_MatchAllColor);
        m_bubbleProcessor.Add(Processor_BigBomb);
        m_bubbleProcessor.Add(Processor_CloneBubble);
        m_bubbleProcessor.Add(Processor_Last);
    }

    /// <summary>
    /// The list order is also the order in which controllers are initialised, ticked and reset.
    /// They are initialised in Start, when the hooks and the game context are known.
    /// </summary>
    void CreateBubbleController()
    {
        m_bubbleControllerList.Clear();
        m_bubbleControllerList.Add(new BubbleBugController());
        m_bubbleControllerList.Add(new VolcanoController());
        m_bubbleControllerList.Add(new BubbleSmokeController());
        m_bubbleControllerList.Add(new SwitchBubbleController());
        m_bubbleControllerList.Add(new ColorBubbleController());
        m_bubbleControllerList.Add(new DirectionalLaserController());
        m_bubbleControllerList.Add(new ModifiedBubbleController());
        m_bubbleControllerList.Add(new BubbleBlockerController());
        m_bubbleControllerList.Add(new BlackHoleController());
        m_bubbleControllerList.Add(new BubbleSpiritController());
        m_bubbleControllerList.Add(m_cuttleFishController);
        m_bubbleControllerList.Add(m_wingController);
        m_bubbleControllerList.Add(m_wheelController);
        // These lookups search the list, so they must come after the entries above; earlier they
        // would give null.
        m_bubbleBugController = GetBubbleController<BubbleBugController>();
        m_volcanolController = GetBubbleController<VolcanoController>();
        m_colorBubbleController = GetBubbleController<ColorBubbleController>();
        m_directionalLaserController = GetBubbleController<DirectionalLaserController>();
        m_modifiedBubbleController = GetBubbleController<ModifiedBubbleController>();
        m_spiritController = GetBubbleController<BubbleSpiritController>();
    }

    protected override void Start()
    {
        // Hooks given through Setup win, then those of the session, then a default set made here.
        m_hooks ??= BubbleSceneManager.sessionHooks;
        if (m_hooks == null) m_hooks = new DefaultBubbleGameHooks { m_bubbleSystem = this, m_boardManager = m_boardManager };
        if (m_hooks is DefaultBubbleGameHooks d)
        {
            // Default hooks handed in from outside may lack these links; ones already set are
            // kept.
            d.m_bubbleSystem ??= this;
            d.m_boardManager ??= m_boardManager;
        }
        // Has to follow the choice of hooks. A context set by Setup or the scene is kept.
        if (m_gameCtx == null) m_gameCtx = m_hooks.gameContext;
        for (int i = 0; i < m_bubbleControllerList.Count; i++)
        {
            var c = m_bubbleControllerList[i];
            // Caught one by one, so a controller that fails does not keep the ones after it from
            // being initialised.
            try { c.Init(this); }
            catch (Exception e) { Report(e); }
        }
    }

    /// <summary>Wires the scene parts in one call (the scene builder and tests use it instead of the inspector).</summary>
    public void Setup(Board board, BoardManager boardManager, BoardScroller boardScroller, BubbleFinder bubbleFinder,
        BubbleDropManager dropManager, BubbleSpringPointForce springPointForce, IBubbleGameHooks hooks)
    {
        m_board = board;
        m_boardManager = boardManager;
        m_boardScroller = boardScroller;
        m_bubbleFinder = bubbleFinder;
        m_bubbleDropManager = dropManager;
        m_bubbleSpringPointForce = springPointForce;
        // Null leaves the choice of hooks to Start, provided Start has not run yet.
        m_hooks = hooks;
        if (hooks != null) m_gameCtx = hooks.gameContext;
        if (board != null) board.m_bubbleSystem = this;
    }

    public bool gameIsStarted => m_gameCtx != null && m_gameCtx.gameIsStarted;

    public void OnLevelLoadComplete()
    {
        for (int i = 0; i < m_bubbleControllerList.Count; i++)
        {
            try { m_bubbleControllerList[i].LevelLoadComplete(); }
            catch (Exception e) { Report(e); }
        }
    }

    /// <summary>Called by the session every frame.</summary>
    public void Tick(bool gameIsStarted, bool gameIsSteup)
    {
        // The turret is ticked on this flag alone, before the game has started too. The
        // gameIsStarted tested next is the parameter, which hides the property of the same name.
        if (gameIsSteup) m_hooks?.TickTurret();
        if (!gameIsStarted) return;
        if (m_boardScroller != null) m_boardScroller.TickFocusTargetView();
        for (int i = 0; i < m_bubbleControllerList.Count; i++)
        {
            // Controllers without ITickable are passed over. A failing tick is reported and the
            // next controller still gets its turn.
            if (m_bubbleControllerList[i] is ITickable t)
            {
                try { t.Tick(); }
                catch (Exception e) { Report(e); }
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (gameIsStarted && m_boardManager != null) m_boardManager.UpdateVisibleBubbleSpring(Time.fixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (gameIsStarted) m_scoreController.EndOfFrame();
    }

    /// <summary>
    /// Clears score, combo, stars and the controllers that implement IResetState. It does not touch
    /// m_context, so it neither ends a running turn nor empties its queue.
    /// </summary>
    public void ResetState()
    {
        for (int i = 0; i < m_bubbleControllerList.Count; i++)
            if (m_bubbleControllerList[i] is IResetState r) r.ResetState();
        m_starCount = 0;
        m_combo = 0;
        m_scoreController.ResetState();
        if (m_effectManager != null) m_effectManager.ResetState();
        m_gemCollectController.ResetState();
        m_collectAttachedBubbleController?.ResetState();
    }

    /// <summary>
    /// The locks form a set: adding the same object twice holds one lock, and one removal frees it.
    /// </summary>
    public void AddBusyLock(object lockObject) => m_busyLockObjects.Add(lockObject);

    public void RemoveBusyLock(object lockObject) => m_busyLockObjects.Remove(lockObject);

    /// <summary>
    /// Covers the turn, the locks and the wing controller, but not the other controllers;
    /// HasAnyControllerBusy asks all of those in the list and ignores the locks.
    /// </summary>
    public bool IsBusy()
    {
        return m_context.isRunning || m_busyLockObjects.Count > 0 || m_wingController.IsRunning();
    }

    public bool HasAnyControllerBusy()
    {
        for (int i = 0; i < m_bubbleControllerList.Count; i++)
            if (m_bubbleControllerList[i].IsRunning()) return true;
        return false;
    }

    /// <summary>
    /// Returns the first entry that is a T, derived types included, or null if there is none.
    /// </summary>
    public T GetBubbleController<T>() where T : BubbleController
    {
        for (int i = 0; i < m_bubbleControllerList.Count; i++)
            if (m_bubbleControllerList[i] is T t) return t;
        return null;
    }

    public int GetCombo() => m_combo;

    public void CollectGem(OnBoardBubble bubble) => m_gemCollectController.CollectGem(bubble);

    /// <summary>
    /// Puts off the next mid-turn drop check until more than 0.1 s has passed again.
    /// </summary>
    public void ResetHangTime() => m_context.hangElapsedTime = 0f;

    /// <summary>
    /// Restarts the same wait, so bubbles are not dropped just as an effect begins. It does not
    /// enter the modifier in runningBoardModifiers.
    /// </summary>
    public void OnBoardModifierStart(BoardModifier modifier) => m_context.hangElapsedTime = 0f;

    /// <summary>
    /// Appends a record and returns it so that the caller can still set arg or change the reason.
    /// The queue holds the same object, so such changes reach the processors. A bubble may be
    /// queued several times; records whose bubble is gone by then are skipped when taken.
    /// </summary>
    public TriggerBubbleInfo AddTriggerBubble(OnBoardBubble bubble, TriggerBubbleInfo.Reason reason)
    {
        int length = m_context.queuedCount;
        if (length > m_context.debugMaxTriggerCount) m_context.debugMaxTriggerCount = length;
        var info = new TriggerBubbleInfo { reason = reason, triggerBubble = bubble };
        m_context.triggerBubbleList.Add(info);
        return info;
    }

    public void OnBoardModifierCompleted(BoardModifier modifier)
    {
        // These six kinds keep the combo alive. Any other effect is taken off the running list
        // without counting, so a turn with nothing else to its credit sets the combo back to 0.
        if (modifier is RainbowMatchEffect || modifier is TintBombEffect || modifier is ColorMatchBoardModifier
            || modifier is LightningEffect || modifier is DirectionalLaserEffect || modifier is BombEffect)
            m_context.positiveBoardModifierCount++;
        // Until this removal the turn loop does not get to its closing steps.
        m_context.runningBoardModifiers.Remove(modifier);
        m_context.modifierCompleteCount++;
    }

    /// <summary>
    /// Used by catch blocks that carry on afterwards, so the failure is still logged and passed to
    /// BoardFaults.
    /// </summary>
    internal static void Report(Exception e)
    {
        Debug.LogException(e);
        BoardFaults.Report(e);
    }

    /// <summary>
    /// Prefers the place where the view really stands. Without one it converts boardPosition
    /// through the board's transform, and without that it returns boardPosition unconverted, which
    /// is the case when the rules run with no scene.
    /// </summary>
    Vector3 ViewWorldPosition(OnBoardBubble bubble)
    {
        var view = bubble.bubbleView;
        if (view != null && view.m_transform != null) return view.m_transform.position;
        return m_board != null && m_board.m_boardTransform != null ? m_board.m_boardTransform.TransformPoint(bubble.boardPosition) : bubble.boardPosition;
    }

    /// <summary>Starts a routine that always runs <paramref name="onExit"/>, also when the routine throws.</summary>
    internal Coroutine StartGuarded(IEnumerator routine, Action onExit)
    {
        return StartCoroutine(new GuardedRoutine(routine, onExit));
    }
}
