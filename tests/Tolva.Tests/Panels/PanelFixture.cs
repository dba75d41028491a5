using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Panels;

/// <summary>
/// A fresh runtime with a player, the coin system, optionally lives, a rewarded-video stand-in, and a group of
/// dialogs registered with a panel manager on a plain canvas.
/// </summary>
public abstract class PanelFixture : IDisposable
{
    public readonly TestData data = new();
    public readonly HeadlessHost host;
    public readonly ScenePanelManager manager;
    public readonly CoinSystem coins;
    public readonly LivesSystem lives;

    protected PanelFixture(bool videoReady, bool instantVideo, bool withLives, Action<ScenePanelManager> register, int width = 540, int height = 960, bool render = false)
    {
        host = new HeadlessHost(width, height, render: render);
        GameBoot.DefineSortingLayers();
        SetVideo(videoReady, instantVideo);
        new GameObject("Player").AddComponent<Tolva.Player>();
        coins = new GameObject("Coins").AddComponent<CoinSystem>();
        coins.m_isCoinSystemEnabled = true;
        if (withLives) lives = new GameObject("Lives").AddComponent<LivesSystem>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = UIBuild.Canvas(null, "Canvas", camera);
        manager = ScenePanelManager.Create(canvas.transform, camera);
        register(manager);
        host.Frame();
    }

    public void SetVideo(bool ready, bool instant = true) =>
        RewardVideoConfig.Override(new RewardVideoConfig { available = ready, instant = instant, seconds = 2f });

    /// <summary>A session that never runs (its object stays inactive): the dialogs only read its fields.</summary>
    protected static BubbleGame IdleSession(LevelName level)
    {
        var holder = new GameObject("Session");
        holder.SetActive(false);
        var game = holder.AddComponent<BubbleGame>();
        game.m_gameContext.levelName = level;
        return game;
    }

    public bool Run(Func<bool> until, float seconds = 5f) => host.RunUntil(until, (int)(seconds * 60));

    public void RunFor(float seconds) => host.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>Runs frames until the dialog is open and has finished its own entry steps.</summary>
    public void Opened(UIPanel panel) => Assert.True(Run(() => panel.IsShowCompleted()), "the dialog never opened");

    public void Dispose()
    {
        RewardVideoConfig.Reload();
        data.Dispose();
    }
}
