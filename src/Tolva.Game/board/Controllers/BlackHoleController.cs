/*
 * Flips the closed state of the given black holes and covers the change of picture with a shrink
 * and regrow. ChangeBubbleState takes over a pooled list, which goes back to the pool through the
 * callback given to StartGuarded. The first pass flips the states and the second, after the wait,
 * redraws the views.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Black holes that switch between swallowing and closed between shots.</summary>
public class BlackHoleController : BubbleSystem.BubbleController
{
    public void ChangeBubbleState(List<OnBoardBubble> bubbles)
    {
        m_bubbleSystem.StartGuarded(ChangeCo(bubbles), () => ListPool<OnBoardBubble>.Release(bubbles));
    }

    static Transform RendererTransform(OnBoardBubble b) =>
        b.bubbleView is BlackHoleBubbleView v && v.m_renderer != null ? v.m_renderer.transform : null;

    static readonly WaitForSeconds s_shrinkWait = new WaitForSeconds(0.11f);

    IEnumerator ChangeCo(List<OnBoardBubble> bubbles)
    {
        bool anyView = false;
        for (int i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            if (b == null || b.isMarkedTobeRemoved) continue;
            var t = RendererTransform(b);
            if (t != null)
            {
                t.ScaleTo(0.5f, 0.1f);
                anyView = true;
            }
            b.def.blackHoleCloseState = !b.def.blackHoleCloseState;
        }
        // Without views there is nothing to redraw, and the states have already flipped.
        if (!anyView) yield break;
        yield return s_shrinkWait;
        for (int i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            if (b == null) continue;
            var t = RendererTransform(b);
            if (t == null) continue;
            // A bubble can be marked during the wait; its tween is stopped and its full size
            // restored instead of a redraw.
            if (b.isMarkedTobeRemoved)
            {
                Tweens.Kill(t);
                t.localScale = Vector3.One;
                continue;
            }
            // Redrawn while shrunk: the 0.11 s wait just outlasts the 0.1 s shrink.
            b.bubbleView.Construct(null);
            t.ScaleTo(1f, 0.15f);
        }
    }
}
