using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tolva.Backend;

/// <summary>
/// The store in one SQLite file: the embedded default of the game and a simple server. Writes go one at a time
/// through a lock of this process (SQLite has one writer); reads run beside them under WAL.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string m_connectionString;
    private readonly SemaphoreSlim m_writeLock = new(1, 1);

    public string Path { get; }

    public SqliteBackendStore(string path)
    {
        Path = path;
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    protected override IReadOnlyList<string> Migrations { get; } = new[]
    {
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY,
            device_hash BLOB UNIQUE,
            social_id INTEGER UNIQUE,
            display_name TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL);
        CREATE TABLE social_users (
            id INTEGER PRIMARY KEY,
            identity_hash BLOB NOT NULL UNIQUE,
            name TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE tokens (
            id TEXT PRIMARY KEY,
            kind INTEGER NOT NULL,
            subject INTEGER NOT NULL,
            secret_hash BLOB NOT NULL,
            expires_at INTEGER NOT NULL) WITHOUT ROWID;
        CREATE INDEX tokens_expiry ON tokens (expires_at);
        CREATE TABLE user_data (
            account_id INTEGER NOT NULL,
            data_key TEXT NOT NULL,
            data_value TEXT NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (account_id, data_key)) WITHOUT ROWID;
        CREATE TABLE statistics (
            statistic TEXT NOT NULL,
            account_id INTEGER NOT NULL,
            value INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (statistic, account_id)) WITHOUT ROWID;
        CREATE INDEX statistics_rank ON statistics (statistic, value DESC, updated_at, account_id);
        CREATE TABLE statistic_counts (
            statistic TEXT NOT NULL,
            value INTEGER NOT NULL,
            n INTEGER NOT NULL,
            PRIMARY KEY (statistic, value)) WITHOUT ROWID;
        """,
        """
        CREATE TABLE statistic_blocks (
            statistic TEXT NOT NULL,
            block INTEGER NOT NULL,
            n INTEGER NOT NULL,
            PRIMARY KEY (statistic, block)) WITHOUT ROWID;
        INSERT INTO statistic_blocks (statistic, block, n)
            SELECT statistic, value >> 6, SUM(n) FROM statistic_counts GROUP BY statistic, value >> 6;
        """,
    };

    protected override string ForUpdate => ""; // the write lock already serialises writers

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(m_connectionString);
        await connection.OpenAsync(ct);
        // Per connection: wait for another process's writer instead of failing, and sync at checkpoints only
        // (WAL keeps a committed transaction across a kill of the process).
        await using var cmd = Command(connection, null, "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL;");
        await cmd.ExecuteNonQueryAsync(ct);
        return connection;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, CancellationToken ct)
    {
        await m_writeLock.WaitAsync(ct);
        try
        {
            await using var connection = await OpenAsync(ct);
            // Immediate: take the write lock now, so a second process waits on busy_timeout instead of failing midway.
            await using var transaction = ((SqliteConnection)connection).BeginTransaction(deferred: false);
            T result = await body(connection, transaction);
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            m_writeLock.Release();
        }
    }

    protected override async Task PrepareForMigrationAsync(CancellationToken ct)
    {
        // WAL lets readers run beside the writer; it cannot be switched on inside a transaction and stays in the file.
        await using var connection = await OpenAsync(ct);
        await using var cmd = Command(connection, null, "PRAGMA journal_mode = WAL;");
        await cmd.ExecuteNonQueryAsync(ct);
    }

    // The immediate write transaction already keeps a second process out.
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) => Task.CompletedTask;

    protected override bool IsUniqueViolation(DbException e) => e is SqliteException { SqliteErrorCode: 19 };

    public override void Dispose()
    {
        m_writeLock.Dispose();
        // Pooled connections keep the file open; release them so the folder can be removed.
        SqliteConnection.ClearAllPools();
    }
}
