namespace Tolva.Engine;

/// <summary>Base of the waits a routine can yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given scaled seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits the given unscaled (real) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after the frame was drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait that is polled once per frame while <see cref="keepWaiting"/> holds.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> m_predicate;
    public WaitUntil(Func<bool> predicate) { m_predicate = predicate; }
    public override bool keepWaiting => !m_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> m_predicate;
    public WaitWhile(Func<bool> predicate) { m_predicate = predicate; }
    public override bool keepWaiting => m_predicate();
}

/// <summary>An engine operation that finishes on a later frame (scene loads and unloads).</summary>
public class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    public bool allowSceneActivation = true;
    public event Action<AsyncOperation> completed;
    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        completed?.Invoke(this);
    }
}
