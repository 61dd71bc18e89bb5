/*
 * Exercises scene components one at a time in a small world that holds only a main camera and a
 * BehaviorManager besides the objects under test. The constructor makes that world current and
 * starts recording the log; each test then places its objects, runs a few fixed frames or toggles
 * activity, and reads the resulting transform, colour, material or log lines. Dispose takes back
 * the two process-wide registrations, so the next test starts without them. Directions are
 * compared by distance with a tolerance of 1e-4, because they come out of rotation arithmetic.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Visuals;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Tests.Core;

/// <summary>The small components designers put on scene objects: facing the camera, lying on the ground, recolouring, fog feed.</summary>
public sealed class SceneComponentTests : IDisposable
{
    /// <summary>
    /// The stepped clock moves a sixtieth of a second per frame, which keeps frame counts
    /// repeatable. Rethrowing makes an exception inside a component callback fail the test instead
    /// of only being logged.
    /// </summary>
    private readonly World _world = new(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
    private readonly RecordingLogSink _log = new();
    private readonly Camera _camera;

    /// <summary>
    /// The world becomes current before any object is created, and the camera carries the main
    /// camera tag before any component under test exists.
    /// </summary>
    public SceneComponentTests()
    {
        World.Current = _world;
        Log.AddSink(_log);
        SceneObject camera = _world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        _camera = camera.AddComponent<Camera>();
        _world.CreateObject("BehaviorManager").AddComponent<BehaviorManager>();
    }

    /// <summary>
    /// The log's sinks and the current world are static, so a leftover sink would go on recording
    /// the entries of later tests.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_log);
        World.Current = null;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(80f)]
    [InlineData(-60f)]
    public void A_billboard_turned_by_the_camera_direction_stays_upright_whatever_the_cameras_pitch(float pitch)
    {
        // The camera's height of 9 must drop out: from a sign at the origin the expected forward
        // is (4, 0, -6) normalised, about (0.555, 0, -0.832). The pitch varies by row while the
        // expected direction does not.
        _camera.Transform.Position = new Vector3(4f, 9f, -6f);
        _camera.Transform.EulerAngles = new Vector3(pitch, 30f, 0f);
        SceneObject sign = _world.CreateObject("sign");
        sign.AddComponent<Billboard>().method = Billboard.Methods.CameraDirection;

        _world.RunFrames(1);

        Assert.True(Vector3.Distance(Vector3.UnitY, sign.Transform.Up) < 1e-4f, $"up is {sign.Transform.Up}");
        Vector3 toCamera = Vector3.Normalize(new Vector3(4f, 0f, -6f));
        Assert.True(Vector3.Distance(toCamera, sign.Transform.Forward) < 1e-4f, $"forward is {sign.Transform.Forward}");
    }

    [Fact]
    public void Billboards_look_at_or_copy_the_camera_and_can_turn_their_face_round()
    {
        _camera.Transform.Position = new Vector3(0f, 10f, -10f);
        _camera.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        SceneObject look = _world.CreateObject("look");
        look.AddComponent<Billboard>().method = Billboard.Methods.LookAt;
        SceneObject copy = _world.CreateObject("copy");
        copy.AddComponent<Billboard>().method = Billboard.Methods.CopyRotation;
        SceneObject back = _world.CreateObject("back");
        Billboard inverted = back.AddComponent<Billboard>();
        inverted.method = Billboard.Methods.CameraDirection;
        inverted.invertForward = true;

        _world.RunFrames(1);

        // LookAt keeps the height difference, so its forward tilts up to about (0, 0.707, -0.707).
        // CameraDirection flattens the same offset to (0, 0, -1), and invertForward turns that
        // into +Z.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, 10f, -10f)), look.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(_camera.Transform.Forward, copy.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, back.Transform.Forward) < 1e-4f, $"forward is {back.Transform.Forward}");
    }

    [Theory]
    [InlineData(false, 0.05f, 0.05f)]     // without a parent the height is exactly the offset
    [InlineData(true, 0.05f, 3.05f)]      // with one, the parent's height plus the offset
    public void A_ground_decal_lies_flat_at_its_height_and_keeps_its_own_place_across(bool withParent, float offset, float height)
    {
        SceneObject body = _world.CreateObject("body");
        body.Transform.Position = new Vector3(2f, 3f, 5f);
        SceneObject decal = _world.CreateObject("shadow");
        decal.Transform.SetParent(body.Transform, false);
        decal.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        SnapGround snap = decal.AddComponent<SnapGround>();
        snap.offset = offset;
        // This reference only supplies the height. The decal stays a transform child of the body
        // in both rows, which is why it still follows the body across.
        snap.parent = withParent ? body.Transform : null;

        // The body moves after the component is added, so a position remembered from set-up would
        // fail. Across, the decal lands at x = 2 + 0.5 and z = 7; its height is 0.05 alone or 3 +
        // 0.05.
        body.Transform.Position = new Vector3(2f, 3f, 7f);
        _world.RunFrames(2);

        Vector3 p = decal.Transform.Position;
        Assert.Equal(height, p.Y, 4);
        Assert.Equal((2.5f, 7f), (p.X, p.Z));
        Assert.True(Vector3.Distance(Vector3.UnitY, decal.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_flat_marker_lies_down_with_its_up_along_world_forward()
    {
        SceneObject marker = _world.CreateObject("marker");
        marker.AddComponent<FixedRotation>();
        _world.RunFrames(1);
        Assert.True(Vector3.Distance(Vector3.UnitZ, marker.Transform.Up) < 1e-4f, $"up is {marker.Transform.Up}");
    }

    [Fact]
    public void Painting_white_gives_the_mesh_back_the_colours_it_was_made_with()
    {
        SceneObject prop = _world.CreateObject("prop");
        // Kept inactive until the mesh colours and the target colour are set, so the component
        // first becomes active with both in place.
        prop.SetActive(false);
        MeshRenderer renderer = prop.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveMesh.Box;
        Mesh own = renderer.OwnMesh!;
        // Red alternates between 0 and 1 from vertex to vertex, so restoring one uniform colour
        // could not pass for restoring the originals.
        Color[] made = [.. Enumerable.Range(0, own.Vertices.Length).Select(i => new Color(i % 2, 0.5f, 0.25f, 1f))];
        own.Colors = made;
        ChangeVertexColor recolour = prop.AddComponent<ChangeVertexColor>();
        recolour.color = new Color(0f, 1f, 0f, 1f);
        prop.SetActive(true);
        Assert.All(own.Colors!, c => Assert.Equal(new Color(0f, 1f, 0f, 1f), c));

        // The alpha goes to the mesh only; the component's own colour field keeps its alpha of 1.
        recolour.setAlpha(0.5f);
        Assert.All(own.Colors!, c => Assert.Equal(new Color(0f, 1f, 0f, 0.5f), c));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), recolour.color);

        // White acts as the signal to restore: the vertices get their first colours back and are
        // not painted white.
        recolour.setColor(Color.White);
        Assert.Equal(made, own.Colors);
    }

    [Fact]
    public void The_fog_feed_writes_the_fog_settings_once_and_the_height_only_when_it_changes()
    {
        var ground = new Material("ground", Color.White);
        var path = new Material("path", Color.White);
        SceneObject hero = _world.CreateObject("hero");
        hero.SetActive(false);
        MaterialSetPosition feed = hero.AddComponent<MaterialSetPosition>();
        // The null entry checks that a gap in the material list is skipped without an exception.
        feed.matList = [ground, null];
        feed.pathMaterial = path;
        feed.fogData = new LevelFogData { topColor = new Color(0.6f, 0.8f, 1f), bottomColor = new Color(0.2f, 0.4f, 0.8f), pathColor = new Color(0.8f, 0.7f, 0.5f), offset = -1f, distance = 90f, fadeSize = 6f };
        hero.Transform.Position = new Vector3(0f, 2f, 0f);
        // Activation alone must write the settings, since no frame runs before the asserts below.
        hero.SetActive(true);

        Assert.Equal((new Color(0.6f, 0.8f, 1f), new Color(0.2f, 0.4f, 0.8f)), (ground.GetColor(MaterialProperties.FogColorTop), ground.GetColor(MaterialProperties.FogColorBottom)));
        Assert.Equal((-1f, 90f, 6f, 2f), (ground.GetFloat(MaterialProperties.FogOffset), ground.GetFloat(MaterialProperties.FogDistance), ground.GetFloat(MaterialProperties.FogFadeSize), ground.GetFloat(MaterialProperties.TargetPosition)));
        Assert.Equal(new Color(0.8f, 0.7f, 0.5f), path.Color);

        // Counted from here because activation has already written the height. Three frames at the
        // new height of 2.5 may add only one write.
        int writes = feed.heightWrites;
        hero.Transform.Position = new Vector3(5f, 2f, 3f);   // moving on the flat writes nothing
        _world.RunFrames(10);
        Assert.Equal(writes, feed.heightWrites);

        hero.Transform.Position = new Vector3(5f, 2.5f, 3f);
        _world.RunFrames(3);
        Assert.Equal(writes + 1, feed.heightWrites);
        Assert.Equal(2.5f, ground.GetFloat(MaterialProperties.TargetPosition));
    }

    /// <summary>
    /// The tolerance scales with the values: near 2 a gap of about 0.000001 passes and 0.00001 does
    /// not. A fixed tolerance would call 0 and 1e-30 equal, which the last row forbids, while 0
    /// against 0 must still match.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, true)]
    [InlineData(2f, 2.000001f, true)]
    [InlineData(2f, 2.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Heights_are_the_same_within_a_millionth(float a, float b, bool same)
        => Assert.Equal(same, MaterialSetPosition.approximately(a, b));

    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", false, 1)]
    [InlineData("PowerVR Rogue GE8322", true, 2)]
    [InlineData("PowerVR Rogue GE8320", true, 2)]
    public void The_driver_guard_stays_only_on_the_two_faulty_devices(string device, bool stays, int lines)
    {
        // The device name is set before the guard is added, so the guard finds it whenever it
        // looks.
        _world.Module<PlatformServices>().Device.GraphicsDevice = device;
        SceneObject o = _world.CreateObject("guard");
        FIX_8322 guard = o.AddComponent<FIX_8322>();

        _world.RunFrames(2);

        Assert.Equal(stays, !guard.IsDestroyed);
        Assert.Equal(stays, guard.flushing);
        // Every device gets the line naming it. A device on which the guard stays gets one more,
        // hence 2 against 1.
        Assert.Equal(lines, _log.Entries.Count(e => e.Message.StartsWith("[VSK]", StringComparison.Ordinal)));
        Assert.Contains(_log.Entries, e => e.Message == $"[VSK] Graphics: {device}");
    }

    [Fact]
    public void A_hinged_part_switched_off_waits_in_its_set_up_pose_and_comes_back_where_it_left()
    {
        SceneObject door = _world.CreateObject("door");
        door.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // The pose at this moment, (1, 0, 0) without rotation, is the set-up pose. The changes
        // below stand in for the hinge swinging the door during play.
        HingeJointFix fix = door.AddComponent<HingeJointFix>();
        door.Transform.LocalPosition = new Vector3(1.4f, 0f, 0.3f);
        door.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

        door.SetActive(false);
        Assert.Equal(new Vector3(1f, 0f, 0f), door.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);

        // Switching on brings back the pose held at switch-off, not the set-up pose. A frame is
        // run before the check, and by then the hasDisabled mark must be cleared.
        door.SetActive(true);
        _world.RunFrames(1);
        Assert.False(fix.hasDisabled);
        Assert.Equal(new Vector3(1.4f, 0f, 0.3f), door.Transform.LocalPosition);
    }

    [Fact]
    public void Handheld_only_objects_are_removed_on_the_desktop()
    {
        SceneObject joystick = _world.CreateObject("touch joystick");
        joystick.AddComponent<MobileOnly>();
        _world.RunFrames(1);
        // The whole object has to go, not just the MobileOnly component on it.
        Assert.True(joystick.IsDestroyed);
    }
}
