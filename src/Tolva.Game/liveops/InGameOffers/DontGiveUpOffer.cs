using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Bookkeeping of the offer that follows closed revive dialogs: how often the dialog was closed since the offer
/// last showed, how often it showed today, and when it last showed in this run.
/// </summary>
public static class DontGiveUpOffer
{
    public const int kMaxShowCount = 4;
    public const float kMinSecondsBetweenShows = 600f;

    /// <summary>Unscaled time of the last showing in this run; minus infinity while it has not shown in this run.</summary>
    public static float sLastShowTime = float.NegativeInfinity;

    /// <summary>Forces whether the offer can be shown; unset, it can while the catalogue holds its record.</summary>
    public static bool? s_isAvailable;

    static DontGiveUpOffer() => ResetRegistry.Register(typeof(DontGiveUpOffer), () => { sLastShowTime = float.NegativeInfinity; s_isAvailable = null; });

    public static bool IsAvailable() => s_isAvailable ?? GetOffer() != null;

    /// <summary>The offer's record, or none when the catalogue lacks it.</summary>
    public static TolvaOffer GetOffer() => OfferCatalogue.Instance.GetOffer(OfferCatalogue.Instance.m_dontGiveUpId);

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

    /// <summary>The daily reset: the day's showings start again.</summary>
    public static void ClearShowCount()
    {
        GameStorage.GetData().dontGiveUpShowCount = 0;
        sLastShowTime = float.NegativeInfinity;
    }

    /// <summary>What the session asks: the counting rules, and only while the offer can actually be shown.</summary>
    public static bool ShouldShow() => IsAvailable() && IsDue();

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
