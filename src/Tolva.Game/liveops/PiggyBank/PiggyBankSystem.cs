using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The piggy bank: each newly earned star of a main level banks coins; the bank can be taken from 500 coins and is
/// full (banks nothing more) at 800 + 200 x the times it was taken. Its state is the meta-game record's.
/// </summary>
public sealed class PiggyBankSystem : GameSystem<PiggyBankSystem>
{
    public const int kTakeTarget = 500;
    public const int kFullTarget = 800;
    public const int kFullTargetStep = 200;
    /// <summary>The bank opens once the last reached level number exceeds this.</summary>
    public const int kUnlockLevelCount = 14;

    /// <summary>The same array as the record's <c>piggyBankStar</c>.</summary>
    public int[] m_stars;

    static GameStorage.Data Data => GameStorage.GetData();

    public int GetCoin() => Data.piggyBankCoin;

    public int GetLevel() => Data.piggyBankLevel;

    /// <summary>The take target and the full target.</summary>
    public (int take, int full) GetCoinTarget() => (kTakeTarget, FullTarget(Data.piggyBankLevel));

    public static int FullTarget(int level) => kFullTarget + kFullTargetStep * Math.Max(0, level);

    public bool CanBuyPiggyBank() => Data.piggyBankCoin >= kTakeTarget;

    public bool IsPiggyBankFull() => Data.piggyBankCoin >= FullTarget(Data.piggyBankLevel);

    /// <summary>The k-th star of a level banks 5k + 5 coins (10, 15, 20); other k nothing.</summary>
    public static int GetStarValue(int starIndex) => starIndex >= 1 && starIndex <= 3 ? 5 * starIndex + 5 : 0;

    /// <summary>Stars already banked for a main level; 0 for other groups and invalid levels.</summary>
    public int GetStars(LevelName level)
    {
        var stars = Stars();
        if (level.group != 0 || stars == null || level.index < 0 || level.index >= stars.Length) return 0;
        return stars[level.index];
    }

    /// <summary>
    /// Banks the stars of a main level beyond those already banked; the coins added (not capped at the full
    /// target). Nothing for other levels, a full bank or no new stars.
    /// </summary>
    public int AddStar(LevelName level, int stars)
    {
        var banked = Stars();
        if (level.group != 0 || banked == null || level.index < 0 || level.index >= banked.Length) return 0;
        if (IsPiggyBankFull()) return 0;
        stars = Math.Min(stars, 3);
        int before = banked[level.index];
        if (stars <= before) return 0;
        int sum = 0;
        for (int k = before + 1; k <= stars; k++) sum += GetStarValue(k);
        Data.piggyBankCoin = Inventory.AddCount(Data.piggyBankCoin, sum);
        banked[level.index] = stars;
        return sum;
    }

    /// <summary>The developer button: the values of stars 1 to <paramref name="starCount"/> (at most 3), unless full.</summary>
    public void AddCoinForDebug(int starCount)
    {
        if (IsPiggyBankFull()) return;
        int sum = 0;
        for (int k = 1; k <= Math.Min(starCount, 3); k++) sum += GetStarValue(k);
        Data.piggyBankCoin = Inventory.AddCount(Data.piggyBankCoin, sum);
    }

    /// <summary>The bank was taken: empty, one level up, its full-bank pop-up and event armed again.</summary>
    public void Buy()
    {
        var d = Data;
        d.piggyBankCoin = 0;
        if (d.piggyBankLevel < int.MaxValue) d.piggyBankLevel++;
        d.piggyBankDisableAutoPopupOnFull = false;
        d.doNotSendPiggyBankFullEvent = false;
    }

    public bool IsUnlock() => Data.piggyBankIsUnlock;

    public void SetUnlock() => Data.piggyBankIsUnlock = true;

    public override void OnLevelLoaded()
    {
        base.OnLevelLoaded();
        Stars();
    }

    // The banked stars, grown to the main group's level count (entries kept, new ones 0).
    int[] Stars()
    {
        var lm = LevelManager.Instance;
        int count = lm != null ? lm.GetLevelCount(0) : 0;
        var d = Data;
        var stars = d.piggyBankStar;
        if (stars == null || stars.Length < count)
        {
            var grown = new int[Math.Max(count, stars?.Length ?? 0)];
            if (stars != null) Array.Copy(stars, grown, stars.Length);
            d.piggyBankStar = stars = grown;
        }
        m_stars = stars;
        return stars;
    }
}
