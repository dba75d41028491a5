/*
 * Turns the slate to its record's direction.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class SlateBubbleView : BubbleView
{
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Slate;

    protected override void OnConstruct()
    {
        var e = m_transform.localEulerAngles;
        // One step is 60 degrees about Z: rotation 2 gives 120.
        m_transform.localEulerAngles = new Vector3(e.X, e.Y, m_def.rotation * 60f);
    }
}
