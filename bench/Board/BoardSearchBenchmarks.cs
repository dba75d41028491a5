/*
 * Times colour matching and flushing on a board built once in Setup and shared by both benchmarks.
 * The returned numbers keep the work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Bench.Board;

/// <summary>The per-shot searches on the widest board.</summary>
[MemoryDiagnoser]
public class BoardSearchBenchmarks
{
    Tolva.BubbleGameNS.Board m_board;
    BubbleFinder m_finder;
    OnBoardBubble m_groupStart;
    /// <summary>
    /// Room for more than the whole board, so the list does not grow while allocations are
    /// measured.
    /// </summary>
    readonly List<OnBoardBubble> m_list = new List<OnBoardBubble>(4096);

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        Runtime.Reset();
        Tolva.BubbleGameNS.Board.SetCellNumberInRow(51);
        var go = new GameObject("Board");
        m_board = go.AddComponent<Tolva.BubbleGameNS.Board>();
        m_board.InitBoard(1f);
        var manager = go.AddComponent<BoardManager>();
        manager.m_board = m_board;
        m_finder = go.AddComponent<BubbleFinder>();
        m_finder.m_boardManager = manager;

        // 60 rows of 51/50 cells: about 3,000 bubbles. The top 20 rows are one colour (about 1,000 bubbles).
        int half = Tolva.BubbleGameNS.Board.sMaxBubbleInRowHalf;
        for (int y = 59; y >= 0; y--)
        {
            // Odd rows are one cell shorter at the right end.
            int max = (y & 1) == 0 ? half : half - 1;
            for (int x = -half; x <= max; x++)
            {
                // Rows 40 to 59 get colour 1, which is 1,010 bubbles. Lower rows get only 2 to 5,
                // so the group stops at row 40; the mask also works for negative x, as -25 & 3 is
                // 3.
                byte color = y >= 40 ? (byte)1 : (byte)(2 + ((x + y) & 3));
                var def = new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = color };
                BubbleDefBuilder.Build(def);
                m_board.CreateBubble(def);
            }
        }
        manager.m_levelStartTopRow = 59;
        manager.AddTopRowToRoof();
        // A cell inside the one-colour rows, so the search spreads up and down.
        m_groupStart = m_board.GetBubble(new Vector2Int(0, 50));
    }

    [Benchmark]
    public int FindMatchColor_1000Group()
    {
        // The list and board outlive each call, so the list is emptied and the search gets a new
        // version.
        m_list.Clear();
        m_finder.FindMatchColor(m_groupStart, m_list, OnBoardBubble.NextVersion());
        return m_list.Count;
    }

    [Benchmark]
    public int FlushBubbles_3000()
    {
        m_finder.FlushBubbles();
        return m_finder.m_flushVisitedId;
    }
}
