/*
 * Builds the object trees of the packs dialog and the daily reward dialog in code and hands their
 * parts to the panel components through public fields. BuildPacks makes one Page per name in
 * kPages from a fresh default pack set; BuildDaily makes a fixed row of reward cells. The timer
 * text and the daily cells are only provisional here, and the panels write them once shown.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The holiday dialogs' templates: the packs pager and the daily reward.</summary>
public static class ChristmasPanelBuilder
{
    /// <summary>
    /// Left to right order on the dialog. It is independent of the order in
    /// ChristmasPromotionPacks, since each pack is looked up by name.
    /// </summary>
    static readonly ChristmasPromotionName[] kPages = { ChristmasPromotionName.Newbie, ChristmasPromotionName.Basic, ChristmasPromotionName.Enhance };

    public static GameObject BuildPacks(Transform parent)
    {
        var go = Frame(parent, "ChristmasPromotionPanel", "Christmas_Title", new Vector2(920, 1240), out var parts, out _);
        var body = parts.body;
        var timer = Outlined(UIBuild.Label(body, "Timer", "", fontSize: 48, anchor: kTop, size: new Vector2(600, 70), position: new Vector2(0, -40), color: kRed));
        // The packs stand side by side: three fit on a phone's width, so no pager is needed.
        var content = UIBuild.Rect(body, "Packs", anchor: kCentre, size: new Vector2(840, 860), position: new Vector2(0, -40));
        var group = content.gameObject.AddComponent<CanvasGroup>();
        var packs = ChristmasPromotionPacks.CreateDefault();
        var pages = new List<ChristmasPromotionPage>();
        // The centres fall at -280, 0 and 280, and pages 270 wide leave gaps of 10, so the row
        // spans 830 of the 840 units. The step equals ChristmasPromotionPanel.kPageSpacing, with
        // which FillCo places the pages again, so change both together.
        for (int i = 0; i < kPages.Length; i++) pages.Add(Page(content, kPages[i], packs.GetByName(kPages[i]), new Vector2(-280 + 280 * i, 0)));
        var p = go.AddComponent<ChristmasPromotionPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        // The pager buttons and the scroll rect are left unset here, and the panel's null checks
        // then skip paging.
        p.m_pages = pages;
        p.m_timerLabel = timer;
        p.m_contentCanvasGroup = group;
        return go;
    }

    /// <summary>
    /// Coins and items are drawn once from data; FillCo later replaces m_promotionData without
    /// redrawing them. With null data the card shows 0 coins and no items.
    /// </summary>
    static ChristmasPromotionPage Page(RectTransform content, ChristmasPromotionName name, ChristmasPromotionPacks.PromotionData data, Vector2 pos)
    {
        var root = UIBuild.Rect(content, "Page" + name, anchor: kCentre, size: new Vector2(270, 860), position: pos);
        var card = UIBuild.Image(root, "Card", anchor: kCentre, size: new Vector2(264, 820), position: Vector2.Zero, color: Color.white, sprite: DailyArt.Get("slot"));
        card.type = ImageType.Sliced;
        card.raycastTarget = false;
        Picture(root, "Tree", DailyArt.Get("holiday_tree"), size: new Vector2(180, 180), pos: new Vector2(0, 280));
        UIBuild.Label(root, "Name", name.ToString(), fontSize: 48, anchor: kCentre, size: new Vector2(240, 64), position: new Vector2(0, 160), color: kBrown).bestFit = true;
        var coins = UIBuild.Rect(root, "Coins", anchor: kCentre, size: new Vector2(240, 90), position: new Vector2(0, 80));
        Picture(coins, "Coin", UISprites.Coin, size: new Vector2(64, 64), pos: new Vector2(-80, 0));
        var coinLabel = Outlined(UIBuild.Label(coins, "Value", data != null ? data.coinItem.value.ToString() : "0", fontSize: 52, anchor: kCentre, size: new Vector2(150, 80), position: new Vector2(30, 0), color: new Color(1f, 0.84f, 0.25f)));
        coinLabel.bestFit = true;
        var items = UIBuild.Rect(root, "Items", anchor: kCentre, size: new Vector2(240, 330), position: new Vector2(0, -130));
        // Two columns at x -58 and 58, with rows 115 apart from y 110 down. The Enhance pack's
        // three items land at (-58, 110), (58, 110) and (-58, -5), as i / 2 is an integer
        // division.
        if (data != null)
            for (int i = 0; i < data.items.Count; i++)
                DailyLook.Cell(items, "Item" + i, data.items[i], new Vector2(110, 110), new Vector2(i % 2 == 0 ? -58 : 58, 110 - 115 * (i / 2)), kCentre);
        var take = UIBuild.GlossyButton(root, "TakeButton", LanguageManager.GetTr("Christmas_Take"), anchor: new Vector2(0.5f, 0f), size: new Vector2(230, 120), position: new Vector2(0, 90), color: kGreen, text: out _, fontSize: 52f);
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
        // Four cells 170 wide at x -285, -95, 95 and 285 cover 740 of the 760 units. All three
        // default packs due on one day merge into four kinds (350 coins, a bomb, a rainbow and a
        // lightning), so each finds a cell. The zero coins are filler until FillCo hides the cells
        // and refills those it needs.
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
