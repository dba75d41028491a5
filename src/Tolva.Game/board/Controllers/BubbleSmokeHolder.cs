using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The smoke cover over a smoke bubble's cells; the smoke controller owns it.</summary>
public class BubbleSmokeHolder
{
    public Vector2Int gridPoint;
    public SmokeView smokeView;
    /// <summary>Closed in this turn's first stage, so the second stage leaves it closed.</summary>
    public bool updated;
}
