using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The daily check-in's state over the saved section: which day of the seven-day cycle comes next and the local
/// calendar day from which it is due. Missed days do not break the cycle.
/// </summary>
public sealed class CheckInReward
{
    public const int kCheckInDayCount = 7;

    static CheckInReward sInstance;

    static CheckInReward() => ResetRegistry.Register(typeof(CheckInReward), () => sInstance = null);

    public CheckInData data;
    /// <summary>Only its date part counts; the earliest date when a check-in is due at once.</summary>
    public DateTime nextCheckInDate;

    public static CheckInReward Instance => sInstance ??= Create();

    static CheckInReward Create()
    {
        var storage = GameStorage.GetData();
        var r = new CheckInReward { data = storage.checkInData ??= new CheckInData() };
        if (r.data.rewardIndex >= kCheckInDayCount || r.data.rewardIndex < 0) r.data.rewardIndex = 0;
        if (r.data.checkInCount < 0) r.data.checkInCount = 0;
        r.nextCheckInDate = r.data.nextCheckInDate == 0 ? DateTime.MinValue : DateTimeBinary.FromBinary(r.data.nextCheckInDate).Date;
        return r;
    }

    static DateTime Today => GameClock.Now.Date;

    public bool HasCheckIn()
    {
        ClampClockSetBack();
        return nextCheckInDate <= Today;
    }

    /// <summary>The wait until the next check-in is due; zero once it is, never more than one day.</summary>
    public TimeSpan TimeToNextCheckIn()
    {
        ClampClockSetBack();
        var wait = nextCheckInDate - GameClock.Now;
        return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
    }

    // A check-in makes the next one due tomorrow: a date further ahead means the clock was set back. The wait is cut
    // to tomorrow, which gives no check-in again today.
    void ClampClockSetBack()
    {
        var tomorrow = Today.AddDays(1);
        if (nextCheckInDate <= tomorrow) return;
        Debug.LogWarning("Check-in: the next check-in was due on " + nextCheckInDate.ToString("yyyy-MM-dd")
            + ", more than a day ahead (the clock was set back); it is due tomorrow");
        nextCheckInDate = tomorrow;
        data.nextCheckInDate = DateTimeBinary.DateToBinary(tomorrow);
    }

    public int GetRewardIndex() => data.rewardIndex;

    public int GetCheckInCount() => data.checkInCount;

    /// <summary>Moves the state on by one check-in; callers do it inside the grant of the day's reward.</summary>
    public void SetCheckIn()
    {
        if (data.checkInCount < int.MaxValue) data.checkInCount++;
        data.rewardIndex = (data.rewardIndex + 1) % kCheckInDayCount;
        nextCheckInDate = Today.AddDays(1);
        data.nextCheckInDate = DateTimeBinary.DateToBinary(nextCheckInDate);
    }

    /// <summary>
    /// Checks in and grants the day's reward in one step: a kill leaves both saved or neither. False, with nothing
    /// changed, when no check-in is due.
    /// </summary>
    public bool CheckIn(IReadOnlyList<DailyReward> reward)
    {
        if (!HasCheckIn()) return false;
        int day = data.rewardIndex;
        DailyReward.AddTo(new GameGrant("check-in day " + (day + 1)), reward)
            .Touch(GameStorage.CreateGrantStore(), SetCheckIn)
            .Commit();
        Debug.Log("[daily] check-in day " + (day + 1) + " granted, check-ins " + data.checkInCount + ", coins " + Player.GetCoins());
        return true;
    }

    /// <summary>The second half of a doubled check-in, paid for a video: the reward once more.</summary>
    public static void GrantDouble(IReadOnlyList<DailyReward> reward)
    {
        DailyReward.AddTo(new GameGrant("check-in doubled"), reward).Commit();
        Debug.Log("[daily] check-in doubled, coins " + Player.GetCoins());
    }

    /// <summary>Debug: a check-in is due at once; the cycle's day stays.</summary>
    public void MoveToNextCheckIn()
    {
        data.nextCheckInDate = 0;
        nextCheckInDate = DateTime.MinValue;
    }
}
