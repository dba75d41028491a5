using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>Registers the game's scenes and loads the start scene "App".</summary>
public static class GameBoot
{
    public const string kAppSceneName = "App";

    /// <summary>The game's sorting layers, back to front; every scene and check scene draws on these.</summary>
    public static void DefineSortingLayers() => SortingLayer.Define("Background", "Default", "Board", "Bubble", "Effect", "UI", "Top");

    public static void RegisterScenes()
    {
        DefineSortingLayers();
        BoardFaults.s_report = TolvaAnalytics.ReportException;
        var scenes = Runtime.Current.Scenes;
        scenes.Register(kAppSceneName, BuildAppScene);
        scenes.Register(EntryScene.kSceneName, EntryScene.Build);
        scenes.Register(LevelMap.kSceneName, LevelMap.Build);
        scenes.Register(BubbleGame.kSceneName, BubbleGame.Build);
        scenes.Register(Tolva.BubbleEditorNS.BubbleEditorScene.kSceneName, Tolva.BubbleEditorNS.EditorSceneBuild.Build);
    }

    /// <summary>The content scene the entry scene hands over to instead of the map (the executable's --scene editor).</summary>
    public static SceneName s_startScene = SceneName.None;

    static GameBoot() => ResetRegistry.Register(typeof(GameBoot), () => s_startScene = SceneName.None);

    /// <summary>Boots the game and opens the level editor once the entry scene is through.</summary>
    [CheckScene("editor")]
    public static void BootEditor()
    {
        s_startScene = SceneName.BubbleEditor;
        Boot();
    }

    /// <summary>Registers everything and loads the start scene; its objects start on the next frame.</summary>
    public static void Boot()
    {
        // A grant cut short by a kill is finished before any store is read, the preferences included.
        PlayerPrefs.BeforeLoad = GameGrant.RecoverPending;
        PlayerPrefs.BeforeWrite = GameGrant.BeforeWrite;
        GameGrant.RecoverPending();
        // Start-up's routines go one step per frame: frames run back to back until the entry scene hands over.
        Application.backgroundLoadingPriority = LoadingPriority.High;
        RegisterScenes();
        Runtime.Current.Scenes.LoadScene(kAppSceneName);
    }

    /// <summary>The objects that live for the whole run: the app, the scene switcher, every game system.</summary>
    static void BuildAppScene(Scene scene)
    {
        var sys = new GameObject("GameSystems");
        sys.AddComponent<TimeSystem>();
        sys.AddComponent<TolvaRemoteConfig>();
        sys.AddComponent<GeoSystem>();
        sys.AddComponent<CoinSystem>();
        sys.AddComponent<LivesSystem>();
        sys.AddComponent<FreeRewardSystem>();
        sys.AddComponent<SpinWheelSystem>();
        sys.AddComponent<LevelChestSystem>();
        sys.AddComponent<PiggyBankSystem>();
        sys.AddComponent<PromotionPackSystem>();
        sys.AddComponent<StarChestSystem>();
        sys.AddComponent<CollectionActivityManager>();
        sys.AddComponent<ChristmasPromotionSystem>();

        var managers = new GameObject("Managers");
        managers.AddComponent<LevelManager>();
        managers.AddComponent<Player>();
        managers.AddComponent<PlayFabManager>();
        managers.AddComponent<FacebookManager>();
        managers.AddComponent<LeaderboardManager>();
        managers.AddComponent<FBUserPictureManager>();
        managers.AddComponent<AudioManager>();
        managers.AddComponent<BackKeyBehaviour>();
        managers.AddComponent<RewardVideoController>();
        managers.AddComponent<AdBannerController>();
        UILoading.Create(managers.transform);
        SaveFailureNotice.Create(managers.transform);

        var scenesGo = new GameObject("Scenes");
        var gsm = scenesGo.AddComponent<GameSceneManager>();
        scenesGo.AddComponent<EntrySceneManager>();
        scenesGo.AddComponent<LevelSceneManager>();
        scenesGo.AddComponent<BubbleSceneManager>();
        scenesGo.AddComponent<BubbleEditorSceneManager>();

        var lots = new GameObject("LastOnlineTimeStampSystem").AddComponent<LastOnlineTimeStampSystem>();
        var startup = new GameObject("Startup");

        var appGo = new GameObject("App");
        var app = appGo.AddComponent<App>();
        app.m_sceneManager = gsm;
        app.m_lastOnlineTimeStampSystem = lots;
        app.m_startupObject = startup;
    }
}
