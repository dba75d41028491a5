/*
 * Adds a turning body to the covered view and straightens it on reset.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class WheelBubbleView : CoveredBubbleView
{
    /// <summary>Turned by the wheel controller during a rotation.</summary>
    public Transform m_bodyTransform;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Wheel;

    public override void ResetState()
    {
        base.ResetState();
        // A reset in mid-rotation would otherwise leave the wheel askew.
        if (m_bodyTransform != null) m_bodyTransform.localRotationZ = 0f;
    }
}
