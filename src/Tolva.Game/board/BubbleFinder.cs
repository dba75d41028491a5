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
    static BubbleFinder() => ResetRegistry.Register(typeof(BubbleFinder), () => s_queue.Clear());
    public BoardManager m_boardManager;
    public List<Vector2Int> m_vector2IntSet = new List<Vector2Int>();
    /// <summary>Always runs the full flood in <see cref="FindUnheldBubbles"/> (for comparisons).</summary>
    public bool m_fullHoldCheck;
    /// <summary>Calls of <see cref="FindUnheldBubbles"/> answered without the full flood.</summary>
    public int m_holdChecksIncremental;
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

    /// <summary>
    /// Appends, in board order, the bubbles the roof no longer holds: the same list as <see cref="FlushBubbles"/> then
    /// <see cref="GetNotFlushBubbles"/>, without re-flooding the whole board when it only lost bubbles since the last call.
    /// </summary>
    /// <remarks>
    /// A turn calls this after every popping wave. When the only changes since the last call are bubbles taken off,
    /// marked for removal or unnailed in place, the held set can only shrink, and only where a bubble went: each held
    /// neighbour of a vacated cell searches for a nailed bubble, and a search that finds none lets its whole component
    /// go. Anything else (a bubble added or moved, a mark taken back, a flood run by someone else, a slate in a search)
    /// falls back to the full flood. Holders keep the stamp of the last full flood.
    /// </remarks>
    public void FindUnheldBubbles(List<OnBoardBubble> bubbles)
    {
        if (m_fullHoldCheck || !TryUpdateHold())
        {
            FlushBubbles();
            SnapshotHold();
        }
        else m_holdChecksIncremental++;
        if (m_holdUnheldCount == 0 && m_holdNewlyUnheld == 0) return;
        int before = bubbles.Count;
        GetNotFlushBubbles(bubbles);
        m_holdUnheldCount = bubbles.Count - before;
    }

    const byte kHoldNode = 1, kHoldSeed = 2;

    // The board as the last hold check left it: each cell of the rows it spanned, and whether its bubble was a node
    // of the flood (not marked) and a seed (nailed). Cells outside those rows are empty here.
    BoardGrid_Cell[] m_holdCells = Array.Empty<BoardGrid_Cell>();
    byte[] m_holdFlags = Array.Empty<byte>();
    Board m_holdBoard;
    BoardGrid_Cell[] m_holdRing;
    int m_holdId, m_holdBottom, m_holdTop, m_holdCount, m_holdRemoveVersion;
    bool m_holdValid;
    // Bubbles the last check reported; while none, a check that frees nothing reports nothing without a board walk.
    int m_holdUnheldCount;
    int m_holdNewlyUnheld;
    // Ring indices of cells vacated since the last check, and bubbles that lost their nail in place.
    int[] m_holdVacated = new int[64];
    int m_holdVacatedCount;
    FlushEntry[] m_holdUnnailed = new FlushEntry[8];
    int m_holdUnnailedCount;
    // Breadth-first queue of one search, with each bubble's cell and stored row; it keeps every bubble the search
    // took, to release them if it fails.
    struct HoldEntry { public OnBoardBubble bubble; public int x, y, row; }
    HoldEntry[] m_holdQueue = new HoldEntry[256];
    int[] m_holdVisit = Array.Empty<int>();
    int m_holdSearchId;

    /// <summary>Records the board the full flood just ran on.</summary>
    void SnapshotHold()
    {
        var b = board;
        var ring = b.m_ringBuffer;
        var cells = ring.m_cells;
        int width = ring.m_width;
        if (m_holdCells.Length != cells.Length)
        {
            m_holdCells = new BoardGrid_Cell[cells.Length];
            m_holdFlags = new byte[cells.Length];
            m_holdVisit = new int[cells.Length];
        }
        else if (!ReferenceEquals(m_holdBoard, b) || !ReferenceEquals(m_holdRing, cells) || m_holdTop - m_holdBottom >= ring.m_height)
        {
            Array.Clear(m_holdCells);
        }
        else if (m_holdTop != Board.kInvalidRowY)
        {
            // Only the rows recorded last time can hold anything (a check that gave up left no more than those).
            for (int y = m_holdBottom; y <= m_holdTop; y++) Array.Clear(m_holdCells, ring.WrapY(y) * width, width);
        }
        m_holdBoard = b;
        m_holdRing = cells;
        m_holdBottom = b.m_bottomRowY;
        m_holdTop = b.m_topRowY;
        if (m_holdTop != Board.kInvalidRowY && m_holdTop - m_holdBottom >= ring.m_height)
        {
            // Rows that share storage cannot be told apart by the comparison; such a board always floods in full.
            m_holdValid = false;
            m_holdUnheldCount = 1;
            m_holdNewlyUnheld = 0;
            return;
        }
        if (m_holdTop != Board.kInvalidRowY)
        {
            for (int y = m_holdBottom; y <= m_holdTop; y++)
            {
                int start = ring.WrapY(y) * width;
                Array.Copy(cells, start, m_holdCells, start, width);
                for (int i = start; i < start + width; i++)
                {
                    var c = cells[i];
                    if (c != null) m_holdFlags[i] = HoldFlags(c.bubble);
                }
            }
        }
        m_holdId = m_flushVisitedId;
        m_holdCount = b.m_bubbles.Count;
        m_holdRemoveVersion = b.m_bubbleRemoveVersion;
        m_holdValid = true;
        // Unknown until the walk that follows the flood counts them.
        m_holdUnheldCount = 1;
        m_holdNewlyUnheld = 0;
    }

    static byte HoldFlags(OnBoardBubble bubble)
    {
        int f = bubble.isMarkedTobeRemoved ? 0 : kHoldNode;
        if (bubble.nailedNode != null && bubble.nailedNode.List != null) f |= kHoldSeed;
        return (byte)f;
    }

    /// <summary>Brings the held set up to date from the last check; false when only a full flood can tell.</summary>
    bool TryUpdateHold()
    {
        var b = board;
        if (!m_holdValid || !ReferenceEquals(m_holdBoard, b) || m_flushVisitedId != m_holdId) return false;
        var ring = b.m_ringBuffer;
        var cells = ring.m_cells;
        if (!ReferenceEquals(m_holdRing, cells)) return false;
        // Removals raise the version and lower the count by one each; any addition leaves them unbalanced.
        int removed = b.m_bubbleRemoveVersion - m_holdRemoveVersion;
        if (removed < 0 || b.m_bubbles.Count - m_holdCount + removed != 0) return false;
        int hold = m_holdId;
        for (var node = b.m_nailedBubbles.First; node != null; node = node.Next)
        {
            var nailed = node.Value;
            // A new seed off the held set, or one off the board, changes what the roof reaches.
            if (nailed.flushVisitedId != hold || !nailed.isOnBoard) return false;
        }

        m_holdVacatedCount = 0;
        m_holdUnnailedCount = 0;
        m_holdNewlyUnheld = 0;
        int top = b.m_topRowY, bottom = b.m_bottomRowY;
        int lo = m_holdBottom, hi = m_holdTop;
        if (top != Board.kInvalidRowY)
        {
            if (hi == Board.kInvalidRowY) return false;
            if (bottom < lo) lo = bottom;
            if (top > hi) hi = top;
        }
        if (hi != Board.kInvalidRowY)
        {
            if (hi - lo >= ring.m_height) return false;
            int width = ring.m_width;
            var snap = m_holdCells;
            var flags = m_holdFlags;
            for (int y = lo; y <= hi; y++)
            {
                int start = ring.WrapY(y) * width;
                for (int i = start, end = start + width; i < end; i++)
                {
                    var was = snap[i];
                    var now = cells[i];
                    if (ReferenceEquals(was, now))
                    {
                        if (now == null) continue;
                        var bubble = now.bubble;
                        byte old = flags[i];
                        var nailedNode = bubble.nailedNode;
                        // Most cells: still a node, never nailed; one read of the bubble answers.
                        if (old == kHoldNode && nailedNode == null && !bubble.isMarkedTobeRemoved) continue;
                        byte f = HoldFlags(bubble);
                        if (f == old) continue;
                        flags[i] = f;
                        // A mark taken back, or a nail on a bubble the roof did not hold, can join bubbles again.
                        int gained = f & ~old;
                        if ((gained & kHoldNode) != 0 || ((gained & kHoldSeed) != 0 && bubble.flushVisitedId != hold)) return false;
                        // Only a bubble the roof held can have held others.
                        if ((f & (kHoldNode | kHoldSeed)) == 0) { if (bubble.flushVisitedId == hold) AddVacated(i); }
                        else if ((old & kHoldSeed) != 0 && (f & kHoldSeed) == 0) AddUnnailed(bubble);
                        continue;
                    }
                    if (now != null) return false;
                    snap[i] = null;
                    if (flags[i] != 0 && was.bubble.flushVisitedId == hold) AddVacated(i);
                    flags[i] = 0;
                }
            }
        }
        m_holdBottom = bottom;
        m_holdTop = top;
        m_holdCount = b.m_bubbles.Count;
        m_holdRemoveVersion = b.m_bubbleRemoveVersion;

        if (m_holdVacatedCount == 0 && m_holdUnnailedCount == 0) return true;
        int checkBase = m_holdSearchId;
        int width2 = ring.m_width, minX = ring.m_minX, half = Board.sMaxBubbleInRowHalf;
        for (int v = 0; v < m_holdVacatedCount; v++)
        {
            int index = m_holdVacated[v];
            int x = index % width2 + minX;
            int y = YOfRingRow(index / width2, lo, ring.m_height);
            var offsets = HexGrid.s_oneCell_offsetNeighbors[y & 1];
            for (int k = 0; k < offsets.Length; k++)
            {
                var n = HeldAt(x + offsets[k].x, y + offsets[k].y, top, half, ring, hold);
                if (n == null || (n.def.patternType == BubblePattern.Type.One && n.nailedNode != null && n.nailedNode.List != null)) continue;
                if (!SearchHold(n, checkBase, top, half, ring, hold)) return Abandon();
            }
        }
        for (int u = 0; u < m_holdUnnailedCount; u++)
        {
            var n = m_holdUnnailed[u].bubble;
            m_holdUnnailed[u].bubble = null;
            if (n.flushVisitedId != hold) continue;
            if (!SearchHold(n, checkBase, top, half, ring, hold)) return Abandon();
        }
        return true;
    }

    bool Abandon()
    {
        for (int u = 0; u < m_holdUnnailedCount; u++) m_holdUnnailed[u].bubble = null;
        m_holdValid = false;
        return false;
    }

    /// <summary>The row number of a ring row within the rows lo .. lo + height - 1.</summary>
    static int YOfRingRow(int ringRow, int lo, int height)
    {
        int loRow = ((lo % height) + height) % height;
        int d = ringRow - loRow;
        if (d < 0) d += height;
        return lo + d;
    }

    void AddVacated(int index)
    {
        if (m_holdVacatedCount == m_holdVacated.Length) Array.Resize(ref m_holdVacated, m_holdVacatedCount * 2);
        m_holdVacated[m_holdVacatedCount++] = index;
    }

    void AddUnnailed(OnBoardBubble bubble)
    {
        if (m_holdUnnailedCount == m_holdUnnailed.Length) Array.Resize(ref m_holdUnnailed, m_holdUnnailedCount * 2);
        m_holdUnnailed[m_holdUnnailedCount++].bubble = bubble;
    }

    /// <summary>The bubble the flood would take at a cell (held by the last check, not marked); none otherwise.</summary>
    /// <remarks>Same bounds and row test as the flood; a nailed bubble is returned even when marked.</remarks>
    static OnBoardBubble HeldAt(int x, int y, int top, int half, BoardRingBuffer<BoardGrid_Cell> ring, int hold)
    {
        if (y > top) return null;
        if (x < -half || x > ((y & 1) == 0 ? half : half - 1) || x < ring.m_minX || x > ring.m_maxX) return null;
        var cell = ring.m_cells[(x - ring.m_minX) + ring.WrapY(y) * ring.m_width];
        if (cell == null) return null;
        var n = cell.bubble;
        var at = n.def.pos + cell.offsetPos;
        if (at.x != x || at.y != y) return null;
        if (n.nailedNode != null && n.nailedNode.List != null) return n;
        if (n.isMarkedTobeRemoved || n.flushVisitedId != hold) return null;
        return n;
    }

    /// <summary>
    /// Looks from a held bubble for a nailed one through bubbles still held; when there is none, the whole component
    /// loses its stamp. False when the search meets a slate (a full flood answers then).
    /// </summary>
    bool SearchHold(OnBoardBubble start, int checkBase, int top, int half, BoardRingBuffer<BoardGrid_Cell> ring, int hold)
    {
        if (start.def.patternType != BubblePattern.Type.One) return false;
        int width = ring.m_width, height = ring.m_height, minX = ring.m_minX, maxX = ring.m_maxX;
        var cells = ring.m_cells;
        var visit = m_holdVisit;
        var startPos = start.def.pos;
        int startRow = ring.WrapY(startPos.y);
        int startIndex = (startPos.x - minX) + startRow * width;
        // Taken by an earlier search of this check: only searches that found a nail leave their bubbles stamped.
        if (visit[startIndex] > checkBase) return true;
        int id = ++m_holdSearchId;
        visit[startIndex] = id;
        var queue = m_holdQueue;
        int count = 0;
        queue[count++] = new HoldEntry { bubble = start, x = startPos.x, y = startPos.y, row = startRow };
        bool held = false;
        for (int head = 0; head < count && !held; head++)
        {
            var e = queue[head];
            var offsets = HexGrid.s_oneCell_offsetNeighbors[e.y & 1];
            for (int k = 0; k < offsets.Length; k++)
            {
                // The flood's own bounds, row test and wrap, so the same cells count as neighbours.
                var o = offsets[k];
                int x = e.x + o.x, y = e.y + o.y;
                if (y > top) continue;
                if (x < -half || x > ((y & 1) == 0 ? half : half - 1) || x < minX || x > maxX) continue;
                int row = e.row + o.y;
                if (row < 0 || row >= height) row = ring.WrapY(row);
                int index = (x - minX) + row * width;
                int seen = visit[index];
                if (seen == id) continue;
                var cell = cells[index];
                if (cell == null) continue;
                var n = cell.bubble;
                var def = n.def;
                if (def.pos.x + cell.offsetPos.x != x || def.pos.y + cell.offsetPos.y != y) continue;
                if (def.patternType != BubblePattern.Type.One)
                {
                    ClearQueue(count);
                    return false;
                }
                if (n.nailedNode != null && n.nailedNode.List != null) { held = true; break; }
                if (n.isMarkedTobeRemoved || n.flushVisitedId != hold) continue;
                if (seen > checkBase) { held = true; break; }
                visit[index] = id;
                if (count == queue.Length)
                {
                    Array.Resize(ref m_holdQueue, count * 2);
                    queue = m_holdQueue;
                }
                queue[count++] = new HoldEntry { bubble = n, x = x, y = y, row = row };
            }
        }
        if (!held)
        {
            int lost = hold - 1;
            for (int i = 0; i < count; i++) queue[i].bubble.flushVisitedId = lost;
            m_holdNewlyUnheld += count;
        }
        ClearQueue(count);
        return true;
    }

    void ClearQueue(int count)
    {
        var queue = m_holdQueue;
        for (int i = 0; i < count; i++) queue[i].bubble = null;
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
