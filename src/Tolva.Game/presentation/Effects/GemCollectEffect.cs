using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A flying gem, animated by the gem collector.</summary>
public class GemCollectEffect : Behaviour
{
    public Transform m_transform;
    public SpriteRenderer m_renderer;
    public ParticleSystem m_particleSystem;

    protected override void Awake() { m_transform ??= transform; }
}
