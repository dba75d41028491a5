using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The win's pay-out: the board drops, then every bubble left in the turret and the supply flies up to a random
/// point of the board's upper half and bursts for 500 points. From level 7 on a tap scores the rest at once.
/// </summary>
public class EmitAllBubbleController : Behaviour, IPointerClickHandler
{
    public class EmitBubbleData
    {
        public BubbleView bubbleView;
        public Vector3 targetPos;
        public Vector3 startPos;
        public float startTime;
        public float duration;
        public LinkedListNode<EmitBubbleData> node;

        public EmitBubbleData() => node = new LinkedListNode<EmitBubbleData>(this);
    }

    public const float kEmitInterval = 0.1f;
    public const float kNearDuration = 0.5f;
    public const float kFarDuration = 0.8f;
    /// <summary>Levels up to this number (counted from 1) show no skip label.</summary>
    public const int kLastLevelWithoutSkip = 6;
    /// <summary>The longest wait for the board's dropped bubbles to land before the pay-out goes on without them.</summary>
    public const float kMaxDropWait = 6f;

    public BubbleGame m_bubbleGame;
    public bool m_isClicked;
    public bool m_isEmitting;
    public Transform m_tapToSkipLabelTransform;
    /// <summary>Progress over normalised flight time; it must reach 1 at t = 1.</summary>
    public AnimationCurve m_bubbleMoveCurve = DefaultMoveCurve();
    public LinkedList<EmitBubbleData> m_emitingBubbles = new LinkedList<EmitBubbleData>();
    /// <summary>The full-screen catcher of the skip tap; it receives clicks only while the label is shown.</summary>
    public Graphic m_clickArea;
    /// <summary>Bubbles emitted in this sequence (shown or skipped).</summary>
    public int m_emittedCount;

    readonly Stack<EmitBubbleData> m_recordPool = new Stack<EmitBubbleData>();
    Vector2 m_areaMin, m_areaMax;
    static readonly Func<OnBoardBubble, bool> s_notRemoved = b => !b.isMarkedTobeRemoved;

    /// <summary>Starts fast and eases into the target; 1 at t = 1.</summary>
    public static AnimationCurve DefaultMoveCurve() => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));

    public void StartEmitAllBubble(BubbleGame bubbleGame)
    {
        if (bubbleGame == null)
        {
            Debug.LogError("The emit-all sequence was started without a session");
            return;
        }
        if (m_isEmitting)
        {
            Debug.LogWarning("The emit-all sequence is already running");
            return;
        }
        m_bubbleGame = bubbleGame;
        m_isEmitting = true;
        gameObject.SetActive(true);
        if (m_tapToSkipLabelTransform != null) m_tapToSkipLabelTransform.gameObject.SetActive(false);
        // Under an inactive parent the routine cannot start, and the win would wait on the flag for ever.
        if (StartCoroutine(new GuardedRoutine(EmitCo(), OnSequenceFailed)) == null)
            Abort("The emit-all sequence could not start (its object is inactive); the bubbles are scored at once");
    }

    // A routine that throws must not leave the win waiting on the flag for ever.
    void OnSequenceFailed()
    {
        if (!m_isEmitting) return;
        Abort("The emit-all sequence stopped early; the rest of the bubbles are scored at once");
        gameObject.SetActive(false);
    }

    // Switched off from outside mid-way (the scene stopped under it): the routine is gone, the pay-out is not.
    protected override void OnDisable()
    {
        if (m_isEmitting) Abort("The emit-all sequence was switched off mid-way; the rest of the bubbles are scored at once");
    }

    /// <summary>Ends a sequence that cannot go on: what is left in the turret, in flight and in the supply scores at once.</summary>
    void Abort(string why)
    {
        if (!m_isEmitting) return;
        Debug.LogError(why);
        var turret = m_bubbleGame != null ? m_bubbleGame.m_turret : null;
        if (m_turretViews == null && turret != null && !turret.IsBusy())
        {
            m_turretViews = ListPool<BubbleView>.Get();
            turret.DetachAllSlots(m_turretViews);
        }
        ScoreRemaining(m_turretViews);
        ReleaseTurretViews(false);
        if (m_tapToSkipLabelTransform != null) m_tapToSkipLabelTransform.gameObject.SetActive(false);
        m_isEmitting = false;
    }

    // The list of the turret's views taken for this sequence goes back to the pool; views still in it are recycled.
    void ReleaseTurretViews(bool recycle)
    {
        var views = m_turretViews;
        m_turretViews = null;
        if (views == null) return;
        var factory = m_bubbleGame != null ? m_bubbleGame.m_bubbleFactory : null;
        if (recycle) for (int i = 0; i < views.Count; i++) Recycle(factory, views[i]);
        views.Clear();
        ListPool<BubbleView>.Release(views);
    }

    /// <summary>Between sessions: what is still in flight goes back to the pool and the controller is idle.</summary>
    public void ResetState()
    {
        StopAllCoroutines();
        var factory = m_bubbleGame != null ? m_bubbleGame.m_bubbleFactory : null;
        while (m_emitingBubbles.First != null)
        {
            var data = m_emitingBubbles.First.Value;
            m_emitingBubbles.RemoveFirst();
            Recycle(factory, data.bubbleView);
            ReleaseRecord(data);
        }
        ReleaseTurretViews(true);
        m_isEmitting = false;
        m_isClicked = false;
        if (m_tapToSkipLabelTransform != null) m_tapToSkipLabelTransform.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (m_tapToSkipLabelTransform == null || m_tapToSkipLabelTransform.gameObject.activeSelf) m_isClicked = true;
    }

    public static bool ShowsSkipLabel(LevelName levelName) => !levelName.IsValid || levelName.index + 1 > kLastLevelWithoutSkip;

    /// <summary>The board's upper half, one unit in from the sides and the top.</summary>
    public static void GetTargetArea(Bounds board, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(board.min.X + 1f, board.min.Y + board.size.Y * 0.5f);
        max = new Vector2(board.max.X - 1f, board.max.Y - 1f);
    }

    /// <summary>
    /// 0.5 s for a target straight above the start, 0.8 s for the far corner, in between by distance; times the
    /// random factor. An area whose near and far distances coincide takes the near time.
    /// </summary>
    public static float FlightDuration(Vector3 start, Vector3 target, Vector2 areaMin, Vector2 areaMax, float randomFactor)
    {
        var s = new Vector2(start.X, start.Y);
        float dFar = Vector2.Distance(s, areaMax);
        float dNear = Vector2.Distance(s, new Vector2(start.X, areaMin.Y));
        float d = Vector2.Distance(s, new Vector2(target.X, target.Y));
        float range = dFar - dNear;
        float k = range > 1e-4f ? Mathf.Clamp01((d - dNear) / range) : 0f;
        return Mathf.Lerp(kNearDuration, kFarDuration, k) * randomFactor;
    }

    IEnumerator EmitCo()
    {
        var game = m_bubbleGame;
        var turret = game.m_turret;
        var queue = turret.m_shootBubbleQueue;
        var drop = game.m_bubbleDropManager;
        var boardBubbles = ListPool<OnBoardBubble>.Get();
        var turretViews = m_turretViews = ListPool<BubbleView>.Get();
        m_emittedCount = 0;
        m_isClicked = false;
        m_dropWaitGaveUp = false;

        bool skippable = ShowsSkipLabel(game.m_gameContext.levelName);
        if (skippable && m_tapToSkipLabelTransform != null)
        {
            var label = m_tapToSkipLabelTransform;
            var tb = turret.GetBoundsInWorld();
            var p = label.position;
            label.position = new Vector3(p.X, tb.min.Y - 0.7f * tb.size.Y, p.Z);
            label.localScale = Vector3.One;
            label.gameObject.SetActive(true);
            label.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.25f, 10, 1f);
        }
        if (m_clickArea != null) m_clickArea.raycastTarget = skippable;
        m_isClicked = false;

        var emitPos = turret.GetSlotPosition(0);
        GetTargetArea(game.m_stage != null ? game.m_stage.m_boardWorldBounds : new Bounds(Vector3.Zero, new Vector3(10f, 10f, 0f)), out m_areaMin, out m_areaMax);

        while (turret.IsBusy()) yield return null;
        turret.DetachAllSlots(turretViews);
        var root = game.m_bubbleSystem != null ? game.m_bubbleSystem.m_rootTransform : null;
        for (int i = 0; i < turretViews.Count; i++) if (turretViews[i] != null && root != null) turretViews[i].m_transform.SetParent(root, true);
        yield return null;

        var board = game.m_board;
        if (board != null && drop != null)
        {
            for (var n = board.m_bubbles.First; n != null; n = n.Next) if (s_notRemoved(n.Value)) boardBubbles.Add(n.Value);
            if (boardBubbles.Count > 0)
            {
                // The drop manager keeps the list and hands it back to the pool when its routine ends.
                var handed = boardBubbles;
                boardBubbles = null;
                drop.StartDropBubble(handed, game.m_bubbleSystem != null ? game.m_bubbleSystem.m_combo : 0, false, null);
            }
        }

        float lastEmit = float.NegativeInfinity;
        float dropStart = Time.time;
        while (true)
        {
            yield return null;
            if (drop != null && drop.IsInDropStart()) continue;
            if (m_isClicked) break;
            if (IsDropFalling(drop, dropStart)) continue;
            if (Time.time - lastEmit < kEmitInterval) continue;
            if (turretViews.Count > 0)
            {
                int last = turretViews.Count - 1;
                var view = turretViews[last];
                turretViews.RemoveAt(last);
                if (view != null) Emit(view);
                else game.m_bubbleSystem?.m_scoreController.AddEmitScore(1);
                lastEmit = Time.time;
            }
            else if (queue.GetPlayerBubbleCount() > 0)
            {
                var def = queue.NextPlayerBubble(false);
                var view = def != null ? CreateSupplyView(def, root, emitPos) : null;
                if (view != null) Emit(view);
                else game.m_bubbleSystem?.m_scoreController.AddEmitScore(1);
                lastEmit = Time.time;
            }
            if (turretViews.Count == 0 && queue.GetPlayerBubbleCount() == 0) break;
        }

        while (!m_isClicked && m_emitingBubbles.Count > 0) yield return null;
        ScoreRemaining(turretViews);

        while (IsDropFalling(drop, dropStart)) yield return null;
        if (m_tapToSkipLabelTransform != null) m_tapToSkipLabelTransform.gameObject.SetActive(false);
        if (boardBubbles != null) ListPool<OnBoardBubble>.Release(boardBubbles);
        ReleaseTurretViews(false);
        m_isEmitting = false;
        gameObject.SetActive(false);
    }

    // A bubble that never reaches the floor must not hold the win for ever.
    bool IsDropFalling(BubbleDropManager drop, float since)
    {
        if (drop == null || !drop.HasBubbleDroping()) return false;
        if (Time.time - since < kMaxDropWait) return true;
        if (!m_dropWaitGaveUp)
        {
            m_dropWaitGaveUp = true;
            Debug.LogWarning("Dropped bubbles have not landed after " + kMaxDropWait + " s; the pay-out goes on");
        }
        return false;
    }

    bool m_dropWaitGaveUp;
    List<BubbleView> m_turretViews;

    /// <summary>Scores at once what has not arrived: the turret's views, the bubbles in flight and the supply.</summary>
    void ScoreRemaining(List<BubbleView> turretViews)
    {
        var game = m_bubbleGame;
        var score = game.m_bubbleSystem != null ? game.m_bubbleSystem.m_scoreController : null;
        var factory = game.m_bubbleFactory;
        if (turretViews != null)
        {
            for (int i = 0; i < turretViews.Count; i++)
            {
                score?.AddEmitScore(1);
                Recycle(factory, turretViews[i]);
            }
            turretViews.Clear();
        }
        while (m_emitingBubbles.First != null)
        {
            var data = m_emitingBubbles.First.Value;
            m_emitingBubbles.RemoveFirst();
            Recycle(factory, data.bubbleView);
            score?.AddEmitScore(1);
            ReleaseRecord(data);
        }
        var queue = game.m_turret.m_shootBubbleQueue;
        int n = queue.GetPlayerBubbleCount();
        if (n > 0)
        {
            score?.AddEmitScore(n);
            queue.DecreasePlayerBubble(n, true);
        }
    }

    BubbleView CreateSupplyView(BubbleDef def, Transform root, Vector3 at)
    {
        var factory = m_bubbleGame.m_bubbleFactory;
        if (factory == null) return null;
        BubbleDefBuilder.Build(def);
        var view = factory.CreateBubbleViewFromPool(def, root, true);
        if (view == null) return null;
        view.m_transform ??= view.transform;
        view.m_transform.position = at;
        return view;
    }

    void Emit(BubbleView view)
    {
        var data = m_recordPool.Count > 0 ? m_recordPool.Pop() : new EmitBubbleData();
        data.bubbleView = view;
        data.startPos = view.m_transform.position;
        data.targetPos = new Vector3(Tolva.Engine.Random.Range(m_areaMin.X, m_areaMax.X), Tolva.Engine.Random.Range(m_areaMin.Y, m_areaMax.Y), 0f);
        data.startTime = Time.time;
        data.duration = FlightDuration(data.startPos, data.targetPos, m_areaMin, m_areaMax, Tolva.Engine.Random.Range(0.8f, 1.2f));
        m_emitingBubbles.AddLast(data.node);
        m_emittedCount++;
        AudioManager.PlayShoot();
    }

    protected override void Update()
    {
        var node = m_emitingBubbles.First;
        while (node != null)
        {
            var next = node.Next;
            var data = node.Value;
            float t = data.duration > 0f ? Mathf.Clamp01((Time.time - data.startTime) / data.duration) : 1f;
            float a = m_bubbleMoveCurve != null ? m_bubbleMoveCurve.Evaluate(t) : t;
            var view = data.bubbleView;
            var p = Vector2.Lerp(new Vector2(data.startPos.X, data.startPos.Y), new Vector2(data.targetPos.X, data.targetPos.Y), Math.Min(a, 1f));
            if (view) view.m_transform.position = new Vector3(p.X, p.Y, data.startPos.Z);
            // The flight also ends with its time, so a curve that falls short of 1 cannot keep the win waiting.
            if (a >= 1f || t >= 1f) Arrive(data);
            node = next;
        }
    }

    void Arrive(EmitBubbleData data)
    {
        m_emitingBubbles.Remove(data.node);
        var game = m_bubbleGame;
        var at = data.targetPos;
        byte color = data.bubbleView && data.bubbleView.m_def != null ? data.bubbleView.m_def.color : (byte)0;
        Recycle(game.m_bubbleFactory, data.bubbleView);
        if (color != 0 && game.m_effectManager != null) game.m_effectManager.PlayColorMatchWorld(at, color);
        game.m_bubbleSystem?.m_scoreController.AddEmitScore(at);
        ReleaseRecord(data);
    }

    void ReleaseRecord(EmitBubbleData data)
    {
        data.bubbleView = null;
        m_recordPool.Push(data);
    }

    static void Recycle(BubbleFactory factory, BubbleView view)
    {
        if (!view) return;
        if (factory != null) factory.RecycleBubble(view);
        else Destroy(view.gameObject);
    }
}
