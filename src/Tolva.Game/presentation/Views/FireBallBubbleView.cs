/*
 * Plays the trail particles while the fire ball is ready to shoot; ResetState stops them as well,
 * so the trail does not run on into the view's next use.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class FireBallBubbleView : BubbleView, IShootableBubble
{
    public ParticleSystem m_trailParticleSystem;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.FireBall;

    public void PlayShootReadyEffect() { if (m_trailParticleSystem != null) m_trailParticleSystem.Play(); }
    public void StopShootReadyEffect() { if (m_trailParticleSystem != null) m_trailParticleSystem.Stop(true, true); }

    public override void ResetState()
    {
        base.ResetState();
        StopShootReadyEffect();
    }
}
