namespace Tolva;

/// <summary>The gold-pass season; its rules arrive with the season work.</summary>
public class GoldPassCollectionActivity
{
}
