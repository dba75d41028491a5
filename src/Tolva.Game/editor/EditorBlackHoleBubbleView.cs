/*
 * Picks the black hole's sprite at construction: the plain one, unless the definition has the
 * AutoSwitchAbsortState tag, when blackHoleCloseState chooses the off or on sprite.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorBlackHoleBubbleView : EditorBubbleView
{
    public SpriteRenderer m_renderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.BlackHole;
    protected override void OnConstruct() =>
        m_renderer.sprite = m_def.HasAnyTag(BubbleTagDef.Tag.AutoSwitchAbsortState)
            ? (m_def.blackHoleCloseState ? Res.m_blackHoleOffSprite : Res.m_blackHoleOnSprite)
            : Res.m_blackHoleSprite;
}
