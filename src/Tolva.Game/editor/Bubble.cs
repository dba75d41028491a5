using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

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
