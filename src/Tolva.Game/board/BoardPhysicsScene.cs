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
