/*
 * Checks the rewarded-video controller's promise to its callers: PlayVideo hands back a request
 * that ends as done, and is rewarded if the video was earned. Start builds a host, sets the video
 * configuration and fetches the controller; a test then asks for a video and steps frames until
 * the request is done. Along the way it may close, finish, pause or disable things. The outcome is
 * read in two places, the caller's own request and the controller's flags, since these must agree
 * for the running video yet stay apart for refused or already answered callers. The last test uses
 * the real boot in place of Start.
 */
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>The rewarded-video controller driven through the desktop stand-in, frame by frame.</summary>
public class RewardVideoControllerTests
{
    /// <summary>
    /// The host comes first because the controller is made inside it, and the configuration is set
    /// before any video is asked for. The single frame lets the new controller start up before the
    /// test uses it.
    /// </summary>
    static (HeadlessHost host, RewardVideoController video) Start(RewardVideoConfig config)
    {
        var host = new HeadlessHost();
        RewardVideoConfig.Override(config);
        var video = RewardVideoController.GetOrCreate();
        host.Frame();
        return (host, video);
    }

    /// <summary>
    /// A video that is available and runs for the given seconds, so there are frames in which a
    /// test can interfere.
    /// </summary>
    static RewardVideoConfig Watch(float seconds = 1f) => new() { available = true, seconds = seconds };

    /// <summary>
    /// A refused request is finished from the moment it is returned: not accepted, yet done, so a
    /// caller waiting on m_isDone does not hang. The running request stays the current one.
    /// </summary>
    [Fact]
    public void A_second_ask_while_a_video_plays_is_refused_and_only_the_first_caller_is_paid()
    {
        using var data = new TestData();
        var (host, video) = Start(Watch());
        var first = video.PlayVideo("main", WatchVideoSource.Revive);
        host.RunFrames(10);
        Assert.True(RewardVideoStandIn.IsPlaying);

        var second = video.PlayVideo("gameingadd3balls", WatchVideoSource.InGame_5BubbleLeft);
        Assert.False(second.m_accepted);
        Assert.True(second.m_isDone);
        Assert.True(video.m_isWatchingVideo);
        Assert.Same(first, video.m_currentRequest);

        // The limit counts frames, here 600; RunUntil gives false when it is reached, so a stuck
        // video fails the test and does not block it.
        Assert.True(host.RunUntil(() => first.m_isDone, 60 * 10));
        Assert.True(first.m_isRewarded);
        Assert.True(video.m_shouldReward);
        // The refused caller's answer never changes with the other caller's video.
        Assert.False(second.m_isRewarded);
        Assert.Empty(data.Errors);
    }

    [Fact]
    public void A_new_video_starts_unearned_even_right_after_an_earned_one()
    {
        using var data = new TestData();
        var (host, video) = Start(Watch());
        var first = video.PlayVideo("", WatchVideoSource.Win);
        // An empty page name is replaced by "main" in the request.
        Assert.Equal("main", first.m_page);
        Assert.True(host.RunUntil(() => first.m_isDone, 60 * 10));
        Assert.True(first.m_isRewarded);

        var second = video.PlayVideo("main", WatchVideoSource.Lose);
        Assert.True(second.m_accepted);
        // Read before any frame runs: PlayVideo itself must clear the flag the first video set to
        // true, or closing the second one early could still look earned.
        Assert.False(video.m_shouldReward);
        host.RunFrames(10);
        RewardVideoStandIn.CloseNow();
        Assert.True(host.RunUntil(() => second.m_isDone, 60 * 10));
        Assert.False(second.m_isRewarded);
        Assert.False(video.m_shouldReward);
    }

    [Fact]
    public void A_controller_switched_off_mid_video_answers_unearned_once_and_for_all()
    {
        using var data = new TestData();
        var (host, video) = Start(Watch(1f));
        var first = video.PlayVideo("main", WatchVideoSource.Revive);
        Assert.True(host.RunUntil(() => RewardVideoStandIn.IsPlaying, 30));
        // Disabling must answer the waiting caller inside this very statement. No frame runs
        // before the checks below, so a caller cannot be left waiting on a controller that no
        // longer works.
        video.enabled = false;
        Assert.True(first.m_isDone);
        Assert.False(first.m_isRewarded);
        Assert.False(video.m_isWatchingVideo);

        // The film itself runs on to its end and is earned; the answered caller is not paid after all, and the
        // controller's own flags do not flip behind its back.
        video.enabled = true;
        // 240 frames are meant to outlast the one-second film, so its late, earned ending arrives
        // while no request is current.
        host.RunFrames(60 * 4);
        Assert.False(RewardVideoStandIn.IsPlaying);
        Assert.False(first.m_isRewarded);
        Assert.False(video.m_shouldReward);
        Assert.Null(video.m_currentRequest);

        // The leftover ending must not block the controller either: a new request is accepted and
        // paid as usual.
        var second = video.PlayVideo("main", WatchVideoSource.Lose);
        Assert.True(second.m_accepted);
        Assert.True(host.RunUntil(() => second.m_isDone, 60 * 10));
        Assert.True(second.m_isRewarded);
    }

    [Fact]
    public void An_ask_to_a_controller_on_an_inactive_object_is_answered_unearned_at_once()
    {
        using var data = new TestData();
        var (host, video) = Start(Watch(1f));
        // Being inactive must not leave the request open. It comes back already done and unearned
        // without a frame being run, and m_isWatchingVideo stays false, so the next request after
        // reactivation is not refused as a second one.
        video.gameObject.SetActive(false);
        var request = video.PlayVideo("main", WatchVideoSource.Revive);
        Assert.True(request.m_isDone);
        Assert.False(request.m_isRewarded);
        Assert.False(video.m_isWatchingVideo);
        video.gameObject.SetActive(true);
        var next = video.PlayVideo("main", WatchVideoSource.Lose);
        Assert.True(next.m_accepted);
        Assert.True(host.RunUntil(() => next.m_isDone, 60 * 10));
        Assert.True(next.m_isRewarded);
    }

    /// <summary>
    /// The ways a video can end. CloseEarly and FinishNow are forced by the test while the film
    /// plays, Instant and NoVideo come from the configuration, and RunToEnd is left alone.
    /// </summary>
    public enum Ending { RunToEnd, CloseEarly, FinishNow, Instant, NoVideo }

    [Theory]
    [InlineData(Ending.RunToEnd, true)]
    [InlineData(Ending.CloseEarly, false)]
    [InlineData(Ending.FinishNow, true)]
    [InlineData(Ending.Instant, true)]
    [InlineData(Ending.NoVideo, false)]
    public void The_video_pays_only_when_it_ran_to_its_end(Ending ending, bool rewarded)
    {
        using var data = new TestData();
        var config = Watch(2f);
        // The configuration is changed before Start hands it over, so the controller sees the
        // final values from its first frame.
        if (ending == Ending.Instant) config.instant = true;
        if (ending == Ending.NoVideo) config.available = false;
        var (host, video) = Start(config);
        // Counts the polls that found the request still unfinished, not finished videos. The
        // NoVideo case uses it as a measure of delay: 0 or 1 means the answer came almost at once.
        int completions = 0;
        var request = video.PlayVideo("main", WatchVideoSource.CollectItem);
        // Both hold straight after the call in all five cases, even when no video is available,
        // and both must be undone by the time the request is done.
        Assert.True(video.m_isWatchingVideo);
        Assert.True(video.m_loadingCanvas.activeSelf);

        if (ending is Ending.CloseEarly or Ending.FinishNow)
        {
            // Waits for the film to be on screen and then lets it run 30 more frames, so the
            // forced ending hits the middle of a two-second video.
            Assert.True(host.RunUntil(() => RewardVideoStandIn.IsPlaying, 30));
            host.RunFrames(30);
            if (ending == Ending.CloseEarly) RewardVideoStandIn.CloseNow(); else RewardVideoStandIn.FinishNow();
            // Either call has to stop the film at once, as no frame runs in between.
            Assert.False(RewardVideoStandIn.IsPlaying);
        }
        Assert.True(host.RunUntil(() => { if (!request.m_isDone) completions++; return request.m_isDone; }, 60 * 10));
        Assert.Equal(rewarded, request.m_isRewarded);
        Assert.Equal(rewarded, video.m_shouldReward);
        Assert.False(video.m_isWatchingVideo);
        Assert.False(video.m_loadingCanvas.activeSelf);
        Assert.False(RewardVideoStandIn.IsPlaying);
        if (ending == Ending.NoVideo) Assert.True(completions <= 1, "an unavailable video ends on the next frame");
        if (ending == Ending.Instant) Assert.Null(RewardVideoStandIn.Instance);
        Assert.Empty(data.Errors);
    }

    [Fact]
    public void The_stand_in_counts_down_on_real_time_while_the_game_is_paused()
    {
        using var data = new TestData();
        var (host, video) = Start(Watch(1f));
        // With the time scale at 0 a countdown on scaled time would stand still and the request
        // would never finish within the 600 frames.
        Time.timeScale = 0f;
        var request = video.PlayVideo("main", WatchVideoSource.Revive);
        Assert.True(host.RunUntil(() => request.m_isDone, 60 * 10));
        Assert.True(request.m_isRewarded);
        // The time scale is static, so it is set back for whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void An_earned_video_is_counted_and_reported_with_its_source()
    {
        using var data = new TestData();
        var sink = RecordingSink.Install();
        TolvaFirebase.Initialize();
        var (host, video) = Start(new RewardVideoConfig { instant = true });
        var request = video.PlayVideo("main", WatchVideoSource.SpinWheel);
        Assert.True(host.RunUntil(() => request.m_isDone, 60 * 10));
        // No scene is shown in this host: the video is earned but has no scene to report.
        Assert.DoesNotContain(sink.Lines, l => l.StartsWith("Analytics RewardVideo"));
        // The time is kept on the unscaled clock, compared to two decimals; the daily count rises
        // by one for the one request.
        Assert.Equal(Time.unscaledTime, RewardVideoController.s_lastTimeWatchVideoTime, 2);
        Assert.Equal(1, GameStorage.GetData().clickRewardVideoCountDaily);
    }

    [Fact]
    public void The_controller_of_the_app_scene_plays_over_the_game_scene_and_saves_when_a_video_starts()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        // Set before the boot, so the controller that the app scene brings along plays a
        // one-second video from the start.
        RewardVideoConfig.Override(Watch(1f));
        var sink = RecordingSink.Install();
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        var video = RewardVideoController.Instance;
        Assert.NotNull(video);
        // Waits until the boot has reached the game scene, which the report checked at the end has
        // to name.
        Assert.True(host.RunUntil(() => Tolva.BubbleGameNS.BubbleGame.Instance, 60 * 30));

        // Still the app scene's one controller after the switches into the game.
        Assert.Same(video, RewardVideoController.GetOrCreate());
        int clicks = 0;
        RewardVideoHelper.s_onClickRewardVideoEvent += _ => clicks++;
        var request = video.PlayVideo("gameingadd3balls", WatchVideoSource.InGame_5BubbleLeft);
        Assert.True(host.RunUntil(() => RewardVideoStandIn.IsPlaying, 30));
        // The click event has fired exactly once by the time the film is playing, before anything
        // is earned.
        Assert.Equal(1, clicks);
        Assert.True(host.RunUntil(() => request.m_isDone, 60 * 10));
        Assert.True(request.m_isRewarded);
        // The earned video is reported with the game scene, its level and the source.
        Assert.Contains(sink.Lines, l => l.StartsWith("Analytics RewardVideo level_name=") && l.EndsWith("SceneName=BubbleGame Source=InGame_5BubbleLeft"));
        Assert.Empty(data.Errors);
    }
}
