/*
 * Checks the GameStorage record on its way through PlayerPrefs, where it is kept as base64 JSON
 * under the "GameStorage" key while the token goes to SecureStore. The usual path is to change the
 * object from GetData, call GameStorage.Save to put its text into the preferences, and call Reload
 * so that the next GetData has to parse the stored text. Tests of old or damaged records put the
 * text into PlayerPrefs before the first GetData instead. The closing tests cover the gold pass
 * reset and the daily counts that GameStatistics keeps in the same live record.
 */
using System.Reflection;
using System.Text.Json;
using Tolva.Engine;

namespace Tolva.Tests.Storage
{
    public class GameStorageTests : StorageFixture
    {
        /// <summary>
        /// Acts as a restart. The preferences are written before they are read back, or unsaved
        /// keys would be lost, and the runtime reset then drops the live record. It does not call
        /// GameStorage.Save, so a test must do that first or its changes are gone.
        /// </summary>
        static void Reload()
        {
            PlayerPrefs.Save();
            PlayerPrefs.Reload();
            Runtime.Reset();
        }

        /// <summary>
        /// Walks the public instance fields and goes down into nested records, building a path such
        /// as "Data.promotionData.todayData" for the failure message. Strings and collections are
        /// checked for null but not entered. Records must not refer back to themselves, since
        /// nothing stops the walk on a cycle.
        /// </summary>
        static void AssertNoNullMembers(object record, string path)
        {
            foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // A value type has no null to find, and its own fields are not visited either.
                if (f.FieldType.IsValueType) continue;
                var value = f.GetValue(record);
                Assert.True(value != null, path + "." + f.Name + " is missing");
                if (f.FieldType != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(f.FieldType))
                    AssertNoNullMembers(value, path + "." + f.Name);
            }
        }

        [Fact]
        public void First_run_is_fresh_and_every_nested_record_exists_after_save_and_reload()
        {
            var data = GameStorage.GetData();
            Assert.Equal(0, data.appLaunchCount);
            Assert.Empty(data.promotionData.boughtProductIds);
            Assert.Empty(data.specialLevelOfferMarked);
            // This section is null in a fresh record, yet the walk after the reload requires it to
            // be there: a null nested record comes back as an object.
            Assert.Null(data.coinSystemData);

            GameStorage.Save();
            Reload();

            AssertNoNullMembers(GameStorage.GetData(), "Data");
            Assert.Empty(m_errors);
        }

        [Fact]
        public void Values_in_every_section_survive_a_reload()
        {
            var data = GameStorage.GetData();
            var date = DateTimeBinary.ToBinary(new DateTime(2024, 12, 24, 18, 30, 0, DateTimeKind.Local));
            data.appLaunchCount = 12;
            data.appInstallDate = date;
            data.loginType = LoginType.Facebook;
            data.piggyBankStar = new[] { 3, 0, 2 };
            data.specialLevelOfferMarked.Add(40);
            data.promotionData.boughtProductIds.Add("pack_1");
            data.promotionData.todayData = new PromotionData.TodayData { promotionPopupCount = 2 };
            // long.MaxValue shows that dates keep all 64 bits; passing through a double would
            // round it up by one.
            data.freeRewardData = new FreeRewardData { day = 3, freeCount = new[] { 1, 2 }, nextFillDates = new[] { date, long.MaxValue } };
            data.coinSystemData = new CoinSystemData { harvestCount = 5, canHarvest = true, nextHarvestDate = date };
            data.goldPassActivity = new GoldPassActivityData { state = CollectionActivityState.Started, accumulatedCount = 17, season = 4, hasGoldPass = true };
            data.christmasPromotion = new ChristmasPromotionData { isActivated = true };
            data.christmasPromotion.loginRewards.Add(new ChristmasPromotionData.LoginReward { name = ChristmasPromotionName.Newbie, startDate = date });
            data.checkInData = new CheckInData { rewardIndex = 6 };
            data.levelChest = new LevelChestData { targetLevelIndex = 25 };
            // Characters outside ASCII show that the text encoding beneath the base64 keeps them.
            data.mainPageUIParmString = "变体";
            data.lastDailyRewardDay = 200;

            GameStorage.Save();
            Reload();
            var back = GameStorage.GetData();

            Assert.Equal(12, back.appLaunchCount);
            Assert.Equal(date, back.appInstallDate);
            Assert.Equal(LoginType.Facebook, back.loginType);
            Assert.Equal(new[] { 3, 0, 2 }, back.piggyBankStar);
            Assert.Equal(new List<int> { 40 }, back.specialLevelOfferMarked);
            Assert.Equal(new List<string> { "pack_1" }, back.promotionData.boughtProductIds);
            Assert.Equal(2, back.promotionData.todayData.promotionPopupCount);
            Assert.Equal(new[] { date, long.MaxValue }, back.freeRewardData.nextFillDates);
            Assert.Equal(5, back.coinSystemData.harvestCount);
            Assert.True(back.coinSystemData.canHarvest);
            Assert.Equal(CollectionActivityState.Started, back.goldPassActivity.state);
            Assert.Equal(17, back.goldPassActivity.accumulatedCount);
            Assert.Equal(4, back.goldPassActivity.season);
            Assert.Equal(ChristmasPromotionName.Newbie, back.christmasPromotion.loginRewards[0].name);
            Assert.Equal(6, back.checkInData.rewardIndex);
            Assert.Equal(25, back.levelChest.targetLevelIndex);
            Assert.Equal("变体", back.mainPageUIParmString);
            Assert.Equal(200, back.lastDailyRewardDay);
        }

        [Fact]
        public void Stored_text_is_base64_json_with_members_in_record_order()
        {
            GameStorage.Save();
            var json = FileIoUtility.DecodeString(PlayerPrefs.GetString("GameStorage"));
            using var doc = JsonDocument.Parse(json);
            var names = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject()) names.Add(p.Name);
            // The comparison covers both names and order, so adding, removing or moving a field
            // means changing this list as well. The name facebookToken is expected here although
            // its value is kept out of the text.
            Assert.Equal(new[]
            {
                "freeRewardData", "promotionData", "starsInChest", "starChestIsUnlocked", "isStarChestHintTutorialShow",
                "isStarChestOpenTutorialShow", "openStarChestCount", "spinWheelFreeVideoCount", "spinWheelVideoNextFreeDate",
                "spinWheelPassLevelCount", "spinWheelIsUnlock", "preWarBoosterBarIsUnlock", "autoPopupCheckIn",
                "promotionPackIsUnlock", "checkInIsUnlock", "autoPopupPromotionPack", "piggyBankStar", "piggyBankCoin",
                "piggyBankLevel", "piggyBankIsUnlock", "piggyBankAutoPopup", "piggyBankDisableAutoPopupOnFull",
                "doNotSendPiggyBankFullEvent", "specialLevelOfferMarked", "dontGiveUpCloseReviveCount", "dontGiveUpShowCount",
                "goldPassActivity", "christmasPromotion", "appInstallDate", "appLaunchCount", "facebookToken", "loginType",
                "checkInData", "levelChest", "coinSystemData", "clickRewardVideoCountDaily", "mainPageUIName",
                "mainPageUIParmString", "lastDailyRewardDay", "takenOfferIds", "lastDailyRewardDate",
            }, names);
            var gold = new List<string>();
            foreach (var p in doc.RootElement.GetProperty("goldPassActivity").EnumerateObject()) gold.Add(p.Name);
            Assert.Equal("state", gold[0]);
            // GetRange(11, 4) takes indexes 11 to 14, so hasGoldPass must be the twelfth member.
            // The names at indexes 1 to 10 are not compared.
            Assert.Equal(new[] { "hasGoldPass", "freeCollectedLevel", "goldCollectedLevel", "season" }, gold.GetRange(11, 4));
        }

        [Fact]
        public void Record_written_before_a_field_existed_loads_it_at_its_default()
        {
            // Only two members are present. The others must get their defaults, with nested
            // records and lists created, and the short record must not count as unreadable, so no
            // copy is put aside.
            PlayerPrefs.SetString("GameStorage", FileIoUtility.EncodeString("{\"appLaunchCount\":3,\"loginType\":1}"));
            var data = GameStorage.GetData();
            Assert.Equal(3, data.appLaunchCount);
            Assert.Equal(LoginType.Anonymous, data.loginType);
            Assert.Equal(0, data.lastDailyRewardDay);
            Assert.NotNull(data.promotionData);
            Assert.NotNull(data.specialLevelOfferMarked);
            Assert.False(PlayerPrefs.HasKey("GameStorage.unreadable"));
        }

        /// <summary>
        /// In order: text that is not base64, broken JSON, an array as the root, a JSON null, and
        /// blanks only. The last two decode without trouble but hold no record.
        /// </summary>
        public static IEnumerable<object[]> UnreadableTexts() => new[]
        {
            new object[] { "%%% not base64 %%%" },
            new object[] { FileIoUtility.EncodeString("{\"appLaunchCount\": oops") },
            new object[] { FileIoUtility.EncodeString("[1,2]") },
            new object[] { FileIoUtility.EncodeString("null") },
            new object[] { FileIoUtility.EncodeString("  ") },
        };

        [Theory]
        [MemberData(nameof(UnreadableTexts))]
        public void Unreadable_record_starts_fresh_and_is_kept_aside_before_the_first_save(string stored)
        {
            PlayerPrefs.SetString("GameStorage", stored);

            var data = GameStorage.GetData();
            Assert.Equal(0, data.appLaunchCount);
            Assert.NotNull(data.promotionData);
            Assert.True(ErrorContains("GameStorage"));

            GameStorage.Save();
            Reload();
            // The copy must equal the stored text exactly, still encoded, while the main key now
            // holds the fresh record. Without the copy, the first save would destroy the only
            // trace of the old data.
            Assert.Equal(stored, PlayerPrefs.GetString("GameStorage.unreadable"));
            Assert.NotEqual(stored, PlayerPrefs.GetString("GameStorage"));
        }

        [Fact]
        public void Token_stays_out_of_the_stored_text_logs_and_ToString_and_comes_back()
        {
            const string token = "EAAB-secret-token-123";
            GameStorage.GetData().facebookToken = token;
            GameStorage.GetData().loginType = LoginType.Facebook;

            GameStorage.Save();
            // Taken while the token is set, so its absence from the text means it was left out and
            // not merely empty.
            var text = GameStorage.Instance.ToString();
            PlayerPrefs.Save();

            // Decoded first, because a search in the base64 text would not find a token inside it.
            // The raw file search that follows covers a token written in plain text under another
            // key.
            Assert.DoesNotContain(token, FileIoUtility.DecodeString(PlayerPrefs.GetString("GameStorage")));
            Assert.DoesNotContain(token, File.ReadAllText(PlayerPrefs.FilePath));
            Assert.DoesNotContain(token, text);
            // Saving must keep the token out of the text without blanking it in the live record.
            Assert.Equal(token, GameStorage.GetData().facebookToken);
            Assert.DoesNotContain(m_log, l => l.Contains(token));

            Reload();
            Assert.Equal(token, GameStorage.GetData().facebookToken);

            // An emptied token has to be emptied in SecureStore too, or the next load would bring
            // the old one back.
            GameStorage.GetData().facebookToken = "";
            GameStorage.Save();
            Reload();
            Assert.Equal("", GameStorage.GetData().facebookToken);
            Assert.Equal("", SecureStore.Get(GameStorage.kTokenItem));
        }

        [Fact]
        public void Init_loads_the_stored_record_again()
        {
            GameStorage.GetData().appLaunchCount = 5;
            GameStorage.Save();
            // 99 is never saved, so Init must throw it away and return to the stored 5.
            GameStorage.GetData().appLaunchCount = 99;
            GameStorage.Instance.Init();
            Assert.Equal(5, GameStorage.GetData().appLaunchCount);
        }

        [Fact]
        public void Gold_pass_reset_clears_progress_but_keeps_the_season()
        {
            // The values differ from what Reset should leave, so a field it skips shows up. Only
            // season is expected to keep its 6.
            var gold = new GoldPassActivityData
            {
                state = CollectionActivityState.End, accumulatedCount = 9, endDate = 77, isCompleted = true, collectionTimes = 2,
                hasGoldPass = true, freeCollectedLevel = 3, goldCollectedLevel = 4, season = 6,
            };
            gold.Reset();
            Assert.Equal(CollectionActivityState.None, gold.state);
            Assert.Equal(0, gold.accumulatedCount);
            Assert.Equal(0L, gold.endDate);
            Assert.False(gold.isCompleted);
            Assert.Equal(0, gold.collectionTimes);
            Assert.False(gold.hasGoldPass);
            Assert.Equal(0, gold.freeCollectedLevel + gold.goldCollectedLevel);
            Assert.Equal(6, gold.season);
        }

        /// <summary>
        /// With shift 0 the stored day is today and the count of 3 stays; with shift 1 the days
        /// differ and the count starts again at 0.
        /// </summary>
        [Theory]
        [InlineData(0, 3)]
        [InlineData(1, 0)]
        public void Statistics_renew_the_daily_counts_only_on_another_day(int dayShift, int expectedCount)
        {
            var promo = GameStorage.GetData().promotionData;
            // The record has to be prepared before GameStatistics.Instance is first used, because
            // the renewal has already happened by the time the instance is returned. On 31
            // December the shifted number runs past the year's last day, which does no harm as it
            // still differs from today.
            promo.today = DateTime.Now.DayOfYear + dayShift;
            promo.todayData = new PromotionData.TodayData { promotionPopupCount = 3 };
            promo.dontRemindAgainForPromotionIsCheck = true;

            var stats = GameStatistics.Instance;

            Assert.Equal(expectedCount, stats.m_saveData.todayData.promotionPopupCount);
            // Renewing the counts leaves the stored day alone: with shift 1 it still holds
            // tomorrow's number.
            Assert.Equal(DateTime.Now.DayOfYear + dayShift, promo.today);
            // The flag is not one of the daily counts and outlives the renewal. Clearing it
            // through the statistics changes promo as well, since both work on the same record.
            Assert.True(stats.IsDontRemindAgainForPromotionChecked());
            stats.SetDontRemindAgainForPromotion(false);
            Assert.False(promo.dontRemindAgainForPromotionIsCheck);
        }
    }
}
