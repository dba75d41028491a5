/*
 * Keeps the bugs on the board and walks them one bubble at a time. MoveBug starts a coroutine that
 * picks a free neighbour for each bug in view and relinks bug and bubble at once; Tick then slides
 * the views towards their new bubbles frame by frame. Arrive ends each slide and tells the bubble
 * system, which applies the spider or beetle effect. The coroutine waits until m_movingBugs is
 * empty before it clears m_isBugMoving, so every path through Tick must in the end take a bug off
 * that list.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Spiders and beetles that step to a neighbouring bubble after each shot and cover it.</summary>
public class BubbleBugController : BubbleSystem.BubbleController, BubbleSystem.ITickable
{
    public const float kSpeed = 2f;

    /// <summary>
    /// Holds every live bug, while m_movingBugs holds those still sliding. A bug has a separate
    /// list node for each, so it can be in both.
    /// </summary>
    public LinkedList<BubbleBugContext> m_bugs = new LinkedList<BubbleBugContext>();
    public LinkedList<BubbleBugContext> m_movingBugs = new LinkedList<BubbleBugContext>();
    public bool m_isBugMoving { get; private set; }

    Func<OnBoardBubble, bool> m_freeNeighbour;

    /// <summary>
    /// The new bug is listed but not yet on a bubble; until attachedBubble is set, a walk passes
    /// over it.
    /// </summary>
    public BubbleBugContext CreateBug(BubbleBugView.BugType bugType, Transform parent)
    {
        var res = BubbleResource.Instance;
        var template = bugType == BubbleBugView.BugType.Spider ? res.m_spiderViewPrefab : res.m_beetleViewPrefab;
        var go = template != null ? template.Instantiate(parent) : null;
        var view = go != null ? go.GetComponent<BubbleBugView>() : null;
        if (view == null)
        {
            Debug.LogError("Bug template missing for " + bugType + "; a bare bug stands in");
            go = new GameObject(bugType.ToString(), parent);
            view = go.AddComponent<BubbleBugView>();
            view.m_bugType = bugType;
        }
        view.m_transform ??= go.transform;
        if (view.m_renderer != null) view.m_renderer.sortingOrder = 50;
        var context = new BubbleBugContext { bugView = view };
        m_bugs.AddLast(context.node);
        return context;
    }

    public void RemoveBug(BubbleBugContext context)
    {
        if (context == null) return;
        // Removing a node that is in no list throws, so each list is checked first. This also
        // makes a second call for the same bug harmless.
        if (context.movingNode.List != null) context.movingNode.List.Remove(context.movingNode);
        if (context.node.List != null) context.node.List.Remove(context.node);
        if (context.bugView != null && context.bugView.gameObject) EngineObject.Destroy(context.bugView.gameObject);
        context.bugView = null;
        context.attachedBubble = null;
    }

    public void MoveBug()
    {
        if (m_bugs.Count == 0) return;
        // Set before the coroutine starts, so the walk counts as running from this call on. With
        // no bugs it stays false.
        m_isBugMoving = true;
        // After a normal finish the flag is already false and the callback does nothing. Otherwise
        // it lands each remaining bug, and the loop ends because Arrive unlinks the bug it is
        // given.
        m_bubbleSystem.StartGuarded(MoveCoroutine(), () =>
        {
            // A failed walk leaves no bug half way.
            if (!m_isBugMoving) return;
            while (m_movingBugs.First != null) Arrive(m_movingBugs.First.Value);
            m_isBugMoving = false;
        });
    }

    IEnumerator MoveCoroutine()
    {
        yield return null;
        int v = m_bubbleSystem.m_boardManager.GetVisibleTopRow(true, 0);
        int counted = 0;
        var node = m_bugs.First;
        while (node != null)
        {
            var next = node.Next;
            var bug = node.Value;
            var b = bug.attachedBubble;
            // Only bugs on rows up to the visible top row walk; those higher up stay where they
            // are.
            if (b != null && !b.isMarkedTobeRemoved && b.def.pos.y <= v)
            {
                ChooseNext(bug);
                // Spreads the neighbour searches over frames, ten bugs to a frame. Bugs already
                // chosen start sliding meanwhile.
                if (++counted % 10 == 0) yield return null;
            }
            node = next;
        }
        while (m_movingBugs.Count > 0) yield return null;
        m_isBugMoving = false;
    }

    bool FreeNeighbour(OnBoardBubble b) => b.bubbleBug == null && !b.isMarkedTobeRemoved;

    /// <summary>
    /// With no free neighbour the bug keeps its bubble and never enters m_movingBugs.
    /// </summary>
    void ChooseNext(BubbleBugContext bug)
    {
        var from = bug.attachedBubble;
        var list = ListPool<OnBoardBubble>.Get();
        m_freeNeighbour ??= FreeNeighbour;
        m_bubbleSystem.m_bubbleFinder.GetNeighourBubbles(from.def.pos, from.def.patternType, from.def.rotation, list, OnBoardBubble.NextVersion(), m_freeNeighbour);
        if (list.Count > 0)
        {
            if (list.Count > 1) list.Shuffle();
            var to = list[0];
            var container = m_bubbleSystem.m_board.m_bubbleContainerTransform;
            // Moving the view under the board container, with its world position kept, puts its
            // localPosition in the same frame as boardPosition, which Tick relies on.
            if (bug.bugView != null && container != null) bug.bugView.m_transform.SetParent(container, true);
            // The links change before the view moves. A bug handled later in this walk therefore
            // sees the target as taken and the old bubble as free, and two bugs cannot pick the
            // same one.
            from.bubbleBug = null;
            bug.attachedBubble = to;
            to.bubbleBug = bug;
            m_movingBugs.AddLast(bug.movingNode);
        }
        ListPool<OnBoardBubble>.Release(list);
    }

    public void Tick()
    {
        if (!m_isBugMoving) return;
        var node = m_movingBugs.First;
        float step = kSpeed * Time.deltaTime;
        while (node != null)
        {
            // Read first, because arriving or being removed unlinks the current node.
            var next = node.Next;
            var bug = node.Value;
            var target = bug.attachedBubble;
            // The target can be lost during the slide; the bug then goes with it.
            if (target == null || target.isMarkedTobeRemoved)
            {
                if (target != null) m_bubbleSystem.RemoveBug(target);
                else RemoveBug(bug);
            }
            else if (bug.bugView == null || bug.bugView.m_transform == null)
            {
                // With no view to slide, the bug lands at once so that the walk can finish.
                Arrive(bug);
            }
            else
            {
                var t = bug.bugView.m_transform;
                var at = t.localPosition;
                var d = target.boardPosition - at;
                d.Z = 0f;
                float len = d.Length();
                // Snaps when the rest is within one step, which prevents overshoot and also a
                // division by zero when len is 0. At 0.02 s a frame, a step is 0.04 units. The
                // view's own z is kept.
                t.localPosition = len <= step ? new Vector3(target.boardPosition.X, target.boardPosition.Y, at.Z) : at + d / len * step;
                var left = target.boardPosition - t.localPosition;
                // Compares squared distance, so a bug lands within about 0.03 units of the target.
                if (left.X * left.X + left.Y * left.Y < 0.001f) Arrive(bug);
            }
            node = next;
        }
    }

    void Arrive(BubbleBugContext bug)
    {
        if (bug.movingNode.List != null) bug.movingNode.List.Remove(bug.movingNode);
        var target = bug.attachedBubble;
        if (target == null) return;
        var view = bug.bugView;
        if (view != null && view.m_transform != null && target.bubbleView != null && target.bubbleView.m_transform != null)
        {
            // From here the view follows the bubble, centred on it at normal scale.
            view.m_transform.SetParent(target.bubbleView.m_transform, false);
            view.m_transform.localPosition = Vector3.Zero;
            view.m_transform.localScale = Vector3.One;
        }
        // A bug without a view gets type None and takes the beetle branch.
        var type = view != null ? view.m_bugType : BubbleBugView.BugType.None;
        if (type == BubbleBugView.BugType.Spider) m_bubbleSystem.OnBugSpiderReachNewBubble(bug);
        else m_bubbleSystem.OnBugBeetleReachNewBubble(bug);
    }
}
