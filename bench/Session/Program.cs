using BenchmarkDotNet.Running;
using Tolva.Bench.Session;

// dotnet run -c Release --project bench/Session -- --filter '*' --job short
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Session -- --window game|board-full [frames]
if (args.Length > 0 && args[0] == "--window")
    return WindowTiming.Run(args.Length > 1 ? args[1] : "game", args.Length > 2 ? int.Parse(args[2]) : 1200,
        Path.Combine(Path.GetTempPath(), "tolva-timing-" + Guid.NewGuid().ToString("N")[..8]));
BenchmarkSwitcher.FromAssembly(typeof(ShotPathBenchmarks).Assembly).Run(args);
return 0;
