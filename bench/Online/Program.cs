using System.Diagnostics;
using BenchmarkDotNet.Running;
using Tolva;
using Tolva.Bench.Online;
using Tolva.Engine;

// dotnet run -c Release --project bench/Online -- --filter '*'     (main-thread time and bytes of one event)
// dotnet run -c Release --project bench/Online -- --alloc          (bytes per event in steady state, no harness)
// dotnet run -c Release --project bench/Online -- --frames         (frame p95 of the game loop, writer idle and busy)
if (args.Length > 0 && args[0] == "--alloc")
{
    var b = new EventBenchmarks();
    b.Setup();
    for (int i = 0; i < 20000; i++) b.LevelEnd21Parameters();
    const int n = 100000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < n; i++) b.Numbers21();
    long numbers = GC.GetAllocatedBytesForCurrentThread() - before;
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < n; i++) b.LevelEnd21Parameters();
    long levelEnd = GC.GetAllocatedBytesForCurrentThread() - before;
    var other = new LevelName(1, 4);
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < n; i++)
        TolvaAnalytics.Instance.LevelComplete(other, 61, true, 7, 1, 2, 3, 4, 5, 6789, 30, true, 120, 8, 3, 9, 10, 11, 12);
    long otherGroup = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"numbers-only event, 21 parameters: {(double)numbers / n:F2} B per event");
    Console.WriteLine($"level_end of a non-main group (the analytics event alone): {(double)otherGroup / n:F2} B per call");
    Console.WriteLine($"level_end (21 parameters, with the engine and bridge events): {(double)levelEnd / n:F2} B per call");
    b.Cleanup();
    return;
}
if (args.Length > 0 && args[0] == "--frames")
{
    var root = Path.Combine(Path.GetTempPath(), "tolva-bench-frames-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(root);
    AppPaths.DataRoot = root;
    Tolva.Engine.Debug.WriteToConsole = false;
    var host = new HeadlessHost();
    // Timed runs play no start-up lessons: they wait for a person's touch.
    Tolva.BubbleGameNS.TutorialManager.s_lessonsOn = false;
    GameBoot.Boot();
    host.RunFrames(2);
    host.RunUntilRealTime(() => App.Instance != null && App.Instance.m_isInitCompleted);
    bool inLevel = host.RunUntil(() => Tolva.BubbleGameNS.BubbleGame.Instance, 60 * 60);
    host.RunFrames(600);
    Console.WriteLine(inLevel ? "frames of a level in play (headless, not drawn)" : "no level reached: frames of the boot scene");
    const int frames = 3000;
    double P95(Action during)
    {
        var ms = new double[frames];
        // Paced at 1 ms per frame, so the 3000 frames span the writer's whole drain.
        long next = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            during?.Invoke();
            long t = Stopwatch.GetTimestamp();
            host.Frame();
            ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            next += Stopwatch.Frequency / 1000;
            while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(20);
        }
        Array.Sort(ms);
        return ms[(int)(frames * 0.95)];
    }
    var idle = new List<double>();
    var busy = new List<double>();
    for (int round = 0; round < 5; round++)
    {
        idle.Add(P95(null));
        // 100,000 events queued at once (untimed), then frames timed while the writer drains them.
        var writer = new EventLogWriter(Path.Combine(root, "Logs", "busy.jsonl"), capacity: 100_000, maxFileBytes: 64L * 1024 * 1024);
        for (int i = 0; i < 100_000; i++)
        {
            var e = AnalyticsEvent.Rent(AnalyticsChannel.Analytics, "level_end");
            for (int k = 0; k < 21; k++) e.Add("p", i + k);
            writer.Write(e);
        }
        var sw = Stopwatch.StartNew();
        busy.Add(P95(null));
        bool drainedInWindow = writer.Flush(0);
        writer.Flush(60000);
        Console.WriteLine($"round {round}: idle p95 {idle[^1]:F3} ms, busy p95 {busy[^1]:F3} ms; writer {(drainedInWindow ? "drained within" : "still busy after")} the {frames} timed frames ({sw.ElapsedMilliseconds} ms), written {writer.Written}, dropped {writer.Dropped}");
        writer.Dispose();
        File.Delete(writer.FilePath);
    }
    idle.Sort();
    busy.Sort();
    Console.WriteLine($"median of rounds: idle p95 {idle[2]:F3} ms, busy p95 {busy[2]:F3} ms");
    try { Directory.Delete(root, true); } catch { }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(EventBenchmarks).Assembly).Run(args);
