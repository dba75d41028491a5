/*
 * Builds the object trees that the reward effects run on. The template factories wrap a delegate
 * that creates the tree under a given parent and fills in the fields of the effect component,
 * while BuildEmitAll builds its canvas at once and returns the controller. Banner, Pile and
 * Sparkles supply the shared parts. Parts start hidden, with the banner at alpha 0 and the pile
 * and light inactive, and the effect's own coroutine reveals them in its order. The two animator
 * controllers are created on first use and shared from then on.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The reward animations built in code: a dimmed banner on a canvas over the board, world-space flying bubbles,
/// lights and elves drawn above it, and their particle bursts.
/// </summary>
public static class RewardEffectTemplates
{
    /// <summary>
    /// Sorting layer for the sprites and emitters outside the canvas; their order numbers only
    /// compare with others on this layer.
    /// </summary>
    public const string kFlyLayer = "Top";
    /// <summary>Above the HUD, below the dialogs.</summary>
    public const int kCanvasOrder = 60;

    static readonly Color kBannerColor = new Color(0.16f, 0.22f, 0.55f, 0.94f);
    static readonly Color kBannerEdge = new Color(1f, 0.82f, 0.35f, 1f);

    static AnimatorController s_pileController;

    /// <summary>"In" pops the pile up with an overshoot; "Out" shrinks it away.</summary>
    public static AnimatorController PileController => s_pileController ??= MakePileController();

    static AnimatorController MakePileController()
    {
        var c = new AnimatorController("RewardPile");
        // One curve drives both axes, so the pile keeps its proportions: scale 0.2 at the start,
        // 1.15 at 0.2 s and 1 at 0.32 s, which is also the clip length.
        var pop = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.2f, 1.15f), new Keyframe(0.32f, 1f));
        c.AddState("In", new AnimationClip("In", 0.32f)
            .SetCurve("", AnimatedProperty.LocalScaleX, pop)
            .SetCurve("", AnimatedProperty.LocalScaleY, pop));
        // Swells to 1.1 at 0.08 s before falling to 0 at 0.25 s, so the pile ends with no size and
        // needs no separate hiding.
        var shrink = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.08f, 1.1f), new Keyframe(0.25f, 0f));
        c.AddState("Out", new AnimationClip("Out", 0.25f)
            .SetCurve("", AnimatedProperty.LocalScaleX, shrink)
            .SetCurve("", AnimatedProperty.LocalScaleY, shrink));
        return c;
    }

    static AnimatorController s_lightController;

    /// <summary>The winding-up light spins and breathes.</summary>
    static AnimatorController LightController => s_lightController ??= MakeLightController();

    static AnimatorController MakeLightController()
    {
        var c = new AnimatorController("RewardLight");
        // Scale goes from 0.3 up to 1.25, back to 1 and ends at 1.15, while the rotation below
        // turns half a circle in the same 0.8 s.
        var breathe = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.25f, 1.25f), new Keyframe(0.5f, 1f), new Keyframe(0.8f, 1.15f));
        var clip = new AnimationClip("In", 0.8f)
            .SetCurve("", AnimatedProperty.LocalScaleX, breathe)
            .SetCurve("", AnimatedProperty.LocalScaleY, breathe)
            .SetCurve("", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0f, 0f, 0.8f, 180f));
        c.AddState("In", clip);
        return c;
    }

    // ---- shared parts ----

    /// <summary>The effect's canvas: a full-screen dim and a ribbon across the middle, fading as one group.</summary>
    static Canvas Banner(Transform parent, Camera camera, float bannerY, out RectTransform banner, out CanvasGroup group)
    {
        var canvas = UIBuild.Canvas(parent, "Canvas", camera, "UI", kCanvasOrder);
        group = canvas.gameObject.AddComponent<CanvasGroup>();
        // Invisible from the start; the effect has to raise the alpha itself, as RewardCo does
        // with FadeTo.
        group.alpha = 0f;
        // While this is on, the dim can catch touches meant for the board; the ribbon images below
        // opt out one by one. RewardCo turns it off before its fade-out.
        group.blocksRaycasts = true;
        var dim = UIBuild.Fill(canvas.transform, "Dim").gameObject.AddComponent<Image>();
        dim.color = new Color(0.02f, 0.03f, 0.12f, 0.55f);
        var shadow = UIBuild.Image(canvas.transform, "BannerShadow", new Vector2(0.5f, 0.5f), new Vector2(1040, 430), new Vector2(0, bannerY - 14), new Color(0, 0, 0, 0.35f), UISprites.SoftShadow);
        shadow.raycastTarget = false;
        // The edge is 20 units larger than the face in both directions, and the face is created
        // after it, so a 10-unit gold border shows all round.
        var edge = UIBuild.Image(canvas.transform, "BannerEdge", new Vector2(0.5f, 0.5f), new Vector2(1000, 396), new Vector2(0, bannerY), kBannerEdge, UISprites.RoundedPanel);
        edge.raycastTarget = false;
        var face = UIBuild.Image(canvas.transform, "Banner", new Vector2(0.5f, 0.5f), new Vector2(980, 376), new Vector2(0, bannerY), kBannerColor, UISprites.RoundedPanel);
        face.raycastTarget = false;
        var sheen = UIBuild.Image(face.transform, "Sheen", new Vector2(0.5f, 1f), new Vector2(940, 150), new Vector2(0, -82), new Color(1f, 1f, 1f, 0.12f), UISprites.RoundedPanel);
        sheen.raycastTarget = false;
        // Callers receive the face as parent, so what they add is placed relative to the ribbon
        // and fades with the canvas group.
        banner = face.rectTransform;
        return canvas;
    }

    /// <summary>
    /// Makes a single burst of count particles at time 0; the effect positions the emitter and
    /// plays it.
    /// </summary>
    static ParticleSystem Sparkles(Transform parent, string name, int count, string sprite, Color a, Color b, float radius, MinMax speed, MinMax size)
    {
        var ps = EffectTemplates.Emitter(parent, name, kFlyLayer, 30);
        ps.duration = 0.2f;
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.shape = ParticleSystemShapeType.Circle;
        ps.shapeRadius = radius;
        ps.startSpeed = speed;
        ps.startLifetime = new MinMax(0.45f, 0.8f);
        ps.startSize = size;
        ps.startColor = a;
        ps.startColor2 = b;
        ps.drag = 2f;
        ps.angularVelocity = new MinMax(-360f, 360f);
        ps.sprites = new[] { BubbleArt.Get(sprite) };
        ps.colorOverLifetime = EffectTemplates.Fade(Color.white, Color.white);
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        // Particles already emitted stay where they are if the emitter is moved afterwards.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Leaves room for a second burst while the first is still alive: 28 particles give a limit
        // of 56.
        ps.maxParticles = count * 2;
        return ps;
    }

    /// <summary>A flying reward bubble: its face over a soft glowing trail.</summary>
    public static Template BubbleMove(string name) => new Template(name, parent =>
    {
        var go = new GameObject(name, parent);
        var e = go.AddComponent<BubbleMoveEffect>();
        e.m_transform = go.transform;
        // The order numbers stack the parts from back to front: trail 10, stars 12, glow 18, face
        // 20.
        var glow = BubbleTemplates.SpriteChild(go.transform, "Glow", BubbleArt.Get("p_dot"), 18, true, kFlyLayer);
        glow.color = new Color(1f, 0.95f, 0.7f, 0.7f);
        glow.transform.localScale = new Vector3(1.7f, 1.7f, 1f);
        // CreateMoveEffect replaces this sprite with a random level colour through m_renderer, so
        // color_1 is only the starting face.
        e.m_renderer = BubbleTemplates.SpriteChild(go.transform, "Face", BubbleArt.Get("color_1"), 20, true, kFlyLayer);
        e.m_renderer.transform.localScale = new Vector3(0.85f, 0.85f, 1f);
        var trail = EffectTemplates.Emitter(go.transform, "Trail", kFlyLayer, 10);
        trail.loop = false;
        trail.rateOverTime = 70f;
        // World space leaves the dots behind along the path; in local space they would travel with
        // the bubble and form no trail.
        trail.simulationSpace = ParticleSystemSimulationSpace.World;
        trail.shape = ParticleSystemShapeType.Circle;
        trail.shapeRadius = 0.12f;
        trail.startSpeed = new MinMax(0.05f, 0.3f);
        trail.startSize = new MinMax(0.45f, 0.7f);
        trail.startColor = new Color(1f, 0.95f, 0.75f, 0.9f);
        trail.startColor2 = new Color(0.7f, 0.9f, 1f, 0.9f);
        trail.sprites = new[] { BubbleArt.Get("p_dot") };
        trail.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.colorOverLifetime = EffectTemplates.Fade(Color.white, Color.white);
        trail.maxParticles = 120;
        // The stars hang under the trail because the effect is given only the trail; playing or
        // stopping it with its children covers both.
        var stars = EffectTemplates.Emitter(trail.transform, "Stars", kFlyLayer, 12);
        stars.loop = false;
        stars.rateOverTime = 18f;
        stars.simulationSpace = ParticleSystemSimulationSpace.World;
        stars.shapeRadius = 0.3f;
        stars.startSpeed = new MinMax(0.2f, 0.7f);
        stars.startLifetime = new MinMax(0.3f, 0.55f);
        stars.startSize = new MinMax(0.12f, 0.22f);
        stars.sprites = new[] { BubbleArt.Get("p_star") };
        stars.angularVelocity = new MinMax(-300, 300);
        stars.colorOverLifetime = EffectTemplates.Fade(Color.white, Color.white);
        // Well above what is needed: 18 stars a second living at most 0.55 s make about 10 at
        // once.
        stars.maxParticles = 30;
        e.m_particleSystem = trail;
        return go;
    });

    /// <summary>A pile of glossy bubbles (or booster bubbles) for the banner, as an animator object.</summary>
    static Animator Pile(Transform parent, Vector2 position, Sprite[] faces)
    {
        var pile = UIBuild.Rect(parent, "Pile", new Vector2(0.5f, 0.5f), new Vector2(360, 300), position);
        var halo = UIBuild.Image(pile, "Halo", new Vector2(0.5f, 0.5f), new Vector2(460, 460), Vector2.Zero, new Color(1f, 0.9f, 0.5f, 0.55f), BubbleArt.Get("p_dot"));
        halo.raycastTarget = false;
        // Three on the bottom, two on top of them, one crowning the pile.
        var slots = new[] { new Vector2(-110, -75), new Vector2(0, -75), new Vector2(110, -75), new Vector2(-55, 20), new Vector2(55, 20), new Vector2(0, 115) };
        for (int i = 0; i < slots.Length; i++)
        {
            // Faces repeat when there are fewer than six: with four, slot 4 shows face 0 again.
            // Later slots are drawn over earlier ones, which puts the crowning bubble in front.
            var img = UIBuild.Image(pile, "Bubble" + i, new Vector2(0.5f, 0.5f), new Vector2(118, 118), slots[i], Color.white, faces[i % faces.Length]);
            img.raycastTarget = false;
            img.type = ImageType.Simple;
        }
        // Kept inactive so the pop does not run behind the invisible banner. RewardCo activates
        // the object to bring the pile in and later plays "Out" by name.
        pile.gameObject.SetActive(false);
        var animator = pile.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = PileController;
        return animator;
    }

    static Sprite[] ColourFaces()
    {
        var s = new Sprite[6];
        // Must have as many entries as the sprite array above. In Pile's slot order this puts 1,
        // 3, 4 at the bottom, 2 and 5 above them and 7 on top.
        int[] colors = { 1, 3, 4, 2, 5, 7 };
        for (int i = 0; i < s.Length; i++) s[i] = BubbleArt.Get("color_" + colors[i]);
        return s;
    }

    // ---- the four animations ----

    public static Template ColorBubble() => new Template("RewardColorBubbleEffect", parent =>
    {
        var go = new GameObject("RewardColorBubbleEffect", parent);
        var e = go.AddComponent<RewardColorBubbleEffect>();
        // No camera is known when the template is built, so null is passed; m_canvas keeps the
        // canvas within reach for setting one on the instance.
        e.m_canvas = Banner(go.transform, null, 180f, out var banner, out var group);
        // This is the canvas object itself, because RewardCo looks for the CanvasGroup on
        // m_panelObject and skips the fades without it.
        e.m_panelObject = group.gameObject;
        // Sits left of centre to leave the right half of the ribbon to the count label.
        e.m_animator = Pile(banner, new Vector2(-150, -10), ColourFaces());
        e.m_bubbleCountLabel = UIBuild.Label(banner, "Count", "+0", 150, new Vector2(0.5f, 0.5f), new Vector2(380, 220), new Vector2(250, 0), new Color(1f, 0.92f, 0.45f));
        e.m_bubbleCountLabel.outline = 6f;
        e.m_bubbleCountLabel.outlineColor = new Color(0.35f, 0.12f, 0f, 0.9f);
        // Lies outside the canvas, so the bubbles move in world space and do not fade with the
        // banner.
        e.m_effectTransform = new GameObject("Flying", go.transform).transform;
        e.m_inParticleSystem = Sparkles(go.transform, "In", 28, "p_star", new Color(1f, 0.95f, 0.5f), new Color(0.6f, 0.9f, 1f), 1.4f, new MinMax(1f, 3f), new MinMax(0.18f, 0.34f));
        // RewardCo waits for this burst to die before fading the banner, so its lifetime of up to
        // 0.8 s sets how long the banner lingers.
        e.m_hitParticleSystem = Sparkles(go.transform, "Hit", 22, "p_spark", new Color(1f, 0.9f, 0.4f), new Color(1f, 1f, 1f), 0.3f, new MinMax(2f, 4.5f), new MinMax(0.2f, 0.35f));
        e.m_bubbleMoveEffectTemplate = BubbleMove("BubbleMoveEffect");
        return go;
    });

    public static Template Booster() => new Template("RewardBoosterEffect", parent =>
    {
        var go = new GameObject("RewardBoosterEffect", parent);
        var e = go.AddComponent<RewardBoosterEffect>();
        e.m_canvas = Banner(go.transform, null, 180f, out var banner, out _);
        // The order follows Pile's slots: bomb, rainbow and fireball at the bottom, lightning and
        // big bomb above, the random booster on top.
        var faces = new[] { BubbleArt.Get("bomb"), BubbleArt.Get("rainbow"), BubbleArt.Get("fireball"), BubbleArt.Get("lightning"), BubbleArt.Get("bigbomb"), BubbleArt.Get("random_booster") };
        // Centred, as this banner has no count label beside the pile.
        e.m_animator = Pile(banner, new Vector2(0, -10), faces);
        e.m_effectTransform = new GameObject("Flying", go.transform).transform;
        e.m_inParticleSystem = Sparkles(go.transform, "In", 28, "p_star", new Color(1f, 0.8f, 0.4f), new Color(1f, 0.5f, 0.8f), 1.4f, new MinMax(1f, 3f), new MinMax(0.18f, 0.34f));
        e.m_bubbleMoveEffectTemplate = BubbleMove("BoosterMoveEffect");
        return go;
    });

    public static Template SuperShooter() => new Template("RewardSuperShooterEffect", parent =>
    {
        var go = new GameObject("RewardSuperShooterEffect", parent);
        var e = go.AddComponent<RewardSuperShooterEffect>();
        // The ribbon is not needed as a parent here: the glow, light and bursts are world-space
        // objects under the root and do not fade with the canvas group.
        e.m_canvas = Banner(go.transform, null, 90f, out _, out var group);
        e.m_panelObject = group.gameObject;
        var glow = BubbleTemplates.SpriteChild(go.transform, "Glow", BubbleArt.Get("p_dot"), 5, false, kFlyLayer);
        glow.color = new Color(1f, 0.85f, 0.35f, 0.8f);
        glow.transform.localScale = new Vector3(4.5f, 4.5f, 1f);
        // Being a child of the glow, the ring moves and scales with m_lightTransform; its 0.7 on
        // the glow's 4.5 gives a scale of 3.15.
        var ring = BubbleTemplates.SpriteChild(glow.transform, "Ring", UISprites.Ring, 6, true, kFlyLayer);
        ring.color = new Color(1f, 0.95f, 0.7f, 0.8f);
        ring.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        e.m_lightTransform = glow.transform;
        var light = new GameObject("Light", go.transform);
        var core = BubbleTemplates.SpriteChild(light.transform, "Core", BubbleArt.Get("p_dot"), 21, true, kFlyLayer);
        core.color = new Color(1f, 1f, 0.85f, 1f);
        core.transform.localScale = new Vector3(2f, 2f, 1f);
        var star = BubbleTemplates.SpriteChild(light.transform, "Star", BubbleArt.Get("star_fly"), 22, true, kFlyLayer);
        star.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        // Order 19 puts the trail behind the core at 21 and the star at 22.
        var trail = EffectTemplates.Emitter(light.transform, "Trail", kFlyLayer, 19);
        trail.loop = true; trail.rateOverTime = 80f; trail.simulationSpace = ParticleSystemSimulationSpace.World;
        trail.shapeRadius = 0.2f; trail.startSpeed = new MinMax(0.1f, 0.5f); trail.startLifetime = new MinMax(0.3f, 0.5f);
        trail.startSize = new MinMax(0.35f, 0.6f); trail.startColor = new Color(1f, 0.9f, 0.5f); trail.startColor2 = new Color(1f, 0.6f, 0.3f);
        trail.sprites = new[] { BubbleArt.Get("p_dot") }; trail.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        // The trail is not handed to the effect, so playOnAwake starts it when the light is
        // activated. At 80 a second and at most 0.5 s of life about 40 particles are alive, half
        // the limit.
        trail.colorOverLifetime = EffectTemplates.Fade(Color.white, Color.white); trail.maxParticles = 80; trail.playOnAwake = true;
        // Switched off before the animator is added, so neither the winding-up clip nor the trail
        // begins until the effect activates the light.
        light.SetActive(false);
        var animator = light.AddComponent<Animator>();
        animator.runtimeAnimatorController = LightController;
        e.m_animator = animator;
        // Same object as the animator's. The clip writes only scale and Z rotation, which leaves
        // the position free for the effect to move.
        e.m_moveTransform = light.transform;
        e.m_inParticleSystem = Sparkles(go.transform, "In", 36, "p_star", new Color(1f, 0.95f, 0.55f), new Color(1f, 0.7f, 0.3f), 0.4f, new MinMax(2f, 5f), new MinMax(0.2f, 0.4f));
        e.m_hitParticleSystem = Sparkles(go.transform, "Hit", 30, "p_spark", new Color(1f, 0.9f, 0.45f), Color.white, 0.3f, new MinMax(2f, 5f), new MinMax(0.22f, 0.4f));
        return go;
    });

    public static Template FireElf() => new Template("RewardFireElfEffect", parent =>
    {
        var go = new GameObject("RewardFireElfEffect", parent);
        var e = go.AddComponent<RewardFireElfEffect>();
        e.m_canvas = Banner(go.transform, null, 120f, out var banner, out var group);
        e.m_canvasGroup = group;
        var halo = UIBuild.Image(banner, "Halo", new Vector2(0.5f, 0.5f), new Vector2(560, 400), Vector2.Zero, new Color(1f, 0.55f, 0.2f, 0.6f), BubbleArt.Get("p_dot"));
        halo.raycastTarget = false;
        // An invisible marker at the ribbon's centre; ShowCo reads its world position and scatters
        // the new elves within one unit of it.
        e.m_startTransform = UIBuild.Rect(banner, "Start", new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        var content = new GameObject("Elves", go.transform);
        // Sorts the elves as one block, so ShowCo can move the whole swarm to another layer by
        // changing this component alone once the banner has faded.
        var sorting = content.AddComponent<SortingGroup>();
        sorting.sortingLayerName = kFlyLayer;
        sorting.sortingOrder = 40;
        e.m_contentTransform = content.transform;
        // Stored for CreateFireElf, which instantiates it once per elf under the content object.
        e.m_fireElfTemplate = Elf();
        return go;
    });

    static Template Elf() => new Template("RewardFireElf", parent =>
    {
        var go = new GameObject("FireElf", parent);
        var elf = go.AddComponent<RewardFireElfEffect_FireElf>();
        // CreateFireElf and ShowCo scale and place the elf through this field.
        elf.m_transform = go.transform;
        var flame = EffectTemplates.Emitter(go.transform, "Flame", kFlyLayer, 0);
        flame.loop = true; flame.rateOverTime = 40f; flame.simulationSpace = ParticleSystemSimulationSpace.World;
        flame.shape = ParticleSystemShapeType.Circle; flame.shapeRadius = 0.15f;
        flame.startSpeed = new MinMax(0.2f, 0.6f); flame.startLifetime = new MinMax(0.3f, 0.55f);
        // Negative gravity makes the flame particles drift upwards.
        flame.startSize = new MinMax(0.4f, 0.7f); flame.gravity = -1.5f;
        flame.startColor = new Color(1f, 0.75f, 0.2f); flame.startColor2 = new Color(1f, 0.35f, 0.1f);
        flame.sprites = new[] { BubbleArt.Get("p_dot") }; flame.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        // The limit is not reached in normal running: 40 a second for at most 0.55 s is about 22
        // particles.
        flame.colorOverLifetime = EffectTemplates.Fade(Color.white, new Color(1f, 0.4f, 0.1f)); flame.maxParticles = 60;
        elf.m_particleSystem = flame;
        elf.m_renderer = BubbleTemplates.SpriteChild(go.transform, "Body", BubbleArt.Get("spirit"), 2, true, kFlyLayer);
        // Multiplies with the root scale of BubbleView.kScale that CreateFireElf sets, so the body
        // is drawn at 0.9 of that scale.
        elf.m_renderer.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        return go;
    });

    /// <summary>The emit-all controller: a full-screen tap catcher and the tap-to-skip label, idle until a win.</summary>
    public static EmitAllBubbleController BuildEmitAll(Transform parent, Camera camera)
    {
        // Five above the reward banners, so the skip label stays visible over a banner that is
        // still showing.
        var canvas = UIBuild.Canvas(parent, "EmitAllBubble", camera, "UI", kCanvasOrder + 5);
        var c = canvas.gameObject.AddComponent<EmitAllBubbleController>();
        var area = canvas.gameObject.AddComponent<Image>();
        // Fully transparent, as the image serves only as a touch area; with raycastTarget off it
        // lets touches through until that is switched on.
        area.color = new Color(0, 0, 0, 0);
        area.raycastTarget = false;
        c.m_clickArea = area;
        // The translated text is fetched once, when the canvas is built.
        var label = UIBuild.Label(canvas.transform, "TapToSkip", LanguageManager.GetTr("TapToSkip"), 50, new Vector2(0.5f, 0f), new Vector2(700, 90), new Vector2(0, 120), Color.white);
        label.outline = 4f;
        label.outlineColor = new Color(0.05f, 0.1f, 0.3f, 0.85f);
        // Hidden separately from the canvas below, so activating the canvas alone does not show
        // the label; m_tapToSkipLabelTransform is the handle for it.
        label.gameObject.SetActive(false);
        c.m_tapToSkipLabelTransform = label.transform;
        canvas.gameObject.SetActive(false);
        return c;
    }
}
