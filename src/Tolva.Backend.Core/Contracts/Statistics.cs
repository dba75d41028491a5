namespace Tolva.Backend;

public sealed class StatisticValue
{
    public string Name { get; set; } = "";
    public int Value { get; set; }

    public StatisticValue() { }

    public StatisticValue(string name, int value)
    {
        Name = name;
        Value = value;
    }
}

/// <summary>One row of a leaderboard. Positions start at 0; equal values rank by who reached them first.</summary>
public sealed class LeaderboardEntry
{
    public int Position { get; set; }
    public string PlayerId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string SocialId { get; set; } = "";
    public int Value { get; set; }
    /// <summary>The player's values of the profile statistics the request asked for.</summary>
    public Dictionary<string, int> Statistics { get; set; } = new();
}

public sealed class LeaderboardPage
{
    public string Statistic { get; set; } = "";
    public List<LeaderboardEntry> Entries { get; set; } = new();
}
