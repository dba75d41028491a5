using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A flying star, animated by the star collector.</summary>
public class StarCollectEffect : Behaviour
{
    public Transform m_transform;
    public SpriteRenderer m_renderer;
    public ParticleSystem m_particleOnReach;

    protected override void Awake() { m_transform ??= transform; }
}
