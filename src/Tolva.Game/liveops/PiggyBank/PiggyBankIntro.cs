using System.Collections;
using Tolva.Engine;

namespace Tolva.PiggyBankShopNS;

/// <summary>
/// The piggy bank's explanation, an overlay inside its dialog. It borrows the dialog's dim while it shows and hands
/// it back with a cross-fade as it closes; <see cref="m_isShowing"/> stays set until the close has finished.
/// </summary>
public sealed class Intro : Behaviour
{
    public const string kShowClip = "Show";
    public const string kCloseClip = "Close";
    public const float kFadeSeconds = 0.15f;

    public Button m_closeButton;
    public Animation m_animation;
    public Image m_backgroundImage;
    public bool m_isShowing;
    public bool m_isCloseClick;

    CanvasGroup m_hiddenBackground;

    protected override void Awake()
    {
        if (m_closeButton != null) m_closeButton.onClick.AddListener(() => m_isCloseClick = true);
    }

    public void Show(CanvasGroup backgroundCanvasGroup)
    {
        if (m_isShowing) return;
        m_isShowing = true;
        gameObject.SetActive(true);
        if (!gameObject.activeInHierarchy)
        {
            // No routine runs under an inactive dialog: nothing is shown, so nothing may wait for it.
            Debug.LogWarning("PiggyBank intro: shown under an inactive dialog; skipped");
            m_isShowing = false;
            gameObject.SetActive(false);
            return;
        }
        if (m_backgroundImage != null)
        {
            var dim = backgroundCanvasGroup != null ? backgroundCanvasGroup.GetComponent<Image>() : null;
            var colour = dim != null ? dim.color : m_backgroundImage.color;
            m_backgroundImage.color = colour;
            m_backgroundImage.gameObject.SetActive(true);
        }
        if (backgroundCanvasGroup != null) backgroundCanvasGroup.gameObject.SetActive(false);
        m_hiddenBackground = backgroundCanvasGroup;
        StartCoroutine(ShowCo(backgroundCanvasGroup));
    }

    IEnumerator ShowCo(CanvasGroup background)
    {
        yield return null;
        if (m_animation != null && m_animation.Play(kShowClip))
            while (m_animation.IsPlaying(kShowClip)) yield return null;
        // A tap during the opening does not close what the player has not seen yet.
        m_isCloseClick = false;
        if (UIAutomationLog.s_enabled)
            UIAutomationLog.LogButtons("PiggyBankIntro", gameObject, GetComponentInParent<Canvas>()?.rootCanvas);
        while (!m_isCloseClick) yield return null;

        float alpha = m_backgroundImage != null ? m_backgroundImage.color.a : 0f;
        if (m_backgroundImage != null) m_backgroundImage.FadeTo(0f, kFadeSeconds).SetUpdate(true);
        if (background != null)
        {
            background.alpha = 0f;
            background.gameObject.SetActive(true);
            background.FadeTo(1f, kFadeSeconds).SetUpdate(true);
        }
        m_hiddenBackground = null;
        bool clip = m_animation != null && m_animation.Play(kCloseClip);
        float end = Time.unscaledTime + kFadeSeconds;
        while ((clip && m_animation.IsPlaying(kCloseClip)) || Time.unscaledTime < end) yield return null;
        if (background != null) { Tweens.Kill(background); background.alpha = 1f; }
        if (m_backgroundImage != null)
        {
            Tweens.Kill(m_backgroundImage);
            var c = m_backgroundImage.color;
            m_backgroundImage.color = new Color(c.r, c.g, c.b, alpha);
            m_backgroundImage.gameObject.SetActive(false);
        }
        m_isShowing = false;
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Hidden with its dialog half-way: nobody may keep waiting for it, and the dialog gets its dim back.
        m_isShowing = false;
        if (m_hiddenBackground != null) m_hiddenBackground.gameObject.SetActive(true);
        m_hiddenBackground = null;
    }
}
