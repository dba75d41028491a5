using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The hard levels whose one-time offer has already been made. Each is kept as group x <see cref="kGroupStride"/> +
/// index, so a main level's key is its index (as stored before groups were told apart) and a hard level of another
/// group never counts as one of the main group.
/// </summary>
public static class SpecialLevelOffer
{
    public const int kGroupStride = 1_000_000;

    /// <summary>Forces whether the offer can be shown; unset, it can while the catalogue holds its record.</summary>
    public static bool? s_isAvailable;

    static SpecialLevelOffer() => ResetRegistry.Register(typeof(SpecialLevelOffer), () => s_isAvailable = null);

    public static bool IsAvailable() => s_isAvailable ?? GetOffer() != null;

    public static TolvaOffer GetOffer() => OfferCatalogue.Instance.GetOffer(OfferCatalogue.Instance.m_specialLevelId);

    public static int KeyOf(LevelName level) => level.group * kGroupStride + level.index;

    public static bool IsLevelMarked(LevelName level)
    {
        var list = GameStorage.GetData().specialLevelOfferMarked;
        return list != null && list.Contains(KeyOf(level));
    }

    public static void MarkLevel(LevelName level)
    {
        var d = GameStorage.GetData();
        (d.specialLevelOfferMarked ??= new List<int>()).Add(KeyOf(level));
    }

    /// <summary>The developer button: every hard level offers again.</summary>
    public static void Clear() => GameStorage.GetData().specialLevelOfferMarked?.Clear();
}
