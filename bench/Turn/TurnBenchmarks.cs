using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Bench.Turn;

/// <summary>
/// One shot that pops the roof row of a 51-cell board and drops the ~500 bubbles hanging from it, resolved with the
/// timed waits fast-forwarded (a 1 s frame step, so every wait ends on the next frame).
/// </summary>
/// <remarks>
/// Each invocation consumes its board, so it runs once per iteration; with a handful of iterations the turn code never
/// leaves the JIT's first tier and the figure is the unoptimised code's. The setup therefore plays turns until the
/// JIT has settled, and the job runs enough iterations for a stable mean.
/// </remarks>
[MemoryDiagnoser]
[WarmupCount(20)]
[IterationCount(40)]
public class TurnBenchmarks
{
    BenchBoard m_board;

    [GlobalSetup]
    public void Setup()
    {
        m_board = new BenchBoard(51, 1f);
        for (int i = 0; i < 300; i++)
        {
            m_board.LoadRoofAndCurtain(10);
            m_board.ShootRoofEnd();
            m_board.RunTurn();
        }
        // Tiered compilation moves hot methods up on a background thread after a short delay.
        Thread.Sleep(500);
    }

    [IterationSetup]
    public void Load() => m_board.LoadRoofAndCurtain(10);

    [Benchmark]
    public int PopRoofAndDrop500()
    {
        m_board.ShootRoofEnd();
        return m_board.RunTurn();
    }
}

/// <summary>The board's physics queries on a 51-cell-wide board holding 3,000 bubble colliders.</summary>
[MemoryDiagnoser]
public class BoardQueryBenchmarks
{
    PhysicsScene2D m_scene;
    readonly List<RaycastHit2D> m_hits = new();
    readonly List<Collider2D> m_found = new();
    int m_mask;
    Vector2 m_start, m_dir;

    [GlobalSetup]
    public void Setup()
    {
        var b = new BenchBoard(51, 1f / 60f);
        m_scene = Physics2D.defaultPhysicsScene;
        var container = new GameObject("Colliders");
        int half = Board.sMaxBubbleInRowHalf;
        int placed = 0;
        for (int y = 0; placed < 3000; y--)
        {
            int max = (y & 1) == 0 ? half : half - 1;
            for (int x = -half; x <= max && placed < 3000; x++, placed++)
            {
                var go = new GameObject("C", container.transform);
                go.layer = ObjectLayer.s_onboardBubbleLayer;
                var c = go.AddComponent<CircleCollider2D>();
                c.radius = b.board.m_cellRadius;
                go.AddComponent<BubbleCollider>();
                go.transform.localPosition = b.board.OffsetPointToBoardPosition(new Vector2Int(x, y));
            }
        }
        m_scene.SyncTransforms();
        m_mask = 1 << ObjectLayer.s_onboardBubbleLayer;
        m_start = new Vector2(0f, -80f);
        m_dir = Vector2.Normalize(new Vector2(0.3f, 1f));
    }

    [Benchmark]
    public int CircleCastIntoBoard() => m_scene.CircleCast(m_start, 0.08f, m_dir, 1000f, m_mask, m_hits);

    [Benchmark]
    public int OverlapCircleRadius6() => m_scene.OverlapCircle(new Vector2(0f, -30f), 6f, m_mask, m_found);
}
