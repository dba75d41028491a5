/*
 * Redraws a coloured bubble from its record whenever Construct runs. Each overlay is switched both
 * on and off from the record, so a view that is reused for another bubble carries nothing over.
 * The renderers are wired by the ColorBubble template, and a missing one is skipped.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The plain coloured bubble, with its second-colour dot, fire elf, cloud, web and chameleon overlays.</summary>
public class ColorBubbleView : BubbleView
{
    public Transform m_baseTransform;
    public SpriteRenderer m_baseRenderer;
    public SpriteRenderer m_pigmentRenderer;
    public GameObject m_attachedSpiritGameObject;
    public SpriteRenderer m_cloudedRenderer;
    public SpriteRenderer m_spiderWebRenderer;
    public SpriteRenderer m_chameleonRenderer;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Color;

    protected override void OnConstruct()
    {
        var res = BubbleResource.Instance;
        if (m_baseRenderer != null)
        {
            m_baseRenderer.sprite = null;
            // The face follows the colour remap, while the dot below uses the record's number as
            // it is.
            m_baseRenderer.sprite = res.GetColorSprite(m_def.color);
        }
        // Zero means no second colour and hides the dot.
        bool pigment = m_def.extraPigment != 0;
        ShowWhen(m_pigmentRenderer, pigment);
        // Only 1 to 9 have a dot; anything else would index past the skins.
        if (pigment && m_pigmentRenderer != null) m_pigmentRenderer.sprite = res.GetExtraPigmentSprite(m_def.extraPigment);
        ShowWhen(m_attachedSpiritGameObject, m_def.HasAnyTag(BubbleTagDef.Tag.AttachedFireElf));
        ShowWhen(m_cloudedRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
        bool chameleon = m_def.HasAnyTag(BubbleTagDef.Tag.Chameleon);
        ShowWhen(m_chameleonRenderer, chameleon);
        // With no frames loaded the renderer keeps the sprite it had.
        if (chameleon && m_chameleonRenderer != null && res.m_chameleonSprites.Count > 0) m_chameleonRenderer.sprite = res.m_chameleonSprites[0];
    }

    public override void ResetState()
    {
        base.ResetState();
        // Undoes any scaling of the face and its overlays, so the next use starts at full size;
        // web and cloud are outside this node.
        if (m_baseTransform != null) m_baseTransform.localScale = Vector3.One;
    }
}
