using Microsoft.AspNetCore.Builder;
using System.Diagnostics;
using System.Net;
using Tolva.Backend;

namespace Tolva.Bench.Backend;

/// <summary>
/// A load generator for the HTTP service: clients that each log in and then post the game's three statistics at
/// a fixed pace, all together at the target rate. It sends only to loopback addresses, stops after the given
/// number of seconds (and at most 30 s more for answers), and sends no more than rate x seconds posts.
/// Latency is measured from each post's planned start, so a slow server cannot hide its queue.
/// </summary>
public static class LoadRun
{
    public static async Task<int> RunAsync(Options options)
    {
        int clients = Math.Clamp(options.GetInt("clients", 50), 1, 500);
        int rate = Math.Clamp(options.GetInt("rate", 2000), 1, 20_000);
        int seconds = Math.Clamp(options.GetInt("seconds", 10), 1, 120);
        string url = options.Get("url", null);

        WebApplication app = null;
        Action cleanup = null;
        Uri address;
        if (url == null)
        {
            var (store, _, storeCleanup) = options.NewStore();
            cleanup = storeCleanup;
            var service = new BackendService(store);
            app = BackendHost.Build(service, "http://127.0.0.1:0");
            address = await BackendHost.StartAsync(app);
        }
        else
        {
            address = new Uri(url);
            if (!IsLoopback(address))
            {
                Console.Error.WriteLine("load: only loopback addresses (127.0.0.0/8, ::1, localhost) are allowed as targets");
                return 2;
            }
        }

        try
        {
            Console.WriteLine($"load: {clients} clients, {rate} posts/s for {seconds} s against {address} ({(url != null ? "external" : options.UsePostgres ? "in-process, postgres" : "in-process, sqlite")})");
            var players = new List<HttpBackendClient>();
            for (int i = 0; i < clients; i++)
            {
                var client = new HttpBackendClient(address, TimeSpan.FromSeconds(10));
                var login = await client.LoginWithDeviceIdAsync($"bench-load-{Guid.NewGuid():N}", createAccount: true);
                if (!login.Ok)
                    throw new InvalidOperationException("login failed: " + login);
                players.Add(client);
            }

            // One second at the same pace first, not measured: the service's first calls compile its code paths.
            await RunPaceAsync(players, rate, 1, clients);
            var (all, errors, elapsed) = await RunPaceAsync(players, rate, seconds, clients);
            double achieved = all.Count / elapsed;
            Console.WriteLine($"  sent {all.Count} posts in {elapsed:F2} s = {achieved:F0}/s, errors {errors}");
            Console.WriteLine("  latency " + Percentiles.Summary(all));
            double p99 = Percentiles.P99(all);
            bool pass = errors == 0 && achieved >= rate * 0.95 && p99 < 50;
            Console.WriteLine(pass ? $"  PASS: {achieved:F0}/s, p99 {p99:F1} ms < 50 ms" : $"  FAIL: {achieved:F0}/s (target {rate}), p99 {p99:F1} ms, errors {errors}");
            foreach (var p in players)
                p.Dispose();
            return pass ? 0 : 1;
        }
        finally
        {
            if (app != null)
                await app.DisposeAsync();
            cleanup?.Invoke();
        }
    }

    /// <summary>Every client posts at rate / clients a second for the given seconds (bounded: rate x seconds posts,
    /// and 30 s more at most for the answers).</summary>
    private static async Task<(List<double> latencies, int errors, double seconds)> RunPaceAsync(List<HttpBackendClient> players, int rate, int seconds, int clients)
    {
        {
            int perClient = rate * seconds / clients;
            double intervalMs = 1000.0 * clients / rate;
            var latencies = new List<double>[clients];
            int errors = 0;
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 30));
            var clock = Stopwatch.StartNew();
            var tasks = new Task[clients];
            for (int c = 0; c < clients; c++)
            {
                int index = c;
                latencies[c] = new List<double>(perClient);
                tasks[c] = Task.Run(async () =>
                {
                    var client = players[index];
                    var random = new Random(index);
                    double offset = intervalMs * index / clients; // spread the clients over one interval
                    for (int n = 0; n < perClient && !stop.IsCancellationRequested; n++)
                    {
                        double planned = offset + n * intervalMs;
                        double wait = planned - clock.Elapsed.TotalMilliseconds;
                        if (wait > 1)
                            await Task.Delay(TimeSpan.FromMilliseconds(wait), stop.Token).ContinueWith(_ => { });
                        int stars = random.Next(0, 3000);
                        var result = await client.UpdateStatisticsAsync(new[]
                        {
                            new StatisticValue(LeaderboardNames.Global, stars),
                            new StatisticValue(LeaderboardNames.Native("jp"), stars),
                            new StatisticValue(LeaderboardNames.Level, 1 + stars / 3),
                        }, stop.Token);
                        latencies[index].Add(clock.Elapsed.TotalMilliseconds - planned);
                        if (!result.Ok)
                            Interlocked.Increment(ref errors);
                    }
                });
            }
            await Task.WhenAll(tasks);
            return (latencies.SelectMany(l => l).ToList(), errors, clock.Elapsed.TotalSeconds);
        }
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback)
            return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
