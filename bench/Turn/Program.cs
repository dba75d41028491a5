using BenchmarkDotNet.Running;
using Tolva.Bench.Turn;
using Tolva.BubbleGameNS;
using Tolva.Engine;

// dotnet run -c Release --project bench/Turn -- --filter '*' --job short
// dotnet run -c Release --project bench/Turn -- --alloc     (bytes allocated per frame, idle and during a turn)
// dotnet run -c Release --project bench/Turn -- --loop 1000 (mean time of a turn alone, after the JIT settled)
// dotnet run -c Release --project bench/Turn -- --frames    (time and running routines of each frame of one turn)
// dotnet run -c Release --project bench/Turn -- --parts     (spring tick, roof flood, hold check and idle frame on a loaded board)
if (args.Length > 0 && args[0] == "--alloc")
{
    var b = new BenchBoard(51, 1f / 60f);
    // One turn first, so one-off work (the bubble art asset, pools, JIT) is not counted.
    b.LoadRoofAndCurtain(10);
    b.ShootRoofEnd();
    b.RunTurn();
    b.LoadRoofAndCurtain(10);
    for (int i = 0; i < 120; i++) b.host.Frame();
    long before = GC.GetAllocatedBytesForCurrentThread();
    const int idleFrames = 600;
    for (int i = 0; i < idleFrames; i++) b.host.Frame();
    long idle = GC.GetAllocatedBytesForCurrentThread() - before;
    b.ShootRoofEnd();
    before = GC.GetAllocatedBytesForCurrentThread();
    int frames = b.RunTurn();
    long turn = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"idle: {idle} bytes over {idleFrames} frames ({(double)idle / idleFrames:F1} per frame)");
    Console.WriteLine($"turn: {turn} bytes over {frames} frames ({(double)turn / Math.Max(frames, 1):F1} per frame)");
    return;
}
if (args.Length > 0 && args[0] == "--frames")
{
    // One warm turn, then the time and running routines of each frame of the next.
    var b = new BenchBoard(51, 1f);
    for (int w = 0; w < 300; w++) { b.LoadRoofAndCurtain(10); b.ShootRoofEnd(); b.RunTurn(); }
    b.LoadRoofAndCurtain(10);
    b.ShootRoofEnd();
    var sw = new System.Diagnostics.Stopwatch();
    for (int i = 0; b.system.IsBusy() && i < 10000; i++)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        b.host.Frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var (updating, routines) = Tolva.Engine.Runtime.Current.Stats();
        Console.WriteLine($"frame {i}: {sw.Elapsed.TotalMicroseconds:F0} us, {bytes} bytes, routines {routines}, bubbles {b.board.m_bubbles.Count}, queued {b.system.m_context.queuedCount}");
    }
    return;
}
if (args.Length > 0 && args[0] == "--parts")
{
    // The cost of single pieces of a turn's frame on the loaded 51-wide board.
    var b = new BenchBoard(51, 1f);
    b.LoadRoofAndCurtain(10);
    var list = new List<OnBoardBubble>();
    var finder = b.system.m_bubbleFinder;
    void Time(string name, int n, Action a)
    {
        for (int i = 0; i < n; i++) a();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < n; i++) a();
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMicroseconds / n:F2} us");
    }
    Time("spring walk", 20000, () => b.manager.UpdateVisibleBubbleSpring(0.02f));
    Time("roof flood + unheld", 5000, () => { finder.FlushBubbles(); list.Clear(); finder.GetNotFlushBubbles(list); });
    if (args.Length > 1) Time("roof flood, long", int.Parse(args[1]), () => finder.FlushBubbles());
    // What a turn pays after each wave when nothing came loose: the check that reuses the last flood.
    Time("hold check, flood reused", 20000, () => { list.Clear(); finder.FindUnheldBubbles(list); });
    Time("idle frame", 5000, () => b.host.Frame());
    long Bytes(int n, Action a)
    {
        a();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) a();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / n;
    }
    for (int i = 0; i < 60; i++) b.system.m_scoreController.AddScore(System.Numerics.Vector3.Zero, 0, true);
    for (int i = 0; i < 10; i++) b.host.Frame();
    // Pooled popups now: what one score costs while the pool is warm.
    Console.WriteLine($"score popup: {Bytes(50, () => b.system.m_scoreController.AddScore(System.Numerics.Vector3.Zero, 0, true))} bytes");
    for (int i = 0; i < 10; i++) b.host.Frame();
    b.manager.ResetBoard();
    Time("idle frame, empty board", 5000, () => b.host.Frame());
    return;
}
if (args.Length > 0 && args[0] == "--loop")
{
    // Turns back to back for a sampling profiler; prints the mean time of the turn alone.
    int n = args.Length > 1 ? int.Parse(args[1]) : 200;
    var b = new BenchBoard(51, 1f);
    bool collect = args.Length > 2 && args[2] == "gc";
    var sw = new System.Diagnostics.Stopwatch();
    int frames = 0;
    int gc0 = 0, gc1 = 0, gc2 = 0;
    var each = new double[n];
    for (int i = 0; i < n; i++)
    {
        var t0 = sw.Elapsed;
        b.LoadRoofAndCurtain(10);
        if (collect) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        sw.Start();
        b.ShootRoofEnd();
        frames += b.RunTurn();
        sw.Stop();
        each[i] = (sw.Elapsed - t0).TotalMilliseconds;
        gc0 += GC.CollectionCount(0) - c0; gc1 += GC.CollectionCount(1) - c1; gc2 += GC.CollectionCount(2) - c2;
    }
    Console.WriteLine($"collections during turns: gen0 {gc0}, gen1 {gc1}, gen2 {gc2}");
    // The machine may be shared: the median and the fastest of the second half (JIT settled) say more than the mean.
    var settled = each[(n / 2)..];
    Array.Sort(settled);
    Console.WriteLine($"{n} turns: {sw.Elapsed.TotalMilliseconds / n:F3} ms a turn, {(double)frames / n:F1} frames a turn; second half: median {settled[settled.Length / 2]:F3} ms, fastest {settled[0]:F3} ms");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(TurnBenchmarks).Assembly).Run(args);
