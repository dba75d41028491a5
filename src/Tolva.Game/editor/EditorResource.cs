/*
 * Holds the sprites, colour entries and view templates the editor draws with, behind a single
 * shared instance. The first read of Instance runs Create, which builds the bubble art, copies it
 * into the fields and lets EditorBubbleTemplates add the templates; a registered reset drops the
 * instance so that the next read builds it again. Colour lookups pass through an optional remap
 * list before they reach the colour table, and template lookups go through an array sorted by kind
 * that is filled on first use.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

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
    public readonly List<(BubblePrefab.Type kind, Template template)> m_bubblePrefabs = new();
    /// <summary>
    /// Lookup cache for GetPrefab, null until its first call. Entries added to m_bubblePrefabs
    /// after that call are not seen unless this is set back to null.
    /// </summary>
    public Template[] m_blockPrefabSorted;
    /// <summary>
    /// Indexed by the colour number itself, so entry 0 belongs to colour 0, unlike m_colorDef with
    /// its shift of one. Empty means no remapping.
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
    /// The flag has to be cleared along with the reference, since the getter tests only the flag
    /// and would otherwise return null after a reset.
    /// </summary>
    static EditorResource() => ResetRegistry.Register(typeof(EditorResource), () => { s_instance = null; s_hasInstance = false; });

    public static EditorResource Instance
    {
        get
        {
            if (!s_hasInstance)
            {
                // The flag is set only after Create returns, so code that Create calls must use
                // the object it is handed; reading Instance there would start a second Create.
                s_instance = Create();
                s_hasInstance = true;
            }
            return s_instance;
        }
    }

    /// <summary>Kinds with an editor view; the others (none, the reserved kinds, unknown numbers) cannot be placed.</summary>
    public static bool HasView(BubblePrefab.Type kind) => Array.IndexOf(kEditableKinds, kind) >= 0;

    public static int CoverLayer => LayerMask.NameToLayer(kCoverLayerName);

    public Template GetPrefab(BubblePrefab.Type kind)
    {
        if (m_blockPrefabSorted == null)
        {
            // Slot n − 1 holds kind number n, so the listed kinds must be numbered 1 to 31. If a
            // kind is listed twice, the later template wins.
            m_blockPrefabSorted = new Template[31];
            foreach (var (k, t) in m_bubblePrefabs) m_blockPrefabSorted[(int)k - 1] = t;
        }
        // Kind number 0 gives index −1 and so null; a number above 31, or one without a template,
        // gives null as well.
        int i = (int)kind - 1;
        return i >= 0 && i < m_blockPrefabSorted.Length ? m_blockPrefabSorted[i] : null;
    }

    int Mapped(int color) => m_remapColorIndex.Count > 0 && color >= 0 && color < m_remapColorIndex.Count ? m_remapColorIndex[color] : color;

    /// <summary>The colour's entry; a colour outside 1 to 9 shows the ninth.</summary>
    public BubbleColorDef GetColorDesc(int color)
    {
        // The range is checked before and after mapping: 0 becomes 9, and if the remap list turned
        // 9 into 12, the clamp below would bring it back to 9, index 8. The table must not be
        // empty, because Math.Clamp throws when its upper bound is below 1.
        if (color < 1 || color > 9) color = 9;
        color = Mapped(color);
        return m_colorDef[Math.Clamp(color, 1, m_colorDef.Count) - 1];
    }

    public Sprite GetColorSprite(int color) => GetColorDesc(color).colorSprite;
    public Sprite GetFragileColorSprite(int color) => GetColorDesc(color).fragileColorSprite;
    public Sprite GetExtraPigmentSprite(int color)
    {
        // Unlike GetColorDesc there is no fallback to the ninth colour: a mapped colour outside
        // the table yields null.
        color = Mapped(color);
        return color >= 1 && color <= m_colorDef.Count ? m_colorDef[color - 1].extraColorSprite : null;
    }
    public int GetColorNumber() => m_colorDef.Count;
    public bool IsValidColor(int color) => color >= 1 && color <= 9;
    public int GetMappedColor(int color) => Mapped(color);

    /// <summary>
    /// Uses only the two ends of the array, so of the three sprites Create loads, the middle one is
    /// not returned here.
    /// </summary>
    public Sprite GetBlockerSprite(bool close) =>
        m_blockerSprites.Length == 0 ? null : close ? m_blockerSprites[0] : m_blockerSprites[^1];

    static EditorResource Create()
    {
        // Must come before the BubbleArt.Get calls below, which read the art it builds.
        BubbleArt.EnsureBuilt();
        var r = new EditorResource();
        for (int c = 1; c <= 9; c++)
        {
            r.m_colorDef.Add(new BubbleColorDef
            {
                colorSprite = BubbleArt.Get("color_" + c),
                extraColorSprite = BubbleArt.Get("pigment_" + c),
                collectableSprite = BubbleArt.Get("gem_" + c),
                fragileColorSprite = BubbleArt.Get("fragile_" + c),
                color = BubbleArt.FaceColour(c),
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
