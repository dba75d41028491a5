/*
 * Plays the flight of a granted booster's icon from mid-screen to its bar item. StartRewardCo
 * hides the dialog behind its own dim layer, grows the icon, moves it while the dialog fades back
 * in, then marks the item as checked. m_isPlaying is true for the run, so a caller can poll it
 * after StartReward or yield on the routine itself.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The booster a video granted, flying onto its bar item: it grows over a dimmed dialog, then moves onto the item,
/// which becomes a fixed selection when it lands.
/// </summary>
public class RewardBoosterToPlayerEffect : Behaviour
{
    public Image m_iconImage;
    public bool m_isPlaying;
    public CanvasGroup m_backgroundCanvas;

    protected override void Awake()
    {
        if (m_iconImage != null) m_iconImage.enabled = false;
        if (m_backgroundCanvas != null) m_backgroundCanvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// The routine runs up to its first wait inside this call, so m_isPlaying is already true on
    /// return, unless the target is null.
    /// </summary>
    public void StartReward(CanvasGroup panelBackground, PreWarBoosterItemView targetView) =>
        StartCoroutine(StartRewardCo(panelBackground, targetView));

    public IEnumerator StartRewardCo(CanvasGroup panelBackground, PreWarBoosterItemView targetView)
    {
        if (targetView == null) yield break;
        m_isPlaying = true;
        yield return null;
        if (panelBackground != null) panelBackground.alpha = 0f;
        if (m_backgroundCanvas != null)
        {
            m_backgroundCanvas.gameObject.SetActive(true);
            m_backgroundCanvas.alpha = 1f;
        }
        var icon = m_iconImage;
        var source = targetView.m_icon;
        if (icon != null)
        {
            var rt = icon.rectTransform;
            // Without a source icon the image keeps its own sprite and size and flies to the item
            // view itself.
            if (source != null)
            {
                icon.sprite = source.sprite;
                rt.sizeDelta = source.rectTransform.rect.size;
            }
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(0, 200);
            rt.localScale = new Vector3(1.3f, 1.3f, 1f);
            icon.enabled = true;
            rt.ScaleTo(1.5f, 0.4f).SetUpdate(true);
            // Outlasts the 0.4 s growth, so the shrinking tween below does not compete with it.
            yield return new WaitForSecondsRealtime(0.5f);
            // Read after the wait, so the flight aims at where the item is now; the icon keeps its
            // own depth.
            var target = source != null ? source.transform.position : targetView.transform.position;
            rt.MoveTo(new Vector3(target.X, target.Y, rt.position.Z), 0.5f).SetUpdate(true);
            rt.ScaleTo(1f, 0.5f).SetUpdate(true);
        }
        panelBackground?.FadeTo(1f, 0.5f).SetUpdate(true);
        m_backgroundCanvas?.FadeTo(0f, 0.5f).SetUpdate(true);
        // Waits for both move and scale; without an icon it waits as long as the fades take, so
        // the item is checked at the same moment.
        if (icon != null) while (Tweens.IsTweening(icon.rectTransform)) yield return null;
        else yield return new WaitForSecondsRealtime(0.5f);
        targetView.SetPermanentChecked();
        if (icon != null) icon.enabled = false;
        m_isPlaying = false;
        if (m_backgroundCanvas != null) m_backgroundCanvas.gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Hidden with its dialog mid-flight: nobody may keep waiting for it.
        m_isPlaying = false;
    }
}
