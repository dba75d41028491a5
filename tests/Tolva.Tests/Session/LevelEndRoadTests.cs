using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.Tests.Session.LevelEndTests;

namespace Tolva.Tests.Session;

/// <summary>
/// The level-end roads where something is missing or odd: an editor test play (no level name, no editor scene in
/// this build), a dialog asked for again while its last one is still closing, a lose dialog that refuses to open.
/// </summary>
public class LevelEndRoadTests
{
    static void StartEditorPlay(LevelEndTests.Session s, BubbleLevelDef def)
    {
        var g = s.game;
        g.ResetGame();
        g.m_gameContext.ResetState();
        g.StartGame(new BubbleGameStartContext { levelDef = def, isFromEditor = true });
        Assert.True(s.WaitReady(), s.State());
        Assert.False(g.m_gameContext.levelName.IsValid);
    }

    static bool AtMap(LevelEndTests.Session s) =>
        GameSceneManager.Instance.m_currentScene is LevelSceneManager && !BubbleSceneManager.s_sceneIsStarted;

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("pause")]
    public void An_editor_test_play_leaves_for_the_map_when_no_editor_scene_is_built_and_touches_no_progress(string road)
    {
        using var s = new LevelEndTests.Session(road == "win" ? OneShotWin() : NoWin(3), NoWin());
        StartEditorPlay(s, road == "win" ? OneShotWin() : NoWin(1));
        int coins = s.Coins;
        var status = s.Status(0);
        int wins = status.winCount, loses = status.loseCount, rate = status.rate;
        switch (road)
        {
            case "win":
                s.ShootUp();
                s.Open<WinPanel>(40).m_completionCode = WinPanel.CompletionCode.Close;
                break;
            case "lose":
                s.ShootUp();
                s.Open<RevivePanel>().OnCloseClick();
                s.Open<LosePanel>().OnCloseClick();
                break;
            default:
                s.game.ShowSettingsPanel();
                s.Open<BubblePausePanel>().m_completionCode = BubblePausePanel.CompletionCode.Home;
                break;
        }
        // Well inside the routine's own 10 s guard: the map is shown at once rather than an absent editor waited for.
        Assert.True(s.host.RunUntil(() => AtMap(s), 60 * 6), s.State());
        Assert.Equal(coins, s.Coins);
        Assert.Equal(wins, s.Status(0).winCount);
        Assert.Equal(loses, s.Status(0).loseCount);
        Assert.Equal(rate, s.Status(0).rate);
        if (road == "win") Assert.Equal(0, BubbleSceneManager.Instance.m_levelResult.collectedStars);
    }

    [Fact]
    public void A_retry_of_an_editor_test_play_replays_the_same_definition()
    {
        using var s = new LevelEndTests.Session(OneShotWin(), NoWin());
        var def = OneShotWin();
        StartEditorPlay(s, def);
        s.ShootUp();
        s.Open<WinPanel>(40).m_completionCode = WinPanel.CompletionCode.Retry;
        Assert.True(s.WaitReady(), s.State());
        Assert.Same(def, s.game.m_gameContext.levelDef);
        Assert.True(s.game.m_startContext.isFromEditor);
        Assert.Equal(1, s.game.m_gameContext.retryCount);
    }

    [Fact]
    public void The_pause_dialog_asked_for_again_while_the_last_one_closes_waits_for_a_new_answer()
    {
        using var s = new LevelEndTests.Session(NoWin(3));
        s.game.ShowSettingsPanel();
        var first = s.Open<BubblePausePanel>();
        first.m_completionCode = BubblePausePanel.CompletionCode.Close;
        Assert.True(s.host.RunUntil(() => !s.game.m_gameContext.gameIsPaused, 60 * 5));
        // At once, while the first dialog plays its close.
        s.game.ShowSettingsPanel();
        s.host.RunFrames(90);
        Assert.True(s.game.m_gameContext.gameIsPaused, s.State());
        var open = s.game.m_scenePanelManager.GetActivePanel<BubblePausePanel>();
        Assert.NotNull(open);
        Assert.Equal(UIPanel.State.Opened, open.m_state);
        Assert.Equal(BubblePausePanel.CompletionCode.None, open.m_completionCode);
        open.m_completionCode = BubblePausePanel.CompletionCode.Close;
        Assert.True(s.WaitReady(), s.State());
    }

    [Fact]
    public void A_lose_dialog_that_cannot_open_leads_to_the_map_instead_of_waiting_for_ever()
    {
        using var s = new LevelEndTests.Session(NoWin());
        s.ShootUp();
        var revive = s.Open<RevivePanel>();
        // The level's definition is gone by the time the lose dialog is asked for: it refuses to open.
        s.game.m_gameContext.levelItem.levelDef = null;
        revive.OnCloseClick();
        Assert.True(s.host.RunUntil(() => AtMap(s), 60 * 20), s.State());
        Assert.False(s.game.m_gameContext.gameIsPaused);
        Assert.Contains(s.data.Errors, e => e.Contains("LosePanel"));
    }
}
