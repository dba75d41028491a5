using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.UI;

/// <summary>A fresh runtime on a headless host, a UI camera, and the errors logged while the test ran.</summary>
public abstract class UIFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<string> errors = new();
    protected readonly Camera camera;
    readonly Action<LogLevel, string> m_listener;

    protected UIFixture(int width = 540, int height = 960, bool render = false)
    {
        Runtime.Reset();
        // The stored language outlives a runtime reset in the preferences: a fresh runtime starts in English.
        PlayerPrefs.DeleteKey(LanguageManager.kPrefKey);
        Debug.WriteToConsole = false;
        Screen.SetSafeArea(null);
        host = new HeadlessHost(width, height, render: render);
        m_listener = (level, text) => { if (level >= LogLevel.Error) errors.Add(text); };
        Debug.LogReceived += m_listener;
        GameBoot.DefineSortingLayers();
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = 10;
    }

    public virtual void Dispose()
    {
        Debug.LogReceived -= m_listener;
        Screen.SetSafeArea(null);
        Time.timeScale = 1f;
    }

    protected void Run(float seconds) => host.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>A root canvas filling the screen, drawn by the fixture's camera.</summary>
    protected Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var c = UIBuild.Canvas(null, name, camera, "UI", order);
        return c;
    }

    protected static Vector2 V(float x, float y) => new(x, y);
}
