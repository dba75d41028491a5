using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The third turret slot is unlocked by a light flying into it.</summary>
public class RewardSuperShooterEffect : Behaviour
{
    public GameObject m_panelObject;
    public Animator m_animator;
    public ParticleSystem m_inParticleSystem;
    public ParticleSystem m_hitParticleSystem;
    public Transform m_moveTransform;
    public Transform m_lightTransform;
    public Canvas m_canvas;
    public bool m_isUnlocking;

    public void UnlockSlot() { }
}
