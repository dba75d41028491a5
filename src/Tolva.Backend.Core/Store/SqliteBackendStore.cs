using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Tolva.Backend;

/// <summary>
/// The store in one SQLite file: the embedded default of the game and a simple server. Writes go through one
/// writer of this process (SQLite has one writer anyway); reads run beside them under WAL. It talks to SQLite
/// through its own API, so the game loads no ADO.NET assembly for it.
/// <para>
/// A server keeps its connections open. The game calls its store a few times a session, so it may have the store
/// close every connection once it has been idle a while (<c>closeWhenIdle</c>): SQLite's caches and prepared
/// statements are then given back, and the next call opens the file again.
/// </para>
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    // How long a statement waits for another process's lock on the file before it fails.
    private const int BusyTimeoutMs = 30_000;

    private readonly Channel<WorkItem> m_queue = Channel.CreateUnbounded<WorkItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task m_writeLoop;
    private readonly TimeSpan? m_closeWhenIdle;
    private readonly ConcurrentBag<SqliteFileConnection> m_readers = new(); // idle pooled readers; unused with an idle close
    private volatile bool m_disposed;
    private SqliteFileConnection m_writer; // used by the write loop only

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

    private bool PoolReaders => m_closeWhenIdle == null;

    // Readers come from the pool (or open for the one read with an idle close); under WAL they never wait for the writer.
    // They prepare each statement for its one use: many reads carry their page in the text, so a kept set would
    // fill up with pages read once.
    protected override async Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> body, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (!PoolReaders || !m_readers.TryTake(out var connection))
            connection = SqliteFileConnection.Open(Path, BusyTimeoutMs, keepStatements: false);
        T result;
        try
        {
            result = await body(connection);
        }
        catch
        {
            connection.Dispose(); // not back into the pool in a state nobody has looked at
            throw;
        }
        GiveBack(connection);
        return result;
    }

    private void GiveBack(SqliteFileConnection connection)
    {
        if (!PoolReaders || m_disposed)
        {
            connection.Dispose();
            return;
        }
        m_readers.Add(connection);
        if (m_disposed)
            CloseReaders(); // disposed meanwhile
    }

    private void CloseReaders()
    {
        while (m_readers.TryTake(out var connection))
            connection.Dispose();
    }

    /// <summary>
    /// Writes queue up for one writer, which runs everything waiting in one transaction (each write in a savepoint
    /// of its own, so one that fails is undone alone) and commits once: many small writes cost one commit.
    /// </summary>
    protected override Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> body, CancellationToken ct)
    {
        var work = new Work<T>(body, ct);
        if (!m_queue.Writer.TryWrite(work))
            throw new ObjectDisposedException(nameof(SqliteBackendStore));
        return work.Result;
    }

    private abstract class WorkItem
    {
        public abstract CancellationToken Cancellation { get; }
        public abstract Task RunAsync(SqlSession session);
        public abstract void Commit();
        public abstract void Fail(Exception e);
    }

    private sealed class Work<T>(Func<SqlSession, Task<T>> body, CancellationToken ct) : WorkItem
    {
        private readonly TaskCompletionSource<T> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T m_value;

        public Task<T> Result => m_done.Task;
        public override CancellationToken Cancellation => ct;
        public override async Task RunAsync(SqlSession session) => m_value = await body(session);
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
            try
            {
                var connection = Writer();
                // Immediate: take the file's write lock now, so another process makes this one wait instead of failing midway.
                connection.Exec("BEGIN IMMEDIATE");
                foreach (var item in batch)
                {
                    connection.Exec("SAVEPOINT w");
                    try
                    {
                        await item.RunAsync(connection);
                        connection.Exec("RELEASE w");
                        done.Add(item);
                    }
                    catch (Exception e)
                    {
                        connection.Exec("ROLLBACK TO w");
                        connection.Exec("RELEASE w");
                        item.Fail(e);
                    }
                }
                connection.Exec("COMMIT");
                foreach (var item in done)
                    item.Commit();
            }
            catch (Exception e)
            {
                // The commit (or the transaction itself) failed: nothing of this batch was written. Closing the
                // writer rolls back what is left of the transaction.
                foreach (var item in batch)
                    item.Fail(e);
                DropWriter();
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

    // Finalizes the writer's kept statements and closes it; WriterOpen turns false once it is closed.
    private void DropWriter()
    {
        m_writer?.Dispose();
        Volatile.Write(ref m_writer, null);
    }

    // One connection does every write (there is one writer anyway), keeping the few statements it runs all the
    // time prepared. It syncs at checkpoints only (WAL keeps a committed transaction across a kill of the process).
    private SqliteFileConnection Writer()
    {
        if (m_writer != null)
            return m_writer;
        var connection = SqliteFileConnection.Open(Path, BusyTimeoutMs, keepStatements: true);
        try
        {
            connection.Exec("PRAGMA synchronous = NORMAL;");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        Volatile.Write(ref m_writer, connection);
        return connection;
    }

    protected override Task PrepareForMigrationAsync(CancellationToken ct)
    {
        // Made here rather than in the constructor, so a folder that cannot be made is an error of the start.
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // WAL lets readers run beside the writer; it cannot be switched on inside a transaction and stays in the file.
        return ReadAsync(s => s.ExecAsync("PRAGMA journal_mode = WAL;", [], ct), ct);
    }

    // The immediate write transaction already keeps a second process out.
    protected override Task LockForMigrationAsync(SqlSession session, CancellationToken ct) => Task.CompletedTask;

    protected override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    public override void Dispose()
    {
        // Writes already queued still run; then the writer closes.
        m_queue.Writer.TryComplete();
        m_writeLoop.Wait();
        DropWriter();
        // Pooled readers keep the file open; close them so the folder can be removed.
        m_disposed = true;
        CloseReaders();
    }
}
