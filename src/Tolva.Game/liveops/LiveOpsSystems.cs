using Tolva.Engine;

namespace Tolva;

// The live-ops features' game systems. Their rules arrive with the live-ops work; start-up and the save
// cycle already drive them through these types.

public sealed class StarChestSystem : GameSystem<StarChestSystem> { }

public sealed class LevelChestSystem : GameSystem<LevelChestSystem> { }

/// <summary>The collection activities (only the gold pass registers).</summary>
public sealed class CollectionActivityManager : GameSystem<CollectionActivityManager>
{
    public bool m_isInited;

    public void InitActivity() => m_isInited = true;

    /// <summary>Hands a won level's collected items to the running activities; none runs on this build.</summary>
    public void OnCollectFromGameResult(int attachedItemCount, Tolva.BubbleGameNS.InGameCollectionStatistic statistic) { }
}
