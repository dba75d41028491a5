using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Booster bubbles fly from a banner into their buttons on the booster bar and charge them.</summary>
public class RewardBoosterEffect : Behaviour
{
    public BubbleMoveEffect m_bubbleMoveEffectTemplate;
    public Animator m_animator;
    public ParticleSystem m_inParticleSystem;
    public Transform m_effectTransform;
    public Canvas m_canvas;
    public bool m_isRewarding;

    public void RewardBubble(List<BubbleDef> boosterList) { }
}
