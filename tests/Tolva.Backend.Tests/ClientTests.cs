/*
 * Holds one set of tests against IBackendClient in an abstract class, which xUnit runs once for
 * each subclass: EmbeddedClientTests calls the service in process, HttpClientTests goes through a
 * web host on a loopback port. InitializeAsync starts the service and then the subclass's part;
 * DisposeAsync takes them down in the opposite order. The shared tests get clients from NewClient
 * and check results with Ok and Fails, so a difference between the two ways of calling shows up as
 * a failure in one subclass. Each subclass adds tests of its own kind of client.
 */
using Microsoft.AspNetCore.Builder;

namespace Tolva.Backend.Tests;

/// <summary>The game's client calls, run on the embedded backend and over HTTP against the real service.</summary>
public abstract class ClientTests : IAsyncLifetime
{
    /// <summary>
    /// Clients made by NewClient are kept here and disposed after the test, so the shared tests do
    /// not dispose them.
    /// </summary>
    private readonly List<IBackendClient> m_clients = new();
    protected TestStores.Temp Temp { get; } = new();
    protected BackendService Service { get; private set; }

    /// <summary>
    /// Called once Service is running and before a test asks for a client, so a subclass can set up
    /// here what MakeClient needs.
    /// </summary>
    protected abstract Task StartAsync();

    protected abstract IBackendClient MakeClient();

    /// <summary>
    /// Called after the clients are disposed and while Service is still alive.
    /// </summary>
    protected virtual Task StopAsync() => Task.CompletedTask;

    public async Task InitializeAsync()
    {
        Service = new BackendService(TestStores.Sqlite(Temp));
        await Service.StartAsync();
        await StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The order matters: clients use the host, the host uses the service, and the service has
        // its database in the temporary folder.
        foreach (var c in m_clients)
            c.Dispose();
        await StopAsync();
        Service.Dispose();
        Temp.Dispose();
    }

    protected IBackendClient NewClient()
    {
        var client = MakeClient();
        m_clients.Add(client);
        return client;
    }

    /// <summary>
    /// The account is created if the device id is new, so a test only has to use an id of its own
    /// for each player.
    /// </summary>
    private async Task<IBackendClient> LoggedInAsync(string deviceId)
    {
        var client = NewClient();
        Ok(await client.LoginWithDeviceIdAsync(deviceId, createAccount: true));
        return client;
    }

    /// <summary>
    /// Fails the test with the result's own text, or returns the value. Calls that drop the value
    /// use it purely as a check.
    /// </summary>
    private static T Ok<T>(BackendResult<T> result)
    {
        Assert.True(result.Ok, result.ToString());
        return result.Value;
    }

    /// <summary>
    /// Ok is tested first, so Error is read only from a failed result.
    /// </summary>
    private static void Fails<T>(BackendErrorCode code, BackendResult<T> result) =>
        Assert.True(!result.Ok && result.Error.Code == code, $"expected {code}, got {result}");

    /// <summary>
    /// Asks a leaderboard to return each player's level along with the ranked value.
    /// </summary>
    private static readonly string[] s_level = { LeaderboardNames.Level };

    [Fact]
    public async Task Two_players_post_stars_and_each_sees_the_other()
    {
        var ana = await LoggedInAsync("install-ana-0001");
        var bo = await LoggedInAsync("install-bo-00002");
        Ok(await ana.SetDisplayNameAsync("Ana"));
        // The emoji checks that a name beyond plain ASCII survives storage and transport
        // unchanged.
        Ok(await bo.SetDisplayNameAsync("Bo 🐧"));
        // Given in upper case here but read below as "NativeRank_jp", which checks that the
        // country is lowered in the name.
        string native = LeaderboardNames.Native("JP");
        Ok(await ana.UpdateStatisticsAsync(new[] { new StatisticValue(LeaderboardNames.Global, 12), new StatisticValue(native, 12), new StatisticValue("Level", 5) }));
        Ok(await bo.UpdateStatisticsAsync(new[] { new StatisticValue(LeaderboardNames.Global, 30), new StatisticValue(native, 30), new StatisticValue("Level", 9) }));

        foreach (var viewer in new[] { ana, bo })
        {
            foreach (string board in new[] { LeaderboardNames.Global, "NativeRank_jp" })
            {
                var page = Ok(await viewer.GetLeaderboardAsync(board, 0, 100, s_level));
                // The highest value comes first and positions count from 0, so 30 is at 0 and 12
                // at 1. The level is carried along and does not decide the order.
                Assert.Equal(new[] { ("Bo 🐧", 30, 9, 0), ("Ana", 12, 5, 1) },
                    page.Entries.Select(e => (e.DisplayName, e.Value, e.Statistics["Level"], e.Position)));
                Assert.Equal(new[] { bo.PlayerId, ana.PlayerId }, page.Entries.Select(e => e.PlayerId));
            }
        }
        var own = Ok(await ana.GetPlayerLeaderboardEntryAsync(LeaderboardNames.Global, s_level));
        Assert.Equal((1, 12, 5, ana.PlayerId), (own.Position, own.Value, own.Statistics["Level"], own.PlayerId));
        // A board without an entry for the player is a success with a null value, not an error.
        Assert.Null(Ok(await ana.GetPlayerLeaderboardEntryAsync("NativeRank_other", null)));
        // The expected order is not the one posted: Level comes back before the native board.
        Assert.Equal(new[] { (LeaderboardNames.Global, 12), ("Level", 5), (native, 12) },
            Ok(await ana.GetStatisticsAsync()).Select(s => (s.Name, s.Value)));
    }

    [Fact]
    public async Task A_device_keeps_its_account_across_logins()
    {
        var first = NewClient();
        var created = Ok(await first.LoginWithDeviceIdAsync("install-keep-01", createAccount: true));
        Assert.True(created.NewlyCreated);
        Assert.Equal((created.Account.PlayerId, BackendService.EntityType), (created.EntityId, created.EntityType));

        // With createAccount false the login can only succeed if the account from the first one is
        // found.
        var again = Ok(await NewClient().LoginWithDeviceIdAsync("install-keep-01", createAccount: false));
        Assert.Equal((created.Account.PlayerId, false), (again.Account.PlayerId, again.NewlyCreated));
        // A new login issues a new session token even for the same account.
        Assert.NotEqual(created.SessionToken, again.SessionToken);

        var other = Ok(await NewClient().LoginWithDeviceIdAsync("install-other-1", createAccount: true));
        Assert.NotEqual(created.Account.PlayerId, other.Account.PlayerId);
        // An unknown device that may not create an account gets NotFound; the next check shows
        // that an id of five characters is refused even when creating is allowed.
        Fails(BackendErrorCode.NotFound, await NewClient().LoginWithDeviceIdAsync("install-unknown", createAccount: false));
        Fails(BackendErrorCode.InvalidRequest, await NewClient().LoginWithDeviceIdAsync("short", createAccount: true));
    }

    [Fact]
    public async Task A_social_sign_in_logs_in_links_and_unlinks()
    {
        var game = NewClient();
        // Signing in only yields a social token; the game account comes from the login below.
        var token = Ok(await game.SocialSignInAsync("Ana Lima", "install-social-1"));
        Assert.All(token.UserId, c => Assert.InRange(c, '0', '9'));
        // The var pattern matches anything, so it merely names the user for the comparison and the
        // default is never used.
        Assert.Equal((token.UserId, "Ana Lima"), Ok(await game.GetSocialUserAsync(token.AccessToken)) is var u ? (u.Id, u.Name) : default);

        var login = Ok(await game.LoginWithSocialAsync(token.AccessToken, createAccount: true));
        Assert.True(login.NewlyCreated);
        // The social name is kept apart: it does not become the display name, which stays empty.
        Assert.Equal((token.UserId, "Ana Lima", ""), (login.Account.SocialId, login.Account.SocialName, login.Account.DisplayName));
        // The same social token can log in again from another client and finds the same account.
        var again = Ok(await NewClient().LoginWithSocialAsync(token.AccessToken, createAccount: true));
        Assert.Equal((login.Account.PlayerId, false), (again.Account.PlayerId, again.NewlyCreated));

        var picture = Ok(await game.GetProfilePictureAsync(token.UserId));
        // These four bytes open the signature of a PNG file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, picture.Take(4));
        // A numeric id nobody has is NotFound, while one with path characters is refused as a
        // request before any lookup matters.
        Fails(BackendErrorCode.NotFound, await game.GetProfilePictureAsync("987654321"));
        Fails(BackendErrorCode.InvalidRequest, await game.GetProfilePictureAsync("12/../3"));

        // The device account cannot take a link that another account holds, unless it forces the link over.
        var device = await LoggedInAsync("install-social-1");
        // The social login already made an account that holds this link, and the device login made
        // a second one, hence the conflict.
        Fails(BackendErrorCode.Conflict, await device.LinkSocialAsync(token.AccessToken, forceLink: false));
        var linked = Ok(await device.LinkSocialAsync(token.AccessToken, forceLink: true));
        Assert.Equal(token.UserId, linked.SocialId);
        // Forcing the link took it from the first account, whose client is still logged in and now
        // sees an empty id.
        Assert.Equal("", Ok(await game.GetAccountInfoAsync()).SocialId);

        Assert.Equal("", Ok(await device.UnlinkSocialAsync()).SocialId);
        // Unlinking succeeds once; with no link left the second try is NotFound.
        Fails(BackendErrorCode.NotFound, await device.UnlinkSocialAsync());
        // No account holds the social id after the unlink, and the call may not create one.
        Fails(BackendErrorCode.NotFound, await NewClient().LoginWithSocialAsync(token.AccessToken, createAccount: false));
        Fails(BackendErrorCode.Unauthorized, await NewClient().LoginWithSocialAsync("not.a-token", createAccount: true));
    }

    [Fact]
    public async Task User_data_is_private_to_its_player()
    {
        var ana = await LoggedInAsync("install-data-01");
        var bo = await LoggedInAsync("install-data-02");
        Ok(await ana.SetUserDataAsync(new Dictionary<string, string> { ["Test1"] = "{\"stars\":3}", ["note"] = "x" }));
        // A null value deletes its key, and keys not named in the call stay as they were.
        Ok(await ana.SetUserDataAsync(new Dictionary<string, string> { ["note"] = null }));
        Assert.Equal(new Dictionary<string, string> { ["Test1"] = "{\"stars\":3}" }, Ok(await ana.GetUserDataAsync(null)));
        // A requested key that does not exist is left out of the answer and is no error.
        Assert.Equal(new Dictionary<string, string> { ["Test1"] = "{\"stars\":3}" }, Ok(await ana.GetUserDataAsync(new[] { "Test1", "none" })));

        Fails(BackendErrorCode.Forbidden, await bo.GetUserDataAsync(null, ana.PlayerId));
        // A malformed player id gets the same Forbidden as another player's id.
        Fails(BackendErrorCode.Forbidden, await bo.GetUserDataAsync(new[] { "Test1" }, "not-a-number"));
        Fails(BackendErrorCode.InvalidRequest, await ana.SetUserDataAsync(new Dictionary<string, string> { ["bad key"] = "v" }));
        // An update must name at least one key.
        Fails(BackendErrorCode.InvalidRequest, await ana.SetUserDataAsync(new Dictionary<string, string>()));
    }

    [Fact]
    public async Task Calls_without_a_session_or_with_bad_values_are_refused()
    {
        var client = NewClient();
        // These requests are well formed, so the missing session is the only reason to refuse
        // them.
        Fails(BackendErrorCode.Unauthorized, await client.GetAccountInfoAsync());
        Fails(BackendErrorCode.Unauthorized, await client.UpdateStatisticsAsync(new[] { new StatisticValue("GlobalRank", 1) }));
        Fails(BackendErrorCode.Unauthorized, await client.GetLeaderboardAsync("GlobalRank", 0, 100, null));
        // Null, a line break and accented letters must come back as an error value from both kinds
        // of client, not as an exception.
        foreach (string badToken in new[] { "x.y", "", null, "line\nbreak.x", "ünï.cödé" })
            Fails(BackendErrorCode.Unauthorized, await client.GetSocialUserAsync(badToken));

        Ok(await client.LoginWithDeviceIdAsync("install-errors-1", createAccount: true));
        Assert.True(client.HasSession);
        // The largest page is 100 entries: that count is accepted elsewhere and 101 is refused.
        Fails(BackendErrorCode.InvalidRequest, await client.GetLeaderboardAsync("GlobalRank", 0, 101, null));
        Fails(BackendErrorCode.InvalidRequest, await client.GetLeaderboardAsync("GlobalRank", -1, 10, null));
        Fails(BackendErrorCode.InvalidRequest, await client.GetLeaderboardAsync("Global Rank", 0, 10, null));
        // Names of the extra statistics are checked too, not only the board's name.
        Fails(BackendErrorCode.InvalidRequest, await client.GetPlayerLeaderboardEntryAsync("GlobalRank", new[] { "Level;drop" }));
        Fails(BackendErrorCode.InvalidRequest, await client.UpdateStatisticsAsync(new[] { new StatisticValue("NativeRank_jp/x", 1) }));
        Fails(BackendErrorCode.InvalidRequest, await client.UpdateStatisticsAsync(Array.Empty<StatisticValue>()));
        Fails(BackendErrorCode.InvalidRequest, await client.SetDisplayNameAsync("a\u0007bc"));
        // Spaces around a display name are kept as typed, here and when the account is read back.
        Assert.Equal("  Jo  ", Ok(await client.SetDisplayNameAsync("  Jo  ")));
        Assert.Equal("  Jo  ", Ok(await client.GetAccountInfoAsync()).DisplayName);

        // Puts the client back to its state before login: the player id is empty, not null, and
        // calls are refused again.
        client.ForgetCredentials();
        Assert.False(client.HasSession);
        Assert.Equal("", client.PlayerId);
        Fails(BackendErrorCode.Unauthorized, await client.GetStatisticsAsync());
    }
}

/// <summary>
/// Calls the service in the same process, so there is nothing to start and the clients share the
/// one Service of the test.
/// </summary>
public sealed class EmbeddedClientTests : ClientTests
{
    protected override Task StartAsync() => Task.CompletedTask;

    protected override IBackendClient MakeClient() => new EmbeddedBackendClient(Service);

    [Fact]
    public async Task The_embedded_backend_of_a_data_folder_keeps_the_account_and_opens_no_port()
    {
        // A folder of its own inside the temporary one, so the client opens a separate backend and
        // not the test's Service.
        string folder = Path.Combine(Temp.Folder, "game");
        string player;
        // A default config names no server, which selects the embedded backend.
        using (var client = new BackendConfig().CreateClient(folder))
        {
            Assert.IsType<EmbeddedBackendClient>(client);
            player = (await client.LoginWithDeviceIdAsync("install-folder-1", true)).Value.Account.PlayerId;
            Assert.True((await client.UpdateStatisticsAsync(new[] { new StatisticValue("GlobalRank", 4) })).Ok);
        }
        Assert.True(File.Exists(Path.Combine(folder, EmbeddedBackendClient.DatabaseFile)));
        // The first client is disposed by now and no account may be created, so the player and the
        // score must come from the file.
        using (var client = EmbeddedBackendClient.Open(folder))
        {
            var login = await client.LoginWithDeviceIdAsync("install-folder-1", false);
            Assert.Equal(player, login.Value.Account.PlayerId);
            Assert.Equal(4, (await client.GetPlayerLeaderboardEntryAsync("GlobalRank", null)).Value.Value);
        }
    }

    [Fact]
    public async Task A_store_that_cannot_open_is_an_error_value()
    {
        // A file where the backend's folder should be: the database cannot be created.
        string folder = Path.Combine(Temp.Folder, "blocked");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "backend"), "not a folder");
        // Opening does not throw: the failure is reported by each later call.
        using var client = EmbeddedBackendClient.Open(folder);
        var login = await client.LoginWithDeviceIdAsync("install-blocked", true);
        Assert.Equal(BackendErrorCode.Unavailable, login.Error?.Code);
        Assert.False(client.HasSession);
        // The answer is Unavailable although there is no session either, so the broken store takes
        // precedence over Unauthorized.
        Assert.Equal(BackendErrorCode.Unavailable, (await client.GetStatisticsAsync()).Error?.Code);
    }
}

/// <summary>
/// Runs the shared tests over real HTTP, with a host that is built around the same Service and
/// listens only on the loopback address.
/// </summary>
public sealed class HttpClientTests : ClientTests
{
    private WebApplication m_app;
    private Uri m_address;

    protected override async Task StartAsync()
    {
        // Port 0 lets the system choose a free port; the address with the real port is known only
        // once the host has started.
        m_app = BackendHost.Build(Service, "http://127.0.0.1:0");
        m_address = await BackendHost.StartAsync(m_app);
    }

    /// <summary>
    /// Runs before the base class disposes Service, so the host is gone before the service it
    /// answers from.
    /// </summary>
    protected override async Task StopAsync() => await m_app.DisposeAsync();

    protected override IBackendClient MakeClient() => new HttpBackendClient(m_address);

    [Fact]
    public async Task Two_games_pointed_at_the_server_by_their_config_share_a_leaderboard()
    {
        var games = new List<IBackendClient>();
        foreach (string name in new[] { "game-a", "game-b" })
        {
            string folder = Path.Combine(Temp.Folder, name);
            Directory.CreateDirectory(Path.Combine(folder, "Config"));
            File.WriteAllText(Path.Combine(folder, BackendConfig.RelativePath), $"{{\"serverUrl\": \"{m_address}\"}}");
            // Any line logged while loading fails the test, so the config has to be accepted
            // without complaint.
            var client = BackendConfig.Load(folder, line => Assert.Fail(line)).CreateClient(folder);
            games.Add(client);
            Assert.IsType<HttpBackendClient>(client);
            Assert.True((await client.LoginWithDeviceIdAsync("install-" + name, true)).Ok);
            // A game that uses the server creates no database of its own.
            Assert.False(File.Exists(Path.Combine(folder, EmbeddedBackendClient.DatabaseFile)));
        }
        Assert.True((await games[0].UpdateStatisticsAsync(new[] { new StatisticValue("GlobalRank", 7) })).Ok);
        Assert.True((await games[1].UpdateStatisticsAsync(new[] { new StatisticValue("GlobalRank", 9) })).Ok);
        foreach (var game in games)
        {
            var page = (await game.GetLeaderboardAsync("GlobalRank", 0, 100, null)).Value;
            // The second game posted 9 against 7, so its player comes first, and both games must
            // see the same order.
            Assert.Equal(new[] { games[1].PlayerId, games[0].PlayerId }, page.Entries.Select(e => e.PlayerId));
            // These clients did not come from NewClient, so the test disposes them itself.
            game.Dispose();
        }
    }

    [Fact]
    public async Task A_server_that_does_not_answer_is_unavailable()
    {
        // A port nobody listens on: the one of a stopped loopback listener.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // The port has to be read while the listener is still running.
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The two-second timeout bounds the wait if the connection is not refused at once.
        using var client = new HttpBackendClient(new Uri($"http://127.0.0.1:{port}"), TimeSpan.FromSeconds(2));
        var result = await client.LoginWithDeviceIdAsync("install-offline", true);
        Assert.Equal(BackendErrorCode.Unavailable, result.Error?.Code);
        Assert.False(client.HasSession);
    }
}
