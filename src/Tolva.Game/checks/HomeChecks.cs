using System.Collections;
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The home page on its own, on a scratch data folder, for a player who has won the first 21 levels: "home" the page
/// with every feature it unlocks by then and the play button of level 22 (its cost line); "home-spotlight" the star
/// chest's hint with the icon lifted above the dimming and the guide's words; "home-wheel" the wheel's spotlight
/// with the hole opening over the icon and the tapping finger. Taps on the icons open their dialogs as on the map.
/// </summary>
public sealed class HomeChecks : Behaviour
{
    public const string kSceneName = "HomeCheck";
    public const int kWon = 21;

    public string m_mode = "home";
    public MainPageView m_page;
    public Canvas m_canvas;
    public LevelMapContext m_context;
    float m_longTick;

    [CheckScene("home")]
    [CheckScene("home-spotlight")]
    [CheckScene("home-wheel")]
    public static void Boot(string mode)
    {
        // The unlocks and one-time flags are saved.
        CheckStage.UseScratchFolder("tolva-home-check", wipe: true);
        CheckStage.LoadSaves();
        CheckStage.Open(kSceneName, () => Build(mode));
    }

    static void Build(string mode)
    {
        LanguageManager.InitLocalization();
        var systems = new GameObject("Systems");
        systems.AddComponent<LanguageManager>();
        systems.AddComponent<Player>();
        systems.AddComponent<CoinSystem>().m_isCoinSystemEnabled = true;
        systems.AddComponent<LivesSystem>();
        systems.AddComponent<StarChestSystem>();
        systems.AddComponent<LevelChestSystem>();
        systems.AddComponent<PiggyBankSystem>();
        systems.AddComponent<PromotionPackSystem>();
        systems.AddComponent<SpinWheelSystem>();
        systems.AddComponent<FreeRewardSystem>();
        LevelPageChecks.MakeCatalogue(60, kWon);

        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = new Color(0.36f, 0.62f, 0.9f);
        var canvas = UIBuild.Canvas(null, "HomeCanvas", cam);
        var sky = UIBuild.Fill(canvas.transform, "Sky").gameObject.AddComponent<Image>();
        sky.sprite = UISprites.VerticalGradient;
        sky.color = new Color(0.55f, 0.8f, 1f);
        sky.raycastTarget = false;
        // The page where the map's pager puts it: between the top bar and the bottom bar.
        var frame = UIBuild.Fill(canvas.transform, "PageFrame");
        frame.SetFill(new Vector2(0, LevelMap.kBottomBarHeight), new Vector2(0, -LevelMap.kTopBarHeight));
        var page = (MainPageView)MainPageView.Build(frame);
        page.gameObject.rectTransform.SetFill();
        var manager = ScenePanelManager.Create(canvas.transform, cam);
        MapPanelTemplates.RegisterAll(manager);

        var check = canvas.gameObject.AddComponent<HomeChecks>();
        check.m_mode = mode;
        check.m_page = page;
        check.m_canvas = canvas;
        check.m_context = new LevelMapContext { camera = cam, panelManager = manager, sceneRootTransform = new GameObject("SceneRoot").transform, levelGroup = 0 };
    }

    protected override void Start()
    {
        m_canvas.UpdateRootLayout();
        CoinSystem.Instance.OnLevelLoaded();
        var data = GameStorage.GetData();
        data.checkInIsUnlock = true;
        PromotionPackSystem.Instance.SetPromotionUnlock();
        m_context.lastLevelIndex = kWon;
        m_context.hasRewardVideo = RewardVideoHelper.HasRewardVideo("main");
        m_page.OnSceneShowInit(m_context);
        m_page.SetNextLevelIndex(new LevelName(0, kWon));
        m_page.RefreshEntryIcons(m_context);
        m_page.UpdateIconVisible();
        m_page.OnSceneWillBeVisible();
        RedDotView.SetVisible(m_context.hasRewardVideo);
        foreach (var icon in m_page.m_levelEntryIcons) icon.UpdateRedDotVisibility(m_context);
        m_page.TickOnRun_Long();
        m_context.showCompleted = true;
        StartCoroutine(ModeCo());
    }

    IEnumerator ModeCo()
    {
        yield return null;
        yield return null;
        switch (m_mode)
        {
            case "home-spotlight":
                yield return m_page.ShowIconTutorial(m_context, m_page.m_starChestEntryIcon, false, m_page.m_starChestEntryIcon.m_hintDescKey, true);
                break;
            case "home-wheel":
                yield return m_page.ShowIconTutorial(m_context, m_page.m_spinWheelEntryIcon, true, null, false);
                break;
        }
        UIAutomationLog.LogButtons("HomeCheck", gameObject, m_canvas);
    }

    protected override void Update()
    {
        GameSystemManager.Instance?.OnTick(Time.deltaTime);
        m_longTick += Time.deltaTime;
        if (m_longTick < GameSystemManager.kLongTickInterval) return;
        m_longTick = 0f;
        m_page.TickOnRun_Long();
    }
}
