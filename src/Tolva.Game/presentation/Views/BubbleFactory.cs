/*
 * Keeps bubble views and their helper objects for reuse instead of building a new one for each
 * bubble. Bubble views are pooled by kind in m_pools, while sprite holders, circle colliders and
 * cuttlefish views have one queue each. A taker gets a parked object that still exists, or a new
 * copy of a template when the queue runs out. Recycling hides the object, moves it under the pool
 * node and queues it again. The public take and recycle methods call EnsurePools first, so they
 * also work before Awake or the preload has run.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Hands out bubble views, single-sprite overlays, colliders and cuttlefish views from pools and takes them back;
/// parked objects wait hidden under the pool node.
/// </summary>
public class BubbleFactory : Singleton<BubbleFactory>
{
    /// <summary>Designer data of one pooled kind.</summary>
    public class BubblePoolContext
    {
        public int preloadCount;
        /// <summary>Most views kept when recycling; 0 keeps every one.</summary>
        public int maxCount;
        /// <summary>
        /// Parked views only; a view in use is not tracked here, so its user has to hand it back
        /// through RecycleBubble.
        /// </summary>
        public Queue<BubbleView> pool = new();
        public BubbleDef bubbleDef;
    }

    public List<BubblePoolContext> m_poolDef = new();
    /// <summary>
    /// Indexed by kind value minus 1; a null slot means the kind has no designer data and is not
    /// pooled.
    /// </summary>
    public BubblePoolContext[] m_pools;
    public Transform m_transform;
    public Queue<BubbleSpriteRendererHolder> m_bubbleSpriteRendererHolderPool = new();
    public Queue<BubbleColliderHolder> m_circlebubbleColliderHolderPool = new();
    public BubbleResource m_bubbleResources;
    public Queue<CuttleFishView> m_cuttleFishViewPool = new();
    public Transform m_poolTransform;

    /// <summary>Views made per frame while preloading.</summary>
    public const int kPreloadPerFrame = 100;

    public bool m_isPreloadCompleted;

    protected override void Awake()
    {
        base.Awake();
        EnsurePools();
    }

    protected override void Start() => StartCoroutine(StartCo());

    /// <summary>Sets up the pool table and node; safe to call again.</summary>
    public void EnsurePools()
    {
        m_transform ??= transform;
        m_bubbleResources ??= BubbleResource.Instance;
        if (m_poolTransform == null)
        {
            var go = new GameObject("Pool", m_transform);
            // The inactive node keeps its children hidden even while their own active flag is on,
            // as it is for a moment during preloading.
            go.SetActive(false);
            m_poolTransform = go.transform;
        }
        // The table is built once, so entries added to m_poolDef after this point are not picked
        // up.
        if (m_pools != null) return;
        m_pools = new BubblePoolContext[BubblePrefab.LastIndex];
        for (int i = 0; i < m_pools.Length; i++)
        {
            for (int j = 0; j < m_poolDef.Count; j++)
            {
                var d = m_poolDef[j];
                // Slot i serves the kind with value i + 1, so slot 0 holds kind 1. If two entries
                // name the same kind, the first one wins.
                if (d?.bubbleDef != null && (int)d.bubbleDef.prefabType == i + 1) { m_pools[i] = d; break; }
            }
        }
    }

    IEnumerator StartCo()
    {
        EnsurePools();
        yield return PreloadCo();
    }

    /// <summary>Makes each pool's preload count of views, waiting a frame after every hundred.</summary>
    public IEnumerator PreloadCo()
    {
        int made = 0;
        for (int i = 0; i < m_pools.Length; i++)
        {
            var ctx = m_pools[i];
            if (ctx == null) continue;
            for (int k = 0; k < ctx.preloadCount; k++)
            {
                // Made without constructing, because the record a view will show is only known
                // when it is taken out.
                var view = CreateBubble(ctx.bubbleDef, m_poolTransform, false);
                // A kind that yields no view is given up after one try, and the loop goes on with
                // the next kind.
                if (view == null) break;
                view.gameObject.SetActive(false);
                ctx.pool.Enqueue(view);
                made++;
                // The count runs on across kinds: with 60 views of one kind and 70 of the next,
                // the pause comes after the 40th of the second.
                if (made % kPreloadPerFrame == 0) yield return null;
            }
        }
        m_isPreloadCompleted = true;
    }

    BubblePoolContext PoolOf(BubblePrefab.Type kind)
    {
        // A kind value of 0 gives slot -1 and so null, which callers treat as not pooled.
        int slot = (int)kind - 1;
        return m_pools != null && slot >= 0 && slot < m_pools.Length ? m_pools[slot] : null;
    }

    /// <summary>
    /// Returns null when there is no record, or when the pool is empty and CreateBubble finds no
    /// usable template, so callers have to check.
    /// </summary>
    public BubbleView CreateBubbleViewFromPool(BubbleDef def, Transform parent, bool construct)
    {
        if (def == null) { Debug.LogError("A bubble view was asked for without a record"); return null; }
        EnsurePools();
        var ctx = PoolOf(def.prefabType);
        while (ctx != null && ctx.pool.Count > 0)
        {
            var view = ctx.pool.Dequeue();
            if (!view) continue; // destroyed while parked (scene unload)
            SetupBubbleView(def, view, parent, construct);
            return view;
        }
        return CreateBubble(def, parent, construct);
    }

    /// <summary>A new copy of the kind's template; kinds without a view (None, BallReward) are logged and skipped.</summary>
    public BubbleView CreateBubble(BubbleDef def, Transform parent, bool construct)
    {
        if (def == null) return null;
        var res = m_bubbleResources ?? BubbleResource.Instance;
        var template = res.GetPrefab(def.prefabType);
        if (template == null)
        {
            Debug.LogError("No bubble view for kind " + def.prefabType + "; bubble skipped");
            return null;
        }
        var go = template.Instantiate(parent);
        var view = go != null ? go.GetComponent<BubbleView>() : null;
        if (view == null)
        {
            Debug.LogError("The template of kind " + def.prefabType + " has no bubble view");
            // The copy already hangs under the parent, so it would stay in the scene if it were
            // not destroyed.
            if (go != null) Destroy(go);
            return null;
        }
        SetupBubbleView(def, view, parent, construct);
        return view;
    }

    /// <summary>
    /// Shared by new and reused views, so both start with the same scale and rotation. The local
    /// position is not set here; placing the view is left to the caller.
    /// </summary>
    public void SetupBubbleView(BubbleDef def, BubbleView view, Transform parent, bool construct)
    {
        var t = view.transform;
        view.m_transform ??= t;
        t.SetParent(parent, false);
        // Applied on every take, since the stage may have changed kScale while the view was
        // parked.
        t.localScale = new Vector3(BubbleView.kScale, BubbleView.kScale, BubbleView.kScale);
        t.localEulerAngles = Vector3.Zero;
        view.gameObject.SetActive(true);
        if (construct) view.Construct(def);
    }

    /// <summary>Parks a view in the pool of its own kind (whatever its record now says), or destroys it.</summary>
    public void RecycleBubble(BubbleView view)
    {
        if (!view) return;
        EnsurePools();
        var ctx = PoolOf(view.m_prefabType);
        // With maxCount 20, a view coming back while 20 are parked is destroyed; a kind without a
        // pool always ends in the else branch.
        if (ctx != null && (ctx.maxCount <= 0 || ctx.pool.Count < ctx.maxCount))
        {
            // Reset before parking, so the next taker does not inherit state from this use.
            view.ResetState();
            view.gameObject.SetActive(false);
            view.transform.SetParent(m_poolTransform, false);
            ctx.pool.Enqueue(view);
        }
        else
        {
            view.ResetState();
            Destroy(view.gameObject);
        }
    }

    public BubbleSpriteRendererHolder GetBubbleSpriteRenderer(Transform parent)
    {
        EnsurePools();
        while (m_bubbleSpriteRendererHolderPool.Count > 0)
        {
            var h = m_bubbleSpriteRendererHolderPool.Dequeue();
            if (h.transform == null || !h.transform.gameObject) continue;
            h.transform.SetParent(parent, false);
            h.transform.gameObject.SetActive(true);
            return h;
        }
        var res = m_bubbleResources ?? BubbleResource.Instance;
        var go = res.m_bubbleSpriteRendererPrefab.Instantiate(parent);
        go.SetActive(true);
        return BubbleViewHolders.MakeSpriteHolder(go);
    }

    /// <summary>
    /// Nothing of the holder's look is reset here, so whoever takes it next has to set what it
    /// needs. The queue has no upper limit.
    /// </summary>
    public void RecycleBubbleSpriteRenderer(BubbleSpriteRendererHolder holder)
    {
        if (holder?.transform == null || !holder.transform.gameObject) return;
        EnsurePools();
        holder.transform.gameObject.SetActive(false);
        holder.transform.SetParent(m_poolTransform, false);
        m_bubbleSpriteRendererHolderPool.Enqueue(holder);
    }

    public BubbleColliderHolder GetCircleBubbleCollider(Transform parent)
    {
        EnsurePools();
        while (m_circlebubbleColliderHolderPool.Count > 0)
        {
            var h = m_circlebubbleColliderHolderPool.Dequeue();
            var go = BubbleViewHolders.ColliderObject(h);
            // The first test catches a holder without an object, the second an object destroyed
            // while parked.
            if (go == null || !go) continue;
            go.transform.SetParent(parent, false);
            go.SetActive(true);
            return h;
        }
        var res = m_bubbleResources ?? BubbleResource.Instance;
        var obj = res.m_circleBubbleColliderPrefab.Instantiate(parent);
        obj.SetActive(true);
        return BubbleViewHolders.MakeColliderHolder(obj, BubblePattern.Type.One);
    }

    /// <summary>A circle collider for pattern One, a new slate collider for Flat3, none for the other patterns.</summary>
    public BubbleColliderHolder GetColliderForBubble(BubbleDef def, Transform parent)
    {
        if (def == null) return null;
        switch (def.patternType)
        {
            case BubblePattern.Type.One:
                return GetCircleBubbleCollider(parent);
            case BubblePattern.Type.Flat3:
            {
                var res = m_bubbleResources ?? BubbleResource.Instance;
                var obj = res.m_slateBubbleColliderPrefab.Instantiate(parent);
                obj.SetActive(true);
                return BubbleViewHolders.MakeColliderHolder(obj, BubblePattern.Type.Flat3);
            }
            default:
                // Callers have to expect null here as well as for a missing record.
                return null;
        }
    }

    public void RecycleBubbleCollider(BubbleColliderHolder holder)
    {
        if (holder == null) return;
        var go = BubbleViewHolders.ColliderObject(holder);
        if (go == null || !go) return;
        EnsurePools();
        // Only circles have a queue to return to; a slate is built anew for each request, so it is
        // destroyed here.
        if (holder.type == BubblePattern.Type.One)
        {
            go.SetActive(false);
            go.transform.SetParent(m_poolTransform, false);
            m_circlebubbleColliderHolderPool.Enqueue(holder);
        }
        else
        {
            Destroy(go);
            BubbleViewHolders.ClearCollider(holder);
        }
    }

    public CuttleFishView GetCuttleFishView(Transform parent)
    {
        EnsurePools();
        while (m_cuttleFishViewPool.Count > 0)
        {
            var v = m_cuttleFishViewPool.Dequeue();
            if (!v) continue;
            v.transform.SetParent(parent, false);
            v.gameObject.SetActive(true);
            return v;
        }
        var res = m_bubbleResources ?? BubbleResource.Instance;
        var go = res.m_cuttleFishViewPrefab.Instantiate(parent);
        go.SetActive(true);
        return go.GetComponent<CuttleFishView>();
    }

    /// <summary>
    /// The view is parked as it is, without a reset call, and must be handed back only once per
    /// take because the queue does not check for duplicates.
    /// </summary>
    public void RecycleCuttleFishView(CuttleFishView view)
    {
        if (!view) return;
        EnsurePools();
        view.gameObject.SetActive(false);
        m_cuttleFishViewPool.Enqueue(view);
        view.transform.SetParent(m_poolTransform, false);
    }

    /// <summary>Views parked now, for every kind (pool checks in tests and benchmarks).</summary>
    public int ParkedViewCount()
    {
        // Counts queue entries of bubble views, including any destroyed while parked and not yet
        // skipped by a take; sprite holders, colliders and cuttlefish views are left out.
        int n = 0;
        if (m_pools == null) return 0;
        for (int i = 0; i < m_pools.Length; i++) if (m_pools[i] != null) n += m_pools[i].pool.Count;
        return n;
    }
}
