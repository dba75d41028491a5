/*
 * Drives a HingeJoint2D with a spring and limits through a HeadlessHost and checks its pin, angle
 * and contacts. Rig resets the runtime and builds a board that carries a turning disc with
 * optional pegs and a pointer whose tip reaches into the pegs' path. Each test then disturbs the
 * rig by spinning the pointer, moving the board or turning the disc, and reads jointAngle and the
 * body's transform after the frames have run.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Physics;

/// <summary>A pointer on a hinge, as the spin wheel's: pinned, kicked by torque, sprung back, ticked by passing pegs.</summary>
public class HingeTests
{
    sealed class Rig
    {
        public readonly HeadlessHost host;
        public readonly Transform board;
        public readonly Transform disc;
        public readonly Rigidbody2D body;
        public readonly HingeJoint2D hinge;
        public int contacts;

        public Rig(int pegs = 0, float kick = 0f)
        {
            Runtime.Reset();
            host = new HeadlessHost();
            board = new GameObject("board").transform;
            board.position = new Vector3(1, 2, 0);
            disc = new GameObject("disc", board).transform;
            for (int i = 0; i < pegs; i++)
            {
                // The half step keeps pegs away from the tip at the start. With 16 pegs they are
                // 22.5° apart, and the nearest ones stand at 78.75° and 101.25°, either side of
                // the tip at 90°.
                float a = (i + 0.5f) * MathF.Tau / pegs;
                var peg = new GameObject("peg" + i, disc);
                peg.transform.localPosition = new Vector3(MathF.Cos(a) * 2f, MathF.Sin(a) * 2f, 0);
                peg.AddComponent<CircleCollider2D>().radius = 0.08f;
            }
            var pointer = new GameObject("pointer", board);
            pointer.transform.localPosition = new Vector3(0, 2.5f, 0);
            var tip = new GameObject("tip", pointer.transform);
            // The pin is 2.5 above the disc's centre, so the tip hangs at height 2, exactly on the
            // pegs' circle. Radii of 0.06 and 0.08 make them touch within 0.14.
            tip.transform.localPosition = new Vector3(0, -0.5f, 0);
            tip.AddComponent<CircleCollider2D>().radius = 0.06f;
            body = pointer.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            body.angularDrag = 0f;
            // Set by hand after the body exists, replacing the value that would come from the tiny
            // tip collider.
            body.inertia = 0.002f;
            hinge = pointer.AddComponent<HingeJoint2D>();
            hinge.useSpring = true;
            hinge.frequency = 6f;
            hinge.dampingRatio = 0.5f;
            hinge.useLimits = true;
            hinge.lowerAngle = -5f;
            hinge.upperAngle = 35f;
            body.collisionEnter += _ =>
            {
                contacts++;
                if (kick != 0f) body.AddTorque(kick);
            };
        }
    }

    [Fact]
    public void A_hinged_body_stays_on_its_pin_turns_when_kicked_and_springs_back_within_its_limits()
    {
        var rig = new Rig();
        var pin = rig.body.transform.position;
        // Degrees per second: one 0.02 s step would turn the pointer 100°, well past the upper
        // limit of 35°, so the peak shows whether the limit holds.
        rig.body.angularVelocity = 5000f;
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            rig.host.RunFrames(1);
            peak = MathF.Max(peak, rig.hinge.jointAngle);
            Assert.True(Vector3.Distance(pin, rig.body.transform.position) < 1e-4f, "left its pin at frame " + i);
        }
        Assert.Equal(35f, peak, 3);
        rig.host.RunSeconds(2f);
        Assert.True(MathF.Abs(rig.hinge.jointAngle) < 0.5f, "did not come back to rest: " + rig.hinge.jointAngle);
    }

    [Fact]
    public void The_pin_and_the_rest_angle_follow_the_parent()
    {
        var rig = new Rig();
        rig.board.position = new Vector3(-3, 0, 0);
        rig.board.localRotationZ = 90f;
        rig.host.RunSeconds(1f);
        // The board's quarter turn carries the local pin (0, 2.5) to (-2.5, 0), so it ends at
        // (-5.5, 0) in the world. The joint angle stays near zero because it is measured against
        // the parent.
        var expected = rig.board.TransformPoint(new Vector3(0, 2.5f, 0));
        Assert.True(Vector3.Distance(expected, rig.body.transform.position) < 1e-3f, rig.body.transform.position.ToString());
        Assert.Equal(90f, rig.body.transform.rotationZ, 1);
        Assert.True(MathF.Abs(rig.hinge.jointAngle) < 0.5f);
    }

    [Fact]
    public void Pegs_on_a_turning_disc_each_touch_the_pointer_once_per_pass_and_their_kick_deflects_it()
    {
        var rig = new Rig(pegs: 16, kick: 1f);
        float peak = 0f;
        // One full turn, clockwise, in 4 s: every peg passes under the tip once.
        rig.disc.LocalRotateTo(-360f, 4f, RotateMode.FastBeyond360, Ease.Linear);
        // Four seconds at 60 frames each, plus ten frames so that the last contact is not cut off.
        for (int i = 0; i < 60 * 4 + 10; i++)
        {
            rig.host.RunFrames(1);
            peak = MathF.Max(peak, rig.hinge.jointAngle);
        }
        // A deflected pointer swinging back must not count the same peg twice, so the total has to
        // match the number of pegs exactly.
        Assert.Equal(16, rig.contacts);
        Assert.True(peak > 3f, "the kicks did not deflect the pointer: " + peak);
    }
}
