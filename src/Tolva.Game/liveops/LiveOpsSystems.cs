using Tolva.Engine;

namespace Tolva;

// The live-ops features' game systems. Their rules arrive with the live-ops work; start-up and the save
// cycle already drive them through these types.

public sealed class FreeRewardSystem : GameSystem<FreeRewardSystem> { }

public sealed class SpinWheelSystem : GameSystem<SpinWheelSystem> { }

public sealed class StarChestSystem : GameSystem<StarChestSystem> { }

public sealed class LevelChestSystem : GameSystem<LevelChestSystem> { }

public sealed class ChristmasPromotionSystem : GameSystem<ChristmasPromotionSystem> { }

/// <summary>The collection activities (only the gold pass registers).</summary>
public sealed class CollectionActivityManager : GameSystem<CollectionActivityManager>
{
    public bool m_isInited;

    public void InitActivity() => m_isInited = true;

    /// <summary>Hands a won level's collected items to the running activities; none runs on this build.</summary>
    public void OnCollectFromGameResult(int attachedItemCount, Tolva.BubbleGameNS.InGameCollectionStatistic statistic) { }
}

/// <summary>Resets the daily counters once per day of the year.</summary>
public static class DailyRewardHelper
{
    /// <summary>Counters of the player's key/value save that start again each day.</summary>
    public static readonly string[] kDailyKeys = { "watchInterstitialCount" };

    public static void UpdateDailyReward()
    {
        var data = GameStorage.GetData();
        int today = GameClock.Now.DayOfYear;
        if (data.lastDailyRewardDay == today) return;
        data.lastDailyRewardDay = today;
        var save = GameResourceHelper.GetPlayerDataSave();
        foreach (var k in kDailyKeys) save.SetValue(k, 0);
        data.clickRewardVideoCountDaily = 0;
    }
}
