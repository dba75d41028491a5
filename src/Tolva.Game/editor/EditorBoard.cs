using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>The board's hex layout: cells one unit wide, odd rows shifted half a cell right, rows going up.</summary>
public sealed class BoardGrid
{
    public static readonly float kCellSize = HexGrid.CellWidthToCellHeight(1f) * 0.5f;
    public readonly HexGrid m_grid = new(kCellSize);
    public Transform m_transform;

    public BoardGrid(Transform transform) => m_transform = transform;

    public Vector3 CubePointToBoardPosition(Vector2Int cube) => m_grid.CubeToPixel(cube);
    public Vector3 OffsetPointToBoardPosition(Vector2Int cell) => CubePointToBoardPosition(HexGrid.OffsetPointToCubePoint(cell));
    public Vector3 OffsetPointToWorldPosition(Vector2Int cell) => m_transform.TransformPoint(OffsetPointToBoardPosition(cell));
    public Vector3 CubePointToWorldPosition(Vector2Int cube) => m_transform.TransformPoint(CubePointToBoardPosition(cube));
    public Vector2Int BoardPositionToCubePoint(Vector3 p) => m_grid.PixelToCube(new Vector2(p.X, p.Y));
    public Vector2Int WorldPositionToCubePoint(Vector3 world) => BoardPositionToCubePoint(m_transform.InverseTransformPoint(world));
    public Vector2Int BoardPositionToOffsetPoint(Vector3 p) => HexGrid.CubePointToOffsetPoint(BoardPositionToCubePoint(p));
    public Vector2Int WorldPositionToOffsetPoint(Vector3 world) => HexGrid.CubePointToOffsetPoint(WorldPositionToCubePoint(world));
}

/// <summary>One occupied cell of the store.</summary>
public sealed class GridCell
{
    public readonly LinkedListNode<GridCell> rowNode;
    public Bubble bubble;
    /// <summary>The cell minus the bubble's own cell.</summary>
    public Vector2Int offsetPos;

    public GridCell() => rowNode = new LinkedListNode<GridCell>(this);
}

/// <summary>One placed bubble: its own definition, its view and the cells it covers.</summary>
public sealed class Bubble
{
    public readonly LinkedListNode<Bubble> onBoardNode;
    public readonly LinkedListNode<Bubble> kindNode;
    public BubbleDef def;
    public EditorBubbleView view;
    public List<GridCell> cells;
    public GridCell cell;

    public Bubble()
    {
        onBoardNode = new LinkedListNode<Bubble>(this);
        kindNode = new LinkedListNode<Bubble>(this);
    }

    public bool IsOnBoard => onBoardNode.List != null;
}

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

/// <summary>The editor's board: places, removes, loads, fits and renumbers bubbles together with their views.</summary>
public sealed class EditorBoard : Behaviour
{
    public Transform m_ctrlTransform;
    public BoardGrid m_boardGrid;
    public BubbleStorage m_storage;
    public Transform m_bubbleContainerTr;
    public BubbleEditorScene m_editor;
    public EditorBubbleFactory m_factory;
    public readonly List<Vector2Int> m_tmpBuffer = new();
    readonly List<Bubble> m_tmpBubbles = new();
    int m_cellNumInRow = 11;

    public int CellNumInRow => m_cellNumInRow;

    public static int ClampToValidBoardWidth(int n) => EditorLevelHelper.ClampToValidBoardWidth(n);

    public void OnSetup()
    {
        m_storage = new BubbleStorage();
        m_storage.Init();
        m_boardGrid ??= new BoardGrid(m_ctrlTransform);
    }

    public void SetCellNumberInRow(int n)
    {
        m_cellNumInRow = n;
        LayOutGridMarks();
    }

    /// <summary>Faint rings on the cells of the board's width, under the bubbles, so the designer sees where cells are.</summary>
    public Transform m_gridMarks;
    public const int kMarkedRows = 40;
    readonly List<SpriteRenderer> m_marks = new();

    void LayOutGridMarks()
    {
        if (m_gridMarks == null || m_boardGrid == null) return;
        var sprite = UISprites.Ring;
        float scale = 0.92f / Math.Max(0.01f, sprite.size.X);
        int used = 0;
        int h = (m_cellNumInRow - 1) / 2;
        for (int y = 0; y < kMarkedRows; y++)
            for (int x = -h; x <= ((y & 1) == 0 ? h : h - 1); x++)
            {
                if (used == m_marks.Count)
                {
                    var r = BubbleTemplates.SpriteChild(m_gridMarks, "Mark", sprite, -10, true, "Board");
                    r.color = new Color(1, 1, 1, 0.07f);
                    r.transform.localScale = new Vector3(scale, scale, 1);
                    m_marks.Add(r);
                }
                var m = m_marks[used++];
                if (!m.gameObject.activeSelf) m.gameObject.SetActive(true);
                m.transform.localPosition = m_boardGrid.OffsetPointToBoardPosition(new Vector2Int(x, y));
            }
        for (int i = used; i < m_marks.Count; i++) if (m_marks[i].gameObject.activeSelf) m_marks[i].gameObject.SetActive(false);
    }

    /// <summary>Inside the board's width, and a row the store can hold beside the rows in use.</summary>
    public bool IsValidOffsetPoint(Vector2Int cell)
    {
        int h = (m_cellNumInRow - 1) / 2;
        int max = (cell.y & 1) == 0 ? h : h - 1;
        return cell.x >= -h && cell.x <= max && m_storage.IsRowInWindow(cell.y);
    }

    public bool IsValidOffsetPoint(Vector2Int cell, BubblePattern.Type pattern, int rotation)
    {
        var offsets = BubblePattern.GetOffsetPoints(cell, pattern, rotation);
        if (offsets == null) return false;
        foreach (var o in offsets) if (!IsValidOffsetPoint(cell + o)) return false;
        return true;
    }

    public void GetPointFromPattern(Vector2Int cell, BubblePattern.Type pattern, int rotation, List<Vector2Int> result) =>
        m_storage.GetOffsetPointWithPattern(cell, pattern, rotation, result);

    public Bubble GetBubble(Vector2Int cell) => m_storage.GetBubble(cell);

    public Bubble CreateBubble(Vector2Int cell, BubbleDef def)
    {
        if (!m_storage.IsCellEmpty(cell, def.patternType, def.rotation))
        {
            Debug.LogError("Cell is not empty " + cell);
            return null;
        }
        var copy = m_storage.TakeDef();
        CopyDef(def, copy);
        copy.pos = cell;
        var bubble = m_storage.CreateBubble(copy);
        if (bubble == null) { m_storage.GiveBackDef(copy); return null; }
        var view = m_factory != null ? m_factory.CreateBubble(copy, m_bubbleContainerTr, true) : null;
        bubble.view = view;
        if (view != null)
        {
            view.m_onBoardBubble = bubble;
            view.m_transform.localPosition = m_boardGrid.OffsetPointToBoardPosition(cell);
        }
        return bubble;
    }

    /// <summary>Copies every field of a definition into another (a reused one), as Clone would.</summary>
    public static void CopyDef(BubbleDef from, BubbleDef to)
    {
        to.pos = from.pos;
        to.tags = from.tags;
        to.prefabType = from.prefabType;
        to.patternType = from.patternType;
        to.modifiedAddState = from.modifiedAddState;
        to.blockerCloseState = from.blockerCloseState;
        to.blackHoleCloseState = from.blackHoleCloseState;
        to.smokeCloseState = from.smokeCloseState;
        to.color = from.color;
        to.extraPigment = from.extraPigment;
        to.rotation = from.rotation;
        to.fragileColor = from.fragileColor;
        to.fragile = from.fragile;
    }

    // Definitions handed out (to the record's list, a save, a test play) must not be reused by later bubbles.
    bool m_defsHandedOut;

    public void RemoveBubble(Bubble bubble)
    {
        if (bubble == null) return;
        if (!m_defsHandedOut && bubble.IsOnBoard) m_storage.GiveBackDef(bubble.def);
        var view = bubble.view;
        if (view != null)
        {
            if (bubble.IsOnBoard) view.m_onBoardBubble = null;
            if (m_factory != null) m_factory.Recycle(view);
            else Destroy(view.gameObject);
        }
        if (bubble.IsOnBoard) m_storage.RemoveBubble(bubble);
    }

    /// <summary>Places a list of definitions (a loaded level); bubbles outside the width are skipped.</summary>
    public void CreateBubbles(IReadOnlyList<BubbleDef> defs)
    {
        if (defs == null) return;
        foreach (var def in defs)
        {
            if (def == null || !EditorResource.HasView(def.prefabType)) continue;
            BubbleDefBuilder.Build(def);
            if (!IsValidOffsetPoint(def.pos, def.patternType, def.rotation))
            {
                Debug.LogWarning("Bubble outside the board skipped at " + def.pos);
                continue;
            }
            CreateBubble(def.pos, def);
        }
    }

    public void LoadLevelFromLevel(BubbleLevelDef levelDef) => CreateBubbles(levelDef?.bubbles);

    public void RemoveInvalidPositionBubble()
    {
        m_tmpBubbles.Clear();
        foreach (var b in m_storage.m_bubbles) m_tmpBubbles.Add(b);
        foreach (var b in m_tmpBubbles)
            if (!IsValidOffsetPoint(b.def.pos, b.def.patternType, b.def.rotation)) RemoveBubble(b);
        m_tmpBubbles.Clear();
    }

    /// <summary>
    /// Renumbers the rows so that the lowest is 0 or 1, keeping each row's parity; the views move with their cells,
    /// so what is drawn stays where clicks find it.
    /// </summary>
    public void ResetBottomRowToZero()
    {
        int b = m_storage.m_bottomRowY;
        if (b == BubbleStorage.kInvalidRowY || b == 0 || b == 1) return;
        int dy = (b & 1) - b;
        m_tmpBubbles.Clear();
        foreach (var bubble in m_storage.m_bubbles) m_tmpBubbles.Add(bubble);
        foreach (var bubble in m_tmpBubbles) m_storage.DetachBubble(bubble);
        foreach (var bubble in m_tmpBubbles)
        {
            bubble.def.pos = new Vector2Int(bubble.def.pos.x, bubble.def.pos.y + dy);
            m_storage.ReAttachBubbleOnBoard(bubble);
            if (bubble.view != null) bubble.view.m_transform.localPosition = m_boardGrid.OffsetPointToBoardPosition(bubble.def.pos);
        }
        m_tmpBubbles.Clear();
    }

    public void GetAllBubbleDef(List<BubbleDef> result)
    {
        m_defsHandedOut = true;
        foreach (var b in m_storage.m_bubbles) result.Add(b.def);
    }

    public int BubbleCount => m_storage?.m_bubbles.Count ?? 0;

    public void ResetState()
    {
        m_tmpBubbles.Clear();
        foreach (var b in m_storage.m_bubbles) m_tmpBubbles.Add(b);
        foreach (var b in m_tmpBubbles) RemoveBubble(b);
        m_tmpBubbles.Clear();
        // The definitions handed out went with the bubbles; the next level's can be reused again.
        m_defsHandedOut = false;
        // Moving the board's root walks every view under it, pooled ones included: only when it has moved.
        if (m_ctrlTransform.localPosition != Vector3.Zero) m_ctrlTransform.localPosition = Vector3.Zero;
        if (m_ctrlTransform.localScale != Vector3.One) m_ctrlTransform.localScale = Vector3.One;
    }

    public float GetBoardScale() => m_ctrlTransform.localScale.X;
    public Vector2 GetBoardSize() => Vector2.One;
    public Vector3 GetBoardOriginPosition() => m_ctrlTransform.position;

    /// <summary>Centre and size in world units of the occupied rows across the board's width.</summary>
    public (Vector2 center, Vector2 size) GetBoundsInWorld()
    {
        float scale = GetBoardScale();
        var root = m_ctrlTransform.position;
        float width = scale * m_cellNumInRow;
        if (m_storage.IsEmpty) return (new Vector2(root.X, 0), new Vector2(width, 0));
        float top = m_boardGrid.OffsetPointToWorldPosition(new Vector2Int(0, m_storage.m_topRowY)).Y;
        float bottom = m_boardGrid.OffsetPointToWorldPosition(new Vector2Int(0, m_storage.m_bottomRowY)).Y;
        return (new Vector2(root.X, (top + bottom) * 0.5f), new Vector2(width, top - bottom));
    }
}
