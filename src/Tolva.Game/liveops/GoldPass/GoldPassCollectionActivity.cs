namespace Tolva;

/// <summary>
/// The monthly gold-pass season. Outline: holds the saved record and never starts a season until the season
/// rules arrive.
/// </summary>
public class GoldPassCollectionActivity : CollectionActivity
{
    public GoldPassActivityData m_data = new();

    public override ActivityName m_activityName => ActivityName.GoldPass;

    public GoldPassActivityData GetData() => m_data;

    public override CollectionActivityState GetState() => m_data.state;
}
