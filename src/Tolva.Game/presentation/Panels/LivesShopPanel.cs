using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Stands in for the lives shop, which sells nothing yet: it shows the lives and the time to the next one, says
/// that no lives can be bought here yet, and closes with its button.
/// </summary>
public class LivesShopPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/LivesShopPanel";

    public bool m_isBusy;
    public CompletionCode m_completionCode;
    public Text m_livesCountLabel;
    public Text m_livesTimeLabel;
    public Button m_okButton;
    public bool m_enableBackgroundAnimation = true;

    int m_shownLives = -1, m_shownSeconds = -1;
    bool m_shownUnlimited;

    protected override void Awake()
    {
        base.Awake();
        m_okButton?.onClick.AddListener(OnCloseClick);
    }

    /// <summary>Opens animated; without background animation the dim stands at once instead of fading in.</summary>
    public void Show(bool enableBackgroundAnimation)
    {
        m_enableBackgroundAnimation = enableBackgroundAnimation;
        if (m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.gameObject.SetActive(true);
        OpenPanel(false);
        UpdateView();
    }

    /// <summary>Closes animated; without background animation the dim goes at once.</summary>
    public void Hide(bool enableBackgroundAnimation)
    {
        m_enableBackgroundAnimation = enableBackgroundAnimation;
        if (!enableBackgroundAnimation && m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.gameObject.SetActive(false);
        ClosePanel(false);
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        m_completionCode = CompletionCode.Close;
    }

    protected override void Update()
    {
        base.Update();
        UpdateView();
    }

    protected override void LateUpdate()
    {
        if (!m_enableBackgroundAnimation && m_state == State.Opening && m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.alpha = 1f;
    }

    // Labels are rewritten only when what they show has changed.
    void UpdateView()
    {
        var lives = LivesSystem.Instance;
        int count = lives != null ? lives.GetLivesCount() : 0;
        bool unlimited = lives != null && lives.IsUnlimitedLives();
        int seconds = lives == null || unlimited || lives.IsLivesFull() ? -1 : (int)MathF.Ceiling(lives.m_nextLivesRecoveryTime);
        if (count == m_shownLives && seconds == m_shownSeconds && unlimited == m_shownUnlimited) return;
        m_shownLives = count;
        m_shownSeconds = seconds;
        m_shownUnlimited = unlimited;
        if (m_livesCountLabel != null) m_livesCountLabel.text = unlimited ? "\u221e" : count.ToString();
        if (m_livesTimeLabel == null) return;
        if (unlimited) m_livesTimeLabel.text = LanguageManager.GetTr("Unlimited");
        else if (seconds < 0) m_livesTimeLabel.text = LanguageManager.GetTr("LivesFull");
        else m_livesTimeLabel.text = string.Format(LanguageManager.GetTr("NextLifeIn"), string.Format("{0:00}:{1:00}", seconds / 60, seconds % 60));
    }
}
