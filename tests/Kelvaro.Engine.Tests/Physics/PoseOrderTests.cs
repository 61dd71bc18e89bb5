using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>
/// After a step every body's pose is written to its transform. A body whose transform hangs under another body's (a
/// blade carried by its hero) is moved again when the one above it is written after it, so the writes go in the
/// bodies' order of registration (the carrier, made first, before its blade), not in the order the physics library
/// keeps its awake bodies in, which follows what slept and woke before.
/// </summary>
public sealed class PoseOrderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_under_another_ends_the_step_at_its_own_pose_whatever_slept_and_woke_before(bool carrierSleptAndWoke)
    {
        var f = new PhysicsFixture();
        SceneObject hero = f.Ball("Hero", Vector3.Zero);
        Rigidbody carrier = hero.GetComponent<Rigidbody>()!;
        carrier.UseGravity = false;
        SceneObject blade = f.World.CreateObject("Blade", hero.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        blade.AddComponent<SphereCollider>().Radius = 0.2f;
        Rigidbody carried = blade.AddComponent<Rigidbody>();
        carried.UseGravity = false;
        f.World.RunFrame();
        if (carrierSleptAndWoke)
        {
            // Woken again, the carrier comes after the blade among the library's awake bodies.
            carrier.Sleep();
            f.World.RunFrame();
            carrier.WakeUp();
            f.World.RunFrame();
        }

        carrier.Velocity = new Vector3(5f, 0f, 0f);
        f.World.RunFrame();

        Assert.Equal(0.1f, hero.Transform.Position.X, 4);
        Assert.True(Vector3.Distance(carried.Position, blade.Transform.Position) < 1e-5f, $"the blade's transform is at {blade.Transform.Position}, its body at {carried.Position}");
    }
}
