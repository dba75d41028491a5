using Tolva.Engine;

namespace Tolva;

/// <summary>One thing the player owns: an amount, a time kept with it, and an event raised after either changed.</summary>
public class GameItem
{
    public GameItemName.Name itemName;
    /// <summary>Name of the item's icon sprite; the art is drawn by code and looked up by this name.</summary>
    public string icon = "";
    public int value;
    /// <summary>Seconds kept with the item.</summary>
    public float time;

    public event Action<GameItem> m_onItemChangedEvent;

    [NonSerialized] public Inventory m_inventory;

    public void SetValue(int newValue)
    {
        if (newValue == value) return;
        value = newValue;
        m_onItemChangedEvent?.Invoke(this);
    }

    public void SetTime(float newTime)
    {
        if (newTime == time) return;
        time = newTime;
        m_onItemChangedEvent?.Invoke(this);
    }

    public void ChangeGameItemValue(int count)
    {
        if (m_inventory != null) m_inventory.ChangeGameItemValue(this, count);
        else
        {
            Debug.LogWarning("Item " + itemName + " changed outside an inventory; the change is not saved");
            SetValue(Inventory.AddCount(value, count));
        }
    }

    public void ChangeGameItemTime(float time)
    {
        if (m_inventory != null) m_inventory.ChangeGameItemTime(this, time);
        else
        {
            Debug.LogWarning("Item " + itemName + " changed outside an inventory; the change is not saved");
            SetTime(Inventory.AddTime(this.time, time));
        }
    }

    public override string ToString() => "GameItem(" + itemName + ")";
}

/// <summary>One grant of an item: a count and, for timed items, minutes per unit.</summary>
public class GameItemValue
{
    public GameItem item;
    public int value;
    public int time;
}
