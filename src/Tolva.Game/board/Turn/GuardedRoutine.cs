using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Runs a routine and its nested routines itself, so that an exception anywhere in it is caught here: it is
/// reported and the exit action still runs, releasing whatever locks and counters the routine held.
/// </summary>
public sealed class GuardedRoutine : IEnumerator
{
    readonly Stack<IEnumerator> m_stack = new Stack<IEnumerator>(4);
    Action m_onExit;
    object m_current;

    public GuardedRoutine(IEnumerator routine, Action onExit)
    {
        if (routine != null) m_stack.Push(routine);
        m_onExit = onExit;
    }

    public object Current => m_current;

    public bool MoveNext()
    {
        try
        {
            while (m_stack.Count > 0)
            {
                var top = m_stack.Peek();
                if (!top.MoveNext())
                {
                    m_stack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    m_stack.Push(nested);
                    continue;
                }
                m_current = top.Current;
                return true;
            }
        }
        catch (Exception e)
        {
            m_stack.Clear();
            BubbleSystem.Report(e);
        }
        m_current = null;
        Exit();
        return false;
    }

    void Exit()
    {
        var exit = m_onExit;
        m_onExit = null;
        if (exit == null) return;
        try { exit(); }
        catch (Exception e) { BubbleSystem.Report(e); }
    }

    public void Reset() => throw new NotSupportedException();
}
