using Tolva.Engine;

namespace Tolva;

/// <summary>
/// How the desktop's interstitial and banner stand-ins behave, from "ads.json" in the public Config folder. Both are
/// off unless switched on: the desktop has no ad network, and a page over the game is only wanted where asked for.
/// A missing file means the defaults; a broken one is logged once and the defaults apply.
/// </summary>
public sealed class AdsConfig
{
    public const string kFileName = "ads.json";
    public const float kMinSeconds = 1f;
    public const float kMaxSeconds = 30f;

    /// <summary>Whether an interstitial is ever ready (the game's rules still decide when one is shown).</summary>
    public bool interstitials;
    /// <summary>Seconds before the interstitial's close button appears.</summary>
    public float interstitialSeconds = 3f;
    /// <summary>Whether a banner is ever ready; shown, it is a strip along the window's bottom or top edge.</summary>
    public bool banner;

    static AdsConfig s_current;

    static AdsConfig() => ResetRegistry.Register(typeof(AdsConfig), Reset);

    public static void Reset() => s_current = null;

    public static AdsConfig Current => s_current ??= Load(OnlineConfigFile.PathOf(kFileName));

    /// <summary>Replaces the configuration for this run (tests, the check scenes).</summary>
    public static void Override(AdsConfig config) => s_current = config;

    public static AdsConfig Load(string path)
    {
        var config = new AdsConfig();
        try
        {
            var text = OnlineConfigFile.ReadText(path);
            if (text == null) return config;
            JsonUtility.FromJsonOverwrite(text, config);
        }
        catch (Exception e)
        {
            Debug.LogError($"Ads configuration {path} is unreadable, using the defaults: {e.Message}");
            return new AdsConfig();
        }
        if (!(float.IsFinite(config.interstitialSeconds) && config.interstitialSeconds >= kMinSeconds && config.interstitialSeconds <= kMaxSeconds))
        {
            float fixedSeconds = float.IsFinite(config.interstitialSeconds) ? Math.Clamp(config.interstitialSeconds, kMinSeconds, kMaxSeconds) : 3f;
            Debug.LogError($"Ads configuration {path}: interstitialSeconds {config.interstitialSeconds} is outside {kMinSeconds}-{kMaxSeconds}, using {fixedSeconds}");
            config.interstitialSeconds = fixedSeconds;
        }
        return config;
    }
}
