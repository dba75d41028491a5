/*
 * Keeps one Leaderboard object per board type and fills it from the backend through
 * PlayFabManager. Init has to run first, since it creates the boards that loads look up.
 * LoadLeaderboard checks whether a load is due and starts LoadAsync, which gathers rows in a local
 * list and hands them to Publish. PostStatistic sends the player's values the other way and, on
 * success, may set needUpdate on the boards; it starts no load itself.
 */
using Tolva.Backend;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Loads the two star boards (the top 100 and the player's own row) and submits the player's star total and level.
/// Network waits run on a worker; the boards are written on the main thread only.
/// </summary>
public sealed class PlayFabLeaderboard
{
    public const string kGlobalName = "GlobalRank";
    public const string kNativePrefix = "NativeRank_";
    public const string kLevelStatistic = "Level";
    /// <summary>A board is loaded at most once in this many seconds.</summary>
    public const float kMinRefreshSeconds = 2f;
    /// <summary>A load waits this long for a login that is still running.</summary>
    public const float kLoginWaitSeconds = 2f;
    /// <summary>A submission marks the boards for a reload when their last load is older than this.</summary>
    public const float kReloadAfterPostSeconds = 5f;

    /// <summary>
    /// Requested with each row so that ParsePlayer can fill in the level.
    /// </summary>
    static readonly string[] kProfileStatistics = { kLevelStatistic };

    public readonly List<Leaderboard> m_leaderboards = new();
    public PlayFabManager m_playFabManager;
    string m_region = "other";

    public void Init(string region, PlayFabManager playFabManager)
    {
        m_region = region;
        m_playFabManager = playFabManager;
        // Cleared first, so a second Init, perhaps with another region, replaces the boards and
        // does not add to them.
        m_leaderboards.Clear();
        m_leaderboards.Add(CreateLeaderboard(LeaderboardType.Global, region));
        m_leaderboards.Add(CreateLeaderboard(LeaderboardType.Native, region));
    }

    public static Leaderboard CreateLeaderboard(LeaderboardType type, string region) =>
        new() { leaderboardType = type, name = GetLeaderboardName(type, region), maxCount = 100 };

    public static string GetLeaderboardName(LeaderboardType type, string region) => type switch
    {
        LeaderboardType.Global => kGlobalName,
        LeaderboardType.Native => kNativePrefix + region,
        _ => throw new NotSupportedException(string.Format("{0} is Not Support", type)),
    };

    public Leaderboard GetLeaderboard(LeaderboardType type)
    {
        foreach (var b in m_leaderboards)
            if (b.leaderboardType == type) return b;
        return null;
    }

    PlayFabManager Manager => m_playFabManager ? m_playFabManager : PlayFabManager.Instance;

    public void LoadLeaderboard(LeaderboardType type)
    {
        var board = GetLeaderboard(type);
        if (board == null || board.isLoading) return;
        // Only a load that did not fail sets the refresh time, so a failed one can be retried at
        // once. After a load at 10 s, calls before 12 s are dropped.
        if (board.lastTimeRefresh > 0 && Time.unscaledTime - board.lastTimeRefresh < kMinRefreshSeconds) return;
        if (!Manager) return;
        Debug.Log("LoadLeaderboard " + type);
        // Set before the task starts, so a second call during the login wait cannot begin another
        // load.
        board.isLoading = true;
        LoadAsync(board).Forget();
    }

    async Task LoadAsync(Leaderboard board)
    {
        var pf = Manager;
        var rows = new List<Leaderboard.Player>();
        Leaderboard.Player own = null;
        bool failed = false;
        try
        {
            float end = Time.unscaledTime + kLoginWaitSeconds;
            while (!pf.m_isLogin && Time.unscaledTime < end) await Frames.NextFrame();
            // An anonymous login ends here too, because only a social account counts.
            if (!pf.IsLoginWithAccount())
            {
                // No account: the board keeps its rows, its refresh time and its wish for an update.
                board.isLoading = false;
                // The finally block still runs, but with isLoading already false it skips Publish.
                return;
            }
            string myId = pf.m_playfabId;
            string myName = pf.m_displayName;
            var page = await pf.CallAsync((c, ct) => c.GetLeaderboardAsync(board.name, board.startPosition, board.maxCount, kProfileStatistics, ct));
            if (!page.Ok || page.Value == null)
            {
                Debug.LogWarning("LoadLeaderboardAsync " + board.name + ": " + page.Error);
                failed = true;
                return;
            }
            foreach (var entry in page.Value.Entries)
            {
                var row = ParsePlayer(entry);
                if (row.id == myId)
                {
                    own = row;
                    // The session's name is used because a changed name is sent to the backend
                    // without waiting, and the row may still carry the old one.
                    row.displayName = myName;
                }
                rows.Add(row);
            }
            // The player is not on the loaded page, so the row is fetched separately. For a player
            // at position 250, the list then holds the page plus that one row.
            if (own == null)
            {
                var mine = await pf.CallAsync((c, ct) => c.GetPlayerLeaderboardEntryAsync(board.name, kProfileStatistics, ct));
                if (!mine.Ok)
                {
                    Debug.LogWarning("LoadLeaderboardAsync " + board.name + " (own row): " + mine.Error);
                    failed = true;
                    return;
                }
                // A successful answer without a value means no row for the player; the board is
                // then published with a null curPlayer.
                if (mine.Value != null)
                {
                    own = ParsePlayer(mine.Value);
                    own.displayName = myName;
                    rows.Add(own);
                }
            }
            Debug.Log("LoadLeaderboardAsync, count:" + rows.Count);
            // Sorted after the own row was appended, so it lands in its place by position.
            rows.Sort((a, b) => a.position.CompareTo(b.position));
        }
        catch (Exception e)
        {
            // Rows gathered before a fault are not a leaderboard: the load failed.
            Debug.LogWarning("LoadLeaderboardAsync " + board.name + " failed: " + e.Message);
            failed = true;
        }
        finally
        {
            if (board.isLoading) Publish(board, failed ? null : rows, own);
        }
    }

    /// <summary>
    /// Null rows mean a failed load: the loading and update flags are cleared, but the old players
    /// and refresh time stay. An empty list counts as loaded and stamps the time, yet keeps the
    /// earlier players and version.
    /// </summary>
    static void Publish(Leaderboard board, List<Leaderboard.Player> rows, Leaderboard.Player own)
    {
        board.isLoading = false;
        board.needUpdate = false;
        if (rows == null) return;
        if (rows.Count > 0)
        {
            board.players = rows;
            board.curPlayer = own;
            board.updateVersion++;
        }
        board.hasLoaded = true;
        board.lastTimeRefresh = Time.unscaledTime;
    }

    public static Leaderboard.Player ParsePlayer(LeaderboardEntry entry)
    {
        var p = new Leaderboard.Player
        {
            position = entry.Position,
            id = entry.PlayerId ?? "",
            value = entry.Value,
            displayName = entry.DisplayName ?? "",
            fbId = entry.SocialId ?? "",
        };
        // A level below 1 is raised to 1; without the statistic the player keeps its default
        // level.
        if (entry.Statistics != null && entry.Statistics.TryGetValue(kLevelStatistic, out int level))
            p.level = Math.Max(1, level);
        return p;
    }

    /// <summary>
    /// Does nothing without a social account, so anonymous players submit no scores from here.
    /// </summary>
    public void PostStatistic(int rate, int playerLevel)
    {
        var pf = Manager;
        if (!pf || !pf.m_isLogin || !pf.IsLoginWithAccount()) return;
        SubmitAsync(pf, rate, playerLevel).Forget();
    }

    async Task SubmitAsync(PlayFabManager pf, int rate, int playerLevel)
    {
        string nativeName = kNativePrefix + m_region;
        // Skips the call when all three cached values already match. A login empties the cache and
        // a missing name reads as -1, so the first submission after a login goes out.
        if (pf.GetPlayerLocalStatisticValue(kGlobalName) == rate && pf.GetPlayerLocalStatisticValue(nativeName) == rate
            && pf.GetPlayerLocalStatisticValue(kLevelStatistic) == playerLevel)
            return;
        var values = new[] { new StatisticValue(kGlobalName, rate), new StatisticValue(nativeName, rate), new StatisticValue(kLevelStatistic, playerLevel) };
        BackendResult<bool> r;
        try { r = await pf.CallAsync((c, ct) => c.UpdateStatisticsAsync(values, ct)); }
        catch (Exception e)
        {
            Debug.LogWarning("PostStatistic failed: " + e.Message);
            return;
        }
        if (!r.Ok)
        {
            Debug.LogWarning("PostStatistic failed: " + r.Error);
            return;
        }
        // Cached only after the backend accepted them, so values that failed are sent again at the
        // next post.
        foreach (var v in values) pf.SetPlayerLocalStatistic(v.Name, v.Value);
        var global = GetLeaderboard(LeaderboardType.Global);
        // The global board's age decides for both boards. If it was loaded at 100 s, a post
        // finished at 103 s marks nothing and one at 106 s marks both.
        if (global != null && Time.unscaledTime - global.lastTimeRefresh > kReloadAfterPostSeconds)
            foreach (var b in m_leaderboards) b.needUpdate = true;
    }
}
