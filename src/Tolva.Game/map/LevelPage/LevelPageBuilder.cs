/*
 * Assembles the level page's object tree and wires its components together. Build wraps BuildPage
 * in a template and instantiates it under the parent; BuildPage makes the canvas, the backdrop and
 * the scrolling list, and hands the list templates that run BuildCollapsed and BuildExpanded. Both
 * chapter builders start from ChapterRoot and Title, and BuildExpanded adds a BuildItem cell for
 * each level. Sizes here feed the list's layout: it reads chapter heights from the pooled views
 * and the row pitch from m_levelRowHeight. Clicks go to methods on the views and items, which find
 * their owner by searching up through the parents, so the nesting matters.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS.LevelViewNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// Builds the level page in code: its own canvas, a soft backdrop, the masked level list and the two chapter
/// templates (a title bar; a title bar over a panel with a grid of 20 round level buttons in 5 columns).
/// </summary>
public static class LevelPageBuilder
{
    public const string kCollapsedTemplatePath = "LevelPage/CollapsedChapter";
    public const string kExpandedTemplatePath = "LevelPage/ExpandedChapter";

    public const float kChapterWidth = 1000f;
    public const float kTitleHeight = 140f;
    /// <summary>
    /// Five columns take 930 of the chapter's 1000 units. The row pitch is also what the list
    /// subtracts for each empty row of a short last chapter, so grid and list must share this
    /// value.
    /// </summary>
    public const float kColumnPitch = 186f, kRowPitch = 214f;
    /// <summary>
    /// The grid starts 28 units below the title bar, which ends at 140.
    /// </summary>
    const float kGridTop = 168f, kGridBottom = 34f;
    /// <summary>
    /// 168 + 4 * 214 + 34 = 1058. The 4 rows come from 20 levels in 5 columns, so this must change
    /// along with LevelView.kMaxLevelInChapter or the column count. A last chapter of 5 levels
    /// drops three rows and becomes 1058 - 642 = 416 high.
    /// </summary>
    public static readonly float kExpandedHeight = kGridTop + 4 * kRowPitch + kGridBottom;

    static readonly Vector2 kTop = new(0.5f, 1f), kCentre = new(0.5f, 0.5f);
    static readonly Color kTitleOutline = new(0.16f, 0.06f, 0.36f, 0.6f);

    /// <summary>The whole page under the parent (the pager's content), filling it; the pager lays it out.</summary>
    public static LevelPageView Build(Transform parent)
    {
        // Comes before the template is instantiated because the builders ask for these sprites as
        // they run.
        LevelPageArt.StartBuilding();
        var page = new Template("LevelPage", BuildPage).Instantiate(parent);
        return page.GetComponent<LevelPageView>();
    }

    static GameObject BuildPage(Transform parent)
    {
        var go = GameObject.CreateUI("LevelPage", parent);
        go.rectTransform.SetFill();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";

        // Takes no raycasts, so it can't catch presses meant for the page.
        var backdrop = UIBuild.Fill(go.transform, "Backdrop").gameObject.AddComponent<Image>();
        backdrop.sprite = UISprites.VerticalGradient;
        backdrop.color = new Color(0.55f, 0.78f, 1f);
        backdrop.raycastTarget = false;

        var listRect = UIBuild.Fill(go.transform, "LevelList");
        listRect.SetFill(new Vector2(24, 0), new Vector2(-24, 0));
        listRect.gameObject.AddComponent<RectMask2D>();
        // A clear backdrop takes the presses between the chapters, so the list scrolls from the gaps too.
        listRect.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var content = GameObject.CreateUI("Content", listRect).rectTransform;
        // Anchored across the viewport's top edge with its pivot there, so a taller content grows
        // downwards and chapters sit at negative y, as CalculateLayoutData places them. A zero
        // width delta keeps it as wide as the viewport.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;

        var list = listRect.gameObject.AddComponent<LevelView>();
        list.content = content;
        // The list's own rectangle is also its viewport, so the size OnLayout reads is the masked
        // area.
        list.viewport = listRect;
        list.horizontal = false;
        list.vertical = true;
        // Lets GenerateLevel shorten a last chapter that has fewer than four rows; at 0 it would
        // keep the full height.
        list.m_levelRowHeight = kRowPitch;
        list.m_collapsedLevelChapterViewPrefab = new Template(kCollapsedTemplatePath, BuildCollapsed);
        list.m_expandedLevelChapterViewPrefab = new Template(kExpandedTemplatePath, BuildExpanded);
        // One view of each look waits in the pools from the start; the list reads the chapter heights from them.
        BuildCollapsed(content);
        BuildExpanded(content);

        // Added after the list because LevelPageView's Awake searches its children for a LevelView
        // when the field is empty, then subscribes to its level clicks.
        var view = go.AddComponent<LevelPageView>();
        view.m_canvas = canvas;
        view.m_levelView = list;
        return go;
    }

    /// <summary>
    /// Root shared by both looks, parked at the pool position until the list places it. It hangs by
    /// its top edge, which matches the list's chapter positions: a chapter reaches from y down to y
    /// - height. The height given here is what TemplateHeight later reads as the chapter height.
    /// </summary>
    static RectTransform ChapterRoot(Transform parent, string name, float height)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt.Place(kTop, new Vector2(kChapterWidth, height), LevelViewObjectUpdate.m_inPoolAnchorPosition, kTop);
        return rt;
    }

    /// <summary>
    /// Starts empty, as UpdateTitle writes the text once a chapter is attached. In the 1000-unit
    /// bar a width of 640 leaves 180 on each side, enough for the icon at the right end, which
    /// reaches 128 units in at most.
    /// </summary>
    static Text Title(Transform parent)
    {
        var t = UIBuild.Label(parent, "Title", "", 66, kCentre, new Vector2(640, 100), new Vector2(0, 6), Color.white);
        t.outline = 4f;
        t.outlineColor = kTitleOutline;
        t.bestFit = true;
        return t;
    }

    static GameObject BuildCollapsed(Transform parent)
    {
        var root = ChapterRoot(parent, "CollapsedChapter", kTitleHeight);
        var view = root.gameObject.AddComponent<CollapsedLevelChapterView>();
        view.m_transform = root;
        view.m_normalBGSprite = LevelPageArt.ChapterBar;
        view.m_lockedBGSprite = LevelPageArt.LockedChapterBar;
        var bg = UIBuild.Image(root, "Background", kCentre, new Vector2(kChapterWidth, kTitleHeight), Vector2.Zero, Color.white, view.m_normalBGSprite);
        bg.type = ImageType.Sliced;
        view.m_backgroundImage = bg;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        // OnTitleClick passes this view to the list, which ignores the tap while a toggle runs or
        // when the folded chapter is locked.
        button.onClick.AddListener(view.OnTitleClick);
        root.gameObject.AddComponent<LevelChapterTitle>().m_transform = root;
        view.m_chapterTitleLabel = Title(bg.transform);
        // The lock and the arrow below share one spot at the bar's right end, so with both active
        // one would cover the other.
        var lockIcon = UIBuild.Image(bg.transform, "Lock", new Vector2(1, 0.5f), new Vector2(92, 92), new Vector2(-82, 6), Color.white, EndPanelArt.Lock);
        lockIcon.raycastTarget = false;
        view.m_lockIcon = lockIcon.gameObject;
        var arrow = UIBuild.Image(bg.transform, "Arrow", new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-82, 6), Color.white, LevelPageArt.Arrow);
        arrow.raycastTarget = false;
        view.m_arrowIcon = arrow.gameObject;
        // Runs last, when the chapter's buttons are in place.
        UIButtonSound.EnsureOnAll(root);
        return root.gameObject;
    }

    static GameObject BuildExpanded(Transform parent)
    {
        var root = ChapterRoot(parent, "ExpandedChapter", kExpandedHeight);
        var view = root.gameObject.AddComponent<ExpandedLevelChapterView>();
        view.m_transform = root;
        view.m_passSprite = LevelPageArt.PassButton;
        view.m_currentSprite = LevelPageArt.CurrentButton;
        // The index is the number of stars, so m_starSprites[2] holds the row with two filled.
        for (int i = 0; i < view.m_starSprites.Length; i++) view.m_starSprites[i] = LevelPageArt.Stars(i);

        // The panel hangs from under the middle of the title bar and stretches with the chapter's height.
        var panelRect = GameObject.CreateUI("Panel", root).rectTransform;
        panelRect.anchorMin = Vector2.Zero;
        panelRect.anchorMax = Vector2.One;
        panelRect.offsetMin = new Vector2(18, 0);
        panelRect.offsetMax = new Vector2(-18, -kTitleHeight / 2);
        var panel = panelRect.gameObject.AddComponent<Image>();
        panel.sprite = LevelPageArt.ChapterPanel;
        panel.type = ImageType.Sliced;
        panelRect.gameObject.AddComponent<LevelChapterBackground>().m_transform = panelRect;

        // Created after the panel so that it lies over the panel's top edge. The position is that
        // of its centre: 70 below the root's top, so the bar spans 0 to 140.
        var titleRect = UIBuild.Rect(root, "TitleBar", kTop, new Vector2(kChapterWidth, kTitleHeight), new Vector2(0, -kTitleHeight / 2));
        titleRect.gameObject.AddComponent<LevelChapterTitle>().m_transform = titleRect;
        var bar = titleRect.gameObject.AddComponent<Image>();
        bar.sprite = LevelPageArt.ChapterBar;
        bar.type = ImageType.Sliced;
        var button = titleRect.gameObject.AddComponent<Button>();
        button.targetGraphic = bar;
        button.onClick.AddListener(view.OnTitleClick);
        view.m_chapterTitleLabel = Title(titleRect);
        var fold = UIBuild.Image(titleRect, "Arrow", new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-82, 6), Color.white, LevelPageArt.Arrow);
        fold.raycastTarget = false;
        // Turns the down arrow upwards, since a tap here folds the chapter.
        fold.transform.localRotationZ = 180f;

        // The centre lies at -(168 + 2 * 214) = -596, so the 856-unit grid spans -168 to -1024 and
        // leaves 34 below it. Hanging from the top, it keeps its place when a short chapter's
        // height shrinks.
        var grid = UIBuild.Rect(root, "Levels", kTop, new Vector2(kColumnPitch * 5, 4 * kRowPitch), new Vector2(0, -kGridTop - 2 * kRowPitch));
        view.m_levelItemContainer = grid;
        for (int i = 0; i < LevelView.kMaxLevelInChapter; i++)
        {
            // Fills row by row from the top left, with positions measured from the grid's centre.
            // Index 7 gives col 2, row 1, hence x = 0 and y = 321 - 214 = 107. Items are added in
            // index order, so an item's place in m_levelItems equals its m_levelIndex.
            int col = i % 5, row = i / 5;
            view.m_levelItems.Add(BuildItem(grid, i, new Vector2((col - 2) * kColumnPitch, 1.5f * kRowPitch - row * kRowPitch)));
        }
        UIButtonSound.EnsureOnAll(root);
        return root.gameObject;
    }

    /// <summary>
    /// Builds one cell with an open and a locked look, one over the other under Ctrl. It starts in
    /// the open look, with the locked one inactive.
    /// </summary>
    static LevelChapterLevelItem BuildItem(Transform grid, int index, Vector2 position)
    {
        var rt = UIBuild.Rect(grid, "Level" + (index + 1), kCentre, new Vector2(kColumnPitch - 10, kRowPitch - 10), position);
        var item = rt.gameObject.AddComponent<LevelChapterLevelItem>();
        item.m_transform = rt;
        item.m_levelIndex = index;
        // This clear image is the press area for the whole 176 by 204 cell, as the disc, stars and
        // lock images take no raycasts.
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        var ctrl = UIBuild.Rect(rt, "Ctrl", kCentre, rt.sizeDelta, Vector2.Zero);
        item.m_ctrlTransform = ctrl;

        var open = UIBuild.Rect(ctrl, "Unlocked", kCentre, rt.sizeDelta, Vector2.Zero);
        item.m_unlockedGameObject = open.gameObject;
        var disc = UIBuild.Image(open, "Background", kCentre, new Vector2(160, 160), new Vector2(0, 22), Color.white, LevelPageArt.CurrentButton);
        disc.raycastTarget = false;
        item.m_normalBackgroundImage = disc;
        var label = UIBuild.Label(disc.transform, "Number", (index + 1).ToString(), 62, kCentre, new Vector2(130, 90), new Vector2(0, 2), Color.white);
        label.outline = 4f;
        label.outlineColor = new Color(0.1f, 0.1f, 0.3f, 0.55f);
        label.bestFit = true;
        item.m_levelNameLabel = label;
        var stars = UIBuild.Image(open, "Stars", kCentre, new Vector2(150, 56), new Vector2(0, -76), Color.white, LevelPageArt.Stars(0));
        stars.raycastTarget = false;
        item.m_starImage = stars;

        var locked = UIBuild.Rect(ctrl, "Locked", kCentre, rt.sizeDelta, Vector2.Zero);
        item.m_lockedGameObject = locked.gameObject;
        UIBuild.Image(locked, "Background", kCentre, new Vector2(160, 160), new Vector2(0, 22), Color.white, LevelPageArt.LockedButton).raycastTarget = false;
        UIBuild.Image(locked, "Lock", kCentre, new Vector2(88, 88), new Vector2(0, 24), Color.white, EndPanelArt.Lock).raycastTarget = false;
        locked.gameObject.SetActive(false);

        var button = rt.gameObject.AddComponent<Button>();
        // The button's target is the visible disc, because a tint on the clear press area would
        // not be seen.
        button.targetGraphic = disc;
        // OnClick searches the parents for the ExpandedLevelChapterView, so the item must stay
        // under its chapter's root for taps to arrive.
        button.onClick.AddListener(item.OnClick);
        return item;
    }
}
