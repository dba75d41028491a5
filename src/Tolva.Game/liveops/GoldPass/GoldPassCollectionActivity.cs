namespace Tolva;

/// <summary>
/// The monthly gold-pass season. Outline: holds the saved record and never starts a season until the season
/// rules arrive.
/// </summary>
public class GoldPassCollectionActivity
{
    public GoldPassActivityData m_data = new();

    public GoldPassActivityData GetData() => m_data;

    public CollectionActivityState GetState() => m_data.state;
}
