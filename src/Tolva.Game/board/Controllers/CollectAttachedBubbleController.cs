/*
 * Places collectable items on random plain colour bubbles, and later counts them and plays their
 * collect animation. SetAttachableViewTemplate must come before SpawnAttachedBubbleOnLevel, which
 * does nothing without a template and a positive limit. Spawning runs as a coroutine under a busy
 * lock and calls AttachToBubble for each chosen bubble. Later a bubble's item leaves through
 * CollectAttachedBubble, which counts and animates it, or RemoveAttachedBubble, which only
 * destroys it. Live item views stay in m_attachedBubbleViewList until DestroyView takes them out.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Scatters a collection activity's items over plain colour bubbles at level start, collects one when its bubble
/// pops and counts what was collected.
/// </summary>
public class CollectAttachedBubbleController : Behaviour
{
    public List<AttachedBubbleView> m_attachedBubbleViewList = new List<AttachedBubbleView>();
    /// <summary>The item template of the running activity; none when no activity applies.</summary>
    public Template m_attachableBubbleViewTemplate;
    public int m_collectItemCount;
    public int m_maxNumberInScene;
    /// <summary>The turn engine that owns this controller.</summary>
    public BubbleSystem m_bubbleSystem;

    static readonly WaitForSeconds s_spawnGap = new WaitForSeconds(0.15f);
    Sprite m_icon;
    bool m_iconRead;

    /// <summary>
    /// Looks the engine up in the scene on first use and keeps it, when the field was not set
    /// beforehand.
    /// </summary>
    BubbleSystem system => m_bubbleSystem != null ? m_bubbleSystem : (m_bubbleSystem = GameObject.FindObjectOfType<BubbleSystem>());

    public void SetAttachableViewTemplate(Template attachedBubbleViewTemplate, int maxNumberInScene)
    {
        m_attachableBubbleViewTemplate = attachedBubbleViewTemplate;
        m_maxNumberInScene = maxNumberInScene;
        // The icon belongs to the old template, so the cache is dropped and GetIcon reads it
        // again.
        m_icon = null;
        m_iconRead = false;
    }

    public void SpawnAttachedBubbleOnLevel()
    {
        var sys = system;
        var list = ListPool<OnBoardBubble>.Get();
        if (sys != null && m_attachableBubbleViewTemplate != null && m_maxNumberInScene > 0)
        {
            for (var node = sys.m_board.m_bubbles.First; node != null; node = node.Next)
            {
                var b = node.Value;
                if (b.def.prefabType == BubblePrefab.Type.Color && (b.def.tags & BubbleTagDef.kAttachmentTag) == 0 && !b.isMarkedTobeRemoved) list.Add(b);
            }
        }
        if (list.Count == 0)
        {
            ListPool<OnBoardBubble>.Release(list);
            return;
        }
        // Held for the whole spawn; the guard's callback removes the lock and returns the list
        // together.
        sys.AddBusyLock(this);
        StartCoroutine(new GuardedRoutine(SpawnCo(list), () =>
        {
            ListPool<OnBoardBubble>.Release(list);
            sys.RemoveBusyLock(this);
        }));
    }

    IEnumerator SpawnCo(List<OnBoardBubble> bubbles)
    {
        yield return null;
        bubbles.Shuffle();
        var sys = system;
        int top = sys.m_boardManager.GetVisibleTopRow(false, 0);
        // The shuffled list is cut to the limit: 30 candidates with a limit of 8 give the first 8.
        // A bubble skipped in the loop still uses up one of them.
        int n = Math.Min(bubbles.Count, m_maxNumberInScene);
        for (int i = 0; i < n; i++)
        {
            var b = bubbles[i];
            // The board may have changed during a wait.
            if (b.isMarkedTobeRemoved || (b.def.tags & BubbleTagDef.kAttachmentTag) != 0) continue;
            AttachToBubble(b);
            // Only items up to the visible top row get an effect and a pause; those in higher rows
            // attach without delay.
            if (b.def.pos.y <= top)
            {
                sys.m_effectManager?.PlayClone(b.boardPosition);
                yield return s_spawnGap;
            }
        }
    }

    public void AttachToBubble(OnBoardBubble onBoardBubble)
    {
        // The tag is set before the view is made, so the bubble counts as carrying an item even
        // without a view.
        onBoardBubble.def.AddTag(BubbleTagDef.Tag.AttachedCollectable);
        if (m_attachableBubbleViewTemplate == null) return;
        var parent = onBoardBubble.bubbleView != null ? onBoardBubble.bubbleView.m_transform : null;
        var go = m_attachableBubbleViewTemplate.Instantiate(parent);
        var view = go != null ? go.GetComponent<AttachedBubbleView>() : null;
        if (view == null)
        {
            Debug.LogError("Attached item template carries no item view");
            if (go != null) Destroy(go);
            return;
        }
        view.transform.localPosition = Vector3.Zero;
        m_attachedBubbleViewList.Add(view);
        onBoardBubble.attachedBubbleView = view;
    }

    public void CollectAttachedBubble(OnBoardBubble onBoardBubble)
    {
        var view = onBoardBubble.attachedBubbleView;
        // Cleared first, so the bubble no longer refers to a view that is about to leave it.
        onBoardBubble.attachedBubbleView = null;
        // Counted even when there is no view to animate.
        m_collectItemCount++;
        if (view == null || !view) return;
        if (view.m_coverSprite != null) view.m_coverSprite.gameObject.SetActive(false);
        if (view.m_renderer != null) view.m_renderer.sortingOrder = 50;
        var root = system != null ? system.m_rootTransform : null;
        // Moved off the bubble with its world position kept, so the item stays in place and no
        // longer depends on the bubble's own object.
        view.transform.SetParent(root, true);
        StartCoroutine(CollectCo(view));
    }

    IEnumerator CollectCo(AttachedBubbleView bubbleView)
    {
        var animator = bubbleView.m_animator;
        if (animator != null)
        {
            animator.Play("Collect", 0, 0f);
            // Play takes effect when the animator next updates; the wait keeps the loop from
            // reading the progress of the earlier state.
            yield return null;
            yield return null;
            while (bubbleView && animator && animator.GetCurrentAnimatorStateInfo(0).normalizedTime <= 1f) yield return null;
        }
        DestroyView(bubbleView);
    }

    void DestroyView(AttachedBubbleView view)
    {
        m_attachedBubbleViewList.Remove(view);
        if (view && view.gameObject) Destroy(view.gameObject);
    }

    public void RemoveAttachedBubble(OnBoardBubble onBoardBubble)
    {
        var view = onBoardBubble.attachedBubbleView;
        onBoardBubble.attachedBubbleView = null;
        if (view != null) DestroyView(view);
    }

    public Sprite GetIcon()
    {
        if (m_attachableBubbleViewTemplate == null) return null;
        if (m_iconRead) return m_icon;
        // Set before the lookup, so a missing icon is remembered too and the template is not
        // instantiated on each call.
        m_iconRead = true;
        if (m_attachedBubbleViewList.Count > 0 && m_attachedBubbleViewList[0].m_renderer != null) return m_icon = m_attachedBubbleViewList[0].m_renderer.sprite;
        // With no usable item on the board, a temporary copy is made just to read its sprite, then
        // destroyed at once.
        var sample = m_attachableBubbleViewTemplate.Instantiate(null);
        var view = sample != null ? sample.GetComponent<AttachedBubbleView>() : null;
        m_icon = view != null && view.m_renderer != null ? view.m_renderer.sprite : null;
        if (sample != null) DestroyImmediate(sample);
        return m_icon;
    }

    public void ResetState()
    {
        SetAttachableViewTemplate(null, 0);
        m_collectItemCount = 0;
    }
}
