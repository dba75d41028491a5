/*
 * Runs one ink injection from a source bubble to a target and then destroys itself.
 * InjectInkToBubble takes the fish off the source, marks the target as in progress and starts
 * InjectCo, which plays the animation, flies the ink and attaches an ink sprite to the target. The
 * target can vanish at any point, so the coroutine checks it again after its waits. Both ways out
 * go through Complete, which tells the listener before destroying the object.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS.EffectNS;

/// <summary>One ink injection: the fish squirts from its bubble and the ink blob flies to the target bubble.</summary>
public class CuttleFishEffect : Behaviour
{
    public Transform m_cuttleFishTransform;
    public Transform m_inkTransform;
    public BubbleCuttleFishController m_controller;
    public Animation m_animation;
    /// <summary>Told when the injection is over (the controller drops the effect from its running list).</summary>
    public Action<CuttleFishEffect> m_onInjectComplete;
    public EffectManager m_effectManager;

    public void SetController(BubbleCuttleFishController controller) => m_controller = controller;

    public void InjectInkToBubble(OnBoardBubble sourceBubble, OnBoardBubble targetBubble)
    {
        // Falls back from the view's position to the board position, and to zero when there is no
        // source.
        var sourcePos = sourceBubble?.bubbleView != null ? sourceBubble.bubbleView.m_transform.position
            : sourceBubble != null ? sourceBubble.boardPosition : Vector3.Zero;
        if (sourceBubble?.cuttleFishState != null)
        {
            sourceBubble.cuttleFishState.isInController = false;
            RemoveCuttleFish(sourceBubble);
        }
        // The flag is set before the ink leaves and cleared once it has landed, so the target
        // counts as taken during the flight.
        if (targetBubble != null) targetBubble.cuttleFishState = new CuttleFishViewState { isInController = true };
        transform.localPosition = Vector3.Zero;
        transform.localScale = new Vector3(BubbleView.kScale, BubbleView.kScale, BubbleView.kScale);
        if (m_cuttleFishTransform != null) m_cuttleFishTransform.position = sourcePos;
        if (m_inkTransform != null)
        {
            // Adds the fish's position to the ink's own offset, so the ink starts beside the fish.
            // The sum builds on the current value and would grow if run twice on one effect.
            m_inkTransform.localPosition = m_inkTransform.localPosition + (m_cuttleFishTransform != null ? m_cuttleFishTransform.localPosition : Vector3.Zero);
            m_inkTransform.gameObject.SetActive(false);
        }
        StartCoroutine(InjectCo(targetBubble));
    }

    /// <summary>Gives the source's fish and ink back to the factory and drops its state.</summary>
    static void RemoveCuttleFish(OnBoardBubble bubble)
    {
        var state = bubble.cuttleFishState;
        var factory = BubbleFactory.Instance;
        if (factory != null)
        {
            if (state.cuttleFishView is CuttleFishView fish) factory.RecycleCuttleFishView(fish);
            if (state.inkViewHolder != null) factory.RecycleBubbleSpriteRenderer(state.inkViewHolder);
        }
        bubble.cuttleFishState = null;
    }

    /// <summary>
    /// False once the target is null, marked for removal or without a live view.
    /// </summary>
    static bool Reachable(OnBoardBubble target) => target != null && !target.isMarkedTobeRemoved && target.bubbleView;

    IEnumerator InjectCo(OnBoardBubble target)
    {
        yield return null;
        m_animation?.Play();
        if (Reachable(target) && m_inkTransform != null) m_inkTransform.gameObject.SetActive(true);
        yield return new WaitForSecondsRealtime(0.1f);
        if (!Reachable(target) || m_inkTransform == null)
        {
            // With nothing to hit, the effect lasts another tenth of a second and ends without a
            // splash.
            yield return new WaitForSecondsRealtime(0.1f);
            Complete();
            yield break;
        }
        float speed = BubbleView.kScale * 12f;
        while (Reachable(target))
        {
            var to = target.bubbleView.m_transform.position;
            var at = m_inkTransform.position;
            var d = new Vector2(to.X - at.X, to.Y - at.Y);
            float step = speed * Time.deltaTime;
            // Snaps to the target when it is within one step, which prevents overshooting and
            // keeps a zero vector away from Normalize, where it would give NaN.
            if (d.LengthSquared() <= step * step) m_inkTransform.position = new Vector3(to.X, to.Y, at.Z);
            else m_inkTransform.position = at + new Vector3(Vector2.Normalize(d) * step, 0);
            var left = target.bubbleView.m_transform.position - m_inkTransform.position;
            if (left.X * left.X + left.Y * left.Y < 0.001f) break;
            // The ink speeds up in flight: from 12 kScale per second it reaches 36 after a tenth
            // of a second. The target's position is read again each frame, so a moving bubble is
            // followed.
            speed += BubbleView.kScale * 240f * Time.deltaTime;
            yield return null;
        }
        while (Tweens.IsTweening(m_inkTransform)) yield return null;
        // The loop also ends when the target is lost, so it is checked again before the ink is
        // attached.
        if (target != null && !target.isMarkedTobeRemoved && target.cuttleFishState != null && target.bubbleView)
        {
            var factory = BubbleFactory.Instance;
            if (factory != null)
            {
                var holder = factory.GetBubbleSpriteRenderer(target.bubbleView.m_transform);
                holder.transform.localPosition = Vector3.Zero;
                var r = holder.GetSpriteRenderer();
                if (r != null)
                {
                    r.sprite = BubbleResource.Instance.m_cuttleFishInkSprite;
                    r.sortingLayerName = "Bubble";
                    r.sortingOrder = target.bubbleView.m_cuttleFishInkViewOrder;
                }
                // Kept in the state so that RemoveCuttleFish can recycle the sprite when this
                // bubble later becomes a source.
                target.cuttleFishState.inkViewHolder = holder;
            }
            target.cuttleFishState.isInController = false;
        }
        // Read before Complete, which destroys this effect's object.
        var splashAt = m_inkTransform.position;
        Complete();
        (m_effectManager ?? GameObject.FindObjectOfType<EffectManager>())?.PlayInkSplashWorld(splashAt);
    }

    void Complete()
    {
        // An exception in the listener is logged, so the object is still destroyed.
        try { m_onInjectComplete?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
        Destroy(gameObject);
    }
}
