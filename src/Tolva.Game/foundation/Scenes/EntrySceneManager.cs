/*
 * Ties the entry scene to the common load, show and unload steps through the static s_entryScene.
 * Loading ends once that reference is set and reports m_isSetup, and ShowScene relies on this
 * because it uses the reference unchecked. The loaded and unloaded checks simply test the same
 * reference.
 */
using System.Collections;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>Controller of the entry scene "EntryScene".</summary>
public sealed class EntrySceneManager : BaseGameScene<EntrySceneManager>
{
    public static EntryScene s_entryScene;

    static EntrySceneManager() => ResetRegistry.Register(typeof(EntrySceneManager), () => s_entryScene = null);

    public override SceneName m_sceneName => SceneName.Entry;

    public override IEnumerator LoadSceneCo(GameStartContext context) =>
        LoadEngineSceneCo(EntryScene.kSceneName, () => s_entryScene, () => s_entryScene.m_isSetup);

    public override void ShowScene(GameStartContext context)
    {
        base.ShowScene(context);
        s_entryScene.ShowScene();
    }

    public override void DestroyScene() => UnloadEngineSceneOf(s_entryScene);

    public override bool IsSceneIsLoaded() => s_entryScene;
    public override bool IsSceneUnloaded() => !s_entryScene;
}
