/*
 * Runs SQL on one connection and inside one transaction, both handed in by the caller, who also
 * has to commit and dispose them. Single statements go through Command, batched ones through
 * NpgsqlBatch, and both bind their arguments with AddParameters. Exec and scalar calls dispose
 * their command before returning, while a query passes its command on to the returned Rows.
 */
using System.Data.Common;
using Npgsql;

namespace Tolva.Backend;

/// <summary>The shared statements on a PostgreSQL connection through ADO.NET; only the PostgreSQL store makes these.</summary>
internal sealed class PostgresSession(NpgsqlConnection connection, NpgsqlTransaction transaction) : SqlSession
{
    private NpgsqlCommand Command(string sql, (string name, object value)[] args)
    {
        var cmd = new NpgsqlCommand(sql, connection, transaction);
        AddParameters(cmd.Parameters, args);
        return cmd;
    }

    private static void AddParameters(NpgsqlParameterCollection parameters, (string name, object value)[] args)
    {
        // ADO.NET expects SQL NULL as DBNull, so a null argument is converted here and callers can
        // pass plain nulls.
        foreach (var (name, value) in args)
            parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
    }

    public override async Task<int> ExecAsync(string sql, (string name, object value)[] args, CancellationToken ct)
    {
        await using var cmd = Command(sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    public override async Task<object> ScalarAsync(string sql, (string name, object value)[] args, CancellationToken ct)
    {
        await using var cmd = Command(sql, args);
        // Gives null when there is no row, but DBNull when the first column of the first row is
        // NULL, so callers have to tell the two apart.
        return await cmd.ExecuteScalarAsync(ct);
    }

    public override async Task<SqlRows> QueryAsync(string sql, (string name, object value)[] args, CancellationToken ct)
    {
        // Not a using declaration, because the reader still needs the command after this method
        // returns. Rows takes ownership on success; the catch disposes the command when executing
        // fails.
        var cmd = Command(sql, args);
        try
        {
            return new Rows(cmd, await cmd.ExecuteReaderAsync(ct));
        }
        catch
        {
            await cmd.DisposeAsync();
            throw;
        }
    }

    // One round trip for the lot.
    public override async Task ExecBatchAsync(List<(string sql, (string, object)[] args)> batch, CancellationToken ct)
    {
        if (batch.Count == 0)
            return;
        await using var npgsqlBatch = new NpgsqlBatch(connection, transaction);
        foreach (var (sql, args) in batch)
        {
            var command = new NpgsqlBatchCommand(sql);
            AddParameters(command.Parameters, args);
            npgsqlBatch.BatchCommands.Add(command);
        }
        await npgsqlBatch.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The caller must dispose this before running another statement on the same connection, since
    /// Npgsql allows one open reader at a time.
    /// </summary>
    private sealed class Rows(NpgsqlCommand command, DbDataReader reader) : SqlRows
    {
        public override async ValueTask<bool> ReadAsync(CancellationToken ct) => await reader.ReadAsync(ct);
        public override long GetInt64(int column) => reader.GetInt64(column);
        public override int GetInt32(int column) => reader.GetInt32(column);
        public override string GetString(int column) => reader.GetString(column);
        public override object GetValue(int column) => reader.GetValue(column);
        public override bool IsDBNull(int column) => reader.IsDBNull(column);

        public override async ValueTask DisposeAsync()
        {
            // The reader is closed first because it is still drawing on the command's results.
            await reader.DisposeAsync();
            await command.DisposeAsync();
        }
    }
}
