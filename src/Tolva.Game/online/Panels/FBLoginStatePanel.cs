/*
 * Shows one of three login states and records the player's answer in m_completionCode instead of
 * closing itself. SetUI switches the state objects, while the button and back-key handlers only
 * write the code, so the panel's opener has to read it and act. The first answer stays until the
 * code is set back to None, which this class does not do.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The progress of an interactive social login: loading, then success or failure with a reconnect button.</summary>
public sealed class FBLoginStatePanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, Reconnect = 2 }
    public enum UIName { Loading = 0, Success = 1, Fail = 2 }

    public const string kTemplatePath = "Panels/FBLoginStatePanel";

    public GameObject m_loadingObject;
    public GameObject m_failObject;
    public GameObject m_successObject;
    public GameObject m_frameObject;
    public Button m_continueButton;
    public Button m_connectToFBButton;
    public Text m_titleLabel;
    public CompletionCode m_completionCode;
    public UIName m_uiName;

    protected override void Awake()
    {
        base.Awake();
        m_continueButton?.onClick.AddListener(OnCloseClick);
        m_connectToFBButton?.onClick.AddListener(OnConnectToFBClick);
    }

    public void SetUI(UIName uiName)
    {
        m_uiName = uiName;
        if (m_loadingObject != null) m_loadingObject.SetActive(uiName == UIName.Loading);
        if (m_failObject != null) m_failObject.SetActive(uiName == UIName.Fail);
        if (m_successObject != null) m_successObject.SetActive(uiName == UIName.Success);
        if (m_frameObject != null) m_frameObject.SetActive(uiName != UIName.Loading);
        // Loading leaves the title as it was, because the frame is hidden in that state.
        if (m_titleLabel != null && uiName != UIName.Loading)
            m_titleLabel.text = LanguageManager.GetTr(uiName == UIName.Success ? "Success" : "Failed");
    }

    public override void OnCloseClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public void OnConnectToFBClick()
    {
        // Counts only while no answer is recorded: after Close, a click here changes nothing.
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Reconnect;
    }
}
