using System.Numerics;
using Tolva.Engine;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Tolva.Bench;

/// <summary>One frame of a script: the pointer to inject (screen pixels, y up) and the phase it belongs to.</summary>
public readonly record struct ScriptStep(Vector2 pointer, bool down, bool release, string phase);

/// <summary>
/// The timing loop the list benches share: a script of pointer steps, one a frame, played headless (each frame timed
/// alone) or in a window (each frame timed from its Update to the next, so draw and present count), with the frame
/// times and the bytes allocated per frame gathered by phase.
/// </summary>
public static class ScriptedFrames
{
    /// <summary>Builds scripts of drags (pressed, moved steadily, released) and idle frames.</summary>
    public sealed class Builder
    {
        public readonly List<ScriptStep> steps = new();
        readonly Vector2 m_centre;
        readonly float m_scale;

        public Builder(Vector2 screenCentre, float pixelScale) { m_centre = screenCentre; m_scale = pixelScale; }

        /// <summary>A drag through the centre by a step a frame; its press, first moves and release are their own phase.</summary>
        public Builder Drag(string phase, Vector2 step, int frames)
        {
            step *= m_scale;
            var p = m_centre - step * frames / 2;
            steps.Add(new ScriptStep(p, true, false, "press and release"));
            for (int i = 0; i < 3; i++) { p += step; steps.Add(new ScriptStep(p, true, false, "press and release")); }
            for (int i = 0; i < frames; i++) { p += step; steps.Add(new ScriptStep(p, true, false, phase)); }
            steps.Add(new ScriptStep(p, false, false, "press and release"));
            steps.Add(new ScriptStep(p, false, true, "press and release"));
            return this;
        }

        /// <summary>Frames that leave the pointer alone (the list coasts, the pager settles).</summary>
        public Builder Idle(string phase, int frames)
        {
            for (int i = 0; i < frames; i++) steps.Add(new ScriptStep(default, false, false, phase));
            return this;
        }
    }

    /// <summary>Feeds one step to the input; idle steps (phases ending "coast" or "settle") leave the pointer alone.</summary>
    public static void Apply(in ScriptStep s)
    {
        if (s.release) { Input.ReleasePointer(); return; }
        if (s.phase.EndsWith("coast") || s.phase.EndsWith("settle")) return;
        Input.InjectPointer(s.pointer, s.down);
    }

    /// <summary>Plays the script rounds + 1 times headless, timing every frame after the first (warm-up) round.</summary>
    public static void RunHeadless(HeadlessHost host, List<ScriptStep> script, int rounds, PhaseTimes times, Action afterFrame = null)
    {
        for (int round = 0; round < rounds + 1; round++)
            foreach (var s in script)
            {
                Apply(s);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round == 0) continue;
                times.Record(s.phase, ms, bytes);
                afterFrame?.Invoke();
            }
    }
}

/// <summary>Frame times and bytes allocated per frame, by phase.</summary>
public sealed class PhaseTimes
{
    readonly Dictionary<string, List<(double ms, long bytes)>> m_phases = new();

    public void Record(string phase, double ms, long bytes)
    {
        if (!m_phases.TryGetValue(phase, out var l)) m_phases[phase] = l = new();
        l.Add((ms, bytes));
    }

    public void Print()
    {
        Console.WriteLine($"{"phase",-18} {"frames",6} {"p50 ms",8} {"p95 ms",8} {"max ms",8} {"B/frame",9} {"frames>0B",9}");
        var all = new List<(double ms, long bytes)>();
        foreach (var (name, l) in m_phases)
        {
            all.AddRange(l);
            Line(name, l);
        }
        Line("all", all);
    }

    static void Line(string name, List<(double ms, long bytes)> l)
    {
        if (l.Count == 0) return;
        var ms = l.Select(x => x.ms).OrderBy(x => x).ToArray();
        double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        double bytes = l.Average(x => (double)x.bytes);
        int allocating = l.Count(x => x.bytes > 0);
        Console.WriteLine($"{name,-18} {l.Count,6} {P(0.5),8:F3} {P(0.95),8:F3} {ms[^1],8:F3} {bytes,9:F1} {allocating,9}");
    }
}

/// <summary>Plays a script in the window, one step a frame, and times each frame from its Update to the next.</summary>
public sealed class ScriptDriver : Behaviour
{
    List<ScriptStep> m_script;
    int m_rounds, m_round, m_index, m_wait = 60;
    PhaseTimes m_times;
    Action m_afterFrame;
    long m_last, m_lastBytes;
    string m_lastPhase;

    /// <summary>The script is made once the window's size is known (it scales with the screen).</summary>
    public void Setup(int rounds, Func<List<ScriptStep>> script, PhaseTimes times, Action afterFrame = null)
    {
        m_rounds = rounds;
        m_script = script();
        m_times = times;
        m_afterFrame = afterFrame;
    }

    protected override void Update()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (m_lastPhase != null && m_round > 0)
        {
            m_times.Record(m_lastPhase, Stopwatch.GetElapsedTime(m_last, now).TotalMilliseconds, bytes - m_lastBytes);
            m_afterFrame?.Invoke();
        }
        m_lastPhase = null;
        if (m_wait > 0) m_wait--;
        else if (m_round > m_rounds) Runtime.Current.RequestQuit();
        else
        {
            var s = m_script[m_index];
            ScriptedFrames.Apply(s);
            // The step injected now is read by the next frame: that frame is the one timed for its phase.
            m_lastPhase = s.phase;
            if (++m_index == m_script.Count) { m_index = 0; m_round++; }
        }
        m_last = Stopwatch.GetTimestamp();
        m_lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
