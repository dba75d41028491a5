using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The promotion rotation: one pack on offer for two days from its start, then a pause until the next midnight,
/// then the next pack; a taken pack starts the next one at once. The state is the meta-game record's promotion
/// section; the rotation is the offer catalogue's.
/// </summary>
public sealed class PromotionPackSystem : GameSystem<PromotionPackSystem>
{
    public const double kOfferDays = 2;
    /// <summary>A stored date this many whole days or more from now means the clock was changed.</summary>
    public const int kClockGuardDays = 3;
    /// <summary>The feature opens once the last reached level number exceeds this.</summary>
    public const int kUnlockLevelCount = 13;

    public class PromotionData
    {
        public TolvaOffer product;
        public bool onlyOnce;
    }

    public List<PromotionData> m_promotionInfoList = new List<PromotionData>();
    public Tolva.PromotionData m_data;
    public bool m_isLoaded;
    public int m_productShowOrder = -1;
    public DateTime m_shopExpiredDate;
    public DateTime m_curProductExpiredDate;

    void LinkData()
    {
        var d = GameStorage.GetData();
        d.promotionData ??= new Tolva.PromotionData();
        d.promotionData.boughtProductIds ??= new List<string>();
        m_data = d.promotionData;
    }

    /// <summary>Takes the rotation from the catalogue (entries naming a missing offer were already left out there).</summary>
    public void SetRotation(OfferCatalogue catalogue)
    {
        m_promotionInfoList.Clear();
        foreach (var e in catalogue.m_promotion)
        {
            var offer = catalogue.GetOffer(e.productId);
            if (offer != null) m_promotionInfoList.Add(new PromotionData { product = offer, onlyOnce = e.onlyOnce });
        }
    }

    public bool IsPromotionUnlock() => GameStorage.GetData().promotionPackIsUnlock;

    public void SetPromotionUnlock()
    {
        GameStorage.GetData().promotionPackIsUnlock = true;
        Load();
    }

    public bool HasPromotion() => m_data != null && m_isLoaded && !string.IsNullOrEmpty(m_data.currentProductId) && m_data.curProductExpiredDate != 0;

    public string GetCurrentProductId() => m_data?.currentProductId;

    public DateTime GetCurProductExpiredDate() => m_curProductExpiredDate;

    /// <summary>Brings the stored state up to date once: a changed clock, a pack no longer in the rotation, no pack.</summary>
    public void Load()
    {
        if (m_isLoaded) return;
        if (m_data == null) LinkData();
        if (m_promotionInfoList.Count == 0) SetRotation(OfferCatalogue.Instance);
        var now = GameClock.Now;
        var d = m_data;
        if (d.shopCloseExpiredDate != 0 && IsTampered(d.shopCloseExpiredDate, now))
        {
            Debug.LogWarning("Promotion: the stored pause ends too far from now (the clock changed); it is dropped");
            d.shopCloseExpiredDate = 0;
        }
        if (string.IsNullOrEmpty(d.currentProductId) || IndexOf(d.currentProductId) < 0 || d.curProductExpiredDate == 0 || d.shopCloseExpiredDate != 0)
        {
            d.currentProductId = null;
            d.curProductExpiredDate = 0;
        }
        if (d.curProductExpiredDate != 0 && IsTampered(d.curProductExpiredDate, now))
        {
            Debug.LogWarning("Promotion: the current pack ends too far from now (the clock changed); it runs two days from now");
            d.curProductExpiredDate = DateTimeBinary.ToBinary(now.AddDays(kOfferDays));
        }
        if (d.shopCloseExpiredDate == 0 && string.IsNullOrEmpty(d.currentProductId)) LoadNextPromotion(now);
        if (!string.IsNullOrEmpty(d.currentProductId)) m_productShowOrder = IndexOf(d.currentProductId);
        m_shopExpiredDate = d.shopCloseExpiredDate != 0 ? DateTimeBinary.FromBinary(d.shopCloseExpiredDate) : default;
        m_curProductExpiredDate = d.curProductExpiredDate != 0 ? DateTimeBinary.FromBinary(d.curProductExpiredDate) : default;
        m_isLoaded = true;
    }

    /// <summary>
    /// A stored end is tampered when it lies beyond what the game could have written: more than the window
    /// (a pause ends by the next midnight, a pack two days on) plus the guard ahead of now. An end in the past only
    /// means time went by: the long tick ends it as usual.
    /// </summary>
    public static bool IsTampered(long stored, DateTime now)
    {
        if (!DateTimeBinary.TryFromBinary(stored, out var end)) return true;
        double days = (end - now).TotalDays;
        return days > 0 && Math.Floor(days) >= kClockGuardDays;
    }

    /// <summary>At start: loads the offers of an unlocked feature (the map's show unlocks it past level 13).</summary>
    public override void OnLevelLoaded()
    {
        base.OnLevelLoaded();
        if (IsPromotionUnlock()) Load();
    }

    public override void OnLongTick(float deltaTime)
    {
        if (!m_isLoaded) return;
        Tick(GameClock.Now);
    }

    /// <summary>Ends a pause whose time is up with the next pack, and a pack whose time is up with a pause to midnight.</summary>
    public void Tick(DateTime now)
    {
        if (!m_isLoaded) return;
        var d = m_data;
        if (d.shopCloseExpiredDate != 0)
        {
            if (m_shopExpiredDate <= now)
            {
                d.shopCloseExpiredDate = 0;
                m_shopExpiredDate = default;
                LoadNextPromotion(now);
            }
        }
        else if (!string.IsNullOrEmpty(d.currentProductId) && m_curProductExpiredDate <= now)
        {
            m_shopExpiredDate = now.Date.AddDays(1);
            d.shopCloseExpiredDate = DateTimeBinary.ToBinary(m_shopExpiredDate);
            d.curProductExpiredDate = 0;
            d.currentProductId = null;
            m_curProductExpiredDate = default;
        }
    }

    /// <summary>An offer taken anywhere: recorded; the current pack taken starts the next at once.</summary>
    public void OnPackTaken(string productId)
    {
        if (!m_isLoaded || string.IsNullOrEmpty(productId)) return;
        m_data.boughtProductIds.Add(productId);
        if (productId == m_data.currentProductId) LoadNextPromotion(GameClock.Now);
    }

    /// <summary>The next pack after the last one offered that may still be offered; the last entry when none may.</summary>
    public void LoadNextPromotion(DateTime now)
    {
        int count = m_promotionInfoList.Count;
        if (count == 0)
        {
            Debug.LogWarning("Promotion: the rotation is empty; no pack is offered");
            m_data.currentProductId = null;
            m_data.curProductExpiredDate = 0;
            m_productShowOrder = -1;
            return;
        }
        int start = 0;
        if (!string.IsNullOrEmpty(m_data.lastProductId))
        {
            int last = IndexOf(m_data.lastProductId);
            start = last >= 0 && last + 1 < count ? last + 1 : 0;
        }
        int chosen = count - 1;
        for (int n = 0; n < count; n++)
        {
            int i = (start + n) % count;
            if (MayOffer(m_promotionInfoList[i]))
            {
                chosen = i;
                break;
            }
        }
        var id = m_promotionInfoList[chosen].product.productId;
        m_data.currentProductId = id;
        m_curProductExpiredDate = now.AddDays(kOfferDays);
        m_data.curProductExpiredDate = DateTimeBinary.ToBinary(m_curProductExpiredDate);
        m_data.lastProductId = id;
        m_productShowOrder = chosen;
    }

    bool MayOffer(PromotionData e)
    {
        var id = e.product.productId;
        if (e.product.isNoneConsumable && OfferCatalogue.Instance.HasTakenOffer(id)) return false;
        return !(e.onlyOnce && m_data.boughtProductIds.Contains(id));
    }

    int IndexOf(string productId)
    {
        for (int i = 0; i < m_promotionInfoList.Count; i++)
            if (m_promotionInfoList[i].product.productId == productId) return i;
        return -1;
    }

    /// <summary>"HH:MM:SS" to the end, hours past 24 when more than a day is left; "00:00:00" once passed.</summary>
    public static string FormatTimeLeft(DateTime end, DateTime now)
    {
        var left = end - now;
        if (left <= TimeSpan.Zero) return "00:00:00";
        long hours = (long)left.TotalHours;
        return string.Format("{0:D2}:{1:D2}:{2:D2}", hours, left.Minutes, left.Seconds);
    }
}
