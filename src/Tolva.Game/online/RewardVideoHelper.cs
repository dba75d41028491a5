using Tolva.Engine;

namespace Tolva;

/// <summary>Whether a rewarded video is ready for a placement, and the start of one (counted and announced).</summary>
public static class RewardVideoHelper
{
    public static event Action<string> s_onClickRewardVideoEvent;
    public static string s_lastCheckPlacement = "";
    public static float s_lastCheckTime;
    public static bool s_lastCheckResult;

    static RewardVideoHelper() => ResetRegistry.Register(typeof(RewardVideoHelper), Reset);

    public static void Reset()
    {
        s_onClickRewardVideoEvent = null;
        s_lastCheckPlacement = "";
        s_lastCheckTime = 0f;
        s_lastCheckResult = false;
    }

    public static bool HasRewardVideo(string placement)
    {
        s_lastCheckPlacement = placement;
        s_lastCheckTime = OnlineClock.Now();
        s_lastCheckResult = NetworkHelper.HasInternet() && PlatformSupport.Instance.HasRewardVideo(string.IsNullOrEmpty(placement) ? "main" : placement);
        return s_lastCheckResult;
    }

    public static bool IsPlayingVideo() => PlatformSupport.Instance.IsPlayingVideo();

    /// <summary>Counts the video, tells the listeners (the app saves on it) and asks the platform to play it.</summary>
    public static void PlayRewardVideo(string pageName)
    {
        if (string.IsNullOrEmpty(pageName)) pageName = "main";
        var data = GameStorage.GetData();
        data.clickRewardVideoCountDaily++;
        var tracker = AdjustTracker.Instance;
        tracker.TrackWatchVideoEveryTime();
        tracker.TrackWatchVideo(data.clickRewardVideoCountDaily);
        tracker.TrackWatchVideoToday();
        RaiseClick(pageName);
        PlatformSupport.Instance.PlayRewardVideo(pageName);
    }

    public static void RaiseClick(string pageName) => s_onClickRewardVideoEvent?.Invoke(pageName);
}
