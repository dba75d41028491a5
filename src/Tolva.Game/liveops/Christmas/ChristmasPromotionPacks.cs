using Tolva.Engine;

namespace Tolva;

/// <summary>The holiday packs: each pack's offer, the coins it grants when taken and its daily login reward.</summary>
public sealed class ChristmasPromotionPacks
{
    public sealed class PromotionData
    {
        public ChristmasPromotionName promotionName;
        /// <summary>The pack's offer record: taking the pack is taking this offer.</summary>
        public TolvaOffer product;
        public DailyReward coinItem;

        public string productId => product != null ? product.productId : "";
        public List<DailyReward> items = new();
    }

    public PromotionData[] m_data = Array.Empty<PromotionData>();

    public PromotionData GetByName(ChristmasPromotionName name)
    {
        foreach (var d in m_data)
            if (d != null && d.promotionName == name) return d;
        return null;
    }

    // A pack's offer grants its coins; its daily rewards come later, one login at a time.
    static TolvaOffer Offer(string productId, int coins) => new()
    {
        productId = productId, isNoneConsumable = productId == "christmas_newbie", bundleName = productId,
        gameItems = new[] { new OfferItem { name = GameItemName.Name.Coin, value = coins } },
    };

    /// <summary>The three packs this build carries.</summary>
    public static ChristmasPromotionPacks CreateDefault() => new()
    {
        m_data = new[]
        {
            new PromotionData
            {
                promotionName = ChristmasPromotionName.Basic, product = Offer("christmas_basic", 1200),
                coinItem = new DailyReward(GameItemName.Name.Coin, 1200),
                items = { new DailyReward(GameItemName.Name.Coin, 100), new DailyReward(GameItemName.Name.Bomb, 1) },
            },
            new PromotionData
            {
                promotionName = ChristmasPromotionName.Enhance, product = Offer("christmas_enhance", 3000),
                coinItem = new DailyReward(GameItemName.Name.Coin, 3000),
                items = { new DailyReward(GameItemName.Name.Coin, 200), new DailyReward(GameItemName.Name.Rainbow, 1), new DailyReward(GameItemName.Name.Lightning, 1) },
            },
            new PromotionData
            {
                promotionName = ChristmasPromotionName.Newbie, product = Offer("christmas_newbie", 600),
                coinItem = new DailyReward(GameItemName.Name.Coin, 600),
                items = { new DailyReward(GameItemName.Name.Coin, 50) },
            },
        },
    };
}
