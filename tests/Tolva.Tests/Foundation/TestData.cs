/*
 * Gives each test its own data folder under the temp path and a reset runtime, collects logged
 * errors in Errors, and on disposal stops listening and deletes the folder.
 */
using Tolva.Engine;

namespace Tolva.Tests.Foundation;

/// <summary>A fresh runtime over an empty data folder.</summary>
public sealed class TestData : IDisposable
{
    public readonly string Root;
    /// <summary>Errors and exceptions logged while the fixture lives.</summary>
    public readonly List<string> Errors = new();
    readonly Action<LogLevel, string> m_listener;

    public TestData()
    {
        Root = Path.Combine(Path.GetTempPath(), "tolva-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // Set before the reload, so that preferences are read from the new folder and not from the
        // previous test's.
        AppPaths.DataRoot = Root;
        Debug.WriteToConsole = false;
        PlayerPrefs.Reload();
        Runtime.Reset();
        // Locked because a log call may come from a worker thread.
        m_listener = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); };
        Debug.LogReceived += m_listener;
    }

    public string File(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        Debug.LogReceived -= m_listener;
        try { Directory.Delete(Root, true); } catch { }
    }
}
