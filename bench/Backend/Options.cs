/*
 * Turns the command line into named values, makes the throw-away store for a run, and works out
 * the percentiles that runs print and judge by. Options.Parse fills the dictionary once, and the
 * other members read it through Get with a fallback. NewStore hands back a cleanup action with the
 * store; the caller owns both and must call the action when done.
 */
using System.Globalization;
using Tolva.Backend;

namespace Tolva.Bench.Backend;

public sealed class Options
{
    public string Command = "";
    private readonly Dictionary<string, string> m_values = new();

    public static Options Parse(string[] args)
    {
        var o = new Options { Command = args.Length > 0 ? args[0] : "" };
        // Names and values are read in pairs after the command, so a last name without a value is
        // dropped: "load --rate 100 --url" keeps only rate. A repeated name takes its last value.
        for (int i = 1; i + 1 < args.Length; i += 2)
            o.m_values[args[i].TrimStart('-')] = args[i + 1];
        return o;
    }

    public string Get(string name, string fallback) => m_values.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>
    /// The fallback takes the same path through text; a value that is not a whole number throws.
    /// </summary>
    public int GetInt(string name, int fallback) => int.Parse(Get(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

    /// <summary>
    /// Any value but the exact "postgres" selects SQLite.
    /// </summary>
    public bool UsePostgres => Get("store", "sqlite") == "postgres";

    public string PostgresConnection =>
        Get("postgres", null) ?? Environment.GetEnvironmentVariable("TOLVA_TEST_POSTGRES")
        ?? throw new ArgumentException("PostgreSQL needs --postgres CONNSTR or TOLVA_TEST_POSTGRES");

    /// <summary>A fresh store: a SQLite file in a temp folder, or a new schema on the PostgreSQL server.</summary>
    public (IBackendStore store, string where, Action cleanup) NewStore()
    {
        if (UsePostgres)
        {
            // Hex digits and an underscore make a name that needs no quotes in SQL.
            string schema = "bench_" + Guid.NewGuid().ToString("N");
            Postgres.Exec(PostgresConnection, $"CREATE SCHEMA {schema}");
            // The search path sends unqualified table names to the new schema.
            string connection = new Npgsql.NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema, MaxPoolSize = int.Parse(Get("pool", "8"), CultureInfo.InvariantCulture) }.ToString();
            var store = new PostgresBackendStore(connection);
            return (store, connection, () =>
            {
                // The store goes first, so that its connections are released before the schema is
                // dropped.
                store.Dispose();
                Postgres.Exec(PostgresConnection, $"DROP SCHEMA {schema} CASCADE");
            });
        }
        string folder = Path.Combine(Path.GetTempPath(), "tolva-backend-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "backend.db");
        var sqlite = new SqliteBackendStore(file);
        return (sqlite, file, () =>
        {
            sqlite.Dispose();
            Directory.Delete(folder, true);
        });
    }
}

internal static class Postgres
{
    public static void Exec(string connection, string sql)
    {
        using var c = new Npgsql.NpgsqlConnection(connection);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, c) { CommandTimeout = 600 };
        cmd.ExecuteNonQuery();
    }
}

internal static class Percentiles
{
    public static string Summary(List<double> ms)
    {
        // Sorts the caller's own list in place. The list must not be empty, as Average throws
        // then.
        ms.Sort();
        double at(double q) => ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
        return string.Format(CultureInfo.InvariantCulture, "n={0} mean={1:F3} ms p50={2:F3} ms p99={3:F3} ms max={4:F3} ms",
            ms.Count, ms.Average(), at(0.50), at(0.99), ms[^1]);
    }

    public static double P99(List<double> ms) => At(ms, 0.99);

    public static double P50(List<double> ms) => At(ms, 0.50);

    private static double At(List<double> ms, double q)
    {
        ms.Sort();
        // Nearest rank: for 2000 times the median is index 999, and for 50 times p99 is index 49,
        // the maximum.
        return ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
    }
}
