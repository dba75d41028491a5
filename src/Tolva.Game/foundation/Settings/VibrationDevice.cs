using Tolva.Engine;

namespace Tolva;

/// <summary>Haptics obey the vibration setting and come at most every 0.25 s; no motor is driven on the desktop.</summary>
public static class VibrationDevice
{
    public static float s_lastTimePlay;

    static VibrationDevice() => ResetRegistry.Register(typeof(VibrationDevice), () => s_lastTimePlay = 0f);

    /// <summary>True when the haptic was accepted.</summary>
    public static bool Haptic()
    {
        if (!GameSettings.s_isVibrationOn) return false;
        float now = Time.unscaledTime;
        if (MathF.Abs(now - s_lastTimePlay) <= 0.25f) return false;
        s_lastTimePlay = now;
        return true;
    }
}
