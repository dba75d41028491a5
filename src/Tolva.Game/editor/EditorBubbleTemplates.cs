/*
 * Fills an EditorResource with one template per bubble kind, each wrapping a function that builds
 * a view's object tree under a given parent. AddTo registers them through Add or its shortcut
 * Simple, and every build starts in Root, which creates the object, attaches the view component
 * and records the covers that kind may show. Covers and the colour view's extra parts are left out
 * of the tree and come later from the Make methods. The order numbers form one stacking scale
 * across the builders and Make methods, so a new part needs a number that fits between its
 * neighbours.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>The view templates, built in code over the drawn bubble art.</summary>
static class EditorBubbleTemplates
{
    const string kLayer = BubbleTemplates.kBubbleLayer;

    /// <summary>
    /// Every part shares one sorting layer, so order alone decides what is drawn on top: base 0,
    /// details 2 to 4, covers 6 to 12.
    /// </summary>
    static SpriteRenderer Child(Transform parent, string name, Sprite sprite, int order, bool active = true) =>
        BubbleTemplates.SpriteChild(parent, name, sprite, order, active, kLayer);

    // Covers sit on the layer the editor camera can hide, so the colours under them can be seen.
    static SpriteRenderer Cover(Transform parent, string name, Sprite sprite, int order)
    {
        var r = Child(parent, name, sprite, order, false);
        // This is the object's layer, which cameras filter by; the sorting layer set in Child is
        // separate, so draw order is unaffected.
        r.gameObject.layer = EditorResource.CoverLayer;
        return r;
    }

    /// <summary>
    /// With null art no Base child is made, and the builder adds its own renderer and keeps it in a
    /// view field. Wing, timbo and blocker default to on, so passing false for web and cloud still
    /// allows those three.
    /// </summary>
    static T Root<T>(Transform parent, string name, string art, bool web, bool cloud, bool wing = true, bool timbo = true, bool blocker = true)
        where T : EditorBubbleView, new()
    {
        var go = new GameObject(name, parent);
        var v = go.AddComponent<T>();
        // EditorBoard positions a placed view through this field, so it must be set before the
        // view is handed out.
        v.m_transform = go.transform;
        if (art != null) Child(go.transform, "Base", BubbleArt.Get(art), 0);
        // For example, Bomb passes web true and cloud false, which gives Web, Wing, Timbo and
        // Blocker.
        v.m_covers = (web ? EditorBubbleView.Covers.Web : 0) | (cloud ? EditorBubbleView.Covers.Cloud : 0) | (wing ? EditorBubbleView.Covers.Wing : 0)
                     | (timbo ? EditorBubbleView.Covers.Timbo : 0) | (blocker ? EditorBubbleView.Covers.Blocker : 0);
        return v;
    }

    // The colour view's parts, hidden; the view makes each when it first shows it.
    public static SpriteRenderer MakePigment(Transform view) => Child(view, "Pigment", null, 2, false);
    /// <summary>
    /// Stays off the cover layer, so hiding the covers leaves it visible.
    /// </summary>
    public static SpriteRenderer MakeAttachedFireElf(Transform view) => Child(view, "FireElf", BubbleArt.Get("fire_elf_attached"), 3, false);
    public static SpriteRenderer MakeChameleonMark(Transform view) => Child(view, "Chameleon", null, 4, false);

    /// <summary>
    /// Sits at 9, between the cloud and the wing. It has its own method because MakeCover has no
    /// case for it.
    /// </summary>
    public static SpriteRenderer MakeCuttlefish(Transform view)
    {
        var r = Cover(view, "Cuttlefish", BubbleArt.Get("cuttlefish"), 9);
        // Scaled on the child, because the factory resets the view root's scale to one on reuse.
        r.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        return r;
    }

    /// <summary>One of a view's covers, hidden; the view makes it when it first shows it.</summary>
    public static SpriteRenderer MakeCover(Transform view, EditorBubbleView.Covers which) => which switch
    {
        EditorBubbleView.Covers.Web => Cover(view, "Web", BubbleArt.Get("web"), 6),
        EditorBubbleView.Covers.Cloud => Cover(view, "Cloud", BubbleArt.Get("cloud"), 8),
        EditorBubbleView.Covers.Wing => Cover(view, "Wing", BubbleArt.Get("wing_0"), 10),
        EditorBubbleView.Covers.Timbo => Cover(view, "Timbo", BubbleArt.Get("timbo"), 11),
        EditorBubbleView.Covers.Blocker => Cover(view, "Blocker", BubbleArt.Get("blocker_closed"), 12),
        _ => throw new ArgumentOutOfRangeException(nameof(which)),
    };

    /// <summary>
    /// The kind must equal the Kind of the view that build returns: the factory recycles by
    /// view.Kind but looks up by the definition's prefabType, so a mismatch would hand pooled views
    /// to another kind.
    /// </summary>
    static void Add(EditorResource r, BubblePrefab.Type kind, Func<Transform, EditorBubbleView> build) =>
        r.m_bubblePrefabs.Add((kind, new Template("Editor" + kind, parent => build(parent).gameObject)));

    static void Simple<T>(EditorResource r, BubblePrefab.Type kind, string art, bool web, bool cloud) where T : EditorBubbleView, new() =>
        Add(r, kind, p => Root<T>(p, "Editor" + kind, art, web, cloud));

    /// <summary>
    /// Appends without checking for existing entries, so call it once per resource.
    /// </summary>
    public static void AddTo(EditorResource r)
    {
        Add(r, BubblePrefab.Type.Color, p =>
        {
            // Null art keeps Root from adding a Base whose renderer the view could not reach.
            var v = Root<EditorColorBubbleView>(p, "EditorColor", null, true, true);
            v.m_baseRenderer = Child(v.transform, "Base", null, 0);
            return v;
        });
        Simple<EditorEmptyBubbleView>(r, BubblePrefab.Type.Empty, "empty", false, false);
        Simple<EditorWoodBubbleView>(r, BubblePrefab.Type.Wood, "wood", true, true);
        Simple<EditorIronBubbleView>(r, BubblePrefab.Type.Iron, "iron", false, false);
        Simple<EditorIron2BubbleView>(r, BubblePrefab.Type.Iron2, "iron2", false, false);
        Simple<EditorIron3BubbleView>(r, BubblePrefab.Type.Iron3, "iron3", false, false);
        Simple<EditorLightningBubbleView>(r, BubblePrefab.Type.Lightning, "lightning", true, true);
        Simple<EditorBombBubbleView>(r, BubblePrefab.Type.Bomb, "bomb", true, false);
        Simple<EditorCloneBubbleView>(r, BubblePrefab.Type.ColorClone, "clone", true, false);
        Simple<EditorTintBombView>(r, BubblePrefab.Type.TintBomb, "tintbomb", true, false);
        Simple<EditorLittleRocketBubbleView>(r, BubblePrefab.Type.LittleSpirit, "little_spirit", true, false);
        Simple<EditorSpiritBubbleView>(r, BubblePrefab.Type.Spirit, "spirit", true, false);
        Simple<EditorFireBallBubbleView>(r, BubblePrefab.Type.FireBall, "fireball", false, false);
        Simple<EditorRainbowBubbleView>(r, BubblePrefab.Type.Rainbow, "rainbow", false, false);
        Simple<EditorBigBombBubbleView>(r, BubblePrefab.Type.BigBomb, "bigbomb", false, false);
        Simple<EditorSmokeBubbleView>(r, BubblePrefab.Type.Smoke, "smoke_bubble", true, false);
        Simple<EditorRandomBoosterView>(r, BubblePrefab.Type.RandomBooster, "random_booster", true, false);
        Add(r, BubblePrefab.Type.Volcano, p =>
        {
            var v = Root<EditorVolcanoBubbleView>(p, "EditorVolcano", "volcano", true, false);
            Child(v.transform, "Glow", BubbleArt.Get("volcano_glow"), 2);
            return v;
        });
        Add(r, BubblePrefab.Type.Wheel, p =>
        {
            var v = Root<EditorWheelBubbleView>(p, "EditorWheel", "wheel_base", true, false);
            Child(v.transform, "Body", BubbleArt.Get("wheel_body"), 2);
            return v;
        });
        Add(r, BubblePrefab.Type.DirectionalLaser, p =>
        {
            var v = Root<EditorDirectionalLaserBubbleView>(p, "EditorDirectionalLaser", "laser", true, true);
            // The arrow hangs under its own object so it can turn without the base. The factory
            // resets only the root's rotation on reuse, so a turn applied here lasts until the
            // view changes it.
            v.m_ctrlTransform = new GameObject("Ctrl", v.transform).transform;
            Child(v.m_ctrlTransform, "Arrow", BubbleArt.Get("laser_arrow"), 2);
            return v;
        });
        Add(r, BubblePrefab.Type.Modified, p =>
        {
            var v = Root<EditorModifiedBubbleView>(p, "EditorModified", null, false, false);
            // Both sprites are stored first because the renderer below starts with m_addSprite.
            v.m_addSprite = BubbleArt.Get("modified_add");
            v.m_subtractSprite = BubbleArt.Get("modified_sub");
            v.m_spriteRenderer = Child(v.transform, "Main", v.m_addSprite, 0);
            return v;
        });
        Add(r, BubblePrefab.Type.BlackHole, p =>
        {
            var v = Root<EditorBlackHoleBubbleView>(p, "EditorBlackHole", null, false, false);
            // Has no sprite until OnConstruct picks one from the definition.
            v.m_renderer = Child(v.transform, "Main", null, 0);
            return v;
        });
        Add(r, BubblePrefab.Type.Ice, p =>
        {
            var v = Root<EditorIceBubbleView>(p, "EditorIce", null, true, false);
            v.m_iceFullSprite = BubbleArt.Get("ice_full");
            v.m_iceBreakSprite = BubbleArt.Get("ice_broken");
            v.m_baseRenderer = Child(v.transform, "Base", v.m_iceFullSprite, 0);
            return v;
        });
        Add(r, BubblePrefab.Type.Switch, p =>
        {
            var v = Root<EditorSwitchBubbleView>(p, "EditorSwitch", null, true, false);
            v.m_colorRenderer = Child(v.transform, "Color", null, 0);
            // Order 2 draws the shell over the colour at 0.
            v.m_shellRenderer = Child(v.transform, "Shell", null, 2);
            return v;
        });
        Add(r, BubblePrefab.Type.GemCollect, p =>
        {
            var v = Root<EditorGemBubbleView>(p, "EditorGem", null, true, true);
            v.m_baseRenderer = Child(v.transform, "Base", null, 0);
            return v;
        });
        Add(r, BubblePrefab.Type.Slate, p =>
        {
            // Turns off all five covers, so m_covers is 0.
            var v = Root<EditorSlateBubbleView>(p, "EditorSlate", "slate", false, false, false, false, false);
            return v;
        });
        Add(r, BubblePrefab.Type.Chameleon, p =>
        {
            var v = Root<EditorChameleonBubbleView>(p, "EditorChameleon", null, true, true);
            v.m_baseRenderer = Child(v.transform, "Base", null, 0);
            // The ring is fixed art over the base, separate from the mark MakeChameleonMark puts
            // at order 4.
            Child(v.transform, "Ring", BubbleArt.Get("chameleon_0"), 2);
            return v;
        });
    }
}
