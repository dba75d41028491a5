using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Turns every wheel's ring of neighbours one step clockwise at the end of a turn.</summary>
public class WheelController : BubbleSystem.BubbleController
{
    public const float kDuration = 0.5f;

    public bool m_isRunning;

    public class WheelAnimation
    {
        public struct TargetInfo
        {
            public Vector2Int targetGridPoint;
            public Vector3 targetBoardPosition;
        }

        public BubbleSystem bubbleSystem;
        public bool shouldMove;
        public OnBoardBubble wheelBubble;
        public List<OnBoardBubble> aroundBubbles = new List<OnBoardBubble>(6);
        public List<TargetInfo> targetInfos = new List<TargetInfo>(6);
        public List<Vector3> startPositions = new List<Vector3>(6);

        public void Clear()
        {
            shouldMove = false;
            wheelBubble = null;
            aroundBubbles.Clear();
            targetInfos.Clear();
            startPositions.Clear();
        }
    }

    readonly List<WheelAnimation> m_animations = new List<WheelAnimation>();
    readonly Stack<WheelAnimation> m_animationPool = new Stack<WheelAnimation>();
    // Cells that the wheels of one rotation move bubbles into.
    readonly HashSet<Vector2Int> m_claimedCells = new HashSet<Vector2Int>();
    Func<OnBoardBubble, bool> m_acceptNeighbour;
    bool m_neighbourBlocks;

    public override bool GetIsRunning() => base.GetIsRunning() || m_isRunning;

    public void ChangeBubbleState(List<OnBoardBubble> bubbles)
    {
        m_isRunning = true;
        m_bubbleSystem.m_blockTickHang++;
        m_bubbleSystem.StartGuarded(RotationCo(bubbles), () =>
        {
            ListPool<OnBoardBubble>.Release(bubbles);
            for (int i = 0; i < m_animations.Count; i++)
            {
                m_animations[i].Clear();
                m_animationPool.Push(m_animations[i]);
            }
            m_animations.Clear();
            m_claimedCells.Clear();
            m_isRunning = false;
            if (m_bubbleSystem.m_blockTickHang > 0) m_bubbleSystem.m_blockTickHang--;
        });
    }

    bool AcceptNeighbour(OnBoardBubble b)
    {
        bool ok = b.def.patternType == BubblePattern.Type.One && (b.def.tags & (BubbleTagDef.Tag.Timbo | BubbleTagDef.Tag.MoveAround)) == 0;
        if (!ok) m_neighbourBlocks = true;
        return ok;
    }

    /// <summary>
    /// Plans one wheel's step. Every target must be a board cell, not claimed by an earlier wheel of this rotation,
    /// and free or held by one of this wheel's own ring; otherwise the wheel does not turn, so no bubble is ever
    /// attached over another.
    /// </summary>
    bool Plan(WheelAnimation anim)
    {
        var sys = m_bubbleSystem;
        var board = sys.m_board;
        m_acceptNeighbour ??= AcceptNeighbour;
        m_neighbourBlocks = false;
        var wheel = anim.wheelBubble;
        sys.m_bubbleFinder.GetNeighourBubbles(wheel.def.pos, BubblePattern.Type.One, 0, anim.aroundBubbles, OnBoardBubble.NextVersion(), m_acceptNeighbour);
        anim.shouldMove = !m_neighbourBlocks;
        if (!anim.shouldMove || anim.aroundBubbles.Count == 0) return false;
        var centre = HexGrid.OffsetPointToCubePoint(wheel.def.pos);
        for (int i = 0; i < anim.aroundBubbles.Count; i++)
        {
            var n = anim.aroundBubbles[i];
            var rel = HexGrid.OffsetPointToCubePoint(n.def.pos) - centre;
            var target = HexGrid.CubePointToOffsetPoint(centre + HexGridExtension.HexPointRotate300(rel));
            if (!board.IsValidOffsetPoint(target, true) || m_claimedCells.Contains(target)) return Refuse(anim, target);
            var holder = board.GetBubble(target);
            if (holder != null && !anim.aroundBubbles.Contains(holder)) return Refuse(anim, target);
            anim.targetInfos.Add(new WheelAnimation.TargetInfo { targetGridPoint = target, targetBoardPosition = board.OffsetPointToBoardPosition(target) });
        }
        for (int i = 0; i < anim.targetInfos.Count; i++) m_claimedCells.Add(anim.targetInfos[i].targetGridPoint);
        return true;
    }

    static bool Refuse(WheelAnimation anim, Vector2Int target)
    {
        Debug.LogWarning("Wheel at " + anim.wheelBubble.def.pos + " stays: its ring cannot move into " + target);
        anim.shouldMove = false;
        return false;
    }

    IEnumerator RotationCo(List<OnBoardBubble> wheels)
    {
        var sys = m_bubbleSystem;
        for (int w = 0; w < wheels.Count; w++)
        {
            var wheel = wheels[w];
            if (wheel == null || wheel.isMarkedTobeRemoved || !wheel.isOnBoard) continue;
            var anim = m_animationPool.Count > 0 ? m_animationPool.Pop() : new WheelAnimation();
            anim.bubbleSystem = sys;
            anim.wheelBubble = wheel;
            m_animations.Add(anim);
            if (!Plan(anim)) continue;
            for (int i = 0; i < anim.aroundBubbles.Count; i++)
            {
                var n = anim.aroundBubbles[i];
                anim.startPositions.Add(n.boardPosition);
                sys.m_boardManager.DetachBubbleOnBoard(n, true);
            }
        }
        bool any = false;
        for (int i = 0; i < m_animations.Count; i++) any |= m_animations[i].shouldMove;
        if (!any) yield break;

        float e = 0f;
        while (true)
        {
            float angle = Mathf.Clamp(Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(e / kDuration)) * 60f, 0f, 60f);
            float k = angle / 60f;
            for (int w = 0; w < m_animations.Count; w++)
            {
                var anim = m_animations[w];
                if (!anim.shouldMove) continue;
                if (anim.wheelBubble.bubbleView is WheelBubbleView wv && wv.m_bodyTransform != null)
                    wv.m_bodyTransform.localRotationZ = -(angle % 60f);
                for (int i = 0; i < anim.aroundBubbles.Count; i++)
                {
                    var n = anim.aroundBubbles[i];
                    var target = anim.targetInfos[i];
                    var view = n.bubbleView;
                    if (view != null && view.m_transform != null)
                        view.m_transform.localPosition = Vector3.Lerp(anim.startPositions[i], target.targetBoardPosition, k);
                    if (k >= 1f && !n.isMarkedTobeRemoved)
                    {
                        n.def.pos = target.targetGridPoint;
                        sys.m_boardManager.ReAttachBubbleOnBoard(n);
                    }
                }
            }
            if (e >= kDuration) yield break;
            e = Mathf.Min(e + Time.deltaTime, kDuration);
            yield return null;
        }
    }
}
