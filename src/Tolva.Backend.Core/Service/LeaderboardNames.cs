namespace Tolva.Backend;

/// <summary>The statistic names of the star leaderboards.</summary>
public static class LeaderboardNames
{
    public const string Global = "GlobalRank";
    public const string NativePrefix = "NativeRank_";
    public const string Level = "Level";

    private static readonly string[] s_regions = { "us", "jp", "cn", "kr" };

    /// <summary>The region of a country code: the code itself for the regions with a board of their own, else "other".
    /// Codes arrive in any case ("JP", "jp"), so they are lower-cased first.</summary>
    public static string RegionOf(string countryCode)
    {
        string code = (countryCode ?? "").Trim().ToLowerInvariant();
        return Array.IndexOf(s_regions, code) >= 0 ? code : "other";
    }

    public static string Native(string countryCode) => NativePrefix + RegionOf(countryCode);
}
