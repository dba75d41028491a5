/*
 * Checks that the fire elf reward attaches its elves only to plain colour bubbles without an elf,
 * and that it ends even when targets run short, vanish or templates are missing. Board lays out a
 * roof row with a chosen number of such bubbles, the test starts RewardFireElfCo, and CountTagged
 * compares the tags on the board before and after. The layout contains elves of its own, so
 * results are judged by the increase. The effect's own counters have to be read soon after the
 * routine ends, because it is removed within a few frames.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;
using T = Tolva.BubbleGameNS.BubbleTagDef.Tag;

namespace Tolva.Tests.Rewards;

public class RewardFireElfTests
{
    static BubbleDef Gem(int x, int y, byte color) =>
        new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.GemCollect, color = color };

    /// <summary>A roof row holding <paramref name="eligible"/> plain colour bubbles among gem bubbles and bubbles that already carry an elf.</summary>
    static BubbleLevelDef Board(int eligible)
    {
        var bubbles = new List<BubbleDef>();
        for (int x = -4; x <= 4; x++)
        {
            // k runs from 0 to 8. With eligible = 5, k 0 to 4 are free bubbles in colours 1, 2, 3,
            // 1, 2; k 5 and 7 already carry an elf, and k 6 and 8 are gems.
            int k = x + 4;
            if (k < eligible) bubbles.Add(RewardScene.Def(x, 0, (byte)(1 + (k % 3))));
            else if ((k & 1) == 0) bubbles.Add(Gem(x, 0, 2));
            else bubbles.Add(RewardScene.Def(x, 0, 3, T.AttachedFireElf));
        }
        return RewardScene.Level(10, bubbles.ToArray());
    }

    static int CountTagged(BubbleGame game, BubblePrefab.Type kind, T tag)
    {
        int n = 0;
        for (var node = game.m_board.m_bubbles.First; node != null; node = node.Next)
            if (node.Value.def.prefabType == kind && (node.Value.def.tags & tag) != 0) n++;
        return n;
    }

    // Elves beyond the free bubbles fade out; with none free the reward is lost but still ends.
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(3, 5, 3)]
    [InlineData(0, 4, 0)]
    public void Elves_settle_on_free_colour_bubbles_only_and_the_surplus_fades_out(int eligible, int elves, int settled)
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(Board(eligible));
        // Not zero for these boards: with 5 eligible bubbles the layout brings two elves, at k 5
        // and 7.
        int elvesBefore = CountTagged(game, BubblePrefab.Type.Color, T.AttachedFireElf);
        int gemsBefore = CountTagged(game, BubblePrefab.Type.GemCollect, T.AttachedGem);
        RewardFireElfEffect effect = null;
        bool done = false;
        game.StartCoroutine(Flag(game.RewardFireElfCo(elves), () => done = true));
        effect = RewardScene.Find<RewardFireElfEffect>(game);
        Assert.NotNull(effect);
        Assert.True(host.RunUntil(() => done, 60 * 20), string.Join("\n", data.Errors));

        // The settled number is the smaller of free bubbles and elves: 3 of 5 elves find a place
        // on 3 bubbles, and none of 4 on a board without free ones.
        Assert.Equal(settled, effect.m_attachedCount);
        Assert.Equal(elvesBefore + settled, CountTagged(game, BubblePrefab.Type.Color, T.AttachedFireElf));
        Assert.Equal(0, CountTagged(game, BubblePrefab.Type.GemCollect, T.AttachedFireElf));
        // The gem bubbles must keep the tags they had, whatever the elves did around them.
        Assert.Equal(gemsBefore, CountTagged(game, BubblePrefab.Type.GemCollect, T.AttachedGem));
        host.RunFrames(3);
        Assert.False(effect);
        Assert.True(data.Errors.Count == 0, string.Join("\n", data.Errors));
    }

    // The board is still during the start, but should a target leave before its elf arrives, the elf takes another
    // free bubble, or leaves when there is none; the reward never hangs.
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    public void An_elf_whose_bubble_goes_away_takes_another_or_leaves(int eligible, int settled)
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(Board(eligible));
        bool done = false;
        game.StartCoroutine(Flag(game.RewardFireElfCo(2), () => done = true));
        var effect = RewardScene.Find<RewardFireElfEffect>(game);
        // Both elves need a target first; only then is there a bubble to take away from one, and
        // only then is the other's bubble known to be taken.
        Assert.True(host.RunUntil(() => effect.m_fireElfs.Count == 2 && effect.m_fireElfs[0].HasTarget() && effect.m_fireElfs[1].HasTarget(), 60 * 10));
        var lost = effect.m_fireElfs[0].m_targetBubble;
        // Marking is enough to make the bubble unusable as a target. With 3 free bubbles the elf
        // moves to the third and both settle; with 2, the other elf holds the only one left, so
        // just one settles.
        lost.isMarkedTobeRemoved = true;
        Assert.True(host.RunUntil(() => done, 60 * 20), "the reward never ended");

        Assert.Equal(settled, effect.m_attachedCount);
        Assert.Equal(0, (int)(lost.def.tags & T.AttachedFireElf));
        Assert.True(data.Errors.Count == 0, string.Join("\n", data.Errors));
    }

    // A missing banner or elf template loses the show, not the elves.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Elves_without_their_template_still_settle(bool bannerMissing)
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(Board(6));
        if (bannerMissing) game.m_rewardFireElfEffectTemplate = null;
        else
        {
            // The real template is held in a local because the field is about to be replaced; a
            // factory reading the field would call itself without end.
            var banner = game.m_rewardFireElfEffectTemplate;
            game.m_rewardFireElfEffectTemplate = new Template("NoElves", parent =>
            {
                var go = banner.Instantiate(parent);
                // Cleared on the new instance, so the banner itself appears as usual and only the
                // elves cannot be created.
                go.GetComponent<RewardFireElfEffect>().m_fireElfTemplate = null;
                return go;
            });
        }
        int before = CountTagged(game, BubblePrefab.Type.Color, T.AttachedFireElf);
        Assert.True(RewardScene.Run(host, game, game.RewardFireElfCo(3)), "the reward never ended");
        Assert.Equal(before + 3, CountTagged(game, BubblePrefab.Type.Color, T.AttachedFireElf));
        // Unlike in the other tests an error is expected here: the missing template must be
        // reported even though the elves still settle.
        Assert.NotEmpty(data.Errors);
    }

    [Fact]
    public void Fire_elves_from_the_start_request_settle_before_the_player_may_shoot()
    {
        using var data = new TestData();
        // Boot returns only once input is open, so a count already at zero below proves the reward
        // was used up before the player could shoot.
        var (host, game) = RewardScene.Boot(Board(6), ctx => ctx.extraFireElfCount = 3);
        Assert.Equal(0, game.m_gameContext.extraFireElfCount);
        host.RunFrames(3);
        Assert.Null(RewardScene.Find<RewardFireElfEffect>(game));
        // One bubble of the layout carried an elf already.
        Assert.Equal(3, CountTagged(game, BubblePrefab.Type.Color, T.AttachedFireElf) - 1);
    }

    static System.Collections.IEnumerator Flag(System.Collections.IEnumerator routine, Action onEnd)
    {
        yield return routine;
        onEnd();
    }
}
