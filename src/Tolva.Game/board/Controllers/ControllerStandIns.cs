/*
 * Supplies controllers with minimal bodies for the calls the turn engine makes. Their Tick methods
 * do nothing, and the queries and staged state changes answer false. Methods that are handed a
 * pooled bubble list return it to the pool at once. A little real state remains: the spirit and
 * collected-item counters, and the laser picker with its conversion from rotation to degrees.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

// The special-bubble controllers in the engine's list. These bodies carry only what the turn engine calls; the
// special-bubble work fills them in.

public class BubbleBugController : BubbleSystem.BubbleController, BubbleSystem.ITickable
{
    public bool m_isBugMoving;

    public void Tick() { }
    public void MoveBug() { }

    /// <summary>
    /// Gives a new context on each call, so the caller gets a non-null object whatever the
    /// arguments.
    /// </summary>
    public BubbleBugContext CreateBug(BubbleBugView.BugType bugType, Transform parent) => new BubbleBugContext();

    public void RemoveBug(BubbleBugContext context) { }
}

public class VolcanoController : BubbleSystem.BubbleController, BubbleSystem.ITickable
{
    public void Tick() { }

    /// <summary>Launches lava drops from a volcano at the targets; their landings come back through OnVolcanoDropReach.</summary>
    public virtual void AddDrop(Vector3 boardPosition, OnBoardBubble[] targets) { }
}

public class BubbleSmokeController : BubbleSystem.BubbleController, BubbleSystem.IChangeState
{
    /// <summary>
    /// False reports that no change was started, for every stage and row.
    /// </summary>
    public bool ChangeBubbleState(int stage, int topRow) => false;

    /// <summary>
    /// Each call makes a separate holder with no smoke view in it.
    /// </summary>
    public BubbleSmokeHolder CreateSmoke(Vector2Int pos) => new BubbleSmokeHolder();

    public void HideSmoke(BubbleSmokeHolder smoke, bool instant) { }

    public void RemoveSmoke(BubbleSmokeHolder smoke) { }
}

public class SwitchBubbleController : BubbleSystem.BubbleController
{
}

public class ColorBubbleController : BubbleSystem.BubbleController
{
    /// <summary>
    /// The list belongs to this method once passed in; it goes straight back to the pool, so the
    /// caller must not touch it afterwards.
    /// </summary>
    public void ChangeChameleonState(List<OnBoardBubble> bubbles) => ListPool<OnBoardBubble>.Release(bubbles);
}

public class DirectionalLaserController : BubbleSystem.BubbleController, BubbleSystem.IChangeState
{
    /// <summary>
    /// Static, so all lasers draw from one picker.
    /// </summary>
    public static PseudoRandomData<byte> s_prn = CreatePicker();

    static PseudoRandomData<byte> CreatePicker()
    {
        var p = new PseudoRandomData<byte>();
        // Four rotations with equal weight; 1 and 2 are not in the set and cannot be drawn.
        p.AddNumber(0, 1f);
        p.AddNumber(3, 1f);
        p.AddNumber(4, 1f);
        p.AddNumber(5, 1f);
        return p;
    }

    public bool ChangeBubbleState(int stage, int topRow) => false;

    public static byte NextRotation() => s_prn.PickWithIgnore(null);

    /// <summary>
    /// Each rotation step takes 60 degrees off a full circle: 3 gives 180, 4 gives 120 and 5 gives
    /// 60. Rotation 0 gives 360 rather than 0, which is the same direction.
    /// </summary>
    public static int RotationToDegree(int rotation) => 360 - ((rotation * 60) % 360);
}

public class ModifiedBubbleController : BubbleSystem.BubbleController, BubbleSystem.IChangeState
{
    public bool ChangeBubbleState(int stage, int topRow) => false;
}

public class BubbleBlockerController : BubbleSystem.BubbleController
{
    /// <summary>
    /// Takes over the pooled list and returns it without changing a bubble.
    /// </summary>
    public void ChangeBubbleState(List<OnBoardBubble> bubbles) => ListPool<OnBoardBubble>.Release(bubbles);
}

public class BlackHoleController : BubbleSystem.BubbleController
{
    /// <summary>
    /// The same ownership rule as for the blockers: after the call the list is back in the pool.
    /// </summary>
    public void ChangeBubbleState(List<OnBoardBubble> bubbles) => ListPool<OnBoardBubble>.Release(bubbles);
}

public class BubbleSpiritController : BubbleSystem.BubbleController, BubbleSystem.ITickable
{
    public int m_createdCount;

    public void Tick() { }

    /// <summary>
    /// Only counts the request; position and type are not used, and no spirit object is made.
    /// </summary>
    public virtual void CreateSpirit(Vector3 worldPosition, BubbleSpirit.SpiritType type) => m_createdCount++;

    public bool HasWanderSpirit() => false;

    public void ReleaseWanderSpirit() { }

    public void DestroyAllWanderBubble() { }
}

public class BubbleCuttleFishController : BubbleSystem.BubbleController
{
    public void InjectInkToRandomTarget(OnBoardBubble source) { }
}

public class BubbleWingController : BubbleSystem.BubbleController, BubbleSystem.ITickable
{
    public void Tick() { }

    public bool HasWanderBubble() => false;

    public void AddWanderBubble(OnBoardBubble bubble) { }

    public void DropAllActiveWingBubble() { }

    /// <summary>
    /// Ends on its first step, so a routine that runs it through has nothing to wait for.
    /// </summary>
    public IEnumerator GiveBubbleWingTargetCo()
    {
        yield break;
    }

    public void CreateWing(OnBoardBubble bubble) { }

    public void RemoveWing(OnBoardBubble bubble) { }
}

public class WheelController : BubbleSystem.BubbleController
{
    /// <summary>
    /// Returns the list to the pool at once, so the caller must pass one it no longer needs.
    /// </summary>
    public void ChangeBubbleState(List<OnBoardBubble> bubbles) => ListPool<OnBoardBubble>.Release(bubbles);
}

/// <summary>The collectable items scattered over main levels; collected when their bubble pops.</summary>
public class CollectAttachedBubbleController : Behaviour
{
    public int m_collectedCount;

    /// <summary>
    /// Counts each call, without checking whether the bubble carries an item; ResetState sets the
    /// count back to zero.
    /// </summary>
    public void CollectAttachedBubble(OnBoardBubble bubble) => m_collectedCount++;

    public void RemoveAttachedBubble(OnBoardBubble bubble) { }

    public void ResetState() => m_collectedCount = 0;
}

/// <summary>A fire elf or rocket flying to its target.</summary>
public class BubbleSpirit : Behaviour
{
    public enum SpiritType : byte
    {
        None = 0,
        FireElf = 1,
        Rocket = 2,
    }

    public SpiritType m_spiritType;
}
