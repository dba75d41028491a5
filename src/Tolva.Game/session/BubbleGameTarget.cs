/*
 * Holds the goal of a level and the counters gathered while it is played. The goal reads its
 * numbers live from the session's board: Init links the session, SetupTarget then picks the goal
 * and records the starting count, and CheckTargetComplete latches completion when the count
 * reaches zero. LevelStatistic measures one level between LevelStart and LevelEnd and sends the
 * totals to analytics. InGameCollectionStatistic is independent of both and counts bubbles in
 * arrays indexed by prefab type, which RestartStatistic empties for the next level.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>What the level asks for: clear every colour bubble, or collect every gem when the level has gems.</summary>
    public class BubbleGameTarget
    {
        public enum TargetType { None = 0, ClearAllColorBubble = 1, CollectGem = 2 }

        public bool m_isTargetCompleted;
        public TargetType m_targetType;
        public int m_startupCount;
        public BubbleGame m_bubbleGame;
        public event Action m_onTargetChangeEvent;

        public void Init(BubbleGame bubbleGame) => m_bubbleGame = bubbleGame;

        /// <summary>
        /// Looked up on every use instead of cached, so it follows the session's current board;
        /// null until Init has supplied a session.
        /// </summary>
        Board board => m_bubbleGame != null ? m_bubbleGame.m_board : null;

        public void SetupTarget()
        {
            var b = board;
            // A single gem is enough to choose the gem goal: a board with 3 gems and 40 colour
            // bubbles gives CollectGem and a starting count of 3.
            m_targetType = b != null && b.GetKind(BubblePrefab.Type.GemCollect).Count > 0 ? TargetType.CollectGem : TargetType.ClearAllColorBubble;
            // Must follow the choice above, because GetCount switches on m_targetType and returns
            // 0 for None.
            m_startupCount = GetCount();
        }

        public int GetCount()
        {
            var b = board;
            if (b == null) return 0;
            switch (m_targetType)
            {
                case TargetType.ClearAllColorBubble: return b.GetKind(BubblePrefab.Type.Color).Count;
                case TargetType.CollectGem: return b.GetKind(BubblePrefab.Type.GemCollect).Count;
                default: return 0;
            }
        }

        public void CheckTargetComplete()
        {
            // Completion is a latch: bubbles added after the count reached zero do not undo it,
            // only ResetState does. The None check keeps a goal that has not been set up from
            // completing on its count of 0.
            if (!m_isTargetCompleted && m_targetType != TargetType.None) m_isTargetCompleted = GetCount() == 0;
        }

        public void TriggerTargetChanged() => m_onTargetChangeEvent?.Invoke();

        public void ResetState()
        {
            m_isTargetCompleted = false;
            m_targetType = TargetType.None;
            m_startupCount = 0;
        }
    }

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
            // Unscaled time, so a changed time scale does not distort the duration that LevelEnd
            // works out.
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
            // Returns before the name is cleared, so the level still counts as being measured.
            if (seconds < 0f) return false;
            Debug.LogFormat("Level {0} {1}: {2} s, {3} bubbles left, score {4}, {5} stars, {6} shots",
                levelName.index + 1, win ? "won" : "lost", (int)seconds, leftBubbleCount, score, rate, m_shootColorBubbleCount);
            int lives = LivesSystem.Instance ? LivesSystem.Instance.GetLivesCount() : 0;
            // Sums the player's stock over the known booster items; a missing resource list or
            // inventory leaves the total at 0.
            int boosters = 0;
            var items = GameResources.Instance != null ? GameResources.Instance.m_boosterGameItems : null;
            var inventory = Player.GetInventory();
            if (items != null && inventory != null)
                foreach (var item in items) if (item != null) boosters += inventory.GetValue(item.itemName);
            TolvaAnalytics.Instance.LevelComplete(levelName, (int)seconds, win, leftBubbleCount, m_usePlayerBoosterCount, m_useEneryBoosterCount,
                m_reviveCount, retryCount, lives, score, m_shootColorBubbleCount, m_startWithPreWarBooster, Player.GetCoins(), boosters, rate,
                winCount, loseCount, m_watchVideoCount, m_extraBubbleCount);
            // Clearing the name is what limits reporting to once: a second call with the same
            // level no longer matches and returns false.
            m_levelName = LevelName.InvalidLevelName;
            return true;
        }
    }
}

/// <summary>Per-kind counts of the bubbles collected from the board and shot in the current level.</summary>
public class InGameCollectionStatistic
{
    /// <summary>
    /// Sized LastIndex + 1 so that the numeric value of a type is its index, LastIndex included.
    /// </summary>
    public int[] m_collectedOnboardBubbles = new int[BubblePrefab.LastIndex + 1];
    public List<BubblePrefab.Type> m_onboardBubbleShouldCollectList = new List<BubblePrefab.Type>();
    public int[] m_collectedShootBubbles = new int[BubblePrefab.LastIndex + 1];
    public bool m_collectAnyBooster;
    public bool m_collectAnyOnBoardColorBubble;

    public void RestartStatistic()
    {
        Array.Clear(m_collectedOnboardBubbles);
        Array.Clear(m_collectedShootBubbles);
        m_onboardBubbleShouldCollectList.Clear();
        m_collectAnyBooster = true;
        m_collectAnyOnBoardColorBubble = false;
    }

    /// <summary>
    /// Guards both counters: a null definition or a type outside the array is ignored and not
    /// counted.
    /// </summary>
    static bool InRange(BubbleDef def, int[] counts) => def != null && (int)def.prefabType >= 0 && (int)def.prefabType < counts.Length;

    public void CollectOnBoardBubble(BubbleDef def)
    {
        if (InRange(def, m_collectedOnboardBubbles)) m_collectedOnboardBubbles[(int)def.prefabType]++;
    }

    public void CollectShootBubble(BubbleDef def)
    {
        if (InRange(def, m_collectedShootBubbles)) m_collectedShootBubbles[(int)def.prefabType]++;
    }

    public int GetCollectedOnboardBubbleCount(BubblePrefab.Type kind) =>
        (int)kind >= 0 && (int)kind < m_collectedOnboardBubbles.Length ? m_collectedOnboardBubbles[(int)kind] : 0;

    public void AddOnboardBubbleCollectTarget(BubblePrefab.Type kind)
    {
        // The check keeps the list free of duplicates, in the order the kinds were first added.
        if (!m_onboardBubbleShouldCollectList.Contains(kind)) m_onboardBubbleShouldCollectList.Add(kind);
    }

    public void AddAnyOnboardColorBubbleCollectTarget()
    {
        // Registers the general Color kind as a target as well as setting the flag, so readers of
        // the list see it too.
        AddOnboardBubbleCollectTarget(BubblePrefab.Type.Color);
        m_collectAnyOnBoardColorBubble = true;
    }
}
