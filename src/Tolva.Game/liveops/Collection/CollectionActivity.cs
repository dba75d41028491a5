namespace Tolva;

public enum ActivityName { None = 0, GoldPass = 1 }

/// <summary>
/// A time-limited season in which play collects something to climb pass levels. Outline: nothing collects until
/// the seasons arrive.
/// </summary>
public abstract class CollectionActivity
{
    public int m_requiredLevel = 30;
    public int m_maxCollectableItemInLevel = 7;

    public abstract ActivityName m_activityName { get; }
    public abstract CollectionActivityState GetState();
    public virtual void Init() { }
    public virtual bool CanCollectItem() => false;
    public virtual void ResetData() { }
    public virtual void AddToCollection(int count) { }
    public virtual void UpdateActivityState() { }
    public virtual void RestartActivity()
    {
        ResetData();
        UpdateActivityState();
    }
}
