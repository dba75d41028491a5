/*
 * Runs the extra-bubble reward from banner to clean-up. RewardBubble switches the object on and
 * starts RewardCo, a single coroutine that fades the banner in, pops up the pile, launches the
 * bubbles at a fixed interval, waits for them to stop and then fades out and destroys the object.
 * CreateMoveEffect makes each flying bubble, and m_movingBubbles tracks it until it has stopped.
 * An instance therefore serves one reward, and m_isRewarding drops to false when the flights end,
 * before the object is gone.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Extra bubbles: a banner with a bubble pile whose bubbles fly one by one into the turret.</summary>
public class RewardColorBubbleEffect : Behaviour
{
    public const float kBubbleInterval = 0.25f;

    public GameObject m_panelObject;
    public Template m_bubbleMoveEffectTemplate;
    public Animator m_animator;
    public ParticleSystem m_inParticleSystem;
    public ParticleSystem m_hitParticleSystem;
    public Transform m_effectTransform;
    public Text m_bubbleCountLabel;
    public Canvas m_canvas;
    public bool m_isRewarding;
    /// <summary>How many bubbles have been sent off so far.</summary>
    public int m_launchedCount;
    /// <summary>
    /// Filled during the launch loop and emptied only after it, so its count keeps rising while
    /// bubbles are being sent off.
    /// </summary>
    public readonly List<BubbleMoveEffect> m_movingBubbles = new List<BubbleMoveEffect>();

    static readonly WaitForSeconds s_interval = new WaitForSeconds(kBubbleInterval);

    public void RewardBubble(int bubbleCount)
    {
        // A negative count is treated as zero and the sequence still runs, so m_isRewarding is
        // cleared and the object destroyed as usual.
        if (bubbleCount < 0)
        {
            Debug.LogError("Extra bubble reward of " + bubbleCount + " bubbles; nothing is shown");
            bubbleCount = 0;
        }
        m_isRewarding = true;
        gameObject.SetActive(true);
        StartCoroutine(RewardCo(bubbleCount));
    }

    IEnumerator RewardCo(int bubbleCount)
    {
        yield return null;
        var game = BubbleGame.Instance;
        // Read once, so the bubbles and the final burst share one point even if the turret moves
        // meanwhile.
        var targetPos = game != null && game.m_turret != null ? RewardEffectTargets.TurretDropTarget(game) : Vector3.Zero;
        Debug.Log("Target position is " + targetPos);
        if (m_bubbleCountLabel != null) m_bubbleCountLabel.text = "+" + bubbleCount;
        var group = m_panelObject != null ? m_panelObject.GetComponent<CanvasGroup>() : null;
        if (group != null)
        {
            group.alpha = 0.3f;
            group.FadeTo(1f, 0.15f);
        }
        yield return new WaitForSeconds(0.1f);
        if (m_animator != null) m_animator.gameObject.SetActive(true);
        yield return new WaitForSeconds(0.25f);
        var from = m_animator != null ? m_animator.transform.position : transform.position;
        if (m_inParticleSystem != null)
        {
            m_inParticleSystem.transform.position = new Vector3(from.X, from.Y, 0f);
            m_inParticleSystem.Play(true);
        }
        yield return new WaitForSeconds(0.5f);
        for (int i = 0; i < bubbleCount; i++)
        {
            AudioManager.PlayShoot();
            var bubble = CreateMoveEffect(from);
            if (bubble != null)
            {
                // The count is read before the Add, so the flag alternates from bubble to bubble:
                // false at count 0, true at 1, false at 2.
                bubble.MoveTo(targetPos, (m_movingBubbles.Count & 1) == 1);
                m_movingBubbles.Add(bubble);
            }
            // Counts the bubble even when none could be made, so the total still reaches
            // bubbleCount.
            m_launchedCount++;
            yield return s_interval;
        }
        while (m_movingBubbles.Count > 0)
        {
            // Going backwards keeps RemoveBySwap correct: the last entry, which fills the gap, has
            // already been checked in this pass.
            for (int i = m_movingBubbles.Count - 1; i >= 0; i--)
            {
                var b = m_movingBubbles[i];
                // A bubble destroyed from elsewhere fails the first test and is dropped too, so it
                // cannot hold up the loop.
                if (b && b.m_isMoving) continue;
                m_movingBubbles.RemoveBySwap(i);
                if (b) Destroy(b.gameObject);
            }
            if (m_movingBubbles.Count > 0) yield return null;
        }
        m_isRewarding = false;
        // Play goes on while the banner fades out; it must not take the touches meant for the game.
        if (group != null) group.blocksRaycasts = false;
        if (m_hitParticleSystem != null)
        {
            m_hitParticleSystem.transform.position = targetPos;
            m_hitParticleSystem.Play(true);
        }
        if (m_animator != null) m_animator.Play("Out");
        while (m_hitParticleSystem != null && m_hitParticleSystem.IsAlive(true)) yield return null;
        if (group != null)
        {
            group.FadeTo(0f, 0.1f);
            while (Tweens.IsTweening(group)) yield return null;
        }
        Destroy(gameObject);
    }

    /// <summary>
    /// Returns null when the template or its component is missing; RewardCo then skips the flight
    /// but keeps its rhythm.
    /// </summary>
    BubbleMoveEffect CreateMoveEffect(Vector3 at)
    {
        if (m_bubbleMoveEffectTemplate == null) return null;
        var go = m_bubbleMoveEffectTemplate.Instantiate(m_effectTransform != null ? m_effectTransform : transform);
        var effect = go != null ? go.GetComponent<BubbleMoveEffect>() : null;
        if (effect == null) return null;
        effect.m_transform ??= effect.transform;
        effect.m_transform.position = at;
        if (effect.m_renderer != null) effect.m_renderer.sprite = BubbleArt.Get("color_" + RewardEffectTargets.RandomLevelColor());
        return effect;
    }
}
