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
