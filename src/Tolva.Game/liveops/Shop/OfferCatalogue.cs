using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Every offer of the game, read from the designers' catalogue ("OfferCatalogue" in the resource folder), and
/// which of them the player has taken. A record that is malformed (no id, no items, a negative price or count, an
/// item kind the game does not know) is logged and left out; lists that name a missing offer skip it.
/// </summary>
public sealed class OfferCatalogue
{
    public const string kAssetName = "OfferCatalogue";

    /// <summary>One row of the shop's list.</summary>
    public class ShopRow
    {
        public string productId = "";
        /// <summary>"coin" for a coin pack, "bundle" otherwise.</summary>
        public string kind = "bundle";
        public bool viewInCollapsed = true;
        public float topPadding = 24f;
        public bool showLight;
    }

    /// <summary>One entry of the promotion rotation.</summary>
    public class PromotionEntry
    {
        public string productId = "";
        public bool onlyOnce;
    }

    /// <summary>What the lives shop sells: a video's lives, a coin refill, an unlimited-lives offer.</summary>
    public class LivesShop
    {
        public OfferItem video = new OfferItem { name = GameItemName.Name.Lives, value = 1 };
        public OfferItem refill = new OfferItem { name = GameItemName.Name.Lives, value = LivesSystem.kLivesFullCount };
        public int coinToRefill = 100;
        public string unlimited = "";
    }

    /// <summary>The file as the designers write it.</summary>
    public class Asset
    {
        public TolvaOffer[] offers = new TolvaOffer[0];
        public ShopRow[] shop = new ShopRow[0];
        /// <summary>The beginner bundle (never listed) and the bundle row that takes its place.</summary>
        public string beginnerBundle = "";
        public string beginnerReplacement = "";
        public PromotionEntry[] promotion = new PromotionEntry[0];
        public string piggyBank = "";
        public LivesShop livesShop = new LivesShop();
        public string dontGiveUp = "";
        public string specialLevel = "";
    }

    static OfferCatalogue s_instance;

    static OfferCatalogue() => ResetRegistry.Register(typeof(OfferCatalogue), () => s_instance = null);

    public readonly List<TolvaOffer> m_offers = new List<TolvaOffer>();
    public readonly List<ShopRow> m_shopRows = new List<ShopRow>();
    public readonly List<PromotionEntry> m_promotion = new List<PromotionEntry>();
    public string m_beginnerBundle = "";
    public string m_beginnerReplacement = "";
    public string m_piggyBankId = "";
    public LivesShop m_livesShop = new LivesShop();
    public string m_dontGiveUpId = "";
    public string m_specialLevelId = "";

    readonly Dictionary<string, TolvaOffer> m_byId = new Dictionary<string, TolvaOffer>(StringComparer.Ordinal);

    public static OfferCatalogue Instance => s_instance ??= Load();

    /// <summary>Replaces the catalogue of this run (tests, check scenes).</summary>
    public static void SetInstance(OfferCatalogue catalogue) => s_instance = catalogue;

    public static OfferCatalogue Load()
    {
        string text = Resources.LoadText(kAssetName);
        if (text == null) Debug.LogError("OfferCatalogue: asset '" + kAssetName + "' is missing; the game offers nothing");
        return FromJson(text);
    }

    /// <summary>A catalogue from its JSON; unreadable text gives an empty catalogue, logged.</summary>
    public static OfferCatalogue FromJson(string json)
    {
        Asset asset = null;
        if (!string.IsNullOrEmpty(json))
        {
            try
            {
                asset = FileIoUtility.IsJsonObject(json) ? JsonUtility.FromJson<Asset>(json) : null;
                if (asset == null) Debug.LogError("OfferCatalogue: the catalogue is not a JSON object; the game offers nothing");
            }
            catch (Exception e)
            {
                Debug.LogError("OfferCatalogue: the catalogue is not valid JSON (" + e.Message + "); the game offers nothing");
            }
        }
        return FromAsset(asset ?? new Asset());
    }

    public static OfferCatalogue FromAsset(Asset asset)
    {
        var c = new OfferCatalogue();
        foreach (var offer in asset.offers ?? new TolvaOffer[0])
        {
            if (!IsValid(offer, out var why))
            {
                Debug.LogError("OfferCatalogue: offer \"" + (offer?.productId ?? "") + "\" " + why + "; it is hidden");
                continue;
            }
            if (!c.m_byId.TryAdd(offer.productId, offer))
            {
                Debug.LogError("OfferCatalogue: offer \"" + offer.productId + "\" is listed twice; the first is kept");
                continue;
            }
            offer.bundleName ??= "";
            offer.bundleNameTr ??= "";
            c.m_offers.Add(offer);
        }
        foreach (var row in asset.shop ?? new ShopRow[0])
        {
            if (row == null) continue;
            if (c.GetOffer(row.productId) == null) Debug.LogError("OfferCatalogue: the shop lists the missing offer \"" + row.productId + "\"; its row is left out");
            else c.m_shopRows.Add(row);
        }
        foreach (var entry in asset.promotion ?? new PromotionEntry[0])
        {
            if (entry == null) continue;
            if (c.GetOffer(entry.productId) == null) Debug.LogError("OfferCatalogue: the promotion rotation names the missing offer \"" + entry.productId + "\"; it is skipped");
            else c.m_promotion.Add(entry);
        }
        c.m_beginnerBundle = c.Known(asset.beginnerBundle, "beginner bundle");
        c.m_beginnerReplacement = c.Known(asset.beginnerReplacement, "beginner bundle's replacement");
        c.m_piggyBankId = c.Known(asset.piggyBank, "piggy bank");
        c.m_dontGiveUpId = c.Known(asset.dontGiveUp, "don't-give-up offer");
        c.m_specialLevelId = c.Known(asset.specialLevel, "special-level offer");
        var lives = asset.livesShop ?? new LivesShop();
        if (!IsValidItem(lives.video)) { Debug.LogError("OfferCatalogue: the lives shop's video item is malformed; it grants one life"); lives.video = new LivesShop().video; }
        if (!IsValidItem(lives.refill)) { Debug.LogError("OfferCatalogue: the lives shop's refill item is malformed; it refills the lives"); lives.refill = new LivesShop().refill; }
        if (lives.coinToRefill < 0) { Debug.LogError("OfferCatalogue: the lives refill has a negative price; it costs 100 coins"); lives.coinToRefill = 100; }
        lives.unlimited = c.Known(lives.unlimited, "lives shop's unlimited lives");
        c.m_livesShop = lives;
        return c;
    }

    string Known(string id, string what)
    {
        if (string.IsNullOrEmpty(id)) return "";
        if (GetOffer(id) != null) return id;
        Debug.LogError("OfferCatalogue: the " + what + " names the missing offer \"" + id + "\"; it is not offered");
        return "";
    }

    static bool IsValid(TolvaOffer offer, out string why)
    {
        why = null;
        if (offer == null) why = "is empty";
        else if (string.IsNullOrEmpty(offer.productId)) why = "has no id";
        else if (offer.price < 0) why = "has a negative price";
        else if (offer.gameItems == null || offer.gameItems.Length == 0) why = "grants no items";
        else
            foreach (var i in offer.gameItems)
                if (!IsValidItem(i))
                {
                    why = i == null ? "has an empty item" : !GameItemName.IsValid(i.name) ? "grants the unknown item kind " + (int)i.name : "grants a count below 1";
                    break;
                }
        return why == null;
    }

    static bool IsValidItem(OfferItem i) => i != null && GameItemName.IsValid(i.name) && i.value >= 1 && i.time >= 0;

    /// <summary>The record of an id, or none.</summary>
    public TolvaOffer GetOffer(string productId)
    {
        if (string.IsNullOrEmpty(productId)) return null;
        return m_byId.TryGetValue(productId, out var o) ? o : null;
    }

    public bool HasTakenOffer(string productId)
    {
        var ids = GameStorage.GetData().takenOfferIds;
        return ids != null && ids.Contains(productId);
    }

    /// <summary>
    /// The bookkeeping of every taken offer, in memory: ads removed when the offer and the online switch allow it,
    /// the id recorded, the promotion rotation told. Runs inside the offer's grant (<see cref="OfferGrant"/>), so it
    /// is saved with the items.
    /// </summary>
    public void OnOfferTaken(TolvaOffer offer)
    {
        if (offer == null) return;
        if (offer.removeAd && OnlineParamManager.s_isAnyOfferRemoveAd && !AdRemoveHelper.s_isAdRemoved) AdRemoveHelper.RemoveAd();
        var data = GameStorage.GetData();
        (data.takenOfferIds ??= new List<string>()).Add(offer.productId);
        PromotionPackSystem.Instance?.OnPackTaken(offer.productId);
    }
}
