using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The video bar at the foot of the win dialog: a gift box and a play button that both ask the owner for a
/// rewarded video. The owner slides the bar in; the gift box appears once the slide has ended.
/// </summary>
public class UIPanelRewardBottomBar : Behaviour
{
    public Transform m_lightTransform;
    /// <summary>The gift box (shown with a pop once the bar rests).</summary>
    public GameObject m_giftBox;
    public RectTransform m_transform;
    public Button m_playButton;
    /// <summary>The play button's label: a coin and the amount the video pays.</summary>
    public Text m_amountLabel;
    public Button m_giftFrameButton;
    public string m_videoPage = "winreward";
    public PanelSkinManager m_panelSkin;
    public event Action<bool> m_onVideoButtonClickEvent;

    bool m_wired;

    public void SetCoinAmount(int coins)
    {
        if (m_amountLabel != null) m_amountLabel.text = "<sprite name=\"coin\">" + IntToStringStatic.GetString(coins);
    }

    protected override void Awake()
    {
        if (m_transform == null) m_transform = transform as RectTransform;
        if (m_giftBox != null) m_giftBox.SetActive(false);
        if (!m_wired)
        {
            m_wired = true;
            m_playButton?.onClick.AddListener(() => OnPlayVideoClick(true));
            m_giftFrameButton?.onClick.AddListener(() => OnPlayVideoClick(false));
        }
        StartCoroutine(SetupCo());
    }

    IEnumerator SetupCo()
    {
        yield return null;
        if (m_lightTransform != null && m_lightTransform.GetComponent<UISpin>() == null) m_lightTransform.gameObject.AddComponent<UISpin>();
        while (m_transform != null && Tweens.IsTweening(m_transform)) yield return null;
        if (m_giftBox == null) yield break;
        m_giftBox.SetActive(true);
        m_giftBox.transform.localScale = Vector3.Zero;
        m_giftBox.transform.ScaleTo(1f, 0.35f, Ease.OutBack);
    }

    public void OnPlayVideoClick(bool fromButton) => m_onVideoButtonClickEvent?.Invoke(fromButton);
}
