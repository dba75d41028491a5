namespace Tolva;

/// <summary>One star leaderboard as last loaded: its rows sorted by position and the player's own row.</summary>
public sealed class Leaderboard
{
    public sealed class Player
    {
        public string displayName = "";
        public string id = "";
        public string fbId = "";
        public string appleId = "";
        public int value;
        public int position;
        public int level = 1;
    }

    /// <summary>The backend statistic behind the board.</summary>
    public string name = "";
    public List<Player> players = new();
    public Player curPlayer;
    public LeaderboardType leaderboardType;
    public bool isLoading;
    public int startPosition;
    public int maxCount = 100;
    /// <summary>+1 each time new rows are published.</summary>
    public int updateVersion;
    /// <summary>Real time of the last successful load; 0 before the first.</summary>
    public float lastTimeRefresh;
    public bool needUpdate;
    /// <summary>A load has finished without failing, so an empty board is "loaded, empty" rather than "not loaded".</summary>
    public bool hasLoaded;
}
