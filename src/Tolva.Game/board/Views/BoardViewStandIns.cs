using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

// Small stand-ins for the presentation parts a board bubble links to. The in-game presentation replaces them;
// the board model only stores and passes them on.

/// <summary>The view of one bubble.</summary>
public class BubbleView : Behaviour
{
    public static float kScale = 1f;

    public BubbleDef m_def;
    public Transform m_transform;
    public OnBoardBubble m_onBoardBubble;
    public int m_blockerViewOrder;
}

/// <summary>The pooled particle bursts the board's bubbles play when they pop.</summary>
public interface IEffectManager
{
    void PlayColorMatch(Vector3 boardPosition, int color);
    void PlayChameleon(Vector3 boardPosition, int color);
    void PlayWoodBurstWorld(Vector3 worldPosition);
    void PlayIceBurstWorld(Vector3 worldPosition);
    void PlaySoapBubbleBurstWorld(Vector3 worldPosition, bool withSound);
}

public class BubbleColliderHolder
{
    public BubblePattern.Type type;
}

public class BubbleSpriteRendererHolder
{
    public Transform transform;
}

public class BubbleSmokeHolder
{
}

public class BubbleBugContext
{
    public OnBoardBubble attachedBubble;
}

public class BubbleWing
{
}

public class AttachedBubbleView
{
}

public class BubbleSpring
{
}

/// <summary>A bubble's cuttlefish record; its presence alone blocks the bubble's colour.</summary>
public class CuttleFishViewState
{
    public object cuttleFishView;
    public BubbleSpriteRendererHolder inkViewHolder;
    public bool isInController;
}
