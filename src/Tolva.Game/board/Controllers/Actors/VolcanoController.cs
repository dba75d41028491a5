/*
 * Moves lava drops straight down at a constant speed and reports each landing to the bubble
 * system. AddDrop queues a drop with its landing point and the bubbles it will hit; Tick moves the
 * queued drops by one frame's distance, unlinks those that arrive and passes their bubbles to
 * OnVolcanoDropReach. The same list answers GetIsRunning, so the controller counts as running
 * while a drop is in flight.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The lava drops erupting volcanoes throw straight down onto the bubbles below.</summary>
public class VolcanoController : BubbleSystem.BubbleController, BubbleSystem.ITickable
{
    public const float kSpeed = 3.2f;

    public class DropContext
    {
        /// <summary>
        /// The drop's own list node, made once, so Tick can unlink the drop without searching the
        /// list.
        /// </summary>
        public LinkedListNode<DropContext> node;
        public VolcanoDropView view;
        public Vector2 targetPosition;
        public List<OnBoardBubble> targetBubbles = new List<OnBoardBubble>();
        /// <summary>Where the drop stands when it has no view.</summary>
        public Vector3 position;

        public DropContext() => node = new LinkedListNode<DropContext>(this);
    }

    public LinkedList<DropContext> m_drops = new LinkedList<DropContext>();

    public override bool GetIsRunning() => m_drops.Count > 0;

    public virtual void AddDrop(Vector3 fromBoardPosition, OnBoardBubble[] targets)
    {
        var drop = new DropContext { position = fromBoardPosition };
        bool hasTarget = targets != null && targets.Length > 0 && targets[0] != null;
        // Only the first target sets the landing height, and X stays that of the start. Without a
        // first target the drop falls one unit, say from Y 5 to Y 4, and still lands.
        drop.targetPosition = hasTarget
            ? new Vector2(fromBoardPosition.X, targets[0].boardPosition.Y)
            : new Vector2(fromBoardPosition.X, fromBoardPosition.Y - 1f);
        if (targets != null)
            for (int i = 0; i < targets.Length; i++) if (targets[i] != null) drop.targetBubbles.Add(targets[i]);
        var template = BubbleResource.Instance.m_volcanDropPrefab;
        var go = template != null ? template.Instantiate(m_bubbleSystem.m_board.m_bubbleContainerTransform) : null;
        drop.view = go != null ? go.GetComponent<VolcanoDropView>() : null;
        if (drop.view != null)
        {
            drop.view.m_transform ??= go.transform;
            drop.view.m_transform.localPosition = fromBoardPosition;
        }
        m_drops.AddLast(drop.node);
    }

    public void Tick()
    {
        if (m_drops.Count == 0) return;
        float step = kSpeed * Time.deltaTime;
        var node = m_drops.First;
        while (node != null)
        {
            // Read before the callback, because Remove clears the node's Next.
            var next = node.Next;
            var drop = node.Value;
            var t = drop.view != null ? drop.view.m_transform : null;
            var at = t != null ? t.localPosition : drop.position;
            var d = new Vector2(drop.targetPosition.X - at.X, drop.targetPosition.Y - at.Y);
            float len = d.Length();
            // The last step snaps onto the target, which prevents overshoot and a division by zero
            // length. With a 0.02 s frame the step is 0.064, so a drop 0.05 away lands exactly.
            var moved = len <= step ? new Vector3(drop.targetPosition, at.Z) : at + new Vector3(d / len * step, 0f);
            drop.position = moved;
            if (t != null) t.localPosition = moved;
            var left = drop.targetPosition - new Vector2(moved.X, moved.Y);
            if (left.LengthSquared() <= 0.001f)
            {
                // Unlinked before the callback, so GetIsRunning no longer counts this drop while
                // its hit is handled; the finally removes the view even if the callback throws.
                m_drops.Remove(drop.node);
                try { m_bubbleSystem.OnVolcanoDropReach(drop.targetBubbles); }
                finally { if (drop.view != null) m_bubbleSystem.StartGuarded(DestroyViewCo(drop.view), null); }
            }
            node = next;
        }
    }

    static IEnumerator DestroyViewCo(VolcanoDropView view)
    {
        if (view && view.gameObject) EngineObject.Destroy(view.gameObject);
        yield break;
    }
}
