using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The level's goal, shown while the board scrolls in; offers 5 extra bubbles for a rewarded video.</summary>
public class TargetInfoPanel : UIPanel
{
    public const string kTemplatePath = "UI/TargetInfoPanel";

    public Text m_descLabel;
    public PanelSkinManager m_panelSkin;
    public BubbleGame m_bubbleGame;
    public Button m_videoButton;
    public string m_videoPage = "gamestartadd5balls";
    public bool m_isPlayingVideo;
    public bool m_isVideoWatch;
    public bool m_skipClick;
    public Animator m_inAnimator;
    public Animator m_gemAnimator;
    public Animator m_bubbleAnimator;

    public void Show(BubbleGame bubbleGame)
    {
        m_bubbleGame = bubbleGame;
        OpenPanel(false);
    }
}
