/*
 * Boots the game, swaps in a small level and follows the intro from the goal dialog until aiming
 * is enabled. Each stage is polled for, because the app, the session and the dialog come up over
 * many frames. The end state is the turret's bubble count and the video statistic, compared with
 * and without a watched video.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Panels;

/// <summary>The goal dialog inside the real level intro, booted headless.</summary>
public class PlayIntroTests
{
    /// <summary>
    /// The ballCount of 4 is the base for the expected results: 4 without a video and 4 + 5 = 9
    /// with one.
    /// </summary>
    static BubbleLevelDef Level() => new()
    {
        bubbles = new[]
        {
            new BubbleDef { pos = new Vector2Int(-1, 0), prefabType = BubblePrefab.Type.Color, color = 1 },
            new BubbleDef { pos = new Vector2Int(1, 0), prefabType = BubblePrefab.Type.Color, color = 2 },
        },
        ballCount = 4,
        shootQueue = new byte[] { 1, 2 },
        bubbleColors = new byte[] { 1, 2 },
        scores = new[] { 10, 20, 30 },
    };

    [Theory]
    [InlineData(1, false, 4)]
    [InlineData(20, false, 4)]
    [InlineData(20, true, 9)]
    public void The_intro_shows_the_goal_and_a_watched_video_adds_five_bubbles(int playerLevel, bool watch, int expectedBubbles)
    {
        using var data = new TestData();
        // The override outlives the test, so the finally block reloads the configuration even when
        // an assertion throws.
        RewardVideoConfig.Override(new RewardVideoConfig { available = true, instant = true, seconds = 1f });
        try
        {
            var host = new HeadlessHost(render: true);
            GameBoot.Boot();
            host.RunFrames(2);
            Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
            var lm = LevelManager.Instance;
            // The definition is replaced right after initialisation, before the session is seen to
            // have a level item.
            lm.GetMainLevel(0).levelDef = Level();
            // The player's level is raised once level 1 is under way, so the map still starts level 1.
            Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_gameContext.levelItem != null, 60 * 30));
            // The stored index is zero-based, so player level 20 is written as 19.
            lm.GetLevelInfo(0).save.m_lastUnlockLevel = playerLevel - 1;
            TargetInfoPanel panel = null;
            // The session and its panel manager may not exist yet, so the panel is looked up again
            // on each pass. The wait ends after 60 * 30 = 1800 frames, and a timeout prints the
            // logged errors.
            Assert.True(host.RunUntil(() =>
            {
                var game = BubbleGame.Instance;
                panel = game && game.m_scenePanelManager != null ? game.m_scenePanelManager.GetActivePanel<TargetInfoPanel>() : null;
                return panel != null && panel.IsShowCompleted() && panel.m_inAnimationIsCompleted;
            }, 60 * 30), string.Join("\n", data.Errors));
            host.RunFrames(3);
            Assert.Equal(playerLevel > 14, panel.m_hasVideoPresent);
            if (watch) panel.m_videoButton.Press();
            var g = BubbleGame.Instance;
            // Enabled input together with an idle session marks the end of the intro, so the
            // bubbles are counted only after the video's extra ones have been added.
            Assert.True(host.RunUntil(() => g.m_aimInput.m_inputEnable && !g.IsBusy(), 60 * 30), string.Join("\n", data.Errors));
            // The goal has gone before play starts.
            Assert.True(!panel || panel.IsClosedOrClosing());
            Assert.Equal(expectedBubbles, g.m_turret.GetBubbleCount());
            Assert.Equal(watch ? 1 : 0, g.m_levelStatistic.m_watchVideoCount);
        }
        finally { RewardVideoConfig.Reload(); }
    }
}
