/*
 * Draws a colour bubble and the marks it can carry. OnConstruct runs within Construct and can run
 * again on the same view, so it shows or hides each mark on every pass. ShowPart makes a mark's
 * renderer on its first showing and stores it in the field through ref, so a null field means that
 * the mark has not been shown yet.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorColorBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer, m_extraPigmentRenderer, m_attachedSpiritRenderer, m_chameleonRenderer, m_cuttlefishRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Color;
    // Made when first shown, like the covers: most colour bubbles show none of them.
    static readonly Func<Transform, SpriteRenderer> s_makePigment = EditorBubbleTemplates.MakePigment;
    static readonly Func<Transform, SpriteRenderer> s_makeFireElf = EditorBubbleTemplates.MakeAttachedFireElf;
    static readonly Func<Transform, SpriteRenderer> s_makeChameleon = EditorBubbleTemplates.MakeChameleonMark;
    static readonly Func<Transform, SpriteRenderer> s_makeCuttlefish = EditorBubbleTemplates.MakeCuttlefish;

    protected override void OnConstruct()
    {
        m_baseRenderer.sprite = Res.GetColorDesc(m_def.color).colorSprite;
        // The sprite is set only after a true result, since until then the renderer may be null.
        if (ShowPart(ref m_extraPigmentRenderer, s_makePigment, m_def.extraPigment != 0))
            m_extraPigmentRenderer.sprite = Res.GetExtraPigmentSprite(m_def.extraPigment);
        ShowPart(ref m_attachedSpiritRenderer, s_makeFireElf, m_def.HasAnyTag(BubbleTagDef.Tag.AttachedFireElf));
        Cloud();
        Web();
        if (ShowPart(ref m_chameleonRenderer, s_makeChameleon, m_def.HasAnyTag(BubbleTagDef.Tag.Chameleon)) && Res.m_chameleonSprites.Length > 0)
            m_chameleonRenderer.sprite = Res.m_chameleonSprites[0];
        ShowPart(ref m_cuttlefishRenderer, s_makeCuttlefish, m_def.HasAnyTag(BubbleTagDef.Tag.Cuttlefish));
    }
}
