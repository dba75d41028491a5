using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.Tests.Panels;

namespace Tolva.Tests.Map;

/// <summary>
/// The home page on its own canvas over the features it reaches (a main group of levels, the chests, the piggy bank,
/// the promotion, the wheel, the free rewards) and the map's dialogs, with a context as one map show fills it.
/// </summary>
internal sealed class HomePageFixture : PanelFixture
{
    public DateTime now = new(2027, 1, 5, 9, 0, 0, DateTimeKind.Local);
    public readonly MainPageView page;
    public readonly LevelMapContext context;
    public readonly LevelManager levels;
    public readonly StarChestSystem star;
    public readonly PiggyBankSystem piggy;
    public readonly PromotionPackSystem promotion;
    public readonly SpinWheelSystem wheel;
    public readonly FreeRewardSystem free;
    /// <summary>Failures of the clock still to throw (a feature that breaks while it is asked).</summary>
    public int clockFaults;

    public HomePageFixture(bool video = true, int levelCount = 30, Action<ScenePanelManager> register = null)
        : base(videoReady: video, instantVideo: true, withLives: true, register ?? MapPanelTemplates.RegisterAll)
    {
        GameClock.Use(() =>
        {
            if (clockFaults > 0) { clockFaults--; throw new InvalidOperationException("clock fault"); }
            return now;
        });
        MainPageView.s_autoShowsOn = true;
        levels = new GameObject("Levels").AddComponent<LevelManager>();
        var info = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave() };
        for (int i = 0; i < levelCount; i++) info.levels.Add(new LevelItemData { levelName = new LevelName(0, i), levelDef = new BubbleLevelDef(), status = new LevelStatus { levelIndex = i, unlock = i == 0 ? 1 : 0 } });
        levels.m_levelInfos[0] = info;
        var systems = new GameObject("Systems");
        star = systems.AddComponent<StarChestSystem>();
        systems.AddComponent<LevelChestSystem>();
        piggy = systems.AddComponent<PiggyBankSystem>();
        promotion = systems.AddComponent<PromotionPackSystem>();
        wheel = systems.AddComponent<SpinWheelSystem>();
        free = systems.AddComponent<FreeRewardSystem>();
        var canvas = manager.transform.parent;
        page = (MainPageView)MainPageView.Build(canvas);
        page.m_transform.SetFill();
        page.transform.SetAsFirstSibling();
        context = new LevelMapContext { camera = Camera.main, panelManager = manager, sceneRootTransform = new GameObject("SceneRoot").transform, levelGroup = 0 };
        host.Frame();
    }

    /// <summary>The player has won every level before the level number <paramref name="number"/>, which is offered.</summary>
    public void Reach(int number, int group = 0)
    {
        for (int i = 0; i < number; i++)
        {
            var s = levels.m_levelInfos[0].levels[i].status;
            s.unlock = 1;
            if (i < number - 1) { s.winCount = 1; s.rate = 3; }
        }
        levels.m_levelInfos[0].save.m_lastUnlockLevel = number - 1;
        context.levelGroup = group;
        context.lastLevelIndex = number - 1;
    }

    /// <summary>What the map's show does before the page's steps: the page's show hook, the two unlocks the map owns, the refresh.</summary>
    public void Show(int number, int group = 0)
    {
        Reach(number, group);
        page.OnSceneShowInit(context);
        var data = GameStorage.GetData();
        if (number > 1) data.checkInIsUnlock = true;
        if (number > PromotionPackSystem.kUnlockLevelCount && !promotion.IsPromotionUnlock()) promotion.SetPromotionUnlock();
        page.SetNextLevelIndex(new LevelName(group, number - 1));
        page.RefreshEntryIcons(context);
        page.UpdateIconVisible();
    }

    public bool Shown(LevelMapEntryIcon icon) => icon != null && icon.gameObject.activeSelf;

    /// <summary>Runs a page routine to its end while <paramref name="meanwhile"/> answers what opens.</summary>
    public bool RunRoutine(System.Collections.IEnumerator routine, Action meanwhile = null, float seconds = 30f)
    {
        bool done = false;
        page.StartCoroutine(Wrap(routine, () => done = true));
        return Run(() =>
        {
            meanwhile?.Invoke();
            return done;
        }, seconds);
    }

    static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    /// <summary>The dialog of the kind on screen and taking answers, or null.</summary>
    public T Open<T>() where T : UIPanel
    {
        var p = manager.GetActivePanel<T>();
        return p != null && p.m_state == UIPanel.State.Opened ? p : null;
    }
}
