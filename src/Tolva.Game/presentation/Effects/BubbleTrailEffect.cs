using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The colour trail of a shot bubble.</summary>
public class BubbleTrailEffect : Behaviour
{
    public ParticleSystem m_mainParticleSystem;
    public ParticleSystem m_starParticleSystem;
}
