/*
 * Builds the reward overlay and its flying icon as object trees in code and registers each builder
 * under a resource path. Create makes sure both paths are registered, instantiates the overlay's
 * template and returns the component on its root. Build puts the canvas and the world layer under
 * one root, lets two helpers make the top bar and the double offer, and then stores the pieces the
 * runtime half needs in the component's fields. Camera, sorting order and world scale are left to
 * Setup, and the starting alphas and hidden parts to FirstFrame, so an instance is not ready to
 * show until those have run.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

// The overlay's template, built in code: a canvas with the dim background, the top bar of counters, the double
// offer and the coin hint; and a world layer with the light, the centre effect, the reward icon and the flies.
public sealed partial class GameItemCollectEffect
{
    /// <summary>
    /// Build loads this path while it wires the overlay, so it has to be registered before Build
    /// reaches that step.
    /// </summary>
    public const string kFlyTemplatePath = "UI/GameItemFly";

    static readonly Color kInk = new(0.36f, 0.22f, 0.12f);
    static readonly Color kBar = new(0.17f, 0.22f, 0.52f, 0.97f);
    static readonly Color kPill = new(0.07f, 0.09f, 0.26f, 0.9f);

    /// <summary>Registers the overlay and its fly by path, once.</summary>
    public static void RegisterTemplate()
    {
        // The check makes repeated calls harmless, which matters because both Create and Build
        // call this method. Only the builder is handed over here.
        if (!Resources.HasTemplate(kTemplatePath)) Resources.RegisterTemplate(kTemplatePath, Build);
        if (!Resources.HasTemplate(kFlyTemplatePath)) Resources.RegisterTemplate(kFlyTemplatePath, BuildFly);
    }

    /// <summary>A new overlay from the template under a parent (it stands on its own once set up).</summary>
    public static GameItemCollectEffect Create(Transform parent)
    {
        // Registering on each call spares callers a separate start-up step. The parent only
        // matters until Setup, which detaches the overlay from it.
        RegisterTemplate();
        var go = Resources.LoadTemplate(kTemplatePath).Instantiate(parent);
        return go.GetComponent<GameItemCollectEffect>();
    }

    static GameObject Build(Transform parent)
    {
        var root = new GameObject("GameItemCollectEffect", parent);
        var canvasGo = GameObject.CreateUI("CollectCanvas", root.transform);
        var canvas = canvasGo.AddComponent<Canvas>();
        // This mode needs a camera, which is unknown here; Setup assigns worldCamera and the final
        // sorting order.
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.sortingLayerName = "UI";
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        // Expand keeps the canvas at least 1080 by 1920 units on any screen shape. A 1536 by 2048
        // screen scales by the smaller ratio, 2048 / 1920 = 1.067, and gets a canvas of 1440 by
        // 1920, so the fixed 1080 wide counter row still fits.
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.screenMatchMode = ScreenMatchMode.Expand;

        var bg = UIBuild.Fill(canvas.transform, "Background");
        // The group added next multiplies this alpha. When CollectCo fades the group to 0.8 while
        // icons fly, the dimming drops from 0.74 to about 0.59.
        bg.gameObject.AddComponent<Image>().color = new Color(0.03f, 0.02f, 0.12f, 0.74f);
        var bgGroup = bg.gameObject.AddComponent<CanvasGroup>();

        var content = UIBuild.Fill(canvas.transform, "Content");
        var contentGroup = content.gameObject.AddComponent<CanvasGroup>();
        // The counters are for display only, so this group lets touches through. It also starts at
        // alpha 0 in FirstFrame and is faded in by CollectCo, together with everything under it.
        contentGroup.blocksRaycasts = false;
        var bar = BuildTopBar(content, out var boosters, out var coins, out var livesCount, out var livesTime, out var hint);

        // The parent is the canvas and not Content, because a group that does not block raycasts
        // would make both buttons deaf to taps. Coming after Content, the panel also draws over
        // it.
        var doublePanel = BuildDoublePanel(canvas.transform, out var doubleButton, out var skipButton);

        // The world layer: one unit is a tenth of the screen's height, more or less (see Setup).
        var objects = new GameObject("Objects", root.transform);
        // The sorting group makes the world layer sort as one block, so the orders below, from -20
        // for the light up, rank only against each other. Setup places the whole block 50 above
        // the canvas.
        var group = objects.AddComponent<SortingGroup>();
        group.sortingLayerName = "UI";
        var effect = new GameObject("Effect", objects.transform);
        // CollectCo moves the icon container to this local position. That works only while both
        // are direct children of Objects and so share one coordinate space.
        effect.transform.localPosition = new Vector3(0, 0.4f, 0);
        var light = new GameObject("Light", objects.transform);
        light.transform.localPosition = effect.transform.localPosition;
        // FirstFrame remembers this scale as the light's full size. ShowLight then starts at 0.3
        // of it, 2.1, and grows back to 7, so a new size needs changing only here.
        light.transform.localScale = new Vector3(7f, 7f, 1f);
        var lightSr = light.AddComponent<SpriteRenderer>();
        lightSr.sprite = ItemIcons.LightRays;
        lightSr.color = new Color(1f, 0.9f, 0.55f, 0.7f);
        // Behind the caller's icon, whatever order its renderers have.
        lightSr.sortingOrder = -20;
        var pulse = new GameObject("Pulse", effect.transform);
        pulse.transform.localScale = new Vector3(3.2f, 3.2f, 1f);
        var pulseSr = pulse.AddComponent<SpriteRenderer>();
        pulseSr.sprite = ItemIcons.Glow;
        // Alpha 0 hides the pulse until EffectStart raises it; EffectEnd takes it back to 0.
        pulseSr.color = new Color(1f, 0.95f, 0.7f, 0f);
        pulseSr.sortingOrder = -10;
        var anim = effect.AddComponent<Animation>();
        anim.playAutomatically = false;
        // PlayEffectClip finds clips by name and silently skips one it cannot find, so a renamed
        // clip just stops playing. The curves address the child by the name Pulse. They end at
        // alpha 0.55 and scale 3.2, the values the end clip carries on from.
        anim.AddClip(new AnimationClip("EffectStart", 0.6f)
            .SetCurve("Pulse", AnimatedProperty.SpriteAlpha, new AnimationCurve(new Keyframe { time = 0, value = 0 }, new Keyframe { time = 0.2f, value = 0.9f }, new Keyframe { time = 0.6f, value = 0.55f }))
            .SetCurve("Pulse", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 1.5f }, new Keyframe { time = 0.25f, value = 3.6f }, new Keyframe { time = 0.6f, value = 3.2f }))
            .SetCurve("Pulse", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 1.5f }, new Keyframe { time = 0.25f, value = 3.6f }, new Keyframe { time = 0.6f, value = 3.2f })));
        // Starts at 0.55, where EffectStart stopped, so the glow does not jump. CollectCo waits
        // 0.2 and then 0.3 seconds after starting it, which leaves its 0.3 seconds room to finish
        // before the overlay fades.
        anim.AddClip(new AnimationClip("EffectEnd", 0.3f)
            .SetCurve("Pulse", AnimatedProperty.SpriteAlpha, AnimationCurve.Linear(0, 0.55f, 0.3f, 0f)));
        var sparkles = new GameObject("Sparkles", effect.transform).AddComponent<ParticleSystem>();
        // Loops until CollectCo stops it after the grants are saved, since the wait for the player
        // and the flies has no fixed length. At 14 a second and about 1.1 seconds of life, some 15
        // sparkles are alive at once.
        sparkles.loop = true;
        sparkles.duration = 1f;
        sparkles.rateOverTime = 14f;
        sparkles.startLifetime = new MinMax(0.8f, 1.4f);
        sparkles.startSpeed = new MinMax(0.6f, 1.6f);
        sparkles.startSize = new MinMax(0.12f, 0.3f);
        sparkles.shape = ParticleSystemShapeType.Circle;
        sparkles.shapeRadius = 0.9f;
        sparkles.startColor = new Color(1f, 0.95f, 0.6f);
        sparkles.sprites = new[] { GameArt.Current.Bubble("p_star") };
        sparkles.sortingOrder = 3;
        var iconContainer = new GameObject("IconContainer", objects.transform);
        var flies = new GameObject("Flies", objects.transform);

        // The fly's template is loaded further down, so its path must exist by then. Paths already
        // registered are skipped.
        RegisterTemplate();
        var e = root.AddComponent<GameItemCollectEffect>();
        var infos = new List<GameItemInfo>();
        // Starts at 1 and includes LastIndex, leaving out value 0. The entry for value 1 therefore
        // sits at index 0: search the array by name, never index it with the enum value.
        for (int i = 1; i <= GameItemName.LastIndex; i++)
        {
            var name = (GameItemName.Name)i;
            infos.Add(new GameItemInfo { name = name, icon = ItemIcons.ForItem(name) });
        }
        e.m_gameItemInfos = infos.ToArray();
        e.m_gameItemFlyTemplate = Resources.LoadTemplate(kFlyTemplatePath);
        // These fields are filled before FirstFrame runs, from Start or Collect, and hooks up the
        // buttons and measures the bar. Many uses check for null, but CollectCo uses the icon
        // container and the effect transform unchecked when an icon is given.
        e.m_lightTransform = light.transform;
        e.m_effectTransform = effect.transform;
        e.m_effectParticleSystem = sparkles;
        e.m_effectAnimation = anim;
        e.m_canvas = canvas;
        e.m_iconContainerTransform = iconContainer.transform;
        e.m_backgroundCanvasGroup = bgGroup;
        e.m_contentCanvasGroup = contentGroup;
        e.m_topBarTransform = bar;
        e.m_objectTransform = objects.transform;
        e.m_sortingGroup = group;
        e.m_boosterStockView = boosters;
        e.m_coinView = coins;
        e.m_livesCountView = livesCount;
        e.m_livesTimeView = livesTime;
        e.m_doubleTransform = doublePanel;
        e.m_doubleButton = doubleButton;
        e.m_skipDoubleButton = skipButton;
        e.m_coinItemCollectAmountHint = hint;
        e.m_flyObjectContainer = flies.transform;
        UIButtonSound.EnsureOnAll(root.transform, skipButton);
        return root;
    }

    static Text CountLabel(Transform parent, string name, float size, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var t = UIBuild.Label(parent, name, "0", size, anchor, box, pos, Color.white);
        t.outline = 3f;
        t.outlineColor = new Color(0.05f, 0.02f, 0.2f, 0.75f);
        t.bestFit = true;
        return t;
    }

    static RectTransform BuildTopBar(Transform parent, out UIBoosterStockView boosters, out UICoinView coins,
        out UILivesCountView livesCount, out UILivesTimeView livesTime, out GameItemCollectAmountHint hint)
    {
        var bar = GameObject.CreateUI("TopBar", parent).rectTransform;
        // Anchored along the screen's top edge with the pivot on it, so sizeDelta.Y is the bar's
        // height and position zero is its shown place. FirstFrame adds the notch padding and lifts
        // the bar by its own height: with 96 units of padding it is 296 high and starts at +296,
        // just out of sight.
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, 200);
        bar.anchoredPosition = Vector2.Zero;
        var shadow = UIBuild.Fill(bar, "Shadow");
        shadow.SetFill(new Vector2(-20, -26), new Vector2(20, 0));
        var sh = shadow.gameObject.AddComponent<Image>();
        sh.sprite = UISprites.SoftShadow;
        sh.type = ImageType.Sliced;
        sh.color = new Color(0, 0, 0, 0.45f);
        sh.raycastTarget = false;
        var face = UIBuild.Fill(bar, "Face").gameObject.AddComponent<Image>();
        face.sprite = UISprites.VerticalGradient;
        face.color = kBar;
        face.raycastTarget = false;
        // Far wider than the 1080 reference, so the line still reaches both edges on wide
        // canvases.
        var rim = UIBuild.Image(bar, "Rim", new Vector2(0.5f, 0f), new Vector2(2400, 8), new Vector2(0, 4), new Color(0.98f, 0.78f, 0.32f), null);
        rim.raycastTarget = false;

        // The row sits on the bar's bottom edge, so the room added for a notch grows above it.
        var row = UIBuild.Rect(bar, "Row", new Vector2(0.5f, 0f), new Vector2(1080, 200), new Vector2(0, 100));

        // Lives: a heart with the count, then the time to the next life.
        var heart = UIBuild.Image(row, "Heart", new Vector2(0.5f, 0.5f), new Vector2(124, 124), new Vector2(-440, 0), Color.white, ItemIcons.Heart);
        heart.raycastTarget = false;
        var livesLabel = CountLabel(heart.transform, "Count", 54, new Vector2(0.5f, 0.5f), new Vector2(90, 70), new Vector2(0, 4));
        var heartInfinity = UIBuild.Image(heart.transform, "Unlimited", new Vector2(0.5f, 0.5f), new Vector2(86, 43), new Vector2(0, 6), Color.white, ItemIcons.Infinity);
        heartInfinity.raycastTarget = false;
        livesCount = heart.gameObject.AddComponent<UILivesCountView>();
        livesCount.m_livesCountLabel = livesLabel;
        livesCount.m_unlimitedLivesObject = heartInfinity.gameObject;
        livesCount.m_dropTargetTransform = heart.rectTransform;

        // The row is tightly packed: the heart ends at -378, this pill runs from -375 to -205, and
        // the coin starts at -202. Widening any of them means moving its neighbours.
        var timePill = UIBuild.Image(row, "LivesTime", new Vector2(0.5f, 0.5f), new Vector2(170, 66), new Vector2(-290, -2), kPill, UISprites.RoundedPanel);
        timePill.raycastTarget = false;
        var timeLabel = UIBuild.Label(timePill.transform, "Time", UILivesTimeView.kFullText, 40, new Vector2(0.5f, 0.5f), new Vector2(150, 56), Vector2.Zero, Color.white);
        timeLabel.bestFit = true;
        var timeInfinity = UIBuild.Image(timePill.transform, "Unlimited", new Vector2(0.5f, 0.5f), new Vector2(80, 40), Vector2.Zero, Color.white, ItemIcons.Infinity);
        timeInfinity.raycastTarget = false;
        timeInfinity.gameObject.SetActive(false);
        livesTime = timePill.gameObject.AddComponent<UILivesTimeView>();
        livesTime.m_nextRecoverTimeLabel = timeLabel;
        livesTime.m_unlimitedLivesObject = timeInfinity.gameObject;
        livesTime.m_dropTargetTransform = timePill.rectTransform;

        // Coins: a pill with the coin at its left end.
        var coinPill = UIBuild.Image(row, "CoinPill", new Vector2(0.5f, 0.5f), new Vector2(270, 78), new Vector2(-30, -2), kPill, UISprites.RoundedPanel);
        coinPill.raycastTarget = false;
        // Shifted 30 right to clear the coin: the label spans -90 to 90 in the row, and the coin's
        // right edge is at -98.
        var coinLabel = CountLabel(coinPill.transform, "Count", 50, new Vector2(0.5f, 0.5f), new Vector2(180, 64), new Vector2(30, 0));
        var coin = UIBuild.Image(row, "Coin", new Vector2(0.5f, 0.5f), new Vector2(104, 104), new Vector2(-150, 0), Color.white, UISprites.Coin);
        coin.raycastTarget = false;
        coins = coinPill.gameObject.AddComponent<UICoinView>();
        coins.m_label = coinLabel;
        // The target is the coin picture, which is a sibling of the pill that carries the view,
        // not a child of it.
        coins.m_dropTargetTransform = coin.rectTransform;

        // Centred under the coin count and hanging 35 units below the bar. FirstFrame hides it at
        // the start.
        var hintLabel = UIBuild.Label(row, "CoinHint", "+0", 60, new Vector2(0.5f, 0.5f), new Vector2(260, 80), new Vector2(-30, -95), new Color(1f, 0.86f, 0.3f));
        hintLabel.outline = 4f;
        hintLabel.outlineColor = new Color(0.35f, 0.15f, 0f, 0.85f);
        hint = hintLabel.gameObject.AddComponent<GameItemCollectAmountHint>();
        hint.m_label = hintLabel;

        // Boosters: the four in-game boosters with their counts on badges.
        var names = new[] { GameItemName.Name.Bomb, GameItemName.Name.Rainbow, GameItemName.Name.Fireball, GameItemName.Name.Lightning };
        var stock = UIBuild.Rect(row, "Boosters", new Vector2(0.5f, 0.5f), new Vector2(400, 110), new Vector2(312, 0));
        // Names, labels, targets and items are parallel arrays: index i means the same booster in
        // each, so keep their lengths and order in step.
        var labels = new Text[names.Length];
        var targets = new RectTransform[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Centres fall at -150, -50, 50 and 150, filling the 400 wide box. A fifth booster
            // would land at 250, outside it, so the spacing would have to change too.
            var icon = UIBuild.Image(stock, names[i].ToString(), new Vector2(0.5f, 0.5f), new Vector2(94, 94), new Vector2(-150 + i * 100, 6), Color.white, ItemIcons.ForItem(names[i]));
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            targets[i] = icon.rectTransform;
            var badge = UIBuild.Image(icon.transform, "Badge", new Vector2(0.5f, 0.5f), new Vector2(52, 52), new Vector2(30, -32), new Color(0.92f, 0.3f, 0.28f), UISprites.Disc);
            badge.raycastTarget = false;
            labels[i] = CountLabel(badge.transform, "Count", 34, new Vector2(0.5f, 0.5f), new Vector2(44, 40), new Vector2(0, 1));
        }
        boosters = stock.gameObject.AddComponent<UIBoosterStockView>();
        boosters.m_labels = labels;
        boosters.m_boosterNames = names;
        boosters.m_boosterTargets = targets;
        boosters.m_boosterItems = new GameItem[names.Length];
        boosters.m_dropTargetTransform = stock;
        boosters.m_autoUpdate = true;
        return bar;
    }

    static Transform BuildDoublePanel(Transform parent, out Button doubleButton, out Button skipButton)
    {
        var size = new Vector2(880, 470);
        // Spans 325 to 795 units below the canvas centre, leaving 165 below it at the 1920
        // reference height and keeping clear of the reward icon, which rests slightly above the
        // centre.
        var panel = UIBuild.Rect(parent, "DoublePanel", new Vector2(0.5f, 0.5f), size, new Vector2(0, -560));
        panel.gameObject.AddComponent<CanvasGroup>();
        UIBuild.Image(panel, "Shadow", new Vector2(0.5f, 0.5f), size + new Vector2(70, 70), new Vector2(0, -20), new Color(0, 0, 0, 0.45f), UISprites.SoftShadow).raycastTarget = false;
        UIBuild.Image(panel, "Rim", new Vector2(0.5f, 0.5f), size, Vector2.Zero, new Color(0.93f, 0.68f, 0.38f), UISprites.RoundedPanel);
        // 26 smaller in each direction, so 13 units of the rim show on every side.
        UIBuild.Image(panel, "Face", new Vector2(0.5f, 0.5f), size - new Vector2(26, 26), Vector2.Zero, new Color(1f, 0.96f, 0.87f), UISprites.RoundedPanel).raycastTarget = false;
        // The texts are looked up once, while the panel is built; nothing here refreshes them if
        // the language changes while the overlay is open.
        var title = UIBuild.Label(panel, "Title", LanguageManager.GetTr("Collect_DoubleTitle"), 70, new Vector2(0.5f, 1f), new Vector2(780, 100), new Vector2(0, -80), new Color(0.85f, 0.4f, 0.1f));
        title.outline = 2f;
        title.outlineColor = new Color(1, 1, 1, 0.8f);
        title.bestFit = true;
        var sub = UIBuild.Label(panel, "Hint", LanguageManager.GetTr("Collect_DoubleHint"), 42, new Vector2(0.5f, 1f), new Vector2(780, 70), new Vector2(0, -160), kInk);
        sub.bestFit = true;
        doubleButton = UIBuild.GlossyButton(panel, "DoubleButton", "", new Vector2(0.5f, 0.5f), new Vector2(440, 150), new Vector2(0, -40), new Color(0.33f, 0.78f, 0.3f), out var dtext, 72f);
        dtext.text = "x2";
        // The label is moved right and set to 200 wide to leave room for the video icon on its
        // left.
        dtext.rectTransform.anchoredPosition = new Vector2(60, 2);
        dtext.rectTransform.sizeDelta = new Vector2(200, 110);
        var video = UIBuild.Image(doubleButton.transform, "Video", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(-90, 4), Color.white, ItemIcons.Video);
        video.raycastTarget = false;
        // Anchored to the panel's bottom edge, it spans 28 to 112 above it, while the double
        // button starts at 120. That leaves a gap of only 8 between the two choices.
        var skipImg = UIBuild.Image(panel, "SkipButton", new Vector2(0.5f, 0f), new Vector2(320, 84), new Vector2(0, 70), new Color(0.62f, 0.55f, 0.48f), UISprites.RoundedPanel);
        skipButton = skipImg.gameObject.AddComponent<Button>();
        skipButton.targetGraphic = skipImg;
        skipImg.gameObject.AddComponent<CanvasGroup>();
        var skipLabel = UIBuild.Label(skipImg.transform, "Label", LanguageManager.GetTr("Collect_NoThanks"), 42, new Vector2(0.5f, 0.5f), new Vector2(290, 70), Vector2.Zero, Color.white);
        skipLabel.bestFit = true;
        return panel;
    }

    static GameObject BuildFly(Transform parent)
    {
        var go = new GameObject("GameItemFly", parent);
        var sr = go.AddComponent<SpriteRenderer>();
        // Orders 20 to 23 stack the icon, infinity sign, time text and burst in that order, above
        // the sparkles at 3 in the same sorting group. The sprite and the text stay unset because
        // they depend on the item flown.
        sr.sortingOrder = 20;
        var inf = new GameObject("Infinity", go.transform);
        inf.transform.localPosition = new Vector3(0, 0.02f, 0);
        inf.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        var infSr = inf.AddComponent<SpriteRenderer>();
        infSr.sprite = ItemIcons.Infinity;
        infSr.sortingOrder = 21;
        var label = new GameObject("Time", go.transform);
        label.transform.localPosition = new Vector3(0, -0.62f, 0);
        var tm = label.AddComponent<TextMesh>();
        tm.characterSize = 0.36f;
        tm.outline = 0.03f;
        tm.color = Color.white;
        tm.outlineColor = new Color(0.35f, 0.05f, 0.2f, 0.9f);
        tm.sortingOrder = 22;
        var burst = new GameObject("Burst", go.transform).AddComponent<ParticleSystem>();
        burst.loop = false;
        burst.duration = 0.5f;
        // With looping off as well, the 12 sparks come out once, when the burst is played, and not
        // as soon as the fly appears.
        burst.playOnAwake = false;
        burst.bursts = new[] { new ParticleBurst(0f, 12) };
        burst.startLifetime = new MinMax(0.3f, 0.55f);
        burst.startSpeed = new MinMax(1.5f, 3.2f);
        burst.startSize = new MinMax(0.15f, 0.35f);
        burst.startColor = new Color(1f, 0.95f, 0.65f);
        // Sparks already emitted stay where they burst, even if the fly moves or shrinks
        // afterwards.
        burst.simulationSpace = ParticleSystemSimulationSpace.World;
        burst.sprites = new[] { GameArt.Current.Bubble("p_spark") };
        burst.sortingOrder = 23;
        var fly = go.AddComponent<GameItemFly>();
        fly.m_renderer = sr;
        fly.m_transform = go.transform;
        fly.m_infinitySignObject = inf;
        fly.m_timeLabel = tm;
        fly.m_burstParticleSystem = burst;
        return go;
    }
}
