using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// The check-by-eye scene of the level page: the page alone over a made-up catalogue of 200 levels, the first 56
/// won with one to three stars, level 57 the one to play and the rest locked, focused on level 57. "level-page-fold"
/// then folds chapter 3 (at frame 30) and unfolds chapter 1 (at frame 90), to see the chapters slide.
/// </summary>
public sealed class LevelPageChecks : Behaviour
{
    public const string kSceneName = "LevelPageCheck";
    public const int kLevelCount = 200, kLastUnlocked = 56;

    public LevelPageView m_page;
    public Canvas m_canvas;
    public bool m_fold;
    int m_frames;

    [CheckScene("level-page")]
    [CheckScene("level-page-fold")]
    static void Boot(string name)
    {
        CheckStage.Open(kSceneName, () => Build().m_fold = name == "level-page-fold");
    }

    public static LevelPageChecks Build()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = new Color(0.16f, 0.22f, 0.45f);
        MakeCatalogue(kLevelCount, kLastUnlocked);
        var canvas = UIBuild.Canvas(null, "CheckCanvas", cam);
        var check = canvas.gameObject.AddComponent<LevelPageChecks>();
        check.m_canvas = canvas;
        check.m_page = LevelPageBuilder.Build(canvas.transform);
        return check;
    }

    protected override void Start()
    {
        m_canvas.UpdateRootLayout();
        m_page.Layout();
        m_page.FocusLevel(new LevelName(0, kLastUnlocked));
    }

    protected override void Update()
    {
        if (!m_fold) return;
        m_frames++;
        var list = m_page.m_levelView;
        if (m_frames == 30) list.OnChapterTitleClick(list.m_chapterInfo[2].chapterView);
        if (m_frames == 90) list.OnChapterTitleClick(list.m_chapterInfo[0].chapterView);
    }

    /// <summary>
    /// A main group of made-up levels: every level up to lastUnlocked is open, those before it won with one to three
    /// stars (by a fixed pattern), the rest locked. Makes the catalogue object if there is none.
    /// </summary>
    public static LevelManager.LevelInfo MakeCatalogue(int count, int lastUnlocked)
    {
        var levels = LevelManager.Instance ? LevelManager.Instance : new GameObject("Levels").AddComponent<LevelManager>();
        var info = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave() };
        for (int i = 0; i < count; i++)
        {
            bool won = i < lastUnlocked;
            var status = new LevelStatus { levelIndex = i, unlock = i <= lastUnlocked ? 1 : 0, rate = won ? 1 + (i * 7 + i / 3) % 3 : 0, winCount = won ? 1 : 0 };
            info.save.m_levelStatus.Add(status);
            info.levels.Add(new LevelItemData { levelName = new LevelName(0, i), status = status, winCount = status.winCount });
        }
        info.save.m_lastUnlockLevel = lastUnlocked;
        levels.m_levelInfos[0] = info;
        levels.m_isLevelLoaded = true;
        return info;
    }
}
