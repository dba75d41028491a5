namespace Tolva.Engine;

/// <summary>
/// Runs the frame loop with a fixed step and no window. Drawing is optional: with it, the pipeline runs against
/// <see cref="HeadlessGraphics"/> so UI hit tests work as they do in the window.
/// </summary>
public sealed class HeadlessHost
{
    public readonly Runtime runtime;
    public readonly HeadlessGraphics graphics;
    public readonly RenderPipeline pipeline = new();
    public float step;
    public bool render;

    public HeadlessHost(int width = 540, int height = 960, float step = 1f / 60f, bool render = false)
    {
        runtime = Runtime.Current;
        graphics = new HeadlessGraphics(width, height);
        Screen.width = width;
        Screen.height = height;
        this.step = step;
        this.render = render;
    }

    public void Frame()
    {
        Input.FeedEmpty();
        runtime.Tick(step);
        if (render) pipeline.Render(graphics);
        runtime.EndFrame();
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false when maxFrames passed first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, giving worker threads real time between frames; false when
    /// maxSeconds of wall time passed first.
    /// </summary>
    public bool RunUntilRealTime(Func<bool> condition, float maxSeconds = 10f)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs frames for the given seconds of frame time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / step));

    /// <summary>Presses and releases the pointer at a screen point (pixels, y up) over a few frames.</summary>
    public void Click(System.Numerics.Vector2 screen)
    {
        Input.InjectPointer(screen, true);
        Frame();
        Frame();
        Input.InjectPointer(screen, false);
        Frame();
        Input.ReleasePointer();
    }
}
