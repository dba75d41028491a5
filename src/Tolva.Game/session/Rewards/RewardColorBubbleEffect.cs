using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Extra bubbles: a banner with a bubble pile whose bubbles fly one by one into the turret.</summary>
public class RewardColorBubbleEffect : Behaviour
{
    public GameObject m_panelObject;
    public BubbleMoveEffect m_bubbleMoveEffectTemplate;
    public Animator m_animator;
    public ParticleSystem m_inParticleSystem;
    public ParticleSystem m_hitParticleSystem;
    public Transform m_effectTransform;
    public Text m_bubbleCountLabel;
    public Canvas m_canvas;
    public bool m_isRewarding;

    public void RewardBubble(int bubbleCount) { }
}
