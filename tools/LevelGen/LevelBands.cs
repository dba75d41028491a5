using Tolva.BubbleGameNS;

namespace Tolva.LevelGen;

/// <summary>
/// Difficulty of a run of levels, from its first level number on. Tune here: colours in play, row counts, how strongly
/// colours clump, how many special kinds (each with how many bubbles) and overlays or bugs a level mixes, and, for a
/// level the calibrated shot table does not know, the shots given as a multiple of <see cref="ShotEstimator"/>'s
/// estimate (what a good player needs).
/// </summary>
public sealed record LevelBand(
    int fromLevel,
    int colors,
    int rowsMin,
    int rowsMax,
    double cluster,
    int specialKinds,
    int specialsPerKind,
    int overlayKinds,
    double shotFactor);

/// <summary>Something a level can contain and an explanation introduces: a special kind, an overlay tag or a bug.</summary>
public sealed record LevelFeature(int level, string name, BubblePrefab.Type kind, BubbleTagDef.Tag tag, int bugZ)
{
    public bool IsBug => bugZ >= 0;
    public bool IsOverlay => tag != BubbleTagDef.Tag.None;
    public static LevelFeature OfKind(int level, BubblePrefab.Type kind) => new LevelFeature(level, kind.ToString(), kind, BubbleTagDef.Tag.None, -1);
    public static LevelFeature Overlay(int level, BubbleTagDef.Tag tag, string name = null) =>
        new LevelFeature(level, name ?? tag.ToString(), BubblePrefab.Type.Color, tag, -1);
    /// <summary>A bug of the level's bug list: z 0 is a spider, 1 a beetle.</summary>
    public static LevelFeature Bug(int level, string name) => new LevelFeature(level, name, BubblePrefab.Type.None, BubbleTagDef.Tag.None, name == "Spider" ? 0 : 1);
}

public static class LevelTables
{
    public static readonly LevelBand[] kMainBands =
    {
        new LevelBand(1, 3, 4, 5, 0.42, 0, 0, 0, 3.0),
        new LevelBand(4, 3, 4, 5, 0.62, 0, 0, 0, 2.4),
        new LevelBand(11, 4, 5, 7, 0.52, 1, 3, 1, 2.0),
        new LevelBand(31, 4, 6, 8, 0.46, 2, 3, 1, 1.9),
        new LevelBand(51, 5, 7, 9, 0.42, 2, 4, 1, 1.8),
        new LevelBand(101, 5, 8, 11, 0.40, 3, 4, 2, 1.75),
        new LevelBand(141, 6, 9, 12, 0.38, 3, 5, 2, 1.7),
    };

    /// <summary>The reference group plays like the middle of the main group.</summary>
    public static readonly LevelBand kReferenceBand = new LevelBand(1, 5, 7, 9, 0.45, 2, 4, 1, 1.8);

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

    /// <summary>
    /// Overlays, crawling bugs and the on-board booster kinds, each at its own level between the kinds above; the
    /// name is the explanation's icon (a tag, a bug or a kind name).
    /// </summary>
    public static readonly LevelFeature[] kOverlays =
    {
        LevelFeature.Overlay(14, BubbleTagDef.Tag.SpiderWeb),
        LevelFeature.Overlay(21, BubbleTagDef.Tag.Clouded),
        LevelFeature.Overlay(28, BubbleTagDef.Tag.Timbo),
        LevelFeature.Bug(35, "Spider"),
        LevelFeature.Overlay(42, BubbleTagDef.Tag.Wing),
        LevelFeature.Bug(49, "Beetle"),
        LevelFeature.Overlay(56, BubbleTagDef.Tag.Blocker),
        LevelFeature.Overlay(63, BubbleTagDef.Tag.AttachedFireElf),
        LevelFeature.Overlay(70, BubbleTagDef.Tag.Cuttlefish),
        // A colour bubble that changes colour every turn; its icon is not "Chameleon", the name of the shell kind.
        LevelFeature.Overlay(77, BubbleTagDef.Tag.Chameleon, "ColorChange"),
        LevelFeature.OfKind(172, BubblePrefab.Type.Rainbow),
        LevelFeature.OfKind(179, BubblePrefab.Type.BigBomb),
    };

    /// <summary>Random colour 9 (picked when the level loads) is used from this level on.</summary>
    public const int kRandomColorFromLevel = 6;
    /// <summary>Predefined shoot queues from this level on, in every level whose number leaves 1 when divided by 3.</summary>
    public const int kShootQueueFromLevel = 4;

    public const int kFirstIntroLevel = 11;
    public const int kIntroStep = 7;
    /// <summary>Hard levels: every level number divisible by this, from the second band of ten on.</summary>
    public const int kHardEvery = 10;
    /// <summary>Gem levels after gems are introduced: level numbers ending in this digit.</summary>
    public const int kGemLevelDigit = 5;

    /// <summary>Hard levels give this share of the shots their band would.</summary>
    public const double kHardShotFactor = 0.85;
    public const int kMinShots = 8;
    public const int kMaxColors = 6;

    public const int kMainLevelCount = 200;
    public const int kReferenceLevelCount = 24;

    public static LevelBand BandFor(int levelNumber)
    {
        var band = kMainBands[0];
        foreach (var b in kMainBands) if (levelNumber >= b.fromLevel) band = b;
        return band;
    }

    public static int IntroLevelOf(int kindOrder) => kFirstIntroLevel + kindOrder * kIntroStep;

    /// <summary>Every feature with its introduction level, in level order.</summary>
    public static List<LevelFeature> Features()
    {
        var list = new List<LevelFeature>();
        for (int i = 0; i < kIntroOrder.Length; i++) list.Add(LevelFeature.OfKind(IntroLevelOf(i), kIntroOrder[i]));
        list.AddRange(kOverlays);
        list.Sort((a, b) => a.level.CompareTo(b.level));
        return list;
    }
}
