using System.Reflection;

namespace Tolva.Engine;

/// <summary>An engine service ticked at fixed points of the frame (tweens, physics, animation, UI events).</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order { get; }
    void OnEarlyUpdate() { }
    void OnFixedStep() { }
    void OnUpdate() { }
    void OnLateUpdate() { }
    void OnEndOfFrame() { }
}

/// <summary>
/// The frame loop and the object model's bookkeeping. One runtime per process; <see cref="Reset"/> starts a fresh
/// one (tests) and resets every static registered in <see cref="ResetRegistry"/>. A frame: scene loads, input and early systems, Start hooks, fixed steps, Update, routines and
/// awaits, systems, LateUpdate, drawing (by the host), end-of-frame routines, deferred destroys.
/// </summary>
public sealed class Runtime
{
    static Runtime s_current;
    public static Runtime Current => s_current ??= new Runtime();

    /// <summary>True once <see cref="Reset"/> has run: a test or a bench, whose seeded pickers start from fixed seeds.</summary>
    public static bool IsRepeatableRun { get; private set; }

    public readonly SceneManager Scenes;
    public readonly RoutineScheduler Routines = new();
    public readonly FrameSynchronizationContext Sync;
    readonly List<IEngineSystem> m_systems = new();

    readonly List<Behaviour> m_update = new();
    readonly List<Behaviour> m_lateUpdate = new();
    readonly List<Behaviour> m_fixedUpdate = new();
    readonly List<Behaviour> m_notices = new();
    readonly List<Behaviour> m_pendingStart = new();
    readonly List<Behaviour> m_startSwap = new();
    readonly List<EngineObject> m_destroyQueue = new();
    readonly List<Action> m_nextFrame = new();
    readonly List<Action> m_nextFrameSwap = new();
    readonly List<Behaviour> m_batchAwake = new();
    int m_batchDepth;
    bool m_listsHaveHoles;
    double m_fixedAccumulator;
    static readonly Dictionary<Type, HookFlags> s_hookCache = new();

    double m_realTime;
    System.Diagnostics.Stopwatch m_wallClock;

    /// <summary>Real seconds since start-up: the wall clock in a window, the sum of frame steps when headless.</summary>
    public double RealTimeSinceStartup => m_wallClock != null ? m_wallClock.Elapsed.TotalSeconds : m_realTime;

    /// <summary>Real time follows the wall clock from now on (hosts with a window).</summary>
    public void UseWallClock()
    {
        m_wallClock = System.Diagnostics.Stopwatch.StartNew();
    }
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Bumped whenever objects are created, moved in the hierarchy, activated or destroyed.</summary>
    public int HierarchyVersion { get; private set; }

    Runtime()
    {
        Sync = new FrameSynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(Sync);
        Scenes = new SceneManager();
        AddSystem(new EventSystem());
    }

    /// <summary>Throws away every object and starts a new runtime on the calling thread.</summary>
    public static Runtime Reset()
    {
        s_current = null;
        IsRepeatableRun = true;
        Time.Reset();
        Input.Reset();
        // A fresh runtime (a test) starts the shared generator from the same seed, so runs repeat exactly.
        Random.InitState(20250101);
        Camera.ResetAll();
        Renderer.ResetAll();
        Canvas.ResetAll();
        s_current = new Runtime();
        ResetRegistry.ResetAll();
        return s_current;
    }

    public void AddSystem(IEngineSystem s)
    {
        m_systems.Add(s);
        m_systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public IReadOnlyList<IEngineSystem> Systems => m_systems;

    public T GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in m_systems) if (s is T t) return t;
        return null;
    }

    public void RequestQuit() => QuitRequested = true;

    internal void MarkHierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// Bumped when an object changes parent or is destroyed, or a sorting group is added or removed: all a renderer's
    /// sorting group depends on. Showing and hiding objects leaves it alone, so a board whose bubbles come and go
    /// every frame does not make every renderer look for its group again.
    /// </summary>
    internal int SortingGroupVersion { get; private set; }

    internal void MarkSortingGroupsChanged() => SortingGroupVersion++;

    // ---- frame ----

    /// <summary>Runs one frame of unscaledDelta real seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        m_realTime += unscaledDelta;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        float dt = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;
        Time.deltaTime = dt;
        Time.time += dt;
        Time.timeAsDouble += dt;

        Scenes.ProcessPending();
        for (int i = 0; i < m_systems.Count; i++) Guard(m_systems[i], 0);
        RunPendingStarts();

        m_fixedAccumulator += dt;
        int steps = 0;
        while (m_fixedAccumulator >= Time.fixedDeltaTime && Time.fixedDeltaTime > 0 && steps < 8)
        {
            m_fixedAccumulator -= Time.fixedDeltaTime;
            steps++;
            Time.inFixedTimeStep = true;
            Time.fixedTime += Time.fixedDeltaTime;
            float saved = Time.deltaTime;
            Time.deltaTime = Time.fixedDeltaTime;
            CallList(m_fixedUpdate, HookFlags.FixedUpdate);
            for (int i = 0; i < m_systems.Count; i++) Guard(m_systems[i], 1);
            Routines.RunFixed();
            Time.deltaTime = saved;
            Time.inFixedTimeStep = false;
        }
        if (steps == 8) m_fixedAccumulator = 0;

        CallList(m_update, HookFlags.Update);
        Routines.RunFrame();
        RunNextFrameActions();
        Sync.Pump();
        for (int i = 0; i < m_systems.Count; i++) Guard(m_systems[i], 2);
        CallList(m_lateUpdate, HookFlags.LateUpdate);
        for (int i = 0; i < m_systems.Count; i++) Guard(m_systems[i], 3);
    }

    /// <summary>
    /// Real seconds from now until the engine next has work that depends on the clock: 0 when the next frame has some
    /// already (a scene to load, objects to start, actions or continuations posted, a tween playing), else the first
    /// end of a routine's timed wait or of a tween's delay; infinity when nothing waits on the clock. A host may run
    /// frames less often while nothing changes, as long as it wakes for this.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (Scenes.HasPending || m_pendingStart.Count > 0 || m_nextFrame.Count > 0 || Sync.PendingCount > 0) return 0;
        double due = Routines.SecondsUntilTimedWait(Time.timeAsDouble, RealTimeSinceStartup, Time.timeScale);
        var tweens = TweenSystem.Existing;
        if (tweens != null) due = Math.Min(due, tweens.SecondsUntilDue());
        return due;
    }

    /// <summary>After the host drew the frame: end-of-frame routines and deferred destroys.</summary>
    public void EndFrame()
    {
        Routines.RunEndOfFrame();
        for (int i = 0; i < m_systems.Count; i++) Guard(m_systems[i], 4);
        FlushDestroys();
        if (m_listsHaveHoles) Compact();
    }

    /// <summary>A whole frame for hosts that draw nothing.</summary>
    public void Step(float unscaledDelta)
    {
        Tick(unscaledDelta);
        EndFrame();
    }

    static void Guard(IEngineSystem s, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0: s.OnEarlyUpdate(); break;
                case 1: s.OnFixedStep(); break;
                case 2: s.OnUpdate(); break;
                case 3: s.OnLateUpdate(); break;
                case 4: s.OnEndOfFrame(); break;
            }
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    void CallList(List<Behaviour> list, HookFlags which)
    {
        int n = list.Count; // objects enabled during the walk start next frame
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.m_started || !b.m_inEnabledList) continue;
            switch (which)
            {
                case HookFlags.Update: b.InvokeUpdate(); break;
                case HookFlags.LateUpdate: b.InvokeLateUpdate(); break;
                case HookFlags.FixedUpdate: b.InvokeFixedUpdate(); break;
            }
        }
    }

    void RunPendingStarts()
    {
        while (m_pendingStart.Count > 0)
        {
            m_startSwap.Clear();
            m_startSwap.AddRange(m_pendingStart);
            m_pendingStart.Clear();
            for (int i = 0; i < m_startSwap.Count; i++)
            {
                var b = m_startSwap[i];
                b.m_startQueued = false;
                if (b.m_started || b.IsDestroyed || !b.m_inEnabledList) continue;
                b.InvokeStart();
            }
        }
        m_startSwap.Clear();
    }

    public void PostNextFrame(Action a)
    {
        if (!Sync.IsMainThread) { Sync.Post(_ => m_nextFrame.Add(a), null); return; }
        m_nextFrame.Add(a);
    }

    void RunNextFrameActions()
    {
        if (m_nextFrame.Count == 0) return;
        m_nextFrameSwap.Clear();
        m_nextFrameSwap.AddRange(m_nextFrame);
        m_nextFrame.Clear();
        for (int i = 0; i < m_nextFrameSwap.Count; i++)
        {
            try { m_nextFrameSwap[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
        m_nextFrameSwap.Clear();
    }

    // ---- app notices ----

    public void SendPause(bool paused)
    {
        foreach (var b in m_notices.ToArray()) if (b != null && b.m_inEnabledList) b.InvokePause(paused);
    }

    public void SendFocus(bool focused)
    {
        foreach (var b in m_notices.ToArray()) if (b != null && b.m_inEnabledList) b.InvokeFocus(focused);
    }

    /// <summary>The quit notice, then every object is disabled and destroyed.</summary>
    public void SendQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var b in m_notices.ToArray()) if (b != null && b.m_inEnabledList) b.InvokeQuit();
    }

    // ---- object model ----

    internal void BeginBatch() => m_batchDepth++;

    internal void EndBatch()
    {
        if (--m_batchDepth > 0) return;
        if (m_batchAwake.Count == 0) return;
        var list = m_batchAwake.ToArray();
        m_batchAwake.Clear();
        foreach (var b in list)
            if (!b.m_awoken && !b.IsDestroyed && b.gameObject.activeInHierarchy) b.InvokeAwake();
        foreach (var b in list)
            if (b.m_awoken && !b.IsDestroyed && b.enabled && b.gameObject.activeInHierarchy && !b.m_inEnabledList) EnableBehaviour(b);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.m_hooks = HooksOf(b.GetType());
        MarkHierarchyChanged();
        if (!b.gameObject.activeInHierarchy) return;
        if (m_batchDepth > 0) { m_batchAwake.Add(b); return; }
        b.InvokeAwake();
        if (!b.IsDestroyed && b.enabled && b.gameObject.activeInHierarchy && !b.m_inEnabledList) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.m_inEnabledList) return;
        b.m_inEnabledList = true;
        if ((b.m_hooks & HookFlags.Update) != 0) m_update.Add(b);
        if ((b.m_hooks & HookFlags.LateUpdate) != 0) m_lateUpdate.Add(b);
        if ((b.m_hooks & HookFlags.FixedUpdate) != 0) m_fixedUpdate.Add(b);
        if ((b.m_hooks & HookFlags.AppNotices) != 0) m_notices.Add(b);
        if (!b.m_started && !b.m_startQueued) { b.m_startQueued = true; m_pendingStart.Add(b); }
        b.InvokeOnEnable();
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.m_inEnabledList) return;
        b.m_inEnabledList = false;
        // Only the lists the behaviour joined are searched: a search is linear, and thousands of objects hidden at once
        // (a board cleared for a load) would otherwise scan every updating behaviour for each of them.
        if ((b.m_hooks & HookFlags.Update) != 0) RemoveFrom(m_update, b);
        if ((b.m_hooks & HookFlags.LateUpdate) != 0) RemoveFrom(m_lateUpdate, b);
        if ((b.m_hooks & HookFlags.FixedUpdate) != 0) RemoveFrom(m_fixedUpdate, b);
        if ((b.m_hooks & HookFlags.AppNotices) != 0) RemoveFrom(m_notices, b);
        b.InvokeOnDisable();
    }

    void RemoveFrom(List<Behaviour> list, Behaviour b)
    {
        int i = list.IndexOf(b);
        if (i < 0) return;
        list[i] = null;
        m_listsHaveHoles = true;
    }

    void Compact()
    {
        m_update.RemoveAll(x => x == null);
        m_lateUpdate.RemoveAll(x => x == null);
        m_fixedUpdate.RemoveAll(x => x == null);
        m_notices.RemoveAll(x => x == null);
        m_listsHaveHoles = false;
    }

    // Pooled scratch lists: pooled objects are shown and hidden every shot, and a hook run here may show another.
    readonly Stack<List<Behaviour>> m_behaviourLists = new();
    readonly Stack<List<Component>> m_componentLists = new();

    internal void ActivateHierarchy(GameObject root)
    {
        var behaviours = m_behaviourLists.Count > 0 ? m_behaviourLists.Pop() : new List<Behaviour>(16);
        try
        {
            CollectActivation(root, behaviours);
            if (m_batchDepth > 0) { m_batchAwake.AddRange(behaviours); return; }
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (!b.m_awoken && !b.IsDestroyed && b.gameObject.activeInHierarchy) b.InvokeAwake();
            }
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (b.m_awoken && !b.IsDestroyed && b.enabled && b.gameObject.activeInHierarchy && !b.m_inEnabledList) EnableBehaviour(b);
            }
        }
        finally
        {
            behaviours.Clear();
            m_behaviourLists.Push(behaviours);
        }
    }

    static void CollectActivation(GameObject go, List<Behaviour> result)
    {
        var p = go.transform.m_parent;
        bool active = go.activeSelf && (p == null || p.gameObject.activeInHierarchy) && !go.IsDestroyed;
        if (!active) return;
        go.SetActiveInHierarchyFlag(true);
        foreach (var c in go.m_components) if (c is Behaviour b) result.Add(b);
        var ch = go.transform.m_children;
        for (int i = 0; i < ch.Count; i++) CollectActivation(ch[i].gameObject, result);
    }

    internal void DeactivateHierarchy(GameObject go)
    {
        if (!go.activeInHierarchy && go.transform.m_parent != null && !go.transform.m_parent.gameObject.activeInHierarchy)
        {
            // Already inactive through a parent; only the flag below needs settling.
        }
        DeactivateRecursive(go);
    }

    void DeactivateRecursive(GameObject go)
    {
        bool wasActive = go.activeInHierarchy;
        go.SetActiveInHierarchyFlag(false);
        if (!wasActive) return;
        // A copy: an OnDisable hook may add or remove components.
        var components = m_componentLists.Count > 0 ? m_componentLists.Pop() : new List<Component>(8);
        try
        {
            components.AddRange(go.m_components);
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b) continue;
                if (b.m_inEnabledList) DisableBehaviour(b);
                b.StopAllCoroutines();
            }
        }
        finally
        {
            components.Clear();
            m_componentLists.Push(components);
        }
        var ch = go.transform.m_children;
        for (int i = 0; i < ch.Count; i++) DeactivateRecursive(ch[i].gameObject);
    }

    internal void TearDownBehaviour(Behaviour b)
    {
        if (b.m_inEnabledList) DisableBehaviour(b);
        b.StopAllCoroutines();
        if (b.m_awoken) b.InvokeOnDestroy();
    }

    internal void DestroyHierarchy(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy) DeactivateRecursive(go);
        // Gathered after the disable hooks: a child they moved out (a borrowed object given back) is not destroyed.
        var all = new List<GameObject>();
        Collect(go, all);
        foreach (var o in all)
            foreach (var c in o.m_components)
                if (c is Behaviour b && b.m_awoken && !b.m_destroyed) { b.StopAllCoroutines(); b.InvokeOnDestroy(); }
        go.MarkDestroyedAndDetach();
        foreach (var o in all) { o.m_destroyed = true; foreach (var c in o.m_components) c.m_destroyed = true; }
        MarkHierarchyChanged();
        MarkSortingGroupsChanged();
    }

    static void Collect(GameObject go, List<GameObject> all)
    {
        all.Add(go);
        var ch = go.transform.m_children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].gameObject, all);
    }

    internal void QueueDestroy(EngineObject o) => m_destroyQueue.Add(o);

    void FlushDestroys()
    {
        while (m_destroyQueue.Count > 0)
        {
            var list = m_destroyQueue.ToArray();
            m_destroyQueue.Clear();
            foreach (var o in list)
            {
                try { if (!o.IsDestroyed) o.DestroyNow(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    static HookFlags HooksOf(Type t)
    {
        lock (s_hookCache)
        {
            if (s_hookCache.TryGetValue(t, out var f)) return f;
            f = HookFlags.None;
            if (Overrides(t, "Update")) f |= HookFlags.Update;
            if (Overrides(t, "LateUpdate")) f |= HookFlags.LateUpdate;
            if (Overrides(t, "FixedUpdate")) f |= HookFlags.FixedUpdate;
            if (Overrides(t, "OnApplicationPause") || Overrides(t, "OnApplicationFocus") || Overrides(t, "OnApplicationQuit"))
                f |= HookFlags.AppNotices;
            s_hookCache[t] = f;
            return f;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Counts for leak checks: behaviours in the frame lists and routines waiting.</summary>
    public (int updating, int routines) Stats() => (m_update.Count, Routines.RunningCount);
}
