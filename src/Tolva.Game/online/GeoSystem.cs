namespace Tolva;

/// <summary>
/// The device's country for the leaderboards' region, lower-cased once here so every comparison with the region
/// codes matches whatever case the platform gives.
/// </summary>
public sealed class GeoSystem : GameSystem<GeoSystem>
{
    public string m_countryCode = "";

    protected override void Awake()
    {
        base.Awake();
        if (string.IsNullOrEmpty(m_countryCode)) InitGeo();
    }

    public void InitGeo() => m_countryCode = (PlatformSupport.Instance.GetDeviceCountryCode() ?? "").ToLowerInvariant();

    public string GetCountryCode()
    {
        if (string.IsNullOrEmpty(m_countryCode)) InitGeo();
        return m_countryCode;
    }
}
