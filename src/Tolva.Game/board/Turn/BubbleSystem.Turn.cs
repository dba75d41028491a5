/*
 * Resolves one shot from launch to the end of its turn. ShootPlayerBubble or ShootPlayerBubbleAt
 * fills m_context and starts ProcessPlayerBubbleMove, which starts ProcessBubbleCo and then asks
 * the hooks to fly the shot; the turn loop waits until EndPlayerBubbleMove lowers
 * isPlayerBubbleMoving. The loop then attaches the shot, works the trigger queue record by record,
 * and lets drops, wings, controllers, bug and volcano settle before a last drop check, the new
 * combo and OnRoundCompleted. HangCheck makes the drop checks in the middle of a turn. OnTurnExit
 * clears up behind a turn that ended early.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.BubbleTagDef;

namespace Tolva.BubbleGameNS;

public partial class BubbleSystem
{
    static readonly WaitForEndOfFrame s_endOfFrame = new WaitForEndOfFrame();

    /// <summary>
    /// Takes both radii from the game context when there is one, otherwise from the board, where
    /// the inner radius is 0.16 of the cell radius: 0.5 gives 0.08. A null view leaves bubbleDef
    /// null, so the caller has to fill it in.
    /// </summary>
    public PlayerBubble CreatePlayerBubble(BubbleView bubbleView)
    {
        var ctx = m_gameCtx;
        return new PlayerBubble
        {
            cellRadius = ctx != null ? ctx.cellRadius : m_board.m_cellRadius,
            cellInnerRadius = ctx != null ? ctx.cellInnerRadius : m_board.m_cellRadius * 0.16f,
            bubbleView = bubbleView,
            bubbleDef = bubbleView != null ? bubbleView.m_def : null,
        };
    }

    public void ShootPlayerBubble(BubbleView bubbleView, Vector2 dir)
    {
        if (m_context.isRunning)
        {
            Debug.LogError("ShootPlayerBubble while a turn runs; the shot is ignored");
            return;
        }
        var shot = CreatePlayerBubble(bubbleView);
        shot.dir = dir;
        m_context.playerBubble = shot;
        // Both flags go up before the routine starts, so a second shot is refused from here on and
        // the turn loop knows it has a flight to wait for.
        m_context.isRunning = true;
        m_context.isPlayerBubbleMoving = true;
        StartGuarded(ProcessPlayerBubbleMove(dir), OnTurnExit);
    }

    /// <summary>
    /// A shot with no view that stops at <paramref name="cell"/> (bots, tools and benchmarks that run the rules alone).
    /// </summary>
    public void ShootPlayerBubbleAt(BubbleDef def, Vector2Int cell, Vector2 dir)
    {
        if (m_context.isRunning)
        {
            Debug.LogError("ShootPlayerBubble while a turn runs; the shot is ignored");
            return;
        }
        var shot = CreatePlayerBubble(null);
        // With no view to read from, AttachPlayerBubbleOnBoard falls back on this def and this
        // cell.
        shot.bubbleDef = def;
        shot.gridPoint = cell;
        shot.dir = dir;
        m_context.playerBubble = shot;
        m_context.isRunning = true;
        m_context.isPlayerBubbleMoving = true;
        StartGuarded(ProcessPlayerBubbleMove(dir), OnTurnExit);
    }

    IEnumerator ProcessPlayerBubbleMove(Vector2 dir)
    {
        m_context.isRunning = true;
        m_context.isPlayerBubbleMoving = true;
        // The order matters: OnStart in ProcessBubbleCo zeroes positiveBoardModifierCount, which
        // EndPlayerBubbleMove raises for a booster, so a reset after the flight had ended would
        // lose that count.
        var turn = StartCoroutine(new GuardedRoutine(ProcessBubbleCo(), null));
        try
        {
            m_hooks.StartPlayerBubbleMove(m_context.playerBubble, dir);
        }
        catch (Exception e)
        {
            // A flight that cannot start leaves the shot where it stands.
            Report(e);
            // Without this the turn loop would wait for a landing that cannot come.
            m_context.isPlayerBubbleMoving = false;
        }
        yield return turn;
        // Cleared after the turn, not before, because the drop checks inside it still read the
        // shot from the context.
        m_context.playerBubble = null;
    }

    /// <summary>
    /// Whatever ended the turn, nothing it raised stays raised: the running flag, the queue and the shot are cleared and
    /// the session is called back if the routine did not get that far.
    /// </summary>
    void OnTurnExit()
    {
        var ctx = m_context;
        ctx.playerBubble = null;
        ctx.isPlayerBubbleMoving = false;
        // A turn that reached its end has lowered isRunning itself; what follows is for a turn
        // that was cut short.
        if (!ctx.isRunning) return;
        ctx.isRunning = false;
        // OnStart does not empty the queue, so records left here would be worked in the next turn.
        ctx.ClearQueue();
        Debug.LogError("The turn ended early; the board is released");
        try { m_hooks.OnRoundCompleted(); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>
    /// Ends the flight and lets the turn loop settle the shot. A booster counts as one positive
    /// effect by itself, so UpdateCombo raises the combo even when nothing else was hit.
    /// </summary>
    public void EndPlayerBubbleMove(PlayerBubble playerBubble)
    {
        if (playerBubble != null && playerBubble.bubbleDef != null && (playerBubble.bubbleDef.tags & Tag.Booster) != 0)
            m_context.positiveBoardModifierCount++;
        m_context.isPlayerBubbleMoving = false;
    }

    public void DestroyBubbleByPlayerBubble(OnBoardBubble bubble)
    {
        PlayBurst(bubble);
        RemoveAndDestroy(bubble);
    }

    /// <summary>
    /// Handles a bubble the moving shot passes over, once per cell and turn: the cell goes on
    /// ignoreBubbleList, which OnStart clears. The cell is noted even when the bubble is then
    /// skipped as marked or closed, so later overlaps with that cell return at once.
    /// </summary>
    public void OnBubbleOverlapByPlayerBubbleWhileMove(BubbleView playerBubble, OnBoardBubble bubble)
    {
        var ignore = m_context.ignoreBubbleList;
        var cell = bubble.def.pos;
        for (int i = 0; i < ignore.Count; i++) if (ignore[i] == cell) return;
        ignore.Add(cell);
        // Counted only once it is known that the fire ball acts on it.
        if (bubble.isMarkedTobeRemoved || bubble.def.blockerCloseState) return;
        m_hooks.CollectOnBoardBubble(bubble.def);
        if (HasTag(bubble, Tag.Timbo)) DestroyTimbo(bubble);
        if (bubble.bubbleBug != null) RemoveBug(bubble);
        // Bubbles outside these three kinds are collected but start no trigger. The reason is
        // replaced on the queued record itself, so the processors see MovingBooster.
        if (bubble.def.IsColorKindBubble() || bubble.def.fragile > 0 || (bubble.def.tags & kEffectTag) != 0)
            AddTriggerBubble(bubble, TriggerBubbleInfo.Reason.None).reason = TriggerBubbleInfo.Reason.MovingBooster;
    }

    /// <summary>
    /// False for a missing shot, a shot without a def and a booster.
    /// </summary>
    bool CanBeCollected(PlayerBubble shot) => shot != null && shot.bubbleDef != null && (shot.bubbleDef.tags & Tag.Booster) == 0;

    /// <summary>
    /// Each pass of the loop does the first piece of work that is due and then starts over, so a
    /// later stage runs only when the earlier ones have nothing left. The three local flags and the
    /// fired flags in the context keep one-time steps from repeating when a later step sends the
    /// loop round again.
    /// </summary>
    IEnumerator ProcessBubbleCo()
    {
        var ctx = m_context;
        var shot = ctx.playerBubble;
        bool bugIsMoved = false, comboIsUpdate = false, bubbleIsMoveEnd = false;
        int nextCombo = m_combo;
        ctx.OnStart(this);
        while (true)
        {
            // Waits a frame only when the queue is empty, so a chain of triggers is worked through
            // without a frame between records. It also gives the passes that wait on something
            // their pause; without it they would spin.
            if (ctx.queuedCount == 0) yield return null;

            if (shot != null && shot.onBoardBubble == null && !ctx.isPlayerBubbleMoving && !bubbleIsMoveEnd)
            {
                // A fire ball is not attached. Its onBoardBubble stays null, and bubbleIsMoveEnd
                // is what keeps this block from running again.
                if (shot.bubbleDef == null || (shot.bubbleDef.tags & Tag.FireBall) == 0)
                {
                    // A shot that cannot be placed gives its view back and counts as no shot for
                    // the rest of the loop.
                    if (!AttachPlayerBubbleOnBoard(shot))
                    {
                        if (shot.bubbleView != null) m_boardManager.RecycleView(shot.bubbleView);
                        shot.bubbleView = null;
                        shot = null;
                    }
                }
                bubbleIsMoveEnd = true;
            }
            else if (shot == null && !ctx.isPlayerBubbleMoving)
            {
                bubbleIsMoveEnd = true;
            }

            if (ctx.queuedCount == 0 && m_spiritController != null && m_spiritController.HasWanderSpirit()) m_spiritController.ReleaseWanderSpirit();
            ctx.hangElapsedTime += Time.deltaTime;

            if (ctx.queuedCount > 0)
            {
                var info = ctx.Dequeue();
                var bubble = info.triggerBubble;
                // The bubble may have been destroyed by an earlier record after this one was
                // queued.
                if (bubble == null || bubble.isMarkedTobeRemoved) continue;
                // The shot's own bubble is let through because a shot with shouldNotAttachToBoard
                // is created without being placed on the board.
                if (!bubble.isOnBoard && (shot == null || bubble != shot.onBoardBubble)) continue;
                HandleRecord(bubble, info);
                continue;
            }

            // This stands before the flight check, so unheld bubbles can drop while the shot is
            // still moving. Everything below waits for the flight to end.
            if (ShouldTickHang()) yield return TickHangCo();
            if (!bubbleIsMoveEnd) continue;

            // While a wing bubble still wanders the goal is not checked again, and
            // isTargetCompleted below is read as the hooks last left it.
            if (!m_wingController.HasWanderBubble())
            {
                m_hooks.CheckTargetComplete();
                m_hooks.TriggerTargetChanged();
            }
            bool targetDone = m_hooks.isTargetCompleted;
            if (targetDone && (m_wingController.HasWanderBubble() || m_wingController.m_runningCount > 0 || m_wingController.GetIsRunning()))
                m_wingController.DropAllActiveWingBubble();

            // Stage 0 goes out once per turn, after the neighbours of the shot have been worked
            // and the running effects are done. The restart lets whatever it queues be handled
            // first.
            if (!ctx.changeState_stage0_fired && ctx.runningBoardModifiers.Count == 0 && !ctx.HasQueuedReason(TriggerBubbleInfo.Reason.PlayerAttach))
            {
                ctx.changeState_stage0_fired = true;
                m_bubbleControllerManager.ChangeState(0, m_boardManager.GetVisibleTopRow(true, 1));
                continue;
            }

            if (m_wingController.HasWanderBubble())
            {
                ctx.wingStartElapsedTime += Time.deltaTime;
                // With frames of 0.1 s the timer passes 0.25 on the third one. Unheld bubbles are
                // dropped before the wings are given their targets, and m_blockTickHang holds back
                // both.
                if (ctx.wingStartElapsedTime > 0.25f && m_blockTickHang <= 0)
                {
                    ctx.wingStartElapsedTime = 0f;
                    yield return TickHangCo();
                    yield return m_wingController.GiveBubbleWingTargetCo();
                    if (m_wingController.HasWanderBubble()) yield return null;
                }
            }

            if (targetDone && m_spiritController != null && m_spiritController.HasWanderSpirit()) m_spiritController.DestroyAllWanderBubble();

            TickBoardScroll();

            // The gate to the closing steps: they wait until no effect runs, the queue is empty
            // and no controller is busy.
            if (ctx.runningBoardModifiers.Count > 0 || ctx.queuedCount > 0 || HasAnyControllerBusy()) continue;

            // Fixed at the first quiet moment, so effects of the volcano or of stage 1 no longer
            // change it. The value stays local until the drops are over: with m_combo at 2, the
            // last drop is still given 2, and 3 is stored afterwards.
            if (!comboIsUpdate)
            {
                comboIsUpdate = true;
                nextCombo = UpdateCombo(shot);
            }
            if (!bugIsMoved)
            {
                bugIsMoved = true;
                m_bubbleBugController?.MoveBug();
                if (m_bubbleBugController != null && m_bubbleBugController.m_isBugMoving) continue;
            }
            // The loop only reads volcanoStarted, so TriggerVolcano is called again on each pass
            // that gets here until the flag is up.
            if (!ctx.volcanoStarted)
            {
                TriggerVolcano();
                if (ctx.runningBoardModifiers.Count > 0) continue;
            }
            if ((m_bubbleBugController != null && m_bubbleBugController.m_isBugMoving) || !ctx.changeState_stage0_fired) continue;
            if (!ctx.changestate_stage1_fired)
            {
                ctx.changestate_stage1_fired = true;
                m_bubbleControllerManager.ChangeState(1, m_boardManager.GetVisibleTopRow(true, 1));
                continue;
            }

            // Nothing is running any more, so bubbles are no longer spared for being in an effect.
            // If the drop sets a wing bubble wandering, the loop goes on; otherwise the turn is
            // done.
            DropUnheldBubbles(m_combo, CanBeCollected(shot), skipHeld: false);
            if (m_wingController.HasWanderBubble()) continue;
            break;
        }

        while (m_bubbleDropManager != null && m_bubbleDropManager.IsInDropStart()) yield return null;
        m_combo = nextCombo;
        if (m_boardScroller != null)
        {
            if (!m_boardScroller.m_focusingTarget) m_boardScroller.RequestFocusTargetView();
            while (m_boardScroller.m_focusingTarget) yield return null;
        }
        m_hooks.TriggerTargetChanged();
        if (m_boardManager.UpdateBubbleColorStat()) m_hooks.OnBoardColorChanged();
        // Lowered before the callback, so OnTurnExit sees a finished turn and does not call
        // OnRoundCompleted a second time, even if the callback throws.
        ctx.isRunning = false;
        m_hooks.OnRoundCompleted();
    }

    /// <summary>One record through the start processor and the chain; a failing processor costs only its record.</summary>
    void HandleRecord(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        try
        {
            if (Processor_Start(bubble, info)) return;
            var chain = m_bubbleProcessor;
            // The first processor that returns true takes the record and the rest are not asked.
            for (int i = 0; i < chain.Count; i++)
                if (chain[i](bubble, info)) return;
            Debug.LogError("Bubble " + bubble + " is not processored");
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>
    /// Returns the next combo without storing it. With m_combo at 2, one positive effect gives 3
    /// and none gives 0. A booster shot still raises the combo, but the reward hook is not called
    /// for it.
    /// </summary>
    int UpdateCombo(PlayerBubble shot)
    {
        if (m_context.positiveBoardModifierCount > 0)
        {
            if (CanBeCollected(shot)) m_hooks.UpdateComboRewardBooster(true);
            return m_combo + 1;
        }
        m_hooks.UpdateComboRewardBooster(false);
        return 0;
    }

    /// <summary>
    /// Asks for a new focus after half a second without one: with frames of 0.2 s, on the third
    /// call. The timer stands still while the scroller is focusing.
    /// </summary>
    void TickBoardScroll()
    {
        if (m_boardScroller == null || m_boardScroller.m_focusingTarget) return;
        m_context.boardScrollElapsedTime += Time.deltaTime;
        if (m_context.boardScrollElapsedTime >= 0.5f)
        {
            m_context.boardScrollElapsedTime = 0f;
            m_boardScroller.RequestFocusTargetView();
        }
    }

    /// <summary>
    /// A check is due only if a bubble was removed since the last one: stored version 7 against 9
    /// on the board asks for it, and the check then stores 9. The 0.1 s wait starts over when an
    /// effect starts, so a run of effects is not cut by a drop. Wandering wings have their own
    /// check in the turn loop.
    /// </summary>
    bool ShouldTickHang()
    {
        var ctx = m_context;
        return m_board.m_bubbleRemoveVersion != ctx.bubbleRemoveVersionForHang
            && m_blockTickHang <= 0
            && ctx.hangElapsedTime > 0.1f
            && (m_boardScroller == null || !m_boardScroller.m_focusingTarget)
            && ctx.queuedCount == 0
            && !m_wingController.HasWanderBubble();
    }

    /// <summary>
    /// Reuses one HangCheck, made on first need. Begin has to rewind it, since a finished one stays
    /// at its last step.
    /// </summary>
    IEnumerator TickHangCo() => (m_hangCheck ??= new HangCheck(this)).Begin();

    HangCheck m_hangCheck;

    /// <summary>
    /// The mid-turn drop check as one reusable routine: it runs after most waves of a turn, and an iterator method
    /// would allocate a new state machine each time. Only the turn routine runs it, one at a time.
    /// </summary>
    sealed class HangCheck : IEnumerator
    {
        readonly BubbleSystem m_system;
        /// <summary>
        /// 0 waits for the end of the frame, 1 makes the drop, 2 waits while the drop is starting,
        /// 3 is finished.
        /// </summary>
        int m_step;

        public HangCheck(BubbleSystem system) => m_system = system;

        public object Current { get; private set; }

        public HangCheck Begin()
        {
            m_step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var sys = m_system;
            switch (m_step)
            {
                case 0:
                    m_step = 1;
                    Current = s_endOfFrame;
                    return true;
                case 1:
                    m_step = 2;
                    // Stored before the drop, so a removal that raises the board's version
                    // afterwards calls for another check.
                    sys.m_context.bubbleRemoveVersionForHang = sys.m_board.m_bubbleRemoveVersion;
                    sys.m_context.hangElapsedTime = 0f;
                    sys.DropUnheldBubbles(sys.m_combo, sys.CanBeCollected(sys.m_context.playerBubble), skipHeld: true);
                    goto case 2;
                case 2:
                    if (sys.m_bubbleDropManager != null && sys.m_bubbleDropManager.IsInDropStart())
                    {
                        // The step stays at 2, so the next frame asks the drop manager again.
                        Current = null;
                        return true;
                    }
                    m_step = 3;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => m_step = 0;
    }

    /// <summary>Drops what the roof no longer holds; the hang check leaves bubbles an effect still works on.</summary>
    void DropUnheldBubbles(int combo, bool canbeCollectedByBooster, bool skipHeld)
    {
        var list = ListPool<OnBoardBubble>.Get();
        m_bubbleFinder.FindUnheldBubbles(list);
        GetIsolatedTimbo(list);
        if (skipHeld)
        {
            // Swaps each held bubble with the last entry and cuts the tail, so order is not kept.
            // Going backwards is what makes it work: in A, B, C, D with B held, D moves to B's
            // place, and D has already been tested.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].inModify < 1) continue;
                list[i] = list[list.Count - 1];
                list.RemoveAt(list.Count - 1);
            }
        }
        if (list.Count == 0 || m_bubbleDropManager == null)
        {
            ListPool<OnBoardBubble>.Release(list);
            return;
        }
        // The list now belongs to the drop manager. It is not released here and must not be used
        // after this call.
        m_bubbleDropManager.StartDropBubble(list, combo, canbeCollectedByBooster, null);
    }

    /// <summary>
    /// Places the shot and queues the triggers that start the turn's effects. Returns false with
    /// nothing queued when there is no def, the cell is taken or the board refuses the bubble. The
    /// cell comes from where the view stands, or from gridPoint when there is no view.
    /// </summary>
    bool AttachPlayerBubbleOnBoard(PlayerBubble shot)
    {
        var view = shot.bubbleView;
        var def = view != null ? view.m_def : shot.bubbleDef;
        if (def == null) return false;
        var point = view != null && view.m_transform != null
            ? m_board.WorldPositionToOffsetPoint(new Vector2(view.m_transform.position.X, view.m_transform.position.Y))
            : shot.gridPoint;
        shot.hasValidCellPosition = m_board.IsCellEmpty(point);
        shot.gridPoint = point;
        // A shot that stays off the board may end over an occupied cell.
        if (!shot.shouldNotAttachToBoard && !shot.hasValidCellPosition)
        {
            Debug.LogErrorFormat("CalculateTargetCellPosition, error pos {0}", point);
            BoardFaults.Report(new InvalidOperationException(string.Format("invalid position for {0}, bubbleType:{1}", point, def.prefabType)));
            return false;
        }
        def.pos = shot.gridPoint;
        OnBoardBubble placed;
        // Here the board makes no bubble, so its links to def, view and system are set by hand.
        // The bubble occupies no cell but can still be triggered.
        if (shot.shouldNotAttachToBoard)
        {
            placed = OnBoardBubble.CreateBubble(def.prefabType);
            placed.def = def;
            placed.bubbleView = view;
            placed.bubbleSystem = this;
            placed.boardPosition = m_board.OffsetPointToBoardPosition(def.pos);
            if (view != null)
            {
                if (m_board.m_bubbleContainerTransform != null) view.m_transform.SetParent(m_board.m_bubbleContainerTransform, true);
                view.m_onBoardBubble = placed;
            }
        }
        else if (view != null)
        {
            if (!m_boardManager.AttachPlayerBubbleOnBoard(view)) return false;
            placed = view.m_onBoardBubble;
        }
        else
        {
            placed = m_board.CreateBubble(def);
            if (placed == null)
            {
                Debug.LogError("AttachPlayerBubbleOnBoard fail");
                return false;
            }
            m_boardManager.CreateOnBoardBubbleView(placed);
        }
        // A shot landing in the top row has to join the roof, because the drop checks let go of
        // what the roof does not hold.
        if ((def.tags & Tag.Booster) == 0 && def.pos.y == m_boardManager.m_levelStartTopRow) m_boardManager.AddToRoof(placed);
        shot.onBoardBubble = placed;
        m_context.playerBubbleAttachVersion++;

        var at = ViewWorldPosition(placed);
        m_bubbleSpringPointForce?.AddForceCo(at, 250f, 5f, shot.dir, false);
        placed.bubbleSpring?.AddForce(shot.dir * 160f);

        // The shot's own record goes in ahead of its neighbours' and so is worked first. A shot
        // with no colour that does not match all colours leaves the neighbours alone.
        AddTriggerBubble(placed, TriggerBubbleInfo.Reason.None);
        if (def.color != 0 || (def.tags & Tag.MatchAllColor) != 0) OnPlayerBubbleAttach(placed);
        return true;
    }

    /// <summary>
    /// Queues the neighbours of the landed shot, passing the shot's bubble in arg. Marked and
    /// closed ones are left out. The neighbour list is pooled and goes back here, since the records
    /// hold the bubbles themselves.
    /// </summary>
    void OnPlayerBubbleAttach(OnBoardBubble placed)
    {
        var neighbours = ListPool<OnBoardBubble>.Get();
        m_bubbleFinder.GetNeighourBubbles(placed.def.pos, placed.def.patternType, placed.def.rotation, neighbours, OnBoardBubble.NextVersion(), null);
        for (int i = 0; i < neighbours.Count; i++)
        {
            var n = neighbours[i];
            if (n.isMarkedTobeRemoved || n.def.blockerCloseState) continue;
            AddTriggerBubble(n, TriggerBubbleInfo.Reason.PlayerAttach).arg = placed;
        }
        ListPool<OnBoardBubble>.Release(neighbours);
    }
}
