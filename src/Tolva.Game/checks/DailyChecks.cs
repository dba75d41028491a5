using System.Collections;
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The check scenes of the daily features. "daily" stands in for the home page: the five feature icons over a
/// backdrop with the coin count, each opening its dialog (or the wheel) as the home page will; it plays on the data
/// folder it is given (--data-dir), so two runs with --clock see two days. The others open one dialog each on a
/// scratch folder: "checkin", "checkin-hint" (its hint shown), "freereward", "harvest", "spinwheel", "christmas",
/// "christmas-daily", and "win-spin" (the win dialog of a tenth first win: its bar fills, the wheel spins for free).
/// </summary>
public sealed class DailyChecks : Behaviour
{
    public const string kSceneName = "DailyChecks";
    public const int kTopBarOrder = 60;

    public string m_mode = "daily";
    public Camera m_camera;
    public Canvas m_canvas;
    public ScenePanelManager m_panelManager;
    public LevelMapContext m_context;
    public Text m_coinLabel;
    public readonly List<LevelMapEntryIcon> m_icons = new();
    int m_shownCoins = int.MinValue;
    float m_longTick;

    [CheckScene("daily")]
    [CheckScene("checkin")]
    [CheckScene("checkin-hint")]
    [CheckScene("freereward")]
    [CheckScene("harvest")]
    [CheckScene("spinwheel")]
    [CheckScene("win-spin")]
    [CheckScene("christmas")]
    [CheckScene("christmas-daily")]
    public static void Boot(string mode)
    {
        // The single dialogs grant and save on a scratch folder; "daily" plays on the data folder it is given.
        if (mode != "daily") CheckStage.UseScratchFolder("tolva-daily-check");
        CheckStage.LoadSaves();
        DailyPanelTemplates.RegisterTemplates();
        CheckStage.Open(kSceneName, () => Build(mode));
    }

    static void Build(string mode)
    {
        var canvas = CheckStage.Sky("HomeCanvas", out var cam);

        var systems = new GameObject("GameSystems");
        systems.AddComponent<Player>();
        systems.AddComponent<LivesSystem>();
        systems.AddComponent<CoinSystem>();
        systems.AddComponent<FreeRewardSystem>();
        systems.AddComponent<SpinWheelSystem>();
        systems.AddComponent<ChristmasPromotionSystem>();

        var check = canvas.gameObject.AddComponent<DailyChecks>();
        check.m_mode = mode;
        check.m_camera = cam;
        check.m_canvas = canvas;
        // Dialogs sit under the scaled canvas; the wheel has a canvas of its own and stands outside it.
        var root = new GameObject("SceneRoot").transform;
        check.m_panelManager = ScenePanelManager.Create(canvas.transform, cam);
        DailyPanelTemplates.Register(check.m_panelManager);
        if (mode == "win-spin") BubbleGameNS.InGamePanelTemplates.AddPlayPanels(check.m_panelManager);
        check.m_context = new LevelMapContext { camera = cam, panelManager = check.m_panelManager, sceneRootTransform = root };

        // The coin count stands above the wheel's dimming (order 50) and the dialogs, so a coin spin shows what it
        // costs; the reward overlays (order 100) still cover it.
        var barCanvas = UIBuild.Canvas(null, "TopBarCanvas", cam, "UI", kTopBarOrder);
        check.m_coinLabel = CheckStage.CoinBar(barCanvas.transform);
        if (mode != "daily") return;
        var left = new Vector2(0f, 1f);
        var right = new Vector2(1f, 1f);
        check.m_icons.Add(DailyEntryIconBuilder.CheckIn(canvas.transform, left, new Vector2(140, -380)));
        check.m_icons.Add(DailyEntryIconBuilder.FreeReward(canvas.transform, left, new Vector2(140, -640)));
        check.m_icons.Add(DailyEntryIconBuilder.Harvest(canvas.transform, left, new Vector2(140, -900)));
        check.m_icons.Add(DailyEntryIconBuilder.SpinWheel(canvas.transform, right, new Vector2(-140, -380)));
        check.m_icons.Add(DailyEntryIconBuilder.Christmas(canvas.transform, right, new Vector2(-140, -640)));
    }

    protected override void Start()
    {
        CoinSystem.Instance?.OnLevelLoaded();
        DailyRewardHelper.UpdateDailyReward();
        m_context.hasRewardVideo = RewardVideoHelper.HasRewardVideo("main");
        RedDotView.SetVisible(m_context.hasRewardVideo);
        foreach (var icon in m_icons)
        {
            var i = icon;
            i.m_button.onClick.AddListener(() => OnIconClick(i));
            i.UpdateRedDotVisibility(m_context);
            i.OnTickLong(m_context);
        }
        (m_icons.Find(i => i is HarvestEntryIcon) as HarvestEntryIcon)?.UpdateState(true);
        // The coin count stands in for the map's counter: its digits are drawn once, as the wheel does for that one.
        CounterGlyphWarmer.Warm(m_coinLabel);
        Debug.Log("[daily] clock " + GameClock.Now.ToString("yyyy-MM-dd HH:mm") + ", coins " + Player.GetCoins());
        if (m_mode == "daily")
        {
            StartCoroutine(LogIconsCo());
            return;
        }
        Inventory().SetGameItemValue(GameItemName.Name.Coin, Math.Max(Player.GetCoins(), 500));
        if (CoinSystem.Instance) CoinSystem.Instance.m_data.canHarvest = true;
        if (m_mode == "christmas-daily")
        {
            var sys = ChristmasPromotionSystem.Instance;
            sys.m_saveData.isActivated = true;
            sys.ResetData();
            sys.m_saveData.isActivated = true;
            sys.AddProduct(ChristmasPromotionName.Basic);
            sys.AddProduct(ChristmasPromotionName.Enhance);
        }
        if (m_mode == "win-spin")
        {
            OpenWinOfTenthFirstWin();
            return;
        }
        StartCoroutine(OpenCo(m_mode));
    }

    // A session that only carries data (its object stays inactive): level 12 won for the first time with two stars,
    // the tenth first win since the last pass spin, counted as the win's grant counts it.
    void OpenWinOfTenthFirstWin()
    {
        var holder = new GameObject("Session");
        holder.SetActive(false);
        var game = holder.AddComponent<BubbleGameNS.BubbleGame>();
        var ctx = game.m_gameContext;
        ctx.levelName = new LevelName(0, 11);
        ctx.levelItem = new LevelItemData { levelName = ctx.levelName, levelDef = new BubbleGameNS.BubbleLevelDef(), status = new LevelStatus { winCount = 1 } };
        ctx.stars = 2;
        ctx.newScore = 8400;
        GameStorage.GetData().spinWheelPassLevelCount = SpinWheelSystem.kPassLevelCount - 1;
        SpinWheelSystem.Instance.AddPassLevel();
        var win = m_panelManager.GetOrCreatePanel<BubbleGameNS.WinPanel>();
        win?.Show(game);
    }

    static Inventory Inventory() => Player.GetInventory();

    IEnumerator LogIconsCo()
    {
        yield return null;
        yield return null;
        UIAutomationLog.LogButtons("DailyHome", gameObject, m_canvas);
    }

    bool m_busy;

    void OnIconClick(LevelMapEntryIcon icon)
    {
        if (m_busy || m_context.lockedGameObject.Count > 0) return;
        StartCoroutine(IconCo(icon));
    }

    IEnumerator IconCo(LevelMapEntryIcon icon)
    {
        m_busy = true;
        switch (icon)
        {
            case CheckInEntryIcon c: yield return DailyDialogOpeners.CheckInCo(m_context, c); break;
            case FreeRewardEntryIcon f: yield return DailyDialogOpeners.FreeRewardCo(m_context, f); break;
            case HarvestEntryIcon h: yield return DailyDialogOpeners.HarvestCo(m_context, h); break;
            case SpinWheelEntryIcon s: yield return DailyDialogOpeners.SpinWheelCo(m_context, s); break;
            default: yield return OpenCo("christmas"); break;
        }
        m_busy = false;
        yield return LogIconsCo();
    }

    IEnumerator OpenCo(string mode)
    {
        switch (mode)
        {
            case "checkin": yield return DailyDialogOpeners.CheckInCo(m_context, null); break;
            case "checkin-hint":
            {
                // The dialog as the player opens it, then its hint button pressed once it takes taps.
                var open = StartCoroutine(DailyDialogOpeners.CheckInCo(m_context, null));
                CheckInPanel panel = null;
                while ((panel = UIPanel.GetActivePanel<CheckInPanel>()) == null || panel.m_isBusy || !panel.IsShowCompleted()) yield return null;
                panel.OnHintClick();
                yield return open;
                break;
            }
            case "freereward": yield return DailyDialogOpeners.FreeRewardCo(m_context, null); break;
            case "harvest": yield return DailyDialogOpeners.HarvestCo(m_context, null); break;
            case "spinwheel": yield return DailyDialogOpeners.SpinWheelCo(m_context, null); break;
            case "christmas":
            {
                var d = DialogAwait.Show(m_panelManager, (ChristmasPromotionPanel p) => p.m_completionCode, ChristmasPromotionPanel.CompletionCode.Close, p => p.Show());
                yield return d;
                d.Close();
                break;
            }
            case "christmas-daily":
            {
                var d = DialogAwait.Show(m_panelManager, (ChristmasDailyRewardPanel p) => p.m_completionCode, ChristmasDailyRewardPanel.CompletionCode.Collected, p => p.Show());
                yield return d;
                d.Close();
                break;
            }
        }
    }

    protected override void Update()
    {
        GameSystemManager.Instance.OnTick(Time.deltaTime);
        CheckStage.ShowCoins(m_coinLabel, ref m_shownCoins);
        m_longTick += Time.deltaTime;
        if (m_longTick < GameSystemManager.kLongTickInterval) return;
        m_longTick = 0f;
        if (Time.time - m_context.lastTimeCheckRewardVideo > 1f)
        {
            m_context.lastTimeCheckRewardVideo = Time.time;
            m_context.hasRewardVideo = RewardVideoHelper.HasRewardVideo("main");
        }
        foreach (var icon in m_icons) icon.OnTickLong(m_context);
    }

    protected override void OnApplicationQuit() => GameSystemManager.Instance.CollectAndSaveData(true);
}
