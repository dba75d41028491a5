using Tolva.BubbleGameNS;

namespace Tolva.LevelGen;

/// <summary>
/// Difficulty of a run of levels, from its first level number on. Tune here: colours in play, row counts, how strongly
/// colours clump, the shots given per colour bubble plus a fixed slack, and how many special kinds a level mixes.
/// </summary>
public sealed record LevelBand(
    int fromLevel,
    int colors,
    int rowsMin,
    int rowsMax,
    double cluster,
    double shotsPerBubble,
    int shotSlack,
    int specialKinds,
    int specialsPerKind);

public static class LevelTables
{
    public static readonly LevelBand[] kMainBands =
    {
        new LevelBand(1, 3, 4, 5, 0.62, 0.55, 12, 0, 0),
        new LevelBand(11, 4, 5, 7, 0.52, 0.50, 10, 1, 3),
        new LevelBand(31, 4, 6, 8, 0.46, 0.47, 8, 2, 3),
        new LevelBand(51, 5, 7, 9, 0.42, 0.45, 7, 2, 4),
        new LevelBand(101, 5, 8, 11, 0.40, 0.43, 6, 3, 4),
        new LevelBand(141, 6, 9, 12, 0.38, 0.42, 5, 3, 5),
    };

    /// <summary>The reference group plays like the middle of the main group.</summary>
    public static readonly LevelBand kReferenceBand = new LevelBand(1, 5, 7, 9, 0.45, 0.47, 8, 2, 4);

    /// <summary>Special kinds in the order they are introduced, one every <see cref="kIntroStep"/> levels.</summary>
    public static readonly BubblePrefab.Type[] kIntroOrder =
    {
        BubblePrefab.Type.Wood,
        BubblePrefab.Type.Ice,
        BubblePrefab.Type.Bomb,
        BubblePrefab.Type.Lightning,
        BubblePrefab.Type.Empty,
        BubblePrefab.Type.Iron,
        BubblePrefab.Type.ColorClone,
        BubblePrefab.Type.DirectionalLaser,
        BubblePrefab.Type.GemCollect,
        BubblePrefab.Type.TintBomb,
        BubblePrefab.Type.Switch,
        BubblePrefab.Type.Chameleon,
        BubblePrefab.Type.Modified,
        BubblePrefab.Type.Slate,
        BubblePrefab.Type.BlackHole,
        BubblePrefab.Type.LittleSpirit,
        BubblePrefab.Type.Spirit,
        BubblePrefab.Type.Smoke,
        BubblePrefab.Type.Iron2,
        BubblePrefab.Type.Iron3,
        BubblePrefab.Type.Wheel,
        BubblePrefab.Type.Volcano,
        BubblePrefab.Type.RandomBooster,
    };

    public const int kFirstIntroLevel = 11;
    public const int kIntroStep = 7;
    /// <summary>Hard levels: every level number divisible by this, from the second band of ten on.</summary>
    public const int kHardEvery = 10;
    /// <summary>Gem levels after gems are introduced: level numbers ending in this digit.</summary>
    public const int kGemLevelDigit = 5;

    public const int kMainLevelCount = 200;
    public const int kReferenceLevelCount = 24;

    public static LevelBand BandFor(int levelNumber)
    {
        var band = kMainBands[0];
        foreach (var b in kMainBands) if (levelNumber >= b.fromLevel) band = b;
        return band;
    }

    public static int IntroLevelOf(int kindOrder) => kFirstIntroLevel + kindOrder * kIntroStep;
}
