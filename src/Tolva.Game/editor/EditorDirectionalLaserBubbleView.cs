/*
 * Draws a directional laser by turning only m_ctrlTransform, so rotation 0 gives 360 and 1 gives
 * 300, then updates web and cloud.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorDirectionalLaserBubbleView : EditorCoveredBubbleView
{
    public Transform m_ctrlTransform;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.DirectionalLaser;
    protected override void OnConstruct()
    {
        m_ctrlTransform.localRotationZ = 360 - (60 * m_def.rotation) % 360;
        base.OnConstruct();
    }
}
