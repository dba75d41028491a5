/*
 * Times the 2D physics queries of QueryBenchmarks on a wide board. With "quick" as the first
 * argument, each sync setting gets its own instance, set up by hand, and Measure runs every query
 * in a stopwatch loop; otherwise BenchmarkSwitcher takes the arguments.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Tolva.Bench.Physics;

// "quick" runs a plain stopwatch loop for a fast look; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "quick")
{
    foreach (bool sync in new[] { false, true })
    {
        // AutoSync has to be set before Setup, because Setup hands it to the board's constructor.
        var b = new QueryBenchmarks { AutoSync = sync };
        b.Setup();
        Measure($"autoSync={sync} cast all hits", () => b.CircleCastAcrossBoardAllHits());
        // Made once outside the lambda, so the array is not counted in the bytes per operation.
        var big = new Tolva.Engine.RaycastHit2D[200];
        Measure($"autoSync={sync} cast all into array", () => b.Board.scene.CircleCast(b.Start, 0.08f, b.Diagonal, 1000f, b.Board.bubbleMask | b.Board.wallMask, big));
        Measure($"autoSync={sync} cast nearest two", () => b.CircleCastNearestTwo());
        Measure($"autoSync={sync} cast up the side", () => b.CircleCastUpTheSideAllHits());
        Measure($"autoSync={sync} overlap r=5", () => b.OverlapCircleRadius5());
        var found = new List<Tolva.Engine.Collider2D>();
        Measure($"autoSync={sync} overlap r=5 mask 0", () => b.Board.scene.OverlapCircle(new System.Numerics.Vector2(0.3f, b.Board.height / 2), 5f, 0, found));
        Measure($"autoSync={sync} overlap r=5 far off", () => b.Board.scene.OverlapCircle(new System.Numerics.Vector2(0.3f, -8f), 5f, ~0, found));
        Measure($"autoSync={sync} overlap one", () => b.OverlapCircleOneBubble());
        Measure($"autoSync={sync} sync idle", () => { b.SyncTransformsNothingMoved(); return 0; });
        Console.WriteLine($"  all-hits count {b.CircleCastAcrossBoardAllHits()}, r=5 count {b.OverlapCircleRadius5()}");
    }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(QueryBenchmarks).Assembly).Run(args);

static void Measure(string label, Func<int> f)
{
    // Untimed calls first, so compiling the query and growing its reused lists stay out of the
    // figures.
    for (int i = 0; i < 2000; i++) f();
    const int n = 20000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < n; i++) f();
    sw.Stop();
    long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
    // Milliseconds times 1000 over n gives microseconds: 50 ms for 20000 calls prints 2.50. The
    // byte figure is an integer division, so a total below 20000 bytes prints 0.
    Console.WriteLine($"{label,-36} {sw.Elapsed.TotalMilliseconds * 1000 / n,8:F2} us   {alloc / n} B/op");
}
