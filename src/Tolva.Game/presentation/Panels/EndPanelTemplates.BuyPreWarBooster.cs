/*
 * Builds the object tree of the booster purchase dialog and connects it to a
 * BuyPreWarBoosterPanel. The dialog is made for no booster in particular: title, description and
 * prices start empty, and the panel's SetupUI fills them each time it is shown. Three cards become
 * BuyPreWarBoosterItem components, and their order in the list decides which bundle each one
 * sells. The panel also receives a picture and two language keys for every booster in kBarItems.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The purchase of a pre-game booster: one or a bundle, for coins.</summary>
public static partial class EndPanelTemplates
{
    static GameObject BuildBuyPreWarBooster(Transform parent)
    {
        RegisterTextSprites();
        var window = new Vector2(940, 1200);
        var go = UIBuild.Dialog(parent, "BuyPreWarBoosterPanel", "", window, new Color(0.98f, 0.62f, 0.2f), out var parts);
        var body = parts.body;
        var glow = Picture(body, "Glow", EndPanelArt.Star, size: new Vector2(300, 300), pos: new Vector2(0, -130), anchor: kTop);
        glow.color = new Color(1f, 1f, 1f, 0.35f);
        // The AddBubble picture here and on the cards only holds the place; SetupUI swaps in the
        // picture of the booster on sale when it has one.
        var icon = Picture(body, "Icon", EndPanelArt.AddBubble, size: new Vector2(230, 230), pos: new Vector2(0, -130), anchor: kTop);
        var desc = UIBuild.Label(body, "Desc", "", fontSize: 46, anchor: kTop, size: new Vector2(760, 150), position: new Vector2(0, -330), color: kBrown);
        desc.bestFit = true;

        var items = new List<BuyPreWarBoosterItem>();
        // The cards hold 1, 3 and 9 boosters (the dialog's bundles); their buttons are named by count for drivers.
        int[] counts = { 1, 3, 9 };
        // counts only names the buttons, BuyButton_x1, BuyButton_x3 and BuyButton_x9. The amounts
        // sold come from m_amount in the panel, so a change of bundle size must be made in both
        // places.
        for (int i = 0; i < 3; i++)
        {
            // The offsets are -275, 0 and 275; cards 250 wide leave 25 between them and take 800
            // of the window's 940.
            var card = UIBuild.Image(body, "Bundle" + i, anchor: kCentre, size: new Vector2(250, 400), position: new Vector2((i - 1) * 275, -200), color: new Color(1f, 1f, 1f, 0.85f), sprite: UISprites.RoundedPanel);
            card.raycastTarget = false;
            var bundleIcon = Picture(card.transform, "Icon", EndPanelArt.AddBubble, size: new Vector2(150, 150), pos: new Vector2(0, -100), anchor: kTop);
            var count = Outlined(UIBuild.Label(card.transform, "Count", "x1", fontSize: 60, anchor: kTop, size: new Vector2(220, 80), position: new Vector2(0, -210), color: new Color(1f, 0.85f, 0.3f)), 4f);
            count.outlineColor = new Color(0.45f, 0.25f, 0.05f, 0.9f);
            var buy = UIBuild.GlossyButton(card.transform, "BuyButton_x" + counts[i], "", anchor: new Vector2(0.5f, 0f), size: new Vector2(220, 110), position: new Vector2(0, 75), color: kGreen, text: out var priceLabel, fontSize: 50);
            // Narrows the price label and moves it right by 28, which frees the left end of the
            // button for the coin.
            priceLabel.rectTransform.Place(kCentre, new Vector2(130, 80), new Vector2(28, 3));
            Picture(buy.transform, "Coin", UISprites.Coin, size: new Vector2(64, 64), pos: new Vector2(46, 3), anchor: new Vector2(0f, 0.5f));
            var item = card.gameObject.AddComponent<BuyPreWarBoosterItem>();
            item.m_icon = bundleIcon;
            item.m_countLabel = count;
            item.m_prizeLabel = priceLabel;
            item.m_button = buy;
            items.Add(item);
        }

        var p = go.AddComponent<BuyPreWarBoosterPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_iconImage = icon;
        p.m_title = parts.title;
        p.m_desc = desc;
        // Index i in this list gets price i and amount i, so reordering the cards changes what
        // each of them sells.
        p.m_items = items;
        // One entry per booster that can be sold; SetupUI matches on gameItem and logs an error
        // when there is none.
        foreach (var name in kBarItems)
            p.m_gameItemValues.Add(new BuyPreWarBoosterPanel.GameItemDetail
            {
                gameItem = name,
                icon = EndPanelArt.ForItem(name),
                title = "PreWar_" + name,
                content = "PreWar_" + name + "_Desc",
            });
        return go;
    }
}
