using Tolva.Engine;

namespace Tolva;

// The top-bar counters. Each holds the values it last drew (-1 at first, so the first refresh always draws) and
// rewrites a label only when its value changed. Items are looked up in the player's inventory when not set.

static class CounterItems
{
    public static GameItem Find(GameItemName.Name name)
    {
        if (name == GameItemName.Name.None) return null;
        return Player.GetInventory()?.GetItem(name);
    }
}
