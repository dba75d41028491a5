using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelGen;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;

namespace Tolva.Tests.Levels;

/// <summary>The level generator's shot estimate and its calibrated shot table.</summary>
public class LevelGeneratorTests
{
    static BubbleDef Bubble(int x, int y, byte color, Kind kind = Kind.Color, Tag tags = Tag.None)
    {
        var d = new BubbleDef { pos = new Vector2Int(x, y), prefabType = kind, color = color, tags = tags };
        BubbleDefBuilder.Build(d);
        return d;
    }

    static double Estimate(params BubbleDef[] bubbles) =>
        new ShotEstimator().Estimate(bubbles, new byte[] { 1, 2, 3 }, false, new GenRandom(7));

    [Fact]
    public void A_pair_pops_with_one_shot_and_webs_or_clouds_cost_one_more()
    {
        // Only colour 1 is on the board, so every drawn shot is colour 1.
        Assert.Equal(1.0, Estimate(Bubble(0, 0, 1), Bubble(1, 0, 1)));
        Assert.Equal(2.0, Estimate(Bubble(0, 0, 1, tags: Tag.SpiderWeb), Bubble(1, 0, 1, tags: Tag.SpiderWeb)));
        Assert.Equal(2.0, Estimate(Bubble(0, 0, 1, tags: Tag.Clouded), Bubble(1, 0, 1, tags: Tag.Clouded)));
    }

    [Fact]
    public void What_a_popped_group_held_falls_but_a_nailed_bubble_stays()
    {
        // Row 1 is the roof; the pair under it holds a colour 2 bubble that falls with it.
        var held = new[] { Bubble(0, 1, 1), Bubble(1, 1, 1), Bubble(0, 0, 2) };
        Assert.Equal(1.0, new ShotEstimator().Estimate(held, new byte[] { 1 }, false, new GenRandom(3)));
        // Nailed, the colour 2 bubble stays after the pair goes and needs shots of its own.
        var nailed = new[] { Bubble(0, 1, 1), Bubble(1, 1, 1), Bubble(0, 0, 2, tags: Tag.Timbo) };
        Assert.True(new ShotEstimator().Estimate(nailed, new byte[] { 1, 2 }, false, new GenRandom(3)) > 1.0);
    }

    [Fact]
    public void The_estimate_repeats_for_a_seed_and_a_level_repeats_whole()
    {
        var a = new LevelGenerator(5).Generate(30, 2);
        var b = new LevelGenerator(5).Generate(30, 2);
        Assert.Equal(JsonUtility.ToJson(a[0].levels[29]), JsonUtility.ToJson(b[0].levels[29]));
        // Fewer levels leave the first ones as they are.
        var c = new LevelGenerator(5).Generate(10, 1);
        Assert.Equal(JsonUtility.ToJson(a[0].levels[9]), JsonUtility.ToJson(c[0].levels[9]));
        Assert.Equal(JsonUtility.ToJson(a[1].levels[0]), JsonUtility.ToJson(c[1].levels[0]));
    }

    [Fact]
    public void A_table_entry_sizes_its_level_only_while_the_layout_is_the_one_it_was_measured_on()
    {
        var plain = new LevelGenerator(5).Generate(12, 0)[0].levels;
        var level = plain[11];
        string layout = LevelGenerator.LayoutHash(level);
        var table = new ShotBudgets(new ShotBudgets.File
        {
            levels =
            {
                new ShotBudgets.Entry { group = 0, level = 12, layout = layout, shots = level.ballCount + 17 },
                new ShotBudgets.Entry { group = 0, level = 11, layout = "0000000000000000", shots = 99 },
            },
        });
        var gen = new LevelGenerator(5, table);
        var tuned = gen.Generate(12, 0)[0].levels;
        Assert.Equal(level.ballCount + 17, tuned[11].ballCount);
        // A stale entry (another layout) is passed over: level 11 keeps its estimated count.
        Assert.Equal(plain[10].ballCount, tuned[10].ballCount);
        Assert.Equal(1, gen.m_calibratedCount);
        // The key ignores the shot count itself.
        Assert.Equal(layout, LevelGenerator.LayoutHash(tuned[11]));
    }

    [Fact]
    public void The_table_reads_back_what_it_writes()
    {
        var json = ShotBudgets.ToJson(new[]
        {
            new ShotBudgets.Entry { group = 1, level = 2, layout = "ab", shots = 30 },
            new ShotBudgets.Entry { group = 0, level = 5, layout = "cd", shots = 12 },
        });
        var t = ShotBudgets.Parse(json);
        Assert.Equal(2, t.Count);
        Assert.True(t.TryGet(1, 2, "ab", out int s) && s == 30);
        Assert.False(t.TryGet(0, 5, "ab", out _));
    }
}
