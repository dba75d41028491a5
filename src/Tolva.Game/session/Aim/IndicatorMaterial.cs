using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The colour every range mark shares.</summary>
public class IndicatorMaterial
{
    public Color color = Color.white;
}
