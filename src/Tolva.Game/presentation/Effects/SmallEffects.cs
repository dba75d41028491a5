/*
 * Holds short-lived visual effects for bubbles and the pool that reuses their trails. The booster
 * flash runs itself: Show activates the object and a coroutine switches it off once the clip has
 * run out. The score, gem and star effects mostly hold references for an owner to drive.
 * BubbleTrailController hangs a trail under a bubble in AddTrail, and RemoveTrail returns it to
 * m_pools. The child's name is the only link between a bubble and its trail, so both methods look
 * it up through FindTrail.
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
        // An active object means the flash is still running, so a second call neither restarts the
        // clip nor repeats the sound.
        if (gameObject.activeSelf) return;
        gameObject.SetActive(true);
        StartCoroutine(ShowCo());
    }

    IEnumerator ShowCo()
    {
        if (!string.IsNullOrEmpty(m_soundName)) AudioManager.PlaySound(m_soundName, 1f);
        // Waits one frame after activation before the first reading of the animator's state.
        // Without an animator the loop is skipped and the flash hides after this frame.
        yield return null;
        while (m_animator != null && m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime <= 1f) yield return null;
        gameObject.SetActive(false);
    }

    public void ResetState()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }
}

/// <summary>A floating score number.</summary>
public class BubbleScoreEffect : Behaviour
{
    public TextMesh m_textMesh;
    public Animation m_animation;
    /// <summary>
    /// Starts at -1 so that a first score of 0 still differs from it and gets written.
    /// </summary>
    public int m_lastScore = -1;

    public void SetScore(int score)
    {
        if (score == m_lastScore) return;
        m_lastScore = score;
        if (m_textMesh != null) m_textMesh.text = IntToStringStatic.GetString(score);
    }

    public void Show()
    {
        if (m_animation == null) return;
        // Stopping first makes a number that is still animating start again from the beginning.
        m_animation.Stop();
        m_animation.Play();
    }

    public bool IsPlaying() => m_animation != null && m_animation.isPlaying;
}

/// <summary>A flying gem, animated by the gem collector.</summary>
public class GemCollectEffect : Behaviour
{
    public Transform m_transform;
    public SpriteRenderer m_renderer;
    public ParticleSystem m_particleSystem;

    protected override void Awake() { m_transform ??= transform; }
}

/// <summary>A flying star, animated by the star collector.</summary>
public class StarCollectEffect : Behaviour
{
    public Transform m_transform;
    public SpriteRenderer m_renderer;
    public ParticleSystem m_particleOnReach;

    protected override void Awake() { m_transform ??= transform; }
}

/// <summary>The colour trail of a shot bubble.</summary>
public class BubbleTrailEffect : Behaviour
{
    public ParticleSystem m_mainParticleSystem;
    public ParticleSystem m_starParticleSystem;
}

/// <summary>Hangs a pooled trail named "Trail" under a flying colour bubble and takes it back when it lands.</summary>
public class BubbleTrailController : Behaviour
{
    public const string kTrailName = "Trail";
    public Template m_prefab;
    public Queue<BubbleTrailEffect> m_pools = new();

    public void AddTrail(ColorBubbleView view)
    {
        if (view == null || view.m_baseTransform == null) return;
        var baseT = view.m_baseTransform;
        if (FindTrail(baseT) != null) return;
        BubbleTrailEffect trail = null;
        // Pooled trails may have been destroyed since they were queued; those fail the test below
        // and are dropped until a live one turns up or the queue is empty.
        while (m_pools.Count > 0 && trail == null)
        {
            var t = m_pools.Dequeue();
            if (t) trail = t;
        }
        if (trail != null)
        {
            trail.gameObject.SetActive(true);
            trail.transform.SetParent(baseT, false);
        }
        else
        {
            if (m_prefab == null) { Debug.LogError("Bubble trail has no template"); return; }
            var go = m_prefab.Instantiate(baseT);
            trail = go.GetComponent<BubbleTrailEffect>();
            // A template without the effect component cannot be pooled or found again, so the new
            // object is removed from the bubble at once.
            if (trail == null) { Destroy(go); return; }
        }
        // FindTrail matches this name, so it must be set for RemoveTrail to find the trail and for
        // a second AddTrail to be refused.
        trail.gameObject.name = kTrailName;
        trail.transform.localPosition = Vector3.Zero;
        // A view without a definition takes colour 0, and a colour without a description gives a
        // white trail.
        var skin = BubbleResource.Instance.GetColorDesc(view.m_def != null ? view.m_def.color : 0);
        var c = skin != null ? skin.trailColor : Color.white;
        if (trail.m_mainParticleSystem != null) trail.m_mainParticleSystem.startColor = c;
        if (trail.m_starParticleSystem != null) trail.m_starParticleSystem.startColor = c;
        trail.m_mainParticleSystem?.Play(true);
    }

    public void RemoveTrail(ColorBubbleView view)
    {
        if (view == null || view.m_baseTransform == null) return;
        var trail = FindTrail(view.m_baseTransform);
        if (trail == null) return;
        trail.m_mainParticleSystem?.Stop(true, true);
        // Leaving the bubble's children before queueing keeps FindTrail from seeing the trail
        // there, so the bubble can be given another one later.
        trail.transform.SetParent(transform, false);
        m_pools.Enqueue(trail);
        trail.gameObject.SetActive(false);
    }

    static BubbleTrailEffect FindTrail(Transform baseT)
    {
        for (int i = 0; i < baseT.childCount; i++)
        {
            var ch = baseT.GetChild(i);
            if (ch.gameObject.name == kTrailName) return ch.GetComponent<BubbleTrailEffect>();
        }
        return null;
    }
}
