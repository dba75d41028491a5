using Tolva.Engine;

namespace Tolva;

/// <summary>Base of the long-lived feature systems driven by <see cref="GameSystemManager"/>.</summary>
public abstract class GameSystem : Behaviour
{
    public static readonly List<GameSystem> s_instanceList = new();

    static GameSystem() => ResetRegistry.Register(typeof(GameSystem), () => s_instanceList.Clear());

    /// <summary>Seconds away from the app handed to this system and not yet consumed.</summary>
    public float m_offlineTime;
    public bool m_isLevelLoaded;

    protected override void OnEnable() => s_instanceList.Add(this);

    protected override void OnDisable() => s_instanceList.Remove(this);

    public virtual void OnRestoreOfflineTime(float offlineTime) => m_offlineTime += offlineTime;

    public virtual void OnTick(float deltaTime) { }

    public virtual void OnLongTick(float deltaTime) { }

    public virtual void OnLevelLoaded() => m_isLevelLoaded = true;

    public virtual void OnSave() { }
}

/// <summary>A game system with a typed static instance.</summary>
public abstract class GameSystem<T> : GameSystem where T : GameSystem<T>
{
    static T sInstance;

    static GameSystem() => ResetRegistry.Register(typeof(GameSystem<T>), () => sInstance = null);

    public static T Instance => sInstance is not null && !sInstance.IsDestroyed ? sInstance : null;

    protected override void Awake() => sInstance = (T)this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }
}
