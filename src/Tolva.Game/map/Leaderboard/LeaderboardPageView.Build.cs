/*
 * Creates the leaderboard page's object tree and connects it. Build makes the header, the
 * scrolling list and the sign-in view first, then hands the finished parts to the LeaderboardView
 * and last to the page component. BuildRow makes the list rows, the player's own row and the
 * sample row of the sign-in view, so a change to its layout shows in all three. Build adds no
 * click listeners: the page's Start wires the tabs and the logout button from the fields set here.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS.LeaderboardViewNS;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.LevelMapNS;

/// <summary>The page's objects, built in code: header and tabs, the list with its row template, and the sign-in view.</summary>
public sealed partial class LeaderboardPageView
{
    /// <summary>
    /// Used for the row's background, for the content's width and as the list's item size, so the
    /// three stay equal.
    /// </summary>
    public static readonly Vector2 kRowSize = new(960, 170);
    static readonly Color kRowColor = new(1f, 0.96f, 0.87f);
    static readonly Color kOwnRowColor = new(1f, 0.86f, 0.5f);

    /// <summary>The page under parent, filling it; the pager sizes it later.</summary>
    public static LeaderboardPageView Build(Transform parent)
    {
        var go = GameObject.CreateUI("LeaderboardPage", parent);
        var root = go.rectTransform;
        root.SetFill();
        // The page's own canvas: the pager enables it only while the page is near the view, and the list reads it.
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        var title = Caption(root, "Title", "Leaderboard", 84, kTop, new Vector2(700, 130), new Vector2(0, -110), Color.white);
        Outlined(title, 4f);

        var focus = LeaderboardArt.Get("tab_focus");
        var normal = LeaderboardArt.Get("tab_normal");
        // The global tab starts with the focus sprite, which matches UpdateLeaderboardTypeButton:
        // it treats a list without a board as global.
        var global = Tab(root, "GlobalButton", "LeaderboardGlobal", new Vector2(-220, -250), focus);
        var native = Tab(root, "NativeButton", "LeaderboardRegion", new Vector2(220, -250), normal);
        var logout = UIBuild.Button(root, "LogoutButton", LanguageManager.GetTr("Logout"), kTop, new Vector2(220, 90), new Vector2(400, -110), kRed, out var logoutText, 40f);
        // The text is translated and its length varies, so it is fitted to the button.
        logoutText.bestFit = true;
        // Hidden at first; LateUpdate shows it once an account is logged in.
        logout.gameObject.SetActive(false);

        var listGo = GameObject.CreateUI("List", root);
        var list = listGo.rectTransform;
        // The list stretches with the page, keeping 330 units free at the top for title and tabs
        // and 40 units on the other three sides.
        list.anchorMin = new Vector2(0, 0);
        list.anchorMax = new Vector2(1, 1);
        list.offsetMin = new Vector2(40, 40);
        list.offsetMax = new Vector2(-40, -330);
        var well = listGo.AddComponent<Image>();
        well.sprite = UISprites.Inset;
        well.type = ImageType.Sliced;
        well.color = new Color(0.89f, 0.8f, 0.66f, 0.9f);
        var viewport = UIBuild.Fill(list, "Viewport");
        viewport.SetFill(new Vector2(10, 10), new Vector2(-10, -10));
        // Clips rows that scroll past the viewport's edges, so they do not draw over the header or
        // the list's frame.
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", viewport).rectTransform;
        // Anchor and pivot both sit at the top centre, so the content grows downwards when its
        // height is raised from 0 and the first row stays at the top.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(kRowSize.X, 0);
        var view = listGo.AddComponent<LeaderboardView>();
        view.viewport = viewport;
        view.content = content;
        view.horizontal = false;

        // The player's own row, in a stronger colour. It lives in the content beside the pooled
        // rows but is a single object held by the view, hidden at the start.
        var own = BuildRow(content, "OwnRow", kOwnRowColor);
        own.gameObject.SetActive(false);

        var loading = UIBuild.Rect(list, "Loading", kCentre, new Vector2(300, 300), Vector2.Zero);
        var spinner = UIBuild.Image(loading, "Spinner", kCentre, new Vector2(160, 160), Vector2.Zero, Color.white, UISprites.Ring);
        spinner.raycastTarget = false;
        var empty = UIBuild.Label(list, "Empty", LanguageManager.GetTr("LeaderboardEmpty"), 50, kCentre, new Vector2(820, 300), Vector2.Zero, kBrown);
        empty.bestFit = true;

        var signIn = UIBuild.Rect(list, "SignInView", kCentre, new Vector2(960, 900), Vector2.Zero);
        Body(signIn, "Text", LanguageManager.GetTr("SignInBody"), 52, kTop, new Vector2(860, 200), new Vector2(0, -120));
        var me = BuildRow(signIn, "Me", kOwnRowColor);
        // BuildRow hangs a row from the top and parks it far away. This row is not placed by the
        // list, so anchor, pivot and position are all set again to bring it near the middle of the
        // sign-in view.
        me.m_transform.anchorMin = me.m_transform.anchorMax = kCentre;
        me.m_transform.pivot = kCentre;
        me.m_transform.anchoredPosition = new Vector2(0, 40);
        // Place and medal are both switched off by hand, as this row has no rank. A call to
        // UpdateView would turn one of them on again.
        me.m_positionLabel.gameObject.SetActive(false);
        me.m_rankImage.gameObject.SetActive(false);
        me.m_displayNameLabel.text = LanguageManager.GetTr("SignInName");
        var signInButton = UIBuild.GlossyButton(signIn, "SignInButton", LanguageManager.GetTr("SignIn"), new Vector2(0.5f, 0f), new Vector2(460, 160), new Vector2(0, 140), kBlue, out _, 62f);

        view.m_transform = list;
        // The list rows are made on demand: the template calls BuildRow with the parent it is
        // given, so no list row exists yet when Build returns.
        view.m_itemTemplate = new Template("LeaderboardRow", p => BuildRow(p, "Row", kRowColor).gameObject);
        view.m_itemViewSize = kRowSize;
        view.m_playerItemView = own;
        view.m_loadingView = loading.gameObject;
        view.m_loadingTransform = spinner.transform;
        view.m_emptyView = empty.gameObject;
        view.m_signInView = signIn.gameObject;
        view.m_signInPlayerView = me;
        view.m_fbSignInButton = signInButton;

        // The page component is added last, when all the objects its fields need exist. Its Start
        // reads these fields, so they must be set before it runs.
        var page = go.AddComponent<LeaderboardPageView>();
        page.m_transform = root;
        page.m_canvas = canvas;
        page.m_starLeaderboardView = view;
        page.m_globalButton = global;
        page.m_nativeButton = native;
        page.m_leaderboardTypeButtonFocusSprite = focus;
        page.m_leaderboardTypeButtonNormalSprite = normal;
        page.m_logoutButton = logout;
        // Start sets this link too; setting it here gives the view its page before then.
        view.m_page = page;
        return page;
    }

    static Button Tab(Transform parent, string name, string term, Vector2 pos, Sprite sprite)
    {
        var img = UIBuild.Image(parent, name, kTop, new Vector2(400, 120), pos, Color.white, sprite);
        img.type = ImageType.Sliced;
        var b = img.gameObject.AddComponent<Button>();
        // SetTab changes the sprite through targetGraphic and ignores a tab whose graphic is not
        // an Image, so this link is what makes the focus visible.
        b.targetGraphic = img;
        var label = Caption(img.transform, "Label", term, 54, kCentre, new Vector2(360, 100), Vector2.Zero, Color.white);
        Outlined(label, 3f);
        return b;
    }

    /// <summary>One row: place or medal, picture, name, level and stars, hung from its top edge.</summary>
    static LeaderboardItemView BuildRow(Transform parent, string name, Color color)
    {
        var bg = UIBuild.Image(parent, name, kTop, kRowSize, Vector2.Zero, color, UISprites.RoundedPanel);
        var rt = bg.rectTransform;
        rt.pivot = new Vector2(0.5f, 1f);
        // Parks the new row 10000 units above its anchor, out of sight, until someone places it.
        rt.anchoredPosition = new Vector2(0, 10000);
        var row = bg.gameObject.AddComponent<LeaderboardItemView>();
        row.m_transform = rt;
        var left = new Vector2(0f, 0.5f);
        // Place label and medal share the same spot at x 75; UpdateView keeps just one of them
        // active.
        row.m_positionLabel = UIBuild.Label(rt, "Position", "", 56, left, new Vector2(120, 120), new Vector2(75, 0), kBrown);
        row.m_positionLabel.bestFit = true;
        row.m_rankImage = UIBuild.Image(rt, "Rank", left, new Vector2(110, 110), new Vector2(75, 0), Color.white);
        row.m_rankImage.preserveAspect = true;
        row.m_rankImage.raycastTarget = false;
        // The length of this array decides how many first places get a medal instead of a number.
        row.m_rankSprites = LeaderboardArt.RankSprites();
        var face = UIBuild.Image(rt, "DefaultPicture", left, new Vector2(130, 130), new Vector2(215, 0), Color.white, LeaderboardArt.Get("face"));
        face.raycastTarget = false;
        // Default face and picture frame overlap at x 215 and are switched as a pair by
        // SetPlayerPicture and ClearPlayerPicture.
        row.m_defaultPicture = face.gameObject;
        var frame = UIBuild.Image(rt, "PictureFrame", left, new Vector2(138, 138), new Vector2(215, 0), Color.white, UISprites.Disc);
        frame.raycastTarget = false;
        row.m_pictureFrame = frame.gameObject;
        // A child of the frame, so switching the frame off hides the picture as well. At 126 units
        // inside a frame of 138 it leaves a rim of 6 on each side.
        row.m_playerPictureImage = UIBuild.Image(frame.transform, "Picture", kCentre, new Vector2(126, 126), Vector2.Zero, Color.white);
        row.m_playerPictureImage.raycastTarget = false;
        row.m_playerPictureImage.preserveAspect = true;
        frame.gameObject.SetActive(false);
        row.m_displayNameLabel = UIBuild.Label(rt, "Name", "", 50, left, new Vector2(400, 80), new Vector2(505, 22), kBrown, TextAlign.MiddleLeft);
        // The label is assigned after the component was added, so rich text is turned off here as
        // well as in the row's Awake.
        row.m_displayNameLabel.richText = false;
        row.m_displayNameLabel.bestFit = true;
        var levelCaption = UIBuild.Label(rt, "LevelCaption", LanguageManager.GetTr("Level"), 36, left, new Vector2(200, 56), new Vector2(405, -40), new Color(0.36f, 0.22f, 0.12f, 0.7f), TextAlign.MiddleLeft);
        levelCaption.bestFit = true;
        // The texts 1 here and 0 for the stars stand until UpdateView fills the row.
        row.m_levelLabel = UIBuild.Label(rt, "Level", "1", 40, left, new Vector2(140, 56), new Vector2(560, -40), kBrown, TextAlign.MiddleLeft);
        var right = new Vector2(1f, 0.5f);
        var star = UIBuild.Image(rt, "Star", right, new Vector2(80, 80), new Vector2(-200, 0), Color.white, PanelArt.Get("star"));
        star.preserveAspect = true;
        star.raycastTarget = false;
        row.m_starLabel = UIBuild.Label(rt, "Stars", "0", 52, right, new Vector2(140, 90), new Vector2(-90, 0), kBrown, TextAlign.MiddleLeft);
        row.m_starLabel.bestFit = true;
        return row;
    }
}
