/*
 * Shows the chests' rows on the map's Event page and keeps the count badge on the bottom bar's
 * Event button current. Build creates the page, and EventRowBuilder makes each row from a shared
 * card that the star and level variants then adjust. When the page's scene is about to show, the
 * view is refreshed, the badge looked up and its count reset; after that each long tick asks
 * EventView how many chests can be collected and touches the badge only on a change. The label's
 * text and m_lastCollectableCount must change together, or the tick will leave a stale number
 * standing.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.BottomBarNS;
using Tolva.LevelMapNS.PageViewNS;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>
/// The map's Event page: the chests' rows, and on the bottom bar's Event button a badge with the number of chests
/// ready to open, kept up on the pager's long tick while the pager stands still.
/// </summary>
public sealed class EventPageView : PageView
{
    public EventView m_eventView;
    public Text m_notifyLabel;
    public GameObject m_badge;
    /// <summary>
    /// The count the label currently shows, compared on each long tick to skip needless writes. It
    /// moves only when the label is written.
    /// </summary>
    public int m_lastCollectableCount;

    // The badge's counts as text, made once, so the long tick writes a label without building a string. No chest
    // ready reads as an empty label: the bar shows a button's badge exactly while its label holds text.
    static readonly string[] kCounts = { "", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public override PageName m_pageName => PageName.Event;

    public override void OnSceneShowInit(LevelMapContext context)
    {
        base.OnSceneShowInit(context);
        m_eventView?.SetContext(context);
    }

    public override void OnSceneWillBeVisible()
    {
        m_eventView?.RefreshView();
        // The lookup comes before the reset below, which writes to the label it finds.
        FindBadge();
        // Zero matches the empty text written next. Blanking the label alone would leave it empty:
        // with 2 chests ready and 2 still remembered, the tick would see no change.
        m_lastCollectableCount = 0;
        if (m_notifyLabel != null) m_notifyLabel.text = kCounts[0];
    }

    void FindBadge()
    {
        // Each link may be missing. Then both label and badge end up null, and the tick skips
        // them.
        var bar = m_levelMapCntext?.levelMap?.m_bottomBarManager;
        var button = bar != null ? bar.GetButton(PageName.Event) : null;
        m_notifyLabel = button != null ? button.m_notifyLabel : null;
        if (m_notifyLabel == null)
        {
            m_badge = null;
            return;
        }
        // The badge is the label's parent; a label placed straight on the button is its own badge, so hiding it
        // never hides the button.
        var parent = m_notifyLabel.transform.parent;
        m_badge = parent != null && parent.GetComponent<PageViewButton>() == null ? parent.gameObject : m_notifyLabel.gameObject;
    }

    public void RefreshView() => m_eventView?.RefreshView();

    public override void OnLanguageChanged()
    {
        if (m_eventView == null) return;
        // Level rows get their own Retranslate call before the refresh, so the refresh works on
        // rows already in the new language.
        foreach (var item in m_eventView.m_items)
            if (item is EventView_LevelChest level) level.Retranslate();
        m_eventView.RefreshView();
    }

    public override void TickOnRun_Long()
    {
        base.TickOnRun_Long();
        // While the pager scrolls the badge keeps its last state; the first long tick after it
        // stops catches up.
        if (IsMainScrollViewScrolling() || m_eventView == null) return;
        int count = m_eventView.GetCollectableCount();
        // The comparison count > 0 binds tighter than !=, so this asks whether the badge's
        // visibility differs from whether it should show. SetActive is called only on a real
        // change.
        if (m_badge != null && m_badge.activeSelf != count > 0) m_badge.SetActive(count > 0);
        // Going from 0 to 2 writes "2" and remembers 2; the next tick with 2 writes nothing.
        // Without a label the count is not remembered, so it is still pending if one is found
        // later.
        if (count != m_lastCollectableCount && m_notifyLabel != null)
        {
            m_lastCollectableCount = count;
            // The table holds 0 to 9, so 9 comes from it and 10 is the first count to build a
            // string.
            m_notifyLabel.text = count < kCounts.Length ? kCounts[count] : count.ToString();
        }
    }

    public static PageView Build(Transform parent)
    {
        var go = GameObject.CreateUI("EventPage", parent);
        go.rectTransform.SetFill();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        var title = Outlined(UIBuild.Label(go.transform, "Title", "", 90, new Vector2(0.5f, 1f), new Vector2(900, 130), new Vector2(0, -110), Color.white), 5f);
        title.outlineColor = new Color(0.1f, 0.2f, 0.35f, 0.7f);
        UITermLabel.Attach(title, "Event_Title");
        var list = UIBuild.Rect(go.transform, "List", new Vector2(0.5f, 1f), new Vector2(980, 700), new Vector2(0, -570));
        var view = list.gameObject.AddComponent<EventView>();
        // Row centres lie 340 apart and cards are 300 high, which leaves a gap of 40 between them.
        view.m_items.Add(EventRowBuilder.StarChest(list, new Vector2(0, 170)));
        view.m_items.Add(EventRowBuilder.LevelChest(list, new Vector2(0, -170)));
        var page = go.AddComponent<EventPageView>();
        page.m_canvas = canvas;
        page.m_eventView = view;
        // Each row gets its way back to the view here, since the row builder does not know the
        // view.
        foreach (var item in view.m_items) item.m_view = view;
        // This comes after the rows are built, so that their buttons are already under the page.
        UIButtonSound.EnsureOnAll(go.transform, null);
        return page;
    }
}

/// <summary>The event page's rows: a card with the chest's picture, its name, its progress or level, and its button.</summary>
public static class EventRowBuilder
{
    static readonly Color kCard = new(1f, 0.97f, 0.9f);
    static readonly Color kReadyCard = new(1f, 0.9f, 0.55f);
    static readonly Color kBlueButton = new(0.3f, 0.6f, 0.98f);

    /// <summary>
    /// Builds the card common to both chests. Two full-size layers, Running and Locked, lie over
    /// the same background, picture and title; they are handed to the row as separate objects so
    /// that it can switch between them. Anything specific to one chest is added by the caller after
    /// this returns.
    /// </summary>
    static T Row<T>(Transform parent, string name, string titleTerm, string icon, Vector2 pos) where T : EventView_Item, new()
    {
        var root = UIBuild.Rect(parent, name, kCentre, new Vector2(960, 300), pos);
        // The shadow is larger than the card and must not catch taps meant for what lies around
        // it.
        UIBuild.Image(root, "Shadow", kCentre, new Vector2(1010, 350), new Vector2(0, -14), new Color(0, 0, 0, 0.35f), UISprites.SoftShadow).raycastTarget = false;
        var back = UIBuild.Image(root, "Background", kCentre, new Vector2(960, 300), Vector2.Zero, kCard, UISprites.RoundedPanel);
        back.type = ImageType.Sliced;
        var iconPlate = UIBuild.Image(root, "IconPlate", new Vector2(0f, 0.5f), new Vector2(240, 240), new Vector2(150, 0), new Color(0.35f, 0.3f, 0.75f, 0.18f), UISprites.Disc);
        iconPlate.raycastTarget = false;
        var picture = Picture(root, "Icon", ChestArt.Get(icon), size: new Vector2(240, 240), pos: new Vector2(150, 6), anchor: new Vector2(0f, 0.5f));
        // With centred pivots the text column spans 290 to 710, between the picture's edge at 270
        // and the button's at 710. Longer titles shrink by best fit instead of running under the
        // button.
        var titleLabel = UIBuild.Label(root, "Title", "", 56, new Vector2(0f, 0.5f), new Vector2(420, 80), new Vector2(500, 80), kBrown, TextAlign.MiddleLeft);
        titleLabel.bestFit = true;
        UITermLabel.Attach(titleLabel, titleTerm);

        var running = UIBuild.Rect(root, "Running", kCentre, new Vector2(960, 300), Vector2.Zero);
        var desc = UIBuild.Label(running, "Desc", "", 40, new Vector2(0f, 0.5f), new Vector2(420, 60), new Vector2(500, 10), new Color(0.45f, 0.32f, 0.2f), TextAlign.MiddleLeft);
        desc.bestFit = true;
        var button = UIBuild.GlossyButton(running, "Button", "", new Vector2(1f, 0.5f), new Vector2(220, 130), new Vector2(-140, 0), kBlueButton, out var buttonText, 56f);
        // The button's own label is switched off because two labels, Go and Collect, take its
        // place. Both are left active at the same spot here, and the row receives both.
        buttonText.gameObject.SetActive(false);
        var go = Outlined(UIBuild.Label(button.transform, "Go", "", 56, kCentre, new Vector2(190, 100), new Vector2(0, 2), Color.white));
        go.bestFit = true;
        UITermLabel.Attach(go, "Event_Go");
        var collect = Outlined(UIBuild.Label(button.transform, "Collect", "", 56, kCentre, new Vector2(190, 100), new Vector2(0, 2), Color.white));
        collect.bestFit = true;
        UITermLabel.Attach(collect, "Event_Collect");

        var locked = UIBuild.Rect(root, "Locked", kCentre, new Vector2(960, 300), Vector2.Zero);
        // Same anchor, size and position as the button, so the lock plate stands exactly where the
        // button was.
        var lockPlate = UIBuild.Image(locked, "Plate", new Vector2(1f, 0.5f), new Vector2(220, 130), new Vector2(-140, 0), new Color(0.6f, 0.6f, 0.66f), UISprites.GlossyButton);
        lockPlate.type = ImageType.Sliced;
        var lockText = UIBuild.Label(locked, "Text", "", 40, new Vector2(0f, 0.5f), new Vector2(420, 60), new Vector2(500, 10), new Color(0.5f, 0.45f, 0.45f), TextAlign.MiddleLeft);
        lockText.bestFit = true;
        UITermLabel.Attach(lockText, "Event_Locked");
        Picture(lockPlate.transform, "Lock", ChestArt.Get("lock"), size: new Vector2(84, 84), pos: Vector2.Zero);
        locked.gameObject.SetActive(false);

        var row = root.gameObject.AddComponent<T>();
        var r = row.m_res;
        r.m_iconImage = picture;
        r.m_normalIconSprite = ChestArt.Get(icon);
        // The open picture is found by name: "icon_star" needs a matching "icon_star_open" in
        // ChestArt, so a new row needs both.
        r.m_collectableIconSprite = ChestArt.Get(icon + "_open");
        r.m_backgroundImage = back;
        // Both states use the same sprite here; only the colours below tell a ready card from a
        // normal one.
        r.m_normalBackgroundSprite = UISprites.RoundedPanel;
        r.m_collectableBackgroundSprite = UISprites.RoundedPanel;
        r.m_normalBackgroundColor = kCard;
        r.m_collectableBackgroundColor = kReadyCard;
        r.m_descLabel = desc;
        r.m_button = button;
        r.m_buttonNormalSprite = UISprites.GlossyButton;
        r.m_buttonCollectableSprite = UISprites.GlossyButton;
        r.m_buttonNormalColor = kBlueButton;
        r.m_buttonCollectableColor = kGreen;
        r.m_buttonGoLabel = go;
        r.m_buttonCollectLabel = collect;
        r.m_runningStateObject = running.gameObject;
        r.m_lockedStateObject = locked.gameObject;
        // Bind runs once the shared references are set. The star row's progress fields are filled
        // later, in StarChest, so Bind cannot count on them.
        row.Bind();
        return row;
    }

    public static EventView_StarChest StarChest(Transform parent, Vector2 pos)
    {
        var row = Row<EventView_StarChest>(parent, "StarChestRow", "StarChest_Title", "icon_star", pos);
        // The bar goes under the running layer, so it disappears along with it when that layer is
        // hidden.
        var running = row.m_res.m_runningStateObject.transform;
        // Raised from 10 to 20 to make room for the progress bar below.
        row.m_res.m_descLabel.rectTransform.anchoredPosition = new Vector2(500, 20);
        UITermLabel.Attach(row.m_res.m_descLabel, "Event_StarChestDesc");
        var bar = UIBuild.Image(running, "Bar", new Vector2(0f, 0.5f), new Vector2(400, 56), new Vector2(520, -70), Color.white, ChestArt.Get("bar_back"));
        bar.type = ImageType.Sliced;
        bar.raycastTarget = false;
        var area = UIBuild.Rect(bar.transform, "FillArea", kCentre, new Vector2(392, 48), Vector2.Zero);
        var fill = UIBuild.Image(area, "Fill", kCentre, Vector2.Zero, Vector2.Zero, Color.white, ChestArt.Get("bar_fill"));
        fill.type = ImageType.Sliced;
        fill.raycastTarget = false;
        var rt = fill.rectTransform;
        // Both horizontal anchors sit at the left edge and the vertical ones span the full height,
        // so with zero offsets the fill starts with no width. Moving the right anchor to 0.5 would
        // cover half of the 392-wide area, 196 units.
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        Picture(bar.transform, "Star", ChestArt.Get("star"), size: new Vector2(80, 80), pos: new Vector2(-200, 4));
        var count = Outlined(UIBuild.Label(bar.transform, "Count", "0/20", 40, kCentre, new Vector2(300, 54), new Vector2(10, 1), Color.white));
        count.bestFit = true;
        row.m_res.m_progressFill = rt;
        row.m_res.m_progressLabel = count;
        return row;
    }

    public static EventView_LevelChest LevelChest(Transform parent, Vector2 pos)
    {
        var row = Row<EventView_LevelChest>(parent, "LevelChestRow", "LevelChest_Title", "icon_level", pos);
        // With no bar in this row, the description sits lower, at -30. It gets no term here; the
        // page calls Retranslate on this row when the language changes.
        row.m_res.m_descLabel.rectTransform.anchoredPosition = new Vector2(500, -30);
        return row;
    }
}
