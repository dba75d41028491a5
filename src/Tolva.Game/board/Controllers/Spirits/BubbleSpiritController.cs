/*
 * Runs spirits from creation to destruction. CreateSpirit enters each one in two collections:
 * m_spirits holds those that are ticked, m_wanderSpirits those still waiting for a bubble.
 * ReleaseWanderSpirit takes spirits off the waiting list by giving them targets. Arrival comes
 * back through OnTargetReach, which destroys the spirit if its hit was queued and otherwise lets
 * it wait again. DestroySpirit removes a spirit from both collections.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Keeps the live spirits, hands hovering ones their targets and destroys idle ones.</summary>
public class BubbleSpiritController : BubbleSystem.BubbleController, BubbleSystem.ITickable
{
    public LinkedList<BubbleSpirit> m_spirits = new LinkedList<BubbleSpirit>();
    public List<BubbleSpirit> m_wanderSpirits = new List<BubbleSpirit>();
    /// <summary>
    /// Starts at the lowest float so that the first release passes the half-second check.
    /// </summary>
    public float m_lastReleaseTime = float.MinValue;

    /// <summary>
    /// Kept after first use, so later releases do not allocate a new delegate.
    /// </summary>
    Func<OnBoardBubble, bool> m_chooseTarget;

    public override bool GetIsRunning() => m_spirits.Count > 0;

    public virtual void CreateSpirit(Vector3 worldPosition, BubbleSpirit.SpiritType type)
    {
        var res = BubbleResource.Instance;
        var template = type == BubbleSpirit.SpiritType.Rocket ? res.m_spiritRocketPrefab : res.m_spiritFirePrefab;
        var parent = m_bubbleSystem.m_rootTransform;
        var go = template != null ? template.Instantiate(parent) : new GameObject("Spirit", parent);
        var spirit = EnsureKind(go, type);
        spirit.Init(this);
        var t = spirit.m_transform;
        t.position = new Vector3(worldPosition.X, worldPosition.Y, -2f);
        t.localScale = new Vector3(0.2f);
        // Tick passes over a spirit whose transform is tweening, so it neither hovers nor ages
        // until this growth has ended.
        t.ScaleTo(1f, 0.5f);
        if (type == BubbleSpirit.SpiritType.Rocket) t.localRotationZ = 90f;
        spirit.SetWander();
        m_wanderSpirits.Add(spirit);
        m_spirits.AddLast(spirit.m_node);
    }

    // A template that carries the plain base gets the component of its kind in its place.
    static BubbleSpirit EnsureKind(GameObject go, BubbleSpirit.SpiritType type)
    {
        var found = go.GetComponent<BubbleSpirit>();
        if (found is BubbleSpirit_FireElf || found is BubbleSpirit_Rocket) return found;
        BubbleSpirit spirit = type == BubbleSpirit.SpiritType.Rocket ? go.AddComponent<BubbleSpirit_Rocket>() : go.AddComponent<BubbleSpirit_FireElf>();
        // Set only on a component added here; one found on the template keeps the type it carries.
        // A type other than Rocket becomes FireElf, in line with the component chosen above.
        spirit.m_spiritType = type == BubbleSpirit.SpiritType.Rocket ? type : BubbleSpirit.SpiritType.FireElf;
        if (found != null) EngineObject.DestroyImmediate(found);
        return spirit;
    }

    public void Tick()
    {
        var node = m_spirits.First;
        while (node != null)
        {
            // Read before the tick, because a spirit that arrives can be destroyed and its node
            // unlinked, which would lose the way to the next one.
            var next = node.Next;
            var s = node.Value;
            if (s && !Tweens.IsTweening(s.m_transform)) s.Tick();
            node = next;
        }
    }

    public bool HasWanderSpirit() => m_wanderSpirits.Count > 0;

    bool ChooseTarget(OnBoardBubble b)
    {
        // A closed blocker, a bubble under modification or one in flight is refused first, even if
        // its kind would qualify. What remains needs an effect tag, a plain colour or some
        // fragility.
        if (b.def.blockerCloseState || b.inModify > 0) return false;
        if (b.wing != null && b.wing.m_isFlying) return false;
        return (b.def.tags & BubbleTagDef.kEffectTag) != 0 || b.def.IsColorKindBubble() || b.def.fragile > 0;
    }

    public void ReleaseWanderSpirit()
    {
        if (Time.time - m_lastReleaseTime < 0.5f) return;
        // Stamped before the search, so a release that finds no candidates also uses up the half
        // second.
        m_lastReleaseTime = Time.time;
        var candidates = ListPool<OnBoardBubble>.Get();
        m_chooseTarget ??= ChooseTarget;
        m_bubbleSystem.m_boardManager.GetVisibleBubbles(candidates, false, 0, m_chooseTarget);
        if (candidates.Count > 0)
        {
            candidates.Shuffle();
            int c = 0;
            // Pairs waiting spirits, last first, with shuffled candidates until either runs out.
            // Going down the list lets RemoveBySwap refill slot i with a spirit already dealt
            // with.
            for (int i = m_wanderSpirits.Count - 1; i >= 0 && c < candidates.Count; i--, c++)
            {
                var candidate = candidates[c];
                // Keeps two spirits from heading for one cell. Both indices move on, so the spirit
                // at i stays in the waiting list.
                if (HasTargetFor(candidate.def.pos)) continue;
                var spirit = m_wanderSpirits[i];
                m_wanderSpirits.RemoveBySwap(i);
                spirit.SetTarget(candidate);
            }
            m_bubbleSystem.ResetHangTime();
        }
        ListPool<OnBoardBubble>.Release(candidates);
        for (int i = m_wanderSpirits.Count - 1; i >= 0; i--)
        {
            var s = m_wanderSpirits[i];
            // Spirits left without a target are destroyed once they have hovered for over a
            // second: one at 0.4 stays for a later release, one at 1.2 goes.
            if (s.m_wanderTime <= 1f) continue;
            m_wanderSpirits.RemoveBySwap(i);
            DestroySpirit(s);
        }
    }

    public bool HasTargetFor(Vector2Int cell)
    {
        for (var node = m_spirits.First; node != null; node = node.Next)
        {
            var t = node.Value.m_targetBubble;
            if (t != null && t.def.pos == cell) return true;
        }
        return false;
    }

    public void OnTargetReach(BubbleSpirit spirit)
    {
        var target = spirit.m_targetBubble;
        bool queued = target != null && m_bubbleSystem.OnSpiritReachTarget(target.def.pos, spirit.m_spiritType);
        // Cleared before either outcome, so HasTargetFor stops counting this cell as taken.
        spirit.ClearTarget();
        if (queued) DestroySpirit(spirit);
        else OnTargetInvalid(spirit);
    }

    public void OnTargetInvalid(BubbleSpirit spirit)
    {
        spirit.SetWander();
        // Guards against a second entry, which could hand one spirit two targets in the same
        // release.
        if (!m_wanderSpirits.Contains(spirit)) m_wanderSpirits.Add(spirit);
    }

    public void DestroySpirit(BubbleSpirit spirit)
    {
        if (spirit == null) return;
        if (spirit.m_transform != null) m_bubbleSystem.m_effectManager?.PlayBombBurstWorld(spirit.m_transform.position, false);
        // A node outside a list has a null List, and removing it would throw.
        if (spirit.m_node != null && spirit.m_node.List != null) m_spirits.Remove(spirit.m_node);
        m_wanderSpirits.Remove(spirit);
        if (spirit.gameObject) EngineObject.Destroy(spirit.gameObject);
    }

    public void DestroyAllWanderBubble()
    {
        for (int i = m_wanderSpirits.Count - 1; i >= 0; i--)
        {
            var s = m_wanderSpirits[i];
            m_wanderSpirits.RemoveAt(i);
            DestroySpirit(s);
        }
    }
}
