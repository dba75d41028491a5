using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Opens instead of the lives shop while lives are full; leads to it. This build has only its outline.</summary>
public class ShowLivesInfoPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, AddMore = 2 }

    public const string kTemplatePath = "UI/ShowLivesInfoPanel";

    public Button m_addMoreButton;
    public CompletionCode m_completionCode;

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        OpenPanel(false);
    }

    public void Hide(bool enableBackgroundAnimation) => ClosePanel(!enableBackgroundAnimation);

    public void OnAddMoreClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.AddMore;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}
