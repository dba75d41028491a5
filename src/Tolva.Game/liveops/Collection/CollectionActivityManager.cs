using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The collection activities, through which the game reaches them: start-up sets them up, the game session counts
/// into them, the revive dialog asks what a player would lose, the map shows the season. Only the gold pass
/// registers.
/// </summary>
public sealed class CollectionActivityManager : GameSystem<CollectionActivityManager>
{
    public bool m_isInited;
    public readonly List<CollectionActivity> m_collectionActivities = new();
    public GoldPassCollectionActivity m_goldPassActivity;

    protected override void OnEnable()
    {
        base.OnEnable();
        RevivePanel.s_activeCollectBubbleKind = ActiveCollectBubbleKind;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (RevivePanel.s_activeCollectBubbleKind == ActiveCollectBubbleKind) RevivePanel.s_activeCollectBubbleKind = () => BubblePrefab.Type.None;
    }

    // What the revive dialog warns a player would lose: only bubbles a season would count (a season still waiting for
    // the player's level, ended or complete counts none, so there is nothing to lose).
    static BubblePrefab.Type ActiveCollectBubbleKind()
    {
        var activity = Instance ? Instance.GetActiveCollectBubbleActivity() : null;
        return activity != null && activity.CanCollectItem() ? activity.GetCollectBubbleType() : BubblePrefab.Type.None;
    }

    /// <summary>Sets the activities up once the levels are loaded (start-up calls it).</summary>
    public void InitActivity() => InitActivity(m_goldPassActivity ?? new GoldPassCollectionActivity());

    public void InitActivity(params CollectionActivity[] activities)
    {
        m_collectionActivities.Clear();
        foreach (var a in activities)
            if (a != null) m_collectionActivities.Add(a);
        m_goldPassActivity = null;
        foreach (var a in m_collectionActivities)
            if (a.m_activityName == ActivityName.GoldPass && a is GoldPassCollectionActivity g) { m_goldPassActivity = g; break; }
        foreach (var a in m_collectionActivities)
        {
            a.Init();
            a.UpdateActivityState();
        }
        m_isInited = true;
    }

    /// <summary>The gold pass when its season is not None.</summary>
    public GoldPassCollectionActivity GetActiveGoldPassAcitivty() =>
        m_goldPassActivity != null && m_goldPassActivity.GetState() != CollectionActivityState.None ? m_goldPassActivity : null;

    /// <summary>The first running activity that places attachable items in levels (none registers one).</summary>
    public CollectionActivity GetActiveAttachableGameActivity()
    {
        foreach (var a in m_collectionActivities)
            if (a.GetState() != CollectionActivityState.None && a.CanCollectAttachableItem()) return a;
        return null;
    }

    /// <summary>The first running activity that collects a kind of bubble from the board.</summary>
    public CollectionActivity GetActiveCollectBubbleActivity()
    {
        foreach (var a in m_collectionActivities)
            if (a.GetState() != CollectionActivityState.None && a.GetCollectBubbleType() != BubblePrefab.Type.None) return a;
        return null;
    }

    /// <summary>
    /// Hands a won main-group level's collected items to the running activities (the session calls it before the
    /// win dialog opens): attachable items to the attachable activity, the board's bubbles of its kind to the
    /// bubble-collecting one, each only while it collects.
    /// </summary>
    public void OnCollectFromGameResult(int attachedItemCount, InGameCollectionStatistic statistic)
    {
        var attachable = GetActiveAttachableGameActivity();
        if (attachable != null && attachable.CanCollectItem() && attachedItemCount > 0) attachable.AddToCollection(attachedItemCount);
        var bubbles = GetActiveCollectBubbleActivity();
        if (bubbles != null && bubbles.CanCollectItem() && statistic != null)
        {
            int count = statistic.GetCollectedOnboardBubbleCount(bubbles.GetCollectBubbleType());
            if (count > 0)
            {
                bubbles.AddToCollection(count);
                Debug.Log("[goldpass] collected " + count + " bubbles, waiting " + (bubbles is GoldPassCollectionActivity g ? g.GetData().collectedCount : count));
            }
        }
    }

    /// <summary>Registers what the running activities count in a level that is being set up.</summary>
    public void RegisterCollectTargets(InGameCollectionStatistic statistic)
    {
        var bubbles = GetActiveCollectBubbleActivity();
        if (bubbles == null || statistic == null) return;
        var kind = bubbles.GetCollectBubbleType();
        if (kind == BubblePrefab.Type.Color) statistic.AddAnyOnboardColorBubbleCollectTarget();
        else statistic.AddOnboardBubbleCollectTarget(kind);
    }
}
