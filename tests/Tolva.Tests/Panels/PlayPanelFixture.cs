using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Panels;

/// <summary>
/// A fresh runtime with a player, coins and lives, a rewarded-video stand-in, and the in-play and win dialogs
/// registered with a panel manager on a plain canvas.
/// </summary>
public sealed class PlayPanelFixture : IDisposable
{
    public readonly TestData data = new();
    public readonly HeadlessHost host;
    public readonly ScenePanelManager manager;
    public readonly CoinSystem coins;
    public readonly LivesSystem lives;

    public PlayPanelFixture(bool videoReady = true, bool instantVideo = true)
    {
        host = new HeadlessHost();
        SortingLayer.Define("Background", "Default", "Board", "Bubble", "Effect", "UI", "Top");
        RewardVideoConfig.Override(new RewardVideoConfig { available = videoReady, instant = instantVideo, seconds = 2f });
        new GameObject("Player").AddComponent<Tolva.Player>();
        coins = new GameObject("Coins").AddComponent<CoinSystem>();
        coins.m_isCoinSystemEnabled = true;
        lives = new GameObject("Lives").AddComponent<LivesSystem>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = UIBuild.Canvas(null, "Canvas", camera);
        manager = ScenePanelManager.Create(canvas.transform, camera);
        InGamePanelTemplates.AddPlayPanels(manager);
        host.Frame();
    }

    public void SetVideo(bool ready, bool instant = true) =>
        RewardVideoConfig.Override(new RewardVideoConfig { available = ready, instant = instant, seconds = 2f });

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
        var holder = new GameObject("Session");
        holder.SetActive(false);
        var game = holder.AddComponent<BubbleGame>();
        var ctx = game.m_gameContext;
        ctx.levelName = level;
        ctx.levelItem = new LevelItemData { levelName = level, levelDef = new BubbleLevelDef { isHard = hard }, status = new LevelStatus() };
        game.m_gameTarget.m_targetType = target;
        return game;
    }

    public bool Run(Func<bool> until, float seconds = 5f) => host.RunUntil(until, (int)(seconds * 60));

    public void RunFor(float seconds) => host.RunFrames((int)MathF.Round(seconds * 60f));

    public void Opened(UIPanel panel) => Assert.True(Run(() => panel.IsShowCompleted()), "the dialog never opened");

    public void Dispose()
    {
        RewardVideoConfig.Reload();
        data.Dispose();
    }
}
