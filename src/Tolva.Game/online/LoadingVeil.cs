using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Keeps a veil invisible for its first moments and then fades it in, so a video that answers at once does not
/// flash it; it blocks input from the start.
/// </summary>
public sealed class LoadingVeil : Behaviour
{
    public const float kDelay = 0.25f;
    public const float kFade = 0.15f;

    CanvasGroup m_group;
    float m_shownFor;

    protected override void OnEnable()
    {
        m_group ??= GetComponent<CanvasGroup>();
        m_shownFor = 0f;
        if (m_group != null) m_group.alpha = 0f;
    }

    protected override void Update()
    {
        if (m_group == null || m_group.alpha >= 1f) return;
        m_shownFor += Time.unscaledDeltaTime;
        m_group.alpha = Mathf.Clamp01((m_shownFor - kDelay) / kFade);
    }
}
