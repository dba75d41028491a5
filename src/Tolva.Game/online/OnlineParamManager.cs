using Tolva.Engine;

namespace Tolva;

/// <summary>The device's country and the online parameters, read once from the platform bridge.</summary>
public sealed class OnlineParamManager
{
    static OnlineParamManager s_instance;
    public static OnlineParamManager Instance => s_instance ??= new OnlineParamManager();

    /// <summary>Whether an offer that removes ads may remove them (the online "no_ads" switch).</summary>
    public static bool s_isAnyOfferRemoveAd = true;

    /// <summary>Whether this build runs on iOS, where a missing "no_ads" means no removal (tests can pretend).</summary>
    public static Func<bool> IsIos = OperatingSystem.IsIOS;

    static OnlineParamManager() => ResetRegistry.Register(typeof(OnlineParamManager), Reset);

    public static void Reset()
    {
        s_instance = null;
        s_isAnyOfferRemoveAd = true;
        IsIos = OperatingSystem.IsIOS;
    }

    public string m_countryCode = "us";
    public string m_countryReviveCode = "";

    public void Init()
    {
        var p = PlatformSupport.Instance;
        var cc = p.GetDeviceCountryCode();
        m_countryCode = (string.IsNullOrEmpty(cc) ? "us" : cc).ToLowerInvariant();
        Debug.Log("CountryCode is " + m_countryCode);
        m_countryReviveCode = (p.GetOnlineParam("countryrevive") ?? "").ToLowerInvariant();
        Debug.Log("countryRevive is " + m_countryReviveCode);
        var noAds = p.GetOnlineParam("no_ads");
        s_isAnyOfferRemoveAd = string.IsNullOrEmpty(noAds) ? !IsIos() : noAds == "1";
    }
}
