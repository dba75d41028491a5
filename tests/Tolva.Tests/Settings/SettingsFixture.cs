using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.Tests.Panels;

namespace Tolva.Tests.Settings;

/// <summary>The settings and language dialogs on a drawn canvas with a player, coins and lives; log lines kept.</summary>
public sealed class SettingsFixture : PanelFixture, IDisposable
{
    public readonly List<string> log = new();
    readonly Action<LogLevel, string> m_listener;
    static readonly Vector3[] s_corners = new Vector3[4];

    public SettingsFixture(bool developerMode = false, int width = 540, int height = 960)
        : base(videoReady: false, instantVideo: true, withLives: true, SettingsPanelTemplates.Register, width, height, render: true)
    {
        m_listener = (_, text) => { lock (log) log.Add(text); };
        Debug.LogReceived += m_listener;
        if (developerMode) TolvaRW.s_shouldGive = TolvaRW.s_isGiven = true;
    }

    public LevelSettingPanel OpenSettings()
    {
        var p = manager.CreatePanel<LevelSettingPanel>();
        Assert.NotNull(p);
        p.Show();
        Opened(p);
        RunFor(0.4f);
        return p;
    }

    /// <summary>A press and release on the control's centre, through the event system.</summary>
    public void Tap(Component control)
    {
        Assert.True(control && control.gameObject.activeInHierarchy, control ? control.gameObject.name + " is hidden" : "no control");
        var rt = (RectTransform)control.transform;
        // A control down the list is scrolled into view first, as a player would.
        var list = control.GetComponentInParent<ScrollRect>();
        if (list != null)
        {
            list.FocusOn(rt);
            host.RunFrames(2);
        }
        rt.GetWorldCorners(s_corners);
        var canvas = control.GetComponentInParent<Canvas>().rootCanvas;
        var camera = canvas.worldCamera ?? Camera.main;
        var screen = camera.WorldToScreenPoint((s_corners[0] + s_corners[2]) * 0.5f);
        var px = new Vector2(screen.X, screen.Y);
        Input.InjectPointer(px, true);
        host.RunFrames(2);
        Input.InjectPointer(px, false);
        host.RunFrames(2);
        Input.ReleasePointer();
        host.Frame();
    }

    public bool Logged(string part)
    {
        lock (log) return log.Any(l => l.Contains(part));
    }

    public new void Dispose()
    {
        Debug.LogReceived -= m_listener;
        base.Dispose();
    }
}
