/*
 * Supplies coin prices by level band and guarantees usable rows whatever the asset holds. Load
 * reads the asset, or takes the built-in table when there is none, and passes it through FillFrom,
 * which checks each row, swaps in built-in rows and fills m_boosterByName. GetBooster answers from
 * that index, so it finds nothing on a table that has not been through FillFrom. BandOf gives the
 * position to use in a price row.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The authored coin tables ("CoinPriceTable" in the resource folder): one price per band of fifty level numbers
/// (1-50, 51-100, 101-150, 151-200, 201 and up). A table that is missing or malformed falls back to the built-in one.
/// </summary>
public class CoinPriceTable
{
    public const string kAssetName = "CoinPriceTable";
    public const int kBandCount = 5;
    public const int kLevelsPerBand = 50;

    public class BoosterPrice
    {
        public GameItemName.Name name;
        public int[] prices = new int[0];
        /// <summary>Each booster used in the level adds price / growthDivisor; 0 for a flat price.</summary>
        public int growthDivisor;
    }

    public int[] playCoins = new int[0];
    public int[] reviveCoins = new int[0];
    public BoosterPrice[] boosters = new BoosterPrice[0];

    /// <summary>
    /// Indexed by the numeric value of the item name; null until FillFrom has run, and entries
    /// without a price row stay null.
    /// </summary>
    [NonSerialized] public BoosterPrice[] m_boosterByName;

    /// <summary>The band of a level number; numbers below 1 count as the first band.</summary>
    public static int BandOf(int levelNumber)
    {
        // Handles zero and negative numbers before the division. Subtracting 1 below keeps
        // multiples of fifty in their own band: 100 gives 99 / 50 = 1 and 101 gives 2, while 300
        // gives 5 and is capped to 4.
        if (levelNumber <= kLevelsPerBand) return 0;
        int band = (levelNumber - 1) / kLevelsPerBand;
        return band >= kBandCount ? kBandCount - 1 : band;
    }

    public static CoinPriceTable Load()
    {
        var table = Resources.LoadAsset<CoinPriceTable>(kAssetName);
        var builtIn = BuiltIn();
        if (table == null)
        {
            Debug.LogError("CoinPriceTable: asset '" + kAssetName + "' is missing or broken; using the built-in prices");
            table = builtIn;
        }
        // Needed for the built-in table too, because this call builds the booster index.
        table.FillFrom(builtIn);
        return table;
    }

    /// <summary>Replaces every malformed row by the built-in one, each logged, and indexes the boosters.</summary>
    internal void FillFrom(CoinPriceTable builtIn)
    {
        if (!IsBandRow(playCoins)) { Debug.LogError("CoinPriceTable: playCoins needs " + kBandCount + " prices of 0 or more; using the built-in row"); playCoins = builtIn.playCoins; }
        if (!IsBandRow(reviveCoins)) { Debug.LogError("CoinPriceTable: reviveCoins needs " + kBandCount + " prices of 0 or more; using the built-in row"); reviveCoins = builtIn.reviveCoins; }
        m_boosterByName = new BoosterPrice[GameItemName.LastIndex + 1];
        foreach (var b in boosters)
        {
            if (b == null) continue;
            if (!GameItemName.IsBooster(b.name) || !IsBandRow(b.prices) || b.growthDivisor < 0)
            {
                Debug.LogError("CoinPriceTable: booster row " + b.name + " is malformed and ignored");
                continue;
            }
            // The first valid row of a name is kept; later duplicates are ignored without a log
            // line.
            m_boosterByName[(int)b.name] ??= b;
        }
        foreach (var b in builtIn.boosters)
        {
            // Runs after the authored rows, so a built-in row only fills a name they left empty.
            if (m_boosterByName[(int)b.name] != null) continue;
            Debug.LogError("CoinPriceTable: no valid prices for " + b.name + "; using the built-in row");
            m_boosterByName[(int)b.name] = b;
        }
    }

    /// <summary>
    /// A price of 0 is allowed; null, a wrong length or a negative price rejects the whole row.
    /// </summary>
    static bool IsBandRow(int[] row)
    {
        if (row == null || row.Length != kBandCount) return false;
        foreach (var p in row)
            if (p < 0) return false;
        return true;
    }

    /// <summary>
    /// Returns null for a name outside the index or without a price row, so callers must check.
    /// </summary>
    public BoosterPrice GetBooster(GameItemName.Name name)
    {
        int i = (int)name;
        return m_boosterByName != null && i >= 0 && i < m_boosterByName.Length ? m_boosterByName[i] : null;
    }

    /// <summary>
    /// Builds a new table on each call. Every row needs kBandCount prices, so a change of that
    /// constant must be matched here. A growthDivisor of 3 on a price of 150 adds 50 per booster
    /// used.
    /// </summary>
    internal static CoinPriceTable BuiltIn() => new CoinPriceTable
    {
        playCoins = new[] { 100, 200, 300, 400, 500 },
        reviveCoins = new[] { 200, 400, 600, 800, 1000 },
        boosters = new[]
        {
            new BoosterPrice { name = GameItemName.Name.Bomb, prices = new[] { 150, 300, 450, 600, 750 }, growthDivisor = 3 },
            new BoosterPrice { name = GameItemName.Name.Rainbow, prices = new[] { 150, 300, 450, 600, 750 }, growthDivisor = 3 },
            new BoosterPrice { name = GameItemName.Name.Fireball, prices = new[] { 200, 400, 600, 800, 1000 }, growthDivisor = 4 },
            new BoosterPrice { name = GameItemName.Name.Lightning, prices = new[] { 250, 500, 700, 1000, 1250 }, growthDivisor = 5 },
            new BoosterPrice { name = GameItemName.Name.AddBubble, prices = new[] { 120, 500, 750, 1000, 1250 }, growthDivisor = 0 },
            new BoosterPrice { name = GameItemName.Name.SuperShooter, prices = new[] { 80, 300, 450, 600, 750 }, growthDivisor = 0 },
            new BoosterPrice { name = GameItemName.Name.FireElf, prices = new[] { 100, 400, 600, 800, 1000 }, growthDivisor = 0 },
        },
    };
}
