using Tolva.Engine;
using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>A bubble on the board: its record plus its cells, list nodes, view parts and search stamps.</summary>
public class OnBoardBubble
{
    public static int s_currentSearchVersion = 1;
    static OnBoardBubble() => ResetRegistry.Register(typeof(OnBoardBubble), () => s_currentSearchVersion = 1);

    public int searchVersion;
    public LinkedListNode<OnBoardBubble> onBoardNode;
    public LinkedListNode<OnBoardBubble> kindNode;
    public LinkedListNode<OnBoardBubble> nailedNode;
    public LinkedListNode<OnBoardBubble> blockerNode;
    public List<BoardGrid_Cell> cells;
    public BoardGrid_Cell cell;
    public BubbleView bubbleView;
    public BubbleColliderHolder bubbleColliderHolder;
    public BubbleSpriteRendererHolder timboViewHolder;
    public BubbleSpriteRendererHolder blockerViewHolder;
    public BubbleSmokeHolder smoke;
    public BubbleBugContext bubbleBug;
    public BubbleWing wing;
    public AttachedBubbleView attachedBubbleView;
    public CuttleFishViewState cuttleFishState;
    public BubbleDef def;
    public Vector3 boardPosition;
    public int flushVisitedId;
    public int inModify;
    public BubbleSpring bubbleSpring;
    public bool isMarkedTobeRemoved;
    public int distanceFromSource;
    public int combo;
    public bool canbeCollectedByBooster;
    public BubbleSystem bubbleSystem;

    public OnBoardBubble()
    {
        onBoardNode = new LinkedListNode<OnBoardBubble>(this);
        kindNode = new LinkedListNode<OnBoardBubble>(this);
    }

    /// <summary>A fresh search stamp.</summary>
    public static int NextVersion() => s_currentSearchVersion++;

    public Vector2Int pos => def.pos;

    public bool isOnBoard => onBoardNode.List != null;

    public void Init(BubbleSystem system) => bubbleSystem = system;

    /// <summary>A colour-blocked bubble takes no part in colour matches.</summary>
    public bool IsColorBlocked()
    {
        return def.blockerCloseState || (def.tags & BubbleTagDef.Tag.SwitchOff) != 0 || cuttleFishState != null;
    }

    public static OnBoardBubble CreateBubble(BubblePrefab.Type type)
    {
        switch (type)
        {
            case BubblePrefab.Type.Color: return new OnBoardColorBubble();
            case BubblePrefab.Type.Empty: return new OnBoardEmptyBubble();
            case BubblePrefab.Type.Wood: return new OnBoardWoodBubble();
            case BubblePrefab.Type.Ice: return new OnBoardIceBubble();
            case BubblePrefab.Type.Rainbow: return new OnBoardRainbowBubble();
            case BubblePrefab.Type.Switch: return new OnBoardSwitchBubble();
            case BubblePrefab.Type.GemCollect: return new OnBoardGemBubble();
            case BubblePrefab.Type.Chameleon: return new OnBoardChameleonBubble();
            default: return new OnBoardBubble();
        }
    }

    protected IEffectManager effects => bubbleSystem != null ? bubbleSystem.m_effectManager : null;

    protected Vector3 viewWorldPosition
    {
        get
        {
            var view = bubbleView;
            return view != null && view.m_transform != null ? view.m_transform.position : boardPosition;
        }
    }

    public override string ToString() => "OnBoardBubble " + (def != null ? def.prefabType + " " + def.pos : "(no def)");
}

public class OnBoardColorBubble : OnBoardBubble, IBubbleBurstAnimation
{
    public void PlayBurstAnimation() => effects?.PlayColorMatch(boardPosition, def.color);
}

public class OnBoardGemBubble : OnBoardBubble, IBubbleBurstAnimation
{
    public void PlayBurstAnimation() => effects?.PlayColorMatch(boardPosition, def.color);
}

public class OnBoardSwitchBubble : OnBoardBubble, IBubbleBurstAnimation
{
    public void PlayBurstAnimation() => effects?.PlayColorMatch(boardPosition, def.color);
}

public class OnBoardRainbowBubble : OnBoardBubble, IBubbleBurstAnimation
{
    public void PlayBurstAnimation() => effects?.PlayColorMatch(boardPosition, Tolva.Engine.Random.Range(1, 9));
}

public class OnBoardWoodBubble : OnBoardBubble, IBubbleBurstAnimation
{
    public void PlayBurstAnimation() => effects?.PlayWoodBurstWorld(viewWorldPosition);
}

public class OnBoardIceBubble : OnBoardBubble, IBubbleBurstAnimation
{
    public void PlayBurstAnimation() => effects?.PlayIceBurstWorld(viewWorldPosition);
}

public class OnBoardEmptyBubble : OnBoardBubble, IBubbleBurstAnimation
{
    public void PlayBurstAnimation() => effects?.PlaySoapBubbleBurstWorld(viewWorldPosition, true);
}
