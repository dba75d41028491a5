namespace Tolva.Engine.MonoGame;

/// <summary>How the window host starts and when it stops (automation options of the executable).</summary>
public sealed class HostOptions
{
    /// <summary>Initial window size; 0 leaves it to the game's request (or 9:16 at 90% of the display height).</summary>
    public int windowWidth, windowHeight;

    /// <summary>Quit after this many frames; 0 runs until the game or the window quits.</summary>
    public int frames;

    /// <summary>PNG written of frame <see cref="screenshotFrame"/>, or of the last frame when that is 0.</summary>
    public string screenshotPath;
    public int screenshotFrame;

    public string title = "Tolva";

    /// <summary>Runs once graphics are up and the runtime exists, before the first frame (the game boots here).</summary>
    public Action onReady;

    public bool SizeOverridden => windowWidth > 0 && windowHeight > 0;
}
