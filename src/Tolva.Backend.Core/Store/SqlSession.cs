namespace Tolva.Backend;

/// <summary>
/// A connection the shared statements run on, inside a write transaction when it comes from a write. Parameters
/// are named without their '@'; a null value (or DBNull) is SQL NULL. Each store gives its own: ADO.NET for
/// PostgreSQL, SQLite's own API for the embedded file (so the game loads no ADO.NET assembly).
/// </summary>
public abstract class SqlSession
{
    public abstract Task<int> ExecAsync(string sql, (string name, object value)[] args, CancellationToken ct);

    /// <summary>The first column of the first row, or null when there is no row.</summary>
    public abstract Task<object> ScalarAsync(string sql, (string name, object value)[] args, CancellationToken ct);

    public abstract Task<SqlRows> QueryAsync(string sql, (string name, object value)[] args, CancellationToken ct);

    /// <summary>Runs the statements in order; a store whose database is across a network sends them in one round trip.</summary>
    public virtual async Task ExecBatchAsync(List<(string sql, (string, object)[] args)> batch, CancellationToken ct)
    {
        foreach (var (sql, args) in batch)
            await ExecAsync(sql, args, ct);
    }
}

/// <summary>The rows of a query, read forward once.</summary>
public abstract class SqlRows : IAsyncDisposable
{
    public abstract ValueTask<bool> ReadAsync(CancellationToken ct);

    public abstract long GetInt64(int column);

    public abstract int GetInt32(int column);

    public abstract string GetString(int column);

    /// <summary>The column's value as the database gives it; DBNull for NULL.</summary>
    public abstract object GetValue(int column);

    public abstract bool IsDBNull(int column);

    public abstract ValueTask DisposeAsync();
}
