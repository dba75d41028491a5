using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The pointer at the wheel's rim: a body on a hinge that each passing peg kicks with a torque, and a tick each time.
/// The spring of its hinge brings it back between pegs.
/// </summary>
public sealed class SpinWheelPicker : Behaviour
{
    /// <summary>The kick of one peg. Positive: the disc turns clockwise, so the pegs push the tip that way.</summary>
    public float m_contactTorque = 1f;
    public string m_tickSound = "UIClick";
    public float m_tickVolume = 0.45f;
    public Rigidbody2D m_rigidbody;
    public HingeJoint2D m_hinge;
    /// <summary>Pegs that touched the pointer since the wheel was made.</summary>
    public int m_contactCount;
    public bool m_tickOn;
    IAudioVoice m_tickVoice;

    protected override void Awake()
    {
        m_rigidbody ??= GetComponent<Rigidbody2D>();
        m_hinge ??= GetComponent<HingeJoint2D>();
        if (m_rigidbody != null)
        {
            m_rigidbody.collisionEnter += OnContact;
            // Room for the pegs the tip can touch at once, so the first contacts of a turn allocate nothing.
            m_rigidbody.ReserveContacts(kMaxPegsAtOnce);
        }
    }

    protected override void OnDestroy()
    {
        if (m_rigidbody != null) m_rigidbody.collisionEnter -= OnContact;
        // Hands the replayed voice back to the sound back end.
        m_tickVoice?.Stop();
        m_tickVoice = null;
    }

    const float kWarmVolume = 0.001f;
    const int kMaxPegsAtOnce = 4;

    /// <summary>
    /// Makes the tick's voice while the wheel opens, all but silent, and replays it once: the sound back end's first
    /// play, its first replay and its clean-up of a finished voice then happen before any turn, not at the first pegs.
    /// </summary>
    public void WarmTick()
    {
        if (m_tickVoice != null) return;
        GameSounds.EnsureRegistered();
        SoundManager.PlaySound(m_tickSound, kWarmVolume, ref m_tickVoice);
        SoundManager.PlaySound(m_tickSound, kWarmVolume, ref m_tickVoice);
    }

    void OnContact(Collision2D collision)
    {
        m_contactCount++;
        m_rigidbody.AddTorque(m_contactTorque);
        if (!m_tickOn) return;
        GameSounds.EnsureRegistered();
        // One voice replayed for every tick: a turning wheel allocates nothing for its sound.
        SoundManager.PlaySound(m_tickSound, m_tickVolume, ref m_tickVoice);
    }
}
