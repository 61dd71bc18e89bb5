/*
 * Runs a moving body with a child through three frames and compares where the recording renderer
 * saw them with where the body's transform stands. The same scene is run with interpolation on and
 * off, and only the expected lag differs. The child has no body of its own, so it has to take the
 * lag from its parent.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class InterpolatedPoseTests
{
    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, -0.1f)]
    [InlineData(RigidbodyInterpolation.None, 0f)]
    public void A_body_and_its_children_are_drawn_between_the_last_two_physics_steps_when_it_interpolates(RigidbodyInterpolation mode, float lag)
    {
        // Frames of 0.03 s over steps of 0.02 s: after three frames, half a step is left over.
        var world = new World(new SteppedClock(0.03)) { RethrowCallbackErrors = true };
        world.Module<RecordingRenderer>();
        SceneObject cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -20f);
        cameraObject.AddComponent<Camera>();
        SceneObject glider = world.CreateObject("Glider");
        glider.AddComponent<SphereCollider>();
        glider.AddComponent<MeshRenderer>().Primitive = PrimitiveMesh.Sphere;
        SceneObject wing = world.CreateObject("Wing", glider.Transform);
        wing.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        wing.AddComponent<MeshRenderer>();
        Rigidbody body = glider.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.Interpolation = mode;
        // At 10 units a second a step of 0.02 s moves the body 0.2 units. Three frames make 0.09
        // s, which is four steps and 0.01 s over, so the interpolated pose is half a step, 0.1
        // units, behind the last one.
        body.Velocity = new Vector3(10f, 0f, 0f);
        world.RunFrames(3);
        RecordingRenderer r = world.Module<RecordingRenderer>();
        float x = glider.Transform.Position.X;
        Assert.Equal(x + lag, r.DrawsOf("Glider").Single().Position.X, 2);
        Vector3 w = r.DrawsOf("Wing").Single().Position;
        Assert.Equal(x + lag, w.X, 2);
        Assert.Equal(1f, w.Y, 3);
    }
}
