using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

public enum ActivityName { None = 0, GoldPass = 1 }

/// <summary>
/// A time-limited season in which play collects something (bubbles of one kind, or attachable items placed on the
/// board) to climb pass levels. Pass levels run from 1 to the length of the ladder; reaching level k + 1 from k
/// takes <see cref="GetLevelProgressData"/>(k + 1) items.
/// </summary>
public abstract class CollectionActivity
{
    public int m_requiredLevel = 30;
    public int m_maxCollectableItemInLevel = 7;
    /// <summary>Builds one attachable item; an activity without it collects no attachable items.</summary>
    public Func<Transform, GameObject> m_attachableItemPrefab;

    public abstract ActivityName m_activityName { get; }
    public abstract CollectionActivityState GetState();
    public virtual void Init() { }
    public virtual int[] GetProgressData() => Array.Empty<int>();
    public virtual bool CanCollectItem() => false;
    public virtual void ResetData() { }
    public virtual void AddToCollection(int count) { }
    public virtual int GetNextLevel() => 1;
    public virtual bool CanCollectAttachableItem() => m_attachableItemPrefab != null;
    public virtual BubblePrefab.Type GetCollectBubbleType() => BubblePrefab.Type.None;
    public virtual void UpdateActivityState() { }
    public virtual void RestartActivity()
    {
        ResetData();
        UpdateActivityState();
    }

    /// <summary>The number of pass levels (0 for an empty ladder).</summary>
    public int GetMaxLevel() => GetProgressData()?.Length ?? 0;

    /// <summary>The requirement of pass level clamp(level, 1, N), counting from 1; 0 for an empty ladder.</summary>
    public int GetLevelProgressData(int level)
    {
        var progress = GetProgressData();
        if (progress == null || progress.Length == 0) return 0;
        return Math.Max(0, progress[Math.Clamp(level, 1, progress.Length) - 1]);
    }
}

/// <summary>An activity over a saved record: the record-based operations.</summary>
public abstract class CollectionActivity<T> : CollectionActivity where T : CollectionActivityData
{
    public abstract T GetData();

    public override CollectionActivityState GetState() => GetData()?.state ?? CollectionActivityState.None;

    public override bool CanCollectItem()
    {
        var data = GetData();
        return data != null && data.state == CollectionActivityState.Started && !data.isCompleted && GetMaxLevel() > 0;
    }

    public override void AddToCollection(int count)
    {
        var data = GetData();
        if (data == null || count <= 0) return;
        data.collectedCount = (int)Math.Min(int.MaxValue, (long)data.collectedCount + count);
        data.collectionTimes++;
    }

    public override void ResetData() => GetData()?.Reset();

    public override int GetNextLevel() => Math.Clamp((GetData()?.level ?? 0) + 1, 1, Math.Max(1, GetMaxLevel()));
}
