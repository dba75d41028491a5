using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Bot;

/// <summary>
/// Plays a level: tries a fan of aims, predicts each landing with the game's own path search, scores what the shot
/// would clear and drop, and fires the best one through the aim input. Reads the board, never writes it.
/// The default is the strong player: a fine fan, both loaded bubbles weighed (it swaps when the back one does more),
/// exact aim. <see cref="Human"/> is the casual player: a coarse fan, the front bubble only, and a shaky aim.
/// </summary>
public class PlayerBot
{
    /// <summary>A human-like player: 36 aims, no swap, aim noise of <paramref name="noiseDegrees"/> (one standard deviation).</summary>
    public static PlayerBot Human(int seed, float noiseDegrees = 2.5f) =>
        new PlayerBot { m_angleCount = 36, m_weighBackSlot = false, m_aimNoiseDegrees = noiseDegrees, m_rng = new System.Random(seed) };

    public struct Choice
    {
        public Vector2 dir;
        public Vector2Int cell;
        public int cleared;
        /// <summary>Neighbours the shot would peel, crack, clean or set off: progress even when nothing pops.</summary>
        public int work;
        public int group;
        public bool valid;
    }

    /// <summary>A player who does not aim: shots go off the left and the right wall in turn, at this angle above the horizontal.</summary>
    public static PlayerBot WallShooter(float degrees = 30f) => new PlayerBot { m_wallAngle = degrees, m_weighBackSlot = false };

    public float m_wallAngle;
    public int m_angleCount = 90;
    /// <summary>Also score the back slot's bubble and swap it forward when it does more.</summary>
    public bool m_weighBackSlot = true;
    /// <summary>Standard deviation, in degrees, added to the chosen aim; 0 aims exactly.</summary>
    public float m_aimNoiseDegrees;
    public System.Random m_rng = new System.Random(1);
    public int m_shotCount;
    public int m_swapCount;
    /// <summary>When set, each turn appends the shot colour, the chosen landing cell and the board's bubble count.</summary>
    public List<string> m_trace;

    readonly BubblePathResult m_path = new BubblePathResult();
    /// <summary>Every aim of the last <see cref="Choose"/> that lands on a free cell.</summary>
    readonly List<Choice> m_valid = new List<Choice>(128);
    Vector2Int m_lastCell;
    int m_lastCount = int.MaxValue, m_repeats, m_fewest = int.MaxValue, m_sinceFewest;
    readonly Dictionary<Vector2Int, OnBoardBubble> m_cells = new Dictionary<Vector2Int, OnBoardBubble>(256);
    readonly HashSet<OnBoardBubble> m_group = new HashSet<OnBoardBubble>();
    readonly HashSet<OnBoardBubble> m_held = new HashSet<OnBoardBubble>();
    readonly Stack<OnBoardBubble> m_stack = new Stack<OnBoardBubble>(64);
    readonly Queue<Vector2Int> m_queue = new Queue<Vector2Int>(64);
    readonly HashSet<Vector2Int> m_seen = new HashSet<Vector2Int>();

    /// <summary>Ready when the turret holds a bubble and nothing on the board is still moving.</summary>
    public static bool IsReady(BubbleGame game) =>
        game && game.m_gameContext.gameIsStarted && game.m_aimInput.m_inputEnable && !game.IsBusy() && !game.m_lastLevelWon.HasValue
        && game.m_turret.GetReadyShootBubbleDef() != null && !game.m_gameContext.gameIsCompleted;

    /// <summary>The best aim in the fan for the bubble in front of the turret.</summary>
    public Choice Choose(BubbleGame game)
    {
        var shotDef = game.m_turret.GetReadyShootBubbleDef();
        return Choose(game, shotDef != null ? shotDef.color : 0);
    }

    /// <summary>The best aim in the fan for a bubble of <paramref name="color"/> shot from the front slot.</summary>
    public Choice Choose(BubbleGame game, int color)
    {
        var board = game.m_board;
        var aim = game.m_aimInput;
        var front = game.m_turret.GetFrontBubbleView();
        Vector3 start = front != null ? front.m_transform.position : new Vector3(aim.m_inputData.shootStartPos, 0f);
        Snapshot(board);
        m_valid.Clear();

        float lo = aim.m_minAngle + 0.5f, hi = 180f - aim.m_minAngle - 0.5f;
        var best = new Choice();
        for (int i = 0; i < m_angleCount; i++)
        {
            float deg = lo + (hi - lo) * i / (m_angleCount - 1);
            float rad = deg * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            BubblePathUtil.GetMovePath(game, start, new Vector3(dir, 0f), 1000, m_path);
            if (!m_path.hasEnd) continue;
            var cell = m_path.hitOffsetPosition;
            if (m_cells.ContainsKey(cell)) continue;
            Score(cell, color, out int cleared, out int group);
            var choice = new Choice { dir = dir, cell = cell, cleared = cleared, work = Work(cell), group = group, valid = true };
            m_valid.Add(choice);
            if (!best.valid || Better(choice, best)) best = choice;
        }
        return best;
    }

    static bool Better(in Choice c, in Choice best)
    {
        if (c.cleared != best.cleared) return c.cleared > best.cleared;
        if (c.work != best.work) return c.work > best.work;
        if (c.group != best.group) return c.group > best.group;
        return c.cell.y > best.cell.y;
    }

    /// <summary>Neighbours of <paramref name="cell"/> that a landing there hits usefully: ink, webs and clouds come off,
    /// fragile bubbles crack, effect bubbles go off.</summary>
    int Work(Vector2Int cell)
    {
        int n = 0;
        var offsets = HexGrid.s_oneCell_offsetNeighbors[cell.y & 1];
        for (int i = 0; i < offsets.Length; i++)
        {
            if (!m_cells.TryGetValue(cell + offsets[i], out var b)) continue;
            var d = b.def;
            bool inked = b.cuttleFishState != null && b.cuttleFishState.inkViewHolder != null;
            if (inked || d.fragile > 0 || (d.tags & (BubbleTagDef.Tag.SpiderWeb | BubbleTagDef.Tag.Clouded | BubbleTagDef.kEffectTag)) != 0) n++;
        }
        return n;
    }

    /// <summary>Aims and releases through the aim input; the game fires on the release.</summary>
    public static void Shoot(HeadlessHost host, BubbleGame game, Vector2 dir)
    {
        var aim = game.m_aimInput;
        var target = aim.m_inputData.shootStartPos + dir * 5f;
        aim.PointerDown(target, 0);
        host.Frame();
        aim.PointerUp(target);
        host.Frame();
    }

    /// <summary>One turn: choose, shoot, and wait until the board settles or the level ends. False when no aim works.</summary>
    public bool PlayTurn(HeadlessHost host, BubbleGame game, int maxFrames = 60 * 60)
    {
        if (m_wallAngle > 0f)
        {
            float deg = m_shotCount % 2 == 0 ? 180f - m_wallAngle : m_wallAngle;
            Shoot(host, game, new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f)));
            m_shotCount++;
            return host.RunUntil(() => game.m_lastLevelWon.HasValue || IsReady(game), maxFrames);
        }
        var c = Choose(game);
        if (m_weighBackSlot && TrySwap(host, game, c, maxFrames)) c = Choose(game);
        // The same landing again on a board that did not shrink: the best aim is going round in a circle (a black
        // hole, a wheel, a closing shell), so this turn takes another aim.
        int count = game.m_board.m_bubbles.Count;
        m_repeats = c.valid && c.cell == m_lastCell && count >= m_lastCount ? m_repeats + 1 : 0;
        m_lastCell = c.cell;
        m_lastCount = count;
        // The strong player also breaks a longer circle: ten shots without the board getting smaller than it has been.
        if (count < m_fewest) { m_fewest = count; m_sinceFewest = 0; }
        else m_sinceFewest++;
        bool circling = m_weighBackSlot && m_sinceFewest >= 10;
        if (circling) m_sinceFewest = 7;
        if ((m_repeats >= 2 || circling) && m_valid.Count > 1) c = m_valid[m_rng.Next(m_valid.Count)];
        if (!c.valid)
        {
            // Nothing predicted an end: a straight shot still spends the bubble rather than stall the level.
            c.dir = Vector2.UnitY;
        }
        if (m_aimNoiseDegrees > 0f) c.dir = Shake(c.dir, game.m_aimInput.m_minAngle + 0.5f);
        m_trace?.Add($"c{game.m_turret.GetReadyShootBubbleDef().color} {c.cell.x},{c.cell.y} n{game.m_board.m_bubbles.Count}");
        Shoot(host, game, c.dir);
        m_shotCount++;
        return host.RunUntil(() => game.m_lastLevelWon.HasValue || IsReady(game), maxFrames);
    }

    /// <summary>Swaps the back bubble forward when its best shot clears more than the front one's; true when it swapped.</summary>
    bool TrySwap(HeadlessHost host, BubbleGame game, in Choice front, int maxFrames)
    {
        var turret = game.m_turret;
        if (!turret.IsSlotHasBubble(1)) return false;
        var back = turret.m_slots[1].bubble.bubbleView.m_def;
        var frontDef = turret.GetReadyShootBubbleDef();
        if (back == null || frontDef == null || back.color == 0 || frontDef.color == 0 || back.color == frontDef.color) return false;
        var b = Choose(game, back.color);
        if (!b.valid || (front.valid && !Better(b, front))) return false;
        if (front.valid && b.cleared <= front.cleared) return false;
        turret.SwapSlots();
        host.Frame();
        host.RunUntil(() => !turret.IsBusy(), maxFrames);
        m_swapCount++;
        return true;
    }

    /// <summary>The aim turned by a normal draw, kept inside the angles the aim input accepts.</summary>
    Vector2 Shake(Vector2 dir, float minAngle)
    {
        float deg = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI) + Gaussian() * m_aimNoiseDegrees;
        float r = Math.Clamp(deg, minAngle, 180f - minAngle) * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    float Gaussian()
    {
        double u1 = 1.0 - m_rng.NextDouble(), u2 = m_rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    /// <summary>Plays until the level ends; null when it stalls.</summary>
    public bool? PlayLevel(HeadlessHost host, BubbleGame game, int maxShots = 400)
    {
        m_shotCount = 0;
        m_fewest = int.MaxValue;
        m_sinceFewest = 0;
        while (!game.m_lastLevelWon.HasValue && m_shotCount < maxShots)
        {
            if (!IsReady(game) && !host.RunUntil(() => game.m_lastLevelWon.HasValue || IsReady(game), 60 * 60)) return null;
            if (game.m_lastLevelWon.HasValue) break;
            if (!PlayTurn(host, game)) return null;
        }
        return game.m_lastLevelWon;
    }

    void Snapshot(Tolva.BubbleGameNS.Board board)
    {
        m_cells.Clear();
        for (var node = board.m_bubbles.First; node != null; node = node.Next)
        {
            var b = node.Value;
            if (b.isMarkedTobeRemoved) continue;
            if (b.cells != null && b.cells.Count > 0)
                for (int i = 0; i < b.cells.Count; i++) m_cells[b.cells[i].cellPos] = b;
            else m_cells[b.def.pos] = b;
        }
    }

    static bool Matches(OnBoardBubble b, int color) =>
        color != 0 && b.def.color != 0 && !b.IsColorBlocked() && (b.def.color == color || b.def.extraPigment == color);

    /// <summary>The colour group the shot joins at <paramref name="cell"/>, and what it clears when it pops (group plus drops).</summary>
    void Score(Vector2Int cell, int color, out int cleared, out int group)
    {
        m_group.Clear();
        m_seen.Clear();
        m_queue.Clear();
        m_queue.Enqueue(cell);
        m_seen.Add(cell);
        while (m_queue.Count > 0)
        {
            var p = m_queue.Dequeue();
            var offsets = HexGrid.s_oneCell_offsetNeighbors[p.y & 1];
            for (int i = 0; i < offsets.Length; i++)
            {
                var n = p + offsets[i];
                if (!m_seen.Add(n)) continue;
                if (!m_cells.TryGetValue(n, out var b) || !Matches(b, color) || !m_group.Add(b)) continue;
                m_queue.Enqueue(n);
            }
        }
        group = m_group.Count + 1;
        cleared = 0;
        if (group < 3) return;

        // What the roof still holds once the group is gone; the rest falls.
        m_held.Clear();
        m_stack.Clear();
        foreach (var kv in m_cells)
        {
            var b = kv.Value;
            if (b.nailedNode != null && b.nailedNode.List != null && !m_group.Contains(b) && m_held.Add(b)) m_stack.Push(b);
        }
        while (m_stack.Count > 0)
        {
            var b = m_stack.Pop();
            PushNeighbours(b.def.pos);
            if (b.cells != null)
                for (int i = 0; i < b.cells.Count; i++) PushNeighbours(b.cells[i].cellPos);
        }
        // Count bubbles, not cells: a shared set keeps multi-cell bubbles from counting twice.
        int fallen = 0;
        m_seen.Clear();
        foreach (var kv in m_cells)
        {
            var b = kv.Value;
            if (m_group.Contains(b) || m_held.Contains(b)) continue;
            if (m_seen.Add(b.def.pos)) fallen++;
        }
        cleared = group + fallen;
    }

    void PushNeighbours(Vector2Int p)
    {
        var offsets = HexGrid.s_oneCell_offsetNeighbors[p.y & 1];
        for (int i = 0; i < offsets.Length; i++)
        {
            if (!m_cells.TryGetValue(p + offsets[i], out var n) || m_group.Contains(n) || !m_held.Add(n)) continue;
            m_stack.Push(n);
        }
    }
}
