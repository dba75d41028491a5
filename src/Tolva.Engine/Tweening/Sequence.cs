/*
 * Plays child tweens and callbacks from one list, placed by start time. The building methods fill
 * the list and stretch m_duration to the latest end; after startup they only warn. On each frame
 * the base class calls Render, which eases the loop's progress into a timeline position and
 * compares it with m_prevTimeline to choose Forward or Backward. Those move the children through
 * SequencedGoto. Killing the sequence kills its remaining active children.
 */
namespace Tolva.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Tweens added to it leave the system and are driven by the sequence: each
/// starts (reads its start values) when the timeline reaches it. Build it completely before its first frame.
/// Callbacks fire when the timeline passes them going forwards; incremental loops play as restarts.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// One timeline entry; a null tween marks a callback. Being a struct, it is copied out of the
    /// list, so a changed lastLocal must be written back. There, -1 means the tween was not reached
    /// yet.
    /// </summary>
    struct Item
    {
        public Tween tween;
        public Action callback;
        public float start;
        public float span;
        public float lastLocal;
    }

    readonly List<Item> m_items = new();
    /// <summary>
    /// Where Join places its tween. After Append of 2 s and Join of 3 s, both start at 0 and the
    /// next Append starts at 3.
    /// </summary>
    float m_lastAppendStart;
    float m_prevTimeline = -1f;
    int m_renderedLoop = -1;

    public Sequence() : base(Ease.Linear) { }

    public Sequence Append(Tween t)
    {
        // Read before Add, which moves m_duration to the new end.
        float at = m_duration;
        if (Add(t, at)) m_lastAppendStart = at;
        return this;
    }

    /// <summary>Starts with the tween appended or inserted last.</summary>
    public Sequence Join(Tween t)
    {
        Add(t, m_lastAppendStart);
        return this;
    }

    public Sequence Insert(float atTime, Tween t)
    {
        if (Add(t, MathF.Max(0, atTime))) m_lastAppendStart = MathF.Max(0, atTime);
        return this;
    }

    /// <summary>
    /// Adds no item: only the end moves, so the next Append starts later while Join still pairs
    /// with the last tween.
    /// </summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit()) m_duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(m_duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (callback == null || !CanEdit()) return this;
        atTime = MathF.Max(0, atTime);
        m_items.Add(new Item { callback = callback, start = atTime, lastLocal = -1f });
        m_duration = MathF.Max(m_duration, atTime);
        return this;
    }

    bool CanEdit()
    {
        if (!m_started && m_active) return true;
        Debug.LogWarning("A sequence cannot be changed once it has started or was killed.");
        return false;
    }

    bool Add(Tween t, float at)
    {
        if (t == null || !CanEdit()) return false;
        if (t == this || t.m_sequence != null || t.m_started || !t.m_active)
        {
            Debug.LogWarning("A tween can join one sequence only, before it starts.");
            return false;
        }
        // A negative loop count would make the span below negative.
        if (t.m_loops < 0)
        {
            Debug.LogWarning("A tween looping for ever plays one loop inside a sequence.");
            t.m_loops = 1;
        }
        // The span is needed now, but a speed becomes a duration only at startup.
        if (t.m_speedBased)
        {
            Debug.LogWarning("A speed-based tween inside a sequence takes its speed as its duration.");
            t.m_speedBased = false;
        }
        t.m_sequence = this;
        // Fixed here, so set delay, duration and loops before adding: 0.5 s delay and 3 loops of 2
        // s give 6.5.
        float span = t.m_delay + t.m_duration * t.m_loops;
        m_items.Add(new Item { tween = t, start = at, span = span, lastLocal = -1f });
        m_duration = MathF.Max(m_duration, at + span);
        return true;
    }

    protected override bool OnStartup()
    {
        m_prevTimeline = -1f;
        m_renderedLoop = -1;
        return true;
    }

    /// <summary>
    /// Direction comes from the eased timeline, not from the forward argument, so a curve that dips
    /// back also moves the children back. Yoyo needs no rewind, as its odd loops already run from
    /// the end to 0.
    /// </summary>
    protected override void Render(int loop, float localTime, float t, bool forward)
    {
        float timeline = m_duration > 0 ? EaseAt(t) * m_duration : 0f;
        if (loop != m_renderedLoop)
        {
            // A restarted loop rewinds everything (latest first, so the earliest start values win), then plays again.
            if (m_renderedLoop >= 0 && m_loopType != LoopType.Yoyo)
            {
                Backward(0f);
                // Below zero, so callbacks placed at 0 fire again in the new loop.
                m_prevTimeline = -1f;
            }
            m_renderedLoop = loop;
        }
        if (timeline >= m_prevTimeline) Forward(timeline);
        else Backward(timeline);
        m_prevTimeline = timeline;
    }

    /// <summary>
    /// Visits items in the order they were added, not by start time. It stops once a callback or
    /// child has killed the sequence.
    /// </summary>
    void Forward(float timeline)
    {
        for (int i = 0; i < m_items.Count && m_active; i++)
        {
            var it = m_items[i];
            if (it.tween == null)
            {
                // Open at the old position and closed at the new one, so a callback at 1.0 fires
                // on the step from 0.9 to 1.0 and not on the next.
                if (m_prevTimeline < it.start && it.start <= timeline) Invoke(it.callback);
                continue;
            }
            float local = Mathf.Clamp(timeline - it.start, 0, it.span);
            // Skips tweens that would not move and those not reached yet; the latter clamp to 0
            // and would otherwise read their start values too early.
            if (local == it.lastLocal || (timeline < it.start && it.lastLocal <= 0)) continue;
            it.tween.SequencedGoto(local, true);
            it.lastLocal = local;
            m_items[i] = it;
        }
    }

    /// <summary>
    /// Runs in reverse order and fires no callbacks. Tweens never reached are left alone, so
    /// rewinding does not start them.
    /// </summary>
    void Backward(float timeline)
    {
        for (int i = m_items.Count - 1; i >= 0 && m_active; i--)
        {
            var it = m_items[i];
            if (it.tween == null || it.lastLocal < 0) continue;
            float local = Mathf.Clamp(timeline - it.start, 0, it.span);
            if (local == it.lastLocal) continue;
            it.tween.SequencedGoto(local, false);
            it.lastLocal = local;
            m_items[i] = it;
        }
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < m_items.Count; i++)
        {
            var t = m_items[i].tween;
            if (t == null || !t.m_active) continue;
            // Cleared before the callbacks run, so a Kill from inside them returns at once and
            // m_onKill is not called twice. A nested sequence passes the kill on through its own
            // OnKilled.
            t.m_active = false;
            t.OnKilled();
            Invoke(t.m_onKill);
        }
    }
}
