using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Bench.Session;

/// <summary>
/// A headless full board with its physics: every cell of <c>rows</c> rows holds a colour bubble with a collider, side
/// walls just outside the board and a roof collider, laid out as the game scene lays them out. No views.
/// </summary>
public sealed class ShotBoard
{
    public readonly HeadlessHost host;
    public readonly Board board;
    public readonly PhysicsScene2D physics;
    public readonly float r, ri;
    public readonly Vector3 start;
    public readonly BubblePathResult result = new BubblePathResult();

    public ShotBoard(int width, int rows, float turretBelow)
    {
        Runtime.Reset();
        Debug.WriteToConsole = false;
        host = new HeadlessHost();
        Board.SetCellNumberInRow(width);
        var root = new GameObject("BubbleGame");
        var boardGo = new GameObject("Board", root.transform);
        board = boardGo.AddComponent<Board>();
        board.m_boardTransform = boardGo.transform;
        board.m_bubbleContainerTransform = new GameObject("Bubbles", boardGo.transform).transform;
        board.InitBoard(1f);
        r = board.m_cellRadius;
        ri = 0.4f * r;
        physics = Physics2D.defaultPhysicsScene;

        var colliders = new GameObject("BoardColliders", boardGo.transform);
        int half = Board.sMaxBubbleInRowHalf;
        for (int y = 0; y > -rows; y--)
        {
            int max = (y & 1) == 0 ? half : half - 1;
            for (int x = -half; x <= max; x++)
            {
                var bubble = board.CreateBubble(new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = (byte)(1 + ((x + y) & 3)) });
                var go = new GameObject("C", colliders.transform) { layer = ObjectLayer.s_onboardBubbleLayer };
                go.AddComponent<CircleCollider2D>().radius = r;
                go.AddComponent<BubbleCollider>().SetBubble(bubble);
                go.transform.localPosition = board.OffsetPointToBoardPosition(bubble.def.pos);
            }
        }

        // Walls as the stage places them: boxes one unit wide whose inner faces sit a tenth of a radius inside the edge.
        float left = board.OffsetPointToBoardPosition(new Vector2Int(-half, 0)).X - r;
        float right = board.OffsetPointToBoardPosition(new Vector2Int(half, 0)).X + r;
        float d = 0.1f * r;
        var walls = new GameObject("Walls", boardGo.transform);
        Box(walls.transform, "Left", new Vector2(1f, 600f), new Vector3(left - 0.5f + d, 0f, 0f), ObjectLayer.s_wallLayer);
        Box(walls.transform, "Right", new Vector2(1f, 600f), new Vector3(right + 0.5f - d, 0f, 0f), ObjectLayer.s_wallLayer);
        Box(walls.transform, "Top", new Vector2(right - left, 1f), new Vector3(0f, r + 0.5f, 0f), ObjectLayer.s_topWallLayer);

        float bottom = board.OffsetPointToBoardPosition(new Vector2Int(0, -(rows - 1))).Y;
        start = new Vector3(0f, bottom - turretBelow, 0f);
        host.Frame();
        physics.SyncTransforms();
    }

    static void Box(Transform parent, string name, Vector2 size, Vector3 at, int layer)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.AddComponent<BoxCollider2D>().size = size;
        go.transform.localPosition = at;
    }

    public BubblePathResult Shoot(Vector3 dir, int maxBounce)
    {
        BubblePathUtil.GetMovePath(physics, board, r, ri, start, dir, maxBounce, result);
        return result;
    }

    /// <summary>
    /// The shallowest rising direction (to the right) whose search ends at a bubble after exactly
    /// <paramref name="bounces"/> wall bounces, found by bisection on the slope; zero when none does.
    /// </summary>
    public Vector3 DirectionWithBounces(int bounces)
    {
        float lo = 0.001f, hi = 3f;
        for (int i = 0; i < 60; i++)
        {
            float mid = 0.5f * (lo + hi);
            var res = Shoot(new Vector3(1f, mid, 0f), BubblePathUtil.kMaxPass);
            if (res.bounceCount > bounces || !res.hasEnd) lo = mid; else hi = mid;
        }
        var dir = new Vector3(1f, hi, 0f);
        var end = Shoot(dir, BubblePathUtil.kMaxPass);
        return end.hasEnd && end.bubble != null && end.bounceCount == bounces ? dir : Vector3.Zero;
    }
}
