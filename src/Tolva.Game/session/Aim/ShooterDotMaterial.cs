using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The colour every dot shares.</summary>
public class ShooterDotMaterial
{
    public Color color = Color.white;
}
