/*
 * Shows a switch bubble as a coloured inside with an on or off shell, plus the web cover when
 * tagged.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class SwitchBubbleView : BubbleView
{
    public SpriteRenderer m_colorRenderer;
    public SpriteRenderer m_shellRenderer;
    public SpriteRenderer m_spiderWebRenderer;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Switch;

    protected override void OnConstruct()
    {
        var res = BubbleResource.Instance;
        if (m_colorRenderer != null) m_colorRenderer.sprite = res.GetColorSprite(m_def.color);
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
        // Off needs the SwitchOff tag; a record without it shows the on shell. The colour sprite
        // is set in both states.
        if (m_shellRenderer != null) m_shellRenderer.sprite = m_def.HasAnyTag(BubbleTagDef.Tag.SwitchOff) ? res.m_switchSpriteOff : res.m_switchSpriteOn;
    }
}
