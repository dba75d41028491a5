using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Panels;

/// <summary>The in-play and win dialogs over a player with coins and lives.</summary>
public sealed class PlayPanelFixture : PanelFixture
{
    public PlayPanelFixture(bool videoReady = true, bool instantVideo = true)
        : base(videoReady, instantVideo, withLives: true, InGamePanelTemplates.AddPlayPanels) { }

    public int Coins => Tolva.Player.GetInventory().GetValue(GameItemName.Name.Coin);

    /// <summary>A catalogue whose main group has its last unlocked level at this index (player level = index + 1).</summary>
    public void SetPlayerLevel(int playerLevel)
    {
        var lm = LevelManager.Instance ? LevelManager.Instance : new GameObject("Levels").AddComponent<LevelManager>();
        lm.m_levelInfos[0] = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave() };
        lm.m_levelInfos[0].save.m_lastUnlockLevel = playerLevel - 1;
        Assert.Equal(playerLevel, Tolva.Player.GetPlayerLevel());
    }

    /// <summary>A session that never runs: only its level, target and result fields are read by the dialogs.</summary>
    public BubbleGame Session(LevelName level, bool hard = false, BubbleGame.BubbleGameTarget.TargetType target = BubbleGame.BubbleGameTarget.TargetType.ClearAllColorBubble)
    {
        var game = IdleSession(level);
        game.m_gameContext.levelItem = new LevelItemData { levelName = level, levelDef = new BubbleLevelDef { isHard = hard }, status = new LevelStatus() };
        game.m_gameTarget.m_targetType = target;
        return game;
    }
}
