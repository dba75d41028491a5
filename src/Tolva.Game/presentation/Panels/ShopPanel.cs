using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Stands in for the coin shop, which is not open yet: says so and offers a close button. With automatic close
/// it closes itself; otherwise the opener closes it once the code is set.
/// </summary>
public class ShopPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/ShopPanel";

    public bool m_isBusy;
    public CompletionCode m_completionCode;
    public bool m_autoClose = true;
    public Button m_okButton;

    protected override void Awake()
    {
        base.Awake();
        m_okButton?.onClick.AddListener(OnCloseClick);
    }

    public void Show(bool autoClose = true)
    {
        m_autoClose = autoClose;
        OpenPanel(false);
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        m_completionCode = CompletionCode.Close;
        if (m_autoClose) ClosePanel(false);
    }
}
