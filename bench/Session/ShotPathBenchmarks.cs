using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tolva.BubbleGameNS;

namespace Tolva.Bench.Session;

/// <summary>
/// One shot-path search on a full 51-cell-wide board (20 rows, 1,010 bubble colliders, the turret 40 units below):
/// straight up, and a shallow bank shot that uses every pass the search allows.
/// </summary>
[MemoryDiagnoser]
public class ShotPathBenchmarks
{
    ShotBoard m_board;
    Vector3 m_bank;
    int m_bankBounces;

    [GlobalSetup]
    public void Setup()
    {
        m_board = new ShotBoard(51, 20, 40f);
        // kMaxPass passes: kMaxPass - 1 bounces and the pass that meets the bubble.
        for (m_bankBounces = BubblePathUtil.kMaxPass - 1; m_bankBounces > 0; m_bankBounces--)
        {
            m_bank = m_board.DirectionWithBounces(m_bankBounces);
            if (m_bank != Vector3.Zero) break;
        }
        var res = m_board.Shoot(m_bank, BubblePathUtil.kMaxPass);
        Console.WriteLine($"// bank shot: slope {m_bank.Y:F4}, {res.bounceCount} bounces, {res.path.Count} path points, ends at {res.hitOffsetPosition.x},{res.hitOffsetPosition.y}");
        if (res.bubble == null) throw new InvalidOperationException("the bank shot does not end at a bubble");
    }

    [Benchmark]
    public int StraightUp() => m_board.Shoot(new Vector3(0f, 1f, 0f), BubblePathUtil.kMaxPass).path.Count;

    [Benchmark]
    public int BankShotAllPasses() => m_board.Shoot(m_bank, BubblePathUtil.kMaxPass).path.Count;
}
