using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Starts the daily counters again once per local calendar day, at start-up. The date is compared whole (not the
/// day of the year, which repeats a year later); a clock set back before the last reset changes nothing, so no
/// counter is handed out twice for one day.
/// </summary>
public static class DailyRewardHelper
{
    public const string kFreeReward = "freeReward";
    public const string kFreeRewardCD = "freeRewardCD";

    /// <summary>The int counters of the player's key/value save and the values each day starts from.</summary>
    public static readonly (string key, int value)[] kDailyCounters =
    {
        ("shopRewardAdCount", 10),
        ("brickWinRewardAdCount", 10),
        ("freeSpinCount", 1),
        ("playSpinWithCoinCount", 0),
        ("adSpinCount", 3),
        (kFreeReward, 0),
        ("watchInterstitialCount", 0),
    };

    /// <summary>True when the counters were reset by this call.</summary>
    public static bool UpdateDailyReward()
    {
        var data = GameStorage.GetData();
        var today = GameClock.Now.Date;
        long stored = data.lastDailyRewardDate;
        if (data.lastDailyRewardDay != -1 && stored != 0)
        {
            var last = DateTimeBinary.FromBinary(stored).Date;
            if (last == today) return false;
            if (last > today)
            {
                Debug.LogWarning("Daily reset: the clock reads " + today.ToString("yyyy-MM-dd") + ", before the last reset on "
                    + last.ToString("yyyy-MM-dd") + "; the counters are kept until that day has passed");
                return false;
            }
        }
        var save = GameResourceHelper.GetPlayerDataSave();
        new GameGrant("daily reset")
            .Touch(save.CreateGrantStore(), () =>
            {
                foreach (var (key, value) in kDailyCounters) save.SetValue(key, value);
                save.SetValue(kFreeRewardCD, 0f);
            })
            .Touch(GameStorage.CreateGrantStore(), () =>
            {
                data.lastDailyRewardDay = today.DayOfYear;
                data.lastDailyRewardDate = DateTimeBinary.DateToBinary(today);
                data.clickRewardVideoCountDaily = 0;
                data.dontGiveUpShowCount = 0;
            })
            .Commit();
        return true;
    }

    /// <summary>Debug: forgets today's reset and runs it again.</summary>
    public static void ClearToday()
    {
        var save = GameResourceHelper.GetPlayerDataSave();
        save.SetValue("lastCheckIn", (string)null);
        save.SetValue("lastAdReward", (string)null);
        var data = GameStorage.GetData();
        data.lastDailyRewardDay = 0;
        data.lastDailyRewardDate = 0;
        UpdateDailyReward();
    }
}
