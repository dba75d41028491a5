using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Hooks for a board without a session (tests, tools, benchmarks): the shot stops where its view stands, colours
/// come from the board, and the HUD is absent.
/// </summary>
public class DefaultBubbleGameHooks : IBubbleGameHooks
{
    public BubbleSystem m_bubbleSystem;
    public BoardManager m_boardManager;
    public BubbleGameContext m_gameContext = new BubbleGameContext { gameIsSetup = true, gameIsStarted = true };
    public bool m_isTargetCompleted;
    public int m_roundCompletedCount;
    public float m_boardWorldTop = 9.6f;
    public float m_topBarBottom = 8f;
    public float m_zeroRowWorldPositionY = -6f;

    public virtual BubbleGameContext gameContext => m_gameContext;
    public virtual void OnRoundCompleted() => m_roundCompletedCount++;

    public virtual void StartPlayerBubbleMove(PlayerBubble shot, Vector2 dir)
    {
        if (m_bubbleSystem != null) m_bubbleSystem.EndPlayerBubbleMove(shot);
    }

    public virtual bool isTargetCompleted => m_isTargetCompleted;
    public virtual void CheckTargetComplete() { }
    public virtual void TriggerTargetChanged() { }

    public virtual byte NextOtherColor(bool filter, bool onlyVisualColor, int ignoreColor)
    {
        var colors = m_boardManager != null ? (onlyVisualColor ? m_boardManager.m_visualColors : m_boardManager.m_onBoardColors) : null;
        int count = 0;
        if (colors != null)
            for (int i = 0; i < colors.Count; i++) if (colors[i] != ignoreColor) count++;
        if (count == 0)
        {
            int c = Tolva.Engine.Random.Range(1, 8);
            return (byte)(c >= ignoreColor && ignoreColor > 0 ? c + 1 : c);
        }
        int pick = Tolva.Engine.Random.Range(0, count);
        for (int i = 0; i < colors.Count; i++)
        {
            if (colors[i] == ignoreColor) continue;
            if (pick-- == 0) return colors[i];
        }
        return colors[0];
    }

    public virtual void AddPlayerColorBubble(int count) { }
    public virtual int DecreasePlayerBubble(int count, bool fromQueue) => 0;
    public virtual void TickTurret() { }
    public virtual void RemoveLastSlot() { }
    public virtual void OnBoardColorChanged() { }
    public virtual Vector3 GetSlotPosition(int index) => new Vector3(0f, -8f, 0f);
    public virtual void UpdateComboRewardBooster(bool up) { }
    public virtual bool CollectDroppedBubble(OnBoardBubble bubble) => false;
    public virtual void CollectOnBoardBubble(BubbleDef def) { }
    public virtual Vector3 GetStarPosition(int starIndex) => new Vector3(starIndex, 9f, 0f);
    public virtual void LightenStar(int starIndex, float starWidth) { }
    public virtual Vector3 GetGemDropPoint() => new Vector3(0f, 9f, 0f);
    public virtual void UpdateTargetView() { }
    public virtual float boardWorldTop => m_boardWorldTop;
    public virtual float topBarBottom => m_topBarBottom;
    public virtual float zeroRowWorldPositionY => m_zeroRowWorldPositionY;
}
