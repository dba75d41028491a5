using System.Collections;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>Controller of the map scene "LevelMap".</summary>
public sealed class LevelSceneManager : BaseGameScene<LevelSceneManager>
{
    public static LevelMap s_levelMap;
    /// <summary>The level group the map shows: 0 the main group, 1 the other.</summary>
    public static int levelGroupIndex;
    public static event Action s_onSceneStartEvent;
    public static event Action s_onSceneStopEvent;
    public static bool s_sceneIsStarted;

    static LevelSceneManager()
    {
        ResetRegistry.Register(typeof(LevelSceneManager), () =>
        {
            s_levelMap = null;
            levelGroupIndex = 0;
            s_onSceneStartEvent = null;
            s_onSceneStopEvent = null;
            s_sceneIsStarted = false;
        });
    }

    public override SceneName m_sceneName => SceneName.Level;

    bool m_preloading, m_preloadQueued;

    public override IEnumerator LoadSceneCo(GameStartContext context)
    {
        // A show asked for while the map loads in the background takes that load rather than starting a second one.
        while (m_preloading) yield return null;
        yield return LoadEngineSceneCo(LevelMap.kSceneName, () => s_levelMap, () => s_levelMap.m_isSetup);
    }

    /// <summary>Whether the map is being loaded in the background.</summary>
    public bool m_isPreloading => m_preloading;

    /// <summary>
    /// Loads the map, hidden and kept, once the running level has started (a new player goes into level 1 without
    /// waiting for the map), so it shows at once when the level ends. Nothing when it is loaded or already asked for.
    /// </summary>
    public void PreloadOnceLevelStarted()
    {
        if (s_levelMap || m_preloadQueued) return;
        m_preloadQueued = true;
        BubbleSceneManager.s_onGameStarted += OnLevelStarted;
    }

    void OnLevelStarted()
    {
        BubbleSceneManager.s_onGameStarted -= OnLevelStarted;
        m_preloadQueued = false;
        StartCoroutine(PreloadCo());
    }

    /// <summary>Loads the map and hides it at once, unless it is loaded or loading.</summary>
    public IEnumerator PreloadCo()
    {
        if (s_levelMap || m_preloading) yield break;
        m_preloading = true;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var load = LoadEngineSceneCo(LevelMap.kSceneName, () => s_levelMap, () => s_levelMap.m_isSetup);
        while (true)
        {
            bool more;
            try { more = load.MoveNext(); }
            catch (Exception e)
            {
                m_preloading = false;
                TolvaAnalytics.ReportException(e);
                yield break;
            }
            if (!more) break;
            yield return load.Current;
        }
        m_preloading = false;
        // Hidden in the same step, before a show that waited for this load goes on.
        if (s_levelMap && !s_sceneIsStarted) s_levelMap.OnSceneLoadedForCache();
        Debug.Log($"The map was loaded in the background in {sw.ElapsedMilliseconds} ms");
    }

    public override void ShowScene(GameStartContext context)
    {
        base.ShowScene(context);
        s_levelMap.ShowScene();
    }

    public static void OnSceneStart() => s_onSceneStartEvent?.Invoke();
    public static void OnSceneStop() => s_onSceneStopEvent?.Invoke();
}
