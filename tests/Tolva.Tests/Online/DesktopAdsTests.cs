using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>The desktop's interstitial page and banner strip, driven by the game's ad rules.</summary>
public class DesktopAdsTests
{
    /// <summary>
    /// The settings are overridden before the second of frames runs, so the game's first frames
    /// already see them. The caller keeps the returned host to go on running time.
    /// </summary>
    static HeadlessHost Start(AdsConfig ads)
    {
        var host = new HeadlessHost();
        AdsConfig.Override(ads);
        TolvaFirebase.Initialize();
        RecordingSink.Install();
        host.RunSeconds(1f);
        return host;
    }

    [Fact]
    public void An_interstitial_page_closes_only_after_its_countdown_and_is_counted_once_per_showing()
    {
        using var data = new TestData();
        var host = Start(new AdsConfig { interstitials = true, interstitialSeconds = 2f });
        InterstitialHelper.ShowInterstitial("pause");
        Assert.True(InterstitialStandIn.IsShowing);
        Assert.Equal("pause", InterstitialStandIn.ShowingPage);
        // A second moment while the page is up shows nothing more and counts nothing.
        InterstitialHelper.ShowInterstitial("fail");
        Assert.Equal(1, GameResourceHelper.GetPlayerDataSave().GetValue(InterstitialHelper.kWatchCountKey, 0));

        var close = InterstitialStandIn.Instance.m_closeButton;
        // With a countdown of 2 s the button is still hidden after 1 s and present after 1 + 1.2 =
        // 2.2 s; the spare 0.2 s keeps frame rounding from deciding the result.
        host.RunSeconds(1f);
        Assert.False(close.gameObject.activeSelf);
        host.RunSeconds(1.2f);
        Assert.True(close.gameObject.activeSelf);
        close.onClick.Invoke();
        Assert.False(InterstitialStandIn.IsShowing);
        Assert.Empty(data.Errors);
    }

    [Theory]
    // interstitials on, ads removed, seconds since an earned video, shown
    [InlineData(false, false, 600f, false)]
    [InlineData(true, true, 600f, false)]
    [InlineData(true, false, 30f, false)]
    [InlineData(true, false, 60f, true)]
    public void An_interstitial_page_appears_only_where_the_rules_allow(bool on, bool removed, float sinceVideo, bool shown)
    {
        using var data = new TestData();
        var host = Start(new AdsConfig { interstitials = on });
        host.RunSeconds(70f);
        // The video time is set back from the present clock. The cases put the needed gap above 30
        // s and at no more than 60 s.
        RewardVideoController.s_lastTimeWatchVideoTime = OnlineClock.Now() - sinceVideo;
        AdRemoveHelper.s_isAdRemoved = removed;
        InterstitialHelper.ShowInterstitial("success");
        Assert.Equal(shown, InterstitialStandIn.IsShowing);
        // The page is static state, so the case that shows it must not leave it up for the next
        // one.
        InterstitialStandIn.CloseNow();
    }

    [Fact]
    public void A_banner_request_shows_the_strip_and_removing_ads_takes_it_away()
    {
        using var data = new TestData();
        var host = Start(new AdsConfig { banner = true });
        var banner = AdBannerController.GetOrCreate();
        var who = new object();
        banner.RequestShow(who, top: false);
        host.RunFrames(10);
        Assert.True(BannerStandIn.IsShowing);
        Assert.False(BannerStandIn.IsTop);
        Assert.Equal(BannerStandIn.PixelHeight(Screen.width, Screen.height), PlatformSupport.Instance.GetBannerHeight());
        // Rules out that the two heights above are equal merely because both are zero.
        Assert.True(PlatformSupport.Instance.GetBannerHeight() > 0f);

        AdRemoveHelper.RemoveAd();
        host.RunFrames(2);
        Assert.False(BannerStandIn.IsShowing);
        Assert.Equal(0f, PlatformSupport.Instance.GetBannerHeight());
        Assert.True(PlatformSupport.Instance.IsAdRemoved());
    }
}
