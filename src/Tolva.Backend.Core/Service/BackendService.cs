/*
 * Checks each request, applies the rules and leaves storage to the store; refusals come back as
 * BackendResult errors. A login ends in StartSessionAsync, which saves a session token, and
 * AuthenticateAsync later turns that token into an account id. The account, user data and
 * statistics methods take that id as already proven, so callers must authenticate first. Session
 * and social tokens share one look-up, FindTokenAsync, with its cache. StartAsync has to finish
 * before the first request, and the login limit is asked by the caller through TryAcquireLogin,
 * not by the login methods.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace Tolva.Backend;

/// <summary>
/// The backend's rules over a store: accounts and their logins, the local identity provider, user data,
/// statistics and leaderboards. Every outside value is checked here, so the HTTP service and the embedded client
/// behave the same. No token, device id or secret ever goes into a message.
/// </summary>
public sealed class BackendService : IDisposable
{
    public const string EntityType = "title_player_account";

    private readonly IBackendStore m_store;
    private readonly BackendOptions m_options;
    /// <summary>
    /// Keyed by account id, so all sessions of one account draw on the same allowance; the login
    /// limiter is keyed by the client instead, because no account is known yet.
    /// </summary>
    private readonly RateLimiter m_accountLimiter;
    private readonly RateLimiter m_loginLimiter;
    /// <summary>
    /// Unix milliseconds of the last sweep, touched only through Interlocked. It starts at 0, so
    /// with a real clock the first login sweeps at once.
    /// </summary>
    private long m_lastTokenSweepMs;
    // Token rows never change once written, so the ones seen are kept here: a request then reads the store only
    // for its own work. Only tokens found in the store go in (unknown ids cannot fill it), and it is bounded.
    private readonly ConcurrentDictionary<string, TokenRecord> m_tokens = new();
    private const int MaxCachedTokens = 100_000;

    public IBackendStore Store => m_store;

    /// <summary>
    /// Burst sizes and rates are read once here, so changing them in the options later has no
    /// effect on the limiters. The token lifetimes are read each time a token is issued.
    /// </summary>
    public BackendService(IBackendStore store, BackendOptions options = null)
    {
        m_store = store;
        m_options = options ?? new BackendOptions();
        m_accountLimiter = new RateLimiter(m_options.AccountBurst, m_options.AccountRequestsPerSecond, m_options.NowMs);
        m_loginLimiter = new RateLimiter(m_options.LoginBurst, m_options.LoginsPerSecond, m_options.NowMs);
    }

    /// <summary>Runs the schema migrations; call once before serving.</summary>
    public Task StartAsync(CancellationToken ct = default) => m_store.MigrateAsync(ct);

    /// <summary>
    /// The service owns the store it was given; nothing else may use the store after this.
    /// </summary>
    public void Dispose() => m_store.Dispose();

    /// <summary>False when the client (an address) sent too many logins lately.</summary>
    public bool TryAcquireLogin(string clientKey) => m_loginLimiter.TryAcquire(clientKey ?? "");

    // ---- logins ----

    public async Task<BackendResult<LoginResult>> LoginWithDeviceAsync(string deviceId, bool createAccount, CancellationToken ct = default)
    {
        if (!InputRules.IsDeviceId(deviceId))
            return Invalid<LoginResult>("the device id must be 8 to 128 printable characters without spaces");
        // Device ids log an account in, so they are kept hashed like tokens.
        byte[] deviceHash = Tokens.HashIdentity("device", deviceId);
        // The look-up goes by hash, so the device id itself is never handed to the store.
        var account = await m_store.FindAccountByDeviceAsync(deviceHash, ct);
        bool created = false;
        if (account == null)
        {
            // Without createAccount an unknown device is an error and nothing is written. When
            // creating, the 0 stands for no social user, and the created flag is taken from the
            // store's answer instead of being assumed true.
            if (!createAccount)
                return BackendResult<LoginResult>.Fail(BackendErrorCode.NotFound, "no account for this device");
            (account, created) = await m_store.CreateAccountAsync(deviceHash, 0, Now, ct);
        }
        return BackendResult<LoginResult>.Success(await StartSessionAsync(account, created, ct));
    }

    public async Task<BackendResult<LoginResult>> LoginWithSocialAsync(string accessToken, bool createAccount, CancellationToken ct = default)
    {
        // Null covers a bad or expired token as well as a token whose user is gone; the caller
        // gets the same answer for both.
        var social = await FindSocialUserAsync(accessToken, ct);
        if (social == null)
            return BackendResult<LoginResult>.Fail(BackendErrorCode.Unauthorized, "the social access token is not valid");
        var account = await m_store.FindAccountBySocialAsync(social.Id, ct);
        bool created = false;
        if (account == null)
        {
            // The account made here has no device hash, so it is found again through the social
            // user only.
            if (!createAccount)
                return BackendResult<LoginResult>.Fail(BackendErrorCode.NotFound, "no account is linked to this social user");
            (account, created) = await m_store.CreateAccountAsync(null, social.Id, Now, ct);
        }
        return BackendResult<LoginResult>.Success(await StartSessionAsync(account, created, ct));
    }

    /// <summary>
    /// Shared end of both logins. The store receives only the token's id and the hash of its
    /// secret; the full token exists only in the returned result, so it cannot be read back later.
    /// </summary>
    private async Task<LoginResult> StartSessionAsync(AccountRecord account, bool created, CancellationToken ct)
    {
        var issued = Tokens.Issue();
        // One clock reading serves both expiry and sweep. With the default 24 hours the row
        // expires 86,400,000 ms after it, so the sweep that follows does not count the new session
        // as expired.
        long now = Now;
        await m_store.SaveTokenAsync(new TokenRecord
        {
            Id = issued.Id,
            Kind = TokenKind.Session,
            Subject = account.Id,
            SecretHash = issued.SecretHash,
            ExpiresMs = now + (long)m_options.SessionLifetime.TotalMilliseconds,
        }, ct);
        await SweepTokensAsync(now, ct);
        // The entity id is the same text as the player id.
        string playerId = PlayerIdOf(account.Id);
        return new LoginResult
        {
            SessionToken = issued.Token,
            NewlyCreated = created,
            Account = ToInfo(account),
            EntityId = playerId,
            EntityType = EntityType,
        };
    }

    // Expired rows are useless; an hourly sweep keeps the table at the live sessions.
    private async Task SweepTokensAsync(long now, CancellationToken ct)
    {
        // Several logins may find the hour over at the same moment. CompareExchange succeeds only
        // for the one that still sees the old value, so one of them deletes and the others return
        // without waiting.
        long last = Interlocked.Read(ref m_lastTokenSweepMs);
        if (now - last < 3_600_000 || Interlocked.CompareExchange(ref m_lastTokenSweepMs, now, last) != last)
            return;
        await m_store.DeleteExpiredTokensAsync(now, ct);
    }

    /// <summary>The account of a session token: Unauthorized when it is unknown, expired or malformed,
    /// RateLimited when the account sent too many requests.</summary>
    public async Task<BackendResult<long>> AuthenticateAsync(string sessionToken, CancellationToken ct = default)
    {
        // Asks for a session token, so a social access token is refused here even while it is
        // still valid.
        var token = await FindTokenAsync(sessionToken, TokenKind.Session, ct);
        if (token == null)
            return BackendResult<long>.Fail(BackendErrorCode.Unauthorized, "the session is not valid; log in again");
        // Runs only after the token has been accepted, so requests with a wrong token do not use
        // up the account's allowance.
        if (!m_accountLimiter.TryAcquire(token.Subject.ToString(CultureInfo.InvariantCulture)))
            return BackendResult<long>.Fail(BackendErrorCode.RateLimited, "too many requests; slow down");
        return BackendResult<long>.Success(token.Subject);
    }

    // ---- account ----

    public async Task<BackendResult<AccountInfo>> GetAccountAsync(long accountId, CancellationToken ct = default)
    {
        var account = await m_store.GetAccountAsync(accountId, ct);
        return account == null
            ? BackendResult<AccountInfo>.Fail(BackendErrorCode.NotFound, "the account does not exist")
            : BackendResult<AccountInfo>.Success(ToInfo(account));
    }

    /// <summary>
    /// Links in up to two tries. If social user 9 belongs to account 3 and account 7 asks for it,
    /// the first try returns false; with forceLink account 3 is unlinked and the second try gives 9
    /// to account 7.
    /// </summary>
    public async Task<BackendResult<AccountInfo>> LinkSocialAsync(long accountId, string accessToken, bool forceLink, CancellationToken ct = default)
    {
        var social = await FindSocialUserAsync(accessToken, ct);
        if (social == null)
            return BackendResult<AccountInfo>.Fail(BackendErrorCode.Unauthorized, "the social access token is not valid");
        var account = await m_store.GetAccountAsync(accountId, ct);
        if (account == null)
            return BackendResult<AccountInfo>.Fail(BackendErrorCode.NotFound, "the account does not exist");
        // Linking the same social user again passes. A different one is refused even with
        // forceLink, which only takes a social user from another account and does not replace this
        // account's own link.
        if (account.SocialId != 0 && account.SocialId != social.Id)
            return BackendResult<AccountInfo>.Fail(BackendErrorCode.Conflict, "this account is linked to another social user; unlink it first");
        if (!await m_store.LinkSocialAsync(accountId, social.Id, ct))
        {
            if (!forceLink)
                return BackendResult<AccountInfo>.Fail(BackendErrorCode.Conflict, "the social user is linked to another account");
            // The owner is looked up now and may be null, when it gave up the link after the first
            // try.
            var owner = await m_store.FindAccountBySocialAsync(social.Id, ct);
            if (owner != null)
                await m_store.UnlinkSocialAsync(owner.Id, ct);
            // Can still fail when another account takes the social user between the unlink and
            // this call, so the result is checked again.
            if (!await m_store.LinkSocialAsync(accountId, social.Id, ct))
                return BackendResult<AccountInfo>.Fail(BackendErrorCode.Conflict, "the social user is linked to another account");
        }
        // Read again because the record loaded above still holds the state before the link,
        // without the new social id and name.
        return await GetAccountAsync(accountId, ct);
    }

    public async Task<BackendResult<AccountInfo>> UnlinkSocialAsync(long accountId, CancellationToken ct = default)
    {
        var account = await m_store.GetAccountAsync(accountId, ct);
        if (account == null)
            return BackendResult<AccountInfo>.Fail(BackendErrorCode.NotFound, "the account does not exist");
        // A SocialId of 0 means that none is linked. Unlinking twice therefore gives NotFound the
        // second time.
        if (account.SocialId == 0)
            return BackendResult<AccountInfo>.Fail(BackendErrorCode.NotFound, "no social user is linked to this account");
        await m_store.UnlinkSocialAsync(accountId, ct);
        // Read again so that the answer shows the account without the link.
        return await GetAccountAsync(accountId, ct);
    }

    public async Task<BackendResult<string>> SetDisplayNameAsync(long accountId, string displayName, CancellationToken ct = default)
    {
        if (!InputRules.IsDisplayName(displayName))
            return Invalid<string>($"a display name has {InputRules.MinDisplayNameElements} to {InputRules.MaxDisplayNameElements} characters, not blank, without control characters");
        // The name is stored and returned exactly as it was sent; unlike a social name it is not
        // normalised.
        await m_store.SetDisplayNameAsync(accountId, displayName, ct);
        return BackendResult<string>.Success(displayName);
    }

    // ---- user data (private: only the account itself reads or writes it) ----

    public async Task<BackendResult<bool>> SetUserDataAsync(long accountId, string playerId, IReadOnlyDictionary<string, string> entries, CancellationToken ct = default)
    {
        // Ownership comes first, so another player's id gives Forbidden whatever the entries hold.
        if (!IsSelf(accountId, playerId))
            return Forbidden<bool>();
        if (entries == null || entries.Count == 0 || entries.Count > InputRules.MaxUserDataEntries)
            return Invalid<bool>($"send 1 to {InputRules.MaxUserDataEntries} entries");
        // The whole set is checked before the store is called, so one bad entry means that none is
        // written.
        foreach (var pair in entries)
        {
            if (!InputRules.IsUserDataKey(pair.Key))
                return Invalid<bool>("a key has 1 to 64 letters, digits, '_', '.' or '-'");
            // A null value has no length to check and passes on to the store, where it stands for
            // removing the key. The length counts UTF-16 units, so an emoji outside the basic
            // plane counts as two.
            if (pair.Value != null && pair.Value.Length > InputRules.MaxUserDataValueLength)
                return BackendResult<bool>.Fail(BackendErrorCode.TooLarge, $"a value has at most {InputRules.MaxUserDataValueLength} characters");
        }
        await m_store.SetUserDataAsync(accountId, entries, Now, ct);
        return BackendResult<bool>.Success(true);
    }

    public async Task<BackendResult<Dictionary<string, string>>> GetUserDataAsync(long accountId, string playerId, IReadOnlyList<string> keys, CancellationToken ct = default)
    {
        if (!IsSelf(accountId, playerId))
            return Forbidden<Dictionary<string, string>>();
        // Null keys skip the checks and reach the store as null; an empty list passes as well.
        if (keys != null)
        {
            // A read may name ten times as many keys as one write may set.
            if (keys.Count > InputRules.MaxUserDataEntries * 10)
                return Invalid<Dictionary<string, string>>("too many keys");
            foreach (string key in keys)
            {
                if (!InputRules.IsUserDataKey(key))
                    return Invalid<Dictionary<string, string>>("a key has 1 to 64 letters, digits, '_', '.' or '-'");
            }
        }
        return BackendResult<Dictionary<string, string>>.Success(await m_store.GetUserDataAsync(accountId, keys, ct));
    }

    // ---- statistics and leaderboards ----

    public async Task<BackendResult<bool>> UpdateStatisticsAsync(long accountId, IReadOnlyList<StatisticValue> values, CancellationToken ct = default)
    {
        if (values == null || values.Count == 0 || values.Count > InputRules.MaxStatisticsPerUpdate)
            return Invalid<bool>($"send 1 to {InputRules.MaxStatisticsPerUpdate} statistics");
        // As with user data, every name is checked before anything is stored. Only names are
        // judged here; any int is accepted as a value.
        foreach (var v in values)
        {
            if (v == null || !InputRules.IsStatisticName(v.Name))
                return Invalid<bool>("a statistic name has 1 to 64 letters, digits or '_'");
        }
        // The batch goes to the store in one call with one time, so its statistics share the same
        // moment.
        await m_store.UpdateStatisticsAsync(accountId, values, Now, ct);
        return BackendResult<bool>.Success(true);
    }

    public async Task<BackendResult<List<StatisticValue>>> GetStatisticsAsync(long accountId, CancellationToken ct = default) =>
        BackendResult<List<StatisticValue>>.Success(await m_store.GetStatisticsAsync(accountId, ct));

    public async Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int start, int maxCount, IReadOnlyList<string> profileStatistics, CancellationToken ct = default)
    {
        var error = CheckLeaderboardRequest(statistic, profileStatistics);
        if (error != null)
            return BackendResult<LeaderboardPage>.Fail(error);
        // Positions start at 0, so a start of 0 asks for the top row. A maxCount above the limit
        // is refused, not cut down.
        if (start < 0 || maxCount < 1 || maxCount > InputRules.MaxLeaderboardRows)
            return Invalid<LeaderboardPage>($"ask for 1 to {InputRules.MaxLeaderboardRows} rows from a position of 0 or more");
        var rows = await m_store.GetLeaderboardAsync(statistic, start, maxCount, profileStatistics, ct);
        var page = new LeaderboardPage { Statistic = statistic, Entries = rows.ConvertAll(ToEntry) };
        return BackendResult<LeaderboardPage>.Success(page);
    }

    /// <summary>The player's own row, or a null value when the player has no value of the statistic.</summary>
    public async Task<BackendResult<LeaderboardEntry>> GetPlayerEntryAsync(long accountId, string statistic, IReadOnlyList<string> profileStatistics, CancellationToken ct = default)
    {
        var error = CheckLeaderboardRequest(statistic, profileStatistics);
        if (error != null)
            return BackendResult<LeaderboardEntry>.Fail(error);
        var row = await m_store.GetLeaderboardRowAsync(statistic, accountId, profileStatistics, ct);
        return BackendResult<LeaderboardEntry>.Success(row == null ? null : ToEntry(row));
    }

    /// <summary>
    /// Returns null when the request is acceptable. It gives a bare error, not a BackendResult,
    /// because its two callers return different value types. A null profile list is allowed and
    /// means that no extra statistics are wanted.
    /// </summary>
    private static BackendError CheckLeaderboardRequest(string statistic, IReadOnlyList<string> profileStatistics)
    {
        if (!InputRules.IsStatisticName(statistic))
            return new BackendError(BackendErrorCode.InvalidRequest, "a statistic name has 1 to 64 letters, digits or '_'");
        if (profileStatistics != null)
        {
            if (profileStatistics.Count > InputRules.MaxProfileStatistics)
                return new BackendError(BackendErrorCode.InvalidRequest, $"ask for at most {InputRules.MaxProfileStatistics} profile statistics");
            foreach (string name in profileStatistics)
            {
                if (!InputRules.IsStatisticName(name))
                    return new BackendError(BackendErrorCode.InvalidRequest, "a statistic name has 1 to 64 letters, digits or '_'");
            }
        }
        return null;
    }

    private static LeaderboardEntry ToEntry(LeaderboardRow row) => new()
    {
        Position = row.Position,
        PlayerId = PlayerIdOf(row.AccountId),
        DisplayName = row.DisplayName,
        SocialId = row.SocialId > 0 ? row.SocialId.ToString(CultureInfo.InvariantCulture) : "",
        Value = row.Value,
        Statistics = row.Profile,
    };

    // ---- the local identity provider ----

    /// <summary>
    /// Signs a name in and issues a social access token. The identity is the name together with the install's id,
    /// so the same player on the same install gets the same social user back, and nobody else takes it by typing
    /// the same name.
    /// </summary>
    public async Task<BackendResult<SocialToken>> IssueSocialTokenAsync(string name, string installId, CancellationToken ct = default)
    {
        if (!InputRules.IsSocialName(name))
            return Invalid<SocialToken>($"a name has 1 to {InputRules.MaxSocialNameElements} characters, not blank, without control characters");
        if (!InputRules.IsDeviceId(installId))
            return Invalid<SocialToken>("the install id must be 8 to 128 printable characters without spaces");
        // Both the identity hash and the stored name use this form, so spellings that normalise to
        // the same text lead to the same social user.
        string normalised = InputRules.NormaliseName(name);
        // An install id that passed the check has no line break, so the first one marks where the
        // id ends. Without it, id "abcdefgh1" with name "x" and id "abcdefgh" with name "1x" would
        // join to the same text and share an identity.
        var user = await m_store.GetOrCreateSocialUserAsync(Tokens.HashIdentity("social", installId + "\n" + normalised), normalised, Now, ct);
        // Each sign-in issues a new token, even for a known user, and does not withdraw the
        // earlier ones; they run until their own expiry, 60 days by default.
        var issued = Tokens.Issue();
        await m_store.SaveTokenAsync(new TokenRecord
        {
            Id = issued.Id,
            Kind = TokenKind.Social,
            Subject = user.Id,
            SecretHash = issued.SecretHash,
            ExpiresMs = Now + (long)m_options.SocialTokenLifetime.TotalMilliseconds,
        }, ct);
        return BackendResult<SocialToken>.Success(new SocialToken
        {
            AccessToken = issued.Token,
            UserId = user.Id.ToString(CultureInfo.InvariantCulture),
            Name = user.Name,
        });
    }

    /// <summary>The name look-up of a social access token.</summary>
    public async Task<BackendResult<SocialUser>> GetSocialUserAsync(string accessToken, CancellationToken ct = default)
    {
        var user = await FindSocialUserAsync(accessToken, ct);
        return user == null
            ? BackendResult<SocialUser>.Fail(BackendErrorCode.Unauthorized, "the social access token is not valid")
            : BackendResult<SocialUser>.Success(new SocialUser { Id = user.Id.ToString(CultureInfo.InvariantCulture), Name = user.Name });
    }

    /// <summary>The profile picture of a social user as a PNG file.</summary>
    public async Task<BackendResult<byte[]>> GetPictureAsync(string pictureId, CancellationToken ct = default)
    {
        if (!InputRules.IsPictureId(pictureId))
            return Invalid<byte[]>("a picture id has digits only");
        // Parse throws on anything but plain digits that fit a long, so it runs only after the id
        // passed IsPictureId.
        var user = await m_store.GetSocialUserAsync(long.Parse(pictureId, NumberStyles.None, CultureInfo.InvariantCulture), ct);
        // The picture is drawn from the stored name at each request and is not kept.
        return user == null
            ? BackendResult<byte[]>.Fail(BackendErrorCode.NotFound, "no such picture")
            : BackendResult<byte[]>.Success(AvatarPainter.DrawPng(user.Name));
    }

    // ---- helpers ----

    private long Now => m_options.NowMs();

    /// <summary>
    /// Resolves a token to its record, or null for every kind of failure, so callers cannot tell an
    /// unknown token from an expired one. The id part finds the record, in the cache first and then
    /// in the store; the secret part then has to match its hash.
    /// </summary>
    private async Task<TokenRecord> FindTokenAsync(string token, TokenKind kind, CancellationToken ct)
    {
        if (!Tokens.TryParse(token, out string id, out string secret))
            return null;
        if (!m_tokens.TryGetValue(id, out var record))
        {
            record = await m_store.FindTokenAsync(id, ct);
            if (record == null)
                return null;
            // At the limit the whole cache is emptied, which costs only new store reads for the
            // tokens still in use. Count and Clear are not one atomic step, so parallel requests
            // may pass the limit by a few entries.
            if (m_tokens.Count >= MaxCachedTokens)
                m_tokens.Clear();
            m_tokens[id] = record;
        }
        // Checked at each look-up, because a cached record can outlive its expiry and even its row
        // in the store. The kind matters since Subject is an account id in one kind and a social
        // user id in the other: without it, a session of account 5 would pass as social user 5.
        if (record.Kind != kind || record.ExpiresMs <= Now)
            return null;
        // The cache is keyed by the id alone, so the secret must be compared on cached records
        // too.
        return Tokens.Matches(secret, record.SecretHash) ? record : null;
    }

    private async Task<SocialUserRecord> FindSocialUserAsync(string accessToken, CancellationToken ct)
    {
        var token = await FindTokenAsync(accessToken, TokenKind.Social, ct);
        return token == null ? null : await m_store.GetSocialUserAsync(token.Subject, ct);
    }

    /// <summary>
    /// NumberStyles.None accepts digits only: for account 7, "7" matches, while "+7", " 7", an
    /// empty string and null do not.
    /// </summary>
    private static bool IsSelf(long accountId, string playerId) =>
        long.TryParse(playerId, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id == accountId;

    /// <summary>
    /// IsSelf parses this text back, so the two must keep the same format.
    /// </summary>
    public static string PlayerIdOf(long accountId) => accountId.ToString(CultureInfo.InvariantCulture);

    private static AccountInfo ToInfo(AccountRecord account) => new()
    {
        PlayerId = PlayerIdOf(account.Id),
        DisplayName = account.DisplayName,
        SocialId = account.SocialId > 0 ? account.SocialId.ToString(CultureInfo.InvariantCulture) : "",
        SocialName = account.SocialName,
    };

    private static BackendResult<T> Invalid<T>(string message) => BackendResult<T>.Fail(BackendErrorCode.InvalidRequest, message);

    private static BackendResult<T> Forbidden<T>() => BackendResult<T>.Fail(BackendErrorCode.Forbidden, "a player reads and writes only their own user data");
}
