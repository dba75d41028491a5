using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The fish that sits on a cuttlefish bubble.</summary>
public class CuttleFishView : Behaviour
{
    public Transform m_transform;
    public SpriteRenderer m_renderer;

    protected override void Awake() { if (m_transform == null) m_transform = transform; }
}
