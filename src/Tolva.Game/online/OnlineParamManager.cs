using Tolva.Engine;

namespace Tolva;

/// <summary>The device's country and the online parameters, read once from the platform bridge.</summary>
public sealed class OnlineParamManager
{
    static OnlineParamManager s_instance;
    public static OnlineParamManager Instance => s_instance ??= new OnlineParamManager();

    static OnlineParamManager() => ResetRegistry.Register(typeof(OnlineParamManager), () => s_instance = null);

    public string m_countryCode = "us";
    public string m_countryReviveCode = "";
    public string m_noAds = "";

    public void Init()
    {
        var p = PlatformSupport.Instance;
        var cc = p.GetDeviceCountryCode();
        m_countryCode = string.IsNullOrEmpty(cc) ? "us" : cc.ToLowerInvariant();
        m_countryReviveCode = (p.GetOnlineParam("countryrevive") ?? "").ToLowerInvariant();
        m_noAds = p.GetOnlineParam("no_ads") ?? "";
    }
}

public static class AdRemoveHelper
{
    public static bool s_isAdRemoved;

    static AdRemoveHelper() => ResetRegistry.Register(typeof(AdRemoveHelper), () => s_isAdRemoved = false);

    public static void UpdateAdIsRemoved() => s_isAdRemoved = PlatformSupport.Instance.IsAdRemoved();
}

public static class NetworkHelper
{
    /// <summary>False only when the system reports no usable network.</summary>
    public static bool HasInternet()
    {
        try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
        catch { return true; }
    }
}

/// <summary>The attribution de-duplication files; written by the save cycle once they are loaded.</summary>
public sealed class AdjustTracker
{
    static AdjustTracker s_instance;
    public static AdjustTracker Instance => s_instance ??= new AdjustTracker();

    static AdjustTracker() => ResetRegistry.Register(typeof(AdjustTracker), () => s_instance = null);

    public DataSave2 m_defaultSave;
    public DataSave2 m_todaySave;

    public void Save()
    {
        m_defaultSave?.Save();
        m_todaySave?.Save();
    }

    // The attribution network is not reachable on this build: the counts go to the log.
    public void TrackWatchVideo(int dailyCount) => Debug.Log("[attribution] rewarded video " + dailyCount + " today");
    public void TrackWatchInterstitial(int count) => Debug.Log("[attribution] interstitial " + count + " today");
}

public static class RewardVideoHelper
{
    public static event Action<string> s_onClickRewardVideoEvent;
    public static string s_lastCheckPlacement = "";
    public static float s_lastCheckTime;
    public static bool s_lastCheckResult;

    static RewardVideoHelper() => ResetRegistry.Register(typeof(RewardVideoHelper), () => s_onClickRewardVideoEvent = null);

    public static bool HasRewardVideo(string placement)
    {
        s_lastCheckPlacement = placement;
        s_lastCheckTime = Time.unscaledTime;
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
        AdjustTracker.Instance.TrackWatchVideo(data.clickRewardVideoCountDaily);
        RaiseClick(pageName);
        PlatformSupport.Instance.PlayRewardVideo(pageName);
    }

    public static void RaiseClick(string pageName) => s_onClickRewardVideoEvent?.Invoke(pageName);
}

/// <summary>The remote-configuration switch; on this build read from "remote_config.json" in the Config folder.</summary>
public sealed class TolvaRemoteConfig : GameSystem<TolvaRemoteConfig>
{
    public const string kRemoteConfigFile = "remote_config.json";
    public bool m_firebaseRemoteCfgIsFetched;
    public int m_unlockCoinToPlayLater = -1;

    protected override void Awake()
    {
        base.Awake();
        Fetch();
    }

    void Fetch()
    {
        var path = Path.Combine(DeviceStorageUtil.GetPublicDataDirectory(), kRemoteConfigFile);
        int value = 0;
        try
        {
            if (File.Exists(path))
            {
                using var doc = System.Text.Json.JsonDocument.Parse(BoundedRead.ReadAllText(path, BoundedRead.kConfigMaxBytes));
                if (doc.RootElement.TryGetProperty("EnableCoinToPlayLater", out var v) && v.TryGetInt32(out var i)) value = i;
            }
        }
        catch (Exception e) { Debug.LogError($"Remote configuration {path} is unreadable, using defaults: {e.Message}"); }
        m_unlockCoinToPlayLater = value;
        m_firebaseRemoteCfgIsFetched = true;
    }
}

/// <summary>The device's country as a game system.</summary>
public sealed class GeoSystem : GameSystem<GeoSystem>
{
    public string m_countryCode = "us";

    protected override void Awake()
    {
        base.Awake();
        m_countryCode = OnlineParamManager.Instance.m_countryCode;
    }
}
