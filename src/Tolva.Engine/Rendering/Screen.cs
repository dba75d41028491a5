namespace Tolva.Engine;

/// <summary>The window's drawable size in pixels (after the render scale) and its safe area.</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static float dpi { get; set; } = 96f;
    static Rect? s_safeArea;

    /// <summary>
    /// The part of the screen clear of notches and rounded corners, in pixels (y up). The whole screen unless a host
    /// or a test sets one; set null to go back to the whole screen.
    /// </summary>
    public static Rect safeArea
    {
        get => s_safeArea ?? new Rect(0, 0, width, height);
        set => s_safeArea = value;
    }

    public static void SetSafeArea(Rect? area) => s_safeArea = area;

    /// <summary>The main display's height in pixels (for the automatic window size).</summary>
    public static int displayHeight { get; set; } = 1080;

    /// <summary>Set by the game; the host applies it (window pixels, windowed mode).</summary>
    public static void SetResolution(int w, int h, bool fullscreen)
    {
        RequestedWidth = w;
        RequestedHeight = h;
        ResolutionRequested?.Invoke(w, h, fullscreen);
    }

    public static int RequestedWidth { get; private set; }
    public static int RequestedHeight { get; private set; }
    public static event Action<int, int, bool> ResolutionRequested;

    /// <summary>Back-buffer scale relative to the window (render scale of the desktop configuration).</summary>
    public static float renderScale { get; set; } = 1f;
    /// <summary>
    /// Samples of edge smoothing asked for. The desktop back end meets it without multisampling: sprite edges are
    /// smooth in the art (soft-edged, premultiplied cells), which costs a software rasteriser nothing per frame.
    /// </summary>
    public static int antiAliasing { get; set; }
    public static int targetFrameRate { get; set; } = 60;
}
