/*
 * Builds the promotion dialog in code and hands its parts to a PromotionPackPanel. Title, hint and
 * rate start empty because the panel's FillCo writes them from the pack, while its Update writes
 * the countdown. The item cells start hidden, and FillCo shows those the pack contains. The
 * returned dialog has no pack yet: the panel's Show must be called to give it one.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The promotion pack's dialog: the pack's picture and badge, its items, the countdown and the take button.</summary>
public static class PromotionPackPanelBuilder
{
    /// <summary>
    /// The kinds that get a cell. The panel walks the cells, not the pack, so an item of a kind
    /// missing here would be granted without being shown.
    /// </summary>
    static readonly GameItemName.Name[] kKinds =
    {
        GameItemName.Name.Coin, GameItemName.Name.Bomb, GameItemName.Name.Rainbow, GameItemName.Name.Fireball,
        GameItemName.Name.Lightning, GameItemName.Name.AddBubble, GameItemName.Name.SuperShooter, GameItemName.Name.FireElf,
        GameItemName.Name.UnlimitedLivesTime,
    };

    static readonly OfferItemGrid.Look kItemLook = new(new Vector2(185, 115), new Vector2(10, 10), 4, 90f, new Vector2(-42, 0), 36f, new Vector2(110, 70), new Vector2(42, -15));

    public static GameObject Build(Transform parent)
    {
        var go = UIBuild.Dialog(parent, "PromotionPackPanel", "", new Vector2(920, 1320), kPink, out var parts);
        var body = parts.body;
        var light = Picture(body, "Light", ItemIcons.LightRays, new Vector2(440, 440), new Vector2(0, 380));
        light.color = new Color(1f, 0.85f, 0.45f, 0.75f);
        // The same picture for each pack; FillCo does not change it, and BuyCo copies it for the
        // collect effect.
        var icon = Picture(body, "Icon", ItemIcons.ForItem(GameItemName.Name.Rainbow), new Vector2(240, 240), new Vector2(0, 380));
        var off = UIBuild.Image(body, "Off", kCentre, new Vector2(170, 170), new Vector2(260, 440), kRed, UISprites.Disc);
        off.raycastTarget = false;
        var rate = UIBuild.Label(off.transform, "Rate", "", 40, kCentre, new Vector2(150, 130), Vector2.Zero, Color.white);
        rate.outline = 2f;
        // The panel's Show turns this badge on or off, and BuyCo reads that state to decide
        // whether it joins the collect icon.
        var noAd = UIBuild.Image(body, "NoAds", kCentre, new Vector2(170, 90), new Vector2(-260, 440), kRed, UISprites.GlossyButton);
        noAd.raycastTarget = false;
        Caption(noAd.transform, "Label", "Offer_NoAds", 40, kCentre, new Vector2(150, 70), Vector2.Zero, Color.white);
        var hint = UIBuild.Label(body, "Hint", "", 50, kCentre, new Vector2(700, 70), new Vector2(0, 210), kRed);
        hint.bestFit = true;

        var list = UIBuild.Rect(body, "Items", kCentre, new Vector2(780, 250), new Vector2(0, 30));
        var views = new List<ShopBundleGameItem>();
        // The callback gathers each cell's view into the list that becomes m_packInfo, through
        // which FillCo finds the cells.
        OfferItemGrid.Build(list, kItemLook, kKinds, kBrown, cellsHidden: true, (_, view) => views.Add(view));
        var timeRow = UIBuild.Image(body, "Time", kCentre, new Vector2(380, 90), new Vector2(0, -170), new Color(0.3f, 0.22f, 0.5f, 0.85f), UISprites.RoundedPanel);
        timeRow.raycastTarget = false;
        var time = UIBuild.Label(timeRow.transform, "Value", "00:00:00", 52, kCentre, new Vector2(340, 80), Vector2.Zero, Color.white);

        var toggleBox = UIBuild.Image(body, "DontRemind", new Vector2(0.5f, 0f), new Vector2(60, 60), new Vector2(-200, 270), Color.white, UISprites.RoundedPanel);
        var toggle = toggleBox.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = toggleBox;
        var check = Picture(toggleBox.transform, "Check", UISprites.Cross, new Vector2(44, 44), Vector2.Zero);
        // The cross sprite serves as the tick mark, tinted green.
        check.color = kGreen;
        toggle.graphic = check;
        // Starts unticked without raising onValueChanged; the listener that writes the player's
        // choice is added later, in Show.
        toggle.SetIsOnWithoutNotify(false);
        // A child of the box, so Show hides box, mark and label together through the toggle's
        // object.
        var toggleLabel = Caption(toggleBox.transform, "Label", "Promotion_DontRemind", 38, kCentre, new Vector2(420, 60), new Vector2(250, 0), kBrown);
        toggleLabel.alignment = TextAlign.MiddleLeft;

        var buy = UIBuild.GlossyButton(body, "BuyButton", LanguageManager.GetTr("Offer_Take"), new Vector2(0.5f, 0f), new Vector2(440, 150), new Vector2(0, 100), kGreen, out _, 66f);
        var p = go.AddComponent<PromotionPackPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_offTransform = off.transform;
        p.m_buyButton = buy;
        p.m_noAdImage = noAd;
        p.m_iconImage = icon;
        p.m_titleLabel = parts.title;
        p.m_discountRateLabel = rate;
        p.m_dontRemindAgainToggle = toggle;
        p.m_timeLabel = time;
        // The whole row, not just the text: Update stops refreshing the time while this object is
        // inactive.
        p.m_timeContainer = timeRow.gameObject;
        p.m_hintLabel = hint;
        p.m_packInfo = views;
        return go;
    }
}
