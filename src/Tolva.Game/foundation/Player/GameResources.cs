/*
 * Supplies the item catalogue and a new player's starting amounts, loaded from an asset on first
 * use and shared through one static instance. Reading Instance runs Load, which takes the asset
 * or, failing that, the list from BuiltIn, and passes either through Normalize before publishing
 * it. Normalize rewrites the three arrays in place, and GetItem relies on that: it reads each
 * entry without a null check.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The authored data asset "GameResources": every item the game knows, the boosters and a new player's items.</summary>
public class GameResources
{
    public const string kAssetName = "GameResources";

    public class DefafultGameItemValue
    {
        public GameItemName.Name name;
        public int value;
    }

    public GameItem[] m_gameItems = new GameItem[0];
    /// <summary>The boosters among <see cref="m_gameItems"/>; in the file only their names count.</summary>
    public GameItem[] m_boosterGameItems = new GameItem[0];
    public DefafultGameItemValue[] m_defaultGameItemValues = new DefafultGameItemValue[0];

    static GameResources s_instance;
    static bool s_hasInstance;

    /// <summary>
    /// The registered callback clears the instance and its flag together, so the next read of
    /// Instance loads afresh.
    /// </summary>
    static GameResources() => ResetRegistry.Register(typeof(GameResources), () => { s_instance = null; s_hasInstance = false; });

    public static GameResources Instance
    {
        get
        {
            if (!s_hasInstance) Load();
            return s_instance;
        }
    }

    public static void Load()
    {
        var asset = Resources.LoadAsset<GameResources>(kAssetName);
        if (asset == null)
        {
            Debug.LogError("GameResources: asset '" + kAssetName + "' is missing or broken; using the built-in items");
            asset = BuiltIn();
        }
        // Repair comes before publication: if it throws, the flag stays unset on a first load and
        // the next read of Instance tries again.
        asset.Normalize();
        s_instance = asset;
        s_hasInstance = true;
    }

    /// <summary>One item per identity from Coin to FireElf, boosters pointing at those same items, sane defaults.</summary>
    internal void Normalize()
    {
        // Indexed by identity, with slot 0 left empty for None; a last identity of 11 gives 12
        // slots. It serves both to spot duplicates and to resolve boosters further down.
        var byName = new GameItem[GameItemName.LastIndex + 1];
        var items = new List<GameItem>();
        foreach (var item in m_gameItems)
        {
            if (item == null) continue;
            if (!GameItemName.IsValid(item.itemName))
            {
                Debug.LogError("GameResources: item with identity " + (int)item.itemName + " ignored");
                continue;
            }
            if (byName[(int)item.itemName] != null)
            {
                Debug.LogError("GameResources: item " + item.itemName + " listed twice; the first is kept");
                continue;
            }
            // The asset describes items; what the player owns comes from the inventory file.
            item.value = 0;
            item.time = 0f;
            byName[(int)item.itemName] = item;
            items.Add(item);
        }
        // Fills the gaps left by the asset. Added items go to the end of the list, so the finished
        // array keeps the asset's order and must not be indexed by identity.
        for (int i = 1; i < byName.Length; i++)
        {
            if (byName[i] != null) continue;
            var name = (GameItemName.Name)i;
            Debug.LogError("GameResources: no item for " + name + "; adding one");
            byName[i] = new GameItem { itemName = name, icon = DefaultIcon(name) };
            items.Add(byName[i]);
        }
        m_gameItems = items.ToArray();

        var boosters = new List<GameItem>();
        foreach (var b in m_boosterGameItems)
        {
            if (b == null) continue;
            if (!GameItemName.IsBooster(b.itemName))
            {
                Debug.LogError("GameResources: " + b.itemName + " is not a booster; left out of the boosters");
                continue;
            }
            // Swaps the listed booster for the catalogue's own object, so a change made through
            // one array shows in the other. The slot cannot be null, since the loop above filled
            // every valid identity. A booster listed twice resolves to the same object and is
            // added once; one left out of the list stays out.
            var item = byName[(int)b.itemName];
            if (!boosters.Contains(item)) boosters.Add(item);
        }
        m_boosterGameItems = boosters.ToArray();

        var defaults = new List<DefafultGameItemValue>();
        foreach (var d in m_defaultGameItemValues)
        {
            if (d == null) continue;
            // Zero is a valid default; only negative amounts and unknown identities are dropped.
            // Two entries for the same item both stay.
            if (!GameItemName.IsValid(d.name) || d.value < 0)
            {
                Debug.LogError("GameResources: default " + d.name + " = " + d.value + " ignored");
                continue;
            }
            defaults.Add(d);
        }
        m_defaultGameItemValues = defaults.ToArray();
    }

    /// <summary>
    /// Searches by name because array position says nothing about identity; None or an unknown
    /// identity gives null.
    /// </summary>
    public GameItem GetItem(GameItemName.Name name)
    {
        foreach (var item in m_gameItems)
            if (item.itemName == name) return item;
        return null;
    }

    /// <summary>
    /// SuperShooter, for example, becomes "item_supershooter".
    /// </summary>
    static string DefaultIcon(GameItemName.Name name) => "item_" + name.ToString().ToLowerInvariant();

    /// <summary>What the game runs on when the asset cannot be read; matches the shipped asset.</summary>
    internal static GameResources BuiltIn()
    {
        var r = new GameResources();
        // There is no slot for None here, so identity i sits at i - 1: Coin at 0, FireElf at 10.
        var items = new GameItem[GameItemName.LastIndex];
        for (int i = 1; i <= GameItemName.LastIndex; i++)
            items[i - 1] = new GameItem { itemName = (GameItemName.Name)i, icon = DefaultIcon((GameItemName.Name)i) };
        r.m_gameItems = items;
        var boosters = new List<GameItem>();
        foreach (var item in items)
            if (GameItemName.IsBooster(item.itemName)) boosters.Add(item);
        r.m_boosterGameItems = boosters.ToArray();
        // Gem and UnlimitedLivesTime have no entry, so this list names no starting amount for
        // them.
        r.m_defaultGameItemValues = new[]
        {
            new DefafultGameItemValue { name = GameItemName.Name.Coin, value = 500 },
            new DefafultGameItemValue { name = GameItemName.Name.Lives, value = 5 },
            new DefafultGameItemValue { name = GameItemName.Name.Bomb, value = 2 },
            new DefafultGameItemValue { name = GameItemName.Name.Rainbow, value = 2 },
            new DefafultGameItemValue { name = GameItemName.Name.Fireball, value = 1 },
            new DefafultGameItemValue { name = GameItemName.Name.Lightning, value = 1 },
            new DefafultGameItemValue { name = GameItemName.Name.AddBubble, value = 1 },
            new DefafultGameItemValue { name = GameItemName.Name.SuperShooter, value = 1 },
            new DefafultGameItemValue { name = GameItemName.Name.FireElf, value = 1 },
        };
        return r;
    }
}
