using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The holiday dialogs' templates: the packs pager and the daily reward.</summary>
public static class ChristmasPanelBuilder
{
    static readonly ChristmasPromotionName[] kPages = { ChristmasPromotionName.Newbie, ChristmasPromotionName.Basic, ChristmasPromotionName.Enhance };

    public static GameObject BuildPacks(Transform parent)
    {
        var go = Frame(parent, "ChristmasPromotionPanel", "Christmas_Title", new Vector2(920, 1240), out var parts, out _);
        var body = parts.body;
        var timer = Outlined(UIBuild.Label(body, "Timer", "", fontSize: 48, anchor: kTop, size: new Vector2(600, 70), position: new Vector2(0, -40), color: kRed));
        var view = UIBuild.Rect(body, "Pager", anchor: kCentre, size: new Vector2(640, 860), position: new Vector2(0, -40));
        view.gameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view).rectTransform;
        var group = content.gameObject.AddComponent<CanvasGroup>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = content;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.snapToPages = true;
        var packs = ChristmasPromotionPacks.CreateDefault();
        var pages = new List<ChristmasPromotionPage>();
        foreach (var name in kPages) pages.Add(Page(content, name, packs.GetByName(name)));
        scroll.LayoutPages();
        var prev = UIBuild.GlossyButton(body, "PrevButton", "<", anchor: kCentre, size: new Vector2(90, 140), position: new Vector2(-375, -40), color: kBlue, text: out _, fontSize: 64f);
        var next = UIBuild.GlossyButton(body, "NextButton", ">", anchor: kCentre, size: new Vector2(90, 140), position: new Vector2(375, -40), color: kBlue, text: out _, fontSize: 64f);

        var p = go.AddComponent<ChristmasPromotionPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_pages = pages;
        p.m_prevPageButton = prev;
        p.m_nextPageButton = next;
        p.m_scrollSnap = scroll;
        p.m_timerLabel = timer;
        p.m_contentCanvasGroup = group;
        return go;
    }

    static ChristmasPromotionPage Page(RectTransform content, ChristmasPromotionName name, ChristmasPromotionPacks.PromotionData data)
    {
        var root = UIBuild.Rect(content, "Page" + name, anchor: new Vector2(0, 0.5f), size: new Vector2(640, 860), position: Vector2.Zero);
        var card = UIBuild.Image(root, "Card", anchor: kCentre, size: new Vector2(600, 820), position: Vector2.Zero, color: Color.white, sprite: DailyArt.Get("slot"));
        card.type = ImageType.Sliced;
        card.raycastTarget = false;
        Picture(root, "Tree", DailyArt.Get("holiday_tree"), size: new Vector2(220, 220), pos: new Vector2(0, 250));
        UIBuild.Label(root, "Name", name.ToString(), fontSize: 56, anchor: kCentre, size: new Vector2(520, 70), position: new Vector2(0, 110), color: kBrown);
        var coins = UIBuild.Rect(root, "Coins", anchor: kCentre, size: new Vector2(400, 100), position: new Vector2(0, 10));
        Picture(coins, "Coin", UISprites.Coin, size: new Vector2(80, 80), pos: new Vector2(-110, 0));
        var coinLabel = Outlined(UIBuild.Label(coins, "Value", data != null ? data.coinItem.value.ToString() : "0", fontSize: 64, anchor: kCentre, size: new Vector2(240, 90), position: new Vector2(50, 0), color: new Color(1f, 0.84f, 0.25f)));
        var items = UIBuild.Rect(root, "Items", anchor: kCentre, size: new Vector2(560, 170), position: new Vector2(0, -150));
        if (data != null)
            for (int i = 0; i < data.items.Count; i++)
                DailyLook.Cell(items, "Item" + i, data.items[i], new Vector2(160, 160), new Vector2((i - (data.items.Count - 1) * 0.5f) * 175, 0), kCentre);
        var take = UIBuild.GlossyButton(root, "TakeButton", LanguageManager.GetTr("Christmas_Take"), anchor: new Vector2(0.5f, 0f), size: new Vector2(330, 140), position: new Vector2(0, 100), color: kGreen, text: out _, fontSize: 60f);
        var page = root.gameObject.AddComponent<ChristmasPromotionPage>();
        page.m_rectTransform = root;
        page.m_gameItemContainerTransform = items;
        page.m_promotionName = name;
        page.m_coinLabel = coinLabel;
        page.m_buyButton = take;
        page.m_promotionData = data;
        return page;
    }

    public static GameObject BuildDaily(Transform parent)
    {
        var go = Frame(parent, "ChristmasDailyRewardPanel", "Christmas_Daily", new Vector2(860, 900), out var parts, out _);
        var body = parts.body;
        Body(body, "Text", LanguageManager.GetTr("Christmas_Daily_Body"), size: 50, anchor: kTop, box: new Vector2(740, 80), pos: new Vector2(0, -50)).bestFit = true;
        var container = UIBuild.Rect(body, "Items", anchor: kCentre, size: new Vector2(760, 220), position: new Vector2(0, 20));
        var group = container.gameObject.AddComponent<CanvasGroup>();
        var views = new List<DailyLook.RewardCell>();
        for (int i = 0; i < 4; i++)
            views.Add(DailyLook.Cell(container, "Item" + i, new DailyReward(GameItemName.Name.Coin, 0), new Vector2(170, 200), new Vector2(-285 + 190 * i, 0), kCentre));
        var collect = UIBuild.GlossyButton(body, "CollectButton", LanguageManager.GetTr("Collect"), anchor: new Vector2(0.5f, 0f), size: new Vector2(360, 150), position: new Vector2(0, 90), color: kGreen, text: out _, fontSize: 60f);
        var p = go.AddComponent<ChristmasDailyRewardPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_gameItemViews = views;
        p.m_collectButton = collect;
        p.m_containerCanvasGroup = group;
        return go;
    }
}
