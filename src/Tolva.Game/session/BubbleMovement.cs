/*
 * Moves a fired bubble's view frame by frame and reports the end of the flight. StartMove picks
 * one of two coroutines: the normal flight asks BubblePathUtil for the whole path first and then
 * walks its segments, while the fire ball heads straight for an exit point and handles what it
 * overlaps. Both compute in board-local coordinates and write world positions to the view. The
 * path result, the hit set and the cast buffers are reused between flights, so one flight must end
 * before the next starts; IsRunning tells when.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Flies the shot along its path at a fixed speed, sweeping the bubbles a shot passes through, and tells the session
/// where it stopped. A fire ball flies straight through everything to just inside the board's edge.
/// </summary>
public class BubbleMovement : Behaviour
{
    /// <summary>
    /// Longest distance covered between two sweeps, and also the slack allowed before a flight
    /// counts as overrun. At speed 34, board scale 1 and a 0.02 s frame the budget is 0.68, split
    /// into steps of 0.5 and 0.18.
    /// </summary>
    public const float kSubStep = 0.5f;

    public float m_speed = 34f;
    public float m_fireBallSpeed = 50f;
    public BubbleGame m_bubbleGame;
    public bool m_isMoving;
    /// <summary>
    /// Bubbles already met in the current fire ball flight, so that one overlapped during several
    /// sub-steps is handled once.
    /// </summary>
    public readonly HashSet<OnBoardBubble> m_bubbleHitByFireBubble = new HashSet<OnBoardBubble>();
    public readonly BubblePathResult m_pathResult = new BubblePathResult();
    public Transform m_transform;
    public SortingGroup m_sortingGroup;
    /// <summary>Called when a flight has ended, with the shot; the session's end-of-flight hook by default.</summary>
    public Action<PlayerBubble> m_onMoveCompleted;
    /// <summary>The bubble the last normal flight ended at (null at a wall, the roof or the top of the world).</summary>
    public OnBoardBubble m_lastHitBubble;

    /// <summary>
    /// The buffer lengths cap the hits handled per sub-step: two for a normal shot, ten for the
    /// wider fire ball sweep.
    /// </summary>
    static readonly RaycastHit2D[] s_sweepBuffer = new RaycastHit2D[2];
    static readonly RaycastHit2D[] s_fireBallBuffer = new RaycastHit2D[10];

    /// <summary>
    /// For a fire ball this stays true after the end-of-flight callback, until the burst is over
    /// and the view has been recycled.
    /// </summary>
    public bool IsRunning() => m_isMoving;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = transform;
    }

    Board board => m_bubbleGame.m_board;
    PhysicsScene2D physics
    {
        get
        {
            var s = BoardPhysicsScene.Instance;
            return s != null ? s.physicsScene : Physics2D.defaultPhysicsScene;
        }
    }

    public void StartMove(PlayerBubble playerBubble, Vector2 dir)
    {
        // A zero vector cannot be normalised without producing NaN, so it becomes straight up.
        playerBubble.dir = dir.LengthSquared() > 0f ? Vector2.Normalize(dir) : new Vector2(0f, 1f);
        m_isMoving = true;
        m_transform ??= transform;
        var view = playerBubble.bubbleView;
        if (view == null)
        {
            // Nothing to fly: the shot stops where it was aimed from.
            Complete(playerBubble);
            return;
        }
        // Keeps the world position while the parent changes, so the flight starts where the view
        // stood; the local scale is set afterwards because reparenting may alter it.
        view.m_transform.SetParent(m_transform, true);
        view.m_transform.localScale = new Vector3(BubbleView.kScale);
        bool booster = (playerBubble.bubbleDef.tags & BubbleTagDef.Tag.Booster) != 0;
        if (m_sortingGroup != null)
        {
            m_sortingGroup.sortingLayerName = booster ? "Foreground" : "Default";
            m_sortingGroup.sortingOrder = booster ? 0 : -1;
        }
        if ((playerBubble.bubbleDef.tags & BubbleTagDef.Tag.FireBall) != 0) StartCoroutine(FireBallMoveCo(playerBubble));
        else StartCoroutine(NormalMoveCo(playerBubble));
    }

    void Complete(PlayerBubble shot)
    {
        // An exception from the handler is logged and swallowed, so the moving flag below is still
        // cleared and the game does not wait for a flight that is over.
        try { if (m_onMoveCompleted != null) m_onMoveCompleted(shot); else m_bubbleGame.OnPlayerBubbleMoveCompleted(shot); }
        catch (Exception e) { Debug.LogException(e); }
        // Cleared after the handler has run: the handler still sees IsRunning as true and must not
        // start another flight itself, since this line would clear that flight's flag.
        m_isMoving = false;
        AudioManager.PlayBubbleCollide();
    }

    Vector2 ToLocal(Vector3 world)
    {
        var l = board.m_boardTransform.InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }

    Vector3 ToWorld(Vector2 local) => board.m_boardTransform.TransformPoint(new Vector3(local.X, local.Y, 0f));

    IEnumerator NormalMoveCo(PlayerBubble shot)
    {
        var view = shot.bubbleView;
        var def = shot.bubbleDef;
        float ri = shot.cellInnerRadius;
        if ((def.tags & BubbleTagDef.Tag.Lightning) != 0) shot.shouldNotAttachToBoard = true;
        var ctx = m_bubbleGame.m_gameContext;
        var path = m_pathResult;
        // The limit of 1000 bounces is never reached, because the search gives up after kMaxPass
        // passes. The call also syncs the physics transforms that the sweeps below rely on.
        BubblePathUtil.GetMovePath(physics, board, ctx.cellRadius, ctx.cellInnerRadius, view.m_transform.position, new Vector3(shot.dir, 0f), 1000, path);
        var hit = path.bubble;
        var landing = path.hitOffsetPosition;
        if (!path.hasEnd)
        {
            // No end found: land under the last point reached rather than hang the turn.
            var last = path.path[path.path.Count - 1];
            landing = board.WorldPositionToOffsetPoint(last);
        }
        // Lightning ends on the cell of the bubble it hit, where other shots take the landing cell
        // found by the search.
        if ((def.tags & BubbleTagDef.Tag.Lightning) != 0 && hit != null) landing = hit.pos;
        // The path's direction is the one after the last bounce; it stays zero if the search
        // stopped before it began, and then the aimed direction is kept.
        var finalDir = path.dir.LengthSquared() > 0f ? path.dir : shot.dir;
        bool booster = (def.tags & BubbleTagDef.Tag.Booster) != 0;
        float speed = m_speed * Board.sBoardScale;
        // Without a stage the limit is unreachable, which switches off the top check for boosters.
        float worldTop = m_bubbleGame.m_stage != null ? m_bubbleGame.m_stage.m_worldBounds.max.Y : float.MaxValue;
        int penetrableMask = 1 << ObjectLayer.s_onboardPenetrableBubbleLayer;
        var pos = ToLocal(view.m_transform.position);
        // Points include the start, so three points make two segments: the first flies to path[1],
        // the last to the landing cell instead of path[2]. A path with just its start still gets
        // one segment, straight to the landing cell.
        int segments = path.path.Count - 1;
        if (segments < 1) segments = 1;
        bool stoppedAtTop = false;

        for (int s = 1; s <= segments && !stoppedAtTop; s++)
        {
            Vector2 target;
            if (s == segments)
            {
                var c = board.OffsetPointToBoardPosition(landing);
                target = new Vector2(c.X, c.Y);
            }
            else target = ToLocal(new Vector3(path.path[s], 0f));
            // The limit follows the segment: a flight never travels further than its length (whatever the frame
            // rate or the number of partial sub-steps), so only a broken value (NaN, a moving target) trips it.
            float segmentLength = Vector2.Distance(pos, target);
            float travelled = 0f;
            // The threshold is a squared distance, so a target counts as reached within about 0.03
            // units.
            while (Vector2.DistanceSquared(pos, target) >= 0.001f)
            {
                // A frame with zero delta time gives no budget, so the shot waits in place until
                // time moves again.
                float budget = speed * Time.deltaTime;
                while (budget > 0f && Vector2.DistanceSquared(pos, target) >= 0.001f)
                {
                    // Written as a negated comparison on purpose: any comparison with NaN is
                    // false, so a NaN distance also ends the flight.
                    if (!(travelled <= segmentLength + kSubStep) || !float.IsFinite(pos.X) || !float.IsFinite(pos.Y))
                    {
                        Debug.LogError("Shot flight overran its segment; it lands where it is");
                        goto done;
                    }
                    float step = MathF.Min(kSubStep, budget);
                    budget -= step;
                    var delta = target - pos;
                    float len = delta.Length();
                    var prev = pos;
                    // Snaps to the target when it lies within the step, which prevents
                    // overshooting and also avoids dividing by a zero length.
                    pos = len <= step ? target : pos + delta / len * step;
                    float moved = Vector2.Distance(prev, pos);
                    travelled += moved;
                    // Sweeps the stretch just flown, not only the new position, so a bubble
                    // between the two is not jumped over.
                    if (moved > 0f) SweepPenetrable(prev, (pos - prev) / moved, moved, ri, penetrableMask);
                    var world = ToWorld(pos);
                    view.m_transform.position = world;
                    // A booster that rises past the top of the world stops there: its cell is
                    // taken from its present position and no bubble counts as hit.
                    if (booster && world.Y > worldTop)
                    {
                        landing = board.WorldPositionToOffsetPoint(new Vector2(world.X, world.Y));
                        hit = null;
                        stoppedAtTop = true;
                        break;
                    }
                }
                if (stoppedAtTop) break;
                // Waits only while the target is still ahead; after a corner the next segment
                // begins in the same frame with a new budget.
                if (Vector2.DistanceSquared(pos, target) >= 0.001f) yield return null;
            }
        }
    done:
        shot.gridPoint = landing;
        // The cell, direction and hit bubble are all stored before Complete, because its handler
        // may read them.
        shot.dir = finalDir;
        m_lastHitBubble = hit;
        Complete(shot);
    }

    void SweepPenetrable(Vector2 from, Vector2 dir, float length, float radius, int mask)
    {
        int n = physics.CircleCast(from, radius, dir, length, mask, s_sweepBuffer);
        for (int i = 0; i < n; i++)
        {
            var b = BubbleCollider.BubbleOf(s_sweepBuffer[i].collider);
            // Neighbouring sub-steps can touch the same bubble, so one already marked for removal
            // is not destroyed again.
            if (b == null || b.isMarkedTobeRemoved) continue;
            m_bubbleGame.m_bubbleSystem.DestroyBubbleByPlayerBubble(b);
        }
    }

    IEnumerator FireBallMoveCo(PlayerBubble shot)
    {
        var view = shot.bubbleView;
        float radius = m_bubbleGame.m_gameContext.fireBallRadius;
        var dir = shot.dir;
        var pos = ToLocal(view.m_transform.position);
        // Covers ordinary and penetrable bubbles but no walls, so the sweep reports nothing for
        // the board's edges.
        int mask = (1 << ObjectLayer.s_onboardPenetrableBubbleLayer) | (1 << ObjectLayer.s_onboardBubbleLayer);
        shot.shouldNotAttachToBoard = true;
        float speed = m_fireBallSpeed * Board.sBoardScale;
        m_bubbleHitByFireBubble.Clear();
        var end = GetFireBallTargetPosition(pos, dir);
        float flightLength = Vector2.Distance(pos, end);
        float travelled = 0f;
        // No path search runs for a fire ball, so moved colliders must be brought up to date here
        // before the first cast.
        physics.SyncTransforms();
        while (Vector2.DistanceSquared(pos, end) >= 0.001f)
        {
            float budget = speed * Time.deltaTime;
            while (budget > 0f && Vector2.DistanceSquared(pos, end) >= 0.001f)
            {
                if (!(travelled <= flightLength + kSubStep) || !float.IsFinite(pos.X) || !float.IsFinite(pos.Y))
                {
                    Debug.LogError("Fire ball overran its flight; it ends where it is");
                    goto done;
                }
                float step = MathF.Min(kSubStep, budget);
                budget -= step;
                var delta = end - pos;
                float len = delta.Length();
                var prev = pos;
                pos = len <= step ? end : pos + delta / len * step;
                float moved = Vector2.Distance(prev, pos);
                travelled += moved;
                if (moved > 0f)
                {
                    int n = physics.CircleCast(prev, radius, (pos - prev) / moved, moved, mask, s_fireBallBuffer);
                    for (int i = 0; i < n; i++)
                    {
                        var b = BubbleCollider.BubbleOf(s_fireBallBuffer[i].collider);
                        // Add returns false for a bubble met earlier in this flight. It runs
                        // before the removal check, so marked bubbles are remembered as well.
                        if (b == null || !m_bubbleHitByFireBubble.Add(b) || b.isMarkedTobeRemoved) continue;
                        m_bubbleGame.m_bubbleSystem.OnBubbleOverlapByPlayerBubbleWhileMove(view, b);
                    }
                }
                view.m_transform.position = ToWorld(pos);
            }
            if (Vector2.DistanceSquared(pos, end) >= 0.001f) yield return null;
        }
    // Calls the handler directly instead of through Complete, which would clear the moving flag
    // before the burst and play the collide sound.
    done:
        try { if (m_onMoveCompleted != null) m_onMoveCompleted(shot); else m_bubbleGame.OnPlayerBubbleMoveCompleted(shot); }
        catch (Exception e) { Debug.LogException(e); }
        yield return null;
        var world = view.m_transform.position;
        var effects = m_bubbleGame.m_effectManager;
        // The view is hidden while the burst plays and made active again before it goes back to
        // the factory.
        view.gameObject.SetActive(false);
        if (effects != null) effects.PlayBombBurstWorld(world, false);
        yield return new WaitForSeconds(0.25f);
        view.gameObject.SetActive(true);
        var factory = BubbleFactory.instanceExists ? BubbleFactory.Instance : null;
        if (factory != null) factory.RecycleBubble(view);
        // Cleared last, so anything waiting on IsRunning also waits for the burst.
        m_isMoving = false;
    }

    /// <summary>Where a fire ball leaves the board box (side or top), one cell radius short; board-local.</summary>
    public Vector2 GetFireBallTargetPosition(Vector2 startPos, Vector2 dir)
    {
        var stage = m_bubbleGame.m_stage;
        float r = m_bubbleGame.m_gameContext.cellRadius;
        var bb = stage.m_boardWorldBounds;
        float top = MathF.Min(bb.max.Y + r, stage.GetBoardTopWorldPosition().Y);
        // The floor is the world's bottom and not the board's, so a shot fired from below the
        // board can still start inside the box.
        float bottom = stage.m_worldBounds.min.Y;
        var minW = ToLocal(new Vector3(bb.min.X, bottom, 0f));
        var maxW = ToLocal(new Vector3(bb.max.X, top, 0f));
        // Min and Max put the corners back in order in case the transform swaps them. With an exit
        // at x = 5, a radius of 0.5 and a flight to the right, the result is x = 4.5.
        return RayBoxExit(startPos, dir, Vector2.Min(minW, maxW), Vector2.Max(minW, maxW)) - dir * r;
    }

    /// <summary>The point where a ray from inside (or below) the box leaves it.</summary>
    public static Vector2 RayBoxExit(Vector2 start, Vector2 dir, Vector2 min, Vector2 max)
    {
        // Finds the smallest distance to a side the ray is heading for. From (0, 0) along (0.6,
        // 0.8) with max (3, 8), x allows 3 / 0.6 = 5 and y allows 8 / 0.8 = 10, so the ray leaves
        // at (3, 4).
        float t = float.MaxValue;
        // An axis with almost no movement sets no limit, which avoids dividing by a value near
        // zero.
        if (dir.X > 1e-6f) t = MathF.Min(t, (max.X - start.X) / dir.X);
        else if (dir.X < -1e-6f) t = MathF.Min(t, (min.X - start.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (max.Y - start.Y) / dir.Y);
        else if (dir.Y < -1e-6f) t = MathF.Min(t, (min.Y - start.Y) / dir.Y);
        // With no direction at all, or a start already beyond the side it heads for, the start
        // point itself is returned.
        if (t == float.MaxValue || t < 0f) t = 0f;
        return start + dir * t;
    }
}
