/*
 * Runs whole game installs against a real backend service, reached embedded or over HTTP, and
 * checks posting, loading and picture downloads. An install is launched, logs in anonymously,
 * signs in for a social account and then posts and loads; without the sign-in step the boards stay
 * closed to it. Installs within a test share one backend, which is how one player comes to see
 * another. Where requests must be counted, held back or made to fail, a ScriptedClient is wrapped
 * around the backend's client.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Tolva.Backend;
using Tolva.Engine;

namespace Tolva.Tests.Online;

/// <summary>Star totals posted and the boards loaded, against the embedded backend and the HTTP service.</summary>
public class LeaderboardTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so no rows carry over
    /// from one test to the next.
    /// </summary>
    readonly SharedBackend m_backend = new();

    public void Dispose() => m_backend.Dispose();

    /// <summary>Two installs sign in, post, and each sees the other with its own row; the second start of the first
    /// install logs in with its cached token and still sees both.</summary>
    static void TwoGamesSeeEachOther(GameInstall a, GameInstall b)
    {
        // The installs take turns: one quits before the other launches, and what they know of each
        // other comes through the backend.
        a.Launch().AutoLogin();
        a.SignIn("Ada");
        a.Post(30, 5);
        var board = a.Load();
        Assert.Single(board.players);
        // The own row is the very object in the list, not a second copy of it.
        Assert.Same(board.curPlayer, board.players[0]);
        a.Quit();

        b.Launch().AutoLogin();
        b.SignIn("Bob <i>the</i> Builder");
        b.Post(50, 8);
        board = b.Load();
        Assert.Equal(new[] { "Bob <i>the</i> Builder", "Ada" }, board.players.Select(p => p.displayName));
        Assert.Equal(new[] { 50, 30 }, board.players.Select(p => p.value));
        Assert.Equal(new[] { 8, 5 }, board.players.Select(p => p.level));
        Assert.Same(board.curPlayer, board.players[0]);
        // Picture requests refuse ids with other characters in them, so the ids on the board must
        // be digits alone.
        Assert.All(board.players, p => Assert.Matches("^[0-9]+$", p.fbId));
        b.Quit();

        a.Launch().AutoLogin();
        // There is no SignIn in this launch, so the account type can come only from the saved
        // login.
        Assert.Equal(LoginType.Facebook, a.pf.m_loginType);
        board = a.Load();
        Assert.Equal(new[] { "Bob <i>the</i> Builder", "Ada" }, board.players.Select(p => p.displayName));
        Assert.Equal("Ada", board.curPlayer.displayName);
        // Positions count from zero, so second place is 1.
        Assert.Equal(1, board.curPlayer.position);
        // Neither game posted to a regional board by name, yet both are on it: one post serves
        // both boards.
        var native = a.Load(LeaderboardType.Native);
        Assert.Equal("NativeRank_other", native.name);
        Assert.Equal(2, native.players.Count);
        Assert.Empty(a.Errors);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void Two_games_on_the_embedded_backend_see_each_other()
    {
        using var a = new GameInstall(m_backend.Client);
        using var b = new GameInstall(m_backend.Client);
        TwoGamesSeeEachOther(a, b);
    }

    [Fact]
    public void Two_games_over_http_see_each_other()
    {
        // The game's frame loop owns this thread: the service starts and stops from a worker.
        var app = BackendHost.Build(m_backend.Service, "http://127.0.0.1:0");
        // The service is built with port 0, so the system picks a free port and the usable address
        // is known only from this result.
        var uri = SharedBackend.Run(() => BackendHost.StartAsync(app));
        try
        {
            TwoGamesOverHttp(uri);
        }
        finally
        {
            // Stops the service even when an assertion fails. The installs belong to the method
            // called above, so they are already disposed by now.
            SharedBackend.Run(() => app.StopAsync());
        }
    }

    static void TwoGamesOverHttp(Uri uri)
    {
        // Parse throws on a host name, so the service must give a numeric address, and one on this
        // machine.
        Assert.True(System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(uri.Host)));
        // No client is handed in, so the game has to choose one from its own configuration.
        using var a = new GameInstall(null);
        using var b = new GameInstall(null);
        foreach (var install in new[] { a, b })
        {
            Directory.CreateDirectory(Path.Combine(install.Root, "Config"));
            // The file must be there before the first launch, which happens inside
            // TwoGamesSeeEachOther.
            File.WriteAllText(Path.Combine(install.Root, BackendConfig.RelativePath), JsonSerializer.Serialize(new { serverUrl = uri.ToString() }));
        }
        TwoGamesSeeEachOther(a, b);
        Assert.False(File.Exists(Path.Combine(a.Root, EmbeddedBackendClient.DatabaseFile)), "the embedded backend was opened instead of the service");
    }

    /// <summary>
    /// Upper or lower case and surrounding spaces make no difference; a country without a board of
    /// its own, or none at all, falls to the shared one.
    /// </summary>
    public static TheoryData<string, string> Regions => new()
    {
        { "jp", "NativeRank_jp" },
        { "JP", "NativeRank_jp" },
        { " Us ", "NativeRank_us" },
        { "kr", "NativeRank_kr" },
        { "cn", "NativeRank_cn" },
        { "de", "NativeRank_other" },
        { "", "NativeRank_other" },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void The_regional_board_follows_the_country_in_any_case(string country, string statistic)
    {
        using var a = new GameInstall(m_backend.Client);
        a.Launch(country);
        Assert.Equal(statistic, a.boards.GetLeaderboard(LeaderboardType.Native).name);
        Assert.Equal("GlobalRank", a.boards.GetLeaderboard(LeaderboardType.Global).name);
        var e = Assert.Throws<NotSupportedException>(() => PlayFabLeaderboard.GetLeaderboardName(LeaderboardType.None, "us"));
        Assert.Equal("None is Not Support", e.Message);
    }

    [Fact]
    public void A_player_outside_the_top_100_gets_the_top_100_and_the_own_row_last()
    {
        // All the seeded players hold over 700 stars, so Ada with 1 star comes after 249 others,
        // at zero-based position 249.
        m_backend.Seed(249, i => 1000 - i);
        ScriptedClient scripted = null;
        // The variable gets its value when the game calls the factory, and another call would
        // replace it along with its counters.
        using var a = new GameInstall(() => scripted = new ScriptedClient(m_backend.Client()));
        a.Launch().AutoLogin();
        a.SignIn("Ada");
        a.Post(1, 3);
        var board = a.Load();
        Assert.Equal(101, board.players.Count);
        Assert.Same(board.curPlayer, board.players[100]);
        Assert.Equal(249, board.curPlayer.position);
        Assert.Equal("Ada", board.curPlayer.displayName);
        Assert.Equal(3, board.curPlayer.level);
        Assert.Equal(Enumerable.Range(0, 100), board.players.Take(100).Select(p => p.position));
        // The page of 100 does not contain Ada, so her row takes one extra request.
        Assert.Equal(1, scripted.OwnRowReads);

        // In the top 100 the own row comes with the page: no second request.
        a.Post(2000, 3);
        int before = scripted.OwnRowReads;
        board = a.Load();
        // With 2000 stars Ada is first within the page, so no row is added as number 101.
        Assert.Equal(100, board.players.Count);
        Assert.Same(board.curPlayer, board.players[0]);
        Assert.Equal("Ada", board.curPlayer.displayName);
        Assert.Equal(before, scripted.OwnRowReads);
    }

    [Fact]
    public void Posting_sends_only_what_changed_and_only_with_a_social_account()
    {
        ScriptedClient scripted = null;
        using var a = new GameInstall(() => scripted = new ScriptedClient(m_backend.Client()));
        a.Launch().AutoLogin();
        a.boards.PostStatistic(10, 2);
        // The condition is never met, so this just lets 0.3 s pass in which an unwanted request
        // would show up.
        a.Run(() => false, 0.3f);
        Assert.Equal(0, scripted.StatisticUpdates);

        a.SignIn("Ada");
        a.Post(10, 2);
        a.boards.PostStatistic(10, 2);
        a.Run(() => false, 0.3f);
        // The repeated post carries the same stars and level as the last one sent, so it is
        // dropped.
        Assert.Equal(1, scripted.StatisticUpdates);
        // A new level with unchanged stars is enough to send again.
        a.Post(10, 3);
        Assert.Equal(2, scripted.StatisticUpdates);
    }

    [Fact]
    public void A_board_is_loaded_at_most_once_in_two_seconds_and_a_post_asks_for_a_reload()
    {
        ScriptedClient scripted = null;
        using var a = new GameInstall(() => scripted = new ScriptedClient(m_backend.Client()));
        a.Launch().AutoLogin();
        a.SignIn("Ada");
        a.Post(10, 2);
        var board = a.Load();
        // Later counts are compared with this one, because the steps before have already read from
        // the backend.
        int reads = scripted.LeaderboardReads;
        a.host.RunSeconds(1f);
        a.boards.LoadLeaderboard(LeaderboardType.Global);
        // One second after the load the call returns without starting anything; at 1 + 1.1 = 2.1 s
        // the same call goes through.
        Assert.False(board.isLoading);
        Assert.Equal(reads, scripted.LeaderboardReads);
        a.host.RunSeconds(1.1f);
        a.boards.LoadLeaderboard(LeaderboardType.Global);
        Assert.True(board.isLoading);
        Assert.True(a.Run(() => !board.isLoading));
        Assert.Equal(reads + 1, scripted.LeaderboardReads);

        // A post right after a load leaves the boards alone; one more than 5 s later marks both for a reload.
        a.Post(11, 2);
        Assert.False(board.needUpdate);
        a.host.RunSeconds(5.5f);
        a.Post(12, 2);
        Assert.True(board.needUpdate);
        Assert.True(a.boards.GetLeaderboard(LeaderboardType.Native).needUpdate);
    }

    [Fact]
    public void A_failed_load_publishes_nothing_and_an_empty_board_is_loaded_not_pending()
    {
        ScriptedClient scripted = null;
        using var a = new GameInstall(() => scripted = new ScriptedClient(m_backend.Client()));
        a.Launch().AutoLogin();
        a.SignIn("Ada");

        // Nobody has posted: the load succeeds with no rows.
        var board = a.Load();
        Assert.True(board.hasLoaded);
        Assert.Empty(board.players);
        // No rows were published, so the version stays at 0; hasLoaded is what tells an empty
        // board from a pending one.
        Assert.Equal(0, board.updateVersion);

        m_backend.Seed(3, i => 100 - i);
        // Ada has posted nothing and is not in the page, so the load goes on to ask for her row.
        // When that request throws, the three rows already read must be thrown away too.
        scripted.ThrowOnOwnRow = true;
        var native = a.boards.GetLeaderboard(LeaderboardType.Native);
        a.Load();
        Assert.Empty(board.players);
        Assert.Null(board.curPlayer);
        Assert.Equal(0, board.updateVersion);

        scripted.ThrowOnOwnRow = false;
        scripted.FailLeaderboard = true;
        a.Load(LeaderboardType.Native);
        // After a failure the board looks as if it had not been loaded: no flag and no refresh
        // time.
        Assert.False(native.hasLoaded);
        Assert.Equal(0f, native.lastTimeRefresh);

        scripted.FailLeaderboard = false;
        a.Load();
        Assert.Equal(3, board.players.Count);
        // The first load that brings rows raises the version to 1; the failed one before it left
        // no trace.
        Assert.Equal(1, board.updateVersion);
        // Ada is signed in but has no posted value, so there is no own row to show.
        Assert.Null(board.curPlayer);
    }

    [Fact]
    public void Without_a_social_account_no_board_is_loaded()
    {
        ScriptedClient scripted = null;
        using var a = new GameInstall(() => scripted = new ScriptedClient(m_backend.Client()));
        a.Launch().AutoLogin();
        // The game has its anonymous login but no SignIn, so Load must come back without a single
        // board request.
        var board = a.Load();
        Assert.False(board.hasLoaded);
        Assert.Equal(0, scripted.LeaderboardReads);
    }

    [Fact]
    public void Pictures_download_newest_first_five_at_a_time_while_the_page_is_visible()
    {
        var ids = new List<string>();
        // The ids are issued by the backend itself, so it can answer for their pictures.
        for (int i = 0; i < 8; i++)
            ids.Add(SharedBackend.Run(() => m_backend.Service.IssueSocialTokenAsync("Player " + i, "picture-install-" + i)).Value.UserId);
        ScriptedClient scripted = null;
        using var a = new GameInstall(() => scripted = new ScriptedClient(m_backend.Client()));
        a.Launch().AutoLogin();
        var pictures = a.pictures;
        // While this task is open the downloads hang, so the number running at once can be
        // counted. The option keeps their continuations from running inside SetResult on this
        // thread.
        scripted.HoldPictures = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        // An id holding anything but digits gets null and is not queued.
        Assert.Null(pictures.RequestLoadPicture("../1"));
        Assert.Null(pictures.RequestLoadPicture("12a"));
        foreach (var id in ids) pictures.RequestLoadPicture(id);
        // The page has not been reported visible, so the eight requests wait and none goes out.
        a.host.RunFrames(3);
        Assert.Empty(scripted.PictureRequests);

        pictures.HintForRunning();
        // The hint alone does not start the downloads; a request does. This id is already waiting
        // and must not be fetched twice: 5 running and 3 on standby make the 8 ids.
        pictures.RequestLoadPicture(ids[7]);
        a.Run(() => scripted.PictureRequests.Count >= 5, 5f);
        a.host.RunFrames(5);
        Assert.Equal(5, pictures.m_runningList.Count);
        Assert.Equal(3, pictures.m_standbyList.Count);
        // The last id asked for goes first, so 7 down to 3 are running while 2, 1 and 0 wait for a
        // free place.
        Assert.Equal(new[] { ids[7], ids[6], ids[5], ids[4], ids[3] }, scripted.PictureRequests);

        scripted.HoldPictures.SetResult();
        Assert.True(a.Run(() => ids.All(id => pictures.m_maps[id].hasPicture)));
        var texture = pictures.m_maps[ids[0]].texture;
        Assert.Equal(AvatarPainter.Size, texture.width);
        Assert.DoesNotContain("../1", scripted.PictureRequests);

        // Hidden, the dispatcher stops at its next frame; shown again, the next request starts it.
        var late = SharedBackend.Run(() => m_backend.Service.IssueSocialTokenAsync("Late", "picture-install-late")).Value.UserId;
        pictures.HintForStop();
        pictures.RequestLoadPicture(late);
        a.host.RunFrames(3);
        Assert.False(pictures.m_loadIsRunning);
        Assert.DoesNotContain(late, scripted.PictureRequests);
        pictures.HintForRunning();
        pictures.RequestLoadPicture(late);
        Assert.True(a.Run(() => pictures.m_maps[late].hasPicture));
    }
}
