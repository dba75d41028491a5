/*
 * Gives game code one object to call for ads, analytics, sharing and other device services,
 * whichever implementation stands behind it. The first read of Instance creates a
 * DesktopPlatformSupport and the facade; SetPlatform puts another implementation in its place. The
 * facade holds no state of its own: each method passes its arguments to the static _platform and
 * returns that result unchanged. CastToPlatform reaches the implementation itself for members
 * outside the interface.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The native-service facade; forwards every call to the platform's implementation.</summary>
public sealed class PlatformSupport : PlatformSupport.IPlatformSupport
{
    /// <summary>
    /// A new service needs a member here, a forwarding method in the facade and a body in each
    /// implementation.
    /// </summary>
    public interface IPlatformSupport
    {
        bool HasInterstitial(string pageName = "main");
        void ShowInterstitial(string pageName = "main");
        bool HasBanner();
        void ShowBanner(bool top = true);
        void HideBanner();
        void RemoveAd();
        bool IsAdRemoved();
        bool IsPlayingVideo();
        bool IsVideoReward();
        bool HasRewardVideo(string pageName = "main");
        void PlayRewardVideo(string pageName = "main");
        void Share();
        void Rate();
        void SetLevel(int level);
        void SendAdjustEvent(string eventName);
        void GA_StartLevel(string levelName);
        void GA_FinishLevel(string levelName);
        void GA_FailLevel(string levelName);
        void SendFeedback(string subject);
        void RequestExitGame();
        string GetOnlineParam(string key);
        string GetDeviceCountryCode();
        float GetBannerHeight();
    }

    static PlatformSupport _instance;
    /// <summary>
    /// Static, so a facade reference obtained before SetPlatform also forwards to the new
    /// implementation afterwards.
    /// </summary>
    static IPlatformSupport _platform;

    /// <summary>
    /// Both fields are cleared together because Instance returns early on a non-null _instance;
    /// clearing just _platform would leave the forwarding methods without a target.
    /// </summary>
    static PlatformSupport() => ResetRegistry.Register(typeof(PlatformSupport), () => { _instance = null; _platform = null; });

    /// <summary>The facade; the desktop implementation on this build.</summary>
    public static PlatformSupport Instance
    {
        get
        {
            if (_instance != null) return _instance;
            // Filled in before the facade is handed out, since the forwarding methods use
            // _platform without a null check.
            _platform ??= new DesktopPlatformSupport();
            return _instance = new PlatformSupport();
        }
    }

    /// <summary>Replaces the implementation (tests).</summary>
    public static void SetPlatform(IPlatformSupport platform)
    {
        _platform = platform;
        // Setting the facade too makes Instance return at its first check, so no desktop
        // implementation is created over the one given here.
        _instance = new PlatformSupport();
    }

    public static T CastToPlatform<T>() where T : class
    {
        // Read for its side effect: it makes sure an implementation exists before the cast. The
        // result is null when the implementation is not a T, for example when asking for
        // DesktopPlatformSupport after SetPlatform installed another class, so callers must check
        // it.
        _ = Instance;
        return _platform as T;
    }

    /// <summary>
    /// C# takes a default argument from the compile-time type of the receiver, so "main" here
    /// applies to calls through the facade and must stay equal to the interface's default.
    /// </summary>
    public bool HasInterstitial(string pageName = "main") => _platform.HasInterstitial(pageName);
    public void ShowInterstitial(string pageName = "main") => _platform.ShowInterstitial(pageName);
    public bool HasBanner() => _platform.HasBanner();
    public void ShowBanner(bool top = true) => _platform.ShowBanner(top);
    public void HideBanner() => _platform.HideBanner();
    public void RemoveAd() => _platform.RemoveAd();
    public bool IsAdRemoved() => _platform.IsAdRemoved();
    public bool IsPlayingVideo() => _platform.IsPlayingVideo();
    public bool IsVideoReward() => _platform.IsVideoReward();
    public bool HasRewardVideo(string pageName = "main") => _platform.HasRewardVideo(pageName);
    public void PlayRewardVideo(string pageName = "main") => _platform.PlayRewardVideo(pageName);
    public void Share() => _platform.Share();
    public void Rate() => _platform.Rate();
    public void SetLevel(int level) => _platform.SetLevel(level);
    public void SendAdjustEvent(string eventName) => _platform.SendAdjustEvent(eventName);
    public void GA_StartLevel(string levelName) => _platform.GA_StartLevel(levelName);
    public void GA_FinishLevel(string levelName) => _platform.GA_FinishLevel(levelName);
    public void GA_FailLevel(string levelName) => _platform.GA_FailLevel(levelName);
    public void SendFeedback(string subject) => _platform.SendFeedback(subject);
    public void RequestExitGame() => _platform.RequestExitGame();
    public string GetOnlineParam(string key) => _platform.GetOnlineParam(key);
    public string GetDeviceCountryCode() => _platform.GetDeviceCountryCode();
    public float GetBannerHeight() => _platform.GetBannerHeight();
}
