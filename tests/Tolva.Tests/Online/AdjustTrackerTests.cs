/*
 * Checks which attribution tokens reach the platform and what is kept on disk about them. Start
 * puts a recording platform, an analytics sink and a fixed clock into static places, then builds a
 * tracker over a small token table. TestData must exist before Start, because Init already works
 * on the record folder. Save writes the records, and Restart followed by a second Start over the
 * same folder plays the next run of the game.
 */
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>Attribution moments: once ever, today, every time; their record files and the clean-up of old days.</summary>
public class AdjustTrackerTests
{
    /// <summary>
    /// Only SendAdjustEvent keeps anything, in call order. The other members do nothing or answer
    /// false, empty or zero, so a test sees nothing but tokens.
    /// </summary>
    sealed class TokenPlatform : PlatformSupport.IPlatformSupport
    {
        public readonly List<string> sent = new();
        public void SendAdjustEvent(string eventName) => sent.Add(eventName);
        public bool HasInterstitial(string pageName = "main") => false;
        public void ShowInterstitial(string pageName = "main") { }
        public bool HasBanner() => false;
        public void ShowBanner(bool top = true) { }
        public void HideBanner() { }
        public void RemoveAd() { }
        public bool IsAdRemoved() => false;
        public bool IsPlayingVideo() => false;
        public bool IsVideoReward() => false;
        public bool HasRewardVideo(string pageName = "main") => false;
        public void PlayRewardVideo(string pageName = "main") { }
        public void Share() { }
        public void Rate() { }
        public void SetLevel(int level) { }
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
    /// Every token begins with "tok", which the log test relies on when it searches for leaks. The
    /// interstitial list is indexed by the count from zero, and each time entry is a threshold.
    /// </summary>
    const string kAsset = """
        { "firstTimeLaunchGame": "tokLaunch", "watchVideoToday": "tokVideoDay",
          "watchInterstitialAD": ["tokI0", "tokI1"],
          "enterFirstLevelTimes": [ { "time": 30, "eventName": "tok30" }, { "time": 60, "eventName": "tok60" } ] }
        """;

    /// <summary>
    /// The clock has to be set before Init, which uses the day to clear old files. The token table
    /// goes in after Init, so the test's tokens are the ones in force.
    /// </summary>
    static (AdjustTracker tracker, TokenPlatform platform) Start(DateTime day)
    {
        var platform = new TokenPlatform();
        PlatformSupport.SetPlatform(platform);
        RecordingSink.Install();
        OnlineClock.LocalNow = () => day;
        var tracker = new AdjustTracker();
        tracker.Init();
        tracker.m_eventData = AdjustData.Parse(kAsset);
        return (tracker, platform);
    }

    /// <summary>
    /// 5 February is day 31 + 5 = 36 of the year, the number in the day file's name.
    /// </summary>
    static readonly DateTime kDay36 = new(2027, 2, 5, 12, 0, 0);

    /// <summary>A new run: statics reset as at a restart, the same data folder.</summary>
    static void Restart()
    {
        // Only files outlive this, so a test must call Start again before it tracks anything more.
        Runtime.Reset();
    }

    /// <summary>
    /// A saved record stops the second run, for one token in all. Without the save the second run
    /// knows nothing of the first and sends again, for two.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_once_moment_goes_out_once_across_runs_when_its_record_was_saved(bool saveBetween, int sentCount)
    {
        using var data = new TestData();
        var (tracker, platform) = Start(kDay36);
        Assert.True(tracker.TrackFirstTimeLaunchGame());
        Assert.False(tracker.TrackFirstTimeLaunchGame());
        if (saveBetween) tracker.Save();
        Restart();
        var (again, platform2) = Start(kDay36);
        Assert.Equal(sentCount == 2, again.TrackFirstTimeLaunchGame());
        // Each Start brings its own platform with an empty list, so the total over both runs is
        // the sum of the two.
        Assert.Equal(sentCount, platform.sent.Count + platform2.sent.Count);
    }

    [Fact]
    public void Start_up_times_each_go_out_once_when_passed()
    {
        using var data = new TestData();
        var (tracker, platform) = Start(kDay36);
        // 45 passes only the 30 threshold. 70 passes both, but 30 has already gone out, so only
        // tok60 is added.
        tracker.EnterFirstLevelTime(45);
        tracker.EnterFirstLevelTime(70);
        Assert.Equal(new[] { "tok30", "tok60" }, platform.sent);
    }

    /// <summary>
    /// The table has entries 0 and 1. Counts of 2 and -1 fall outside it and must send nothing,
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "tokI0")]
    [InlineData(1, "tokI1")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void An_interstitial_count_picks_its_entry_when_there_is_one(int count, string token)
    {
        using var data = new TestData();
        var (tracker, platform) = Start(kDay36);
        tracker.TrackWatchInterstitial(count);
        Assert.Equal(token == null ? Array.Empty<string>() : new[] { token }, platform.sent);
    }

    [Fact]
    public void A_today_moment_goes_out_on_every_call_and_is_recorded_in_the_day_file()
    {
        using var data = new TestData();
        var (tracker, platform) = Start(kDay36);
        tracker.TrackWatchVideoToday();
        tracker.TrackWatchVideoToday();
        tracker.Save();
        Assert.Equal(new[] { "tokVideoDay", "tokVideoDay" }, platform.sent);
        Assert.Contains("tokVideoDay", File.ReadAllText(data.File("Tolva_adjust/event_36")));
        // The default file need not exist when no once-ever moment was recorded, so its absence
        // passes too. The existence test comes first because reading a missing file throws.
        Assert.False(File.Exists(data.File("Tolva_adjust/Event_default")) && File.ReadAllText(data.File("Tolva_adjust/Event_default")).Contains("tokVideoDay"));
    }

    /// <summary>
    /// On day 36 event_360 goes although it begins with today's name, and on day 3 so do event_35
    /// and event_3x. An added extension does not count against a file: event_36.old stays.
    /// </summary>
    [Theory]
    // day of the start-up, files present, files kept
    [InlineData(36, "event_35 event_36 Event_default event_360 event_36.old", "event_36 Event_default event_36.old")]
    [InlineData(3, "event_35 event_3 Event_default event_3x Event_default_copy", "event_3 Event_default")]
    public void Old_day_files_are_deleted_by_their_exact_name(int dayOfYear, string present, string kept)
    {
        using var data = new TestData();
        var folder = data.File("Tolva_adjust");
        Directory.CreateDirectory(folder);
        foreach (var name in present.Split(' ')) File.WriteAllText(Path.Combine(folder, name), "{}");
        // 1 January is day 1, hence the minus one: day 36 is 35 days later, 5 February. Start
        // alone triggers the clean-up, through Init.
        Start(new DateTime(2027, 1, 1).AddDays(dayOfYear - 1));
        // Directory listings come in no guaranteed order, so both sides are sorted the same way
        // before they are compared.
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(kept.Split(' ').OrderBy(n => n, StringComparer.Ordinal), left);
    }

    [Fact]
    public void The_first_save_makes_the_folder_and_no_line_names_a_token()
    {
        using var data = new TestData();
        var lines = new List<string>();
        // The lock keeps the list whole if log lines arrive from more than one thread.
        Action<LogLevel, string> listen = (_, text) => { lock (lines) lines.Add(text); };
        Debug.LogReceived += listen;
        try
        {
            var (tracker, _) = Start(kDay36);
            var sink = (RecordingSink)TolvaAnalytics.Sink;
            tracker.TrackFirstTimeLaunchGame();
            tracker.TrackWatchVideoToday();
            tracker.Save();
            Assert.True(File.Exists(data.File("Tolva_adjust/Event_default")));
            // Looks through the log and the analytics lines together for the prefix that all test
            // tokens share.
            Assert.DoesNotContain(lines.Concat(sink.Lines), l => l.Contains("tok"));
        }
        finally { Debug.LogReceived -= listen; }
    }
}
