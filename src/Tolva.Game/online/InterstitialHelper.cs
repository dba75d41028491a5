using Tolva.Engine;

namespace Tolva;

/// <summary>Interstitials at three moments of a level, held back for a minute after an earned rewarded video.</summary>
public static class InterstitialHelper
{
    public const float kCoolDownAfterVideo = 60f;
    public const string kWatchCountKey = "watchInterstitialCount";

    public static bool HasInterstitial(string pageName)
    {
        // float.MinValue minus now stays hugely negative: no cool-down before the first earned video.
        if (OnlineClock.Now() - RewardVideoController.s_lastTimeWatchVideoTime < kCoolDownAfterVideo) return false;
        if (!NetworkHelper.HasInternet()) return false;
        return PlatformSupport.Instance.HasInterstitial(pageName);
    }

    public static void ShowInterstitial(string pageName)
    {
        if (AdRemoveHelper.s_isAdRemoved || !HasInterstitial(pageName)) return;
        var save = GameResourceHelper.GetPlayerDataSave();
        int count = save.GetValue(kWatchCountKey, 0) + 1;
        save.SetValue(kWatchCountKey, count);
        var tracker = AdjustTracker.Instance;
        tracker.TrackWatchInterstitial(count);
        tracker.TrackWatchInterstitialToday();
        tracker.TrackWatchInterstitialEveryTime();
        PlatformSupport.Instance.ShowInterstitial(pageName);
    }
}
