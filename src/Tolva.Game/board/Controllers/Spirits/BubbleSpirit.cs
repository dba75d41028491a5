/*
 * Holds the state and flight step that the two kinds of spirit share. The controller calls Init
 * and SetWander, and SetTarget later hands over a bubble. From then on a subclass's Tick counts
 * down a short idle time and calls FlyTowardsTarget frame by frame until arrival is reported to
 * the controller. Wandering and having a target are separate, so a spirit can still hover while it
 * flies.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A fire elf or rocket: hovers, is handed a bubble, flies to it and queues it.</summary>
public class BubbleSpirit : Behaviour
{
    public enum SpiritType : byte
    {
        None = 0,
        FireElf = 1,
        Rocket = 2,
    }

    /// <summary>
    /// Made in Init, so the controller can unlink this spirit from its live list without a search.
    /// </summary>
    public LinkedListNode<BubbleSpirit> m_node;
    public Transform m_transform;
    public OnBoardBubble m_targetBubble;
    public SpiritType m_spiritType;
    public bool m_isFlying;
    public bool m_isWander;
    public float m_wanderTime;
    public Vector2 m_wanderStartPos;
    /// <summary>
    /// Seconds left to wait after SetTarget; Tick starts the flight only once this has run down to
    /// zero or below.
    /// </summary>
    public float m_idleTimeBeforeFindGotoTarget;
    public BubbleSpiritController m_spiritController;

    public virtual void StartFly() => m_isFlying = true;

    public virtual void SetWander()
    {
        m_isWander = true;
        m_wanderStartPos = new Vector2(Tolva.Engine.Random.Range(0f, 1f), Tolva.Engine.Random.Range(0f, 1f));
        m_wanderTime = 0f;
    }

    public virtual void SetTarget(OnBoardBubble target)
    {
        m_targetBubble = target;
        m_idleTimeBeforeFindGotoTarget = Tolva.Engine.Random.Range(0.3f, 0.5f);
    }

    public virtual void Tick() { }

    public void Init(BubbleSpiritController controller)
    {
        m_transform ??= transform;
        m_node = new LinkedListNode<BubbleSpirit>(this);
        m_spiritController = controller;
    }

    public bool HasTarget() => m_targetBubble != null;

    public void ClearTarget() => m_targetBubble = null;

    public void ClearWander() => m_isWander = false;

    /// <summary>
    /// A target that a flying wing is carrying is refused, because its position would keep
    /// changing.
    /// </summary>
    public bool IsTargetValid() =>
        m_targetBubble != null && !m_targetBubble.isMarkedTobeRemoved && (m_targetBubble.wing == null || !m_targetBubble.wing.m_isFlying);

    /// <summary>World position of the target's view, or of its cell when it has none.</summary>
    protected Vector3 TargetWorldPosition()
    {
        // Needs a target: m_targetBubble is read without a null check.
        var view = m_targetBubble.bubbleView;
        if (view != null && view.m_transform != null) return view.m_transform.position;
        var board = m_spiritController.m_bubbleSystem.m_board;
        return board.m_boardTransform != null ? board.m_boardTransform.TransformPoint(m_targetBubble.boardPosition) : m_targetBubble.boardPosition;
    }

    /// <summary>Moves towards the target; true on arrival, which has then been reported.</summary>
    protected bool FlyTowardsTarget(float speed)
    {
        var to = TargetWorldPosition();
        var at = m_transform.position;
        var d = new Vector2(to.X - at.X, to.Y - at.Y);
        float len = d.Length();
        float step = speed * Time.deltaTime;
        // The last step snaps to the target instead of overshooting: at speed 9 and a 0.02 s frame
        // the step is 0.18, so 0.1 left lands exactly. A distance of zero also snaps, which avoids
        // dividing by it.
        m_transform.position = len <= step ? new Vector3(to.X, to.Y, at.Z) : at + new Vector3(d / len * step, 0f);
        len = Math.Max(0f, len - step);
        // Hovering stops within one unit, or its noise would keep pushing the spirit off the
        // target.
        if (len < 1f) m_isWander = false;
        if (len < 0.001f)
        {
            m_transform.position = new Vector3(to.X, to.Y, at.Z);
            // This may destroy the spirit or set it wandering again, so a caller that gets true
            // must leave its Tick at once.
            m_spiritController.OnTargetReach(this);
            return true;
        }
        return false;
    }
}
