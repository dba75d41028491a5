/*
 * Checks the game's own rules on top of the ad platform, and how the rating record and the video
 * configuration are read back from storage. The ad tests install a FakePlatform that always has an
 * ad ready and compare its ordered list of calls. Banner requests take effect over frames, so
 * those tests run the host between a request and its check. TestData comes first in each test and
 * gives it its own data folder and error list.
 */
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>Interstitial cool-down, banner requests, the rating record and the video configuration file.</summary>
public class AdsAndRatingTests
{
    /// <summary>A platform with an interstitial and a banner always ready, recording what it was asked to show.</summary>
    sealed class FakePlatform : PlatformSupport.IPlatformSupport
    {
        /// <summary>
        /// Shows, hides and rating calls share one list, so a test can check their order as well as
        /// their number.
        /// </summary>
        public readonly List<string> shown = new();
        /// <summary>
        /// Always ready, so an interstitial missing from the list was held back by the game's rules
        /// and not by the platform.
        /// </summary>
        public bool HasInterstitial(string pageName = "main") => true;
        public void ShowInterstitial(string pageName = "main") => shown.Add("interstitial " + pageName);
        public bool HasBanner() => true;
        public void ShowBanner(bool top = true) => shown.Add(top ? "banner top" : "banner bottom");
        public void HideBanner() => shown.Add("hide banner");
        public void RemoveAd() { }
        /// <summary>
        /// Stays false even in the ads-removed case, which is set through AdRemoveHelper instead.
        /// </summary>
        public bool IsAdRemoved() => false;
        public bool IsPlayingVideo() => false;
        public bool IsVideoReward() => false;
        public bool HasRewardVideo(string pageName = "main") => false;
        public void PlayRewardVideo(string pageName = "main") { }
        public void Share() { }
        public void Rate() => shown.Add("rate");
        public void SetLevel(int level) { }
        public void SendAdjustEvent(string eventName) { }
        public void GA_StartLevel(string levelName) { }
        public void GA_FinishLevel(string levelName) { }
        public void GA_FailLevel(string levelName) { }
        public void SendFeedback(string subject) { }
        public void RequestExitGame() { }
        public string GetOnlineParam(string key) => "";
        public string GetDeviceCountryCode() => "";
        public float GetBannerHeight() => 0f;
    }

    /// <summary>
    /// The limit is inclusive: 59 seconds after the video is too early and 60 is enough. At 600 the
    /// wait is long over, so only the removed ads can stop the interstitial.
    /// </summary>
    [Theory]
    [InlineData(59f, false, false)]
    [InlineData(60f, false, true)]
    [InlineData(600f, true, false)]
    public void An_interstitial_waits_a_minute_after_an_earned_video_and_never_shows_with_ads_removed(float sinceVideo, bool adsRemoved, bool shows)
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var platform = new FakePlatform();
        PlatformSupport.SetPlatform(platform);
        // Brings the clock past a minute, so that a video 59 or 60 seconds ago still lies after
        // the start of the run.
        host.RunSeconds(70f);
        RewardVideoController.s_lastTimeWatchVideoTime = Time.unscaledTime - sinceVideo;
        AdRemoveHelper.s_isAdRemoved = adsRemoved;
        InterstitialHelper.ShowInterstitial("fail");
        Assert.Equal(shows ? new[] { "interstitial fail" } : new string[0], platform.shown);
        // The saved count goes up only with an interstitial that was really shown; a withheld one
        // leaves it at 0.
        Assert.Equal(shows ? 1 : 0, GameResourceHelper.GetPlayerDataSave().GetValue(InterstitialHelper.kWatchCountKey, 0));
    }

    [Fact]
    public void Before_any_earned_video_an_interstitial_is_not_held_back()
    {
        using var data = new TestData();
        var platform = new FakePlatform();
        PlatformSupport.SetPlatform(platform);
        // No video time has been set and the clock has not been run. If the unset time were read
        // as a video earned at zero, the first minute would be blocked.
        Assert.True(InterstitialHelper.HasInterstitial("pause"));
    }

    [Fact]
    public void The_latest_banner_request_decides_and_the_earlier_one_applies_again_after_it_withdraws()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var platform = new FakePlatform();
        PlatformSupport.SetPlatform(platform);
        var banner = AdBannerController.GetOrCreate();
        // Plain objects serve as the owners of the requests. A request is withdrawn by passing the
        // same object again.
        object map = new(), game = new();
        banner.RequestShow(map, top: false);
        host.RunFrames(10);
        Assert.Equal(new[] { "banner bottom" }, platform.shown);

        banner.RequestShow(game, top: true);
        host.RunFrames(10);
        // A change of position goes through a hide, so the bottom banner is taken down before the
        // top one is shown.
        Assert.Equal(new[] { "banner bottom", "hide banner", "banner top" }, platform.shown);
        Assert.True(banner.m_currentIsTop);

        banner.RequestHide(game);
        host.RunFrames(5);
        // The withdrawal is not acted on at once: after 5 frames the banner is still at the top,
        // and within 10 more the map's bottom request is back.
        Assert.True(banner.m_currentIsTop);
        host.RunFrames(10);
        Assert.Equal("banner bottom", platform.shown[^1]);

        banner.RequestHide(map);
        // This owner has already withdrawn, so the second call finds nothing to remove and the
        // banner still ends hidden.
        AdBannerController.RequestHideIfExists(map);
        host.RunFrames(10);
        Assert.Equal("hide banner", platform.shown[^1]);
        Assert.Equal(AdBannerController.State.Hide, banner.m_state);
    }

    [Fact]
    public void Rating_requests_are_kept_sorted_once_each_and_survive_a_restart()
    {
        using var data = new TestData();
        var rate = RateController.Instance;
        // -1 stands for no request so far.
        Assert.Equal(-1, rate.GetLastRateRequestLevel());
        rate.MarkLevelIsRateRequested(11);
        rate.MarkLevelIsRateRequested(3);
        rate.MarkLevelIsRateRequested(11);
        rate.SetRateOnWin();
        // Marks of 11, 3 and 11 are stored as 3 and 11: sorted, with the repeat dropped.
        Assert.Equal("{\"levels\":[3,11]}", PlayerPrefs.GetString(RateController.kRequestedLevelsKey, "").Replace(" ", ""));

        // The order matters: Save writes the file, Reset drops the singleton and other statics,
        // and Reload reads the file back. What the new instance knows can then only come from
        // disk.
        PlayerPrefs.Save();
        Runtime.Reset();
        PlayerPrefs.Reload();
        var again = RateController.Instance;
        Assert.NotSame(rate, again);
        Assert.Equal(11, again.GetLastRateRequestLevel());
        Assert.True(again.m_isRateShowOnWin);
    }

    [Fact]
    public void An_unreadable_rating_record_is_logged_and_read_as_none()
    {
        using var data = new TestData();
        // The text breaks off inside the list. It is stored before Instance is first used, so the
        // controller meets it on its first read.
        PlayerPrefs.SetString(RateController.kRequestedLevelsKey, "{\"levels\":[4,");
        Assert.Equal(-1, RateController.Instance.GetLastRateRequestLevel());
        Assert.Single(data.Errors);
    }

    /// <summary>
    /// A missing file gives the defaults without an error. Seconds outside 1 to 60 are pulled to
    /// the nearer end, 600 to 60 and 0 to 1, with one error logged. Broken JSON or a value of the
    /// wrong type also logs one error and leaves the defaults.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, 5f, 0)]
    [InlineData("{\"available\":false}", false, false, 5f, 0)]
    [InlineData("{\"instant\":true,\"seconds\":2.5}", true, true, 2.5f, 0)]
    [InlineData("{\"seconds\":600}", true, false, 60f, 1)]
    [InlineData("{\"seconds\":0}", true, false, 1f, 1)]
    [InlineData("{\"available\":", true, false, 5f, 1)]
    [InlineData("{\"available\":\"yes\"}", true, false, 5f, 1)]
    public void The_video_configuration_file_is_read_with_safe_defaults(string text, bool available, bool instant, float seconds, int errors)
    {
        using var data = new TestData();
        var path = data.File(RewardVideoConfig.kFileName);
        // A null text writes no file, so that row loads a path that does not exist, which is
        // different from an empty file.
        if (text != null) File.WriteAllText(path, text);
        var config = RewardVideoConfig.Load(path);
        Assert.Equal(available, config.available);
        Assert.Equal(instant, config.instant);
        Assert.Equal(seconds, config.seconds);
        Assert.Equal(errors, data.Errors.Count);
    }
}
