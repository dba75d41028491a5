using SQLitePCL;

namespace Tolva.Backend;

/// <summary>An error SQLite returned: its primary result code (19 for a broken constraint) and the extended one.</summary>
public sealed class SqliteException(string message, int errorCode, int extendedErrorCode) : Exception(message)
{
    public int SqliteErrorCode { get; } = errorCode;

    public int SqliteExtendedErrorCode { get; } = extendedErrorCode;
}

/// <summary>
/// One connection to a SQLite file on SQLite's own API, used by one caller at a time. Statements run as soon as
/// they are called (the tasks come back completed). A kept connection keeps each single statement it runs prepared
/// for the next call (up to a bound); closing finalizes every statement and closes the file.
/// </summary>
internal sealed class SqliteFileConnection : SqlSession, IDisposable
{
    static SqliteFileConnection() => Batteries_V2.Init();

    private const int MaxKeptStatements = 200;
    private sqlite3 m_db;
    private readonly Dictionary<string, sqlite3_stmt> m_kept; // null: every statement is prepared for one call

    private readonly int m_busyTimeoutMs;

    private SqliteFileConnection(sqlite3 db, bool keepStatements, int busyTimeoutMs)
    {
        m_db = db;
        m_kept = keepStatements ? new Dictionary<string, sqlite3_stmt>() : null;
        m_busyTimeoutMs = busyTimeoutMs;
    }

    /// <param name="busyTimeoutMs">How long a statement waits for another connection's lock before it fails with SQLITE_BUSY.</param>
    public static SqliteFileConnection Open(string path, int busyTimeoutMs, bool keepStatements)
    {
        int rc = raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        if (rc != raw.SQLITE_OK)
        {
            var error = Error(db, rc);
            db.Dispose();
            throw error;
        }
        raw.sqlite3_busy_timeout(db, busyTimeoutMs);
        return new SqliteFileConnection(db, keepStatements, busyTimeoutMs);
    }

    /// <summary>Whether a transaction is open on this connection.</summary>
    public bool InTransaction => raw.sqlite3_get_autocommit(m_db) == 0;

    public override Task<int> ExecAsync(string sql, (string name, object value)[] args, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        return Task.FromResult(Exec(sql, args));
    }

    public override Task<object> ScalarAsync(string sql, (string name, object value)[] args, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        return Task.FromResult(Run(sql, args, scalar: true).first);
    }

    public override Task<SqlRows> QueryAsync(string sql, (string name, object value)[] args, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var stmt = Take(sql, out string rest, out bool keep);
        if (!string.IsNullOrWhiteSpace(rest) || stmt.IsInvalid)
        {
            stmt.Dispose();
            throw new ArgumentException("A query is one statement: " + sql, nameof(sql));
        }
        try
        {
            Bind(stmt, args);
        }
        catch
        {
            Give(sql, stmt, keep);
            throw;
        }
        return Task.FromResult<SqlRows>(new Rows(this, sql, stmt, keep));
    }

    /// <summary>Runs every statement of sql; the rows changed by them all.</summary>
    public int Exec(string sql, params (string name, object value)[] args) => Run(sql, args, scalar: false).changes;

    // Each statement of the text in turn, each prepared just before it runs (a later one may use a table an
    // earlier one makes), every row stepped through.
    private (int changes, object first) Run(string sql, (string name, object value)[] args, bool scalar)
    {
        int changes = 0;
        object first = null;
        string rest = sql;
        while (!string.IsNullOrWhiteSpace(rest))
        {
            string text = rest;
            var stmt = Take(text, out rest, out bool keep);
            if (stmt.IsInvalid)
            {
                stmt.Dispose(); // only a comment or a lone ';'
                continue;
            }
            try
            {
                Bind(stmt, args);
                for (bool firstStep = true; Step(stmt, firstStep); firstStep = false)
                {
                    if (scalar && first == null)
                        first = Value(stmt, 0);
                }
                if (raw.sqlite3_stmt_readonly(stmt) == 0)
                    changes += raw.sqlite3_changes(m_db);
            }
            finally
            {
                Give(text, stmt, keep);
            }
        }
        return (changes, first);
    }

    private sqlite3_stmt Take(string sql, out string rest, out bool keep)
    {
        // Taken out while in use, so that the same text run again meanwhile prepares a statement of its own.
        if (m_kept != null && m_kept.Remove(sql, out var kept))
        {
            rest = null;
            keep = true;
            return kept;
        }
        int rc = raw.sqlite3_prepare_v2(m_db, sql, out var stmt, out rest);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            throw Error(m_db, rc);
        }
        keep = m_kept != null && string.IsNullOrWhiteSpace(rest) && m_kept.Count < MaxKeptStatements;
        return stmt;
    }

    private void Give(string sql, sqlite3_stmt stmt, bool keep)
    {
        if (keep && m_db != null && m_kept.TryAdd(sql, stmt))
        {
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
        }
        else
            stmt.Dispose(); // finalizes it
    }

    private void Bind(sqlite3_stmt stmt, (string name, object value)[] args)
    {
        int count = raw.sqlite3_bind_parameter_count(stmt);
        for (int i = 1; i <= count; i++)
        {
            // "@name" in the text, "name" in the arguments.
            string name = raw.sqlite3_bind_parameter_name(stmt, i).utf8_to_string();
            if (!TryFind(args, name, out object value))
                throw new InvalidOperationException($"No value was given for the parameter {name ?? "?" + i}.");
            int rc = value switch
            {
                null or DBNull => raw.sqlite3_bind_null(stmt, i),
                long l => raw.sqlite3_bind_int64(stmt, i, l),
                int n => raw.sqlite3_bind_int64(stmt, i, n),
                bool b => raw.sqlite3_bind_int64(stmt, i, b ? 1 : 0),
                double d => raw.sqlite3_bind_double(stmt, i, d),
                string s => raw.sqlite3_bind_text(stmt, i, s),
                byte[] bytes => raw.sqlite3_bind_blob(stmt, i, bytes),
                _ => throw new ArgumentException($"The parameter {name} has a value of type {value.GetType().Name}, which SQLite does not store."),
            };
            if (rc != raw.SQLITE_OK)
                throw Error(m_db, rc);
        }
    }

    private static bool TryFind((string name, object value)[] args, string name, out object value)
    {
        if (name != null && args != null)
        {
            var bare = name.AsSpan(1);
            foreach (var arg in args)
            {
                if (bare.SequenceEqual(arg.name))
                {
                    value = arg.value;
                    return true;
                }
            }
        }
        value = null;
        return false;
    }

    // A statement that would have to wait for a lock held by a connection itself waiting on this one fails at once
    // with SQLITE_BUSY, whatever the busy timeout (changing the journal mode beside another's write, say). Outside a
    // transaction nothing is held once it is reset, so it is tried again until the timeout, as SQLite waits for other
    // locks; only before its first row, so no row is read twice. Inside a transaction the error stands.
    private bool Step(sqlite3_stmt stmt, bool first)
    {
        long deadline = 0;
        for (int attempt = 1; ; attempt++)
        {
            int rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_ROW)
                return true;
            if (rc == raw.SQLITE_DONE)
                return false;
            if (!first || (rc & 0xFF) is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED) || InTransaction)
                throw Error(m_db, rc);
            if (deadline == 0)
                deadline = Environment.TickCount64 + m_busyTimeoutMs;
            if (Environment.TickCount64 >= deadline)
                throw Error(m_db, rc);
            raw.sqlite3_reset(stmt);
            Thread.Sleep(Math.Min(5 * attempt, 50));
        }
    }

    private static object Value(sqlite3_stmt stmt, int column) => raw.sqlite3_column_type(stmt, column) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, column),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, column),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(stmt, column).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, column).ToArray(),
        _ => DBNull.Value,
    };

    private static SqliteException Error(sqlite3 db, int rc)
    {
        string message = db == null || db.IsInvalid ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
        int extended = db == null || db.IsInvalid ? rc : raw.sqlite3_extended_errcode(db);
        return new SqliteException($"SQLite Error {rc}: '{message}'.", rc, extended);
    }

    /// <summary>Finalizes the kept statements and closes the file; an open transaction is rolled back.</summary>
    public void Dispose()
    {
        if (m_db == null)
            return;
        if (m_kept != null)
        {
            foreach (var stmt in m_kept.Values)
                stmt.Dispose();
            m_kept.Clear();
        }
        m_db.Dispose();
        m_db = null;
    }

    private sealed class Rows(SqliteFileConnection connection, string sql, sqlite3_stmt stmt, bool keep) : SqlRows
    {
        private bool m_done, m_stepped;

        public override ValueTask<bool> ReadAsync(CancellationToken ct)
        {
            ct.ThrowIfCancellationRequested();
            if (m_done)
                return new ValueTask<bool>(false);
            bool row = connection.Step(stmt, first: !m_stepped);
            m_stepped = true;
            m_done = !row;
            return new ValueTask<bool>(row);
        }

        public override long GetInt64(int column) => raw.sqlite3_column_int64(stmt, column);

        public override int GetInt32(int column) => checked((int)raw.sqlite3_column_int64(stmt, column));

        public override string GetString(int column) => raw.sqlite3_column_text(stmt, column).utf8_to_string();

        public override object GetValue(int column) => Value(stmt, column);

        public override bool IsDBNull(int column) => raw.sqlite3_column_type(stmt, column) == raw.SQLITE_NULL;

        private bool m_given;

        public override ValueTask DisposeAsync()
        {
            if (!m_given)
                connection.Give(sql, stmt, keep);
            m_given = true;
            return ValueTask.CompletedTask;
        }
    }
}
