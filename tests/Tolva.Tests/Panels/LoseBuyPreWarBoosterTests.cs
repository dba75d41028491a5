/*
 * Checks the dialog that sells a booster in three bundle sizes. Open takes the panel from the
 * fixture's manager, shows it for one inventory item and runs frames until the show has completed.
 * The tests then press buttons and read the completion code, the coin balance and the stock, which
 * together tell a purchase from a request for the shop.
 */
using Tolva.BubbleGameNS;
using static Tolva.GameItemName;

namespace Tolva.Tests.Panels;

public class LoseBuyPreWarBoosterTests
{
    static BuyPreWarBoosterPanel Open(ReviveLoseFixture f, Name booster)
    {
        var panel = f.manager.GetOrCreatePanel<BuyPreWarBoosterPanel>();
        panel.Show(f.Inventory.GetItem(booster));
        Assert.True(f.Run(() => panel.IsShowCompleted()));
        return panel;
    }

    // Each bundle with coins equal to its price, and one coin short.
    [Theory]
    [InlineData(0, 0, BuyPreWarBoosterPanel.CompletionCode.Buy)]
    [InlineData(1, 0, BuyPreWarBoosterPanel.CompletionCode.Buy)]
    [InlineData(2, 0, BuyPreWarBoosterPanel.CompletionCode.Buy)]
    [InlineData(2, -1, BuyPreWarBoosterPanel.CompletionCode.Shop)]
    [InlineData(0, -1, BuyPreWarBoosterPanel.CompletionCode.Shop)]
    public void A_bundle_is_bought_with_enough_coins_and_otherwise_the_shop_is_asked_for(int bundle, int coinsOverPrice, BuyPreWarBoosterPanel.CompletionCode code)
    {
        using var f = new ReviveLoseFixture();
        f.SetStock(Name.FireElf, 1);
        var panel = Open(f, Name.FireElf);
        // The player level counts from 1 while LevelName takes a zero-based index, so one is
        // subtracted; Math.Max keeps a level of 0 from becoming index -1.
        var prices = f.coins.GetBoosterBundlePrize(Name.FireElf, new LevelName(0, Math.Max(0, Tolva.Player.GetPlayerLevel() - 1)));
        Assert.Equal(prices, panel.m_prize);
        Assert.Equal(new[] { 1, 3, 9 }, panel.m_amount);
        var item = panel.m_items[bundle];
        Assert.Equal(prices[bundle].ToString(), item.m_prizeLabel.text);
        Assert.Equal("x" + panel.m_amount[bundle], item.m_countLabel.text);

        f.Coins = prices[bundle] + coinsOverPrice;
        item.m_button.Press();
        Assert.Equal(code, panel.m_completionCode);
        bool bought = code == BuyPreWarBoosterPanel.CompletionCode.Buy;
        // A purchase starts with exactly the price and ends at 0, while a refused one keeps its
        // price - 1 coins. Stock starts at 1, so bundle 2 brings it to 1 + 9 = 10.
        Assert.Equal(bought ? 0 : prices[bundle] - 1, f.Coins);
        Assert.Equal(bought ? 1 + panel.m_amount[bundle] : 1, f.Inventory.GetValue(Name.FireElf));

        // A second bundle press after the answer buys nothing more.
        f.Coins = 100000;
        panel.m_items[0].m_button.Press();
        panel.OnCloseClick();
        Assert.Equal(code, panel.m_completionCode);
        Assert.Equal(100000, f.Coins);
    }

    [Fact]
    public void Close_answers_close_and_the_title_is_the_boosters()
    {
        using var f = new ReviveLoseFixture();
        var panel = Open(f, Name.AddBubble);
        Assert.Equal("+5 Bubbles", panel.m_title.text);
        panel.m_closeButton.Press();
        Assert.Equal(BuyPreWarBoosterPanel.CompletionCode.Close, panel.m_completionCode);
    }
}
