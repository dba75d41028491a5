using System.Collections;
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The gold pass's check scenes. "goldpass" stands in for the home page around the season: the gold pass icon, a
/// level button whose "Win" hands in the colour bubbles of a won level and flies them into the icon, and the dialog
/// from the icon; it plays on the data folder it is given (--data-dir) with the clock of --clock, and the season
/// waits for no player level. "goldpass-ladder" opens the dialog on a scratch folder over a season six levels up
/// since it was last shown, so the lock bar jumps. "goldpass-fly" is "goldpass" on a scratch folder that wins once by
/// itself, so the bubbles' flight into the icon can be caught in a screenshot.
/// </summary>
public sealed class GoldPassChecks : Behaviour
{
    public const string kSceneName = "GoldPassChecks";
    /// <summary>The colour bubbles one "Win" hands in.</summary>
    public const int kBubblesPerWin = 12;

    public string m_mode = "goldpass";
    public Canvas m_canvas;
    public ScenePanelManager m_panelManager;
    public LevelMapContext m_context;
    public GoldPassEntryIcon m_icon;
    public GoldPassRewardCollector m_collector;
    public Button m_winButton;
    public Text m_coinLabel;
    public Text m_stateLabel;
    int m_shownCoins = int.MinValue;
    bool m_busy;

    [CheckScene("goldpass")]
    [CheckScene("goldpass-ladder")]
    [CheckScene("goldpass-fly")]
    public static void Boot(string mode)
    {
        // These play on their own, afresh each run; "goldpass" plays on the data folder it is given.
        if (mode != "goldpass") CheckStage.UseScratchFolder("tolva-goldpass-check", wipe: true);
        CheckStage.LoadSaves();
        GoldPassPanelTemplates.RegisterTemplates();
        CheckStage.Open(kSceneName, () => Build(mode));
    }

    static void Build(string mode)
    {
        var canvas = CheckStage.Sky("HomeCanvas", out var cam);

        var systems = new GameObject("GameSystems");
        systems.AddComponent<Player>();
        systems.AddComponent<CoinSystem>();
        var manager = systems.AddComponent<CollectionActivityManager>();
        manager.m_goldPassActivity = new GoldPassCollectionActivity { m_requiredLevel = 0 };

        var check = canvas.gameObject.AddComponent<GoldPassChecks>();
        check.m_mode = mode;
        check.m_canvas = canvas;
        check.m_panelManager = ScenePanelManager.Create(canvas.transform, cam);
        GoldPassPanelTemplates.Register(check.m_panelManager);
        check.m_context = new LevelMapContext { camera = cam, panelManager = check.m_panelManager, sceneRootTransform = canvas.transform };

        check.m_coinLabel = CheckStage.CoinBar(canvas.transform);
        check.m_stateLabel = UIBuild.Label(canvas.transform, "Season", "", 44, new Vector2(0.5f, 1f), new Vector2(900, 70), new Vector2(0, -220), Color.white);
        check.m_icon = GoldPassEntryIcon.Build(canvas.transform, new Vector2(0f, 1f), new Vector2(140, -400));
        check.m_winButton = UIBuild.GlossyButton(canvas.transform, "WinButton", "Win", new Vector2(0.5f, 0f), new Vector2(420, 180), new Vector2(0, 320), BubbleGameNS.DialogLook.kGreen, out _, 80f);
        check.m_collector = canvas.gameObject.AddComponent<GoldPassRewardCollector>();
        check.m_collector.m_icon = check.m_icon;
    }

    protected override void Start()
    {
        var manager = CollectionActivityManager.Instance;
        if (m_mode == "goldpass-ladder")
        {
            // A season well under way: six levels up since the dialog last showed, two free rewards claimed.
            var d = GameStorage.GetData().goldPassActivity = new GoldPassActivityData();
            var now = GameClock.Now;
            if (!GoldPassCollectionActivity.TryGetWindow(now, out _, out _)) GameClock.Set(new DateTime(now.Year, now.Month, 22, 10, 0, 0, DateTimeKind.Local));
            manager.InitActivity();
            d = manager.m_goldPassActivity.GetData();
            d.level = 9;
            d.lastUnlockLevel = 3;
            d.freeCollectedLevel = 2;
            d.currentCount = 20;
        }
        else manager.InitActivity();
        UpdateSeason();
        m_icon.m_button.onClick.AddListener(OnIconClick);
        m_winButton.onClick.AddListener(OnWinClick);
        Debug.Log("[goldpass] clock " + GameClock.Now.ToString("yyyy-MM-dd HH:mm") + ", season " + manager.m_goldPassActivity.GetData().season + " " + manager.m_goldPassActivity.GetState());
        if (m_mode == "goldpass-ladder") StartCoroutine(OpenCo());
        else if (m_mode == "goldpass-fly") StartCoroutine(WinCo());
        else StartCoroutine(LogButtonsCo());
    }

    // As the map does at every show.
    void UpdateSeason()
    {
        var goldPass = CollectionActivityManager.Instance.GetActiveGoldPassAcitivty();
        if (goldPass == null) m_context.goldPassActivity = null;
        else
        {
            goldPass.UpdateActivityState();
            var s = goldPass.GetState();
            if (s == CollectionActivityState.Started || s == CollectionActivityState.End) m_context.goldPassActivity = goldPass;
        }
        m_icon.gameObject.SetActive(m_context.goldPassActivity != null);
        m_icon.UpdateState(m_context);
        var a = CollectionActivityManager.Instance.m_goldPassActivity;
        var data = a.GetData();
        m_stateLabel.text = "Season " + data.season + " " + data.state + ", level " + data.level + ", waiting " + data.collectedCount;
    }

    IEnumerator OpenCo()
    {
        m_busy = true;
        yield return GoldPassDialogOpener.ShowCo(m_context, m_icon);
        m_busy = false;
        UpdateSeason();
        yield return LogButtonsCo();
    }

    IEnumerator LogButtonsCo()
    {
        yield return null;
        yield return null;
        UIAutomationLog.LogButtons("GoldPassHome", gameObject, m_canvas);
    }

    void OnIconClick()
    {
        if (m_busy || m_collector.m_isCollecting || m_context.lockedGameObject.Count > 0) return;
        StartCoroutine(OpenCo());
    }

    // A won level: its colour bubbles are handed in as the session does, then flown in as the home page does.
    void OnWinClick()
    {
        if (m_busy || m_collector.m_isCollecting) return;
        StartCoroutine(WinCo());
    }

    IEnumerator WinCo()
    {
        m_busy = true;
        var stat = new BubbleGameNS.InGameCollectionStatistic();
        stat.RestartStatistic();
        stat.m_collectedOnboardBubbles[(int)BubbleGameNS.BubblePrefab.Type.Color] = kBubblesPerWin;
        CollectionActivityManager.Instance.OnCollectFromGameResult(0, stat);
        UpdateSeason();
        if (m_collector.HasAnyToCollect(m_context))
        {
            m_collector.Collect(m_context, m_winButton.transform.position);
            yield return null;
            while (m_collector.m_isCollecting) yield return null;
        }
        Debug.Log("[goldpass] after the win: level " + m_context.goldPassActivity?.GetData().level + ", current " + m_context.goldPassActivity?.GetData().currentCount);
        UpdateSeason();
        m_busy = false;
        yield return LogButtonsCo();
    }

    protected override void Update()
    {
        GameSystemManager.Instance.OnTick(Time.deltaTime);
        CheckStage.ShowCoins(m_coinLabel, ref m_shownCoins);
    }

    protected override void OnApplicationQuit() => GameSystemManager.Instance.CollectAndSaveData(true);
}
