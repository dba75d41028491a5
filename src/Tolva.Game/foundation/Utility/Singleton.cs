using Tolva.Engine;

namespace Tolva;

/// <summary>Base of one-instance scene objects; a second instance logs "Singleton Duplicate" and removes itself.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T Instance { get; private set; }

    // A fresh runtime (tests) starts without instances.
    static Singleton() => ResetRegistry.Register(typeof(Singleton<T>), () => Instance = null);

    /// <summary>The instance is registered and its object has not been destroyed.</summary>
    public static bool instanceExists => Instance is not null && !Instance.IsDestroyed && !Instance.gameObject.IsDestroyed;

    protected override void Awake()
    {
        if (instanceExists)
        {
            Debug.LogError("Singleton Duplicate");
            Destroy(gameObject);
            return;
        }
        Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
