using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva.Tests.Map;

/// <summary>Drives the map as a player does: every tap and swipe goes through the pointer and the event system.</summary>
internal static class MapDriver
{
    static readonly Vector3[] s_corners = new Vector3[4];

    public static LevelMap Map => LevelSceneManager.s_levelMap;

    public static bool AtMap() =>
        GameSceneManager.Instance.m_currentScene is LevelSceneManager && !GameSceneManager.Instance.m_isInTransition && !BubbleSceneManager.s_sceneIsStarted;

    /// <summary>The map is shown and its show sequence has ended (it answers taps).</summary>
    public static bool MapReady() => AtMap() && Map && Map.m_context.showCompleted && !Map.m_isBusy;

    public static void TapScreen(HeadlessHost host, Vector2 screen)
    {
        Input.InjectPointer(screen, true);
        host.RunFrames(2);
        Input.InjectPointer(screen, false);
        host.Frame();
        Input.ReleasePointer();
        host.Frame();
    }

    public static Vector2 ScreenOf(RectTransform rt)
    {
        rt.GetWorldCorners(s_corners);
        var canvas = rt.gameObject.GetComponentInParent<Canvas>().rootCanvas;
        var camera = canvas.worldCamera ?? Camera.main;
        var screen = camera.WorldToScreenPoint((s_corners[0] + s_corners[2]) * 0.5f);
        return new Vector2(screen.X, screen.Y);
    }

    public static void Tap(HeadlessHost host, Button button)
    {
        Assert.True(button && button.isActiveAndEnabled, "no button to tap");
        TapScreen(host, ScreenOf((RectTransform)button.transform));
    }

    /// <summary>A drag by the pointer, one step a frame, released after holding still for some frames.</summary>
    public static void Swipe(HeadlessHost host, Vector2 from, Vector2 to, int steps, int holdFrames = 0)
    {
        Input.InjectPointer(from, true);
        host.Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.InjectPointer(from + (to - from) * i / steps, true);
            host.Frame();
        }
        host.RunFrames(holdFrames);
        Input.InjectPointer(to, false);
        host.Frame();
        Input.ReleasePointer();
        host.Frame();
    }

    public static Button ButtonNamed(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name) return b;
        return null;
    }

    /// <summary>Waits for the map's level start dialog and presses its Play.</summary>
    public static void PressStartPlay(HeadlessHost host)
    {
        LevelStartPanel panel = null;
        Assert.True(host.RunUntil(() => (panel = Map.m_scenePanelManager.GetActivePanel<LevelStartPanel>()) != null && panel.m_state == UIPanel.State.Opened, 60 * 20), "no start dialog");
        host.RunFrames(10);
        Tap(host, ButtonNamed(panel.gameObject, "PlayButton"));
    }

    /// <summary>The home page's Play, then the start dialog's Play.</summary>
    public static void PlayOffered(HeadlessHost host)
    {
        Assert.True(host.RunUntil(MapReady, 60 * 20), "the map did not become ready");
        host.RunFrames(10);
        Tap(host, Map.MainPage.m_playButton);
        PressStartPlay(host);
    }
}
