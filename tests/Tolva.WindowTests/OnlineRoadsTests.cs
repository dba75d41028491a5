using System.Diagnostics;
using System.Text;

namespace Tolva.WindowTests;

/// <summary>
/// The online services on a road a player takes in the real window: level 1 won and continued (an interstitial shows,
/// no video having been earned yet, and is closed after its countdown); level 2 lost, revived by watching the
/// revive offer's video, lost again with the second offer declined, and retried (no interstitial: a video was earned
/// less than a minute ago). The event log then holds the level and video events with their parameters in order.
/// </summary>
[Collection("Window")]
public sealed class OnlineRoadsTests
{
    static readonly string[] kLevelStartKeys = { "level_name", "character", "LevelGroup", "WithPreWarBooster" };
    static readonly string[] kLevelEndKeys =
    {
        "level_name", "CompleteTime", "success", "character", "BubbleCount", "LevelGroup", "UsePlayerBoosterCount",
        "UseEnergyBoosterCount", "ReviveCount", "RetryCount", "Lives", "Score", "ShootCount", "WithPreWarBooster", "Coin",
        "inGameBoosterCount", "Rate", "WinCount", "LoseCount", "WatchVideoCount", "ExtraBubbleCount",
    };

    /// <summary>Presses a reported button until the game logs the answer (a tap can land while a page settles).</summary>
    static void PressUntil(WindowDriver ui, string owner, string button, string answer)
    {
        for (int attempt = 0; ; attempt++)
        {
            ui.PressReported(owner, button, 30);
            try
            {
                ui.Expect(answer, 3);
                return;
            }
            catch (InvalidOperationException) when (attempt < 5) { }
        }
    }

    [XdotoolFact]
    public void Win_lose_revive_with_a_video_decline_the_next_and_read_the_event_log()
    {
        var dir = GameProcess.NewDataDir();
        var content = LevelEndRoadsTests.MakeContent(dir);
        var config = Path.Combine(dir, "Config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "ads.json"), "{ \"interstitials\": true, \"interstitialSeconds\": 1 }");
        File.WriteAllText(Path.Combine(config, "reward_video.json"), "{ \"available\": true, \"seconds\": 1 }");
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        var steps = new StringBuilder();
        var r = GameProcess.Run(new[] { "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 240, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try
            {
                ui.Expect("Start Level 1", 60);
                ui.WaitLog("Load Level Completed", 30);
                Thread.Sleep(3000);
                ui.ShootUp();
                ui.PressUntil("WinPanel", "Next", "[dialog] WinPanel Next", 40, 1);
                ui.Expect("[platform] interstitial for success", 20);
                ui.WaitLog("[ui] InterstitialStandIn button CloseButton", 20);
                Thread.Sleep(500);
                PressUntil(ui, "InterstitialStandIn", "CloseButton", "[platform] interstitial for success closed");
                ui.Expect("Start Level 2", 20);
                ui.WaitLog("Load Level Completed", 30, 2);
                Thread.Sleep(3000);
                ui.ShootUp();
                // The dialog ignores taps while its rows slide in: press until the video starts.
                PressUntil(ui, "RevivePanel", "PlayOnWithVideoButton", "Rewarded video started");
                ui.Expect("isReward:True", 30);
                // Three bubbles come back; shoot them all.
                Thread.Sleep(4500);
                for (int i = 0; i < 3; i++) ui.ShootUp();
                ui.PressUntil("RevivePanel", "CloseButton", "[dialog] RevivePanel Close", 40, 2);
                ui.PressUntil("LosePanel", "PlayButton", "[dialog] LosePanel Play", 30, 1);
                ui.Expect("Start Level 2", 20, 2);
                Thread.Sleep(1500);
            }
            catch (Exception e) { WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });

        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        // One interstitial: after the win; the retry's is held back by the minute after the earned video.
        int interstitials = r.LogLines("[platform] interstitial for").Count(l => !l.TrimEnd().EndsWith("closed"));
        Assert.True(interstitials == 1, $"{interstitials} interstitials\n{why}");

        var events = EventLog.Read(dir);
        Assert.True(events.Count > 0, "no event log\n" + why);
        var analytics = events.Where(l => l.Channel == "analytics").ToList();
        var starts = analytics.Where(l => l.Name == "level_start").ToList();
        Assert.True(starts.Count >= 3, "level starts: " + starts.Count + "\n" + why);
        Assert.All(starts, s => Assert.Equal(kLevelStartKeys, s.Keys));
        Assert.Equal(new[] { "1", "2", "2" }, starts.Take(3).Select(s => s["level_name"]));

        var ends = analytics.Where(l => l.Name == "level_end").ToList();
        Assert.True(ends.Count >= 2, "level ends: " + ends.Count + "\n" + why);
        Assert.All(ends, e => Assert.Equal(kLevelEndKeys, e.Keys));
        Assert.Equal(("1", "1"), (ends[0]["level_name"], ends[0]["success"]));
        Assert.Equal(("2", "0"), (ends[1]["level_name"], ends[1]["success"]));
        Assert.Equal("1", ends[1]["WatchVideoCount"]);

        var video = analytics.Single(l => l.Name == "RewardVideo");
        Assert.Equal(new[] { "level_name", "character", "LevelGroup", "SceneName", "Source" }, video.Keys);
        Assert.Equal(("2", "BubbleGame", "Revive"), (video["level_name"], video["SceneName"], video["Source"]));
        // The order of the road: the win's end, the video, then the loss's end.
        Assert.True(events.IndexOf(ends[0]) < events.IndexOf(video) && events.IndexOf(video) < events.IndexOf(ends[1]), why);
        Assert.Contains(events, l => l.Channel == "attribution" && l.Name == "clickReviveVideo");
    }
}
