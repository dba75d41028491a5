/*
 * Checks circle casts, rays and overlap queries: which colliders they report, in what order, and
 * when a change to the world becomes visible to them. Most tests place shapes through
 * PhysicsFixture and compare the results with distances worked out by hand. The scene-lifetime
 * test loads an engine scene through a HeadlessHost instead. The last test has no hand-made
 * answers and compares two scenes with very different grid cell sizes, filled with the same random
 * shapes.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_cast_reports_every_hit_nearest_first_and_a_buffer_keeps_the_nearest()
    {
        var f = new PhysicsFixture();
        // Shapes are created roughly from far to near, so a result in creation order could not
        // pass for one sorted by distance.
        var far = f.Circle("far", new Vector2(0, 8), 0.5f);
        var box = f.Box("box", new Vector2(0.2f, 5), new Vector2(1, 1));
        var near = f.Circle("near", new Vector2(-0.3f, 2), 0.5f);
        var start = f.Circle("start", new Vector2(0.4f, 0), 0.5f);

        var hits = f.CastAll(Vector2.Zero, 0.25f, Vector2.UnitY);
        Assert.Equal(new Collider2D[] { start, near, box, far }, hits.Select(h => h.collider));
        // The circle at x = 0.4 lies within the summed radii of 0.75, so the cast starts in
        // overlap and reports distance 0.
        Assert.Equal(0f, hits[0].distance);
        // The circle is 0.3 off the path, so contact comes at 2 - √(0.75² - 0.3²) ≈ 1.313, a
        // little later than the 1.25 of a head-on hit.
        Assert.Equal(2f - 0.75f + (0.75f - MathF.Sqrt(0.75f * 0.75f - 0.09f)), hits[1].distance, 1e-4f);
        Assert.Equal(4.5f - 0.25f, hits[2].distance, 1e-4f);
        Assert.Equal(8f - 0.75f, hits[3].distance, 1e-4f);

        var two = new RaycastHit2D[2];
        // The return value is the number of entries written, and a full buffer must hold the
        // nearest hits, not the first ones found.
        Assert.Equal(2, f.scene.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitY, 1000f, Physics2D.AllLayers, two));
        Assert.Same(start, two[0].collider);
        Assert.Same(near, two[1].collider);
        Assert.Same(start, f.scene.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitY, 1000f, Physics2D.AllLayers).collider);
    }

    [Fact]
    public void Masks_disabled_colliders_and_other_scenes_are_left_out()
    {
        var f = new PhysicsFixture();
        int bubble = PhysicsFixture.Layer("OnBoardBubble"), wall = PhysicsFixture.Layer("Wall");
        var b = f.Circle("bubble", new Vector2(0, 3), 0.5f, bubble);
        var w = f.Box("wall", new Vector2(0, 6), new Vector2(4, 1), layer: wall);
        var off = f.Circle("disabled", new Vector2(0, 4), 0.5f, bubble);
        off.enabled = false;
        var hidden = f.Circle("inactive", new Vector2(0, 4.5f), 0.5f, bubble);
        hidden.gameObject.SetActive(false);
        var other = PhysicsScene2D.Create("Other");
        // Same layer as the bubble and nearer on the same path, so only belonging to another
        // physics scene keeps it out of the results.
        var elsewhere = new GameObject("elsewhere") { layer = bubble }.AddComponent<CircleCollider2D>();
        elsewhere.physicsScene = other;
        elsewhere.transform.position = new Vector3(0, 2, 0);

        Assert.Equal(new Collider2D[] { b }, f.CastAll(Vector2.Zero, 0.1f, Vector2.UnitY, mask: 1 << bubble).Select(h => h.collider));
        Assert.Equal(new Collider2D[] { w }, f.CastAll(Vector2.Zero, 0.1f, Vector2.UnitY, mask: 1 << wall).Select(h => h.collider));
        Assert.Equal(new Collider2D[] { b }, f.Overlap(new Vector2(0, 4), 1f, 1 << bubble));
        Assert.Same(elsewhere, other.Raycast(Vector2.Zero, Vector2.UnitY, 10f, Physics2D.AllLayers).collider);

        off.enabled = true;
        hidden.gameObject.SetActive(true);
        // Enabling the component and activating the object each bring a collider back without a
        // rebuild of the scene: the bubble plus these two make 3.
        Assert.Equal(3, f.CastAll(Vector2.Zero, 0.1f, Vector2.UnitY, mask: 1 << bubble).Count);
        EngineObject.DestroyImmediate(off.gameObject);
        Assert.Equal(2, f.CastAll(Vector2.Zero, 0.1f, Vector2.UnitY, mask: 1 << bubble).Count);
    }

    [Fact]
    public void A_layer_change_at_run_time_takes_effect_on_the_next_query()
    {
        var f = new PhysicsFixture();
        int bubble = PhysicsFixture.Layer("OnBoardBubble"), test = PhysicsFixture.Layer("CollisionTest");
        var b = f.Circle("bubble", new Vector2(0, 3), 0.5f, bubble);

        // No sync call follows, although the fixture has automatic transform sync off. A layer
        // change must reach queries without one.
        b.gameObject.layer = test;
        Assert.False(f.scene.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitY, 10f, 1 << bubble));
        Assert.Same(b, f.scene.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitY, 10f, 1 << test).collider);
        b.gameObject.layer = bubble;
        Assert.Same(b, f.scene.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitY, 10f, 1 << bubble).collider);
    }

    [Fact]
    public void A_moved_transform_is_seen_after_a_sync_or_at_once_with_auto_sync()
    {
        var f = new PhysicsFixture();
        var parent = new GameObject("board").transform;
        var go = new GameObject("bubble", parent);
        var c = go.AddComponent<CircleCollider2D>();
        c.physicsScene = f.scene;
        c.radius = 0.5f;

        // Moving the parent moves the collider: position, rotation and scale all reach it.
        parent.position = new Vector3(10, 0, 0);
        go.transform.localPosition = new Vector3(0, 2, 0);
        parent.localRotationZ = 90f;
        parent.localScale = new Vector3(2, 2, 1);
        // The collider was created at the origin and has not been synced, so queries still see it
        // there. After the sync, local (0, 2) is scaled to (0, 4), turned to (-4, 0) and shifted
        // to (6, 0).
        Assert.Null(f.scene.OverlapPoint(new Vector2(6, 0), Physics2D.AllLayers));
        f.scene.SyncTransforms();
        Assert.Same(c, f.scene.OverlapPoint(new Vector2(6, 0), Physics2D.AllLayers));
        Assert.Same(c, f.scene.OverlapPoint(new Vector2(6.9f, 0), Physics2D.AllLayers)); // radius scaled to 1
        // This is where the collider would be if only the parent's position had been applied,
        // without its rotation and scale.
        Assert.Null(f.scene.OverlapPoint(new Vector2(10, 2), Physics2D.AllLayers));

        f.scene.autoSyncTransforms = true;
        // Rotation and scale are kept, so the collider lands at (-4, 0), and this time no explicit
        // sync is called.
        parent.position = new Vector3(0, 0, 0);
        Assert.Same(c, f.scene.OverlapPoint(new Vector2(-4, 0), Physics2D.AllLayers));
    }

    [Fact]
    public void A_collider_joins_the_physics_scene_of_its_engine_scene_until_that_scene_unloads()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        // Declared outside the callback so the physics scene can still be examined after its
        // engine scene has unloaded.
        PhysicsScene2D own = null;
        Runtime.Current.Scenes.Register("Game", s =>
        {
            // Creating the physics scene before the collider matters: the collider gets no
            // explicit physicsScene and joins the one already tied to the engine scene being
            // loaded.
            own = PhysicsScene2D.Create("BoardPhysics", s);
            var c = new GameObject("bubble").AddComponent<CircleCollider2D>();
            c.transform.position = new Vector3(0, 3, 0);
        });
        var scene = Runtime.Current.Scenes.LoadScene("Game");
        Assert.Same(own, scene.physicsScene);
        Assert.Equal(1, own.colliderCount);
        Assert.Equal(0, Physics2D.defaultPhysicsScene.colliderCount);
        Assert.True(own.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitY, 10f, Physics2D.AllLayers));

        Runtime.Current.Scenes.UnloadSceneAsync(scene);
        // Unloading is asynchronous, so a frame has to run before the physics scene becomes
        // invalid.
        host.RunFrames(1);
        Assert.False(own.isValid);
        // A query on an invalid scene returns a miss instead of throwing, so code holding an old
        // reference gets no hit.
        Assert.False(own.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitY, 10f, Physics2D.AllLayers));
    }

    [Fact]
    public void Overlap_circle_finds_exactly_the_touching_shapes_and_stops_at_a_full_buffer()
    {
        var f = new PhysicsFixture();
        // The centres are 2 apart and the radii add up to exactly 2, so touching edges count as
        // overlap. The next circle, 0.01 further out, does not.
        var touching = f.Circle("touching", new Vector2(2, 0), 1f);   // edges meet at x = 1
        var apart = f.Circle("apart", new Vector2(-2.01f, 0), 1f);
        var slate = f.Polygon("slate", new Vector2(0, 2.5f), 1f, 0, new(0, 1), new(-1, -1), new(1, -1)); // base at y = 1.5
        var box = f.Box("turned", new Vector2(0, -2.5f), new Vector2(2, 2), rotation: 45f);         // top corner at y = -1.086

        var found = f.Overlap(Vector2.Zero, 1f);
        Assert.Contains(touching, found);
        Assert.DoesNotContain(apart, found);
        Assert.DoesNotContain(slate, found);
        Assert.DoesNotContain(box, found);
        // The radius equals the distance to the slate's base, which checks the inclusive edge on a
        // polygon as well.
        Assert.Contains(slate, f.Overlap(Vector2.Zero, 1.5f));
        Assert.Contains(box, f.Overlap(Vector2.Zero, 1.09f));

        var one = new Collider2D[1];
        // All four shapes lie within radius 3, yet the count stops at the buffer's length. Only a
        // non-null entry is checked, since which shape fills it is not fixed here.
        Assert.Equal(1, f.scene.OverlapCircle(Vector2.Zero, 3f, Physics2D.AllLayers, one));
        Assert.NotNull(one[0]);
        Assert.Same(slate, f.scene.OverlapPoint(new Vector2(0, 2.5f), Physics2D.AllLayers));
    }

    [Fact]
    public void Triggers_are_reported_only_when_queries_hit_triggers()
    {
        var f = new PhysicsFixture();
        var t = f.Circle("trigger", new Vector2(0, 3), 0.5f);
        t.isTrigger = true;
        Assert.True(f.scene.Raycast(Vector2.Zero, Vector2.UnitY, 10f, Physics2D.AllLayers));
        f.scene.queriesHitTriggers = false;
        Assert.False(f.scene.Raycast(Vector2.Zero, Vector2.UnitY, 10f, Physics2D.AllLayers));
        Assert.Empty(f.Overlap(new Vector2(0, 3), 1f));
        var viaFilter = new List<Collider2D>();
        // An explicit filter takes precedence over the scene's queriesHitTriggers setting, so the
        // trigger is found although the setting is off.
        f.scene.OverlapCircle(new Vector2(0, 3), 1f, ContactFilter2D.NoFilter, viaFilter);
        Assert.Equal(new Collider2D[] { t }, viaFilter);
    }

    /// <summary>
    /// The grid must change nothing: random scenes queried through a fine grid and a single huge cell (every
    /// collider tested) give the same hits at the same distances, and the nearest-k buffer agrees with the list.
    /// </summary>
    [Fact]
    public void The_grid_finds_what_testing_every_collider_finds()
    {
        // The fixed seed repeats the same layouts and queries on each run, so a failure can be
        // reproduced.
        var rng = new System.Random(7);
        for (int round = 0; round < 4; round++)
        {
            Runtime.Reset();
            var fine = PhysicsScene2D.Create("fine");
            fine.gridCellSize = 0.7f;
            var coarse = PhysicsScene2D.Create("coarse");
            coarse.gridCellSize = 10000f;
            for (int i = 0; i < 300; i++)
            {
                // Position, rotation and kind are drawn once per index, before the loop over the
                // two scenes. Drawing inside that loop would give the scenes different shapes and
                // make the comparison meaningless.
                var at = new Vector2((float)rng.NextDouble() * 40 - 20, (float)rng.NextDouble() * 40 - 20);
                float rot = (float)rng.NextDouble() * 360f;
                int kind = rng.Next(3);
                foreach (var scene in new[] { fine, coarse })
                {
                    // The two scenes hold separate objects, so the shared name is what identifies
                    // matching colliders in the checks below.
                    var go = new GameObject("c" + i);
                    go.transform.position = new Vector3(at, 0);
                    go.transform.localRotationZ = rot;
                    Collider2D c = kind switch
                    {
                        0 => go.AddComponent<CircleCollider2D>(),
                        1 => go.AddComponent<BoxCollider2D>(),
                        _ => go.AddComponent<PolygonCollider2D>(),
                    };
                    if (c is CircleCollider2D cc) cc.radius = 0.2f + (i % 5) * 0.15f;
                    if (c is BoxCollider2D bc) bc.size = new Vector2(0.3f + (i % 4) * 0.4f, 0.5f + (i % 3) * 0.3f);
                    if (c is PolygonCollider2D pc) pc.SetPoints(new Vector2[] { new(0, 0.6f), new(-0.5f, -0.4f), new(0.5f, -0.4f) });
                    c.physicsScene = scene;
                }
            }
            // Reused for all queries of a round, so the checks rely on each cast replacing the old
            // contents; leftover hits would break the distance order tested below.
            var a = new List<RaycastHit2D>();
            var b = new List<RaycastHit2D>();
            var k = new RaycastHit2D[3];
            for (int q = 0; q < 60; q++)
            {
                var o = new Vector2((float)rng.NextDouble() * 50 - 25, (float)rng.NextDouble() * 50 - 25);
                float ang = (float)(rng.NextDouble() * Math.PI * 2);
                var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                // Every fourth query has radius 0 and acts as a ray, and every third has infinite
                // length, so the grid walk must also end without a finite limit.
                float r = q % 4 == 0 ? 0f : (float)rng.NextDouble();
                float len = q % 3 == 0 ? float.PositiveInfinity : 30f;
                fine.CircleCast(o, r, d, len, Physics2D.AllLayers, a);
                coarse.CircleCast(o, r, d, len, Physics2D.AllLayers, b);
                Assert.Equal(b.Select(h => h.collider.name), a.Select(h => h.collider.name));
                for (int i = 0; i < a.Count; i++) Assert.Equal(b[i].distance, a[i].distance, 1e-4f);
                for (int i = 1; i < a.Count; i++) Assert.True(a[i - 1].distance <= a[i].distance);
                // The buffer takes at most three hits. Their distances are compared exactly,
                // because they come from the same scene and the same cast as the list.
                int n = fine.CircleCast(o, r, d, len, Physics2D.AllLayers, k);
                Assert.Equal(Math.Min(3, a.Count), n);
                for (int i = 0; i < n; i++) Assert.Equal(a[i].distance, k[i].distance);

                var fa = new List<Collider2D>(); var fb = new List<Collider2D>();
                // Scaling the origin by 0.8 brings it from ±25 to ±20, the area where colliders
                // stand. The radius reaches almost 3, and is 0 on the ray rounds.
                fine.OverlapCircle(o * 0.8f, r * 3, Physics2D.AllLayers, fa);
                coarse.OverlapCircle(o * 0.8f, r * 3, Physics2D.AllLayers, fb);
                // Overlap results carry no promised order, so both lists are sorted by name before
                // they are compared.
                Assert.Equal(fb.Select(c => c.name).OrderBy(x => x), fa.Select(c => c.name).OrderBy(x => x));
            }
        }
    }
}
