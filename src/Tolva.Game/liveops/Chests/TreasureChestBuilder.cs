/*
 * Builds the chest view, the chests and the card in code, as templates kept by path.
 * RegisterTemplates ties the paths to the build methods; Build then makes the view, loads the
 * chest and card templates and hands them to TreasureChest, whose coroutines create and drive
 * them. Animator controllers and clips are cached in static fields and shared by the objects built
 * from them. Clips find their targets by child path, such as "Chest/Lid", so object names here and
 * in the curves must change together. State and trigger names must likewise match the strings
 * TreasureChest plays, sets and polls.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>
/// The chest view's templates: the view (a dimming canvas with the Open, Claim and Double buttons, and a world layer
/// for the chest and its cards), each chest's idle and open art with their animators, and the card. Content units:
/// the screen is 10.24 high; a chest is about 2.7 across.
/// </summary>
public static class TreasureChestBuilder
{
    public const string kIdleStarPath = "UI/TreasureChest/IdleStar";
    public const string kOpenStarPath = "UI/TreasureChest/OpenStar";
    public const string kIdleLevelPath = "UI/TreasureChest/IdleLevel";
    public const string kOpenLevelPath = "UI/TreasureChest/OpenLevel";
    public const string kCardPath = "UI/TreasureChest/Card";
    /// <summary>
    /// Set on the root of both the idle and the open chest, so the swap between them keeps its
    /// size. The clips scale the "Chest" child instead, so they never overwrite it.
    /// </summary>
    const float kChestScale = 0.85f;

    // The controllers and clips are made once per runtime (a test's fresh runtime makes its own).
    static TreasureChestBuilder() => ResetRegistry.Register(typeof(TreasureChestBuilder), () =>
    {
        // Once these are null, the next use of each one builds it again through its ??= property.
        // A newly added cached clip or controller needs a line here too, or it outlives the reset.
        s_idle = null;
        s_open = null;
        s_cardPop = null;
        s_cardOnBoard = null;
    });
    /// <summary>
    /// Content units per unit of card art. With the 1.5 that SingleCardCo gives the card's "Root",
    /// a settled card stands at 0.55 * 1.5 = 0.825 of its art's size.
    /// </summary>
    const float kCardScale = 0.55f;

    /// <summary>
    /// Can be called again at no cost, since Add passes over a path already taken; both
    /// TreasureChest.Create (through ChestPanelTemplates) and Build rely on the paths being there
    /// before they load. The lambdas fix the star flag, so one method serves both kinds of chest.
    /// </summary>
    public static void RegisterTemplates()
    {
        Add(kIdleStarPath, p => IdleChest(p, true));
        Add(kOpenStarPath, p => OpenChest(p, true));
        Add(kIdleLevelPath, p => IdleChest(p, false));
        Add(kOpenLevelPath, p => OpenChest(p, false));
        Add(kCardPath, Card);
        Add(TreasureChest.kTemplatePath, Build);
    }

    static void Add(string path, Func<Transform, GameObject> build)
    {
        // The first registration of a path wins: a template already there is kept, and a later
        // builder for the same path is ignored.
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    public static GameObject Build(Transform parent)
    {
        // Has to come before the LoadTemplate of the effect's path near the end of this method,
        // which needs the template to be registered.
        GameItemCollectEffect.RegisterTemplate();
        var root = new GameObject("TreasureChest", parent);
        var view = root.AddComponent<TreasureChest>();

        // The canvas holds the dimming and the buttons only; the chest and the cards live in
        // "Content" beside it. That is why ClaimCo switches the two off separately.
        var canvas = UIBuild.Canvas(root.transform, "ChestCanvas", null);
        var dim = UIBuild.Fill(canvas.transform, "Background");
        var dimImage = dim.gameObject.AddComponent<Image>();
        dimImage.sprite = UISprites.VerticalGradient;
        dimImage.color = new Color(0.08f, 0.05f, 0.2f, 0.9f);
        // ShowCo and ClaimCo fade this group. It multiplies the image's own alpha, so at 1 the
        // backdrop is 0.9 opaque. The title is a child of the backdrop and fades with it; the
        // buttons hang from the canvas and do not.
        var bg = dim.gameObject.AddComponent<CanvasGroup>();
        var title = Outlined(UIBuild.Label(dim, "Title", "", 84, new Vector2(0.5f, 1f), new Vector2(960, 140), new Vector2(0, -330), new Color(1f, 0.9f, 0.45f)), 5f);
        title.bestFit = true;
        UITermLabel.Attach(title, "Chest_Title");

        // Open stands where Claim and Double come later. They can share the space because ShowCo
        // hides all three at the start and Open is gone before ClaimCo shows the others.
        var open = UIBuild.GlossyButton(canvas.transform, "OpenButton", "", new Vector2(0.5f, 0f), new Vector2(440, 170), new Vector2(0, 300), kGreen, out var openText, 72f);
        openText.bestFit = true;
        UITermLabel.Attach(openText, "Chest_Open");
        // Claim and Double are 400 wide with their centres at -220 and 220, which leaves a gap of
        // 40 between them.
        var claim = UIBuild.GlossyButton(canvas.transform, "ClaimButton", "", new Vector2(0.5f, 0f), new Vector2(400, 160), new Vector2(-220, 240), kGreen, out var claimText, 64f);
        claimText.bestFit = true;
        UITermLabel.Attach(claimText, "Chest_Claim");
        var dbl = UIBuild.GlossyButton(canvas.transform, "DoubleButton", "", new Vector2(0.5f, 0f), new Vector2(400, 160), new Vector2(220, 240), kOrange, out var dblText, 60f);
        // Makes room for the video picture on the left. Measured from the button's centre, the
        // text covers 45 - 115 = -70 to 160 and the picture -120 - 45 = -165 to -75, so they stay
        // 5 apart.
        dblText.rectTransform.sizeDelta = new Vector2(230, 110);
        dblText.rectTransform.anchoredPosition = new Vector2(45, 2);
        dblText.bestFit = true;
        UITermLabel.Attach(dblText, "Chest_Double");
        Picture(dbl.transform, "Video", ItemIcons.Video, size: new Vector2(90, 90), pos: new Vector2(-120, 0));

        // A child of the root and not of the canvas, so it lies in the world; FitContent places it
        // before the camera and scales it so that positions below it are in content units.
        var content = new GameObject("Content", root.transform);
        // Sorts the chest and cards against the canvas as one block, at the order Show sets. The
        // sorting orders given to parts below, 0 to 13, therefore only rank them among themselves.
        var sorting = content.AddComponent<SortingGroup>();
        sorting.sortingLayerName = "UI";
        var area = new GameObject("CardArea", content.transform);
        area.transform.localPosition = new Vector3(0f, -0.75f, 0f);

        view.m_canvas = canvas;
        view.m_backgroundCanvasGroup = bg;
        view.m_contentTransform = content.transform;
        view.m_contentSortingGroup = sorting;
        // Replaces the field's default of 0.2. The idle chest stands at 0.9; ShowCo puts the open
        // one 0.4 lower, at 0.5, and cards start 0.6 above that, at 1.1.
        view.m_chestStartPosition = new Vector3(0f, 0.9f, 0f);
        view.m_openButton = open;
        view.m_claimButton = claim;
        view.m_doubleButton = dbl;
        view.m_cardPlacementBoundsTransform = area.transform;
        // Just inside the 5.76 units (10.24 * 9 / 16) that a 9:16 screen is wide. Two cards settle
        // in the middle of its halves, at x -1.4 and 1.4, and 0.9 below the area's centre, at y
        // -0.75 - 0.9 = -1.65.
        view.m_cardPlacementSize = new Vector2(5.6f, 2.6f);
        // Makes sure the chest and card paths exist before the loads below, also when Build is
        // called directly and not through its template.
        RegisterTemplates();
        view.m_idleStarChestPrefab = Resources.LoadTemplate(kIdleStarPath);
        view.m_openStarChestPrefab = Resources.LoadTemplate(kOpenStarPath);
        view.m_idleLevelChestPrefab = Resources.LoadTemplate(kIdleLevelPath);
        view.m_openLevelChestPrefab = Resources.LoadTemplate(kOpenLevelPath);
        view.m_cardPrefab = Resources.LoadTemplate(kCardPath);
        view.m_gameItemCollectEffectPrefab = Resources.LoadTemplate(GameItemCollectEffect.kTemplatePath);
        // Coins read better a little larger than a booster's round icon.
        foreach (var name in new[] { GameItemName.Name.Coin, GameItemName.Name.Bomb, GameItemName.Name.Rainbow, GameItemName.Name.Fireball, GameItemName.Name.Lightning, GameItemName.Name.AddBubble, GameItemName.Name.SuperShooter, GameItemName.Name.FireElf })
            view.m_itemInfoList.Add(new TreasureChest.GameItemInfo { item = new GameItem { itemName = name }, icon = ItemIcons.ForItem(name), scale = name == GameItemName.Name.Coin ? 1.1f : 1f, offset = Vector3.Zero });
        return root;
    }

    static SpriteRenderer Sprite(GameObject go, string art, int order)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = ChestArt.Get(art);
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// The name is more than a label: it is the path segment by which the clips find the part. A
    /// curve on the part's position replaces pos while it plays, so a keyed part needs its resting
    /// place changed in both.
    /// </summary>
    static GameObject Part(Transform parent, string name, string art, int order, Vector3 pos)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        Sprite(go, art, order);
        return go;
    }

    // ---- the idle chest: it breathes until "Open", then shakes and its lid jumps ----

    static AnimatorController s_idle;
    /// <summary>
    /// One controller serves the star and the level chest, which works because IdleChest gives both
    /// the same child names and only the art differs.
    /// </summary>
    static AnimatorController IdleController => s_idle ??= MakeIdle();

    static AnimatorController MakeIdle()
    {
        var c = new AnimatorController("ChestIdle");
        // Height swells by 3% while width shrinks by 1.5%, and the lid rattles from 1.2 to 1.5 s.
        // The curves end on the values they start from, so the loop has no jump. The lid's 0.2 is
        // its built height.
        var idle = new AnimationClip("Idle", 1.6f)
            .SetCurve("Chest", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.8f, 0.985f), new Keyframe(1.6f, 1f)))
            .SetCurve("Chest", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.8f, 1.03f), new Keyframe(1.6f, 1f)))
            .SetCurve("Chest/Lid", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.2f, 0f), new Keyframe(1.3f, 3f), new Keyframe(1.4f, -2f), new Keyframe(1.5f, 0f)))
            .SetCurve("Chest/Lid", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(1.2f, 0.2f), new Keyframe(1.3f, 0.27f), new Keyframe(1.45f, 0.2f)));
        idle.wrapMode = WrapMode.Loop;
        // The chest shakes until 0.38 s, squashes to 1.12 by 0.86 at 0.48 s, and the lid flies
        // from 0.2 to 0.7 by the end. ShowCo waits for this clip to play through and then swaps in
        // the open chest, so a longer clip must stay under kAnimationTimeout.
        var open = new AnimationClip("Open", 0.62f)
            .SetCurve("Chest", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.06f, -7f), new Keyframe(0.14f, 7f), new Keyframe(0.22f, -6f), new Keyframe(0.3f, 5f), new Keyframe(0.38f, 0f)))
            .SetCurve("Chest", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.38f, 1f), new Keyframe(0.48f, 1.12f), new Keyframe(0.62f, 1f)))
            .SetCurve("Chest", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.38f, 1f), new Keyframe(0.48f, 0.86f), new Keyframe(0.62f, 1.04f)))
            .SetCurve("Chest/Lid", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.38f, 0.24f), new Keyframe(0.5f, 0.2f), new Keyframe(0.62f, 0.7f)))
            .SetCurve("Chest/Lid", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.62f, 12f)));
        c.AddState("Idle", idle, 1f, true);
        c.AddState("Open", open);
        // ShowCo sets the trigger "Open" and then polls for the state "Open" played to its end. No
        // transition leaves that state, so its finished pose stays until the poll sees it and the
        // idle chest is switched off.
        c.AddTriggerTransition("Idle", "Open", "Open");
        return c;
    }

    public static GameObject IdleChest(Transform parent, bool star)
    {
        string kind = ChestArt.Kind(star);
        var root = new GameObject(star ? "IdleStarChest" : "IdleLevelChest", parent);
        root.transform.localScale = new Vector3(kChestScale, kChestScale, 1f);
        // Hangs from the root and not from "Chest", so it lies still on the ground while the chest
        // shakes and squashes.
        Part(root.transform, "Shadow", "shadow", 0, new Vector3(0f, -1.75f, 0f)).transform.localScale = new Vector3(1.1f, 1f, 1f);
        var chest = new GameObject("Chest", root.transform);
        Part(chest.transform, "Body", "body_" + kind, 4, new Vector3(0f, 0.3f, 0f));
        var lid = Part(chest.transform, "Lid", "lid_" + kind, 5, new Vector3(0f, 0.2f, 0f));
        lid.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = IdleController;
        return root;
    }

    // ---- the open chest: its lid thrown back in a burst of light; "Pop" bounces out each further card ----

    static AnimatorController s_open;
    static AnimatorController OpenController => s_open ??= MakeOpen();

    /// <summary>
    /// The clip event for a card leaving the chest: it reaches TreasureChest.OnChestPopEvent
    /// through the relay, which sets the m_hasPopEvent that ShowCo waits on before it shows the
    /// next card. Art without a relay raises nothing, and ShowCo then goes on at its timeout.
    /// </summary>
    static void PopCard(GameObject go) => go.GetComponent<TreasureChestEvent>()?.OnPopCardEvent();

    static AnimatorController MakeOpen()
    {
        var c = new AnimatorController("ChestOpen");
        // Plays as ShowCo activates the open chest, and its event at 0.32 s lets out the first
        // card. Glow and rays end at the scales and alphas the Idle clip begins with (1.25 and
        // 0.85, 1.6 and 0.8), so the change to Idle does not show.
        var open = new AnimationClip("Open", 0.55f)
            .SetCurve("Chest", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1.1f), new Keyframe(0.12f, 0.94f), new Keyframe(0.26f, 1.04f), new Keyframe(0.4f, 1f)))
            .SetCurve("Chest", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.86f), new Keyframe(0.12f, 1.08f), new Keyframe(0.26f, 0.98f), new Keyframe(0.4f, 1f)))
            .SetCurve("Chest/LidOpen", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.15f), new Keyframe(0.16f, 1.12f), new Keyframe(0.3f, 1f)))
            .SetCurve("Glow", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.3f, 1.5f), new Keyframe(0.55f, 1.25f)))
            .SetCurve("Glow", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.3f, 1.5f), new Keyframe(0.55f, 1.25f)))
            .SetCurve("Glow", AnimatedProperty.SpriteAlpha, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(0.55f, 0.85f)))
            .SetCurve("Rays", AnimatedProperty.SpriteAlpha, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0.8f)))
            .SetCurve("Rays", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.4f, 1.6f)))
            .SetCurve("Rays", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.4f, 1.6f)))
            .AddEvent(0.32f, PopCard);
        // The rays make one full turn in 12 s, 30 degrees a second, and end where they began. The
        // constant curves hold the light at the level Open left it, as the sprites themselves are
        // built with alpha 0.
        var idle = new AnimationClip("Idle", 12f)
            .SetCurve("Rays", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0f, 0f, 12f, -360f))
            .SetCurve("Rays", AnimatedProperty.SpriteAlpha, AnimationCurve.Constant(0f, 12f, 0.8f))
            .SetCurve("Rays", AnimatedProperty.LocalScaleX, AnimationCurve.Constant(0f, 12f, 1.6f))
            .SetCurve("Rays", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(0f, 12f, 1.6f))
            .SetCurve("Glow", AnimatedProperty.SpriteAlpha, AnimationCurve.Constant(0f, 12f, 0.85f))
            .SetCurve("Glow", AnimatedProperty.LocalScaleX, Pulse(1.25f, 1.38f, 12f, 6))
            .SetCurve("Glow", AnimatedProperty.LocalScaleY, Pulse(1.25f, 1.38f, 12f, 6));
        idle.wrapMode = WrapMode.Loop;
        // Used for the second card onward: ShowCo clears m_hasPopEvent and restarts this clip from
        // 0. The event at 0.15 s falls on the glow's peak, and the curves return to their resting
        // values for Idle.
        var pop = new AnimationClip("Pop", 0.4f)
            .SetCurve("Chest", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.1f), new Keyframe(0.22f, 0.96f), new Keyframe(0.4f, 1f)))
            .SetCurve("Chest", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 0.88f), new Keyframe(0.22f, 1.06f), new Keyframe(0.4f, 1f)))
            .SetCurve("Glow", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1.25f), new Keyframe(0.15f, 1.6f), new Keyframe(0.4f, 1.25f)))
            .SetCurve("Glow", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1.25f), new Keyframe(0.15f, 1.6f), new Keyframe(0.4f, 1.25f)))
            .AddEvent(0.15f, PopCard);
        c.AddState("Open", open);
        c.AddState("Idle", idle, 1f, true);
        c.AddState("Pop", pop);
        c.AddExitTransition("Open", "Idle");
        // Open and Pop both fall back to Idle by themselves. Nothing leads into Pop, because
        // ShowCo plays it by name.
        c.AddExitTransition("Pop", "Idle");
        return c;
    }

    static AnimationCurve Pulse(float low, float high, float length, int beats)
    {
        // Two keys per beat and one to close: even keys are low, odd ones high, so the curve
        // starts and ends low and loops smoothly. Pulse(1.25, 1.38, 12, 6) gives 13 keys a second
        // apart, low at 0, 2 ... 12 and high at 1, 3 ... 11. beats must be at least 1, as it
        // divides the length.
        var keys = new Keyframe[beats * 2 + 1];
        for (int i = 0; i <= beats * 2; i++) keys[i] = new Keyframe(length * i / (beats * 2), i % 2 == 0 ? low : high);
        return new AnimationCurve(keys);
    }

    public static GameObject OpenChest(Transform parent, bool star)
    {
        string kind = ChestArt.Kind(star);
        var root = new GameObject(star ? "OpenStarChest" : "OpenLevelChest", parent);
        root.transform.localScale = new Vector3(kChestScale, kChestScale, 1f);
        var rays = Part(root.transform, "Rays", "rays", 0, new Vector3(0f, 0.5f, 0f));
        // Built invisible, like the glow below; the Open clip raises the alpha. Both stay outside
        // "Chest" so that its squash does not distort the light.
        rays.GetComponent<SpriteRenderer>().color = new Color(1f, 1f, 1f, 0f);
        var glow = Part(root.transform, "Glow", "glow", 1, new Vector3(0f, 0.45f, 0f));
        glow.GetComponent<SpriteRenderer>().color = new Color(1f, 1f, 1f, 0f);
        Part(root.transform, "Shadow", "shadow", 2, new Vector3(0f, -1.75f, 0f)).transform.localScale = new Vector3(1.1f, 1f, 1f);
        var chest = new GameObject("Chest", root.transform);
        // Lid, inside and body are stacked at 3, 4 and 5, so the front of the box covers its
        // inside and the inside covers the lid's lower edge. Cards use 10 and up and pass in front
        // of the whole chest.
        Part(chest.transform, "LidOpen", "lid_open_" + kind, 3, new Vector3(0f, 0.22f, 0f));
        Part(chest.transform, "Inside", "inside_" + kind, 4, new Vector3(0f, 0.24f, 0f));
        Part(chest.transform, "Body", "body_" + kind, 5, new Vector3(0f, 0.3f, 0f));
        var sparkles = new GameObject("Sparkles", root.transform).AddComponent<ParticleSystem>();
        sparkles.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        sparkles.loop = true;
        sparkles.playOnAwake = true;
        sparkles.duration = 1f;
        // At 7 a second and lives of 0.6 to 1.1 s, about 4 to 8 sparkles are alive at a time.
        sparkles.rateOverTime = 7f;
        sparkles.startLifetime = new MinMax(0.6f, 1.1f);
        sparkles.startSpeed = new MinMax(0.6f, 1.6f);
        sparkles.startSize = new MinMax(0.12f, 0.3f);
        sparkles.shape = ParticleSystemShapeType.Cone;
        sparkles.shapeAngle = 40f;
        sparkles.shapeRadius = 0.8f;
        sparkles.startColor = new Color(1f, 0.95f, 0.7f);
        sparkles.sprites = new[] { ChestArt.Get("sparkle") };
        sparkles.sortingOrder = 6;
        // Must sit on the same object as the Animator: PopCard looks for it on the object the clip
        // plays on, and ShowCo looks for it on the root to set its m_chest.
        root.AddComponent<TreasureChestEvent>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = OpenController;
        return root;
    }

    // ---- the card: "Pop" rises out of the chest back first; "OnBoard" flips it to its face ----

    static AnimationClip s_cardPop, s_cardOnBoard;

    /// <summary>
    /// Moves "Ctrl" and leaves the card's root where SingleCardCo put it. The card rises to 1.5 and
    /// settles at 1.3, which is 1.3 * 0.55 = 0.715 content units. SingleCardCo then moves the root
    /// to that place and zeroes "Ctrl", so the flight to the board starts without a jump.
    /// </summary>
    static AnimationClip CardPop => s_cardPop ??= new AnimationClip("Pop", 0.42f)
        .SetCurve("Ctrl", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1.15f), new Keyframe(0.32f, 0.95f), new Keyframe(0.42f, 1f)))
        .SetCurve("Ctrl", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1.15f), new Keyframe(0.32f, 0.95f), new Keyframe(0.42f, 1f)))
        .SetCurve("Ctrl", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.24f, 1.5f), new Keyframe(0.42f, 1.3f)))
        .SetCurve("Ctrl", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe(0f, -20f), new Keyframe(0.24f, 6f), new Keyframe(0.42f, 0f)));

    /// <summary>
    /// Fakes a turn by narrowing the card to nothing. At 0.16 s its width is 0, and only then are
    /// back and face exchanged, so the swap is not seen; the sound event shares that moment. All
    /// three times must move together.
    /// </summary>
    static AnimationClip CardOnBoard => s_cardOnBoard ??= new AnimationClip("OnBoard", 0.5f)
        .SetCurve("Ctrl/Root/Flip", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.16f, 0f), new Keyframe(0.34f, 1.12f), new Keyframe(0.5f, 1f)))
        .SetCurve("Ctrl/Root/Flip", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.16f, 1.06f), new Keyframe(0.34f, 0.96f), new Keyframe(0.5f, 1f)))
        .SetActive("Ctrl/Root/Flip/Back", (0f, true), (0.16f, false))
        .SetActive("Ctrl/Root/Flip/Face", (0f, false), (0.16f, true))
        .AddEvent(0.16f, go => go.GetComponent<TreasureChest_Card>()?.PlayFlipSound());

    public static GameObject Card(Transform parent)
    {
        var root = new GameObject("Card", parent);
        // A card stands at half its art's size; settled on the board its root grows to 1.5 of that.
        root.transform.localScale = new Vector3(kCardScale, kCardScale, 1f);
        var card = root.AddComponent<TreasureChest_Card>();
        // Three nested levels keep the movers apart: the Pop clip drives "Ctrl", SingleCardCo's
        // tweens scale and tilt "Root", and the OnBoard clip drives "Flip". On a shared transform
        // they would overwrite one another.
        var ctrl = new GameObject("Ctrl", root.transform);
        var scale = new GameObject("Root", ctrl.transform);
        var flip = new GameObject("Flip", scale.transform);
        Part(flip.transform, "Back", "card_back", 10, Vector3.Zero);
        var face = Part(flip.transform, "Face", "card_face", 10, Vector3.Zero);
        var icon = new GameObject("Icon", face.transform);
        icon.transform.localPosition = new Vector3(0f, 0.22f, 0f);
        var iconRenderer = icon.AddComponent<SpriteRenderer>();
        iconRenderer.sortingOrder = 11;
        // A child of the face, so it stays hidden until the flip. It has no text yet; SingleCardCo
        // sets the amount once OnBoard has finished.
        var amount = new GameObject("Amount", face.transform);
        amount.transform.localPosition = new Vector3(0f, -0.84f, 0f);
        var label = amount.AddComponent<TextMesh>();
        label.characterSize = 0.34f;
        label.outline = 0.035f;
        label.color = Color.white;
        label.outlineColor = new Color(0.55f, 0.08f, 0.1f, 0.95f);
        label.sortingOrder = 12;
        // Back and face share sorting order 10, so only one may be active at a time; a new card
        // shows its back.
        face.SetActive(false);
        // Hangs from "Root" and not from "Flip", so the flip does not squeeze it. It waits for
        // SingleCardCo to play it after the flip and then throws its 16 sparkles at once.
        var burst = new GameObject("Burst", scale.transform).AddComponent<ParticleSystem>();
        burst.loop = false;
        burst.playOnAwake = false;
        burst.duration = 0.6f;
        burst.bursts = new[] { new ParticleBurst(0f, 16) };
        burst.startLifetime = new MinMax(0.35f, 0.7f);
        burst.startSpeed = new MinMax(1.2f, 2.8f);
        burst.startSize = new MinMax(0.12f, 0.3f);
        burst.startColor = new Color(1f, 0.95f, 0.65f);
        burst.sprites = new[] { ChestArt.Get("sparkle") };
        burst.sortingOrder = 13;
        var animation = root.AddComponent<Animation>();
        animation.playAutomatically = false;
        // SingleCardCo plays and polls the clips by these names; nothing starts by itself, as
        // playAutomatically is off.
        animation.AddClip(CardPop, "Pop");
        animation.AddClip(CardOnBoard, "OnBoard");

        card.m_animation = animation;
        card.m_ctrlTransform = ctrl.transform;
        card.m_rootTransform = scale.transform;
        card.m_iconRenderer = iconRenderer;
        card.m_amountLabel = label;
        card.m_onBoardParticle = burst;
        return root;
    }
}
