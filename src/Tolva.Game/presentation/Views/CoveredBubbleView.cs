using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A view whose only record-driven parts are the web and cloud covers; a kind without a cover leaves its renderer
/// unset in the template.
/// </summary>
public abstract class CoveredBubbleView : BubbleView
{
    public SpriteRenderer m_spiderWebRenderer;
    public SpriteRenderer m_cloudRenderer;

    protected override void OnConstruct()
    {
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
        ShowWhen(m_cloudRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
    }
}
