/*
 * Runs scene changes as a coroutine: load the target, make it current, show it, raise the shown
 * event, wait a frame, then raise the transition event. Controllers enter the static list through
 * AddScene when they awake, and scenes are looked up there by name. Starting a scene does not
 * unload the previous one; that takes a separate DestroyScene call.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>Switches between the content scenes and raises the transition event one frame after each show.</summary>
public sealed class GameSceneManager : Singleton<GameSceneManager>
{
    bool m_inTransition;
    BaseGameScene m_current;

    public static event Action s_onSceneTransitionEvent;
    public static readonly List<BaseGameScene> m_scenes = new();

    /// <summary>Raised when a scene's Show ran; code that waits for "the next scene is up" polls this rather than cameras.</summary>
    public static event Action<BaseGameScene> s_onSceneShownEvent;

    static GameSceneManager()
    {
        ResetRegistry.Register(typeof(GameSceneManager), () =>
        {
            m_scenes.Clear();
            s_onSceneTransitionEvent = null;
            s_onSceneShownEvent = null;
        });
    }

    public bool m_isInTransition => m_inTransition;
    public BaseGameScene m_currentScene => m_current;

    /// <summary>Frame number of the last completed show; 0 before any.</summary>
    public int m_lastShownFrame { get; private set; }

    public static void AddScene(BaseGameScene scene) { if (!m_scenes.Contains(scene)) m_scenes.Add(scene); }
    public static void RemoveScene(BaseGameScene scene) => m_scenes.Remove(scene);

    /// <summary>
    /// Returns the first registered controller with that name, or null, which StartScene logs
    /// before returning without beginning a transition.
    /// </summary>
    public BaseGameScene GetScene(SceneName sceneName)
    {
        foreach (var s in m_scenes) if (s.m_sceneName == sceneName) return s;
        return null;
    }

    public void StartScene(SceneName sceneName, GameStartContext context)
    {
        var target = GetScene(sceneName);
        if (target == null)
        {
            Debug.LogError($"No scene controller is registered for {sceneName}");
            return;
        }
        StartScene(target, context);
    }

    public void StartScene(BaseGameScene targetScene, GameStartContext context) => StartCoroutine(StartSceneCo(targetScene, context));

    public void DestroyScene(SceneName sceneName) => GetScene(sceneName)?.DestroyScene();

    public void OnSceneTransitionStart() => s_onSceneTransitionEvent?.Invoke();

    IEnumerator StartSceneCo(BaseGameScene targetScene, GameStartContext context)
    {
        m_inTransition = true;
        yield return targetScene.LoadSceneCo(context);
        // Set before the show, so code that runs inside ShowScene already sees the new scene as
        // current.
        m_current = targetScene;
        // An exception in the show is reported and swallowed; otherwise it would end the coroutine
        // here, with m_inTransition stuck at true and neither event raised.
        try { targetScene.ShowScene(context); }
        catch (Exception e) { TolvaAnalytics.ReportException(e); }
        m_lastShownFrame = Time.frameCount;
        s_onSceneShownEvent?.Invoke(targetScene);
        yield return null;
        // The flag is cleared only after this call, so handlers of both events still see
        // m_isInTransition as true.
        OnSceneTransitionStart();
        m_inTransition = false;
    }
}
