using System.Collections.Concurrent;

namespace Tolva.Engine;

/// <summary>Runs posted continuations on the main thread, once per frame, so awaits resume on the frame loop.</summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback cb, object state)> m_queue = new();
    readonly int m_mainThreadId;

    public FrameSynchronizationContext() { m_mainThreadId = Environment.CurrentManagedThreadId; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == m_mainThreadId;

    /// <summary>
    /// Called after work was posted from another thread (a task's continuation, a reply): a host resting between
    /// frames wakes for it rather than at its next frame. Runs on the posting thread.
    /// </summary>
    public Action PostedFromOtherThread { get; set; }

    public override void Post(SendOrPostCallback d, object state)
    {
        m_queue.Enqueue((d, state));
        if (!IsMainThread) PostedFromOtherThread?.Invoke();
    }

    public override void Send(SendOrPostCallback d, object state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        m_queue.Enqueue((s => { try { d(s); } finally { done.Set(); } }, state));
        PostedFromOtherThread?.Invoke();
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    public void Pump()
    {
        int n = m_queue.Count;
        while (n-- > 0 && m_queue.TryDequeue(out var item))
        {
            try { item.cb(item.state); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public int PendingCount => m_queue.Count;
}
