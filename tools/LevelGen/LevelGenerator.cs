using Tolva.Engine;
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
    readonly ShotBudgets m_budgets;
    /// <summary>Levels of the last <see cref="Generate"/> whose shot count came from the table.</summary>
    public int m_calibratedCount;

    /// <param name="budgets">Calibrated shot counts by level; none uses the estimate for every level.</param>
    public LevelGenerator(ulong seed, ShotBudgets budgets = null)
    {
        m_seed = seed;
        m_budgets = budgets;
    }

    public List<BubbleIntroduction> Introductions()
    {
        var list = new List<BubbleIntroduction>();
        foreach (var f in LevelTables.Features()) list.Add(new BubbleIntroduction { levelIndex = f.level, iconName = f.name });
        return list;
    }

    /// <summary>Both groups; fewer levels give the same first levels (each level draws from its own stream).</summary>
    public List<GeneratedGroup> Generate(int mainCount = LevelTables.kMainLevelCount, int referenceCount = LevelTables.kReferenceLevelCount)
    {
        m_calibratedCount = 0;
        var root = new GenRandom(m_seed);
        var main = new GeneratedGroup { name = kMainGroupName };
        var mainRng = root.Fork(1);
        for (int n = 1; n <= mainCount; n++)
            main.levels.Add(MainLevel(n, mainRng.Fork((ulong)n)));

        var reference = new GeneratedGroup { name = kReferenceGroupName };
        var refRng = root.Fork(2);
        for (int i = 0; i < referenceCount; i++)
            reference.levels.Add(ReferenceLevel(i, refRng.Fork((ulong)i + 1)));
        return new List<GeneratedGroup> { main, reference };
    }

    static readonly List<LevelFeature> s_features = LevelTables.Features();

    static bool IsGemFeature(LevelFeature f) => !f.IsBug && !f.IsOverlay && f.kind == BubblePrefab.Type.GemCollect;

    static bool IsGemLevel(int n)
    {
        int gemIntro = s_features.First(IsGemFeature).level;
        return n == gemIntro || (n > gemIntro && n % 10 == LevelTables.kGemLevelDigit);
    }

    static LevelFeature IntroducedAt(int n) => s_features.FirstOrDefault(f => f.level == n);

    /// <summary>
    /// Picks <paramref name="count"/> features of the kind asked for (overlays and bugs, or special kinds) among
    /// those introduced before level <paramref name="n"/>; the last few introduced weigh three times as much, so each
    /// comes back soon after its introduction.
    /// </summary>
    static void PickFeatures(int n, bool overlays, int count, List<LevelFeature> into, GenRandom rng)
    {
        var pool = new List<LevelFeature>();
        var weights = new List<int>();
        foreach (var f in s_features)
        {
            if (f.level >= n || IsGemFeature(f) || (f.IsOverlay || f.IsBug) != overlays || into.Contains(f)) continue;
            pool.Add(f);
            weights.Add(n - f.level <= 30 ? 3 : 1);
        }
        for (int i = 0; i < count && pool.Count > 0; i++)
        {
            int total = weights.Sum(), r = rng.Range(0, total), pick = 0;
            while (r >= weights[pick]) r -= weights[pick++];
            into.Add(pool[pick]);
            pool.RemoveAt(pick);
            weights.RemoveAt(pick);
        }
    }

    BubbleLevelDef MainLevel(int n, GenRandom rng)
    {
        var band = LevelTables.BandFor(n);
        var introduced = IntroducedAt(n);
        bool hard = n >= 2 * LevelTables.kHardEvery && n % LevelTables.kHardEvery == 0 && introduced == null;
        bool gem = IsGemLevel(n);

        var features = new List<LevelFeature>();
        if (introduced != null && !IsGemFeature(introduced)) features.Add(introduced);
        int kinds = features.Count(f => !f.IsOverlay && !f.IsBug), overlays = features.Count - kinds;
        PickFeatures(n, false, band.specialKinds - kinds, features, rng);
        PickFeatures(n, true, band.overlayKinds - overlays, features, rng);
        return BuildLevel(0, n, band, rng, features, introduced, hard, gem,
            n >= LevelTables.kRandomColorFromLevel, n >= LevelTables.kShootQueueFromLevel && n % 3 == 1);
    }

    BubbleLevelDef ReferenceLevel(int i, GenRandom rng)
    {
        var band = LevelTables.kReferenceBand;
        var features = new List<LevelFeature>();
        LevelFeature featured = null;
        bool gem = false;
        if (i < s_features.Count)
        {
            featured = s_features[i];
            if (IsGemFeature(featured)) gem = true;
            else features.Add(featured);
        }
        PickFeatures(int.MaxValue, false, band.specialKinds - features.Count(f => !f.IsOverlay && !f.IsBug), features, rng);
        PickFeatures(int.MaxValue, true, band.overlayKinds - features.Count(f => f.IsOverlay || f.IsBug), features, rng);
        return BuildLevel(1, i + 1, band, rng, features, featured, i % 6 == 5, gem, true, i % 2 == 0);
    }

    sealed class Cell
    {
        public int x, y;
        public byte color;
        public BubbleDef special;
        public BubbleTagDef.Tag tags;
        public bool removed;
    }

    static int MaxX(int y) => (y & 1) == 0 ? kHalf : kHalf - 1;

    /// <summary>
    /// Builds a level, trying a new layout (from the same stream) while the estimate says it cannot be cleared or the
    /// table marks the layout as one the strong bot could not clear; the shot count comes from the table when it
    /// knows this layout, else from the estimate.
    /// </summary>
    BubbleLevelDef BuildLevel(int group, int number, LevelBand band, GenRandom rng, List<LevelFeature> features, LevelFeature featured,
        bool hard, bool gem, bool randomColor, bool shootQueue)
    {
        BubbleLevelDef def = null;
        double estimate = 0;
        for (int attempt = 0; attempt < kLayoutAttempts; attempt++)
        {
            def = BuildLayout(band, rng, features, featured, hard, gem, randomColor, shootQueue, out estimate);
            if (estimate < kUnclearableEstimate && (m_budgets == null || !m_budgets.IsRejected(group, number, LayoutHash(def)))) break;
        }
        int shots = (int)Math.Ceiling(estimate * band.shotFactor * (hard ? LevelTables.kHardShotFactor : 1.0));
        if (m_budgets != null && m_budgets.TryGet(group, number, LayoutHash(def), out int table))
        {
            shots = table;
            m_calibratedCount++;
        }
        def.ballCount = Math.Max(LevelTables.kMinShots, shots);
        return def;
    }

    const int kLayoutAttempts = 6;
    /// <summary>An estimate this high means the estimate's player could not clear the layout.</summary>
    const double kUnclearableEstimate = 90;

    /// <summary>A stable hash of what a level holds apart from its shot count: the calibration table's key.</summary>
    public static string LayoutHash(BubbleLevelDef def)
    {
        var copy = JsonUtility.FromJson<BubbleLevelDef>(JsonUtility.ToJson(def));
        copy.ballCount = 0;
        ulong h = 14695981039346656037UL;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(JsonUtility.ToJson(copy))) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16");
    }

    BubbleLevelDef BuildLayout(LevelBand band, GenRandom rng, List<LevelFeature> features, LevelFeature featured, bool hard, bool gem,
        bool randomColor, bool shootQueue, out double estimate)
    {
        int rows = rng.Range(band.rowsMin, band.rowsMax + 1) + (hard ? 1 : 0);
        // A hard level adds a row and, below the most colours, a colour.
        int colorCount = hard ? Math.Min(LevelTables.kMaxColors, band.colors + 1) : band.colors;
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
            c.color = color != 0 ? color : (byte)rng.Range(1, colorCount + 1);
        }

        var bugs = new List<Vector3Int>();
        foreach (var f in features)
        {
            bool isFeatured = f == featured;
            if (f.IsBug) PlaceBugs(f.bugZ, isFeatured ? 3 : rng.Range(1, 3), order, top, bugs, rng);
            else if (f.IsOverlay) PlaceOverlay(f.tag, isFeatured ? 5 : Math.Max(2, band.specialsPerKind), order, top, rng);
            else PlaceSpecial(f.kind, isFeatured ? Math.Max(4, band.specialsPerKind + 2) : band.specialsPerKind, grid, order, top, colorCount, rng);
        }
        int gems = 0;
        if (gem)
        {
            int want = rng.Range(3, 7);
            for (int tries = 0; gems < want && tries < 200; tries++)
            {
                var c = order[rng.Range(0, order.Count)];
                if (c.removed || c.special != null || c.tags != 0 || c.y == top) continue;
                c.special = new BubbleDef { prefabType = BubblePrefab.Type.GemCollect, color = c.color };
                gems++;
            }
        }

        var queue = new List<byte>();
        if (shootQueue)
        {
            // The first shots suit the lowest rows, the ones the player reaches first.
            var low = order.Where(c => !c.removed && c.special == null && c.y <= order.Where(o => !o.removed).Min(o => o.y) + 1).ToList();
            int want = rng.Range(3, 6);
            for (int i = 0; i < want && low.Count > 0; i++) queue.Add(low[rng.Range(0, low.Count)].color);
        }
        if (randomColor)
        {
            // Some plain bubbles take their colour when the level loads, so no two plays of the level look alike.
            foreach (var c in order)
                if (!c.removed && c.special == null && rng.Chance(0.12)) c.color = BubbleDef.kRandomColorIndex;
        }

        var bubbles = new List<BubbleDef>();
        foreach (var c in order)
        {
            if (c.removed) continue;
            var def = c.special ?? new BubbleDef { prefabType = BubblePrefab.Type.Color, color = c.color };
            def.pos = new Vector2Int(c.x, c.y);
            def.tags |= c.tags;
            BubbleDefBuilder.Build(def);
            bubbles.Add(def);
        }

        var colors = new byte[colorCount];
        for (int i = 0; i < colors.Length; i++) colors[i] = (byte)(i + 1);
        estimate = new ShotEstimator().Estimate(bubbles, colors, gems > 0, rng.Fork(0xE57));
        int total = bubbles.Count;
        return new BubbleLevelDef
        {
            bubbles = bubbles.ToArray(),
            bugs = bugs.ToArray(),
            ballCount = 0,
            scores = new[] { Round50(total * 12), Round50(total * 20), Round50(total * 28) },
            shootQueue = queue.ToArray(),
            bubbleColors = colors,
            isHard = hard,
            gemCount = gems,
        };
    }

    /// <summary>Puts <paramref name="tag"/> on plain colour bubbles below the roof row; nails go on the lower half.</summary>
    static void PlaceOverlay(BubbleTagDef.Tag tag, int count, List<Cell> order, int top, GenRandom rng)
    {
        int placed = 0;
        int lowest = order.Where(o => !o.removed).Min(o => o.y);
        for (int tries = 0; placed < count && tries < 400; tries++)
        {
            var c = order[rng.Range(0, order.Count)];
            if (c.removed || c.special != null || c.tags != 0 || c.y == top) continue;
            if (tag == BubbleTagDef.Tag.Timbo && c.y > (top + lowest) / 2) continue;
            c.tags = tag;
            placed++;
        }
    }

    /// <summary>Bugs sit on bubbles below the roof row, one bug a bubble.</summary>
    static void PlaceBugs(int z, int count, List<Cell> order, int top, List<Vector3Int> bugs, GenRandom rng)
    {
        int placed = 0;
        for (int tries = 0; placed < count && tries < 400; tries++)
        {
            var c = order[rng.Range(0, order.Count)];
            if (c.removed || c.y == top || bugs.Any(b => b.x == c.x && b.y == c.y)) continue;
            bugs.Add(new Vector3Int(c.x, c.y, z));
            placed++;
        }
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

    /// <summary>Kinds that no shot breaks or passes: they leave only by falling.</summary>
    static bool IsObstacle(BubblePrefab.Type kind) => kind is BubblePrefab.Type.Iron or BubblePrefab.Type.Iron2 or BubblePrefab.Type.Iron3
        or BubblePrefab.Type.Slate or BubblePrefab.Type.BlackHole;

    /// <summary>
    /// Obstacles hang in the lowest third, where clearing above drops them, one a row and never within two cells of
    /// another, so they never wall off the bubbles above them.
    /// </summary>
    static bool ObstacleFits(Cell c, Dictionary<(int, int), Cell> grid, List<Cell> order, int top)
    {
        int lowest = order.Where(o => !o.removed).Min(o => o.y);
        if (c.y > lowest + (top - lowest) / 3) return false;
        var at = HexGrid.OffsetPointToCubePoint(new Vector2Int(c.x, c.y));
        foreach (var o in order)
        {
            if (o.removed || o.special == null || !IsObstacle(o.special.prefabType)) continue;
            if (o.y == c.y) return false;
            if (HexGridExtension.CubePointDistance(at, HexGrid.OffsetPointToCubePoint(new Vector2Int(o.x, o.y))) <= 3) return false;
        }
        return true;
    }

    static void PlaceSpecial(BubblePrefab.Type kind, int count, Dictionary<(int, int), Cell> grid, List<Cell> order, int top, int colorCount, GenRandom rng)
    {
        // A slate walls off three cells: a few are enough.
        if (kind == BubblePrefab.Type.Slate) count = Math.Min(count, 2);
        int placed = 0;
        for (int tries = 0; placed < count && tries < 400; tries++)
        {
            var c = order[rng.Range(0, order.Count)];
            if (c.removed || c.special != null || c.tags != 0 || c.y == top) continue;
            if (IsObstacle(kind) && !ObstacleFits(c, grid, order, top)) continue;
            BubbleDef def;
            switch (kind)
            {
                case BubblePrefab.Type.Slate:
                {
                    // A slate covers its cell and both row neighbours; all three must be plain bubbles.
                    if (c.x - 1 < -kHalf || c.x + 1 > MaxX(c.y)) continue;
                    if (!grid.TryGetValue((c.x - 1, c.y), out var l) || !grid.TryGetValue((c.x + 1, c.y), out var r)) continue;
                    if (l.removed || r.removed || l.special != null || r.special != null || l.tags != 0 || r.tags != 0) continue;
                    l.removed = true;
                    r.removed = true;
                    def = new BubbleDef { prefabType = kind, rotation = 0 };
                    break;
                }
                case BubblePrefab.Type.Switch:
                    def = new BubbleDef { prefabType = kind, color = c.color };
                    break;
                case BubblePrefab.Type.Chameleon:
                    def = new BubbleDef { prefabType = kind, fragileColor = (byte)rng.Range(1, colorCount + 1) };
                    break;
                case BubblePrefab.Type.BlackHole:
                    // A black hole that never closes swallows every shot beside it; these open and close in turn.
                    def = new BubbleDef { prefabType = kind, tags = BubbleTagDef.Tag.AutoSwitchAbsortState };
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
