using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorColorBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer, m_extraPigmentRenderer, m_attachedSpiritRenderer, m_chameleonRenderer, m_cuttlefishRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Color;
    protected override void OnConstruct()
    {
        m_baseRenderer.sprite = Res.GetColorDesc(m_def.color).colorSprite;
        bool pigment = m_def.extraPigment != 0;
        Show(m_extraPigmentRenderer, pigment);
        if (pigment) m_extraPigmentRenderer.sprite = Res.GetExtraPigmentSprite(m_def.extraPigment);
        Show(m_attachedSpiritRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.AttachedFireElf));
        Cloud();
        Web();
        Show(m_chameleonRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Chameleon));
        if (m_chameleonRenderer != null && Res.m_chameleonSprites.Length > 0) m_chameleonRenderer.sprite = Res.m_chameleonSprites[0];
        Show(m_cuttlefishRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Cuttlefish));
    }
}
