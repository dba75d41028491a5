using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Warns that leaving a level with shots fired counts as a loss.</summary>
public class QuitGamePanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, Ok = 2 }

    public const string kTemplatePath = "UI/QuitGamePanel";

    public CompletionCode m_completionCode;
    public Button m_okButton;
    public GameObject m_normalBody;
    public GameObject m_unlimitedLivesBody;
}
