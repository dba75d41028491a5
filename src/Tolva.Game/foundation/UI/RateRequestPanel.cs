using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The rating dialog: five stars, then the store rating for enough stars or a feedback message for fewer.
/// The rate button waits for a star; every way out ends with Close.
/// </summary>
public sealed class RateRequestPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "Panels/RateRequestPanel";

    /// <summary>Fewer stars than this send the player to the feedback section (iOS asks nothing of the stars).</summary>
    public static int StarThreshold => OperatingSystem.IsIOS() ? 0 : 4;

    public GameObject m_rateSection;
    public GameObject m_feedbackSection;
    public Button m_rateButton;
    public Button m_feedBackButton;
    public RateStarBar m_starBar;
    public TolvaAnalytics.EventSource m_eventSource;
    public CompletionCode m_completionCode;
    public bool m_isRateClick;

    Coroutine m_feedbackRoutine;

    protected override void Awake()
    {
        base.Awake();
        m_feedBackButton?.onClick.AddListener(OnFeedbackClick);
        m_rateButton?.onClick.AddListener(OnRateClick);
        if (m_starBar != null) m_starBar.m_onStarClickEvent += OnStarClick;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_rateButton != null) m_rateButton.interactable = false;
    }

    public override void OnOpenPanelStart()
    {
        if (m_rateSection != null) m_rateSection.SetActive(true);
        if (m_feedbackSection != null) m_feedbackSection.SetActive(false);
    }

    /// <summary>Opens the dialog for an opener that reports under the given source.</summary>
    public void Show(TolvaAnalytics.EventSource source)
    {
        m_eventSource = source;
        m_completionCode = CompletionCode.None;
        m_isRateClick = false;
        OpenPanel(false);
    }

    public void OnStarClick()
    {
        if (m_rateButton != null) m_rateButton.interactable = true;
    }

    public void OnRateClick()
    {
        if (m_completionCode != CompletionCode.None) return;
        int stars = m_starBar != null ? m_starBar.m_starCount : 0;
        if (stars < StarThreshold)
        {
            if (m_feedbackRoutine != null) StopCoroutine(m_feedbackRoutine);
            m_feedbackRoutine = StartCoroutine(ShowFeedbackCo());
            return;
        }
        m_isRateClick = true;
        m_completionCode = CompletionCode.Close;
        RateController.Instance.GotoPlatformRate(m_eventSource);
    }

    IEnumerator ShowFeedbackCo()
    {
        yield return null;
        if (m_rateSection != null) m_rateSection.SetActive(false);
        if (m_feedbackSection != null) m_feedbackSection.SetActive(true);
        m_feedbackRoutine = null;
    }

    public void OnFeedbackClick()
    {
        if (m_completionCode != CompletionCode.None) return;
        PlatformSupport.Instance.SendFeedback(GetFeedbackSubject());
        m_completionCode = CompletionCode.Close;
        TolvaAnalytics.Instance.Feedback(m_eventSource);
    }

    /// <summary>The product name and version, as the feedback message's subject.</summary>
    public static string GetFeedbackSubject()
    {
        var version = typeof(RateRequestPanel).Assembly.GetName().Version;
        return "Tolva(" + (version != null ? version.ToString(3) : "0.0.0") + ")";
    }

    public override void OnCloseClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}
