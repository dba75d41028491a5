using Tolva.Engine;

namespace Tolva;

/// <summary>Plays one clip on the manager's source pool, never again before 70 % of it was heard.</summary>
public sealed class AudioClipPlayer : Behaviour
{
    public AudioClip m_clip;
    public float m_lastTimePlay;
    public float m_audioPlayInterval;
    public float m_playIntervalPercentage = 0.7f;

    protected override void OnEnable()
    {
        m_lastTimePlay = 0f;
        m_audioPlayInterval = m_clip != null ? m_clip.length * m_playIntervalPercentage : 0f;
    }

    /// <summary>True when the clip was started.</summary>
    public bool Play()
    {
        if (m_clip == null) return false;
        float now = Time.unscaledTime;
        // The first play is never held back, whenever it comes.
        if (m_lastTimePlay > 0f && now - m_lastTimePlay <= m_audioPlayInterval) return false;
        m_lastTimePlay = now > 0f ? now : float.Epsilon;
        var player = AudioManager.instanceExists ? AudioManager.Instance.m_audioSourcePlayer : null;
        if (player != null) player.PlayClip(m_clip);
        return true;
    }
}
