using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The turn engine of the game scene. The board model only reaches its effects through it.</summary>
public class BubbleSystem : Behaviour
{
    public IEffectManager m_effectManager;
}
