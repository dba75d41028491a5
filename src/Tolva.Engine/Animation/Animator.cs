/*
 * Runs a one-layer state machine over a shared controller and poses the object from the current
 * state's clip. Each Advance takes at most one condition transition, moves the state's time on,
 * fires the clip events passed, samples the pose, and then takes at most one exit transition.
 * Enter is the single place that starts a state, whether reached from a transition, Play or a
 * reset. Triggers and bools are kept per animator under their name hashes.
 */
namespace Tolva.Engine;

public enum AnimatorUpdateMode
{
    Normal,
    /// <summary>Runs on real time, also while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: one layer, instant transitions on triggers,
/// bool parameters or the end of a state, and the clips' events. Advanced by the <see cref="AnimationSystem"/>.
/// </summary>
public sealed class Animator : Behaviour, IAnimationPlayer
{
    AnimatorController m_controller;
    AnimatorState m_state;
    /// <summary>
    /// Seconds played in the current state, not wrapped for loops, so normalised time can pass 1;
    /// Sample wraps or clamps a copy.
    /// </summary>
    float m_time;
    /// <summary>
    /// The time up to which clip events were handled; the next FireEvents call covers the span from
    /// here to m_time.
    /// </summary>
    float m_eventTime;
    bool m_fresh;
    bool m_wasDisabled;
    readonly List<int> m_triggers = new();
    readonly Dictionary<int, bool> m_bools = new();
    readonly Dictionary<AnimatorState, ClipBindingCache> m_caches = new();

    public float speed = 1f;
    public AnimatorUpdateMode updateMode;
    /// <summary>Without it, the animator goes back to its default state each time it is re-enabled.</summary>
    public bool keepAnimatorStateOnDisable;

    public AnimatorController runtimeAnimatorController
    {
        get => m_controller;
        set
        {
            m_controller = value;
            // The caches are keyed by the old controller's states, so they go with it.
            m_caches.Clear();
            ResetToDefault();
        }
    }

    /// <summary>A stable hash of a state or parameter name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        // Transitions use hash 0 for "no trigger" or "no bool", so a parameter without a name
        // never matches a condition.
        if (string.IsNullOrEmpty(name)) return 0;
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619;
        }
        return (int)h;
    }

    protected override void OnEnable()
    {
        // The first enable resets nothing, so triggers, bools or a Play made before it survive.
        if (m_wasDisabled && !keepAnimatorStateOnDisable) ResetToDefault();
        AnimationSystem.Instance.Register(this);
    }

    protected override void OnDisable()
    {
        m_wasDisabled = true;
        AnimationSystem.Instance.Unregister(this);
    }

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string label)
    {
        if (layer > 0)
        {
            Debug.LogWarning($"Animator '{name}' has one layer; layer {layer} ignored.");
            return;
        }
        // Matches the hash of the short name or of the name prefixed with "Base Layer.".
        var s = m_controller?.FindState(hash);
        if (s == null)
        {
            Debug.LogWarning($"Animator '{name}': state '{label ?? hash.ToString()}' could not be found.");
            return;
        }
        if (float.IsNaN(normalizedTime) || float.IsInfinity(normalizedTime)) normalizedTime = 0f;
        // Turns the fraction into seconds: 0.5 on a 2 s clip enters at 1 s. The Sample that
        // follows shows the pose at once instead of at the next Advance.
        Enter(s, MathF.Max(0f, normalizedTime) * s.length);
        Sample();
    }

    public bool HasState(int layer, int stateNameHash) => layer <= 0 && m_controller?.FindState(stateNameHash) != null;

    /// <summary>Transitions are instant, so an animator is never between two states.</summary>
    public bool IsInTransition(int layer) => false;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        // The default info has both hashes 0, which makes its IsName return false for any name.
        if (layer > 0 || m_state == null) return default;
        return new AnimatorStateInfo(m_state, NormalizedTime(), m_state.speed * speed);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int hash)
    {
        // A trigger is pending or not, never counted: setting it twice before it is used causes
        // one transition. It stays pending until a transition consumes it, ResetTrigger removes it
        // or the animator resets.
        if (!m_triggers.Contains(hash)) m_triggers.Add(hash);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int hash) => m_triggers.Remove(hash);

    public void SetBool(string name, bool value) => m_bools[StringToHash(name)] = value;
    public void SetBool(int hash, bool value) => m_bools[hash] = value;
    public bool GetBool(string name) => m_bools.TryGetValue(StringToHash(name), out var v) && v;

    void IAnimationPlayer.Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!isActiveAndEnabled) return;
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);
    }

    /// <summary>Moves the animator on by a time step (the system calls it each frame).</summary>
    public void Advance(float deltaTime)
    {
        if (m_controller == null) return;
        if (m_state == null) ResetToDefault();
        if (m_state == null) return;

        // Conditions come before the time step, so a state entered here plays this whole step.
        var byCondition = ConditionTransition();
        if (byCondition != null) Enter(byCondition.to, 0f);

        // Clamped at zero so that time never runs backwards; a negative speed holds the state
        // where it is.
        m_time += MathF.Max(0f, deltaTime * speed * m_state.speed);
        var state = m_state;
        state.clip?.FireEvents(gameObject, m_eventTime, m_time, m_fresh, state.loop ? WrapMode.Loop : WrapMode.Once);
        // Leaving here keeps the new state's own event time and fresh flag, which the next two
        // lines would overwrite.
        if (m_state != state) return; // an event switched state
        m_eventTime = m_time;
        m_fresh = false;

        Sample();
        var byExit = ExitTransition();
        if (byExit != null)
        {
            // The old state was posed at its end above; the next one starts with the time left over.
            float overflow = MathF.Max(0f, m_time - byExit.exitTime * m_state.length);
            // With exitTime 1 on a 2 s clip and m_time at 2.1, the next state starts at 0.1 s.
            Enter(byExit.to, overflow);
            Sample();
        }
    }

    float NormalizedTime()
    {
        // A state of zero length starts at 1 and then adds the seconds played (0.5 s gives 1.5),
        // so an exit transition at 1 fires in its first Advance.
        float len = m_state.length;
        if (len > 0f) return m_time / len;
        // Nothing to play: the state counts as played through.
        return m_time > 0f ? 1f + m_time : 1f;
    }

    AnimatorTransition ConditionTransition()
    {
        var list = m_controller.m_transitions;
        // The first match in the order the transitions were added wins, and only the winner's
        // trigger is consumed.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.from != m_state || t.hasExitTime) continue;
            if (t.triggerHash != 0)
            {
                int at = m_triggers.IndexOf(t.triggerHash);
                if (at < 0) continue;
                m_triggers.RemoveAt(at);
                return t;
            }
            // Bools are not consumed, so a transition back to the same state would restart it on
            // each Advance; the check on t.to prevents that. A bool that was never set matches
            // neither value.
            if (t.boolHash != 0 && t.to != m_state && m_bools.TryGetValue(t.boolHash, out var v) && v == t.boolValue) return t;
        }
        return null;
    }

    AnimatorTransition ExitTransition()
    {
        var list = m_controller.m_transitions;
        float nt = NormalizedTime();
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.from == m_state && t.hasExitTime && nt >= t.exitTime) return t;
        }
        return null;
    }

    void Enter(AnimatorState s, float time)
    {
        m_state = s;
        m_time = time;
        m_eventTime = time;
        m_fresh = true;
    }

    void ResetToDefault()
    {
        m_triggers.Clear();
        m_bools.Clear();
        // Stays null without a controller or default state; Advance then does nothing further.
        m_state = null;
        var d = m_controller?.defaultState;
        if (d != null) Enter(d, 0f);
    }

    void Sample()
    {
        var clip = m_state?.clip;
        if (clip == null || m_gameObject == null) return;
        // A state's clip can be swapped at run time, so a cache bound to another clip is rebuilt.
        if (!m_caches.TryGetValue(m_state, out var cache) || cache.clip != clip)
            m_caches[m_state] = cache = new ClipBindingCache(clip);
        float len = clip.length;
        // A one-shot past its end holds its last pose: at 2.5 s, a 2 s clip is sampled at 2 s.
        float t = m_state.loop ? AnimationClip.WrapTime(m_time, WrapMode.Loop, len) : Mathf.Clamp(m_time, 0f, len);
        cache.Sample(gameObject, t);
    }
}
