/*
 * Tests the moving actors of the special board: each test lays out a few bubbles under the roof,
 * sets an actor going and checks where it ends up and what it leaves behind. Some run a whole turn
 * through Shoot or QuietShot; others call a controller directly and step frames until its
 * IsRunning turns false. Hits by lava and spirits are read from the trigger queue in the system's
 * context, where triggerHead is the index of the next entry. Links between an actor and its bubble
 * are checked from both sides, since each holds a reference to the other.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Turn;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;

namespace Tolva.Tests.Special;

/// <summary>Bugs, lava drops, cuttlefish ink, spirits, wings and attached collectibles.</summary>
public class ActorTests
{
    /// <summary>
    /// The beetle's bubble has just roof bubbles for neighbours, so one turn must take it up a row.
    /// The old bubble has to let go of it and the new one has to name it, or two bubbles would
    /// claim the same bug.
    /// </summary>
    [Fact]
    public void A_beetle_walks_to_a_free_neighbour_and_clouds_it()
    {
        var f = SpecialBoard.Make(TurnFixture.Def(0, -1, 1));
        var bug = f.system.CreateBubbleBugAtPoint(BubbleBugView.BugType.Beetle, new Vector2Int(0, -1));
        Assert.NotNull(bug);
        f.QuietShot();
        var now = bug.attachedBubble;
        Assert.NotNull(now);
        Assert.NotEqual(new Vector2Int(0, -1), now.def.pos);
        Assert.Same(bug, now.bubbleBug);
        Assert.Null(f.At(0, -1).bubbleBug);
        Assert.True(now.def.HasAnyTag(Tag.Clouded));
        Assert.False(f.system.m_bubbleBugController.m_isBugMoving);
    }

    [Fact]
    public void Two_bugs_never_share_a_bubble()
    {
        var f = SpecialBoard.Make(TurnFixture.Def(0, -1, 1), TurnFixture.Def(1, -1, 2));
        var a = f.system.CreateBubbleBugAtPoint(BubbleBugView.BugType.Spider, new Vector2Int(0, -1));
        var b = f.system.CreateBubbleBugAtPoint(BubbleBugView.BugType.Spider, new Vector2Int(1, -1));
        for (int turn = 0; turn < 3; turn++)
        {
            f.QuietShot();
            // Each quiet shot leaves its bubble in (-5, -1); it is taken away so that the next
            // turn's shot can land there too.
            f.manager.RemoveBubbleFromBoard(f.At(-5, -1));
            Assert.NotSame(a.attachedBubble, b.attachedBubble);
            Assert.Same(a, a.attachedBubble.bubbleBug);
            Assert.Same(b, b.attachedBubble.bubbleBug);
        }
    }

    /// <summary>
    /// A bubble holds one bug at most. The second bug here meets a taken bubble and the third an
    /// empty cell; both calls return null and log an error rather than throw, and the first bug
    /// keeps its place.
    /// </summary>
    [Fact]
    public void A_level_bug_on_an_empty_cell_or_a_taken_bubble_is_skipped_and_logged()
    {
        var f = SpecialBoard.Make(TurnFixture.Def(0, -1, 1));
        var first = f.system.CreateBubbleBugAtPoint(BubbleBugView.BugType.Beetle, new Vector2Int(0, -1));
        Assert.Null(f.system.CreateBubbleBugAtPoint(BubbleBugView.BugType.Spider, new Vector2Int(0, -1)));
        Assert.Null(f.system.CreateBubbleBugAtPoint(BubbleBugView.BugType.Spider, new Vector2Int(3, -3)));
        Assert.Equal(2, f.errors.Count(e => e.Contains("skipped")));
        Assert.Same(first, f.At(0, -1).bubbleBug);
        Assert.Single(f.system.m_bubbleBugController.m_bugs);
    }

    /// <summary>
    /// Without targets the drop still needs somewhere to fall, so it aims one unit below its start:
    /// from (1, 2) to (1, 1). It must then finish by itself, with the trigger queue still empty.
    /// </summary>
    [Fact]
    public void A_lava_drop_with_nothing_below_falls_one_unit_and_queues_nothing()
    {
        var f = SpecialBoard.Make();
        var v = f.system.m_volcanolController;
        var from = new Vector3(1f, 2f, 0f);
        v.AddDrop(from, Array.Empty<OnBoardBubble>());
        Assert.Equal(new Vector2(1f, 1f), v.m_drops.First.Value.targetPosition);
        Assert.True(f.host.RunUntil(() => !v.IsRunning(), 120));
        Assert.Equal(0, f.system.m_context.queuedCount);
    }

    [Fact]
    public void A_lava_drop_queues_the_targets_still_on_the_board()
    {
        var f = SpecialBoard.Make(TurnFixture.Def(0, -1, 1), TurnFixture.Def(1, -1, 2));
        var v = f.system.m_volcanolController;
        var hit = f.At(0, -1);
        var gone = f.At(1, -1);
        v.AddDrop(new Vector3(hit.boardPosition.X, 3f, 0f), new[] { hit, gone });
        // Removed after the drop was given its targets, so the drop still holds a reference to a
        // bubble that has left the board. It has to check again on landing and queue the other one
        // alone.
        f.manager.RemoveBubbleFromBoard(gone);
        Assert.True(f.host.RunUntil(() => !v.IsRunning(), 240));
        Assert.Equal(1, f.system.m_context.queuedCount);
        var info = f.system.m_context.triggerBubbleList[f.system.m_context.triggerHead];
        Assert.Same(hit, info.triggerBubble);
        Assert.Equal(BubbleSystem.TriggerBubbleInfo.Reason.Volcano, info.reason);
    }

    /// <summary>
    /// Makes a bubble a fish carrier as the controller expects it: a state object with a view. An
    /// existing state is kept and gets a new view.
    /// </summary>
    static void GiveFish(OnBoardBubble b)
    {
        b.cuttleFishState ??= new CuttleFishViewState();
        b.cuttleFishState.cuttleFishView = new GameObject("Fish").AddComponent<CuttleFishView>();
    }

    [Fact]
    public void A_cuttlefish_with_nothing_above_loses_its_fish_and_inks_nothing()
    {
        // Only the roof lies above, and it is clouded: no bubble qualifies.
        var f = new TurnFixture();
        // SpecialBoard.Make lays a roof without tags, whose bubbles could be inked, so this board
        // is put together by hand.
        var defs = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, 0, 5, Kind.Color, Tag.Clouded));
        defs.Add(TurnFixture.Def(0, -1, 1));
        f.Load(defs.ToArray());
        var source = f.At(0, -1);
        GiveFish(source);
        var c = f.system.m_cuttleFishController;
        c.InjectInkToRandomTarget(source);
        // The controller counts as running even though it will find no target; the run has to end
        // on its own and clear the source's state.
        Assert.True(c.IsRunning());
        Assert.True(f.host.RunUntil(() => !c.IsRunning(), 120));
        Assert.Null(source.cuttleFishState);
        Assert.All(f.board.m_bubbles, b => Assert.True(b == source || b.cuttleFishState == null));
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// The upper fish sits in row -1 and the lower in row -2. Both targets must lie above the
    /// higher one, which leaves row 0; the bubble beside the lower fish does not qualify. Both
    /// requests are made before a frame runs, so they are resolved together and must not pick the
    /// same bubble.
    /// </summary>
    [Fact]
    public void Two_cuttlefish_ink_two_different_bubbles_above_the_higher()
    {
        var f = SpecialBoard.Make(TurnFixture.Def(0, -1, 1), TurnFixture.Def(-1, -2, 2), TurnFixture.Def(0, -2, 3));
        var low = f.At(-1, -2);
        var high = f.At(0, -1);
        GiveFish(low);
        GiveFish(high);
        var c = f.system.m_cuttleFishController;
        c.InjectInkToRandomTarget(low);
        c.InjectInkToRandomTarget(high);
        // Targets are chosen before the ink has finished its flight, so the marks are checked here
        // and the end of the run separately below.
        Assert.True(f.host.RunUntil(() => c.m_findTargetContext.Count == 0, 60));
        var inked = f.board.m_bubbles.Where(b => b != low && b != high && b.cuttleFishState != null).ToList();
        Assert.Equal(2, inked.Count);
        Assert.All(inked, b => Assert.Equal(0, b.def.pos.y));
        Assert.True(f.host.RunUntil(() => !c.IsRunning(), 240));
    }

    [Fact]
    public void Hovering_spirits_never_share_a_target_and_idle_ones_are_destroyed()
    {
        var f = SpecialBoard.Make();
        // One bubble to aim at: the roof is made untargetable by closing blockers over it.
        foreach (var b in f.board.m_bubbles) b.def.blockerCloseState = true;
        // Created after the loop, so it stays open and is the one bubble a spirit can be given.
        var target = f.manager.CreateOnBoardBubbleWithView(TurnFixture.Def(0, -1, 1));
        var s = f.system.m_spiritController;
        s.CreateSpirit(Vector3.Zero, BubbleSpirit.SpiritType.FireElf);
        s.CreateSpirit(Vector3.Zero, BubbleSpirit.SpiritType.FireElf);
        // The spirits are given 0.6 s to hover before targets are handed out.
        f.host.RunSeconds(0.6f);
        s.ReleaseWanderSpirit();
        // One spirit got the target and left the wander list; the other still waits, while both
        // remain in the full list.
        Assert.Single(s.m_wanderSpirits);
        Assert.Equal(2, s.m_spirits.Count);
        Assert.True(s.HasTargetFor(target.def.pos));
        // The aimed one arrives and queues its bubble marked with its kind; the other idles past 1 s and goes.
        Assert.True(f.host.RunUntil(() => s.m_spirits.Count == 1, 240));
        var info = f.system.m_context.triggerBubbleList[f.system.m_context.triggerHead];
        Assert.Same(target, info.triggerBubble);
        Assert.Equal(BubbleSpirit.SpiritType.FireElf, info.markBySpiritType);
        target.def.blockerCloseState = true; // nothing left to hand out
        f.host.RunSeconds(1.2f);
        s.ReleaseWanderSpirit();
        Assert.Empty(s.m_spirits);
        Assert.False(s.IsRunning());
    }

    /// <summary>
    /// The rocket starts five units up and is turned to face away from a target below. On the first
    /// frame it may change its rotation but not its position; after that it must still reach the
    /// target and leave the list within 600 frames.
    /// </summary>
    [Fact]
    public void A_rocket_far_off_its_heading_turns_before_it_advances()
    {
        var f = SpecialBoard.Make(TurnFixture.Def(0, -3, 1));
        var s = f.system.m_spiritController;
        s.CreateSpirit(new Vector3(0f, 5f, 0f), BubbleSpirit.SpiritType.Rocket);
        var rocket = (BubbleSpirit_Rocket)s.m_spirits.First.Value;
        f.host.RunSeconds(0.6f);
        // Takes the rocket out of hovering by hand: the list and its own flag have to agree, and
        // with the idle time at zero it acts on the very next frame.
        s.m_wanderSpirits.Clear();
        rocket.m_isWander = false;
        rocket.m_transform.localRotationZ = 90f; // facing up, the target is below
        rocket.SetTarget(f.At(0, -3));
        rocket.m_idleTimeBeforeFindGotoTarget = 0f;
        var start = rocket.m_transform.position;
        f.host.Frame();
        Assert.Equal(start, rocket.m_transform.position);
        Assert.NotEqual(90f, rocket.m_transform.localRotationZ);
        Assert.True(f.host.RunUntil(() => s.m_spirits.Count == 0, 600));
    }

    /// <summary>
    /// The cases vary the number of flap pictures: no list at all, one entry and three. The entries
    /// are null sprites, so flight and landing must not depend on having pictures to show.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_winged_bubble_cut_loose_flies_off_and_lands_in_a_free_cell(int flapFrames)
    {
        // The winged bubble hangs from a colour-1 bubble that the shot pops with its neighbour.
        var f = SpecialBoard.Make(TurnFixture.Def(0, -1, 1), TurnFixture.Def(1, -1, 1), SpecialBoard.Special(0, -2, Kind.Color, Tag.Wing, 3));
        var wings = f.system.m_wingController;
        wings.m_wingSprites = flapFrames == 0 ? null : Enumerable.Repeat<Sprite>(null, flapFrames).ToList();
        var winged = f.At(0, -2);
        Assert.NotNull(winged.wing);
        // A third bubble of colour 1 at (2, -1) completes the match, which takes away the winged
        // bubble's only hold.
        f.Shoot(2, -1, 1);
        // The popped cell is free again: only the winged bubble itself may have landed there.
        var popped = f.At(0, -1);
        Assert.True(popped == null || ReferenceEquals(popped, winged));
        // Checked straight after the shot, so the turn has to wait for the flight to finish.
        Assert.True(winged.isOnBoard, "the winged bubble fell instead of landing");
        Assert.False(winged.wing.m_isFlying);
        Assert.Same(winged, f.board.GetBubble(winged.def.pos));
        Assert.False(wings.HasWanderBubble());
        Assert.False(wings.IsRunning());
    }

    [Fact]
    public void A_winged_bubble_cut_loose_after_the_target_is_met_drops()
    {
        var f = SpecialBoard.Make(TurnFixture.Def(0, -1, 1), TurnFixture.Def(1, -1, 1), SpecialBoard.Special(0, -2, Kind.Color, Tag.Wing, 3));
        var winged = f.At(0, -2);
        // The same board and shot as in the landing test; this flag, set before the shot, is what
        // turns the rescue into a fall.
        f.hooks.m_isTargetCompleted = true;
        f.Shoot(2, -1, 1);
        Assert.False(winged.isOnBoard);
        Assert.True(winged.isMarkedTobeRemoved);
        Assert.False(f.system.m_wingController.IsRunning());
    }

    [Fact]
    public void Dropping_every_wandering_winged_bubble_lets_go_only_of_what_it_holds()
    {
        var f = SpecialBoard.Make(SpecialBoard.Special(0, -1, Kind.Color, Tag.Wing, 3));
        var winged = f.At(0, -1);
        var wings = f.system.m_wingController;
        // Added directly instead of being cut loose by a shot, so the bubble wanders without a
        // spring. Dropping it must then return nothing to the spring pool, whose count is compared
        // before and after.
        wings.AddWanderBubble(winged);
        Assert.Null(winged.bubbleSpring);
        int pooled = f.manager.m_bubbleSpringPool.Count;
        wings.DropAllActiveWingBubble();
        Assert.True(winged.isMarkedTobeRemoved);
        Assert.Null(winged.wing);
        Assert.Equal(pooled, f.manager.m_bubbleSpringPool.Count);
        Assert.False(wings.HasWanderBubble() || wings.IsRunning());
    }

    /// <summary>
    /// Puts a collector on the system's object and links the two both ways, as the controller needs
    /// the system and the system needs to find the controller. The template builds a bare item with
    /// the view component; max limits how many items a spawn may place.
    /// </summary>
    static CollectAttachedBubbleController Collector(TurnFixture f, int max)
    {
        var c = f.system.gameObject.AddComponent<CollectAttachedBubbleController>();
        c.m_bubbleSystem = f.system;
        f.system.m_collectAttachedBubbleController = c;
        c.SetAttachableViewTemplate(new Template("Item", p =>
        {
            var go = new GameObject("Item", p);
            go.AddComponent<AttachedBubbleView>();
            return go;
        }), max);
        return c;
    }

    [Fact]
    public void Items_go_only_on_plain_colour_bubbles_up_to_the_maximum()
    {
        var f = SpecialBoard.Make(
            TurnFixture.Def(0, -1, 1), SpecialBoard.Special(1, -1, Kind.Bomb, Tag.Bomb), TurnFixture.Def(-1, -1, 2, Kind.Color, Tag.AttachedFireElf));
        // Only (0, -1) and the eleven roof bubbles qualify.
        var c = Collector(f, 20);
        c.SpawnAttachedBubbleOnLevel();
        // Spawning holds the system busy until the items are in place, so counting them has to
        // wait.
        Assert.True(f.system.IsBusy());
        Assert.True(f.host.RunUntil(() => !f.system.IsBusy(), 600));
        var carrying = f.board.m_bubbles.Where(b => b.def.HasAnyTag(Tag.AttachedCollectable)).ToList();
        Assert.Equal(12, carrying.Count);
        Assert.All(carrying, b => Assert.Equal(Kind.Color, b.def.prefabType));
        Assert.False(f.At(-1, -1).def.HasAnyTag(Tag.AttachedCollectable));
        Assert.Equal(12, c.m_attachedBubbleViewList.Count);
    }

    /// <summary>
    /// An attached gem on each roof bubble rules them all out. The busy state is read with no frame
    /// in between, so the lock must not be taken even briefly.
    /// </summary>
    [Fact]
    public void No_eligible_bubble_means_no_spawn_and_no_busy_lock()
    {
        var f = SpecialBoard.Make();
        foreach (var b in f.board.m_bubbles) b.def.AddTag(Tag.AttachedGem);
        var c = Collector(f, 5);
        c.SpawnAttachedBubbleOnLevel();
        Assert.False(f.system.IsBusy());
        Assert.Empty(c.m_attachedBubbleViewList);
    }

    [Fact]
    public void A_popped_carrier_collects_its_item_and_a_reset_board_collects_none()
    {
        var f = SpecialBoard.Make(TurnFixture.Def(0, -1, 1), TurnFixture.Def(1, -1, 1));
        var c = Collector(f, 5);
        // One carrier stands in the group the shot pops, the other in the roof, which stays. The
        // pop counts one item; the board reset then removes the second carrier and its view
        // without raising the count.
        c.AttachToBubble(f.At(0, -1));
        c.AttachToBubble(f.At(3, 0));
        f.Shoot(2, -1, 1);
        Assert.Equal(1, c.m_collectItemCount);
        // A few frames let the collected item's view leave the list.
        f.host.RunFrames(5);
        Assert.Single(c.m_attachedBubbleViewList);
        f.manager.ResetBoard();
        Assert.Equal(1, c.m_collectItemCount);
        Assert.Empty(c.m_attachedBubbleViewList);
        // The count outlives a board reset and returns to zero only here, together with the icon.
        c.ResetState();
        Assert.Equal(0, c.m_collectItemCount);
        Assert.Null(c.GetIcon());
    }
}
