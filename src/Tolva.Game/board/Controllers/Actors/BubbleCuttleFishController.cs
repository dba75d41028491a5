/*
 * Queues hit cuttlefish, gives each a target bubble, and launches an ink effect from one to the
 * other. InjectInkToRandomTarget adds a request and starts a single task if none is running. That
 * task loops: choose targets, reserve them, wait a frame, then launch, until the queue is empty.
 * Requests made while it runs join the same queue. GetIsRunning stays true while a request waits
 * or an effect is still flying.
 */
using System.Collections;
using Tolva.BubbleGameNS.EffectNS;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A hit cuttlefish squirts ink onto a random bubble above it.</summary>
public class BubbleCuttleFishController : BubbleSystem.BubbleController
{
    public class FindTargetContext
    {
        public OnBoardBubble sourceBubble;
        public OnBoardBubble targetBubble;
        /// <summary>
        /// True once the search is settled for this request, even if targetBubble is still null;
        /// that pair means no target was found.
        /// </summary>
        public bool hasAssignTarget;
    }

    public List<CuttleFishEffect> m_effects = new List<CuttleFishEffect>();
    public List<FindTargetContext> m_findTargetContext = new List<FindTargetContext>();

    bool m_taskRunning;
    Func<OnBoardBubble, bool> m_chooseTarget;
    Action<CuttleFishEffect> m_onInjectComplete;

    public override bool GetIsRunning() => m_effects.Count > 0 || m_findTargetContext.Count > 0;

    /// <summary>
    /// A fish already queued has isInController set and fails here, so one fish cannot be queued
    /// twice.
    /// </summary>
    public static bool IsValidSourceBubble(OnBoardBubble bubble) =>
        bubble != null && bubble.cuttleFishState != null && bubble.cuttleFishState.cuttleFishView != null && !bubble.cuttleFishState.isInController;

    public void InjectInkToRandomTarget(OnBoardBubble source)
    {
        if (!IsValidSourceBubble(source)) return;
        m_findTargetContext.Add(new FindTargetContext { sourceBubble = source });
        source.cuttleFishState.isInController = true;
        if (!m_taskRunning) StartTask();
    }

    void StartTask()
    {
        m_taskRunning = true;
        m_bubbleSystem.StartGuarded(InjectTask(), () =>
        {
            // Lets the next hit start a new task.
            m_taskRunning = false;
            // A task that failed must not hold the turn with its waiting hits.
            if (m_findTargetContext.Count > 0 && !m_bubbleSystem.enabled) m_findTargetContext.Clear();
        });
    }

    IEnumerator InjectTask()
    {
        while (true)
        {
            // The frame's delay lets hits from the same shot gather and share one choice of
            // targets.
            yield return null;
            ChooseTargets();
            for (int i = 0; i < m_findTargetContext.Count; i++)
            {
                var t = m_findTargetContext[i].targetBubble;
                // Reserves the target: ChooseTarget rejects a bubble that has a cuttleFishState,
                // so later rounds cannot pick it while its ink is on the way.
                if (t != null && t.cuttleFishState == null) t.cuttleFishState = new CuttleFishViewState { isInController = true };
            }
            yield return null;
            // Runs backwards because entries are removed by index.
            for (int i = m_findTargetContext.Count - 1; i >= 0; i--)
            {
                var ctx = m_findTargetContext[i];
                if (!ctx.hasAssignTarget) continue;
                m_findTargetContext.RemoveAt(i);
                // The source may have been marked for removal during the wait. No ink is launched
                // then, and the reservation on the target is taken back.
                if (!ctx.sourceBubble.isMarkedTobeRemoved) InjectInkTo(ctx.sourceBubble, ctx.targetBubble);
                else if (ctx.targetBubble != null) m_bubbleSystem.m_boardManager.RemoveCuttleFish(ctx.targetBubble, true, true, true);
            }
            if (m_findTargetContext.Count == 0) yield break;
        }
    }

    bool ChooseTarget(OnBoardBubble b) =>
        b.inModify <= 0 && (b.def.tags & (BubbleTagDef.Tag.Blocker | BubbleTagDef.Tag.Clouded | BubbleTagDef.Tag.SpiderWeb)) == 0
        && b.def.color != 0 && b.cuttleFishState == null && !b.isMarkedTobeRemoved;

    void ChooseTargets()
    {
        int fromRow = int.MinValue;
        for (int i = 0; i < m_findTargetContext.Count; i++)
        {
            var ctx = m_findTargetContext[i];
            if (ctx.hasAssignTarget || ctx.targetBubble != null) continue;
            // The highest waiting source sets the start row for all: with fish on rows 4 and 7 the
            // search begins at row 8, so a target is above each of them.
            fromRow = Math.Max(fromRow, ctx.sourceBubble.def.pos.y + 1);
        }
        if (fromRow == int.MinValue) return;
        var candidates = ListPool<OnBoardBubble>.Get();
        m_chooseTarget ??= ChooseTarget;
        m_bubbleSystem.m_boardManager.GetVisibleBubbles(candidates, false, 0, m_chooseTarget, fromRow);
        if (candidates.Count == 0)
        {
            // With no candidate at all, every request is settled without a target, and InjectInkTo
            // then spends the fish.
            for (int i = 0; i < m_findTargetContext.Count; i++) m_findTargetContext[i].hasAssignTarget = true;
        }
        else
        {
            candidates.Shuffle();
            int next = 0;
            for (int i = 0; i < m_findTargetContext.Count; i++)
            {
                var ctx = m_findTargetContext[i];
                if (ctx.hasAssignTarget || ctx.targetBubble != null) continue;
                ctx.hasAssignTarget = true;
                // Runs when there are more fish than candidates. With three fish and one
                // candidate, the first gets it, the second is settled with no target, and the
                // third stays unsettled for the next round.
                if (next >= candidates.Count) break;
                ctx.targetBubble = candidates[next++];
            }
        }
        ListPool<OnBoardBubble>.Release(candidates);
    }

    void InjectInkTo(OnBoardBubble source, OnBoardBubble target)
    {
        var manager = m_bubbleSystem.m_boardManager;
        if (target == null)
        {
            // Nowhere to squirt: the fish is spent and no ink lands.
            manager.RemoveCuttleFish(source, true, true, true);
            return;
        }
        var template = BubbleResource.Instance.m_cuttleFishEffectPrefab;
        var go = template != null ? template.Instantiate(m_bubbleSystem.m_rootTransform) : null;
        var effect = go != null ? go.GetComponent<CuttleFishEffect>() : null;
        if (effect == null)
        {
            // No effect to fly the ink: the same outcome at once.
            manager.RemoveCuttleFish(source, true, true, true);
            // The target ends up with its state and is released from the controller, with no
            // flight in between.
            target.cuttleFishState ??= new CuttleFishViewState();
            target.cuttleFishState.isInController = false;
            return;
        }
        effect.SetController(this);
        effect.m_effectManager ??= m_bubbleSystem.m_effectManager;
        m_onInjectComplete ??= OnInjectComplete;
        effect.m_onInjectComplete = m_onInjectComplete;
        // Listed before launch, so a completion raised during the launch call would still find it.
        // The request left the queue in this same frame step, so GetIsRunning shows no gap between
        // the two.
        m_effects.Add(effect);
        effect.InjectInkToBubble(source, target);
    }

    /// <summary>
    /// Removing the last effect lets GetIsRunning turn false, provided no request is waiting.
    /// </summary>
    public void OnInjectComplete(CuttleFishEffect effect) => m_effects.Remove(effect);
}
