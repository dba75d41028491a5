/*
 * Pins down the analytics facade by calling its methods and reading what arrives at the sink.
 * Ready installs a recording sink and then initializes the back end; each event becomes one line
 * that begins with its receiver (Analytics, Engine, Platform or Attribution), so a test can
 * compare receivers, parameters and order as plain text. Events for Analytics depend on that
 * initialization, while Engine events go out without it. The last tests swap the recorder for a
 * sink that just counts, to measure allocations, and then leave the default sink in place to read
 * its log file.
 */
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>Which receivers each level and video event reaches, with which parameters in which order.</summary>
public class TolvaAnalyticsTests
{
    /// <summary>
    /// The sink goes in before Initialize, so anything the initialization sent would be recorded
    /// too. Tests that compare the whole list therefore also show that it sends nothing.
    /// </summary>
    static RecordingSink Ready()
    {
        var sink = RecordingSink.Install();
        TolvaFirebase.Initialize();
        return sink;
    }

    /// <summary>
    /// Indexes start at 0 and reported levels at 1, so index 99 is level 100. That level adds an
    /// EnterLevel_100 event and an attribution line, which level 101 lacks. For group 1 just the
    /// Analytics line is left. The expected lines are joined with "|" and split before comparing.
    /// </summary>
    [Theory]
    // level index, group, expected lines
    [InlineData(99, 0, "Analytics level_start level_name=100 character=0 LevelGroup= WithPreWarBooster=1|Analytics EnterLevel_100|Engine LevelStart level=level-100 levelIndex=100|Platform GA_StartLevel level=level-100|Attribution enterLevel onlyOnce=1 onlyToday=0")]
    [InlineData(100, 0, "Analytics level_start level_name=101 character=0 LevelGroup= WithPreWarBooster=1|Engine LevelStart level=level-101 levelIndex=101|Platform GA_StartLevel level=level-101")]
    [InlineData(4, 1, "Analytics level_start level_name=5 character=1 LevelGroup= WithPreWarBooster=1")]
    public void A_level_start_reaches_the_main_group_receivers_only_for_the_main_group(int index, int group, string expected)
    {
        using var data = new TestData();
        var sink = Ready();
        TolvaAnalytics.Instance.LevelStart(new LevelName(group, index), true);
        Assert.Equal(expected.Split('|'), sink.Lines);
    }

    /// <summary>
    /// A win and a loss in group 0 differ in the names sent to the bridge and the engine; the nulls
    /// for group 2 mean that no second line may follow.
    /// </summary>
    [Theory]
    [InlineData(0, true, "GA_FinishLevel", "LevelComplete")]
    [InlineData(0, false, "GA_FailLevel", "LevelFail")]
    [InlineData(2, true, null, null)]
    public void A_level_end_carries_its_21_parameters_in_order_then_the_bridge_before_the_engine(int group, bool win, string bridge, string engine)
    {
        using var data = new TestData();
        var sink = Ready();
        // The numbers are mostly different from one another, so two swapped arguments would show
        // up in the text.
        TolvaAnalytics.Instance.LevelComplete(new LevelName(group, 4), 61, win, 7, 1, 2, 3, 4, 5, 6789, 30, true, 120, 8, 3, 9, 10, 11, 12);
        Assert.Equal(
            "Analytics level_end level_name=5 CompleteTime=61 success=" + (win ? 1 : 0) + " character=" + group
            + " BubbleCount=7 LevelGroup= UsePlayerBoosterCount=1 UseEnergyBoosterCount=2 ReviveCount=3 RetryCount=4"
            + " Lives=5 Score=6789 ShootCount=30 WithPreWarBooster=1 Coin=120 inGameBoosterCount=8 Rate=3 WinCount=9"
            + " LoseCount=10 WatchVideoCount=11 ExtraBubbleCount=12", sink.Lines[0]);
        // The order is part of the check: Platform precedes Engine here, whereas a level start
        // sends Engine first.
        if (bridge == null) Assert.Single(sink.Lines);
        else Assert.Equal(new[] { "Platform " + bridge + " level=level-5", "Engine " + engine + " level=level-5 levelIndex=5 CompleteTime=61" }, sink.Lines.Skip(1));
    }

    [Fact]
    public void Before_the_back_end_is_ready_only_the_engine_part_goes_out()
    {
        using var data = new TestData();
        var sink = RecordingSink.Install();
        TolvaAnalytics.Instance.LevelUP(new LevelName(0, 2));
        // Without a ready back end the user property is dropped and no error is raised, as the
        // empty collection below shows.
        TolvaAnalytics.Instance.SetUserProperty(3, 2);
        Assert.Equal(new[] { "Engine LevelUp levelIndex=3 LevelGroup=0" }, sink.Lines);
        Assert.Empty(TolvaAnalytics.UserProperties);

        TolvaFirebase.Initialize();
        // The same call is repeated on the same sink, so its earlier Engine line is still in the
        // list; this is why the last check looks for one line and does not compare the whole list.
        TolvaAnalytics.Instance.LevelUP(new LevelName(0, 2));
        Assert.Equal("3", TolvaAnalytics.UserProperties.Single(p => p.Key == "UserLevel").Value);
        Assert.Contains("Analytics level_up level=3 character=0", sink.Lines);
    }

    /// <summary>
    /// An invalid level is reported as -1 with the group "Invalid", not as -1 + 1 = 0, while index
    /// 6 becomes level 7 as usual.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "Level", "Analytics RewardVideo level_name=-1 character=-1 LevelGroup=Invalid SceneName=Level Source=Revive")]
    [InlineData(0, 6, "BubbleGame", "Analytics RewardVideo level_name=7 character=0 LevelGroup= SceneName=BubbleGame Source=Revive")]
    public void An_earned_video_names_its_scene_and_level(int group, int index, string scene, string expected)
    {
        using var data = new TestData();
        var sink = Ready();
        TolvaAnalytics.Instance.PlayVideo(scene, new LevelName(group, index), WatchVideoSource.Revive.ToString());
        Assert.Equal(new[] { expected }, sink.Lines);
    }

    [Fact]
    public void The_first_entry_to_the_map_is_reported_once_with_its_attribution()
    {
        using var data = new TestData();
        var sink = Ready();
        TolvaAnalytics.Instance.FirstTimeEnterLevelScene();
        // The second call must add nothing: the list still holds one pair, with the attribution
        // line first.
        TolvaAnalytics.Instance.FirstTimeEnterLevelScene();
        Assert.Equal(new[] { "Attribution firstTimeEnterLevelScene onlyOnce=1 onlyToday=0", "Analytics FirstTimeEnterLevel" }, sink.Lines);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Every_desktop_build_takes_the_desktop_branch_and_others_end_failed(bool desktop, bool failed)
    {
        using var data = new TestData();
        // The platform test is a replaceable delegate and has to be set before Initialize, which
        // chooses its branch by it.
        TolvaFirebase.IsDesktop = () => desktop;
        TolvaFirebase.Initialize();
        // Initialized means finished, not successful: it is true in both rows, so code that needs
        // the back end has to ask HasFirebase.
        Assert.True(TolvaFirebase.IsInitilized());
        Assert.Equal(failed, TolvaFirebase.IsInitializedWithError());
        Assert.Equal(!failed, TolvaAnalytics.HasFirebase());
    }

    /// <summary>
    /// Counts events without building text, since the recorder's strings would themselves be
    /// allocations. Releasing each event hands it back to the pool for reuse.
    /// </summary>
    sealed class ReleasingSink : IAnalyticsSink
    {
        public int events;
        public void Write(AnalyticsEvent e) { events++; e.Release(); }
    }

    [Fact]
    public void Facade_events_of_numbers_allocate_nothing_once_the_pool_is_warm()
    {
        using var data = new TestData();
        TolvaFirebase.Initialize();
        var sink = new ReleasingSink();
        TolvaAnalytics.Sink = sink;
        // Built once outside the measured loop, so creating the level name is not part of the
        // result.
        var main = new LevelName(0, 4);
        void Moments()
        {
            TolvaAnalytics.Instance.LevelStart(main, true);
            TolvaAnalytics.Instance.LevelScore(main, 500);
            TolvaAnalytics.Instance.LevelComplete(main, 61, true, 7, 1, 2, 3, 4, 5, 6789, 30, true, 120, 8, 3, 9, 10, 11, 12);
            TolvaAnalytics.Instance.LevelQuit(main);
            TolvaAnalytics.Instance.RestartLevel(4);
        }
        // Fills the pool and gets one-time setup done before the first measurement.
        for (int i = 0; i < 200; i++) Moments();
        // The least of three runs: an allocation per event shows in each, while one-off runtime work (tiering under a
        // loaded machine) can land in one.
        long bytes = long.MaxValue;
        // Stops at the first clean run. If the first run shows 4096 bytes and the second 0, the
        // minimum is 0 and no third run is made.
        for (int attempt = 0; attempt < 3 && bytes > 0; attempt++)
        {
            int before = sink.events;
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Moments();
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - start);
            // Guards against a hollow success, since zero bytes would also be measured if nothing
            // were sent. The floor is seven events a round; the won level end alone accounts for
            // three.
            Assert.True(sink.events - before >= 1000 * 7, $"{sink.events - before} events");
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_default_sink_writes_the_event_log_in_the_data_folder()
    {
        using var data = new TestData();
        TolvaFirebase.Initialize();
        TolvaAnalytics.Instance.LevelStart(new LevelName(0, 0), false);
        var writer = Assert.IsType<EventLogWriter>(TolvaAnalytics.Sink);
        // Flushed before reading, so lines the writer still holds reach the file; the sink must
        // also be exactly an EventLogWriter, not a leftover recorder.
        Assert.True(writer.Flush());
        var lines = File.ReadAllLines(data.File("Logs/events.jsonl"));
        Assert.Contains(lines, l => l.Contains("\"name\":\"level_start\""));
    }
}
