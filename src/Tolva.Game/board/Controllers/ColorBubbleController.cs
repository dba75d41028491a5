/*
 * Gives chameleon bubbles a new colour, with an overlay animation when views and enough frames
 * exist. ChangeChameleonState takes over a pooled list and releases it through the callback given
 * to StartGuarded. ChangeChameleonCo either recolours and redraws at once, or plays the overlay
 * frames forwards and then backwards, swapping the base sprite at the turning point.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Chameleon bubbles take another colour on the board between shots.</summary>
public class ColorBubbleController : BubbleSystem.BubbleController
{
    public void ChangeChameleonState(List<OnBoardBubble> bubbles)
    {
        m_bubbleSystem.StartGuarded(ChangeChameleonCo(bubbles), () => ListPool<OnBoardBubble>.Release(bubbles));
    }

    static bool Live(OnBoardBubble b) => b != null && !b.isMarkedTobeRemoved;

    void Recolour(OnBoardBubble b)
    {
        var hooks = m_bubbleSystem.m_hooks;
        // The current colour is passed along so the hook can choose another; without hooks the
        // colour stays as it is.
        if (hooks != null) b.def.color = hooks.NextOtherColor(true, false, b.def.color);
    }

    static bool AnyView(List<OnBoardBubble> bubbles)
    {
        for (int i = 0; i < bubbles.Count; i++) if (bubbles[i].bubbleView != null) return true;
        return false;
    }

    IEnumerator ChangeChameleonCo(List<OnBoardBubble> bubbles)
    {
        var frames = AnyView(bubbles) ? BubbleResource.Instance.m_chameleonSprites : null;
        // An animation needs a forward and a backward frame; with fewer the colour simply changes.
        if (frames == null || frames.Count < 2)
        {
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (!Live(b)) continue;
                Recolour(b);
                b.bubbleView?.Construct(null);
            }
            yield break;
        }
        int n = frames.Count;
        // Each direction takes about 0.2 s, so the two together take 0.4 s; with 4 frames each one
        // stays for 0.05 s.
        var wait = new WaitForSeconds(0.2f / n);
        for (int f = 0; f < n; f++)
        {
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (!Live(b)) continue;
                // The stored colour changes on the first frame, while the old base sprite stays
                // until the backward run begins.
                if (f == 0) Recolour(b);
                ShowOverlay(b, frames[f]);
            }
            yield return wait;
        }
        // Starts on the last frame again, so with 4 frames the order is 0, 1, 2, 3, 3, 2, 1, 0 and
        // the base sprite changes under the last one.
        for (int f = n - 1; f >= 0; f--)
        {
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (!Live(b)) continue;
                if (f == n - 1 && b.bubbleView is ColorBubbleView cv && cv.m_baseRenderer != null)
                    cv.m_baseRenderer.sprite = BubbleResource.Instance.GetColorSprite(b.def.color);
                ShowOverlay(b, frames[f]);
            }
            yield return wait;
        }
    }

    static void ShowOverlay(OnBoardBubble b, Sprite frame)
    {
        if (b.bubbleView is ColorBubbleView cv && cv.m_chameleonRenderer != null) cv.m_chameleonRenderer.sprite = frame;
    }
}
