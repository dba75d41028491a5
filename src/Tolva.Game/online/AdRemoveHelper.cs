using Tolva.Engine;

namespace Tolva;

/// <summary>Whether ads are removed for good: no interstitials and no banner (rewarded videos stay).</summary>
public static class AdRemoveHelper
{
    public static bool s_isAdRemoved;

    static AdRemoveHelper() => ResetRegistry.Register(typeof(AdRemoveHelper), Reset);

    public static void Reset() => s_isAdRemoved = false;

    public static void UpdateAdIsRemoved() => s_isAdRemoved = PlatformSupport.Instance.IsAdRemoved();

    public static bool IsAdRemoved() => s_isAdRemoved;

    /// <summary>Removes ads through the platform and keeps the flag.</summary>
    public static void RemoveAd()
    {
        PlatformSupport.Instance.RemoveAd();
        s_isAdRemoved = true;
    }
}
