/*
 * Show activates the object, then a coroutine plays the sound, waits for the animator's clip to
 * pass its end and deactivates the object again. While it is active, further Show calls are
 * ignored.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The flash that tells the player a booster is charged; plays its clip once and hides.</summary>
public class BoosterFullHintEffect : Behaviour
{
    public Animator m_animator;
    public string m_soundName = "booster_full";

    protected override void Awake() { if (m_animator == null) m_animator = GetComponent<Animator>(); }

    public void Show()
    {
        if (gameObject.activeSelf) return;
        gameObject.SetActive(true);
        StartCoroutine(ShowCo());
    }

    IEnumerator ShowCo()
    {
        if (!string.IsNullOrEmpty(m_soundName)) AudioManager.PlaySound(m_soundName, 1f);
        // Gives the animator a frame to start before its progress is read.
        yield return null;
        while (m_animator != null && m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime <= 1f) yield return null;
        gameObject.SetActive(false);
    }

    public void ResetState()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }
}
