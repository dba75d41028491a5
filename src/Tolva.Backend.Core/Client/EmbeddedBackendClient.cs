/*
 * Serves the backend client interface by calling a BackendService directly in the same process.
 * Service calls made for the interface run through RunAsync, which waits for a one-time start,
 * moves the work to the thread pool and turns exceptions into failed results. Calls made for a
 * player first pass AsPlayerAsync, which checks the token in m_session and hands on the account's
 * id. A login therefore has to succeed before them; it fills m_session, and ForgetCredentials
 * empties it.
 */
namespace Tolva.Backend;

/// <summary>
/// The backend inside the game's process: the service over a SQLite file in the data folder, no port opened.
/// It goes through the same checks as the HTTP service, session tokens included.
/// </summary>
public sealed class EmbeddedBackendClient : IBackendClient
{
    public const string DatabaseFile = "backend/backend.db";
    /// <summary>
    /// The single key under which device logins, social logins and social sign-ins are counted, so
    /// they share one rate limit.
    /// </summary>
    private const string LoginKey = "local";
    // The game calls its backend at start-up and now and then after; in between the store holds nothing open.
    private static readonly TimeSpan CloseWhenIdle = TimeSpan.FromSeconds(3);

    private readonly BackendService m_service;
    /// <summary>
    /// True when Dispose must also dispose the service; a service passed in without it stays with
    /// its owner.
    /// </summary>
    private readonly bool m_ownsService;
    /// <summary>
    /// Lazy runs the start once, and callers that arrive together await the same task. Its outcome
    /// is kept, so after a failed start later calls on this client return that same error.
    /// </summary>
    private readonly Lazy<Task<BackendError>> m_started;
    /// <summary>
    /// Token and player id are replaced together as one immutable record, so a reader can't see the
    /// token of one login with the id of another. Volatile makes a new session visible to calls on
    /// other threads.
    /// </summary>
    private volatile Session m_session;

    private sealed record Session(string Token, string PlayerId);

    public EmbeddedBackendClient(BackendService service, bool ownsService = false)
    {
        m_service = service;
        m_ownsService = ownsService;
        m_started = new Lazy<Task<BackendError>>(StartAsync);
    }

    /// <summary>The embedded backend of a data folder; its schema is migrated on the first call.</summary>
    public static EmbeddedBackendClient Open(string dataFolder, BackendOptions options = null)
    {
        var store = new SqliteBackendStore(Path.Combine(dataFolder, DatabaseFile), CloseWhenIdle);
        // Only this client holds the new service, so it takes ownership of it.
        return new EmbeddedBackendClient(new BackendService(store, options), ownsService: true);
    }

    /// <summary>
    /// Gives null on success and an error value on failure. It catches everything, so the task kept
    /// in m_started does not fault.
    /// </summary>
    private async Task<BackendError> StartAsync()
    {
        try
        {
            await m_service.StartAsync();
            return null;
        }
        catch (Exception e)
        {
            return new BackendError(BackendErrorCode.Unavailable, "the local backend could not be opened: " + e.Message);
        }
    }

    public bool HasSession => m_session != null;

    public string PlayerId => m_session?.PlayerId ?? "";

    /// <summary>
    /// Clears the local session only and doesn't tell the service. Player calls that read m_session
    /// afterwards fail with Unauthorized.
    /// </summary>
    public void ForgetCredentials() => m_session = null;

    public Task<BackendResult<LoginResult>> LoginWithDeviceIdAsync(string deviceId, bool createAccount, CancellationToken ct = default) =>
        LoginAsync(() => m_service.LoginWithDeviceAsync(deviceId, createAccount, ct));

    public Task<BackendResult<LoginResult>> LoginWithSocialAsync(string socialAccessToken, bool createAccount, CancellationToken ct = default) =>
        LoginAsync(() => m_service.LoginWithSocialAsync(socialAccessToken, createAccount, ct));

    /// <summary>
    /// The rate limit is tested inside RunAsync, so an attempt counts only once the service has
    /// started. A failed login leaves an earlier session in place.
    /// </summary>
    private async Task<BackendResult<LoginResult>> LoginAsync(Func<Task<BackendResult<LoginResult>>> login)
    {
        var result = await RunAsync(() =>
            m_service.TryAcquireLogin(LoginKey) ? login() : Task.FromResult(BackendResult<LoginResult>.Fail(BackendErrorCode.RateLimited, "too many logins; slow down")));
        if (result.Ok)
            m_session = new Session(result.Value.SessionToken, result.Value.Account.PlayerId);
        return result;
    }

    public Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.GetAccountAsync(id, ct), ct);

    public Task<BackendResult<AccountInfo>> LinkSocialAsync(string socialAccessToken, bool forceLink, CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.LinkSocialAsync(id, socialAccessToken, forceLink, ct), ct);

    public Task<BackendResult<AccountInfo>> UnlinkSocialAsync(CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.UnlinkSocialAsync(id, ct), ct);

    public Task<BackendResult<string>> SetDisplayNameAsync(string displayName, CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.SetDisplayNameAsync(id, displayName, ct), ct);

    /// <summary>
    /// The account's numeric id is passed as the caller and its public form as the target, so a
    /// player writes only their own data.
    /// </summary>
    public Task<BackendResult<bool>> SetUserDataAsync(IReadOnlyDictionary<string, string> entries, CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.SetUserDataAsync(id, BackendService.PlayerIdOf(id), entries, ct), ct);

    /// <summary>
    /// A null playerId means the logged-in player's own data.
    /// </summary>
    public Task<BackendResult<Dictionary<string, string>>> GetUserDataAsync(IReadOnlyList<string> keys, string playerId = null, CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.GetUserDataAsync(id, playerId ?? BackendService.PlayerIdOf(id), keys, ct), ct);

    public Task<BackendResult<bool>> UpdateStatisticsAsync(IReadOnlyList<StatisticValue> values, CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.UpdateStatisticsAsync(id, values, ct), ct);

    public Task<BackendResult<List<StatisticValue>>> GetStatisticsAsync(CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.GetStatisticsAsync(id, ct), ct);

    /// <summary>
    /// The account id is ignored, but going through AsPlayerAsync still demands a valid session.
    /// </summary>
    public Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int start, int maxCount, IReadOnlyList<string> profileStatistics, CancellationToken ct = default) =>
        AsPlayerAsync(_ => m_service.GetLeaderboardAsync(statistic, start, maxCount, profileStatistics, ct), ct);

    public Task<BackendResult<LeaderboardEntry>> GetPlayerLeaderboardEntryAsync(string statistic, IReadOnlyList<string> profileStatistics, CancellationToken ct = default) =>
        AsPlayerAsync(id => m_service.GetPlayerEntryAsync(id, statistic, profileStatistics, ct), ct);

    /// <summary>
    /// Needs no session and leaves m_session alone: the token it returns is what
    /// LoginWithSocialAsync or LinkSocialAsync takes next.
    /// </summary>
    public Task<BackendResult<SocialToken>> SocialSignInAsync(string name, string installId, CancellationToken ct = default) =>
        RunAsync(() => m_service.TryAcquireLogin(LoginKey)
            ? m_service.IssueSocialTokenAsync(name, installId, ct)
            : Task.FromResult(BackendResult<SocialToken>.Fail(BackendErrorCode.RateLimited, "too many logins; slow down")));

    public Task<BackendResult<SocialUser>> GetSocialUserAsync(string socialAccessToken, CancellationToken ct = default) =>
        RunAsync(() => m_service.GetSocialUserAsync(socialAccessToken, ct));

    public Task<BackendResult<byte[]>> GetProfilePictureAsync(string pictureId, CancellationToken ct = default) =>
        AsPlayerAsync(_ => m_service.GetPictureAsync(pictureId, ct), ct);

    /// <summary>
    /// Authenticates the token anew on each call, so a session the service no longer accepts fails
    /// here and the call itself is not made.
    /// </summary>
    private Task<BackendResult<T>> AsPlayerAsync<T>(Func<long, Task<BackendResult<T>>> call, CancellationToken ct) => RunAsync(async () =>
    {
        // Read once into a local, so a ForgetCredentials on another thread can't make it null
        // between the check and the use.
        var session = m_session;
        if (session == null)
            return BackendResult<T>.Fail(BackendErrorCode.Unauthorized, "not logged in");
        var account = await m_service.AuthenticateAsync(session.Token, ct);
        return account.Ok ? await call(account.Value) : BackendResult<T>.Fail(account.Error);
    });

    // The store runs on the caller's thread pool; a store fault becomes an error value like a server's 500.
    private async Task<BackendResult<T>> RunAsync<T>(Func<Task<BackendResult<T>>> call)
    {
        try
        {
            // Reached before Task.Run, so on the first call the start begins on the caller's
            // thread and runs there until its first real wait.
            var startError = await m_started.Value.ConfigureAwait(false);
            if (startError != null)
                return BackendResult<T>.Fail(startError);
            // Task.Run unwraps the inner task, so exceptions thrown inside the call reach the
            // handlers below.
            return await Task.Run(call).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Cancellation comes back as an Unavailable result, so callers need not catch it. This
            // handler must stay ahead of the general one, which would report ServerError.
            return BackendResult<T>.Fail(BackendErrorCode.Unavailable, "cancelled");
        }
        catch (Exception e)
        {
            return BackendResult<T>.Fail(BackendErrorCode.ServerError, "the local backend failed: " + e.GetType().Name);
        }
    }

    public void Dispose()
    {
        if (m_ownsService)
            m_service.Dispose();
    }
}
