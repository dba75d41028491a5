using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>A content scene's controller: loads its engine scene, shows it with a start context and unloads it.</summary>
public abstract class BaseGameScene : Behaviour
{
    public GameStartContext m_gameStartContext;

    public abstract SceneName m_sceneName { get; }

    public virtual void OnRewardVideoComplete() { }

    public abstract IEnumerator LoadSceneCo(GameStartContext context);

    public virtual void ShowScene(GameStartContext context) => m_gameStartContext = context;

    public virtual void DestroyScene() { }

    public virtual bool IsSceneIsLoaded() => false;

    public virtual bool IsSceneUnloaded() => false;

    protected override void Awake() => GameSceneManager.AddScene(this);

    /// <summary>Loads an engine scene additively unless its main object exists, then waits for it to be set up.</summary>
    protected static IEnumerator LoadEngineSceneCo(string sceneName, Func<bool> exists, Func<bool> isSetup)
    {
        if (exists()) yield break;
        var op = Runtime.Current.Scenes.LoadSceneAsync(sceneName);
        if (op == null) yield break;
        while (!op.isDone) yield return null;
        while (!(exists() && isSetup())) yield return null;
    }

    protected static void UnloadEngineSceneOf(Behaviour main)
    {
        if (main && main.gameObject.scene != null && main.gameObject.scene.isLoaded)
            Runtime.Current.Scenes.UnloadSceneAsync(main.gameObject.scene);
    }
}

/// <summary>A scene controller with a typed static instance.</summary>
public abstract class BaseGameScene<T> : BaseGameScene where T : BaseGameScene<T>
{
    static T sInstance;
    public static T Instance => sInstance;

    static BaseGameScene() => ResetRegistry.Register(typeof(BaseGameScene), () => sInstance = null);

    protected override void Awake()
    {
        base.Awake();
        sInstance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }
}
