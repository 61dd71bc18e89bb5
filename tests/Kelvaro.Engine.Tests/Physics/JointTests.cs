/*
 * Checks that a hinge stops a pushed door at its limits, and that a fixed joint holds a body up
 * until the joint is destroyed. Each test builds its own fixture, puts the joint on a single body,
 * steps the world and then reads the pose. The door's rotation is measured as yaw through MathX.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class JointTests
{
    [Theory]
    [InlineData(3f)]
    [InlineData(-3f)]
    public void A_hinge_stops_at_its_limit(float torqueSign)
    {
        var f = new PhysicsFixture();
        SceneObject door = f.Box("Door", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f));
        Rigidbody rb = door.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        HingeJoint hinge = door.AddComponent<HingeJoint>();
        // The door is 1 wide and centred at x = 0.5, so this local anchor puts the hinge on its
        // edge, at world (0, 1, 0).
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.MinAngle = -40f;
        hinge.MaxAngle = 60f;

        float reached = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Added again before each step, so the door is still pressed against the stop when the
            // final angles are read.
            rb.AddTorque(new Vector3(0, torqueSign, 0));
            f.World.RunFrame();
            float yaw = MathX.SignedYaw(door.Transform.Rotation);
            // Keeps the widest yaw with its sign, catching an overshoot that the final pose would
            // hide.
            reached = MathF.Abs(yaw) > MathF.Abs(reached) ? yaw : reached;
        }

        // Pushed on, the door swings to the limit on that side and rests there, turning about its hinge (the hinge
        // end stays put); it never swings more than a few degrees past the stop.
        float limit = torqueSign > 0 ? 60f : 40f;
        Assert.InRange(MathF.Abs(reached), limit - 1f, limit + 5f);
        Assert.InRange(MathF.Abs(MathX.SignedYaw(door.Transform.Rotation)), limit - 2f, limit + 2f);
        Assert.InRange(MathF.Abs(hinge.Angle), limit - 2f, limit + 2f);
        Vector3 hingeEnd = Vector3.Transform(new Vector3(-0.5f, 0, 0), door.Transform.LocalToWorldMatrix);
        Assert.True(Vector3.Distance(hingeEnd, new Vector3(0, 1, 0)) < 0.05f, $"hinge end at {hingeEnd}");
    }

    [Fact]
    public void A_fixed_joint_holds_a_body_against_gravity_until_it_is_destroyed()
    {
        var f = new PhysicsFixture();
        // No ground is made, so only the joint can hold the lamp up.
        SceneObject lamp = f.Box("Lamp", new Vector3(0, 5, 0), Vector3.One);
        lamp.AddComponent<Rigidbody>();
        FixedJoint joint = lamp.AddComponent<FixedJoint>();

        f.World.RunFrames(50);
        Assert.Equal(5f, lamp.Transform.Position.Y, 0.05f);

        f.World.Destroy(joint);
        f.World.RunFrames(50);
        Assert.False(joint.IsInSimulation);
        Assert.True(lamp.Transform.Position.Y < 2f, $"y = {lamp.Transform.Position.Y} {lamp.GetComponent<Rigidbody>()!.Velocity}");
    }
}

internal static class MathX
{
    /// <summary>Yaw in degrees in (-180, 180].</summary>
    public static float SignedYaw(Quaternion q)
    {
        Vector3 fwd = Vector3.Transform(Vector3.UnitX, q);
        // Z is negated because a positive turn about Y carries +X towards -Z: at 90 degrees fwd is
        // (0, 0, -1), and Atan2(1, 0) gives 90.
        return MathF.Atan2(-fwd.Z, fwd.X) * 180f / MathF.PI;
    }
}
