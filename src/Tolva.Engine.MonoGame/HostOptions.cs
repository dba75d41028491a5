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

    /// <summary>
    /// A picture shown on the window before <see cref="onReady"/> runs (the game boots there, which takes a while):
    /// the background (from the top colour down to the bottom one) and, when set, a line of text centred across at a
    /// height fraction from the top.
    /// </summary>
    public Color? splashColor;
    public Color? splashBottomColor;
    public string splashText;
    public float splashTextY = 0.3f, splashTextHeight = 0.055f;
    public Color splashTextColor = Color.white;

    /// <summary>Runs once graphics are up and the runtime exists, before the first frame (the game boots here).</summary>
    public Action onReady;

    public bool SizeOverridden => windowWidth > 0 && windowHeight > 0;
}
