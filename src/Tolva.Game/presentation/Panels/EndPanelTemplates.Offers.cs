/*
 * Builds the shared layout of the in-level offers, with the panel type, name, texts and picture
 * supplied by the caller. The picture sits in front of a larger light, with a no-ads tag, a
 * message, a grid of item cells and a take button around it. OfferItemGrid.Build makes the cells
 * and reports each view through a callback, which collects them for the panel. All references go
 * to fields of InGameOfferPanel, so one method serves each offer type.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The two in-level offers: a picture under a turning light, the offer's items and a take button.</summary>
public static partial class EndPanelTemplates
{
    static readonly OfferItemGrid.Look kOfferItemLook = new(new Vector2(180, 115), new Vector2(10, 10), 4, 90f, new Vector2(-40, 0), 38f, new Vector2(110, 70), new Vector2(42, -15));
    /// <summary>
    /// The item kinds handed to the grid as candidates for an offer's contents. An item outside
    /// this list is not passed to it, so a new kind of reward has to be added here as well.
    /// </summary>
    static readonly GameItemName.Name[] kOfferItemKinds =
    {
        GameItemName.Name.Coin, GameItemName.Name.Bomb, GameItemName.Name.Rainbow, GameItemName.Name.Fireball,
        GameItemName.Name.Lightning, GameItemName.Name.AddBubble, GameItemName.Name.SuperShooter, GameItemName.Name.FireElf,
        GameItemName.Name.Lives, GameItemName.Name.UnlimitedLivesTime,
    };

    /// <summary>
    /// The constraint lets the fields below be set without knowing the concrete panel, such as
    /// DontGiveUpOfferPanel. A further offer needs only its subclass and a call with its own terms
    /// and picture.
    /// </summary>
    static GameObject BuildOffer<T>(Transform parent, string name, string titleTerm, string textTerm, Sprite picture) where T : InGameOfferPanel, new()
    {
        var go = UIBuild.Dialog(parent, name, LanguageManager.GetTr(titleTerm), new Vector2(900, 1180), new Color(0.85f, 0.35f, 0.75f), out var parts);
        var body = parts.body;
        // Light and icon share the centre (0, 300). At 460 against 250 the light reaches 105
        // beyond the icon on every side, so its rays stay visible around it.
        var light = Picture(body, "Light", ItemIcons.LightRays, new Vector2(460, 460), new Vector2(0, 300));
        light.color = new Color(1f, 0.85f, 0.4f, 0.75f);
        var icon = Picture(body, "Icon", picture, new Vector2(250, 250), new Vector2(0, 300));
        var noAd = UIBuild.Image(body, "NoAds", kCentre, new Vector2(170, 90), new Vector2(230, 400), kRed, UISprites.GlossyButton);
        noAd.raycastTarget = false;
        Caption(noAd.transform, "Label", "Offer_NoAds", 40, kCentre, new Vector2(150, 70), Vector2.Zero, Color.white);
        var text = Caption(body, "Message", textTerm, 46, kCentre, new Vector2(760, 110), new Vector2(0, 110), kBrown);
        text.bestFit = true;

        var list = UIBuild.Rect(body, "Items", kCentre, new Vector2(760, 250), new Vector2(0, -80));
        // One group over the whole grid, so the panel can fade all the cells together.
        var group = list.gameObject.AddComponent<CanvasGroup>();
        var views = new List<ShopBundleGameItem>();
        // The callback's first argument is not needed; the views are kept in the order in which
        // the grid reports them.
        OfferItemGrid.Build(list, kOfferItemLook, kOfferItemKinds, kBrown, cellsHidden: false, (_, view) => views.Add(view));
        var buy = UIBuild.GlossyButton(body, "BuyButton", LanguageManager.GetTr("Offer_Take"), new Vector2(0.5f, 0f), new Vector2(440, 150), new Vector2(0, 100), kGreen, out _, 66);
        var p = go.AddComponent<T>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_buyButton = buy;
        p.m_lightAnimation = light.transform;
        p.m_noAdImage = noAd;
        p.m_iconImage = icon;
        p.m_titleLabel = parts.title;
        p.m_items = views;
        p.m_itemInfoCanvasGroup = group;
        return go;
    }
}
