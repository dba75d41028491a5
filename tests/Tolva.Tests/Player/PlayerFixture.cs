using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Player;

/// <summary>A fresh runtime over an empty data folder, with helpers to create the player and its systems.</summary>
public sealed class PlayerFixture : IDisposable
{
    public readonly TestData data = new TestData();
    readonly string m_resourcesRoot = Resources.Root;

    public string InventoryPath => data.File(Inventory.kFileName);
    public string OldPath => InventoryPath + ".old";
    public List<string> Errors => data.Errors;

    public Tolva.Player CreatePlayer() => new GameObject("Player").AddComponent<Tolva.Player>();

    public Inventory Inventory => Tolva.Player.GetInventory();

    public int Value(GameItemName.Name name) => Inventory.GetValue(name);

    /// <summary>A started lives system over a new player; forever off unless asked, as after the developer reset.</summary>
    public LivesSystem CreateLives(int lives, bool forever = false)
    {
        if (!Tolva.Player.instanceExists) CreatePlayer();
        var sys = new GameObject("Lives").AddComponent<LivesSystem>();
        sys.OnTick(0f);
        sys.m_unlimitedLivesForever = forever;
        Inventory.SetGameItemValue(GameItemName.Name.Lives, lives);
        sys.m_nextLivesRecoveryTime = 0f;
        return sys;
    }

    /// <summary>Points the resource folder at a temporary one holding the given assets.</summary>
    public void UseResources(params (string name, string json)[] assets)
    {
        var dir = data.File("res");
        Directory.CreateDirectory(dir);
        foreach (var (name, json) in assets) File.WriteAllText(Path.Combine(dir, name + ".json"), json);
        Resources.Root = dir;
    }

    public void Dispose()
    {
        Resources.Root = m_resourcesRoot;
        GameClock.UseSystemClock();
        data.Dispose();
    }
}
