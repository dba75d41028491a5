using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The game scene's board physics: the parent of every bubble collider, the walls and the scene shots are cast in.</summary>
public class BoardPhysicsScene : Behaviour
{
    public Transform boardTransform;
    public Transform wallTransform;
    public PhysicsScene2D physicsScene;

    public static BoardPhysicsScene Instance => BubbleSceneManager.boardPhysicsScene as BoardPhysicsScene;

    protected override void Awake()
    {
        BubbleSceneManager.boardPhysicsScene = this;
        var scene = gameObject.scene;
        physicsScene = scene != null && scene.physicsScene is PhysicsScene2D own ? own : Physics2D.defaultPhysicsScene;
        if (boardTransform == null) boardTransform = transform;
    }

    protected override void OnDestroy()
    {
        if (BubbleSceneManager.boardPhysicsScene == this) BubbleSceneManager.boardPhysicsScene = null;
    }
}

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

/// <summary>The sprite renderer of a blocker shell.</summary>
public class BubbleBlocker : Behaviour
{
    public SpriteRenderer m_renderer;
}
