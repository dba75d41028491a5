using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.MainViewNS;

namespace Tolva;

/// <summary>
/// The check scenes of the chests. "chests" stands in for the home page's chest flows on the data folder it is given
/// (--data-dir): the star and level chest icons and a Win button that plays a won level's stars into the chest
/// (the star flight); a tap on a full chest opens the chest view with the home page's bookkeeping, on one that is not
/// full its introduction. The others open one view each on a scratch folder: "chest-star" and "chest-level" (the
/// chest view with each chest's art, full or reached), "chest-intro-star", "chest-intro-level", "star-flight" (three
/// stars into the icon) and "event-page" (the event page's rows: a full star chest and a level chest on its way).
/// </summary>
public sealed class ChestChecks : Behaviour
{
    public const string kSceneName = "ChestChecks";
    public const int kLevelCount = 100;

    /// <summary>
    /// Set by Build before Start runs; Seed, Start and Run all branch on it.
    /// </summary>
    public string m_mode = "chests";
    public Camera m_camera;
    public Canvas m_canvas;
    public ScenePanelManager m_panelManager;
    public Transform m_sceneRoot;
    /// <summary>
    /// This icon, the level icon and the button stay null on the event page, because Build returns
    /// before making them; code that runs in every mode has to check.
    /// </summary>
    public StarChestEntryIcon m_starIcon;
    public LevelChestEntryIcon m_levelIcon;
    public LevelButton m_levelButton;
    public Text m_coinLabel;
    public EventPageView m_eventPage;
    /// <summary>
    /// Starts at a value no real coin count has, so the first update writes the label even when the
    /// player has 0 coins.
    /// </summary>
    int m_shownCoins = int.MinValue;
    /// <summary>
    /// True while a flow runs; only Run changes it and only Tap reads it.
    /// </summary>
    bool m_busy;

    [CheckScene("chests")]
    [CheckScene("chest-star")]
    [CheckScene("chest-level")]
    [CheckScene("chest-intro-star")]
    [CheckScene("chest-intro-level")]
    [CheckScene("star-flight")]
    [CheckScene("event-page")]
    public static void Boot(string mode)
    {
        // The single views grant and save on a scratch folder; "chests" plays on the data folder it is given.
        if (mode != "chests") CheckStage.UseScratchFolder("tolva-chest-check");
        // Must follow the choice of folder, or the saves would come from the wrong place. The
        // scratch folder is not wiped, so stars and coins of an earlier run are still there, and
        // Seed and Start top up instead of adding fixed amounts.
        CheckStage.LoadSaves();
        ChestPanelTemplates.RegisterTemplates();
        CheckStage.Open(kSceneName, () => Build(mode));
    }

    static void Build(string mode)
    {
        var canvas = CheckStage.Sky("HomeCanvas", out var cam);

        var systems = new GameObject("GameSystems");
        systems.AddComponent<Player>();
        var lm = systems.AddComponent<LevelManager>();
        var info = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave() };
        // Fills group 0 with blank levels, indexes 0 to 99, so that the systems have a level
        // record to work on without the real level data.
        for (int i = 0; i < kLevelCount; i++) info.levels.Add(new LevelItemData { levelName = new LevelName(0, i), levelDef = new BubbleLevelDef(), status = new LevelStatus() });
        lm.m_levelInfos[0] = info;
        systems.AddComponent<StarChestSystem>();
        systems.AddComponent<LevelChestSystem>();

        var check = canvas.gameObject.AddComponent<ChestChecks>();
        check.m_mode = mode;
        check.m_camera = cam;
        check.m_canvas = canvas;
        check.m_sceneRoot = new GameObject("SceneRoot").transform;
        check.m_panelManager = ScenePanelManager.Create(canvas.transform, cam);
        ChestPanelTemplates.Register(check.m_panelManager);

        check.m_coinLabel = CheckStage.CoinBar(canvas.transform);

        if (mode == "event-page")
        {
            check.m_eventPage = (EventPageView)EventPageView.Build(canvas.transform);
            return;
        }
        check.m_starIcon = StarChestEntryIcon.Build(canvas.transform, new Vector2(0f, 1f), new Vector2(150, -420));
        check.m_levelIcon = LevelChestEntryIcon.Build(canvas.transform, new Vector2(1f, 1f), new Vector2(-150, -420));
        check.m_levelButton = BuildPlayButton(canvas.transform);
    }

    /// <summary>The key/value save's key of the level the stand-in home offers ("chests" keeps it between runs).</summary>
    public const string kPlayerLevelKey = "ChestCheckLevel";

    /// <summary>
    /// The label is left empty, as Start and WinCo write the current level into it. FlightCo hands
    /// the returned LevelButton to the star effect.
    /// </summary>
    static LevelButton BuildPlayButton(Transform parent)
    {
        var button = UIBuild.GlossyButton(parent, "WinButton", "", new Vector2(0.5f, 0f), new Vector2(520, 190), new Vector2(0, 520), DialogLook.kGreen, out var text, 72f);
        text.bestFit = true;
        var lb = button.gameObject.AddComponent<LevelButton>();
        lb.m_button = button;
        lb.m_label = text;
        lb.m_ctrlTransform = button.transform;
        return lb;
    }

    // The record as each scene wants it; the systems' creation hooks have run by now.
    void Seed()
    {
        var star = StarChestSystem.Instance;
        var level = LevelChestSystem.Instance;
        star.SetUnlock();
        // The level chest modes play at level 10, the event page at 6 and the rest at 1; "chests"
        // replaces this with the level its last run saved, never below 1.
        int playerLevel = m_mode == "chest-level" || m_mode == "chest-intro-level" ? 10 : m_mode == "event-page" ? 6 : 1;
        if (m_mode == "chests") playerLevel = Math.Max(1, GameResourceHelper.GetPlayerDataSave().GetValue(kPlayerLevelKey, 1));
        // Stored as an index, so level 10 is written as 9. It has to be in place before
        // OnLevelLoaded, which lets the level chest system take up the new level.
        LevelManager.Instance.m_levelInfos[0].save.m_lastUnlockLevel = playerLevel - 1;
        level.OnLevelLoaded();
        // Adds only what is missing to a full chest, and nothing if an earlier run left it full.
        if (m_mode == "chest-star" || m_mode == "event-page") star.AddStar(Math.Max(0, StarChestSystem.kStarFullNumber - star.GetStars()));
        // Adds the difference to 12, a count short of full for the introduction: 5 saved stars
        // give 7 more.
        if (m_mode == "chest-intro-star" || m_mode == "star-flight") star.AddStar(12 - star.GetStars());
    }

    protected override void Start()
    {
        // Comes first, because the event page, the icons and the log below all show what it sets.
        Seed();
        if (m_eventPage != null)
        {
            m_eventPage.OnSceneShowInit(new LevelMapContext { camera = m_camera, panelManager = m_panelManager, sceneRootTransform = m_sceneRoot });
            m_eventPage.OnSceneWillBeVisible();
        }
        var inv = Player.GetInventory();
        // Raises a small purse to 500 but never lowers a larger one; "chests" is left out so that
        // the coins of the given data folder stay as they are.
        if (m_mode != "chests" && inv != null && inv.GetValue(GameItemName.Name.Coin) < 500) inv.SetGameItemValue(GameItemName.Name.Coin, 500);
        Debug.Log("[chest] stars " + StarChestSystem.Instance.GetStars() + ", level chest at " + (LevelChestSystem.Instance.GetTargetLevelIndex() + 1)
            + ", player level " + Player.GetPlayerLevel() + ", coins " + Player.GetCoins());
        if (m_starIcon != null)
        {
            m_starIcon.SetStars(StarChestSystem.Instance.GetStars(), StarChestSystem.kStarFullNumber);
            // The lambda calls StarChestCo on each click, since an iterator can be run through
            // only once.
            m_starIcon.m_button.onClick.AddListener(() => Tap(StarChestCo()));
        }
        if (m_levelIcon != null)
        {
            RefreshLevelIcon();
            m_levelIcon.m_button.onClick.AddListener(() => Tap(LevelChestCo()));
        }
        if (m_levelButton != null)
        {
            m_levelButton.m_label.text = "Win level " + Player.GetPlayerLevel();
            m_levelButton.m_button.onClick.AddListener(() => Tap(WinCo()));
        }
        switch (m_mode)
        {
            case "chest-star": Tap(StarChestCo()); break;
            // The same flow as a tap on the level icon, but false asks Show for the chest's other
            // art.
            case "chest-level": Tap(LevelChestCo(false)); break;
            case "chest-intro-star": Tap(StarChestCo()); break;
            case "chest-intro-level":
                // Seed put the player at level 10, index 9. A target of 19 is therefore not
                // reached, and LevelChestCo takes its introduction branch. The icon was already
                // drawn for the old target, hence the refresh.
                LevelChestSystem.Instance.m_levelChestData.targetLevelIndex = 19;
                RefreshLevelIcon();
                Tap(LevelChestCo());
                break;
            case "star-flight": Tap(FlightCo(3)); break;
            // "chests" and "event-page" open nothing by themselves and only log their buttons.
            default: StartCoroutine(LogButtonsCo()); break;
        }
    }

    void RefreshLevelIcon()
    {
        // A negative target means there is no chest to offer, so the icon is hidden. Otherwise the
        // chest counts as reached once the player's index is at the target: level 10 reaches
        // target 9. LevelChestCo makes the same comparison, and the two must agree.
        int t = LevelChestSystem.Instance.GetTargetLevelIndex();
        m_levelIcon.gameObject.SetActive(t >= 0);
        if (t >= 0) m_levelIcon.SetState(t, Player.GetPlayerLevel() - 1 >= t);
    }

    IEnumerator LogButtonsCo()
    {
        yield return null;
        yield return null;
        UIAutomationLog.LogButtons("ChestHome", gameObject, m_canvas);
    }

    void Tap(IEnumerator flow)
    {
        // A tap during a running flow is dropped, not queued; the iterator passed in has not
        // executed any of its body, so nothing needs undoing.
        if (m_busy) return;
        StartCoroutine(Run(flow));
    }

    IEnumerator Run(IEnumerator flow)
    {
        m_busy = true;
        yield return flow;
        // Cleared before the buttons are logged, so a tap is accepted again during the frames that
        // the log waits.
        m_busy = false;
        if (m_mode == "chests") yield return LogButtonsCo();
    }

    // A won level as the home page collects it: 3 new stars move into the chest, then fly into the icon; the level
    // after it is unlocked.
    IEnumerator WinCo()
    {
        var star = StarChestSystem.Instance;
        var lm = LevelManager.Instance;
        int index = Player.GetPlayerLevel() - 1;
        star.SetStarWillBeCollected(new LevelName(0, index), 3);
        int n = star.CollectStar();
        // Empties the pending record after CollectStar has taken it, so the same win is not left
        // to be collected again.
        star.SetStarWillBeCollected(LevelName.InvalidLevelName, 0);
        // Stops at the last index, 99, so winning level 100 offers level 100 again.
        lm.m_levelInfos[0].save.m_lastUnlockLevel = Math.Min(index + 1, kLevelCount - 1);
        // Written after the unlock above, so that the next run's Seed starts from the new level.
        GameResourceHelper.GetPlayerDataSave().SetValue(kPlayerLevelKey, Player.GetPlayerLevel());
        LevelChestSystem.Instance.OnLevelUp(Player.GetPlayerLevel() - 1);
        // The win is saved before the flight is shown, so closing the scene during the animation
        // does not lose it.
        GameSystemManager.Instance.CollectAndSaveData(true);
        Debug.Log("[chest] won level " + (index + 1) + ": " + n + " stars into the chest, " + star.GetStars() + " in it");
        m_levelButton.m_label.text = "Win level " + Player.GetPlayerLevel();
        if (n > 0) yield return FlightCo(n);
        RefreshLevelIcon();
    }

    IEnumerator FlightCo(int n)
    {
        var effect = CollectStarForStarChestEffect.Create(m_sceneRoot);
        if (effect == null) yield break;
        // The loop below waits frame by frame until the effect stops collecting or no longer
        // exists, which keeps m_busy set for the whole flight.
        effect.Collect(m_camera, 10, m_levelButton, n, m_starIcon);
        while (effect && effect.m_isCollecting) yield return null;
    }

    IEnumerator StarChestCo()
    {
        yield return null;
        var star = StarChestSystem.Instance;
        // A chest that is not full only gets its introduction; the branch ends the flow there, so
        // no stars are consumed.
        if (!star.IsChestFull())
        {
            var intro = DialogAwait.Open(m_panelManager, (StarChestIntroPanel p) => p.m_completionCode, StarChestIntroPanel.CompletionCode.Close);
            intro.Panel?.OpenPanel();
            yield return intro;
            intro.Close();
            yield break;
        }
        var chest = TreasureChest.Create(m_sceneRoot);
        if (chest == null) yield break;
        // Stars are consumed and saved when the chest opens, not at the tap or on closing. The
        // handler is attached before Show so that the opening cannot be missed.
        chest.m_onOpenEvent += () =>
        {
            star.ConsumeStars();
            m_starIcon?.SetStars(star.GetStars(), StarChestSystem.kStarFullNumber);
            GameStorage.Save();
        };
        // The reward is read here, while the stars are still in the chest.
        chest.Show(m_camera, 100, star.GetReward(), true);
        while (chest && chest.m_isShow) yield return null;
        Debug.Log("[chest] star chest closed: " + star.GetStars() + " stars, coins " + Player.GetCoins());
    }

    IEnumerator LevelChestCo(bool starArt = true)
    {
        yield return null;
        var level = LevelChestSystem.Instance;
        int t = level.GetTargetLevelIndex();
        // Covers both having no target and a target the player has yet to reach.
        if (t < 0 || Player.GetPlayerLevel() - 1 < t)
        {
            var intro = DialogAwait.Open(m_panelManager, (LevelChestIntroPanel p) => p.m_completionCode, LevelChestIntroPanel.CompletionCode.Close);
            intro.Panel?.OpenPanel();
            yield return intro;
            intro.Close();
            yield break;
        }
        var chest = TreasureChest.Create(m_sceneRoot);
        if (chest == null) yield break;
        // Collecting belongs to the opening, as in StarChestCo, and is saved at once.
        chest.m_onOpenEvent += () =>
        {
            level.Collect();
            GameStorage.Save();
        };
        chest.Show(m_camera, 100, StarChestSystem.Instance.GetReward(), starArt);
        while (chest && chest.m_isShow) yield return null;
        // Refreshed only after the chest has closed, when Collect has had its effect on the
        // target.
        if (m_levelIcon != null) RefreshLevelIcon();
        Debug.Log("[chest] level chest closed: next at level " + (level.GetTargetLevelIndex() + 1) + ", coins " + Player.GetCoins());
    }

    protected override void Update()
    {
        // This scene drives the systems' tick itself. It runs before the label is updated, so
        // coins changed by the tick show in the same frame.
        GameSystemManager.Instance.OnTick(Time.deltaTime);
        CheckStage.ShowCoins(m_coinLabel, ref m_shownCoins);
    }

    /// <summary>
    /// Saves once more on leaving, for changes made since the last flow saved.
    /// </summary>
    protected override void OnApplicationQuit() => GameSystemManager.Instance.CollectAndSaveData(true);
}
