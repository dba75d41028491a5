using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The spin wheel's budget: one banked free video spin that comes back 300 s after it was used, and the count of
/// first wins toward the free pass spin every ten levels. The timer runs on local dates, so time away counts; a date
/// further ahead than the whole wait (a clock set back) is pulled in to it.
/// </summary>
public sealed class SpinWheelSystem : GameSystem<SpinWheelSystem>
{
    public const int kVideoCd = 300;
    public const int kPassLevelCount = 10;
    public const string kSpinCountKey = "SpinWheelCount";

    public DateTime m_nextFreeVideoDate = DateTime.MinValue;
    public bool m_hasFreeVideoCountDown;

    static GameStorage.Data Data => GameStorage.GetData();

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    public void Init()
    {
        var d = Data;
        var date = d.spinWheelVideoNextFreeDate == 0 ? DateTime.MinValue : DateTimeBinary.FromBinary(d.spinWheelVideoNextFreeDate);
        var now = GameClock.Now;
        if (d.spinWheelFreeVideoCount > 0 || date < now)
        {
            d.spinWheelFreeVideoCount = 1;
            d.spinWheelVideoNextFreeDate = 0;
            m_nextFreeVideoDate = DateTime.MinValue;
            m_hasFreeVideoCountDown = false;
            return;
        }
        m_hasFreeVideoCountDown = true;
        m_nextFreeVideoDate = date;
        PullInClockSetBack(now);
    }

    void PullInClockSetBack(DateTime now)
    {
        var latest = now.AddSeconds(kVideoCd);
        if (m_nextFreeVideoDate <= latest) return;
        Debug.LogWarning("Spin wheel: the free video spin was due at " + m_nextFreeVideoDate.ToString("u") + ", beyond its wait (the clock was set back); it comes back in " + kVideoCd + " s");
        m_nextFreeVideoDate = latest;
        Data.spinWheelVideoNextFreeDate = DateTimeBinary.ToBinary(latest);
    }

    public bool HasFreeVideo() => Data.spinWheelFreeVideoCount > 0;

    /// <summary>The wait for the next free video spin: zero when none runs or it is due, never below zero.</summary>
    public TimeSpan NextFreeVideoTimeSpan()
    {
        if (!m_hasFreeVideoCountDown) return TimeSpan.Zero;
        var wait = m_nextFreeVideoDate - GameClock.Now;
        if (wait <= TimeSpan.Zero) return TimeSpan.Zero;
        var whole = TimeSpan.FromSeconds(kVideoCd);
        return wait > whole ? whole : wait;
    }

    /// <summary>Uses the banked video spin and starts its countdown (the bookkeeping of a video spin's grant).</summary>
    public void UseSpinWithVideo()
    {
        var d = Data;
        int old = d.spinWheelFreeVideoCount;
        d.spinWheelFreeVideoCount = Math.Max(old - 1, 0);
        if (old - 1 <= 0)
        {
            m_nextFreeVideoDate = GameClock.Now.AddSeconds(kVideoCd);
            m_hasFreeVideoCountDown = true;
            d.spinWheelVideoNextFreeDate = DateTimeBinary.ToBinary(m_nextFreeVideoDate);
        }
    }

    public bool IsUnlock() => Data.spinWheelIsUnlock;

    public void SetUnlock() => Data.spinWheelIsUnlock = true;

    /// <summary>First wins counted toward the next pass spin.</summary>
    public int GetPassLevelCount() => Data.spinWheelPassLevelCount;

    public float GetLevelPassProgress() => Math.Clamp(Data.spinWheelPassLevelCount / (float)kPassLevelCount, 0f, 1f);

    public void AddPassLevel()
    {
        if (Data.spinWheelPassLevelCount < int.MaxValue) Data.spinWheelPassLevelCount++;
    }

    public bool IsPassLevelReach() => Data.spinWheelPassLevelCount > kPassLevelCount - 1;

    public void UsePassLevel() => Data.spinWheelPassLevelCount = 0;

    public override void OnLongTick(float deltaTime)
    {
        if (!m_hasFreeVideoCountDown) return;
        var now = GameClock.Now;
        if (m_nextFreeVideoDate <= now)
        {
            Data.spinWheelVideoNextFreeDate = 0;
            Data.spinWheelFreeVideoCount++;
            m_hasFreeVideoCountDown = false;
            m_nextFreeVideoDate = DateTime.MinValue;
        }
        else PullInClockSetBack(now);
    }

    public override void OnSave()
    {
        Data.spinWheelVideoNextFreeDate = m_nextFreeVideoDate == DateTime.MinValue ? 0 : DateTimeBinary.ToBinary(m_nextFreeVideoDate);
    }

    /// <summary>How a spin is paid for; each is used up in the grant of the prize it wins.</summary>
    public enum SpinCost { Coins = 0, Video = 1, PassLevels = 2 }

    /// <summary>
    /// Draws a sector and grants its prize together with what the spin costs (coins, the banked video spin or the
    /// pass levels) and the spin count, in one step, before the wheel turns: a kill during the turn leaves the
    /// spin paid and won, never one without the other. Returns the sector, or -1 with nothing changed when the spin
    /// cannot be paid (too few coins, no banked video spin, the pass not reached) or no sector can be drawn.
    /// </summary>
    public int Spin(IReadOnlyList<SpinWheelSector> sectors, SpinCost cost, int coinPrice, float draw01)
    {
        int k = SpinWheelSector.PickRandomReward(sectors, draw01);
        if (k < 0) return -1;
        switch (cost)
        {
            case SpinCost.Coins:
                if (Player.GetCoins() < coinPrice) return -1;
                break;
            case SpinCost.Video:
                if (!HasFreeVideo()) return -1;
                break;
            case SpinCost.PassLevels:
                if (!IsPassLevelReach()) return -1;
                break;
        }
        var save = GameResourceHelper.GetPlayerDataSave();
        var grant = new GameGrant("spin wheel sector " + k + " (" + cost + ")");
        if (cost == SpinCost.Coins) grant.AddItem(GameItemName.Name.Coin, -coinPrice);
        DailyReward.AddTo(grant, sectors[k].itemValues)
            .Touch(save.CreateGrantStore(), () => save.SetValue(kSpinCountKey, save.GetValue(kSpinCountKey, 0) + 1))
            .Touch(GameStorage.CreateGrantStore(), () =>
            {
                if (cost == SpinCost.Video) UseSpinWithVideo();
                else if (cost == SpinCost.PassLevels) UsePassLevel();
            })
            .Commit();
        Debug.Log("[daily] spin sector " + k + " granted (" + cost + "), coins " + Player.GetCoins());
        return k;
    }
}
