using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The start-up lessons of the main group's levels, run by the session before the player may shoot: aiming (level
/// 1), aiming off a wall (2), swapping (3), a booster on the levels of the booster lesson table, and a new kind of
/// bubble on the levels the game configuration lists. Each lesson shows once; its mark is saved when it is shown.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public sealed class BoosterTutorialData
    {
        public int levelIndex;
        public GameItemName.Name itemName;
    }

    /// <summary>The designer data asset "BoosterTutorials".</summary>
    public sealed class BoosterTutorialTable
    {
        public BoosterTutorialData[] m_boosterTutorialData = Array.Empty<BoosterTutorialData>();
    }

    public const string kTemplateFolder = "BubbleTutorials/";
    public const float kPauseBetweenLessons = 0.5f;
    public const float kDestroyDelay = 0.15f;

    public BubbleGame m_bubbleGame;
    public BoosterTutorialData[] m_boosterTutorialData = Array.Empty<BoosterTutorialData>();
    public readonly Dictionary<int, GameConfig.BubbleTutorials> m_bubbleExplainDict = new();
    public bool m_isRunningTutorial;

    /// <summary>
    /// Lessons wait for a person's touch, so they are on in the shipped game and off in repeatable runs (tests,
    /// benches, the headless hosts), where a test that checks them turns them on.
    /// </summary>
    public static bool s_lessonsOn = !Runtime.IsRepeatableRun;

    static TutorialManager() => ResetRegistry.Register(typeof(TutorialManager), () => s_lessonsOn = !Runtime.IsRepeatableRun);

    protected override void Start()
    {
        m_bubbleGame ??= BubbleGame.Instance;
        LoadData();
    }

    /// <summary>Reads the booster table and the bubble lessons; a level listed twice for a bubble keeps its first entry.</summary>
    public void LoadData()
    {
        m_boosterTutorialData = LoadBoosterTable();
        m_bubbleExplainDict.Clear();
        foreach (var e in BubbleLessons())
        {
            if (e == null) continue;
            if (!m_bubbleExplainDict.TryAdd(e.levelIndex, e)) Debug.LogError("Bubble lesson for level " + e.levelIndex + " is listed twice; the first is kept");
        }
    }

    static BoosterTutorialData[] LoadBoosterTable()
    {
        try { return Resources.LoadAsset<BoosterTutorialTable>("BoosterTutorials")?.m_boosterTutorialData ?? Array.Empty<BoosterTutorialData>(); }
        catch (Exception e)
        {
            Debug.LogError("Booster lesson table unreadable: " + e.Message);
            return Array.Empty<BoosterTutorialData>();
        }
    }

    static GameConfig.BubbleTutorials[] BubbleLessons() =>
        GameDataConfig.DefaultInstance?.GetConfig()?.bubbleGame?.bubbleExplainList ?? Array.Empty<GameConfig.BubbleTutorials>();

    /// <summary>Every lesson key there is (the developer reset).</summary>
    public static IEnumerable<string> AllLessonKeys()
    {
        yield return nameof(Tutorial_Swipe);
        yield return nameof(Tutorial_Reflection);
        yield return nameof(Tutorial_SwapBubble);
        foreach (var b in LoadBoosterTable()) if (b != null) yield return BoosterKey(b.itemName);
        foreach (var e in BubbleLessons()) if (e != null) yield return BubbleKey(e.levelIndex);
    }

    public static string BoosterKey(GameItemName.Name item) => "Booster_" + item;
    public static string BubbleKey(int levelNumber) => "Bubble_" + levelNumber;

    public void ResetState() { }

    /// <summary>The level's lessons one after another, 0.5 s apart; each lesson once.</summary>
    public IEnumerator ShowStartupTutorialCo(LevelName levelName)
    {
        if (!s_lessonsOn) yield break;
        m_isRunningTutorial = true;
        int n = levelName.index + 1;
        int shown = 0;
        var (lesson, key) = n switch
        {
            1 => (typeof(Tutorial_Swipe), nameof(Tutorial_Swipe)),
            2 => (typeof(Tutorial_Reflection), nameof(Tutorial_Reflection)),
            3 => (typeof(Tutorial_SwapBubble), nameof(Tutorial_SwapBubble)),
            _ => (null, null),
        };
        if (lesson != null && !StartupTutorialMarks.IsShown(key))
        {
            StartupTutorialMarks.MarkShown(key);
            yield return ShowTutorialPanelCo(lesson, null);
            shown++;
        }
        BoosterTutorialData boosterLesson = null;
        foreach (var b in m_boosterTutorialData)
            if (b != null && b.levelIndex == n) { boosterLesson = b; break; }
        var booster = boosterLesson != null && m_bubbleGame != null && m_bubbleGame.m_boosterManager != null
            ? m_bubbleGame.m_boosterManager.GetInventoryBooster(boosterLesson.itemName) : null;
        if (boosterLesson != null && booster == null) Debug.LogError("Booster lesson of level " + n + ": no booster " + boosterLesson.itemName + " in the bar");
        if (booster != null && !StartupTutorialMarks.IsShown(BoosterKey(boosterLesson.itemName)))
        {
            if (shown > 0) yield return new WaitForSeconds(kPauseBetweenLessons);
            booster.SetUnlimitedMode();
            StartupTutorialMarks.MarkShown(BoosterKey(boosterLesson.itemName));
            yield return ShowTutorialPanelCo(typeof(Tutorial_BoosterExplain), booster);
            shown++;
        }
        if (m_bubbleExplainDict.TryGetValue(n, out var bubble) && !StartupTutorialMarks.IsShown(BubbleKey(n)))
        {
            if (shown > 0) yield return new WaitForSeconds(kPauseBetweenLessons);
            StartupTutorialMarks.MarkShown(BubbleKey(n));
            yield return ShowTutorialPanelCo(typeof(Tutorial_BubbleExplain), bubble.iconName);
        }
        m_isRunningTutorial = false;
    }

    public IEnumerator ShowTutorialPanelCo<T>(object data) where T : TutorialPanel => ShowTutorialPanelCo(typeof(T), data);

    /// <summary>One lesson: made from its template "BubbleTutorials/" + its class name, shown until it completes.</summary>
    public IEnumerator ShowTutorialPanelCo(Type type, object data)
    {
        TutorialPanelTemplates.RegisterTemplates();
        var template = Resources.LoadTemplate(kTemplateFolder + type.Name);
        var manager = m_bubbleGame != null ? m_bubbleGame.m_scenePanelManager : null;
        if (template == null || manager == null)
        {
            Debug.LogError("No lesson " + type.Name + " to show");
            yield break;
        }
        var panel = manager.CreatePanel<TutorialPanel>(template, false);
        if (panel == null) yield break;
        Debug.Log("[lesson] " + type.Name + " shown");
        panel.Show(m_bubbleGame, data);
        while (panel && !panel.m_isCompleted) yield return null;
        if (!panel) yield break;
        panel.ClosePanel(false);
        yield return new WaitForSeconds(kDestroyDelay);
        if (panel) Destroy(panel.gameObject);
    }
}
