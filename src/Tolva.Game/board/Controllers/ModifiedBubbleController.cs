/*
 * Swaps the add state of modified bubbles up to a given row, with a shrink and regrow around the
 * redraw. ChangeBubbleState collects them in a pooled list and raises the running count; the
 * callback given to StartGuarded lowers the count and releases the list. ChangeCo does all the
 * work frame by frame.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Modified bubbles swap their add and subtract faces between shots; the turn waits for it.</summary>
public class ModifiedBubbleController : BubbleSystem.BubbleController, BubbleSystem.IChangeState
{
    public const float kDuration = 0.3f;

    public bool ChangeBubbleState(int stage, int topRow)
    {
        if (stage != 0) return false;
        var kind = m_bubbleSystem.m_board.GetKind(BubblePrefab.Type.Modified);
        if (kind.Count == 0) return false;
        var list = ListPool<OnBoardBubble>.Get();
        for (var node = kind.First; node != null; node = node.Next)
            if (node.Value.def.pos.y <= topRow) list.Add(node.Value);
        m_runningCount++;
        m_bubbleSystem.StartGuarded(ChangeCo(list), () =>
        {
            if (m_runningCount > 0) m_runningCount--;
            ListPool<OnBoardBubble>.Release(list);
        });
        return true;
    }

    IEnumerator ChangeCo(List<OnBoardBubble> bubbles)
    {
        yield return null;
        float elapsed = 0f;
        bool first = true, redrawn = false;
        while (true)
        {
            elapsed += Time.deltaTime;
            float t = Mathf.Clamp01(elapsed / kDuration);
            // Scale goes from 1 to 0.5 and back: at 0.075 s t is 0.25 and the scale 0.75, at 0.15
            // s it is 0.5.
            float s = t < 0.5f ? Mathf.Lerp(1f, 0.5f, 2f * t) : Mathf.Lerp(0.5f, 1f, 2f * (t - 0.5f));
            // Redraws once, at or after the halfway point, so a long frame that jumps from t 0.3
            // to 1 still shows the new face.
            bool redraw = !redrawn && t >= 0.5f;
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (b.isMarkedTobeRemoved) continue;
                // Only the first pass flips the state; a flip on each frame would undo itself.
                if (first) b.def.modifiedAddState = !b.def.modifiedAddState;
                var view = b.bubbleView as ModifiedBubbleView;
                var tr = view != null ? view.CahcedMainRendererTransform : null;
                if (tr != null) tr.localScale = new Vector3(s, s, 1f);
                if (redraw) b.bubbleView?.Construct(null);
            }
            first = false;
            if (redraw) redrawn = true;
            // Tested after the loop, so the last pass has already set the scale back to 1.
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
