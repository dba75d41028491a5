using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tolva.Engine;

namespace Tolva.Bench.Physics;

[MemoryDiagnoser]
public class QueryBenchmarks
{
    WideBoard m_board;
    readonly List<RaycastHit2D> m_hits = new();
    readonly RaycastHit2D[] m_two = new RaycastHit2D[2];
    readonly List<Collider2D> m_found = new();
    Vector2 m_start, m_diagonal;

    public WideBoard Board => m_board;
    public Vector2 Start => m_start;
    public Vector2 Diagonal => m_diagonal;

    [Params(false, true)]
    public bool AutoSync;

    [GlobalSetup]
    public void Setup()
    {
        m_board = new WideBoard(AutoSync);
        m_start = new Vector2(-m_board.width / 2 + 1, -3);
        m_diagonal = Vector2.Normalize(new Vector2(m_board.width - 2, m_board.height + 3));
    }

    /// <summary>Every hit of a thin shot circle from the bottom-left corner to the top-right one, sorted.</summary>
    [Benchmark]
    public int CircleCastAcrossBoardAllHits() =>
        m_board.scene.CircleCast(m_start, 0.08f, m_diagonal, 1000f, m_board.bubbleMask | m_board.wallMask, m_hits);

    /// <summary>The shot path's use: the two nearest hits of a full-radius circle.</summary>
    [Benchmark]
    public int CircleCastNearestTwo() =>
        m_board.scene.CircleCast(m_start, WideBoard.kRadius, m_diagonal, 1000f, m_board.bubbleMask | m_board.wallMask, m_two);

    /// <summary>A shot along the open side of a board: crosses it bottom to top, meets only the roof.</summary>
    [Benchmark]
    public int CircleCastUpTheSideAllHits() =>
        m_board.scene.CircleCast(new Vector2(m_board.width / 2 + 5, -3), 0.5f, Vector2.UnitY, 1000f, m_board.bubbleMask | m_board.wallMask, m_hits);

    /// <summary>The spring push's query: radius 5 in the middle of the board.</summary>
    [Benchmark]
    public int OverlapCircleRadius5() =>
        m_board.scene.OverlapCircle(new Vector2(0.3f, m_board.height / 2), 5f, m_board.bubbleMask, m_found);

    [Benchmark]
    public int OverlapCircleOneBubble() =>
        m_board.scene.OverlapCircle(new Vector2(0.3f, m_board.height / 2), WideBoard.kRadius, m_board.bubbleMask, m_found);

    /// <summary>A sync with nothing moved: the price autoSyncTransforms adds to every query.</summary>
    [Benchmark]
    public void SyncTransformsNothingMoved() => m_board.scene.SyncTransforms();
}
