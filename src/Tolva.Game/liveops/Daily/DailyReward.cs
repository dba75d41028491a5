using Tolva.Engine;

namespace Tolva;

/// <summary>
/// One item of a daily feature's reward as its template holds it: the kind, the count and, for unlimited lives,
/// minutes per unit. The features grant these through one <see cref="GameGrant"/> with their own bookkeeping, and
/// the reward overlay then only shows what was granted.
/// </summary>
public struct DailyReward
{
    public GameItemName.Name name;
    public int value;
    public int time;

    public DailyReward(GameItemName.Name name, int value, int time = 0)
    {
        this.name = name;
        this.value = value;
        this.time = time;
    }

    /// <summary>Adds the rewards, times <paramref name="multiplier"/>, to the grant.</summary>
    public static GameGrant AddTo(GameGrant grant, IReadOnlyList<DailyReward> rewards, int multiplier = 1)
    {
        if (rewards == null) return grant;
        foreach (var r in rewards)
        {
            if (r.value <= 0) continue;
            long count = (long)r.value * multiplier;
            if (r.name == GameItemName.Name.UnlimitedLivesTime && r.time > 0)
                grant.AddTime(r.name, (float)Math.Min(count * r.time * 60L, int.MaxValue));
            else grant.AddItem(r.name, (int)Math.Min(count, int.MaxValue));
        }
        return grant;
    }

    /// <summary>The rewards as the overlay's grants, on the player's items; none without an inventory.</summary>
    public static List<GameItemValue> ToItemValues(IReadOnlyList<DailyReward> rewards)
    {
        var list = new List<GameItemValue>();
        var inventory = Player.GetInventory();
        if (inventory == null || rewards == null) return list;
        foreach (var r in rewards)
        {
            var item = inventory.GetItem(r.name);
            if (item == null) continue;
            list.Add(new GameItemValue { item = item, value = r.value, time = r.time });
        }
        return list;
    }
}
