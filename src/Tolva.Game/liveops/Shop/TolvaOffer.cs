namespace Tolva;

/// <summary>One offer of the catalogue: what it grants and how its dialogs present it.</summary>
public class TolvaOffer
{
    public string productId = "";
    /// <summary>A one-time offer: once taken the promotion rotation never offers it again.</summary>
    public bool isNoneConsumable;
    public bool removeAd;
    /// <summary>The designers' name; not shown.</summary>
    public string bundleName = "";
    /// <summary>Localisation term of the title.</summary>
    public string bundleNameTr = "";
    public float discountRate;
    /// <summary>Shown on promotion packs as "{0}%\nMore".</summary>
    public int moreRate;
    /// <summary>The designers' list price; taking an offer charges nothing, so it is only checked.</summary>
    public int price;
    public OfferItem[] gameItems = new OfferItem[0];

    /// <summary>A fresh grant list of the offer's items on the player's own items, so no caller writes into the record.</summary>
    public List<GameItemValue> CreateGrantList()
    {
        var list = new List<GameItemValue>(gameItems.Length);
        var inventory = Player.GetInventory();
        foreach (var i in gameItems)
        {
            var item = inventory != null ? inventory.GetItem(i.name) : null;
            list.Add(new GameItemValue { item = item ?? new GameItem { itemName = i.name }, value = i.value, time = i.time });
        }
        return list;
    }

    /// <summary>The first item of a kind, or none.</summary>
    public OfferItem Find(GameItemName.Name name)
    {
        foreach (var i in gameItems)
            if (i.name == name) return i;
        return null;
    }
}
