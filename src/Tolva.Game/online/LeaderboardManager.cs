using Tolva.Engine;

namespace Tolva;

/// <summary>Picks the player's region and owns the two star boards.</summary>
public sealed class LeaderboardManager : Singleton<LeaderboardManager>
{
    static readonly string[] kRegions = { "us", "jp", "cn", "kr" };

    public PlayFabLeaderboard m_playFabLeaderboard;
    public string m_leaderboardCountryCode = "";

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        UpdateLeaderboardCountryCode();
        m_playFabLeaderboard = new PlayFabLeaderboard();
        m_playFabLeaderboard.Init(m_leaderboardCountryCode, PlayFabManager.Instance);
    }

    /// <summary>The region: the country code when it has a board of its own, else "other"; compared in lower case.</summary>
    public static string RegionOf(string countryCode)
    {
        var code = (countryCode ?? "").Trim().ToLowerInvariant();
        return Array.IndexOf(kRegions, code) >= 0 ? code : "other";
    }

    public void UpdateLeaderboardCountryCode()
    {
        var geo = GeoSystem.Instance;
        m_leaderboardCountryCode = RegionOf(geo ? geo.GetCountryCode() : PlatformSupport.Instance.GetDeviceCountryCode());
    }

    public Leaderboard GetLeaderboard(LeaderboardType type) => m_playFabLeaderboard?.GetLeaderboard(type);

    public void LoadLeaderboard(LeaderboardType type) => m_playFabLeaderboard?.LoadLeaderboard(type);

    public void PostStatistic(int value, int playerLevel) => m_playFabLeaderboard?.PostStatistic(value, playerLevel);
}
