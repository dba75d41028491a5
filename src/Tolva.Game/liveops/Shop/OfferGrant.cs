using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Takes an offer: its items and the bookkeeping of taking it (the catalogue's, then the caller's own) are applied
/// and saved in one grant, so a kill leaves both or neither. The reward overlay then only shows what was granted.
/// </summary>
public static class OfferGrant
{
    /// <summary>The last grant's outcome (tests and the kill host read it).</summary>
    public static bool s_lastCommitted;

    static OfferGrant() => ResetRegistry.Register(typeof(OfferGrant), () => s_lastCommitted = false);

    /// <summary>
    /// Grants the offer's items with its bookkeeping; <paramref name="bookkeeping"/> runs inside the grant after the
    /// catalogue's. Returns the granted items for the overlay, or none when nothing could be granted.
    /// </summary>
    public static List<GameItemValue> Take(TolvaOffer offer, string reason, Action bookkeeping = null) =>
        Take(offer, offer != null ? offer.CreateGrantList() : null, reason, bookkeeping);

    /// <summary>As <see cref="Take(TolvaOffer, string, Action)"/> with items decided by the caller (the piggy bank's coins).</summary>
    public static List<GameItemValue> Take(TolvaOffer offer, List<GameItemValue> items, string reason, Action bookkeeping = null)
    {
        s_lastCommitted = false;
        if (offer == null)
        {
            Debug.LogError("Offer grant \"" + reason + "\": there is no such offer; nothing is granted");
            return null;
        }
        if (items == null || items.Count == 0)
        {
            Debug.LogError("Offer grant \"" + reason + "\": offer \"" + offer.productId + "\" has no items; nothing is granted");
            return null;
        }
        var grant = new GameGrant(reason + " " + offer.productId);
        foreach (var i in items) Add(grant, i);
        var catalogue = OfferCatalogue.Instance;
        grant.Touch(GameStorage.CreateGrantStore(), () =>
        {
            catalogue.OnOfferTaken(offer);
            bookkeeping?.Invoke();
        });
        if (Player.GetInventory() == null)
        {
            Debug.LogError("Offer grant \"" + reason + "\": there is no inventory; nothing is granted");
            return null;
        }
        s_lastCommitted = grant.Commit();
        Debug.Log("Offer taken: " + offer.productId + " (" + reason + ")" + (s_lastCommitted ? "" : ", not yet saved"));
        return items;
    }

    /// <summary>One grant line as the overlay would apply it: a count, or value x minutes of time.</summary>
    public static void Add(GameGrant grant, GameItemValue i)
    {
        if (i == null || i.item == null || i.value == 0) return;
        var name = i.item.itemName;
        long seconds = (long)i.value * i.time * 60L;
        if (seconds > 0) grant.AddTime(name, seconds);
        else grant.AddItem(name, i.value);
    }
}
