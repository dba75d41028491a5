using System.ComponentModel;
using System.Diagnostics;
using Debug = Tolva.Engine.Debug;

namespace Tolva.LevelMapNS;

/// <summary>
/// Opens a web address in the system browser through the desktop's opener, the address handed over as one argument
/// and never through a shell; only http and https addresses are opened.
/// </summary>
public static class SystemBrowser
{
    public const string kOpener = "xdg-open";

    /// <summary>Starts the opener (tests replace it to see what would run).</summary>
    public static Func<ProcessStartInfo, Process> s_start = Process.Start;

    static SystemBrowser() => Tolva.Engine.ResetRegistry.Register(typeof(SystemBrowser), () => s_start = Process.Start);

    /// <summary>The start request for the address; null when it is not an absolute http(s) address.</summary>
    public static ProcessStartInfo Request(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return null;
        var psi = new ProcessStartInfo(kOpener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    /// <summary>True when the opener started; a refused address or a missing opener is a log line.</summary>
    public static bool Open(string url)
    {
        var psi = Request(url);
        if (psi == null)
        {
            Debug.LogError("Not a web address, not opened: " + url);
            return false;
        }
        try
        {
            using var p = s_start(psi);
            Debug.Log("Opened " + psi.ArgumentList[0] + " with " + kOpener);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning("No browser opener (" + kOpener + ") to show " + psi.ArgumentList[0] + ": " + e.Message);
            return false;
        }
    }
}
