/*
 * Shows a black-hole bubble: OnConstruct picks its sprite and particles from the bubble's record,
 * and ResetState undoes its scaling before reuse.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class BlackHoleBubbleView : BubbleView
{
    /// <summary>Scaled by the black-hole controller.</summary>
    public SpriteRenderer m_renderer;
    public GameObject m_onParticle;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.BlackHole;

    protected override void OnConstruct()
    {
        var res = BubbleResource.Instance;
        bool showParticle;
        // Without this tag blackHoleCloseState is ignored, and the plain sprite is shown with its
        // particles.
        if (m_def.HasAnyTag(BubbleTagDef.Tag.AutoSwitchAbsortState))
        {
            if (m_renderer != null) m_renderer.sprite = m_def.blackHoleCloseState ? res.m_blackHoleOffSprite : res.m_blackHoleOnSprite;
            showParticle = !m_def.blackHoleCloseState;
        }
        else
        {
            if (m_renderer != null) m_renderer.sprite = res.m_blackHoleSprite;
            showParticle = true;
        }
        ShowWhen(m_onParticle, showParticle);
    }

    public override void ResetState()
    {
        base.ResetState();
        // Views are pooled, so a scale left by the last use would carry over to the next bubble.
        if (m_renderer != null) m_renderer.transform.localScale = Vector3.One;
    }
}
