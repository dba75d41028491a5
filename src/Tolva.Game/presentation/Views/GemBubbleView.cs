/*
 * Shows a gem in the sprite for its record's colour and switches the cloud and web covers by tag.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class GemBubbleView : BubbleView
{
    public SpriteRenderer m_baseRenderer;
    public SpriteRenderer m_cloudedRenderer;
    public SpriteRenderer m_spiderWebRenderer;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.GemCollect;

    protected override void OnConstruct()
    {
        // A colour without a descriptor gives null, which clears the sprite instead of leaving the
        // earlier one.
        if (m_baseRenderer != null) m_baseRenderer.sprite = BubbleResource.Instance.GetColorDesc(m_def.color)?.gemSprite;
        ShowWhen(m_cloudedRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
    }
}
