using System.Text;
using Tolva.Engine;

namespace Tolva
{
    /// <summary>
    /// The meta-game record, kept under the stored-preferences key "GameStorage" as Base64 of its JSON. The
    /// social-network token lives in the secure store, never in that text.
    /// </summary>
    public class GameStorage
    {
        // Loaded once per runtime; a fresh runtime reads the files again.
        static GameStorage() => ResetRegistry.Register(typeof(GameStorage), () => s_instance = null);

        public const string kPrefsKey = "GameStorage";
        public const string kUnreadablePrefsKey = "GameStorage.unreadable";
        public const string kTokenItem = "facebook_token";

        public class Data
        {
            public FreeRewardData freeRewardData;
            public PromotionData promotionData;
            public int starsInChest;
            public bool starChestIsUnlocked;
            public bool isStarChestHintTutorialShow;
            public bool isStarChestOpenTutorialShow;
            public int openStarChestCount;
            public int spinWheelFreeVideoCount;
            public long spinWheelVideoNextFreeDate;
            public int spinWheelPassLevelCount;
            public bool spinWheelIsUnlock;
            public bool preWarBoosterBarIsUnlock;
            public bool autoPopupCheckIn;
            public bool promotionPackIsUnlock;
            public bool checkInIsUnlock;
            public bool autoPopupPromotionPack;
            public int[] piggyBankStar;
            public int piggyBankCoin;
            public int piggyBankLevel;
            public bool piggyBankIsUnlock;
            public int piggyBankAutoPopup;
            public bool piggyBankDisableAutoPopupOnFull;
            public bool doNotSendPiggyBankFullEvent;
            public List<int> specialLevelOfferMarked;
            public int dontGiveUpCloseReviveCount;
            public int dontGiveUpShowCount;
            public GoldPassActivityData goldPassActivity;
            public ChristmasPromotionData christmasPromotion;
            public long appInstallDate;
            public int appLaunchCount;
            public string facebookToken;
            public LoginType loginType;
            public CheckInData checkInData;
            public LevelChestData levelChest;
            public CoinSystemData coinSystemData;
            public int clickRewardVideoCountDaily;
            public int mainPageUIName;
            public string mainPageUIParmString;
            public int lastDailyRewardDay;
            /// <summary>Every offer taken, in order (the offer catalogue's bookkeeping).</summary>
            public List<string> takenOfferIds;
            /// <summary>The local calendar date of the last daily reset (DateTimeBinary of its midnight); 0 none yet.</summary>
            public long lastDailyRewardDate;
        }

        static GameStorage s_instance;

        public Data m_data;

        // The token last handed to the secure store, so an unchanged one is not rewritten every save cycle.
        string m_storedToken;

        public static GameStorage Instance
        {
            get
            {
                if (s_instance == null)
                {
                    s_instance = new GameStorage();
                    s_instance.Init();
                }
                return s_instance;
            }
        }

        public static Data GetData()
        {
            return Instance.m_data;
        }

        public static void Save()
        {
            Instance.Write();
        }

        /// <summary>
        /// The stored preferences as a grant store: the record as it stands after the grant's changes, written into
        /// the preferences and captured whole with them.
        /// </summary>
        public static GrantStore CreateGrantStore() =>
            new GrantStore(PlayerPrefs.kFileName, () =>
            {
                Instance.Write();
                return PlayerPrefs.CaptureBytes();
            }, PlayerPrefs.MarkSaved, PlayerPrefs.MarkDirty);

        /// <summary>Loads the record again from the stored preferences and the secure store.</summary>
        public void Init()
        {
            var text = PlayerPrefs.GetString(kPrefsKey, "");
            var data = Parse(text);
            if (data == null)
            {
                if (!string.IsNullOrEmpty(text)) KeepUnreadable(text);
                data = new Data();
            }
            if (data.promotionData == null) data.promotionData = new PromotionData();
            if (data.promotionData.boughtProductIds == null) data.promotionData.boughtProductIds = new List<string>();
            if (data.specialLevelOfferMarked == null) data.specialLevelOfferMarked = new List<int>();
            if (data.takenOfferIds == null) data.takenOfferIds = new List<string>();

            var token = SecureStore.Get(kTokenItem);
            m_storedToken = token;
            // A token found in the text itself (none is written there) is kept and moves to the secure store on save.
            if (!string.IsNullOrEmpty(token) || string.IsNullOrEmpty(data.facebookToken)) data.facebookToken = token;
            m_data = data;
        }

        /// <summary>The record from its stored text, or none when the text is empty or unreadable.</summary>
        static Data Parse(string text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            string json;
            try
            {
                json = FileIoUtility.DecodeString(text);
            }
            catch (Exception e)
            {
                Debug.LogError("GameStorage: stored text is not Base64 (" + e.GetType().Name + "); starting a fresh record");
                return null;
            }
            try
            {
                if (!FileIoUtility.IsJsonObject(json))
                {
                    Debug.LogError("GameStorage: stored record is empty or not a JSON object; starting a fresh record");
                    return null;
                }
                return JsonUtility.FromJson<Data>(json);
            }
            catch (Exception e)
            {
                Debug.LogError("GameStorage: stored record is not valid JSON (" + e.GetType().Name + "); starting a fresh record");
                return null;
            }
        }

        /// <summary>
        /// Puts the unreadable text under its own key before the first save replaces it; both reach the disk
        /// in the same flush of the stored preferences.
        /// </summary>
        static void KeepUnreadable(string text)
        {
            PlayerPrefs.SetString(kUnreadablePrefsKey, text);
            Debug.LogError("GameStorage: the unreadable record (" + text.Length + " characters) is kept under \"" + kUnreadablePrefsKey + "\"");
        }

        void Write()
        {
            if (m_data == null) return;
            var token = m_data.facebookToken ?? "";
            if (token != (m_storedToken ?? ""))
            {
                if (SecureStore.Set(kTokenItem, token)) m_storedToken = token;
            }
            string json;
            try
            {
                json = JsonWithoutToken();
            }
            catch (Exception e)
            {
                Debug.LogError("GameStorage: cannot serialise the record: " + e.Message);
                return;
            }
            PlayerPrefs.SetString(kPrefsKey, FileIoUtility.EncodeString(json));
        }

        string JsonWithoutToken()
        {
            var token = m_data.facebookToken;
            m_data.facebookToken = "";
            try
            {
                return JsonUtility.ToJson(m_data);
            }
            finally
            {
                m_data.facebookToken = token;
            }
        }

        /// <summary>The record's JSON, without the token.</summary>
        public override string ToString()
        {
            if (m_data == null) return "";
            return JsonWithoutToken();
        }
    }
}
