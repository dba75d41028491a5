/*
 * Checks how BubbleDefBuilder normalises a bubble record for its kind before the board uses it:
 * tags are filtered, colours and rotations brought into range, state flags kept or cleared, and
 * shape and hit count derived. GetBuilder picks the builder for a kind and Build changes the
 * record in place, so the tests fill a BubbleDef with unsuitable values, build it and read it
 * back. The JSON form serves as a snapshot for comparing records, but it leaves out patternType
 * and fragile, which have to be compared separately.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;

namespace Tolva.Tests.Board;

public class BubbleDefBuilderTests
{
    /// <summary>
    /// The two arrays are paired by index, so a kind and its mask must be added or moved together;
    /// a change to only one shifts every later pair.
    /// </summary>
    public static IEnumerable<object[]> Masks()
    {
        var kinds = new[]
        {
            Kind.Color, Kind.Empty, Kind.Wood, Kind.Iron, Kind.DirectionalLaser, Kind.Lightning, Kind.Bomb, Kind.ColorClone,
            Kind.TintBomb, Kind.Modified, Kind.BlackHole, Kind.Ice, Kind.LittleSpirit, Kind.Spirit, Kind.FireBall, Kind.Rainbow,
            Kind.BigBomb, Kind.Switch, Kind.Volcano, Kind.Smoke, Kind.GemCollect, Kind.Slate, Kind.Iron2, Kind.Iron3, Kind.Wheel,
            Kind.RandomBooster, Kind.Chameleon,
        };
        var masks = new[]
        {
            0x40031CA0, 0x30220, 0x310A0, 0x10020, 0x330A0, 0x390A8, 0x31021, 0x35020, 0x71020, 0xB0020, 0x30062, 0x31020,
            0x31120, 0x131020, 0x408020, 0x8030, 0x208020, 0x1831020, 0x2011020, 0x4011020, 0x80310A0, 0, 0x10020, 0x10020,
            0x21004, 0x11020, 0x310A0,
        };
        for (int i = 0; i < kinds.Length; i++) yield return new object[] { kinds[i], masks[i] };
    }

    [Theory]
    [MemberData(nameof(Masks))]
    public void EachKindKeepsItsAllowedTagsAndBuildsIdempotently(Kind kind, int mask)
    {
        var builder = BubbleDefBuilder.GetBuilder(kind);
        Assert.Equal(mask, (int)builder.allowTag);

        // Setting every tag bit and filling fields that many kinds do not use gives each builder
        // something to strip.
        var def = new BubbleDef
        {
            pos = new Vector2Int(2, 3), prefabType = kind, tags = (Tag)(-1), color = 7, extraPigment = 3, rotation = 4,
            fragileColor = 5, blockerCloseState = true, modifiedAddState = true, blackHoleCloseState = true, smokeCloseState = true,
        };
        BubbleDefBuilder.Build(def);
        // Tags that remain must be in the kind's allowed mask or be one that AddedTags exempts for
        // it.
        Assert.Equal(0, (int)(def.tags & ~builder.allowTag & ~AddedTags(kind)));
        // Building a built record again must change nothing, so callers may run Build on a record
        // without knowing whether it was already done.
        var again = def.Clone();
        BubbleDefBuilder.Build(again);
        Assert.Equal(JsonUtility.ToJson(def), JsonUtility.ToJson(again));
        // Compared apart from the JSON, which carries neither of these two fields.
        Assert.Equal((def.patternType, def.fragile), (again.patternType, again.fragile));
        Assert.Equal(kind == Kind.Slate ? BubblePattern.Type.Flat3 : BubblePattern.Type.One, def.patternType);
        Assert.True(def.smokeCloseState);
        Assert.Equal(new Vector2Int(2, 3), def.pos);
    }

    /// <summary>
    /// Tag bits that may be present after a build without counting against the kind's allowTag
    /// mask.
    /// </summary>
    static Tag AddedTags(Kind kind) => kind switch
    {
        Kind.RandomBooster => Tag.RandomBooster,
        _ => Tag.None,
    };

    /// <summary>
    /// Kinds that carry a colour are held to 1..9, so 0 becomes 1 and 200 becomes 9. A bomb has no
    /// colour, so its 4 is cleared to 0 rather than clamped.
    /// </summary>
    [Theory]
    [InlineData(Kind.Color, 0, 1)]
    [InlineData(Kind.Color, 200, 9)]
    [InlineData(Kind.Color, 9, 9)]
    [InlineData(Kind.Switch, 0, 1)]
    [InlineData(Kind.GemCollect, 12, 9)]
    [InlineData(Kind.Bomb, 4, 0)]
    public void ColourIsClampedOrClearedByKind(Kind kind, int color, int expected)
    {
        var def = new BubbleDef { prefabType = kind, color = (byte)color };
        BubbleDefBuilder.Build(def);
        Assert.Equal(expected, def.color);
    }

    /// <summary>
    /// Both fields are capped at 9, from just above the limit up to 255, the largest byte. Values
    /// in range pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, 9)]
    [InlineData(255, 9)]
    [InlineData(9, 9)]
    [InlineData(4, 4)]
    public void SecondColourAndShellColourNeverLeaveTheColourTables(int value, int expected)
    {
        var color = new BubbleDef { prefabType = Kind.Color, color = 2, extraPigment = (byte)value };
        BubbleDefBuilder.Build(color);
        Assert.Equal(expected, color.extraPigment);

        var chameleon = new BubbleDef { prefabType = Kind.Chameleon, fragileColor = (byte)value };
        BubbleDefBuilder.Build(chameleon);
        Assert.Equal(expected, chameleon.fragileColor);
        // The hit count was not set on the record, so the 1 comes from the builder.
        Assert.Equal(1, chameleon.fragile);
    }

    /// <summary>
    /// The direction is the remainder of division by six, not a clamp: 13 = 2 * 6 + 1 gives 1, and
    /// 255 = 42 * 6 + 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(6, 0)]
    [InlineData(13, 1)]
    [InlineData(255, 3)]
    public void LaserDirectionIsReducedToTheSixDirections(int rotation, int expected)
    {
        var def = new BubbleDef { prefabType = Kind.DirectionalLaser, rotation = (byte)rotation };
        BubbleDefBuilder.Build(def);
        Assert.Equal(expected, def.rotation);
        Assert.True(def.HasAnyTag(Tag.DirectionalLaser));
    }

    [Fact]
    public void StateFlagsSurviveOnlyWhereTheKindAllowsThem()
    {
        // The closed flag on a bomb counts only together with the Blocker tag; without it the
        // build clears the flag.
        var bomb = new BubbleDef { prefabType = Kind.Bomb, blockerCloseState = true };
        BubbleDefBuilder.Build(bomb);
        Assert.False(bomb.blockerCloseState);

        var closedBomb = new BubbleDef { prefabType = Kind.Bomb, blockerCloseState = true, tags = Tag.Blocker };
        BubbleDefBuilder.Build(closedBomb);
        Assert.True(closedBomb.blockerCloseState);

        // Iron starts with the flag unset and gets it from its builder.
        var iron = new BubbleDef { prefabType = Kind.Iron };
        BubbleDefBuilder.Build(iron);
        Assert.True(iron.blockerCloseState);

        // A slate allows no tags, so both are dropped, and its rotation has to end within the
        // three that Flat3 has, 0..2.
        var slate = new BubbleDef { prefabType = Kind.Slate, rotation = 5, tags = Tag.Wing | Tag.Timbo };
        BubbleDefBuilder.Build(slate);
        Assert.Equal((2, Tag.None, BubblePattern.Type.Flat3), ((int)slate.rotation, slate.tags, slate.patternType));

        // Wing is allowed on a colour bubble and Bomb is not, so only one of the two tags is left.
        // The shell colour is cleared as well.
        var color = new BubbleDef { prefabType = Kind.Color, color = 3, tags = Tag.Bomb | Tag.Wing, fragileColor = 4 };
        BubbleDefBuilder.Build(color);
        Assert.Equal(Tag.Wing, color.tags);
        Assert.Equal(0, color.fragileColor);

        // The record has no tags to begin with, so what HasSameTag finds was added by the builder.
        var sw = new BubbleDef { prefabType = Kind.Switch, color = 2 };
        BubbleDefBuilder.Build(sw);
        Assert.True(sw.HasSameTag(Tag.Switch | Tag.SwitchOff));
    }

    [Theory]
    [InlineData(Kind.None)]
    [InlineData(Kind.BallReward)]
    [InlineData(Kind.Animal_1)]
    [InlineData(Kind.Animal_3)]
    [InlineData(Kind.Animal_7)]
    public void KindsWithoutBuilderFailBeforeChangingAnything(Kind kind)
    {
        Assert.Null(BubbleDefBuilder.GetBuilder(kind));
        // Colour 200 and the Bomb tag are values a build would normally alter, so a partial change
        // before the exception would show in the JSON. Level loading meets the same failure when
        // it skips a record of such a kind.
        var def = new BubbleDef { prefabType = kind, color = 200, tags = Tag.Bomb };
        var before = JsonUtility.ToJson(def);
        Assert.ThrowsAny<Exception>(() => BubbleDefBuilder.Build(def));
        Assert.Equal(before, JsonUtility.ToJson(def));
    }

    [Fact]
    public void UnknownKindValueIsOutOfRange()
    {
        // 32 is one past the last kind. An undefined value throws, unlike a defined kind without a
        // builder, for which GetBuilder returns null.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BubbleDefBuilder.GetBuilder((Kind)32));
        Assert.Equal("type", e.ParamName);
        Assert.Equal(31, BubblePrefab.LastIndex);
    }

    [Fact]
    public void SavedFormHasTheLevelFileKeysInOrderAndDropsShapeAndHits()
    {
        var def = new BubbleDef { pos = new Vector2Int(-1, 2), prefabType = Kind.Ice, color = 0 };
        BubbleDefBuilder.Build(def);
        Assert.Equal(2, def.fragile);
        var json = JsonUtility.ToJson(def);
        // The exact text is compared, so renaming, reordering or adding a serialised field breaks
        // this test, just as it would change the level file format.
        Assert.Equal("{\"pos\":{\"x\":-1,\"y\":2},\"tags\":0,\"prefabType\":16,\"modifiedAddState\":false,\"blockerCloseState\":false," +
                     "\"blackHoleCloseState\":false,\"smokeCloseState\":false,\"color\":0,\"extraPigment\":0,\"rotation\":0,\"fragileColor\":0}", json);
        var back = JsonUtility.FromJson<BubbleDef>(json);
        // The shape and the hit count of 2 come back as defaults, so a loaded record needs Build
        // before its hit count is right.
        Assert.Equal((BubblePattern.Type.One, (byte)0), (back.patternType, back.fragile));
        Assert.True(new BubbleDef { prefabType = Kind.ColorClone, tags = Tag.ColorClone }.IsColorKindBubble());
    }
}
