using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A free booster for a rewarded video, offered before a level that was lost and never won.</summary>
public class RandomBoosterPanel : UIPanel
{
    public enum CompletionCode { None = 0, Video = 1, Close = 2 }

    public const string kTemplatePath = "UI/RandomBoosterPanel";
    public const string kVideoPage = "retry";

    public Button m_watchButton;
    public Button m_skipWatchButton;
    public CanvasGroup m_buttonContainer;
    public Animation m_animation;
    public CompletionCode m_completionCode;
    public bool m_isBusy;
}
