using Tolva.Engine;

namespace Tolva;

/// <summary>Turns its object by -360 degrees every 5 s of game time, for ever, while enabled.</summary>
public abstract class UIRotationSpinner : Behaviour
{
    public const float kSecondsPerTurn = 5f;

    Tween m_tween;

    protected override void OnEnable()
    {
        m_tween = transform.LocalRotateTo(transform.localRotationZ - 360f, kSecondsPerTurn, RotateMode.FastBeyond360, Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable()
    {
        m_tween?.Kill();
        m_tween = null;
    }
}

/// <summary>Light rays that turn.</summary>
public sealed class UILightningRotation : UIRotationSpinner { }

/// <summary>The loading spinner of a video button.</summary>
public sealed class UIVideoLoadingRotation : UIRotationSpinner { }
