namespace Tolva.Engine;

/// <summary>How much of the machine loading may take.</summary>
public enum LoadingPriority { Low = 0, BelowNormal = 1, Normal = 2, High = 4 }

/// <summary>Application-wide settings the host reads.</summary>
public static class Application
{
    /// <summary>
    /// At <see cref="LoadingPriority.High"/> a window's frames follow each other without waiting for the frame period,
    /// so loading routines that go one step per frame are not held to 60 steps a second; each frame's step is then the
    /// real time it took. The other levels keep the paced 60 a second. A headless host ignores it.
    /// </summary>
    public static LoadingPriority backgroundLoadingPriority { get; set; } = LoadingPriority.Normal;

    static Application() => ResetRegistry.Register(typeof(Application), () => backgroundLoadingPriority = LoadingPriority.Normal);
}
