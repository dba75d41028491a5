namespace Tolva.Engine;

/// <summary>A loaded scene: its root objects and, when asked for, its own physics scene.</summary>
public sealed class Scene
{
    public readonly string name;
    internal readonly List<GameObject> m_roots = new();
    public bool isLoaded { get; internal set; }
    public object physicsScene;

    internal Scene(string name) { this.name = name; }

    public int rootCount => m_roots.Count;

    public void GetRootGameObjects(List<GameObject> result) => result.AddRange(m_roots);

    public GameObject[] GetRootGameObjects() => m_roots.ToArray();

    public override string ToString() => name;
}
