/*
 * Runs a drop in two phases. StartDropBubble filters and detaches a list at once, then a guarded
 * coroutine gives the bubbles physics bodies row by row; a later floor collision ends each fall in
 * Land. m_inDrapStartCount covers the first phase and m_droppingBubbles the second, so
 * IsInDropStart can be false while HasBubbleDroping is still true. DropSingleBubble joins at
 * DropBubble, without the counter or a callback. SetupFloor positions the collider that the falls
 * end on.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Turns unheld bubbles into falling bodies, lowest rows first, scores each when it reaches the floor and hands it to
/// the drop-collect booster or destroys it.
/// </summary>
public class BubbleDropManager : Behaviour, ICollisionEnter2DHandler
{
    static readonly WaitForSeconds s_rowPause = new WaitForSeconds(0.02f);
    /// <summary>
    /// Ascending y puts the bottom row first, because y grows towards the top row.
    /// </summary>
    static readonly Comparison<OnBoardBubble> s_byRow = (a, b) => a.def.pos.y.CompareTo(b.def.pos.y);

    public Transform m_rootTransform;
    public BoxCollider2D m_floorCollider;
    /// <summary>
    /// Batches whose coroutine has not exited yet; raised in StartDropBubble and lowered in
    /// OnDropRoutineExit.
    /// </summary>
    public int m_inDrapStartCount;
    public HashSet<OnBoardBubble> m_droppingBubbles = new HashSet<OnBoardBubble>();
    public IBubbleGameHooks m_boosterManager;

    public BubbleSystem m_bubbleSystem;
    public BoardManager m_boardManager;
    public Board m_board;

    protected override void Start()
    {
        if (m_boosterManager == null && m_bubbleSystem != null) m_boosterManager = m_bubbleSystem.m_hooks;
    }

    public void SetupFloor(Vector3 slot1Position, float worldWidth)
    {
        if (m_floorCollider == null) return;
        m_floorCollider.transform.position = slot1Position + new Vector3(0f, 2f * m_board.m_cellSize, 0f);
        m_floorCollider.size = new Vector2(5f * worldWidth, 1f);
    }

    public bool IsInDropStart() => m_inDrapStartCount > 0;

    public bool HasBubbleDroping() => m_droppingBubbles.Count > 0;

    /// <summary>
    /// Takes over the list: it is filtered and sorted in place and goes back to the pool when the
    /// routine exits, so the caller must not use it afterwards. When nothing is left to drop, the
    /// method returns before the counter is raised and the callback is not invoked.
    /// </summary>
    public void StartDropBubble(List<OnBoardBubble> bubbles, int combo, bool canbeCollectedByBooster, Action onDropStartCompleteEvent)
    {
        if (bubbles == null || bubbles.Count == 0) return;
        // Walking backwards makes the swap removal work: with four bubbles and index 1 rejected,
        // the already handled bubble 3 moves into slot 1 and the walk goes on at 0. The lost order
        // does not matter, as the coroutine sorts.
        for (int i = bubbles.Count - 1; i >= 0; i--)
        {
            var b = bubbles[i];
            if (b.isMarkedTobeRemoved || m_bubbleSystem.OnBubbleWillBeDrop(b))
            {
                bubbles[i] = bubbles[bubbles.Count - 1];
                bubbles.RemoveAt(bubbles.Count - 1);
                continue;
            }
            b.combo = combo;
            b.canbeCollectedByBooster = canbeCollectedByBooster;
            m_boardManager.DetachBubbleOnBoard(b, true);
            // The mark also filters duplicates: a second entry for the same bubble fails the check
            // above.
            b.isMarkedTobeRemoved = true;
            var view = b.bubbleView;
            if (view != null && view.m_transform != null && m_rootTransform != null) view.m_transform.SetParent(m_rootTransform, true);
        }
        if (bubbles.Count == 0) return;
        // Raised before the routine starts, so IsInDropStart already holds during its one-frame
        // wait.
        m_inDrapStartCount++;
        m_bubbleSystem.StartGuarded(DropBubbleCo(bubbles, onDropStartCompleteEvent), () => OnDropRoutineExit(bubbles, onDropStartCompleteEvent));
    }

    IEnumerator DropBubbleCo(List<OnBoardBubble> bubbles, Action callback)
    {
        bubbles.Sort(s_byRow);
        yield return null;
        int lastRow = bubbles[0].def.pos.y;
        for (int i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            DropBubble(b);
            int row = b.def.pos.y;
            // The pause follows the first bubble of a new row: rows 3, 3, 4, 4 drop three bubbles,
            // wait 0.02 seconds, then drop the last.
            if (row != lastRow)
            {
                lastRow = row;
                yield return s_rowPause;
            }
        }
    }

    // Runs however the routine ends, so the turn never waits on a drop that failed half-way.
    void OnDropRoutineExit(List<OnBoardBubble> bubbles, Action callback)
    {
        ListPool<OnBoardBubble>.Release(bubbles);
        if (m_inDrapStartCount > 0) m_inDrapStartCount--;
        // With two overlapping batches, the first exit leaves the count at 1 and skips its
        // callback; the second reaches 0 and invokes its own.
        if (m_inDrapStartCount == 0) callback?.Invoke();
    }

    /// <summary>
    /// Leaves combo and canbeCollectedByBooster alone, so Land uses the values the bubble already
    /// carries.
    /// </summary>
    public void DropSingleBubble(OnBoardBubble bubble)
    {
        if (m_bubbleSystem.OnBubbleWillBeDrop(bubble)) return;
        m_boardManager.DetachBubbleOnBoard(bubble, true);
        bubble.isMarkedTobeRemoved = true;
        var view = bubble.bubbleView;
        if (view != null && view.m_transform != null && m_rootTransform != null) view.m_transform.SetParent(m_rootTransform, true);
        DropBubble(bubble);
    }

    public void DropBubble(OnBoardBubble bubble)
    {
        var view = bubble.bubbleView;
        if (view == null)
        {
            // Nothing to fall: it lands at once.
            Land(bubble, null);
            return;
        }
        var holder = bubble.bubbleColliderHolder;
        // Centres the collider under the view, so that it belongs to the body added below and can
        // hit the floor.
        if (holder != null && holder.bubbleCollider != null)
        {
            var t = holder.bubbleCollider.transform;
            t.SetParent(view.m_transform, false);
            t.localPosition = Vector3.Zero;
            t.localScale = Vector3.One;
        }
        var body = view.gameObject.AddComponent<Rigidbody2D>();
        // Continuous detection keeps a fast bubble from passing through the floor between two
        // physics steps.
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        body.gravityScale = Board.sBoardScale * 1.7f;
        ApplyRandomDropForce(body);
        m_droppingBubbles.Add(bubble);
        var group = view.gameObject.AddComponent<SortingGroup>();
        group.sortingOrder = -1;
    }

    static void ApplyRandomDropForce(Rigidbody2D body)
    {
        int k = Tolva.Engine.Random.Range(-2, 2);
        // The push has an upward part, so a bubble hops before it falls: k = 0 gives (0, 5), k =
        // -2 about (-3.58, 2.79).
        body.AddForce(Vector2.Normalize(new Vector2(k, 1f)) * 4f + new Vector2(0f, 1f), ForceMode2D.Impulse);
        body.AddTorque(Tolva.Engine.Random.Range(-12, 12), ForceMode2D.Impulse);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var floor = collision.otherCollider;
        if (floor == null || floor.gameObject.layer != ObjectLayer.s_floorLayer) return;
        var body = collision.otherRigidbody != null ? collision.otherRigidbody : (collision.collider != null ? collision.collider.attachedRigidbody : null);
        if (body == null) return;
        var view = body.gameObject.GetComponent<BubbleView>();
        // Land takes the bubble out of this set, so further floor contacts of the same bubble are
        // ignored and it scores once.
        if (view == null || view.m_onBoardBubble == null || !m_droppingBubbles.Contains(view.m_onBoardBubble)) return;
        Land(view.m_onBoardBubble, view);
    }

    void Land(OnBoardBubble bubble, BubbleView view)
    {
        var sys = m_bubbleSystem;
        var at = view != null && view.m_transform != null ? view.m_transform.position : bubble.boardPosition;
        sys.m_scoreController.AddScore(at, bubble.combo, true);
        m_droppingBubbles.Remove(bubble);
        // The physics parts go before the hand-over, since a collected view lives on after this
        // method.
        if (view != null) RemoveFallingParts(view);
        var hooks = sys.m_hooks;
        bool blackTheme = sys.m_gameCtx != null && sys.m_gameCtx.isBlackTheme;
        // CollectDroppedBubble comes last, so it is asked only when the other conditions allow
        // collecting. True ends the landing here, with the view left undestroyed.
        if (view != null && !hooks.isTargetCompleted && !blackTheme && bubble.canbeCollectedByBooster && hooks.CollectDroppedBubble(bubble)) return;
        if (view != null && App.IsHighEndDevice()) sys.m_effectManager?.PlaySoapBubbleBurstWorld(at, false);
        if (view != null) m_boardManager.DestroyBubbleView(view);
        else m_boardManager.ReleaseBubbleParts(bubble);
    }

    static void RemoveFallingParts(BubbleView view)
    {
        var body = view.gameObject.GetComponent<Rigidbody2D>();
        if (body != null) EngineObject.Destroy(body);
        var group = view.gameObject.GetComponent<SortingGroup>();
        if (group != null) EngineObject.Destroy(group);
    }

    /// <summary>
    /// Ends the falls without score, burst effect or booster hand-over.
    /// </summary>
    public void ResetState()
    {
        foreach (var bubble in m_droppingBubbles)
        {
            var view = bubble.bubbleView;
            if (view == null) continue;
            RemoveFallingParts(view);
            m_boardManager.DestroyBubbleView(view);
        }
        m_droppingBubbles.Clear();
    }
}
