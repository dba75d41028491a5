namespace Tolva.Backend;

public sealed class AccountRecord
{
    public long Id;
    public string DisplayName = "";
    public long SocialId; // 0: none linked
    public string SocialName = "";
    public long CreatedMs;
}

public enum TokenKind
{
    Session = 1,
    Social = 2,
}

public sealed class TokenRecord
{
    public string Id;
    public TokenKind Kind;
    /// <summary>The account of a session, the social user of a social token.</summary>
    public long Subject;
    public byte[] SecretHash;
    public long ExpiresMs;
}

public sealed class SocialUserRecord
{
    public long Id;
    public string Name = "";
}

public sealed class LeaderboardRow
{
    public long AccountId;
    public int Position;
    public int Value;
    public string DisplayName = "";
    public long SocialId;
    /// <summary>The player's values of the profile statistics asked for (missing ones are left out).</summary>
    public Dictionary<string, int> Profile = new();
}

/// <summary>What the backend keeps. Each call is one transaction; stores are safe to call from many threads.</summary>
public interface IBackendStore : IDisposable
{
    /// <summary>Brings the schema to the newest version; several instances may start at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<int> GetSchemaVersionAsync(CancellationToken ct = default);

    Task<AccountRecord> GetAccountAsync(long accountId, CancellationToken ct = default);

    Task<AccountRecord> FindAccountByDeviceAsync(byte[] deviceHash, CancellationToken ct = default);

    Task<AccountRecord> FindAccountBySocialAsync(long socialId, CancellationToken ct = default);

    /// <summary>Creates an account for a device or a social user; when another request created it first, returns
    /// that one with created false.</summary>
    Task<(AccountRecord account, bool created)> CreateAccountAsync(byte[] deviceHash, long socialId, long nowMs, CancellationToken ct = default);

    /// <summary>False when the social user is linked to another account.</summary>
    Task<bool> LinkSocialAsync(long accountId, long socialId, CancellationToken ct = default);

    Task UnlinkSocialAsync(long accountId, CancellationToken ct = default);

    Task SetDisplayNameAsync(long accountId, string displayName, CancellationToken ct = default);

    Task SaveTokenAsync(TokenRecord token, CancellationToken ct = default);

    Task<TokenRecord> FindTokenAsync(string id, CancellationToken ct = default);

    Task<int> DeleteExpiredTokensAsync(long nowMs, CancellationToken ct = default);

    Task<SocialUserRecord> GetOrCreateSocialUserAsync(byte[] identityHash, string name, long nowMs, CancellationToken ct = default);

    Task<SocialUserRecord> GetSocialUserAsync(long socialId, CancellationToken ct = default);

    /// <summary>Writes the entries; a null value removes its key.</summary>
    Task SetUserDataAsync(long accountId, IReadOnlyDictionary<string, string> entries, long nowMs, CancellationToken ct = default);

    /// <summary>The stored entries of the keys asked for, or all of them when keys is null.</summary>
    Task<Dictionary<string, string>> GetUserDataAsync(long accountId, IReadOnlyList<string> keys, CancellationToken ct = default);

    /// <summary>Sets each statistic to its new value; the time of a value changes only when the value does.</summary>
    Task UpdateStatisticsAsync(long accountId, IReadOnlyList<StatisticValue> values, long nowMs, CancellationToken ct = default);

    Task<List<StatisticValue>> GetStatisticsAsync(long accountId, CancellationToken ct = default);

    /// <summary>Rows by value, highest first, then by the time the value was reached, then by account; each with
    /// its player's values of the profile statistics.</summary>
    Task<List<LeaderboardRow>> GetLeaderboardAsync(string statistic, int start, int maxCount, IReadOnlyList<string> profile = null, CancellationToken ct = default);

    /// <summary>The account's row with its position, or null when it has no value of that statistic.</summary>
    Task<LeaderboardRow> GetLeaderboardRowAsync(string statistic, long accountId, IReadOnlyList<string> profile = null, CancellationToken ct = default);
}
