using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>One occupied cell: its row-list node, its bubble and its offset from the bubble's anchor.</summary>
public class BoardGrid_Cell
{
    public LinkedListNode<BoardGrid_Cell> rowNode;
    public OnBoardBubble bubble;
    public Vector2Int offsetPos;

    /// <summary>The cell this entry stands for.</summary>
    public Vector2Int cellPos => bubble.def.pos + offsetPos;
}
