using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The check-by-eye scene of the in-play dialogs: a game-like backdrop and each dialog in turn over it, with a
/// made-up session (level 12, three stars, a new best score, 20 coins won). "win-panel" shows only the win dialog.
/// </summary>
public sealed class PlayPanelsCheck : Behaviour
{
    public const string kSceneName = "PlayPanelsCheck";
    public const int kFramesPerPanel = 180;

    public ScenePanelManager m_manager;
    public BubbleGame m_game;
    public bool m_winOnly;
    UIPanel m_panel;
    int m_index = -1, m_frames;

    [CheckScene("play-panels")]
    [CheckScene("win-panel")]
    static void Boot(string name) => Boot(name == "win-panel");

    public static void Boot(bool winOnly)
    {
        CheckStage.Open(kSceneName, () => Build(winOnly));
    }

    public static PlayPanelsCheck Build(bool winOnly)
    {
        var canvas = CheckStage.Backdrop("CheckCanvas", new Color(0.16f, 0.22f, 0.45f), new Color(0.42f, 0.62f, 0.98f), out var cam, fillName: "Backdrop");
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 11; col++)
            {
                var b = UIBuild.Image(canvas.transform, "Bubble", new Vector2(0.5f, 1f), new Vector2(96, 96), new Vector2(-480 + col * 96 + (row & 1) * 48, -260 - row * 84), Color.white, BubbleArt.Get("color_" + (1 + (row * 3 + col * 7) % 6)));
                b.raycastTarget = false;
            }
        var manager = ScenePanelManager.Create(canvas.transform, cam);
        InGamePanelTemplates.AddPlayPanels(manager);

        // A seasoned player (level 20), so the goal dialog offers its video.
        var levels = new GameObject("Levels").AddComponent<LevelManager>();
        levels.m_levelInfos[0] = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave { m_lastUnlockLevel = 19 } };

        // A session that only carries data: its object stays inactive, so nothing of it runs.
        var holder = new GameObject("Session");
        holder.SetActive(false);
        var game = holder.AddComponent<BubbleGame>();
        var ctx = game.m_gameContext;
        ctx.levelName = new LevelName(0, 11);
        ctx.levelItem = new LevelItemData { levelName = ctx.levelName, levelDef = new BubbleLevelDef(), status = new LevelStatus { winCount = 1 } };
        ctx.stars = 3;
        ctx.newScore = 12840;
        ctx.lastScore = 9150;
        ctx.coinWin = 20;
        game.m_gameTarget.m_targetType = BubbleGame.BubbleGameTarget.TargetType.ClearAllColorBubble;

        var check = canvas.gameObject.AddComponent<PlayPanelsCheck>();
        check.m_manager = manager;
        check.m_game = game;
        check.m_winOnly = winOnly;
        return check;
    }

    protected override void Update()
    {
        if (m_panel && ++m_frames < kFramesPerPanel) return;
        if (m_panel) m_panel.ClosePanel(true);
        m_frames = 0;
        m_index = m_winOnly ? 6 : (m_index + 1) % 7;
        m_panel = Open(m_index);
    }

    UIPanel Open(int index)
    {
        switch (index)
        {
            case 0: { var p = m_manager.GetOrCreatePanel<BubblePausePanel>(); p?.Show(m_game); return p; }
            case 1: { var p = m_manager.GetOrCreatePanel<QuitGamePanel>(); p?.OpenPanel(false); return p; }
            case 2: { var p = m_manager.GetOrCreatePanel<TargetInfoPanel>(); p?.Show(m_game); return p; }
            case 3: { var p = m_manager.GetOrCreatePanel<RandomBoosterPanel>(); p?.OpenPanel(false); return p; }
            case 4: { var p = m_manager.GetOrCreatePanel<ShopPanel>(); p?.Show(false); return p; }
            case 5: { var p = m_manager.GetOrCreatePanel<LivesShopPanel>(); p?.Show(true); return p; }
            default:
            {
                var p = m_manager.GetOrCreatePanel<WinPanel>();
                if (p == null) return null;
                p.Show(m_game);
                // The check scene has no coin system; show the row as the game does with coins on.
                if (p.m_coinsWonRow != null) p.m_coinsWonRow.SetActive(true);
                return p;
            }
        }
    }
}
