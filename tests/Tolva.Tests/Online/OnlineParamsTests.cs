/*
 * Checks how settings from the platform and from JSON files turn into the values the game acts on,
 * including the defaults for missing or unreadable input. Some tests install a CountryPlatform
 * with chosen answers and then call Init; others write a file into the Config folder and read it
 * through the game's own classes. The settings live in static state, so each test opens a TestData
 * first and puts its platform, override or file in place before the first read.
 */
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>Country, online parameters, reachability, the remote switch and the ads file, from the Config folder.</summary>
public class OnlineParamsTests
{
    /// <summary>
    /// Only country and online matter to these tests; the other members do nothing or give fixed
    /// answers that satisfy the interface.
    /// </summary>
    sealed class CountryPlatform : PlatformSupport.IPlatformSupport
    {
        public string country = "";
        public Dictionary<string, string> online = new();
        public string GetDeviceCountryCode() => country;
        /// <summary>
        /// A missing key gives an empty string, so an absent parameter and an empty one look the
        /// same to the manager.
        /// </summary>
        public string GetOnlineParam(string key) => online.TryGetValue(key, out var v) ? v : "";
        public bool HasInterstitial(string pageName = "main") => false;
        public void ShowInterstitial(string pageName = "main") { }
        public bool HasBanner() => false;
        public void ShowBanner(bool top = true) { }
        public void HideBanner() { }
        public void RemoveAd() { }
        public bool IsAdRemoved() => false;
        public bool IsPlayingVideo() => false;
        public bool IsVideoReward() => false;
        public bool HasRewardVideo(string pageName = "main") => true;
        public void PlayRewardVideo(string pageName = "main") { }
        public void Share() { }
        public void Rate() { }
        public void SetLevel(int level) { }
        public void SendAdjustEvent(string eventName) { }
        public void GA_StartLevel(string levelName) { }
        public void GA_FinishLevel(string levelName) { }
        public void GA_FailLevel(string levelName) { }
        public void SendFeedback(string subject) { }
        public void RequestExitGame() { }
        public float GetBannerHeight() => 0f;
    }

    static string Config(string name) => Path.Combine(DeviceStorageUtil.GetPublicDataDirectory(), name);

    /// <summary>
    /// The folder is created first because File.WriteAllText fails when it is missing; an existing
    /// file is overwritten.
    /// </summary>
    static void WriteConfig(string name, string text)
    {
        Directory.CreateDirectory(DeviceStorageUtil.GetPublicDataDirectory());
        File.WriteAllText(Config(name), text);
    }

    /// <summary>
    /// In the second row the platform knows no country: the online parameters fall back to "us",
    /// while GeoSystem keeps an empty code.
    /// </summary>
    [Theory]
    [InlineData("DE", "de", "de")]
    [InlineData("", "us", "")]
    public void Country_codes_are_lower_case_wherever_they_are_read(string fromPlatform, string online, string geo)
    {
        using var data = new TestData();
        // Must precede Init, which takes its values from the current platform. The nested
        // initialiser adds the key to the existing dictionary.
        PlatformSupport.SetPlatform(new CountryPlatform { country = fromPlatform, online = { ["countryrevive"] = "FR" } });
        OnlineParamManager.Instance.Init();
        Assert.Equal(online, OnlineParamManager.Instance.m_countryCode);
        Assert.Equal("fr", OnlineParamManager.Instance.m_countryReviveCode);
        var geoSystem = new GameObject("geo").AddComponent<GeoSystem>();
        Assert.Equal(geo, geoSystem.GetCountryCode());
    }

    /// <summary>
    /// An explicit value wins on either system: "1" removes ads, even on iOS, and "0" does not.
    /// With no value, offers remove ads except on iOS.
    /// </summary>
    [Theory]
    [InlineData("0", false, false)]
    [InlineData("1", false, true)]
    [InlineData("", false, true)]
    [InlineData("", true, false)]
    [InlineData("1", true, true)]
    public void The_no_ads_switch_decides_whether_offers_remove_ads(string noAds, bool ios, bool removes)
    {
        using var data = new TestData();
        PlatformSupport.SetPlatform(new CountryPlatform { online = { ["no_ads"] = noAds } });
        // Replaced before Init, because the system decides the result when no_ads is empty.
        OnlineParamManager.IsIos = () => ios;
        OnlineParamManager.Instance.Init();
        Assert.Equal(removes, OnlineParamManager.s_isAnyOfferRemoveAd);
    }

    /// <summary>
    /// Both the text "1" and the JSON value true mean offline; "0" or no file at all means online.
    /// </summary>
    [Theory]
    [InlineData("{ \"offline\": \"1\" }", false)]
    [InlineData("{ \"offline\": true }", false)]
    [InlineData("{ \"offline\": \"0\" }", true)]
    [InlineData(null, true)]
    public void The_desktop_is_online_unless_its_parameters_say_offline(string paramsFile, bool online)
    {
        using var data = new TestData();
        if (paramsFile != null) WriteConfig(DesktopPlatformSupport.kOnlineParamsFile, paramsFile);
        // Makes a video available, so that the connection alone decides the second check.
        RewardVideoConfig.Override(new RewardVideoConfig { available = true });
        Assert.Equal(online, NetworkHelper.HasInternet());
        // Offline, no video is ready however the stand-in is set.
        Assert.Equal(online, RewardVideoHelper.HasRewardVideo("main"));
        // A missing parameters file is a normal case and must not be logged as an error.
        Assert.Empty(data.Errors);
    }

    [Theory]
    [InlineData("remote_config.json")]
    [InlineData("online_params.json")]
    [InlineData("ads.json")]
    public void A_malformed_or_oversized_configuration_file_gives_one_log_line_and_the_defaults(string file)
    {
        // Three ways to be unusable: broken JSON, valid JSON that is an array instead of an
        // object, and a valid object whose padding of 1,126,400 characters makes it too large.
        foreach (var text in new[] { "{ not json", "[1, 2]", "{\"pad\":\"" + new string('x', 1100 * 1024) + "\"}" })
        {
            // Opened anew for each text, so the single error counted at the end belongs to this
            // pass.
            using var data = new TestData();
            WriteConfig(file, text);
            switch (file)
            {
                case "remote_config.json":
                    Assert.Equal(0, TolvaRemoteConfig.ReadValue(Config(file)));
                    break;
                case "online_params.json":
                    Assert.True(NetworkHelper.HasInternet());
                    // A second use of the same bad file, which must not add a second log line.
                    Assert.Equal("", PlatformSupport.Instance.GetOnlineParam("no_ads"));
                    break;
                default:
                    var ads = AdsConfig.Current;
                    Assert.False(ads.interstitials);
                    Assert.False(ads.banner);
                    break;
            }
            // Exactly one: none would hide the bad file from the user, and more would mean it is
            // reported on every read.
            Assert.Single(data.Errors);
        }
    }

    /// <summary>
    /// The value may be a number or a number in quotes; an object without the key gives 0.
    /// </summary>
    [Theory]
    [InlineData("{ \"EnableCoinToPlayLater\": 2 }", 2)]
    [InlineData("{ \"EnableCoinToPlayLater\": \"3\" }", 3)]
    [InlineData("{ }", 0)]
    public void The_remote_switch_reads_its_value_or_the_default(string text, int value)
    {
        using var data = new TestData();
        WriteConfig(TolvaRemoteConfig.kRemoteConfigFile, text);
        Assert.Equal(value, TolvaRemoteConfig.ReadValue(Config(TolvaRemoteConfig.kRemoteConfigFile)));
        // Leaving the key out is allowed, so the default is used without an error.
        Assert.Empty(data.Errors);
    }
}
