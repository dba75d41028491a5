using Tolva.Engine;

namespace Tolva;

/// <summary>The holiday packs: each pack's offer, the coins it grants when taken and its daily login reward.</summary>
public sealed class ChristmasPromotionPacks
{
    public sealed class PromotionData
    {
        public ChristmasPromotionName promotionName;
        public string productId = "";
        public DailyReward coinItem;
        public List<DailyReward> items = new();
    }

    public PromotionData[] m_data = Array.Empty<PromotionData>();

    public PromotionData GetByName(ChristmasPromotionName name)
    {
        foreach (var d in m_data)
            if (d != null && d.promotionName == name) return d;
        return null;
    }

    /// <summary>The three packs this build carries.</summary>
    public static ChristmasPromotionPacks CreateDefault() => new()
    {
        m_data = new[]
        {
            new PromotionData
            {
                promotionName = ChristmasPromotionName.Basic, productId = "christmas_basic",
                coinItem = new DailyReward(GameItemName.Name.Coin, 1200),
                items = { new DailyReward(GameItemName.Name.Coin, 100), new DailyReward(GameItemName.Name.Bomb, 1) },
            },
            new PromotionData
            {
                promotionName = ChristmasPromotionName.Enhance, productId = "christmas_enhance",
                coinItem = new DailyReward(GameItemName.Name.Coin, 3000),
                items = { new DailyReward(GameItemName.Name.Coin, 200), new DailyReward(GameItemName.Name.Rainbow, 1), new DailyReward(GameItemName.Name.Lightning, 1) },
            },
            new PromotionData
            {
                promotionName = ChristmasPromotionName.Newbie, productId = "christmas_newbie",
                coinItem = new DailyReward(GameItemName.Name.Coin, 600),
                items = { new DailyReward(GameItemName.Name.Coin, 50) },
            },
        },
    };
}
