using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The level's goal, shown while the board scrolls in. It offers 5 extra bubbles for a rewarded video; a tap after
/// its entry animation lets the level start at once. It has no completion code: the intro reads its three flags.
/// </summary>
public class TargetInfoPanel : UIPanel, IPointerClickHandler
{
    public const string kTemplatePath = "UI/TargetInfoPanel";
    /// <summary>The rewarded-video placement of the offer.</summary>
    public const string kDefaultVideoPage = "gamestartadd5balls";
    /// <summary>Players up to this level are not offered the video.</summary>
    public const int kMinPlayerLevelForVideo = 14;

    public Text m_descLabel;
    public PanelSkinManager m_panelSkin;
    public BubbleGame m_bubbleGame;
    public Button m_videoButton;
    public string m_videoPage = kDefaultVideoPage;
    public bool m_isPlayingVideo;
    public bool m_isVideoWatch;
    public bool m_skipClick;
    public Animator m_inAnimator;
    public Animator m_gemAnimator;
    public Animator m_bubbleAnimator;

    bool m_videoBound;

    public bool m_hasVideoPresent => m_videoButton != null && m_videoButton.gameObject.activeSelf;
    public bool m_inAnimationIsCompleted => m_inAnimator == null || !m_inAnimator.enabled;

    protected override void Awake()
    {
        base.Awake();
        if (m_gemAnimator != null) m_gemAnimator.gameObject.SetActive(false);
        if (m_bubbleAnimator != null) m_bubbleAnimator.gameObject.SetActive(false);
        StartCoroutine(OfferCo());
        StartCoroutine(AnimationCo());
    }

    public void Show(BubbleGame bubbleGame)
    {
        m_bubbleGame = bubbleGame;
        SetupView();
        OpenPanel(false);
    }

    public void SetupView()
    {
        if (m_descLabel != null) m_descLabel.text = LanguageManager.GetTr(IsClearAll() ? "Pop All Bubbles" : "Collect Gems");
        var def = m_bubbleGame != null ? m_bubbleGame.m_gameContext.levelDef : null;
        if (def != null && def.isHard && m_panelSkin != null) m_panelSkin.ChangeSkin(1);
    }

    bool IsClearAll() =>
        m_bubbleGame == null || m_bubbleGame.m_gameTarget.m_targetType != BubbleGame.BubbleGameTarget.TargetType.CollectGem;

    IEnumerator OfferCo()
    {
        DialogLook.SetButtonShown(m_videoButton, false);
        yield return null;
        if (m_videoButton == null) yield break;
        if (!RewardVideoHelper.HasRewardVideo(m_videoPage) || Player.GetPlayerLevel() <= kMinPlayerLevelForVideo) yield break;
        DialogLook.SetButtonShown(m_videoButton, true);
        if (!m_videoBound)
        {
            m_videoBound = true;
            m_videoButton.onClick.AddListener(OnVideoClick);
        }
        yield return null;
        TolvaAnalytics.Instance.DisplayAdd5BubbleVideoOnStart();
    }

    IEnumerator AnimationCo()
    {
        yield return new WaitForSeconds(0.2f);
        var picture = IsClearAll() ? m_bubbleAnimator : m_gemAnimator;
        if (picture != null) picture.gameObject.SetActive(true);
        if (m_inAnimator == null) yield break;
        do yield return null;
        while (m_inAnimator.enabled && (m_inAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f || m_inAnimator.IsInTransition(0)));
        m_inAnimator.enabled = false;
    }

    public void OnVideoClick()
    {
        if (m_state != State.Opened || !m_inAnimationIsCompleted || m_isPlayingVideo || m_isVideoWatch) return;
        DialogLook.SetButtonShown(m_videoButton, false);
        m_isPlayingVideo = true;
        StartCoroutine(VideoCo());
    }

    IEnumerator VideoCo()
    {
        yield return null;
        // Only this panel's own request grants: a video another feature started pays nothing here.
        var request = RewardVideoController.GetOrCreate().PlayVideo(m_videoPage, WatchVideoSource.InGame_GameStart);
        yield return request;
        m_isPlayingVideo = false;
        m_isVideoWatch = request.m_isRewarded;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (m_state != State.Opened || m_isPlayingVideo || m_isVideoWatch || !m_inAnimationIsCompleted) return;
        m_skipClick = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A video cut short with the panel leaves nothing waiting on it.
        m_isPlayingVideo = false;
    }
}
