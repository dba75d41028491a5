/*
 * Particles cycle between a queue of parked ones and a list of running ones. Get takes a parked
 * particle or builds a new one, the caller places it, and Play adds it to the running list and
 * starts it. OnUpdate looks for finished particles each frame and parks them, or destroys them
 * when the queue is full; ResetState does the same at once for all that still run.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The pool of one kind of burst. Finished particles come back by themselves; a pool sounds at most once a frame
/// however many bursts start together.
/// </summary>
public class RecycleParticlePool : Behaviour
{
    public Template m_objectPrefab;
    public Queue<RecycleParticle> m_pool = new();
    public Transform m_containerTransform;
    public LinkedList<RecycleParticle> m_runningObjects = new();
    public string m_soundGroupName = "";
    public int m_maxCountInPool = 10;
    /// <summary>
    /// No frame has the number -1, so the first play can sound.
    /// </summary>
    public int m_lastPlayFrameCount = -1;

    /// <summary>Copies made over the pool's life (pool checks).</summary>
    public int m_createdCount;

    protected override void Awake() => m_containerTransform ??= transform;

    // Particles finish on their own; this is the only per-frame work of a pool.
    protected override void Update() => OnUpdate();

    /// <summary>
    /// Until Play is called the particle is in neither collection, so a caller that takes one must
    /// play it or Put it back.
    /// </summary>
    public RecycleParticle Get(Transform parent)
    {
        if (parent == null) parent = m_containerTransform ?? transform;
        while (m_pool.Count > 0)
        {
            var p = m_pool.Dequeue();
            // The object may have been destroyed while parked; try the next one.
            if (!p) continue;
            p.transform.SetParent(parent, false);
            p.gameObject.SetActive(true);
            return p;
        }
        if (m_objectPrefab == null)
        {
            Debug.LogError("Particle pool " + name + " has no template");
            return null;
        }
        var go = m_objectPrefab.Instantiate(parent);
        var made = go != null ? go.GetComponent<RecycleParticle>() : null;
        if (made == null)
        {
            Debug.LogError("Template of particle pool " + name + " has no particle");
            if (go != null) Destroy(go);
            return null;
        }
        made.m_node ??= new LinkedListNode<RecycleParticle>(made);
        m_createdCount++;
        return made;
    }

    public void Play(RecycleParticle particle, bool withAudio)
    {
        if (particle == null) return;
        // A linked list node can belong to one list only, and AddLast throws if it is still
        // linked.
        if (particle.m_node.List != null) particle.m_node.List.Remove(particle.m_node);
        m_runningObjects.AddLast(particle.m_node);
        particle.m_particleSystem?.Play(true);
        if (withAudio && m_lastPlayFrameCount != Time.frameCount)
        {
            m_lastPlayFrameCount = Time.frameCount;
            if (!string.IsNullOrEmpty(m_soundGroupName)) AudioManager.PlaySound(m_soundGroupName, 1f);
        }
    }

    public void OnUpdate()
    {
        var node = m_runningObjects.First;
        while (node != null)
        {
            // Read before Remove, which clears the node's links.
            var next = node.Next;
            var p = node.Value;
            if (!p || p.m_particleSystem == null || !p.m_particleSystem.IsAlive(true))
            {
                m_runningObjects.Remove(node);
                ParkOrDestroy(p);
            }
            node = next;
        }
    }

    void ParkOrDestroy(RecycleParticle p)
    {
        if (!p) return;
        // With 10 already parked at the default limit, the next particle to finish is destroyed.
        if (m_pool.Count < m_maxCountInPool) Put(p);
        else Destroy(p.gameObject);
    }

    public void Put(RecycleParticle particle)
    {
        if (!particle) return;
        particle.gameObject.SetActive(false);
        particle.transform.SetParent(m_containerTransform ?? transform, false);
        m_pool.Enqueue(particle);
    }

    public void ResetState()
    {
        var node = m_runningObjects.First;
        while (node != null)
        {
            var next = node.Next;
            var p = node.Value;
            m_runningObjects.Remove(node);
            // Stopped before parking, so that reuse doesn't carry on the old burst.
            if (p && p.m_particleSystem != null) p.m_particleSystem.Stop(true, true);
            ParkOrDestroy(p);
            node = next;
        }
    }
}
