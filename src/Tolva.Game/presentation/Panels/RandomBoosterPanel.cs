using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A free booster for a rewarded video, offered before a level that was lost and never won. The skip button
/// fades in late so the offer is seen; a refused or unfinished video leaves the panel open as it was.
/// </summary>
public class RandomBoosterPanel : UIPanel
{
    public enum CompletionCode { None = 0, Video = 1, Close = 2 }

    public const string kTemplatePath = "UI/RandomBoosterPanel";
    public const string kVideoPage = "retry";
    public const string kEntryClip = "In";

    public Button m_watchButton;
    public Button m_skipWatchButton;
    /// <summary>Holds both buttons and fades them in.</summary>
    public CanvasGroup m_buttonContainer;
    public Animation m_animation;
    public CompletionCode m_completionCode;
    public bool m_isBusy;

    CanvasGroup m_skipGroup;

    protected override void Awake()
    {
        base.Awake();
        m_watchButton?.onClick.AddListener(OnWatchClick);
        m_skipWatchButton?.onClick.AddListener(OnNoThanksClick);
        if (m_skipWatchButton != null)
        {
            m_skipGroup = m_skipWatchButton.GetComponent<CanvasGroup>();
            if (m_skipGroup == null) m_skipGroup = m_skipWatchButton.gameObject.AddComponent<CanvasGroup>();
        }
        if (m_buttonContainer != null) m_buttonContainer.gameObject.SetActive(false);
        StartCoroutine(EntryCo());
    }

    /// <summary>The skip button takes touches (after its late fade-in).</summary>
    public bool IsSkipButtonTouchable => m_skipGroup == null || (m_skipGroup.interactable && m_skipGroup.blocksRaycasts);

    IEnumerator EntryCo()
    {
        m_isBusy = true;
        yield return null;
        while (m_state != State.Opened) yield return null;
        if (m_animation != null) m_animation.Play(kEntryClip);
        yield return new WaitForSeconds(0.1f);
        m_isBusy = false;
        Tween fade = null;
        if (m_buttonContainer != null)
        {
            m_buttonContainer.gameObject.SetActive(true);
            m_buttonContainer.alpha = 0f;
            fade = m_buttonContainer.FadeTo(1f, 0.25f);
        }
        if (m_skipGroup != null)
        {
            m_skipGroup.alpha = 0f;
            m_skipGroup.interactable = false;
            m_skipGroup.blocksRaycasts = false;
        }
        yield return null;
        TolvaAnalytics.Instance.DisplayPreWarRandomBoosterWithVideo();
        while (fade != null && fade.IsActive() && !fade.IsComplete()) yield return null;
        yield return new WaitForSeconds(1f);
        if (m_skipGroup == null) yield break;
        m_skipGroup.FadeTo(1f, 0.35f);
        m_skipGroup.interactable = true;
        m_skipGroup.blocksRaycasts = true;
    }

    public void OnNoThanksClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None || !IsSkipButtonTouchable) return;
        m_completionCode = CompletionCode.Close;
    }

    public void OnWatchClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        StartCoroutine(VideoCo());
    }

    IEnumerator VideoCo()
    {
        m_isBusy = true;
        var request = RewardVideoController.GetOrCreate().PlayVideo(kVideoPage, WatchVideoSource.RandomBooster);
        yield return null;
        TolvaAnalytics.Instance.ClickPreWarRandomBoosterVideo();
        yield return request;
        m_isBusy = false;
        if (request.m_isRewarded && m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Video;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Routines stop with the object; a busy flag left set would lock the panel when it is shown again.
        m_isBusy = false;
    }
}
