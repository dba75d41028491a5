using Tolva.Engine;

namespace Tolva;

/// <summary>The collection activities (only the gold pass registers).</summary>
public sealed class CollectionActivityManager : GameSystem<CollectionActivityManager>
{
    public bool m_isInited;

    public void InitActivity() => m_isInited = true;

    /// <summary>Hands a won level's collected items to the running activities; none runs on this build.</summary>
    public void OnCollectFromGameResult(int attachedItemCount, Tolva.BubbleGameNS.InGameCollectionStatistic statistic) { }
}
