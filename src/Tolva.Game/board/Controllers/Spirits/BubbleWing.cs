/*
 * Carries the flight state of one winged bubble, which BubbleWingController reads and advances
 * each tick. SetWander starts a fresh hover path, and SetHasTarget names a landing cell and a
 * short delay. Neither cancels the other, so a bubble keeps hovering until it nears its cell.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The wings of a winged bubble and where they are taking it.</summary>
public class BubbleWing
{
    static readonly Vector2 kNone = new Vector2(float.MaxValue, float.MaxValue);

    /// <summary>
    /// Made once and used again for each flight; its List is null while the wing is not in the
    /// flying list.
    /// </summary>
    public LinkedListNode<BubbleWing> m_node;
    public BubbleSpriteRendererHolder m_renderHolder;
    public OnBoardBubble bubble;
    public BubbleWingController m_wingController;
    public SortingGroup m_sortingGroup;
    public int m_wingIndex;
    public float m_lastTime;
    public bool m_isFlying;
    /// <summary>
    /// Set on arrival; the flight itself ends later, when the flap cycle wraps.
    /// </summary>
    public bool m_isStopRequest;
    public bool m_isWander;
    public float m_wanderTime;
    public Vector2 m_wanderStartPos;
    public Vector2 m_lastNoisePosition = kNone;
    public bool m_hasTarget;
    public float m_idleTimeBeforeFindGotoTarget;
    /// <summary>
    /// Flap cycles still to finish after a stop request.
    /// </summary>
    public int m_completeRound;
    /// <summary>The landing cell while <see cref="m_hasTarget"/>.</summary>
    public Vector2Int m_target;
    /// <summary>World position of a bubble that flies without a view.</summary>
    public Vector3 m_position;

    public BubbleWing() => m_node = new LinkedListNode<BubbleWing>(this);

    public void SetWander()
    {
        m_isWander = true;
        m_wanderStartPos = new Vector2(Tolva.Engine.Random.Range(0f, 1f), Tolva.Engine.Random.Range(0f, 1f));
        m_lastNoisePosition = kNone;
        m_wanderTime = 0f;
    }

    public void SetHasTarget(Vector2Int cell)
    {
        m_hasTarget = true;
        m_target = cell;
        m_idleTimeBeforeFindGotoTarget = Tolva.Engine.Random.Range(0.3f, 0.5f);
    }

    public void ClearTarget() => m_hasTarget = false;

    /// <summary>
    /// True until the first hover step after SetWander, which then has no earlier sample to measure
    /// from.
    /// </summary>
    public bool hasNoNoise => m_lastNoisePosition.X == float.MaxValue;
}
