/*
 * Keeps the list of loaded scenes and builds or tears them down through registered builder
 * delegates. The asynchronous calls only queue a request with its operation; ProcessPending later
 * carries the requests out in queue order and completes each operation. LoadScene does the work at
 * once, and while its builder runs, SceneForNewObjects points at the scene being built instead of
 * the active one. A name must be registered before it can be loaded. The object searches cover the
 * loaded scenes first, then the persistent one.
 */
namespace Tolva.Engine;

/// <summary>
/// Scenes are C# builders registered by name. Loads and unloads are additive and finish on a later frame,
/// like the engine's asynchronous scene loads.
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> m_builders = new();
    readonly List<Scene> m_loaded = new();
    /// <summary>
    /// For a load the queued scene only carries the name: LoadScene creates another Scene object,
    /// so the queued one never becomes loaded.
    /// </summary>
    readonly List<(Scene scene, AsyncOperation op, bool unload)> m_pending = new();
    /// <summary>
    /// Never added to m_loaded, so sceneCount and GetSceneByName don't see it and UnloadNow can't
    /// pick it as the next active scene.
    /// </summary>
    readonly Scene m_persistent = new("DontDestroyOnLoad") { isLoaded = true };
    Scene m_active;
    Scene m_building;

    public static event Action<Scene> sceneLoaded;
    public static event Action<Scene> sceneUnloaded;

    internal SceneManager()
    {
        // The empty placeholder gives objects created before the first load a scene to belong to.
        m_active = new Scene("Untitled") { isLoaded = true };
        m_loaded.Add(m_active);
    }

    public void Register(string sceneName, Action<Scene> builder) => m_builders[sceneName] = builder;

    public bool IsRegistered(string sceneName) => m_builders.ContainsKey(sceneName);

    internal Scene SceneForNewObjects => m_building ?? m_active;

    public Scene GetActiveScene() => m_active;

    public void SetActiveScene(Scene s) { if (s != null && s.isLoaded) m_active = s; }

    public int sceneCount => m_loaded.Count;

    public Scene GetSceneAt(int i) => m_loaded[i];

    public Scene GetSceneByName(string sceneName)
    {
        // The same name can be loaded more than once; the earliest one still loaded is returned.
        foreach (var s in m_loaded) if (s.name == sceneName) return s;
        return null;
    }

    /// <summary>Builds a scene now (all objects created first, then their hooks run).</summary>
    public Scene LoadScene(string sceneName)
    {
        if (!m_builders.TryGetValue(sceneName, out var build))
            throw new ArgumentException($"Scene '{sceneName}' couldn't be loaded because it has not been registered.");
        var scene = new Scene(sceneName);
        // Saved because a builder may itself call LoadScene; the outer build then goes on in its
        // own scene.
        var prev = m_building;
        m_building = scene;
        var rt = Runtime.Current;
        rt.BeginBatch();
        // A failing builder is only logged: the scene still counts as loaded, with whatever was
        // created before the exception.
        try { build(scene); }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            // Restored before EndBatch, so hooks run there no longer create their objects in this
            // scene by way of m_building.
            m_building = prev;
            scene.isLoaded = true;
            m_loaded.Add(scene);
            // The empty start-up placeholder gives way to the first real scene.
            if (m_active == null || !m_active.isLoaded || (m_active.name == "Untitled" && m_active.rootCount == 0))
            {
                // From [Untitled], loading "Menu" gives [Untitled, Menu], then [Menu] with Menu
                // active. Loading "Level" next gives [Menu, Level] and Menu stays active. A
                // placeholder that has gained root objects is kept.
                if (m_active != null && m_active.name == "Untitled") { m_active.isLoaded = false; m_loaded.Remove(m_active); }
                m_active = scene;
            }
            rt.EndBatch();
        }
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads a scene additively; it is built at the start of the next frame.</summary>
    public AsyncOperation LoadSceneAsync(string sceneName)
    {
        // Builders are never unregistered, so a name that passes here is still found when the
        // queue is processed.
        if (!m_builders.ContainsKey(sceneName))
        {
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var op = new AsyncOperation();
        m_pending.Add((new Scene(sceneName), op, false));
        return op;
    }

    /// <summary>Unloads a loaded scene at the start of the next frame.</summary>
    public AsyncOperation UnloadSceneAsync(string sceneName)
    {
        var s = GetSceneByName(sceneName);
        return s == null ? null : UnloadSceneAsync(s);
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        if (scene == null || !scene.isLoaded) return null;
        var op = new AsyncOperation();
        m_pending.Add((scene, op, true));
        return op;
    }

    /// <summary>A load or unload waits for the next frame.</summary>
    public bool HasPending => m_pending.Count > 0;

    internal void ProcessPending()
    {
        if (m_pending.Count == 0) return;
        // The queue is copied and emptied first, so requests made by builders or callbacks during
        // the loop wait for the next call.
        var list = m_pending.ToArray();
        m_pending.Clear();
        foreach (var (scene, op, unload) in list)
        {
            if (unload) UnloadNow(scene);
            else LoadScene(scene.name);
            op.Complete();
        }
    }

    void UnloadNow(Scene scene)
    {
        // A scene can be queued for unloading twice; the second request does nothing here, yet its
        // operation still completes.
        if (!scene.isLoaded) return;
        // Walking a copy keeps the loop valid if destroying an object changes m_roots.
        var roots = scene.m_roots.ToArray();
        foreach (var go in roots) EngineObject.DestroyImmediate(go);
        scene.isLoaded = false;
        m_loaded.Remove(scene);
        // The oldest remaining scene takes over; when none is left, a new placeholder does, so
        // m_active is not left null.
        if (m_active == scene) m_active = m_loaded.Count > 0 ? m_loaded[0] : null;
        m_active ??= AddEmpty();
        sceneUnloaded?.Invoke(scene);
    }

    Scene AddEmpty()
    {
        var s = new Scene("Untitled") { isLoaded = true };
        m_loaded.Add(s);
        return s;
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.transform.parent != null) { Debug.LogWarning("DontDestroyOnLoad only works for root objects."); return; }
        // Removing before adding keeps a repeated call from listing the object twice.
        go.m_scene?.m_roots.Remove(go);
        go.SetSceneRecursive(m_persistent);
        m_persistent.m_roots.Add(go);
    }

    internal Scene PersistentScene => m_persistent;

    /// <summary>Every root object of every loaded scene, the persistent scene last.</summary>
    internal void CollectRoots(List<GameObject> result)
    {
        foreach (var s in m_loaded) result.AddRange(s.m_roots);
        result.AddRange(m_persistent.m_roots);
    }

    internal GameObject FindObject(string objName)
    {
        var roots = new List<GameObject>();
        CollectRoots(roots);
        foreach (var r in roots)
        {
            var f = FindIn(r, objName);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject FindIn(GameObject go, string objName)
    {
        // An inactive object hides its whole subtree; otherwise a parent is matched before its
        // children, depth first.
        if (!go.activeInHierarchy) return null;
        if (go.name == objName) return go;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var f = FindIn(go.transform.GetChild(i).gameObject, objName);
            if (f != null) return f;
        }
        return null;
    }

    internal T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var roots = new List<GameObject>();
        CollectRoots(roots);
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
