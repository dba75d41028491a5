/*
 * Keeps accounts, social users, tokens, per-account data and statistics in SQL tables, and answers
 * leaderboard queries from them. Public methods pass a body to ReadAsync or WriteAsync; the
 * subclass supplies the session and transaction, and the body runs its statements through
 * ExecAsync, ScalarAsync and QueryAsync. MigrateAsync has to succeed first, because it creates the
 * tables the other methods use. UpdateStatisticsAsync changes statistics, statistic_counts and
 * statistic_blocks in one transaction, and GetLeaderboardRowAsync relies on those three agreeing.
 */
using System.Globalization;
using System.Text;

namespace Tolva.Backend;

/// <summary>
/// The store over SQL: the statements are shared by SQLite and PostgreSQL, the subclasses give the connections,
/// the write transactions and the schema of each.
/// Ranks: tables of how many rows each (statistic, value) and each block of 64 values has make a player's position
/// a sum over the blocks above theirs, the values above theirs in their own block, and a short index range of the
/// ties, instead of counting every row ahead of them.
/// </summary>
public abstract class SqlBackendStore : IBackendStore
{
    /// <summary>Each migration is one step of the schema; append new ones, never change a shipped one.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>" FOR UPDATE" where the database locks rows that way, else empty.</summary>
    protected abstract string ForUpdate { get; }

    /// <summary>Runs body on a connection for reading, outside any write transaction.</summary>
    protected abstract Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> body, CancellationToken ct);

    /// <summary>Runs body in one write transaction and commits it.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> body, CancellationToken ct);

    /// <summary>Takes the lock that keeps two starting instances from migrating at once.</summary>
    protected abstract Task LockForMigrationAsync(SqlSession session, CancellationToken ct);

    /// <summary>
    /// Tells LinkSocialAsync which exceptions mean a lost race for a unique value; others pass on
    /// to its caller.
    /// </summary>
    protected abstract bool IsUniqueViolation(Exception e);

    public abstract void Dispose();

    /// <summary>Settings of the database file made before the migration transaction starts.</summary>
    protected virtual Task PrepareForMigrationAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// The version is the number of steps applied. With version 1 stored and two steps known, the
    /// loop runs only v = 2, which is Migrations[1]. Steps and their version rows share one
    /// transaction, so a failing step leaves the stored version where it was.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await PrepareForMigrationAsync(ct);
        await WriteAsync(async s =>
        {
            // The lock comes before the version is read, so an instance that had to wait sees the
            // steps the other one recorded and does not run them again.
            await LockForMigrationAsync(s, ct);
            await ExecAsync(s, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", ct);
            // An empty table gives 0, so a new database starts from the first step. Convert
            // accepts either integer width the database may return.
            int current = Convert.ToInt32(await ScalarAsync(s, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations", ct));
            // Stops before touching a schema made by a newer build, whose tables these statements
            // may not fit.
            if (current > Migrations.Count)
                throw new InvalidOperationException($"The database schema is version {current}, newer than this build knows ({Migrations.Count}).");
            for (int v = current + 1; v <= Migrations.Count; v++)
            {
                await ExecAsync(s, Migrations[v - 1], ct);
                await ExecAsync(s, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at)", ct,
                    ("v", v), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            }
            // WriteAsync needs a result; this 0 carries no meaning.
            return 0;
        }, ct);
    }

    /// <summary>
    /// Only reads, and does not create schema_migrations, so it fails on a database that was never
    /// migrated.
    /// </summary>
    public Task<int> GetSchemaVersionAsync(CancellationToken ct = default) => ReadAsync(async s =>
        Convert.ToInt32(await ScalarAsync(s, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations", ct)), ct);

    /// <summary>
    /// Holds the columns and the FROM clause, so a caller adds only a WHERE. QueryAccountAsync
    /// reads the columns by position, so their order must change in both places. The LEFT JOIN
    /// keeps accounts with no social user, whose id reads as 0 and name as an empty string.
    /// </summary>
    private const string AccountColumns =
        "a.id, a.display_name, COALESCE(a.social_id, 0), COALESCE(u.name, ''), a.created_at FROM accounts a LEFT JOIN social_users u ON u.id = a.social_id";

    public Task<AccountRecord> GetAccountAsync(long accountId, CancellationToken ct = default) =>
        ReadAsync(s => QueryAccountAsync(s, "a.id = @p", accountId, ct), ct);

    public Task<AccountRecord> FindAccountByDeviceAsync(byte[] deviceHash, CancellationToken ct = default) =>
        ReadAsync(s => QueryAccountAsync(s, "a.device_hash = @p", deviceHash, ct), ct);

    public Task<AccountRecord> FindAccountBySocialAsync(long socialId, CancellationToken ct = default) =>
        ReadAsync(s => QueryAccountAsync(s, "a.social_id = @p", socialId, ct), ct);

    private async Task<AccountRecord> QueryAccountAsync(SqlSession s, string where, object value, CancellationToken ct)
    {
        await using var r = await QueryAsync(s, $"SELECT {AccountColumns} WHERE {where}", ct, ("p", value));
        if (!await r.ReadAsync(ct))
            return null;
        return new AccountRecord
        {
            Id = r.GetInt64(0),
            DisplayName = r.GetString(1),
            SocialId = r.GetInt64(2),
            SocialName = r.GetString(3),
            CreatedMs = r.GetInt64(4),
        };
    }

    /// <summary>
    /// Tries the insert first and looks up an existing account only after a conflict, so two
    /// requests with the same device hash end with one account, and created is true for just one of
    /// them.
    /// </summary>
    public Task<(AccountRecord account, bool created)> CreateAccountAsync(byte[] deviceHash, long socialId, long nowMs, CancellationToken ct = default) =>
        WriteAsync(async s =>
        {
            // No social id is stored as NULL, not 0: a unique column accepts many NULLs but only a
            // single 0. GetInt64 later sees 0 again through the COALESCE in AccountColumns.
            object social = socialId > 0 ? socialId : DBNull.Value;
            object device = (object)deviceHash ?? DBNull.Value;
            // RETURNING yields the new id only when a row went in; a conflict yields no row, and
            // so a null scalar.
            object id = await ScalarAsync(s,
                "INSERT INTO accounts (device_hash, social_id, display_name, created_at) VALUES (@d, @s, '', @at) ON CONFLICT DO NOTHING RETURNING id",
                ct, ("d", device), ("s", social), ("at", nowMs));
            // The read runs in the same transaction, so it sees the row just inserted before the
            // commit.
            if (id != null && id != DBNull.Value)
                return (await QueryAccountAsync(s, "a.id = @p", Convert.ToInt64(id), ct), true);
            // Another request made it first; return that one.
            var existing = deviceHash != null
                ? await QueryAccountAsync(s, "a.device_hash = @p", deviceHash, ct)
                : await QueryAccountAsync(s, "a.social_id = @p", socialId, ct);
            return (existing, false);
        }, ct);

    /// <summary>
    /// Returns true when the social id now belongs to this account, including when it already did,
    /// and false when another account has it. A different social id the account had before is
    /// replaced.
    /// </summary>
    public async Task<bool> LinkSocialAsync(long accountId, long socialId, CancellationToken ct = default)
    {
        // The catch surrounds the whole WriteAsync call, so the failed write has been undone
        // before the violation is turned into false.
        try
        {
            return await WriteAsync(async s =>
            {
                // This check settles the usual case without an error; the unique constraint still
                // decides when another request links the id between this read and the update.
                object owner = await ScalarAsync(s, "SELECT id FROM accounts WHERE social_id = @s", ct, ("s", socialId));
                if (owner != null && owner != DBNull.Value)
                    return Convert.ToInt64(owner) == accountId;
                await ExecAsync(s, "UPDATE accounts SET social_id = @s WHERE id = @a", ct, ("s", socialId), ("a", accountId));
                return true;
            }, ct);
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            return false; // linked elsewhere by a concurrent request
        }
    }

    /// <summary>
    /// Writes NULL for the reason given in CreateAccountAsync. The social_users row stays, so the
    /// same social user can be linked again.
    /// </summary>
    public Task UnlinkSocialAsync(long accountId, CancellationToken ct = default) =>
        WriteAsync(s => ExecAsync(s, "UPDATE accounts SET social_id = NULL WHERE id = @a", ct, ("a", accountId)), ct);

    public Task SetDisplayNameAsync(long accountId, string displayName, CancellationToken ct = default) =>
        WriteAsync(s => ExecAsync(s, "UPDATE accounts SET display_name = @n WHERE id = @a", ct, ("n", displayName), ("a", accountId)), ct);

    /// <summary>
    /// A plain insert: an id already in the table makes it throw instead of replacing the token.
    /// Kind is stored as its number, so renumbering TokenKind would change the meaning of saved
    /// rows.
    /// </summary>
    public Task SaveTokenAsync(TokenRecord token, CancellationToken ct = default) =>
        WriteAsync(s => ExecAsync(s,
            "INSERT INTO tokens (id, kind, subject, secret_hash, expires_at) VALUES (@id, @k, @s, @h, @e)", ct,
            ("id", token.Id), ("k", (int)token.Kind), ("s", token.Subject), ("h", token.SecretHash), ("e", token.ExpiresMs)), ct);

    /// <summary>
    /// Searches by id alone, so an expired token is still found until it is deleted. The caller
    /// gets the hash and the expiry to check for itself.
    /// </summary>
    public Task<TokenRecord> FindTokenAsync(string id, CancellationToken ct = default) => ReadAsync(async s =>
    {
        await using var r = await QueryAsync(s, "SELECT kind, subject, secret_hash, expires_at FROM tokens WHERE id = @id", ct, ("id", id));
        if (!await r.ReadAsync(ct))
            return null;
        return new TokenRecord
        {
            Id = id,
            Kind = (TokenKind)r.GetInt32(0),
            Subject = r.GetInt64(1),
            SecretHash = (byte[])r.GetValue(2),
            ExpiresMs = r.GetInt64(3),
        };
    }, ct);

    /// <summary>
    /// The limit is inclusive: with nowMs 1000, a token that expires at 1000 goes and one at 1001
    /// stays. The result is the number of rows deleted.
    /// </summary>
    public Task<int> DeleteExpiredTokensAsync(long nowMs, CancellationToken ct = default) =>
        WriteAsync(s => ExecAsync(s, "DELETE FROM tokens WHERE expires_at <= @now", ct, ("now", nowMs)), ct);

    /// <summary>
    /// On conflict it updates instead of doing nothing, because only an inserted or updated row is
    /// given back by RETURNING. A known identity therefore takes the newest name but keeps its id
    /// and created_at.
    /// </summary>
    public Task<SocialUserRecord> GetOrCreateSocialUserAsync(byte[] identityHash, string name, long nowMs, CancellationToken ct = default) =>
        WriteAsync(async s =>
        {
            await using var r = await QueryAsync(s,
                "INSERT INTO social_users (identity_hash, name, created_at) VALUES (@h, @n, @at) " +
                "ON CONFLICT (identity_hash) DO UPDATE SET name = excluded.name RETURNING id, name",
                ct, ("h", identityHash), ("n", name), ("at", nowMs));
            await r.ReadAsync(ct);
            return new SocialUserRecord { Id = r.GetInt64(0), Name = r.GetString(1) };
        }, ct);

    /// <summary>
    /// Null when the id is unknown.
    /// </summary>
    public Task<SocialUserRecord> GetSocialUserAsync(long socialId, CancellationToken ct = default) => ReadAsync(async s =>
    {
        object name = await ScalarAsync(s, "SELECT name FROM social_users WHERE id = @id", ct, ("id", socialId));
        return name == null || name == DBNull.Value ? null : new SocialUserRecord { Id = socialId, Name = (string)name };
    }, ct);

    /// <summary>
    /// A null value deletes its key, other values insert or overwrite, and keys not in entries are
    /// left alone. The entries share one transaction, so they take effect together or not at all.
    /// </summary>
    public Task SetUserDataAsync(long accountId, IReadOnlyDictionary<string, string> entries, long nowMs, CancellationToken ct = default) =>
        WriteAsync(async s =>
        {
            foreach (var pair in entries)
            {
                if (pair.Value == null)
                    await ExecAsync(s, "DELETE FROM user_data WHERE account_id = @a AND data_key = @k", ct, ("a", accountId), ("k", pair.Key));
                else
                    await ExecAsync(s,
                        "INSERT INTO user_data (account_id, data_key, data_value, updated_at) VALUES (@a, @k, @v, @at) " +
                        "ON CONFLICT (account_id, data_key) DO UPDATE SET data_value = excluded.data_value, updated_at = excluded.updated_at",
                        ct, ("a", accountId), ("k", pair.Key), ("v", pair.Value), ("at", nowMs));
            }
            return 0;
        }, ct);

    /// <summary>
    /// Null keys means the account's whole data; otherwise only the listed keys. A key with no
    /// stored value is missing from the result, not present as null.
    /// </summary>
    public Task<Dictionary<string, string>> GetUserDataAsync(long accountId, IReadOnlyList<string> keys, CancellationToken ct = default) =>
        ReadAsync(async s =>
        {
            var result = new Dictionary<string, string>();
            // An empty list must stop here: it would produce "IN ()", which PostgreSQL rejects.
            if (keys != null && keys.Count == 0)
                return result;
            var sql = new StringBuilder("SELECT data_key, data_value FROM user_data WHERE account_id = @a");
            var args = new List<(string, object)> { ("a", accountId) };
            if (keys != null)
                AppendIn(sql, " AND data_key", "k", keys, args);
            await using var r = await QueryAsync(s, sql.ToString(), ct, args.ToArray());
            while (await r.ReadAsync(ct))
                result[r.GetString(0)] = r.GetString(1);
            return result;
        }, ct);

    /// <summary>
    /// Keeps the n of a statistic_counts row equal to the number of accounts at that value, and the
    /// n of a block equal to the sum over its values. A score going from 70 to 130 takes one from
    /// value 70 and block 1 (70 &gt;&gt; 6) and adds one to value 130 and block 2.
    /// </summary>
    public virtual Task UpdateStatisticsAsync(long accountId, IReadOnlyList<StatisticValue> values, long nowMs, CancellationToken ct = default)
    {
        // One value per name, the last one given; rows and counts are then touched in one order by every request so
        // that concurrent updates cannot lock each other in a cycle.
        var latest = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var v in values)
            latest[v.Name] = v.Value;
        return WriteAsync(async s =>
        {
            var deltas = new SortedDictionary<(string name, int value), int>(CountKeyComparer.Instance);
            // Changes are summed before writing, so a move inside one block cancels out: 70 to 80
            // gives -1 and +1 for block 1.
            var blockDeltas = new SortedDictionary<(string name, int block), int>(CountKeyComparer.Instance);
            // The old values of all the names in one read; then one write per new or changed value.
            var names = new List<string>(latest.Keys);
            var sql = new StringBuilder("SELECT statistic, value FROM statistics WHERE account_id = @a AND");
            var args = new List<(string, object)> { ("a", accountId) };
            AppendIn(sql, " statistic", "n", names, args);
            // Locks the rows read, where the database does so, so the old values stay true until
            // the commit. A row that does not exist yet cannot be locked, which is why the insert
            // below can still meet a conflict.
            sql.Append(ForUpdate);
            // A name missing here has no stored row, which is different from a stored value of 0.
            var old = new Dictionary<string, int>();
            // The block closes the reader before the next statement, as a PostgreSQL connection
            // allows one open reader at a time.
            await using (var r = await QueryAsync(s, sql.ToString(), ct, args.ToArray()))
            {
                while (await r.ReadAsync(ct))
                    old[r.GetString(0)] = r.GetInt32(1);
            }
            // Collects statements whose result is not needed. The inserts below run at once
            // instead, because their row count decides what follows.
            var batch = new List<(string sql, (string, object)[] args)>();
            foreach (var (name, value) in latest)
            {
                if (!old.TryGetValue(name, out int previous))
                {
                    int inserted = await ExecAsync(s,
                        "INSERT INTO statistics (statistic, account_id, value, updated_at) VALUES (@s, @a, @v, @at) ON CONFLICT DO NOTHING",
                        ct, ("s", name), ("a", accountId), ("v", value), ("at", nowMs));
                    // 1 means the row is new, so there is no old value to take out of the counts;
                    // 0 means the conflict clause skipped it.
                    if (inserted == 1)
                    {
                        AddDelta(deltas, blockDeltas, name, value, 1);
                        continue;
                    }
                    // A concurrent request of the same account inserted it first: take its value as the old one.
                    previous = Convert.ToInt32(await ScalarAsync(s,
                        "SELECT value FROM statistics WHERE statistic = @s AND account_id = @a" + ForUpdate, ct, ("s", name), ("a", accountId)));
                }
                // An unchanged value is not written, so updated_at keeps its time and the player
                // keeps their place among ties.
                if (previous == value)
                    continue;
                batch.Add(("UPDATE statistics SET value = @v, updated_at = @at WHERE statistic = @s AND account_id = @a",
                    new (string, object)[] { ("v", value), ("at", nowMs), ("s", name), ("a", accountId) }));
                AddDelta(deltas, blockDeltas, name, previous, -1);
                AddDelta(deltas, blockDeltas, name, value, 1);
            }
            foreach (var ((name, value), delta) in deltas)
            {
                if (delta == 0)
                    continue;
                batch.Add(("INSERT INTO statistic_counts (statistic, value, n) VALUES (@s, @v, @d) " +
                    "ON CONFLICT (statistic, value) DO UPDATE SET n = statistic_counts.n + excluded.n",
                    new (string, object)[] { ("s", name), ("v", value), ("d", delta) }));
                // Only a decrease can empty a value, so only then is the delete added. It must
                // follow the upsert that lowers n.
                if (delta < 0)
                    batch.Add(("DELETE FROM statistic_counts WHERE statistic = @s AND value = @v AND n <= 0",
                        new (string, object)[] { ("s", name), ("v", value) }));
            }
            foreach (var ((name, block), delta) in blockDeltas)
            {
                // Zero is the move inside one block. A block that drops to n = 0 keeps its row,
                // which adds nothing to the sums.
                if (delta == 0)
                    continue;
                batch.Add(("INSERT INTO statistic_blocks (statistic, block, n) VALUES (@s, @b, @d) " +
                    "ON CONFLICT (statistic, block) DO UPDATE SET n = statistic_blocks.n + excluded.n",
                    new (string, object)[] { ("s", name), ("b", block), ("d", delta) }));
            }
            // Runs inside the same transaction as the inserts above, so the values and their
            // counts are committed together.
            await s.ExecBatchAsync(batch, ct);
            return 0;
        }, ct);
    }

    /// <summary>Values per block of the rank tables, as a shift: blocks of 64 values.</summary>
    public const int RankBlockBits = 6;

    private static void AddDelta(SortedDictionary<(string, int), int> deltas, SortedDictionary<(string, int), int> blockDeltas, string name, int value, int delta)
    {
        // A missing key leaves d at 0, so the first delta starts from nothing.
        deltas.TryGetValue((name, value), out int d);
        deltas[(name, value)] = d + delta;
        // For example, -1 >> 6 is -1, a block covering -64 to -1, while dividing by 64 would put
        // -1 and 1 both in block 0. The SQL that ranks players and fills statistic_blocks has the
        // 6 and 64 written out, so RankBlockBits cannot change alone.
        int block = value >> RankBlockBits; // arithmetic shift: negative values get their own blocks too
        blockDeltas.TryGetValue((name, block), out int b);
        blockDeltas[(name, block)] = b + delta;
    }

    /// <summary>
    /// Compares names by ordinal, as the sorted names in UpdateStatisticsAsync do. The default
    /// tuple order would compare strings by culture, and servers with different cultures could then
    /// lock rows in different orders.
    /// </summary>
    private sealed class CountKeyComparer : IComparer<(string name, int value)>
    {
        public static readonly CountKeyComparer Instance = new();

        public int Compare((string name, int value) x, (string name, int value) y)
        {
            int byName = string.CompareOrdinal(x.name, y.name);
            return byName != 0 ? byName : x.value.CompareTo(y.value);
        }
    }

    /// <summary>
    /// An account without statistics gives an empty list, not null.
    /// </summary>
    public Task<List<StatisticValue>> GetStatisticsAsync(long accountId, CancellationToken ct = default) => ReadAsync(async s =>
    {
        var result = new List<StatisticValue>();
        await using var r = await QueryAsync(s, "SELECT statistic, value FROM statistics WHERE account_id = @a ORDER BY statistic", ct, ("a", accountId));
        while (await r.ReadAsync(ct))
            result.Add(new StatisticValue(r.GetString(0), r.GetInt32(1)));
        return result;
    }, ct);

    /// <summary>
    /// Ranks by higher value, then earlier updated_at, then lower account id.
    /// GetLeaderboardRowAsync counts ties by the same rule, and the two must change together or a
    /// player's position would differ between them.
    /// </summary>
    public Task<List<LeaderboardRow>> GetLeaderboardAsync(string statistic, int start, int maxCount, IReadOnlyList<string> profile = null, CancellationToken ct = default) =>
        ReadAsync(async s =>
        {
            var rows = new List<LeaderboardRow>(maxCount);
            var args = new List<(string, object)> { ("s", statistic) };
            // Adds its names to args as well as returning SQL, so it has to run before args is
            // passed to the query.
            var (columns, joins) = ProfileJoins("s", profile, args);
            // The limit and offset are numbers written into the statement, so a cached plan knows it reads a few
            // rows from the start of the index (with them as parameters, a generic plan scans the whole board).
            string page = string.Create(CultureInfo.InvariantCulture, $"LIMIT {maxCount} OFFSET {start}");
            await using var r = await QueryAsync(s,
                $"SELECT s.account_id, s.value, a.display_name, COALESCE(a.social_id, 0){columns} FROM statistics s JOIN accounts a ON a.id = s.account_id{joins} " +
                "WHERE s.statistic = @s ORDER BY s.value DESC, s.updated_at, s.account_id " + page,
                ct, args.ToArray());
            while (await r.ReadAsync(ct))
            {
                // Position counts from 0 and is taken before the row is added: with start 20 the
                // first row gets 20 and the next 21.
                rows.Add(new LeaderboardRow
                {
                    AccountId = r.GetInt64(0),
                    Value = r.GetInt32(1),
                    DisplayName = r.GetString(2),
                    SocialId = r.GetInt64(3),
                    Position = start + rows.Count,
                    Profile = ReadProfile(r, 4, profile),
                });
            }
            return rows;
        }, ct);

    /// <summary>
    /// Null when the account has no value for this statistic.
    /// </summary>
    public Task<LeaderboardRow> GetLeaderboardRowAsync(string statistic, long accountId, IReadOnlyList<string> profile = null, CancellationToken ct = default) =>
        ReadAsync(async s =>
        {
            // One round trip: the row, and the rows ahead of it: the higher blocks, the higher values of its own
            // block, and the ties reached earlier (a range of the rank index, through the row-value comparison).
            var args = new List<(string, object)> { ("s", statistic), ("a", accountId) };
            var (columns, joins) = ProfileJoins("me", profile, args);
            // For a value of 70 in block 1, the first sum takes blocks 2 and up (values from 128),
            // the second takes values 71 to 127, and the last counts the ties ahead. The cast to
            // BIGINT matters in the top block: for 2147483647 the upper bound is 2147483648, one
            // more than a 32-bit integer holds.
            await using var r = await QueryAsync(s,
                "SELECT me.value, a.display_name, COALESCE(a.social_id, 0), " +
                "(SELECT COALESCE(SUM(n), 0) FROM statistic_blocks WHERE statistic = @s AND block > (me.value >> 6)) + " +
                "(SELECT COALESCE(SUM(n), 0) FROM statistic_counts WHERE statistic = @s AND value > me.value AND value < CAST(me.value >> 6 AS BIGINT) * 64 + 64) + " +
                "(SELECT COUNT(*) FROM statistics t WHERE t.statistic = @s AND t.value = me.value AND (t.updated_at, t.account_id) < (me.updated_at, me.account_id))" +
                $"{columns} FROM statistics me JOIN accounts a ON a.id = me.account_id{joins} WHERE me.statistic = @s AND me.account_id = @a",
                ct, args.ToArray());
            if (!await r.ReadAsync(ct))
                return null;
            // The position is read through GetValue and Convert because the type of a sum depends
            // on the database; PostgreSQL widens it. The leader has nobody ahead and gets 0.
            return new LeaderboardRow
            {
                AccountId = accountId,
                Value = r.GetInt32(0),
                DisplayName = r.GetString(1),
                SocialId = r.GetInt64(2),
                Position = (int)Convert.ToInt64(r.GetValue(3)),
                Profile = ReadProfile(r, 4, profile),
            };
        }, ct);

    // The profile statistics of each row come in the same query, one primary-key join each.
    private static (string columns, string joins) ProfileJoins(string row, IReadOnlyList<string> profile, List<(string, object)> args)
    {
        // With no profile the query keeps its four base columns and needs no joins.
        if (profile == null || profile.Count == 0)
            return ("", "");
        var columns = new StringBuilder();
        var joins = new StringBuilder();
        for (int i = 0; i < profile.Count; i++)
        {
            columns.Append(", p").Append(i).Append(".value");
            joins.Append(" LEFT JOIN statistics p").Append(i).Append(" ON p").Append(i).Append(".statistic = @p").Append(i)
                .Append(" AND p").Append(i).Append(".account_id = ").Append(row).Append(".account_id");
            // Only the index goes into the SQL text; the statistic's name is bound as a parameter.
            args.Add(("p" + i, profile[i]));
        }
        return (columns.ToString(), joins.ToString());
    }

    /// <summary>
    /// Column first + i belongs to profile[i], so it needs the same list, in the same order, that
    /// ProfileJoins was given. Both callers have four columns before it, hence first = 4.
    /// </summary>
    private static Dictionary<string, int> ReadProfile(SqlRows r, int first, IReadOnlyList<string> profile)
    {
        var values = new Dictionary<string, int>();
        if (profile == null)
            return values;
        for (int i = 0; i < profile.Count; i++)
        {
            // NULL means the player has no such statistic; it is left out so that it cannot be
            // taken for a real 0.
            if (!r.IsDBNull(first + i))
                values[profile[i]] = r.GetInt32(first + i);
        }
        return values;
    }

    /// <summary>Runs a statement in a write transaction; for tests that set up an old schema.</summary>
    internal Task<int> ExecuteAsync(string sql, CancellationToken ct = default) => WriteAsync(s => ExecAsync(s, sql, ct), ct);

    protected static Task<int> ExecAsync(SqlSession s, string sql, CancellationToken ct, params (string, object)[] args) =>
        s.ExecAsync(sql, args, ct);

    /// <summary>
    /// No row gives null and a NULL column may give DBNull, so callers that can meet both test for
    /// both.
    /// </summary>
    protected static Task<object> ScalarAsync(SqlSession s, string sql, CancellationToken ct, params (string, object)[] args) =>
        s.ScalarAsync(sql, args, ct);

    /// <summary>
    /// The caller owns the returned rows and disposes them, here with await using.
    /// </summary>
    protected static Task<SqlRows> QueryAsync(SqlSession s, string sql, CancellationToken ct, params (string, object)[] args) =>
        s.QueryAsync(sql, args, ct);

    private static void AppendIn<T>(StringBuilder sql, string column, string prefix, IReadOnlyList<T> values, List<(string, object)> args)
    {
        sql.Append(column).Append(" IN (");
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0)
                sql.Append(", ");
            sql.Append('@').Append(prefix).Append(i);
            args.Add((prefix + i, values[i]));
        }
        sql.Append(')');
    }
}
