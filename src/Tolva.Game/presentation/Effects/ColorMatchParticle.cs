using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The colour-match burst: a gradient-coloured spray, a flat-coloured one and shell pieces of the bubble.</summary>
public class ColorMatchParticle : RecycleParticle
{
    public ParticleSystem m_spriteShapeParticleSystem;
    public ParticleSystem m_particleSystem1;
    public ParticleSystem m_particleSystem2;
}
