using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The check-by-eye scene of the reward overlay and the video stand-in: a backdrop with the player's items, the
/// overlay collecting coins, boosters, a life and unlimited-lives time (with or without the double offer), or the
/// rewarded video playing over a dialog.
/// </summary>
public sealed class CollectCheck : Behaviour
{
    public const string kSceneName = "CollectCheck";

    public string m_mode = "collect";
    public Camera m_camera;
    public Canvas m_canvas;
    public GameItemCollectEffect m_effect;
    float m_restartAt = -1f;

    [CheckScene("collect")]
    [CheckScene("collect-fly")]
    [CheckScene("video")]
    public static void Boot(string mode)
    {
        // The show grants and saves.
        CheckStage.UseScratchFolder("tolva-collect-check");
        CheckStage.LoadSaves();
        GameItemCollectEffect.RegisterTemplate();
        CheckStage.Open(kSceneName, () => Build(mode));
    }

    static void Build(string mode)
    {
        var canvas = CheckStage.Sky("CheckCanvas", out var cam);
        var managers = new GameObject("Managers");
        managers.AddComponent<Player>();
        managers.AddComponent<LivesSystem>();
        var check = canvas.gameObject.AddComponent<CollectCheck>();
        check.m_mode = mode;
        check.m_camera = cam;
        check.m_canvas = canvas;
        if (mode == "video")
        {
            RewardVideoConfig.Override(new RewardVideoConfig { seconds = 8f });
            SampleRewardPanel.RegisterTemplate();
            var panel = ScenePanelManager.Create(canvas.transform, cam);
            panel.AddPanelTemplate<SampleRewardPanel>(SampleRewardPanel.kTemplatePath);
            panel.GetOrCreatePanel<SampleRewardPanel>()?.OpenPanel();
        }
        else RewardVideoConfig.Override(new RewardVideoConfig { seconds = 3f });
    }

    protected override void Start()
    {
        // Three lives and one on its way, so the counters show a count and a timer rather than the unlimited sign.
        var lives = LivesSystem.Instance;
        if (lives != null && Player.GetInventory() != null)
        {
            lives.m_unlimitedLivesForever = false;
            Player.GetInventory().SetGameItemValue(GameItemName.Name.Lives, 3);
            lives.m_nextLivesRecoveryTime = 187f;
        }
        if (m_mode == "video")
        {
            RewardVideoController.GetOrCreate().PlayVideo("main", WatchVideoSource.None);
            return;
        }
        Open();
    }

    void Open()
    {
        var inventory = Player.GetInventory();
        if (inventory == null) return;
        var grants = new List<GameItemValue>
        {
            new() { item = inventory.GetItem(GameItemName.Name.Coin), value = 500 },
            new() { item = inventory.GetItem(GameItemName.Name.Bomb), value = 2 },
            new() { item = inventory.GetItem(GameItemName.Name.Lightning), value = 1 },
            new() { item = inventory.GetItem(GameItemName.Name.UnlimitedLivesTime), value = 1, time = 30 },
        };
        var icon = new GameObject("ChestIcon");
        var sr = icon.AddComponent<SpriteRenderer>();
        sr.sprite = UISprites.Coin;
        icon.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        icon.transform.position = new Vector3(0, -2f, 0);
        m_effect = GameItemCollectEffect.Create(transform);
        m_effect.Setup(m_camera, m_canvas.sortingOrder + 50);
        m_effect.Collect(grants, icon.transform, 1.5f, m_mode == "collect");
    }

    protected override void Update()
    {
        if (m_mode == "video" || m_effect) return;
        // Round and round, so the whole show can be watched in the window.
        if (m_restartAt < 0f) m_restartAt = Time.time + 1f;
        else if (Time.time >= m_restartAt)
        {
            m_restartAt = -1f;
            Open();
        }
    }
}
