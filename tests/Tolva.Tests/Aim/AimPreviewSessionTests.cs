using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.Tests.Aim.AimFixture;
using T = Tolva.BubbleGameNS.BubbleTagDef.Tag;

namespace Tolva.Tests.Aim;

/// <summary>The preview on a booted level: fed by the aim input, drawn by the scene's drawer, with the range marks.</summary>
public class AimPreviewSessionTests
{
    // Four bubbles at the right end of the roof row and a column hanging left of the middle: room for flat bank
    // shots with two bounces, and for fire balls that graze the column on their way to the left wall.
    static IEnumerable<BubbleDef> RoofAndColumn()
    {
        for (int x = 2; x <= 5; x++) yield return Def(x, 0, (byte)(1 + (x & 1)));
        for (int y = 0; y >= -7; y--) yield return Def(-2, y, 1);
    }

    static LineShooterIndicatorDrawerNew Drawer(AimFixture f) => Assert.IsType<LineShooterIndicatorDrawerNew>(f.preview.m_drawer);

    static int ActiveSparkles(LineShooterIndicatorDrawerNew d) => d.m_conerEffectTrList.Count(s => s.transform.gameObject.activeSelf);

    [Fact]
    public void Holding_an_aim_shows_the_preview_after_a_moment_and_releasing_hides_it_at_once()
    {
        using var f = new AimFixture(RoofAndColumn());
        var drawer = Drawer(f);
        var aim = f.game.m_aimInput;
        var at = f.start + new Vector2(0.3f, 6f);
        aim.PointerDown(at, 0);
        f.host.RunFrames(2);
        Assert.False(drawer.IsDrawing());
        Assert.True(f.host.RunUntil(() => drawer.IsDrawing(), 60), f.Errors());
        Assert.True(f.marks.m_isShow);
        Assert.True(drawer.m_activateLineRendererCount >= 1);
        Assert.True(drawer.m_gridHintBubbleTransform.gameObject.activeSelf);
        Assert.Equal(f.game.m_turret.GetReadyShootBubbleDef(), f.context.bubbleToShoot);

        aim.PointerUp(at);
        Assert.False(drawer.IsDrawing());
        Assert.False(f.marks.m_isShow);
        Assert.False(drawer.m_gridHintBubbleTransform.gameObject.activeSelf);
        Assert.Equal(0, drawer.m_lineRenderers.Count(l => l.gameObject.activeSelf));
        Assert.Equal(0, ActiveSparkles(drawer));
        Assert.All(f.marks.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.False(r.gameObject.activeSelf));
        // The release fired the shot.
        Assert.True(f.game.IsBusy());
    }

    [Fact]
    public void A_reset_of_the_session_hides_a_preview_left_showing()
    {
        using var f = new AimFixture(RoofAndColumn());
        f.preview.OnInput(Dir(80f), true, Shot(BubblePrefab.Type.BigBomb));
        Assert.True(f.preview.m_drawer.IsDrawing());
        Assert.NotEmpty(f.MarkedCells());
        f.game.ResetGame();
        Assert.False(f.preview.m_drawer.IsDrawing());
        Assert.False(f.marks.m_isShow);
        Assert.Equal(f.marks.m_createdCount, f.marks.m_indicatorPool.Count);
    }

    [Fact]
    public void Paths_with_no_one_or_two_bounces_draw_a_line_per_segment_and_a_sparkle_per_bounce()
    {
        using var f = new AimFixture(RoofAndColumn());
        var drawer = Drawer(f);
        var shot = Shot(BubblePrefab.Type.Color, 1);
        var seen = new HashSet<int>();
        bool sideWallSeen = false;
        for (float deg = 90f; deg > 2f && (seen.Count < 3 || !sideWallSeen); deg -= 0.5f)
        {
            // Flatter than a player may aim, so that a third bounce ends the path at a wall.
            f.preview.OnInput(Dir(deg), true, shot);
            var r = f.preview.m_pathResult;
            Assert.True(r.hasEnd, f.Errors());
            Assert.Equal(r.path, f.context.collisionPoints);
            Assert.Equal(r.bounceCount + (r.isSideWall ? 1 : 2), f.context.collisionPoints.Count);
            int bounces = f.context.collisionPoints.Count - 2;
            Assert.Equal(bounces + 1, drawer.m_activateLineRendererCount);
            Assert.Equal(bounces, ActiveSparkles(drawer));
            var ghost = drawer.m_gridHintBubbleTransform;
            if (r.isSideWall)
            {
                // Out of bounces: drawn up to the wall, with nowhere to land.
                sideWallSeen = true;
                Assert.Equal(3, r.bounceCount);
                Assert.False(f.context.hasTargetCell);
                Assert.False(ghost.gameObject.activeSelf);
                continue;
            }
            seen.Add(bounces);
            Assert.True(f.context.hasTargetCell);
            Assert.Equal(r.hitOffsetPosition, f.context.targetCellPoint);
            Assert.Equal(r.bubble != null, f.context.hasHitCell);
            if (r.bubble != null) Assert.Equal(r.bubble.def.pos, f.context.hitCellPoint);
            // The ghost sits in the free landing cell, one cell across.
            Assert.True(ghost.gameObject.activeSelf);
            var cell = f.board.OffsetPointToWorldPosition(f.context.targetCellPoint);
            Assert.Equal(cell.X, ghost.position.X, 4);
            Assert.Equal(cell.Y, ghost.position.Y, 4);
            Assert.Equal(2f * f.game.m_gameContext.cellRadius, ghost.localScale.X, 4);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(b => b).ToArray());
        Assert.True(sideWallSeen);
    }

    [Fact]
    public void The_ghost_shows_only_in_a_free_landing_cell_of_a_bubble_that_lands()
    {
        using var f = new AimFixture(RoofAndColumn());
        var drawer = Drawer(f);
        f.preview.OnInput(Dir(90f), true, Shot(BubblePrefab.Type.Color, 1));
        var ghost = drawer.m_gridHintBubbleTransform;
        Assert.True(ghost.gameObject.activeSelf);
        var ctx = f.context;
        var cases = new (Vector2Int cell, bool hasTarget, bool hint, bool shown)[]
        {
            (new Vector2Int(0, -1), true, true, true),
            (new Vector2Int(-1, -3), true, true, true),
            (new Vector2Int(-2, -3), true, true, false), // taken
            (new Vector2Int(5, -1), true, true, false), // past the end of a short row
            (new Vector2Int(0, -1), false, true, false),
            (new Vector2Int(0, -1), true, false, false),
        };
        foreach (var (cell, hasTarget, hint, shown) in cases)
        {
            ctx.targetCellPoint = cell;
            ctx.hasTargetCell = hasTarget;
            ctx.showTargetCellHint = hint;
            drawer.OnDraw();
            Assert.Equal(shown, ghost.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_fire_ball_shows_a_straight_path_and_a_lightning_bounces_both_without_a_ghost()
    {
        using var f = new AimFixture(RoofAndColumn());
        var drawer = Drawer(f);
        var ghost = drawer.m_gridHintBubbleTransform;
        var fireBall = Shot(BubblePrefab.Type.FireBall);
        var lightning = Shot(BubblePrefab.Type.Lightning);
        lightning.tags |= T.Booster;
        bool lightningBounced = false, fireBallAtWall = false;
        for (float deg = 90f; deg > 15f; deg -= 2f)
        {
            f.preview.OnInput(Dir(deg), true, fireBall);
            Assert.Equal(0, f.preview.m_maxReflectionCount);
            Assert.Equal(2, f.context.collisionPoints.Count);
            Assert.False(f.context.showTargetCellHint);
            Assert.False(ghost.gameObject.activeSelf);
            fireBallAtWall |= f.preview.m_pathResult.isSideWall;
            Assert.IsType<BubbleEffectRangeIndicatorController.FireBallBubbleEffectIndicator>(f.marks.m_currentCollisionIndicator);

            f.preview.OnInput(Dir(deg), true, lightning);
            Assert.Equal(PhysicsIndicatorController.kMaxReflectionCount, f.preview.m_maxReflectionCount);
            Assert.False(ghost.gameObject.activeSelf);
            lightningBounced |= f.context.collisionPoints.Count > 2;
        }
        Assert.True(fireBallAtWall);
        Assert.True(lightningBounced);
    }

    // Brute force: every single-cell bubble whose collider the fire ball's circle meets on its straight way.
    static HashSet<Vector2Int> FireBallReach(AimFixture f, Vector2 dir, float slack)
    {
        var board = f.board;
        var o3 = board.m_boardTransform.InverseTransformPoint(new Vector3(f.start, 0f));
        var origin = new Vector2(o3.X, o3.Y);
        var end = f.game.m_bubbleMovement.GetFireBallTargetPosition(origin, dir);
        float reach = f.game.m_gameContext.fireBallRadius + 0.5f + slack;
        var set = new HashSet<Vector2Int>();
        foreach (var b in board.m_bubbles)
        {
            if (b.def.patternType != BubblePattern.Type.One) continue;
            var c = board.OffsetPointToBoardPosition(b.def.pos);
            var p = new Vector2(c.X, c.Y);
            var seg = end - origin;
            float t = Math.Clamp(Vector2.Dot(p - origin, seg) / seg.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(origin + seg * t, p) <= reach) set.Add(b.def.pos);
        }
        return set;
    }

    static void AssertFireBallMarks(AimFixture f, Vector2 dir)
    {
        var marked = f.MarkedCells().ToHashSet();
        Assert.Equal(f.MarkedCells().Count, marked.Count);
        Assert.Subset(FireBallReach(f, dir, 0.01f), marked);
        Assert.Superset(FireBallReach(f, dir, -0.01f), marked);
    }

    [Fact]
    public void A_fire_ball_marks_the_single_cell_bubbles_on_its_way_even_when_its_path_ends_at_a_side_wall()
    {
        // The column, and a slate of three cells under the roof bubbles on the right.
        var bubbles = RoofAndColumn().ToList();
        var slate = Def(3, -1, 0, BubblePrefab.Type.Slate);
        bubbles.Add(slate);
        using var f = new AimFixture(bubbles);
        var fireBall = Shot(BubblePrefab.Type.FireBall);
        int atWallWithMarks = 0;
        for (float deg = 20f; deg <= 160f; deg += 0.5f)
        {
            var dir = Dir(deg);
            f.preview.OnInput(dir, true, fireBall);
            AssertFireBallMarks(f, dir);
            Assert.DoesNotContain(slate.pos, f.MarkedCells());
            if (f.preview.m_pathResult.isSideWall && f.MarkedCells().Count > 0) atWallWithMarks++;
        }
        Assert.True(atWallWithMarks > 0, "no aim ended at a side wall with bubbles on the fire ball's way");
    }

    // Across a full 51-cell-wide board a fire ball burns far more than one cast's fifty hits.
    [Fact]
    public void A_fire_ball_across_a_full_wide_board_marks_every_bubble_on_its_way()
    {
        var bubbles = new List<BubbleDef>();
        // Taller than the view leaves room for: the board rests low, near the turret.
        for (int y = 0; y > -48; y--)
            for (int x = -25; x <= 25 - ((-y) & 1); x++)
                bubbles.Add(Def(x, y, (byte)(1 + ((x * 7 + y * 3) & 3))));
        using var f = new AimFixture(bubbles, width: 51);
        var fireBall = Shot(BubblePrefab.Type.FireBall);
        int most = 0;
        foreach (float deg in new[] { 60f, 90f, 125f })
        {
            var dir = Dir(deg);
            f.preview.OnInput(dir, true, fireBall);
            AssertFireBallMarks(f, dir);
            most = Math.Max(most, f.MarkedCells().Count);
        }
        Assert.True(most > BubbleEffectRangeIndicatorController.FireBallBubbleEffectIndicator.kRayBufferSize, "marked " + most);
    }

    [Fact]
    public void Aim_events_allocate_nothing_once_the_preview_is_warmed_up()
    {
        using var f = new AimFixture(RoofAndColumn());
        var shots = new[]
        {
            Shot(BubblePrefab.Type.Color, 1), Shot(BubblePrefab.Type.Rainbow), Shot(BubblePrefab.Type.BigBomb),
            Shot(BubblePrefab.Type.Lightning), Shot(BubblePrefab.Type.FireBall),
        };
        // A held aim: the finger trembles around a few directions, a bank shot among them. Starting and ending a
        // hold may show and hide objects; the events in between must not allocate. The first pass warms up; of the
        // measured passes one must be clean: a loaded machine can land a runtime allocation (tiering, a timer) on
        // this thread once, an allocating event does it in every pass.
        var passes = new List<long>();
        for (int pass = 0; pass < 4 && (passes.Count == 0 || passes[^1] != 0); pass++)
        {
            long bytes = 0;
            foreach (var shot in shots)
                foreach (float deg in new[] { 90f, 70f, 125f, 30f })
                {
                    for (int i = 0; i < 10; i++) f.preview.OnInput(Dir(deg + 0.05f * (i % 5)), true, shot);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < 30; i++) f.preview.OnInput(Dir(deg + 0.05f * (i % 5)), true, shot);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    f.preview.OnInput(Dir(deg), false, shot);
                    f.host.Frame();
                }
            if (pass > 0) passes.Add(bytes);
        }
        Assert.True(passes[^1] == 0, "bytes allocated per measured pass: " + string.Join(", ", passes));
    }
}
