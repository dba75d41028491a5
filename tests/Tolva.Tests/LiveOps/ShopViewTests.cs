/*
 * Opens the real shop panel over the shipped catalogue and checks its rows, their layout and what
 * a tap grants. OpenShop() returns the list once its layout is done, and the tests then press row
 * buttons and run frames until the busy flag or the overlay clears. Later tests go past the list:
 * they check the text of item cells, the removal of ads by an offer, and the shop page that builds
 * its list late.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.LiveOps;

/// <summary>The shop's list: what it lays out, expanding and collapsing, and taking an offer from a row.</summary>
public class ShopViewTests
{
    static ShopView OpenShop(ShopFixture f, bool autoClose = false)
    {
        var shop = f.manager.GetOrCreatePanel<ShopPanel>();
        shop.Show(autoClose);
        f.Opened(shop);
        // The view is busy while it lays out its rows; before that ends, m_items could still be
        // incomplete.
        Assert.True(f.Run(() => !shop.m_shopView.m_isBusy));
        return shop.m_shopView;
    }

    static ShopListItem Row(ShopView view, string id) => view.m_items.Single(r => r.m_product?.productId == id);

    [Fact]
    public void The_list_opens_collapsed_without_the_beginner_bundle_and_expands_and_collapses_in_order()
    {
        using var f = new ShopFixture();
        var view = OpenShop(f);
        f.RunFor(0.6f); // the last rows' slide-in outlasts the layout
        var c = OfferCatalogue.Instance;
        // The null-conditional is needed because a row may have no product, as the expand button
        // does.
        Assert.DoesNotContain(view.m_items, r => r.m_product?.productId == c.m_beginnerBundle);
        Assert.False(view.m_beginerBundle.gameObject.activeSelf);
        // The row that stands in for the beginner bundle belongs to the collapsed list, so a
        // player sees it without expanding.
        Assert.True(view.m_itemBundleToReplaceBeginerBundle.m_viewInCollapsed);
        Assert.IsType<ShopListItemExpandButton>(view.m_items[^1]);

        // Walks down from the top edge with y growing more negative. With paddings of 10 and 10
        // and two rows of top padding 5 and height 100, the rows sit at -15 and -120, y ends at
        // -220, and the content must be 230 high.
        void RowsAreStacked(IEnumerable<ShopListItem> shown)
        {
            float y = -view.m_padding.X;
            foreach (var r in shown)
            {
                y -= r.m_topPadding;
                Assert.Equal(new System.Numerics.Vector2(0, y), r.m_rectTransform.anchoredPosition);
                y -= r.Height;
            }
            Assert.Equal(MathF.Abs(y - view.m_padding.Y), view.m_listItemContent.sizeDelta.Y, 0.01f);
        }

        // Copied into a list now, so the same rows in the same order can be compared after
        // expanding and collapsing again.
        var collapsed = view.m_items.Where(r => r.m_viewInCollapsed).ToList();
        Assert.Equal(collapsed, view.m_items.Where(r => r.gameObject.activeSelf));
        // Without a hidden row the expand step below would prove nothing.
        Assert.True(view.m_items.Count > collapsed.Count);
        RowsAreStacked(collapsed);
        var button = (ShopListItemExpandButton)view.m_items[^1];
        // True means that the next tap expands; it turns false while the list is open.
        Assert.True(button.m_isExpand);

        button.m_button.Press();
        Assert.True(f.Run(() => !view.m_isBusy));
        // The busy flag clears before the last rows have slid in, and positions are compared
        // exactly, so the slide has to finish first.
        f.RunFor(0.6f);
        Assert.All(view.m_items, r => Assert.True(r.gameObject.activeSelf));
        RowsAreStacked(view.m_items);
        Assert.False(button.m_isExpand);

        button.m_button.Press();
        Assert.True(f.Run(() => !view.m_isBusy));
        f.RunFor(0.6f);
        Assert.Equal(collapsed, view.m_items.Where(r => r.gameObject.activeSelf));
        RowsAreStacked(collapsed);
        Assert.Empty(f.data.Errors);
    }

    [Fact]
    public void A_tapped_coin_pack_is_granted_and_saved_with_its_id_before_the_overlay_and_the_overlay_adds_nothing()
    {
        using var f = new ShopFixture();
        var view = OpenShop(f);
        // A collapsed row is inactive and could not be tapped by a player, so the first visible
        // coin pack is taken.
        var row = view.m_items.OfType<ShopListItemCoin>().First(r => r.gameObject.activeSelf);
        int pack = row.m_product.gameItems[0].value;
        Assert.Equal(pack.ToString(), row.m_coinCountLabel.text);
        int coins = f.Coins;

        row.m_button.Press();
        f.host.Frame();
        // Granted at the tap, on disk already: a kill during the overlay loses nothing.
        Assert.Equal(coins + pack, f.Coins);
        Assert.True(OfferGrant.s_lastCommitted);
        Assert.NotNull(GameObject.FindObjectOfType<GameItemCollectEffect>());
        Assert.True(view.m_isBusy);
        row.m_button.Press(); // ignored while the grant shows
        f.OverlaysDone();
        // Busy must end with the overlay, or the next press on the same row would be ignored too.
        Assert.False(view.m_isBusy);
        Assert.Equal(coins + pack, f.Coins);

        row.m_button.Press();
        f.OverlaysDone();
        Assert.Equal(coins + 2 * pack, f.Coins);
        // One entry is stored per grant, repeats included. Two entries also confirm that the press
        // made during the overlay was not counted.
        Assert.Equal(new[] { row.m_product.productId, row.m_product.productId }, GameStorage.GetData().takenOfferIds);

        f.Restart();
        Assert.Equal(coins + 2 * pack, f.Coins);
        Assert.Equal(2, GameStorage.GetData().takenOfferIds.Count);
        Assert.Empty(f.data.Errors);
    }

    [Fact]
    public void A_bundle_grants_every_item_and_shows_counts_by_kind()
    {
        using var f = new ShopFixture();
        var view = OpenShop(f);
        // The replacement bundle is used because it is a bundle row that shows while the list is
        // collapsed.
        var row = (ShopListItemBundle)view.m_itemBundleToReplaceBeginerBundle;
        var offer = row.m_product;
        foreach (var i in offer.gameItems)
        {
            // Cells are indexed by the number of the item kind, so a new kind needs a cell at its
            // own index.
            var cell = row.m_shopBundleItems[(int)i.name];
            Assert.True(cell.gameObject.activeSelf);
            Assert.Equal(i.name == GameItemName.Name.Coin ? i.value.ToString() : "x" + i.value, cell.m_label.text);
        }
        // Coins are shown apart from the other items and do not count among the visible ones.
        Assert.Equal(offer.gameItems.Count(i => i.name != GameItemName.Name.Coin), row.m_visibleItems.Count);
        // Amounts are noted before the press. ToDictionary throws on a repeated key, so this
        // relies on the bundle naming an item kind once.
        var before = offer.gameItems.ToDictionary(i => i.name, i => f.Value(i.name));
        row.m_button.Press();
        f.OverlaysDone();
        foreach (var i in offer.gameItems) Assert.Equal(before[i.name] + i.value, f.Value(i.name));
    }

    /// <summary>
    /// Time is given in seconds: 7200 / 3600 is written as 2H, and 172800 / 86400 as 2D.
    /// </summary>
    [Theory]
    [InlineData(GameItemName.Name.Coin, 1200, "1200")]
    [InlineData(GameItemName.Name.Bomb, 3, "x3")]
    [InlineData(GameItemName.Name.UnlimitedLivesTime, 7200, "2H")]
    [InlineData(GameItemName.Name.UnlimitedLivesTime, 172800, "2D")]
    public void Item_cells_write_coins_plainly_unlimited_lives_as_time_and_others_as_a_count(GameItemName.Name name, int count, string text) =>
        Assert.Equal(text, ShopBundleGameItem.Format(name, count));

    [Fact]
    public void A_removing_offer_removes_ads_only_while_the_online_switch_allows_it()
    {
        using var f = new ShopFixture();
        var offer = OfferCatalogue.Instance.m_offers.First(o => o.removeAd);
        OnlineParamManager.s_isAnyOfferRemoveAd = false;
        // With the switch off the offer is still granted; just the removal of ads is held back.
        Assert.NotNull(OfferGrant.Take(offer, "test"));
        Assert.False(AdRemoveHelper.s_isAdRemoved);
        OnlineParamManager.s_isAnyOfferRemoveAd = true;
        Assert.NotNull(OfferGrant.Take(offer, "test"));
        Assert.True(AdRemoveHelper.s_isAdRemoved);
        f.Restart();
        // The flag is worked out again after the saves are reread, and the removal must still
        // hold.
        AdRemoveHelper.UpdateAdIsRemoved();
        Assert.True(AdRemoveHelper.s_isAdRemoved);
    }

    [Fact]
    public void The_shop_page_builds_its_list_only_once_the_pager_stood_still_and_retranslates_after_that()
    {
        using var f = new ShopFixture();
        var canvas = UIBuild.Canvas(null, "Page", Camera.main);
        var page = ShopPageView.Build(canvas.transform);
        // A language change before the list exists must not build it early; the first long tick
        // does that.
        page.OnLanguageChanged();
        f.RunFor(0.2f);
        Assert.False(page.m_shopViewIsShow);
        Assert.Empty(page.m_shopView.m_items);
        page.TickOnRun_Long();
        Assert.True(page.m_shopViewIsShow);
        Assert.False(page.m_needRefreshShop);
        Assert.True(f.Run(() => !page.m_shopView.m_isBusy));
        Assert.NotEmpty(page.m_shopView.m_items);
        // A language change just marks the list as stale, and the refresh waits for the next long
        // tick.
        page.OnLanguageChanged();
        Assert.True(page.m_needRefreshShop);
        page.TickOnRun_Long();
        Assert.False(page.m_needRefreshShop);
    }
}
