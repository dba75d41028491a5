using Tolva.Engine;

namespace Tolva.Tests.Tweening;

/// <summary>A fresh runtime with a headless host, and the errors logged while the test ran.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<string> errors = new();
    readonly Action<LogLevel, string> m_listener;

    protected TweenFixture()
    {
        Runtime.Reset();
        Debug.WriteToConsole = false;
        host = new HeadlessHost();
        m_listener = (level, text) => { if (level >= LogLevel.Error) errors.Add(text); };
        Debug.LogReceived += m_listener;
    }

    public void Dispose() => Debug.LogReceived -= m_listener;

    /// <summary>Runs whole 1/60 s frames covering the given seconds.</summary>
    protected void Run(float seconds) => host.RunFrames((int)MathF.Round(seconds * 60f));

    protected sealed class Box
    {
        public float value;
    }
}
