/*
 * Checks how Rigidbody2D bodies move and report contacts, through two kinds of setup. Contact
 * tests build a Drop, which resets the runtime, hangs a circle above a static floor and logs
 * callbacks from both sides, and then let a HeadlessHost run frames. Motion tests bind a
 * PhysicsScene2D with autoSimulation off to the active engine scene and call Simulate themselves,
 * so the number of steps is exact. Runtime state is global, so a test must reset it before it
 * creates objects, and whatever an earlier runtime created must not be reused afterwards.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Records callbacks for whichever object it sits on. Drop puts one on the floor and one on the
    /// body, so a single contact can be checked from both sides.
    /// </summary>
    sealed class ContactLog : Behaviour, ICollisionEnter2DHandler, ITriggerEnter2DHandler
    {
        public readonly List<(Collider2D incoming, Collider2D own, Vector2 normal, float bodyY)> collisions = new();
        public readonly List<Collider2D> triggers = new();
        /// <summary>
        /// May stay null. The log then stores 0 as the height, and stopBody has no effect.
        /// </summary>
        public Rigidbody2D watch;
        public bool stopBody;

        public void OnCollisionEnter2D(Collision2D c)
        {
            // The height is read inside the callback, because the body moves on afterwards and a
            // later read would not show where the contact was reported.
            collisions.Add((c.collider, c.otherCollider, c.GetContact(0).normal, watch != null ? watch.position.Y : 0));
            if (stopBody && watch != null) watch.simulated = false;
        }

        public void OnTriggerEnter2D(Collider2D other) => triggers.Add(other);
    }

    /// <summary>
    /// Scene shared by the contact tests. The floor's top is at y = 0.5 and the bubble's radius is
    /// 0.5, so they first touch when the body's centre reaches y = 1.
    /// </summary>
    sealed class Drop
    {
        public readonly HeadlessHost host;
        public readonly Rigidbody2D body;
        public readonly CircleCollider2D bubble;
        public readonly BoxCollider2D floor;
        public readonly ContactLog floorLog, bodyLog;
        public readonly int bubbleLayer, floorLayer;

        public Drop(float startY = 10f, float gravityScale = 2f)
        {
            // The reset has to come first, since the host, layers and objects below all belong to
            // the current runtime. Building a second Drop therefore ends the first one's world.
            Runtime.Reset();
            host = new HeadlessHost();
            bubbleLayer = PhysicsFixture.Layer("OnBoardBubble");
            floorLayer = PhysicsFixture.Layer("Floor");
            var floorGo = new GameObject("floor") { layer = floorLayer };
            floor = floorGo.AddComponent<BoxCollider2D>();
            floor.size = new Vector2(20, 1); // top at y = 0.5
            floorLog = floorGo.AddComponent<ContactLog>();

            // The collider hangs under the body's object, as a falling bubble's does.
            var view = new GameObject("view");
            view.transform.position = new Vector3(0, startY, 0);
            var colliderGo = new GameObject("collider", view.transform) { layer = bubbleLayer };
            bubble = colliderGo.AddComponent<CircleCollider2D>();
            bubble.radius = 0.5f;
            body = view.AddComponent<Rigidbody2D>();
            body.gravityScale = gravityScale;
            bodyLog = view.AddComponent<ContactLog>();
            // Both logs watch the falling body, so the floor's log can also record its height and
            // switch off its simulation.
            floorLog.watch = bodyLog.watch = body;
        }
    }

    [Fact]
    public void A_falling_body_follows_gravity_hits_the_floor_once_and_keeps_falling()
    {
        var d = new Drop();
        Assert.Same(d.body, d.bubble.attachedRigidbody);
        var scene = Physics2D.defaultPhysicsScene;
        // Contacts here only report and do not push back, so the body falls through the floor.
        // Waiting until y < -5 leaves time for a wrong second enter event to show up.
        Assert.True(d.host.RunUntil(() => d.body.position.Y < -5f, 2000));

        Assert.Single(d.floorLog.collisions);
        Assert.Single(d.bodyLog.collisions);
        var floorSide = d.floorLog.collisions[0];
        // Each side sees the other's collider as incoming and its own as otherCollider, so the two
        // logs mirror each other.
        Assert.Same(d.bubble, floorSide.incoming);
        Assert.Same(d.floor, floorSide.own);
        var bodySide = d.bodyLog.collisions[0];
        Assert.Same(d.floor, bodySide.incoming);
        Assert.Same(d.bubble, bodySide.own);
        Assert.Equal(1f, bodySide.normal.Y, 1e-4f); // from the floor up towards the bubble
        // Reported on the step the bubble's bottom first reached the floor's top (y = 0.5).
        Assert.InRange(bodySide.bodyY, 1f - Math.Abs(d.body.velocity.Y) * 0.02f, 1f);
        Assert.Empty(d.floorLog.triggers);
    }

    [Fact]
    public void Integration_is_exact_semi_implicit_euler_with_gravity_scale()
    {
        Runtime.Reset();
        // Tying the scene to the active engine scene makes bodies created afterwards join it
        // without an explicit assignment.
        var scene = PhysicsScene2D.Create("manual", Runtime.Current.Scenes.GetActiveScene());
        scene.autoSimulation = false;
        var go = new GameObject("b");
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 1.7f;
        const float dt = 0.02f;
        for (int i = 0; i < 50; i++) scene.Simulate(dt);
        float g = -9.81f * 1.7f;
        Assert.Equal(g * dt * 50, body.velocity.Y, 1e-3f);
        // Velocity is updated before position, so step k moves g·dt²·k and 50 steps sum to 50·51/2
        // = 1275 of them: -16.677 · 0.0004 · 1275 ≈ -8.505. Moving before updating velocity would
        // give 1225 terms, about -8.172, far outside the tolerance.
        Assert.Equal(g * dt * dt * 50 * 51 / 2, body.position.Y, 1e-3f);
    }

    [Theory]
    // mass, force x, mode, steps of 0.02 s -> expected velocity x
    [InlineData(2f, 2f, ForceMode2D.Impulse, 0, 1f)]
    [InlineData(2f, 2f, ForceMode2D.Impulse, 3, 1f)]
    [InlineData(2f, 2f, ForceMode2D.Force, 1, 0.02f)]
    [InlineData(0.5f, 1f, ForceMode2D.Force, 1, 0.04f)]
    public void Forces_and_impulses_change_velocity_by_mass(float mass, float force, ForceMode2D mode, int steps, float expected)
    {
        Runtime.Reset();
        var scene = PhysicsScene2D.Create("manual", Runtime.Current.Scenes.GetActiveScene());
        scene.autoSimulation = false;
        var body = new GameObject("b").AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        body.mass = mass;
        // An impulse changes velocity at once by force / mass, 2 / 2 = 1, which is why zero steps
        // suffice. A force waits for the step and is scaled by its length: 1 / 0.5 · 0.02 = 0.04.
        body.AddForce(new Vector2(force, 0), mode);
        for (int i = 0; i < steps; i++) scene.Simulate(0.02f);
        Assert.Equal(expected, body.velocity.X, 1e-5f);
    }

    [Theory]
    // A circle of radius 1 and mass 2 has inertia m r² / 2 = 1; a 2x1 box of mass 3 has m (w² + h²) / 12 = 1.25.
    [InlineData("circle", 2f, 1f, ForceMode2D.Impulse, 1f)]
    [InlineData("box", 3f, 1.25f, ForceMode2D.Impulse, 1.25f)]
    [InlineData("circle", 2f, 1f, ForceMode2D.Force, 50f)]
    public void Torque_turns_the_body_by_its_inertia(string shape, float mass, float expectedInertia, ForceMode2D mode, float torque)
    {
        Runtime.Reset();
        var scene = PhysicsScene2D.Create("manual", Runtime.Current.Scenes.GetActiveScene());
        scene.autoSimulation = false;
        var go = new GameObject("b");
        // Standing away from the origin proves that inertia is taken about the body's own centre.
        // About the world origin the circle would have 1 + 2 · 25 = 51 instead of 1.
        go.transform.position = new Vector3(3, 4, 0);
        if (shape == "circle") go.AddComponent<CircleCollider2D>().radius = 1f;
        else go.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        body.angularDrag = 0;
        body.mass = mass;
        Assert.Equal(expectedInertia, body.inertia, 1e-4f);
        body.AddTorque(torque, mode);
        if (mode == ForceMode2D.Force) scene.Simulate(0.02f);
        // Radians per second. For the force case, 50 / 1 · 0.02 = 1, which the body reports as
        // about 57.3 degrees per second.
        float dw = mode == ForceMode2D.Impulse ? torque / expectedInertia : torque / expectedInertia * 0.02f;
        Assert.Equal(dw * Mathf.Rad2Deg, body.angularVelocity, 1e-2f);
        scene.Simulate(0.02f);
        // The force case has already run one step at the new speed, so it has turned for 0.04 s by
        // now and the impulse case for only 0.02 s.
        float turned = mode == ForceMode2D.Impulse ? dw * Mathf.Rad2Deg * 0.02f : dw * Mathf.Rad2Deg * 0.04f;
        Assert.Equal(turned, go.transform.rotationZ, 1e-2f);
    }

    [Fact]
    public void A_handler_can_stop_the_body_and_ignored_layers_never_touch()
    {
        var stopped = new Drop();
        // The floor's handler sets simulated to false during the callback, so the body must stay
        // near its first contact height instead of falling on.
        stopped.floorLog.stopBody = true;
        stopped.host.RunFrames(200);
        Assert.Single(stopped.floorLog.collisions);
        Assert.InRange(stopped.body.position.Y, 0.5f, 1.01f);

        var ignored = new Drop();
        // Must follow the constructor, whose reset would otherwise leave the ignore rule behind on
        // the previous default scene.
        Physics2D.defaultPhysicsScene.IgnoreLayerCollision(ignored.bubbleLayer, ignored.floorLayer);
        Assert.True(ignored.host.RunUntil(() => ignored.body.position.Y < -5f, 2000));
        Assert.Empty(ignored.floorLog.collisions);
    }

    [Fact]
    public void A_trigger_floor_reports_trigger_enter_to_both_sides_and_the_body_event()
    {
        var d = new Drop();
        d.floor.isTrigger = true;
        var seen = new List<Collider2D>();
        // The body's own event is a third route for the same contact, beside the handler
        // components on the floor and on the body.
        d.body.triggerEnter += seen.Add;
        Assert.True(d.host.RunUntil(() => d.body.position.Y < -5f, 2000));
        Assert.Empty(d.floorLog.collisions);
        Assert.Equal(new Collider2D[] { d.bubble }, d.floorLog.triggers);
        Assert.Equal(new Collider2D[] { d.floor }, d.bodyLog.triggers);
        Assert.Equal(new Collider2D[] { d.floor }, seen);
    }

    [Fact]
    public void A_fast_body_passes_a_thin_floor_unseen_unless_continuous()
    {
        foreach (var mode in new[] { CollisionDetectionMode2D.Discrete, CollisionDetectionMode2D.Continuous })
        {
            var d = new Drop(startY: 4f, gravityScale: 0f);
            d.floor.size = new Vector2(20, 0.1f);
            d.body.collisionDetectionMode = mode;
            // The centre goes from 4 to 1 to -2, while the bubble overlaps the thin floor only for
            // centres between -0.55 and 0.55. No step ends in that range, so only a swept test can
            // find the contact.
            d.body.velocity = new Vector2(0, -150f); // 3 units a step
            d.host.RunFrames(10);
            Assert.Equal(mode == CollisionDetectionMode2D.Continuous ? 1 : 0, d.floorLog.collisions.Count);
        }
    }

    [Fact]
    public void The_fixed_step_event_ticks_every_scene_even_when_not_auto_simulated()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var manual = PhysicsScene2D.Create("springs");
        manual.autoSimulation = false;
        var steps = new List<float>();
        manual.fixedStep += steps.Add;
        var body = new GameObject("b").AddComponent<Rigidbody2D>();
        body.gravityScale = 1;
        var start = Time.fixedTime;
        host.RunFrames(30);
        // Derived from the fixed clock rather than the frame count, because a frame need not hold
        // exactly one fixed step. Rounding absorbs float error in the division.
        int expected = (int)MathF.Round((Time.fixedTime - start) / Time.fixedDeltaTime);
        // Guards against an empty pass, where zero steps would match zero events.
        Assert.True(expected > 0);
        Assert.Equal(expected, steps.Count);
        Assert.All(steps, dt => Assert.Equal(0.02f, dt));
        Assert.True(body.position.Y < 0); // the default scene is simulated by the same step

        // A fresh runtime gets the stepping system again.
        Runtime.Reset();
        host = new HeadlessHost();
        body = new GameObject("b").AddComponent<Rigidbody2D>();
        host.RunFrames(10);
        Assert.True(body.position.Y < 0);
        // The reset also invalidates scenes held from the previous runtime, so a kept reference
        // must be checked with isValid.
        Assert.False(manual.isValid);
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_and_static_bodies_stay_put()
    {
        Runtime.Reset();
        var scene = PhysicsScene2D.Create("manual", Runtime.Current.Scenes.GetActiveScene());
        scene.autoSimulation = false;
        var kin = new GameObject("k").AddComponent<Rigidbody2D>();
        kin.bodyType = RigidbodyType2D.Kinematic;
        // Ten steps of 0.02 s at speed 1 give x = 0.2. The gravity scale is left alone, so y
        // staying at 0 shows that gravity is skipped for this body type.
        kin.velocity = new Vector2(1, 0);
        var stat = new GameObject("s").AddComponent<Rigidbody2D>();
        stat.bodyType = RigidbodyType2D.Static;
        stat.velocity = new Vector2(1, 0);
        for (int i = 0; i < 10; i++) scene.Simulate(0.02f);
        Assert.Equal(new Vector2(0.2f, 0), kin.position, new Vector2Comparer(1e-5f));
        Assert.Equal(Vector2.Zero, stat.position);
    }

    [Fact]
    public void Removing_the_body_makes_its_colliders_static_again()
    {
        var d = new Drop();
        EngineObject.DestroyImmediate(d.body);
        Assert.Null(d.bubble.attachedRigidbody);
        d.host.RunFrames(20);
        // Exact equality is intended: the body is destroyed before any frame runs, so nothing may
        // have moved the collider from its start height.
        Assert.Equal(10f, d.bubble.transform.position.Y);
    }

    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        readonly float m_eps;
        public Vector2Comparer(float eps) => m_eps = eps;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= m_eps;
        /// <summary>
        /// Equality within a tolerance cannot be split into hash buckets, so a constant is the one
        /// value that keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
