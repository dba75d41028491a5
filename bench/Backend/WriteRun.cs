/*
 * Measures raw store throughput: it migrates a fresh store, creates one account for each caller,
 * then lets the callers post at the same time and prints the rate. There is no target, so a run
 * that finishes returns 0.
 */
using System.Diagnostics;
using Tolva.Backend;

namespace Tolva.Bench.Backend;

/// <summary>The store alone, without HTTP: how many statistic posts a second it takes from concurrent callers.</summary>
public static class WriteRun
{
    public static async Task<int> RunAsync(Options options)
    {
        int callers = options.GetInt("clients", 50);
        int posts = options.GetInt("posts", 20_000);
        var (store, _, cleanup) = options.NewStore();
        try
        {
            await store.MigrateAsync();
            var ids = new long[callers];
            // Accounts are made before the clock starts, so only the posts are timed.
            for (int i = 0; i < callers; i++)
                ids[i] = (await store.CreateAccountAsync(Tokens.Hash("w" + i), 0, 1)).account.Id;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, callers).Select(i => Task.Run(async () =>
            {
                // Seeding by caller index repeats the same star values in each run.
                var random = new Random(i);
                // Whole division: 20,000 posts over 50 callers is 400 each.
                for (int n = 0; n < posts / callers; n++)
                {
                    int stars = random.Next(0, 3000);
                    // Each caller writes only to its own account, with a time that rises by one
                    // per post.
                    await store.UpdateStatisticsAsync(ids[i], new[]
                    {
                        new StatisticValue(LeaderboardNames.Global, stars),
                        new StatisticValue("NativeRank_jp", stars),
                        new StatisticValue(LeaderboardNames.Level, 1 + stars / 3),
                    }, 1000 + n);
                }
            })));
            Console.WriteLine($"{(options.UsePostgres ? "postgres" : "sqlite")}: {posts} posts from {callers} callers in {clock.Elapsed.TotalSeconds:F2} s = {posts / clock.Elapsed.TotalSeconds:F0}/s");
            return 0;
        }
        finally
        {
            cleanup();
        }
    }
}
