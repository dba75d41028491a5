using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Opens instead of the lives shop while lives are full; its add-more button leads to the lives shop.</summary>
public class ShowLivesInfoPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, AddMore = 2 }

    public const string kTemplatePath = "UI/ShowLivesInfoPanel";

    public Button m_addMoreButton;
    public CompletionCode m_completionCode;

    protected override void Awake()
    {
        base.Awake();
        m_addMoreButton?.onClick.AddListener(OnAddMoreClick);
    }

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        OpenPanel(false);
    }

    /// <summary>Closes animated; without background animation the dim goes at once.</summary>
    public void Hide(bool enableBackgroundAnimation)
    {
        if (!enableBackgroundAnimation && m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.gameObject.SetActive(false);
        ClosePanel(false);
    }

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
