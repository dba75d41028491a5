/*
 * Turns the executable's arguments into one object of plain fields, or into a null result with a
 * single error message. Parse walks the arguments once; an option with a value takes the following
 * argument through the local function Value, which moves the loop index. Checks that involve two
 * options wait until the loop has ended, so the order on the command line does not matter. Fields
 * left at 0, null or false mean the option was not given, and Program relies on that when it picks
 * a run and its defaults.
 */
using System.Globalization;

namespace Tolva.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class LaunchOptions
{
    public string dataDir;
    /// <summary>
    /// 0 stands for not given, since the parser accepts only 1 and up.
    /// </summary>
    public int frames;
    public string screenshot;
    public int screenshotFrame;
    /// <summary>
    /// Set together or not at all: both stay 0 without --size, and a rejected size ends the parse.
    /// </summary>
    public int width, height;
    public bool headless;
    public bool backendDemo;
    public string scene;
    /// <summary>
    /// The raw text: Parse only checks that it can be read, and Main applies it later.
    /// </summary>
    public string clock;
    public bool help;

    /// <summary>The --help text; the check scenes are listed from the table that starts them.</summary>
    public static string Usage => kUsageHead + WrapNames(CheckScenes.Names);

    const string kUsageHead =
        "Usage: Tolva [--data-dir DIR] [--frames N] [--screenshot FILE [--screenshot-frame K]] [--size WxH]\n" +
        "             [--headless] [--backend-demo] [--clock TIME|+OFFSET] [--scene NAME] [--help]\n" +
        "  --data-dir DIR        save and log folder (default: the per-user data folder)\n" +
        "  --frames N            quit after N frames, saving as on a normal quit\n" +
        "  --screenshot FILE     write a PNG of the last frame (or of frame K)\n" +
        "  --size WxH            initial window size in pixels, overriding the game's request\n" +
        "  --headless            no window and no drawing; needs --frames\n" +
        "  --backend-demo        draw a test scene instead of the game\n" +
        "  --clock TIME|OFFSET   run the game's clock from a local time (2027-01-05T09:00) or shifted\n" +
        "                        from now (+3d, -90m, +2h, +1.12:00:00); lives, daily resets, timers\n" +
        "  --scene NAME          start a check scene instead of the game, one of:\n";

    /// <summary>
    /// Joins the names with commas, breaking before a name that would pass column 78. A name too
    /// long for any line is not cut; it gets a line to itself.
    /// </summary>
    static string WrapNames(IEnumerable<string> names)
    {
        var b = new System.Text.StringBuilder();
        int line = 0;
        foreach (var n in names)
        {
            // The 2 is the ", " in front of the name. At column 70 a 6-letter name still fits (70
            // + 6 + 2 = 78), while a 7-letter one starts a new line.
            if (line > 0 && line + n.Length + 2 > 78) { b.Append(",\n"); line = 0; }
            // A fresh line counts its indent, so the limit holds for the full printed width.
            if (line == 0) { b.Append("                          "); line = 26; }
            else { b.Append(", "); line += 2; }
            b.Append(n);
            line += n.Length;
        }
        return b.ToString();
    }

    /// <summary>Parses the arguments; on failure returns null and says why.</summary>
    public static LaunchOptions Parse(string[] args, out string error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                // An argument starting with "--" is taken as the next option, not as a value, so
                // "--data-dir --headless" fails on the missing folder. A single dash passes, which
                // lets "--clock -90m" work.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    o.dataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--frames":
                    if (!PositiveInt(Value(), out o.frames)) { error = "--frames needs a whole number above 0"; return null; }
                    break;
                case "--screenshot":
                    o.screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--screenshot-frame":
                    if (!PositiveInt(Value(), out o.screenshotFrame)) { error = "--screenshot-frame needs a whole number above 0"; return null; }
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out o.width, out o.height))
                    {
                        error = $"--size needs WIDTHxHEIGHT, each {Engine.MonoGame.MonoGameHost.kMinWindowSide}..{Engine.MonoGame.MonoGameHost.kMaxWindowSide}";
                        return null;
                    }
                    break;
                case "--headless": o.headless = true; break;
                case "--backend-demo": o.backendDemo = true; break;
                case "--scene":
                    o.scene = Value();
                    if (string.IsNullOrWhiteSpace(o.scene)) { error = "--scene needs a name"; return null; }
                    break;
                case "--clock":
                    o.clock = Value();
                    if (!GameClock.TryParseOption(o.clock, out _, out _))
                    {
                        error = "--clock needs a local time such as 2027-01-05T09:00 or an offset such as +3d, -90m, +2h";
                        return null;
                    }
                    break;
                // Parsing goes on after this, so a bad option elsewhere still yields the error
                // instead of the help.
                case "--help": case "-h": o.help = true; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // A repeated option has simply overwritten its earlier value by now, so these checks see
        // the last one given.
        if (o.screenshotFrame > 0 && o.screenshot == null) { error = "--screenshot-frame needs --screenshot"; return null; }
        // Frame K may equal the last frame: with --frames 10, K = 10 passes and 11 is refused.
        // Without --frames there is no last frame to compare with.
        if (o.frames > 0 && o.screenshotFrame > o.frames) { error = $"--screenshot-frame {o.screenshotFrame} is after the last frame {o.frames}"; return null; }
        // The headless loop counts up to frames, so 0 would end the run before its first frame.
        if (o.headless && o.frames == 0) { error = "--headless needs --frames"; return null; }
        if (o.headless && o.screenshot != null) { error = "--headless draws nothing, so it cannot take a screenshot"; return null; }
        return o;
    }

    /// <summary>
    /// Digits only: null, "", "+5", " 5" and numbers too large for an int fail in TryParse, and "0"
    /// fails the test after it.
    /// </summary>
    static bool PositiveInt(string s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v > 0;

    /// <summary>
    /// Splits at the first x of either case: "540x960" gives x = 3, then 540 and 960, which must
    /// both lie within the window limits. "x960", "540x" and "540x960x2" fail. When it returns
    /// false, both results are 0.
    /// </summary>
    public static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        if (string.IsNullOrEmpty(s)) return false;
        int x = s.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        // The width may already be filled in when the height fails, hence the reset of both.
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            || !int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)) { w = h = 0; return false; }
        const int lo = Engine.MonoGame.MonoGameHost.kMinWindowSide, hi = Engine.MonoGame.MonoGameHost.kMaxWindowSide;
        if (w < lo || h < lo || w > hi || h > hi) { w = h = 0; return false; }
        return true;
    }
}
