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

    public override IEnumerator LoadSceneCo(GameStartContext context) =>
        LoadEngineSceneCo(LevelMap.kSceneName, () => s_levelMap, () => s_levelMap.m_isSetup);

    public override void ShowScene(GameStartContext context)
    {
        base.ShowScene(context);
        s_levelMap.ShowScene();
    }

    public static void OnSceneStart() => s_onSceneStartEvent?.Invoke();
    public static void OnSceneStop() => s_onSceneStopEvent?.Invoke();
}
