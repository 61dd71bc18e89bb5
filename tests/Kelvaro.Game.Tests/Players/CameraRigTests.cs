/*
 * Checks how the camera rig follows its target, gives way to anchors, shakes, vibrates and stays
 * above the ground. Most tests share a small world holding just a rig and a hero, advanced by a
 * stepped clock at 60 frames a second, so seconds convert exactly to frames. xUnit constructs the
 * class anew for each test, so no rig state carries over. The last test builds a full hero level
 * of its own instead.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Players;

public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// Errors thrown in callbacks are rethrown, so a failing component fails the test instead of
    /// going unnoticed.
    /// </summary>
    private readonly World _world = new(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
    private readonly CameraManager _rig;
    private readonly SceneObject _hero;

    /// <summary>
    /// World.Current is set before any object is created, so components that look it up on creation
    /// find this world.
    /// </summary>
    public CameraRigTests()
    {
        World.Current = _world;
        _rig = _world.CreateObject("rig").AddComponent<CameraManager>();
        _rig.dampTime = 0.1f;
        _hero = _world.CreateObject("hero");
        _rig.target = _hero.Transform;
    }

    /// <summary>
    /// Scenes are unloaded while World.Current is still set, and it is cleared last so the next
    /// test does not see this world.
    /// </summary>
    public void Dispose()
    {
        GameStatics.unloadScenes(_world);
        World.Current = null;
    }

    [Fact]
    public void A_clamp_anchor_holds_the_follow_point_inside_its_rectangle_while_height_follows_and_leaving_releases_it()
    {
        SceneObject zone = _world.CreateObject("zone");
        zone.Transform.Position = new Vector3(10f, 0f, 10f);
        CameraAnchor anchor = zone.AddComponent<CameraAnchor>();
        // Position and size relative to the zone: around (10, 10) it spans x 8 to 12 and z 7 to
        // 13. The hero at (30, 2, -5) is therefore held at x 12 and z 7, while the height of 2
        // passes through unclamped.
        anchor.boundingRectangle = new Vector4(-2f, -3f, 4f, 6f);
        _rig.setAnchor(anchor);
        _hero.Transform.Position = new Vector3(30f, 2f, -5f);

        _world.RunFrames(120);
        Assert.True(Vector3.Distance(new Vector3(12f, 2f, 7f), _rig.transform.Position) < 1e-3f, $"rig at {_rig.transform.Position}");

        _rig.clear();
        _world.RunFrames(120);
        Assert.True(Vector3.Distance(_hero.Transform.Position, _rig.transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(0.5f, 0.4f)]     // a target anchor blends in at 0.8 a second
    [InlineData(2f, 1f)]         // and stops once it is full
    public void A_target_anchor_pulls_the_view_toward_the_midpoint_at_its_blend_rate(float seconds, float progress)
    {
        SceneObject zone = _world.CreateObject("zone");
        CameraAnchor anchor = zone.AddComponent<CameraAnchor>();
        anchor.useTarget = true;
        anchor.target = _world.CreateObject("boss").Transform;
        _rig.setAnchor(anchor);

        // At 0.8 a second, 30 frames give 0.4. One frame adds about 0.0133, which is why the check
        // allows 0.014 above the goal.
        _world.RunFrames((int)MathF.Round(seconds * 60f));

        // A step may overshoot 1 by at most one frame's worth.
        Assert.InRange(_rig.anchorProgress, progress - 0.001f, progress + 0.014f);
        float inside = _rig.anchorProgress;
        _rig.clear();
        // Thirty frames at the same rate take off 0.4, measured from the value actually reached so
        // that an overshoot does not matter.
        _world.RunFrames(30);
        Assert.Equal(inside - 0.4f, _rig.anchorProgress, 3);   // and blends back out at the same rate
    }

    [Theory]
    [InlineData(true, 0.1f, 1)]    // vibrations closer together than 0.2 s are dropped
    [InlineData(true, 0.25f, 2)]
    [InlineData(false, 0.25f, 0)]  // with vibration off in the settings there are none
    public void Shakes_vibrate_no_more_often_than_the_vibration_delay(bool vibrationOn, float apart, int vibrations)
    {
        // A unique file per run keeps the stored settings of parallel or earlier runs out of this
        // one.
        string prefs = Path.Combine(Path.GetTempPath(), "kelvaro-rig-" + Guid.NewGuid().ToString("N") + ".json");
        // Camera shake is switched off in every row, so the counts also show that vibration does
        // not depend on it.
        var settings = new Config(new PreferenceStore(prefs)) { isVibrationEnabled = vibrationOn, isCameraShakeEnabled = false };
        _rig.inputData = new InputData { config = settings };
        DeviceVibration device = _world.Module<PlatformServices>().Vibration;
        // Requests is compared as a difference, so earlier requests to the device do not count.
        int before = device.Requests;

        _rig.shake();
        _world.RunFrames((int)MathF.Round(apart * 60f));
        _rig.shake();

        Assert.Equal(vibrations, _rig.vibrationCount);
        Assert.Equal(vibrations, device.Requests - before);
        File.Delete(prefs);
    }

    [Fact]
    public void An_anchor_switched_off_is_cleared_with_its_camera()
    {
        SceneObject zone = _world.CreateObject("zone");
        SceneObject cam = _world.CreateObject("zone camera");
        cam.SetActive(false);
        CameraAnchor anchor = zone.AddComponent<CameraAnchor>();
        anchor.virtualCamera = cam;
        _rig.setAnchor(anchor);
        Assert.True(cam.ActiveSelf);

        zone.SetActive(false);
        // The rig needs a frame to react to the anchor being switched off; it must then drop the
        // anchor and turn off the camera that setAnchor had turned on.
        _world.RunFrames(1);

        Assert.Null(_rig.anchor);
        Assert.False(cam.ActiveSelf);
    }

    [Fact]
    public void A_longer_shake_replaces_a_running_one_a_shorter_one_does_not_and_the_rig_comes_back_to_rest()
    {
        // Lets the rig settle first, since the final check compares with this rest position
        // exactly.
        _world.RunFrames(30);
        Vector3 rest = _rig.transform.Position;

        _rig.shake(0.5f, 0.3f);
        // Stronger but shorter: 0.1 s against the 0.3 s still running, so length decides and the
        // variation stays 0.5. The 0.5 s shake that follows does take over.
        _rig.shake(2f, 0.1f);
        Assert.Equal(0.5f, _rig.variation);
        _rig.shake(1f, 0.5f);
        Assert.Equal(1f, _rig.variation);
        // 45 frames are 0.75 s, longer than the 0.5 s shake, so the rig must be back at rest.
        _world.RunFrames(45);

        Assert.Equal(rest, _rig.transform.Position);
    }

    [Fact]
    public void The_rig_never_goes_below_the_ground()
    {
        _hero.Transform.Position = new Vector3(0f, -20f, 3f);
        _world.RunFrames(60);
        Assert.Equal(0f, _rig.transform.Position.Y);
    }

    [Fact]
    public void The_hero_joins_the_level_target_group_once_it_exists()
    {
        using var level = new HeroLevel();
        SceneObject groupObject = level.world.CreateObject("group", null, level.spawner!.SceneObject.Scene);
        // The group is off while it is built, so the adder starts with its weight set and the
        // first member already present.
        groupObject.SetActive(false);
        TargetGroup group = groupObject.AddComponent<TargetGroup>();
        SceneObject other = level.world.CreateObject("other");
        group.AddMember(other.Transform, 2f, 3f);
        TargetGroupPlayerAdder adder = groupObject.AddComponent<TargetGroupPlayerAdder>();
        adder.playerWeight = 1.5f;
        groupObject.SetActive(true);

        level.host.Step(2);

        // The hero is appended behind the existing member, which keeps its place, and carries the
        // adder's weight.
        Assert.Equal(2, group.Targets.Length);
        Assert.Same(other.Transform, group.Targets[0].Object);
        Assert.Same(level.hero.transform, group.Targets[1].Object);
        Assert.Equal(1.5f, group.Targets[1].Weight);
    }
}
