using BenchmarkDotNet.Running;
using Tolva.Bench.Session;

// dotnet run -c Release --project bench/Session -- --filter '*' --job short
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Session -- --window game|wide|board-full [frames]  (wide: level 1 as a full 51-cell-wide level)
// --window-paced game [frames]: at 60 fps with half-second aims, reporting the CPU used while playing
if (args.Length > 0 && (args[0] == "--window" || args[0] == "--window-paced"))
    return WindowTiming.Run(args.Length > 1 ? args[1] : "game", args.Length > 2 ? int.Parse(args[2]) : 1200,
        Path.Combine(Path.GetTempPath(), "tolva-timing-" + Guid.NewGuid().ToString("N")[..8]), paced: args[0] == "--window-paced");
if (args.Length > 0 && args[0] == "--quick")
{
    // A fast stopwatch read of both searches (the BenchmarkDotNet run is the reference).
    var b = new Tolva.Bench.Session.ShotPathBenchmarks();
    b.Setup();
    for (int round = 0; round < 3; round++)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 20000; i++) b.BankShotAllPasses();
        double bank = sw.Elapsed.TotalMilliseconds * 1000 / 20000;
        sw.Restart();
        for (int i = 0; i < 20000; i++) b.StraightUp();
        double up = sw.Elapsed.TotalMilliseconds * 1000 / 20000;
        Console.WriteLine($"bank shot {bank:F2} us, straight up {up:F2} us");
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(ShotPathBenchmarks).Assembly).Run(args);
return 0;
