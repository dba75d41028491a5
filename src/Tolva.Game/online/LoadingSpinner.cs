using Tolva.Engine;

namespace Tolva;

/// <summary>Turns its object on real time, so it also turns in a paused game.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public float m_degreesPerSecond = -360f;

    protected override void Update() => transform.localRotationZ += m_degreesPerSecond * Time.unscaledDeltaTime;
}
