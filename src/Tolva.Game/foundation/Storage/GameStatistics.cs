using Tolva.Engine;

namespace Tolva
{
    /// <summary>The promotion packs' daily reminder state, kept inside the meta-game record.</summary>
    public class GameStatistics
    {
        // Loaded once per runtime; a fresh runtime reads the files again.
        static GameStatistics() => ResetRegistry.Register(typeof(GameStatistics), () => s_instance = null);

        static GameStatistics s_instance;

        public PromotionData m_saveData;

        public static GameStatistics Instance
        {
            get
            {
                if (s_instance == null)
                {
                    s_instance = new GameStatistics();
                    s_instance.Init();
                }
                return s_instance;
            }
        }

        public void Init()
        {
            m_saveData = GameStorage.GetData().promotionData;
            // A new day starts the daily counts afresh; `today` itself belongs to the promotion feature.
            if (m_saveData != null && m_saveData.today != GameClock.Now.DayOfYear)
                m_saveData.todayData = new PromotionData.TodayData();
        }

        /// <summary>Nothing to write: the record is written by GameStorage.</summary>
        public void Save()
        {
        }

        public void SetDontRemindAgainForPromotion(bool set)
        {
            if (m_saveData != null) m_saveData.dontRemindAgainForPromotionIsCheck = set;
        }

        public bool IsDontRemindAgainForPromotionChecked()
        {
            return m_saveData != null && m_saveData.dontRemindAgainForPromotionIsCheck;
        }
    }
}
