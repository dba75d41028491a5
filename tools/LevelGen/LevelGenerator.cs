using Tolva.BubbleGameNS;

namespace Tolva.LevelGen;

/// <summary>One generated group: its name and levels in order.</summary>
public sealed class GeneratedGroup
{
    public string name;
    public List<BubbleLevelDef> levels = new List<BubbleLevelDef>();
}

/// <summary>Where a special kind is first shown; levelIndex is the level number (first level 1).</summary>
public sealed class BubbleIntroduction
{
    public int levelIndex;
    public string iconName;
}

/// <summary>Builds the shipped level groups from a seed on an 11-cell board.</summary>
public sealed class LevelGenerator
{
    public const string kMainGroupName = "Main";
    public const string kReferenceGroupName = "参考关卡";
    const int kHalf = 5;

    readonly ulong m_seed;

    public LevelGenerator(ulong seed) { m_seed = seed; }

    public List<BubbleIntroduction> Introductions()
    {
        var list = new List<BubbleIntroduction>();
        for (int i = 0; i < LevelTables.kIntroOrder.Length; i++)
            list.Add(new BubbleIntroduction { levelIndex = LevelTables.IntroLevelOf(i), iconName = LevelTables.kIntroOrder[i].ToString() });
        return list;
    }

    public List<GeneratedGroup> Generate()
    {
        var root = new GenRandom(m_seed);
        var main = new GeneratedGroup { name = kMainGroupName };
        var mainRng = root.Fork(1);
        for (int n = 1; n <= LevelTables.kMainLevelCount; n++)
            main.levels.Add(MainLevel(n, mainRng.Fork((ulong)n)));

        var reference = new GeneratedGroup { name = kReferenceGroupName };
        var refRng = root.Fork(2);
        for (int i = 0; i < LevelTables.kReferenceLevelCount; i++)
            reference.levels.Add(ReferenceLevel(i, refRng.Fork((ulong)i + 1)));
        return new List<GeneratedGroup> { main, reference };
    }

    static int IntroOrderOf(BubblePrefab.Type kind) => Array.IndexOf(LevelTables.kIntroOrder, kind);

    static bool IsGemLevel(int n)
    {
        int gemIntro = LevelTables.IntroLevelOf(IntroOrderOf(BubblePrefab.Type.GemCollect));
        return n == gemIntro || (n > gemIntro && n % 10 == LevelTables.kGemLevelDigit);
    }

    static BubblePrefab.Type? IntroducedAt(int n)
    {
        for (int i = 0; i < LevelTables.kIntroOrder.Length; i++)
            if (LevelTables.IntroLevelOf(i) == n) return LevelTables.kIntroOrder[i];
        return null;
    }

    BubbleLevelDef MainLevel(int n, GenRandom rng)
    {
        var band = LevelTables.BandFor(n);
        var introduced = IntroducedAt(n);
        bool hard = n >= 2 * LevelTables.kHardEvery && n % LevelTables.kHardEvery == 0 && introduced == null;
        bool gem = IsGemLevel(n);

        var kinds = new List<BubblePrefab.Type>();
        var pool = new List<BubblePrefab.Type>();
        for (int i = 0; i < LevelTables.kIntroOrder.Length; i++)
        {
            var k = LevelTables.kIntroOrder[i];
            if (LevelTables.IntroLevelOf(i) < n && k != BubblePrefab.Type.GemCollect) pool.Add(k);
        }
        if (introduced != null && introduced != BubblePrefab.Type.GemCollect) kinds.Add(introduced.Value);
        int extra = band.specialKinds - kinds.Count;
        for (int i = 0; i < extra && pool.Count > 0; i++)
        {
            int pick = rng.Range(0, pool.Count);
            kinds.Add(pool[pick]);
            pool.RemoveAt(pick);
        }
        return BuildLevel(band, rng, kinds, introduced, hard, gem);
    }

    BubbleLevelDef ReferenceLevel(int i, GenRandom rng)
    {
        var band = LevelTables.kReferenceBand;
        var kinds = new List<BubblePrefab.Type>();
        BubblePrefab.Type? featured = null;
        bool gem = false;
        if (i < LevelTables.kIntroOrder.Length)
        {
            featured = LevelTables.kIntroOrder[i];
            if (featured == BubblePrefab.Type.GemCollect) gem = true;
            else kinds.Add(featured.Value);
        }
        else
        {
            var pool = new List<BubblePrefab.Type>(LevelTables.kIntroOrder);
            pool.Remove(BubblePrefab.Type.GemCollect);
            for (int k = 0; k < 3; k++)
            {
                int pick = rng.Range(0, pool.Count);
                kinds.Add(pool[pick]);
                pool.RemoveAt(pick);
            }
        }
        return BuildLevel(band, rng, kinds, featured, i % 6 == 5, gem);
    }

    sealed class Cell
    {
        public int x, y;
        public byte color;
        public BubbleDef special;
        public bool removed;
    }

    static int MaxX(int y) => (y & 1) == 0 ? kHalf : kHalf - 1;

    BubbleLevelDef BuildLevel(LevelBand band, GenRandom rng, List<BubblePrefab.Type> kinds, BubblePrefab.Type? featured, bool hard, bool gem)
    {
        int rows = rng.Range(band.rowsMin, band.rowsMax + 1) + (hard ? 1 : 0);
        int top = rows - 1;
        var grid = new Dictionary<(int, int), Cell>();
        var order = new List<Cell>();
        int shape = rng.Range(0, 3);
        for (int y = top; y >= 0; y--)
        {
            for (int x = -kHalf; x <= MaxX(y); x++)
            {
                int depth = top - y;
                if (y != top)
                {
                    if (shape == 1 && rng.Chance(0.08)) continue;
                    if (shape == 2 && depth >= 3 && Math.Abs(x) > kHalf - (depth - 2) / 2 - 1) continue;
                }
                var c = new Cell { x = x, y = y };
                grid[(x, y)] = c;
                order.Add(c);
            }
        }
        PruneUnheld(grid, order, top);

        // Colours clump by copying an already coloured neighbour above or to the left.
        foreach (var c in order)
        {
            byte color = 0;
            if (rng.Chance(band.cluster))
            {
                var near = new List<byte>(3);
                foreach (var (dx, dy) in UpLeftNeighbours(c.y))
                    if (grid.TryGetValue((c.x + dx, c.y + dy), out var n) && n.color != 0) near.Add(n.color);
                if (near.Count > 0) color = near[rng.Range(0, near.Count)];
            }
            c.color = color != 0 ? color : (byte)rng.Range(1, band.colors + 1);
        }

        foreach (var kind in kinds)
        {
            int count = kind == featured ? Math.Max(4, band.specialsPerKind + 2) : band.specialsPerKind;
            PlaceSpecial(kind, count, grid, order, top, band, rng);
        }
        int gems = 0;
        if (gem)
        {
            int want = rng.Range(3, 7);
            for (int tries = 0; gems < want && tries < 200; tries++)
            {
                var c = order[rng.Range(0, order.Count)];
                if (c.removed || c.special != null || c.y == top) continue;
                c.special = new BubbleDef { prefabType = BubblePrefab.Type.GemCollect, color = c.color };
                gems++;
            }
        }

        var bubbles = new List<BubbleDef>();
        int colorBubbles = 0;
        foreach (var c in order)
        {
            if (c.removed) continue;
            var def = c.special ?? new BubbleDef { prefabType = BubblePrefab.Type.Color, color = c.color };
            def.pos = new Vector2Int(c.x, c.y);
            BubbleDefBuilder.Build(def);
            if (def.color != 0) colorBubbles++;
            bubbles.Add(def);
        }

        int shots = (int)Math.Ceiling(colorBubbles * band.shotsPerBubble) + band.shotSlack;
        if (hard) shots = (int)Math.Ceiling(shots * 0.85);
        shots = Math.Max(10, shots);
        int total = bubbles.Count;
        var colors = new byte[band.colors];
        for (int i = 0; i < colors.Length; i++) colors[i] = (byte)(i + 1);
        return new BubbleLevelDef
        {
            bubbles = bubbles.ToArray(),
            bugs = Array.Empty<Vector3Int>(),
            ballCount = shots,
            scores = new[] { Round50(total * 12), Round50(total * 20), Round50(total * 28) },
            shootQueue = Array.Empty<byte>(),
            bubbleColors = colors,
            isHard = hard,
            gemCount = gems,
        };
    }

    static int Round50(int v) => Math.Max(50, (v + 25) / 50 * 50);

    static (int, int)[] UpLeftNeighbours(int y) => (y & 1) == 0
        ? new[] { (-1, 0), (0, 1), (-1, 1) }
        : new[] { (-1, 0), (0, 1), (1, 1) };

    static void PruneUnheld(Dictionary<(int, int), Cell> grid, List<Cell> order, int top)
    {
        var held = new HashSet<Cell>();
        var queue = new Queue<Cell>();
        foreach (var c in order) if (c.y == top) { held.Add(c); queue.Enqueue(c); }
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var o in HexGrid.s_oneCell_offsetNeighbors[c.y & 1])
            {
                if (grid.TryGetValue((c.x + o.x, c.y + o.y), out var n) && held.Add(n)) queue.Enqueue(n);
            }
        }
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (held.Contains(order[i])) continue;
            grid.Remove((order[i].x, order[i].y));
            order.RemoveAt(i);
        }
    }

    static void PlaceSpecial(BubblePrefab.Type kind, int count, Dictionary<(int, int), Cell> grid, List<Cell> order, int top, LevelBand band, GenRandom rng)
    {
        int placed = 0;
        for (int tries = 0; placed < count && tries < 400; tries++)
        {
            var c = order[rng.Range(0, order.Count)];
            if (c.removed || c.special != null || c.y == top) continue;
            BubbleDef def;
            switch (kind)
            {
                case BubblePrefab.Type.Slate:
                {
                    // A slate covers its cell and both row neighbours; all three must be plain bubbles.
                    if (c.x - 1 < -kHalf || c.x + 1 > MaxX(c.y)) continue;
                    if (!grid.TryGetValue((c.x - 1, c.y), out var l) || !grid.TryGetValue((c.x + 1, c.y), out var r)) continue;
                    if (l.removed || r.removed || l.special != null || r.special != null) continue;
                    l.removed = true;
                    r.removed = true;
                    def = new BubbleDef { prefabType = kind, rotation = 0 };
                    break;
                }
                case BubblePrefab.Type.Switch:
                    def = new BubbleDef { prefabType = kind, color = c.color };
                    break;
                case BubblePrefab.Type.Chameleon:
                    def = new BubbleDef { prefabType = kind, fragileColor = (byte)rng.Range(1, band.colors + 1) };
                    break;
                case BubblePrefab.Type.DirectionalLaser:
                    def = new BubbleDef { prefabType = kind, rotation = (byte)rng.Range(0, 6) };
                    break;
                default:
                    def = new BubbleDef { prefabType = kind };
                    break;
            }
            c.special = def;
            placed++;
        }
    }
}
