using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The sprite renderer of a blocker shell.</summary>
public class BubbleBlocker : Behaviour
{
    public SpriteRenderer m_renderer;
}
