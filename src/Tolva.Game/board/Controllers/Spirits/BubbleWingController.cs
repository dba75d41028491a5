/*
 * Takes winged bubbles from take-off to landing. AddWanderBubble detaches a bubble and starts its
 * flight, GiveBubbleWingTargetCo attaches it to a free cell while its view is still in the air,
 * Tick moves it there, and StopFly seats the view. m_flyingWings holds the wings being ticked and
 * m_wanderBubbles the bubbles still without a cell, so one on its way to land is only in the
 * first. The drop methods end flights early and let the bubbles fall.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Winged bubbles that lose their hold take off, wander, and land in a free cell near the bottom.</summary>
public class BubbleWingController : BubbleSystem.BubbleController, BubbleSystem.ITickable
{
    public const float kSpeed = 9f;

    public List<Sprite> m_wingSprites;
    public BubbleFactory m_bubbleFactory;
    public LinkedList<BubbleWing> m_flyingWings = new LinkedList<BubbleWing>();
    public List<OnBoardBubble> m_wanderBubbles = new List<OnBoardBubble>();

    public override bool GetIsRunning() => m_flyingWings.Count > 0;

    public override void OnInit()
    {
        // Without a board manager there is no factory and no sprites; wings then exist without a
        // renderer but can still fly.
        m_bubbleFactory = m_bubbleSystem.m_boardManager != null ? m_bubbleSystem.m_boardManager.m_bubbleFactory : null;
        m_wingSprites = m_bubbleFactory != null ? BubbleResource.Instance.m_wingSprites : null;
    }

    public BubbleSystem GetBubbleSystem() => m_bubbleSystem;

    public void CreateWing(OnBoardBubble bubble)
    {
        // A bubble has one wing at most, so a repeated call changes nothing.
        if (bubble.wing != null) return;
        var wing = new BubbleWing { bubble = bubble, m_wingController = this };
        if (m_bubbleFactory != null && bubble.bubbleView != null)
        {
            var holder = m_bubbleFactory.GetBubbleSpriteRenderer(bubble.bubbleView.m_transform);
            if (holder != null)
            {
                if (holder.transform != null)
                {
                    holder.transform.localPosition = Vector3.Zero;
                    holder.transform.localScale = Vector3.One;
                }
                if (holder.spriteRenderer != null)
                {
                    holder.spriteRenderer.sortingOrder = 18;
                    if (m_wingSprites != null && m_wingSprites.Count > 0) holder.spriteRenderer.sprite = m_wingSprites[0];
                }
            }
            wing.m_renderHolder = holder;
        }
        bubble.wing = wing;
    }

    public void RemoveWing(BubbleWing wing)
    {
        if (wing == null) return;
        // Has to come first: StopFly seats the view through wing.bubble, which is cleared at the
        // end of this method.
        if (wing.m_isFlying) StopFly(wing);
        // Covers a wing that was not flying; after StopFly the group is already gone and this does
        // nothing.
        DestroySortingGroup(wing);
        if (wing.m_renderHolder != null)
        {
            m_bubbleFactory?.RecycleBubbleSpriteRenderer(wing.m_renderHolder);
            wing.m_renderHolder = null;
        }
        if (wing.bubble != null)
        {
            m_wanderBubbles.Remove(wing.bubble);
            // Clears the link only if it still points here, so a wing given to the bubble since
            // then is kept.
            if (wing.bubble.wing == wing) wing.bubble.wing = null;
        }
        wing.bubble = null;
    }

    public void RemoveWing(OnBoardBubble bubble)
    {
        if (bubble != null) RemoveWing(bubble.wing);
    }

    public void AddWanderBubble(OnBoardBubble bubble)
    {
        var wing = bubble.wing;
        if (wing == null) return;
        // A bubble that still has its place, collider or spring is taken off the board before it
        // flies; one already detached is not detached again.
        if (bubble.isOnBoard || bubble.bubbleColliderHolder != null || bubble.bubbleSpring != null)
            m_bubbleSystem.m_boardManager.DetachBubbleOnBoard(bubble, false);
        if (!m_wanderBubbles.Contains(bubble)) m_wanderBubbles.Add(bubble);
        wing.SetWander();
        // A wing already in flight only gets a new hover path.
        if (!wing.m_isFlying) StartFly(wing);
    }

    public bool HasWanderBubble() => m_wanderBubbles.Count > 0;

    public void StartFly(BubbleWing wing)
    {
        // Adding a node that is already in a list would throw.
        if (wing.m_node.List == null) m_flyingWings.AddLast(wing.m_node);
        var bubble = wing.bubble;
        // Taken before the view changes parent. For a bubble without a view this is the only
        // record of where it is, and SetPosition carries it on from here.
        wing.m_position = WorldOf(bubble);
        var view = bubble.bubbleView;
        if (view != null && view.m_transform != null)
        {
            // Draws the flying bubble on a layer of its own; StopFly takes the group away again.
            if (wing.m_sortingGroup == null)
            {
                wing.m_sortingGroup = view.gameObject.AddComponent<SortingGroup>();
                wing.m_sortingGroup.sortingLayerName = "Default+1";
                wing.m_sortingGroup.sortingOrder = 18;
            }
            var root = m_bubbleSystem.m_rootTransform;
            if (root != null) view.m_transform.SetParent(root, true);
        }
        wing.m_isFlying = true;
        wing.m_isStopRequest = false;
        wing.m_wingIndex = 0;
    }

    /// <summary>
    /// Gives the view's position or, without one, the cell's position turned into world space.
    /// Without a board transform the board position is used as it stands.
    /// </summary>
    Vector3 WorldOf(OnBoardBubble bubble)
    {
        var view = bubble.bubbleView;
        if (view != null && view.m_transform != null) return view.m_transform.position;
        var t = m_bubbleSystem.m_board.m_boardTransform;
        return t != null ? t.TransformPoint(bubble.boardPosition) : bubble.boardPosition;
    }

    /// <summary>
    /// Needs wing.bubble to be set, which Tick checks before it calls UpdateWing.
    /// </summary>
    static Vector3 GetPosition(BubbleWing wing)
    {
        var view = wing.bubble.bubbleView;
        return view != null && view.m_transform != null ? view.m_transform.position : wing.m_position;
    }

    static void SetPosition(BubbleWing wing, Vector3 p)
    {
        // Stored even when there is a view, so the flight can go on from the same point if the
        // view goes away.
        wing.m_position = p;
        var view = wing.bubble.bubbleView;
        if (view != null && view.m_transform != null) view.m_transform.position = p;
    }

    static void DestroySortingGroup(BubbleWing wing)
    {
        if (wing.m_sortingGroup == null) return;
        EngineObject.DestroyImmediate(wing.m_sortingGroup);
        wing.m_sortingGroup = null;
    }

    public void StopFly(BubbleWing wing)
    {
        // Makes a second stop harmless: the view is not seated again and the list is left alone.
        if (!wing.m_isFlying)
        {
            Debug.Log("Not Fly....");
            return;
        }
        DestroySortingGroup(wing);
        var bubble = wing.bubble;
        var view = bubble != null ? bubble.bubbleView : null;
        if (view != null && view.m_transform != null)
        {
            var container = m_bubbleSystem.m_board.m_bubbleContainerTransform;
            if (container != null) view.m_transform.SetParent(container, false);
            // Seats the view exactly on its board position, whatever small offset the flight left.
            view.m_transform.localPosition = bubble.boardPosition;
        }
        // Undoes the switch-off made in GiveBubbleWingTargetCo, now that the view is back at its
        // cell.
        bubble?.bubbleSpring?.EnableSpring(true);
        wing.m_isFlying = false;
        // The list and m_isFlying change together here and in StartFly; DropFlyingBubble relies on
        // that to finish.
        if (wing.m_node.List != null) m_flyingWings.Remove(wing.m_node);
    }

    public void OnFlyFinish(BubbleWing wing) => StopFly(wing);

    public void Tick()
    {
        var node = m_flyingWings.First;
        while (node != null)
        {
            // Read first, because StopFly unlinks the node and its Next would then be null.
            var next = node.Next;
            var wing = node.Value;
            if (wing.bubble == null || wing.bubble.isMarkedTobeRemoved) StopFly(wing);
            else UpdateWing(wing);
            node = next;
        }
    }

    void UpdateWing(BubbleWing wing)
    {
        int frames = m_wingSprites != null ? m_wingSprites.Count : 0;
        bool wrapped = false;
        // Limits flapping to one sprite per 16 ms or so, however fast frames come; wrapped can be
        // true only in a frame that flaps.
        if (Time.time - wing.m_lastTime > 0.016f)
        {
            wing.m_lastTime = Time.time;
            if (frames > 0 && wing.m_renderHolder?.spriteRenderer != null) wing.m_renderHolder.spriteRenderer.sprite = m_wingSprites[wing.m_wingIndex % frames];
            // The cycle ends when the index wraps; with one frame (or none) every flap is a whole cycle.
            int count = Math.Max(frames, 1);
            // With four sprites the index goes 1, 2, 3, 0, so wrapped comes true on every fourth
            // flap.
            wing.m_wingIndex = (wing.m_wingIndex + 1) % count;
            wrapped = wing.m_wingIndex == 0;
        }
        if (wing.m_hasTarget)
        {
            // During the delay the bubble still hovers through the wander step below.
            if (wing.m_idleTimeBeforeFindGotoTarget > 0f) wing.m_idleTimeBeforeFindGotoTarget -= Time.deltaTime;
            else
            {
                var to = m_bubbleSystem.m_board.OffsetPointToWorldPosition(wing.m_target);
                var at = GetPosition(wing);
                var d = new Vector2(to.X - at.X, to.Y - at.Y);
                float len = d.Length();
                float step = kSpeed * Time.deltaTime;
                // Snaps when the rest is no longer than the step, so it neither overshoots nor
                // divides by zero. With 0.5 left and a step of 0.18 it moves on and 0.32 remains.
                var moved = len <= step ? new Vector3(to.X, to.Y, at.Z) : at + new Vector3(d / len * step, 0f);
                SetPosition(wing, moved);
                len = Math.Max(0f, len - step);
                // Close to the cell the hover noise is switched off, or it would shift the bubble
                // away after each step.
                if (len < 1f) wing.m_isWander = false;
                if (len < 0.001f)
                {
                    SetPosition(wing, new Vector3(to.X, to.Y, at.Z));
                    wing.m_hasTarget = false;
                    wing.m_isStopRequest = true;
                    // One round lets the current flap cycle run out before the view is seated. If
                    // this frame's flap has just wrapped, the stop below follows at once.
                    wing.m_completeRound = 1;
                }
            }
        }
        if (wing.m_isWander)
        {
            var n = BubbleSpirit_FireElf.NoiseOffset(wing.m_wanderStartPos, wing.m_wanderTime);
            var last = wing.hasNoNoise ? n : wing.m_lastNoisePosition;
            wing.m_lastNoisePosition = n;
            // Adds only the change in noise, so hovering shifts the path without undoing the
            // flight step made above.
            SetPosition(wing, GetPosition(wing) + new Vector3(n - last, 0f));
            wing.m_wanderTime += Time.deltaTime;
        }
        if (wing.m_isStopRequest && wrapped)
        {
            // Reads the count before lowering it: 1 stops at this wrap, while 2 would wait for one
            // more.
            int round = wing.m_completeRound--;
            if (round <= 1) StopFly(wing);
        }
    }

    public IEnumerator GiveBubbleWingTargetCo()
    {
        var cells = ListPool<Vector2Int>.Get();
        // The finally block also runs if the coroutine is disposed halfway, so the pooled list
        // goes back in that case too.
        try
        {
            var board = m_bubbleSystem.m_board;
            // With no valid bottom row on the board, the level's starting top row serves as the
            // base for the search.
            int bottom = board.m_bottomRowY == Board.kInvalidRowY ? m_bubbleSystem.m_boardManager.m_levelStartTopRow : board.m_bottomRowY;
            m_bubbleSystem.m_bubbleFinder.FindWingPoint(cells, bottom + 7);
            yield return null;
            cells.Shuffle();
            int c = cells.Count - 1;
            // Pairs bubbles and cells from the ends of their lists. A cell that has been taken
            // uses up c only: i++ cancels the loop's i--, so the same bubble tries the next cell.
            // Bubbles left when the cells run out go on wandering.
            for (int i = m_wanderBubbles.Count - 1; i >= 0 && c >= 0; i--)
            {
                var bubble = m_wanderBubbles[i];
                var cell = cells[c];
                // Another landing may have taken the cell during the frame's wait.
                if (!board.IsCellEmpty(cell)) { c--; i++; continue; }
                c--;
                m_wanderBubbles.RemoveBySwap(i);
                // Has to be written before the next call, which is passed only the bubble and no
                // cell.
                bubble.def.pos = cell;
                m_bubbleSystem.m_boardManager.ReAttachBubbleOnBoard(bubble);
                // Held off while the view is still far from its cell; StopFly switches it on
                // again.
                bubble.bubbleSpring?.EnableSpring(false);
                bubble.wing?.SetHasTarget(cell);
            }
        }
        finally
        {
            ListPool<Vector2Int>.Release(cells);
        }
    }

    public void DropAllActiveWingBubble()
    {
        var drop = m_bubbleSystem.m_bubbleDropManager;
        for (int i = m_wanderBubbles.Count - 1; i >= 0; i--)
        {
            var b = m_wanderBubbles[i];
            m_wanderBubbles.RemoveAt(i);
            // Ends the flight before the fall, so Tick no longer moves a bubble that the drop
            // manager has taken over.
            RemoveWing(b.wing);
            DropOffBoard(b, drop);
        }
        m_wanderBubbles.Clear();
        // Bubbles already given a cell have left m_wanderBubbles and are found only through the
        // flying list.
        DropFlyingBubble();
    }

    public void DropFlyingBubble()
    {
        var drop = m_bubbleSystem.m_bubbleDropManager;
        // Ends because StopFly unlinks the first wing on each pass, which it does only for a wing
        // marked as flying.
        while (m_flyingWings.First != null)
        {
            var wing = m_flyingWings.First.Value;
            // Read before RemoveWing, which sets wing.bubble to null.
            var b = wing.bubble;
            StopFly(wing);
            RemoveWing(wing);
            if (b != null) DropOffBoard(b, drop);
        }
    }

    // A wandering bubble gave its collider and spring back at take-off, and may already be off the board: only the
    // parts it still holds are let go before it falls.
    void DropOffBoard(OnBoardBubble b, BubbleDropManager drop)
    {
        // A bubble already marked is being removed elsewhere and must not be dropped a second
        // time.
        if (b.isMarkedTobeRemoved) return;
        if (b.isOnBoard || b.bubbleSpring != null || b.bubbleColliderHolder != null) m_bubbleSystem.m_boardManager.DetachBubbleOnBoard(b, true);
        b.isMarkedTobeRemoved = true;
        var view = b.bubbleView;
        // With nothing to play the fall, the view is destroyed at once; the mark set above has
        // already taken the bubble out of play.
        if (drop == null)
        {
            if (view != null) m_bubbleSystem.m_boardManager.DestroyBubbleView(view);
            return;
        }
        if (view != null && view.m_transform != null && drop.m_rootTransform != null) view.m_transform.SetParent(drop.m_rootTransform, true);
        drop.DropBubble(b);
    }
}
