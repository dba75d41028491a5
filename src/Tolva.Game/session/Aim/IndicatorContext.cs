using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>What the aim preview found for the current aim; shared by the path drawer and the range indicator.</summary>
public class IndicatorContext
{
    public readonly List<Vector2> collisionPoints = new List<Vector2>(8);
    public Vector2Int targetCellPoint;
    public bool hasTargetCell;
    public Vector2Int hitCellPoint;
    public bool hasHitCell;
    public Vector2 dir;
    public Vector2 startPosition;
    public bool showTargetCellHint;
    public BubbleDef bubbleToShoot;
}
