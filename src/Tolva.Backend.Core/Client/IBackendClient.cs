namespace Tolva.Backend;

/// <summary>
/// The game's way to its backend: the embedded one (in-process, in the data folder) or the HTTP service. A login
/// keeps its session in the client; the calls after it act as that player until <see cref="ForgetCredentials"/>.
/// Calls never throw for backend or network failures: they return the error.
/// </summary>
public interface IBackendClient : IDisposable
{
    /// <summary>A session is held (a login succeeded and no ForgetCredentials since).</summary>
    bool HasSession { get; }

    /// <summary>The player id of the held session, empty without one.</summary>
    string PlayerId { get; }

    void ForgetCredentials();

    Task<BackendResult<LoginResult>> LoginWithDeviceIdAsync(string deviceId, bool createAccount, CancellationToken ct = default);

    Task<BackendResult<LoginResult>> LoginWithSocialAsync(string socialAccessToken, bool createAccount, CancellationToken ct = default);

    Task<BackendResult<AccountInfo>> GetAccountInfoAsync(CancellationToken ct = default);

    Task<BackendResult<AccountInfo>> LinkSocialAsync(string socialAccessToken, bool forceLink, CancellationToken ct = default);

    Task<BackendResult<AccountInfo>> UnlinkSocialAsync(CancellationToken ct = default);

    Task<BackendResult<string>> SetDisplayNameAsync(string displayName, CancellationToken ct = default);

    /// <summary>Writes private user data of the logged-in player; a null value removes its key.</summary>
    Task<BackendResult<bool>> SetUserDataAsync(IReadOnlyDictionary<string, string> entries, CancellationToken ct = default);

    /// <summary>Reads user data of playerId (null: the logged-in player); anyone else's is Forbidden.</summary>
    Task<BackendResult<Dictionary<string, string>>> GetUserDataAsync(IReadOnlyList<string> keys, string playerId = null, CancellationToken ct = default);

    Task<BackendResult<bool>> UpdateStatisticsAsync(IReadOnlyList<StatisticValue> values, CancellationToken ct = default);

    Task<BackendResult<List<StatisticValue>>> GetStatisticsAsync(CancellationToken ct = default);

    /// <summary>Up to 100 rows from position start, each with the named profile statistics of its player.</summary>
    Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int start, int maxCount, IReadOnlyList<string> profileStatistics, CancellationToken ct = default);

    /// <summary>The logged-in player's own row with its position; a null value when the player has none.</summary>
    Task<BackendResult<LeaderboardEntry>> GetPlayerLeaderboardEntryAsync(string statistic, IReadOnlyList<string> profileStatistics, CancellationToken ct = default);

    /// <summary>The local identity provider's sign-in: a name (typed in the game's sign-in dialog) and the install's id.</summary>
    Task<BackendResult<SocialToken>> SocialSignInAsync(string name, string installId, CancellationToken ct = default);

    /// <summary>The name look-up of a social access token.</summary>
    Task<BackendResult<SocialUser>> GetSocialUserAsync(string socialAccessToken, CancellationToken ct = default);

    /// <summary>A social user's profile picture (PNG); the id has digits only.</summary>
    Task<BackendResult<byte[]>> GetProfilePictureAsync(string pictureId, CancellationToken ct = default);
}
