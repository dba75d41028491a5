/*
 * Builds the gold pass dialog's object tree in code and hands back its root. Build creates the
 * shared frame, adds the panel component and fills that component's fields as each widget is made;
 * Row, Cell, Locker, Unlock and Help each build one subtree and return its component for the panel
 * or row to hold. Heights in the scrolled ladder are worked out from one row height and the row
 * count read from the config. Siblings made later draw over earlier ones, so the order of creation
 * is part of the layout. The class keeps no state of its own between calls.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>
/// The gold pass dialog's template: the season banner with the bar and the timer, the ladder (a free and a gold
/// column split by a divider, the lock bar over the rows), the get button, the help page and the unlock burst.
/// </summary>
public static class GoldPassRewardActivityPanelBuilder
{
    /// <summary>
    /// The vertical unit of the ladder: two units of header, then one unit per row. Build also
    /// copies it to the panel, so that offsets worked out there agree with the rows placed here.
    /// </summary>
    public const float kItemHeight = 180f;
    static readonly Color kGold = new(0.98f, 0.76f, 0.18f);
    static readonly Color kFreeColumn = new(0.55f, 0.8f, 1f, 0.35f);
    static readonly Color kGoldColumn = new(1f, 0.82f, 0.3f, 0.35f);
    /// <summary>
    /// Cells are centred 250 to each side of the middle, so a 300 wide cell covers 100 to 400. The
    /// level badge, 110 wide, reaches only 55 from the middle, which leaves a gap of 45. A wider
    /// cell eats into that gap.
    /// </summary>
    const float kCellWidth = 300f;

    /// <summary>The rows' count: the configured ladder's, at least one.</summary>
    static int RowCount()
    {
        // A null anywhere along this chain gives a null array, which counts as 0 and is raised to
        // 1, so a single row is still built. Otherwise each entry stands for one level, and 10
        // entries give levels 1 to 10.
        var progress = GameDataConfig.DefaultInstance?.GetConfig()?.goldPass?.levelProgress;
        return Math.Max(1, progress?.Length ?? 0);
    }

    /// <summary>
    /// The row count and the texts are read once, during this call; a later change of config or
    /// language does not reach a dialog that is already built.
    /// </summary>
    public static GameObject Build(Transform parent)
    {
        var size = new Vector2(960, 1640);
        var go = Frame(parent, "GoldPassRewardActivityPanel", "GoldPass_Title", size, out var parts, out _);
        var body = parts.body;
        var p = go.AddComponent<GoldPassRewardActivityPanel>();
        p.m_canvas = parts.canvas;
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_titleLabel = parts.title;
        p.m_itemHeight = kItemHeight;
        p.m_getText = LanguageManager.GetTr("GoldPass_Get");
        p.m_continueText = LanguageManager.GetTr("GoldPass_Continue");
        p.m_levelBackgroundUnlockedSprite = UISprites.Disc;
        p.m_levelBackgroundLockedSprite = UISprites.Disc;

        // Banner: the next level in a gold disc, the bar with its count, the timer and the hint.
        var banner = UIBuild.Image(body, "Banner", kTop, new Vector2(880, 220), new Vector2(0, -110), new Color(0.3f, 0.2f, 0.55f), UISprites.RoundedPanel);
        banner.raycastTarget = false;
        var disc = UIBuild.Image(banner.transform, "NextLevel", new Vector2(0f, 0.5f), new Vector2(150, 150), new Vector2(100, 10), kGold, UISprites.Disc);
        disc.raycastTarget = false;
        p.m_nextLevelLabel = Outlined(UIBuild.Label(disc.transform, "Label", "1", 70, kCentre, new Vector2(140, 110), Vector2.Zero, Color.white));
        var barBack = UIBuild.Image(banner.transform, "Bar", new Vector2(0f, 0.5f), new Vector2(560, 56), new Vector2(480, 40), new Color(0, 0, 0, 0.35f), UISprites.RoundedPanel);
        barBack.raycastTarget = false;
        var fill = UIBuild.Image(barBack.transform, "Fill", kCentre, new Vector2(552, 48), Vector2.Zero, kGold, UISprites.RoundedPanel);
        // A filled image shows progress by cutting off its picture, so its size stays fixed. At
        // 552 by 48 inside the 560 by 56 bar it leaves a rim of 4 on each side.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        p.m_progressFillImage = fill;
        p.m_progressLabel = Outlined(UIBuild.Label(barBack.transform, "Count", "0/0", 40, kCentre, new Vector2(540, 56), Vector2.Zero, Color.white));
        var clock = Picture(banner.transform, "Clock", DailyArt.Get("clock"), new Vector2(56, 56), new Vector2(230, -50), new Vector2(0f, 0.5f));
        p.m_timerLabel = Outlined(UIBuild.Label(banner.transform, "Timer", "", 42, new Vector2(0f, 0.5f), new Vector2(300, 56), new Vector2(420, -50), Color.white, TextAlign.MiddleLeft));
        var hint = Caption(banner.transform, "PlayingHint", "GoldPass_Playing", 34, new Vector2(1f, 0.5f), new Vector2(300, 56), new Vector2(-170, -50), new Color(1f, 0.95f, 0.7f));
        p.m_playingHint = hint.gameObject;
        // Takes exactly the same place as the playing hint, so the two must not be shown together.
        // The hint starts visible and this label starts hidden.
        p.m_eventEndedLabel = Caption(banner.transform, "Ended", "GoldPass_Ended", 34, new Vector2(1f, 0.5f), new Vector2(300, 56), new Vector2(-170, -50), new Color(1f, 0.6f, 0.55f));
        p.m_eventEndedLabel.gameObject.SetActive(false);
        var help = UIBuild.Button(banner.transform, "HelpButton", "?", new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-46, -46), kBlue, out _, 52f);
        p.m_helpButton = help;

        // The ladder: a masked viewport and rows placed by their level.
        var well = UIBuild.Image(body, "List", kTop, new Vector2(880, 1000), new Vector2(0, -740), new Color(0.89f, 0.8f, 0.66f), UISprites.Inset);
        var viewport = UIBuild.Fill(well.transform, "Viewport");
        // An inset of 10 on each side turns the 880 wide well into a viewport of 860, the width of
        // a ladder row.
        viewport.SetFill(new Vector2(10, 10), new Vector2(-10, -10));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", viewport).rectTransform;
        // The content stretches with the viewport's width and hangs from its top edge. Its height
        // therefore grows downwards, and the children's y offsets are zero or negative.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        int rows = RowCount();
        // Two units of header, the rows, and one spare unit so that the last row can scroll clear
        // of the bottom edge. With 10 rows the height is 180 * 13 = 2340, while the last row ends
        // at 2160.
        content.sizeDelta = new Vector2(0, kItemHeight * (rows + 3));
        content.anchoredPosition = Vector2.Zero;
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        p.m_scrollView = scroll;
        p.m_content = content;

        // The column is placed by its centre, hence half the height, and then lowered by 10. With
        // 10 rows it is 2160 high with its centre at -1090, so it runs from -10 to -2170, just
        // past the last row's end at -2160.
        var freeColumn = UIBuild.Image(content, "FreeColumn", kTop, new Vector2(kCellWidth + 20, kItemHeight * (rows + 2)), new Vector2(-250, -kItemHeight * (rows + 2) * 0.5f - 10), kFreeColumn, UISprites.RoundedPanel);
        freeColumn.raycastTarget = false;
        var goldColumn = UIBuild.Image(content, "GoldColumn", kTop, new Vector2(kCellWidth + 20, kItemHeight * (rows + 2)), new Vector2(250, -kItemHeight * (rows + 2) * 0.5f - 10), kGoldColumn, UISprites.RoundedPanel);
        goldColumn.raycastTarget = false;
        // Covers the gold side of the header only, from 0 down to -360, where the first row
        // starts. It stays off until the panel's reference is used to turn it on.
        var highlight = UIBuild.Image(content, "GoldHighlight", kTop, new Vector2(kCellWidth + 40, kItemHeight * 2), new Vector2(250, -kItemHeight), new Color(1f, 0.9f, 0.4f, 0.25f), UISprites.SoftShadow);
        highlight.raycastTarget = false;
        highlight.gameObject.SetActive(false);
        p.m_goldHightLightEffect = highlight.gameObject;
        Caption(content, "FreeCaption", "GoldPass_Free", 52, kTop, new Vector2(kCellWidth, 90), new Vector2(-250, -kItemHeight * 0.9f), kBrown);
        var goldCaption = Caption(content, "GoldCaption", "GoldPass_Gold", 52, kTop, new Vector2(kCellWidth, 90), new Vector2(250, -kItemHeight * 0.9f), new Color(0.75f, 0.45f, 0.05f));
        Picture(content, "GoldCrown", PanelArt.Get("rays"), new Vector2(120, 120), new Vector2(250, -kItemHeight * 1.5f), kTop).color = kGold.WithAlpha(0.7f);
        // The crown picture was added after this caption, so the caption is moved to the end to
        // draw over it. The divider, the rows and the lock bar are added later and still come
        // after both.
        goldCaption.transform.SetAsLastSibling();

        var divider = UIBuild.Image(content, "Divider", kTop, new Vector2(12, kItemHeight * 2), Vector2.Zero, new Color(0.6f, 0.4f, 0.15f), UISprites.RoundedPanel);
        // With the pivot on the top edge the divider hangs from the content's top, and a change of
        // height moves only its lower end. Its starting height of 360 ends where the first row
        // begins.
        divider.rectTransform.pivot = new Vector2(0.5f, 1f);
        divider.raycastTarget = false;
        p.m_typeSeperatorTr = divider.rectTransform;

        // Levels count from 1, both in the reward table and in the row placement, so the loop must
        // not start at 0.
        for (int level = 1; level <= rows; level++)
        {
            var free = GoldPassRewardTable.ToItemValues(GoldPassRewardTable.Free(level));
            var gold = GoldPassRewardTable.ToItemValues(GoldPassRewardTable.Gold(level));
            var row = Row(content, level, free, gold);
            // The row is stored with the very lists its cells were drawn from, so the data matches
            // the pictures. Entries go in by rising level, level 1 first.
            p.m_rewardItemData.Add(new GoldPassRewardActivityPanel.RowRewardItems { item = row, freeItems = free, goldItems = gold });
        }
        // Made after the rows so that the bar and its padlock draw over them.
        p.m_locker = Locker(content);

        var button = UIBuild.GlossyButton(body, "BuyGoldPassButton", p.m_getText, new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 30), kOrange, out var buttonLabel, 60f);
        // The panel holds two texts for its use, get and continue; best fit lets the label adjust
        // its size when a text of another length is set.
        buttonLabel.bestFit = true;
        p.m_buyGoldPassButton = button;
        p.m_buyGoldPassLabel = buttonLabel;

        // The burst and the help page hang from the dialog's root, not its body, and come last, so
        // they cover the whole frame when shown. Both start inactive.
        p.m_unlockRewardAnimation = Unlock(go.transform);
        p.m_goldHelp = Help(go.transform);
        return go;
    }

    static GoldPassRewardActivity_ItemRow Row(RectTransform content, int level, List<GameItemValue> free, List<GameItemValue> gold)
    {
        // The offset is the row's top edge, because the pivot is moved to the top on the next
        // line. Level 1 starts at -360, right below the header, and level 3 at -720. Leaving the
        // pivot at the centre would shift each row up by half its height.
        var rt = UIBuild.Rect(content, "Row" + level, kTop, new Vector2(860, kItemHeight), new Vector2(0, -kItemHeight * (level + 1)));
        rt.pivot = new Vector2(0.5f, 1f);
        var row = rt.gameObject.AddComponent<GoldPassRewardActivity_ItemRow>();
        row.m_rectTransform = rt;
        row.m_level = level;
        var badge = UIBuild.Image(rt, "LevelBackground", kCentre, new Vector2(110, 110), Vector2.Zero, Color.white, UISprites.Disc);
        badge.raycastTarget = false;
        row.m_levelBackgroundImage = badge;
        row.m_levelLabel = UIBuild.Label(badge.transform, "Level", level.ToString(), 56, kCentre, new Vector2(100, 80), Vector2.Zero, kBrown);
        row.m_freeContainer = Cell(rt, "Free", free, new Vector2(-250, 0), false);
        row.m_goldContainer = Cell(rt, "Gold", gold, new Vector2(250, 0), true);
        return row;
    }

    /// <summary>
    /// Builds from back to front: card, icons with counts, locked shade, collected tick, claim
    /// button and, for gold, the padlock. Moving a block changes what covers what. The items list
    /// must not be null; an empty one is fine.
    /// </summary>
    static GoldPassRewardActivity_RewardContainer Cell(RectTransform row, string name, List<GameItemValue> items, Vector2 pos, bool gold)
    {
        // Being 20 shorter than the row leaves 10 free above and below, so the cells of
        // neighbouring rows stand 20 apart.
        var root = UIBuild.Rect(row, name, kCentre, new Vector2(kCellWidth, kItemHeight - 20), pos);
        var card = UIBuild.Image(root, "Card", kCentre, new Vector2(kCellWidth, kItemHeight - 20), Vector2.Zero, gold ? new Color(1f, 0.93f, 0.7f) : Color.white, DailyArt.Get("slot"));
        card.type = ImageType.Sliced;
        card.raycastTarget = false;
        var c = root.gameObject.AddComponent<GoldPassRewardActivity_RewardContainer>();
        c.m_container = root;
        if (items.Count == 0)
        {
            var none = UIBuild.Label(root, "NoReward", "-", 60, kCentre, new Vector2(200, 100), Vector2.Zero, new Color(0.6f, 0.5f, 0.4f));
            // Assigned only when the cell has no items, so code that uses this field must expect
            // it to be unset.
            c.m_noRewardObject = none.gameObject;
        }
        else
        {
            float step = items.Count == 1 ? 0 : 130;
            for (int i = 0; i < items.Count; i++)
            {
                // Spreads the icons evenly around the cell's centre. One item sits at 0; two items
                // sit at -65 and 65.
                var x = -step * 0.5f * (items.Count - 1) + step * i;
                var icon = Picture(root, "Icon" + i, ItemIcons.ForItem(items[i].item.itemName), new Vector2(100, 100), new Vector2(x, 14));
                Outlined(UIBuild.Label(root, "Count" + i, CountText(items[i]), 38, kCentre, new Vector2(130, 50), new Vector2(x, -50), Color.white));
            }
        }
        var locked = UIBuild.Image(root, "Locked", kCentre, new Vector2(kCellWidth, kItemHeight - 20), Vector2.Zero, new Color(0.2f, 0.15f, 0.3f, 0.35f), UISprites.RoundedPanel);
        locked.raycastTarget = false;
        c.m_lockedObject = locked.gameObject;
        // Sits 40 in from the lower right corner, at (110, -40). The gold padlock mirrors it at
        // the upper left, (-110, 40), so the two do not overlap.
        var tick = Picture(root, "Collected", DailyArt.Get("tick"), new Vector2(90, 90), new Vector2(kCellWidth * 0.5f - 40, -(kItemHeight - 20) * 0.5f + 40));
        c.m_collectedObject = tick.gameObject;
        // This root holds nothing but the claim button, so scaling it leaves the card, the icons
        // and the tick at their size.
        var claimRoot = UIBuild.Rect(root, "ClaimRoot", kCentre, new Vector2(kCellWidth, kItemHeight - 20), Vector2.Zero);
        c.m_claimScaleRoot = claimRoot;
        var claim = UIBuild.GlossyButton(claimRoot, name + "ClaimButton", LanguageManager.GetTr("GoldPass_Claim"), kCentre, new Vector2(230, 96), new Vector2(0, -36), kGreen, out var claimLabel, 44f);
        claimLabel.bestFit = true;
        c.m_claimButton = claim;
        // Free cells get no padlock, so their lock icon field is left unassigned.
        if (gold)
        {
            var padlock = Picture(root, "Padlock", EndPanelArt.Lock, new Vector2(80, 80), new Vector2(-kCellWidth * 0.5f + 40, (kItemHeight - 20) * 0.5f - 40));
            c.m_lockIconImage = padlock;
        }
        // Comes last, once the shade, tick, button and any padlock are assigned, so the starting
        // state is applied to a complete cell.
        c.SetState(GoldPassRewardActivity_RewardContainer.State.Locked);
        return c;
    }

    /// <summary>
    /// Timed lives show their total in minutes: value 2 with time 15 gives "30m". With a time of 0,
    /// or for another item, the plain count is shown, as in "x2".
    /// </summary>
    static string CountText(GameItemValue v) =>
        v.item.itemName == GameItemName.Name.UnlimitedLivesTime && v.time > 0 ? (v.value * v.time) + "m" : "x" + v.value;

    static GoldPassRewardActivity_Locker Locker(RectTransform content)
    {
        // Three units down is the border between the rows of level 1 and level 2, so the 30 high
        // bar starts centred on that line.
        var rt = UIBuild.Rect(content, "Locker", kTop, new Vector2(860, 30), new Vector2(0, -kItemHeight * 3));
        var l = rt.gameObject.AddComponent<GoldPassRewardActivity_Locker>();
        l.m_rectTransform = rt;
        var left = UIBuild.Image(rt, "LeftBar", kCentre, Vector2.Zero, Vector2.Zero, Color.white, UISprites.RoundedPanel);
        // Each bar is anchored to one half of the locker and has no size of its own, so both
        // follow the locker's rectangle when it is resized and meet in the middle.
        left.rectTransform.anchorMin = new Vector2(0f, 0f);
        left.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        left.rectTransform.sizeDelta = Vector2.Zero;
        left.rectTransform.anchoredPosition = Vector2.Zero;
        left.color = Color.white;
        left.raycastTarget = false;
        var right = UIBuild.Image(rt, "RightBar", kCentre, Vector2.Zero, Vector2.Zero, Color.white, UISprites.RoundedPanel);
        right.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        right.rectTransform.anchorMax = new Vector2(1f, 1f);
        right.rectTransform.sizeDelta = Vector2.Zero;
        right.rectTransform.anchoredPosition = Vector2.Zero;
        right.raycastTarget = false;
        l.m_leftBarRect = left.rectTransform;
        l.m_rightBarRect = right.rectTransform;
        l.m_leftBarImage = left;
        l.m_rightBarImage = right;
        // Made after the bars so that it hides their joint. At 90 high it stands out 30 above and
        // 30 below the bar.
        var lockDisc = UIBuild.Image(rt, "Lock", kCentre, new Vector2(90, 90), Vector2.Zero, kGold, UISprites.Disc);
        lockDisc.raycastTarget = false;
        Picture(lockDisc.transform, "Padlock", EndPanelArt.Lock, new Vector2(60, 60), Vector2.Zero);
        l.m_lockRect = lockDisc.rectTransform;
        return l;
    }

    static GoldPassRewardActivity_UnlockRewardAnimation Unlock(Transform panel)
    {
        var root = UIBuild.Fill(panel, "UnlockRewardAnimation");
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = new Color(0, 0, 0, 0);
        var a = root.gameObject.AddComponent<GoldPassRewardActivity_UnlockRewardAnimation>();
        a.m_backgroundImage = bg;
        // Groups the rays and the label, so that moving or scaling this one transform carries
        // both, while the full-size background stays put.
        var clip = UIBuild.Rect(root, "Clip", kCentre, new Vector2(800, 500), Vector2.Zero);
        Picture(clip, "Rays", PanelArt.Get("rays"), new Vector2(700, 700), Vector2.Zero).color = kGold.WithAlpha(0.8f);
        var label = Outlined(Caption(clip, "Label", "GoldPass_LevelUp", 110, kCentre, new Vector2(760, 160), Vector2.Zero, kGold), 5f);
        a.m_clipObject = clip;
        // Hidden only after the component has its references, ready to be switched on later.
        root.gameObject.SetActive(false);
        return a;
    }

    static GoldPassHelp Help(Transform panel)
    {
        var root = UIBuild.Fill(panel, "Help");
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = new Color(0.04f, 0.03f, 0.12f, 0.85f);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        var any = root.gameObject.AddComponent<Button>();
        // The button covers the whole panel through this background image. The page on top ignores
        // raycasts, so a click on the page panel also lands on the background and counts as a
        // click anywhere.
        any.targetGraphic = bg;
        var page = UIBuild.Image(root, "Page", kCentre, new Vector2(860, 900), Vector2.Zero, new Color(1f, 0.96f, 0.87f), UISprites.RoundedPanel);
        page.raycastTarget = false;
        Caption(page.transform, "Title", "GoldPass_Title", 70, kTop, new Vector2(760, 110), new Vector2(0, -90), kBrown);
        var text = Body(page.transform, "Text", LanguageManager.GetTr("GoldPass_Help"), 44, kCentre, new Vector2(760, 620), new Vector2(0, -40));
        text.bestFit = true;
        var h = root.gameObject.AddComponent<GoldPassHelp>();
        h.m_anyClickButton = any;
        h.m_group = group;
        root.gameObject.SetActive(false);
        return h;
    }
}
