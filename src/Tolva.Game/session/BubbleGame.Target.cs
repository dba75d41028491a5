/*
 * Works out the level's goal from the board and tells when it is met. SetupTarget must run after
 * the board is filled, since it takes the goal and the starting count from the bubbles there;
 * CheckTargetComplete then recounts on request, and ResetState returns to no goal but keeps the
 * event's subscribers.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>What the level asks for: clear every colour bubble, or collect every gem when the level has gems.</summary>
    public class BubbleGameTarget
    {
        public enum TargetType { None = 0, ClearAllColorBubble = 1, CollectGem = 2 }

        public bool m_isTargetCompleted;
        public TargetType m_targetType;
        public int m_startupCount;
        public BubbleGame m_bubbleGame;
        public event Action m_onTargetChangeEvent;

        public void Init(BubbleGame bubbleGame) => m_bubbleGame = bubbleGame;

        Board board => m_bubbleGame != null ? m_bubbleGame.m_board : null;

        public void SetupTarget()
        {
            var b = board;
            // One gem is enough to make gems the goal; colour bubbles still on the board then no
            // longer matter.
            m_targetType = b != null && b.GetKind(BubblePrefab.Type.GemCollect).Count > 0 ? TargetType.CollectGem : TargetType.ClearAllColorBubble;
            m_startupCount = GetCount();
        }

        public int GetCount()
        {
            var b = board;
            if (b == null) return 0;
            switch (m_targetType)
            {
                case TargetType.ClearAllColorBubble: return b.GetKind(BubblePrefab.Type.Color).Count;
                case TargetType.CollectGem: return b.GetKind(BubblePrefab.Type.GemCollect).Count;
                default: return 0;
            }
        }

        public void CheckTargetComplete()
        {
            // Completion latches until ResetState. None is excluded because its count is 0 and
            // would pass as completed.
            if (!m_isTargetCompleted && m_targetType != TargetType.None) m_isTargetCompleted = GetCount() == 0;
        }

        public void TriggerTargetChanged() => m_onTargetChangeEvent?.Invoke();

        public void ResetState()
        {
            m_isTargetCompleted = false;
            m_targetType = TargetType.None;
            m_startupCount = 0;
        }
    }
}
