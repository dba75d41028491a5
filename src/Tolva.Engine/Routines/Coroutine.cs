using System.Collections;

namespace Tolva.Engine;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour m_owner;
    internal readonly Stack<IEnumerator> m_stack = new();
    internal WaitKind m_wait;
    internal double m_resumeAt;
    internal object m_waitObject;
    internal List<Coroutine> m_waiters;

    public bool isDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        m_owner = owner;
        m_stack.Push(routine);
    }

    /// <summary>Stops the routine where it waits; nothing after its current wait runs.</summary>
    public void Stop()
    {
        if (isDone) return;
        Finish();
    }

    internal void Finish()
    {
        isDone = true;
        m_stack.Clear();
        m_waitObject = null;
        m_owner?.RemoveRoutine(this);
        if (m_waiters != null)
        {
            var w = m_waiters;
            m_waiters = null;
            foreach (var c in w) if (!c.isDone) Runtime.Current.Routines.Resume(c);
        }
    }
}

internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, Poll, EndOfFrame, FixedStep, Routine, Task }
