using BenchmarkDotNet.Attributes;
using Tolva.Engine;

namespace Tolva.Bench.Online;

/// <summary>The main thread's cost of one analytics event: build, stamp and queue for the background writer.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    string m_root;
    EventLogWriter m_writer;
    readonly LevelName m_level = new(0, 4);

    [GlobalSetup]
    public void Setup()
    {
        m_root = Path.Combine(Path.GetTempPath(), "tolva-bench-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_root);
        AppPaths.DataRoot = m_root;
        Debug.WriteToConsole = false;
        m_writer = new EventLogWriter(Path.Combine(m_root, "Logs", "events.jsonl"));
        TolvaAnalytics.Sink = m_writer;
        TolvaFirebase.Initialize();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_writer.Dispose();
        try { Directory.Delete(m_root, true); } catch { }
    }

    /// <summary>The level end: 21 parameters (one text, the rest numbers) to the analytics receiver.</summary>
    [Benchmark]
    public void LevelEnd21Parameters() =>
        TolvaAnalytics.Instance.LevelComplete(m_level, 61, true, 7, 1, 2, 3, 4, 5, 6789, 30, true, 120, 8, 3, 9, 10, 11, 12);

    /// <summary>A numbers-only event built directly: 21 numeric parameters.</summary>
    [Benchmark]
    public void Numbers21()
    {
        var e = AnalyticsEvent.Rent(AnalyticsChannel.Analytics, "bench");
        for (int i = 0; i < 21; i++) e.Add("p", i);
        m_writer.Write(e);
    }
}
