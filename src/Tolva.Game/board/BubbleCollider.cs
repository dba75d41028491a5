using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>On a collider object: the board bubble it stands for, so physics hits find their bubble.</summary>
public class BubbleCollider : Behaviour
{
    public Transform m_transform;
    public OnBoardBubble bubble;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = transform;
    }

    public void SetBubble(OnBoardBubble value)
    {
        bubble = value;
        var c = GetComponent<Collider2D>();
        if (c != null) c.owner = value;
    }

    /// <summary>The bubble behind a physics hit: through the collider's owner link, else the component on it or a parent.</summary>
    public static OnBoardBubble BubbleOf(Collider2D collider)
    {
        if (collider == null) return null;
        if (collider.owner is OnBoardBubble linked) return linked;
        var bc = collider.GetComponentInParent<BubbleCollider>();
        return bc != null ? bc.bubble : null;
    }
}
