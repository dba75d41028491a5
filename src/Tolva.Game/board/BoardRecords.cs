using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A pooled collider of a board bubble: the shape it fits and the collider component.</summary>
public class BubbleColliderHolder
{
    public BubblePattern.Type type;
    public BubbleCollider bubbleCollider;
}

/// <summary>A pooled single-sprite overlay (timbo nail, blocker shell, wing, ink).</summary>
public class BubbleSpriteRendererHolder
{
    public Transform transform;
    public SpriteRenderer spriteRenderer;
}

/// <summary>One crawling bug; the bug controller owns these records.</summary>
public class BubbleBugContext
{
    public LinkedListNode<BubbleBugContext> node;
    public LinkedListNode<BubbleBugContext> movingNode;
    public BubbleBugView bugView;
    public OnBoardBubble attachedBubble;

    public BubbleBugContext()
    {
        node = new LinkedListNode<BubbleBugContext>(this);
        movingNode = new LinkedListNode<BubbleBugContext>(this);
    }
}

/// <summary>A bubble's cuttlefish record; its presence alone blocks the bubble's colour.</summary>
public class CuttleFishViewState
{
    public CuttleFishView cuttleFishView;
    public BubbleSpriteRendererHolder inkViewHolder;
    public bool isInController;
}
