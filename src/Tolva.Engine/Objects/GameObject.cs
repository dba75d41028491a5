/*
 * Keeps a scene object's components, its place in the tree and its active state in step. An object
 * is listed either among its parent's children or among its scene's roots, and the constructor,
 * OnParentChanged and MarkDestroyedAndDetach maintain that. SetActive and a change of parent both
 * end in ApplyHierarchyActiveChange, which compares old and new state and hands the object to
 * Runtime when they differ. Component searches scan the component list and follow the transform
 * links up or down.
 */
namespace Tolva.Engine;

/// <summary>A scene object: a name, an active flag, a transform, ordered children and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The object's own switch. The field below caches the result combined with the ancestors, so
    /// an object can be true here and still inactive under an inactive parent.
    /// </summary>
    bool m_activeSelf = true;
    bool m_activeInHierarchy;
    internal readonly List<Component> m_components = new();
    internal Scene m_scene;
    Transform m_transform;
    public int layer;
    public string tag = "Untagged";

    public GameObject(string name = "GameObject") : this(name, null, false) { }

    /// <summary>Creates an object in the active scene, or under a parent (which decides its scene).</summary>
    public GameObject(string name, Transform parent, bool ui = false)
    {
        this.name = name;
        m_transform = ui ? new RectTransform() : new Transform();
        // The transform is wired by hand, not through AddComponent, so OnAttached is not called
        // for it.
        m_transform.m_gameObject = this;
        m_components.Add(m_transform);
        var rt = Runtime.Current;
        if (parent != null)
        {
            m_scene = parent.gameObject.m_scene;
            // The links are written directly instead of through SetParent, so the local values
            // keep their defaults and the object starts at the parent's origin. The active flag is
            // copied without hooks, as only the transform is attached yet.
            m_transform.m_parent = parent;
            parent.m_children.Add(m_transform);
            m_activeInHierarchy = parent.gameObject.activeInHierarchy;
            layer = parent.gameObject.layer;
        }
        else
        {
            m_scene = rt.Scenes.SceneForNewObjects;
            m_scene.m_roots.Add(this);
            m_activeInHierarchy = true;
        }
        rt.MarkHierarchyChanged();
    }

    /// <summary>Creates a UI object (with a rect transform) under a parent.</summary>
    public static GameObject CreateUI(string name, Transform parent) => new(name, parent, ui: true);

    public Transform transform => m_transform;
    /// <summary>
    /// Null unless the object was built with ui set to true.
    /// </summary>
    public RectTransform rectTransform => m_transform as RectTransform;
    public bool activeSelf => m_activeSelf;
    /// <summary>
    /// The destroyed check makes this false even while the cached flag is still true.
    /// </summary>
    public bool activeInHierarchy => m_activeInHierarchy && !m_destroyed;
    public Scene scene => m_scene;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (m_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        // The owner must be set before the name, because Component.name forwards to m_gameObject.
        // Runtime is told last, so anything it runs already finds the component in the list.
        c.m_gameObject = this;
        c.name = name;
        m_components.Add(c);
        c.OnAttached();
        if (c is SortingGroup) Runtime.Current.MarkSortingGroupsChanged();
        if (c is Behaviour b) Runtime.Current.OnBehaviourAdded(b);
        return c;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface or a base type: asking
    /// for Component gives the transform, which was added first.
    /// </summary>
    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].m_destroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> result) where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].m_destroyed) result.Add(t);
    }

    /// <summary>
    /// Searches depth first, the object itself before its children. An inactive child returns null
    /// from its own check, so its whole subtree is skipped unless includeInactive is set.
    /// </summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = m_transform.m_children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(result);
        var ch = m_transform.m_children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.GetComponentsInChildren(includeInactive, result);
    }

    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = m_transform; t != null; t = t.m_parent)
        {
            // Skips only this level and goes on upwards: from an inactive child of an active
            // parent, the parent is still searched.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (m_activeSelf == value || m_destroyed) return;
        bool was = activeInHierarchy;
        m_activeSelf = value;
        ApplyHierarchyActiveChange(was);
    }

    /// <summary>
    /// SetParent calls this once m_parent holds the new value, since the branch taken depends on
    /// it.
    /// </summary>
    internal void OnParentChanged()
    {
        var p = m_transform.m_parent;
        if (p != null)
        {
            // Remove does its work inside the condition. It must come before SetSceneRecursive,
            // which overwrites m_scene and with it the way to the old root list.
            if (m_scene != null && m_scene.m_roots.Remove(this)) { }
            SetSceneRecursive(p.gameObject.m_scene);
        }
        else if (m_scene != null && !m_scene.m_roots.Contains(this))
        {
            m_scene.m_roots.Add(this);
        }
        Runtime.Current.MarkHierarchyChanged();
        Runtime.Current.MarkSortingGroupsChanged();
    }

    internal void SetSceneRecursive(Scene s)
    {
        m_scene = s;
        var ch = m_transform.m_children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.SetSceneRecursive(s);
    }

    /// <summary>
    /// The caller passes the state from before its change. Example: SetActive(true) under an
    /// inactive parent gives now = false and was = false, so nothing is run. Moving an active
    /// object under that parent gives now = false and was = true, so it is deactivated. The cached
    /// flag is not written here, only through SetActiveInHierarchyFlag.
    /// </summary>
    internal void ApplyHierarchyActiveChange(bool wasActiveInHierarchy)
    {
        var p = m_transform.m_parent;
        bool now = m_activeSelf && (p == null || p.gameObject.activeInHierarchy);
        if (now == wasActiveInHierarchy && now == m_activeInHierarchy) return;
        if (now) Runtime.Current.ActivateHierarchy(this);
        else Runtime.Current.DeactivateHierarchy(this);
        Runtime.Current.MarkHierarchyChanged();
    }

    internal void SetActiveInHierarchyFlag(bool v) => m_activeInHierarchy = v;

    internal void RemoveComponentNow(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed from its object.");
        // Tear-down comes first, while the component is still listed and not marked destroyed, so
        // GetComponent can find it until then.
        if (c is Behaviour b) Runtime.Current.TearDownBehaviour(b);
        c.m_destroyed = true;
        m_components.Remove(c);
        if (c is SortingGroup) Runtime.Current.MarkSortingGroupsChanged();
    }

    internal override void DestroyNow()
    {
        if (m_destroyed) return;
        Runtime.Current.DestroyHierarchy(this);
    }

    /// <summary>
    /// Covers this object alone: its children are neither marked nor detached here, and no
    /// component is torn down, only marked.
    /// </summary>
    internal void MarkDestroyedAndDetach()
    {
        m_destroyed = true;
        var p = m_transform.m_parent;
        if (p != null) p.m_children.Remove(m_transform);
        else m_scene?.m_roots.Remove(this);
        foreach (var c in m_components) c.m_destroyed = true;
    }

    /// <summary>The first root object with that name in loaded scenes, or any active object by path.</summary>
    public static GameObject Find(string name) => Runtime.Current.Scenes.FindObject(name);

    /// <summary>Every component of type T on active objects of all loaded scenes.</summary>
    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>Keeps a root object alive across scene unloads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.Scenes.MoveToPersistent(go);

    /// <summary>Builds a new object from a registered template.</summary>
    public static GameObject Instantiate(Template template, Transform parent = null) => template.Instantiate(parent);
}
