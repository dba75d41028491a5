namespace Tolva.WindowTests;

/// <summary>One run of the real game in a window: 240 frames, a screenshot, then the normal quit path.</summary>
public sealed class GameRunFixture
{
    readonly Lazy<(GameProcess run, string shot)> m_run = new(() =>
    {
        var dir = GameProcess.NewDataDir();
        var shot = Path.Combine(dir, "shot.png");
        return (GameProcess.Run(new[] { "--frames", "240", "--screenshot", shot }, dataDir: dir), shot);
    });

    public GameProcess Run => m_run.Value.run;
    public string Screenshot => m_run.Value.shot;
}

[Collection("Window")]
public sealed class GameRunTests : IClassFixture<GameRunFixture>
{
    /// <summary>Files the game must have written by the time it quits; add new save files here.</summary>
    public static readonly TheoryData<string> SaveFiles = new() { "DataSave.dat", "prefs.json" };

    readonly GameRunFixture m_fx;

    public GameRunTests(GameRunFixture fx) => m_fx = fx;

    [WindowFact]
    public void Quits_cleanly_after_the_requested_frames()
    {
        var r = m_fx.Run;
        Assert.False(r.timedOut, r.Describe());
        Assert.True(r.exitCode == 0, r.Describe());
        Assert.Single(r.LogLines("First frame drawn at "));
        Assert.Empty(r.LogLines("[exception]"));
    }

    [WindowTheory]
    [MemberData(nameof(SaveFiles))]
    public void Writes_its_save_files_on_quit(string file)
    {
        var r = m_fx.Run;
        var found = Directory.GetFiles(r.dataDir, file, SearchOption.AllDirectories);
        Assert.True(found.Length > 0, $"{file} not found under {r.dataDir}\n{r.Describe()}");
    }

    [WindowFact]
    public void Screenshot_shows_a_drawn_frame()
    {
        var r = m_fx.Run;
        Assert.True(File.Exists(m_fx.Screenshot), "no screenshot\n" + r.Describe());
        var png = Png.Load(m_fx.Screenshot);
        Assert.True(png.width >= 64 && png.height >= 64, $"screenshot is {png.width}x{png.height}");
        int colours = png.DistinctColours();
        Assert.True(colours >= 8, $"screenshot has only {colours} colours: the frame looks blank");
    }
}

/// <summary>Closing from outside (a terminal's Ctrl+C, a session ending) takes the same quit path as --frames.</summary>
[Collection("Window")]
public sealed class SignalQuitTests
{
    [WindowFact]
    public void Termination_signal_quits_through_the_normal_path()
    {
        bool started = false;
        var r = GameProcess.Run(new[] { "--backend-demo" }, timeoutSeconds: 60, whileRunning: (g, p) =>
        {
            started = g.WaitForLog(p, "First frame drawn at", 30);
            if (started) GameProcess.Signal(p, GameProcess.kSigTerm);
        });
        Assert.True(started, "no first frame\n" + r.Describe());
        Assert.False(r.timedOut, r.Describe());
        Assert.True(r.exitCode == 0, r.Describe());
        Assert.Single(r.LogLines("Quit requested by a signal"));
        Assert.Single(r.LogLines("Quitting after "));
    }
}

/// <summary>A theory that needs an X display; skipped with a reason when none is set.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "No DISPLAY set: window tests need an X server (run them under xvfb-run, as test.sh does).";
    }
}
