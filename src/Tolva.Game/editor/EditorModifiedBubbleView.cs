/*
 * Draws a bubble of kind Modified: on construction it picks the add or subtract sprite by its
 * definition's modifiedAddState.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorModifiedBubbleView : EditorBubbleView
{
    public SpriteRenderer m_spriteRenderer;
    public Sprite m_addSprite, m_subtractSprite;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Modified;
    protected override void OnConstruct() => m_spriteRenderer.sprite = m_def.modifiedAddState ? m_addSprite : m_subtractSprite;
}
