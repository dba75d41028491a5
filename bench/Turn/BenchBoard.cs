/*
 * Builds a bubble board and its turn engine on a headless host so that single shots can be timed.
 * The constructor wires the components to each other, and a Ticker component then ticks the system
 * on the host's frames. A turn is LoadRoofAndCurtain, ShootRoofEnd, RunTurn, in that order: the
 * load leaves one roof cell empty, the shot is sent to it, and RunTurn plays frames until the
 * system is idle. Resetting the Runtime and setting the row width are static calls, so they reach
 * beyond the one instance.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Bench.Turn;

/// <summary>A headless board with its turn engine, ticked as the session ticks it; no views.</summary>
public sealed class BenchBoard
{
    sealed class Ticker : Behaviour
    {
        public BubbleSystem m_system;
        protected override void Update() => m_system.Tick(true, true);
    }

    public readonly HeadlessHost host;
    public readonly Board board;
    public readonly BoardManager manager;
    public readonly BubbleSystem system;
    public readonly DefaultBubbleGameHooks hooks = new DefaultBubbleGameHooks();

    public BenchBoard(int width, float step)
    {
        Runtime.Reset();
        Debug.WriteToConsole = false;
        host = new HeadlessHost(step: step);
        Board.SetCellNumberInRow(width);
        var root = new GameObject("BubbleGame");
        var boardGo = new GameObject("Board", root.transform);
        board = boardGo.AddComponent<Board>();
        board.m_boardTransform = boardGo.transform;
        board.m_bubbleContainerTransform = new GameObject("Bubbles", boardGo.transform).transform;
        board.InitBoard(1f);
        manager = root.AddComponent<BoardManager>();
        var finder = root.AddComponent<BubbleFinder>();
        var scroller = root.AddComponent<BoardScroller>();
        system = root.AddComponent<BubbleSystem>();
        var springs = root.AddComponent<BubbleSpringPointForce>();
        var drop = new GameObject("Floor", root.transform).AddComponent<BubbleDropManager>();
        manager.m_board = board;
        manager.m_boardScroller = scroller;
        manager.m_bubbleSystem = system;
        manager.m_hooks = hooks;
        finder.m_boardManager = manager;
        scroller.m_board = board;
        scroller.m_boardManager = manager;
        scroller.m_hooks = hooks;
        springs.m_board = board;
        drop.m_bubbleSystem = system;
        drop.m_boardManager = manager;
        drop.m_board = board;
        drop.m_rootTransform = root.transform;
        hooks.m_bubbleSystem = system;
        hooks.m_boardManager = manager;
        system.Setup(board, manager, scroller, finder, drop, springs, hooks);
        // Added after Setup, so the first Update, in the frame below, ticks a system that is
        // already wired.
        root.AddComponent<Ticker>().m_system = system;
        host.Frame();
    }

    /// <summary>A roof row of colour 1 across the board and <paramref name="rows"/> rows of colour 2 hanging from it.</summary>
    public void LoadRoofAndCurtain(int rows)
    {
        manager.ResetBoard();
        board.InitBoard(1f);
        var defs = new List<BubbleDef>();
        int half = Board.sMaxBubbleInRowHalf;
        for (int y = 0; y >= -rows; y--)
        {
            // Odd rows are one cell shorter, and y & 1 is also 1 for negative odd y. With half =
            // 25 an even row runs from -25 to 25 (51 cells) and an odd one from -25 to 24 (50), so
            // rows = 10 hangs 505 bubbles under a roof of 50.
            int max = (y & 1) == 0 ? half : half - 1;
            for (int x = -half; x <= max; x++)
            {
                if (y == 0 && x == half) continue; // the shot's cell
                defs.Add(new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = (byte)(y == 0 ? 1 : 2) });
            }
        }
        manager.LoadLevel(new BubbleLevelDef { bubbles = defs.ToArray() }, hooks);
        manager.UpdateBubbleColorStat();
    }

    /// <summary>
    /// Sends a bubble of the roof's colour to the cell the load left empty; call it once per loaded
    /// board.
    /// </summary>
    public void ShootRoofEnd()
    {
        var def = new BubbleDef { prefabType = BubblePrefab.Type.Color, color = 1 };
        BubbleDefBuilder.Build(def);
        system.ShootPlayerBubbleAt(def, new Vector2Int(Board.sMaxBubbleInRowHalf, 0), new Vector2(0f, 1f));
    }

    /// <summary>
    /// Returns the frames played: 0 when no turn is running, and 10000 when the cap ended the wait,
    /// in which case the turn may be unfinished.
    /// </summary>
    public int RunTurn()
    {
        int frames = 0;
        while (system.IsBusy() && frames < 10000)
        {
            host.Frame();
            frames++;
        }
        return frames;
    }
}
