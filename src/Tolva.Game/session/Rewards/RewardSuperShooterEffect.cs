/*
 * Plays the unlocking of a turret slot as one coroutine and then destroys its own object.
 * UnlockSlot raises m_isUnlocking and starts UnlockCo, which fades the panel in, shows the light
 * at its start point, flies it along a curve to the slot and plays the hit particles there. Each
 * visual part is optional: a null one is skipped, while the fixed waits still pass.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The third turret slot is unlocked by a light that winds up in mid-screen and flies into it.</summary>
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

    public void UnlockSlot()
    {
        m_isUnlocking = true;
        if (m_animator != null) m_animator.gameObject.SetActive(false);
        // Activated before StartCoroutine, since the coroutine runs on this object.
        gameObject.SetActive(true);
        StartCoroutine(UnlockCo());
    }

    IEnumerator UnlockCo()
    {
        yield return null;
        var game = BubbleGame.Instance;
        // Slot index 2 is the third slot. The position is read once, so the flight does not follow
        // a turret that moves later.
        var targetPos = game != null && game.m_turret != null ? game.m_turret.GetSlotPosition(2) : Vector3.Zero;
        var startPos = new Vector3(0f, 1f, targetPos.Z);
        var group = m_panelObject != null ? m_panelObject.GetComponent<CanvasGroup>() : null;
        if (group != null)
        {
            group.alpha = 0.3f;
            group.FadeTo(1f, 0.1f);
        }
        if (m_lightTransform != null)
        {
            m_lightTransform.position = startPos;
            m_lightTransform.gameObject.SetActive(true);
        }
        yield return new WaitForSeconds(0.1f);
        if (m_moveTransform != null)
        {
            m_moveTransform.position = startPos;
            m_moveTransform.gameObject.SetActive(true);
        }
        if (m_animator != null) m_animator.gameObject.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        if (m_inParticleSystem != null)
        {
            m_inParticleSystem.transform.position = startPos;
            m_inParticleSystem.Play(true);
        }
        yield return new WaitForSeconds(0.6f);
        if (m_lightTransform != null) m_lightTransform.gameObject.SetActive(false);
        // The animator is switched off before the tweens take over the light's position and scale.
        if (m_animator != null) m_animator.enabled = false;
        if (m_moveTransform != null)
        {
            // The middle point is half way, shifted 0.8 left and 1 up, which bends the path. For a
            // target at (2, -3) it is (1, -1) plus the shift, or (0.2, 0).
            var mid = startPos + (targetPos - startPos) / 2f + new Vector3(-0.8f, 1f, 0f);
            m_moveTransform.PathTo(new[] { startPos, mid, targetPos }, 1f, 10);
            m_moveTransform.ScaleTo(0.4f, 1f);
            while (Tweens.IsTweening(m_moveTransform)) yield return null;
            m_moveTransform.gameObject.SetActive(false);
        }
        // Cleared on landing, before the hit particles and the fade-out, so the flag can be false
        // while this object still exists.
        m_isUnlocking = false;
        // Play goes on while the banner fades out; it must not take the touches meant for the game.
        if (group != null) group.blocksRaycasts = false;
        if (m_hitParticleSystem != null)
        {
            m_hitParticleSystem.transform.position = targetPos;
            m_hitParticleSystem.Play(true);
            while (m_hitParticleSystem.IsAlive(true)) yield return null;
        }
        if (group != null)
        {
            group.FadeTo(0f, 0.1f);
            while (Tweens.IsTweening(group)) yield return null;
        }
        Destroy(gameObject);
    }
}
