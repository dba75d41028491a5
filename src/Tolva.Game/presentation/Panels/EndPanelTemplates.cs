using System.Collections;
using System.Numerics;
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

public static partial class InGamePanelTemplates
{
    static partial void RegisterEndPanels(ScenePanelManager manager) => EndPanelTemplates.Register(manager);
}

/// <summary>
/// The templates of the dialogs that end a level (revive and lose), the pre-game booster purchase, and the two
/// offers' stand-ins, built in code.
/// </summary>
public static class EndPanelTemplates
{
    static readonly Vector2 kCenter = new(0.5f, 0.5f);
    static readonly Vector2 kTop = new(0.5f, 1f);
    static readonly Color kInk = new(0.36f, 0.22f, 0.12f);
    static readonly Color kGreen = new(0.33f, 0.78f, 0.3f);
    static readonly Color kPink = new(0.96f, 0.36f, 0.62f);
    static readonly Color kHardRibbon = new(0.62f, 0.18f, 0.55f);

    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplates();
        if (manager == null) return;
        manager.AddPanelTemplate<RevivePanel>(RevivePanel.kTemplatePath);
        manager.AddPanelTemplate<LosePanel>(LosePanel.kTemplatePath);
        manager.AddPanelTemplate<BuyPreWarBoosterPanel>(BuyPreWarBoosterPanel.kTemplatePath);
        manager.AddPanelTemplate<DontGiveUpOfferPanel>(DontGiveUpOfferPanel.kTemplatePath);
        manager.AddPanelTemplate<SpecialLevelOfferPanel>(SpecialLevelOfferPanel.kTemplatePath);
    }

    public static void RegisterTemplates()
    {
        Add(RevivePanel.kTemplatePath, BuildRevive);
        Add(LosePanel.kTemplatePath, BuildLose);
        Add(BuyPreWarBoosterPanel.kTemplatePath, BuildBuyPreWarBooster);
        Add(DontGiveUpOfferPanel.kTemplatePath, p => BuildOfferStandIn<DontGiveUpOfferPanel>(p, "DontGiveUpOfferPanel"));
        Add(SpecialLevelOfferPanel.kTemplatePath, p => BuildOfferStandIn<SpecialLevelOfferPanel>(p, "SpecialLevelOfferPanel"));
    }

    static void Add(string path, Func<Transform, GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    static void RegisterTextSprites()
    {
        TextSprites.Register("Coin", UISprites.Coin);
        TextSprites.Register("coin", UISprites.Coin);
    }

    // ---------------------------------------------------------------- shared pieces

    /// <summary>The ribbon's colour per skin: normal, then hard.</summary>
    static void AddRibbonSkin(GameObject panel, Color normal)
    {
        var skins = panel.AddComponent<PanelSkinManager>();
        var ribbon = panel.transform.Find("Window/Ribbon");
        var img = ribbon != null ? ribbon.GetComponent<Image>() : null;
        if (img == null) return;
        var skin = ribbon.gameObject.AddComponent<PanelSkinImageColor>();
        skin.m_image = img;
        skin.m_colors = new[] { normal, kHardRibbon };
        skins.AddSkin(skin);
        skin.m_skinIsAdded = true;
    }

    static Text Caption(Transform parent, string name, string term, float size, Vector2 anchor, Vector2 box, Vector2 pos, Color color)
    {
        var t = UIBuild.Label(parent, name, LanguageManager.GetTr(term), size, anchor, box, pos, color);
        t.bestFit = true;
        return t;
    }

    static Text Outlined(Text t, float width = 3f)
    {
        t.outline = width;
        t.outlineColor = new Color(0, 0, 0, 0.4f);
        return t;
    }

    static Image Picture(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var img = UIBuild.Image(parent, name, anchor, size, pos, Color.white, sprite);
        img.type = ImageType.Simple;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A small "+N" bubble badge: a glossy bubble with the count on it.</summary>
    static void BubbleBadge(Transform parent, string name, int count, Vector2 pos, float size)
    {
        var ball = Picture(parent, name, BubbleArt.Get("color_3"), kCenter, new Vector2(size, size), pos);
        Outlined(UIBuild.Label(ball.transform, "Count", "+" + count, size * 0.42f, kCenter, new Vector2(size, size), Vector2.Zero, Color.white), 4f);
    }

    static RewardLevelData s_rewardData;

    sealed class RewardLevelData
    {
        public BubbleDef bomb, fireball;
    }

    // Booster bubbles of the revive's reward levels: level 1 none, level 2 a bomb, level 3 a bomb and a fire ball.
    static RewardLevelData RewardBoosters()
    {
        if (s_rewardData != null) return s_rewardData;
        var data = new RewardLevelData();
        foreach (var b in BoosterInfo.LoadAll())
        {
            if (b.boosterName == GameItemName.Name.Bomb) data.bomb = b.bubbleDef;
            else if (b.boosterName == GameItemName.Name.Fireball) data.fireball = b.bubbleDef;
        }
        if (data.bomb == null || data.fireball == null)
            Debug.LogError("RevivePanel: the booster data has no bomb or fire ball; those reward levels grant bubbles only");
        s_rewardData = data;
        return data;
    }

    static Sprite BoosterSprite(BubbleDef def) => def == null ? null : def.prefabType switch
    {
        BubblePrefab.Type.Bomb => BubbleArt.Get("bomb"),
        BubblePrefab.Type.BigBomb => BubbleArt.Get("bigbomb"),
        BubblePrefab.Type.FireBall => BubbleArt.Get("fireball"),
        BubblePrefab.Type.Rainbow => BubbleArt.Get("rainbow"),
        BubblePrefab.Type.Lightning => BubbleArt.Get("lightning"),
        _ => BubbleArt.Get("random_booster"),
    };

    // ---------------------------------------------------------------- revive

    static GameObject BuildRevive(Transform parent)
    {
        RegisterTextSprites();
        var window = new Vector2(940, 1400);
        var ribbon = new Color(0.98f, 0.5f, 0.24f);
        var go = UIBuild.Dialog(parent, "RevivePanel", LanguageManager.GetTr("Revive_Title"), window, ribbon, out var parts);
        var body = parts.body;

        // The player's coins, with the add-coin button beside them.
        var chip = UIBuild.Image(body, "CoinChip", kTop, new Vector2(300, 92), new Vector2(-250, -50), new Color(0.55f, 0.36f, 0.2f), UISprites.RoundedPanel);
        chip.raycastTarget = false;
        Picture(chip.transform, "Coin", UISprites.Coin, new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(40, 0));
        var balance = Outlined(UIBuild.Label(chip.transform, "Balance", "0", 50, kCenter, new Vector2(150, 80), new Vector2(-2, 0), Color.white), 2f);
        var addImg = UIBuild.Image(chip.transform, "AddCoinButton", new Vector2(1f, 0.5f), new Vector2(78, 78), new Vector2(-42, 0), kGreen, UISprites.Disc);
        Picture(addImg.transform, "Plus", UISprites.Cross, kCenter, new Vector2(46, 46), Vector2.Zero).rectTransform.localRotationZ = 45f;
        var addCoin = addImg.gameObject.AddComponent<Button>();
        addCoin.targetGraphic = addImg;

        // The goal and the loss views share one masked frame; the loss view slides in over the goal.
        var frame = UIBuild.Image(body, "ViewFrame", kTop, new Vector2(800, 400), new Vector2(0, -330), new Color(0.89f, 0.8f, 0.66f), UISprites.Inset);
        frame.raycastTarget = false;
        var viewport = UIBuild.Fill(frame.transform, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();

        var goal = UIBuild.Rect(viewport, "Goal", kCenter, new Vector2(800, 400), Vector2.Zero);
        Caption(goal, "Caption", "Revive_Goal", 54, kTop, new Vector2(720, 80), new Vector2(0, -60), kInk);
        var bubbleGo = Picture(goal, "TargetBubble", BubbleArt.Get("color_1"), kCenter, new Vector2(190, 190), new Vector2(-130, -40)).gameObject;
        var gemGo = Picture(goal, "TargetGem", BubbleArt.Get("gem_3"), kCenter, new Vector2(190, 190), new Vector2(-130, -40)).gameObject;
        var targetCount = Outlined(UIBuild.Label(goal, "TargetCount", "0", 120, kCenter, new Vector2(300, 170), new Vector2(120, -40), new Color(1f, 0.86f, 0.3f), TextAlign.MiddleLeft), 5f);
        targetCount.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.9f);

        var lose = UIBuild.Rect(viewport, "Lose", kCenter, new Vector2(800, 400), Vector2.Zero);
        Caption(lose, "Caption", "Revive_LoseItems", 50, kTop, new Vector2(720, 120), new Vector2(0, -80), new Color(0.7f, 0.16f, 0.12f));
        var lossIcon = Picture(lose, "Icon", EndPanelArt.Star, kCenter, new Vector2(170, 170), new Vector2(-110, -60));
        var lossCount = Outlined(UIBuild.Label(lose, "Count", "0", 110, kCenter, new Vector2(280, 160), new Vector2(130, -60), Color.white, TextAlign.MiddleLeft), 5f);
        lossCount.outlineColor = new Color(0.5f, 0.1f, 0.05f, 0.9f);

        // What a coin revive gives at each reward level: five bubbles, and from level 2 booster bubbles.
        var strip = UIBuild.Image(body, "Rewards", kCenter, new Vector2(800, 230), new Vector2(0, -70), new Color(1f, 1f, 1f, 0.55f), UISprites.RoundedPanel);
        strip.raycastTarget = false;
        Caption(strip.transform, "Caption", "Revive_PlayOnWith", 42, kTop, new Vector2(700, 60), new Vector2(0, -36), kInk);
        var data = RewardBoosters();
        var levels = new List<RevivePanel.RewardLevelInfo>();
        var boostersPerLevel = new[] { new BubbleDef[0], new[] { data.bomb }, new[] { data.bomb, data.fireball } };
        for (int l = 0; l < 3; l++)
        {
            var row = UIBuild.Rect(strip.transform, "Level" + (l + 1), kCenter, new Vector2(760, 150), new Vector2(0, -26));
            var defs = new List<BubbleDef>();
            foreach (var d in boostersPerLevel[l]) if (d != null) defs.Add(d);
            int n = 1 + defs.Count;
            float step = 170f, x0 = -(n - 1) * step * 0.5f;
            BubbleBadge(row, "Bubbles", RevivePanel.kCoinReviveBubbles, new Vector2(x0, 0), 136);
            for (int i = 0; i < defs.Count; i++)
            {
                var plus = UIBuild.Label(row, "And" + i, "+", 60, kCenter, new Vector2(40, 80), new Vector2(x0 + step * (i + 0.5f), 0), kInk);
                plus.raycastTarget = false;
                Picture(row, "Booster" + i, BoosterSprite(defs[i]), kCenter, new Vector2(130, 130), new Vector2(x0 + step * (i + 1), 0));
            }
            levels.Add(new RevivePanel.RewardLevelInfo { boosterDefList = defs, display = row.gameObject });
        }

        // Play on for coins: the label on the left, the price with a coin on the right.
        var coinRow = UIBuild.Rect(body, "CoinRow", kCenter, new Vector2(600, 180), new Vector2(0, -300));
        var coinButton = UIBuild.GlossyButton(coinRow, "PlayOnWithCoinButton", LanguageManager.GetTr("Revive_PlayOn"), kCenter, new Vector2(600, 170), Vector2.Zero, kGreen, out var playLabel, 64);
        playLabel.rectTransform.Place(kCenter, new Vector2(270, 120), new Vector2(-130, 4));
        playLabel.alignment = TextAlign.MiddleRight;
        Picture(coinButton.transform, "Coin", UISprites.Coin, kCenter, new Vector2(78, 78), new Vector2(55, 4));
        var price = Outlined(UIBuild.Label(coinButton.transform, "Price", "0", 64, kCenter, new Vector2(180, 120), new Vector2(190, 4), Color.white, TextAlign.MiddleLeft));
        price.outlineColor = new Color(0, 0, 0, 0.35f);

        // The video row: three bubbles for a rewarded video, only at the first revive.
        var videoRow = UIBuild.Rect(body, "VideoRow", kCenter, new Vector2(600, 150), new Vector2(0, -490));
        var videoButton = UIBuild.GlossyButton(videoRow, "PlayOnWithVideoButton", LanguageManager.GetTr("Revive_Free"), kCenter, new Vector2(600, 140), Vector2.Zero, kPink, out var videoLabel, 58);
        videoLabel.rectTransform.Place(kCenter, new Vector2(260, 110), new Vector2(-20, 4));
        Picture(videoButton.transform, "Video", EndPanelArt.Video, new Vector2(0f, 0.5f), new Vector2(100, 100), new Vector2(80, 4));
        BubbleBadge(videoButton.transform, "Bubbles", RevivePanel.kVideoReviveBubbles, new Vector2(215, 4), 96);

        AddRibbonSkin(go, ribbon);
        var p = go.AddComponent<RevivePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_panelSkin = go.GetComponent<PanelSkinManager>();
        p.m_addCoinButton = addCoin;
        p.m_coinBalanceLabel = balance;
        p.m_playOnWithCoinButton = coinButton;
        p.m_coinRowTransform = coinRow;
        p.m_playOnWithVideoAdButton = videoButton;
        p.m_coinLabel = price;
        p.m_videoAdTransform = videoRow;
        p.m_targetCollectBubbleGo = bubbleGo;
        p.m_targetCollectGemGo = gemGo;
        p.m_targetCountLabel = targetCount;
        p.m_collectionCountLabel = lossCount;
        p.m_collectionIconImage = lossIcon;
        p.m_goalTransform = goal;
        p.m_loseTransform = lose;
        p.m_rewardLevels = levels;
        return go;
    }

    // ---------------------------------------------------------------- the pre-game booster bar

    static readonly GameItemName.Name[] kBarItems = { GameItemName.Name.AddBubble, GameItemName.Name.SuperShooter, GameItemName.Name.FireElf };

    /// <summary>The bar of three pre-game boosters in a rounded well.</summary>
    public static RectTransform BuildBoosterBar(Transform parent, Vector2 pos, List<PreWarBoosterItemView> items)
    {
        var bar = UIBuild.Image(parent, "PreWarBoosterBar", kCenter, new Vector2(820, 300), pos, new Color(0.89f, 0.8f, 0.66f), UISprites.Inset);
        bar.raycastTarget = false;
        for (int i = 0; i < kBarItems.Length; i++)
            items.Add(BuildBoosterItem(bar.transform, kBarItems[i], new Vector2((i - 1) * 260, 0)));
        return bar.rectTransform;
    }

    static PreWarBoosterItemView BuildBoosterItem(Transform parent, GameItemName.Name itemName, Vector2 pos)
    {
        var size = new Vector2(230, 250);
        var root = UIBuild.Rect(parent, "Booster" + itemName, kCenter, size, pos);
        var bg = UIBuild.Image(root, "Background", kCenter, size, Vector2.Zero, new Color(1f, 0.98f, 0.93f), UISprites.GlossyButton);
        var tutorialBg = UIBuild.Image(root, "TutorialBackground", kCenter, size + new Vector2(16, 16), Vector2.Zero, new Color(1f, 0.92f, 0.45f), UISprites.GlossyButton);
        tutorialBg.raycastTarget = false;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;

        var usable = UIBuild.Rect(root, "Usable", kCenter, size, Vector2.Zero);
        var icon = Picture(usable, "Icon", EndPanelArt.ForItem(itemName), kCenter, new Vector2(170, 170), new Vector2(0, 16));
        var badge = UIBuild.Rect(usable, "StockBadge", new Vector2(1f, 0f), new Vector2(86, 86), new Vector2(-26, 30));
        var stockDisc = UIBuild.Image(badge, "Stock", kCenter, new Vector2(86, 86), Vector2.Zero, new Color(0.95f, 0.3f, 0.28f), UISprites.Disc);
        stockDisc.raycastTarget = false;
        var stock = Outlined(UIBuild.Label(stockDisc.transform, "Count", "0", 48, kCenter, new Vector2(80, 80), Vector2.Zero, Color.white), 2f);
        var plus = UIBuild.Image(badge, "Plus", kCenter, new Vector2(86, 86), Vector2.Zero, kGreen, UISprites.Disc);
        plus.raycastTarget = false;
        Picture(plus.transform, "Mark", UISprites.Cross, kCenter, new Vector2(52, 52), Vector2.Zero).rectTransform.localRotationZ = 45f;
        stock.gameObject.SetActive(false);

        var locked = UIBuild.Rect(root, "Locked", kCenter, size, Vector2.Zero);
        var shade = UIBuild.Image(locked, "Shade", kCenter, size, Vector2.Zero, new Color(0.55f, 0.52f, 0.5f, 0.85f), UISprites.GlossyButton);
        shade.raycastTarget = false;
        var grey = Picture(locked, "Icon", EndPanelArt.ForItem(itemName), kCenter, new Vector2(150, 150), new Vector2(0, 16));
        grey.color = new Color(0.45f, 0.45f, 0.5f, 0.6f);
        Picture(locked, "Lock", EndPanelArt.Lock, kCenter, new Vector2(110, 110), new Vector2(0, -20));

        var check = UIBuild.Image(root, "Checked", new Vector2(1f, 0f), new Vector2(96, 96), new Vector2(-26, 30), kGreen, UISprites.Disc);
        check.raycastTarget = false;
        check.type = ImageType.Filled;
        check.fillMethod = FillMethod.Radial360;
        Picture(check.transform, "Tick", EndPanelArt.Tick, kCenter, new Vector2(70, 70), Vector2.Zero);

        var v = root.gameObject.AddComponent<PreWarBoosterItemView>();
        v.itemName = itemName;
        v.background = bg;
        v.tutorialBackground = tutorialBg;
        v.button = button;
        v.usableView = usable.gameObject;
        v.lockedView = locked.gameObject;
        v.stockBadge = badge.gameObject;
        v.stockLabel = stock;
        v.plusBadge = plus.gameObject;
        v.checkedImage = check;
        v.m_icon = icon;
        v.permanentCheckedSprite = UISprites.Disc;
        locked.gameObject.SetActive(false);
        return v;
    }

    /// <summary>The explanation page of the pre-game boosters, a hidden overlay inside the dialog.</summary>
    public static PreWarBoosterIntro BuildBoosterIntro(Transform parent)
    {
        var go = GameObject.CreateUI("PreWarBoosterIntro", parent);
        go.rectTransform.SetFill();
        var bg = UIBuild.Fill(go.transform, "Background").gameObject.AddComponent<Image>();
        bg.color = new Color(0.04f, 0.03f, 0.12f, 0.62f);
        var windowSize = new Vector2(900, 1060);
        var window = UIBuild.Rect(go.transform, "Window", kCenter, windowSize, Vector2.Zero);
        UIBuild.Image(window, "Shadow", kCenter, windowSize + new Vector2(60, 60), new Vector2(0, -20), new Color(0, 0, 0, 0.45f), UISprites.SoftShadow).raycastTarget = false;
        UIBuild.Image(window, "Rim", kCenter, windowSize, Vector2.Zero, new Color(0.45f, 0.62f, 0.95f), UISprites.RoundedPanel);
        UIBuild.Image(window, "Face", kCenter, windowSize - new Vector2(28, 28), Vector2.Zero, new Color(0.96f, 0.97f, 1f), UISprites.RoundedPanel);
        Outlined(Caption(window, "Title", "PreWar_Intro_Title", 70, kTop, new Vector2(760, 110), new Vector2(0, -90), Color.white), 4f).outlineColor = new Color(0.1f, 0.2f, 0.5f, 0.7f);
        for (int i = 0; i < kBarItems.Length; i++)
        {
            float y = -250 - i * 230;
            var row = UIBuild.Image(window, "Row" + i, kTop, new Vector2(800, 200), new Vector2(0, y), new Color(1f, 1f, 1f, 1f), UISprites.RoundedPanel);
            row.raycastTarget = false;
            Picture(row.transform, "Icon", EndPanelArt.ForItem(kBarItems[i]), new Vector2(0f, 0.5f), new Vector2(160, 160), new Vector2(100, 0));
            Caption(row.transform, "Name", "PreWar_" + kBarItems[i], 50, new Vector2(0f, 0.5f), new Vector2(560, 70), new Vector2(480, 42), new Color(0.15f, 0.25f, 0.55f)).alignment = TextAlign.MiddleLeft;
            var desc = UIBuild.Label(row.transform, "Desc", LanguageManager.GetTr("PreWar_" + kBarItems[i] + "_Desc"), 38, new Vector2(0f, 0.5f), new Vector2(560, 100), new Vector2(480, -36), new Color(0.3f, 0.3f, 0.38f), TextAlign.MiddleLeft);
            desc.raycastTarget = false;
        }
        var ok = UIBuild.GlossyButton(window, "CloseButton", LanguageManager.GetTr("OK"), new Vector2(0.5f, 0f), new Vector2(420, 150), new Vector2(0, 110), kGreen, out _, 64);
        var anim = go.AddComponent<Animation>();
        anim.useUnscaledTime = true;
        anim.playAutomatically = false;
        anim.AddClip(new AnimationClip(PreWarBoosterIntro.kShowClip, 0.3f)
            .SetCurve("Window", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0.6f }, new Keyframe { time = 0.18f, value = 1.06f }, new Keyframe { time = 0.3f, value = 1f }))
            .SetCurve("Window", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0.6f }, new Keyframe { time = 0.18f, value = 1.06f }, new Keyframe { time = 0.3f, value = 1f })));
        anim.AddClip(new AnimationClip(PreWarBoosterIntro.kCloseClip, 0.2f)
            .SetCurve("Window", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 0.2f, 0.6f))
            .SetCurve("Window", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 1, 0.2f, 0.6f)));
        var intro = go.AddComponent<PreWarBoosterIntro>();
        intro.m_closeButton = ok;
        intro.m_animation = anim;
        intro.m_backgroundImage = bg;
        go.SetActive(false);
        return intro;
    }

    // ---------------------------------------------------------------- lose

    static GameObject BuildLose(Transform parent)
    {
        RegisterTextSprites();
        var window = new Vector2(940, 1400);
        var ribbon = new Color(0.4f, 0.5f, 0.95f);
        var go = UIBuild.Dialog(parent, "LosePanel", "", window, ribbon, out var parts);
        var body = parts.body;

        var sad = UIBuild.Rect(body, "OutOfBubbles", kTop, new Vector2(800, 200), new Vector2(0, -100));
        Picture(sad, "Bubble", BubbleArt.Get("color_3"), kCenter, new Vector2(150, 150), new Vector2(-250, 0));
        Caption(sad, "Text", "Lose_Sub", 60, kCenter, new Vector2(520, 150), new Vector2(90, 0), kInk);

        var pill = UIBuild.Image(body, "SelectBoostersPill", kCenter, new Vector2(600, 90), new Vector2(-40, 250), new Color(0.55f, 0.36f, 0.2f), UISprites.RoundedPanel);
        pill.raycastTarget = false;
        var select = Outlined(UIBuild.Label(pill.transform, "SelectBoosters", "", 46, kCenter, new Vector2(520, 80), Vector2.Zero, Color.white), 2f);
        select.bestFit = true;
        var introImg = UIBuild.Image(body, "BoosterIntroButton", kCenter, new Vector2(96, 96), new Vector2(320, 250), new Color(0.35f, 0.6f, 0.98f), UISprites.Disc);
        Outlined(UIBuild.Label(introImg.transform, "Mark", "?", 64, kCenter, new Vector2(96, 96), new Vector2(0, 2), Color.white), 3f);
        var introButton = introImg.gameObject.AddComponent<Button>();
        introButton.targetGraphic = introImg;

        var items = new List<PreWarBoosterItemView>();
        var bar = BuildBoosterBar(body, new Vector2(0, 40), items);

        var playRow = UIBuild.Rect(body, "PlayRow", kCenter, new Vector2(600, 260), new Vector2(0, -250));
        var cost = UIBuild.Label(playRow, "Cost", "", 50, kCenter, new Vector2(600, 70), new Vector2(0, 80), kInk);
        var play = UIBuild.GlossyButton(playRow, "PlayButton", LanguageManager.GetTr("Retry"), kCenter, new Vector2(560, 170), new Vector2(0, -40), kGreen, out _, 72);

        var videoRoot = UIBuild.Rect(body, "RetryWithVideo", kCenter, new Vector2(560, 150), new Vector2(0, -480));
        var video = UIBuild.GlossyButton(videoRoot, "RetryWithVideoButton", LanguageManager.GetTr("Lose_FreeRetry"), kCenter, new Vector2(560, 140), Vector2.Zero, kPink, out var videoLabel, 56);
        videoLabel.rectTransform.Place(kCenter, new Vector2(340, 110), new Vector2(50, 4));
        Picture(video.transform, "Video", EndPanelArt.Video, new Vector2(0f, 0.5f), new Vector2(100, 100), new Vector2(80, 4));

        var intro = BuildBoosterIntro(go.transform);
        AddRibbonSkin(go, ribbon);
        var p = go.AddComponent<LosePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_panelSkin = go.GetComponent<PanelSkinManager>();
        p.m_titleLabel = parts.title;
        p.m_playButton = play;
        p.m_boosterIntroButton = introButton;
        p.m_retryWithVideoButton = video;
        p.m_retryWithVideoTransform = videoRoot;
        p.m_playRowTransform = playRow;
        p.m_coinPlayLabel = cost;
        p.m_preWarBoosterBarTransform = bar;
        p.m_boosterItems = items;
        p.m_selectBoostersLabel = select;
        p.m_preWarBoosterIntro = intro;
        return go;
    }

    // ---------------------------------------------------------------- buy pre-game booster

    static GameObject BuildBuyPreWarBooster(Transform parent)
    {
        RegisterTextSprites();
        var window = new Vector2(940, 1200);
        var go = UIBuild.Dialog(parent, "BuyPreWarBoosterPanel", "", window, new Color(0.98f, 0.62f, 0.2f), out var parts);
        var body = parts.body;
        var glow = Picture(body, "Glow", EndPanelArt.Star, kTop, new Vector2(300, 300), new Vector2(0, -130));
        glow.color = new Color(1f, 1f, 1f, 0.35f);
        var icon = Picture(body, "Icon", EndPanelArt.AddBubble, kTop, new Vector2(230, 230), new Vector2(0, -130));
        var desc = UIBuild.Label(body, "Desc", "", 46, kTop, new Vector2(760, 150), new Vector2(0, -330), kInk);
        desc.bestFit = true;

        var items = new List<BuyPreWarBoosterItem>();
        for (int i = 0; i < 3; i++)
        {
            var card = UIBuild.Image(body, "Bundle" + i, kCenter, new Vector2(250, 400), new Vector2((i - 1) * 275, -200), new Color(1f, 1f, 1f, 0.85f), UISprites.RoundedPanel);
            card.raycastTarget = false;
            var bundleIcon = Picture(card.transform, "Icon", EndPanelArt.AddBubble, kTop, new Vector2(150, 150), new Vector2(0, -100));
            var count = Outlined(UIBuild.Label(card.transform, "Count", "x1", 60, kTop, new Vector2(220, 80), new Vector2(0, -210), new Color(1f, 0.85f, 0.3f)), 4f);
            count.outlineColor = new Color(0.45f, 0.25f, 0.05f, 0.9f);
            var buy = UIBuild.GlossyButton(card.transform, "BuyButton", "", new Vector2(0.5f, 0f), new Vector2(220, 110), new Vector2(0, 75), kGreen, out var priceLabel, 50);
            priceLabel.rectTransform.Place(kCenter, new Vector2(130, 80), new Vector2(28, 3));
            Picture(buy.transform, "Coin", UISprites.Coin, new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(46, 3));
            var item = card.gameObject.AddComponent<BuyPreWarBoosterItem>();
            item.m_icon = bundleIcon;
            item.m_countLabel = count;
            item.m_prizeLabel = priceLabel;
            item.m_button = buy;
            items.Add(item);
        }

        var p = go.AddComponent<BuyPreWarBoosterPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_iconImage = icon;
        p.m_title = parts.title;
        p.m_desc = desc;
        p.m_items = items;
        foreach (var name in kBarItems)
            p.m_gameItemValues.Add(new BuyPreWarBoosterPanel.GameItemDetail
            {
                gameItem = name,
                icon = EndPanelArt.ForItem(name),
                title = "PreWar_" + name,
                content = "PreWar_" + name + "_Desc",
            });
        return go;
    }

    // ---------------------------------------------------------------- offers

    // The offers' own content (what they sell) is not built; the stand-in only says so and closes.
    static GameObject BuildOfferStandIn<T>(Transform parent, string name) where T : UIPanel, new()
    {
        var go = UIBuild.Dialog(parent, name, LanguageManager.GetTr("Offer_Title"), new Vector2(860, 700), new Color(0.85f, 0.35f, 0.75f), out var parts);
        Picture(parts.body, "Star", EndPanelArt.Star, kTop, new Vector2(160, 160), new Vector2(0, -90));
        var text = UIBuild.Label(parts.body, "Message", LanguageManager.GetTr("Offer_NotAvailable"), 50, kCenter, new Vector2(700, 160), new Vector2(0, -40), kInk);
        text.bestFit = true;
        var ok = UIBuild.GlossyButton(parts.body, "OkButton", LanguageManager.GetTr("OK"), new Vector2(0.5f, 0f), new Vector2(380, 140), new Vector2(0, 90), kGreen, out _, 64);
        var p = go.AddComponent<T>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        ok.onClick.AddListener(p.OnCloseClick);
        return go;
    }
}
