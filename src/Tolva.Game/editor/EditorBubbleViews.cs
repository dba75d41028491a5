/*
 * Supplies the bubble editor with its art and its bubble views. EditorResource.Instance builds one
 * shared resource on first use: the colour table, the overlay sprites and, through
 * EditorBubbleTemplates, a template per editable kind. EditorBubbleFactory.CreateBubble takes a
 * view from its pool or instantiates the kind's template, and Recycle hides a removed view and
 * pools it. A view gets its look in Construct, which stores the definition, runs the subclass's
 * OnConstruct and then switches the shared covers. Parts and covers are children made along with
 * the view, so a look changes by swapping sprites, turning transforms and toggling children.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>One colour's sprites and tint for the editor's views and colour slots.</summary>
[Serializable]
public class BubbleColorDef
{
    public Sprite colorSprite, extraColorSprite, collectableSprite, fragileColorSprite;
    public Color color;
    public Gradient gradient;
}

/// <summary>
/// The editor's art: the colour table (entry i − 1 for colour i), overlay sprites and one view template per kind
/// that has an editor view. Built once over the game's drawn bubble art.
/// </summary>
public sealed class EditorResource
{
    public const string kCoverLayerName = "BubbleCoverLayer";

    public List<BubbleColorDef> m_colorDef = new();
    public Sprite[] m_chameleonSprites = Array.Empty<Sprite>(), m_blockerSprites = Array.Empty<Sprite>();
    public Sprite m_timboSprite, m_switchSpriteOn, m_switchSpriteOff, m_blackHoleOnSprite, m_blackHoleOffSprite, m_blackHoleSprite;
    public Sprite m_defaultWingSprite, m_cuttleFishInkSprite, m_circleSprite;
    /// <summary>
    /// Filled by EditorBubbleTemplates.AddTo. GetPrefab copies it into an array on its first call,
    /// so a template added after that is not found.
    /// </summary>
    public readonly List<(BubblePrefab.Type kind, Template template)> m_bubblePrefabs = new();
    public Template[] m_blockPrefabSorted;
    /// <summary>
    /// Indexed by the colour number itself, unlike m_colorDef, so entry 0 belongs to colour 0.
    /// While the list is empty, colours stay as they are.
    /// </summary>
    public List<int> m_remapColorIndex = new();

    static EditorResource s_instance;
    static bool s_hasInstance;

    /// <summary>The 27 kinds the editor can show and place, in tool-bar order.</summary>
    public static readonly BubblePrefab.Type[] kEditableKinds =
    {
        BubblePrefab.Type.Color, BubblePrefab.Type.GemCollect, BubblePrefab.Type.Chameleon, BubblePrefab.Type.Empty,
        BubblePrefab.Type.Wood, BubblePrefab.Type.Iron, BubblePrefab.Type.Iron2, BubblePrefab.Type.Iron3,
        BubblePrefab.Type.Ice, BubblePrefab.Type.Bomb, BubblePrefab.Type.BigBomb, BubblePrefab.Type.TintBomb,
        BubblePrefab.Type.Lightning, BubblePrefab.Type.DirectionalLaser, BubblePrefab.Type.ColorClone, BubblePrefab.Type.Modified,
        BubblePrefab.Type.BlackHole, BubblePrefab.Type.LittleSpirit, BubblePrefab.Type.Spirit, BubblePrefab.Type.FireBall,
        BubblePrefab.Type.Rainbow, BubblePrefab.Type.Switch, BubblePrefab.Type.Volcano, BubblePrefab.Type.Smoke,
        BubblePrefab.Type.Slate, BubblePrefab.Type.Wheel, BubblePrefab.Type.RandomBooster,
    };

    /// <summary>
    /// A static constructor runs before the first use of the class, so the reset is registered
    /// before an instance can exist. After a reset the next read of Instance builds a new resource
    /// with new templates.
    /// </summary>
    static EditorResource() => ResetRegistry.Register(typeof(EditorResource), () => { s_instance = null; s_hasInstance = false; });

    public static EditorResource Instance
    {
        get
        {
            if (!s_hasInstance)
            {
                s_instance = Create();
                // Set only after Create returns, so a Create that throws is tried again on the
                // next read. Code inside Create must use its local r, since reading Instance there
                // would start Create again.
                s_hasInstance = true;
            }
            return s_instance;
        }
    }

    /// <summary>Kinds with an editor view; the others (none, the reserved kinds, unknown numbers) cannot be placed.</summary>
    public static bool HasView(BubblePrefab.Type kind) => Array.IndexOf(kEditableKinds, kind) >= 0;

    public static int CoverLayer => LayerMask.NameToLayer(kCoverLayerName);

    /// <summary>
    /// Finds the template by array index, kind number minus one, so kind 1 is entry 0 and kind 31
    /// the last. A number outside 1 to 31, or a kind with no template, gives null.
    /// </summary>
    public Template GetPrefab(BubblePrefab.Type kind)
    {
        if (m_blockPrefabSorted == null)
        {
            // Kinds in the list must be numbered 1 to 31, since the copy below has no range check;
            // a higher kind needs a larger array. If a kind is listed twice, the later template
            // wins.
            m_blockPrefabSorted = new Template[31];
            foreach (var (k, t) in m_bubblePrefabs) m_blockPrefabSorted[(int)k - 1] = t;
        }
        int i = (int)kind - 1;
        return i >= 0 && i < m_blockPrefabSorted.Length ? m_blockPrefabSorted[i] : null;
    }

    /// <summary>
    /// With a list of 0, 2, 1, colour 1 becomes 2 and colour 2 becomes 1, while colour 5, past the
    /// end, stays 5. The result is not range checked, so callers that index with it do that
    /// themselves.
    /// </summary>
    int Mapped(int color) => m_remapColorIndex.Count > 0 && color >= 0 && color < m_remapColorIndex.Count ? m_remapColorIndex[color] : color;

    /// <summary>The colour's entry; a colour outside 1 to 9 shows the ninth.</summary>
    public BubbleColorDef GetColorDesc(int color)
    {
        // The fallback comes before the remap, so colour 12 becomes 9 and then whatever 9 maps to.
        if (color < 1 || color > 9) color = 9;
        color = Mapped(color);
        // The clamp handles a remapped number outside the table: with nine entries, 0 gives the
        // first and 15 the last. The table must not be empty, because Math.Clamp throws when the
        // maximum is below the minimum.
        return m_colorDef[Math.Clamp(color, 1, m_colorDef.Count) - 1];
    }

    public Sprite GetColorSprite(int color) => GetColorDesc(color).colorSprite;
    public Sprite GetFragileColorSprite(int color) => GetColorDesc(color).fragileColorSprite;
    /// <summary>
    /// Has no fallback colour, unlike GetColorDesc: a number outside the table after the remap
    /// gives null.
    /// </summary>
    public Sprite GetExtraPigmentSprite(int color)
    {
        color = Mapped(color);
        return color >= 1 && color <= m_colorDef.Count ? m_colorDef[color - 1].extraColorSprite : null;
    }
    public int GetColorNumber() => m_colorDef.Count;
    public bool IsValidColor(int color) => color >= 1 && color <= 9;
    public int GetMappedColor(int color) => Mapped(color);

    /// <summary>
    /// Closed takes the first sprite and open the last, so the array's order matters; of the three
    /// that Create loads, the middle one is not picked here. An empty array gives null.
    /// </summary>
    public Sprite GetBlockerSprite(bool close) =>
        m_blockerSprites.Length == 0 ? null : close ? m_blockerSprites[0] : m_blockerSprites[^1];

    static EditorResource Create()
    {
        BubbleArt.EnsureBuilt();
        var r = new EditorResource();
        for (int c = 1; c <= 9; c++)
        {
            // kFaces is indexed by the colour number, with no shift. Its channels are scaled from
            // 0 to 255 down to 0 to 1, so 51 becomes 0.2.
            var f = BubbleArt.kFaces[c];
            r.m_colorDef.Add(new BubbleColorDef
            {
                colorSprite = BubbleArt.Get("color_" + c),
                extraColorSprite = BubbleArt.Get("pigment_" + c),
                collectableSprite = BubbleArt.Get("gem_" + c),
                fragileColorSprite = BubbleArt.Get("fragile_" + c),
                color = new Color(f.Red / 255f, f.Green / 255f, f.Blue / 255f),
            });
        }
        r.m_chameleonSprites = new[] { BubbleArt.Get("chameleon_0"), BubbleArt.Get("chameleon_1") };
        r.m_blockerSprites = new[] { BubbleArt.Get("blocker_closed"), BubbleArt.Get("blocker_mid"), BubbleArt.Get("blocker_open") };
        r.m_timboSprite = BubbleArt.Get("timbo");
        r.m_switchSpriteOn = BubbleArt.Get("switch_on");
        r.m_switchSpriteOff = BubbleArt.Get("switch_off");
        r.m_blackHoleOnSprite = BubbleArt.Get("blackhole_on");
        r.m_blackHoleOffSprite = BubbleArt.Get("blackhole_off");
        r.m_blackHoleSprite = BubbleArt.Get("blackhole");
        r.m_defaultWingSprite = BubbleArt.Get("wing_0");
        r.m_cuttleFishInkSprite = BubbleArt.Get("ink");
        r.m_circleSprite = UISprites.Ring;
        EditorBubbleTemplates.AddTo(r);
        return r;
    }
}

/// <summary>Makes bubble views from the resource's templates and keeps removed views for the next placement.</summary>
public sealed class EditorBubbleFactory : Behaviour
{
    /// <summary>
    /// One stack per kind number, made when the first view of that kind is recycled. The &amp; 31
    /// in both methods keeps the index inside the 32 slots, and kinds 0 to 31 each have their own.
    /// </summary>
    readonly Stack<EditorBubbleView>[] m_pool = new Stack<EditorBubbleView>[32];

    /// <summary>
    /// Returns null when the kind has no template. With construct false, a reused view keeps the
    /// definition and look of its last use until Construct is called.
    /// </summary>
    public EditorBubbleView CreateBubble(BubbleDef def, Transform parent, bool construct)
    {
        int k = (int)def.prefabType & 31;
        EditorBubbleView view = null;
        var pool = m_pool[k];
        // A popped view that tests false is dropped for good, and the search goes on until one
        // passes or the stack is empty.
        while (pool != null && pool.Count > 0 && view == null)
        {
            var v = pool.Pop();
            if (v) view = v;
        }
        if (view == null)
        {
            var template = EditorResource.Instance.GetPrefab(def.prefabType);
            if (template == null) return null;
            view = template.Instantiate<EditorBubbleView>(parent);
        }
        else if (view.transform.parent != parent) view.transform.SetParent(parent, false);
        var tr = view.transform;
        // Clears what the last use left behind, such as a slate's turn. This must come before
        // Construct, where a slate sets its rotation, or the reset would undo it. The position is
        // not reset here.
        tr.localScale = Vector3.One;
        tr.localRotationZ = 0;
        view.gameObject.SetActive(true);
        if (construct) view.Construct(def);
        return view;
    }

    /// <summary>Hides a removed view for reuse by the next bubble of its kind.</summary>
    public void Recycle(EditorBubbleView view)
    {
        // Hand in a view once per removal: pushed twice, it would be given out to two bubbles.
        if (!view) return;
        // Lets go of the board bubble while the view waits. m_def stays, and Construct compares
        // against it on reuse.
        view.m_onBoardBubble = null;
        view.gameObject.SetActive(false);
        int k = (int)view.Kind & 31;
        (m_pool[k] ??= new Stack<EditorBubbleView>()).Push(view);
    }
}

/// <summary>A bubble on the editor's board, drawn with sprites only.</summary>
public abstract class EditorBubbleView : Behaviour
{
    public Transform m_transform;
    public BubbleDef m_def;
    public Bubble m_onBoardBubble;
    /// <summary>
    /// Null in a kind whose template has no such cover. Show skips null, so the shared code needs
    /// no check per kind.
    /// </summary>
    public SpriteRenderer m_wingRenderer, m_timboRenderer, m_blockerRenderer;
    public SpriteRenderer m_spiderWebRenderer, m_cloudRenderer;

    public abstract BubblePrefab.Type Kind { get; }

    protected static EditorResource Res => EditorResource.Instance;

    /// <summary>Builds the look from the definition (or the current one when none is given).</summary>
    public void Construct(BubbleDef def = null)
    {
        // Kept to tell a new definition from the one already held, as Build runs only when the
        // object changes. Construct() after an edit to m_def redraws without a rebuild, while a
        // view with no definition gets a new one and builds it.
        var before = m_def;
        if (def != null) m_def = def;
        m_def ??= new BubbleDef();
        // Written into the caller's own object, and before Build, so that Build gets the view's
        // kind.
        m_def.prefabType = Kind;
        if (!ReferenceEquals(m_def, before)) BubbleDefBuilder.Build(m_def);
        OnConstruct();
        Show(m_wingRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Wing));
        Show(m_timboRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Timbo));
        if (m_blockerRenderer != null)
        {
            bool blocked = m_def.HasAnyTag(BubbleTagDef.Tag.Blocker);
            Show(m_blockerRenderer, blocked);
            // Chosen again on each Construct because blockerCloseState may have changed; a hidden
            // blocker keeps its old sprite until it next shows.
            if (blocked) m_blockerRenderer.sprite = Res.GetBlockerSprite(m_def.blockerCloseState);
        }
        OnConstructCompleted();
    }

    protected virtual void OnConstruct() { }
    protected virtual void OnConstructCompleted() { }

    public void OnAttachToOnBoard(Bubble bubble) => m_onBoardBubble = bubble;
    public void OnDetachFromBoard() => m_onBoardBubble = null;

    /// <summary>
    /// Ignores a null renderer and calls SetActive only on a change, so it can be called freely on
    /// each Construct.
    /// </summary>
    protected static void Show(SpriteRenderer r, bool on)
    {
        if (r != null && r.gameObject.activeSelf != on) r.gameObject.SetActive(on);
    }

    protected void Web() => Show(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
    protected void Cloud() => Show(m_cloudRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
}

public sealed class EditorColorBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer, m_extraPigmentRenderer, m_attachedSpiritRenderer, m_chameleonRenderer, m_cuttlefishRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Color;
    protected override void OnConstruct()
    {
        m_baseRenderer.sprite = Res.GetColorDesc(m_def.color).colorSprite;
        bool pigment = m_def.extraPigment != 0;
        Show(m_extraPigmentRenderer, pigment);
        if (pigment) m_extraPigmentRenderer.sprite = Res.GetExtraPigmentSprite(m_def.extraPigment);
        Show(m_attachedSpiritRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.AttachedFireElf));
        Cloud();
        Web();
        Show(m_chameleonRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Chameleon));
        // The template makes this child without a sprite, so one is set here even while the mark
        // is hidden.
        if (m_chameleonRenderer != null && Res.m_chameleonSprites.Length > 0) m_chameleonRenderer.sprite = Res.m_chameleonSprites[0];
        Show(m_cuttlefishRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Cuttlefish));
    }
}

public sealed class EditorEmptyBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Empty; }
public sealed class EditorIronBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Iron; }
public sealed class EditorIron2BubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Iron2; }
public sealed class EditorIron3BubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Iron3; }
public sealed class EditorFireBallBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.FireBall; }
public sealed class EditorRainbowBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Rainbow; }
public sealed class EditorBigBombBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.BigBomb; }

/// <summary>Kinds whose only state of their own is the web, and for some the cloud.</summary>
public abstract class EditorCoveredBubbleView : EditorBubbleView
{
    /// <summary>
    /// Both calls are made for each subclass; where the template made no cloud, as for the bomb,
    /// Cloud does nothing.
    /// </summary>
    protected override void OnConstruct() { Web(); Cloud(); }
}

public sealed class EditorWoodBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Wood; }
public sealed class EditorLightningBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Lightning; }
public sealed class EditorBombBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Bomb; }
public sealed class EditorCloneBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.ColorClone; }
public sealed class EditorTintBombView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.TintBomb; }
public sealed class EditorLittleRocketBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.LittleSpirit; }
public sealed class EditorSpiritBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Spirit; }
public sealed class EditorVolcanoBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Volcano; }
public sealed class EditorSmokeBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Smoke; }
public sealed class EditorWheelBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Wheel; }
public sealed class EditorRandomBoosterView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.RandomBooster; }

public sealed class EditorDirectionalLaserBubbleView : EditorCoveredBubbleView
{
    public Transform m_ctrlTransform;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.DirectionalLaser;
    protected override void OnConstruct()
    {
        // Steps of 60 degrees, counted down from 360: rotation 0 gives 360, 1 gives 300, 5 gives
        // 60, and 7 wraps round to 300. Only the arrow's parent turns, so the body and covers stay
        // put.
        m_ctrlTransform.localRotationZ = 360 - (60 * m_def.rotation) % 360;
        base.OnConstruct();
    }
}

public sealed class EditorModifiedBubbleView : EditorBubbleView
{
    public SpriteRenderer m_spriteRenderer;
    public Sprite m_addSprite, m_subtractSprite;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Modified;
    protected override void OnConstruct() => m_spriteRenderer.sprite = m_def.modifiedAddState ? m_addSprite : m_subtractSprite;
}

public sealed class EditorBlackHoleBubbleView : EditorBubbleView
{
    public SpriteRenderer m_renderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.BlackHole;
    /// <summary>
    /// Without the AutoSwitchAbsortState tag the plain sprite is used and blackHoleCloseState has
    /// no effect. With it, closed shows the off sprite and open the on sprite.
    /// </summary>
    protected override void OnConstruct() =>
        m_renderer.sprite = m_def.HasAnyTag(BubbleTagDef.Tag.AutoSwitchAbsortState)
            ? (m_def.blackHoleCloseState ? Res.m_blackHoleOffSprite : Res.m_blackHoleOnSprite)
            : Res.m_blackHoleSprite;
}

public sealed class EditorIceBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer;
    public Sprite m_iceFullSprite, m_iceBreakSprite;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Ice;
    protected override void OnConstruct()
    {
        // Only 2 counts as whole: 1, but also 0 or 3, shows the broken sprite.
        m_baseRenderer.sprite = m_def.fragile == 2 ? m_iceFullSprite : m_iceBreakSprite;
        Web();
    }
}

public sealed class EditorSwitchBubbleView : EditorBubbleView
{
    public SpriteRenderer m_colorRenderer, m_shellRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Switch;
    protected override void OnConstruct()
    {
        m_colorRenderer.sprite = Res.GetColorDesc(m_def.color).colorSprite;
        Web();
        m_shellRenderer.sprite = m_def.HasAnyTag(BubbleTagDef.Tag.SwitchOff) ? Res.m_switchSpriteOff : Res.m_switchSpriteOn;
    }
}

public sealed class EditorGemBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.GemCollect;
    protected override void OnConstruct()
    {
        m_baseRenderer.sprite = Res.GetColorDesc(m_def.color).collectableSprite;
        Cloud();
        Web();
    }
}

public sealed class EditorSlateBubbleView : EditorBubbleView
{
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Slate;
    /// <summary>
    /// Turns the whole view, counting up where the laser counts down: rotation 1 gives 60 here and
    /// 300 there. The value is not wrapped, so 7 gives 420.
    /// </summary>
    protected override void OnConstruct() => m_transform.localRotationZ = 60 * m_def.rotation;
}

public sealed class EditorChameleonBubbleView : EditorBubbleView
{
    public SpriteRenderer m_baseRenderer;
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Chameleon;
    protected override void OnConstruct()
    {
        m_baseRenderer.sprite = Res.GetColorDesc(m_def.fragileColor).fragileColorSprite;
        Cloud();
        Web();
    }
}

/// <summary>The view templates, built in code over the drawn bubble art.</summary>
static class EditorBubbleTemplates
{
    const string kLayer = BubbleTemplates.kBubbleLayer;

    static SpriteRenderer Child(Transform parent, string name, Sprite sprite, int order, bool active = true) =>
        BubbleTemplates.SpriteChild(parent, name, sprite, order, active, kLayer);

    // Covers sit on the layer the editor camera can hide, so the colours under them can be seen.
    static SpriteRenderer Cover(Transform parent, string name, Sprite sprite, int order)
    {
        var r = Child(parent, name, sprite, order, false);
        r.gameObject.layer = EditorResource.CoverLayer;
        return r;
    }

    /// <summary>
    /// Builds the object, its view component and the covers asked for. Pass null for art when the
    /// kind needs to change its base sprite later, since the Base child made here is not stored in
    /// a field. Orders run from 0 for the base to 12 for the blocker, which leaves 1 to 5 for a
    /// kind's own parts before the web at 6.
    /// </summary>
    static T Root<T>(Transform parent, string name, string art, bool web, bool cloud, bool wing = true, bool timbo = true, bool blocker = true)
        where T : EditorBubbleView, new()
    {
        var go = new GameObject(name, parent);
        var v = go.AddComponent<T>();
        v.m_transform = go.transform;
        if (art != null) Child(go.transform, "Base", BubbleArt.Get(art), 0);
        if (web) v.m_spiderWebRenderer = Cover(go.transform, "Web", BubbleArt.Get("web"), 6);
        if (cloud) v.m_cloudRenderer = Cover(go.transform, "Cloud", BubbleArt.Get("cloud"), 8);
        if (wing) v.m_wingRenderer = Cover(go.transform, "Wing", BubbleArt.Get("wing_0"), 10);
        if (timbo) v.m_timboRenderer = Cover(go.transform, "Timbo", BubbleArt.Get("timbo"), 11);
        if (blocker) v.m_blockerRenderer = Cover(go.transform, "Blocker", BubbleArt.Get("blocker_closed"), 12);
        return v;
    }

    /// <summary>
    /// The view that build returns must report this same kind, because Construct writes the view's
    /// Kind into the definition and Recycle pools by it.
    /// </summary>
    static void Add(EditorResource r, BubblePrefab.Type kind, Func<Transform, EditorBubbleView> build) =>
        r.m_bubblePrefabs.Add((kind, new Template("Editor" + kind, parent => build(parent).gameObject)));

    static void Simple<T>(EditorResource r, BubblePrefab.Type kind, string art, bool web, bool cloud) where T : EditorBubbleView, new() =>
        Add(r, kind, p => Root<T>(p, "Editor" + kind, art, web, cloud));

    /// <summary>
    /// Adds one template for each kind in kEditableKinds. The order of the calls does not matter,
    /// as GetPrefab places them by kind number, but a kind listed there and missing here would make
    /// CreateBubble return null.
    /// </summary>
    public static void AddTo(EditorResource r)
    {
        Add(r, BubblePrefab.Type.Color, p =>
        {
            // Art is null because the base sprite depends on the colour; Base is made below and
            // kept in a field for OnConstruct.
            var v = Root<EditorColorBubbleView>(p, "EditorColor", null, true, true);
            v.m_baseRenderer = Child(v.transform, "Base", null, 0);
            v.m_extraPigmentRenderer = Child(v.transform, "Pigment", null, 2, false);
            v.m_attachedSpiritRenderer = Child(v.transform, "FireElf", BubbleArt.Get("fire_elf_attached"), 3, false);
            v.m_chameleonRenderer = Child(v.transform, "Chameleon", null, 4, false);
            // Made as a cover, so it starts hidden and shares the layer that the editor camera can
            // hide. Order 9 falls between the cloud at 8 and the wing at 10.
            v.m_cuttlefishRenderer = Cover(v.transform, "Cuttlefish", BubbleArt.Get("cuttlefish"), 9);
            v.m_cuttlefishRenderer.transform.localScale = new Vector3(0.6f, 0.6f, 1);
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
            // Stays shown and needs no field, because OnConstruct does not change it.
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
            // An empty pivot between the view and the arrow: OnConstruct turns it and the arrow
            // follows, while the laser body does not.
            v.m_ctrlTransform = new GameObject("Ctrl", v.transform).transform;
            Child(v.m_ctrlTransform, "Arrow", BubbleArt.Get("laser_arrow"), 2);
            return v;
        });
        Add(r, BubblePrefab.Type.Modified, p =>
        {
            var v = Root<EditorModifiedBubbleView>(p, "EditorModified", null, false, false);
            v.m_addSprite = BubbleArt.Get("modified_add");
            v.m_subtractSprite = BubbleArt.Get("modified_sub");
            v.m_spriteRenderer = Child(v.transform, "Main", v.m_addSprite, 0);
            return v;
        });
        Add(r, BubblePrefab.Type.BlackHole, p =>
        {
            var v = Root<EditorBlackHoleBubbleView>(p, "EditorBlackHole", null, false, false);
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
            // The five false values leave out web, cloud, wing, timbo and blocker, so those fields
            // stay null and Show skips them. A slate turns its root, and a cover under it would
            // turn too.
            var v = Root<EditorSlateBubbleView>(p, "EditorSlate", "slate", false, false, false, false, false);
            return v;
        });
        Add(r, BubblePrefab.Type.Chameleon, p =>
        {
            var v = Root<EditorChameleonBubbleView>(p, "EditorChameleon", null, true, true);
            v.m_baseRenderer = Child(v.transform, "Base", null, 0);
            // The ring is fixed while the fragile sprite at order 0 follows the definition. It is
            // not a Cover, so it stays visible when the cover layer is hidden.
            Child(v.transform, "Ring", BubbleArt.Get("chameleon_0"), 2);
            return v;
        });
    }
}
