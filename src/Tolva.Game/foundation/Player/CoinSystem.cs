using Tolva.Engine;

namespace Tolva;

/// <summary>Prices everything bought with coins, by bands of fifty levels, and keeps the coin harvest's timer.</summary>
public sealed class CoinSystem : GameSystem<CoinSystem>
{
    public const int kCoinToPlayLaterLevel = 30;
    public const int kCoinToPlayLaterValue = 2;
    public const int kFreeWhenNoCoinBelowLevel = 50;
    public const int kHarvestMinutes = 30;
    public const int kHarvestCoinFactor = 3;
    /// <summary>A stored harvest date further ahead than this (a clock set back, another device) is pulled in to it.</summary>
    public const int kHarvestLatestMinutes = 60;
    public const int kReviveCoinWhenDisabled = 100;

    public DateTime m_nextHarvestDate = DateTime.MinValue;
    public CoinSystemData m_data;
    public int m_coinToPlayUnlockLevel;
    public bool m_isCoinSystemEnabled;
    public CoinPriceTable m_priceTable;

    static DateTime Now() => GameUtility.AlignDate(GameClock.Now);

    protected override void Awake()
    {
        base.Awake();
        var storage = GameStorage.GetData();
        m_data = storage.coinSystemData ??= new CoinSystemData();
        var cfg = GameDataConfig.DefaultInstance.GetConfig();
        m_isCoinSystemEnabled = cfg != null && cfg.enableCoinSystem;
        m_coinToPlayUnlockLevel = m_data.isEnableCoinToPlayLaterInited_v1 && m_data.enableCoinToPlayLaterValue == kCoinToPlayLaterValue
            ? kCoinToPlayLaterLevel : 0;
        m_priceTable = CoinPriceTable.Load();
    }

    public bool IsCoinSystemEnabled() => m_isCoinSystemEnabled;

    public bool IsEnableCoinToPlayLaterInited() => m_data.isEnableCoinToPlayLaterInited_v1;

    /// <summary>Decides once per install from which level on playing costs coins.</summary>
    public void SetupEnableCoinToPlayLater(int unlockCoinToPlayLater)
    {
        if (m_data.isEnableCoinToPlayLaterInited_v1) return;
        m_data.isEnableCoinToPlayLaterInited_v1 = true;
        m_data.enableCoinToPlayLaterValue = unlockCoinToPlayLater;
        if (unlockCoinToPlayLater == kCoinToPlayLaterValue) m_coinToPlayUnlockLevel = kCoinToPlayLaterLevel;
        if (unlockCoinToPlayLater != 0) TolvaAnalytics.Instance.SendUnlockCoinToPlayLaterTest(unlockCoinToPlayLater);
        TolvaAnalytics.Instance.SetCoinToPlayLaterUserProperty(unlockCoinToPlayLater);
    }

    public static int LevelNameToLevel(LevelName levelName) => levelName.index + 1;

    public static bool CanPlayLevelForFreeWhenNoCoin(LevelName levelName) => LevelNameToLevel(levelName) < kFreeWhenNoCoinBelowLevel;

    public int GetCoinForLevel(LevelName levelName, bool dataOnly)
    {
        if (!m_isCoinSystemEnabled || levelName.group != 0) return 0;
        int level = LevelNameToLevel(levelName);
        if (level < m_coinToPlayUnlockLevel && !dataOnly) return 0;
        return Table.playCoins[CoinPriceTable.BandOf(level)];
    }

    public int GetWinCoinForLevel(LevelName levelName, int stars)
    {
        if (!m_isCoinSystemEnabled) return 0;
        int p = GetCoinForLevel(levelName, true);
        return p + Math.Clamp(stars, 0, 3) * (p / 100) * 10;
    }

    public int GetCoinForHarvest(LevelName levelName) => kHarvestCoinFactor * GetCoinForLevel(levelName, true);

    /// <summary>Price of one booster; each booster already used in the level makes the four growing ones dearer.</summary>
    public int GetBoosterPrize(GameItemName.Name itemName, LevelName levelName, int usedTime)
    {
        if (usedTime < 1) usedTime = 1;
        if (!GameItemName.IsBooster(itemName)) return 0;
        var row = Table.GetBooster(itemName);
        if (row == null) return 0;
        int level = m_isCoinSystemEnabled ? Math.Max(levelName.index, 0) + 1 : 2;
        double c = row.prices[CoinPriceTable.BandOf(level)];
        if (row.growthDivisor > 0 && m_isCoinSystemEnabled)
            c += c / row.growthDivisor * (usedTime - 1.0);
        return RoundToTen(c);
    }

    public int[] GetBoosterBundlePrize(GameItemName.Name itemName, LevelName levelName)
    {
        int p = GetBoosterPrize(itemName, levelName, 0);
        return new[] { p, RoundToTen(3.0 * p * 0.8), RoundToTen(9.0 * p * 0.6) };
    }

    public int GetCoinForRevive(int levelIndex, int reviveLevel)
    {
        if (reviveLevel < 1) reviveLevel = 1;
        if (!m_isCoinSystemEnabled) return (int)Math.Min((long)kReviveCoinWhenDisabled * reviveLevel, int.MaxValue);
        int b = Table.reviveCoins[CoinPriceTable.BandOf(Math.Max(levelIndex, 0) + 1)];
        return (int)(b + b * 0.5 * (Math.Min(reviveLevel, 3) - 1));
    }

    // Nearest ten, ties to even; capped so a runaway count of used boosters cannot wrap to a negative price.
    static int RoundToTen(double c)
    {
        double r = Math.Round(c / 10.0, MidpointRounding.ToEven) * 10.0;
        return r >= int.MaxValue ? int.MaxValue : r <= 0 ? 0 : (int)r;
    }

    CoinPriceTable Table => m_priceTable ??= CoinPriceTable.Load();

    public bool CanHarvest() => m_data.canHarvest;

    /// <summary>Starts the next harvest's wait (the bookkeeping of a harvest's grant).</summary>
    public void Harvest()
    {
        if (!m_data.canHarvest) return;
        m_data.canHarvest = false;
        SetNextHarvestDate(Now().AddMinutes(kHarvestMinutes));
        if (m_data.harvestCount < int.MaxValue) m_data.harvestCount++;
    }

    /// <summary>
    /// Grants the harvest's coins (times <paramref name="multiplier"/>, 2 after a video) and starts the next wait in
    /// one step. Zero, with nothing granted, when the harvest is not ready.
    /// </summary>
    public int HarvestCoins(LevelName levelName, int multiplier = 1)
    {
        if (!m_data.canHarvest) return 0;
        int coins = (int)Math.Min((long)GetCoinForHarvest(levelName) * Math.Max(multiplier, 1), int.MaxValue);
        new GameGrant("harvest")
            .AddItem(GameItemName.Name.Coin, coins)
            .Touch(GameStorage.CreateGrantStore(), Harvest)
            .Commit();
        Debug.Log("[daily] harvest of " + coins + " coins granted");
        return coins;
    }

    /// <summary>The wait until the harvest is ready: zero once it is, never more than an hour.</summary>
    public TimeSpan GetNextHarvestTimeSpan()
    {
        var now = Now();
        if (m_data.canHarvest || m_nextHarvestDate <= now) return TimeSpan.Zero;
        var wait = m_nextHarvestDate - now;
        var latest = TimeSpan.FromMinutes(kHarvestLatestMinutes);
        return wait > latest ? latest : wait;
    }

    public override void OnLevelLoaded()
    {
        base.OnLevelLoaded();
        if (m_data.canHarvest) return;
        var now = Now();
        if (m_data.nextHarvestDate != 0)
        {
            var next = GameUtility.AlignDate(DateTimeBinary.FromBinary(m_data.nextHarvestDate));
            if (next <= now) SetHarvestReady();
            else if (!PullInClockSetBack(next, now)) m_nextHarvestDate = next;
        }
        else SetNextHarvestDate(now.AddMinutes(kHarvestMinutes));
    }

    public override void OnLongTick(float deltaTime)
    {
        if (!m_isLevelLoaded || m_data.canHarvest) return;
        var now = Now();
        if (m_nextHarvestDate <= now) SetHarvestReady();
        else PullInClockSetBack(m_nextHarvestDate, now);
    }

    // A date far ahead comes from a clock set back or another device: it is pulled in, at start-up and while running.
    bool PullInClockSetBack(DateTime next, DateTime now)
    {
        var latest = now.AddMinutes(kHarvestLatestMinutes);
        if (next <= latest) return false;
        Debug.LogWarning("Harvest: the next harvest was due at " + next.ToString("u") + ", too far ahead (the clock was set back); it is due in " + kHarvestLatestMinutes + " minutes");
        SetNextHarvestDate(latest);
        return true;
    }

    void SetHarvestReady()
    {
        m_data.canHarvest = true;
        m_data.nextHarvestDate = 0;
        m_nextHarvestDate = DateTime.MinValue;
    }

    void SetNextHarvestDate(DateTime date)
    {
        m_nextHarvestDate = date;
        m_data.nextHarvestDate = DateTimeBinary.ToBinary(date);
    }
}
