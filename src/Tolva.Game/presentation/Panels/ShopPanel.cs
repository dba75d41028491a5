using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The shop dialog: the catalogue's offers in a <see cref="ShopView"/> on the same object. A taken offer does not
/// close it. With automatic close its close button closes it; otherwise the opener closes it once the code is set.
/// </summary>
public class ShopPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/ShopPanel";

    /// <summary>Never set by this dialog; the view keeps its own busy flag.</summary>
    public bool m_isBusy;
    public CompletionCode m_completionCode;
    public bool m_autoClose = true;
    public ShopView m_shopView;

    protected override void Awake()
    {
        base.Awake();
        if (m_shopView == null) m_shopView = GetComponent<ShopView>();
    }

    public void Show(bool autoClose = true)
    {
        m_autoClose = autoClose;
        OpenPanel(false);
        if (m_shopView == null) m_shopView = GetComponent<ShopView>();
        if (m_shopView == null) return;
        m_shopView.SetPanelManager(m_scenePanelManager);
        m_shopView.ShowView();
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        if (m_shopView != null && m_shopView.m_isBusy) return;
        m_completionCode = CompletionCode.Close;
        if (m_autoClose) ClosePanel(false);
    }
}
