/*
 * Draws a chameleon bubble with the fragile sprite of fragileColor, not color, then updates cloud
 * and web, each time Construct calls OnConstruct.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorChameleonBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Chameleon;
    protected override void OnConstruct()
    {
        m_baseRenderer.sprite = Res.GetColorDesc(m_def.fragileColor).fragileColorSprite;
        Cloud();
        Web();
    }
}
