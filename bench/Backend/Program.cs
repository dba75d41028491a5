using Tolva.Bench.Backend;

// Timed runs of the backend (not BenchmarkDotNet: filling a million rows is the set-up of one run, not of each
// measured call).
//   leaderboard [--store sqlite|postgres] [--rows N] [--queries N]
//   load [--clients N] [--rate N] [--seconds N] [--store sqlite|postgres] [--url http://127.0.0.1:PORT]
// Enough pool threads from the start: 50 clients and the service share this process, and a pool that grows
// one thread at a time would show up as latency.
ThreadPool.SetMinThreads(64, 64);
var options = Options.Parse(args);
return options.Command switch
{
    "leaderboard" => await LeaderboardRun.RunAsync(options),
    "load" => await LoadRun.RunAsync(options),
    "writes" => await WriteRun.RunAsync(options),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: leaderboard [--store sqlite|postgres] [--rows N] [--queries N]");
    Console.Error.WriteLine("       load [--clients N] [--rate N] [--seconds N] [--store sqlite|postgres] [--url http://127.0.0.1:PORT]");
    Console.Error.WriteLine("PostgreSQL: --postgres CONNSTR or TOLVA_TEST_POSTGRES (bench/Backend/run.sh starts a throw-away cluster);");
    Console.Error.WriteLine("            --pool N connections (default 8: on a busy machine few connections queue less than many)");
    return 2;
}
