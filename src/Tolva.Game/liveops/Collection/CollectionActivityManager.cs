using Tolva.Engine;

namespace Tolva;

/// <summary>The collection activities (only the gold pass registers). Outline: no activity runs yet.</summary>
public sealed class CollectionActivityManager : GameSystem<CollectionActivityManager>
{
    public bool m_isInited;
    public readonly List<CollectionActivity> m_collectionActivities = new();
    public GoldPassCollectionActivity m_goldPassActivity;

    public void InitActivity() => m_isInited = true;

    /// <summary>The gold pass when its season is not None.</summary>
    public GoldPassCollectionActivity GetActiveGoldPassAcitivty() =>
        m_goldPassActivity != null && m_goldPassActivity.GetState() != CollectionActivityState.None ? m_goldPassActivity : null;

    public CollectionActivity GetActiveAttachableGameActivity() => null;

    public CollectionActivity GetActiveCollectBubbleActivity() => null;

    /// <summary>Hands a won level's collected items to the running activities.</summary>
    public void OnCollectFromGameResult(int attachedItemCount, Tolva.BubbleGameNS.InGameCollectionStatistic statistic) { }
}
