using Tolva.Backend;
using Tolva.Engine;

namespace Tolva.Tests.Online;

/// <summary>
/// A backend client that passes calls on to another and can refuse, fail, hold or count them, so a test can show
/// what the game does when the backend misbehaves.
/// </summary>
public sealed class ScriptedClient(IBackendClient inner) : IBackendClient
{
    public bool RefuseSocialLogin;
    public bool ThrowOnOwnRow;
    public bool FailLeaderboard;
    /// <summary>Device logins never answer (a backend that does not respond).</summary>
    public bool HangLogins;
    /// <summary>Picture downloads wait for this (null: they go through at once).</summary>
    public TaskCompletionSource HoldPictures;
    public int StatisticUpdates, LeaderboardReads, OwnRowReads;
    public readonly List<string> PictureRequests = new();

    public bool HasSession => inner.HasSession;
    public string PlayerId => inner.PlayerId;
    public void ForgetCredentials() => inner.ForgetCredentials();
    public void Dispose() => inner.Dispose();

    public async Task<BackendResult<LoginResult>> LoginWithDeviceIdAsync(string deviceId, bool createAccount, CancellationToken ct = default)
    {
        if (HangLogins) await Task.Delay(Timeout.Infinite, ct);
        return await inner.LoginWithDeviceIdAsync(deviceId, createAccount, ct);
    }

    public Task<BackendResult<LoginResult>> LoginWithSocialAsync(string socialAccessToken, bool createAccount, CancellationToken ct = default) =>
        RefuseSocialLogin
            ? Task.FromResult(BackendResult<LoginResult>.Fail(BackendErrorCode.Unauthorized, "the social access token is not valid"))
            : inner.LoginWithSocialAsync(socialAccessToken, createAccount, ct);

    public Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken ct = default) => inner.GetAccountInfoAsync(ct);
    public Task<BackendResult<AccountInfo>> LinkSocialAsync(string t, bool forceLink, CancellationToken ct = default) => inner.LinkSocialAsync(t, forceLink, ct);
    public Task<BackendResult<AccountInfo>> UnlinkSocialAsync(CancellationToken ct = default) => inner.UnlinkSocialAsync(ct);
    public Task<BackendResult<string>> SetDisplayNameAsync(string displayName, CancellationToken ct = default) => inner.SetDisplayNameAsync(displayName, ct);
    public Task<BackendResult<bool>> SetUserDataAsync(IReadOnlyDictionary<string, string> entries, CancellationToken ct = default) => inner.SetUserDataAsync(entries, ct);
    public Task<BackendResult<Dictionary<string, string>>> GetUserDataAsync(IReadOnlyList<string> keys, string playerId = null, CancellationToken ct = default) => inner.GetUserDataAsync(keys, playerId, ct);

    public Task<BackendResult<bool>> UpdateStatisticsAsync(IReadOnlyList<StatisticValue> values, CancellationToken ct = default)
    {
        Interlocked.Increment(ref StatisticUpdates);
        return inner.UpdateStatisticsAsync(values, ct);
    }

    public Task<BackendResult<List<StatisticValue>>> GetStatisticsAsync(CancellationToken ct = default) => inner.GetStatisticsAsync(ct);

    public Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int start, int maxCount, IReadOnlyList<string> profileStatistics, CancellationToken ct = default)
    {
        Interlocked.Increment(ref LeaderboardReads);
        return FailLeaderboard
            ? Task.FromResult(BackendResult<LeaderboardPage>.Fail(BackendErrorCode.Unavailable, "down"))
            : inner.GetLeaderboardAsync(statistic, start, maxCount, profileStatistics, ct);
    }

    public Task<BackendResult<LeaderboardEntry>> GetPlayerLeaderboardEntryAsync(string statistic, IReadOnlyList<string> profileStatistics, CancellationToken ct = default)
    {
        Interlocked.Increment(ref OwnRowReads);
        if (ThrowOnOwnRow) throw new InvalidOperationException("connection reset");
        return inner.GetPlayerLeaderboardEntryAsync(statistic, profileStatistics, ct);
    }

    public Task<BackendResult<SocialToken>> SocialSignInAsync(string name, string installId, CancellationToken ct = default) => inner.SocialSignInAsync(name, installId, ct);
    public Task<BackendResult<SocialUser>> GetSocialUserAsync(string t, CancellationToken ct = default) => inner.GetSocialUserAsync(t, ct);

    public async Task<BackendResult<byte[]>> GetProfilePictureAsync(string pictureId, CancellationToken ct = default)
    {
        lock (PictureRequests) PictureRequests.Add(pictureId);
        var hold = HoldPictures;
        if (hold != null) await hold.Task.WaitAsync(ct);
        return await inner.GetProfilePictureAsync(pictureId, ct);
    }
}

/// <summary>A backend shared by the installs of a test: the service over a SQLite file in its own folder.</summary>
public sealed class SharedBackend : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tolva-backend-" + Guid.NewGuid().ToString("N"));
    public readonly BackendService Service;

    public SharedBackend()
    {
        Directory.CreateDirectory(Folder);
        Service = new BackendService(new SqliteBackendStore(Path.Combine(Folder, "backend.db")), new BackendOptions { LoginsPerSecond = 1000, LoginBurst = 1000 });
        Run(() => Service.StartAsync());
    }

    /// <summary>Waits for a service call on a worker: the test thread's frame context would never run its continuation.</summary>
    public static T Run<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    public static void Run(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>A client of this backend as the game's embedded one would be.</summary>
    public IBackendClient Client() => new EmbeddedBackendClient(Service);

    /// <summary>Players who posted stars, made on the service directly: (name, stars) in order.</summary>
    public void Seed(int count, Func<int, int> stars, string statistic = PlayFabLeaderboard.kGlobalName)
    {
        for (int i = 0; i < count; i++)
        {
            int n = i;
            var login = Run(() => Service.LoginWithDeviceAsync("seed-device-" + n.ToString("D5"), true)).Value;
            long id = long.Parse(login.Account.PlayerId);
            Run(() => Service.SetDisplayNameAsync(id, "Seed " + n));
            Run(() => Service.UpdateStatisticsAsync(id, new[] { new StatisticValue(statistic, stars(n)) }));
        }
    }

    public void Dispose()
    {
        Service.Dispose();
        try { Directory.Delete(Folder, true); } catch { }
    }
}

/// <summary>
/// One install of the game (its own data folder) with the online managers, launched as often as a test needs;
/// each launch is a fresh runtime over the same folder, as a restart would be.
/// </summary>
public sealed class GameInstall : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "tolva-install-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Errors = new();
    readonly Func<IBackendClient> m_client;
    readonly Action<LogLevel, string> m_listener;
    public HeadlessHost host;
    public PlayFabManager pf;
    public FacebookManager fb;
    public LeaderboardManager boards;
    public FBUserPictureManager pictures;
    /// <summary>The client of the last launch, when the test gave one.</summary>
    public IBackendClient client;

    /// <param name="client">The backend client of each launch; null: the one the install's Config/backend.json names.</param>
    public GameInstall(Func<IBackendClient> client)
    {
        m_client = client;
        Directory.CreateDirectory(Root);
        m_listener = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); };
        Debug.LogReceived += m_listener;
    }

    public GameInstall Launch(string country = "")
    {
        AppPaths.DataRoot = Root;
        Debug.WriteToConsole = false;
        PlayerPrefs.Reload();
        Runtime.Reset();
        PlayFabManager.s_callTimeoutSeconds = 10f;
        if (m_client != null) PlayFabManager.s_clientFactory = () => client = m_client();
        host = new HeadlessHost();
        var managers = new GameObject("Managers");
        var geo = managers.AddComponent<GeoSystem>();
        geo.m_countryCode = country;
        pf = managers.AddComponent<PlayFabManager>();
        fb = managers.AddComponent<FacebookManager>();
        boards = managers.AddComponent<LeaderboardManager>();
        pictures = managers.AddComponent<FBUserPictureManager>();
        host.Frame();
        return this;
    }

    public bool Run(Func<bool> condition, float seconds = 15f) => host.RunUntilRealTime(condition, seconds);

    public void AutoLogin()
    {
        pf.AutoLogin();
        Assert.True(Run(() => !pf.m_isLogging), "the automatic login never ended");
    }

    /// <summary>The interactive social login, the sign-in dialog answered with name (null: cancelled).</summary>
    public void SignIn(string name)
    {
        FacebookManager.s_signInPage = () => Task.FromResult(name);
        pf.LoginWithFacebook();
        Assert.True(Run(() => !pf.m_isLogging), "the social login never ended");
    }

    public void Logout()
    {
        pf.LogoutConnectedAccount();
        Assert.True(Run(() => !pf.m_isLogging), "the logout never ended");
    }

    /// <summary>Posts stars and level and waits until the backend has them (the local cache shows them).</summary>
    public void Post(int stars, int level)
    {
        boards.PostStatistic(stars, level);
        Assert.True(Run(() => pf.GetPlayerLocalStatisticValue(PlayFabLeaderboard.kGlobalName) == stars && pf.GetPlayerLocalStatisticValue(PlayFabLeaderboard.kLevelStatistic) == level),
            "the stars were not posted");
    }

    /// <summary>Loads a board now (past the refresh limit) and waits for the load to end.</summary>
    public Leaderboard Load(LeaderboardType type = LeaderboardType.Global)
    {
        var board = boards.GetLeaderboard(type);
        board.lastTimeRefresh = 0;
        boards.LoadLeaderboard(type);
        Assert.True(Run(() => !board.isLoading), "the load never ended");
        return board;
    }

    /// <summary>What a quit writes: the record and the preferences.</summary>
    public void Quit()
    {
        GameStorage.Save();
        PlayerPrefs.Save();
    }

    public string PrefsText() => File.Exists(Path.Combine(Root, PlayerPrefs.kFileName)) ? File.ReadAllText(Path.Combine(Root, PlayerPrefs.kFileName)) : "";

    public void Dispose()
    {
        Debug.LogReceived -= m_listener;
        try { Directory.Delete(Root, true); } catch { }
    }
}
