using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The four free-reward slots: slot 0 free, refilled 8 h after it was emptied; slot 1 for a video, five a day; each
/// use of slot 1 starts slot 2's 10-minute refill and each use of slot 2 slot 3's 30-minute one. Refill times are
/// local dates; one set further ahead than the slot's whole wait (a clock set back) is cut to that wait.
/// </summary>
public sealed class FreeRewardSystem : GameSystem<FreeRewardSystem>
{
    public const int kSlotCount = 4;
    public const int kDailyVideoCount = 5;
    public static readonly TimeSpan[] kFillWait = { TimeSpan.FromHours(8), TimeSpan.Zero, TimeSpan.FromMinutes(10), TimeSpan.FromMinutes(30) };

    public FreeRewardData m_data;
    public DateTime?[] m_nextFillDates = new DateTime?[kSlotCount];

    protected override void Awake()
    {
        base.Awake();
        Load();
    }

    static int MaxCount(int slot) => slot == 1 ? kDailyVideoCount : 1;

    public void Load()
    {
        var storage = GameStorage.GetData();
        m_data = storage.freeRewardData ??= new FreeRewardData();
        m_nextFillDates = new DateTime?[kSlotCount];
        ValidData();
        var today = GameClock.Now.Date;
        var last = m_data.lastLoadDate == 0 ? DateTime.MinValue : DateTimeBinary.FromBinary(m_data.lastLoadDate).Date;
        if (last < today)
        {
            m_data.lastLoadDate = DateTimeBinary.DateToBinary(today);
            m_data.day = today.DayOfYear;
            OnNewDate();
        }
        else if (last > today)
            Debug.LogWarning("Free rewards: the clock reads a day before the last load (" + last.ToString("yyyy-MM-dd") + "); the daily slot is not refilled");
    }

    void ValidData()
    {
        if (m_data.freeCount == null || m_data.freeCount.Length != kSlotCount)
        {
            var counts = new int[kSlotCount];
            if (m_data.freeCount != null) Array.Copy(m_data.freeCount, counts, Math.Min(kSlotCount, m_data.freeCount.Length));
            m_data.freeCount = counts;
        }
        if (m_data.nextFillDates == null || m_data.nextFillDates.Length != kSlotCount)
        {
            var dates = new long[kSlotCount];
            if (m_data.nextFillDates != null) Array.Copy(m_data.nextFillDates, dates, Math.Min(kSlotCount, m_data.nextFillDates.Length));
            m_data.nextFillDates = dates;
        }
        var now = GameClock.Now;
        for (int i = 0; i < kSlotCount; i++)
        {
            m_data.freeCount[i] = Math.Clamp(m_data.freeCount[i], 0, MaxCount(i));
            if (i == 0 && m_data.nextFillDates[0] == 0) m_data.freeCount[0] = 1;
            if (i == 1)
            {
                m_data.nextFillDates[1] = 0;
                continue;
            }
            if (m_data.nextFillDates[i] == 0) continue;
            var date = CapToWait(i, DateTimeBinary.FromBinary(m_data.nextFillDates[i]), now);
            // Whole minutes left, cut toward zero.
            var left = date - now;
            date = now + TimeSpan.FromMinutes(Math.Truncate(left.TotalMinutes));
            SetFillDate(i, date);
        }
    }

    DateTime CapToWait(int slot, DateTime date, DateTime now)
    {
        var latest = now + kFillWait[slot];
        if (date <= latest) return date;
        Debug.LogWarning("Free rewards: slot " + slot + " refills at " + date.ToString("u") + ", beyond its whole wait (the clock was set back); it refills in " + kFillWait[slot]);
        return latest;
    }

    void SetFillDate(int slot, DateTime? date)
    {
        m_nextFillDates[slot] = date;
        m_data.nextFillDates[slot] = date.HasValue ? DateTimeBinary.ToBinary(date.Value) : 0;
    }

    void OnNewDate()
    {
        m_data.nextFillDates[1] = 0;
        m_data.freeCount[1] = kDailyVideoCount;
    }

    public bool IsUnlock() => m_data.freeRewardIsUnlock;

    public void SetUnlock() => m_data.freeRewardIsUnlock = true;

    public int GetCount(int index) => index >= 0 && index < kSlotCount ? m_data.freeCount[index] : 0;

    public bool HasFreeReward()
    {
        for (int i = 0; i < kSlotCount; i++) if (m_data.freeCount[i] > 0) return true;
        return false;
    }

    public DateTime? GetNextFillDate(int index) => index >= 0 && index < kSlotCount ? m_nextFillDates[index] : null;

    /// <summary>The refill time of the slot with the earliest stored refill date (the first on a tie), or none.</summary>
    public DateTime? GetMinNextFillDate()
    {
        int best = -1;
        for (int i = 0; i < kSlotCount; i++)
        {
            if (m_data.nextFillDates[i] == 0) continue;
            if (best < 0 || m_data.nextFillDates[i] < m_data.nextFillDates[best]) best = i;
        }
        return best < 0 ? null : m_nextFillDates[best];
    }

    /// <summary>The wait until a slot refills: zero when due or none runs, never more than the slot's whole wait.</summary>
    public TimeSpan GetFillWait(int index)
    {
        var date = GetNextFillDate(index);
        if (!date.HasValue) return TimeSpan.Zero;
        var wait = date.Value - GameClock.Now;
        if (wait <= TimeSpan.Zero) return TimeSpan.Zero;
        return wait > kFillWait[index] ? kFillWait[index] : wait;
    }

    /// <summary>Uses one reward of a slot (the bookkeeping of its grant).</summary>
    public void CollectReward(int index)
    {
        if (index < 0 || index >= kSlotCount) return;
        var counts = m_data.freeCount;
        if (counts[index] <= 0) counts[index] = 1;
        counts[index]--;
        var now = GameClock.Now;
        switch (index)
        {
            case 0:
                if (counts[0] == 0) SetFillDate(0, now + kFillWait[0]);
                break;
            case 1:
                if (counts[2] == 0 && m_data.nextFillDates[2] == 0) SetFillDate(2, now + kFillWait[2]);
                break;
            case 2:
                if (counts[3] == 0 && m_data.nextFillDates[3] == 0) SetFillDate(3, now + kFillWait[3]);
                break;
        }
    }

    /// <summary>
    /// Grants a slot's reward and uses it up in one step. False, with nothing granted, when the slot is empty: a
    /// second tap, or a video that ended after the slot was used elsewhere, cannot pay twice.
    /// </summary>
    public bool Collect(int index, IReadOnlyList<DailyReward> reward)
    {
        if (GetCount(index) <= 0)
        {
            Debug.LogWarning("Free rewards: slot " + index + " is empty; nothing is granted");
            return false;
        }
        DailyReward.AddTo(new GameGrant("free reward " + index), reward)
            .Touch(GameStorage.CreateGrantStore(), () => CollectReward(index))
            .Commit();
        Debug.Log("[daily] free reward slot " + index + " granted, coins " + Player.GetCoins());
        return true;
    }

    public override void OnLongTick(float deltaTime)
    {
        var now = GameClock.Now;
        for (int i = 0; i < kSlotCount; i++)
        {
            if (i == 1 || m_data.nextFillDates[i] == 0) continue;
            var date = m_nextFillDates[i];
            if (date.HasValue && date.Value > now + kFillWait[i]) SetFillDate(i, CapToWait(i, date.Value, now));
            else if (!date.HasValue || date.Value <= now)
            {
                SetFillDate(i, null);
                m_data.freeCount[i] = Math.Min(m_data.freeCount[i] + 1, MaxCount(i));
            }
        }
    }

    /// <summary>Debug: counts back to (1, 5, 0, 0), no refill running.</summary>
    public void Clear() => ResetData();

    public void ResetData()
    {
        for (int i = 0; i < kSlotCount; i++) SetFillDate(i, null);
        m_data.freeCount = new[] { 1, kDailyVideoCount, 0, 0 };
    }
}
