using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The holiday promotion: packs that grant coins when taken and then a daily login reward for seven days. It is
/// switched off on this build: creation clears the activation flag, nothing sets it or the end date, and no screen
/// opens its dialogs. <see cref="s_allowActivation"/> lets a test switch it on to run it.
/// </summary>
public sealed class ChristmasPromotionSystem : GameSystem<ChristmasPromotionSystem>
{
    public const int kLoginRewardDays = 7;

    /// <summary>Test switch: when set, creation leaves the stored activation flag as it is.</summary>
    public static bool s_allowActivation;

    static ChristmasPromotionSystem() => ResetRegistry.Register(typeof(ChristmasPromotionSystem), () => s_allowActivation = false);

    public ChristmasPromotionPacks m_promotionData;
    /// <summary>The promotion's end; never set, so it stays the earliest date and every countdown reads "Finished".</summary>
    public DateTime m_endDate = DateTime.MinValue;
    public ChristmasPromotionData m_saveData;

    protected override void Awake()
    {
        base.Awake();
        m_promotionData = ChristmasPromotionPacks.CreateDefault();
        var storage = GameStorage.GetData();
        m_saveData = storage.christmasPromotion ??= new ChristmasPromotionData();
        m_saveData.loginRewards ??= new List<ChristmasPromotionData.LoginReward>();
        if (!s_allowActivation) m_saveData.isActivated = false;
    }

    public void UpdateState() => m_saveData.isActivated = false;

    public bool IsActivate() => m_saveData.isActivated;

    /// <summary>Whether the newbie pack was taken (stored under its older name).</summary>
    public bool IsNewbiePackTaken => m_saveData.newbiePackIsBought;

    static DateTime Today => GameClock.Now.Date;

    public void AddProduct(ChristmasPromotionName name)
    {
        m_saveData.loginRewards.Add(new ChristmasPromotionData.LoginReward
        {
            name = name, lastRewardDate = 0, startDate = DateTimeBinary.DateToBinary(Today),
        });
        if (name == ChristmasPromotionName.Newbie) m_saveData.newbiePackIsBought = true;
    }

    bool IsDue(ChristmasPromotionData.LoginReward r, DateTime today)
    {
        if (r == null) return false;
        var start = DateTimeBinary.FromBinary(r.startDate).Date;
        var days = (today - start).TotalDays;
        // A clock set back before the pack was taken gives nothing either.
        if (days < 0 || days >= kLoginRewardDays) return false;
        var last = r.lastRewardDate == 0 ? DateTime.MinValue : DateTimeBinary.FromBinary(r.lastRewardDate).Date;
        return last < today;
    }

    public bool HasDailyReward()
    {
        if (!IsActivate()) return false;
        var today = Today;
        foreach (var r in m_saveData.loginRewards) if (IsDue(r, today)) return true;
        return false;
    }

    /// <summary>Today's rewards of every pack, marked collected; the caller grants them in the same step.</summary>
    public List<DailyReward> GetReward()
    {
        var items = new List<DailyReward>();
        var today = Today;
        foreach (var r in m_saveData.loginRewards)
        {
            if (!IsDue(r, today)) continue;
            r.lastRewardDate = DateTimeBinary.DateToBinary(today);
            var pack = m_promotionData.GetByName(r.name);
            if (pack != null) AddItems(pack, items);
        }
        return items;
    }

    /// <summary>Merges a pack's daily items into the list: one entry per item kind, values summed.</summary>
    public static void AddItems(ChristmasPromotionPacks.PromotionData promotionData, List<DailyReward> items)
    {
        foreach (var it in promotionData.items)
        {
            int i = items.FindIndex(x => x.name == it.name && x.time == it.time);
            if (i >= 0)
            {
                var merged = items[i];
                merged.value += it.value;
                items[i] = merged;
            }
            else items.Add(it);
        }
    }

    /// <summary>Collects today's login rewards: the items and their collected marks in one grant. The items granted.</summary>
    public List<DailyReward> CollectDailyReward()
    {
        var items = GetReward();
        DailyReward.AddTo(new GameGrant("holiday daily reward"), items).Touch(GameStorage.CreateGrantStore()).Commit();
        return items;
    }

    /// <summary>
    /// Takes a pack as an offer: the offer's bookkeeping, the pack's coins and its login-reward record in one grant.
    /// The items granted, for the overlay; none when the pack is unknown.
    /// </summary>
    public List<GameItemValue> TakePack(ChristmasPromotionName name)
    {
        var pack = m_promotionData.GetByName(name);
        if (pack == null || pack.product == null)
        {
            Debug.LogError("Holiday promotion: no pack " + name + " to take; nothing is granted");
            return null;
        }
        return OfferGrant.Take(pack.product, DailyReward.ToItemValues(new[] { pack.coinItem }), "holiday pack " + name, () => AddProduct(name));
    }

    public void ResetData()
    {
        m_saveData.loginRewards.Clear();
        m_saveData.newbiePackIsBought = false;
        m_saveData.isActivated = false;
    }

    /// <summary>The countdown text to the end: "Finished", "{0}Days" (a started day counts) or "{0:D2}H {1:D2}M".</summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        if (left < TimeSpan.Zero) return "Finished";
        if (left.TotalDays >= 1) return (int)Math.Ceiling(left.TotalDays) + "Days";
        return left.Hours.ToString("D2") + "H " + left.Minutes.ToString("D2") + "M";
    }
}
