/*
 * Boots the real game headlessly with a caller-supplied layout in place of level 1, then lets
 * tests drive the aim preview and read back which cells it marks. The constructor does the whole
 * boot: it plants a behaviour that swaps the level in, runs the host until aiming is possible, and
 * only then sets the game reference that the shortcut properties read through. After that, a test
 * poses a shot and reads the marks as a sorted cell list, to compare with an expected list sorted
 * the same way.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Aim;

/// <summary>A new player booted into level 1 with a given layout in its place, ready to aim.</summary>
public sealed class AimFixture : IDisposable
{
    public readonly TestData data = new TestData();
    public HeadlessHost host;
    public BubbleGame game;

    public PhysicsIndicatorController preview => game.m_physicsIndicatorController;
    public BubbleEffectRangeIndicatorController marks => preview.m_collisionIndicator;
    public IndicatorContext context => preview.m_context;
    public Tolva.BubbleGameNS.Board board => game.m_board;
    public Vector2 start => context.startPosition;

    public static BubbleDef Def(int x, int y, byte color, BubblePrefab.Type kind = BubblePrefab.Type.Color, BubbleTagDef.Tag tags = BubbleTagDef.Tag.None) =>
        new BubbleDef { pos = new Vector2Int(x, y), prefabType = kind, color = color, tags = tags };

    /// <summary>A shot bubble's record as the turret would load it.</summary>
    public static BubbleDef Shot(BubblePrefab.Type kind, byte color = 0)
    {
        var def = new BubbleDef { prefabType = kind, color = color };
        BubbleDefBuilder.Build(def);
        return def;
    }

    /// <summary>Swaps the board width and level 1 in once the game scene is cached, before the level starts on it.</summary>
    sealed class LevelSwap : Behaviour
    {
        public BubbleLevelDef m_level;
        public int m_width;
        public bool m_done;

        protected override void Update()
        {
            // Runs each frame until the game scene and level data both exist; the flag then makes
            // the swap happen once, so later frames leave the level alone.
            if (m_done || !BubbleSceneManager.s_bubbleGame || !LevelManager.Instance || !LevelManager.Instance.m_isLevelLoaded) return;
            m_done = true;
            // The width is static state on the board, so each fixture sets it, even for the
            // default of 11.
            Tolva.BubbleGameNS.Board.SetCellNumberInRow(m_width);
            LevelManager.Instance.GetMainLevel(0).levelDef = m_level;
        }
    }

    public AimFixture(IEnumerable<BubbleDef> bubbles, int width = 11, int shots = 5)
    {
        var level = new BubbleLevelDef
        {
            bubbles = bubbles.ToArray(),
            ballCount = shots,
            shootQueue = new byte[] { 1 },
            bubbleColors = new byte[] { 1, 2 },
            scores = new[] { 10, 20, 30 },
        };
        host = new HeadlessHost(render: true);
        GameBoot.Boot();
        var swap = new GameObject("LevelSwap").AddComponent<LevelSwap>();
        swap.m_level = level;
        swap.m_width = width;
        // Keeps the swapper alive across scene loads during the boot; destroyed with its scene, it
        // could not replace the level.
        GameObject.DontDestroyOnLoad(swap.gameObject);
        host.RunFrames(2);
        // The message argument is evaluated after the wait, so it includes errors logged during
        // it.
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted), Errors());
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy(), 60 * 30), Errors());
        Assert.True(swap.m_done);
        game = BubbleGame.Instance;
        // Equal counts show that the board was built from the swapped layout with no bubble
        // dropped or added.
        Assert.Equal(level.bubbles.Length, game.m_board.m_bubbles.Count);
        // Paths start where the aim input measures from.
        preview.SetStartPosition(game.m_aimInput.m_inputData.shootStartPos);
    }

    public string Errors() => string.Join("\n", data.Errors);

    public static Vector2 Dir(float degrees)
    {
        // Degrees run counter-clockwise from the right: 0 gives (1, 0), 90 points straight up.
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>The direction from the turret to a cell's centre.</summary>
    public Vector2 DirTo(Vector2Int cell)
    {
        var w = board.OffsetPointToWorldPosition(cell);
        return Vector2.Normalize(new Vector2(w.X, w.Y) - start);
    }

    /// <summary>Marks the range for a shot landing in <paramref name="target"/> as a fresh show would.</summary>
    public void ShowRange(BubbleDef shot, Vector2Int target, Vector2Int? hit = null)
    {
        var ctx = context;
        ctx.bubbleToShoot = shot;
        ctx.hasTargetCell = true;
        ctx.targetCellPoint = target;
        ctx.hasHitCell = hit.HasValue;
        // Without a hit, the point falls back to (0, 0), itself a real cell, so the flag alone
        // tells whether there was a hit.
        ctx.hitCellPoint = hit ?? default;
        // Stopping first clears the current indicator, so nothing carries over from an earlier
        // call.
        marks.StopShow();
        marks.StartShow();
        marks.RefreshData();
    }

    /// <summary>The cells under the current marks, sorted.</summary>
    public List<Vector2Int> MarkedCells()
    {
        var list = new List<Vector2Int>();
        var current = marks.m_currentCollisionIndicator;
        // No indicator is current after a stop, which reads as no marks.
        if (current == null) return list;
        foreach (var t in current.m_indicatorList)
        {
            Assert.True(t.gameObject.activeSelf);
            var p = t.position;
            list.Add(board.WorldPositionToOffsetPoint(new Vector2(p.X, p.Y)));
        }
        // Orders by row from the lowest y, then by x: (-1, -1) comes before (0, 0).
        list.Sort((a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));
        return list;
    }

    public static List<Vector2Int> Cells(params (int x, int y)[] cells)
    {
        var list = cells.Select(c => new Vector2Int(c.x, c.y)).ToList();
        // Must stay the same order as in MarkedCells, since tests compare the two lists element by
        // element.
        list.Sort((a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));
        return list;
    }

    public void Dispose() => data.Dispose();
}
