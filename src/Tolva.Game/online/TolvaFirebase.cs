using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The analytics back end's start-up. Every desktop build (Windows, Linux, macOS) takes the desktop branch: its
/// back end is the local event log, ready at once with nothing to check or download.
/// </summary>
public static class TolvaFirebase
{
    enum State { NotStarted, Initializing, Ready, Failed }

    static State s_state;

    /// <summary>Whether this build runs as a desktop player (tests can pretend otherwise).</summary>
    public static Func<bool> IsDesktop = DefaultIsDesktop;

    static TolvaFirebase() => ResetRegistry.Register(typeof(TolvaFirebase), Reset);

    public static void Reset()
    {
        s_state = State.NotStarted;
        IsDesktop = DefaultIsDesktop;
    }

    static bool DefaultIsDesktop() => OperatingSystem.IsWindows() || OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Starts the back end unless it is ready, starting or failed; returns at once.</summary>
    public static void Initialize()
    {
        if (s_state != State.NotStarted) return;
        s_state = State.Initializing;
        if (IsDesktop()) OnInitSuccess();
        // No mobile back end is built into this game: any other platform ends failed, with the reason in the log.
        else
        {
            OnInitFail();
            TolvaAnalytics.ReportException(new PlatformNotSupportedException("Init firebase fail, no analytics back end on this platform"));
        }
    }

    /// <summary>The start-up has finished, ready or failed.</summary>
    public static bool IsInitilized() => s_state is State.Ready or State.Failed;

    public static bool IsInitializedWithError() => s_state == State.Failed;

    /// <summary>Events with an analytics part are sent only once this is true.</summary>
    public static bool IsReady() => s_state == State.Ready;

    static void OnInitSuccess()
    {
        s_state = State.Ready;
        Debug.Log("Init Firebase success");
    }

    static void OnInitFail() => s_state = State.Failed;
}
