namespace Tolva.Engine;

/// <summary>Frame time. Scaled values stop when <see cref="timeScale"/> is 0; unscaled ones do not.</summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static double timeAsDouble { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedTime { get; internal set; }
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public static int frameCount { get; internal set; }

    /// <summary>Real seconds since the runtime started (a fixed-step host advances it by the step).</summary>
    public static float realtimeSinceStartup => (float)Runtime.Current.RealTimeSinceStartup;

    /// <summary>True while fixed-step hooks run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0;
        timeAsDouble = 0;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
