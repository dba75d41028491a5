/*
 * Finds an inventory item, giving null for None or without an inventory.
 */
using Tolva.Engine;

namespace Tolva;

static class CounterItems
{
    public static GameItem Find(GameItemName.Name name)
    {
        if (name == GameItemName.Name.None) return null;
        return Player.GetInventory()?.GetItem(name);
    }
}
