namespace Tolva.Engine;

/// <summary>A part of a scene object. Plain components have no hooks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject m_gameObject;

    public GameObject gameObject => m_gameObject;
    public Transform transform => m_gameObject.transform;
    public new string name { get => m_gameObject.name; set => m_gameObject.name = value; }

    public T GetComponent<T>() where T : class => m_gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => (c = m_gameObject.GetComponent<T>()) != null;
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_gameObject.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => m_gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => m_gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> result) where T : class => m_gameObject.GetComponentsInChildren(includeInactive, result);

    /// <summary>Called once when attached, before any hook; for components that need set-up on attach.</summary>
    internal virtual void OnAttached() { }

    internal override void DestroyNow()
    {
        if (m_destroyed) return;
        m_gameObject.RemoveComponentNow(this);
    }
}
