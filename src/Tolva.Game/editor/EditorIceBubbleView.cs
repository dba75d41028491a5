/*
 * Draws an ice bubble as whole only when fragile is exactly 2; any other value, 0 and 3 included,
 * shows it broken.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorIceBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer;
    public Sprite m_iceFullSprite, m_iceBreakSprite;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Ice;
    protected override void OnConstruct()
    {
        m_baseRenderer.sprite = m_def.fragile == 2 ? m_iceFullSprite : m_iceBreakSprite;
        Web();
    }
}
