/*
 * Keeps idle objects on a stack: Get pops the one released last, or creates one when the stack is
 * empty, and Release runs the give-back action before pushing, so any cleaning is done by the time
 * an object waits for reuse.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>A stack of reusable objects with optional hand-out and give-back actions.</summary>
public class ObjectPool<T> where T : new()
{
    readonly Stack<T> m_Stack = new Stack<T>();
    readonly Action<T> m_ActionOnGet;
    readonly Action<T> m_ActionOnRelease;

    /// <summary>
    /// Grows only when Get has to create an object and does not drop on Release, so with objects
    /// that all came from Get, countAll minus countInactive is the number handed out.
    /// </summary>
    public int countAll { get; private set; }
    public int countInactive => m_Stack.Count;

    public ObjectPool(Action<T> actionOnGet, Action<T> actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else
        {
            element = m_Stack.Pop();
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            // Pushing it again would hand the same object to two callers.
            Debug.LogError("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
