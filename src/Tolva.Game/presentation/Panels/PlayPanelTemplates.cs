using System.Numerics;
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

/// <summary>The in-play dialogs, the win dialog and the shop stand-ins: their templates, built in code.</summary>
public static partial class InGamePanelTemplates
{
    static partial void RegisterPlayPanels(ScenePanelManager manager)
    {
        RegisterPlayTemplates();
        manager.AddPanelTemplate<BubblePausePanel>(BubblePausePanel.kTemplatePath);
        manager.AddPanelTemplate<QuitGamePanel>(QuitGamePanel.kTemplatePath);
        manager.AddPanelTemplate<TargetInfoPanel>(TargetInfoPanel.kTemplatePath);
        manager.AddPanelTemplate<RandomBoosterPanel>(RandomBoosterPanel.kTemplatePath);
        manager.AddPanelTemplate<WinPanel>(WinPanel.kTemplatePath);
    }

    static partial void RegisterServicePanels(ScenePanelManager manager)
    {
        RegisterPlayTemplates();
        manager.AddPanelTemplate<ShopPanel>(ShopPanel.kTemplatePath);
        manager.AddPanelTemplate<LivesShopPanel>(LivesShopPanel.kTemplatePath);
    }

    /// <summary>Registers the templates by path once; scenes then add them to their panel managers.</summary>
    public static void RegisterPlayTemplates()
    {
        Register(BubblePausePanel.kTemplatePath, PlayPanelBuilder.BuildPausePanel);
        Register(QuitGamePanel.kTemplatePath, PlayPanelBuilder.BuildQuitPanel);
        Register(TargetInfoPanel.kTemplatePath, PlayPanelBuilder.BuildTargetPanel);
        Register(RandomBoosterPanel.kTemplatePath, PlayPanelBuilder.BuildRandomBoosterPanel);
        Register(WinPanel.kTemplatePath, WinPanelBuilder.Build);
        Register(ShopPanel.kTemplatePath, PlayPanelBuilder.BuildShopPanel);
        Register(LivesShopPanel.kTemplatePath, PlayPanelBuilder.BuildLivesShopPanel);
    }

    /// <summary>Adds the in-play, win and shop dialogs to a panel manager outside the game scene (check scenes, tests).</summary>
    public static void AddPlayPanels(ScenePanelManager manager)
    {
        RegisterPlayPanels(manager);
        RegisterServicePanels(manager);
    }

    static void Register(string path, Func<Transform, GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}

/// <summary>Shared looks and small builders of the dialogs made here.</summary>
public static class PlayPanelBuilder
{
    public static readonly Color kRibbon = new(0.45f, 0.36f, 0.92f);
    public static readonly Color kHardRibbon = new(0.86f, 0.22f, 0.3f);
    public static readonly Color kGreen = new(0.33f, 0.78f, 0.3f);
    public static readonly Color kOrange = new(0.98f, 0.58f, 0.2f);
    public static readonly Color kBlue = new(0.3f, 0.6f, 0.98f);
    public static readonly Color kRed = new(0.92f, 0.32f, 0.3f);
    public static readonly Color kBrown = new(0.36f, 0.22f, 0.12f);
    static readonly Vector2 kCentre = new(0.5f, 0.5f);

    /// <summary>A dialog frame with a skin manager; a hard level turns its ribbon red.</summary>
    public static GameObject Frame(Transform parent, string name, string titleTerm, Vector2 size, out UIBuild.DialogParts parts, out PanelSkinManager skin)
    {
        var go = UIBuild.Dialog(parent, name, LanguageManager.GetTr(titleTerm), size, kRibbon, out parts);
        skin = go.AddComponent<PanelSkinManager>();
        var ribbon = parts.window.Find("Ribbon")?.GetComponent<Image>();
        if (ribbon != null) AddSkin(skin, ribbon.gameObject.AddComponent<PanelSkinImageColor>(), s => { s.m_image = ribbon; s.m_colors = new[] { kRibbon, kHardRibbon }; });
        return go;
    }

    // Skins join the manager at build time: they are inactive until the dialog first opens.
    public static void AddSkin<T>(PanelSkinManager manager, T skin, Action<T> setup) where T : BasePanelSkin
    {
        setup(skin);
        skin.m_skinIsAdded = true;
        manager.AddSkin(skin);
    }

    /// <summary>Shows or hides a button together with the soft shadow a glossy button has beside it.</summary>
    public static void SetButtonShown(Button button, bool shown)
    {
        if (button == null) return;
        button.gameObject.SetActive(shown);
        var shadow = button.transform.parent != null ? button.transform.parent.Find(button.gameObject.name + "Shadow") : null;
        if (shadow != null) shadow.gameObject.SetActive(shown);
    }

    public static Text Body(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 pos) =>
        UIBuild.Label(parent, name, text, size, anchor, box, pos, kBrown);

    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 pos, Vector2? anchor = null)
    {
        var img = UIBuild.Image(parent, name, anchor ?? kCentre, size, pos, Color.white, sprite);
        img.raycastTarget = false;
        img.preserveAspect = true;
        return img;
    }

    /// <summary>Light rays that turn slowly for ever behind a picture.</summary>
    public static Image Rays(Transform parent, Vector2 size, Vector2 pos, Color color)
    {
        var rays = Picture(parent, "Rays", PanelArt.Get("rays"), size, pos);
        rays.color = color;
        rays.gameObject.AddComponent<UISpin>();
        return rays;
    }

    static AnimatorController s_popController;

    /// <summary>Pop in (scale 0 to 1.15 to 1), then breathe gently.</summary>
    public static AnimatorController PopController => s_popController ??= MakePop();

    static AnimatorController MakePop()
    {
        var c = new AnimatorController("Pop");
        var pop = new AnimationClip("Pop", 0.35f)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0f }, new Keyframe { time = 0.22f, value = 1.15f }, new Keyframe { time = 0.35f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0f }, new Keyframe { time = 0.22f, value = 1.15f }, new Keyframe { time = 0.35f, value = 1f }));
        var idle = new AnimationClip("Idle", 1.6f)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 1f }, new Keyframe { time = 0.8f, value = 1.05f }, new Keyframe { time = 1.6f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 1f }, new Keyframe { time = 0.8f, value = 0.97f }, new Keyframe { time = 1.6f, value = 1f }));
        c.AddState("Pop", pop);
        c.AddState("Idle", idle, 1f, true);
        c.AddExitTransition("Pop", "Idle");
        return c;
    }

    public static Animator AddPop(GameObject go)
    {
        var a = go.AddComponent<Animator>();
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        a.runtimeAnimatorController = PopController;
        return a;
    }

    // ---------------------------------------------------------------- pause

    public static GameObject BuildPausePanel(Transform parent)
    {
        var go = Frame(parent, "BubblePausePanel", "Paused", new Vector2(860, 1040), out var parts, out var skin);
        var body = parts.body;
        var card = UIBuild.Image(body, "Goal", new Vector2(0.5f, 1f), new Vector2(700, 300), new Vector2(0, -170), new Color(0.89f, 0.8f, 0.66f), UISprites.Inset);
        card.raycastTarget = false;
        var caption = Body(card.transform, "Caption", LanguageManager.GetTr("Goal"), 52, new Vector2(0.5f, 1f), new Vector2(600, 80), new Vector2(0, -56));
        caption.color = new Color(0.55f, 0.38f, 0.2f);
        var bubbleTarget = TargetWidget(card.transform, "BubbleTarget", BubbleArt.Get("color_3"), "0");
        var gemTarget = TargetWidget(card.transform, "GemTarget", BubbleArt.Get("gem_fly"), "0/0");
        gemTarget.SetActive(false);

        var resume = UIBuild.GlossyButton(body, "ContinueButton", LanguageManager.GetTr("Continue"), new Vector2(0.5f, 0f), new Vector2(600, 160), new Vector2(0, 330), kGreen, out _, 72f);
        var restart = UIBuild.GlossyButton(body, "RestartButton", LanguageManager.GetTr("Restart"), new Vector2(0.5f, 0f), new Vector2(330, 150), new Vector2(-180, 120), kOrange, out _, 64f);
        var home = UIBuild.GlossyButton(body, "HomeButton", LanguageManager.GetTr("Home"), new Vector2(0.5f, 0f), new Vector2(330, 150), new Vector2(180, 120), kBlue, out _, 64f);

        var p = go.AddComponent<BubblePausePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_restartButton = restart;
        p.m_homeButton = home;
        p.m_levelNameLabel = parts.title;
        p.m_collectBubbleTarget = bubbleTarget;
        p.m_collectGemTarget = gemTarget;
        p.m_panelSkin = skin;
        // A second way to resume, as big as the choice deserves.
        resume.onClick.AddListener(p.OnCloseClick);
        return go;
    }

    static GameObject TargetWidget(Transform parent, string name, Sprite sprite, string text)
    {
        var w = UIBuild.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(600, 170), new Vector2(0, -30));
        Picture(w, "Icon", sprite, new Vector2(150, 150), new Vector2(-150, 0));
        var label = UIBuild.Label(w, "Count", text, 110, new Vector2(0.5f, 0.5f), new Vector2(330, 150), new Vector2(100, 0), Color.white, TextAlign.MiddleLeft);
        label.outline = 5f;
        label.outlineColor = new Color(0.45f, 0.25f, 0.1f, 0.9f);
        return w.gameObject;
    }

    // ---------------------------------------------------------------- quit warning

    public static GameObject BuildQuitPanel(Transform parent)
    {
        var go = Frame(parent, "QuitGamePanel", "LeaveLevel", new Vector2(860, 980), out var parts, out _);
        var body = parts.body;
        var normal = UIBuild.Rect(body, "NormalBody", new Vector2(0.5f, 1f), new Vector2(760, 440), new Vector2(0, -220));
        Rays(normal, new Vector2(380, 380), new Vector2(0, 80), new Color(1f, 0.75f, 0.75f, 0.6f));
        Picture(normal, "Heart", PanelArt.Get("heart_broken"), new Vector2(230, 230), new Vector2(0, 80));
        UIBuild.Image(normal, "MinusRim", kCentre, new Vector2(124, 124), new Vector2(120, 10), Color.white, UISprites.Disc).raycastTarget = false;
        var badge = UIBuild.Image(normal, "MinusBadge", kCentre, new Vector2(108, 108), new Vector2(120, 10), new Color(0.86f, 0.16f, 0.26f), UISprites.Disc);
        badge.raycastTarget = false;
        var minus = UIBuild.Label(badge.transform, "Minus", "-1", 64, kCentre, new Vector2(110, 100), new Vector2(-2, 2), Color.white);
        minus.outline = 3f;
        minus.outlineColor = new Color(0.45f, 0.02f, 0.1f, 0.8f);
        Body(normal, "Text", LanguageManager.GetTr("QuitBody"), 50, new Vector2(0.5f, 0f), new Vector2(720, 150), new Vector2(0, 75));

        var unlimited = UIBuild.Rect(body, "UnlimitedBody", new Vector2(0.5f, 1f), new Vector2(760, 440), new Vector2(0, -220));
        Rays(unlimited, new Vector2(380, 380), new Vector2(0, 80), new Color(1f, 0.85f, 0.6f, 0.6f));
        Picture(unlimited, "Heart", PanelArt.Get("heart"), new Vector2(230, 230), new Vector2(0, 80));
        var inf = Picture(unlimited, "Infinity", PanelArt.Get("infinity"), new Vector2(110, 66), new Vector2(0, 80));
        inf.color = Color.white;
        Body(unlimited, "Text", LanguageManager.GetTr("QuitBodyUnlimited"), 50, new Vector2(0.5f, 0f), new Vector2(720, 150), new Vector2(0, 75));
        unlimited.gameObject.SetActive(false);

        var keep = UIBuild.GlossyButton(body, "KeepPlayingButton", LanguageManager.GetTr("KeepPlaying"), new Vector2(0.5f, 0f), new Vector2(330, 150), new Vector2(180, 100), kGreen, out _, 60f);
        var ok = UIBuild.GlossyButton(body, "OkButton", LanguageManager.GetTr("Leave"), new Vector2(0.5f, 0f), new Vector2(330, 150), new Vector2(-180, 100), kRed, out _, 64f);
        var p = go.AddComponent<QuitGamePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_okButton = ok;
        p.m_keepPlayingButton = keep;
        p.m_normalBody = normal.gameObject;
        p.m_unlimitedLivesBody = unlimited.gameObject;
        return go;
    }

    // ---------------------------------------------------------------- target

    static AnimatorController s_cardInController;

    /// <summary>The goal card sweeps in from the left with a small overshoot.</summary>
    static AnimatorController CardInController => s_cardInController ??= MakeCardIn();

    static AnimatorController MakeCardIn()
    {
        var c = new AnimatorController("CardIn");
        var clip = new AnimationClip("In", 0.5f)
            .SetCurve("", AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe { time = 0, value = -1300f }, new Keyframe { time = 0.32f, value = 50f }, new Keyframe { time = 0.5f, value = 0f }))
            .SetCurve("", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe { time = 0, value = 8f }, new Keyframe { time = 0.32f, value = -2f }, new Keyframe { time = 0.5f, value = 0f }));
        c.AddState("In", clip);
        return c;
    }

    public static GameObject BuildTargetPanel(Transform parent)
    {
        var go = GameObject.CreateUI("TargetInfoPanel", parent);
        go.rectTransform.SetFill();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        var dim = UIBuild.Fill(go.transform, "Background");
        var dimImg = dim.gameObject.AddComponent<Image>();
        dimImg.color = new Color(0.04f, 0.03f, 0.12f, 0.45f);
        var bg = dim.gameObject.AddComponent<CanvasGroup>();
        var skin = go.AddComponent<PanelSkinManager>();

        var card = UIBuild.Rect(go.transform, "Card", kCentre, new Vector2(960, 560), new Vector2(0, 120));
        UIBuild.Image(card, "Shadow", kCentre, new Vector2(1030, 630), new Vector2(0, -22), new Color(0, 0, 0, 0.45f), UISprites.SoftShadow).raycastTarget = false;
        UIBuild.Image(card, "Rim", kCentre, new Vector2(960, 560), Vector2.Zero, new Color(0.93f, 0.68f, 0.38f), UISprites.RoundedPanel).raycastTarget = false;
        UIBuild.Image(card, "Face", kCentre, new Vector2(932, 532), Vector2.Zero, new Color(1f, 0.96f, 0.87f), UISprites.RoundedPanel).raycastTarget = false;
        var ribbon = UIBuild.Image(card, "Ribbon", kCentre, new Vector2(700, 150), new Vector2(0, 270), kRibbon, UISprites.GlossyButton);
        ribbon.raycastTarget = false;
        AddSkin(skin, ribbon.gameObject.AddComponent<PanelSkinImageColor>(), s => { s.m_image = ribbon; s.m_colors = new[] { kRibbon, kHardRibbon }; });
        var title = UIBuild.Label(ribbon.transform, "Title", LanguageManager.GetTr("Goal"), 80, kCentre, new Vector2(600, 120), new Vector2(0, 8), Color.white);
        title.outline = 4f;
        title.outlineColor = new Color(0.15f, 0.05f, 0.3f, 0.55f);

        Rays(card, new Vector2(360, 360), new Vector2(-250, -10), new Color(1f, 0.85f, 0.45f, 0.55f));
        var bubble = Picture(card, "BubblePicture", BubbleArt.Get("color_3"), new Vector2(220, 220), new Vector2(-250, -10));
        var gem = Picture(card, "GemPicture", BubbleArt.Get("gem_fly"), new Vector2(220, 220), new Vector2(-250, -10));
        var desc = UIBuild.Label(card, "Desc", LanguageManager.GetTr("Pop All Bubbles"), 84, kCentre, new Vector2(500, 260), new Vector2(170, 0), kBrown);
        desc.bestFit = true;
        var hint = UIBuild.Label(card, "Hint", LanguageManager.GetTr("TapToStart"), 44, kCentre, new Vector2(700, 70), new Vector2(0, -220), new Color(0.55f, 0.4f, 0.28f));
        hint.gameObject.AddComponent<UIPulse>();

        var video = UIBuild.GlossyButton(go.transform, "VideoButton", "", kCentre, new Vector2(560, 170), new Vector2(0, -300), kOrange, out var videoText, 64f);
        videoText.text = LanguageManager.GetTr("PlusFiveBubbles");
        videoText.rectTransform.anchoredPosition = new Vector2(50, 2);
        videoText.rectTransform.sizeDelta = new Vector2(400, 130);
        Picture(video.transform, "Play", PanelArt.Get("play"), new Vector2(120, 120), new Vector2(-200, 4));

        var inAnimator = card.gameObject.AddComponent<Animator>();
        inAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        inAnimator.runtimeAnimatorController = CardInController;

        var animator = go.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = FadeController;

        var p = go.AddComponent<TargetInfoPanel>();
        p.m_backgroundCanvasGroup = bg;
        p.m_descLabel = desc;
        p.m_panelSkin = skin;
        p.m_videoButton = video;
        p.m_inAnimator = inAnimator;
        p.m_bubbleAnimator = AddPop(bubble.gameObject);
        p.m_gemAnimator = AddPop(gem.gameObject);
        return go;
    }

    static AnimatorController s_fadeController;

    /// <summary>Show fades the dim in; Hide sweeps the card out to the right and fades everything.</summary>
    static AnimatorController FadeController => s_fadeController ??= MakeFade();

    static AnimatorController MakeFade()
    {
        var c = new AnimatorController("TargetFade");
        c.AddState("Idle", new AnimationClip("Idle", 0f));
        c.AddState("Show", new AnimationClip("Show", 0.25f).SetCurve("Background", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 0, 0.25f, 1)));
        c.AddState("Hide", new AnimationClip("Hide", 0.3f)
            .SetCurve("Background", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 1, 0.3f, 0))
            .SetCurve("Card", AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe { time = 0, value = 0f }, new Keyframe { time = 0.3f, value = 1300f }))
            .SetCurve("VideoButton", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.3f, 0))
            .SetCurve("VideoButtonShadow", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.3f, 0)));
        return c;
    }

    // ---------------------------------------------------------------- random booster

    public static GameObject BuildRandomBoosterPanel(Transform parent)
    {
        var go = Frame(parent, "RandomBoosterPanel", "FreeBooster", new Vector2(860, 1120), out var parts, out _);
        // No close button here: the offer is answered by watching or skipping.
        parts.closeButton.transform.parent.Find("CloseShadow")?.gameObject.SetActive(false);
        parts.closeButton.gameObject.SetActive(false);
        var body = parts.body;
        var iconGroup = UIBuild.Rect(body, "Icon", new Vector2(0.5f, 1f), new Vector2(420, 420), new Vector2(0, -200));
        Rays(iconGroup, new Vector2(460, 460), Vector2.Zero, new Color(1f, 0.86f, 0.4f, 0.8f));
        Picture(iconGroup, "Booster", BubbleArt.Get("random_booster"), new Vector2(250, 250), Vector2.Zero);
        var anim = iconGroup.gameObject.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.useUnscaledTime = true;
        anim.AddClip(new AnimationClip(RandomBoosterPanel.kEntryClip, 0.45f)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0.2f }, new Keyframe { time = 0.3f, value = 1.15f }, new Keyframe { time = 0.45f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0.2f }, new Keyframe { time = 0.3f, value = 1.15f }, new Keyframe { time = 0.45f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe { time = 0, value = -30f }, new Keyframe { time = 0.3f, value = 6f }, new Keyframe { time = 0.45f, value = 0f })));
        Body(body, "Text", LanguageManager.GetTr("RandomBoosterBody"), 50, new Vector2(0.5f, 0.5f), new Vector2(720, 170), new Vector2(0, -40));

        var container = UIBuild.Rect(body, "Buttons", new Vector2(0.5f, 0f), new Vector2(760, 340), new Vector2(0, 170));
        var group = container.gameObject.AddComponent<CanvasGroup>();
        var watch = UIBuild.GlossyButton(container, "WatchButton", LanguageManager.GetTr("Watch"), kCentre, new Vector2(560, 170), new Vector2(0, 60), kGreen, out var watchText, 72f);
        watchText.rectTransform.anchoredPosition = new Vector2(50, 2);
        watchText.rectTransform.sizeDelta = new Vector2(400, 130);
        Picture(watch.transform, "Play", PanelArt.Get("play"), new Vector2(120, 120), new Vector2(-200, 4));
        var skipImg = UIBuild.Image(container, "SkipButton", kCentre, new Vector2(400, 100), new Vector2(0, -110), new Color(1, 1, 1, 0));
        var skip = skipImg.gameObject.AddComponent<Button>();
        skip.targetGraphic = skipImg;
        var skipText = UIBuild.Label(skipImg.transform, "Label", LanguageManager.GetTr("NoThanks"), 52, kCentre, new Vector2(400, 100), Vector2.Zero, new Color(0.55f, 0.4f, 0.28f));
        skipText.raycastTarget = false;
        skipImg.gameObject.AddComponent<CanvasGroup>();

        var p = go.AddComponent<RandomBoosterPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_watchButton = watch;
        p.m_skipWatchButton = skip;
        p.m_buttonContainer = group;
        p.m_animation = anim;
        return go;
    }

    // ---------------------------------------------------------------- shop stand-ins

    public static GameObject BuildShopPanel(Transform parent)
    {
        var go = Frame(parent, "ShopPanel", "Shop", new Vector2(820, 880), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(380, 380), new Vector2(0, 150), new Color(1f, 0.85f, 0.4f, 0.7f));
        Picture(body, "Coin1", UISprites.Coin, new Vector2(150, 150), new Vector2(-60, 120));
        Picture(body, "Coin2", UISprites.Coin, new Vector2(150, 150), new Vector2(60, 120));
        Picture(body, "Coin3", UISprites.Coin, new Vector2(170, 170), new Vector2(0, 190));
        Body(body, "Text", LanguageManager.GetTr("ShopNotOpen"), 52, kCentre, new Vector2(700, 170), new Vector2(0, -60));
        var ok = UIBuild.GlossyButton(body, "OkButton", LanguageManager.GetTr("OK"), new Vector2(0.5f, 0f), new Vector2(400, 150), new Vector2(0, 100), kGreen, out _, 72f);
        var p = go.AddComponent<ShopPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_okButton = ok;
        return go;
    }

    public static GameObject BuildLivesShopPanel(Transform parent)
    {
        var go = Frame(parent, "LivesShopPanel", "Lives", new Vector2(820, 980), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(420, 420), new Vector2(0, 170), new Color(1f, 0.75f, 0.75f, 0.6f));
        Picture(body, "Heart", PanelArt.Get("heart"), new Vector2(260, 260), new Vector2(0, 170));
        var count = UIBuild.Label(body, "Count", "5", 110, kCentre, new Vector2(200, 150), new Vector2(0, 175), Color.white);
        count.outline = 6f;
        count.outlineColor = new Color(0.6f, 0.05f, 0.15f, 0.9f);
        var time = Body(body, "Time", "", 54, kCentre, new Vector2(700, 80), new Vector2(0, 10));
        time.color = new Color(0.75f, 0.2f, 0.25f);
        Body(body, "Text", LanguageManager.GetTr("LivesShopNotOpen"), 48, kCentre, new Vector2(700, 150), new Vector2(0, -120));
        var ok = UIBuild.GlossyButton(body, "OkButton", LanguageManager.GetTr("OK"), new Vector2(0.5f, 0f), new Vector2(400, 150), new Vector2(0, 90), kGreen, out _, 72f);
        var p = go.AddComponent<LivesShopPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_okButton = ok;
        p.m_livesCountLabel = count;
        p.m_livesTimeLabel = time;
        return go;
    }
}

/// <summary>Turns its object about z for ever, one turn every few seconds, on real time.</summary>
public sealed class UISpin : Behaviour
{
    public float m_secondsPerTurn = 5f;

    protected override void Update()
    {
        if (m_secondsPerTurn <= 0f) return;
        transform.localRotationZ = (transform.localRotationZ - 360f * Time.unscaledDeltaTime / m_secondsPerTurn) % 360f;
    }
}

/// <summary>Fades a graphic gently up and down, on real time (a "tap" hint).</summary>
public sealed class UIPulse : Behaviour
{
    Graphic m_graphic;
    float m_t;

    protected override void Awake() => m_graphic = GetComponent<Graphic>();

    protected override void Update()
    {
        if (m_graphic == null) return;
        m_t += Time.unscaledDeltaTime;
        var c = m_graphic.color;
        c.a = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Cos(m_t * 4f));
        m_graphic.color = c;
    }
}

/// <summary>The dialogs' own pictures (stars, hearts, the piggy, the lock, rays, a rosette, a gift), drawn once in code.</summary>
public static class PanelArt
{
    static readonly ArtAtlas s_atlas = new("dialog art", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1024, 1024);
        a.Add("star", 192, 192, c => Star(c, new SKColor(0xFF, 0xF2, 0x80), new SKColor(0xFF, 0xA8, 0x10), new SKColor(0xB0, 0x58, 0x00), true), 100f);
        a.Add("star_slot", 192, 192, c => Star(c, new SKColor(0x8A, 0x6A, 0x9A), new SKColor(0x5E, 0x44, 0x70), new SKColor(0x3C, 0x28, 0x4A), false), 100f);
        a.Add("heart", 160, 160, c => Heart(c, false), 100f);
        a.Add("heart_broken", 160, 160, c => Heart(c, true), 100f);
        a.Add("lock", 128, 128, Lock, 100f);
        a.Add("piggy", 192, 160, Piggy, 100f);
        a.Add("play", 128, 128, Play, 100f);
        a.Add("rays", 256, 256, Rays, 100f);
        a.Add("rosette", 224, 224, Rosette, 100f);
        a.Add("gift", 160, 160, Gift, 100f);
        a.Add("sparkle", 64, 64, Sparkle, 100f);
        a.Add("infinity", 160, 96, Infinity, 100f);
        a.Build("panel_art", sprites);
    }


    static SKPath StarPath(float cx, float cy, float ro, float ri, int points)
    {
        using var p = new ArtPath();
        for (int i = 0; i < points * 2; i++)
        {
            float ang = (-90 + i * 180f / points) * MathF.PI / 180f;
            float rr = (i & 1) == 0 ? ro : ri;
            var pt = new SKPoint(cx + MathF.Cos(ang) * rr, cy + MathF.Sin(ang) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p.Detach();
    }

    static void Shadow(SKCanvas c, SKPath path, float dy, float blur)
    {
        using var sh = Fill(new SKColor(0, 0, 30, 90));
        sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, sh);
        c.Restore();
    }

    static void Star(SKCanvas c, SKColor top, SKColor bottom, SKColor rim, bool shine)
    {
        using var path = StarPath(96, 102, 84, 40, 5);
        using (var round = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(14) })
        {
            using var rounded = round.GetFillPath(path);
            Shadow(c, rounded, 6, 5);
            using var body = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(14) };
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(96, 20), new SKPoint(96, 180), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
            c.DrawPath(path, body);
            using var edge = Stroke(rim, 7);
            edge.PathEffect = SKPathEffect.CreateCorner(14);
            c.DrawPath(path, edge);
        }
        if (!shine) return;
        using var inner = StarPath(96, 100, 50, 24, 5);
        using var glow = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(8) };
        glow.Shader = SKShader.CreateLinearGradient(new SKPoint(96, 50), new SKPoint(96, 130), new[] { SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
        c.DrawPath(inner, glow);
        using var dot = Fill(SKColors.White.WithAlpha(230));
        c.DrawOval(new SKRect(62, 52, 84, 66), dot);
    }

    static SKPath HeartPath(float cx, float cy, float s)
    {
        using var p = new ArtPath();
        p.MoveTo(cx, cy + 0.95f * s);
        p.CubicTo(cx - 1.25f * s, cy + 0.1f * s, cx - 0.95f * s, cy - 0.95f * s, cx, cy - 0.45f * s);
        p.CubicTo(cx + 0.95f * s, cy - 0.95f * s, cx + 1.25f * s, cy + 0.1f * s, cx, cy + 0.95f * s);
        p.Close();
        return p.Detach();
    }

    static void Heart(SKCanvas c, bool broken)
    {
        using var path = HeartPath(80, 78, 64);
        Shadow(c, path, 6, 5);
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(60, 50), 110, new[] { new SKColor(0xFF, 0x8A, 0x9A), new SKColor(0xF0, 0x30, 0x50), new SKColor(0xA8, 0x10, 0x30) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        c.DrawPath(path, body);
        using var rim = Stroke(new SKColor(0x80, 0x08, 0x20), 5);
        c.DrawPath(path, rim);
        using var hl = Fill(SKColors.White.WithAlpha(180));
        c.DrawOval(new SKRect(40, 40, 64, 58), hl);
        if (!broken) return;
        using var crack = Stroke(new SKColor(0xFF, 0xF4, 0xE8), 9);
        using var line = new ArtPath();
        line.MoveTo(80, 46); line.LineTo(70, 72); line.LineTo(88, 92); line.LineTo(78, 128);
        c.DrawPath(line, crack);
    }

    static void Lock(SKCanvas c)
    {
        using var shackle = Stroke(new SKColor(0x90, 0x98, 0xA8), 14);
        c.DrawArc(new SKRect(36, 16, 92, 76), 180, 180, false, shackle);
        c.DrawLine(36, 46, 36, 62, shackle);
        c.DrawLine(92, 46, 92, 62, shackle);
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 56), new SKPoint(0, 120), new[] { new SKColor(0xFF, 0xD2, 0x4A), new SKColor(0xD8, 0x8A, 0x10) }, null, SKShaderTileMode.Clamp);
        var r = new SKRoundRect(new SKRect(20, 56, 108, 120), 14);
        c.DrawRoundRect(r, body);
        using var rim = Stroke(new SKColor(0x90, 0x50, 0x00), 4);
        c.DrawRoundRect(r, rim);
        using var hole = Fill(new SKColor(0x60, 0x30, 0x00));
        c.DrawCircle(64, 82, 9, hole);
        c.DrawRect(60, 84, 8, 20, hole);
    }

    static void Piggy(SKCanvas c)
    {
        var pink = new SKColor(0xFF, 0x9E, 0xC0);
        var dark = new SKColor(0xC8, 0x50, 0x80);
        using var legs = Fill(dark);
        c.DrawRoundRect(new SKRoundRect(new SKRect(50, 112, 74, 146), 8), legs);
        c.DrawRoundRect(new SKRoundRect(new SKRect(118, 112, 142, 146), 8), legs);
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(80, 60), 120, new[] { new SKColor(0xFF, 0xD0, 0xE0), pink, dark }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawOval(new SKRect(22, 26, 170, 130), body);
        using var ear = Fill(dark);
        using var earPath = new ArtPath();
        earPath.MoveTo(58, 40); earPath.LineTo(70, 8); earPath.LineTo(88, 34); earPath.Close();
        c.DrawPath(earPath, ear);
        using var snout = Fill(new SKColor(0xFF, 0x7A, 0xA8));
        c.DrawOval(new SKRect(148, 62, 184, 96), snout);
        using var holes = Fill(dark);
        c.DrawOval(new SKRect(158, 72, 164, 84), holes);
        c.DrawOval(new SKRect(170, 72, 176, 84), holes);
        using var eye = Fill(new SKColor(0x30, 0x18, 0x28));
        c.DrawCircle(132, 58, 7, eye);
        using var slot = Stroke(dark, 6);
        c.DrawLine(84, 34, 116, 34, slot);
        using var rim = Stroke(dark.WithAlpha(200), 4);
        c.DrawOval(new SKRect(22, 26, 170, 130), rim);
    }

    static void Play(SKCanvas c)
    {
        using var disc = new SKPaint { IsAntialias = true };
        disc.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 120), new[] { new SKColor(0xFF, 0x9A, 0x40), new SKColor(0xE8, 0x50, 0x20) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 56, disc);
        using var rim = Stroke(SKColors.White, 6);
        c.DrawCircle(64, 64, 53, rim);
        using var tri = new ArtPath();
        tri.MoveTo(50, 38); tri.LineTo(92, 64); tri.LineTo(50, 90); tri.Close();
        using var white = Fill(SKColors.White);
        white.PathEffect = SKPathEffect.CreateCorner(6);
        c.DrawPath(tri, white);
    }

    static void Rays(SKCanvas c)
    {
        using var ray = new SKPaint { IsAntialias = true };
        ray.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128, new[] { SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * 30f * MathF.PI / 180f, a1 = a0 + 13f * MathF.PI / 180f;
            using var p = new ArtPath();
            p.MoveTo(128, 128);
            p.LineTo(128 + MathF.Cos(a0) * 128, 128 + MathF.Sin(a0) * 128);
            p.LineTo(128 + MathF.Cos(a1) * 128, 128 + MathF.Sin(a1) * 128);
            p.Close();
            c.DrawPath(p, ray);
        }
    }

    static void Rosette(SKCanvas c)
    {
        using var ribbon = Fill(new SKColor(0xE0, 0x30, 0x40));
        using var tail = new ArtPath();
        tail.MoveTo(70, 120); tail.LineTo(50, 214); tail.LineTo(80, 196); tail.LineTo(100, 220); tail.LineTo(112, 130); tail.Close();
        c.DrawPath(tail, ribbon);
        using var tail2 = new ArtPath();
        tail2.MoveTo(154, 120); tail2.LineTo(174, 214); tail2.LineTo(144, 196); tail2.LineTo(124, 220); tail2.LineTo(112, 130); tail2.Close();
        c.DrawPath(tail2, ribbon);
        using var scallop = StarPath(112, 104, 98, 84, 16);
        Shadow(c, scallop, 5, 5);
        using var gold = new SKPaint { IsAntialias = true };
        gold.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 200), new[] { new SKColor(0xFF, 0xE8, 0x70), new SKColor(0xF0, 0x98, 0x10) }, null, SKShaderTileMode.Clamp);
        c.DrawPath(scallop, gold);
        using var inner = Fill(new SKColor(0xE8, 0x3C, 0x50));
        c.DrawCircle(112, 104, 70, inner);
        using var ring = Stroke(new SKColor(0xFF, 0xF0, 0xC0), 5);
        c.DrawCircle(112, 104, 62, ring);
    }

    static void Gift(SKCanvas c)
    {
        using var box = new SKPaint { IsAntialias = true };
        box.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 60), new SKPoint(0, 150), new[] { new SKColor(0x6E, 0xA8, 0xFF), new SKColor(0x30, 0x60, 0xD8) }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRoundRect(new SKRect(24, 68, 136, 150), 10), box);
        using var lid = Fill(new SKColor(0x50, 0x88, 0xF0));
        c.DrawRoundRect(new SKRoundRect(new SKRect(14, 48, 146, 78), 10), lid);
        using var band = Fill(new SKColor(0xFF, 0xD0, 0x30));
        c.DrawRect(70, 48, 20, 102, band);
        using var bow = Stroke(new SKColor(0xFF, 0xD0, 0x30), 12);
        c.DrawOval(new SKRect(38, 18, 80, 50), bow);
        c.DrawOval(new SKRect(80, 18, 122, 50), bow);
    }

    static void Sparkle(SKCanvas c)
    {
        using var p = new ArtPath();
        p.MoveTo(32, 2); p.QuadTo(36, 28, 62, 32); p.QuadTo(36, 36, 32, 62); p.QuadTo(28, 36, 2, 32); p.QuadTo(28, 28, 32, 2); p.Close();
        using var f = Fill(SKColors.White);
        c.DrawPath(p, f);
    }

    static void Infinity(SKCanvas c)
    {
        using var p = new ArtPath();
        p.MoveTo(80, 48);
        p.CubicTo(60, 10, 14, 14, 14, 48);
        p.CubicTo(14, 82, 60, 86, 80, 48);
        p.CubicTo(100, 10, 146, 14, 146, 48);
        p.CubicTo(146, 82, 100, 86, 80, 48);
        using var s = Stroke(new SKColor(0xF0, 0x30, 0x50), 16);
        c.DrawPath(p, s);
    }
}

/// <summary>
/// The check-by-eye scene of the in-play dialogs: a game-like backdrop and each dialog in turn over it, with a
/// made-up session (level 12, three stars, a new best score, 20 coins won). "win-panel" shows only the win dialog.
/// </summary>
public sealed class PlayPanelsCheck : Behaviour
{
    public const string kSceneName = "PlayPanelsCheck";
    public const int kFramesPerPanel = 180;

    public ScenePanelManager m_manager;
    public BubbleGame m_game;
    public bool m_winOnly;
    UIPanel m_panel;
    int m_index = -1, m_frames;

    public static void Boot(bool winOnly)
    {
        SortingLayer.Define("Background", "Default", "Board", "Bubble", "Effect", "UI", "Top");
        var scenes = Runtime.Current.Scenes;
        scenes.Register(kSceneName, _ => Build(winOnly));
        scenes.LoadScene(kSceneName);
    }

    public static PlayPanelsCheck Build(bool winOnly)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = new Color(0.16f, 0.22f, 0.45f);
        var canvas = UIBuild.Canvas(null, "CheckCanvas", cam);
        var bg = UIBuild.Fill(canvas.transform, "Backdrop").gameObject.AddComponent<Image>();
        bg.sprite = UISprites.VerticalGradient;
        bg.color = new Color(0.42f, 0.62f, 0.98f);
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 11; col++)
            {
                var b = UIBuild.Image(canvas.transform, "Bubble", new Vector2(0.5f, 1f), new Vector2(96, 96), new Vector2(-480 + col * 96 + (row & 1) * 48, -260 - row * 84), Color.white, BubbleArt.Get("color_" + (1 + (row * 3 + col * 7) % 6)));
                b.raycastTarget = false;
            }
        var manager = ScenePanelManager.Create(canvas.transform, cam);
        InGamePanelTemplates.AddPlayPanels(manager);

        // A seasoned player (level 20), so the goal dialog offers its video.
        var levels = new GameObject("Levels").AddComponent<LevelManager>();
        levels.m_levelInfos[0] = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave { m_lastUnlockLevel = 19 } };

        // A session that only carries data: its object stays inactive, so nothing of it runs.
        var holder = new GameObject("Session");
        holder.SetActive(false);
        var game = holder.AddComponent<BubbleGame>();
        var ctx = game.m_gameContext;
        ctx.levelName = new LevelName(0, 11);
        ctx.levelItem = new LevelItemData { levelName = ctx.levelName, levelDef = new BubbleLevelDef(), status = new LevelStatus { winCount = 1 } };
        ctx.stars = 3;
        ctx.newScore = 12840;
        ctx.lastScore = 9150;
        ctx.coinWin = 20;
        game.m_gameTarget.m_targetType = BubbleGame.BubbleGameTarget.TargetType.ClearAllColorBubble;

        var check = canvas.gameObject.AddComponent<PlayPanelsCheck>();
        check.m_manager = manager;
        check.m_game = game;
        check.m_winOnly = winOnly;
        return check;
    }

    protected override void Update()
    {
        if (m_panel && ++m_frames < kFramesPerPanel) return;
        if (m_panel) m_panel.ClosePanel(true);
        m_frames = 0;
        m_index = m_winOnly ? 6 : (m_index + 1) % 7;
        m_panel = Open(m_index);
    }

    UIPanel Open(int index)
    {
        switch (index)
        {
            case 0: { var p = m_manager.GetOrCreatePanel<BubblePausePanel>(); p?.Show(m_game); return p; }
            case 1: { var p = m_manager.GetOrCreatePanel<QuitGamePanel>(); p?.OpenPanel(false); return p; }
            case 2: { var p = m_manager.GetOrCreatePanel<TargetInfoPanel>(); p?.Show(m_game); return p; }
            case 3: { var p = m_manager.GetOrCreatePanel<RandomBoosterPanel>(); p?.OpenPanel(false); return p; }
            case 4: { var p = m_manager.GetOrCreatePanel<ShopPanel>(); p?.Show(false); return p; }
            case 5: { var p = m_manager.GetOrCreatePanel<LivesShopPanel>(); p?.Show(true); return p; }
            default:
            {
                var p = m_manager.GetOrCreatePanel<WinPanel>();
                if (p == null) return null;
                p.Show(m_game);
                // The check scene has no coin system; show the row as the game does with coins on.
                if (p.m_coinsWonRow != null) p.m_coinsWonRow.SetActive(true);
                return p;
            }
        }
    }
}
