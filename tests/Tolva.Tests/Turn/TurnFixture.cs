/*
 * Builds a playable board without views and drives the turn engine frame by frame for the tests.
 * The TurnFixture constructor resets the runtime, creates and wires the components, sets up the
 * engine and adds SessionTicker, which ticks it each frame. A test then loads a level through Load
 * or LoadRows, calls Shoot, and reads the outcome from the board, from RecordingHooks, or from the
 * scoreEvents and errors lists, which keep growing for the fixture's whole life.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Turn;

/// <summary>Session hooks that record what the turn engine tells the session.</summary>
public sealed class RecordingHooks : DefaultBubbleGameHooks
{
    /// <summary>
    /// Kept in call order with the game time, so tests can check both the order of pops and the gap
    /// between waves.
    /// </summary>
    public readonly List<(Vector2Int pos, float time)> collected = new();
    public readonly List<bool> comboRewards = new();
    public int added, removed;

    public override void CollectOnBoardBubble(BubbleDef def) => collected.Add((def.pos, Time.time));
    /// <summary>
    /// One entry per call, so the list's length shows how many times the engine reported and its
    /// values show hit or miss.
    /// </summary>
    public override void UpdateComboRewardBooster(bool up) => comboRewards.Add(up);
    public override void AddPlayerColorBubble(int count) => added += count;
    /// <summary>
    /// Only adds to the total and reports 0 back to the engine; no real stock of bubbles is kept.
    /// </summary>
    public override int DecreasePlayerBubble(int count, bool fromQueue) { removed += count; return 0; }
}

/// <summary>Ticks the turn engine every frame, as the session does.</summary>
public sealed class SessionTicker : Behaviour
{
    public BubbleSystem m_system;

    protected override void Update() => m_system.Tick(true, true);
}

/// <summary>
/// A headless game board: board, manager, finder, scroller, turn engine, drop floor and spring push, with recording
/// session hooks. Views are left out, so every rule runs on the model alone.
/// </summary>
public sealed class TurnFixture
{
    public readonly HeadlessHost host;
    public readonly Tolva.BubbleGameNS.Board board;
    public readonly BoardManager manager;
    public readonly BubbleFinder finder;
    public readonly BoardScroller scroller;
    public readonly BubbleSystem system;
    public readonly BubbleDropManager drop;
    public readonly BubbleSpringPointForce springs;
    public readonly RecordingHooks hooks = new RecordingHooks();
    public readonly List<int> scoreEvents = new();
    public readonly List<string> errors = new();

    /// <summary>
    /// Runtime, row width and score event are static, so fixtures share them: use one at a time,
    /// and finish with it before creating the next.
    /// </summary>
    public TurnFixture(int width = 11)
    {
        Runtime.Reset();
        host = new HeadlessHost();
        // The width belongs to the class, not to this board; LoadRows later derives its first
        // column from it.
        Tolva.BubbleGameNS.Board.SetCellNumberInRow(width);
        var root = new GameObject("BubbleGame");
        var boardGo = new GameObject("Board", root.transform);
        board = boardGo.AddComponent<Tolva.BubbleGameNS.Board>();
        board.m_boardTransform = boardGo.transform;
        board.m_bubbleContainerTransform = new GameObject("Bubbles", boardGo.transform).transform;
        board.InitBoard(1f);
        manager = root.AddComponent<BoardManager>();
        finder = root.AddComponent<BubbleFinder>();
        scroller = root.AddComponent<BoardScroller>();
        system = root.AddComponent<BubbleSystem>();
        springs = root.AddComponent<BubbleSpringPointForce>();
        var floor = new GameObject("Floor", root.transform);
        floor.layer = ObjectLayer.s_floorLayer;
        drop = floor.AddComponent<BubbleDropManager>();

        // References are set by hand here, and all of them must be in place before Setup runs
        // below.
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
        // These two come from the turn engine itself, so they are copied after Setup and not with
        // the wiring above.
        manager.m_wingController = system.m_wingController;
        manager.m_smokeController = system.GetBubbleController<BubbleSmokeController>();
        BubbleSystem.s_onScoreChangeEvent += scoreEvents.Add;
        // m_system is assigned before the first frame, since Update uses it without a null check.
        root.AddComponent<SessionTicker>().m_system = system;
        // Errors are gathered instead of thrown, so a test can expect one, and Shoot can print
        // them when a turn hangs.
        Debug.LogReceived += (level, text) => { if (level >= LogLevel.Error) errors.Add(text); };
        host.Frame();
    }

    public static BubbleDef Def(int x, int y, byte color, BubblePrefab.Type kind = BubblePrefab.Type.Color, BubbleTagDef.Tag tags = 0) =>
        new BubbleDef { pos = new Vector2Int(x, y), prefabType = kind, color = color, tags = tags };

    /// <summary>Loads rows of colours, top row first: a digit per cell from the row's first column, '.' for none.</summary>
    public void LoadRows(int topRow, params string[] rows)
    {
        var defs = new List<BubbleDef>();
        for (int r = 0; r < rows.Length; r++)
        {
            // Rows run downwards from topRow: with topRow 0, the second string becomes row -1.
            int y = topRow - r;
            // Every row starts at the same column, short rows included; on 11 cells that is -5.
            int x = -Tolva.BubbleGameNS.Board.sMaxBubbleInRowHalf;
            foreach (char ch in rows[r])
            {
                // The digit's character code becomes its value, so '3' gives colour 3; a '.' adds
                // nothing but still moves one column on.
                if (ch != '.') defs.Add(Def(x, y, (byte)(ch - '0')));
                x++;
            }
        }
        Load(defs.ToArray());
    }

    /// <summary>
    /// The level goes into the session context before the manager loads it, and the engine is told
    /// last, once the bubbles and colour counts are ready. Called with no arguments, it loads an
    /// empty level.
    /// </summary>
    public void Load(params BubbleDef[] defs)
    {
        var level = new BubbleLevelDef { bubbles = defs, scores = new[] { 50, 100, 150 } };
        hooks.m_gameContext.levelItem = new LevelItemData { levelDef = level };
        manager.LoadLevel(level, hooks);
        manager.UpdateBubbleColorStat();
        system.OnLevelLoadComplete();
    }

    /// <summary>
    /// Call it after loading, because each Load creates a new level with thresholds 50, 100 and
    /// 150. With 20, 40 and 1000, a score of 70 earns two stars.
    /// </summary>
    public void SetStars(params int[] thresholds)
    {
        ((BubbleLevelDef)hooks.m_gameContext.levelItem.levelDef).scores = thresholds;
    }

    /// <summary>
    /// Gives null for an empty cell, which the tests use to see that a bubble is gone.
    /// </summary>
    public OnBoardBubble At(int x, int y) => board.GetBubble(new Vector2Int(x, y));

    /// <summary>
    /// Shoots a bubble that lands at the cell, with no view (the engine attaches it as the stand-in flight reports).
    /// Runs frames until the turn has ended.
    /// </summary>
    public void Shoot(int x, int y, byte color, BubblePrefab.Type kind = BubblePrefab.Type.Color, BubbleTagDef.Tag tags = 0)
    {
        var def = Def(x, y, color, kind, tags);
        // The shot's def does not pass through Load, so it is built here before the engine
        // receives it.
        BubbleDefBuilder.Build(def);
        system.ShootPlayerBubbleAt(def, new Vector2Int(x, y), new Vector2(0f, 1f));
        // A turn that stays busy for 3000 frames fails here, with the logged errors in the message
        // to show the cause.
        Assert.True(host.RunUntil(() => !system.IsBusy(), 3000), "the turn did not end: " + string.Join(" | ", errors));
        // One further frame lets work left over from the turn's last frame finish before the test
        // looks.
        host.Frame();
    }

    /// <summary>
    /// Read from the score controller at each access, so it is current after every shot.
    /// </summary>
    public int score => system.m_scoreController.score;
}
