namespace Tolva.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// A timed change driven by the <see cref="TweenSystem"/>: delay, then loops of one duration each. Start values are
/// read when the delay has passed, so a tween made now and started later moves from wherever its target is then.
/// Configure with the fluent setters of <see cref="TweenSettings"/> before the first frame.
/// </summary>
public abstract class Tween
{
    internal float m_duration;
    internal float m_delay;
    internal int m_loops = 1;
    internal LoopType m_loopType;
    internal Ease m_ease;
    internal AnimationCurve m_customEase;
    internal bool m_ignoreTimeScale;
    internal bool m_speedBased;
    internal bool m_relative;
    internal bool m_autoKill = true;
    internal object m_target;
    internal EngineObject m_targetObject;
    internal Action m_onComplete, m_onUpdate, m_onKill, m_onStepComplete;

    internal bool m_active = true;
    internal bool m_playing = true;
    internal bool m_started;
    internal bool m_complete;
    internal float m_delayElapsed;
    internal float m_position;
    internal Sequence m_sequence;

    protected Tween(Ease ease) { m_ease = ease; }

    public object target => m_target;

    /// <summary>False once killed (also after completing, unless auto-kill was switched off).</summary>
    public bool IsActive() => m_active;
    public bool IsPlaying() => m_active && m_playing && !m_complete;
    public bool IsComplete() => m_complete;
    public int CompletedLoops() => m_duration > 0 ? Math.Min((int)(m_position / m_duration), m_loops < 0 ? int.MaxValue : m_loops) : (m_complete ? Math.Max(m_loops, 1) : 0);

    /// <summary>Duration of one loop, or of all loops (infinity when looping for ever). Speed-based tweens know it once started.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return m_duration;
        return m_loops < 0 ? float.PositiveInfinity : m_duration * m_loops;
    }

    /// <summary>Seconds played after the delay, in all loops or in the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops || m_duration <= 0) return m_position;
        float local = m_position - MathF.Floor(m_position / m_duration) * m_duration;
        return local == 0 && m_position > 0 ? m_duration : local;
    }

    public float ElapsedPercentage()
    {
        float full = Duration();
        if (float.IsInfinity(full)) return m_duration > 0 ? Elapsed(false) / m_duration : 1f;
        return full > 0 ? Mathf.Clamp01(m_position / full) : (m_complete ? 1f : 0f);
    }

    public void Pause() => m_playing = false;
    public void Play() => m_playing = true;

    /// <summary>A routine wait that ends when the tween is complete or killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this);

    /// <summary>Stops the tween; with complete, it first jumps to its end and calls its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!m_active) return;
        if (complete) Complete(withKill: false);
        m_active = false;
        OnKilled();
        Invoke(m_onKill);
    }

    /// <summary>Jumps to the end (the end of the current loop when looping for ever) and completes.</summary>
    public void Complete() => Complete(withKill: true);

    void Complete(bool withKill)
    {
        if (!m_active || m_complete) return;
        if (m_sequence != null) return;
        m_delayElapsed = m_delay;
        if (!m_started && !Startup()) return;
        float end = m_loops < 0 ? (MathF.Floor(m_position / MathF.Max(m_duration, 1e-6f)) + 1) * m_duration : Duration();
        m_position = end;
        if (!RenderAt(end, true)) return;
        Finish(withKill);
    }

    /// <summary>One frame for a tween the system runs (not inside a sequence).</summary>
    internal void Tick(float dt)
    {
        if (!m_active || !m_playing || m_complete) return;
        if (TargetGone()) { KillSilently(); return; }
        if (m_delayElapsed < m_delay)
        {
            m_delayElapsed += dt;
            if (m_delayElapsed < m_delay) return;
            dt = m_delayElapsed - m_delay;
            m_delayElapsed = m_delay;
        }
        if (!m_started && !Startup()) return;

        float full = Duration();
        float pos = m_position + dt;
        bool ends = pos >= full;
        if (ends) pos = full;
        int before = LoopAt(m_position), after = LoopAt(pos);
        if (after > before && m_duration > 0)
        {
            // Settle the loop that just ended before jumping into the next (sequences fire their callbacks here).
            if (!RenderLoop(before, m_duration, true)) return;
            Invoke(m_onStepComplete);
            if (!m_active) return;
        }
        m_position = pos;
        if (!RenderAt(pos, true)) return;
        Invoke(m_onUpdate);
        if (ends && m_active) Finish(m_autoKill);
    }

    void Finish(bool kill)
    {
        m_complete = true;
        if (m_loops != 1) Invoke(m_onStepComplete);
        Invoke(m_onComplete);
        if (kill && m_active) { m_active = false; OnKilled(); Invoke(m_onKill); }
    }

    /// <summary>Moves a tween owned by a sequence to a point of its own span (delay included).</summary>
    internal void SequencedGoto(float local, bool forward)
    {
        if (!m_active) return;
        if (TargetGone()) { KillSilently(); return; }
        float pos = local - m_delay;
        if (pos < 0)
        {
            if (!m_started) return;
            pos = 0;
        }
        if (!m_started && !Startup()) return;
        float full = Duration();
        bool atEnd = pos >= full;
        if (atEnd) pos = full;
        m_position = pos;
        if (!RenderAt(pos, forward)) return;
        Invoke(m_onUpdate);
        if (atEnd && forward && !m_complete)
        {
            m_complete = true;
            Invoke(m_onComplete);
        }
        else if (!atEnd) m_complete = false;
    }

    int LoopAt(float pos)
    {
        if (m_duration <= 0) return 0;
        int loop = (int)MathF.Floor(pos / m_duration);
        if (m_loops > 0 && loop >= m_loops) loop = m_loops - 1;
        return loop < 0 ? 0 : loop;
    }

    /// <summary>Renders a position; false when the tween died doing it.</summary>
    bool RenderAt(float pos, bool forward)
    {
        if (m_duration <= 0) return RenderLoop(Math.Max(0, (m_loops < 0 ? 1 : m_loops) - 1), 0, forward);
        int loop = LoopAt(pos);
        return RenderLoop(loop, Mathf.Clamp(pos - loop * m_duration, 0, m_duration), forward);
    }

    bool RenderLoop(int loop, float local, bool forward)
    {
        bool back = m_loopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = m_duration > 0 ? local / m_duration : 1f;
        if (back) { t = 1f - t; local = m_duration - local; }
        try
        {
            Render(loop, local, t, forward != back);
        }
        catch (Exception e)
        {
            if (TargetGone()) KillSilently();
            else
            {
                Debug.LogException(e);
                m_active = false;
                OnKilled();
            }
            return false;
        }
        return m_active;
    }

    /// <summary>Eased progress of a linear progress t.</summary>
    protected float EaseAt(float t)
    {
        if (m_ease == Ease.Custom && m_customEase != null) return m_customEase.Evaluate(t);
        return Ease.Evaluate(m_ease, t);
    }

    bool Startup()
    {
        try
        {
            if (!OnStartup()) { KillSilently(); return false; }
        }
        catch (Exception e)
        {
            if (TargetGone()) KillSilently();
            else { Debug.LogException(e); m_active = false; OnKilled(); }
            return false;
        }
        if (m_speedBased)
        {
            // The duration setting was a speed in units per second.
            float speed = m_duration;
            m_duration = speed > 0 ? ChangeMagnitude() / speed : 0f;
            m_speedBased = false;
        }
        m_started = true;
        return true;
    }

    /// <summary>Reads start values; false to drop the tween quietly.</summary>
    protected abstract bool OnStartup();

    /// <summary>Distance covered by one loop, for speed-based durations.</summary>
    protected virtual float ChangeMagnitude() => 0f;

    /// <summary>
    /// Applies the state inside a loop: localTime in 0..duration and t its linear fraction, both already reversed on
    /// yoyo returns; forward tells whether time runs forwards.
    /// </summary>
    protected abstract void Render(int loop, float localTime, float t, bool forward);

    internal virtual void OnKilled() { }

    internal bool TargetGone() => m_targetObject is not null && m_targetObject.IsDestroyed;

    internal void KillSilently()
    {
        m_active = false;
        OnKilled();
    }

    internal static void Invoke(Action a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    sealed class TweenWait : CustomYieldInstruction
    {
        readonly Tween m_tween;
        public TweenWait(Tween t) { m_tween = t; }
        public override bool keepWaiting => m_tween.m_active && !m_tween.m_complete;
    }
}
