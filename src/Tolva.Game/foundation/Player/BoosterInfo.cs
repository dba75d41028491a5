using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>One booster: the bubble it puts in the turret, the level that unlocks it and the charge it needs.</summary>
public class BoosterInfo
{
    public const string kAssetName = "BoosterInfo";

    public GameItemName.Name boosterName;
    public BubbleDef bubbleDef = new();
    /// <summary>The level number (counted from 1) that unlocks the booster.</summary>
    public int unlockLevel;
    /// <summary>Charge steps for a full charge; 0 for a booster that does not charge.</summary>
    public int energyFullLevel;
    public string title = "";
    public string desc = "";
    /// <summary>The name of the icon sprite.</summary>
    public string icon = "";

    public sealed class Asset
    {
        public BoosterInfo[] m_boosters = Array.Empty<BoosterInfo>();
    }

    /// <summary>
    /// The authored boosters ("BoosterInfo" in the resource folder), each bubble normalised; entries that do not
    /// name a booster item or a bubble are logged and skipped, and a missing or broken asset gives none.
    /// </summary>
    public static List<BoosterInfo> LoadAll()
    {
        var result = new List<BoosterInfo>();
        Asset list = null;
        try { list = Resources.LoadAsset<Asset>(kAssetName); }
        catch (Exception e) { Debug.LogError("BoosterInfo unreadable: " + e.Message); }
        if (list == null) return result;
        foreach (var b in list.m_boosters)
        {
            if (b == null) continue;
            if (b.boosterName < GameItemName.Name.Bomb || b.boosterName > GameItemName.Name.FireElf
                || b.bubbleDef == null || b.bubbleDef.prefabType == BubblePrefab.Type.None)
            {
                Debug.LogError($"BoosterInfo: entry for {b.boosterName} has no booster item or bubble; skipped");
                continue;
            }
            if (b.energyFullLevel < 0) b.energyFullLevel = 0;
            BubbleDefBuilder.Build(b.bubbleDef);
            result.Add(b);
        }
        return result;
    }
}
