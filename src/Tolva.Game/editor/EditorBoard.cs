using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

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

    // A row's rings are one sprite over a strip of rings, not a sprite a cell: a full board's two thousand ring
    // sprites cost more to sort and draw each frame than everything else the editor shows.
    const int kRingPitch = 64;
    const float kRingSize = 0.92f;
    readonly List<SpriteRenderer> m_rowMarks = new();
    Texture2D m_ringStrip;
    Sprite m_evenRowRings, m_oddRowRings;
    int m_ringsFor = -1;

    void LayOutGridMarks()
    {
        if (m_gridMarks == null || m_boardGrid == null) return;
        int h = (m_cellNumInRow - 1) / 2;
        var first = m_boardGrid.OffsetPointToBoardPosition(new Vector2Int(-h, 0));
        float step = m_boardGrid.OffsetPointToBoardPosition(new Vector2Int(1 - h, 0)).X - first.X;
        if (m_ringsFor != m_cellNumInRow)
        {
            m_ringStrip ??= MakeRingStrip(EditorLevelHelper.ClampToValidBoardWidth(int.MaxValue));
            float ppu = kRingPitch / step;
            var pivot = new Vector2(0.5f, 0.5f);
            m_evenRowRings = new Sprite(m_ringStrip, new Rect(0, 0, (2 * h + 1) * kRingPitch, kRingPitch), pivot, ppu) { name = "grid_rings" };
            m_oddRowRings = new Sprite(m_ringStrip, new Rect(0, 0, 2 * h * kRingPitch, kRingPitch), pivot, ppu) { name = "grid_rings_odd" };
            m_ringsFor = m_cellNumInRow;
        }
        for (int y = 0; y < kMarkedRows; y++)
        {
            if (y == m_rowMarks.Count)
            {
                var r = BubbleTemplates.SpriteChild(m_gridMarks, "Marks", null, -10, true, "Board");
                r.color = new Color(1, 1, 1, 0.07f);
                m_rowMarks.Add(r);
            }
            var row = m_rowMarks[y];
            bool odd = (y & 1) == 1;
            row.sprite = odd ? m_oddRowRings : m_evenRowRings;
            var left = m_boardGrid.OffsetPointToBoardPosition(new Vector2Int(-h, y));
            var right = m_boardGrid.OffsetPointToBoardPosition(new Vector2Int(odd ? h - 1 : h, y));
            row.transform.localPosition = (left + right) * 0.5f;
        }
    }

    // The UI ring of the cell marks side by side, one a pitch: painted once, then copied along the strip.
    static Texture2D MakeRingStrip(int rings)
    {
        const int p = kRingPitch;
        int width = rings * p;
        var px = new byte[width * p * 4];
        UISprites.PaintRing(px, width, 0, p, p * kRingSize);
        for (int y = 0; y < p; y++)
            for (int k = 1; k < rings; k++)
                Buffer.BlockCopy(px, y * width * 4, px, (y * width + k * p) * 4, p * 4);
        return new Texture2D(width, p, px) { name = "editor_grid_rings" };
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
