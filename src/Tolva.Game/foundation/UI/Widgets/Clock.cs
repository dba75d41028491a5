using Tolva.Engine;

namespace Tolva;

/// <summary>
/// A decorative clock that starts at the game clock's local time and runs backwards, three thousand times real
/// speed, on game time; each hand present turns to its angle every frame.
/// </summary>
public sealed class Clock : Behaviour
{
    public const float kSpeed = -3000f;

    public Transform m_secondTransform, m_minuteTransform, m_hourTransform;
    public float m_secondRotationOffset, m_minuteRotationOffset, m_hourRotationOffset;
    public DateTime m_dateTime;

    protected override void OnEnable() => SetTime(GameClock.Now);

    protected override void Update()
    {
        m_dateTime = m_dateTime.AddSeconds(Time.deltaTime * kSpeed);
        UpdateRotation();
    }

    public void SetTime(DateTime dateTime)
    {
        m_dateTime = dateTime;
        UpdateRotation();
    }

    public float HourAngle => 360f - (m_hourRotationOffset + (m_dateTime.Hour % 12) * 30f + (m_dateTime.Minute / 60f) * 30f - 90f);
    public float MinuteAngle => 360f - (m_minuteRotationOffset + m_dateTime.Minute * 6f + (m_dateTime.Second / 60f) * 6f - 90f);
    public float SecondAngle => 360f - (m_dateTime.Second * 6f + m_secondRotationOffset - 90f);

    public void UpdateRotation()
    {
        if (m_hourTransform != null) m_hourTransform.localRotationZ = HourAngle;
        if (m_minuteTransform != null) m_minuteTransform.localRotationZ = MinuteAngle;
        if (m_secondTransform != null) m_secondTransform.localRotationZ = SecondAngle;
    }
}
