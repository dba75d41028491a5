/*
 * Shows the add or subtract sprite by the record's flag, and on reset undoes the scaling that a
 * controller applies to the renderer's transform.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class ModifiedBubbleView : BubbleView
{
    public SpriteRenderer m_spriteRenderer;
    public Sprite m_addSprite;
    public Sprite m_subtractSprite;
    /// <summary>
    /// Filled on first access through the property; while no renderer is set it stays null and the
    /// next access looks again.
    /// </summary>
    Transform m_cachedMainRendererTransform;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Modified;

    /// <summary>The main renderer's transform, which the modified-bubble controller scales.</summary>
    public Transform CahcedMainRendererTransform => m_cachedMainRendererTransform ??= m_spriteRenderer != null ? m_spriteRenderer.transform : null;

    protected override void OnConstruct()
    {
        if (m_spriteRenderer != null) m_spriteRenderer.sprite = m_def.modifiedAddState ? m_addSprite : m_subtractSprite;
    }

    public override void ResetState()
    {
        base.ResetState();
        var t = CahcedMainRendererTransform;
        if (t != null) t.localScale = Vector3.One;
    }
}
