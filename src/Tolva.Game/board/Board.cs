/*
 * Keeps the occupancy of a hex play field in two forms at once: a ring buffer that finds the entry
 * of a cell, and linked lists that chain the bubbles, each kind and the cells of each row. The
 * width is set first with SetCellNumberInRow, and InitBoard then builds the grid and the buffer
 * that all lookups need. Adding a bubble checks its cells, then AttachBubbleOnBoard fills lists,
 * slots and the top and bottom rows; RemoveBubble undoes this. Different rows can share a slot, so
 * lookups also compare the stored position with the one asked for.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The cell store of the play field: which bubble holds which hex cell, all bubbles and one list per kind, the top and
/// bottom rows, and the conversions between cells and board or world positions. It knows no rules.
/// </summary>
public class Board : Behaviour
{
    public static int sNumberCellInRow;
    public static int sMaxBubbleInRowHalf;
    public static float sBoardScale;
    /// <summary>
    /// Marks an empty board in m_topRowY and m_bottomRowY. As the largest int it also lets
    /// IsValidOffsetPoint accept any row while nothing is placed.
    /// </summary>
    public const int kInvalidRowY = 2147483647;

    public const int kBufferMinX = -30;
    public const int kBufferMaxX = 30;
    /// <summary>Columns stored past each edge of the board's width (a shape reaches one over).</summary>
    public const int kBufferMarginX = 2;
    /// <summary>Rows the ring buffer holds; a level must span fewer.</summary>
    public const int kBufferHeight = 600;

    static Board()
    {
        SetCellNumberInRow(11);
        ResetRegistry.Register(typeof(Board), () => SetCellNumberInRow(11));
    }

    public Transform m_bubbleContainerTransform;
    public Transform m_effectContainerTransform;
    public Transform m_boardTransform;
    public LinkedList<OnBoardBubble> m_bubbles = new LinkedList<OnBoardBubble>();
    /// <summary>
    /// Bubbles fixed to the roof. BoardManager fills and empties this list; RemoveBubble does not
    /// touch it.
    /// </summary>
    public LinkedList<OnBoardBubble> m_nailedBubbles = new LinkedList<OnBoardBubble>();
    public float m_cellRadius;
    public float m_cellSize;
    public float m_rowHeight;
    public int m_topRowY = kInvalidRowY;
    public int m_bottomRowY = kInvalidRowY;
    public HexGrid m_hexGrid;
    public BoardRingBuffer<BoardGrid_Cell> m_ringBuffer;
    public LinkedList<OnBoardBubble>[] m_bubbleKindList;
    public int m_bubbleRemoveVersion;
    public BubbleSystem m_bubbleSystem;

    /// <summary>
    /// An even width goes up to the next odd one and the result is held within 11 to 51: 12 gives
    /// 13 cells, a half of 6 and a scale of 13 / 11. InitBoard sizes the buffer from the half, so
    /// set the width before it.
    /// </summary>
    public static void SetCellNumberInRow(int value)
    {
        int n = (value & 1) == 0 ? value + 1 : value;
        if (n < 11) n = 11;
        if (n > 51) n = 51;
        sNumberCellInRow = n;
        sMaxBubbleInRowHalf = n / 2;
        sBoardScale = n / 11.0f;
        BubbleGameStaticInfo.numberCellInRow = n;
    }

    protected override void Awake()
    {
        EnsureKindLists();
        if (m_boardTransform == null) m_boardTransform = transform;
    }

    protected override void Start()
    {
        if (m_bubbleSystem == null) m_bubbleSystem = GameObject.FindObjectOfType<BubbleSystem>();
    }

    void EnsureKindLists()
    {
        if (m_bubbleKindList != null) return;
        m_bubbleKindList = new LinkedList<OnBoardBubble>[BubblePrefab.LastIndex + 1];
        for (int i = 0; i < m_bubbleKindList.Length; i++) m_bubbleKindList[i] = new LinkedList<OnBoardBubble>();
    }

    /// <summary>
    /// Marks the board empty but leaves m_bubbles and the kind lists as they are, so bubbles have
    /// to be taken off beforehand.
    /// </summary>
    public void InitBoard(float cellWidth)
    {
        EnsureKindLists();
        m_cellRadius = cellWidth / 2f;
        float h = HexGrid.CellWidthToCellHeight(cellWidth);
        m_cellSize = h / 2f;
        m_hexGrid = new HexGrid(h / 2f);
        m_rowHeight = HexGrid.GetRowHeight(h);
        m_topRowY = m_bottomRowY = kInvalidRowY;
        m_ringBuffer ??= new BoardRingBuffer<BoardGrid_Cell>();
        // The columns of this board's width (set before its scene loads) and a margin for shapes hanging over an
        // edge, not the 61 the widest board could use: 15 columns of 600 rows for the usual 11-wide board.
        int half = Math.Min(sMaxBubbleInRowHalf + kBufferMarginX, kBufferMaxX);
        m_ringBuffer.InitWith(-half, half, kBufferHeight);
    }

    public void ResetState() => m_bubbleRemoveVersion = 0;

    /// <summary>Whether the rows from <paramref name="minRow"/> to <paramref name="maxRow"/> fit the ring buffer without aliasing.</summary>
    public static bool CanHoldRowSpan(int minRow, int maxRow) => (long)maxRow - minRow < kBufferHeight;

    /// <summary>
    /// Even rows hold one cell more than odd ones: at width 11 the half is 5, so an even row runs
    /// from -5 to 5 and an odd row from -5 to 4. The lowest bit tells them apart for negative rows
    /// too. There is no lower row limit.
    /// </summary>
    public bool IsValidOffsetPoint(Vector2Int offsetPoint, bool includeTop = true)
    {
        if (includeTop && offsetPoint.y > m_topRowY) return false;
        int half = sMaxBubbleInRowHalf;
        int max = (offsetPoint.y & 1) == 0 ? half : half - 1;
        return offsetPoint.x >= -half && offsetPoint.x <= max;
    }

    public Vector3 OffsetPointToBoardPosition(Vector2Int offsetPoint) => m_hexGrid.CubeToPixel(HexGrid.OffsetPointToCubePoint(offsetPoint));

    public Vector3 CubePointToBoardPosition(Vector2Int cubePoint) => m_hexGrid.CubeToPixel(cubePoint);

    public Vector3 OffsetPointToWorldPosition(Vector2Int offsetPoint) => m_boardTransform.TransformPoint(OffsetPointToBoardPosition(offsetPoint));

    public Vector3 CubePointToWorldPosition(Vector2Int cubePoint) => m_boardTransform.TransformPoint(CubePointToBoardPosition(cubePoint));

    public Vector2Int WorldPositionToCubePoint(Vector2 worldPosition)
    {
        var local = m_boardTransform.InverseTransformPoint(new Vector3(worldPosition, 0f));
        return m_hexGrid.PixelToCube(new Vector2(local.X, local.Y));
    }

    public Vector2Int WorldPositionToOffsetPoint(Vector2 worldPosition) => HexGrid.CubePointToOffsetPoint(WorldPositionToCubePoint(worldPosition));

    public Vector2Int BoardPositionToCubePoint(Vector2 boardPosition) => m_hexGrid.PixelToCube(boardPosition);

    public Vector2Int BoardPositionToOffsetPoint(Vector2 boardPosition) => HexGrid.CubePointToOffsetPoint(m_hexGrid.PixelToCube(boardPosition));

    /// <summary>The stored entry of exactly this cell; none for a free cell, a column outside the buffer or another row sharing the slot.</summary>
    public BoardGrid_Cell GetGridCell(Vector2Int pos)
    {
        var cell = m_ringBuffer.GetCell(m_ringBuffer.GridPositionToBufferIndex(pos));
        if (cell == null) return null;
        var at = cell.cellPos;
        return at.y == pos.y && at.x == pos.x ? cell : null;
    }

    public OnBoardBubble GetBubble(Vector2Int pos) => GetGridCell(pos)?.bubble;

    /// <summary>
    /// A column outside the buffer also counts as empty, so test IsValidOffsetPoint as well where
    /// the edge matters.
    /// </summary>
    public bool IsCellEmpty(Vector2Int offsetPoint) => GetGridCell(offsetPoint) == null;

    public bool IsCellEmpty(Vector2Int offsetPoint, BubblePattern.Type patternType, int rotation)
    {
        if (patternType == BubblePattern.Type.One) return IsCellEmpty(offsetPoint);
        var offsets = BubblePattern.GetOffsetPoints(offsetPoint, patternType, rotation);
        if (offsets == null) return false;
        for (int i = 0; i < offsets.Length; i++)
            if (!IsCellEmpty(offsetPoint + offsets[i])) return false;
        return true;
    }

    public bool IsCellEmptyWithCubePosition(Vector2Int cubePosition) => IsCellEmpty(HexGrid.CubePointToOffsetPoint(cubePosition));

    /// <summary>Whether the shape's cells can be written: inside the buffer's columns and their slots free.</summary>
    bool CanStoreShape(BubbleDef def, out bool outside)
    {
        outside = false;
        var offsets = BubblePattern.GetOffsetPoints(def.pos, def.patternType, def.rotation);
        if (offsets == null) { outside = true; return false; }
        bool free = true;
        for (int i = 0; i < offsets.Length; i++)
        {
            var p = def.pos + offsets[i];
            int index = m_ringBuffer.GridPositionToBufferIndex(p);
            if (index < 0) { outside = true; return false; }
            // Any entry in the slot blocks it, even one of another row that shares it, because
            // writing would lose that cell. The loop still goes on, so that a later cell outside
            // the columns is reported as outside.
            if (m_ringBuffer.GetCell(index) != null) free = false;
        }
        return free;
    }

    bool CheckStorable(BubbleDef def)
    {
        if (CanStoreShape(def, out bool outside)) return true;
        if (outside) Debug.LogError("CreateBlock " + def.pos + " lies outside the board");
        else Debug.LogErrorFormat("CreateBlock {0} is Not empty", def.pos);
        return false;
    }

    /// <summary>
    /// The check comes before the bubble is made, so a refusal returns null and leaves the board
    /// unchanged. The def is kept, not copied, and cell positions are worked out from def.pos, so
    /// each bubble needs a def of its own.
    /// </summary>
    public OnBoardBubble CreateBubble(BubbleDef def)
    {
        if (!CheckStorable(def)) return null;
        var bubble = OnBoardBubble.CreateBubble(def.prefabType);
        bubble.def = def;
        bubble.bubbleSystem = m_bubbleSystem;
        AttachBubbleOnBoard(bubble);
        return bubble;
    }

    /// <summary>
    /// Makes no check itself; callers run CheckStorable first. The bubble must be off the board,
    /// because a linked list throws when given a node that already belongs to one. A single-cell
    /// bubble fills cell, a shape fills cells.
    /// </summary>
    public void AttachBubbleOnBoard(OnBoardBubble bubble)
    {
        EnsureKindLists();
        m_bubbles.AddLast(bubble.onBoardNode);
        m_bubbleKindList[(int)bubble.def.prefabType].AddLast(bubble.kindNode);
        if (bubble.def.patternType == BubblePattern.Type.One)
        {
            bubble.cell = AddBubbleCell(bubble, bubble.def.pos);
            return;
        }
        var offsets = BubblePattern.GetOffsetPoints(bubble.def.pos, bubble.def.patternType, bubble.def.rotation);
        bubble.cells ??= new List<BoardGrid_Cell>(offsets != null ? offsets.Length : 0);
        bubble.cells.Clear();
        if (offsets == null) return;
        for (int i = 0; i < offsets.Length; i++) bubble.cells.Add(AddBubbleCell(bubble, bubble.def.pos + offsets[i]));
    }

    public void ReAttachBubbleOnBoard(OnBoardBubble bubble)
    {
        if (!CheckStorable(bubble.def)) return;
        AttachBubbleOnBoard(bubble);
    }

    /// <summary>
    /// Stores only the offset from the anchor, and cellPos adds it to def.pos. So def.pos must not
    /// change while the bubble is attached, or the entry no longer matches its slot and row list.
    /// </summary>
    BoardGrid_Cell AddBubbleCell(OnBoardBubble bubble, Vector2Int pos)
    {
        var cell = new BoardGrid_Cell { bubble = bubble, offsetPos = pos - bubble.pos };
        cell.rowNode = new LinkedListNode<BoardGrid_Cell>(cell);
        m_ringBuffer.SetCell(m_ringBuffer.GridPositionToBufferIndex(pos), cell);
        m_ringBuffer.GetRow(pos.y).AddLast(cell.rowNode);
        // The first cell sets both rows, since no row lies above kInvalidRowY and a comparison
        // would never set the top.
        if (m_topRowY == kInvalidRowY)
        {
            m_topRowY = m_bottomRowY = pos.y;
        }
        else
        {
            if (pos.y > m_topRowY) m_topRowY = pos.y;
            if (pos.y < m_bottomRowY) m_bottomRowY = pos.y;
        }
        return cell;
    }

    void RemoveBubbleCell(BoardGrid_Cell cell)
    {
        var pos = cell.cellPos;
        int index = m_ringBuffer.GridPositionToBufferIndex(pos);
        // Cleared only if the slot still holds this very entry, so another cell written there
        // stays.
        if (ReferenceEquals(m_ringBuffer.GetCell(index), cell)) m_ringBuffer.SetCell(index, null);
        if (cell.rowNode.List != null) cell.rowNode.List.Remove(cell.rowNode);
    }

    /// <summary>
    /// The null checks let this run on a bubble that is only partly attached. The rows are worked
    /// out last, when its cells no longer count.
    /// </summary>
    public void RemoveBubble(OnBoardBubble bubble)
    {
        m_bubbleRemoveVersion++;
        if (bubble.cell != null)
        {
            RemoveBubbleCell(bubble.cell);
            bubble.cell = null;
        }
        if (bubble.cells != null)
        {
            for (int i = 0; i < bubble.cells.Count; i++) RemoveBubbleCell(bubble.cells[i]);
            bubble.cells.Clear();
        }
        if (bubble.onBoardNode.List != null) bubble.onBoardNode.List.Remove(bubble.onBoardNode);
        if (bubble.kindNode.List != null) bubble.kindNode.List.Remove(bubble.kindNode);
        ShrinkTopBottomRow();
    }

    /// <summary>
    /// Any cell of a shape will do: the whole bubble goes, not just that cell.
    /// </summary>
    public void RemoveBlock(Vector2Int offsetPos)
    {
        var bubble = GetBubble(offsetPos);
        if (bubble != null) RemoveBubble(bubble);
    }

    public LinkedList<OnBoardBubble> GetKind(BubblePrefab.Type type) => m_bubbleKindList[(int)type];

    /// <summary>
    /// A row list can also hold cells of another row that shares it, so the position is compared
    /// too.
    /// </summary>
    bool RowHasCells(int y)
    {
        for (var node = m_ringBuffer.GetRow(y).First; node != null; node = node.Next)
            if (node.Value.cellPos.y == y) return true;
        return false;
    }

    /// <summary>
    /// The first scan only finds out whether any cell is left; if not, both rows go back to
    /// kInvalidRowY. Otherwise only the bottom row moves: with rows 0 to 8 and row 0 cleared, the
    /// bottom becomes 1 and the top stays 8.
    /// </summary>
    void ShrinkTopBottomRow()
    {
        if (m_topRowY == kInvalidRowY) return;
        bool any = false;
        for (int y = m_topRowY; y >= m_bottomRowY; y--)
        {
            if (RowHasCells(y)) { any = true; break; }
        }
        if (!any)
        {
            m_topRowY = m_bottomRowY = kInvalidRowY;
            return;
        }
        for (int y = m_bottomRowY; y <= m_topRowY; y++)
        {
            if (RowHasCells(y)) { m_bottomRowY = y; break; }
        }
    }
}
