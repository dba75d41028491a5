using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Where a shot goes: corner points in world space, what it ends at and the cell it lands in.</summary>
public class BubblePathResult
{
    public OnBoardBubble bubble;
    public Transform wallTransform;
    public readonly List<Vector2> path = new List<Vector2>(24);
    public Vector2Int hitOffsetPosition;
    public int bounceCount;
    public bool isSideWall;
    public bool isTopWall;
    public Vector2 dir;
    /// <summary>The search ended at a bubble, a wall or the roof (false when it ran out of passes).</summary>
    public bool hasEnd;

    public void Reset(Vector2 startWorld)
    {
        bubble = null;
        wallTransform = null;
        path.Clear();
        path.Add(startWorld);
        hitOffsetPosition = default;
        bounceCount = 0;
        isSideWall = isTopWall = false;
        dir = default;
        hasEnd = false;
    }
}
