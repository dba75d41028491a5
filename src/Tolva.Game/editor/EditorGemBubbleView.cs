/*
 * Draws a gem bubble with its colour's collectable sprite, the ninth for a colour outside 1 to 9,
 * then updates its covers.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorGemBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.GemCollect;
    protected override void OnConstruct()
    {
        m_baseRenderer.sprite = Res.GetColorDesc(m_def.color).collectableSprite;
        Cloud();
        Web();
    }
}
