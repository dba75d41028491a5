using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One dot of the dotted path and how far along the path it is.</summary>
public class ShooterDot : Behaviour
{
    public SpriteRenderer m_renderer;
    public float distance;
}
