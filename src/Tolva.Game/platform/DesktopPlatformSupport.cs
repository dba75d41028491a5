using System.Globalization;
using System.Text.Json;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The native services on the desktop: no ad network, share sheet or store. The rewarded video is a short in-window
/// film the player can watch or close (<see cref="RewardVideoStandIn"/>, set up by <see cref="RewardVideoConfig"/>);
/// the interstitial a full-window page with a close button after its countdown (<see cref="InterstitialStandIn"/>)
/// and the banner a strip at the window's edge (<see cref="BannerStandIn"/>), both switched by <see cref="AdsConfig"/>;
/// online parameters come from "online_params.json" in the public Config folder; the country from the system region;
/// exit closes the window. Nothing is sent anywhere.
/// </summary>
public sealed class DesktopPlatformSupport : PlatformSupport.IPlatformSupport
{
    public const string kOnlineParamsFile = "online_params.json";
    const string kAdRemovedKey = "desktop_adRemoved";

    Dictionary<string, string> m_params;
    int m_level;
    bool m_instantRewarded;

    static void Log(string what) => Debug.Log("[platform] " + what);

    public bool HasInterstitial(string pageName = "main") => AdsConfig.Current.interstitials && !InterstitialStandIn.IsShowing;
    public void ShowInterstitial(string pageName = "main") => InterstitialStandIn.Show(pageName, AdsConfig.Current.interstitialSeconds);
    public bool HasBanner() => AdsConfig.Current.banner;

    public void ShowBanner(bool top = true)
    {
        Log("banner " + (top ? "top" : "bottom"));
        BannerStandIn.Show(top);
    }

    public void HideBanner()
    {
        Log("hide banner");
        BannerStandIn.Hide();
    }

    public void RemoveAd() { PlayerPrefs.SetInt(kAdRemovedKey, 1); Log("ads removed"); }
    public bool IsAdRemoved() => PlayerPrefs.GetInt(kAdRemovedKey, 0) == 1;

    // The video is the in-window stand-in dialog, or in instant mode no dialog and an at-once reward.
    public bool IsPlayingVideo() => RewardVideoStandIn.IsPlaying;

    public bool IsVideoReward() => m_instantRewarded || RewardVideoStandIn.IsRewarded;

    public bool HasRewardVideo(string pageName = "main") => RewardVideoConfig.Current.available;

    public void PlayRewardVideo(string pageName = "main")
    {
        var config = RewardVideoConfig.Current;
        // A new video starts unearned whatever the last one did.
        m_instantRewarded = false;
        RewardVideoStandIn.ClearResult();
        if (!config.available)
        {
            Log("rewarded video for " + pageName + " asked for while videos are switched off");
            return;
        }
        if (config.instant)
        {
            Log("rewarded video for " + pageName + " (instant)");
            m_instantRewarded = true;
            return;
        }
        RewardVideoStandIn.Play(pageName, config.seconds);
    }

    public void Share() => Log("share (no share sheet on desktop)");
    public void Rate() => Log("rate (no store on desktop)");
    public void SetLevel(int level) { m_level = level; Log("level " + level); }
    // The attribution service is not reachable from the desktop; the tracker writes the moment to the event log.
    public void SendAdjustEvent(string eventName) { }
    // The level calls reach the event log through the facade; logging them here too would write on the main thread.
    public void GA_StartLevel(string levelName) { }
    public void GA_FinishLevel(string levelName) { }
    public void GA_FailLevel(string levelName) { }
    public void SendFeedback(string subject) => Log("feedback: " + subject);
    public void RequestExitGame() { Log("exit requested"); Runtime.Current.RequestQuit(); }

    public string GetOnlineParam(string key)
    {
        m_params ??= LoadParams();
        return m_params.TryGetValue(key, out var v) ? v : "";
    }

    static Dictionary<string, string> LoadParams()
    {
        var d = new Dictionary<string, string>();
        var path = OnlineConfigFile.PathOf(kOnlineParamsFile);
        try
        {
            var text = OnlineConfigFile.ReadText(path);
            if (text == null) return d;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                d[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
        }
        catch (Exception e)
        {
            Debug.LogError($"Online parameters file {path} is unreadable, using none: {e.Message}");
            d.Clear();
        }
        return d;
    }

    public string GetDeviceCountryCode()
    {
        // The invariant region ("IV") means the system names none. Lower case: every reader compares lower-case codes.
        try { var r = RegionInfo.CurrentRegion.TwoLetterISORegionName; return r == "IV" ? "" : r.ToLowerInvariant(); }
        catch { return ""; }
    }

    /// <summary>
    /// The height in window pixels that a banner takes (the strip's, at this window size) while banners are switched
    /// on and ads are not removed, so a screen can keep the room before the banner shows; else 0.
    /// </summary>
    public float GetBannerHeight() =>
        AdsConfig.Current.banner && !IsAdRemoved() ? BannerStandIn.PixelHeight(Screen.width, Screen.height) : 0f;

    public int LastLevel => m_level;
}
