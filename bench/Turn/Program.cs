using BenchmarkDotNet.Running;
using Tolva.Bench.Turn;

// dotnet run -c Release --project bench/Turn -- --filter '*' --job short
// dotnet run -c Release --project bench/Turn -- --alloc     (bytes allocated per frame, idle and during a turn)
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
BenchmarkSwitcher.FromAssembly(typeof(TurnBenchmarks).Assembly).Run(args);
