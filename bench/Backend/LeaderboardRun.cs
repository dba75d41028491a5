/*
 * Fills a fresh store with made-up players, times the leaderboard page's two queries against it
 * and turns the median into the exit code. RunAsync starts the service, loads accounts and
 * statistics with raw SQL through FillSqlite or FillPostgres, and gets the bottom account from
 * LastPlacedAsync before the timed loop. Both fills draw their players from Row with the same
 * seed, so SQLite and PostgreSQL are measured on the same board. They write past the store's own
 * methods, so they must also run RankTables to fill the count tables.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Tolva.Backend;

namespace Tolva.Bench.Backend;

/// <summary>
/// What the leaderboard page asks for, at a million rows: the top 100 with each row's "Level", plus the player's
/// own row with its position, for players spread over the whole board (the last-placed one included).
/// </summary>
public static class LeaderboardRun
{
    /// <summary>
    /// The fills write the rows under this name and the queries read them by it.
    /// </summary>
    private const string Statistic = "GlobalRank";

    public static async Task<int> RunAsync(Options options)
    {
        int rows = options.GetInt("rows", 1_000_000);
        int queries = options.GetInt("queries", 2000);
        var (store, where, cleanup) = options.NewStore();
        try
        {
            using var service = new BackendService(store, new BackendOptions { AccountRequestsPerSecond = 0 });
            // Must come before the fill, which inserts into tables that it does not create.
            await service.StartAsync();
            var fill = Stopwatch.StartNew();
            if (options.UsePostgres)
                FillPostgres(where, rows);
            else
                FillSqlite(where, rows);
            Console.WriteLine($"{(options.UsePostgres ? "postgres" : "sqlite")}: {rows:N0} rows filled in {fill.Elapsed.TotalSeconds:F1} s");

            // The fixed seed asks for the same accounts in each run with the same rows and
            // queries.
            var random = new Random(7);
            var profile = new[] { "Level" };
            var times = new List<double>(queries);
            var topOnly = new List<double>(queries);
            long lastPlaced = await LastPlacedAsync(service, rows);
            for (int q = -50; q < queries; q++) // 50 warm-up rounds
            {
                // Next gives 0 to rows - 1, so adding 1 matches the ids 1 to rows that the fills
                // insert. Round 0, the first one counted, is kept for the last-placed player, so
                // that case is in the figures whatever the random draw.
                long account = q == 0 ? lastPlaced : 1 + random.Next(rows);
                long start = Stopwatch.GetTimestamp();
                var top = await service.GetLeaderboardAsync(Statistic, 0, 100, profile);
                long mid = Stopwatch.GetTimestamp();
                var own = await service.GetPlayerEntryAsync(account, Statistic, profile);
                long end = Stopwatch.GetTimestamp();
                // Warm-up answers are checked too. A board of fewer than 100 rows must come back
                // whole, hence the Min; one wrong answer ends the run, so a quick but failed query
                // never gets into the times.
                if (!top.Ok || top.Value.Entries.Count != Math.Min(100, rows) || !own.Ok || own.Value == null)
                    throw new InvalidOperationException($"wrong answer for account {account}: {top} / {own}");
                if (q >= 0)
                {
                    times.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                    topOnly.Add(Stopwatch.GetElapsedTime(start, mid).TotalMilliseconds);
                }
            }
            Console.WriteLine("  top 100 alone:           " + Percentiles.Summary(topOnly));
            Console.WriteLine("  top 100 + the own row:   " + Percentiles.Summary(times));
            // The target is the typical page load; the tail is reported beside it (it follows the machine's load).
            double p50 = Percentiles.P50(times);
            // The unrounded median decides: 4.9996 ms passes though it prints as 5.000, and
            // exactly 5 ms fails.
            Console.WriteLine(p50 < 5 ? $"  PASS: p50 {p50:F3} ms < 5 ms" : $"  FAIL: p50 {p50:F3} ms >= 5 ms");
            return p50 < 5 ? 0 : 1;
        }
        finally
        {
            // The service is already disposed here, as its using scope ends with the try block, so
            // the cleanup can dispose the store and remove the data. Only the exact value "yes"
            // keeps them.
            if (options.Get("keep", "no") != "yes")
                cleanup();
            else
                Console.WriteLine("  kept: " + where);
        }
    }

    /// <summary>
    /// The offset counts from 0, so rows - 1 is the last place. This holds only while the fill has
    /// written one Statistic row for each account.
    /// </summary>
    private static async Task<long> LastPlacedAsync(BackendService service, int rows)
    {
        // The lowest value with the latest time: found by probing the board's tail through the store.
        var tail = await service.Store.GetLeaderboardAsync(Statistic, rows - 1, 1);
        return tail[0].AccountId;
    }

    // Star totals of a live game: most players low, few near the top (about 3,000 distinct values), so ties are
    // common; each value reached at its own moment.
    private static (int value, int level, long time) Row(Random random, int i)
    {
        // Squaring u crowds the values towards 0: u = 0.5 gives value 750 and level 251, so about
        // half the players lie below 750. Values run from 0 to 2999 and levels from 1 to 1000.
        // Each call draws once from random, so calling in order of i is what makes the two fills
        // agree.
        double u = random.NextDouble();
        int value = (int)(3000 * u * u);
        return (value, 1 + value / 3, 1_700_000_000_000L + i * 37L % 86_400_000L * 1000 + i);
    }

    /// <summary>
    /// The second insert sums what the first one wrote, so their order matters. A block covers 64
    /// neighbouring values: value 750 falls in block 11, which holds 704 to 767. There is no
    /// closing semicolon, as FillPostgres appends another statement.
    /// </summary>
    private const string RankTables =
        "INSERT INTO statistic_counts (statistic, value, n) SELECT statistic, value, COUNT(*) FROM statistics GROUP BY statistic, value; " +
        "INSERT INTO statistic_blocks (statistic, block, n) SELECT statistic, value >> 6, SUM(n) FROM statistic_counts GROUP BY statistic, value >> 6";

    private static void FillSqlite(string file, int rows)
    {
        using var c = new SqliteConnection($"Data Source={file}");
        c.Open();
        // Set before BeginTransaction, because SQLite does not change this setting inside a
        // transaction. It spares the bulk load the waits for the disk.
        using (var pragma = new SqliteCommand("PRAGMA synchronous = OFF;", c))
            pragma.ExecuteNonQuery();
        // One transaction for the whole fill; without it each insert would be a commit of its own.
        using var t = c.BeginTransaction();
        using var account = new SqliteCommand("INSERT INTO accounts (id, device_hash, display_name, created_at) VALUES ($id, $d, $n, 0)", c, t);
        // The parameters are created once and only their values change for each row, so the two
        // commands are reused for the whole fill.
        var aId = account.Parameters.Add("$id", SqliteType.Integer);
        var aDevice = account.Parameters.Add("$d", SqliteType.Blob);
        var aName = account.Parameters.Add("$n", SqliteType.Text);
        using var stat = new SqliteCommand("INSERT INTO statistics (statistic, account_id, value, updated_at) VALUES ($s, $a, $v, $t)", c, t);
        var sName = stat.Parameters.Add("$s", SqliteType.Text);
        var sAccount = stat.Parameters.Add("$a", SqliteType.Integer);
        var sValue = stat.Parameters.Add("$v", SqliteType.Integer);
        var sTime = stat.Parameters.Add("$t", SqliteType.Integer);
        // Keep this seed equal to the one in FillPostgres, or the two stores are compared on
        // different boards.
        var random = new Random(42);
        for (int i = 1; i <= rows; i++)
        {
            var (value, level, time) = Row(random, i);
            aId.Value = i;
            // The eight bytes of the id stand where a device hash goes, which gives each account a
            // different one.
            aDevice.Value = BitConverter.GetBytes((long)i);
            aName.Value = "Player " + i;
            account.ExecuteNonQuery();
            sAccount.Value = i;
            foreach (var (name, v) in new[] { (Statistic, value), ("Level", level) })
            {
                sName.Value = name;
                sValue.Value = v;
                sTime.Value = time;
                stat.ExecuteNonQuery();
            }
        }
        // Runs in the same transaction, so it sees the rows just inserted.
        using (var counts = new SqliteCommand(RankTables, c, t))
            counts.ExecuteNonQuery();
        t.Commit();
        // ANALYZE comes after the load so that the query planner gets figures for the full tables.
        using var analyze = new SqliteCommand("ANALYZE; PRAGMA synchronous = NORMAL;", c);
        analyze.ExecuteNonQuery();
    }

    private static void FillPostgres(string connection, int rows)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        var random = new Random(42);
        // One slot more than rows, with slot 0 unused, so that the index is the account id.
        var data = new (int value, int level, long time)[rows + 1];
        for (int i = 1; i <= rows; i++)
            data[i] = Row(random, i);
        // The block ends the import before the next COPY, since a connection can run only one at a
        // time. Complete is what saves the rows; disposing the importer without it cancels the
        // COPY. Binary COPY converts nothing, so the types written must match the columns.
        using (var import = c.BeginBinaryImport("COPY accounts (id, device_hash, display_name, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 1; i <= rows; i++)
            {
                import.StartRow();
                import.Write((long)i, NpgsqlDbType.Bigint);
                import.Write(BitConverter.GetBytes((long)i), NpgsqlDbType.Bytea);
                import.Write("Player " + i, NpgsqlDbType.Text);
                import.Write(0L, NpgsqlDbType.Bigint);
            }
            import.Complete();
        }
        // Two rows for each account, in the column order named in the COPY.
        using (var import = c.BeginBinaryImport("COPY statistics (statistic, account_id, value, updated_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 1; i <= rows; i++)
            {
                foreach (var (name, v) in new[] { (Statistic, data[i].value), ("Level", data[i].level) })
                {
                    import.StartRow();
                    import.Write(name, NpgsqlDbType.Text);
                    import.Write((long)i, NpgsqlDbType.Bigint);
                    import.Write(v, NpgsqlDbType.Integer);
                    import.Write(data[i].time, NpgsqlDbType.Bigint);
                }
            }
            import.Complete();
        }
        // The accounts were inserted with explicit ids, which does not move the id sequence. After
        // setval with 1,000,000 the next generated id is 1,000,001 instead of one already taken.
        using var cmd = new NpgsqlCommand(
            RankTables + "; SELECT setval(pg_get_serial_sequence('accounts', 'id'), @n)", c)
        { CommandTimeout = 600 };
        cmd.Parameters.AddWithValue("n", (long)rows);
        cmd.ExecuteNonQuery();
        // VACUUM runs outside a transaction, one table a command; it also fills the visibility map for index-only scans.
        foreach (string table in new[] { "statistics", "statistic_counts", "statistic_blocks", "accounts" })
        {
            // A table name cannot be a parameter, so it is put into the text, from the fixed list
            // above.
            using var vacuum = new NpgsqlCommand($"VACUUM ANALYZE {table}", c) { CommandTimeout = 600 };
            vacuum.ExecuteNonQuery();
        }
    }
}
