/*
 * Tests a ground shadow disc in two ways: by calling Falloff directly for its numbers, and by
 * stepping a small world and reading what the recording renderer drew. The second way needs a
 * camera, a collider under the hero and frames run before each look at the last frame. Moving the
 * hero off the collider must then make the disc vanish.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class BlobShadowTests
{
    [Theory]
    // height above the ground; the disc's size factor and opacity (radius 0.5, opacity 0.6, gone at 8)
    [InlineData(0f, 1f, 0.6f)]
    [InlineData(2f, 0.875f, 0.45f)]
    [InlineData(4f, 0.75f, 0.3f)]
    [InlineData(8f, 0.5f, 0f)]
    [InlineData(12f, 0.5f, 0f)]
    public void The_disc_shrinks_and_fades_with_height(float height, float scale, float alpha)
    {
        // The expected values fall linearly and stop at MaxDistance: at height 2 the fraction is
        // 2/8, so the size is 1 - 0.5 * 0.25 = 0.875 and the opacity 0.6 * 0.75 = 0.45.
        var shadow = new BlobShadow { Opacity = 0.6f, MaxDistance = 8f };
        (float s, float a) = shadow.Falloff(height);
        Assert.Equal(scale, s, 4);
        Assert.Equal(alpha, a, 4);
    }

    [Fact]
    public void A_shadow_lies_on_the_ground_below_its_object_and_is_gone_past_the_edge()
    {
        var world = new World(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
        world.Module<RecordingRenderer>();
        SceneObject cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        cameraObject.AddComponent<Camera>();
        SceneObject ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // A box 1 high centred at y -0.5 has its top at y 0, so the hero at y 2 has a height of 2.
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        SceneObject hero = world.CreateObject("Hero");
        hero.Transform.Position = new Vector3(1f, 2f, 1f);
        BlobShadow shadow = hero.AddComponent<BlobShadow>();
        shadow.Radius = 0.5f;
        world.RunFrames(2);
        // The hero has no mesh renderer, so a draw recorded under its object is the disc.
        RecordedDraw disc = Assert.Single(world.Module<RecordingRenderer>().LastFrame, d => d.Object == hero);
        Assert.Equal(2f, shadow.Height, 2);
        Assert.Equal(1f, disc.Position.X, 3);
        Assert.Equal(BlobShadow.LiftAboveGround, disc.Position.Y, 2);
        Assert.Equal(1f, disc.Position.Z, 3);
        Assert.True(disc.Color.A is > 0f and < 0.55f);
        // The ground ends at x 5, so nothing lies below x 20 and Height turns negative.
        hero.Transform.Position = new Vector3(20f, 2f, 0f);
        world.RunFrames(2);
        Assert.DoesNotContain(world.Module<RecordingRenderer>().LastFrame, d => d.Object == hero);
        Assert.True(shadow.Height < 0f);
    }
}
