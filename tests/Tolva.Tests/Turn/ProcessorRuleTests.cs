using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;
using TriggerBubbleInfo = Tolva.BubbleGameNS.BubbleSystem.TriggerBubbleInfo;

namespace Tolva.Tests.Turn;

/// <summary>Accept rules of the special processors and the hand-on rules of their effects, on small boards.</summary>
public class ProcessorRuleTests
{
    /// <summary>
    /// A roof of colour 5 across the board, the bubble under test at (0, -1) and colours 2 and 3 at (-1, -1) and
    /// (-2, -1); shots land at (1, -1), next to the bubble under test.
    /// </summary>
    static TurnFixture Around(BubbleDef special, params BubbleDef[] extra)
    {
        var f = new TurnFixture();
        var defs = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, 0, 5));
        special.pos = new Vector2Int(0, -1);
        defs.Add(special);
        defs.Add(TurnFixture.Def(-1, -1, 2));
        defs.Add(TurnFixture.Def(-2, -1, 3));
        defs.AddRange(extra);
        f.Load(defs.ToArray());
        return f;
    }

    static void AssertCells(TurnFixture f, int[] gone, int[] kept)
    {
        for (int i = 0; i < gone.Length; i += 2) Assert.True(f.At(gone[i], gone[i + 1]) == null, $"({gone[i]}, {gone[i + 1]}) should be gone");
        for (int i = 0; i < kept.Length; i += 2) Assert.True(f.At(kept[i], kept[i + 1]) != null, $"({kept[i]}, {kept[i + 1]}) should stay");
    }

    [Theory]
    // West along its own row: both row bubbles go, the roof above stays.
    [InlineData(3, new[] { -1, -1, -2, -1 }, new[] { 0, 0, 1, 0 })]
    // North-west and north-east from an odd row: the one roof cell on each ray, nothing of the row.
    [InlineData(4, new[] { 0, 0 }, new[] { 1, 0, -1, -1, -2, -1 })]
    [InlineData(5, new[] { 1, 0 }, new[] { 0, 0, -1, -1, -2, -1 })]
    public void A_laser_fires_along_its_direction_only(int rotation, int[] gone, int[] kept)
    {
        var laser = TurnFixture.Def(0, 0, 0, Kind.DirectionalLaser);
        laser.rotation = (byte)rotation;
        var f = Around(laser);
        f.Shoot(1, -1, 1);
        Assert.Null(f.At(0, -1));
        AssertCells(f, gone, kept);
        Assert.Equal(1, f.system.GetCombo());
        Assert.Empty(f.system.m_context.runningBoardModifiers);
    }

    [Fact]
    public void A_tint_bomb_recolours_every_coloured_bubble_within_two_steps_alike()
    {
        // An iron blocker at (-1, -2) has no colour and is left as it is.
        var f = Around(TurnFixture.Def(0, 0, 0, Kind.TintBomb), TurnFixture.Def(-1, -2, 0, Kind.Iron));
        f.Shoot(1, -1, 1);
        Assert.Null(f.At(0, -1));
        var near = new[] { f.At(-1, -1), f.At(-2, -1), f.At(0, 0), f.At(1, 0), f.At(-1, 0), f.At(1, -1) };
        Assert.All(near, b => Assert.NotNull(b));
        byte drawn = near[0].def.color;
        Assert.All(near, b => Assert.Equal(drawn, b.def.color));
        Assert.All(near, b => Assert.Equal(0, b.def.extraPigment));
        Assert.Equal(0, f.At(-1, -2).def.color);
        // Three steps away: untouched.
        Assert.Equal(5, f.At(-4, 0).def.color);
        Assert.Equal(5, f.At(4, 0).def.color);
    }

    [Fact]
    public void A_tint_bomb_clears_the_cloud_of_what_it_recolours()
    {
        var clouded = TurnFixture.Def(-1, -2, 4, Kind.Color, Tag.Clouded);
        var f = Around(TurnFixture.Def(0, 0, 0, Kind.TintBomb), clouded);
        f.Shoot(1, -1, 1);
        var b = f.At(-1, -2);
        Assert.NotNull(b);
        Assert.False(b.def.HasAnyTag(Tag.Clouded));
        Assert.Equal(f.At(-1, -1).def.color, b.def.color);
    }

    [Fact]
    public void A_rainbow_pops_every_colour_group_it_touches_whatever_their_size()
    {
        var f = new TurnFixture();
        // The roof: a single 1 and a single 2 next to where the rainbow lands, a pair of 3s and a pair of 4s beyond.
        f.Load(
            TurnFixture.Def(-5, 0, 1), TurnFixture.Def(-4, 0, 2), TurnFixture.Def(-3, 0, 3), TurnFixture.Def(-2, 0, 3),
            TurnFixture.Def(0, 0, 4), TurnFixture.Def(1, 0, 4));
        f.Shoot(-5, -1, 0, Kind.Rainbow);
        // The 1 and the 2 touch the rainbow and pop alone; the 3s touch only the 2, so no colour leads to them.
        Assert.Null(f.At(-5, 0));
        Assert.Null(f.At(-4, 0));
        Assert.Null(f.At(-5, -1));
        Assert.NotNull(f.At(-3, 0));
        Assert.NotNull(f.At(0, 0));
        Assert.Equal(1, f.system.GetCombo());
        Assert.False(f.system.m_cachedRainbowMatchEffect.isRunning);
        Assert.Empty(f.system.m_cachedRainbowMatchEffect.bubbles);
    }

    [Theory]
    // The rainbow lands at (-4, -1), under roof cells (-4, 0) and (-3, 0). Next to it a two-colour bubble is destroyed;
    // one step further along the colour it loses the matched colour and stays.
    [InlineData(-3, false)]
    [InlineData(-2, true)]
    public void A_rainbow_destroys_a_two_colour_neighbour_but_only_peels_one_further_away(int twoColourX, bool stays)
    {
        var f = new TurnFixture();
        var defs = new List<BubbleDef>();
        for (int x = -4; x <= twoColourX; x++)
        {
            var d = TurnFixture.Def(x, 0, 2);
            if (x == twoColourX) d.extraPigment = 3;
            defs.Add(d);
        }
        defs.Add(TurnFixture.Def(twoColourX + 1, 0, 5));
        f.Load(defs.ToArray());
        f.Shoot(-4, -1, 0, Kind.Rainbow);
        var b = f.At(twoColourX, 0);
        Assert.Equal(stays, b != null);
        if (stays)
        {
            Assert.Equal(3, b.def.color);
            Assert.Equal(0, b.def.extraPigment);
            Assert.False(b.isMarkedTobeRemoved);
        }
        Assert.Null(f.At(-4, 0));
    }

    [Fact]
    public void A_two_colour_bubble_in_a_colour_group_keeps_its_other_colour()
    {
        var f = new TurnFixture();
        var twoColour = TurnFixture.Def(-4, 0, 1);
        twoColour.extraPigment = 3;
        f.Load(TurnFixture.Def(-5, 0, 1), twoColour);
        f.Shoot(-3, 0, 1);
        Assert.Null(f.At(-5, 0));
        Assert.Null(f.At(-3, 0));
        var b = f.At(-4, 0);
        Assert.NotNull(b);
        Assert.Equal(3, b.def.color);
        Assert.Equal(0, b.def.extraPigment);
        Assert.False(b.isMarkedTobeRemoved);
    }

    [Fact]
    public void A_clone_takes_the_colour_of_a_popped_neighbour()
    {
        var f = new TurnFixture();
        f.Load(TurnFixture.Def(-5, 0, 1), TurnFixture.Def(-4, 0, 1), TurnFixture.Def(-2, 0, 0, Kind.ColorClone), TurnFixture.Def(-1, 0, 4));
        f.Shoot(-3, 0, 1);
        var clone = f.At(-2, 0);
        Assert.NotNull(clone);
        Assert.Equal(Kind.Color, clone.def.prefabType);
        Assert.Equal(1, clone.def.color);
        Assert.False(clone.def.HasAnyTag(Tag.ColorClone));
        // Still on the roof: the 4 beside it stays held.
        Assert.NotNull(f.At(-1, 0));
    }

    // A clone nailed below the roof row keeps its nail: it and the bubble hanging from it stay after its
    // neighbours pop.
    [Fact]
    public void A_timbo_nailed_clone_keeps_its_nail_and_holds_what_hangs_from_it()
    {
        var f = new TurnFixture();
        f.Load(TurnFixture.Def(-5, 0, 1), TurnFixture.Def(-4, 0, 1), TurnFixture.Def(-3, -1, 0, Kind.ColorClone, Tag.Timbo), TurnFixture.Def(-3, -2, 4));
        f.Shoot(-3, 0, 1);
        Assert.Null(f.At(-4, 0));
        var clone = f.At(-3, -1);
        Assert.NotNull(clone);
        Assert.Equal(Kind.Color, clone.def.prefabType);
        Assert.Equal(1, clone.def.color);
        Assert.True(clone.def.HasAnyTag(Tag.Timbo));
        Assert.True(clone.nailedNode != null && clone.nailedNode.List == f.board.m_nailedBubbles);
        Assert.NotNull(f.At(-3, -2));
    }

    [Fact]
    public void A_clone_touched_by_the_shot_alone_is_left_as_it_is()
    {
        var f = new TurnFixture();
        f.Load(TurnFixture.Def(-5, 0, 0, Kind.ColorClone));
        f.Shoot(-4, 0, 2);
        var clone = f.At(-5, 0);
        Assert.NotNull(clone);
        Assert.True(clone.def.HasAnyTag(Tag.ColorClone));
    }

    [Theory]
    // A lock of colour 2: a shot of colour 1 leaves it whole and stays; a shot of colour 2 spends itself on one hit.
    [InlineData(2, 1, 2, true)]
    [InlineData(2, 2, 1, false)]
    // No lock: any colour hits.
    [InlineData(0, 1, 1, false)]
    public void A_colour_locked_counter_is_hit_only_by_its_colour(byte lockColor, byte shotColor, int hitsLeft, bool shotStays)
    {
        var f = new TurnFixture();
        var ice = TurnFixture.Def(-5, 0, 0, Kind.Ice);
        f.Load(ice);
        f.At(-5, 0).def.fragileColor = lockColor;
        f.Shoot(-4, 0, shotColor);
        var b = f.At(-5, 0);
        Assert.NotNull(b);
        Assert.Equal(hitsLeft, b.def.fragile);
        Assert.Equal(shotStays, f.At(-4, 0) != null);
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void A_modified_bubble_gives_or_takes_one_shot_and_goes(bool addState, int added, int removed)
    {
        var f = new TurnFixture();
        var modified = TurnFixture.Def(-5, 0, 0, Kind.Modified);
        f.Load(modified, TurnFixture.Def(-4, 0, 3));
        f.At(-5, 0).def.modifiedAddState = addState;
        f.Shoot(-5, -1, 2);
        Assert.Null(f.At(-5, 0));
        Assert.Equal(added, f.hooks.added);
        Assert.Equal(removed, f.hooks.removed);
        // Touching it counts as a positive action for the combo.
        Assert.Equal(1, f.system.GetCombo());
    }

    [Theory]
    // Open: the shot is swallowed. Closed: nothing happens and the shot stays on the board.
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_black_hole_swallows_the_shot_only_while_open(bool closed, bool shotStays)
    {
        var f = new TurnFixture();
        f.Load(TurnFixture.Def(-5, 0, 1), TurnFixture.Def(-4, 0, 0, Kind.BlackHole));
        f.At(-4, 0).def.blackHoleCloseState = closed;
        f.Shoot(-4, -1, 2);
        Assert.Equal(shotStays, f.At(-4, -1) != null);
        Assert.NotNull(f.At(-4, 0));
        Assert.False(f.system.IsBusy());
    }

    [Fact]
    public void A_shot_touching_ink_washes_it_off_without_popping_the_bubble()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "11.........");
        var inked = f.At(-4, 0);
        inked.cuttleFishState = new CuttleFishViewState { inkViewHolder = new BubbleSpriteRendererHolder() };
        f.Shoot(-3, 0, 1);
        // The inked bubble is out of colour matches, so the shot had only itself: nothing popped.
        Assert.Empty(f.hooks.collected);
        Assert.Equal(3, f.board.m_bubbles.Count);
        Assert.Null(inked.cuttleFishState);
    }

    [Theory]
    // A volcano drop or a fire ball bursts a colour bubble outright; a plain hand-on does not.
    [InlineData(TriggerBubbleInfo.Reason.Volcano, true)]
    [InlineData(TriggerBubbleInfo.Reason.MovingBooster, true)]
    [InlineData(TriggerBubbleInfo.Reason.PlayerAttach, false)]
    [InlineData(TriggerBubbleInfo.Reason.None, false)]
    public void The_start_processor_bursts_colour_bubbles_only_for_drops_and_fire_balls(TriggerBubbleInfo.Reason reason, bool bursts)
    {
        var f = new TurnFixture();
        f.LoadRows(0, "12.........");
        var b = f.At(-5, 0);
        bool consumed = f.system.Processor_Start(b, new TriggerBubbleInfo { reason = reason, triggerBubble = b });
        Assert.Equal(bursts || reason == TriggerBubbleInfo.Reason.PlayerAttach, consumed);
        Assert.Equal(bursts, f.At(-5, 0) == null);
    }

    [Theory]
    [InlineData(Kind.Bomb)]
    [InlineData(Kind.Lightning)]
    [InlineData(Kind.DirectionalLaser)]
    public void Effects_hand_a_counter_bubble_back_for_one_hit_instead_of_destroying_it(Kind kind)
    {
        // Ice (two hits) at (-1, -1): on the bomb's ring, in the lightning's row and on the laser's westward ray.
        var f = new TurnFixture();
        var defs = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, 0, 5));
        var special = TurnFixture.Def(0, -1, 0, kind);
        special.rotation = 3;
        defs.Add(special);
        defs.Add(TurnFixture.Def(-1, -1, 0, Kind.Ice));
        f.Load(defs.ToArray());
        f.Shoot(1, -1, 1);
        var ice = f.At(-1, -1);
        Assert.NotNull(ice);
        Assert.Equal(1, ice.def.fragile);
        Assert.False(ice.isMarkedTobeRemoved);
        Assert.Equal(0, ice.inModify);
    }

    [Fact]
    public void A_lightning_bubble_in_a_bombs_reach_fires_its_own_row()
    {
        var f = new TurnFixture();
        var defs = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, 0, 5));
        defs.Add(TurnFixture.Def(0, -1, 0, Kind.Bomb));
        defs.Add(TurnFixture.Def(-1, -1, 0, Kind.Lightning));
        // Row -1 far from the bomb: only the lightning reaches it.
        defs.Add(TurnFixture.Def(-4, -1, 2));
        defs.Add(TurnFixture.Def(-5, -1, 3));
        f.Load(defs.ToArray());
        f.Shoot(1, -1, 1);
        Assert.Null(f.At(-4, -1));
        Assert.Null(f.At(-5, -1));
        // The roof beyond the bomb's ring stays.
        Assert.NotNull(f.At(-4, 0));
    }

    [Fact]
    public void The_big_bomb_reaches_two_rings_and_no_further()
    {
        var f = new TurnFixture();
        var defs = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, 0, 5));
        for (int x = -5; x <= 4; x++) if (x != 0) defs.Add(TurnFixture.Def(x, -1, (byte)(x & 1) == 0 ? (byte)2 : (byte)3));
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, -2, 4));
        f.Load(defs.ToArray());
        // The big bomb is a booster shot: it lands at (0, -1), in the middle of the board.
        f.Shoot(0, -1, 0, Kind.BigBomb);
        // Within two steps of (0, -1) (an odd row): x from -2 to 2 in its row, -2..2 and -1..2 around it above and below.
        AssertCells(f,
            gone: new[] { -2, -1, -1, -1, 1, -1, 2, -1, -1, 0, 0, 0, 1, 0, 2, 0, -1, -2, 0, -2, 1, -2, 2, -2 },
            kept: new[] { -3, -1, 3, -1, -3, 0, 3, 0, -3, -2, 3, -2 });
        var cells = f.hooks.collected.Select(c => c.pos).ToList();
        Assert.Equal(cells.Distinct().Count(), cells.Count);
    }
}
