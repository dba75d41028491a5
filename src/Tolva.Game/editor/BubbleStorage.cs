using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>
/// The editor's cell store: bubbles by cell in a ring of rows, in placement order and by kind. Rows wrap every
/// <see cref="kRowCount"/> rows, so the store refuses cells that would make the occupied rows span more than that:
/// two rows that far apart would share storage.
/// </summary>
public sealed class BubbleStorage
{
    public const int kInvalidRowY = int.MaxValue;
    public const int kMinColumn = -30, kMaxColumn = 30;
    public const int kRowCount = 1000;

    public BoardRingBuffer<GridCell> m_ringBuffer;
    public readonly LinkedList<Bubble> m_bubbles = new();
    public readonly List<Bubble> m_nailedBubbles = new();
    public LinkedList<Bubble>[] m_bubbleKindList;
    public int m_topRowY = kInvalidRowY, m_bottomRowY = kInvalidRowY;
    public int m_bubbleRemoveVersion;
    public static int sMaxBubbleInRow, sMaxBubbleInRowHalf;
    static BubbleStorage() => ResetRegistry.Register(typeof(BubbleStorage), () => { sMaxBubbleInRow = 0; sMaxBubbleInRowHalf = 0; });

    readonly Stack<GridCell> m_cellPool = new();
    readonly Stack<Bubble> m_bubblePool = new();
    readonly List<Vector2Int> m_tmpCells = new();

    public bool IsEmpty => m_topRowY == kInvalidRowY;

    public void Init()
    {
        m_ringBuffer = new BoardRingBuffer<GridCell>();
        m_ringBuffer.InitWith(kMinColumn, kMaxColumn, kRowCount);
        m_bubbleKindList = new LinkedList<Bubble>[32];
        for (int i = 0; i < m_bubbleKindList.Length; i++) m_bubbleKindList[i] = new LinkedList<Bubble>();
        sMaxBubbleInRow = 30;
        sMaxBubbleInRowHalf = 15;
    }

    /// <summary>True when the row can be stored beside the occupied rows without sharing storage with one of them.</summary>
    public bool IsRowInWindow(int row)
    {
        if (IsEmpty) return true;
        long lo = Math.Min(m_bottomRowY, row), hi = Math.Max(m_topRowY, row);
        return hi - lo < kRowCount;
    }

    public Bubble GetBubble(Vector2Int cell)
    {
        if (!m_ringBuffer.IsColumnInside(cell.x)) return null;
        var c = m_ringBuffer.GetCell(m_ringBuffer.GridPositionToBufferIndex(cell));
        // Rows kRowCount apart share a slot; only the bubble whose own cell matches counts.
        if (c == null || c.bubble.def.pos + c.offsetPos != cell) return null;
        return c.bubble;
    }

    public bool IsCellEmpty(Vector2Int cell, BubblePattern.Type pattern, int rotation)
    {
        var offsets = BubblePattern.GetOffsetPoints(cell, pattern, rotation);
        if (offsets == null) return false;
        foreach (var o in offsets)
        {
            var p = cell + o;
            if (!m_ringBuffer.IsColumnInside(p.x)) return false;
            if (m_ringBuffer.GetCell(m_ringBuffer.GridPositionToBufferIndex(p)) != null) return false;
        }
        return true;
    }

    public void GetOffsetPointWithPattern(Vector2Int cell, BubblePattern.Type pattern, int rotation, List<Vector2Int> result)
    {
        var offsets = BubblePattern.GetOffsetPoints(cell, pattern, rotation);
        if (offsets == null) return;
        foreach (var o in offsets) result.Add(cell + o);
    }

    public Bubble CreateBubble(BubbleDef def)
    {
        if (!IsCellEmpty(def.pos, def.patternType, def.rotation))
        {
            Debug.LogError($"CreateBlock {def.pos} is Not empty");
            return null;
        }
        var b = m_bubblePool.Count > 0 ? m_bubblePool.Pop() : new Bubble();
        b.def = def;
        AttachBubbleOnBoard(b);
        return b;
    }

    /// <summary>A definition object to copy into: one given back by a removed bubble, or a new one.</summary>
    public BubbleDef TakeDef() => m_defPool.Count > 0 ? m_defPool.Pop() : new BubbleDef();

    /// <summary>Gives a removed bubble's definition back for reuse; only for one nothing else holds.</summary>
    public void GiveBackDef(BubbleDef def) { if (def != null) m_defPool.Push(def); }

    readonly Stack<BubbleDef> m_defPool = new();

    public void AttachBubbleOnBoard(Bubble bubble)
    {
        var def = bubble.def;
        m_bubbles.AddLast(bubble.onBoardNode);
        m_bubbleKindList[(int)def.prefabType & 31].AddLast(bubble.kindNode);
        if (def.patternType == BubblePattern.Type.One)
        {
            bubble.cell = AddBubbleCell(bubble, def.pos);
            return;
        }
        bubble.cells ??= new List<GridCell>(3);
        m_tmpCells.Clear();
        GetOffsetPointWithPattern(def.pos, def.patternType, def.rotation, m_tmpCells);
        foreach (var p in m_tmpCells) bubble.cells.Add(AddBubbleCell(bubble, p));
    }

    public bool ReAttachBubbleOnBoard(Bubble bubble)
    {
        if (!IsCellEmpty(bubble.def.pos, bubble.def.patternType, bubble.def.rotation))
        {
            Debug.LogError($"CreateBlock {bubble.def.pos} is Not empty");
            return false;
        }
        AttachBubbleOnBoard(bubble);
        return true;
    }

    public GridCell AddBubbleCell(Bubble bubble, Vector2Int cell)
    {
        var gc = m_cellPool.Count > 0 ? m_cellPool.Pop() : new GridCell();
        gc.bubble = bubble;
        gc.offsetPos = cell - bubble.def.pos;
        int index = m_ringBuffer.GridPositionToBufferIndex(cell);
        m_ringBuffer.SetCell(index, gc);
        m_ringBuffer.GetRow(cell.y).AddLast(gc.rowNode);
        if (m_topRowY == kInvalidRowY) m_topRowY = m_bottomRowY = cell.y;
        else
        {
            if (cell.y > m_topRowY) m_topRowY = cell.y;
            if (cell.y < m_bottomRowY) m_bottomRowY = cell.y;
        }
        return gc;
    }

    void RemoveCell(Bubble bubble, GridCell gc)
    {
        var p = bubble.def.pos + gc.offsetPos;
        int index = m_ringBuffer.GridPositionToBufferIndex(p);
        if (m_ringBuffer.GetCell(index) == gc) m_ringBuffer.SetCell(index, null);
        gc.rowNode.List?.Remove(gc.rowNode);
        gc.bubble = null;
        m_cellPool.Push(gc);
    }

    /// <summary>Takes the bubble off the board; it keeps its definition and view, and can be attached again.</summary>
    public void DetachBubble(Bubble bubble)
    {
        m_bubbleRemoveVersion++;
        if (bubble.cell != null) { RemoveCell(bubble, bubble.cell); bubble.cell = null; }
        if (bubble.cells != null)
        {
            foreach (var gc in bubble.cells) RemoveCell(bubble, gc);
            bubble.cells.Clear();
        }
        bubble.onBoardNode.List?.Remove(bubble.onBoardNode);
        bubble.kindNode.List?.Remove(bubble.kindNode);
        ShrinkTopBottomRow();
    }

    /// <summary>Removes the bubble for good; its object goes back to the pool.</summary>
    public void RemoveBubble(Bubble bubble)
    {
        DetachBubble(bubble);
        bubble.view = null;
        m_bubblePool.Push(bubble);
    }

    public void ShrinkTopBottomRow()
    {
        if (m_topRowY == kInvalidRowY) return;
        int found = kInvalidRowY;
        for (long y = m_topRowY; y >= m_bottomRowY; y--)
            if (m_ringBuffer.GetRow((int)y).Count > 0) { found = (int)y; break; }
        if (found == kInvalidRowY)
        {
            m_topRowY = m_bottomRowY = kInvalidRowY;
            return;
        }
        for (long y = m_bottomRowY; y <= m_topRowY; y++)
            if (m_ringBuffer.GetRow((int)y).Count > 0) { m_bottomRowY = (int)y; break; }
    }
}
