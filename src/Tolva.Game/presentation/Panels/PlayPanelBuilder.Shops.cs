/*
 * Builds the coin shop, the lives shop and the lives info dialog, each by filling a Frame and then
 * wiring a panel component on its root. The coin shop leaves its contents to ShopViewBuilder. The
 * lives shop makes its three strips with Offer, then passes the finished video button to
 * VideoLoading, which splits it into a normal and a loading look. These steps find children by
 * name, so object names here are part of the wiring.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The coin shop and the lives shop.</summary>
public static partial class PlayPanelBuilder
{
    public static GameObject BuildShopPanel(Transform parent)
    {
        var go = Frame(parent, "ShopPanel", "Shop", new Vector2(960, 1600), out var parts, out _);
        // The view is built straight into the frame's body, with embedded off because this shop is
        // a dialog of its own, and the panel keeps the result as its shop view.
        var view = ShopViewBuilder.Build(go, parts.body, parts.canvas, embedded: false);
        var p = go.AddComponent<ShopPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_shopView = view;
        return go;
    }

    public static GameObject BuildLivesShopPanel(Transform parent)
    {
        var go = Frame(parent, "LivesShopPanel", "Lives", new Vector2(900, 1300), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(380, 380), new Vector2(0, 360), new Color(1f, 0.75f, 0.75f, 0.6f));
        Picture(body, "Heart", PanelArt.Get("heart"), size: new Vector2(230, 230), pos: new Vector2(0, 370));
        // The count is created after the heart and therefore drawn over it. The 5 is a starting
        // text; the label goes to the panel, as does the time label, which starts empty.
        var count = UIBuild.Label(body, "Count", "5", fontSize: 100, anchor: kCentre, size: new Vector2(200, 140), position: new Vector2(0, 375), color: Color.white);
        count.outline = 6f;
        count.outlineColor = new Color(0.6f, 0.05f, 0.15f, 0.9f);
        var time = Body(body, "Time", "", size: 50, anchor: kCentre, box: new Vector2(760, 70), pos: new Vector2(0, 215));
        time.color = new Color(0.75f, 0.2f, 0.25f);

        var p = go.AddComponent<LivesShopPanel>();
        // The strips are 170 high and placed 190 apart (80, -110, -300), which leaves 20 between
        // neighbours. The name argument also selects the extras that Offer adds, so it is more
        // than a label.
        p.m_videoRewardItem = Offer(body, "Video", ItemIcons.Video, "LivesShop_Video", "+1", new Vector2(0, 80), kOrange);
        p.m_refillItem = Offer(body, "Refill", ItemIcons.Heart, "LivesShop_Refill", "100", new Vector2(0, -110), kGreen);
        p.m_buyUnlimitedTimeItem = Offer(body, "Unlimited", ItemIcons.Infinity, "LivesShop_UnlimitedOffer", "", new Vector2(0, -300), kBlue);
        // ItemInfo carries only the icon and the button, so the price text is looked up by the
        // name Offer gives it. It hangs on the strip, hence the step to the button's parent. If
        // the names stop matching, the field silently becomes null.
        p.m_unlimitedLabel = p.m_buyUnlimitedTimeItem.button.transform.parent.Find("UnlimitedTag")?.GetComponent<Text>();
        // This has to follow the Offer call for the video strip, because it rearranges the
        // children of the button made there.
        p.m_videoLoadingButton = VideoLoading(p.m_videoRewardItem.button);
        var message = Body(body, "Message", "", size: 44, anchor: kCentre, box: new Vector2(780, 90), pos: new Vector2(0, -450));
        message.color = kRed;
        // Best fit lets a long message shrink to stay inside its 780 by 90 box.
        message.bestFit = true;
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_livesCountLabel = count;
        p.m_livesTimeLabel = time;
        p.m_messageLabel = message;
        return go;
    }

    /// <summary>
    /// The video button's two looks: its amount while a video is ready; else a grey face with a turning spinner.
    /// </summary>
    static UIVideoLoadingButton VideoLoading(Button button)
    {
        // The button's size is read so that the grey face can cover it exactly: 240 by 120 for a
        // button made by Offer.
        var size = ((RectTransform)button.transform).sizeDelta;
        var normal = UIBuild.Fill(button.transform, "Normal");
        var label = button.transform.Find("Label");
        // The label moves under the normal look so that it disappears with it. Its position is
        // then set to the right, clear of the video icon; a button without a label just gets the
        // icon.
        if (label != null)
        {
            label.SetParent(normal, true);
            ((RectTransform)label).anchoredPosition = new Vector2(30, 2);
        }
        Picture(normal, "Video", ItemIcons.Video, new Vector2(64, 64), new Vector2(-70, 0));
        var loading = UIBuild.Fill(button.transform, "Loading");
        var grey = UIBuild.Image(loading, "Grey", kCentre, size, Vector2.Zero, new Color(0.62f, 0.62f, 0.64f), UISprites.GlossyButton);
        grey.raycastTarget = false;
        // The gap is a child of the ring and turns with it. Its colour equals that of the grey
        // face, so it looks like a hole; change both colours together.
        var spinner = UIBuild.Image(loading, "Spinner", kCentre, new Vector2(76, 76), Vector2.Zero, Color.white, UISprites.Ring);
        spinner.raycastTarget = false;
        // A gap in the ring shows it turning.
        var gap = UIBuild.Image(spinner.transform, "Gap", new Vector2(0.5f, 1f), new Vector2(22, 22), new Vector2(0, -6), new Color(0.62f, 0.62f, 0.64f), UISprites.Disc);
        gap.raycastTarget = false;
        spinner.gameObject.AddComponent<UIVideoLoadingRotation>();
        var gray = button.gameObject.AddComponent<UIGrayButton>();
        var v = button.gameObject.AddComponent<UIVideoLoadingButton>();
        // The component gets both looks as whole objects to switch between, plus the gray effect
        // added to the same button.
        v.m_loadingStateObject = loading.gameObject;
        v.m_normalStateObject = normal.gameObject;
        v.m_grayButton = gray;
        v.m_videoPage = LivesShopPanel.kVideoPage;
        // The button starts in its normal look; with both looks active, the grey face would cover
        // the amount.
        loading.gameObject.SetActive(false);
        return v;
    }

    // One thing the lives shop sells: a strip with its icon and name, and a button with its price or amount.
    static LivesShopPanel.ItemInfo Offer(Transform body, string name, Sprite icon, string term, string tag, Vector2 pos, Color color)
    {
        // The strip is only a backdrop, so it ignores raycasts and leaves taps to the button on
        // it.
        var strip = UIBuild.Image(body, name, kCentre, new Vector2(800, 170), pos, new Color(1f, 0.9f, 0.78f), UISprites.RoundedPanel);
        strip.raycastTarget = false;
        var img = Picture(strip.transform, "Icon", icon, new Vector2(120, 120), new Vector2(90, 0), new Vector2(0f, 0.5f));
        var caption = Caption(strip.transform, "Caption", term, 46, new Vector2(0.5f, 0.5f), new Vector2(330, 120), new Vector2(-90, 0), kBrown);
        caption.alignment = TextAlign.MiddleLeft;
        var button = UIBuild.GlossyButton(strip.transform, name + "Button", tag, new Vector2(1f, 0.5f), new Vector2(240, 120), new Vector2(-140, 0), color, out var label, 56f);
        // Only the refill is priced in coins, so only its button gets a coin, left of the number.
        if (name == "Refill") Picture(button.transform, "Coin", UISprites.Coin, new Vector2(60, 60), new Vector2(-75, 0));
        if (name == "Unlimited")
        {
            // The text leaves the button but keeps its place on screen, so it still appears over
            // the button without sharing its active state. The new name is what
            // BuildLivesShopPanel searches for.
            label.gameObject.name = "UnlimitedTag";
            label.transform.SetParent(strip.transform, true);
        }
        return new LivesShopPanel.ItemInfo { iconImage = img, button = button };
    }
}

public static partial class PlayPanelBuilder
{
    public static GameObject BuildShowLivesInfoPanel(Transform parent)
    {
        var go = Frame(parent, "ShowLivesInfoPanel", "Lives", new Vector2(820, 900), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(380, 380), new Vector2(0, 140), new Color(1f, 0.75f, 0.75f, 0.6f));
        Picture(body, "Heart", PanelArt.Get("heart"), size: new Vector2(240, 240), pos: new Vector2(0, 150));
        // The full count is written once, at build time, and the label is not handed to the panel,
        // unlike the one in the lives shop.
        var count = UIBuild.Label(body, "Count", LivesSystem.kLivesFullCount.ToString(), fontSize: 100, anchor: kCentre, size: new Vector2(200, 140), position: new Vector2(0, 155), color: Color.white);
        count.outline = 6f;
        count.outlineColor = new Color(0.6f, 0.05f, 0.15f, 0.9f);
        Caption(body, "Text", "LivesInfo_Full", 50, kCentre, new Vector2(700, 120), new Vector2(0, -60), kBrown);
        var more = UIBuild.GlossyButton(body, "AddMoreButton", LanguageManager.GetTr("LivesInfo_AddMore"), anchor: new Vector2(0.5f, 0f), size: new Vector2(420, 150), position: new Vector2(0, 90), color: kGreen, text: out _, fontSize: 64f);
        var p = go.AddComponent<ShowLivesInfoPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_addMoreButton = more;
        return go;
    }
}
