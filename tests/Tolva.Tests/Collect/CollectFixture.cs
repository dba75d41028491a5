using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Collect;

/// <summary>
/// A player with an inventory and lives, a camera, and a reward overlay on it; the video stand-in in instant mode
/// unless a test says otherwise. Records each forced save with the coins at that moment.
/// </summary>
public sealed class CollectFixture : IDisposable
{
    public readonly TestData data = new();
    public readonly HeadlessHost host;
    public readonly Camera camera;
    public readonly Inventory inventory;
    public readonly List<int> coinsAtSave = new();
    readonly Action m_onSave;

    public CollectFixture(RewardVideoConfig video = null)
    {
        host = new HeadlessHost();
        RewardVideoConfig.Override(video ?? new RewardVideoConfig { instant = true });
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = 9.6f;
        var managers = new GameObject("Managers");
        managers.AddComponent<Tolva.Player>();
        managers.AddComponent<LivesSystem>();
        host.Frame();
        // The lives system starts unlimited for ever; these tests watch grants change that.
        LivesSystem.Instance.m_unlimitedLivesForever = false;
        inventory = Tolva.Player.GetInventory();
        inventory.SetGameItemValue(GameItemName.Name.Coin, 100);
        m_onSave = () => coinsAtSave.Add(inventory.GetValue(GameItemName.Name.Coin));
        GameSystemManager.s_onCollectSaveDataEvent += m_onSave;
    }

    public GameItem Item(GameItemName.Name name) => inventory.GetItem(name);

    public GameItemValue Grant(GameItemName.Name name, int value, int time = 0) => new() { item = Item(name), value = value, time = time };

    public GameItemCollectEffect Open(Action<GameItemCollectEffect> before = null, Transform parent = null)
    {
        var e = GameItemCollectEffect.Create(parent);
        e.Setup(camera, 10, "logindouble");
        before?.Invoke(e);
        return e;
    }

    public void RunToEnd(GameItemCollectEffect e, int maxSeconds = 30) =>
        Assert.True(host.RunUntil(() => !e || !e.m_isShow, 60 * maxSeconds), "the overlay never finished");

    public void Dispose()
    {
        GameSystemManager.s_onCollectSaveDataEvent -= m_onSave;
        data.Dispose();
    }
}
