/*
 * Picks the ice sprite from the record's fragile value and shows the web by tag.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class IceBubbleView : BubbleView
{
    public SpriteRenderer m_baseRenderer;
    public Sprite m_iceFullSprite;
    public Sprite m_iceBreakSprite;
    public SpriteRenderer m_spiderWebRenderer;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Ice;

    protected override void OnConstruct()
    {
        // Just the value 2 shows full ice; 1, 0 or 3 and above show the broken sprite.
        if (m_baseRenderer != null) m_baseRenderer.sprite = m_def.fragile == 2 ? m_iceFullSprite : m_iceBreakSprite;
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
    }
}
