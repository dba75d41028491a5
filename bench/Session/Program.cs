using BenchmarkDotNet.Running;
using Tolva.Bench.Session;

// dotnet run -c Release --project bench/Session -- --filter '*' --job short
BenchmarkSwitcher.FromAssembly(typeof(ShotPathBenchmarks).Assembly).Run(args);
