using Tolva.Engine;

namespace Tolva;

/// <summary>A rewarded-video button that shows a loading state until a video of its placement is ready.</summary>
public sealed class UIVideoLoadingButton : Behaviour
{
    public GameObject m_loadingStateObject;
    public GameObject m_normalStateObject;
    /// <summary>The grey look of the button's graphic; found on the button when left empty.</summary>
    public UIGrayButton m_grayButton;
    public string m_videoPage = "main";
    public bool m_hasVideo { get; private set; }

    protected override void Awake()
    {
        if (m_grayButton == null) m_grayButton = GetComponent<UIGrayButton>();
    }

    /// <summary>Asks the video service again; the panels call it when they open or refresh.</summary>
    public void UpdateVideoState() => m_hasVideo = RewardVideoHelper.HasRewardVideo(m_videoPage);

    protected override void Update()
    {
        if (m_loadingStateObject != null && m_loadingStateObject.activeSelf == m_hasVideo) m_loadingStateObject.SetActive(!m_hasVideo);
        if (m_normalStateObject != null && m_normalStateObject.activeSelf != m_hasVideo) m_normalStateObject.SetActive(m_hasVideo);
    }
}
