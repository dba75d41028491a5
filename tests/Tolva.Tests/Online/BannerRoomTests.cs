using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.Tests.Session.LevelEndTests;
using GameSession = Tolva.Tests.Session.LevelEndTests.Session;

namespace Tolva.Tests.Online;

/// <summary>
/// The banner's room: the platform's banner height in pixels becomes room under the game's booster bar, the session
/// asks for a bottom banner where the room was kept and withdraws it at the win; none once ads are removed.
/// </summary>
public class BannerRoomTests
{
    public static TheoryData<int, int, float, float> Sizes => new()
    {
        // window, the strip's pixels, its share of the window's height
        { 1080, 1920, 150f, 150f / 1920f },
        { 540, 960, 75f, 75f / 960f },
        // Taller than 9:16: the canvas keeps the width, so the strip keeps its pixels.
        { 1080, 2400, 150f, 150f / 2400f },
        // Wider: the canvas keeps the height 1920.
        { 1920, 1080, 150f * 1080f / 1920f, 150f / 1920f },
        { 0, 0, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_strip_takes_the_same_canvas_room_on_every_window(int width, int height, float pixels, float share)
    {
        float px = BannerStandIn.PixelHeight(width, height);
        Assert.Equal(pixels, px, 3);
        Assert.Equal(share, Stage.BannerShareOf(px, height), 5);
        if (height <= 0) return;
        // On the HUD's canvas the room is always the strip's own height, and nothing once ads are removed.
        float canvasHeight = BubbleHud.GetReferenceResolution(width, height).Y;
        Assert.Equal(BannerStandIn.kHeight, BubbleHud.BannerRoomFor(px, height, canvasHeight, adsRemoved: false), 2);
        Assert.Equal(0f, BubbleHud.BannerRoomFor(px, height, canvasHeight, adsRemoved: true));
        Assert.Equal(0f, BubbleHud.BannerRoomFor(0f, height, canvasHeight, adsRemoved: false));
    }

    static bool BannerUp(GameSession s) => s.host.RunUntil(() => BannerStandIn.IsShowing && !BannerStandIn.IsTop, 60 * 5);
    static bool BannerDown(GameSession s) => s.host.RunUntil(() => !BannerStandIn.IsShowing, 60 * 5);

    /// <summary>Banners switched on after the boot: the next level's layout and start see them.</summary>
    static void PlayNextWithBanners(GameSession s, int number)
    {
        AdsConfig.Override(new AdsConfig { banner = true });
        s.game.StartCoroutine(s.game.NextLevelCo(new LevelName(0, number - 1), 0, false, 0));
        Assert.True(s.host.RunUntil(() => s.game.m_gameContext.levelName.index == number - 1 && !s.game.m_gameContext.gameIsStarted, 60 * 10), s.State());
        s.game.OnScreenSizeChanged();
        Assert.True(s.WaitReady(), s.State());
    }

    [Fact]
    public void A_level_keeps_the_room_shows_the_banner_under_the_booster_bar_and_takes_it_away_at_the_win()
    {
        using var s = new GameSession(OneShotWin(), OneShotWin(), OneShotWin());
        Assert.True(s.WaitReady(), s.State());
        var hud = s.game.m_hud;
        float barWithout = hud.m_bottomBar.anchoredPosition.Y;
        float ratioWithout = hud.GetBottomUIReferenceRatio();
        Assert.False(hud.IsSupportBannerLayout());
        Assert.False(BannerStandIn.IsShowing);

        PlayNextWithBanners(s, 2);
        Assert.True(hud.IsSupportBannerLayout());
        Assert.Equal(BannerStandIn.kHeight, hud.m_bannerRoom, 1);
        Assert.Equal(barWithout + hud.m_bannerRoom, hud.m_bottomBar.anchoredPosition.Y, 1);
        Assert.True(hud.GetBottomUIReferenceRatio() > ratioWithout);
        Assert.True(BannerUp(s), "no banner during the level");
        // The raised bar stays below the turret, and the strip lies wholly under the bar.
        var bar = new System.Numerics.Vector3[4];
        hud.m_bottomBar.GetWorldCorners(bar);
        Assert.True(bar[1].Y <= s.game.m_turret.GetBoundsInWorld().min.Y);
        var room = new System.Numerics.Vector3[4];
        hud.m_bannerPlaceholder.GetWorldCorners(room);
        Assert.True(room[1].Y <= bar[0].Y + 0.01f);

        s.ShootUp();
        s.Open<WinPanel>(40);
        Assert.True(BannerDown(s), "the banner stayed up over the win");
        Assert.Empty(s.data.Errors);
    }

    [Fact]
    public void With_ads_removed_no_room_is_kept_and_no_banner_shows()
    {
        using var s = new GameSession(OneShotWin(), OneShotWin(), OneShotWin());
        Assert.True(s.WaitReady(), s.State());
        AdRemoveHelper.RemoveAd();
        PlayNextWithBanners(s, 2);
        var hud = s.game.m_hud;
        Assert.False(hud.IsSupportBannerLayout());
        Assert.Equal(0f, hud.m_bannerRoom);
        Assert.Equal(0f, PlatformSupport.Instance.GetBannerHeight());
        s.host.RunFrames(60);
        Assert.False(BannerStandIn.IsShowing);
        Assert.Empty(AdBannerController.Instance.m_contexts);
    }

    [Fact]
    public void Removing_ads_during_a_level_hides_the_standing_banner()
    {
        using var s = new GameSession(OneShotWin(), OneShotWin(), OneShotWin());
        Assert.True(s.WaitReady(), s.State());
        PlayNextWithBanners(s, 2);
        Assert.True(BannerUp(s));
        AdRemoveHelper.RemoveAd();
        Assert.True(BannerDown(s), "the banner stayed after ads were removed");
    }
}
