using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tolva.Backend;

/// <summary>
/// The store in one SQLite file: the embedded default of the game and a simple server. Writes go through one
/// writer of this process (SQLite has one writer anyway); reads run beside them under WAL.
/// <para>
/// A server keeps its connections open. The game calls its store a few times a session, so it may have the store
/// close every connection once it has been idle a while (<c>closeWhenIdle</c>): SQLite's caches and prepared
/// statements are then given back, and the next call opens the file again.
/// </para>
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string m_connectionString;
    private readonly Channel<WorkItem> m_queue = Channel.CreateUnbounded<WorkItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task m_writeLoop;
    private readonly TimeSpan? m_closeWhenIdle;
    private SqliteConnection m_writer; // used by the write loop only

    public string Path { get; }

    /// <param name="path">The database file.</param>
    /// <param name="closeWhenIdle">
    /// Null: connections stay open (pooled readers, one writer). Else readers are not pooled, and the writer closes
    /// once no write has come for this long.
    /// </param>
    public SqliteBackendStore(string path, TimeSpan? closeWhenIdle = null)
    {
        Path = path;
        m_closeWhenIdle = closeWhenIdle;
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = closeWhenIdle == null,
            DefaultTimeout = 30,
        }.ToString();
        m_writeLoop = Task.Run(WriteLoopAsync);
    }

    /// <summary>Whether the writer's connection is open now (it opens with the first write after an idle close).</summary>
    public bool WriterOpen => Volatile.Read(ref m_writer) != null;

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

    protected override string ForUpdate => ""; // the one writer already serialises writes

    // Readers come from the pool; under WAL they never wait for the writer.
    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(m_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    /// <summary>
    /// Writes queue up for one writer, which runs everything waiting in one transaction (each write in a savepoint
    /// of its own, so one that fails is undone alone) and commits once: many small writes cost one commit.
    /// </summary>
    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, CancellationToken ct)
    {
        var work = new Work<T>(body, ct);
        if (!m_queue.Writer.TryWrite(work))
            throw new ObjectDisposedException(nameof(SqliteBackendStore));
        return work.Result;
    }

    private abstract class WorkItem
    {
        public abstract CancellationToken Cancellation { get; }
        public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);
        public abstract void Commit();
        public abstract void Fail(Exception e);
    }

    private sealed class Work<T>(Func<DbConnection, DbTransaction, Task<T>> body, CancellationToken ct) : WorkItem
    {
        private readonly TaskCompletionSource<T> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T m_value;

        public Task<T> Result => m_done.Task;
        public override CancellationToken Cancellation => ct;
        public override async Task RunAsync(DbConnection connection, DbTransaction transaction) => m_value = await body(connection, transaction);
        public override void Commit() => m_done.TrySetResult(m_value);
        public override void Fail(Exception e) => m_done.TrySetException(e);
    }

    private const int MaxBatch = 256;

    private async Task WriteLoopAsync()
    {
        var batch = new List<WorkItem>(MaxBatch);
        var done = new List<WorkItem>(MaxBatch);
        while (await WaitForWorkAsync())
        {
            batch.Clear();
            done.Clear();
            while (batch.Count < MaxBatch && m_queue.Reader.TryRead(out var item))
            {
                if (item.Cancellation.IsCancellationRequested)
                    item.Fail(new OperationCanceledException(item.Cancellation));
                else
                    batch.Add(item);
            }
            if (batch.Count == 0)
                continue;
            SqliteTransaction transaction = null;
            try
            {
                var connection = await WriterAsync();
                // Immediate: take the file's write lock now, so another process makes this one wait instead of failing midway.
                transaction = connection.BeginTransaction(deferred: false);
                foreach (var item in batch)
                {
                    transaction.Save("w");
                    try
                    {
                        await item.RunAsync(connection, transaction);
                        transaction.Release("w");
                        done.Add(item);
                    }
                    catch (Exception e)
                    {
                        transaction.Rollback("w");
                        transaction.Release("w");
                        item.Fail(e);
                    }
                }
                transaction.Commit();
                foreach (var item in done)
                    item.Commit();
            }
            catch (Exception e)
            {
                // The commit (or the transaction itself) failed: nothing of this batch was written.
                foreach (var item in batch)
                    item.Fail(e);
                DropWriter();
            }
            finally
            {
                transaction?.Dispose();
            }
        }
    }

    // False once the queue is completed and drained. With an idle close, the writer closes when nothing has come
    // within that time; the wait for work goes on.
    private async ValueTask<bool> WaitForWorkAsync()
    {
        if (m_closeWhenIdle is not { } idle || m_writer == null)
            return await m_queue.Reader.WaitToReadAsync();
        var work = m_queue.Reader.WaitToReadAsync().AsTask();
        if (idle > TimeSpan.Zero)
        {
            using var timeout = new CancellationTokenSource();
            var first = await Task.WhenAny(work, Task.Delay(idle, timeout.Token));
            timeout.Cancel();
            if (first == work)
                return await work;
        }
        else if (work.IsCompleted)
            return await work;
        DropWriter();
        return await work;
    }

    private void DropWriter()
    {
        foreach (var kept in m_kept.Values)
            kept.Release();
        m_kept.Clear();
        m_writer?.Dispose();
        m_writer = null;
    }

    // The writer runs the same few statements all the time: it keeps each one prepared instead of compiling it
    // again for every write. Only the write loop touches these.
    private readonly Dictionary<string, KeptCommand> m_kept = new();
    private const int MaxKeptCommands = 200;

    protected override DbCommand NewCommand(DbConnection c, string sql)
    {
        if (!ReferenceEquals(c, m_writer))
            return base.NewCommand(c, sql);
        if (!m_kept.TryGetValue(sql, out var cmd))
        {
            if (m_kept.Count >= MaxKeptCommands)
                return base.NewCommand(c, sql);
            cmd = new KeptCommand(sql, m_writer);
            m_kept[sql] = cmd;
        }
        cmd.Parameters.Clear();
        return cmd;
    }

    private sealed class KeptCommand(string sql, SqliteConnection connection) : SqliteCommand(sql, connection)
    {
        private bool m_released;

        public void Release()
        {
            m_released = true;
            Dispose();
        }

        // Callers dispose their commands after use; a kept one stays prepared until the writer closes.
        protected override void Dispose(bool disposing)
        {
            if (m_released)
                base.Dispose(disposing);
        }
    }

    // One connection does every write (there is one writer anyway); it is set up once: wait for another
    // process's writer instead of failing, and sync at checkpoints only (WAL keeps a committed transaction
    // across a kill of the process).
    private async Task<SqliteConnection> WriterAsync()
    {
        if (m_writer != null)
            return m_writer;
        var connection = new SqliteConnection(m_connectionString);
        await connection.OpenAsync();
        await using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL;";
            await cmd.ExecuteNonQueryAsync();
        }
        m_writer = connection;
        return connection;
    }

    protected override async Task PrepareForMigrationAsync(CancellationToken ct)
    {
        // Made here rather than in the constructor, so a folder that cannot be made is an error of the start.
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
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
        // Writes already queued still run; then the writer closes.
        m_queue.Writer.TryComplete();
        m_writeLoop.Wait();
        DropWriter();
        // Pooled connections keep the file open; release them so the folder can be removed.
        using var pooled = new SqliteConnection(m_connectionString);
        SqliteConnection.ClearPool(pooled);
    }
}
