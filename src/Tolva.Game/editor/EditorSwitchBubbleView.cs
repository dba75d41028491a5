/*
 * Draws a switch bubble in the editor from its definition: colour picks one sprite, and the shell
 * is the on sprite unless the SwitchOff tag is present.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorSwitchBubbleView : EditorBubbleView
{
    public SpriteRenderer m_colorRenderer, m_shellRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Switch;
    protected override void OnConstruct()
    {
        m_colorRenderer.sprite = Res.GetColorDesc(m_def.color).colorSprite;
        Web();
        m_shellRenderer.sprite = m_def.HasAnyTag(BubbleTagDef.Tag.SwitchOff) ? Res.m_switchSpriteOff : Res.m_switchSpriteOn;
    }
}
