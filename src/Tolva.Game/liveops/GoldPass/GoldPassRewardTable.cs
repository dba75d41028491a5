using Name = Tolva.GameItemName.Name;

namespace Tolva;

/// <summary>
/// The season's rewards, one row per pass level: a free and a gold reward each, an empty list where a cell has none.
/// The rows match the configured ladder; a ladder longer than the table gets rows without rewards.
/// </summary>
public static class GoldPassRewardTable
{
    public readonly struct Reward
    {
        public readonly Name name;
        public readonly int value;
        public readonly int time;

        public Reward(Name name, int value, int time = 0)
        {
            this.name = name;
            this.value = value;
            this.time = time;
        }
    }

    static readonly Reward[] kNone = Array.Empty<Reward>();

    /// <summary>Free rewards by level from 1; every fifth level has none on the free track.</summary>
    public static Reward[] Free(int level)
    {
        if (level < 1) return kNone;
        if (level % 5 == 4) return kNone;
        return (level % 4) switch
        {
            1 => new[] { new Reward(Name.Coin, 50 + 10 * level) },
            2 => new[] { new Reward(Name.Bomb, 1) },
            3 => new[] { new Reward(Name.Rainbow, 1) },
            _ => new[] { new Reward(Name.UnlimitedLivesTime, 1, 15) },
        };
    }

    /// <summary>Gold rewards by level from 1: richer, one on every level.</summary>
    public static Reward[] Gold(int level)
    {
        if (level < 1) return kNone;
        return (level % 3) switch
        {
            1 => new[] { new Reward(Name.Coin, 150 + 25 * level) },
            2 => new[] { new Reward(Name.Fireball, 1), new Reward(Name.Lightning, 1) },
            _ => new[] { new Reward(Name.Bomb, 2), new Reward(Name.Coin, 100) },
        };
    }

    /// <summary>A grant list of rewards on the player's own items.</summary>
    public static List<GameItemValue> ToItemValues(IReadOnlyList<Reward> rewards)
    {
        var list = new List<GameItemValue>(rewards.Count);
        var inventory = Player.GetInventory();
        foreach (var r in rewards)
        {
            var item = inventory != null ? inventory.GetItem(r.name) : null;
            list.Add(new GameItemValue { item = item ?? new GameItem { itemName = r.name }, value = r.value, time = r.time });
        }
        return list;
    }
}
