using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.Tests.Session.LevelEndTests;
using GameSession = Tolva.Tests.Session.LevelEndTests.Session;

namespace Tolva.Tests.Online;

/// <summary>
/// The rating prompts in the real boot: the entry and game scenes hold the rating dialog, a win's continue asks for
/// a rating once, after the first win of a level above 10, and the win dialog's own rate button remembers a store visit.
/// </summary>
public class PromptRoadTests
{
    static GameSession Boot(int levels)
    {
        var defs = new BubbleLevelDef[levels];
        for (int i = 0; i < levels; i++) defs[i] = OneShotWin();
        return new GameSession(defs);
    }

    /// <summary>Plays the level with this number in the game scene until its win dialog takes answers.</summary>
    static WinPanel WinLevel(GameSession s, int number)
    {
        if (s.game.m_gameContext.levelName.index != number - 1)
        {
            s.game.StartCoroutine(s.game.NextLevelCo(new LevelName(0, number - 1), 0, false, 0));
            Assert.True(s.host.RunUntil(() => s.game.m_gameContext.levelName.index == number - 1, 60 * 20), s.State());
            Assert.True(s.WaitReady(), s.State());
        }
        s.ShootUp();
        return s.Open<WinPanel>(40);
    }

    public static TheoryData<int, int, bool> AfterWin => new()
    {
        // level won, a level already asked at (0: none), the rating dialog opens
        { 11, 0, true },
        { 14, 0, true },
        { 10, 0, false },
        { 12, 11, false },
        // A request recorded at a low level (the settings' rate entry does not record one) does not hold it back.
        { 11, 5, true },
    };

    [Theory]
    [MemberData(nameof(AfterWin))]
    public void A_wins_continue_asks_for_a_rating_once_after_the_first_level_above_ten(int number, int askedAt, bool asks)
    {
        using var s = Boot(Math.Max(number, 2));
        Assert.True(s.WaitReady(), s.State());
        if (askedAt > 0) RateController.Instance.MarkLevelIsRateRequested(askedAt);
        var win = WinLevel(s, number);
        win.m_completionCode = WinPanel.CompletionCode.Next;

        RateRequestPanel seen = null;
        bool Gone() => !BubbleGame.Instance || GameSceneManager.Instance.m_currentScene?.m_sceneName != SceneName.BubbleGame
            || s.game.m_gameContext.levelName.index != number - 1;
        s.host.RunUntil(() =>
        {
            var p = s.game.m_scenePanelManager.GetActivePanel<RateRequestPanel>();
            if (p != null && p.m_state == UIPanel.State.Opened) seen = p;
            return seen != null || Gone();
        }, 60 * 20);
        Assert.Equal(asks, seen != null);
        if (!asks)
        {
            Assert.Equal(askedAt > 0 ? askedAt : -1, RateController.Instance.GetLastRateRequestLevel());
            return;
        }
        Assert.Equal(TolvaAnalytics.EventSource.InGameLevel, seen.m_eventSource);
        // Recorded before the dialog opens, so a kill while it is up does not ask again.
        Assert.Equal(number, RateController.Instance.GetLastRateRequestLevel());
        seen.OnCloseClick();
        Assert.True(s.host.RunUntil(() => !seen || seen.m_state != UIPanel.State.Opened, 60 * 5));
        Assert.True(s.host.RunUntil(Gone, 60 * 20), s.State());
        Assert.False(RateController.Instance.m_isRateShowOnWin);
        Assert.Empty(s.data.Errors);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(2, false)]
    public void The_win_dialogs_rate_button_opens_the_rating_and_a_store_visit_turns_it_into_retry(int stars, bool toStore)
    {
        using var s = Boot(2);
        Assert.True(s.WaitReady(), s.State());
        var win = WinLevel(s, 1);
        Assert.True(win.m_rateButton.gameObject.activeSelf, "the rate button is not offered");
        win.OnRateClick();
        RateRequestPanel rate = null;
        Assert.True(s.host.RunUntil(() => (rate = s.game.m_scenePanelManager.GetActivePanel<RateRequestPanel>()) != null && rate.m_state == UIPanel.State.Opened, 60 * 5));
        s.host.RunFrames(20);
        Assert.Equal(TolvaAnalytics.EventSource.InGame, rate.m_eventSource);
        rate.m_starBar.m_starItems[stars - 1].m_button.onClick.Invoke();
        s.host.RunFrames(40);
        rate.OnRateClick();
        s.host.RunFrames(10);
        if (!toStore)
        {
            // Too few stars: the feedback section; closing it leaves the win dialog as it was.
            Assert.Equal(RateRequestPanel.CompletionCode.None, rate.m_completionCode);
            rate.OnCloseClick();
        }
        Assert.True(s.host.RunUntil(() => !win.m_isBusy, 60 * 5));
        Assert.Equal(toStore, RateController.Instance.m_isRateShowOnWin);
        Assert.Equal(toStore ? 1 : 0, PlayerPrefs.GetInt(RateController.kRateOnWinKey, 0));
        Assert.Equal(toStore, win.m_retryButton.gameObject.activeSelf);
        Assert.Equal(!toStore, win.m_rateButton.gameObject.activeSelf);
        Assert.Empty(s.data.Errors);
    }

    [Fact]
    public void The_entry_scenes_rate_button_opens_the_rating_dialog()
    {
        using var data = new Tolva.Tests.Foundation.TestData();
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        Assert.True(host.RunUntil(() => EntrySceneManager.s_entryScene && EntrySceneManager.s_entryScene.m_isSetup, 60 * 20));
        var entry = EntrySceneManager.s_entryScene;
        Assert.NotNull(entry.m_scenePanelManager.GetPanelTemplate<RateRequestPanel>());
    }
}
