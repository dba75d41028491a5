using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>One shot in flight: its view and record, where it stopped and the board object it became.</summary>
public class PlayerBubble
{
    public float cellRadius;
    public float cellInnerRadius;
    public BubbleView bubbleView;
    public BubbleDef bubbleDef;
    public Vector2 dir;
    public Vector2Int gridPoint;
    public bool hasValidCellPosition;
    /// <summary>Set by the flight for shots that act where they stop without taking a cell (lightning, fire ball).</summary>
    public bool shouldNotAttachToBoard;
    public OnBoardBubble onBoardBubble;
}
