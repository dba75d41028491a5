using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The pause dialog: resume, restart or leave, with the level's name and what is left of its target.</summary>
public class BubblePausePanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, Restart = 2, Home = 3 }

    public const string kTemplatePath = "UI/BubblePausePanel";

    public CompletionCode m_completionCode;
    public Button m_restartButton;
    public Button m_homeButton;
    public Text m_levelNameLabel;
    public GameObject m_collectGemTarget;
    public GameObject m_collectBubbleTarget;
    public BubbleGame m_bubbleGame;
    public PanelSkinManager m_panelSkin;

    public void Show(BubbleGame bubbleGame)
    {
        m_bubbleGame = bubbleGame;
        OpenPanel(false);
        UpdateView();
    }

    public void UpdateView() { }
}
