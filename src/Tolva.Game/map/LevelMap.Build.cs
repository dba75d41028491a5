/*
 * Creates the map's object tree and hands the parts to the LevelMap and its LevelMapHud. Build
 * makes the root and an inactive view, puts the camera and canvas under it, then calls the helpers
 * for the pager, the top bar and a bottom bar per skin, and ends with the dialogs and the black
 * loading screen. The helpers return their manager component, and Build stores it in a field.
 * Creation order matters, because it is also the sibling order on the canvas: sky, pager, top bar,
 * bottom bars, then panels.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS.BottomBarNS;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

// The map scene built in code: camera, canvas, top bar, the pager of pages, the two skins' bottom bars, dialogs.
public sealed partial class LevelMap
{
    /// <summary>
    /// Used for the bars themselves and for the pager's insets, so the pages end where the bars
    /// begin.
    /// </summary>
    public const float kTopBarHeight = 170f, kBottomBarHeight = 210f;
    static readonly Color kSky = new(0.36f, 0.62f, 0.9f);
    /// <summary>
    /// Indexed by skin, like kHighlightColours. Both need an entry for each skin that Build
    /// creates.
    /// </summary>
    static readonly Color[] kBarColours = { new(0.22f, 0.2f, 0.5f, 0.96f), new(0.12f, 0.36f, 0.3f, 0.96f) };
    static readonly Color[] kHighlightColours = { new(1f, 0.72f, 0.25f), new(0.98f, 0.5f, 0.55f) };

    public static void Build(Scene scene)
    {
        var root = new GameObject("LevelMap");
        var view = new GameObject("View", root.transform);
        // Switched off before anything is added under it, so the camera, the canvas and their
        // children are built in an inactive hierarchy.
        view.SetActive(false);
        var camGo = new GameObject("MapCamera", view.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        // The level and editor starts lower this to 0. StartLevelCo puts 10 back when the game
        // scene does not show, so a change here has to be made there as well.
        cam.depth = 10;
        cam.backgroundColor = kSky;
        var map = root.AddComponent<LevelMap>();
        map.m_viewRoot = view;
        map.m_camera = cam;
        var canvas = UIBuild.Canvas(view.transform, "MapCanvas", cam);
        var canvasRt = canvas.gameObject.rectTransform;
        map.m_rootTransform = canvasRt;
        var hud = canvas.gameObject.AddComponent<LevelMapHud>();
        hud.m_levelMap = map;
        hud.m_rootCanvas = canvas;
        map.m_hud = hud;

        // Created before its siblings, so it lies behind them, and it takes no raycasts, so
        // touches go to the pager and the bars.
        var sky = UIBuild.Fill(canvasRt, "Sky").gameObject.AddComponent<Image>();
        sky.sprite = UISprites.VerticalGradient;
        sky.color = new Color(0.55f, 0.8f, 1f);
        sky.raycastTarget = false;

        map.m_pageViewManager = BuildPager(canvasRt);
        map.m_pageViewManager.m_rootCanvas = canvas;
        map.m_topBarManager = BuildTopBar(canvasRt, out var topSkins);

        // The length must match the array BuildTopBar returns, since topSkins is read with the
        // same index.
        var skins = new LevelMapHud.UISkin[2];
        for (int i = 0; i < skins.Length; i++)
            skins[i] = new LevelMapHud.UISkin { topBarSkin = topSkins[i], bottomBarManager = BuildBottomBar(canvasRt, i), settingsSprite = UISprites.Disc };
        hud.m_skins = skins;

        map.m_scenePanelManager = ScenePanelManager.Create(canvasRt, cam);
        MapPanelTemplates.RegisterAll(map.m_scenePanelManager);
        // A child of the view rather than of the map canvas. It stays hidden until a scene start
        // fades it in.
        map.m_blackLoading = BlackLoading.Create(view.transform, cam);
        map.m_blackLoading.Hide();
    }

    /// <summary>
    /// The pager fills the canvas except for the two bars: on a canvas 1920 high it gets 1920 - 210
    /// - 170 = 1540.
    /// </summary>
    static PageViewManager BuildPager(RectTransform parent)
    {
        var go = GameObject.CreateUI("Pager", parent);
        var rt = go.rectTransform;
        rt.SetFill(new Vector2(0, kBottomBarHeight), new Vector2(0, -kTopBarHeight));
        go.AddComponent<RectMask2D>();
        // A clear backing so a drag anywhere on the page turns it.
        var backing = go.AddComponent<Image>();
        backing.color = new Color(1, 1, 1, 0);
        var content = GameObject.CreateUI("Pages", rt).rectTransform;
        content.Place(new Vector2(0, 0.5f), new Vector2(1080, 1000), Vector2.Zero, new Vector2(0, 0.5f));
        // The pages are built in the order of kPages, before the scroll and manager components are
        // added, so those come to a content that already has its pages.
        foreach (var (_, build) in MapPages.kPages) build(content);
        var scroll = go.AddComponent<ScrollRect>();
        scroll.viewport = rt;
        scroll.content = content;
        scroll.movementType = ScrollMovementType.Elastic;
        go.AddComponent<PageScroll>();
        var manager = go.AddComponent<PageViewManager>();
        return manager;
    }

    static TopBarManager BuildTopBar(RectTransform parent, out GameObject[] skins)
    {
        // The fixed width given here is replaced straight away. Anchors from 0 to 1 with a
        // sizeDelta.X of 0 make the bar as wide as its parent, and the top pivot keeps its 170
        // height hanging from the upper edge.
        var bar = UIBuild.Rect(parent, "TopBar", new Vector2(0.5f, 1f), new Vector2(1080, kTopBarHeight), Vector2.Zero);
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0, kTopBarHeight);
        bar.anchoredPosition = Vector2.Zero;
        skins = new GameObject[2];
        // The skin backgrounds are made before the buttons and labels, so they lie behind them.
        // Both skins share those controls and differ in the background alone.
        for (int i = 0; i < skins.Length; i++)
        {
            var back = UIBuild.Fill(bar, "TopBarSkin" + (i + 1)).gameObject.AddComponent<Image>();
            back.color = kBarColours[i];
            back.raycastTarget = false;
            skins[i] = back.gameObject;
        }
        var top = bar.gameObject.AddComponent<TopBarManager>();
        // Coins on the left: the coin and its count, a tap opens the shop.
        var coin = UIBuild.Button(bar, "CoinButton", "", new Vector2(0f, 0.5f), new Vector2(360, 110), new Vector2(210, 0), new Color(0.1f, 0.1f, 0.25f, 0.6f), out _);
        // The icon takes no raycasts, which leaves the tap to the button beneath it.
        UIBuild.Image(coin.transform, "Coin", new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(55, 0), Color.white, UISprites.Coin).raycastTarget = false;
        top.m_coinLabel = UIBuild.Label(coin.transform, "Coins", "0", 60, new Vector2(0.5f, 0.5f), new Vector2(220, 90), new Vector2(30, 0), Color.white);
        top.m_coinLabel.outline = 3f;
        top.m_coinButton = coin;
        coin.gameObject.AddComponent<UICoinView>().m_label = top.m_coinLabel;
        // Lives in the middle, with the time to the next life beside them.
        var heart = UIBuild.Image(bar, "Heart", new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(-70, 10), new Color(0.95f, 0.3f, 0.4f), UISprites.Disc);
        heart.raycastTarget = false;
        top.m_livesLabel = UIBuild.Label(heart.transform, "Lives", "5", 60, new Vector2(0.5f, 0.5f), new Vector2(96, 90), Vector2.Zero, Color.white);
        top.m_livesLabel.outline = 3f;
        // Shares its place and size with the lives count and starts hidden, so the two do not
        // overlap. UILivesCountView below gets references to both.
        var unlimited = UIBuild.Label(heart.transform, "Unlimited", "∞", 60, new Vector2(0.5f, 0.5f), new Vector2(96, 90), Vector2.Zero, Color.white);
        unlimited.outline = 3f;
        unlimited.gameObject.SetActive(false);
        var count = heart.gameObject.AddComponent<UILivesCountView>();
        count.m_livesCountLabel = top.m_livesLabel;
        count.m_unlimitedLivesObject = unlimited.gameObject;
        top.m_livesTimeLabel = UIBuild.Label(bar, "LivesTime", "", 46, new Vector2(0.5f, 0.5f), new Vector2(300, 80), new Vector2(90, 10), Color.white, TextAlign.MiddleLeft);
        top.m_livesTimeLabel.outline = 2f;
        top.m_livesTimeLabel.bestFit = true;
        top.m_livesTimeLabel.gameObject.AddComponent<UILivesTimeView>().m_nextRecoverTimeLabel = top.m_livesTimeLabel;
        // Settings on the right.
        var settings = UIBuild.Button(bar, "SettingsButton", "", new Vector2(1f, 0.5f), new Vector2(110, 110), new Vector2(-80, 0), new Color(0.95f, 0.7f, 0.3f), out _);
        UIBuild.Image(settings.transform, "Gear", new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero, Color.white, UISprites.Ring).raycastTarget = false;
        top.m_settingsButton = settings;
        return top;
    }

    /// <summary>
    /// Skins count from 0 but the object names from 1: skin 0 becomes BottomBar1 with the first bar
    /// and highlight colours.
    /// </summary>
    static BottomBarManager BuildBottomBar(RectTransform parent, int skin) =>
        BottomBarBuilder.Build(parent, "BottomBar" + (skin + 1), kBottomBarHeight, kBarColours[skin], kHighlightColours[skin]);
}
