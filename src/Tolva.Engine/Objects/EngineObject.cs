namespace Tolva.Engine;

/// <summary>Base of everything that can be destroyed: scene objects and their components.</summary>
public abstract class EngineObject
{
    public string name;
    internal bool m_destroyed;
    internal bool m_destroyQueued;

    /// <summary>True once the object was destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => m_destroyed;

    /// <summary>"if (obj)": the object exists and was not destroyed.</summary>
    public static implicit operator bool(EngineObject o) => o is not null && !o.m_destroyed;

    /// <summary>Destroys at the end of the frame (the engine's usual deferred destroy).</summary>
    public static void Destroy(EngineObject o)
    {
        if (o is null || o.m_destroyed || o.m_destroyQueued) return;
        o.m_destroyQueued = true;
        Runtime.Current.QueueDestroy(o);
    }

    /// <summary>Destroys at once, running the disable and destroy hooks now.</summary>
    public static void DestroyImmediate(EngineObject o)
    {
        if (o is null || o.m_destroyed) return;
        o.m_destroyQueued = true;
        o.DestroyNow();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{name} ({GetType().Name})";
}
