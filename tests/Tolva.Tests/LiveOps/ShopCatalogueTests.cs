/*
 * Loads offer catalogues, the shipped one and hand-written JSON, and checks that a bad record
 * costs no more than itself. Catalogue() sets one faulty offer beside a good one, and the fixture
 * installs the result as the shared OfferCatalogue.Instance. The tests look for the reason in the
 * logged errors, check what is left of the catalogue, then open the real shop panel on it.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.LiveOps;

/// <summary>The designers' offer catalogue: the shipped one, and malformed records hidden without breaking the shop.</summary>
public class ShopCatalogueTests
{
    const string kGood = "{ \"productId\": \"good\", \"bundleNameTr\": \"Offer_Coins\", \"gameItems\": [ { \"name\": 1, \"value\": 500 } ] }";

    /// <summary>
    /// The bad id is also used in a shop row, as the first promotion entry and as the piggy bank,
    /// so hiding the offer has to clear three references as well.
    /// </summary>
    static string Catalogue(string badOffer, string badId) =>
        "{ \"offers\": [ " + kGood + ", " + badOffer + " ], \"shop\": [ { \"productId\": \"good\", \"kind\": \"coin\" }, { \"productId\": \"" + badId + "\", \"kind\": \"bundle\" } ], " +
        "\"promotion\": [ { \"productId\": \"" + badId + "\" }, { \"productId\": \"good\" } ], \"piggyBank\": \"" + badId + "\" }";

    [Fact]
    public void The_shipped_catalogue_loads_whole_and_names_only_offers_it_holds()
    {
        using var data = new TestData();
        var c = OfferCatalogue.Load();
        Assert.Empty(data.Errors);
        Assert.NotEmpty(c.m_shopRows);
        Assert.All(c.m_shopRows, r => Assert.NotNull(c.GetOffer(r.productId)));
        Assert.NotEmpty(c.m_promotion);
        // These ids are single fields outside the shop and promotion lists, so a typo in one would
        // pass the checks above.
        foreach (var id in new[] { c.m_piggyBankId, c.m_dontGiveUpId, c.m_specialLevelId, c.m_livesShop.unlimited, c.m_beginnerBundle, c.m_beginnerReplacement })
            Assert.NotNull(c.GetOffer(id));
        Assert.Equal(GameItemName.Name.Coin, c.GetOffer(c.m_piggyBankId).gameItems[0].name);
    }

    /// <summary>
    /// Pairs a faulty offer with a piece of the error it must log. One bad item hides the whole
    /// offer: the case with kind 42 also holds a valid item of 10 coins.
    /// </summary>
    public static TheoryData<string, string> BadOffers() => new()
    {
        { "{ \"productId\": \"bad\", \"gameItems\": [] }", "grants no items" },
        { "{ \"productId\": \"bad\" , \"gameItems\": null }", "grants no items" },
        { "{ \"productId\": \"bad\", \"price\": -5, \"gameItems\": [ { \"name\": 1, \"value\": 10 } ] }", "negative price" },
        { "{ \"productId\": \"bad\", \"gameItems\": [ { \"name\": 1, \"value\": 10 }, { \"name\": 42, \"value\": 1 } ] }", "unknown item kind 42" },
        { "{ \"productId\": \"bad\", \"gameItems\": [ { \"name\": 5, \"value\": -3 } ] }", "count below 1" },
        { "{ \"productId\": \"\", \"gameItems\": [ { \"name\": 5, \"value\": 3 } ] }", "has no id" },
        { "{ \"productId\": \"good\", \"gameItems\": [ { \"name\": 5, \"value\": 3 } ] }", "listed twice" },
    };

    [Theory]
    [MemberData(nameof(BadOffers))]
    public void A_malformed_offer_is_logged_and_hidden_and_the_shop_still_opens(string badOffer, string why)
    {
        using var f = new ShopFixture(catalogue: Catalogue(badOffer, "bad"));
        var c = OfferCatalogue.Instance;
        Assert.Contains(f.data.Errors, e => e.Contains(why));
        Assert.Null(c.GetOffer("bad"));
        // In the "listed twice" case this shows that the first record wins: 500 is its value, 3
        // the duplicate's.
        Assert.Equal(500, c.GetOffer("good").gameItems[0].value);
        Assert.Equal(new[] { "good" }, c.m_shopRows.Select(r => r.productId));
        Assert.Equal(new[] { "good" }, c.m_promotion.Select(r => r.productId));
        // The id is blanked, not left pointing at an offer that GetOffer cannot find.
        Assert.Equal("", c.m_piggyBankId);

        var shop = f.manager.GetOrCreatePanel<ShopPanel>();
        shop.Show(false);
        f.Opened(shop);
        Assert.True(f.Run(() => !shop.m_shopView.m_isBusy));
        var rows = shop.m_shopView.m_items;
        Assert.Equal(2, rows.Count); // the good coin pack and the expand button
        Assert.Equal("good", rows[0].m_product.productId);
        Assert.True(rows[0].gameObject.activeSelf);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"offers\": [ { \"productId\": ")]
    public void An_unreadable_catalogue_offers_nothing_and_the_shop_still_opens(string text)
    {
        // Null has to become empty text here, because the fixture takes a null catalogue as a
        // request to keep the shipped one.
        using var f = new ShopFixture(catalogue: text ?? "");
        // Missing text need not be logged. The other two cases must be: valid JSON of the wrong
        // shape, and JSON cut off midway.
        if (text != null && text != "") Assert.NotEmpty(f.data.Errors);
        Assert.Empty(OfferCatalogue.Instance.m_offers);
        var shop = f.manager.GetOrCreatePanel<ShopPanel>();
        shop.Show(true);
        f.Opened(shop);
        Assert.True(f.Run(() => !shop.m_shopView.m_isBusy));
        shop.m_closeButton.Press();
        Assert.Equal(ShopPanel.CompletionCode.Close, shop.m_completionCode);
        // The offer made outside the shop has to cope with the empty catalogue too, by reporting
        // that it has nothing.
        Assert.Null(DontGiveUpOffer.GetOffer());
        Assert.False(DontGiveUpOffer.IsAvailable());
    }
}
