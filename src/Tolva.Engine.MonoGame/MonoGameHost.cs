using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Tolva.Engine.MonoGame;

/// <summary>
/// The desktop window. Each frame: a sleep until the frame is due (60 a second; while nothing changes, less often,
/// waking at once for input and in time for the engine's due work: see <see cref="IdlePacing"/>), window state and
/// input into the engine, the runtime's tick, drawing, end of frame. Drawing goes straight to the window's back buffer; only a render
/// scale other than 1 (or a frame to be captured) draws into a render target of window size times the scale, which is
/// then stretched onto the window. Edges are smooth from the art itself (soft-edged sprites), so no multisampling is
/// used. Pause, focus and quit notices come from the window.
/// </summary>
public sealed class MonoGameHost : Game
{
    public const int kMinWindowSide = 64, kMaxWindowSide = 8192;
    const int kMaxLoggedFrameErrors = 10;

    readonly GraphicsDeviceManager m_gdm;
    readonly HostOptions m_options;
    readonly RenderPipeline m_pipeline = new();
    readonly FramePresentGate m_gate = new();
    bool m_hasDrawn;

    /// <summary>Frames not drawn again because nothing on screen changed.</summary>
    public int SkippedFrames => m_gate.SkippedFrames;
    readonly List<KeyCode> m_keys = new();
    readonly StringBuilder m_text = new();
    Keys[] m_pressed = new Keys[8];
    Runtime m_runtime;
    MonoGameGraphics m_graphics;
    RenderTarget2D m_target;
    SpriteBatch m_blit;
    /// <summary>The last frame went to <see cref="m_target"/> (else straight to the back buffer).</summary>
    bool m_drewToTarget;
    readonly FramePacer m_pacer;
    static readonly float kFrameSeconds = 1f / 60f;

    /// <summary>Frames while nothing changes come 4 periods apart (15 a second): a few times cheaper at rest, and a
    /// change driven by the clock alone (a countdown's next second) shows at most that late.</summary>
    const int kSlowPeriods = 4;
    readonly IdlePacing m_idle = new(1.0 / 60, kSlowPeriods / 60.0);
    /// <summary>Frames may slow down at rest: a paced run that does not count frames, with SDL to wait for input.</summary>
    bool m_mayIdle;
    /// <summary>Input came in during a slow wait: the next update runs at once, after MonoGame has read it.</summary>
    bool m_wokenEarly;
    readonly Func<long, bool> m_waitForEvents;

    /// <summary>Frames that waited longer than a period because nothing had changed.</summary>
    public int SlowFrames { get; private set; }
    NVector2 m_lastPointer;
    bool m_lastLeft, m_lastRight, m_lastMiddle;
    int m_lastKeyCount;
    int m_lastWheel;
    bool m_paused;
    bool m_quitSent;
    bool m_screenshotTaken;
    bool m_firstFramePresented;
    int m_pendingWidth, m_pendingHeight;
    int m_presentAfterResize;
    int m_frameErrors;
    PosixSignalRegistration m_sigterm, m_sigint;
    readonly Task<FontStashSharp.FontSystem> m_fonts;
    readonly Task<bool> m_audio;
    volatile bool m_signalled;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Raised after the first frame was presented on the window.</summary>
    public event Action FirstFramePresented;

    /// <summary>Raised after every frame presented on the window (not after frames skipped as unchanged).</summary>
    public event Action FramePresented;

    /// <summary>Raised after the first presented frame that shows an image (the first may be one colour only).</summary>
    public event Action FirstImagePresented;
    bool m_firstImagePresented;

    public MonoGameGraphics Graphics => m_graphics;

    /// <summary>Frames are paced at 60 a second (false: each frame starts when the last ended, for timing runs).</summary>
    public bool PaceFrames { get; set; } = true;

    public MonoGameHost(HostOptions options)
    {
        m_options = options ?? new HostOptions();
        m_gdm = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Drawing into a render target and back (a screenshot, a check) must not wipe the back buffer, which may hold
        // the last picture for the next frame to draw over.
        m_gdm.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // MonoGame's fixed step polls the clock between frames; the pacer sleeps instead.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        m_pacer = new FramePacer(TargetElapsedTime);
        m_waitForEvents = WaitForEvents;
        // MonoGame sleeps a fixed 20 ms per frame while the window has no focus; the pacer alone sets the rate, so
        // input reaching an unfocused window (a click that focuses it) is not held back.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = m_options.title;
        // The player may resize the window; the back buffer follows and the game lays itself out again.
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();

        try { Screen.displayHeight = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height; }
        catch (Exception e) { Debug.LogWarning($"Display size unknown, assuming {Screen.displayHeight}: {e.Message}"); }

        var (w, h) = InitialSize();
        m_gdm.PreferredBackBufferWidth = w;
        m_gdm.PreferredBackBufferHeight = h;
        Screen.width = w;
        Screen.height = h;

        Activated += (_, _) => m_runtime?.SendFocus(true);
        Deactivated += (_, _) => m_runtime?.SendFocus(false);
        Exiting += (_, _) => Quit();
        Window.TextInput += OnTextInput;
        ImageCodec.Install();
        MonoGameAudioBackend.Install();
        // Font files are read, and the sound device opened, while the window and GL context come up.
        m_fonts = Task.Run(() => FontLibrary.Create());
        m_audio = Task.Run(AudioStartup.TryInitialize);
        // A terminal's Ctrl+C or a session's SIGTERM closes the game like its window would, so it saves.
        m_sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        m_sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    void OnSignal(PosixSignalContext context)
    {
        if (m_signalled) return; // a second signal ends the process at once
        m_signalled = true;
        context.Cancel = true;
        WakeForPost(); // a frame loop at rest quits at once, not at its next frame
    }

    (int, int) InitialSize()
    {
        if (m_options.SizeOverridden) return (m_options.windowWidth, m_options.windowHeight);
        if (Screen.RequestedWidth > 0 && Screen.RequestedHeight > 0 && ValidSize(Screen.RequestedWidth, Screen.RequestedHeight))
            return (Screen.RequestedWidth, Screen.RequestedHeight);
        int h = (int)(Screen.displayHeight * 0.9f);
        return ((int)(h * 0.5625f), h);
    }

    static bool ValidSize(int w, int h) =>
        w >= kMinWindowSide && h >= kMinWindowSide && w <= kMaxWindowSide && h <= kMaxWindowSide;

    protected override void Initialize()
    {
        base.Initialize();
        m_blit = new SpriteBatch(GraphicsDevice);
        m_graphics = new MonoGameGraphics(GraphicsDevice, m_fonts.GetAwaiter().GetResult());
        m_audio.GetAwaiter().GetResult();
        m_lastWheel = Mouse.GetState().ScrollWheelValue;
        m_runtime = Runtime.Current;
        m_runtime.UseWallClock();
        m_mayIdle = m_options.frames <= 0 && m_options.screenshotFrame <= 0 && CanWaitForEvents();
        if (m_mayIdle)
        {
            m_wakeEventType = SDL_RegisterEvents(1);
            if (m_wakeEventType != uint.MaxValue) m_runtime.Sync.PostedFromOtherThread = WakeForPost;
        }
        Screen.ResolutionRequested += OnResolutionRequested;
        ReadClientSize();
        PresentSplash();
        try { m_options.onReady?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Draws and presents the splash picture, so the window shows something while the game boots.</summary>
    void PresentSplash()
    {
        if (m_options.splashColor is not Color back) return;
        try
        {
            // The window is shown when the frame loop starts, after the boot: shown here already, so the splash is seen.
            if (OperatingSystem.IsLinux()) SDL_ShowWindow(Window.Handle);
            // Twice: the driver may learn the window's size at the first present only (a buffer of the old size).
            for (int pass = 0; pass < 2; pass++)
            {
                var pp = GraphicsDevice.PresentationParameters;
                int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
                m_graphics.Width = w;
                m_graphics.Height = h;
                m_graphics.BeginFrame(back);
                if (m_options.splashBottomColor is Color bottom)
                {
                    // Two texels stretched over the window: a gradient between them.
                    static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
                    m_splashRamp ??= new Tolva.Engine.Texture2D(1, 2, new[] { B(back.r), B(back.g), B(back.b), (byte)255, B(bottom.r), B(bottom.g), B(bottom.b), (byte)255 })
                        { name = "splash" };
                    m_graphics.DrawQuad(m_splashRamp, new Tolva.Engine.Rect(0, 0, 1, 2), System.Numerics.Matrix3x2.CreateScale(w, h), Color.white);
                }
                if (!string.IsNullOrEmpty(m_options.splashText) && m_graphics.HasFonts)
                {
                    float size = m_options.splashTextHeight * h;
                    var s = m_graphics.MeasureText(m_options.splashText, size);
                    m_graphics.DrawText(m_options.splashText, size, new NVector2((w - s.X) / 2f, m_options.splashTextY * h - s.Y / 2f), 0f, m_options.splashTextColor);
                }
                m_graphics.EndFrame();
                GraphicsDevice.Present();
            }
            m_firstImagePresented = m_imageDrawn = true;
            FirstImagePresented?.Invoke();
        }
        catch (Exception e) { Debug.LogWarning("Splash not shown: " + e.Message); }
    }

    Tolva.Engine.Texture2D m_splashRamp;

    void OnResolutionRequested(int w, int h, bool fullscreen)
    {
        if (m_options.SizeOverridden) return; // the command line wins over the game
        if (!ValidSize(w, h))
        {
            Debug.LogError($"Window size {w}x{h} refused (each side must be {kMinWindowSide}..{kMaxWindowSide}); keeping {Screen.width}x{Screen.height}.");
            return;
        }
        if (fullscreen) Debug.LogWarning("Full screen is not supported; using a window.");
        m_pendingWidth = w;
        m_pendingHeight = h;
    }

    void OnClientSizeChanged()
    {
        // The window system resizes the drawable after the fact: present a few whole frames, even unchanged ones.
        m_presentAfterResize = 10;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0 || (b.Width == m_gdm.PreferredBackBufferWidth && b.Height == m_gdm.PreferredBackBufferHeight)) return;
        m_pendingWidth = Math.Clamp(b.Width, kMinWindowSide, kMaxWindowSide);
        m_pendingHeight = Math.Clamp(b.Height, kMinWindowSide, kMaxWindowSide);
    }

    void ApplyPendingSize()
    {
        if (m_pendingWidth == 0) return;
        m_gdm.PreferredBackBufferWidth = m_pendingWidth;
        m_gdm.PreferredBackBufferHeight = m_pendingHeight;
        m_gdm.IsFullScreen = false;
        m_pendingWidth = m_pendingHeight = 0;
        m_gdm.ApplyChanges();
    }

    void ReadClientSize()
    {
        var b = Window.ClientBounds;
        bool minimised = b.Width <= 0 || b.Height <= 0;
        if (!minimised)
        {
            Screen.width = b.Width;
            Screen.height = b.Height;
        }
        if (minimised != m_paused && m_runtime != null)
        {
            m_paused = minimised;
            m_runtime.SendPause(minimised);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (m_quitSent) return;
        // The wait comes before input is read, so what the frame shows is at most one frame old.
        float dt = kFrameSeconds;
        if (PaceFrames && m_firstFramePresented)
        {
            if (Application.backgroundLoadingPriority == LoadingPriority.High || m_wokenEarly) dt = m_pacer.NextFrameNow();
            else if (m_mayIdle && m_idle.Slowed && !JoystickAttached())
            {
                double after = m_idle.NextFrameAfter(m_pacer.SecondsSinceLastFrame, m_runtime.SecondsUntilDue());
                // Minimised, SDL would poll for events every millisecond: a plain sleep (the restore wakes the next frame).
                if (!m_pacer.WaitUntil(after, m_paused ? null : m_waitForEvents, out dt))
                {
                    // The event is read by MonoGame's loop before the next update, which then runs at once: what the
                    // frame shows answers input at most one frame old.
                    m_wokenEarly = true;
                    SuppressDraw();
                    return;
                }
                if (after > m_idle.Period + 1e-6) SlowFrames++;
            }
            else dt = m_pacer.WaitForNextFrame();
        }
        m_wokenEarly = false;
        Volatile.Write(ref m_wakePending, 0);
        ApplyPendingSize();
        ReadClientSize();
        bool inputChanged = FeedInput();
        try { m_runtime.Tick(dt); }
        catch (Exception e) { LogFrameError(e); }
        m_drewThisFrame = false;
        if (!m_paused) RenderFrame();
        try { m_runtime.EndFrame(); }
        catch (Exception e) { LogFrameError(e); }
        FrameCount++;
        m_idle.FrameEnded(m_drewThisFrame || inputChanged || m_presentAfterResize > 0);
        CheckTrim();
        m_graphics.EvictUnshown(m_drewThisFrame, inputChanged, m_spare, m_idleTrim);
        if (m_idleTrim.Due(m_drewThisFrame, GC.GetTotalAllocatedBytes())) TrimMemory();
        if (m_logTextures && FrameCount % 600 == 0) Debug.Log("[textures] " + m_graphics.DescribeTextures());
        if (m_options.screenshotFrame > 0 && FrameCount == m_options.screenshotFrame) TakeScreenshot();
        if (m_target != null && !m_drewToTarget) { m_graphics.FreeNow(m_target); m_target = null; } // the shot's or an old render scale's
        if (m_options.frames > 0 && FrameCount >= m_options.frames) m_runtime.RequestQuit();
        if (m_signalled && !m_runtime.QuitRequested)
        {
            Debug.Log("Quit requested by a signal");
            m_runtime.RequestQuit();
        }
        if (m_runtime.QuitRequested) Exit();
        base.Update(gameTime);
    }

    /// <summary>Hands the window's input to the engine; true when it differs from the last frame's.</summary>
    bool FeedInput()
    {
        var ms = Mouse.GetState();
        // Engine positions are window pixels with y up from the bottom-left corner.
        var pos = new NVector2(ms.X, Screen.height - ms.Y);
        float scroll = (ms.ScrollWheelValue - m_lastWheel) / 120f;
        m_lastWheel = ms.ScrollWheelValue;

        var ks = Keyboard.GetState();
        int n = ks.GetPressedKeyCount();
        if (n > m_pressed.Length) m_pressed = new Keys[n * 2];
        m_keys.Clear();
        if (n > 0)
        {
            ks.GetPressedKeys(m_pressed);
            for (int i = 0; i < n; i++)
            {
                var k = KeyMap.ToKeyCode(m_pressed[i]);
                if (k != KeyCode.None && !m_keys.Contains(k)) m_keys.Add(k);
            }
        }
        string text = null;
        if (m_text.Length > 0) { text = m_text.ToString(); m_text.Clear(); }
        bool left = ms.LeftButton == ButtonState.Pressed, right = ms.RightButton == ButtonState.Pressed, middle = ms.MiddleButton == ButtonState.Pressed;
        Input.Feed(pos, left, right, middle, m_keys.Count > 0 ? m_keys : null, scroll, text);
        bool changed = pos != m_lastPointer || left != m_lastLeft || right != m_lastRight || middle != m_lastMiddle
            || m_keys.Count > 0 || m_keys.Count != m_lastKeyCount || scroll != 0 || text != null;
        m_lastPointer = pos;
        (m_lastLeft, m_lastRight, m_lastMiddle, m_lastKeyCount) = (left, right, middle, m_keys.Count);
        return changed;
    }

    /// <summary>
    /// Waits up to the given ticks for an event from the window system (input, window changes); true when one came.
    /// The last millisecond is left to the pacer's finer sleep. SDL blocks on the display connection here, without
    /// polling, as long as no joystick is attached (<see cref="JoystickAttached"/>).
    /// </summary>
    bool WaitForEvents(long ticks)
    {
        int ms = (int)(ticks * 1000 / System.Diagnostics.Stopwatch.Frequency) - 1;
        if (ms <= 0) return false;
        try { return SDL_WaitEventTimeout(IntPtr.Zero, ms) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            m_mayIdle = false;
            return false;
        }
    }

    static bool CanWaitForEvents()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            SDL_NumJoysticks();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning("SDL's event wait is not available; frames run at the full rate at rest: " + e.Message);
            return false;
        }
    }

    /// <summary>With a joystick attached SDL polls for its events instead of waiting: frames then keep the full rate.</summary>
    static bool JoystickAttached() => SDL_NumJoysticks() > 0;

    uint m_wakeEventType = uint.MaxValue;
    int m_wakePending;

    /// <summary>
    /// Work posted from another thread wakes a resting frame loop: an event of our own type ends SDL's wait (MonoGame
    /// reads and ignores it). One event until the next frame, however many posts come.
    /// </summary>
    void WakeForPost()
    {
        if (m_wakeEventType == uint.MaxValue || Interlocked.Exchange(ref m_wakePending, 1) != 0) return;
        var e = new SdlUserEvent { type = m_wakeEventType };
        try { SDL_PushEvent(ref e); }
        catch (Exception) { m_wakeEventType = uint.MaxValue; }
    }

    /// <summary>SDL's user event: the first fields of its 56-byte event union.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 56)]
    struct SdlUserEvent
    {
        public uint type, timestamp, windowId;
        public int code;
        public IntPtr data1, data2;
    }

    [DllImport("libSDL2-2.0.so.0")]
    static extern uint SDL_RegisterEvents(int count);

    [DllImport("libSDL2-2.0.so.0")]
    static extern int SDL_PushEvent(ref SdlUserEvent sdlEvent);

    [DllImport("libSDL2-2.0.so.0")]
    static extern int SDL_WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    [DllImport("libSDL2-2.0.so.0")]
    static extern int SDL_NumJoysticks();

    void OnTextInput(object sender, TextInputEventArgs e)
    {
        char c = e.Character;
        if (c == '\r') c = '\n';
        if (char.IsControl(c) && c != '\b' && c != '\n') return;
        m_text.Append(c);
    }

    /// <summary>Whether this frame is the one a screenshot is taken of (it is then drawn into the render target).</summary>
    bool CapturesThisFrame()
    {
        if (string.IsNullOrEmpty(m_options.screenshotPath) || m_screenshotTaken) return false;
        int frame = FrameCount + 1;
        return m_options.screenshotFrame > 0 ? frame == m_options.screenshotFrame : m_options.frames > 0 && frame >= m_options.frames;
    }

    void RenderFrame()
    {
        var pp = GraphicsDevice.PresentationParameters;
        float scale = Math.Clamp(Screen.renderScale, 0.1f, 2f);
        bool toTarget = MathF.Abs(scale - 1f) > 1e-3f || CapturesThisFrame();
        int w, h;
        if (toTarget)
        {
            w = Math.Max(1, (int)MathF.Round(Screen.width * scale));
            h = Math.Max(1, (int)MathF.Round(Screen.height * scale));
        }
        else
        {
            w = Math.Max(1, pp.BackBufferWidth);
            h = Math.Max(1, pp.BackBufferHeight);
        }
        float drawScale = (float)w / Math.Max(1, Screen.width);
        m_graphics.Width = w;
        m_graphics.Height = h;
        // The scene is walked once into a recording. A frame that would look exactly like the last one is neither
        // drawn nor presented again, unless the last picture drawn has not reached the screen yet (an update that ran
        // without a present after it drew it); any other is replayed onto the window, whole or in part.
        m_frame ??= new FrameRecording(m_graphics);
        m_frame.Width = w;
        m_frame.Height = h;
        bool draw = true, present = true, recorded = false;
        try
        {
            m_pipeline.Render(m_frame, drawScale);
            recorded = true;
            bool sameTarget = m_hasDrawn && toTarget == m_drewToTarget && w == m_lastWidth && h == m_lastHeight;
            draw = m_gate.Decide(m_frame.Hash, sameTarget, out present);
        }
        catch (Exception e) { LogFrameError(e); }
        if (m_presentAfterResize > 0)
        {
            m_presentAfterResize--;
            draw = present = true;
        }
        if (!draw && m_firstFramePresented && !CapturesThisFrame())
        {
            if (!present) SuppressDraw();
            return;
        }
        bool resized = w != m_lastWidth || h != m_lastHeight;
        m_hasDrawn = true;
        m_drewThisFrame = true;
        m_drewToTarget = toTarget;
        m_lastWidth = w;
        m_lastHeight = h;
        if (toTarget)
        {
            EnsureTarget(w, h);
            GraphicsDevice.SetRenderTarget(m_target);
        }
        else GraphicsDevice.SetRenderTarget(null);
        try
        {
            if (toTarget || !recorded)
            {
                m_onBackBuffer = null;
                DrawWhole(m_frame);
            }
            else DrawToBackBuffer(m_frame, resized);
        }
        catch (Exception e)
        {
            LogFrameError(e);
            m_onBackBuffer = null;
            try { m_graphics.EndFrame(); } catch { }
        }
        GraphicsDevice.SetRenderTarget(null);
        // The recording just drawn is kept to compare the next frame with; the other one records next.
        (m_frame, m_spare) = (m_spare, m_frame);
    }

    readonly IdleTrim m_idleTrim = new();
    bool m_drewThisFrame;

    Task<long> m_trimming;

    /// <summary>Starts a trim on a worker thread; what it allocated itself does not count towards the next one.</summary>
    void TrimMemory()
    {
        if (m_trimming != null) return;
        m_idleTrim.Trimmed(GC.GetTotalAllocatedBytes());
        m_trimming = Task.Run(() =>
        {
            long before = Environment.WorkingSet;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            long parked = IdleTrim.Run();
            var info = GC.GetGCMemoryInfo();
            Debug.Log($"[memory] trimmed while idle in {sw.Elapsed.TotalMilliseconds:F0} ms: resident {before / 1048576.0:F0} -> "
                + $"{Environment.WorkingSet / 1048576.0:F0} MB, managed heap {info.HeapSizeBytes / 1048576.0:F1} MB "
                + $"({info.TotalCommittedBytes / 1048576.0:F1} MB committed), {parked / 1048576.0:F1} MB of unshown art packed");
            return GC.GetTotalAllocatedBytes();
        });
    }

    void CheckTrim()
    {
        if (m_trimming == null || !m_trimming.IsCompleted) return;
        if (m_trimming.IsCompletedSuccessfully) m_idleTrim.Trimmed(m_trimming.Result);
        else Debug.LogWarning("Memory trim failed: " + m_trimming.Exception?.GetBaseException().Message);
        m_trimming = null;
    }

    FrameRecording m_frame, m_spare;
    /// <summary>The recording whose picture the back buffer holds (null: unknown, the next frame is drawn whole).</summary>
    FrameRecording m_onBackBuffer;
    readonly List<Tolva.Engine.Rect> m_damage = new();
    /// <summary>Frames drawn only where they differ from the one before.</summary>
    public int PartFrames { get; private set; }
    double m_partArea;

    void DrawWhole(FrameRecording frame)
    {
        m_graphics.BeginFrame(frame.ClearColor);
        frame.Replay(m_graphics);
        m_graphics.EndFrame();
    }

    /// <summary>
    /// Draws onto the back buffer. Once it is known to keep its picture between frames (<see cref="m_kept"/>), only
    /// the regions where this frame differs from the one it holds are drawn again; else the frame is drawn whole.
    /// </summary>
    void DrawToBackBuffer(FrameRecording frame, bool resized)
    {
        if (resized && m_kept == Kept.Yes) m_kept = Kept.Unknown; // a new back buffer is probed again
        if (m_kept != Kept.Yes) ProbeKept();
        if (m_kept == Kept.Yes && m_onBackBuffer != null && frame.FindDamage(m_onBackBuffer, m_damage))
        {
            for (int i = 0; i < m_damage.Count; i++)
            {
                var r = m_damage[i];
                var region = new Rectangle((int)r.x, (int)r.y, (int)r.width, (int)r.height);
                m_graphics.BeginRegion(frame.ClearColor, region, i == 0);
                frame.Replay(m_graphics, r);
                m_graphics.EndFrame();
            }
            PartFrames++;
            foreach (var r in m_damage) m_partArea += r.width * (double)r.height / Math.Max(1.0, (double)m_lastWidth * m_lastHeight);
            if (m_checkParts) CheckPartFrame(frame);
        }
        else DrawWhole(frame);
        m_onBackBuffer = frame;
        if (m_kept is Kept.FirstMark or Kept.SecondMark)
        {
            // The mark stands in the top-left pixel until the next frame, which is drawn whole.
            m_graphics.ClearRect(new Rectangle(0, 0, 1, 1), Mark(m_kept));
            m_onBackBuffer = null;
        }
    }

    enum Kept { Unknown, FirstMark, SecondMark, Yes, No }

    /// <summary>
    /// Whether the back buffer keeps its picture after a present. GL leaves it undefined; a software driver that
    /// copies the buffer to the window keeps it, a swap chain may hand back an older one. Two frames in turn leave a
    /// mark of their own colour in the top-left pixel, and each is looked for after its present.
    /// </summary>
    Kept m_kept = Environment.GetEnvironmentVariable("TOLVA_WHOLE_FRAMES") == "1" ? Kept.No : Kept.Unknown;
    readonly XColor[] m_probe = new XColor[1];
    int m_probeFrom = 30, m_probeFailures;

    static XColor Mark(Kept step) => step == Kept.FirstMark ? new XColor(3, 141, 59, 255) : new XColor(197, 23, 211, 255);

    void ProbeKept()
    {
        if (m_kept == Kept.No) return;
        if (m_kept == Kept.Unknown)
        {
            // Not while the window comes up: its drawable may be made again (first presents, resizes).
            if (FrameCount >= m_probeFrom && m_presentAfterResize == 0) m_kept = Kept.FirstMark;
            return;
        }
        try { GraphicsDevice.GetBackBufferData(new Rectangle(0, 0, 1, 1), m_probe, 0, 1); }
        catch (Exception e)
        {
            Debug.LogWarning("Cannot read the back buffer; every frame is drawn whole: " + e.Message);
            m_kept = Kept.No;
            return;
        }
        if (m_probe[0] != Mark(m_kept))
        {
            // Looked at again a little later a few times (a drawable made again between the two frames).
            if (++m_probeFailures < 3)
            {
                m_kept = Kept.Unknown;
                m_probeFrom = FrameCount + 60;
                return;
            }
            Debug.Log("The back buffer does not keep its picture between frames: every frame is drawn whole");
            m_kept = Kept.No;
        }
        else if (m_kept == Kept.FirstMark) m_kept = Kept.SecondMark;
        else
        {
            m_kept = Kept.Yes;
            Debug.Log("The back buffer keeps its picture between frames: frames are drawn again only where they change");
        }
    }

    /// <summary>TOLVA_CHECK_PART_FRAMES=1: every frame drawn in part is compared with the same frame drawn whole.</summary>
    readonly bool m_logTextures = Environment.GetEnvironmentVariable("TOLVA_LOG_TEXTURES") == "1";
    readonly bool m_checkParts = Environment.GetEnvironmentVariable("TOLVA_CHECK_PART_FRAMES") == "1";
    XColor[] m_checkDrawn, m_checkWhole;
    int m_partFramesDiffering;

    /// <summary>Reads the frame drawn in part, draws it whole over it and compares the two pictures.</summary>
    void CheckPartFrame(FrameRecording frame)
    {
        int w = m_lastWidth, h = m_lastHeight;
        if (m_checkDrawn == null || m_checkDrawn.Length != w * h)
        {
            m_checkDrawn = new XColor[w * h];
            m_checkWhole = new XColor[w * h];
        }
        GraphicsDevice.GetBackBufferData(m_checkDrawn);
        DrawWhole(frame);
        GraphicsDevice.GetBackBufferData(m_checkWhole);
        int differ = 0, first = -1;
        for (int i = 0; i < m_checkDrawn.Length; i++)
        {
            XColor a = m_checkDrawn[i], b = m_checkWhole[i];
            if (a.R == b.R && a.G == b.G && a.B == b.B) continue;
            if (differ++ == 0) first = i;
        }
        if (differ == 0) return;
        m_partFramesDiffering++;
        if (m_partFramesDiffering <= 10)
            Debug.LogError($"[frames] frame {FrameCount + 1} drawn in part differs from it drawn whole in {differ} pixels, the first at "
                + $"{first % w},{first / w}; regions {string.Join(" ", m_damage)}");
    }

    int m_lastWidth, m_lastHeight;

    void EnsureTarget(int w, int h)
    {
        if (m_target != null && !m_target.IsDisposed && m_target.Width == w && m_target.Height == h) return;
        m_target?.Dispose();
        m_target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    bool m_imageDrawn;
    XColor[] m_column;

    /// <summary>
    /// Whether the frame just drawn shows anything: the first frames may show only a clear or a full-window curtain
    /// of one colour. Reads one column of pixels, and only until the first image was found.
    /// </summary>
    bool FrameShowsAnImage()
    {
        if (m_graphics == null || m_graphics.DrawCalls == 0) return false;
        try
        {
            int w = m_drewToTarget ? m_target.Width : GraphicsDevice.PresentationParameters.BackBufferWidth;
            int h = m_drewToTarget ? m_target.Height : GraphicsDevice.PresentationParameters.BackBufferHeight;
            if (m_column == null || m_column.Length != h) m_column = new XColor[h];
            var rect = new Rectangle(w / 2, 0, 1, h);
            if (m_drewToTarget) m_target.GetData(0, rect, m_column, 0, h);
            else GraphicsDevice.GetBackBufferData(rect, m_column, 0, h);
            for (int i = 1; i < h; i++) if (m_column[i] != m_column[0]) return true;
            return false;
        }
        catch (Exception e)
        {
            Debug.LogWarning("Cannot read the first frames back, counting them as drawn: " + e.Message);
            return true;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        // Looked for in the first frames only: a run that shows one colour for ten seconds has no first image.
        if (!m_imageDrawn && !m_paused && FrameCount <= 600) m_imageDrawn = FrameShowsAnImage();
        // A frame drawn straight to the back buffer is already there; one drawn into the target is stretched onto it.
        if (m_drewToTarget && m_target != null && !m_paused)
        {
            var pp = GraphicsDevice.PresentationParameters;
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            m_blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
            m_blit.Draw(m_target, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Microsoft.Xna.Framework.Color.White);
            m_blit.End();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        m_graphics?.Presented();
        m_gate.Presented();
        FramePresented?.Invoke();
        if (m_imageDrawn && !m_firstImagePresented)
        {
            m_firstImagePresented = true;
            FirstImagePresented?.Invoke();
        }
        if (m_firstFramePresented || FrameCount == 0) return;
        m_firstFramePresented = true;
        FirstFramePresented?.Invoke();
    }

    /// <summary>
    /// Waits until the GL driver has carried out every queued drawing command. The last frame may have been drawn
    /// and not presented (the quit comes in the same update); tearing the window down with that work in flight can
    /// hang Mesa's software rasteriser for good (one of its threads leaves while the others wait for it at a barrier,
    /// and closing the display waits for them), so the process never exits.
    /// </summary>
    static void FinishDrawing()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libGL.so.1")]
    static extern void glFinish();

    [DllImport("libSDL2-2.0.so.0")]
    static extern void SDL_ShowWindow(IntPtr window);

    void LogFrameError(Exception e)
    {
        m_frameErrors++;
        if (m_frameErrors <= kMaxLoggedFrameErrors) Debug.LogException(e);
        if (m_frameErrors == kMaxLoggedFrameErrors) Debug.LogError("Further frame errors are not logged.");
    }

    /// <summary>Writes the last drawn frame (the render target) as a PNG.</summary>
    void TakeScreenshot()
    {
        if (m_screenshotTaken || string.IsNullOrEmpty(m_options.screenshotPath)) return;
        m_screenshotTaken = true;
        if (!m_hasDrawn)
        {
            Debug.LogError($"No frame was drawn; screenshot {m_options.screenshotPath} not written.");
            return;
        }
        try
        {
            // A quit that was not foreseen (a signal, the window closed) finds the last frame on the back buffer,
            // which a swap may have cleared: the scene is drawn once more into the target.
            if (!m_drewToTarget)
            {
                EnsureTarget(m_lastWidth, m_lastHeight);
                GraphicsDevice.SetRenderTarget(m_target);
                m_graphics.Width = m_lastWidth;
                m_graphics.Height = m_lastHeight;
                try { m_pipeline.Render(m_graphics, (float)m_lastWidth / Math.Max(1, Screen.width)); }
                finally { GraphicsDevice.SetRenderTarget(null); }
            }
            var pixels = new byte[m_target.Width * m_target.Height * 4];
            m_target.GetData(pixels);
            ImageCodec.WritePng(m_options.screenshotPath, m_target.Width, m_target.Height, pixels);
            Debug.Log($"Screenshot of frame {FrameCount} written to {m_options.screenshotPath} ({m_target.Width}x{m_target.Height})");
        }
        catch (Exception e)
        {
            Debug.LogError($"Screenshot {m_options.screenshotPath} not written: {e.Message}");
        }
    }

    /// <summary>The one quit path: last screenshot, then the game's quit notice (it saves there).</summary>
    void Quit()
    {
        if (m_quitSent) return;
        m_quitSent = true;
        Debug.Log($"Quitting after {FrameCount} frames ({SkippedFrames} not drawn again: nothing had changed; {PartFrames} drawn again only where they changed, on {(PartFrames > 0 ? 100 * m_partArea / PartFrames : 0):F0}% of the window on average; {SlowFrames} came later than a period apart, the screen at rest)");
        if (m_checkParts) Debug.Log($"[frames] {PartFrames} frames drawn in part, each compared with it drawn whole: {m_partFramesDiffering} differed");
        if (m_options.screenshotFrame <= 0) TakeScreenshot();
        else if (!m_screenshotTaken && !string.IsNullOrEmpty(m_options.screenshotPath))
            Debug.LogError($"Screenshot frame {m_options.screenshotFrame} was never reached ({FrameCount} frames run).");
        try { m_runtime?.SendQuit(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            FinishDrawing();
            if (m_runtime != null && m_runtime.Sync.PostedFromOtherThread == WakeForPost) m_runtime.Sync.PostedFromOtherThread = null;
            m_wakeEventType = uint.MaxValue;
            Screen.ResolutionRequested -= OnResolutionRequested;
            m_sigterm?.Dispose();
            m_sigint?.Dispose();
            m_target?.Dispose();
            m_blit?.Dispose();
            m_graphics?.Dispose();
        }
        base.Dispose(disposing);
    }
}
