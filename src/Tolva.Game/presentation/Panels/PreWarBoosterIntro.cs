using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The page that explains the three pre-game boosters, shown over a dialog whose dimmed background it borrows.</summary>
public class PreWarBoosterIntro : Behaviour
{
    public const string kShowClip = "Show";
    public const string kCloseClip = "Close";

    public Button m_closeButton;
    public Animation m_animation;
    public Image m_backgroundImage;
    public PanelSkinManager m_panelSkin;
    public bool m_isShowing;
    public bool m_isCloseClick;

    protected override void Awake()
    {
        if (m_closeButton != null) m_closeButton.onClick.AddListener(() => m_isCloseClick = true);
    }

    /// <summary>Shows the page until its close button is pressed; <see cref="m_isShowing"/> stays true until it has gone.</summary>
    public void Show(CanvasGroup backgroundCanvasGroup, bool isHard)
    {
        if (m_isShowing) return;
        m_isShowing = true;
        gameObject.SetActive(true);
        if (!gameObject.activeInHierarchy)
        {
            // Under an inactive dialog no routine can run; nothing is shown, so nothing waits.
            Debug.LogWarning("PreWarBoosterIntro: shown under an inactive parent; skipped");
            m_isShowing = false;
            gameObject.SetActive(false);
            return;
        }
        if (m_backgroundImage != null)
        {
            var bg = backgroundCanvasGroup != null ? backgroundCanvasGroup.GetComponent<Image>() : null;
            if (bg != null) m_backgroundImage.color = bg.color;
            m_backgroundImage.gameObject.SetActive(true);
        }
        // Hidden rather than faded: the dialog's own animator keeps writing the group's alpha.
        if (backgroundCanvasGroup != null) backgroundCanvasGroup.gameObject.SetActive(false);
        m_hiddenBackground = backgroundCanvasGroup;
        if (m_panelSkin != null) m_panelSkin.ChangeSkin(isHard ? 1 : 0);
        StartCoroutine(ShowCo(backgroundCanvasGroup));
    }

    IEnumerator ShowCo(CanvasGroup backgroundCanvasGroup)
    {
        yield return null;
        if (m_animation != null && m_animation.Play(kShowClip))
            while (m_animation.IsPlaying(kShowClip)) yield return null;
        m_isCloseClick = false;
        while (!m_isCloseClick) yield return null;
        if (m_backgroundImage != null) m_backgroundImage.gameObject.SetActive(false);
        if (backgroundCanvasGroup != null) backgroundCanvasGroup.gameObject.SetActive(true);
        m_hiddenBackground = null;
        if (m_animation != null && m_animation.Play(kCloseClip))
            while (m_animation.IsPlaying(kCloseClip)) yield return null;
        while (backgroundCanvasGroup != null && Tweens.IsTweening(backgroundCanvasGroup)) yield return null;
        m_isShowing = false;
        gameObject.SetActive(false);
    }

    CanvasGroup m_hiddenBackground;

    protected override void OnDisable()
    {
        // Hidden with its dialog mid-way: nobody may keep waiting for it, and the dialog gets its background back.
        m_isShowing = false;
        if (m_hiddenBackground != null) m_hiddenBackground.gameObject.SetActive(true);
        m_hiddenBackground = null;
    }
}
