namespace Tolva;

/// <summary>
/// Whether the game counts itself online. No server is contacted: the platform says whether the network is
/// reachable. On the desktop that is always, unless the online parameter "offline" is "1" (Config/online_params.json),
/// so the offline paths can be played.
/// </summary>
public static class NetworkHelper
{
    public const string kOfflineParam = "offline";

    public static bool HasInternet()
    {
        var offline = PlatformSupport.Instance.GetOnlineParam(kOfflineParam);
        return !(offline == "1" || string.Equals(offline, "true", StringComparison.OrdinalIgnoreCase));
    }
}
