using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Where the board sends the faults it survives (a level bubble it could not place, a turn step that threw). The
/// board knows no analytics: the game's boot points this at its reporter.
/// </summary>
public static class BoardFaults
{
    static readonly Action<Exception> s_logOnly = e =>
    {
        try { Debug.LogError("Reported exception: " + e); }
        catch { }
    };

    public static Action<Exception> s_report = s_logOnly;

    static BoardFaults() => ResetRegistry.Register(typeof(BoardFaults), () => s_report = s_logOnly);

    /// <summary>Reports <paramref name="e"/>; never throws.</summary>
    public static void Report(Exception e)
    {
        try { s_report(e); }
        catch { }
    }
}
