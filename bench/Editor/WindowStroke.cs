/*
 * Measures frame times of brush strokes in the level editor and prints their percentiles. Run
 * prepares an empty data folder, then starts the host, whose onReady callback boots the editor and
 * attaches a Driver. From then on Driver.Update advances a small state machine by one step per
 * frame, feeding pointer input and storing intervals in m_ms. Once that array is full at a row's
 * end it requests quit, host.Run returns, and Run sorts the filled part.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Tolva;
using Tolva.BubbleEditorNS;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Engine.MonoGame;

/// <summary>
/// Brush strokes in a real window: the editor booted as the executable boots it, a 51-wide level, then left-button
/// strokes across whole rows, one cell per frame. The 60 Hz pacing is off, so the interval between two frames is
/// a frame's full cost (update, draw, present).
/// </summary>
static class WindowStroke
{
    sealed class Driver : Behaviour
    {
        public double[] m_ms;
        public int m_count;
        int m_phase, m_wait, m_row, m_x;
        long m_last;
        /// <summary>
        /// Set by a frame that moves the stroke and consumed by the next Update, because a frame's
        /// cost is known only when the following one starts.
        /// </summary>
        bool m_timing;

        static BubbleEditorScene Editor => BubbleEditorSceneManager.s_scene;
        static bool Ready => Editor && Editor.m_levelData != null && !Editor.IsBusy();

        Vector2 ScreenOf(int x, int y)
        {
            var s = Editor.m_camera.WorldToScreenPoint(Editor.m_board.m_boardGrid.OffsetPointToWorldPosition(new Vector2Int(x, y)));
            return new Vector2(s.X, s.Y);
        }

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            // The interval ending now is the previous frame: timed when that frame moved the stroke.
            if (m_timing && m_last != 0 && m_count < m_ms.Length) m_ms[m_count++] = Stopwatch.GetElapsedTime(m_last, now).TotalMilliseconds;
            m_last = now;
            m_timing = false;
            switch (m_phase)
            {
                case 0:
                    if (!Ready) return;
                    Editor.CreateLevel(51, LevelName.InvalidLevelName);
                    m_phase = 1;
                    return;
                case 1:
                    // Short-circuiting means m_wait counts only frames on which the 51-wide level
                    // is ready, so the stroke starts on the 60th of them.
                    if (!Ready || Editor.m_levelData.cellNumberInRow != 51 || ++m_wait < 60) return;
                    m_phase = 2;
                    m_x = -26;
                    return;
                case 2:
                    // A row takes 53 updates: the press at -26, 51 timed moves from -25 to 25, and
                    // the release at 26. Press and release frames are not timed.
                    if (m_x == -26) Input.InjectPointer(ScreenOf(-25, m_row), true);
                    else if (m_x <= 25) { Input.InjectPointer(ScreenOf(m_x, m_row) + new Vector2(0.5f, 0), true); m_timing = true; }
                    else
                    {
                        Input.InjectPointer(ScreenOf(25, m_row), false);
                        m_row++;
                        // The increment below turns this into -26, so the next frame presses on
                        // the new row.
                        m_x = -27;
                        // Checked only after a release, so rows are always whole: 520 samples need
                        // 11 rows, and the 41 surplus intervals are dropped by the bounds check
                        // above.
                        if (m_count >= m_ms.Length)
                        {
                            Input.ReleasePointer();
                            Console.WriteLine($"window strokes: {m_row} rows, {Editor.m_board.BubbleCount} bubbles on the board");
                            m_phase = 3;
                            Runtime.Current.RequestQuit();
                        }
                    }
                    m_x++;
                    return;
            }
        }
    }

    public static int Run(int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tolva-bench-editor-window");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        AppPaths.DataRoot = dir;
        Tolva.Engine.Debug.WriteToConsole = false;
        Tolva.Engine.Debug.OpenLogFile(Path.Combine(dir, "Logs", "Player.log"));
        Driver driver = null;
        var options = new HostOptions
        {
            windowWidth = 540,
            windowHeight = 960,
            frames = frames * 3 + 3000,
            onReady = () =>
            {
                GameBoot.BootEditor();
                var go = new GameObject("StrokeDriver");
                GameObject.DontDestroyOnLoad(go);
                driver = go.AddComponent<Driver>();
                driver.m_ms = new double[frames];
            },
        };
        using (var host = new MonoGameHost(options))
        {
            host.PaceFrames = false;
            host.Run();
        }
        Tolva.Engine.Debug.CloseLogFile();
        // This exit leaves the folder in place, since the message points to the log in it.
        if (driver == null || driver.m_count == 0) { Console.WriteLine($"window strokes: no frames timed (see {dir}/Logs/Player.log)"); return 1; }
        var ms = driver.m_ms[..driver.m_count];
        Array.Sort(ms);
        // With 520 samples, P(0.5) reads index 260; the Min keeps q = 1 inside the array.
        double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        Console.WriteLine($"window strokes (540x960): {ms.Length} frames, median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, p99 {P(0.99):F3} ms, max {ms[^1]:F3} ms");
        Directory.Delete(dir, true);
        return 0;
    }
}
