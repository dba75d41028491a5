/*
 * Builds the BubbleResource that the rest of the view code reads. CreateResource prepares the art,
 * fills the skins and sprite lists, then registers a template per bubble kind and hands over to
 * EffectTemplates for the effects. A template wraps a builder that creates a GameObject under a
 * given parent, adds the view component and wires its renderer fields. Parts that depend on the
 * bubble's record start without a sprite or inactive, and the view's OnConstruct fills or shows
 * them later. The small helpers at the top cover the common shapes; kinds with extra parts are
 * written out in AddViewTemplates.
 */
using System.Numerics;
using Tolva.BubbleGameNS.EffectNS;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The bubble art asset as the designers set it up: skins of the nine colours, overlay sprites, and the templates of
/// every view and effect, built in code over the drawn atlases.
/// </summary>
public static class BubbleTemplates
{
    public const string kBubbleLayer = "Bubble";
    public const string kEffectLayer = "Effect";

    // Sorting orders inside the bubble layer: face, overlays, covers, ink, blocker (board), nail (board).
    public const int kOrderFace = 0, kOrderDetail = 2, kOrderWeb = 6, kOrderCloud = 8;

    /// <summary>
    /// Creates a child object with a sprite renderer. A null sprite is allowed for parts the view
    /// fills in later, and active false hides the whole child object, which is what ShowWhen later
    /// switches.
    /// </summary>
    public static SpriteRenderer SpriteChild(Transform parent, string name, Sprite sprite, int order, bool active = true, string layer = kBubbleLayer)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        if (!active) go.SetActive(false);
        return r;
    }

    /// <summary>
    /// Creates the view's root object and sets m_transform at once, so builders and callers need
    /// not wait for Awake or Construct to fill it.
    /// </summary>
    static T ViewRoot<T>(Transform parent, string name) where T : BubbleView, new()
    {
        var go = new GameObject(name, parent);
        var v = go.AddComponent<T>();
        v.m_transform = go.transform;
        return v;
    }

    /// <summary>
    /// Adds the covers hidden; CoveredBubbleView shows them by the SpiderWeb and Clouded tags. A
    /// cover that is not asked for leaves its field null, and ShowWhen skips null, so that tag then
    /// has no visible effect on the kind.
    /// </summary>
    static void Covers(CoveredBubbleView v, bool web, bool cloud)
    {
        if (web) v.m_spiderWebRenderer = SpriteChild(v.transform, "Web", BubbleArt.Get("web"), kOrderWeb, false);
        if (cloud) v.m_cloudRenderer = SpriteChild(v.transform, "Cloud", BubbleArt.Get("cloud"), kOrderCloud, false);
    }

    /// <summary>
    /// Template for a fixed face plus optional covers. The face is not stored on the view, so it
    /// stays as built unless the view finds it by itself.
    /// </summary>
    static Template Covered<T>(string name, string art, bool web, bool cloud) where T : CoveredBubbleView, new() =>
        new(name, parent =>
        {
            var v = ViewRoot<T>(parent, name);
            SpriteChild(v.transform, "Base", BubbleArt.Get(art), kOrderFace);
            Covers(v, web, cloud);
            return v.gameObject;
        });

    /// <summary>
    /// As Covered, but for views that have no cover fields; tags for web or cloud draw nothing
    /// through this template.
    /// </summary>
    static Template Plain<T>(string name, string art) where T : BubbleView, new() =>
        new(name, parent =>
        {
            var v = ViewRoot<T>(parent, name);
            SpriteChild(v.transform, "Base", BubbleArt.Get(art), kOrderFace);
            return v.gameObject;
        });

    /// <summary>
    /// Makes the template reachable through GetPrefab. Templates kept in their own fields of the
    /// resource do not pass through here.
    /// </summary>
    static void Add(BubbleResource res, BubblePrefab.Type kind, Template t) => res.m_bubblePrefabs.Add(new BubbleViewTemplate { kind = kind, template = t });

    public static BubbleResource CreateResource()
    {
        // Must come first, because the skins and sprite lists below fetch their art straight away.
        BubbleArt.EnsureBuilt();
        var res = new BubbleResource();
        // The order matters: skins are looked up by colour minus 1, so colour 1 has to be added
        // first and colour 9 last.
        for (int c = 1; c <= 9; c++)
        {
            var col = BubbleArt.FaceColour(c);
            // Moves each channel 55% of the way to white; a channel of 0.2 becomes 0.2 + 0.8 *
            // 0.55 = 0.64.
            var light = Color.Lerp(col, Color.white, 0.55f);
            var g = new Gradient();
            // Runs from the light tint through the plain colour at 45% to a darker shade at the
            // end, while alpha holds near full until 60% and then drops to zero, so whatever uses
            // it fades out instead of vanishing.
            g.SetKeys(new[] { new GradientColorKey(light, 0f), new GradientColorKey(col, 0.45f), new GradientColorKey(col * 0.8f, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.6f), new GradientAlphaKey(0f, 1f) });
            res.m_colorSkinDescList.Add(new BubbleColorSkinDesc
            {
                baseSprite = BubbleArt.Get("color_" + c),
                extraPigmentSprite = BubbleArt.Get("pigment_" + c),
                gemSprite = BubbleArt.Get("gem_" + c),
                fragileColorSprite = BubbleArt.Get("fragile_" + c),
                color = col,
                gradient = g,
                indicatorColor = light.WithAlpha(0.9f),
                trailColor = Color.Lerp(col, Color.white, 0.25f).WithAlpha(0.85f),
            });
        }
        // ColorBubbleView shows the first of these frames for a bubble tagged Chameleon.
        for (int f = 0; f < 4; f++) res.m_chameleonSprites.Add(BubbleArt.Get("chameleon_" + f));
        // Closed must stay first and open last, since GetBlockerSprite picks by position.
        res.m_blockerSprites.Add(BubbleArt.Get("blocker_closed"));
        res.m_blockerSprites.Add(BubbleArt.Get("blocker_mid"));
        res.m_blockerSprites.Add(BubbleArt.Get("blocker_open"));
        res.m_timboSprite = BubbleArt.Get("timbo");
        res.m_switchSpriteOn = BubbleArt.Get("switch_on");
        res.m_switchSpriteOff = BubbleArt.Get("switch_off");
        res.m_blackHoleOnSprite = BubbleArt.Get("blackhole_on");
        res.m_blackHoleOffSprite = BubbleArt.Get("blackhole_off");
        res.m_blackHoleSprite = BubbleArt.Get("blackhole");
        for (int f = 0; f < 3; f++) res.m_wingSprites.Add(BubbleArt.Get("wing_" + f));
        res.m_cuttleFishInkSprite = BubbleArt.Get("ink");

        // Safe to fill the template list here because the look-up table of GetPrefab is still null
        // and will be built from the finished list.
        AddViewTemplates(res);
        EffectTemplates.AddTo(res);
        return res;
    }

    static void AddViewTemplates(BubbleResource res)
    {
        // Written out by hand because ColorBubbleView has more overlays than the helpers offer.
        // Face, dot, elf and chameleon hang under BaseNode and scale with it, while web and cloud
        // sit on the root and keep their size. Drawing order from back to front is 0, 2, 3, 4, 6,
        // 8.
        Add(res, BubblePrefab.Type.Color, new Template("ColorBubble", parent =>
        {
            var v = ViewRoot<ColorBubbleView>(parent, "ColorBubble");
            v.m_baseTransform = new GameObject("BaseNode", v.transform).transform;
            // No sprite yet; OnConstruct sets it from the record's colour.
            v.m_baseRenderer = SpriteChild(v.m_baseTransform, "Base", null, kOrderFace);
            v.m_pigmentRenderer = SpriteChild(v.m_baseTransform, "Pigment", null, kOrderDetail, false);
            v.m_attachedSpiritGameObject = SpriteChild(v.m_baseTransform, "FireElf", BubbleArt.Get("fire_elf_attached"), kOrderDetail + 1, false).gameObject;
            v.m_chameleonRenderer = SpriteChild(v.m_baseTransform, "Chameleon", null, kOrderDetail + 2, false);
            // Covers accepts only a CoveredBubbleView, which this view is not, so both covers are
            // wired here directly.
            v.m_spiderWebRenderer = SpriteChild(v.transform, "Web", BubbleArt.Get("web"), kOrderWeb, false);
            v.m_cloudedRenderer = SpriteChild(v.transform, "Cloud", BubbleArt.Get("cloud"), kOrderCloud, false);
            return v.gameObject;
        }));
        // The animal faces name their art directly instead of going through GetColorSprite, so
        // RemapColor does not change them.
        Add(res, BubblePrefab.Type.Animal_1, Plain<Animal1_BubbleView>("Animal1", "color_4"));
        Add(res, BubblePrefab.Type.Animal_3, Plain<Animal3_BubbleView>("Animal3", "color_2"));
        Add(res, BubblePrefab.Type.Animal_7, Plain<Animal7_BubbleView>("Animal7", "color_6"));
        Add(res, BubblePrefab.Type.Empty, Plain<EmptyBubbleView>("EmptyBubble", "empty"));
        Add(res, BubblePrefab.Type.Wood, Covered<WoodBubbleView>("WoodBubble", "wood", true, true));
        Add(res, BubblePrefab.Type.Iron, Plain<IronBubbleView>("IronBubble", "iron"));
        Add(res, BubblePrefab.Type.Iron2, Plain<Iron2BubbleView>("Iron2Bubble", "iron2"));
        Add(res, BubblePrefab.Type.Iron3, Plain<Iron3BubbleView>("Iron3Bubble", "iron3"));
        Add(res, BubblePrefab.Type.BigBomb, Plain<BigBombBubbleView>("BigBombBubble", "bigbomb"));
        Add(res, BubblePrefab.Type.Lightning, Covered<LightningBubbleView>("LightningBubble", "lightning", true, true));
        // From here to the random booster the kinds take a web but no cloud, unlike wood and
        // lightning above.
        Add(res, BubblePrefab.Type.Bomb, Covered<BombBubbleView>("BombBubble", "bomb", true, false));
        Add(res, BubblePrefab.Type.ColorClone, Covered<CloneBubbleView>("CloneBubble", "clone", true, false));
        Add(res, BubblePrefab.Type.TintBomb, Covered<TintBombView>("TintBomb", "tintbomb", true, false));
        Add(res, BubblePrefab.Type.LittleSpirit, Covered<LittleRocketBubbleView>("LittleRocketBubble", "little_spirit", true, false));
        Add(res, BubblePrefab.Type.Spirit, Covered<SpiritBubbleView>("SpiritBubble", "spirit", true, false));
        Add(res, BubblePrefab.Type.Smoke, Covered<SmokeBubbleView>("SmokeBubble", "smoke_bubble", true, false));
        Add(res, BubblePrefab.Type.RandomBooster, Covered<RandomBoosterView>("RandomBooster", "random_booster", true, false));
        // Needs its own builder because the view holds the glow renderer, drawn above the face and
        // active from the start.
        Add(res, BubblePrefab.Type.Volcano, new Template("VolcanoBubble", parent =>
        {
            var v = ViewRoot<VolcanoBubbleView>(parent, "VolcanoBubble");
            SpriteChild(v.transform, "Base", BubbleArt.Get("volcano"), kOrderFace);
            v.m_effectRenderer = SpriteChild(v.transform, "Glow", BubbleArt.Get("volcano_glow"), kOrderDetail);
            Covers(v, true, false);
            return v.gameObject;
        }));
        // The body is a separate child whose transform the view holds, so it can be moved or
        // turned while the base stays still.
        Add(res, BubblePrefab.Type.Wheel, new Template("WheelBubble", parent =>
        {
            var v = ViewRoot<WheelBubbleView>(parent, "WheelBubble");
            SpriteChild(v.transform, "Base", BubbleArt.Get("wheel_base"), kOrderFace);
            v.m_bodyTransform = SpriteChild(v.transform, "Body", BubbleArt.Get("wheel_body"), kOrderDetail).transform;
            Covers(v, true, false);
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.DirectionalLaser, new Template("DirectionalLaserBubble", parent =>
        {
            var v = ViewRoot<DirectionalLaserBubbleView>(parent, "DirectionalLaserBubble");
            SpriteChild(v.transform, "Base", BubbleArt.Get("laser"), kOrderFace);
            // The arrow hangs under Ctrl, so turning Ctrl carries the arrow along while the idle
            // clip changes only the arrow's own scale.
            v.m_ctrlTransform = new GameObject("Ctrl", v.transform).transform;
            v.m_arrowTransform = SpriteChild(v.m_ctrlTransform, "Arrow", BubbleArt.Get("laser_arrow"), kOrderDetail).transform;
            var clip = new AnimationClip("Idle") { wrapMode = WrapMode.Loop };
            // The path is relative to the object that carries the Animation, so renaming or moving
            // Ctrl or Arrow would break the clip. The scale goes from 1 to 1.12 at 0.4 seconds and
            // back to 1 at 0.8; equal ends let the loop repeat without a jump.
            clip.SetCurve("Ctrl/Arrow", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.4f, 1.12f), new Keyframe(0.8f, 1)));
            clip.SetCurve("Ctrl/Arrow", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.4f, 1.12f), new Keyframe(0.8f, 1)));
            var anim = v.gameObject.AddComponent<Animation>();
            // Nothing plays by itself; the clip waits until it is started through m_idleAnimation.
            anim.playAutomatically = false;
            anim.AddClip(clip, "Idle");
            anim.clip = clip;
            v.m_idleAnimation = anim;
            Covers(v, true, true);
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.Modified, new Template("ModifiedBubble", parent =>
        {
            var v = ViewRoot<ModifiedBubbleView>(parent, "ModifiedBubble");
            // Both sprites are kept on the view so it can swap them; the renderer starts with the
            // add sprite.
            v.m_addSprite = BubbleArt.Get("modified_add");
            v.m_subtractSprite = BubbleArt.Get("modified_sub");
            v.m_spriteRenderer = SpriteChild(v.transform, "Main", v.m_addSprite, kOrderFace);
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.BlackHole, new Template("BlackHoleBubble", parent =>
        {
            var v = ViewRoot<BlackHoleBubbleView>(parent, "BlackHoleBubble");
            // Left without a sprite; the resource holds the on, off and plain black hole sprites
            // separately.
            v.m_renderer = SpriteChild(v.transform, "Main", null, kOrderFace);
            var ps = EffectTemplates.Emitter(v.transform, "OnParticle", kBubbleLayer, kOrderDetail);
            ps.loop = true; ps.duration = 1f; ps.rateOverTime = 10f; ps.playOnAwake = true;
            ps.shape = ParticleSystemShapeType.Circle; ps.shapeRadius = 0.5f;
            // Negative speed pulls the dots inward. In 0.8 seconds they cover 0.24 to 0.48 units,
            // less than the radius of 0.5, so a dot from the rim dies before it reaches the
            // centre. At 10 per second about 8 are alive at once.
            ps.startSpeed = new MinMax(-0.6f, -0.3f); ps.startLifetime = 0.8f; ps.startSize = new MinMax(0.06f, 0.12f);
            ps.startColor = new Color(0.8f, 0.6f, 1f);
            ps.sprites = new[] { BubbleArt.Get("p_dot") };
            // The view gets the object, not the particle system, so the whole effect can be
            // switched by activating it.
            v.m_onParticle = ps.gameObject;
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.Ice, new Template("IceBubble", parent =>
        {
            var v = ViewRoot<IceBubbleView>(parent, "IceBubble");
            // The view keeps both states of the ice; a new copy starts with the full one.
            v.m_iceFullSprite = BubbleArt.Get("ice_full");
            v.m_iceBreakSprite = BubbleArt.Get("ice_broken");
            v.m_baseRenderer = SpriteChild(v.transform, "Base", v.m_iceFullSprite, kOrderFace);
            v.m_spiderWebRenderer = SpriteChild(v.transform, "Web", BubbleArt.Get("web"), kOrderWeb, false);
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.FireBall, new Template("FireBallBubble", parent =>
        {
            var v = ViewRoot<FireBallBubbleView>(parent, "FireBallBubble");
            SpriteChild(v.transform, "Base", BubbleArt.Get("fireball"), kOrderFace);
            // One step below the face, so the trail is drawn behind the ball.
            var ps = EffectTemplates.Emitter(v.transform, "Trail", kBubbleLayer, kOrderFace - 1);
            // World space leaves emitted particles where they were born, which makes a trail as
            // the ball moves; in local space they would travel with it. With lifetimes of 0.3 to
            // 0.6 seconds, 40 per second keeps roughly 12 to 24 alive.
            ps.loop = true; ps.rateOverTime = 40f; ps.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.shape = ParticleSystemShapeType.Circle; ps.shapeRadius = 0.3f; ps.startSpeed = new MinMax(0.1f, 0.5f);
            ps.startLifetime = new MinMax(0.3f, 0.6f); ps.startSize = new MinMax(0.3f, 0.55f);
            ps.startColor = new Color(1f, 0.75f, 0.2f); ps.sprites = new[] { BubbleArt.Get("p_dot") };
            ps.colorOverLifetime = EffectTemplates.Fade(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.2f, 0f));
            ps.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.2f);
            v.m_trailParticleSystem = ps;
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.Rainbow, new Template("RainbowBubble", parent =>
        {
            var v = ViewRoot<RainbowBubbleView>(parent, "RainbowBubble");
            SpriteChild(v.transform, "Base", BubbleArt.Get("rainbow"), kOrderFace);
            // Stars drawn over the face; the view holds the system to control it.
            var ps = EffectTemplates.Emitter(v.transform, "Ready", kBubbleLayer, kOrderDetail);
            ps.loop = true; ps.rateOverTime = 12f; ps.shape = ParticleSystemShapeType.Circle; ps.shapeRadius = 0.55f;
            ps.startSpeed = new MinMax(0.1f, 0.4f); ps.startLifetime = new MinMax(0.5f, 0.9f); ps.startSize = new MinMax(0.12f, 0.22f);
            ps.startColor = Color.white; ps.sprites = new[] { BubbleArt.Get("p_star") }; ps.angularVelocity = new MinMax(-180, 180);
            ps.colorOverLifetime = EffectTemplates.Fade(Color.white, new Color(1f, 0.9f, 0.4f));
            v.m_boosterReadyParticleSystem = ps;
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.Switch, new Template("SwitchBubble", parent =>
        {
            var v = ViewRoot<SwitchBubbleView>(parent, "SwitchBubble");
            // Colour and shell both start empty, with the shell drawn above the colour.
            v.m_colorRenderer = SpriteChild(v.transform, "Color", null, kOrderFace);
            v.m_shellRenderer = SpriteChild(v.transform, "Shell", null, kOrderDetail);
            v.m_spiderWebRenderer = SpriteChild(v.transform, "Web", BubbleArt.Get("web"), kOrderWeb, false);
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.GemCollect, new Template("GemBubble", parent =>
        {
            var v = ViewRoot<GemBubbleView>(parent, "GemBubble");
            // The gem face depends on the record, so the template leaves it empty.
            v.m_baseRenderer = SpriteChild(v.transform, "Base", null, kOrderFace);
            v.m_spiderWebRenderer = SpriteChild(v.transform, "Web", BubbleArt.Get("web"), kOrderWeb, false);
            v.m_cloudedRenderer = SpriteChild(v.transform, "Cloud", BubbleArt.Get("cloud"), kOrderCloud, false);
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.Slate, new Template("SlateBubble", parent =>
        {
            var v = ViewRoot<SlateBubbleView>(parent, "SlateBubble");
            SpriteChild(v.transform, "Base", BubbleArt.Get("slate"), kOrderFace);
            return v.gameObject;
        }));
        Add(res, BubblePrefab.Type.Chameleon, new Template("ChameleonBubble", parent =>
        {
            var v = ViewRoot<ChameleonBubbleView>(parent, "ChameleonBubble");
            // Filled by ChameleonBubbleView from the record's fragile colour; the ring above it is
            // fixed art.
            v.m_baseViewRenderer = SpriteChild(v.transform, "Base", null, kOrderFace);
            SpriteChild(v.transform, "Ring", BubbleArt.Get("chameleon_0"), kOrderDetail);
            Covers(v, true, true);
            return v.gameObject;
        }));

        // Order 16 equals the default of GetBlockerViewOrder and lies above the cloud. The
        // renderer sits on the returned object itself, where MakeSpriteHolder looks for it.
        res.m_bubbleSpriteRendererPrefab = new Template("BubbleSpriteRenderer", parent => SpriteChild(parent, "Overlay", null, 16).gameObject);
        // Carries only the physics shape; MakeColliderHolder adds the BubbleCollider component
        // when it wraps the object.
        res.m_circleBubbleColliderPrefab = new Template("CircleBubbleCollider", parent =>
        {
            var go = new GameObject("BubbleCollider", parent);
            go.AddComponent<CircleCollider2D>().radius = 0.5f;
            return go;
        });
        res.m_slateBubbleColliderPrefab = new Template("SlateBubbleCollider", parent =>
        {
            var go = new GameObject("SlateCollider", parent);
            // A circle collider is 1 unit across, so the slate spans the width of three bubbles
            // and is slightly lower than one.
            go.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.9f);
            return go;
        });
        res.m_cuttleFishViewPrefab = new Template("CuttleFishView", parent =>
        {
            var go = new GameObject("CuttleFish", parent);
            var v = go.AddComponent<CuttleFishView>();
            v.m_transform = go.transform;
            // Order 12 puts the fish just above the ink, whose default order in BubbleView is 11.
            v.m_renderer = SpriteChild(go.transform, "Fish", BubbleArt.Get("cuttlefish"), 12);
            return go;
        });
        res.m_spiderViewPrefab = BugTemplate<BubbleSpiderView>("Spider", BubbleBugView.BugType.Spider, "spider");
        res.m_beetleViewPrefab = BugTemplate<BubbleBeetleView>("Beetle", BubbleBugView.BugType.Beetle, "beetle");
        res.m_volcanDropPrefab = new Template("VolcanoDrop", parent =>
        {
            var go = new GameObject("VolcanoDrop", parent);
            go.AddComponent<VolcanoDropView>().m_transform = go.transform;
            // Uses the effect layer, so its order of 30 is compared with other effects and not
            // with the bubble orders.
            SpriteChild(go.transform, "Drop", BubbleArt.Get("volcano_drop"), 30, true, kEffectLayer);
            return go;
        });
        res.m_cuttleFishEffectPrefab = new Template("CuttleFishEffect", parent =>
        {
            var go = new GameObject("CuttleFishEffect", parent);
            var e = go.AddComponent<CuttleFishEffect>();
            e.m_cuttleFishTransform = SpriteChild(go.transform, "Fish", BubbleArt.Get("cuttlefish"), 20, true, kEffectLayer).transform;
            // One order above the fish, so the ink covers it where they overlap; the ink starts at
            // 45% of its size.
            e.m_inkTransform = SpriteChild(go.transform, "Ink", BubbleArt.Get("ink"), 21, true, kEffectLayer).transform;
            e.m_inkTransform.localScale = new Vector3(0.45f, 0.45f, 1f);
            var clip = new AnimationClip("Squirt");
            // Squashes the fish to 0.8 at 0.1 seconds, stretches it to 1.1 at 0.25 and settles at
            // 1 by 0.4. The path must match the child's name, and the ink is not touched by this
            // clip.
            clip.SetCurve("Fish", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.1f, 0.8f), new Keyframe(0.25f, 1.1f), new Keyframe(0.4f, 1)));
            var anim = go.AddComponent<Animation>();
            anim.playAutomatically = false;
            anim.AddClip(clip, "Squirt");
            anim.clip = clip;
            e.m_animation = anim;
            return go;
        });
    }

    /// <summary>
    /// Builds both bugs. The renderer is on the root and not on a child, so the view's transform
    /// moves the picture directly, and order 50 keeps a bug above the other bubble-layer parts
    /// built here.
    /// </summary>
    static Template BugTemplate<T>(string name, BubbleBugView.BugType type, string art) where T : BubbleBugView, new() =>
        new(name, parent =>
        {
            var go = new GameObject(name, parent);
            var v = go.AddComponent<T>();
            v.m_bugType = type;
            v.m_transform = go.transform;
            v.m_renderer = go.AddComponent<SpriteRenderer>();
            v.m_renderer.sprite = BubbleArt.Get(art);
            v.m_renderer.sortingLayerName = kBubbleLayer;
            v.m_renderer.sortingOrder = 50;
            return go;
        });
}
