/*
 * Turns the catalogue's shop rows into list items under the view's content, in catalogue order.
 * BuildRows picks the coin or the bundle builder for each row, copies its layout settings, and
 * notes the beginner bundle and its replacement on the view. Each builder starts from Row, which
 * makes the shared frame and background, then adds its pictures and labels and wires the row
 * component last. Count and title labels start empty; the row's own UpdateView fills them.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>
/// Builds a shop view's rows from the offer catalogue: coin packs, bundles (one cell per item kind), the beginner
/// bundle and the expand button last. Rows are built inactive; the view's layout switches them on.
/// </summary>
public static class ShopRowBuilder
{
    public const float kCoinRowHeight = 190f;
    public const float kBundleRowHeight = 330f;
    public const float kExpandRowHeight = 130f;
    const float kSideMargin = 16f;

    static readonly Color kCoinRowColor = new(1f, 0.92f, 0.7f);
    static readonly Color kBundleRowColor = new(0.98f, 0.82f, 0.9f);

    static readonly OfferItemGrid.Look kBundleItemLook = new(new Vector2(125, 95), new Vector2(6, 6), 3, 56f, new Vector2(-38, 0), 30f, new Vector2(100, 60), new Vector2(44, -8));

    /// <summary>
    /// Starts at 1, so slot 0 of a bundle's cell array stays empty; the last kind is included,
    /// which is why that array has LastIndex + 1 slots.
    /// </summary>
    static IEnumerable<GameItemName.Name> AllItemKinds()
    {
        for (int n = 1; n <= GameItemName.LastIndex; n++) yield return (GameItemName.Name)n;
    }

    public static void BuildRows(ShopView view, OfferCatalogue catalogue)
    {
        var content = view.m_listItemContent;
        view.m_items.Clear();
        foreach (var row in catalogue.m_shopRows)
        {
            // Not null here: the catalogue keeps only shop rows whose offer it knows.
            var offer = catalogue.GetOffer(row.productId);
            // Only the exact text "coin" gives a coin row; any other kind, even a misspelt one,
            // becomes a bundle.
            var item = row.kind == "coin" ? (ShopListItem)Coin(content, offer) : Bundle(content, offer, row.showLight);
            item.m_topPadding = row.topPadding;
            item.m_viewInCollapsed = row.viewInCollapsed;
            view.m_items.Add(item);
            // An unset id is the empty string, which no valid offer has, so the view's field is
            // then left alone. The two checks are independent: one row can fill both.
            if (offer.productId == catalogue.m_beginnerBundle) view.m_beginerBundle = item;
            if (offer.productId == catalogue.m_beginnerReplacement) view.m_itemBundleToReplaceBeginerBundle = item;
        }
        var expand = Expand(content);
        expand.m_topPadding = 24f;
        // Part of the collapsed list as well, or there would be nothing to tap to expand it.
        expand.m_viewInCollapsed = true;
        view.m_items.Add(expand);
    }

    static GameObject Row(Transform content, string name, float height, Color color, out RectTransform rt)
    {
        var go = GameObject.CreateUI(name, content);
        // Switched off before the row component is added: its Awake hooks up m_button and reads
        // the light flag, and both are assigned only after AddComponent.
        go.SetActive(false);
        rt = go.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so x is an offset from it: a 1000 wide content
        // gives a row of 968, 16 free on each side. Vertically the anchors coincide, so y is the
        // real height, which ShopListItem.Height returns.
        rt.sizeDelta = new Vector2(-2 * kSideMargin, height);
        rt.anchoredPosition = Vector2.Zero;
        var bg = UIBuild.Fill(go.transform, "Background").gameObject.AddComponent<Image>();
        bg.sprite = UISprites.RoundedPanel;
        bg.type = ImageType.Sliced;
        bg.color = color;
        // The background takes no taps; a row that is itself a button has to turn this on again.
        bg.raycastTarget = false;
        return go;
    }

    static Button GetButton(Transform row, string productId, out Text label)
    {
        return UIBuild.GlossyButton(row, "Get_" + productId, LanguageManager.GetTr("Shop_Get"), new Vector2(1f, 0.5f), new Vector2(220, 120), new Vector2(-130, 0), kGreen, out label, 60f);
    }

    static ShopListItemCoin Coin(Transform content, TolvaOffer offer)
    {
        var go = Row(content, "Coin_" + offer.productId, kCoinRowHeight, kCoinRowColor, out var rt);
        var icon = Picture(go.transform, "Icon", UISprites.Coin, new Vector2(130, 130), new Vector2(110, 0), new Vector2(0f, 0.5f));
        Picture(go.transform, "Icon2", UISprites.Coin, new Vector2(100, 100), new Vector2(175, -20), new Vector2(0f, 0.5f));
        var count = UIBuild.Label(go.transform, "Count", "", 76, new Vector2(0.5f, 0.5f), new Vector2(360, 120), new Vector2(-40, 0), kBrown);
        count.bestFit = true;
        var button = GetButton(go.transform, offer.productId, out _);
        var row = go.AddComponent<ShopListItemCoin>();
        row.m_rectTransform = rt;
        row.m_product = offer;
        row.m_coinCountLabel = count;
        row.m_iconImage = icon;
        row.m_button = button;
        return row;
    }

    static ShopListItemBundle Bundle(Transform content, TolvaOffer offer, bool showLight)
    {
        var go = Row(content, "Bundle_" + offer.productId, kBundleRowHeight, kBundleRowColor, out var rt);
        var light = Picture(go.transform, "Light", ItemIcons.LightRays, new Vector2(260, 260), new Vector2(120, -20), new Vector2(0f, 0.5f));
        light.color = new Color(1f, 0.9f, 0.5f, 0.8f);
        // The large icon shows the first item that is not coins: for 500 coins and 2 lives it is
        // the lives icon. A bundle of coins alone falls back to its first item, which exists
        // because the catalogue rejects offers without items.
        var first = offer.gameItems.FirstOrDefault(i => i.name != GameItemName.Name.Coin) ?? offer.gameItems[0];
        var icon = Picture(go.transform, "Icon", ItemIcons.ForItem(first.name), new Vector2(150, 150), new Vector2(120, -20), new Vector2(0f, 0.5f));
        var title = UIBuild.Label(go.transform, "Title", "", 58, new Vector2(0.5f, 1f), new Vector2(700, 80), new Vector2(0, -52), kBrown);
        title.bestFit = true;
        // Fits three columns and two rows of cells: 3 x 125 + 2 x 6 = 387 of 390 across, 2 x 95 +
        // 6 = 196 of 200 down.
        var grid = UIBuild.Rect(go.transform, "Items", new Vector2(0.5f, 0.5f), new Vector2(390, 200), new Vector2(-45, -40));
        var row = go.AddComponent<ShopListItemBundle>();
        // Makes a hidden cell for each kind, not just the offer's own, so UpdateView only has to
        // switch cells on. The row component must exist by now, as the callback stores each cell
        // in its array under the kind's number.
        var layout = OfferItemGrid.Build(grid, kBundleItemLook, AllItemKinds(), kBrown, cellsHidden: true, (name, cell) => row.m_shopBundleItems[(int)name] = cell);
        var button = GetButton(go.transform, offer.productId, out _);
        row.m_rectTransform = rt;
        row.m_product = offer;
        row.m_lightTransform = light.transform;
        row.m_showLightAnimation = showLight;
        row.m_titleLabel = title;
        row.m_iconImage = icon;
        row.m_layoutGroup = layout;
        row.m_button = button;
        return row;
    }

    /// <summary>
    /// Leaves m_product null, which marks the row as having no offer. Both labels stand in the same
    /// place; SetState shows one and hides the other.
    /// </summary>
    static ShopListItemExpandButton Expand(Transform content)
    {
        var go = Row(content, "ExpandButton", kExpandRowHeight, new Color(0.55f, 0.45f, 0.95f), out var rt);
        var bg = go.transform.Find("Background").GetComponent<Image>();
        // The whole row is the button here, so its background has to receive the taps that Row
        // switched off.
        bg.raycastTarget = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = bg;
        var more = UIBuild.Label(go.transform, "More", LanguageManager.GetTr("Shop_MoreOffers"), 56, kCentre, new Vector2(700, 100), Vector2.Zero, Color.white);
        var less = UIBuild.Label(go.transform, "Less", LanguageManager.GetTr("Shop_FewerOffers"), 56, kCentre, new Vector2(700, 100), Vector2.Zero, Color.white);
        more.bestFit = less.bestFit = true;
        var row = go.AddComponent<ShopListItemExpandButton>();
        row.m_rectTransform = rt;
        row.m_button = button;
        row.m_moreLabel = more;
        row.m_lessLabel = less;
        return row;
    }
}
