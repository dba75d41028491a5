/*
 * Lends trail effects to flying bubbles and keeps returned ones in a queue for reuse. AddTrail
 * takes one from the queue or instantiates the template, then names, tints and plays it;
 * RemoveTrail stops it and queues it again. No table links bubbles to trails: the child's name is
 * the link, so a bubble has at most one trail.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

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
        while (m_pools.Count > 0 && trail == null)
        {
            var t = m_pools.Dequeue();
            // A queued trail that no longer tests as alive is dropped, and the loop tries the next
            // one.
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
            if (trail == null) { Destroy(go); return; }
        }
        // FindTrail searches by this name, so without it RemoveTrail would miss the trail and
        // AddTrail would add a second.
        trail.gameObject.name = kTrailName;
        trail.transform.localPosition = Vector3.Zero;
        // A view without a definition uses colour 0, and a missing description gives white.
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
        // Moving the trail under the controller also takes it out of FindTrail's reach, so the
        // bubble can be given another.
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
