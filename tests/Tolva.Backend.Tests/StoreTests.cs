/*
 * Holds one set of store tests in an abstract class and runs it on each kind of store. A subclass
 * supplies OpenAsync, which returns a migrated, empty store and what to dispose, and each shared
 * test opens its own. SQLite runs the set twice, once on the usual test store and once on one that
 * closes its connections when idle. The SQLite classes add tests of their own for reopening,
 * locks, error texts and closed files, and some of these count open files through a helper that
 * reads /proc.
 */
namespace Tolva.Backend.Tests;

/// <summary>The same store tests on SQLite and on PostgreSQL.</summary>
public abstract class StoreTests
{
    /// <summary>A new, migrated, empty store and what to dispose after the test.</summary>
    protected abstract Task<(IBackendStore store, IDisposable cleanup)> OpenAsync();

    /// <summary>
    /// Accounts are looked up by a hash of the device's identity. The tests can share these values
    /// because each opens a store of its own.
    /// </summary>
    private static readonly byte[] s_deviceA = Tokens.HashIdentity("device", "device-a");
    private static readonly byte[] s_deviceB = Tokens.HashIdentity("device", "device-b");

    /// <summary>
    /// SkippableFact lets a test end as skipped at run time instead of failed.
    /// </summary>
    [SkippableFact]
    public async Task Migrations_run_once_and_again_without_change()
    {
        var (store, cleanup) = await OpenAsync();
        using (cleanup)
        {
            // The number itself is not pinned, so a new migration does not break this test.
            int version = await store.GetSchemaVersionAsync();
            Assert.True(version >= 1);
            var (account, _) = await store.CreateAccountAsync(s_deviceA, 0, 1000);
            // A second start (another instance, or the next run) finds the schema current and keeps the data.
            await Task.WhenAll(store.MigrateAsync(), store.MigrateAsync());
            Assert.Equal(version, await store.GetSchemaVersionAsync());
            Assert.NotNull(await store.GetAccountAsync(account.Id));
        }
    }

    [SkippableFact]
    public async Task An_account_is_created_once_per_device_even_by_concurrent_logins()
    {
        var (store, cleanup) = await OpenAsync();
        using (cleanup)
        {
            // Eight calls for one device start without waiting for each other. One may create the
            // account, and the other seven must come back with that same account and created set
            // to false.
            var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => store.CreateAccountAsync(s_deviceA, 0, 1000)));
            Assert.Single(results, r => r.created);
            Assert.Single(results.Select(r => r.account.Id).Distinct());
            Assert.Equal(results[0].account.Id, (await store.FindAccountByDeviceAsync(s_deviceA)).Id);
            Assert.Null(await store.FindAccountByDeviceAsync(s_deviceB));
        }
    }

    [SkippableFact]
    public async Task A_social_user_links_to_one_account_at_a_time()
    {
        var (store, cleanup) = await OpenAsync();
        using (cleanup)
        {
            var social = await store.GetOrCreateSocialUserAsync(Tokens.Hash("ana"), "Ana", 1000);
            // The user is found by the hash, so a later call with another time returns the same
            // one instead of adding a second.
            Assert.Equal(social.Id, (await store.GetOrCreateSocialUserAsync(Tokens.Hash("ana"), "Ana", 2000)).Id);
            var (a, _) = await store.CreateAccountAsync(s_deviceA, 0, 1000);
            var (b, _) = await store.CreateAccountAsync(s_deviceB, 0, 1000);

            Assert.True(await store.LinkSocialAsync(a.Id, social.Id));
            Assert.True(await store.LinkSocialAsync(a.Id, social.Id)); // again: already this account's
            // The link is not taken over: while account a holds the social user, b gets false and
            // nothing changes.
            Assert.False(await store.LinkSocialAsync(b.Id, social.Id));
            var linked = await store.FindAccountBySocialAsync(social.Id);
            // The social name was never set on the account itself; it comes along from the linked
            // user.
            Assert.Equal((a.Id, "Ana"), (linked.Id, linked.SocialName));

            await store.UnlinkSocialAsync(a.Id);
            Assert.Null(await store.FindAccountBySocialAsync(social.Id));
            // Unlinking frees the social user, so the call that was refused before now succeeds.
            Assert.True(await store.LinkSocialAsync(b.Id, social.Id));
        }
    }

    [SkippableFact]
    public async Task User_data_is_written_replaced_removed_and_kept_per_account()
    {
        var (store, cleanup) = await OpenAsync();
        using (cleanup)
        {
            var (a, _) = await store.CreateAccountAsync(s_deviceA, 0, 1000);
            var (b, _) = await store.CreateAccountAsync(s_deviceB, 0, 1000);
            await store.SetUserDataAsync(a.Id, new Dictionary<string, string> { ["save"] = "one", ["name"] = "雪" }, 1000);
            await store.SetUserDataAsync(b.Id, new Dictionary<string, string> { ["save"] = "other" }, 1000);
            // One call both replaces and removes: "save" gets a new value, and the null removes
            // "name".
            await store.SetUserDataAsync(a.Id, new Dictionary<string, string> { ["save"] = "two", ["name"] = null }, 2000);

            Assert.Equal(new Dictionary<string, string> { ["save"] = "two" }, await store.GetUserDataAsync(a.Id, null));
            // A null key list, as above, asks for everything. A list narrows the result, and keys
            // that are not stored, such as "name" for b, are left out instead of coming back as
            // null.
            Assert.Equal(new Dictionary<string, string> { ["save"] = "other" }, await store.GetUserDataAsync(b.Id, new[] { "save", "name" }));
            Assert.Empty(await store.GetUserDataAsync(a.Id, new[] { "missing" }));
        }
    }

    [SkippableFact]
    public async Task Tokens_are_found_by_id_and_expired_ones_swept()
    {
        var (store, cleanup) = await OpenAsync();
        using (cleanup)
        {
            // The two expiry times, 5000 and 1000, lie on either side of the sweep at 2000 below.
            var live = new TokenRecord { Id = "live", Kind = TokenKind.Session, Subject = 7, SecretHash = Tokens.Hash("s1"), ExpiresMs = 5000 };
            var old = new TokenRecord { Id = "old", Kind = TokenKind.Social, Subject = 8, SecretHash = Tokens.Hash("s2"), ExpiresMs = 1000 };
            await store.SaveTokenAsync(live);
            await store.SaveTokenAsync(old);

            var found = await store.FindTokenAsync("live");
            Assert.Equal((TokenKind.Session, 7L, 5000L), (found.Kind, found.Subject, found.ExpiresMs));
            Assert.Equal(Tokens.Hash("s1"), found.SecretHash);
            // The sweep returns how many tokens it removed.
            Assert.Equal(1, await store.DeleteExpiredTokensAsync(2000));
            Assert.Null(await store.FindTokenAsync("old"));
            Assert.NotNull(await store.FindTokenAsync("live"));
        }
    }

    [SkippableFact]
    public async Task Leaderboard_orders_by_value_then_by_who_reached_it_first()
    {
        var (store, cleanup) = await OpenAsync();
        using (cleanup)
        {
            var ids = new long[4];
            for (int i = 0; i < ids.Length; i++)
                ids[i] = (await store.CreateAccountAsync(Tokens.Hash("d" + i), 0, 1000)).account.Id;
            await store.SetDisplayNameAsync(ids[2], "Third");
            await store.UpdateStatisticsAsync(ids[0], new[] { new StatisticValue("Stars", 10), new StatisticValue("Level", 4) }, 100);
            await store.UpdateStatisticsAsync(ids[1], new[] { new StatisticValue("Stars", 30) }, 200);
            await store.UpdateStatisticsAsync(ids[2], new[] { new StatisticValue("Stars", 10) }, 50);
            await store.UpdateStatisticsAsync(ids[3], new[] { new StatisticValue("Stars", 20) }, 300);
            // Posting the same value again later keeps its time, so ids[0] does not fall behind anyone by re-posting.
            await store.UpdateStatisticsAsync(ids[2], new[] { new StatisticValue("Stars", 10) }, 900);

            var top = await store.GetLeaderboardAsync("Stars", 0, 100, new[] { "Level", "Missing" });
            // 30 and 20 lead, and the two tens follow by the time they were reached, 50 before
            // 100. Had the repeated post at 900 moved the time of ids[2], it would come last.
            Assert.Equal(new[] { ids[1], ids[3], ids[2], ids[0] }, top.Select(r => r.AccountId));
            // A profile holds just the requested statistics that the account has, so "Missing"
            // does not appear, and an account with none of them gets an empty profile.
            Assert.Equal(new Dictionary<string, int> { ["Level"] = 4 }, top[3].Profile);
            Assert.Empty(top[0].Profile);
            Assert.Equal(new[] { 0, 1, 2, 3 }, top.Select(r => r.Position));
            Assert.Equal("Third", top[2].DisplayName);

            // Starts at position 1 and takes two rows. Position counts from 0 over the whole board
            // and not from the start of the page.
            var page = await store.GetLeaderboardAsync("Stars", 1, 2);
            Assert.Equal(new[] { (ids[3], 1), (ids[2], 2) }, page.Select(r => (r.AccountId, r.Position)));
            // The lookup of a single row must agree with the list on the position.
            foreach (var row in top)
                Assert.Equal(row.Position, (await store.GetLeaderboardRowAsync("Stars", row.AccountId)).Position);
            Assert.Equal(4, (await store.GetLeaderboardRowAsync("Stars", ids[0], new[] { "Level" })).Profile["Level"]);
            // An account without the statistic gives null, while an unknown board gives an empty
            // list.
            Assert.Null(await store.GetLeaderboardRowAsync("Level", ids[1]));
            Assert.Empty(await store.GetLeaderboardAsync("Nobody", 0, 100));
        }
    }

    [SkippableFact]
    public async Task Positions_match_a_full_sort_after_many_changes()
    {
        var (store, cleanup) = await OpenAsync();
        using (cleanup)
        {
            // A model of the board: value and the time it was reached, per account; positions by a full sort.
            var random = new Random(1234);
            // Holds just the accounts that have posted, as the board does: an account that is
            // never drawn appears in neither.
            var model = new Dictionary<long, (int value, long time)>();
            var ids = await CreateAccountsAsync(store, "p", 40);
            long now = 1000;
            for (int step = 0; step < 200; step++)
            {
                long id = ids[random.Next(ids.Count)];
                // Next excludes its upper bound, so this gives 15 values from -111 to 407 for 40
                // accounts.
                int value = random.Next(-3, 12) * 37; // few values: many ties, over several rank blocks, some below 0
                now += random.Next(0, 3); // equal times happen too
                await store.UpdateStatisticsAsync(id, new[] { new StatisticValue("Stars", value) }, now);
                // The same rule as in the store: posting an unchanged value keeps its old time,
                // and any other value replaces it, even a lower one.
                if (!model.TryGetValue(id, out var old) || old.value != value)
                    model[id] = (value, now);
            }
            // The highest value comes first, then the earliest time. On equal value and time the
            // lower account id wins, which the store must do as well for the lists to match.
            var expected = model.OrderByDescending(p => p.Value.value).ThenBy(p => p.Value.time).ThenBy(p => p.Key).Select(p => p.Key).ToList();

            var top = await store.GetLeaderboardAsync("Stars", 0, 100);
            Assert.Equal(expected, top.Select(r => r.AccountId));
            for (int i = 0; i < expected.Count; i++)
            {
                // Asks for one row at a time, so the position found for a single account is held
                // against the full sort too.
                var row = await store.GetLeaderboardRowAsync("Stars", expected[i]);
                Assert.Equal((i, model[expected[i]].value), (row.Position, row.Value));
            }
        }
    }

    /// <summary>Accounts of devices named prefix0, prefix1 ..., made at time 1000; their ids in that order.</summary>
    private static async Task<List<long>> CreateAccountsAsync(IBackendStore store, string prefix, int count)
    {
        var ids = new List<long>();
        for (int i = 0; i < count; i++)
            ids.Add((await store.CreateAccountAsync(Tokens.Hash(prefix + i), 0, 1000)).account.Id);
        return ids;
    }

    [SkippableFact]
    public async Task A_first_version_database_upgrades_and_keeps_its_ranks()
    {
        var (fresh, cleanup) = await OpenAsync();
        using (cleanup)
        {
            // The test needs raw SQL to turn the schema back, so it works on SqlBackendStore
            // rather than on the interface.
            var store = (SqlBackendStore)fresh;
            var ids = new List<long>();
            for (int i = 0; i < 6; i++)
            {
                ids.Add((await store.CreateAccountAsync(Tokens.Hash("m" + i), 0, 1000)).account.Id);
                // The values rise with i: -60, -10, 40, 90, 140, 190. Some are negative, and the
                // last account ends up on top.
                await store.UpdateStatisticsAsync(ids[i], new[] { new StatisticValue("Stars", i * 50 - 60) }, 1000 + i);
            }
            // Back to the first schema, which had no rank blocks: the next start builds them from the counts.
            await store.ExecuteAsync("DROP TABLE statistic_blocks");
            // With the later rows gone the store takes itself for version 1, so MigrateAsync runs
            // the later steps again.
            await store.ExecuteAsync("DELETE FROM schema_migrations WHERE version > 1");
            Assert.Equal(1, await store.GetSchemaVersionAsync());
            await store.MigrateAsync();
            Assert.True(await store.GetSchemaVersionAsync() > 1);
            // The order is the reverse of creation: with six accounts i = 0 is at position 5 and i
            // = 5 at position 0.
            for (int i = 0; i < ids.Count; i++)
                Assert.Equal(ids.Count - 1 - i, (await store.GetLeaderboardRowAsync("Stars", ids[i])).Position);
        }
    }

    [SkippableFact]
    public async Task A_failing_write_is_undone_whole_and_the_writes_beside_it_land()
    {
        var (fresh, cleanup) = await OpenAsync();
        using (cleanup)
        {
            var store = (SqlBackendStore)fresh;
            var ids = await CreateAccountsAsync(store, "f", 5);
            // Queued together, so the embedded store runs them in one transaction; the second statement of the
            // failing write breaks it after its first has changed a row.
            var failing = store.ExecuteAsync($"UPDATE accounts SET display_name = 'half' WHERE id = {ids[0]}; INSERT INTO no_such_table VALUES (1)");
            // ToList starts the writes now, while the failing one is still under way. Without it
            // Select would wait until WhenAll, after the failure, and nothing would run side by
            // side.
            var others = ids.Skip(1).Select(id => store.SetDisplayNameAsync(id, "whole " + id)).ToList();

            // ThrowsAny accepts any exception type, as the two databases report the missing table
            // with types of their own.
            await Assert.ThrowsAnyAsync<Exception>(() => failing);
            await Task.WhenAll(others);
            // The first statement had set the name to 'half'; an empty name shows that it was
            // undone together with the second.
            Assert.Equal("", (await store.GetAccountAsync(ids[0])).DisplayName);
            foreach (long id in ids.Skip(1))
                Assert.Equal("whole " + id, (await store.GetAccountAsync(id)).DisplayName);
            // The store goes on writing after the failure.
            await store.SetDisplayNameAsync(ids[0], "after");
            Assert.Equal("after", (await store.GetAccountAsync(ids[0])).DisplayName);
        }
    }

    [SkippableFact]
    public async Task Concurrent_posts_keep_the_positions_consistent()
    {
        var (store, cleanup) = await OpenAsync();
        using (cleanup)
        {
            var ids = await CreateAccountsAsync(store, "c", 10);
            // Every account posts rising values from its own thread, two statistics at once, in both name orders.
            await Task.WhenAll(ids.Select((id, n) => Task.Run(async () =>
            {
                for (int v = 1; v <= 15; v++)
                {
                    // Even rounds post B before A. Two writers that lock the same rows in opposite
                    // orders can block each other for good, so the mixed order would show a store
                    // that takes its locks as the names come.
                    var pair = new[] { new StatisticValue("A", v + n), new StatisticValue("B", v) };
                    if (v % 2 == 0)
                        Array.Reverse(pair);
                    await store.UpdateStatisticsAsync(id, pair, 1000 + v);
                }
            })));
            var board = await store.GetLeaderboardAsync("A", 0, 100);
            // The last round leaves account n with A = 15 + n, from 15 up to 24, so the board is
            // the list of ids reversed.
            Assert.Equal(ids.AsEnumerable().Reverse(), board.Select(r => r.AccountId));
            for (int i = 0; i < board.Count; i++)
                Assert.Equal(i, (await store.GetLeaderboardRowAsync("A", board[i].AccountId)).Position);
            var last = ids[^1];
            // The last account has n = 9, so A ends at 15 + 9 = 24 and B at 15.
            Assert.Equal(new[] { ("A", 24), ("B", 15) }, (await store.GetStatisticsAsync(last)).Select(s => (s.Name, s.Value)));
        }
    }
}

public sealed class SqliteStoreTests : StoreTests
{
    protected override async Task<(IBackendStore, IDisposable)> OpenAsync()
    {
        var temp = new TestStores.Temp();
        var store = TestStores.Sqlite(temp);
        await store.MigrateAsync();
        return (store, new Both(store, temp));
    }

    [Fact]
    public async Task The_file_survives_a_reopen()
    {
        using var temp = new TestStores.Temp();
        long id;
        // The inner block closes the first store before the second opens the same file, so the
        // value read below has to come from disk.
        using (var store = TestStores.Sqlite(temp))
        {
            await store.MigrateAsync();
            id = (await store.CreateAccountAsync(Tokens.Hash("x"), 0, 1)).account.Id;
            await store.UpdateStatisticsAsync(id, new[] { new StatisticValue("Stars", 9) }, 5);
        }
        using (var store = TestStores.Sqlite(temp))
        {
            await store.MigrateAsync();
            Assert.Equal(9, (await store.GetLeaderboardRowAsync("Stars", id)).Value);
        }
    }

    // A file as the store wrote it through ADO.NET (schema version 2, closed cleanly): the store opens it as it is.
    [Fact]
    public async Task A_file_written_by_the_earlier_store_opens_with_its_data()
    {
        using var temp = new TestStores.Temp();
        string path = Path.Combine(temp.Folder, "backend.db");
        // Works on a copy, since the migration and the update below write to the file and the
        // stored one must stay as it is for the next run.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Data", "backend-written-by-ado-store.db"), path);
        using var store = new SqliteBackendStore(path, TimeSpan.Zero);
        await store.MigrateAsync();
        // The file already has version 2 and MigrateAsync leaves it there, so a migration added
        // later changes this expectation.
        Assert.Equal(2, await store.GetSchemaVersionAsync());

        // Finding the account depends on HashIdentity still giving the bytes saved in the file. A
        // change to that hash would cut existing devices off from their accounts.
        var ana = await store.FindAccountByDeviceAsync(Tokens.HashIdentity("device", "device-a"));
        Assert.Equal((1L, "Ana 雪", 1L, "Ana", 1000L), (ana.Id, ana.DisplayName, ana.SocialId, ana.SocialName, ana.CreatedMs));
        Assert.Equal(ana.Id, (await store.FindAccountBySocialAsync(1)).Id);
        var other = await store.GetAccountAsync(2);
        // An account with no social link reads as social id 0, and one with no name as an empty
        // text rather than null.
        Assert.Equal(("", 0L, 1100L), (other.DisplayName, other.SocialId, other.CreatedMs));
        var token = await store.FindTokenAsync("tok-1");
        Assert.Equal((TokenKind.Session, 1L, 9_000_000_000_000L), (token.Kind, token.Subject, token.ExpiresMs));
        Assert.Equal(Tokens.Hash("secret"), token.SecretHash);
        Assert.Equal(new Dictionary<string, string> { ["save"] = "{\"level\":3}", ["name"] = "雪" }, await store.GetUserDataAsync(1, null));
        // A negative value ranks like any other: -5 is on the board, behind 120.
        Assert.Equal(new[] { (1L, 120, 0), (2L, -5, 1) }, (await store.GetLeaderboardAsync("Stars", 0, 10)).Select(r => (r.AccountId, r.Value, r.Position)));
        Assert.Equal(1, (await store.GetLeaderboardRowAsync("Stars", 2)).Position);

        // Its rank tables go on from where they were.
        await store.UpdateStatisticsAsync(2, new[] { new StatisticValue("Stars", 500) }, 2000);
        // Account 2 goes from -5 to 500 and passes account 1, whose position moves from 0 to 1.
        // Both the list and the single lookup must see this, so the stored rank data has to be
        // updated correctly from its old state.
        Assert.Equal(new[] { 2L, 1L }, (await store.GetLeaderboardAsync("Stars", 0, 10)).Select(r => r.AccountId));
        Assert.Equal(1, (await store.GetLeaderboardRowAsync("Stars", 1, new[] { "Level" })).Position);
    }

    /// <summary>
    /// 19 is SQLite's code for a broken constraint and 1 its general error. The duplicate case
    /// inserts the same id twice in one statement, so it needs no earlier row.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO no_such_table VALUES (1)", 1, "no such table: no_such_table")]
    [InlineData("INSERT INTO tokens (id, kind, subject, secret_hash, expires_at) VALUES ('t', 1, 1, x'00', 1), ('t', 1, 1, x'00', 1)", 19, "UNIQUE constraint failed: tokens.id")]
    [InlineData("INSERT INTO tokens (id) VALUES ('t')", 19, "NOT NULL constraint failed: tokens.kind")]
    [InlineData("SELEKT 1", 1, "near \"SELEKT\": syntax error")]
    public async Task Errors_reach_the_caller_with_SQLites_code_and_message(string sql, int code, string message)
    {
        using var temp = new TestStores.Temp();
        using var store = TestStores.Sqlite(temp);
        await store.MigrateAsync();
        var e = await Assert.ThrowsAsync<SqliteException>(() => store.ExecuteAsync(sql));
        Assert.Equal(code, e.SqliteErrorCode);
        // The whole text is compared, so code that reads the message can rely on this exact form.
        Assert.Equal($"SQLite Error {code}: '{message}'.", e.Message);
    }

    // Another process holding the write lock makes a write wait for it rather than fail.
    [Fact]
    public async Task A_write_waits_for_another_connections_lock()
    {
        using var temp = new TestStores.Temp();
        using var store = TestStores.Sqlite(temp);
        await store.MigrateAsync();
        using var other = SqliteFileConnection.Open(store.Path, 1000, keepStatements: false);
        // BEGIN IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the
        // first write.
        other.Exec("BEGIN IMMEDIATE");
        // Not awaited yet: the write cannot finish until the other connection commits further
        // down.
        var write = store.CreateAccountAsync(Tokens.Hash("wait"), 0, 1000);
        await Task.Delay(300);
        // A write that had failed on the lock would count as completed too, so this rules out both
        // an early success and an error.
        Assert.False(write.IsCompleted);
        other.Exec("COMMIT");
        Assert.True((await write).created);
    }

    /// <summary>
    /// A new file while another connection is writing to it (a second store of the same folder starting): switching
    /// the file to its write-ahead log finds the other's lock, which SQLite reports at once rather than waiting, and
    /// the start waits for that write to end instead of failing.
    /// </summary>
    [Fact]
    public async Task A_store_starting_beside_a_write_to_its_new_file_waits_for_it()
    {
        using var temp = new TestStores.Temp();
        using var store = TestStores.Sqlite(temp);
        // The other connection opens the file before the store has done anything, so the folder
        // has to exist already.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(store.Path));
        using var other = SqliteFileConnection.Open(store.Path, 1000, keepStatements: false);
        other.Exec("BEGIN IMMEDIATE; CREATE TABLE other_side (x INTEGER);");
        // Runs on another thread, so that even if the start blocks while it waits, this one can go
        // on to the COMMIT that releases it.
        var start = Task.Run(() => store.MigrateAsync());
        await Task.Delay(300);
        // If the start has already failed, its exception becomes the message of the failed check.
        Assert.False(start.IsCompleted, start.Exception?.ToString());
        other.Exec("COMMIT");
        await start;
        var (account, created) = await store.CreateAccountAsync(Tokens.Hash("beside"), 0, 1000);
        Assert.True(created);
    }

    [Fact]
    public async Task Disposing_a_server_store_closes_its_pooled_connections()
    {
        using var temp = new TestStores.Temp();
        // Has no using, because disposing the store is the step under test.
        var store = TestStores.Sqlite(temp);
        await store.MigrateAsync();
        var (account, _) = await store.CreateAccountAsync(Tokens.Hash("pool"), 0, 1000);
        // Four reads at once from separate threads, so that the store has a reason to open more
        // than one connection.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => store.GetAccountAsync(account.Id))));
        Assert.NotEqual(0, OpenFiles.Under(temp.Folder));
        store.Dispose();
        // Any connection left open, in use or idle in the pool, would still hold the file and be
        // counted here.
        Assert.Equal(0, OpenFiles.Under(temp.Folder));
        // After disposal a call must throw instead of quietly opening the file again.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => store.GetAccountAsync(account.Id));
    }

    /// <summary>
    /// The order of the arguments is the order of disposal: the store closes its files first, then
    /// the folder goes.
    /// </summary>
    private sealed class Both(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
        }
    }
}

/// <summary>The store tests again on a store that closes its connections whenever it is idle, so every call reopens.</summary>
public sealed class SqliteIdleClosingStoreTests : StoreTests
{
    protected override async Task<(IBackendStore, IDisposable)> OpenAsync()
    {
        var temp = new TestStores.Temp();
        // An idle time of zero lets the connections close as soon as nothing is running, so the
        // shared tests also exercise reopening.
        var store = new SqliteBackendStore(Path.Combine(temp.Folder, "backend.db"), TimeSpan.Zero);
        await store.MigrateAsync();
        return (store, new Cleanup(store, temp));
    }

    private sealed class Cleanup(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
        }
    }

    // Idle, no connection is left: SQLite removes the write-ahead log when the last one closes. The next calls
    // open the file again and find everything written before.
    [Fact]
    public async Task Idle_the_store_closes_every_connection_and_the_next_call_reopens_it()
    {
        using var temp = new TestStores.Temp();
        string path = Path.Combine(temp.Folder, "backend.db");
        // Half a second is long enough to see the writer still open right after a write, and short
        // enough to wait for.
        using var store = new SqliteBackendStore(path, TimeSpan.FromMilliseconds(500));
        await store.MigrateAsync();
        var (account, _) = await store.CreateAccountAsync(Tokens.Hash("idle"), 0, 1000);
        Assert.True(store.WriterOpen);
        Assert.True(File.Exists(path + "-wal"));

        await WaitUntil(() => !store.WriterOpen);
        Assert.False(File.Exists(path + "-wal"));

        Assert.Equal(0, OpenFiles.Under(temp.Folder));

        // Each round reopens, runs the kept statements again and closes; nothing stays open between rounds.
        for (int round = 1; round <= 3; round++)
        {
            // Two writes and two reads per round, so reading and writing are both tried on
            // reopened connections.
            await store.UpdateStatisticsAsync(account.Id, new[] { new StatisticValue("Stars", round) }, 2000 + round);
            await store.SetUserDataAsync(account.Id, new Dictionary<string, string> { ["save"] = "r" + round }, 2000 + round);
            Assert.True(store.WriterOpen);
            Assert.Equal(round, (await store.GetLeaderboardRowAsync("Stars", account.Id)).Value);
            Assert.Equal(account.Id, (await store.FindAccountByDeviceAsync(Tokens.Hash("idle"))).Id);
            await WaitUntil(() => !store.WriterOpen);
            Assert.False(File.Exists(path + "-wal"));
            Assert.Equal(0, OpenFiles.Under(temp.Folder));
        }
        // Opens the file once more after the last close and finds the value from round 3.
        Assert.Equal("r3", (await store.GetUserDataAsync(account.Id, null))["save"]);
    }

    /// <summary>
    /// Polls every 20 ms and returns as soon as the condition holds, so a slow machine gets more
    /// time without slowing the others. After 10 seconds the assertion fails the test instead of
    /// letting it hang.
    /// </summary>
    private static async Task WaitUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the store did not close while idle");
            await Task.Delay(20);
        }
    }
}

public sealed class PostgresStoreTests : StoreTests
{
    /// <summary>
    /// The store and its cleanup come as a pair from TestStores; what is left to do here is to
    /// bring the schema up to date.
    /// </summary>
    protected override async Task<(IBackendStore, IDisposable)> OpenAsync()
    {
        var (store, cleanup) = TestStores.Postgres();
        await store.MigrateAsync();
        return (store, cleanup);
    }
}

/// <summary>The files this process holds open inside a folder, from /proc (0 where there is no /proc).</summary>
internal static class OpenFiles
{
    /// <summary>
    /// Counts open descriptors and not distinct files, so a file opened by two connections counts
    /// twice.
    /// </summary>
    public static int Under(string folder)
    {
        if (!Directory.Exists("/proc/self/fd"))
            return 0;
        int count = 0;
        foreach (string fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                // Entries in /proc/self/fd are links to what is open. The added slash keeps a
                // folder like /tmp/a from matching /tmp/ab, sockets and pipes have targets that
                // are not paths in the folder, and "== true" turns the null of a missing target
                // into no match.
                if (new FileInfo(fd).LinkTarget?.StartsWith(folder + "/", StringComparison.Ordinal) == true)
                    count++;
            }
            catch (IOException)
            {
                // closed while listed
            }
        }
        return count;
    }
}
