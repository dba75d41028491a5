using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The check-by-eye scene of the level start dialog over a plain backdrop, with a player who has some coins and
/// boosters: "--scene level-start" (level 12, a price, two stars, the bar unlocked, a video ready),
/// "level-start-hard" (a hard gem level with nothing won yet) and "level-start-tutorial" (level 5 with the bar
/// still locked: the bar's tutorial runs) and "level-start-video" (the booster a video grants flies onto the bar,
/// without the video itself).
/// </summary>
public sealed class LevelStartCheck : Behaviour
{
    public const string kSceneName = "LevelStartCheck";

    public string m_kind;
    public ScenePanelManager m_manager;
    LevelStartPanel m_panel;
    int m_frames;

    [CheckScene("level-start")]
    [CheckScene("level-start-hard")]
    [CheckScene("level-start-tutorial")]
    [CheckScene("level-start-video")]
    public static void Boot(string kind)
    {
        LevelStartPanelTemplates.RegisterTemplates();
        CheckStage.Open(kSceneName, () => Build(kind));
    }

    static void Build(string kind)
    {
        var canvas = CheckStage.Backdrop("CheckCanvas", new Color(0.3f, 0.62f, 0.42f), new Color(0.5f, 0.8f, 0.55f), out var cam);
        for (int i = 0; i < 6; i++)
        {
            var dot = UIBuild.Image(canvas.transform, "Level" + i, new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(-300 + (i % 3) * 300, 500 - (i / 3) * 700), new Color(1f, 0.85f, 0.35f), UISprites.Disc);
            dot.raycastTarget = false;
        }
        new GameObject("Player").AddComponent<Player>();
        new GameObject("Coins").AddComponent<CoinSystem>();
        var manager = ScenePanelManager.Create(canvas.transform, cam);
        LevelStartPanelTemplates.Register(manager);
        var check = canvas.gameObject.AddComponent<LevelStartCheck>();
        check.m_kind = kind;
        check.m_manager = manager;
    }

    protected override void Update()
    {
        m_frames++;
        if (m_panel == null && m_frames == 2) Open();
        if (m_kind == "level-start-video" && m_panel != null && m_panel.m_isSequenceDone)
        {
            m_kind = "";
            m_panel.m_rewardToPlayerEffect.StartReward(m_panel.m_backgroundCanvasGroup, m_panel.m_boosterItems[1]);
        }
    }

    void Open()
    {
        var inv = Player.GetInventory();
        inv?.SetGameItemValue(GameItemName.Name.Coin, 1250);
        inv?.SetGameItemValue(GameItemName.Name.AddBubble, 2);
        inv?.SetGameItemValue(GameItemName.Name.SuperShooter, 0);
        inv?.SetGameItemValue(GameItemName.Name.FireElf, 1);
        bool tutorial = m_kind == "level-start-tutorial";
        bool hard = m_kind == "level-start-hard";
        GameStorage.GetData().preWarBoosterBarIsUnlock = !tutorial;
        var level = new LevelName(0, tutorial ? 4 : hard ? 23 : 11);
        var p = m_manager.GetOrCreatePanel<LevelStartPanel>();
        if (!tutorial && !hard) p.m_saveCtxToRestore = new LevelStartPanel.SaveContext { preWarChecked = new[] { true, false, false } };
        p.Show(level, new BubbleLevelDef { isHard = hard, gemCount = hard ? 6 : 0 }, hard ? 0 : 120);
        // No catalogue in this scene: the best stars come from a stand-in record.
        p.m_levelItem = new LevelItemData { levelName = level, status = new LevelStatus { levelIndex = level.index, unlock = 1, rate = hard || tutorial ? 0 : 2 } };
        m_panel = p;
    }
}
