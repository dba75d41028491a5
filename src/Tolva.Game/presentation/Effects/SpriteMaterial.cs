using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A tint shared by several renderers, so that one tween fades them all.</summary>
public class SpriteMaterial
{
    public Color color = Color.white;
    public SpriteMaterial Clone() => new() { color = color };
}
