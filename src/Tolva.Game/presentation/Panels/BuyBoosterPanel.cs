using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Sells one in-game booster for coins, with the shop as a detour.</summary>
public class BuyBoosterPanel : UIPanel
{
    public enum CompletionCode { None = 0, Buy = 1, Close = 2, Shop = 3 }

    public const string kTemplatePath = "UI/BuyBoosterPanel";

    public BubbleGame m_bubbleGame;
    public BoosterInfo m_boosterInfo;
    public float m_prize;
    public CompletionCode m_completionCode;

    public void Show(BubbleGame bubbleGame, BoosterInfo boosterInfo, float prize)
    {
        m_bubbleGame = bubbleGame;
        m_boosterInfo = boosterInfo;
        m_prize = prize;
        OpenPanel(false);
    }
}
