using Tolva.Engine;

namespace Tolva;

/// <summary>The wheel's video button: the free face while a video spin is banked, else the countdown to the next.</summary>
public sealed class SpinWheelVideoButton : Behaviour
{
    public Button m_button;
    public GameObject m_freeFace;
    public GameObject m_cdFace;
    public Text m_cdLabel;
    long m_shownSecond = -1;

    protected override void Update()
    {
        var system = SpinWheelSystem.Instance;
        bool free = system != null && system.HasFreeVideo();
        if (m_freeFace != null && m_freeFace.activeSelf != free) m_freeFace.SetActive(free);
        if (m_cdFace != null && m_cdFace.activeSelf == free) m_cdFace.SetActive(!free);
        if (free || m_cdLabel == null || system == null) return;
        var wait = system.NextFreeVideoTimeSpan();
        long second = (long)wait.TotalSeconds;
        if (second == m_shownSecond) return;
        m_shownSecond = second;
        DailyLook.ShowCountdownHms(m_cdLabel, wait);
    }
}
