using System.Collections.Concurrent;

namespace Tolva.Engine;

/// <summary>Runs posted continuations on the main thread, once per frame, so awaits resume on the frame loop.</summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback cb, object state)> m_queue = new();
    readonly int m_mainThreadId;

    public FrameSynchronizationContext() { m_mainThreadId = Environment.CurrentManagedThreadId; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == m_mainThreadId;

    public override void Post(SendOrPostCallback d, object state) => m_queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        m_queue.Enqueue((s => { try { d(s); } finally { done.Set(); } }, state));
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
