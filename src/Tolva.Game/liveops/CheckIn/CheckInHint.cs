using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The check-in dialog's explanation overlay: a speech frame pointing at the dialog's hint button over the dialog,
/// whose own dimming fades out while it shows. A tap on it, or a close request (the back key), fades it away.
/// </summary>
public sealed class CheckInHint : Behaviour
{
    public const float kFadeTime = 0.25f;

    /// <summary>The frame's tail; placed on the hint button so the frame points at it.</summary>
    public Transform m_frameStartPoint;
    public Button m_button;
    public CanvasGroup m_canvasGroup;
    public CheckInPanel m_checkInPanel;
    public bool m_isClicked;
    public bool m_requestClose;

    protected override void Awake()
    {
        m_button?.onClick.AddListener(OnClick);
    }

    public bool IsShown => gameObject.activeSelf;

    public void ShowHint(CheckInPanel panel)
    {
        m_checkInPanel = panel;
        m_requestClose = false;
        gameObject.SetActive(true);
        StopAllCoroutines();
        StartCoroutine(ShowCo());
    }

    /// <summary>Asks a shown hint to fade away (the back key).</summary>
    public void Close() => m_requestClose = true;

    void OnClick() => m_isClicked = true;

    IEnumerator ShowCo()
    {
        m_isClicked = false;
        var background = m_checkInPanel != null ? m_checkInPanel.m_backgroundCanvasGroup : null;
        background?.FadeTo(0f, kFadeTime);
        if (m_canvasGroup != null)
        {
            Tweens.Kill(m_canvasGroup);
            m_canvasGroup.alpha = 0f;
            m_canvasGroup.FadeTo(1f, kFadeTime);
        }
        var hintButton = m_checkInPanel != null ? m_checkInPanel.m_hintButton : null;
        if (m_frameStartPoint != null && hintButton != null) m_frameStartPoint.position = hintButton.transform.position;
        while (!m_isClicked && !m_requestClose) yield return null;
        background?.FadeTo(1f, kFadeTime);
        if (m_canvasGroup != null)
        {
            bool faded = false;
            m_canvasGroup.FadeTo(0f, kFadeTime).OnComplete(() => faded = true);
            while (!faded && m_canvasGroup) yield return null;
        }
        gameObject.SetActive(false);
    }
}
