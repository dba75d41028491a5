using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Sweeps the shot's circle from the turret through the board's physics scene: reflects it off the side walls, stops
/// it at the first bubble its thin circle reaches, at the roof, or at a side wall once the bounce limit is used up.
/// Shares static hit buffers: main thread only, one call at a time.
/// </summary>
public static class BubblePathUtil
{
    public const int kMaxPass = 19;
    const float kCastDistance = 1000f;

    static readonly RaycastHit2D[] s_rayCastBuffer = new RaycastHit2D[2];
    static readonly RaycastHit2D[] s_rayCastBuffer2 = new RaycastHit2D[1];
    static readonly RaycastHit2D[] s_wallBuffer = new RaycastHit2D[2];
    /// <summary>Skips the bubble cast of passes that cannot reach the lowest bubble (tests compare with it off).</summary>
    internal static bool s_skipPassesBelowBubbles = true;
    static BubblePathUtil() => ResetRegistry.Register(typeof(BubblePathUtil), () => s_skipPassesBelowBubbles = true);
    static readonly Collider2D[] s_collider2DBuffer = new Collider2D[3];
    static readonly List<Collider2D> s_objectBuffer = new List<Collider2D>(3);

    static int BubbleMask => 1 << ObjectLayer.s_onboardBubbleLayer;
    static int WallMask => (1 << ObjectLayer.s_wallLayer) | (1 << ObjectLayer.s_topWallLayer);
    static int TestMask => (1 << ObjectLayer.s_collisionTestLayer) | WallMask;

    public static void GetMovePath(BubbleGame bubbleGame, Vector3 startWorldPos, Vector3 dir, int maxBounceCount, BubblePathResult result)
    {
        var ctx = bubbleGame.m_gameContext;
        var physics = BoardPhysicsScene.Instance;
        GetMovePath(physics != null ? physics.physicsScene : Physics2D.defaultPhysicsScene, bubbleGame.m_board, ctx.cellRadius, ctx.cellInnerRadius,
            startWorldPos, dir, maxBounceCount, result);
    }

    /// <summary>The search itself; colliders are in board-local coordinates of <paramref name="physics"/>.</summary>
    public static void GetMovePath(PhysicsScene2D physics, Board board, float r, float ri, Vector3 startWorldPos, Vector3 dir3, int maxBounceCount, BubblePathResult result)
    {
        var boardTr = board.m_boardTransform;
        var dir = Vector2.Normalize(new Vector2(dir3.X, dir3.Y));
        var start = boardTr.InverseTransformPoint(startWorldPos);
        var p = new Vector2(start.X, start.Y);
        result.Reset(new Vector2(startWorldPos.X, startWorldPos.Y));
        if (!(dir.LengthSquared() > 0.5f)) return;
        physics.SyncTransforms();
        // The lowest bubble's centre: a pass whose whole segment stays well below it cannot meet a bubble.
        bool hasFloor = s_skipPassesBelowBubbles && board.m_bottomRowY != Board.kInvalidRowY;
        float bubbleFloor = hasFloor ? board.OffsetPointToBoardPosition(new Vector2Int(0, board.m_bottomRowY)).Y : 0f;
        // Beyond the outermost cell and its wall, with room to spare.
        float wallSpan = Board.sNumberCellInRow * 0.5f + 2f * r + 1f;

        for (int pass = 0; pass < kMaxPass; pass++)
        {
            p += dir * (0.01f * r);

            // The side walls stand at the board's edges, so a rising pass can climb at most until it reaches them.
            float reach = ri + 2f * r;
            bool bubbleInReach;
            if (!hasFloor || p.Y + reach >= bubbleFloor) bubbleInReach = true;
            else if (dir.Y <= 0f) bubbleInReach = false;
            else if (MathF.Abs(dir.X) < 1e-4f) bubbleInReach = true;
            else
            {
                float edge = dir.X > 0f ? wallSpan : -wallSpan;
                float climb = dir.Y * MathF.Max(0f, (edge - p.X) / dir.X);
                bubbleInReach = p.Y + climb + reach >= bubbleFloor;
            }

            // A bubble the thin circle reaches stops the shot, unless the full circle meets a wall first.
            if (bubbleInReach && physics.CircleCast(p, ri, dir, kCastDistance, BubbleMask, s_rayCastBuffer2) > 0)
            {
                var b = s_rayCastBuffer2[0].collider;
                int layer = b.gameObject.layer;
                b.gameObject.layer = ObjectLayer.s_collisionTestLayer;
                int n2;
                try { n2 = physics.CircleCast(p, r, dir, kCastDistance, TestMask, s_rayCastBuffer); }
                finally { b.gameObject.layer = layer; }
                if (n2 > 0)
                {
                    var h = s_rayCastBuffer[0];
                    if (n2 > 1 && h.collider.gameObject.layer == ObjectLayer.s_wallLayer && h.distance <= 0f) h = s_rayCastBuffer[1];
                    if (h.collider == b)
                    {
                        EndAtBubble(board, BubbleCollider.BubbleOf(b), h.centroid, dir, r, true, result);
                        return;
                    }
                }
            }

            int n = physics.CircleCast(p, r, dir, kCastDistance, WallMask, s_wallBuffer);
            bool bounced = false;
            for (int i = 0; i < n && !bounced; i++)
            {
                var h = s_wallBuffer[i];
                int hitLayer = h.collider.gameObject.layer;
                // The wall just left still touches the circle; it is not in the way.
                if (hitLayer == ObjectLayer.s_wallLayer && h.distance <= 0f) continue;
                if (hitLayer == ObjectLayer.s_wallLayer)
                {
                    if (NearWallCheck(physics, board, p, dir, r, h.centroid, result)) return;
                    result.bounceCount++;
                    if (result.bounceCount <= maxBounceCount)
                    {
                        result.path.Add(ToWorld(boardTr, h.centroid));
                        p = h.centroid;
                        dir = Vector2.Normalize(Vector2.Reflect(dir, h.normal));
                        bounced = true;
                        continue;
                    }
                    result.wallTransform = h.collider.transform;
                    result.hitOffsetPosition = board.BoardPositionToOffsetPoint(h.centroid);
                    result.isSideWall = true;
                    result.dir = dir;
                    result.path.Add(ToWorld(boardTr, h.centroid + dir * r));
                    result.hasEnd = true;
                    return;
                }
                if (hitLayer == ObjectLayer.s_topWallLayer)
                {
                    result.wallTransform = h.collider.transform;
                    result.hitOffsetPosition = board.BoardPositionToOffsetPoint(h.centroid);
                    result.isTopWall = true;
                    result.dir = dir;
                    result.path.Add(ToWorld(boardTr, h.centroid + dir * r));
                    result.hasEnd = true;
                    return;
                }
            }
            // Nothing ahead: another pass would see the same.
            if (!bounced) break;
        }
        result.dir = dir;
        Debug.LogError("Infinite Loop");
    }

    static Vector2 ToWorld(Transform boardTr, Vector2 local)
    {
        var w = boardTr.TransformPoint(new Vector3(local.X, local.Y, 0f));
        return new Vector2(w.X, w.Y);
    }

    static void EndAtBubble(Board board, OnBoardBubble bubble, Vector2 contact, Vector2 dir, float r, bool extend, BubblePathResult result)
    {
        result.bubble = bubble;
        result.hitOffsetPosition = FreeCellNear(board, bubble, contact);
        result.dir = dir;
        result.path.Add(ToWorld(board.m_boardTransform, extend ? contact + dir * r : contact));
        result.hasEnd = true;
    }

    /// <summary>
    /// The cell under the contact point; when rounding puts that on a taken or invalid cell (a grazing hit), the free
    /// neighbour of the hit bubble nearest to the contact, so a landing never lands on another bubble.
    /// </summary>
    static Vector2Int FreeCellNear(Board board, OnBoardBubble bubble, Vector2 contact)
    {
        var cell = board.BoardPositionToOffsetPoint(contact);
        if (board.IsValidOffsetPoint(cell, false) && board.IsCellEmpty(cell)) return cell;
        var around = bubble != null ? bubble.pos : cell;
        var aroundCube = HexGrid.OffsetPointToCubePoint(around);
        Vector2Int best = cell;
        float bestD = float.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            var c = HexGrid.CubePointToOffsetPoint(aroundCube + HexGrid.MainDirections[i]);
            if (!board.IsValidOffsetPoint(c, false) || !board.IsCellEmpty(c)) continue;
            var bp = board.OffsetPointToBoardPosition(c);
            float d = Vector2.DistanceSquared(new Vector2(bp.X, bp.Y), contact);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>A shot that reaches a wall right beside a bubble sticks to the bubble when it meets it first.</summary>
    static bool NearWallCheck(PhysicsScene2D physics, Board board, Vector2 p, Vector2 dir, float r, Vector2 contact, BubblePathResult result)
    {
        int n = physics.OverlapCircle(contact, r, BubbleMask | WallMask, s_collider2DBuffer);
        s_objectBuffer.Clear();
        for (int i = 0; i < n; i++)
            if (s_collider2DBuffer[i].gameObject.layer == ObjectLayer.s_onboardBubbleLayer) s_objectBuffer.Add(s_collider2DBuffer[i]);
        if (s_objectBuffer.Count == 0) return false;
        int hits;
        for (int i = 0; i < s_objectBuffer.Count; i++) s_objectBuffer[i].gameObject.layer = ObjectLayer.s_collisionTestLayer;
        try { hits = physics.CircleCast(p, r, dir, kCastDistance, TestMask, s_rayCastBuffer2); }
        finally
        {
            for (int i = 0; i < s_objectBuffer.Count; i++) s_objectBuffer[i].gameObject.layer = ObjectLayer.s_onboardBubbleLayer;
        }
        if (hits == 0) return false;
        var h = s_rayCastBuffer2[0];
        if (!s_objectBuffer.Contains(h.collider)) return false;
        EndAtBubble(board, BubbleCollider.BubbleOf(h.collider), h.centroid, dir, r, false, result);
        return true;
    }
}
