using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The daily check-in dialog: seven days of rewards, today's collected with the button. The day's reward and the
/// check-in are one grant; from the second check-in on the overlay offers to double it for a video, and the
/// double is a grant of its own once the video is earned.
/// </summary>
public sealed class CheckInPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/CheckInPanel";
    public const string kVideoPage = "logindouble";
    /// <summary>The countdown reads "HH: MM: SS", a blank after each colon.</summary>
    public const string kCountdownSeparator = ": ";

    /// <summary>The seven days' rewards, in cycle order.</summary>
    public static readonly DailyReward[][] kDayRewards =
    {
        new[] { new DailyReward(GameItemName.Name.Coin, 100) },
        new[] { new DailyReward(GameItemName.Name.Bomb, 1) },
        new[] { new DailyReward(GameItemName.Name.Coin, 200) },
        new[] { new DailyReward(GameItemName.Name.Rainbow, 1) },
        new[] { new DailyReward(GameItemName.Name.Coin, 300) },
        new[] { new DailyReward(GameItemName.Name.Lightning, 2) },
        new[] { new DailyReward(GameItemName.Name.Coin, 500), new DailyReward(GameItemName.Name.Fireball, 1) },
    };

    public CheckInItem[] m_items = Array.Empty<CheckInItem>();
    public Button m_checkInButton;
    public Text m_countDownLabel;
    public Text m_checkInButtonLabel;
    public Button m_hintButton;
    public CheckInHint m_checkInHint;
    public CompletionCode m_completionCode;
    public bool m_isBusy;
    public bool m_hasCheckIn;
    public int m_targetRewardIndex;
    /// <summary>The overlay of the last check-in while it shows (tests and the window driver read it).</summary>
    public GameItemCollectEffect m_effect;
    long m_shownSecond = -1;

    protected override void Awake()
    {
        base.Awake();
        m_checkInButton?.onClick.AddListener(OnCollectClick);
        m_hintButton?.onClick.AddListener(OnHintClick);
    }

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        StopAllCoroutines();
        if (m_checkInHint != null) m_checkInHint.gameObject.SetActive(false);
        OpenPanel(false);
        StartCoroutine(FillCo());
    }

    public void Hide() => ClosePanel(false);

    static readonly int kIdleHash = Animator.StringToHash("Idle");

    // The played-through Show state keeps posing the dimming at full alpha every frame; resting the animator once
    // open lets the hint and the reward overlay fade it.
    public override void OnOpenPanelCompleted()
    {
        base.OnOpenPanelCompleted();
        if (m_panelAnimator != null && m_panelAnimator.HasState(0, kIdleHash)) m_panelAnimator.Play(kIdleHash);
    }

    IEnumerator FillCo()
    {
        m_isBusy = true;
        var state = CheckInReward.Instance;
        m_hasCheckIn = state.HasCheckIn();
        m_targetRewardIndex = state.GetRewardIndex();
        ShowButton(m_hasCheckIn);
        for (int i = 0; i < m_items.Length; i++)
            m_items[i].SetState(i < m_targetRewardIndex ? CheckInItem.State.Collected : CheckInItem.State.Future, false);
        while (!IsShowCompleted()) yield return null;
        yield return new WaitForSeconds(0.25f);
        if (m_hasCheckIn && m_targetRewardIndex < m_items.Length)
        {
            m_items[m_targetRewardIndex].transform.SetAsLastSibling();
            m_items[m_targetRewardIndex].SetState(CheckInItem.State.Current, true);
        }
        TolvaAnalytics.Instance.DisplayCheckIn();
        m_isBusy = false;
    }

    void ShowButton(bool due)
    {
        if (m_checkInButton != null) m_checkInButton.interactable = due;
        if (m_checkInButtonLabel != null) m_checkInButtonLabel.gameObject.SetActive(due);
        if (m_countDownLabel != null) m_countDownLabel.gameObject.SetActive(!due);
    }

    protected override void Update()
    {
        base.Update();
        if (m_countDownLabel != null && m_countDownLabel.gameObject.activeSelf)
        {
            // Written when the second changes, so an open dialog allocates nothing between.
            var t = CheckInReward.Instance.TimeToNextCheckIn();
            long second = (long)t.TotalSeconds;
            if (second == m_shownSecond) return;
            m_shownSecond = second;
            DailyLook.ShowCountdownHms(m_countDownLabel, t, kCountdownSeparator);
        }
    }

    public void OnCollectClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        StartCoroutine(CollectCo());
    }

    IEnumerator CollectCo()
    {
        m_isBusy = true;
        yield return null;
        var item = m_targetRewardIndex < m_items.Length ? m_items[m_targetRewardIndex] : null;
        if (!m_hasCheckIn || item == null || item.m_state != CheckInItem.State.Current)
        {
            m_isBusy = false;
            yield break;
        }
        var reward = item.m_reward;
        if (!CheckInReward.Instance.CheckIn(reward))
        {
            m_isBusy = false;
            yield break;
        }
        m_hasCheckIn = false;
        item.SetState(CheckInItem.State.Collected, true);
        yield return null;
        m_backgroundCanvasGroup?.FadeTo(0f, 0.1f);
        var icon = item.m_iconImage != null ? GameItemCollectEffect.CreateIconObject(item.m_iconImage) : null;
        bool offerDouble = CheckInReward.Instance.GetCheckInCount() > 1;
        m_effect = DailyLook.ShowGranted(transform.parent, m_canvas, kVideoPage, DailyReward.ToItemValues(reward), icon, 2f, offerDouble,
            () => CheckInReward.GrantDouble(reward));
        m_effect.m_onShowDoubleVideoEvent += TolvaAnalytics.Instance.DisplayCheckInDoubleVideo;
        m_effect.m_onClickDoubleVideoEvent += TolvaAnalytics.Instance.ClickCheckInDoubleVideo;
        while (m_effect && m_effect.m_isShow) yield return null;
        m_effect = null;
        m_isBusy = false;
        m_backgroundCanvasGroup?.FadeTo(1f, 0.1f);
        ShowButton(false);
    }

    public void OnHintClick()
    {
        if (m_isBusy || m_checkInHint == null) return;
        StartCoroutine(HintCo());
    }

    IEnumerator HintCo()
    {
        m_isBusy = true;
        m_checkInHint.ShowHint(this);
        while (m_checkInHint && m_checkInHint.IsShown) yield return null;
        m_isBusy = false;
    }

    // While the hint shows the dialog is busy, so the key then only closes the hint.
    public override void OnBackKeyClick()
    {
        if (m_checkInHint != null && m_checkInHint.IsShown) m_checkInHint.Close();
        OnCloseClick();
    }

    public override void OnCloseClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        m_completionCode = CompletionCode.Close;
    }
}
