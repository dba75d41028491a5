using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using static Tolva.Tests.Session.LevelEndTests;

namespace Tolva.Tests.Map;

/// <summary>
/// The real boot headless, with level 1 won through its win dialog's Close: the player is at the map with level 2
/// unlocked and offered. Levels are small test boards (a one-shot win unless told).
/// </summary>
internal sealed class MapFixture : IDisposable
{
    public readonly Tolva.Tests.Session.LevelEndTests.Session s;
    public HeadlessHost host => s.host;
    public LevelMap map => MapDriver.Map;

    public MapFixture(bool limitedLives = false)
    {
        s = new Tolva.Tests.Session.LevelEndTests.Session(limitedLives, OneShotWin(), OneShotWin(), OneShotWin(), OneShotWin());
        s.ShootUp();
        s.Open<WinPanel>(40).m_completionCode = WinPanel.CompletionCode.Close;
        // The booster bar's one-time lesson (from the fifth level) has been seen: the roads here are the map's.
        GameStorage.GetData().preWarBoosterBarIsUnlock = true;
        Assert.True(host.RunUntil(MapDriver.MapReady, 60 * 30), "the map did not become ready\n" + string.Join("\n", s.data.Errors));
    }

    public T Dialog<T>(int seconds = 20) where T : UIPanel
    {
        T panel = null;
        Assert.True(host.RunUntil(() => (panel = map.m_scenePanelManager.GetActivePanel<T>()) != null && panel.m_state == UIPanel.State.Opened, 60 * seconds),
            typeof(T).Name + " never opened\n" + string.Join("\n", s.data.Errors));
        host.RunFrames(5);
        return panel;
    }

    /// <summary>The start dialog once its opening sequence has run and it takes answers.</summary>
    public LevelStartPanel StartDialog()
    {
        var panel = Dialog<LevelStartPanel>();
        Assert.True(host.RunUntil(() => !panel.m_isBusy, 60 * 10), "the start dialog stayed busy");
        return panel;
    }

    /// <summary>The start dialog's bar item of a booster.</summary>
    public static PreWarBoosterItemView BarItem(LevelStartPanel panel, GameItemName.Name name) =>
        panel.m_boosterItems.First(i => i.ResolveItem() == Tolva.Player.GetInventory().GetItem(name));

    public bool RoadEnded() => host.RunUntil(() => !map.m_isBusy && map.m_lastRoadEnd != LevelMap.RoadEnd.None, 60 * 30);

    public bool GameStarted(int index) =>
        host.RunUntil(() => BubbleGame.Instance && BubbleSceneManager.s_sceneIsStarted && BubbleGame.Instance.m_gameContext.levelName.index == index && !map.m_isBusy, 60 * 30);

    public void Dispose()
    {
        s.Dispose();
    }
}
