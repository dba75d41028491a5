using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One pooled burst: its particle system (root of any children) and its running-list node.</summary>
public class RecycleParticle : Behaviour
{
    public ParticleSystem m_particleSystem;
    public LinkedListNode<RecycleParticle> m_node;
    public Transform m_transform;

    protected override void Awake()
    {
        m_transform ??= transform;
        m_node ??= new LinkedListNode<RecycleParticle>(this);
        if (m_particleSystem == null) m_particleSystem = GetComponent<ParticleSystem>();
    }
}
