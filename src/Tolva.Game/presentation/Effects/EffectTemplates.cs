/*
 * Builds effect objects in code as templates: delegates that create a GameObject with its
 * components for each instance. Emitter makes a bare particle system, Burst turns it into a
 * one-shot spray, and Root groups several under a parent system; Particle and Simple wrap the
 * result as a pooled particle. BuildEffectManager pairs such templates with a pool and a sound,
 * AddTo stores the score, collect, smoke, win and spirit templates on the bubble resource, and
 * BuildTrailController makes the bubble trail. Child names double as animation paths in the clips,
 * so a renamed child needs its curves changed too.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The particle templates of the bursts, trails and collect effects, and the effect manager they make up.</summary>
public static class EffectTemplates
{
    public const string kLayer = "Effect";

    /// <summary>
    /// Returns a system on a new child object with only its sorting set; emission, shape and
    /// sprites are left for the caller to fill in.
    /// </summary>
    public static ParticleSystem Emitter(Transform parent, string name, string layer = kLayer, int order = 0)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sortingLayerName = layer;
        ps.sortingOrder = order;
        return ps;
    }

    /// <summary>
    /// Colour blends from one to the other over the whole life, while alpha holds at 1 until 55%
    /// and then drops to 0. With a life of 0.4 s the particle is solid for 0.22 s; at 77.5% of its
    /// life the alpha is 0.5.
    /// </summary>
    public static Gradient Fade(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.55f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// Size factors over a particle's life, shared by the templates here: s_shrink goes from 1 to
    /// 0.3, so a 0.3 unit particle ends at 0.09; s_grow eases from 0.4 up to 1.4. Give a system its
    /// own curve instead of altering these.
    /// </summary>
    static readonly AnimationCurve s_shrink = AnimationCurve.Linear(0, 1, 1, 0.3f);
    static readonly AnimationCurve s_grow = AnimationCurve.EaseInOut(0, 0.4f, 1, 1.4f);

    /// <summary>A one-shot burst of count particles.</summary>
    static ParticleSystem Burst(Transform parent, string name, int count, string sprite, Color color, MinMax speed, MinMax life, MinMax size,
        float gravity = 0f, int order = 0)
    {
        var ps = Emitter(parent, name, kLayer, order);
        // Everything is emitted at time 0, so the duration can be this short; how long the burst
        // shows depends on the particle lifetime.
        ps.duration = 0.1f;
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.shape = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 0.25f;
        ps.startSpeed = speed;
        ps.startLifetime = life;
        ps.startSize = size;
        ps.startColor = color;
        ps.gravity = gravity;
        ps.drag = 1.5f;
        ps.sprites = new[] { BubbleArt.Get(sprite) };
        // White to white adds no tint and leaves only the fade-out at the end of life.
        ps.colorOverLifetime = Fade(Color.white, Color.white);
        ps.sizeOverLifetime = s_shrink;
        // Room for two overlapping bursts, with a floor of 8: a count of 14 gives 28, a count of 1
        // gives 8.
        ps.maxParticles = Math.Max(count * 2, 8);
        return ps;
    }

    /// <summary>
    /// build must return the topmost system, because the pool plays it and tests it for life
    /// together with its children. It is assigned here since it sits on a child object, which a
    /// GetComponent on the particle's own object would not find.
    /// </summary>
    static Template Particle(string name, Func<Transform, ParticleSystem> build) => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        var rp = go.AddComponent<RecycleParticle>();
        rp.m_transform = go.transform;
        var root = build(go.transform);
        rp.m_particleSystem = root;
        return go;
    });

    /// <summary>Wraps a main system with children under one root system so Play and IsAlive cover all of them.</summary>
    static ParticleSystem Root(Transform parent)
    {
        var ps = Emitter(parent, "Root");
        // The root is given no bursts and no sprites, so what shows comes from its children.
        // Effects must parent their systems under its transform to be played with it.
        ps.duration = 0.05f;
        ps.sprites = Array.Empty<Sprite>();
        return ps;
    }

    /// <summary>
    /// Written out rather than built through Particle, because the component is a
    /// ColorMatchParticle that also refers to its three child systems, which the manager recolours
    /// on each take.
    /// </summary>
    static Template ColorMatch() => new("ColorMatchParticle", parent =>
    {
        var go = new GameObject("ColorMatchParticle", parent);
        var cm = go.AddComponent<ColorMatchParticle>();
        cm.m_transform = go.transform;
        var root = Root(go.transform);
        cm.m_particleSystem = root;
        // White is a neutral start: the manager replaces this system's lifetime gradient, the
        // start colour of Sparks and the sprite of Shell.
        cm.m_particleSystem1 = Burst(root.transform, "Spray", 14, "p_dot", Color.white, new MinMax(1.5f, 3.5f), new MinMax(0.3f, 0.55f), new MinMax(0.18f, 0.34f), 2f);
        cm.m_particleSystem2 = Burst(root.transform, "Sparks", 6, "p_star", Color.white, new MinMax(2f, 4f), new MinMax(0.25f, 0.45f), new MinMax(0.14f, 0.24f), 4f, 1);
        cm.m_particleSystem2.angularVelocity = new MinMax(-360, 360);
        cm.m_spriteShapeParticleSystem = Burst(root.transform, "Shell", 1, "color_1", Color.white, 0f, 0.18f, 1f, 0f, 2);
        // Radius 0 and speed 0 keep the single shell particle on the centre, where s_grow swells
        // it from 0.4 to 1.4 units in 0.18 s.
        cm.m_spriteShapeParticleSystem.shapeRadius = 0f;
        cm.m_spriteShapeParticleSystem.sizeOverLifetime = s_grow;
        cm.m_spriteShapeParticleSystem.colorOverLifetime = Fade(Color.white, Color.white);
        return go;
    });

    /// <summary>
    /// One system is enough here, so the burst itself serves as the particle's main system and no
    /// Root is needed. With spin set, particles turn at an angular velocity between -300 and 300.
    /// </summary>
    static Template Simple(string name, int count, string sprite, Color color, MinMax speed, MinMax life, MinMax size, float gravity = 0f, bool spin = false) =>
        Particle(name, parent =>
        {
            var ps = Burst(parent, "Burst", count, sprite, color, speed, life, size, gravity);
            if (spin) ps.angularVelocity = new MinMax(-300, 300);
            return ps;
        });

    static Template Bomb() => Particle("BombParticle", parent =>
    {
        // Layers stack by order: fire at 0, ring at 1, flash at 2, sparks at 3. The flash is gone
        // after 0.25 s and the ring after 0.35 s, while the fire lasts up to 0.6 s.
        var root = Root(parent);
        var flash = Burst(root.transform, "Flash", 1, "p_dot", new Color(1f, 0.95f, 0.7f), 0f, 0.25f, 1.6f, 0f, 2);
        flash.shapeRadius = 0; flash.sizeOverLifetime = s_grow;
        Burst(root.transform, "Ring", 1, "p_ring", new Color(1f, 0.8f, 0.4f), 0f, 0.35f, 1.8f, 0f, 1).sizeOverLifetime = s_grow;
        var fire = Burst(root.transform, "Fire", 18, "p_puff", new Color(1f, 0.55f, 0.15f), new MinMax(1f, 2.5f), new MinMax(0.35f, 0.6f), new MinMax(0.3f, 0.5f));
        fire.colorOverLifetime = Fade(new Color(1f, 0.9f, 0.5f), new Color(0.4f, 0.3f, 0.3f));
        Burst(root.transform, "Sparks", 10, "p_spark", new Color(1f, 0.9f, 0.5f), new MinMax(3f, 5f), new MinMax(0.2f, 0.4f), new MinMax(0.1f, 0.2f), 0f, 3).alignToVelocity = true;
        return root;
    });

    static Template Laser() => Particle("DirectionalLaserParticle", parent =>
    {
        var root = Root(parent);
        // The beam runs along the particle's up axis; the manager turns the particle to the laser's direction.
        var beam = Emitter(root.transform, "Beam", kLayer, 2);
        beam.duration = 0.1f;
        beam.bursts = new[] { new ParticleBurst(0f, 1) };
        beam.shape = ParticleSystemShapeType.Point;
        beam.startSpeed = 0f; beam.startLifetime = 0.35f; beam.startSize = 24f;
        beam.startColor = new Color(1f, 0.4f, 0.55f);
        beam.sprites = new[] { BubbleArt.Get("p_beam") };
        beam.colorOverLifetime = Fade(Color.white, new Color(1f, 0.8f, 0.9f));
        beam.sizeOverLifetime = AnimationCurve.Constant(0, 1, 1);
        // Narrows the beam across x only; along y, the firing direction, it keeps its full length.
        beam.transform.localScale = new Vector3(0.06f, 1f, 1f);
        var sparks = Burst(root.transform, "Sparks", 16, "p_spark", new Color(1f, 0.8f, 0.9f), new MinMax(4f, 9f), new MinMax(0.2f, 0.4f), new MinMax(0.1f, 0.2f), 0f, 3);
        // A cone angle of 6 keeps the sparks close to the beam, and aligning them to velocity
        // points each streak along its flight.
        sparks.shape = ParticleSystemShapeType.Cone; sparks.shapeAngle = 6f; sparks.alignToVelocity = true;
        return root;
    });

    static Template Lightning() => Particle("LightningParticle", parent =>
    {
        var root = Root(parent);
        var bolt = Emitter(root.transform, "Bolt", kLayer, 3);
        bolt.duration = 0.1f;
        // Three bolts start together at one point; their lifetimes vary between 0.25 and 0.4 s, so
        // they tend to go out one after another.
        bolt.bursts = new[] { new ParticleBurst(0f, 3) };
        bolt.shape = ParticleSystemShapeType.Point;
        bolt.startSpeed = 0f; bolt.startLifetime = new MinMax(0.25f, 0.4f); bolt.startSize = 0.7f;
        bolt.startColor = new Color(0.75f, 0.9f, 1f);
        bolt.sprites = new[] { BubbleArt.Get("p_bolt") };
        bolt.colorOverLifetime = Fade(Color.white, new Color(0.5f, 0.7f, 1f));
        // 256 by 64 pixels at 0.7 units high: about 2.8 units wide; stretched across a full board row.
        bolt.transform.localScale = new Vector3(4.2f, 1f, 1f);
        var sparks = Burst(root.transform, "Sparks", 20, "p_spark", new Color(0.8f, 0.95f, 1f), new MinMax(1f, 3f), new MinMax(0.2f, 0.4f), new MinMax(0.1f, 0.22f), 0f, 4);
        // Radius 6 is about half the bolt's stretched width of 2.8 × 4.2 = 11.8 units, so the
        // sparks spread along the bolt rather than from its centre.
        sparks.shape = ParticleSystemShapeType.Edge; sparks.shapeRadius = 6f;
        return root;
    });

    static Template Clone() => Particle("CloneParticle", parent =>
    {
        var root = Root(parent);
        Burst(root.transform, "Ring", 1, "p_ring", new Color(0.9f, 0.95f, 1f), 0f, 0.4f, 1.4f, 0f, 1).sizeOverLifetime = s_grow;
        var stars = Burst(root.transform, "Stars", 10, "p_star", Color.white, new MinMax(1f, 2.5f), new MinMax(0.3f, 0.6f), new MinMax(0.12f, 0.22f));
        stars.startColor2 = new Color(1f, 0.85f, 0.4f);
        stars.angularVelocity = new MinMax(-300, 300);
        return root;
    });

    static Template Chameleon() => Particle("ChameleonParticle", parent =>
    {
        // fragile_1 is only the starting sprite: PlayChameleon writes the sprite of the asked
        // colour into entry 0 before playing. The single face stays in place and swells for 0.3 s.
        var ps = Burst(parent, "Face", 1, "fragile_1", Color.white, 0f, 0.3f, 1f, 0f, 2);
        ps.shapeRadius = 0f;
        ps.sizeOverLifetime = s_grow;
        return ps;
    });

    /// <summary>
    /// Fills the prefab slots of the given resource, replacing what they held, so it has to run
    /// before anything instantiates from them.
    /// </summary>
    public static void AddTo(BubbleResource res)
    {
        res.m_bubbleScorePrefab = new Template("BubbleScore", parent =>
        {
            var go = new GameObject("BubbleScore", parent);
            var e = go.AddComponent<BubbleScoreEffect>();
            // The label rises on a child: the root keeps the place the score was earned at.
            var tm = new GameObject("Label", go.transform).AddComponent<TextMesh>();
            tm.characterSize = 0.42f;
            tm.color = new Color(1f, 0.96f, 0.7f);
            tm.outline = 0.04f;
            // Over the HUD, under the dialogs (a win dialog can open while the last pay-out scores still float).
            tm.sortingLayerName = "UI";
            tm.sortingOrder = 40;
            e.m_textMesh = tm;
            var clip = new AnimationClip("Score");
            // The path "Label" must match the child's name above. The label climbs 0.8 units in
            // 0.7 s, relative to the root.
            clip.SetCurve("Label", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.7f, 0.8f)));
            // The label pops: half size at first, 1.15 at 0.12 s, then 1 from 0.25 s. X and Y use
            // equal curves so the text keeps its proportions.
            clip.SetCurve("Label", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.12f, 1.15f), new Keyframe(0.25f, 1f)));
            clip.SetCurve("Label", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.12f, 1.15f), new Keyframe(0.25f, 1f)));
            var anim = go.AddComponent<Animation>();
            anim.playAutomatically = false;
            anim.AddClip(clip, "Score");
            anim.clip = clip;
            e.m_animation = anim;
            return go;
        });
        res.m_gemCollectEffectPrefab = new Template("GemCollectEffect", parent =>
        {
            var go = new GameObject("GemCollectEffect", parent);
            var e = go.AddComponent<GemCollectEffect>();
            e.m_transform = go.transform;
            e.m_renderer = BubbleTemplates.SpriteChild(go.transform, "Gem", BubbleArt.Get("gem_fly"), 40, true, "UI");
            e.m_particleSystem = Burst(go.transform, "Reach", 12, "p_star", new Color(0.6f, 0.95f, 1f), new MinMax(1.5f, 3f), new MinMax(0.3f, 0.5f), new MinMax(0.12f, 0.22f));
            // Burst sorts into the Effect layer, so the stars are moved to the UI layer, one above
            // the gem at 40.
            e.m_particleSystem.sortingLayerName = "UI";
            e.m_particleSystem.sortingOrder = 41;
            return go;
        });
        res.m_starCollectEffectPrefab = new Template("StarCollectEffect", parent =>
        {
            var go = new GameObject("StarCollectEffect", parent);
            var e = go.AddComponent<StarCollectEffect>();
            e.m_transform = go.transform;
            e.m_renderer = BubbleTemplates.SpriteChild(go.transform, "Star", BubbleArt.Get("star_fly"), 40, true, "UI");
            e.m_particleOnReach = Burst(go.transform, "Reach", 14, "p_star", new Color(1f, 0.9f, 0.4f), new MinMax(1.5f, 3f), new MinMax(0.3f, 0.5f), new MinMax(0.12f, 0.22f));
            e.m_particleOnReach.sortingLayerName = "UI";
            e.m_particleOnReach.sortingOrder = 41;
            return go;
        });
        res.m_smokeViewPrefab = new Template("SmokeView", parent =>
        {
            var go = new GameObject("SmokeView", parent);
            var v = go.AddComponent<SmokeView>();
            v.m_transform = go.transform;
            // A second template inside the first: the view holds it to make puffs separately from
            // itself, each under the parent it passes in.
            v.m_rendererPrefab = new Template("SmokePuff", p => BubbleTemplates.SpriteChild(p, "Puff", BubbleArt.Get("p_puff"), 30, true, "Bubble").gameObject);
            return go;
        });
        res.m_winParticleSystem = new Template("WinParticle", parent =>
        {
            var ps = Emitter(parent, "WinParticle", "Top");
            // About 60 × 1.5 = 90 particles come out in one run of this duration, below the cap of
            // 150 set further down.
            ps.duration = 1.5f; ps.rateOverTime = 60f;
            ps.shape = ParticleSystemShapeType.Edge; ps.shapeRadius = 6f;
            ps.startSpeed = new MinMax(4f, 8f); ps.startLifetime = new MinMax(1f, 1.6f); ps.startSize = new MinMax(0.2f, 0.35f);
            ps.gravity = 6f; ps.angularVelocity = new MinMax(-400, 400);
            ps.startColor = new Color(1f, 0.4f, 0.5f); ps.startColor2 = new Color(0.4f, 0.8f, 1f);
            ps.sprites = new[] { BubbleArt.Get("p_star"), BubbleArt.Get("p_shard"), BubbleArt.Get("p_ball") };
            ps.colorOverLifetime = Fade(Color.white, Color.white);
            ps.maxParticles = 150;
            return ps.gameObject;
        });
        res.m_spiritFirePrefab = Spirit("SpiritFireElf", BubbleSpirit.SpiritType.FireElf, "spirit");
        res.m_spiritRocketPrefab = Spirit("SpiritRocket", BubbleSpirit.SpiritType.Rocket, "little_spirit");
    }

    static Template Spirit(string name, BubbleSpirit.SpiritType type, string art) => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        go.AddComponent<BubbleSpirit>().m_spiritType = type;
        BubbleTemplates.SpriteChild(go.transform, "Body", BubbleArt.Get(art), 45, true, "Top").transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        return go;
    });

    static RecycleParticlePool Pool(Transform parent, string name, Template template, string sound)
    {
        var go = new GameObject(name, parent);
        var pool = go.AddComponent<RecycleParticlePool>();
        pool.m_objectPrefab = template;
        // The pool object is its own container, so parked particles hang below it in the
        // hierarchy.
        pool.m_containerTransform = go.transform;
        // An empty name makes the pool silent; null is turned into it.
        pool.m_soundGroupName = sound ?? "";
        return pool;
    }

    /// <summary>An effect manager with its thirteen pools and two hints, under the given parent.</summary>
    public static EffectManager BuildEffectManager(Transform parent)
    {
        var go = new GameObject("EffectManager", parent);
        // Only pools and hints are set here. The board and world transforms are left for
        // EffectManager.Start to find.
        var em = go.AddComponent<EffectManager>();
        var t = go.transform;
        em.m_colorMatchPool = Pool(t, "ColorMatchPool", ColorMatch(), "burst_color");
        // The last two arguments are gravity and spin: splinters fall at 8 and tumble, while the
        // cloud and soap bursts leave both at their defaults and drift.
        em.m_woodBreakPool = Pool(t, "WoodBreakPool", Simple("WoodParticle", 12, "p_splinter", new Color(0.85f, 0.55f, 0.28f), new MinMax(2f, 4f), new MinMax(0.4f, 0.7f), new MinMax(0.2f, 0.34f), 8f, true), "burst_wood");
        em.m_directionalLaserPool = Pool(t, "DirectionalLaserPool", Laser(), "burst_laser");
        em.m_lightningPool = Pool(t, "LightningPool", Lightning(), "burst_lightning");
        em.m_cloudBreakPool = Pool(t, "CloudBreakPool", Simple("CloudParticle", 10, "p_puff", new Color(0.97f, 0.98f, 1f), new MinMax(0.8f, 2f), new MinMax(0.4f, 0.7f), new MinMax(0.35f, 0.6f)), "burst_cloud");
        em.m_clonePool = Pool(t, "ClonePool", Clone(), "burst_clone");
        em.m_spiderWebPool = Pool(t, "SpiderWebPool", Simple("WebParticle", 8, "p_strand", new Color(1f, 1f, 1f, 0.9f), new MinMax(1f, 2.5f), new MinMax(0.35f, 0.6f), new MinMax(0.25f, 0.4f), 3f, true), "burst_web");
        em.m_icePool = Pool(t, "IcePool", Simple("IceParticle", 14, "p_shard", new Color(0.75f, 0.95f, 1f), new MinMax(2f, 4.5f), new MinMax(0.35f, 0.6f), new MinMax(0.16f, 0.3f), 9f, true), "burst_ice");
        em.m_soapBubblePool = Pool(t, "SoapBubblePool", Simple("SoapParticle", 10, "p_ring", new Color(0.8f, 0.95f, 1f, 0.9f), new MinMax(0.8f, 2f), new MinMax(0.3f, 0.5f), new MinMax(0.12f, 0.26f)), "burst_soap");
        em.m_timboPool = Pool(t, "TimboPool", Simple("TimboParticle", 8, "p_shard", new Color(0.75f, 0.78f, 0.85f), new MinMax(2f, 3.5f), new MinMax(0.3f, 0.5f), new MinMax(0.14f, 0.24f), 8f, true), "burst_timbo");
        em.m_bombPool = Pool(t, "BombPool", Bomb(), "burst_bomb");
        em.m_inkPool = Pool(t, "InkPool", Simple("InkParticle", 12, "p_ball", new Color(0.15f, 0.1f, 0.25f, 0.95f), new MinMax(1.5f, 3f), new MinMax(0.3f, 0.55f), new MinMax(0.12f, 0.26f), 5f), "burst_ink");
        em.m_chameleonPool = Pool(t, "ChameleonPool", Chameleon(), "burst_chameleon");
        em.m_comboHintFullEffect = Hint(t, "ComboHintFull");
        em.m_collectFullHintEffect = Hint(t, "CollectHintFull");
        return em;
    }

    static BoosterFullHintEffect Hint(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var r = BubbleTemplates.SpriteChild(go.transform, "Flash", BubbleArt.Get("p_dot"), 50, true, "Top");
        // The clip animates alpha too, from 0.9 down, so this 0.8 holds only while the clip isn't
        // driving the sprite.
        r.color = new Color(1f, 0.95f, 0.6f, 0.8f);
        var clip = new AnimationClip("Flash");
        clip.SetCurve("Flash", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.5f, 3f)));
        clip.SetCurve("Flash", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.5f, 3f)));
        // Alpha reaches 0 at 0.5 s, just as the scale reaches 3, so the flash has vanished by the
        // end of the clip.
        clip.SetCurve("Flash", AnimatedProperty.SpriteAlpha, new AnimationCurve(new Keyframe(0, 0.9f), new Keyframe(0.5f, 0f)));
        var ctrl = new AnimatorController(name);
        ctrl.AddState("Flash", clip);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctrl;
        var hint = go.AddComponent<BoosterFullHintEffect>();
        hint.m_animator = animator;
        // Done last, once the references are set; the hint stays hidden until it is activated.
        go.SetActive(false);
        return hint;
    }

    /// <summary>The trail controller with its template.</summary>
    public static BubbleTrailController BuildTrailController(Transform parent)
    {
        var go = new GameObject("BubbleTrailController", parent);
        var c = go.AddComponent<BubbleTrailController>();
        c.m_prefab = new Template("BubbleTrail", p =>
        {
            var tgo = new GameObject("Trail", p);
            var trail = tgo.AddComponent<BubbleTrailEffect>();
            var main = Emitter(tgo.transform, "Main", "Bubble", -1);
            // World simulation leaves emitted particles where they were born, which draws a tail
            // behind a moving trail object. At 60 a second and at most 0.4 s of life, about 24 are
            // alive at once, under the cap of 60.
            main.loop = true; main.rateOverTime = 60f; main.simulationSpace = ParticleSystemSimulationSpace.World;
            main.shape = ParticleSystemShapeType.Circle; main.shapeRadius = 0.15f; main.startSpeed = 0.1f;
            main.startLifetime = new MinMax(0.25f, 0.4f); main.startSize = new MinMax(0.5f, 0.8f);
            main.sprites = new[] { BubbleArt.Get("p_dot") }; main.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.1f);
            main.colorOverLifetime = Fade(Color.white, Color.white); main.maxParticles = 60;
            // Parented under the main system, so calls on it that include children reach the stars
            // as well.
            var star = Emitter(main.transform, "Stars", "Bubble", 1);
            star.loop = true; star.rateOverTime = 14f; star.simulationSpace = ParticleSystemSimulationSpace.World;
            star.shapeRadius = 0.35f; star.startSpeed = new MinMax(0.2f, 0.6f); star.startLifetime = new MinMax(0.3f, 0.5f);
            star.startSize = new MinMax(0.12f, 0.2f); star.sprites = new[] { BubbleArt.Get("p_star") }; star.angularVelocity = new MinMax(-300, 300);
            star.colorOverLifetime = Fade(Color.white, Color.white);
            trail.m_mainParticleSystem = main;
            trail.m_starParticleSystem = star;
            return tgo;
        });
        return c;
    }
}
