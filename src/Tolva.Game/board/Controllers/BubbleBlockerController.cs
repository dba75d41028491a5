/*
 * Toggles blocker shells and plays the matching sprite sequence. ChangeBubbleState flips each
 * state and updates the collider layer at once, then sorts the bubbles into two pooled lists, one
 * played forwards and one backwards by AnimateCo. The incoming list is released here, and each new
 * list is released by the callback of the routine that uses it.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Blocker shells open and close between shots.</summary>
public class BubbleBlockerController : BubbleSystem.BubbleController
{
    public void ChangeBubbleState(List<OnBoardBubble> bubbles)
    {
        var opening = ListPool<OnBoardBubble>.Get();
        var closing = ListPool<OnBoardBubble>.Get();
        try
        {
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (b == null || b.isMarkedTobeRemoved || (b.def.tags & BubbleTagDef.Tag.Blocker) == 0) continue;
                // A model-only board has no shell renderer; the state still flips there.
                if (b.bubbleView != null && b.blockerViewHolder == null) continue;
                (b.def.blockerCloseState ? opening : closing).Add(b);
                // Flipped only after the bubble is sorted by its old state, and before the layer
                // is asked for, so the collider gets the layer for the new state.
                b.def.blockerCloseState = !b.def.blockerCloseState;
                var collider = b.bubbleColliderHolder != null ? b.bubbleColliderHolder.bubbleCollider : null;
                if (collider != null && m_bubbleSystem.m_boardManager != null)
                    collider.gameObject.layer = m_bubbleSystem.m_boardManager.GetTargetBubbleLayer(b);
            }
        }
        finally
        {
            ListPool<OnBoardBubble>.Release(bubbles);
        }
        // No routine will start, so nothing else would return these two lists to the pool.
        if (opening.Count == 0 && closing.Count == 0)
        {
            ListPool<OnBoardBubble>.Release(opening);
            ListPool<OnBoardBubble>.Release(closing);
            return;
        }
        m_bubbleSystem.StartGuarded(AnimateCo(opening, false), () => ListPool<OnBoardBubble>.Release(opening));
        m_bubbleSystem.StartGuarded(AnimateCo(closing, true), () => ListPool<OnBoardBubble>.Release(closing));
    }

    static bool AnyShell(List<OnBoardBubble> bubbles)
    {
        for (int i = 0; i < bubbles.Count; i++) if (bubbles[i].blockerViewHolder != null) return true;
        return false;
    }

    IEnumerator AnimateCo(List<OnBoardBubble> bubbles, bool reverse)
    {
        if (!AnyShell(bubbles)) yield break;
        var sprites = BubbleResource.Instance.m_blockerSprites;
        int n = sprites.Count;
        if (n == 0) yield break;
        // The whole sequence takes about 0.15 s whatever the sprite count; with 5 sprites each one
        // stays for 0.03 s.
        var wait = new WaitForSeconds(0.15f / n);
        for (int k = 0; k < n; k++)
        {
            // Closing walks the sprites from the end: with 4 sprites it shows 3, 2, 1, 0.
            var sprite = sprites[reverse ? n - 1 - k : k];
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                // Checked on each frame, since a bubble can be marked while the sequence waits.
                if (b.isMarkedTobeRemoved || b.blockerViewHolder == null) continue;
                var r = b.blockerViewHolder.spriteRenderer;
                if (r != null) r.sprite = sprite;
            }
            yield return wait;
        }
    }
}
