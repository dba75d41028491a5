using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Fades a graphic gently up and down, on real time (a "tap" hint).</summary>
public sealed class UIPulse : Behaviour
{
    Graphic m_graphic;
    float m_t;

    protected override void Awake() => m_graphic = GetComponent<Graphic>();

    protected override void Update()
    {
        if (m_graphic == null) return;
        m_t += Time.unscaledDeltaTime;
        var c = m_graphic.color;
        c.a = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Cos(m_t * 4f));
        m_graphic.color = c;
    }
}
