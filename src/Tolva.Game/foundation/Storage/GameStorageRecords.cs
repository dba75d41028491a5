/*
 * Holds the plain data records that GameStorage.Data keeps as fields and that GameStorage turns
 * into JSON and back as one whole. Apart from the Reset methods there is no behaviour here; other
 * classes read and change the public fields directly. In a new Data these record fields start as
 * null, and GameStorage.Init creates only the PromotionData, so code using another record must
 * allow for null.
 */
namespace Tolva
{
    /// <summary>
    /// None is 0, so a new GameStorage.Data starts with it without any assignment.
    /// </summary>
    public enum LoginType
    {
        None = 0,
        Anonymous = 1,
        Facebook = 2,
        Apple = 3,
    }

    public enum CollectionActivityState
    {
        None = 0,
        Prepare = 1,
        Started = 2,
        End = 3,
    }

    public enum ChristmasPromotionName
    {
        Basic = 0,
        Enhance = 1,
        Newbie = 2,
    }

    // Dates in these records are numbers in the DateTimeBinary form.

    public class FreeRewardData
    {
        public bool freeRewardIsUnlock;
        public int day;
        /// <summary>
        /// Neither array has an initial value, so both are null in a new record until something
        /// assigns them.
        /// </summary>
        public int[] freeCount;
        public long[] nextFillDates;
        /// <summary>The local calendar date of the last load that refilled the daily slot (DateTimeBinary); 0 none yet.</summary>
        public long lastLoadDate;
    }

    public class PromotionData
    {
        public class TodayData
        {
            public int promotionPopupCount;
        }

        /// <summary>
        /// A day-of-year number (1 to 366) without the year, which GameStatistics.Init compares
        /// with the current day.
        /// </summary>
        public int today;
        public int promotionPopupCount;
        /// <summary>
        /// Outlives the change of day, since GameStatistics.Init replaces only todayData.
        /// </summary>
        public bool dontRemindAgainForPromotionIsCheck;
        /// <summary>
        /// Replaced by a new object when the day differs: with today at 45 on day 46, its popup
        /// count returns to 0. It has no initial value.
        /// </summary>
        public TodayData todayData;
        public long shopCloseExpiredDate;
        /// <summary>
        /// GameStorage.Init puts an empty list here if loading leaves it null.
        /// </summary>
        public List<string> boughtProductIds = new List<string>();
        public string currentProductId;
        public string lastProductId;
        public long curProductExpiredDate;
    }

    public class CoinSystemData
    {
        public long nextHarvestDate;
        public int harvestCount;
        public bool isEnableCoinToPlayLaterInited_v1;
        public int enableCoinToPlayLaterValue;
        public bool canHarvest;
    }

    public class LevelChestData
    {
        public int lastCollectedLevelIndex;
        public int targetLevelIndex;
        public int openLevelTreasureCount;
    }

    public class CheckInData
    {
        public long nextCheckInDate;
        public int rewardIndex;
        public int checkInCount;
    }

    public class CollectionActivityData
    {
        public CollectionActivityState state;
        public int accumulatedCount;
        public int currentCount;
        public int collectedCount;
        public int level;
        public int lastUnlockLevel;
        public int panelOpenCount;
        public long startDate;
        public long endDate;
        public bool isCompleted;
        public int collectionTimes;

        /// <summary>
        /// Lists its fields by hand, so a field added to this class keeps its old value unless it
        /// is cleared here too.
        /// </summary>
        public virtual void Reset()
        {
            state = CollectionActivityState.None;
            accumulatedCount = 0;
            currentCount = 0;
            collectedCount = 0;
            level = 0;
            lastUnlockLevel = 0;
            panelOpenCount = 0;
            startDate = 0;
            endDate = 0;
            isCompleted = false;
            collectionTimes = 0;
        }
    }

    public class GoldPassActivityData : CollectionActivityData
    {
        public bool hasGoldPass;
        public int freeCollectedLevel;
        public int goldCollectedLevel;
        public int season;

        /// <summary>Clears the season's progress; the season number itself carries over.</summary>
        public override void Reset()
        {
            // Clears the inherited progress; without this call, level and the counts would
            // survive. From level 5 in season 3, the result is level 0, still season 3.
            base.Reset();
            hasGoldPass = false;
            freeCollectedLevel = 0;
            goldCollectedLevel = 0;
        }
    }

    public class ChristmasPromotionData
    {
        public class LoginReward
        {
            public ChristmasPromotionName name;
            public long lastRewardDate;
            public long startDate;
        }

        public bool isActivated;
        public long startDate;
        public long endDate;
        public bool newbiePackIsBought;
        public List<LoginReward> loginRewards = new List<LoginReward>();
    }
}
