/*
 * Draws the chameleon's face from the record's fragile colour, through the colour remap, after the
 * base class has set the web and cloud covers.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class ChameleonBubbleView : CoveredBubbleView
{
    public SpriteRenderer m_baseViewRenderer;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Chameleon;

    protected override void OnConstruct()
    {
        base.OnConstruct();
        if (m_baseViewRenderer != null) m_baseViewRenderer.sprite = BubbleResource.Instance.GetFragileColorSprite(m_def.fragileColor);
    }
}
