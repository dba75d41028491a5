namespace Tolva.Engine;

/// <summary>The playing state of one clip in a legacy <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    public readonly string name;
    public readonly AnimationClip clip;
    public float speed = 1f;
    public WrapMode wrapMode;
    public float weight = 1f;
    internal bool m_enabled;
    internal float m_time;
    internal float m_eventTime;
    internal bool m_fresh;
    internal readonly ClipBindingCache m_cache;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
        m_cache = new ClipBindingCache(clip);
    }

    /// <summary>Playing time in seconds; setting it jumps there (events in between do not fire).</summary>
    public float time
    {
        get => m_time;
        set { m_time = value; m_eventTime = value; m_fresh = false; }
    }

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0f ? m_time / length : 0f;
        set => time = value * length;
    }

    /// <summary>Whether the state is playing (set true to play it without stopping others).</summary>
    public bool enabled
    {
        get => m_enabled;
        set => m_enabled = value;
    }
}

/// <summary>
/// A legacy clip player: named clips, one played at a time with Play, sampled onto the object each frame by the
/// <see cref="AnimationSystem"/> on scaled time (or real time with <see cref="useUnscaledTime"/>).
/// A one-shot clip that reaches its end is sampled there, stopped and rewound.
/// </summary>
public sealed class Animation : Behaviour, IAnimationPlayer
{
    readonly List<AnimationState> m_states = new();
    bool m_autoPending;

    /// <summary>The default clip, played by Play() and on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip clip;
    public bool playAutomatically = true;
    /// <summary>Wrap mode for clips whose own is Default.</summary>
    public WrapMode wrapMode;
    public bool useUnscaledTime;

    protected override void OnEnable()
    {
        m_autoPending = true;
        AnimationSystem.Instance.Register(this);
    }

    protected override void OnDisable() => AnimationSystem.Instance.Unregister(this);

    public void AddClip(AnimationClip newClip, string newName = null)
    {
        if (newClip == null) return;
        newName ??= newClip.name;
        for (int i = 0; i < m_states.Count; i++)
            if (m_states[i].name == newName) { m_states.RemoveAt(i); break; }
        m_states.Add(new AnimationState(newName, newClip));
    }

    public void RemoveClip(string clipName)
    {
        for (int i = 0; i < m_states.Count; i++)
            if (m_states[i].name == clipName) { m_states.RemoveAt(i); return; }
    }

    public int GetClipCount() => m_states.Count;

    public AnimationClip GetClip(string clipName) => this[clipName]?.clip;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState this[string clipName]
    {
        get
        {
            for (int i = 0; i < m_states.Count; i++)
                if (m_states[i].name == clipName) return m_states[i];
            return null;
        }
    }

    public List<AnimationState>.Enumerator GetEnumerator() => m_states.GetEnumerator();

    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < m_states.Count; i++) if (m_states[i].m_enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string clipName) => this[clipName]?.m_enabled ?? false;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip == null) return false;
        var s = StateOf(clip);
        if (s == null) { AddClip(clip); s = StateOf(clip); }
        return Play(s);
    }

    /// <summary>Plays a clip, stopping the others; a clip already playing goes on from where it is.</summary>
    public bool Play(string clipName)
    {
        var s = this[clipName];
        if (s == null)
        {
            Debug.LogWarning($"Animation '{name}': clip '{clipName}' could not be played because it is not there.");
            return false;
        }
        return Play(s);
    }

    bool Play(AnimationState s)
    {
        m_autoPending = false;
        for (int i = 0; i < m_states.Count; i++)
            if (m_states[i] != s && m_states[i].m_enabled) StopState(m_states[i]);
        if (!s.m_enabled)
        {
            s.m_enabled = true;
            s.m_eventTime = s.m_time;
            s.m_fresh = true;
        }
        return true;
    }

    public void Stop()
    {
        for (int i = 0; i < m_states.Count; i++) StopState(m_states[i]);
    }

    public void Stop(string clipName)
    {
        var s = this[clipName];
        if (s != null) StopState(s);
    }

    public void Rewind(string clipName)
    {
        var s = this[clipName];
        if (s != null) s.time = 0f;
    }

    static void StopState(AnimationState s)
    {
        s.m_enabled = false;
        s.time = 0f;
    }

    /// <summary>Poses the object from every playing clip at its current time, without advancing or firing events.</summary>
    public void Sample()
    {
        for (int i = 0; i < m_states.Count; i++)
        {
            var s = m_states[i];
            if (s.m_enabled) s.m_cache.Sample(gameObject, AnimationClip.WrapTime(s.m_time, ModeOf(s), s.length));
        }
    }

    void IAnimationPlayer.Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!isActiveAndEnabled) return;
        if (m_autoPending)
        {
            m_autoPending = false;
            if (playAutomatically && clip != null && !isPlaying) Play();
        }
        Advance(useUnscaledTime ? unscaledDeltaTime : deltaTime);
    }

    /// <summary>Moves every playing clip on by a time step (the system calls it each frame).</summary>
    public void Advance(float deltaTime)
    {
        for (int i = 0; i < m_states.Count; i++)
        {
            var s = m_states[i];
            if (!s.m_enabled) continue;
            var mode = ModeOf(s);
            float len = s.length;
            s.m_time += deltaTime * s.speed;
            float from = s.m_eventTime;
            bool fresh = s.m_fresh;
            s.m_eventTime = s.m_time;
            s.m_fresh = false;
            s.clip.FireEvents(gameObject, from, s.m_time, fresh, mode);
            if (!s.m_enabled) continue; // an event stopped it
            bool oneShot = mode != WrapMode.Loop && mode != WrapMode.PingPong && mode != WrapMode.ClampForever;
            if (oneShot && s.m_time >= len)
            {
                s.m_cache.Sample(gameObject, len);
                StopState(s);
                continue;
            }
            s.m_cache.Sample(gameObject, AnimationClip.WrapTime(s.m_time, mode, len));
        }
    }

    WrapMode ModeOf(AnimationState s) => s.wrapMode != WrapMode.Default ? s.wrapMode : wrapMode;

    AnimationState StateOf(AnimationClip c)
    {
        for (int i = 0; i < m_states.Count; i++)
            if (m_states[i].clip == c) return m_states[i];
        return null;
    }
}
