using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Bookkeeping of the offer that follows closed revive dialogs: how often the dialog was closed since the offer
/// last showed, how often it showed, and when it last showed in this run.
/// </summary>
public static class DontGiveUpOffer
{
    public const int kMaxShowCount = 4;
    public const float kMinSecondsBetweenShows = 600f;

    /// <summary>Unscaled time of the last showing in this run; minus infinity while it has not shown in this run.</summary>
    public static float sLastShowTime = float.NegativeInfinity;

    /// <summary>Whether the offer's own content is built. It is not yet, so the session never opens it.</summary>
    public static bool s_isAvailable;

    static DontGiveUpOffer() => ResetRegistry.Register(typeof(DontGiveUpOffer), () => { sLastShowTime = float.NegativeInfinity; s_isAvailable = false; });

    public static void AddCloseReviveCount()
    {
        var d = GameStorage.GetData();
        if (d.dontGiveUpCloseReviveCount < int.MaxValue) d.dontGiveUpCloseReviveCount++;
    }

    public static void ClearCloseReviveCount() => GameStorage.GetData().dontGiveUpCloseReviveCount = 0;

    public static void AddShowCount()
    {
        var d = GameStorage.GetData();
        if (d.dontGiveUpShowCount < int.MaxValue) d.dontGiveUpShowCount++;
        sLastShowTime = Time.unscaledTime;
    }

    /// <summary>What the session asks: the counting rules, and only while the offer can actually be shown.</summary>
    public static bool ShouldShow() => s_isAvailable && IsDue();

    /// <summary>The counting rules alone, whatever the offer's availability.</summary>
    public static bool IsDue()
    {
        var d = GameStorage.GetData();
        if (d.dontGiveUpShowCount > kMaxShowCount) return false;
        if (Time.unscaledTime - sLastShowTime < kMinSecondsBetweenShows) return false;
        int closed = d.dontGiveUpCloseReviveCount;
        return closed > 2 || (closed == 2 && d.dontGiveUpShowCount == 0);
    }
}

/// <summary>The hard levels whose one-time offer has already been made, by level index.</summary>
public static class SpecialLevelOffer
{
    /// <summary>Whether the offer's own content is built. It is not yet, so the session does not open it.</summary>
    public static bool s_isAvailable;

    static SpecialLevelOffer() => ResetRegistry.Register(typeof(SpecialLevelOffer), () => s_isAvailable = false);

    public static bool IsAvailable() => s_isAvailable;

    public static bool IsLevelMarked(int levelIndex)
    {
        var list = GameStorage.GetData().specialLevelOfferMarked;
        return list != null && list.Contains(levelIndex);
    }

    public static void MarkLevel(int levelIndex)
    {
        var d = GameStorage.GetData();
        (d.specialLevelOfferMarked ??= new List<int>()).Add(levelIndex);
    }
}
