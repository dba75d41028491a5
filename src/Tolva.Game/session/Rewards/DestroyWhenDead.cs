using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Removes a one-shot particle object once its particles have died out.</summary>
public class DestroyWhenDead : Behaviour
{
    public ParticleSystem m_particleSystem;

    protected override void LateUpdate()
    {
        if (m_particleSystem == null || !m_particleSystem.IsAlive(true)) Destroy(gameObject);
    }
}
