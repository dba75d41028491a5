/*
 * Turns each backend call into one HTTP request and its outcome into a BackendResult, so network
 * failures and error statuses reach the caller as values. Both logins go through SendAsync without
 * a bearer, and Keep then stores the session they return. Player calls go through AsPlayerAsync,
 * which adds the session's token or refuses without sending anything. The social look-ups need no
 * session, and the picture call builds its own request because its answer is raw bytes, not JSON.
 * The session field is the only state that changes after construction.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Tolva.Backend;

/// <summary>The client of the HTTP service at a server address (from Config/backend.json).</summary>
public sealed class HttpBackendClient : IBackendClient
{
    private readonly HttpClient m_http;
    /// <summary>
    /// Token and player id are replaced together as one immutable object, so a reader never sees
    /// the token of one login with the id of another. Volatile makes a login on one thread visible
    /// to the others. Methods that need the token copy the field to a local first, since
    /// ForgetCredentials may clear it between a null check and its use.
    /// </summary>
    private volatile Session m_session;

    private sealed record Session(string Token, string PlayerId);

    public Uri BaseAddress => m_http.BaseAddress;

    /// <summary>
    /// The base address must be absolute. A handler passed in belongs to the client from here on:
    /// HttpClient disposes it together with itself.
    /// </summary>
    public HttpBackendClient(Uri baseAddress, TimeSpan? timeout = null, HttpMessageHandler handler = null)
    {
        m_http = handler == null ? new HttpClient() : new HttpClient(handler);
        m_http.BaseAddress = baseAddress;
        // A request that runs past this limit ends in a TaskCanceledException, which the catch
        // blocks below turn into Unavailable.
        m_http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public bool HasSession => m_session != null;

    public string PlayerId => m_session?.PlayerId ?? "";

    /// <summary>
    /// Only drops the local copy and sends nothing. A request already under way goes on with the
    /// token it copied.
    /// </summary>
    public void ForgetCredentials() => m_session = null;

    public async Task<BackendResult<LoginResult>> LoginWithDeviceIdAsync(string deviceId, bool createAccount, CancellationToken ct = default) =>
        Keep(await SendAsync<LoginResult>(HttpMethod.Post, BackendApi.LoginDevice,
            new BackendApi.DeviceLoginRequest { DeviceId = deviceId, CreateAccount = createAccount }, null, ct));

    public async Task<BackendResult<LoginResult>> LoginWithSocialAsync(string socialAccessToken, bool createAccount, CancellationToken ct = default) =>
        Keep(await SendAsync<LoginResult>(HttpMethod.Post, BackendApi.LoginSocial,
            new BackendApi.SocialLoginRequest { AccessToken = socialAccessToken, CreateAccount = createAccount }, null, ct));

    /// <summary>
    /// A failed login leaves an earlier session in place, so the client stays logged in as the
    /// previous player. An answer without an account still gives a session, with an empty player
    /// id.
    /// </summary>
    private BackendResult<LoginResult> Keep(BackendResult<LoginResult> result)
    {
        if (result.Ok)
            m_session = new Session(result.Value.SessionToken, result.Value.Account?.PlayerId ?? "");
        return result;
    }

    public Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken ct = default) =>
        AsPlayerAsync<AccountInfo>(HttpMethod.Get, BackendApi.Account, null, ct);

    public Task<BackendResult<AccountInfo>> LinkSocialAsync(string socialAccessToken, bool forceLink, CancellationToken ct = default) =>
        AsPlayerAsync<AccountInfo>(HttpMethod.Post, BackendApi.SocialLink, new BackendApi.LinkRequest { AccessToken = socialAccessToken, ForceLink = forceLink }, ct);

    public Task<BackendResult<AccountInfo>> UnlinkSocialAsync(CancellationToken ct = default) =>
        AsPlayerAsync<AccountInfo>(HttpMethod.Delete, BackendApi.SocialLink, null, ct);

    public Task<BackendResult<string>> SetDisplayNameAsync(string displayName, CancellationToken ct = default) =>
        AsPlayerAsync<string>(HttpMethod.Put, BackendApi.DisplayName, new BackendApi.DisplayNameRequest { DisplayName = displayName }, ct);

    /// <summary>
    /// The entries are copied into a plain Dictionary for the request body. Null stays null, so
    /// judging it is left to the server.
    /// </summary>
    public Task<BackendResult<bool>> SetUserDataAsync(IReadOnlyDictionary<string, string> entries, CancellationToken ct = default) =>
        AsPlayerAsync<bool>(HttpMethod.Put, BackendApi.UserData(PlayerId),
            new BackendApi.UserDataRequest { Entries = entries == null ? null : new Dictionary<string, string>(entries) }, ct);

    public Task<BackendResult<Dictionary<string, string>>> GetUserDataAsync(IReadOnlyList<string> keys, string playerId = null, CancellationToken ct = default)
    {
        // A null playerId means the held session's own player. Without a session this is an empty
        // id, but AsPlayerAsync then refuses before the path is used.
        string path = BackendApi.UserData(playerId ?? PlayerId);
        // Null keys leave the query out, while an empty list still sends "?keys=". The keys "a"
        // and "b" become "?keys=a%2Cb", one escaped value that is split at the comma after
        // decoding.
        if (keys != null)
            path += "?keys=" + Uri.EscapeDataString(string.Join(',', keys));
        return AsPlayerAsync<Dictionary<string, string>>(HttpMethod.Get, path, null, ct);
    }

    public Task<BackendResult<bool>> UpdateStatisticsAsync(IReadOnlyList<StatisticValue> values, CancellationToken ct = default) =>
        AsPlayerAsync<bool>(HttpMethod.Post, BackendApi.Statistics,
            new BackendApi.StatisticsRequest { Statistics = values == null ? null : new List<StatisticValue>(values) }, ct);

    public Task<BackendResult<List<StatisticValue>>> GetStatisticsAsync(CancellationToken ct = default) =>
        AsPlayerAsync<List<StatisticValue>>(HttpMethod.Get, BackendApi.Statistics, null, ct);

    /// <summary>
    /// The query has already begun with start, so the profile part joins with '&amp;'; the
    /// own-entry call below has no query yet and passes '?'.
    /// </summary>
    public Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int start, int maxCount, IReadOnlyList<string> profileStatistics, CancellationToken ct = default) =>
        AsPlayerAsync<LeaderboardPage>(HttpMethod.Get,
            BackendApi.Leaderboard(statistic ?? "") + $"?start={start}&max={maxCount}" + ProfileQuery(profileStatistics, '&'), null, ct);

    public Task<BackendResult<LeaderboardEntry>> GetPlayerLeaderboardEntryAsync(string statistic, IReadOnlyList<string> profileStatistics, CancellationToken ct = default) =>
        AsPlayerAsync<LeaderboardEntry>(HttpMethod.Get, BackendApi.PlayerEntry(statistic ?? "") + ProfileQuery(profileStatistics, '?'), null, ct);

    /// <summary>
    /// Null and an empty list both add nothing. The names "kills" and "wins" with '&amp;' give
    /// "&amp;profile=kills%2Cwins".
    /// </summary>
    private static string ProfileQuery(IReadOnlyList<string> names, char separator) =>
        names == null || names.Count == 0 ? "" : separator + "profile=" + Uri.EscapeDataString(string.Join(',', names));

    public Task<BackendResult<SocialToken>> SocialSignInAsync(string name, string installId, CancellationToken ct = default) =>
        SendAsync<SocialToken>(HttpMethod.Post, BackendApi.SocialToken, new BackendApi.SocialTokenRequest { Name = name, InstallId = installId }, null, ct);

    /// <summary>
    /// The social token itself is the bearer here, so this works before any login and leaves the
    /// held session alone.
    /// </summary>
    public Task<BackendResult<SocialUser>> GetSocialUserAsync(string socialAccessToken, CancellationToken ct = default) =>
        // A token not of the issued shape is refused here: it could not even go into a header.
        Tokens.TryParse(socialAccessToken, out _, out _)
            ? SendAsync<SocialUser>(HttpMethod.Get, BackendApi.SocialMe, null, socialAccessToken, ct)
            : Task.FromResult(BackendResult<SocialUser>.Fail(BackendErrorCode.Unauthorized, "the social access token is not valid"));

    /// <summary>
    /// Cannot use AsPlayerAsync, because SendAsync would parse the picture bytes as JSON. The
    /// session check and the error mapping are therefore repeated here and should be kept in step
    /// with those two methods.
    /// </summary>
    public async Task<BackendResult<byte[]>> GetProfilePictureAsync(string pictureId, CancellationToken ct = default)
    {
        // Checked here too: the id goes into the request path.
        if (!InputRules.IsPictureId(pictureId))
            return BackendResult<byte[]>.Fail(BackendErrorCode.InvalidRequest, "a picture id has digits only");
        var session = m_session;
        if (session == null)
            return BackendResult<byte[]>.Fail(BackendErrorCode.Unauthorized, "not logged in");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, BackendApi.Picture(pictureId));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
            using var response = await m_http.SendAsync(request, ct);
            if (!response.IsSuccessStatusCode)
                return BackendResult<byte[]>.Fail(await ReadErrorAsync(response, ct));
            return BackendResult<byte[]>.Success(await response.Content.ReadAsByteArrayAsync(ct));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // A timeout and a cancellation by the caller both arrive as TaskCanceledException, so
            // a cancelled call also reports Unavailable. Only the exception's type name goes into
            // the message.
            return BackendResult<byte[]>.Fail(BackendErrorCode.Unavailable, "the backend server did not answer: " + e.GetType().Name);
        }
    }

    /// <summary>
    /// Reads the session once, so the check and the token come from the same login. Without a
    /// session the task is already complete and no request is made.
    /// </summary>
    private Task<BackendResult<T>> AsPlayerAsync<T>(HttpMethod method, string path, object body, CancellationToken ct)
    {
        var session = m_session;
        if (session == null)
            return Task.FromResult(BackendResult<T>.Fail(BackendErrorCode.Unauthorized, "not logged in"));
        return SendAsync<T>(method, path, body, session.Token, ct);
    }

    /// <summary>
    /// The common path of the JSON calls: a null bearer sends no Authorization header and a null
    /// body sends no content. Reading the error answer stays inside the try as well, so a
    /// connection lost at that point also becomes a result.
    /// </summary>
    private async Task<BackendResult<T>> SendAsync<T>(HttpMethod method, string path, object body, string bearer, CancellationToken ct)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (bearer != null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            // The parameter is only an object, so the runtime type is named to have the request
            // class's own properties written.
            if (body != null)
                request.Content = JsonContent.Create(body, body.GetType(), options: BackendApi.Json);
            using var response = await m_http.SendAsync(request, ct);
            if (!response.IsSuccessStatusCode)
                return BackendResult<T>.Fail(await ReadErrorAsync(response, ct));
            // An absent value (no own row yet) may come as "null" or as an empty body.
            byte[] content = await response.Content.ReadAsByteArrayAsync(ct);
            // Deserialize throws on zero bytes, hence the length check. The default is null for
            // classes and false for bool, so Ok tells whether the call succeeded, not Value.
            return BackendResult<T>.Success(content.Length == 0 ? default : JsonSerializer.Deserialize<T>(content, BackendApi.Json));
        }
        catch (JsonException)
        {
            return BackendResult<T>.Fail(BackendErrorCode.ServerError, "the backend server sent an answer that is not understood");
        }
        catch (FormatException)
        {
            // A session from the server that cannot go into a header.
            return BackendResult<T>.Fail(BackendErrorCode.ServerError, "the backend server sent a session that cannot be used");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return BackendResult<T>.Fail(BackendErrorCode.Unavailable, "the backend server did not answer: " + e.GetType().Name);
        }
    }

    /// <summary>
    /// Prefers the error object sent by the backend and falls back to the status code when the body
    /// is something else. Connection failures are not caught here; they pass to the caller's catch
    /// and become Unavailable.
    /// </summary>
    private static async Task<BackendError> ReadErrorAsync(HttpResponseMessage response, CancellationToken ct)
    {
        int status = (int)response.StatusCode;
        try
        {
            var error = await response.Content.ReadFromJsonAsync<BackendError>(BackendApi.Json, ct);
            // No error code has the value 0, so 0 means JSON without a code: a body of "{}" with
            // status 502 ends as the message "HTTP 502".
            if (error != null && error.Code != 0)
                return error;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // not one of ours (a proxy's page): the status says enough
        }
        return new BackendError(BackendApi.CodeOf(status), $"HTTP {status}");
    }

    public void Dispose() => m_http.Dispose();
}
