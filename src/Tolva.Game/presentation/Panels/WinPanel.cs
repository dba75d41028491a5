using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The win dialog: stars, the score count-up with a best-score stamp, coins won and the reward bar.</summary>
public class WinPanel : UIPanel
{
    public enum CompletionCode { None = 0, Next = 1, Retry = 2, Close = 3 }

    public const string kTemplatePath = "UI/WinPanel";

    public CompletionCode m_completionCode;
    public BubbleGame m_bubbleGame;
    public bool m_isBusy = true;

    public void Show(BubbleGame bubbleGame)
    {
        m_bubbleGame = bubbleGame;
        OpenPanel(false);
    }
}
