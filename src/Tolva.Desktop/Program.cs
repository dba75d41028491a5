/*
 * Starts the program: Main reads the options, prepares the data folder, the log and the clock,
 * then hands over to a windowed or a headless run. Both runs go through Boot, which picks the
 * demo, a check scene or the game; the window host gets it as a callback, while the headless run
 * calls it just before its frame loop. Each run turns an exception into an exit code and sends the
 * quit notice in a finally block, so saving is attempted after a crash too. The log file is closed
 * last, after that notice.
 */
using Process = System.Diagnostics.Process;
using Tolva.Engine;
using Tolva.Engine.MonoGame;

namespace Tolva.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 for a finished run or --help, 1 when the data folder cannot be made or the run
    /// throws, 2 for a bad command line.
    /// </summary>
    public static int Main(string[] args)
    {
        IdleTrim.TuneAllocator();
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Tolva: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // Must come before the folder is created and the log path is built, as both read DataRoot.
        if (options.dataDir != null) AppPaths.DataRoot = options.dataDir;
        // An existing folder is no error here. A failure goes to the console because the log file
        // is not open yet.
        try { Directory.CreateDirectory(AppPaths.DataRoot); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Tolva: cannot create the data folder {AppPaths.DataRoot}: {e.Message}");
            return 1;
        }
        Debug.OpenLogFile(Path.Combine(AppPaths.DataRoot, "Logs", "Player.log"));
        Debug.Log($"Tolva starting, data folder {AppPaths.DataRoot}");
        if (options.clock != null)
        {
            // The result can be ignored: Parse has already refused text that does not read as a
            // time or offset. Applied ahead of both runs, so Boot starts on the changed clock.
            GameClock.TryApplyOption(options.clock);
            Debug.Log($"Clock set to {GameClock.Now:yyyy-MM-dd HH:mm:ss} by --clock {options.clock}");
        }
        GameClock.WatchOffsetFile(Environment.GetEnvironmentVariable("TOLVA_CLOCK_FILE"));
        try
        {
            return options.headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            // Runs after the chosen run's own finally block, so what is logged while quitting
            // still reaches the file.
            Debug.CloseLogFile();
        }
    }

    /// <summary>
    /// The demo wins over a scene, and a scene over the game, when several are asked for.
    /// </summary>
    static void Boot(LaunchOptions o)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        if (o.backendDemo) BackendDemo.Build();
        else if (o.scene != null)
        {
            // Parse checks only that some name was given, so an unknown one is first noticed here;
            // it is logged with the known names and a quit is requested.
            if (!CheckScenes.Boot(o.scene))
            {
                Debug.LogError($"No check scene named '{o.scene}'; known: {string.Join(", ", CheckScenes.Names)}");
                Runtime.Current.RequestQuit();
            }
        }
        else GameBoot.Boot();
        // The first figure covers this method alone; the second counts from the creation of the
        // process, so it includes runtime start-up and everything Main did before.
        Debug.Log($"Boot took {sw.ElapsedMilliseconds} ms, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after process start");
    }

    static int RunWindow(LaunchOptions o)
    {
        var hostOptions = new HostOptions
        {
            windowWidth = o.width,
            windowHeight = o.height,
            frames = o.frames,
            screenshotPath = o.screenshot,
            screenshotFrame = o.screenshotFrame,
            onReady = () => Boot(o),
        };
        // Only the real game gets the splash; the demo and the check scenes go without.
        if (!o.backendDemo && o.scene == null)
        {
            // The title screen's sky and name while the game boots (its first frame comes after the boot).
            hostOptions.splashColor = new Color(125 / 255f, 206 / 255f, 254 / 255f);
            // Byte channels scaled to 0..1, so 50 becomes about 0.196. The f suffix matters:
            // integer division would give 0.
            hostOptions.splashBottomColor = new Color(50 / 255f, 99 / 255f, 202 / 255f);
            hostOptions.splashText = "Tolva";
            hostOptions.splashTextY = 0.3125f;
            hostOptions.splashTextHeight = 0.109f;
        }
        // Declared outside the try so that the handlers below can tell a constructor that threw
        // (still null) from a failure later in the run.
        MonoGameHost host = null;
        // Check scenes get this preparation as well, unlike the splash; only the demo skips it.
        if (!o.backendDemo)
        {
            // Made on worker threads while the window opens and the title shows.
            LevelBundle.StartReadAhead(LevelBundle.DefaultPath);
            GameSounds.StartSynthesis();
            ArtPrebuild.Start();
        }
        try
        {
            host = new MonoGameHost(hostOptions);
            host.FirstFramePresented += () =>
            {
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Debug.Log($"First frame drawn at {ms:0} ms");
            };
            host.FirstImagePresented += () =>
            {
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Debug.Log($"First image drawn at {ms:0} ms");
                // Started only now: begun with the others it slowed the window's own start (type loading and
                // compiling alongside it), and the boot right after the splash is its first user.
                if (!o.backendDemo) JsonPrewarm.Start();
            };
            // Hooked up before Run, like the handlers above, so the first frames are not missed.
            LogFirstLevelShown(host);
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            if (host == null) Debug.LogError("The window could not be opened; is a display (DISPLAY) and OpenGL available?");
            return 1;
        }
        finally
        {
            // A crash still gets the quit notice, so the game saves what it has.
            try { Runtime.Current.SendQuit(); } catch (Exception e) { Debug.LogException(e); }
            // Comes after the quit notice, so the host still exists while the game saves. The
            // notice has its own catch, so a failure there cannot skip this.
            host?.Dispose();
        }
    }

    /// <summary>Logs when the first level's board is on screen (the start-up benchmark reads it).</summary>
    static void LogFirstLevelShown(MonoGameHost host)
    {
        bool started = false;
        // Assigned null first because the lambda names itself in order to unsubscribe.
        Action presented = null;
        BubbleSceneManager.s_onGamePreStart += () => started = true;
        presented = () =>
        {
            // Frames shown before a game starts are passed over. The first one after the flag is
            // set gets logged, and the handler then removes itself, so the time is reported once.
            if (!started) return;
            host.FramePresented -= presented;
            var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Debug.Log($"First level drawn at {ms:0} ms");
            // Methods the ahead-of-time build did not cover cost their compile time on this road.
            Debug.Log($"By then {System.Runtime.JitInfo.GetCompiledMethodCount()} methods were compiled at run time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
        };
        host.FramePresented += presented;
    }

    static int RunHeadless(LaunchOptions o)
    {
        ImageCodec.Install();
        // Without --size both sides are 0 and the run uses 540 x 960.
        var host = new HeadlessHost(o.width > 0 ? o.width : 540, o.height > 0 ? o.height : 960);
        try
        {
            // Nobody can touch a run without a window: the start-up lessons would wait for ever.
            Tolva.BubbleGameNS.TutorialManager.s_lessonsOn = false;
            Boot(o);
            var runtime = host.runtime;
            // The quit flag is read before each frame, so a request made during Boot or a frame
            // can end the run short of the asked count.
            for (int i = 0; i < o.frames && !runtime.QuitRequested; i++) host.Frame();
            Debug.Log($"Headless run ended after {Time.frameCount} frames");
            return 0;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 1;
        }
        finally
        {
            // Reached after a normal end and after an exception alike; an error while quitting is
            // logged and leaves the exit code as it was.
            try { host.runtime.SendQuit(); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
