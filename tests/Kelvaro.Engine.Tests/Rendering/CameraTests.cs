/*
 * Tests the camera's conversions between world points, viewport points, screen points and rays.
 * Viewport coordinates run from 0 to 1 with 0.5 in the middle, and the third component is the
 * depth along the camera's forward axis. The viewport calls are given an aspect ratio, while the
 * screen calls take theirs from the world's Screen module, so its size is set first.
 */
using System.Numerics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cameras made in one case are
    /// not present in another.
    /// </summary>
    private readonly World _world = new(new SteppedClock()) { RethrowCallbackErrors = true };

    private Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        SceneObject o = _world.CreateObject("camera");
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    public static TheoryData<string, Vector3, float, float> Placements => new()
    {
        // Camera at the origin looking along +Z: right is +X, up is +Y on the screen.
        { "ahead", new(0f, 0f, 10f), 0.5f, 0.5f },
        { "right", new(2f, 0f, 10f), 1f, 0.5f },
        { "left", new(-2f, 0f, 10f), -1f, 0.5f },
        { "above", new(0f, 2f, 10f), 0.5f, 1f },
        { "below", new(0f, -2f, 10f), 0.5f, -1f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_points_land_on_the_side_of_the_view_they_are_on(string where, Vector3 point, float x, float y)
    {
        // At depth 10 a 16:9 view 60 degrees tall reaches about 10.3 to the side, so a point 2 to
        // the right lands near x 0.6, clear of the 0.55 limit.
        Camera camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Vector3 v = camera.WorldToViewportPoint(point, 16f / 9f);
        // 1 and -1 stand for "past the middle on that side".
        Assert.True(x == 0.5f ? MathF.Abs(v.X - 0.5f) < 1e-5f : (x > 0.5f ? v.X > 0.55f : v.X < 0.45f), $"{where}: x {v.X}");
        Assert.True(y == 0.5f ? MathF.Abs(v.Y - 0.5f) < 1e-5f : (y > 0.5f ? v.Y > 0.55f : v.Y < 0.45f), $"{where}: y {v.Y}");
        Assert.Equal(10f, v.Z, 4);
    }

    [Fact]
    public void A_turned_camera_sees_through_its_own_forward()
    {
        // Yawed 90 degrees the camera looks along +X; a point down +X is dead ahead, one at +Z is to its left.
        Camera camera = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(11f, 2f, 3f));
        Vector3 ahead = camera.WorldToViewportPoint(new Vector3(21f, 2f, 3f), 1f);
        // This point has the same depth of 20 but lies 5 towards +Z, so a camera that ignored its
        // own rotation would put it elsewhere.
        Vector3 left = camera.WorldToViewportPoint(new Vector3(21f, 2f, 8f), 1f);
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(20f, ahead.Z, 3);
        Assert.True(left.X < 0.45f, $"x {left.X}");
    }

    [Theory]
    [InlineData(false, 0.2f, 0.7f)]
    [InlineData(false, 0.9f, 0.1f)]
    [InlineData(true, 0.25f, 0.8f)]
    public void A_viewport_ray_passes_back_through_the_same_viewport_point(bool orthographic, float x, float y)
    {
        Camera camera = MakeCamera(new Vector3(3f, 4f, -6f), new Vector3(0f, 1f, 2f));
        camera.Orthographic = orthographic;
        (Vector3 origin, Vector3 direction) = camera.ViewportPointToRay(new Vector2(x, y), 1.5f);
        // The direction must have unit length, so that the 25 below is a distance in world units.
        Assert.Equal(1f, direction.Length(), 4);
        Vector3 farther = origin + (direction * 25f);
        // The round trip needs the same aspect ratio both ways; with another one x would not come
        // back.
        Vector3 v = camera.WorldToViewportPoint(farther, 1.5f);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    [Fact]
    public void An_orthographic_view_is_as_tall_as_twice_its_size_whatever_the_distance()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        camera.Orthographic = true;
        camera.OrthographicSize = 4f;
        // Size 4 is half the height, so y 4 is the top edge, which is viewport 1. With aspect 2
        // the half width is 8, so x 8 is the right edge, even at ten times the depth.
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0f, 4f, 5f), 2f).Y, 4);
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(8f, 4f, 50f), 2f).X, 4);
    }

    [Fact]
    public void Screen_points_follow_the_screen_size()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Screen screen = _world.Module<Screen>();
        screen.SetSize(800, 600);
        // No aspect or size is passed here: 400 and 300 are half of the 800 by 600 just set on the
        // world's Screen.
        Vector3 centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        (Vector3 _, Vector3 direction) = camera.ScreenPointToRay(new Vector2(400f, 300f));
        Assert.True(Vector3.Distance(Vector3.UnitZ, direction) < 1e-4f);
    }
}
