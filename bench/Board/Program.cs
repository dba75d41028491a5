using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Board -- --filter '*' --job short
BenchmarkSwitcher.FromAssembly(typeof(Tolva.Bench.Board.BoardSearchBenchmarks).Assembly).Run(args);
