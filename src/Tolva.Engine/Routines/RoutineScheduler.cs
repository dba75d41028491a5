using System.Collections;

namespace Tolva.Engine;

/// <summary>Steps routines at the points of the frame their waits name.</summary>
public sealed class RoutineScheduler
{
    readonly List<Coroutine> m_frame = new();
    readonly List<Coroutine> m_endOfFrame = new();
    readonly List<Coroutine> m_fixed = new();
    readonly List<Coroutine> m_swap = new();

    public int RunningCount => m_frame.Count + m_endOfFrame.Count + m_fixed.Count;

    internal void Start(Coroutine co) => Step(co);

    internal void Resume(Coroutine co) => Step(co);

    /// <summary>Advances a routine until it waits or ends.</summary>
    void Step(Coroutine co)
    {
        co.m_wait = WaitKind.None;
        co.m_waitObject = null;
        while (!co.isDone)
        {
            if (co.m_owner != null && (co.m_owner.IsDestroyed || !co.m_owner.gameObject.activeInHierarchy))
            {
                co.Finish();
                return;
            }
            var top = co.m_stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                co.Finish();
                return;
            }
            // The routine may have stopped itself (deactivated its own object) while it ran.
            if (co.isDone) return;
            if (!moved)
            {
                co.m_stack.Pop();
                if (co.m_stack.Count == 0) { co.Finish(); return; }
                continue;
            }
            if (Classify(co, top.Current)) continue;
            Schedule(co);
            return;
        }
    }

    // Returns true when the routine continues at once (a nested routine was pushed or the wait is already over).
    bool Classify(Coroutine co, object current)
    {
        switch (current)
        {
            case null:
                co.m_wait = WaitKind.NextFrame;
                return false;
            case WaitForSeconds w:
                co.m_wait = WaitKind.ScaledTime;
                co.m_resumeAt = Time.timeAsDouble + w.seconds;
                return false;
            case WaitForSecondsRealtime r:
                co.m_wait = WaitKind.RealTime;
                co.m_resumeAt = Runtime.Current.RealTimeSinceStartup + r.seconds;
                return false;
            case WaitForEndOfFrame:
                co.m_wait = WaitKind.EndOfFrame;
                return false;
            case WaitForFixedUpdate:
                co.m_wait = WaitKind.FixedStep;
                return false;
            case CustomYieldInstruction c:
                co.m_wait = WaitKind.Poll;
                co.m_waitObject = c;
                return false;
            case Coroutine other:
                if (other.isDone) return true;
                co.m_wait = WaitKind.Routine;
                co.m_waitObject = other;
                (other.m_waiters ??= new List<Coroutine>()).Add(co);
                return false;
            case IEnumerator nested:
                co.m_stack.Push(nested);
                return true;
            case Task t:
                if (t.IsCompleted) return true;
                co.m_wait = WaitKind.Task;
                co.m_waitObject = t;
                return false;
            default:
                // Unknown values wait one frame, like the engine this mirrors.
                co.m_wait = WaitKind.NextFrame;
                return false;
        }
    }

    void Schedule(Coroutine co)
    {
        switch (co.m_wait)
        {
            case WaitKind.EndOfFrame: m_endOfFrame.Add(co); break;
            case WaitKind.FixedStep: m_fixed.Add(co); break;
            case WaitKind.Routine: break; // resumed by the awaited routine's end
            default: m_frame.Add(co); break;
        }
    }

    /// <summary>The per-frame point, after the Update hooks.</summary>
    internal void RunFrame() => RunList(m_frame, endOfFrame: false);

    internal void RunEndOfFrame() => RunList(m_endOfFrame, endOfFrame: true);

    internal void RunFixed() => RunList(m_fixed, endOfFrame: true);

    void RunList(List<Coroutine> list, bool endOfFrame)
    {
        if (list.Count == 0) return;
        // Routines scheduled while this list runs wait for its next turn.
        m_swap.Clear();
        m_swap.AddRange(list);
        list.Clear();
        double now = Time.timeAsDouble;
        double real = Runtime.Current.RealTimeSinceStartup;
        for (int i = 0; i < m_swap.Count; i++)
        {
            var co = m_swap[i];
            if (co.isDone) continue;
            bool ready = endOfFrame || co.m_wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledTime => now >= co.m_resumeAt,
                WaitKind.RealTime => real >= co.m_resumeAt,
                WaitKind.Poll => !Poll((CustomYieldInstruction)co.m_waitObject),
                WaitKind.Task => ((Task)co.m_waitObject).IsCompleted,
                _ => true,
            };
            if (co.m_owner != null && (co.m_owner.IsDestroyed || !co.m_owner.gameObject.activeInHierarchy))
            {
                co.Finish();
                continue;
            }
            if (ready) Step(co);
            else list.Add(co);
        }
        m_swap.Clear();
    }

    /// <summary>
    /// Real seconds from now until the first timed wait of a routine ends (scaled waits by the time scale; none end
    /// while it is 0); infinity when no routine waits on the clock. Routines waiting a frame or polling run with
    /// whatever frames come and are not counted.
    /// </summary>
    public double SecondsUntilTimedWait(double time, double realTime, float timeScale)
    {
        double due = double.PositiveInfinity;
        for (int i = 0; i < m_frame.Count; i++)
        {
            var co = m_frame[i];
            if (co.isDone) continue;
            double rest;
            if (co.m_wait == WaitKind.RealTime) rest = co.m_resumeAt - realTime;
            else if (co.m_wait == WaitKind.ScaledTime && timeScale > 0) rest = (co.m_resumeAt - time) / timeScale;
            else continue;
            if (rest < due) due = rest;
        }
        return due < 0 ? 0 : due;
    }

    static bool Poll(CustomYieldInstruction c)
    {
        try { return c.keepWaiting; }
        catch (Exception e) { Debug.LogException(e); return false; }
    }

    internal void Clear()
    {
        m_frame.Clear();
        m_endOfFrame.Clear();
        m_fixed.Clear();
    }
}
