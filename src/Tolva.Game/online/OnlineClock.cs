using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The one place the online services read time: the unscaled frame clock (monotonic: it only ever adds real frame
/// time, so a changed system clock moves nothing) for waits and cool-downs, and the game's clock for event stamps and
/// day files.
/// </summary>
public static class OnlineClock
{
    static readonly Func<float> kFrameClock = () => Time.unscaledTime;
    static readonly Func<DateTime> kCalendar = () => GameClock.Now;

    /// <summary>Seconds of real time, for cool-downs and waits.</summary>
    public static Func<float> Now = kFrameClock;

    /// <summary>The local date and time, for the day of the year and event stamps.</summary>
    public static Func<DateTime> LocalNow = kCalendar;

    static OnlineClock() => ResetRegistry.Register(typeof(OnlineClock), Reset);

    public static void Reset()
    {
        Now = kFrameClock;
        LocalNow = kCalendar;
    }
}
