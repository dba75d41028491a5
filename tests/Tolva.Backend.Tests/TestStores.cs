using Npgsql;

namespace Tolva.Backend.Tests;

/// <summary>Fresh, empty stores for a test: a SQLite file in a temp folder, or a schema of its own on the test
/// PostgreSQL cluster (TOLVA_TEST_POSTGRES, started by test.sh).</summary>
public static class TestStores
{
    public const string PostgresVariable = "TOLVA_TEST_POSTGRES";

    public sealed class Temp : IDisposable
    {
        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tolva-backend-" + Guid.NewGuid().ToString("N"));

        public Temp() => Directory.CreateDirectory(Folder);

        public void Dispose()
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static SqliteBackendStore Sqlite(Temp temp) => new(Path.Combine(temp.Folder, "backend.db"));

    /// <summary>The test cluster's connection string. In CI a missing or unreachable cluster fails the test; on a
    /// developer's machine without PostgreSQL the test is skipped with the reason.</summary>
    public static string RequirePostgres()
    {
        string connection = Environment.GetEnvironmentVariable(PostgresVariable);
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        string problem = null;
        if (string.IsNullOrWhiteSpace(connection))
            problem = $"{PostgresVariable} is not set (test.sh starts a throw-away cluster and sets it)";
        else
        {
            try
            {
                using var c = new NpgsqlConnection(connection);
                c.Open();
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or ArgumentException)
            {
                problem = $"PostgreSQL at {PostgresVariable} is not reachable: {e.Message}";
            }
        }
        if (problem != null)
        {
            if (ci)
                Assert.Fail(problem + "; CI must run the PostgreSQL store tests");
            Skip.If(true, problem);
        }
        return connection;
    }

    /// <summary>A PostgreSQL store in a new schema, dropped again when the returned handle is disposed.</summary>
    public static (PostgresBackendStore store, IDisposable cleanup) Postgres()
    {
        string connection = RequirePostgres();
        string schema = "t_" + Guid.NewGuid().ToString("N");
        Exec(connection, $"CREATE SCHEMA {schema}");
        var builder = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema, MaxPoolSize = 20 };
        var store = new PostgresBackendStore(builder.ToString());
        return (store, new Cleanup(() =>
        {
            store.Dispose();
            Exec(connection, $"DROP SCHEMA {schema} CASCADE");
        }));
    }

    private static void Exec(string connection, string sql)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    private sealed class Cleanup(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
