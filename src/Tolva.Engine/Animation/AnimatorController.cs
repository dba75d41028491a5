namespace Tolva.Engine;

/// <summary>A named state of an animator: a clip played at a speed, once or looping.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public readonly int nameHash;
    public readonly int fullPathHash;
    public AnimationClip clip;
    public float speed = 1f;
    public bool loop;

    internal AnimatorState(string name, AnimationClip clip, float speed, bool loop)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash("Base Layer." + name);
        this.clip = clip;
        this.speed = speed;
        this.loop = loop;
    }

    public float length => clip?.length ?? 0f;
}

/// <summary>A change of state on a trigger, a bool parameter's value, or when the state has played through.</summary>
public sealed class AnimatorTransition
{
    public AnimatorState from;
    public AnimatorState to;
    public int triggerHash;
    public int boolHash;
    public bool boolValue;
    /// <summary>Normalised time at which an exit transition fires; negative for condition transitions.</summary>
    public float exitTime = -1f;

    public bool hasExitTime => exitTime >= 0f;
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs, defined in code and shared by every animator that uses it.
/// The first state added is the default one. Transitions are instant.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    internal readonly List<AnimatorState> m_states = new();
    internal readonly List<AnimatorTransition> m_transitions = new();
    AnimatorState m_default;

    public AnimatorController(string name = "") { this.name = name; }

    public IReadOnlyList<AnimatorState> states => m_states;

    public AnimatorState defaultState
    {
        get => m_default;
        set => m_default = value;
    }

    /// <summary>Adds a state; loop defaults to the clip's wrap mode.</summary>
    public AnimatorState AddState(string stateName, AnimationClip clip, float speed = 1f, bool? loop = null)
    {
        var existing = FindState(Animator.StringToHash(stateName));
        if (existing != null)
        {
            Debug.LogWarning($"Animator state '{stateName}' already exists in '{name}'.");
            return existing;
        }
        var s = new AnimatorState(stateName, clip, speed, loop ?? (clip != null && clip.isLooping));
        m_states.Add(s);
        m_default ??= s;
        return s;
    }

    public AnimatorController AddTriggerTransition(string from, string to, string trigger) =>
        AddTransition(from, to, t => t.triggerHash = Animator.StringToHash(trigger));

    public AnimatorController AddBoolTransition(string from, string to, string parameter, bool value) =>
        AddTransition(from, to, t => { t.boolHash = Animator.StringToHash(parameter); t.boolValue = value; });

    /// <summary>Moves on when the state's normalised time reaches exitTime (1: at the end of its clip).</summary>
    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f) =>
        AddTransition(from, to, t => t.exitTime = MathF.Max(0f, exitTime));

    AnimatorController AddTransition(string from, string to, Action<AnimatorTransition> set)
    {
        var a = FindState(Animator.StringToHash(from));
        var b = FindState(Animator.StringToHash(to));
        if (a == null || b == null)
        {
            Debug.LogError($"Animator transition {from} -> {to} names a state missing from '{name}'.");
            return this;
        }
        var t = new AnimatorTransition { from = a, to = b };
        set(t);
        m_transitions.Add(t);
        return this;
    }

    public AnimatorState FindState(int hash)
    {
        for (int i = 0; i < m_states.Count; i++)
            if (m_states[i].nameHash == hash || m_states[i].fullPathHash == hash) return m_states[i];
        return null;
    }
}

/// <summary>What an animator reports about the state it is in.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly int shortNameHash;
    public readonly int fullPathHash;
    /// <summary>Played fraction of the clip; it grows past 1 (by one per loop, or on after a one-shot ended).</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState s, float normalizedTime, float speed)
    {
        shortNameHash = s.nameHash;
        fullPathHash = s.fullPathHash;
        this.normalizedTime = normalizedTime;
        length = s.length;
        this.speed = speed;
        loop = s.loop;
    }

    public int nameHash => fullPathHash;

    public bool IsName(string name)
    {
        if (shortNameHash == 0 && fullPathHash == 0) return false;
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }
}
