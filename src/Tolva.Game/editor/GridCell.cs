using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>One occupied cell of the store.</summary>
public sealed class GridCell
{
    public readonly LinkedListNode<GridCell> rowNode;
    public Bubble bubble;
    /// <summary>The cell minus the bubble's own cell.</summary>
    public Vector2Int offsetPos;

    public GridCell() => rowNode = new LinkedListNode<GridCell>(this);
}
