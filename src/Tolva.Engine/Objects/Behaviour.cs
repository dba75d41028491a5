using System.Collections;

namespace Tolva.Engine;

/// <summary>
/// A component with the engine's hooks, called in this order: Awake (when first active), OnEnable, Start (before its
/// first Update), Update, LateUpdate, FixedUpdate (each 0.02 s step), OnDisable, OnDestroy; and the app notices.
/// </summary>
public abstract class Behaviour : Component
{
    bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_inEnabledList;
    internal bool m_startQueued;
    internal List<Coroutine> m_routines;
    internal HookFlags m_hooks;

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_destroyed || !m_awoken) return;
            if (gameObject.activeInHierarchy)
            {
                if (value) Runtime.Current.EnableBehaviour(this);
                else Runtime.Current.DisableBehaviour(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => m_enabled && m_inEnabledList;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // A hook that throws is logged and the frame goes on. Each hook has its own try so that no delegate is made per call.
    internal void InvokeAwake() { m_awoken = true; try { Awake(); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeOnEnable() { try { OnEnable(); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeStart() { m_started = true; try { Start(); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeUpdate() { try { Update(); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeLateUpdate() { try { LateUpdate(); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeOnDisable() { try { OnDisable(); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeOnDestroy() { try { OnDestroy(); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokePause(bool p) { try { OnApplicationPause(p); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeFocus(bool f) { try { OnApplicationFocus(f); } catch (Exception e) { Debug.LogException(e); } }
    internal void InvokeQuit() { try { OnApplicationQuit(); } catch (Exception e) { Debug.LogException(e); } }

    /// <summary>Starts a routine; it runs synchronously up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return null;
        }
        var co = new Coroutine(this, routine);
        (m_routines ??= new List<Coroutine>()).Add(co);
        Runtime.Current.Routines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine co)
    {
        if (co == null || co.m_owner != this) return;
        co.Stop();
    }

    public void StopAllCoroutines()
    {
        if (m_routines == null) return;
        for (int i = m_routines.Count - 1; i >= 0; i--) m_routines[i].Stop();
        m_routines.Clear();
    }

    internal void RemoveRoutine(Coroutine co) => m_routines?.Remove(co);

    /// <summary>Runs an action after a delay in scaled seconds (a small routine).</summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(InvokeCo(action, delay));

    static IEnumerator InvokeCo(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}

[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    AppNotices = 8,
}
