/*
 * Changes special bubbles between shots: chameleon colours, blocker shells, black holes, add and
 * subtract faces, and laser directions. Each controller changes the value in the bubble's def and
 * then shows it through sprites, scale or rotation. The first three are given a pooled list and
 * take over its return to the pool. The last two find their bubbles on the board, act at stage 0
 * only, and return whether they had anything to change. The coroutines check for removed bubbles
 * again after their waits.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Chameleon bubbles take another colour on the board between shots.</summary>
public class ColorBubbleController : BubbleSystem.BubbleController
{
    public void ChangeChameleonState(List<OnBoardBubble> bubbles)
    {
        // The list now belongs to the coroutine and the callback returns it to the pool, so the
        // caller must neither release it nor use it again.
        m_bubbleSystem.StartGuarded(ChangeChameleonCo(bubbles), () => ListPool<OnBoardBubble>.Release(bubbles));
    }

    static bool Live(OnBoardBubble b) => b != null && !b.isMarkedTobeRemoved;

    void Recolour(OnBoardBubble b)
    {
        var hooks = m_bubbleSystem.m_hooks;
        // Passes the present colour so that another one can be picked; without hooks the colour
        // stays as it is.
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
                // Comes before Construct, so that the view is rebuilt with the new colour.
                Recolour(b);
                b.bubbleView?.Construct(null);
            }
            yield break;
        }
        int n = frames.Count;
        // Spreads 0.2 s over the frames, once forward and once backward: four frames wait 0.05 s
        // each, about 0.4 s in all.
        var wait = new WaitForSeconds(0.2f / n);
        for (int f = 0; f < n; f++)
        {
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (!Live(b)) continue;
                // The model takes its new colour at the first frame, while the base sprite still
                // shows the old one until the overlay turns back.
                if (f == 0) Recolour(b);
                ShowOverlay(b, frames[f]);
            }
            yield return wait;
        }
        for (int f = n - 1; f >= 0; f--)
        {
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (!Live(b)) continue;
                // Swaps the base sprite while the overlay is at its last frame, the turning point;
                // the backward run then uncovers the new colour.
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

/// <summary>Blocker shells open and close between shots.</summary>
public class BubbleBlockerController : BubbleSystem.BubbleController
{
    public void ChangeBubbleState(List<OnBoardBubble> bubbles)
    {
        // Two lists, because opening and closing play the same sprites in opposite order.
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
                // Flipped only after the bubble was sorted by its old state: a closed shell goes
                // to the opening list and is open in the model from here on, before the animation
                // starts.
                b.def.blockerCloseState = !b.def.blockerCloseState;
                // The layer is asked for after the flip, so that it is worked out from the new
                // state.
                var collider = b.bubbleColliderHolder != null ? b.bubbleColliderHolder.bubbleCollider : null;
                if (collider != null && m_bubbleSystem.m_boardManager != null)
                    collider.gameObject.layer = m_bubbleSystem.m_boardManager.GetTargetBubbleLayer(b);
            }
        }
        finally
        {
            // The animations use lists of their own, so the caller's list can go back already,
            // even if the loop throws.
            ListPool<OnBoardBubble>.Release(bubbles);
        }
        if (opening.Count == 0 && closing.Count == 0)
        {
            ListPool<OnBoardBubble>.Release(opening);
            ListPool<OnBoardBubble>.Release(closing);
            return;
        }
        // Each coroutine returns its own list. If one of the two is empty, its coroutine ends at
        // the AnyShell check.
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
        var wait = new WaitForSeconds(0.15f / n);
        for (int k = 0; k < n; k++)
        {
            // With five sprites, opening shows 0 to 4 and closing 4 to 0.
            var sprite = sprites[reverse ? n - 1 - k : k];
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                // Checked at every frame, since a bubble can be removed or lose its shell during
                // the waits.
                if (b.isMarkedTobeRemoved || b.blockerViewHolder == null) continue;
                var r = b.blockerViewHolder.spriteRenderer;
                if (r != null) r.sprite = sprite;
            }
            yield return wait;
        }
    }
}

/// <summary>Black holes that switch between swallowing and closed between shots.</summary>
public class BlackHoleController : BubbleSystem.BubbleController
{
    public void ChangeBubbleState(List<OnBoardBubble> bubbles)
    {
        m_bubbleSystem.StartGuarded(ChangeCo(bubbles), () => ListPool<OnBoardBubble>.Release(bubbles));
    }

    static Transform RendererTransform(OnBoardBubble b) =>
        b.bubbleView is BlackHoleBubbleView v && v.m_renderer != null ? v.m_renderer.transform : null;

    /// <summary>
    /// A little longer than the 0.1 s shrink, so that tween can finish before the face is redrawn.
    /// </summary>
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
            // The model switches at once, with or without a view; only the picture waits for the
            // shrink.
            b.def.blackHoleCloseState = !b.def.blackHoleCloseState;
        }
        if (!anyView) yield break;
        yield return s_shrinkWait;
        for (int i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            if (b == null) continue;
            var t = RendererTransform(b);
            if (t == null) continue;
            // A bubble removed during the wait gets no new face, but its tween is stopped and its
            // scale put back, so the renderer is not left at half size.
            if (b.isMarkedTobeRemoved)
            {
                Tweens.Kill(t);
                t.localScale = Vector3.One;
                continue;
            }
            // Redraws from the flipped state while the hole is at its smallest, then lets it grow
            // back.
            b.bubbleView.Construct(null);
            t.ScaleTo(1f, 0.15f);
        }
    }
}

/// <summary>Modified bubbles swap their add and subtract faces between shots; the turn waits for it.</summary>
public class ModifiedBubbleController : BubbleSystem.BubbleController, BubbleSystem.IChangeState
{
    public const float kDuration = 0.3f;

    public bool ChangeBubbleState(int stage, int topRow)
    {
        if (stage != 0) return false;
        var kind = m_bubbleSystem.m_board.GetKind(BubblePrefab.Type.Modified);
        // Returning false tells the caller that nothing was started.
        if (kind.Count == 0) return false;
        var list = ListPool<OnBoardBubble>.Get();
        // Copies the bubbles up to topRow, because the board's own list may change while the
        // coroutine runs.
        for (var node = kind.First; node != null; node = node.Next)
            if (node.Value.def.pos.y <= topRow) list.Add(node.Value);
        // Raised before the start, so the count is already there for the callback to lower,
        // however soon the coroutine ends.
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
            // Shrinks to half size at mid-time and grows back: t 0.25 gives 0.75, t 0.5 gives 0.5
            // and t 0.75 gives 0.75 again.
            float s = t < 0.5f ? Mathf.Lerp(1f, 0.5f, 2f * t) : Mathf.Lerp(0.5f, 1f, 2f * (t - 0.5f));
            // True in the first pass at or beyond the middle, and only there; a slow frame that
            // jumps from 0.4 to 1 still redraws the face.
            bool redraw = !redrawn && t >= 0.5f;
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (b.isMarkedTobeRemoved) continue;
                // Flipped in the first pass only; doing it each frame would switch the state back
                // and forth.
                if (first) b.def.modifiedAddState = !b.def.modifiedAddState;
                var view = b.bubbleView as ModifiedBubbleView;
                var tr = view != null ? view.CahcedMainRendererTransform : null;
                if (tr != null) tr.localScale = new Vector3(s, s, 1f);
                if (redraw) b.bubbleView?.Construct(null);
            }
            first = false;
            if (redraw) redrawn = true;
            // Tested after the loop, so the last pass has already set the scale to exactly 1.
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}

/// <summary>Directional lasers turn to a new direction between shots.</summary>
public class DirectionalLaserController : BubbleSystem.BubbleController, BubbleSystem.IChangeState
{
    public static PseudoRandomData<byte> s_prn = CreatePicker();

    // One scratch array: the picker only reads it.
    static readonly byte[] s_ignore = new byte[1];

    const uint kRepeatableSeed = 0x1A5E7u;

    /// <summary>
    /// A reset replaces the picker, so picks made before it have no influence on the ones after.
    /// </summary>
    static DirectionalLaserController() => ResetRegistry.Register(typeof(DirectionalLaserController), () => s_prn = CreatePicker());

    /// <summary>Seeded from the time in the game; from a fixed seed after a runtime reset, so laser turns repeat.</summary>
    static PseudoRandomData<byte> CreatePicker()
    {
        var p = new PseudoRandomData<byte>();
        // Only 0, 3, 4 and 5 are offered, with equal weight; RotationToDegree turns them into 360,
        // 180, 120 and 60 degrees.
        p.AddNumber(0, 1f);
        p.AddNumber(3, 1f);
        p.AddNumber(4, 1f);
        p.AddNumber(5, 1f);
        if (Runtime.IsRepeatableRun) p.Seed(kRepeatableSeed);
        return p;
    }

    public override void OnLevelLoadComplete()
    {
        var kind = m_bubbleSystem.m_board.GetKind(BubblePrefab.Type.DirectionalLaser);
        for (var node = kind.First; node != null; node = node.Next)
            if (node.Value.bubbleView is IBubbleIdleAnimation idle) idle.PlayIdleAnimation();
    }

    public bool ChangeBubbleState(int stage, int topRow)
    {
        if (stage != 0) return false;
        var kind = m_bubbleSystem.m_board.GetKind(BubblePrefab.Type.DirectionalLaser);
        if (kind.Count == 0) return false;
        for (var node = kind.First; node != null; node = node.Next)
        {
            var b = node.Value;
            if (b.isMarkedTobeRemoved) continue;
            // Names the present rotation as the one to leave out, so that the laser turns to a
            // different direction.
            s_ignore[0] = b.def.rotation;
            b.def.rotation = s_prn.PickWithIgnore(s_ignore);
            // The def already holds the new rotation here; the quarter-second turn only shows it,
            // and a laser without such a view changes in the model alone.
            if (b.bubbleView is DirectionalLaserBubbleView v && v.m_ctrlTransform != null)
                v.m_ctrlTransform.LocalRotateTo(RotationToDegree(b.def.rotation), 0.25f, RotateMode.Fast);
        }
        return true;
    }

    /// <summary>
    /// Passes nothing to leave out, so each of the four rotations can come up.
    /// </summary>
    public static byte NextRotation() => s_prn.PickWithIgnore(null);

    /// <summary>
    /// Counts 60 degrees per step downwards from 360: 1 gives 300, and 6 wraps round to 360, the
    /// same as 0.
    /// </summary>
    public static int RotationToDegree(int rotation) => 360 - ((rotation * 60) % 360);
}
