/*
 * Plays the booster particles while the rainbow bubble is ready to shoot; ResetState stops them
 * too, so a view that is reset does not go on showing itself as ready.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class RainbowBubbleView : BubbleView, IShootableBubble
{
    public ParticleSystem m_boosterReadyParticleSystem;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Rainbow;

    public void PlayShootReadyEffect() { if (m_boosterReadyParticleSystem != null) m_boosterReadyParticleSystem.Play(); }
    public void StopShootReadyEffect() { if (m_boosterReadyParticleSystem != null) m_boosterReadyParticleSystem.Stop(true, true); }

    public override void ResetState()
    {
        base.ResetState();
        StopShootReadyEffect();
    }
}
