/*
 * Measures one attempt at a level and hands the totals to analytics. LevelStart opens the
 * measurement by storing the level name and start time and zeroing the counters; these are then
 * raised from outside while the level runs, for instance by the intro when a video is watched.
 * LevelEnd reports them and closes the measurement by making the stored name invalid.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>Per-level counters reported when the level ends.</summary>
    public class LevelStatistic
    {
        public LevelName m_levelName = LevelName.InvalidLevelName;
        public float m_startTime;
        public int m_shootColorBubbleCount;
        public int m_usePlayerBoosterCount;
        public int m_useEneryBoosterCount;
        public int m_reviveCount;
        public bool m_startWithPreWarBooster;
        public int m_watchVideoCount;
        public int m_extraBubbleCount;

        public void LevelStart(LevelName levelName, bool withPreBooster)
        {
            m_levelName = levelName;
            // Unscaled time keeps running when the time scale is 0, so a level paused that way
            // still adds to its reported duration.
            m_startTime = Time.unscaledTime;
            m_shootColorBubbleCount = m_usePlayerBoosterCount = m_useEneryBoosterCount = 0;
            m_reviveCount = m_watchVideoCount = m_extraBubbleCount = 0;
            m_startWithPreWarBooster = withPreBooster;
            TolvaAnalytics.Instance.LevelStart(levelName, withPreBooster);
        }

        /// <summary>Reported once per level end, only for the level measured and a valid name; returns whether it was.</summary>
        public bool LevelEnd(LevelName levelName, bool win, int leftBubbleCount, int retryCount, int score, int rate, int winCount, int loseCount)
        {
            if (!levelName.IsValid || !levelName.Equals(m_levelName)) return false;
            float seconds = Time.unscaledTime - m_startTime;
            if (seconds < 0f) return false;
            // The index counts from 0, so index 4 is logged as level 5; the cast drops the
            // fraction, so 59.9 s becomes 59.
            Debug.LogFormat("Level {0} {1}: {2} s, {3} bubbles left, score {4}, {5} stars, {6} shots",
                levelName.index + 1, win ? "won" : "lost", (int)seconds, leftBubbleCount, score, rate, m_shootColorBubbleCount);
            int lives = LivesSystem.Instance ? LivesSystem.Instance.GetLivesCount() : 0;
            // Sums the player's stock of the listed boosters; the total stays 0 when the resources
            // or the inventory are missing.
            int boosters = 0;
            var items = GameResources.Instance != null ? GameResources.Instance.m_boosterGameItems : null;
            var inventory = Player.GetInventory();
            if (items != null && inventory != null)
                foreach (var item in items) if (item != null) boosters += inventory.GetValue(item.itemName);
            TolvaAnalytics.Instance.LevelComplete(levelName, (int)seconds, win, leftBubbleCount, m_usePlayerBoosterCount, m_useEneryBoosterCount,
                m_reviveCount, retryCount, lives, score, m_shootColorBubbleCount, m_startWithPreWarBooster, Player.GetCoins(), boosters, rate,
                winCount, loseCount, m_watchVideoCount, m_extraBubbleCount);
            // Closes the measurement: a second call with the same name no longer matches and
            // returns false.
            m_levelName = LevelName.InvalidLevelName;
            return true;
        }
    }
}
