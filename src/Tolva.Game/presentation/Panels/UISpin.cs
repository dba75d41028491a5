using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Turns its object about z for ever, one turn every few seconds, on real time.</summary>
public sealed class UISpin : Behaviour
{
    public float m_secondsPerTurn = 5f;

    protected override void Update()
    {
        if (m_secondsPerTurn <= 0f) return;
        transform.localRotationZ = (transform.localRotationZ - 360f * Time.unscaledDeltaTime / m_secondsPerTurn) % 360f;
    }
}
