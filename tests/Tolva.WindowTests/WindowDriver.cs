using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>Reads the game's log and presses what it reports, through xdotool.</summary>
public sealed class WindowDriver
{
    readonly GameProcess m_game;
    readonly Process m_process;
    readonly StringBuilder m_steps;
    readonly string m_window;
    int m_width, m_height;

    public WindowDriver(GameProcess game, Process process, StringBuilder steps)
    {
        m_game = game;
        m_process = process;
        m_steps = steps;
        var end = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < end && !process.HasExited)
        {
            var found = Xdotool("search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Trim();
            if (found.Length > 0)
            {
                m_window = found.Split('\n')[^1];
                var geometry = Xdotool("getwindowgeometry", "--shell", m_window);
                m_width = ShellValue(geometry, "WIDTH");
                m_height = ShellValue(geometry, "HEIGHT");
                if (m_width > 0) break;
            }
            Thread.Sleep(200);
        }
        m_steps.AppendLine($"window {m_window} {m_width}x{m_height}");
    }

    int Count(string marker) => Regex.Matches(m_game.Log, Regex.Escape(marker)).Count;

    /// <summary>How often the marker shows in the log so far.</summary>
    public int Occurrences(string marker) => Count(marker);

    public void WaitLog(string marker, int seconds, int occurrence = 1)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end && !m_process.HasExited)
        {
            try { if (Count(marker) >= occurrence) return; } catch (IOException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"no '{marker}' (#{occurrence}) within {seconds} s");
    }

    /// <summary>Waits until one of the markers shows in the log.</summary>
    public void WaitAny(string[] markers, int seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end && !m_process.HasExited)
        {
            try { if (markers.Any(m => Count(m) > 0)) { m_steps.AppendLine("saw one of " + string.Join(", ", markers)); return; } } catch (IOException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"none of {string.Join(", ", markers)} within {seconds} s");
    }

    public void Expect(string marker, int seconds, int occurrence = 1)
    {
        WaitLog(marker, seconds, occurrence);
        m_steps.AppendLine("saw " + marker);
    }

    /// <summary>Waits for the dialog's button report (the given opening of that dialog) and clicks the button.</summary>
    public void Press(string panel, string buttonContains, int seconds, int opening = 1)
    {
        string opened = $"[ui] {panel} opened";
        var end = DateTime.UtcNow.AddSeconds(seconds);
        Match hit = null;
        while (DateTime.UtcNow < end && !m_process.HasExited && hit == null)
        {
            string log;
            try { log = m_game.Log; } catch (IOException) { Thread.Sleep(100); continue; }
            int at = -1;
            for (int i = 0; i < opening; i++)
            {
                at = log.IndexOf(opened, at + 1, StringComparison.Ordinal);
                if (at < 0) break;
            }
            if (at >= 0)
            {
                int next = log.IndexOf(opened, at + 1, StringComparison.Ordinal);
                var block = next < 0 ? log[at..] : log[at..next];
                foreach (Match m in Regex.Matches(block, Regex.Escape($"[ui] {panel} button ") + @"(\S+) at ([\d.]+),([\d.]+)"))
                    if (m.Groups[1].Value.Contains(buttonContains, StringComparison.OrdinalIgnoreCase)) { hit = m; break; }
            }
            if (hit == null) Thread.Sleep(150);
        }
        if (hit == null) throw new InvalidOperationException($"{panel} never offered a '{buttonContains}' button (opening {opening})");
        float fx = float.Parse(hit.Groups[2].Value, CultureInfo.InvariantCulture), fy = float.Parse(hit.Groups[3].Value, CultureInfo.InvariantCulture);
        Thread.Sleep(300);
        Click((int)(fx * m_width), (int)(fy * m_height));
        m_steps.AppendLine($"pressed {panel}/{hit.Groups[1].Value} at {fx:F3},{fy:F3}");
    }

    /// <summary>
    /// Waits until the level start dialog of this opening takes answers; its one-time booster lesson (from the fifth
    /// level on) is passed with its continue button first.
    /// </summary>
    public void PassStartDialogLesson(int seconds = 40)
    {
        const string opened = "[ui] LevelStartPanel opened";
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end && !m_process.HasExited)
        {
            string log;
            try { log = m_game.Log; } catch (IOException) { Thread.Sleep(100); continue; }
            int at = log.LastIndexOf(opened, StringComparison.Ordinal);
            if (at >= 0)
            {
                var block = log[at..];
                int lesson = block.IndexOf("[ui] LevelStartPanel lesson", StringComparison.Ordinal);
                int ready = block.IndexOf("[ui] LevelStartPanel ready", StringComparison.Ordinal);
                if (ready >= 0 && (lesson < 0 || ready < lesson)) return;
                if (lesson >= 0)
                {
                    int openings = Regex.Matches(log, Regex.Escape(opened)).Count;
                    int readies = Count("[ui] LevelStartPanel ready");
                    for (int attempt = 0; attempt < 6; attempt++)
                    {
                        Press("LevelStartPanel", "ContinueButton", seconds, openings);
                        var wait = DateTime.UtcNow.AddSeconds(2.5);
                        while (DateTime.UtcNow < wait && !m_process.HasExited)
                        {
                            try { if (Count("[ui] LevelStartPanel ready") > readies) { m_steps.AppendLine("passed the booster lesson"); return; } } catch (IOException) { }
                            Thread.Sleep(100);
                        }
                    }
                    throw new InvalidOperationException("the booster lesson's continue button did not answer");
                }
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the level start dialog never took answers");
    }

    /// <summary>Presses until the game logs the answer: a dialog ignores taps while its opening sequence runs.</summary>
    public void PressUntil(string panel, string buttonContains, string answer, int seconds, int opening)
    {
        for (int attempt = 0; attempt < 6; attempt++)
        {
            Press(panel, buttonContains, seconds, opening);
            try
            {
                WaitLog(answer, 2);
                m_steps.AppendLine("saw " + answer);
                return;
            }
            catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException($"{panel} never answered {answer}");
    }

    readonly Dictionary<string, int> m_openings = new();

    /// <summary>Lines of the log that are exactly the given text ("Start Level 1" is not "Start Level 12").</summary>
    public int CountLines(string line)
    {
        int n = 0;
        foreach (var l in m_game.Log.Split('\n')) if (l.TrimEnd('\r') == line) n++;
        return n;
    }

    public void WaitLines(string line, int count, int seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end && !m_process.HasExited)
        {
            try { if (CountLines(line) >= count) { m_steps.AppendLine("saw " + line); return; } } catch (IOException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"no '{line}' (#{count}) within {seconds} s");
    }

    /// <summary>
    /// Presses a button of the next opening of a dialog (openings are counted per dialog since the driver started)
    /// until the game logs a new answer.
    /// </summary>
    public void Answer(string panel, string buttonContains, string answer, int seconds = 40)
    {
        int opening = m_openings.GetValueOrDefault(panel) + 1;
        m_openings[panel] = opening;
        int before = Count(answer);
        for (int attempt = 0; attempt < 6; attempt++)
        {
            Press(panel, buttonContains, seconds, opening);
            var end = DateTime.UtcNow.AddSeconds(2.5);
            while (DateTime.UtcNow < end && !m_process.HasExited)
            {
                try { if (Count(answer) > before) { m_steps.AppendLine("saw " + answer); return; } } catch (IOException) { }
                Thread.Sleep(100);
            }
        }
        throw new InvalidOperationException($"{panel} never answered {answer}");
    }

    /// <summary>Waits for the given report of "aim ready" and returns the turret's place, as window fractions.</summary>
    public (float x, float y) WaitAimReady(int occurrence, int seconds = 60)
    {
        const string marker = "[ui] BubbleGame aim ready, turret at ";
        // A start-up lesson stands before the aim: it is answered as a player would, with a press where it points.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end && !m_process.HasExited)
        {
            try
            {
                if (Count(marker) >= occurrence) break;
                TapLessons();
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        WaitLog(marker, 1, occurrence);
        var ms = Regex.Matches(m_game.Log, Regex.Escape(marker) + @"([\d.]+),([\d.]+)");
        var m = ms[occurrence - 1];
        m_steps.AppendLine("aim ready #" + occurrence);
        return (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    int m_lessonsTapped;
    DateTime m_lastLessonTap;

    /// <summary>
    /// Presses each start-up lesson's reported point, held for a few frames so the game sees it; a lesson still
    /// open 3 s after its press (a press between two slow frames) is pressed again.
    /// </summary>
    public int TapLessons()
    {
        var log = m_game.Log;
        var ms = Regex.Matches(log, @"\[ui\] lesson (\w+) tap at ([\d.]+),([\d.]+)");
        int tapped = 0;
        for (; m_lessonsTapped < ms.Count; m_lessonsTapped++, tapped++) TapLesson(ms[m_lessonsTapped]);
        int shown = Regex.Matches(log, @"\[lesson\] \w+ shown").Count;
        bool open = shown > Regex.Matches(log, @"\[lesson\] \w+ completed").Count;
        // Only the open lesson's own point is pressed again, once it has reported one.
        if (tapped == 0 && open && ms.Count == shown && DateTime.UtcNow - m_lastLessonTap > TimeSpan.FromSeconds(3))
        {
            TapLesson(ms[^1]);
            tapped++;
        }
        return tapped;
    }

    void TapLesson(Match m)
    {
        float fx = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), fy = float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Xdotool("mousemove", "--window", m_window, ((int)(fx * m_width)).ToString(CultureInfo.InvariantCulture), ((int)(fy * m_height)).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(250);
        Xdotool("mouseup", "1");
        m_lastLessonTap = DateTime.UtcNow;
        m_steps.AppendLine("lesson " + m.Groups[1].Value + " answered");
    }

    /// <summary>
    /// A shot straight up from a point above the turret (window fractions), pressed again while the game reports no
    /// shot (a press and release between two frames of a slow machine is never seen); waits for it to resolve.
    /// </summary>
    public void ShootUpFrom((float x, float y) turret) => ShootFrom(turret, 0f, 0.15f);

    /// <summary>
    /// A shot towards the point <paramref name="right"/> and <paramref name="up"/> window fractions from the turret,
    /// pressed again while the game reports no shot; waits for it to resolve.
    /// </summary>
    public void ShootFrom((float x, float y) turret, float right, float up)
    {
        const string fired = "[ui] BubbleGame shot";
        int before = Count(fired);
        int x = (int)((turret.x + right) * m_width), y = (int)((turret.y - up) * m_height);
        for (int attempt = 0; attempt < 5; attempt++)
        {
            Xdotool("mousemove", "--window", m_window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(150);
            Xdotool("mousedown", "1");
            Thread.Sleep(300);
            Xdotool("mousemove_relative", "--", "1", "-2");
            Thread.Sleep(300);
            Xdotool("mouseup", "1");
            var end = DateTime.UtcNow.AddSeconds(3);
            while (DateTime.UtcNow < end && !m_process.HasExited)
            {
                try
                {
                    if (Count(fired) > before)
                    {
                        m_steps.AppendLine("shot");
                        Thread.Sleep(1800);
                        return;
                    }
                }
                catch (IOException) { }
                Thread.Sleep(100);
            }
            m_steps.AppendLine("shot not seen; pressing again");
        }
        throw new InvalidOperationException("the game took no shot");
    }

    /// <summary>A screenshot of the game's window alone (ImageMagick); false when none was written.</summary>
    public bool WindowShot(string path)
    {
        try
        {
            using var import = Process.Start(new ProcessStartInfo("import", $"-window {m_window} {path}") { UseShellExecute = false });
            import?.WaitForExit(10000);
        }
        catch (Exception) { return false; }
        return File.Exists(path);
    }

    /// <summary>A screenshot of the virtual screen, for looking at a failed step.</summary>
    public static void Screenshot(string path)
    {
        try
        {
            using var import = Process.Start(new ProcessStartInfo("import", $"-window root {path}") { UseShellExecute = false });
            import?.WaitForExit(10000);
        }
        catch (Exception) { }
    }

    /// <summary>Notes why a driver stopped and keeps the screen of that moment beside the test's data.</summary>
    public static void NoteStop(StringBuilder steps, string dir, Exception e)
    {
        steps.AppendLine("driver stopped: " + e.Message);
        var shot = Path.Combine(dir, "stopped.png");
        Screenshot(shot);
        steps.AppendLine("screen at the stop: " + shot);
    }

    void Click(int x, int y)
    {
        Xdotool("mousemove", "--window", m_window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(300);
        Xdotool("mouseup", "1");
        // The game reads the pointer once a frame: the release must be seen where it happened, before the next move.
        Thread.Sleep(150);
    }

    /// <summary>
    /// A shot straight up from just above the turret; waits for it to resolve. When the game reports its shots
    /// (TOLVA_UI_LOG=1) and none came, it presses once more: a short press can fall between two slow frames.
    /// </summary>
    public void ShootUp()
    {
        const string fired = "[ui] BubbleGame shot";
        int before = Count(fired);
        int x = m_width / 2, y = (int)(m_height * 0.55f);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Xdotool("mousemove", "--window", m_window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(100);
            Xdotool("mousedown", "1");
            Thread.Sleep(250);
            Xdotool("mousemove_relative", "--", "1", "-2");
            Thread.Sleep(150);
            Xdotool("mouseup", "1");
            m_steps.AppendLine("shot");
            Thread.Sleep(2200);
            bool reported;
            try { reported = Count("[ui] BubbleGame aim ready") > 0; } catch (IOException) { break; }
            if (!reported || Count(fired) > before) break;
            m_steps.AppendLine("shot not seen; pressing again");
        }
    }

    /// <summary>Waits for the report of a button outside the dialogs ("[ui] OWNER button NAME at x,y") and taps it.</summary>
    public void PressReported(string owner, string button, int seconds, int occurrence = 1)
    {
        var marker = $"[ui] {owner} button {button} at ";
        WaitLog(marker, seconds, occurrence);
        var all = Regex.Matches(m_game.Log, Regex.Escape(marker) + @"([\d.]+),([\d.]+)");
        var hit = all[^1];
        float fx = float.Parse(hit.Groups[1].Value, CultureInfo.InvariantCulture), fy = float.Parse(hit.Groups[2].Value, CultureInfo.InvariantCulture);
        Click((int)(fx * m_width), (int)(fy * m_height));
        m_steps.AppendLine($"pressed {owner}/{button} at {fx:F3},{fy:F3}");
    }

    /// <summary>Resizes the game's window (the virtual screen has no window manager to refuse it).</summary>
    public void Resize(int width, int height)
    {
        Xdotool("windowsize", m_window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        m_width = width;
        m_height = height;
        m_steps.AppendLine($"resized to {width}x{height}");
    }

    /// <summary>
    /// Presses and releases a key in the game's window, held long enough for a slow frame to see it (the game reads
    /// the keyboard's state once a frame).
    /// </summary>
    public void Key(string key)
    {
        Xdotool("windowfocus", m_window);
        Thread.Sleep(100);
        Xdotool("keydown", key);
        Thread.Sleep(300);
        Xdotool("keyup", key);
        m_steps.AppendLine("key " + key);
    }

    /// <summary>Clicks with a mouse button (1 left, 2 middle, 3 right) at fractions of the window from its top left.</summary>
    public void ClickAt(float fx, float fy, int button)
    {
        int x = (int)(fx * m_width), y = (int)(fy * m_height);
        Xdotool("mousemove", "--window", m_window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool("mousedown", button.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(120);
        Xdotool("mouseup", button.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        m_steps.AppendLine($"button {button} at {fx:F3},{fy:F3}");
    }

    /// <summary>A left-button drag between two points (fractions of the window) in even steps.</summary>
    public void Drag(float fx0, float fy0, float fx1, float fy1, int steps, int msPerStep)
    {
        string X(float f) => ((int)(f * m_width)).ToString(CultureInfo.InvariantCulture);
        string Y(float f) => ((int)(f * m_height)).ToString(CultureInfo.InvariantCulture);
        Xdotool("mousemove", "--window", m_window, X(fx0), Y(fy0));
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        // Relative moves: a held button's absolute warps are not seen by the game's pointer.
        int px = (int)(fx0 * m_width), py = (int)(fy0 * m_height);
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(msPerStep);
            int nx = (int)((fx0 + (fx1 - fx0) * i / steps) * m_width), ny = (int)((fy0 + (fy1 - fy0) * i / steps) * m_height);
            Xdotool("mousemove_relative", "--", (nx - px).ToString(CultureInfo.InvariantCulture), (ny - py).ToString(CultureInfo.InvariantCulture));
            px = nx;
            py = ny;
        }
        Thread.Sleep(msPerStep);
        Xdotool("mouseup", "1");
        Thread.Sleep(150);
        m_steps.AppendLine($"dragged {fx0:F3},{fy0:F3} to {fx1:F3},{fy1:F3} in {steps} steps");
    }

    /// <summary>Turns the wheel one step up (towards the screen's top) or down over a point.</summary>
    public void Wheel(float fx, float fy, bool up)
    {
        int x = (int)(fx * m_width), y = (int)(fy * m_height);
        Xdotool("mousemove", "--window", m_window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool("click", up ? "4" : "5");
        Thread.Sleep(500);
        m_steps.AppendLine($"wheel {(up ? "up" : "down")} at {fx:F3},{fy:F3}");
    }

    /// <summary>Types text into the focused window.</summary>
    public void Type(string text)
    {
        Xdotool("type", "--delay", "60", text);
        Thread.Sleep(200);
        m_steps.AppendLine("typed " + text);
    }

    /// <summary>The last line of the log that matches the pattern.</summary>
    public Match LastLog(string pattern)
    {
        var all = Regex.Matches(m_game.Log, pattern);
        return all.Count > 0 ? all[^1] : Match.Empty;
    }

    /// <summary>Clicks a point given as fractions of the window from its top left.</summary>
    public void ClickAt(float fx, float fy)
    {
        Click((int)(fx * m_width), (int)(fy * m_height));
        m_steps.AppendLine($"clicked {fx:F3},{fy:F3}");
    }

    public static int ShellValue(string shell, string key)
    {
        var m = Regex.Match(shell, "^" + key + @"=(\d+)", RegexOptions.Multiline);
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
