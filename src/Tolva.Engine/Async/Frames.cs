using System.Runtime.CompilerServices;

namespace Tolva.Engine;

/// <summary>Awaits on the frame loop: next frame, a delay, and hops to a worker thread and back.</summary>
public static class Frames
{
    /// <summary>Resumes on the main thread in the next frame.</summary>
    public static NextFrameAwaitable NextFrame() => default;

    /// <summary>Resumes on the main thread once the seconds have passed (scaled unless ignoreTimeScale).</summary>
    public static async Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken token = default)
    {
        double end = ignoreTimeScale ? Runtime.Current.RealTimeSinceStartup + seconds : Time.timeAsDouble + seconds;
        while ((ignoreTimeScale ? Runtime.Current.RealTimeSinceStartup : Time.timeAsDouble) < end)
        {
            token.ThrowIfCancellationRequested();
            await NextFrame();
        }
        token.ThrowIfCancellationRequested();
    }

    /// <summary>Resumes on the main thread once the predicate holds, checked once per frame.</summary>
    public static async Task WaitUntil(Func<bool> predicate, CancellationToken token = default)
    {
        while (!predicate())
        {
            token.ThrowIfCancellationRequested();
            await NextFrame();
        }
    }

    /// <summary>Continues on a worker thread.</summary>
    public static ThreadPoolAwaitable SwitchToThreadPool() => default;

    /// <summary>Continues on the main thread (at the next frame pump when called from a worker).</summary>
    public static MainThreadAwaitable SwitchToMainThread() => default;

    public readonly struct NextFrameAwaitable : INotifyCompletion
    {
        public NextFrameAwaitable GetAwaiter() => this;
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => Runtime.Current.PostNextFrame(continuation);
    }

    public readonly struct ThreadPoolAwaitable : INotifyCompletion
    {
        public ThreadPoolAwaitable GetAwaiter() => this;
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => ThreadPool.UnsafeQueueUserWorkItem(_ => continuation(), null);
    }

    public readonly struct MainThreadAwaitable : INotifyCompletion
    {
        public MainThreadAwaitable GetAwaiter() => this;
        public bool IsCompleted => Runtime.Current.Sync.IsMainThread;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => Runtime.Current.Sync.Post(_ => continuation(), null);
    }

    /// <summary>Runs a task for its effects, logging its fault instead of losing it.</summary>
    public static async void Forget(this Task task)
    {
        try { await task; }
        catch (OperationCanceledException) { }
        catch (Exception e) { Debug.LogException(e); }
    }
}
