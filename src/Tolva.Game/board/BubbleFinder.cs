using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The board searches: colour groups, the flood from the roof, unheld bubbles, filtered neighbours, lines and wing
/// landing cells. Searches stamp versions instead of clearing visited sets and share one queue, so they are not
/// re-entrant: a predicate must not start another search.
/// </summary>
public class BubbleFinder : Behaviour
{
    public int m_flushVisitedId;
    public static Queue<OnBoardBubble> s_queue = new Queue<OnBoardBubble>(128);
    public BoardManager m_boardManager;
    public List<Vector2Int> m_vector2IntSet = new List<Vector2Int>();
    readonly HashSet<Vector2Int> m_vector2IntSetIndex = new HashSet<Vector2Int>();
    // A struct slot: storing a bubble in it needs no array-covariance check, unlike an OnBoardBubble[] element.
    struct FlushEntry { public OnBoardBubble bubble; }
    FlushEntry[] m_flushStack = new FlushEntry[256];
    int[] m_flushCellStamp = Array.Empty<int>();

    // Seed filter of the point search, made once so the search allocates nothing.
    readonly Func<OnBoardBubble, bool> m_seedFilter;
    int m_seedColor;
    Func<OnBoardBubble, bool> m_seedChooseFunc;

    public BubbleFinder()
    {
        m_seedFilter = AcceptSeed;
    }

    Board board => m_boardManager.m_board;

    protected override void Start()
    {
        if (m_boardManager == null) m_boardManager = GameObject.FindObjectOfType<BoardManager>();
    }

    public static bool IsColorMatch(OnBoardBubble buble, int color) => buble.def.color == color || buble.def.extraPigment == color;

    public void GetNeighourBubbles(Vector2Int startPoint, BubblePattern.Type patternType, int rotation, List<OnBoardBubble> matchList, int searchVersion, Func<OnBoardBubble, bool> chooseFunc)
    {
        var offsets = HexGrid.GetNeighbourOffsetPoints(startPoint, patternType, rotation);
        if (offsets == null) return;
        var b = board;
        for (int i = 0; i < offsets.Length; i++)
        {
            var cell = startPoint + offsets[i];
            if (!b.IsValidOffsetPoint(cell, true)) continue;
            var n = b.GetBubble(cell);
            if (n == null || n.isMarkedTobeRemoved || n.searchVersion == searchVersion) continue;
            if (chooseFunc != null && !chooseFunc(n)) continue;
            n.searchVersion = searchVersion;
            matchList.Add(n);
        }
    }

    /// <summary>The connected group of the start bubble's colour, breadth first, the start first.</summary>
    public void FindMatchColor(OnBoardBubble startBubble, List<OnBoardBubble> matchList, int version)
    {
        int c = startBubble.def.color;
        startBubble.searchVersion = version;
        matchList.Add(startBubble);
        s_queue.Clear();
        s_queue.Enqueue(startBubble);
        Spread(c, version, matchList, null);
    }

    /// <summary>The connected group of <paramref name="targetColor"/> around a cell, seeded from its neighbours.</summary>
    public void FindMatchColor(Vector2Int startPoint, int targetColor, List<OnBoardBubble> matchList, Func<OnBoardBubble, bool> chooseFunc)
    {
        int v = OnBoardBubble.NextVersion();
        var seeds = ListPool<OnBoardBubble>.Get();
        try
        {
            m_seedColor = targetColor;
            m_seedChooseFunc = chooseFunc;
            GetNeighourBubbles(startPoint, BubblePattern.Type.One, 0, seeds, v, m_seedFilter);
            s_queue.Clear();
            for (int i = 0; i < seeds.Count; i++)
            {
                var s = seeds[i];
                s.distanceFromSource = 1;
                matchList.Add(s);
                s_queue.Enqueue(s);
            }
            Spread(targetColor, v, matchList, chooseFunc);
        }
        finally
        {
            m_seedChooseFunc = null;
            s_queue.Clear();
            ListPool<OnBoardBubble>.Release(seeds);
        }
    }

    bool AcceptSeed(OnBoardBubble b)
    {
        if (b.IsColorBlocked()) return false;
        if (m_seedChooseFunc != null && !m_seedChooseFunc(b)) return false;
        return IsColorMatch(b, m_seedColor);
    }

    void Spread(int color, int version, List<OnBoardBubble> matchList, Func<OnBoardBubble, bool> chooseFunc)
    {
        var b = board;
        while (s_queue.Count > 0)
        {
            var cur = s_queue.Dequeue();
            var offsets = HexGrid.s_oneCell_offsetNeighbors[cur.def.pos.y & 1];
            var origin = cur.def.pos;
            for (int i = 0; i < offsets.Length; i++)
            {
                var n = b.GetBubble(origin + offsets[i]);
                if (n == null || n.searchVersion == version) continue;
                n.searchVersion = version;
                if (n.def.color == 0 || n.IsColorBlocked()) continue;
                if (n.def.color != color && n.def.extraPigment != color) continue;
                if (chooseFunc != null && !chooseFunc(n)) continue;
                n.distanceFromSource = cur.distanceFromSource + 1;
                matchList.Add(n);
                s_queue.Enqueue(n);
            }
        }
    }

    /// <summary>Floods from the nailed bubbles; every bubble reached carries the new <see cref="m_flushVisitedId"/>.</summary>
    /// <remarks>
    /// Runs after every wave of a turn on the widest boards, so it keeps its own stack (only the reached set matters,
    /// not the order) and wraps each neighbour's row from the bubble's own row instead of dividing per lookup.
    /// </remarks>
    public void FlushBubbles()
    {
        var b = board;
        int id = ++m_flushVisitedId;
        var ring = b.m_ringBuffer;
        var cells = ring.m_cells;
        if (m_flushCellStamp.Length < cells.Length) m_flushCellStamp = new int[cells.Length];
        var cellStamp = m_flushCellStamp;
        var stack = m_flushStack;
        int count = 0;
        // Marked when pushed, not when taken out: the same bubbles are reached, each pushed once.
        for (var node = b.m_nailedBubbles.First; node != null; node = node.Next)
        {
            var nailed = node.Value;
            if (nailed.flushVisitedId == id) continue;
            nailed.flushVisitedId = id;
            int seedIndex = ring.GridPositionToBufferIndex(nailed.def.pos);
            if (seedIndex >= 0) cellStamp[seedIndex] = id;
            if (count == stack.Length)
            {
                Array.Resize(ref m_flushStack, count * 2);
                stack = m_flushStack;
            }
            stack[count++].bubble = nailed;
        }
        int width = ring.m_width, height = ring.m_height, minX = ring.m_minX, maxX = ring.m_maxX;
        int top = b.m_topRowY, half = Board.sMaxBubbleInRowHalf;
        while (count > 0)
        {
            var cur = stack[--count].bubble;
            stack[count].bubble = null;
            var def = cur.def;
            var pos = def.pos;
            var offsets = HexGrid.GetNeighbourOffsetPoints(pos, def.patternType, def.rotation);
            if (offsets == null) continue;
            int wrappedY = ring.WrapY(pos.y);
            for (int i = 0; i < offsets.Length; i++)
            {
                var o = offsets[i];
                int x = pos.x + o.x, y = pos.y + o.y;
                if (y > top) continue;
                if (x < -half || x > ((y & 1) == 0 ? half : half - 1) || x < minX || x > maxX) continue;
                int row = wrappedY + o.y;
                if (row < 0 || row >= height) row = ring.WrapY(row);
                int index = (x - minX) + row * width;
                // Most neighbours were reached already: the cell's stamp answers without touching the bubble.
                if (cellStamp[index] == id) continue;
                var cell = cells[index];
                if (cell == null) continue;
                var n = cell.bubble;
                if (n.flushVisitedId == id || n.isMarkedTobeRemoved) continue;
                var at = n.def.pos + cell.offsetPos;
                if (at.x != x || at.y != y) continue;
                n.flushVisitedId = id;
                cellStamp[index] = id;
                if (count == stack.Length)
                {
                    Array.Resize(ref m_flushStack, count * 2);
                    stack = m_flushStack;
                }
                stack[count++].bubble = n;
            }
        }
    }

    /// <summary>Appends, in board order, the bubbles the last flood did not reach.</summary>
    public void GetNotFlushBubbles(List<OnBoardBubble> bubbles)
    {
        int id = m_flushVisitedId;
        for (var node = board.m_bubbles.First; node != null; node = node.Next)
        {
            var bubble = node.Value;
            if (!bubble.isMarkedTobeRemoved && bubble.flushVisitedId != id) bubbles.Add(bubble);
        }
    }

    /// <summary>Free cells next to the board, at or below <paramref name="rowBelow"/>, where a wing may land.</summary>
    public void FindWingPoint(List<Vector2Int> pointList, int rowBelow)
    {
        var b = board;
        if (b.m_bottomRowY == Board.kInvalidRowY)
        {
            int r = m_boardManager.m_levelStartTopRow;
            int maxX = HexGridExtension.IsLongRow(r) ? 5 : 4;
            for (int x = -5; x <= maxX; x++) pointList.Add(new Vector2Int(x, r));
            return;
        }
        try
        {
            rowBelow = Math.Min(rowBelow, b.m_topRowY);
            int v = OnBoardBubble.NextVersion();
            for (int a = b.m_bottomRowY; a <= rowBelow; a++)
            {
                for (var node = b.m_ringBuffer.GetRow(a).First; node != null; node = node.Next)
                {
                    var cell = node.Value;
                    if (cell.cellPos.y != a) continue;
                    var bubble = cell.bubble;
                    if (bubble.searchVersion == v) continue;
                    bubble.searchVersion = v;
                    var offsets = HexGrid.GetNeighbourOffsetPoints(bubble.pos, bubble.def.patternType, bubble.def.rotation);
                    if (offsets == null) continue;
                    for (int i = 0; i < offsets.Length; i++)
                    {
                        var p = bubble.pos + offsets[i];
                        if (p.y > rowBelow || !b.IsValidOffsetPoint(p, true) || !b.IsCellEmpty(p)) continue;
                        if (m_vector2IntSetIndex.Add(p)) m_vector2IntSet.Add(p);
                    }
                }
            }
            pointList.AddRange(m_vector2IntSet);
        }
        finally
        {
            m_vector2IntSet.Clear();
            m_vector2IntSetIndex.Clear();
        }
    }

    /// <summary>Bubbles with a colour met walking from the start cell (excluded) in one of the six directions.</summary>
    public void FindLineCollidedBubble(Vector2Int StartPos, int rotation, int rowTop, int rowBottom, List<OnBoardBubble> bubbles)
    {
        var b = board;
        var dir = HexGrid.MainDirections[((rotation % 6) + 6) % 6];
        var cube = HexGrid.OffsetPointToCubePoint(StartPos);
        while (true)
        {
            cube += dir;
            var cell = HexGrid.CubePointToOffsetPoint(cube);
            if (cell.y > rowTop || cell.y < rowBottom || !b.IsValidOffsetPoint(cell, true)) break;
            var n = b.GetBubble(cell);
            if (n != null && n.def.color != 0 && !n.isMarkedTobeRemoved && !bubbles.Contains(n)) bubbles.Add(n);
        }
    }
}
