using Tolva.Engine;

namespace Tolva;

/// <summary>Keeps the legacy animation on its object playing at real speed while the game is paused (time scale 0).</summary>
public sealed class LegecyAnimationHelper : Behaviour
{
    public Animation m_animation;

    protected override void Start() => m_animation ??= GetComponent<Animation>();

    protected override void Update()
    {
        if (Time.timeScale != 0f || m_animation == null || m_animation.useUnscaledTime || !m_animation.isPlaying) return;
        m_animation.Advance(Time.unscaledDeltaTime);
    }
}
