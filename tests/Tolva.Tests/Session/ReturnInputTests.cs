/*
 * Checks that a level started again accepts shots, the pause button and the back key, whichever
 * road led back to it. It borrows Session and the level builders from LevelEndTests, but replaces
 * the direct aim calls with injected pointer taps. Tap and TapShot turn world positions into
 * screen points, and TapScreen presses and releases there. The main test walks one road named by a
 * string, proves that a new session began, and then tries the three inputs in turn.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using static Tolva.Tests.Session.LevelEndTests;

namespace Tolva.Tests.Session;

/// <summary>
/// A level started again in the game scene, after a win, a loss or a leave, takes the player's input as the first
/// one did: every tap here goes through the pointer and the event system, as the window's does, so anything left on
/// top from the last session (a curtain, a dialog) would swallow it.
/// </summary>
public class ReturnInputTests
{
    /// <summary>
    /// Scratch buffer that Tap refills for its button; its contents mean nothing between calls.
    /// </summary>
    static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>
    /// The press lasts two frames and the release is seen for one. The injected pointer is then
    /// dropped, with a frame to settle before the next tap.
    /// </summary>
    static void TapScreen(HeadlessHost host, Vector2 screen)
    {
        Input.InjectPointer(screen, true);
        host.RunFrames(2);
        Input.InjectPointer(screen, false);
        host.Frame();
        Input.ReleasePointer();
        host.Frame();
    }

    static void Tap(HeadlessHost host, Button button)
    {
        Assert.True(button && button.isActiveAndEnabled, "no button to tap");
        var rt = (RectTransform)button.transform;
        rt.GetWorldCorners(s_corners);
        var canvas = button.GetComponentInParent<Canvas>().rootCanvas;
        // A canvas without a camera of its own is projected through the main camera.
        var camera = canvas.worldCamera ?? Camera.main;
        // Corners 0 and 2 lie on a diagonal, so their mean is the button's centre wherever its
        // pivot is: (2, 1) and (6, 3) give (4, 2).
        var screen = camera.WorldToScreenPoint((s_corners[0] + s_corners[2]) * 0.5f);
        TapScreen(host, new Vector2(screen.X, screen.Y));
    }

    /// <summary>A tap a few units straight above the turret: a shot with the pointer.</summary>
    static void TapShot(LevelEndTests.Session s)
    {
        var start = s.game.m_turret.GetSlotPosition(0);
        var screen = s.game.m_camera.WorldToScreenPoint(new Vector3(start.X, start.Y + 4f, 0f));
        TapScreen(s.host, new Vector2(screen.X, screen.Y));
    }

    static T Panel<T>(LevelEndTests.Session s) where T : UIPanel => s.Open<T>();

    static void PlayFromMap(LevelEndTests.Session s)
    {
        Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager && !BubbleSceneManager.s_sceneIsStarted, 60 * 20), s.State());
        Tolva.Tests.Map.MapDriver.PlayOffered(s.host);
    }

    [Theory]
    [InlineData("next in place")]
    [InlineData("next by the map")]
    [InlineData("home, then the map's play")]
    [InlineData("quit warning, loss, map, play")]
    [InlineData("loss retried")]
    public void A_level_started_again_takes_shots_the_pause_button_and_the_back_key(string road)
    {
        // The road names are keys, not just labels. Those with "loss" and the one starting with
        // "home" get levels that cannot be won, and the two "next" roads get one-shot wins. A
        // renamed road may change level set or fall into the default branch.
        bool losing = road.Contains("loss") || road.StartsWith("home");
        using var s = losing ? new LevelEndTests.Session(NoWin(3), NoWin(3)) : new LevelEndTests.Session(OneShotWin(), OneShotWin(), OneShotWin(), OneShotWin());
        if (road == "next by the map")
        {
            s.game.StartCoroutine(s.game.NextLevelCo(new LevelName(0, 2), 0, false, 0));
            Assert.True(s.WaitReady(), s.State());
        }
        // Both values are read after the possible jump to index 2, so that the jump itself does
        // not pass for the new start.
        int sessions = s.game.m_sessionCount;
        int level = s.game.m_gameContext.levelName.index;
        switch (road)
        {
            case "next in place":
            case "next by the map":
                TapShot(s);
                Tap(s.host, Panel<WinPanel>(s).m_nextButton);
                if (road == "next by the map") Tolva.Tests.Map.MapDriver.PressStartPlay(s.host);
                // Only a win moves on; the other roads must come back to the same level.
                level++;
                break;
            case "home, then the map's play":
                Tap(s.host, s.game.m_hudButtons.m_pauseButton);
                Tap(s.host, Panel<BubblePausePanel>(s).m_homeButton);
                PlayFromMap(s);
                break;
            case "quit warning, loss, map, play":
                TapShot(s);
                Assert.True(s.WaitReady(), s.State());
                Tap(s.host, s.game.m_hudButtons.m_pauseButton);
                Tap(s.host, Panel<BubblePausePanel>(s).m_homeButton);
                Tap(s.host, Panel<QuitGamePanel>(s).m_okButton);
                Tap(s.host, Panel<LosePanel>(s).m_closeButton);
                PlayFromMap(s);
                break;
            default:
                for (int i = 0; i < 3; i++)
                {
                    TapShot(s);
                    // The third shot empties the turret, so the revive dialog follows and the game
                    // does not become ready.
                    if (i < 2) Assert.True(s.WaitReady(), s.State());
                }
                Tap(s.host, Panel<RevivePanel>(s).m_closeButton);
                Tap(s.host, Panel<LosePanel>(s).m_playButton);
                break;
        }
        Assert.True(s.WaitReady(), s.State());
        // WaitReady alone could be satisfied by the old session; the higher count proves that a
        // new one began.
        Assert.True(s.game.m_sessionCount > sessions, "no new start: " + s.State());
        Assert.Equal(level, s.game.m_gameContext.levelName.index);
        s.host.RunFrames(30);

        // The pause button, then the back key, open the pause dialog, and its own button closes it.
        Tap(s.host, s.game.m_hudButtons.m_pauseButton);
        Tap(s.host, Panel<BubblePausePanel>(s).m_closeButton);
        Assert.True(s.WaitReady(), "the pause dialog did not close: " + s.State());
        // A back key while the last dialog still plays its close is not for the game.
        Assert.True(s.host.RunUntil(() => UIPanel.s_activePanelList.Count == 0, 60 * 3));
        Input.InjectKeyPress(KeyCode.Escape);
        s.host.Frame();
        Tap(s.host, Panel<BubblePausePanel>(s).m_closeButton);
        Assert.True(s.WaitReady(), "the pause dialog did not close: " + s.State());

        Assert.True(s.host.RunUntil(() => UIPanel.s_activePanelList.Count == 0, 60 * 3));
        TapShot(s);
        // On the winning roads this shot can end the level, so a decided result also proves that
        // it fired.
        Assert.True(s.host.RunUntil(() => s.game.m_turret.GetShootCount() == 1 || s.game.m_lastLevelWon.HasValue, 60), "the shot did not fire: " + s.State());
        Assert.Empty(s.data.Errors);
    }

    [Fact]
    public void A_shot_tapped_as_soon_as_a_revive_hands_back_play_fires_while_its_banner_fades()
    {
        // One bubble and one shot of the same colour make only a pair, so the board is not cleared
        // and the revive offer comes up.
        var oneBubble = new BubbleLevelDef { bubbles = new[] { Def(0, 0, 2) }, ballCount = 1, shootQueue = new byte[] { 2 }, bubbleColors = new byte[] { 2 }, scores = new[] { 10, 20, 30 } };
        using var s = new LevelEndTests.Session(oneBubble);
        TapShot(s);
        Tap(s.host, Panel<RevivePanel>(s).m_playOnWithCoinButton);
        Assert.True(s.WaitReady(), s.State());
        TapShot(s);
        // The shoot count runs on through a revive: one shot before it and one after make 2.
        Assert.True(s.host.RunUntil(() => s.game.m_turret.GetShootCount() == 2, 60), "the shot did not fire: " + s.State());
        Assert.Empty(s.data.Errors);
    }
}
