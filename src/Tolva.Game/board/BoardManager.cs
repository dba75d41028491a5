using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Places level data on the board and keeps the roof. This is the model side only: views, colliders and springs
/// join when the in-game presentation lands.
/// </summary>
public class BoardManager : Behaviour
{
    public Board m_board;
    /// <summary>The top row right after loading: the roof row.</summary>
    public int m_levelStartTopRow = Board.kInvalidRowY;

    /// <summary>
    /// Places a level's bubbles on the (emptied) board and nails its top row. Colours 9 are resolved by
    /// <paramref name="pickColor"/> (its argument is the colour to avoid, 0 for none); without it they stay 9.
    /// Returns the number of bubbles placed; a level whose rows do not fit the ring buffer places none.
    /// </summary>
    public int LoadLevel(BubbleLevelDef levelDef, Func<int, byte> pickColor = null)
    {
        var records = levelDef != null ? levelDef.bubbles : null;
        if (records == null || records.Length == 0)
        {
            m_levelStartTopRow = m_board.m_topRowY;
            return 0;
        }
        int minRow = int.MaxValue, maxRow = int.MinValue;
        for (int i = 0; i < records.Length; i++)
        {
            if (records[i] == null) continue;
            minRow = Math.Min(minRow, records[i].pos.y);
            maxRow = Math.Max(maxRow, records[i].pos.y);
        }
        if (minRow != int.MaxValue && !Board.CanHoldRowSpan(minRow - 1, maxRow + 1))
        {
            Debug.LogError("Level refused: its rows " + minRow + " to " + maxRow + " span more than the board's " + Board.kBufferHeight + " rows");
            m_levelStartTopRow = m_board.m_topRowY;
            return 0;
        }

        int placed = 0;
        for (int i = 0; i < records.Length; i++)
        {
            var source = records[i];
            if (source == null) continue;
            if (!m_board.IsValidOffsetPoint(source.pos, false))
            {
                Debug.LogError("Found invalid point in level " + source.pos);
                continue;
            }
            var def = source.Clone();
            if (pickColor != null)
            {
                if (def.color == BubbleDef.kRandomColorIndex) def.color = pickColor(0);
                if (def.extraPigment == BubbleDef.kRandomColorIndex) def.extraPigment = pickColor(def.color);
                if (def.fragileColor == BubbleDef.kRandomColorIndex) def.fragileColor = pickColor(0);
            }
            try
            {
                BubbleDefBuilder.Build(def);
            }
            catch (Exception e)
            {
                Debug.LogError("Level bubble at " + source.pos + " skipped: " + e.Message);
                continue;
            }
            if (m_board.CreateBubble(def) != null) placed++;
        }
        m_levelStartTopRow = m_board.m_topRowY;
        AddTopRowToRoof();
        return placed;
    }

    /// <summary>Nails a bubble to the roof, once.</summary>
    public void AddToRoof(OnBoardBubble boardGridBubble)
    {
        boardGridBubble.nailedNode ??= new LinkedListNode<OnBoardBubble>(boardGridBubble);
        if (boardGridBubble.nailedNode.List == null) m_board.m_nailedBubbles.AddLast(boardGridBubble.nailedNode);
    }

    public void RemoveFromRoof(OnBoardBubble boardGridBubble)
    {
        var node = boardGridBubble.nailedNode;
        if (node != null && node.List != null) node.List.Remove(node);
    }

    public void AddTopRowToRoof()
    {
        if (m_levelStartTopRow == Board.kInvalidRowY) return;
        for (var node = m_board.m_bubbles.First; node != null; node = node.Next)
        {
            var b = node.Value;
            if (IsInRow(b, m_levelStartTopRow) || (b.def.tags & BubbleTagDef.Tag.Timbo) != 0) AddToRoof(b);
        }
    }

    static bool IsInRow(OnBoardBubble b, int row)
    {
        if (b.cell != null) return b.cell.cellPos.y == row;
        if (b.cells == null) return false;
        for (int i = 0; i < b.cells.Count; i++)
            if (b.cells[i].cellPos.y == row) return true;
        return false;
    }
}
