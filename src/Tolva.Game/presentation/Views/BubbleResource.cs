/*
 * Holds the sprites, colour skins and view templates that bubble views draw from, behind one
 * shared instance. The first read of Instance has BubbleTemplates fill the lists, and the
 * ResetRegistry callback drops the instance so that the next read builds a new one. Views ask for
 * skins by colour number, counted from 1, and GetPrefab finds a view template by kind through a
 * table built on demand. After RemapColor, face and fragile sprites follow the shuffled colour
 * table, while views already drawn keep their old sprite until they are constructed again.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The bubble art asset: colour skins, overlay sprites and the templates of views and effects. Loaded once on first
/// use and kept for the run.
/// </summary>
public class BubbleResource
{
    public List<BubbleColorSkinDesc> m_colorSkinDescList = new();
    public List<Sprite> m_chameleonSprites = new();
    public List<Sprite> m_blockerSprites = new();
    public Sprite m_timboSprite;
    public Sprite m_switchSpriteOn, m_switchSpriteOff;
    public Sprite m_blackHoleOnSprite, m_blackHoleOffSprite, m_blackHoleSprite;
    public List<Sprite> m_wingSprites = new();
    public Template m_spiritFirePrefab, m_spiritRocketPrefab;
    public Template m_volcanDropPrefab, m_smokeViewPrefab, m_bubbleScorePrefab, m_gemCollectEffectPrefab, m_starCollectEffectPrefab;
    public Template m_slateBubbleColliderPrefab, m_circleBubbleColliderPrefab, m_bubbleSpriteRendererPrefab;
    public Template m_spiderViewPrefab, m_beetleViewPrefab;
    /// <summary>The boosters, from the designers' "BoosterInfo" asset.</summary>
    public List<BoosterInfo> m_boosterInfo = BoosterInfo.LoadAll();
    public Template m_cuttleFishViewPrefab, m_cuttleFishEffectPrefab;
    public Sprite m_cuttleFishInkSprite;
    public Template m_winParticleSystem;
    public List<BubbleViewTemplate> m_bubblePrefabs = new();
    /// <summary>
    /// Look-up cache indexed by kind minus 1; null means it must be rebuilt from m_bubblePrefabs.
    /// </summary>
    public Template[] m_blockPrefabSorted;
    /// <summary>
    /// Index is the colour asked for, value is the colour shown; an empty list means no remapping.
    /// </summary>
    public List<int> m_remapColorIndex = new();

    static BubbleResource s_instance;
    static bool s_hasInstance;
    static BubbleResource() => ResetRegistry.Register(typeof(BubbleResource), () => { s_instance = null; s_hasInstance = false; });

    /// <summary>The asset, built on first use.</summary>
    public static BubbleResource Instance
    {
        get
        {
            // The flag is set only after CreateResource returns, so a failed build is tried again
            // on the next read. For the same reason nothing inside CreateResource may read
            // Instance, or it would recurse.
            if (!s_hasInstance)
            {
                s_instance = BubbleTemplates.CreateResource();
                s_hasInstance = true;
                s_instance.OnEnable();
            }
            return s_instance;
        }
    }

    /// <summary>The sorted table is rebuilt on the next look-up whenever the asset is (re)loaded.</summary>
    public void OnEnable() => m_blockPrefabSorted = null;

    /// <summary>
    /// Returns null for a kind that is out of range or has no template. Entries added to
    /// m_bubblePrefabs after the first look-up stay unseen until OnEnable clears the table.
    /// </summary>
    public Template GetPrefab(BubblePrefab.Type kind)
    {
        if (m_blockPrefabSorted == null)
        {
            m_blockPrefabSorted = new Template[BubblePrefab.LastIndex];
            for (int i = 0; i < m_bubblePrefabs.Count; i++)
            {
                var t = m_bubblePrefabs[i];
                int slot = (int)t.kind - 1;
                // Kind 1 lands in slot 0. If a kind was added twice, the later template wins.
                if (t.template != null && slot >= 0 && slot < m_blockPrefabSorted.Length) m_blockPrefabSorted[slot] = t.template;
            }
        }
        int k = (int)kind - 1;
        return k >= 0 && k < m_blockPrefabSorted.Length ? m_blockPrefabSorted[k] : null;
    }

    /// <summary>
    /// Turns an out-of-range colour into kRandomColorIndex first, then applies the remap. With a
    /// remap of 0, 5, 2, 7 and so on, colour 3 becomes 7.
    /// </summary>
    int LookupColor(int color)
    {
        if (color < BubbleDef.kColorIndexStart || color > BubbleDef.kColorIndexLast) color = BubbleDef.kRandomColorIndex;
        if (m_remapColorIndex.Count > 0 && color < m_remapColorIndex.Count) color = m_remapColorIndex[color];
        return color;
    }

    /// <summary>
    /// Falls back to the last skin when the looked-up colour has none, and to null only when there
    /// are no skins, which is why the sprite getters below use a null-safe access.
    /// </summary>
    public BubbleColorSkinDesc GetColorDesc(int color)
    {
        int c = LookupColor(color) - 1;
        if (c < 0 || c >= m_colorSkinDescList.Count) return m_colorSkinDescList.Count > 0 ? m_colorSkinDescList[m_colorSkinDescList.Count - 1] : null;
        return m_colorSkinDescList[c];
    }

    public Sprite GetColorSprite(int color) => GetColorDesc(color)?.baseSprite;
    public Sprite GetFragileColorSprite(int color) => GetColorDesc(color)?.fragileColorSprite;

    /// <summary>The second-colour dot; only colours 1 to 9 have one.</summary>
    public Sprite GetExtraPigmentSprite(int color)
    {
        if (color < BubbleDef.kColorIndexStart || color > BubbleDef.kColorIndexLast || color > m_colorSkinDescList.Count) return null;
        // Reads the skin directly, without LookupColor, so the dot does not follow the remap as
        // the face does.
        return m_colorSkinDescList[color - 1].extraPigmentSprite;
    }

    public int GetColorNumber() => m_colorSkinDescList.Count;
    public bool IsValidColor(int color) => color >= BubbleDef.kColorIndexStart && color <= BubbleDef.kColorIndexLast;
    public int GetRandomColor() => Tolva.Engine.Random.Range(1, m_colorSkinDescList.Count);
    /// <summary>
    /// Takes the last skin's face; no random number is drawn and the remap is not applied.
    /// </summary>
    public Sprite GetRandomColorSprite() => m_colorSkinDescList.Count > 0 ? m_colorSkinDescList[m_colorSkinDescList.Count - 1].baseSprite : null;
    /// <summary>
    /// Unlike LookupColor, an out-of-range colour comes back unchanged.
    /// </summary>
    public int GetMappedColor(int color) => m_remapColorIndex.Count > 0 && color >= 0 && color < m_remapColorIndex.Count ? m_remapColorIndex[color] : color;

    /// <summary>Permutes colours 1 to 8; 0 and 9 keep their place.</summary>
    public void RemapColor()
    {
        m_remapColorIndex.Clear();
        for (int i = 0; i < BubbleDef.kValidColorIndex.Length; i++)
            if (BubbleDef.kValidColorIndex[i] != BubbleDef.kRandomColorIndex) m_remapColorIndex.Add(BubbleDef.kValidColorIndex[i]);
        m_remapColorIndex.Shuffle();
        // The leading 0 shifts the shuffled colours up by one, so a colour number can index the
        // list directly.
        m_remapColorIndex.Insert(0, 0);
        m_remapColorIndex.Add(BubbleDef.kRandomColorIndex);
    }
}
