using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The video bar at the foot of the win and start dialogs: a play button and a gift box.</summary>
public class UIPanelRewardBottomBar : Behaviour
{
    public Transform m_transform;
    public Button m_playButton;
    public Button m_giftFrameButton;
    public string m_videoPage = "main";
    public event Action<bool> m_onVideoButtonClickEvent;

    public void OnPlayVideoClick(bool fromButton) => m_onVideoButtonClickEvent?.Invoke(fromButton);
}
