using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One lava drop thrown by a volcano; its controller moves it.</summary>
public class VolcanoDropView : Behaviour
{
    public Transform m_transform;

    protected override void Awake() { if (m_transform == null) m_transform = transform; }
}
