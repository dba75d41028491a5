/*
 * Resets the shared runtime, builds a headless host and sorts log messages into lists for each
 * test, then detaches the listener on dispose because the static LogReceived event outlives the
 * test.
 */
using Tolva.Engine;

namespace Tolva.Tests.Animation;

/// <summary>A fresh runtime with a headless host, and the warnings and errors logged while the test ran.</summary>
public abstract class AnimationFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<string> errors = new();
    protected readonly List<string> warnings = new();
    readonly Action<LogLevel, string> m_listener;

    protected AnimationFixture()
    {
        Runtime.Reset();
        Debug.WriteToConsole = false;
        host = new HeadlessHost();
        m_listener = (level, text) =>
        {
            if (level >= LogLevel.Error) errors.Add(text);
            else if (level == LogLevel.Warning) warnings.Add(text);
        };
        Debug.LogReceived += m_listener;
    }

    public void Dispose() => Debug.LogReceived -= m_listener;

    /// <summary>
    /// Rounds to whole frames at 60 per second, so 0.25 s is 15 frames and 0.35 s is 21.
    /// </summary>
    protected void Run(float seconds) => host.RunFrames((int)MathF.Round(seconds * 60f));
}
