/*
 * Checks which virtual camera a brain makes live, how it blends between two of them, and how
 * following, aiming, group framing, mixing and extensions shape the pose given to the real camera.
 * The tests build a small world with one brain, add virtual cameras and targets, run frames of 0.1
 * s and read the brain's transform or its camera's field of view. Choices and poses are worked out
 * during a world frame, so a change to a camera or target is visible on the brain only after the
 * next RunFrame.
 */
using System.Numerics;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Cameras;

public sealed class VirtualCameraTests
{
    /// <summary>
    /// Holds the world and the main camera with its brain. Errors thrown in engine callbacks are
    /// rethrown, so a failing behaviour fails the test instead of leaving a wrong pose behind.
    /// </summary>
    private sealed class Rig
    {
        public readonly World World = new(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        public readonly CameraBrain Brain;

        public Rig()
        {
            SceneObject main = World.CreateObject("Main Camera");
            main.Tag = Engine.Rendering.Camera.MainCameraTag;
            main.AddComponent<Engine.Rendering.Camera>();
            Brain = main.AddComponent<CameraBrain>();
        }

        public VirtualCamera Camera(string name, Vector3 position, int priority = 10, bool active = true)
        {
            SceneObject o = World.CreateObject(name);
            o.Transform.Position = position;
            VirtualCamera c = o.AddComponent<VirtualCamera>();
            c.Priority = priority;
            // Position and priority are set before the camera is switched on or off, and no frame
            // runs in between, so the brain never picks from a half-configured camera. One made
            // inactive stays out of the contest until a test activates it.
            o.SetActive(active);
            return c;
        }
    }

    /// <summary>
    /// Both time scales expect the same numbers, so the brain's default is to blend on unscaled
    /// time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_camera_of_higher_priority_takes_over_with_the_default_blend_on_unscaled_time(float timeScale)
    {
        var rig = new Rig();
        rig.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        VirtualCamera gameplay = rig.Camera("Gameplay", new Vector3(0, 0, 0));
        VirtualCamera show = rig.Camera("Show", new Vector3(10, 0, 0), priority: 20, active: false);
        rig.World.RunFrame();
        Assert.Same(gameplay, rig.Brain.ActiveVirtualCamera);
        // The first camera to go live is cut to, since there is nothing to blend from.
        Assert.False(rig.Brain.IsBlending);

        rig.World.Time.TimeScale = timeScale;
        show.SceneObject.SetActive(true);
        var xs = new List<float>();
        var blending = new List<bool>();
        for (int i = 0; i < 12; i++)
        {
            rig.World.RunFrame();
            xs.Add(rig.Brain.Transform.Position.X);
            blending.Add(rig.Brain.IsBlending);
        }
        Assert.Same(show, rig.Brain.ActiveVirtualCamera);
        // A 1 s linear blend at 0.1 s frames: nine frames part way, then there.
        Assert.Equal([true, true, true, true, true, true, true, true, true, false, false, false], blending);
        // The blend already advances in the frame that starts it: 0.1 s of 1 s over 10 units gives
        // 1 after the first frame, 5 after the fifth and 10 after the tenth.
        Assert.Equal(1f, xs[0], 3);
        Assert.Equal(5f, xs[4], 3);
        Assert.Equal(10f, xs[9], 3);
    }

    [Fact]
    public void Scaled_blends_stop_at_time_scale_zero_and_a_lower_priority_camera_does_not_take_the_view()
    {
        var rig = new Rig();
        rig.Brain.IgnoreTimeScale = false;
        rig.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1f);
        rig.Camera("Gameplay", Vector3.Zero, priority: 10);
        VirtualCamera low = rig.Camera("Low", new Vector3(5, 0, 0), priority: 5);
        VirtualCamera show = rig.Camera("Show", new Vector3(10, 0, 0), priority: 20, active: false);
        rig.World.RunFrame();
        Assert.NotSame(low, rig.Brain.ActiveVirtualCamera);

        rig.World.Time.TimeScale = 0f;
        show.SceneObject.SetActive(true);
        // Thirty frames are 3 s of unscaled time, three times the blend's length, yet the view
        // must not have left 0. The blend counts as started, so IsBlending stays true until scaled
        // time runs again.
        rig.World.RunFrames(30);
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(0f, rig.Brain.Transform.Position.X, 3);
        rig.World.Time.TimeScale = 1f;
        // Eleven frames give 1.1 s, one more than the blend needs, so rounding in the added steps
        // cannot leave it unfinished.
        rig.World.RunFrames(11);
        Assert.False(rig.Brain.IsBlending);
    }

    [Fact]
    public void Custom_blends_match_the_pair_first_then_any_camera_and_a_cut_switches_at_once()
    {
        var settings = new CameraBlenderSettings();
        var toShow = new CameraBlendDefinition(CameraBlendStyle.Linear, 0.5f);
        var fromDeath = new CameraBlendDefinition(CameraBlendStyle.EaseOut, 3f);
        settings.Blends.Add(new CameraCustomBlend(CameraBlenderSettings.AnyCamera, "Show", toShow));
        settings.Blends.Add(new CameraCustomBlend("Death", CameraBlenderSettings.AnyCamera, fromDeath));
        var cut = CameraBlendDefinition.Cut;
        settings.Blends.Add(new CameraCustomBlend("Reset", "Gameplay", cut));
        Assert.Same(toShow, settings.Find("Gameplay", "Show"));
        // Both wildcard entries fit Death to Show. The one that names the incoming camera wins; it
        // is also first in the list, so reordering the entries may change what this line proves.
        Assert.Same(toShow, settings.Find("Death", "Show"));
        Assert.Same(fromDeath, settings.Find("Death", "Gameplay"));
        Assert.Same(cut, settings.Find("Reset", "Gameplay"));
        // Entries have a direction: Reset to Gameplay does not serve Gameplay to Reset, and with
        // no match Find returns null.
        Assert.Null(settings.Find("Gameplay", "Reset"));

        var rig = new Rig();
        rig.Brain.CustomBlends = settings;
        VirtualCamera reset = rig.Camera("Reset", new Vector3(3, 0, 0), priority: 30);
        rig.Camera("Gameplay", new Vector3(-3, 0, 0));
        rig.World.RunFrame();
        // Switching off the camera of priority 30 leaves Gameplay as the only candidate. The
        // custom cut must bring the view to -3 within that same frame.
        reset.SceneObject.SetActive(false);
        rig.World.RunFrame();
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(-3f, rig.Brain.Transform.Position.X, 4);
    }

    [Fact]
    public void A_follow_camera_keeps_its_offset_with_damping_and_a_look_at_camera_faces_its_target()
    {
        var rig = new Rig();
        SceneObject hero = rig.World.CreateObject("Hero");
        VirtualCamera cam = rig.Camera("Follow", Vector3.Zero);
        cam.Follow = hero.Transform;
        cam.LookAt = hero.Transform;
        cam.FollowOffset = new Vector3(0, 5, -10);
        cam.Damping = new Vector3(1f, 0f, 1f);
        rig.World.RunFrame();
        // The first frame lands exactly on the offset; damping applies only to later movement of
        // the target.
        Assert.Equal(new Vector3(0, 5, -10), rig.Brain.Transform.Position);

        hero.Transform.Position = new Vector3(10, 0, 0);
        rig.World.RunFrame();
        float x = rig.Brain.Transform.Position.X;
        // With damping of 1 on X, one frame covers part of the 10 units, neither none nor all.
        // Twenty more frames bring it to within a rounding of 10.
        Assert.InRange(x, 1f, 9f);
        rig.World.RunFrames(20);
        Assert.Equal(10f, rig.Brain.Transform.Position.X, 1);
        Vector3 toHero = Vector3.Normalize(hero.Transform.Position - rig.Brain.Transform.Position);
        Assert.True(Vector3.Dot(rig.Brain.Transform.Forward, toHero) > 0.999f);
    }

    [Fact]
    public void A_blend_between_two_cameras_on_the_same_target_keeps_it_straight_ahead()
    {
        var rig = new Rig();
        rig.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1f);
        SceneObject hero = rig.World.CreateObject("Hero");
        hero.Transform.Position = new Vector3(0, 1, 0);
        VirtualCamera wide = rig.Camera("Wide", Vector3.Zero);
        wide.Follow = wide.LookAt = hero.Transform;
        wide.FollowOffset = new Vector3(0, 9, -14);
        VirtualCamera close = rig.Camera("Close", Vector3.Zero, priority: 20, active: false);
        close.Follow = close.LookAt = hero.Transform;
        close.FollowOffset = new Vector3(6, 2.5f, 3);
        rig.World.RunFrame();
        close.SceneObject.SetActive(true);
        // The 1 s blend is under way for nine frames and done on the tenth, so the loop stops at
        // nine for IsBlending to hold throughout. The two offsets lie on opposite sides of the
        // hero in Z, where blending position and rotation separately could swing the view off the
        // target.
        for (int i = 0; i < 9; i++)
        {
            rig.World.RunFrame();
            Assert.True(rig.Brain.IsBlending);
            Vector3 toHero = Vector3.Normalize(hero.Transform.Position - rig.Brain.Transform.Position);
            Assert.True(Vector3.Dot(rig.Brain.Transform.Forward, toHero) > 0.9999f, $"frame {i}: the hero left the middle of the view");
        }
    }

    private sealed class LateMover : Behaviour
    {
        protected internal override void LateUpdate() => Transform.Position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void The_brain_runs_after_end_of_frame_callbacks_so_a_rig_moved_there_is_followed_the_same_frame()
    {
        var rig = new Rig();
        SceneObject follow = rig.World.CreateObject("Rig point");
        follow.AddComponent<LateMover>();
        VirtualCamera cam = rig.Camera("Gameplay", Vector3.Zero);
        cam.Follow = follow.Transform;
        cam.FollowOffset = Vector3.Zero;
        rig.World.RunFrames(3);
        // The rig point moves one unit in each LateUpdate, so it stands at 3 after three frames. A
        // brain that ran before LateUpdate would still be at 2.
        Assert.Equal(3f, rig.Brain.Transform.Position.X, 4);
    }

    [Fact]
    public void A_target_group_stands_for_its_weighted_centre_with_room_for_member_radii()
    {
        var rig = new Rig();
        SceneObject groupObject = rig.World.CreateObject("Group");
        TargetGroup group = groupObject.AddComponent<TargetGroup>();
        Assert.True(group.IsEmpty);
        SceneObject a = rig.World.CreateObject("A");
        SceneObject b = rig.World.CreateObject("B");
        b.Transform.Position = new Vector3(8, 0, 0);
        group.AddMember(a.Transform, 1f, 0.5f);
        group.AddMember(b.Transform, 3f, 1f);
        // Adding a member a second time changes nothing: the count stays 2 and the weight stays 3.
        // A weight of 9 would move the centre to 7.2 instead of 8 × 3 / 4 = 6.
        group.AddMember(b.Transform, 9f, 9f);
        Assert.Equal(2, group.Targets.Length);
        Assert.Equal(new Vector3(6, 0, 0), group.Center);
        // The radius reaches the farthest edge of a member from the centre: A gives 6 + 0.5 = 6.5
        // and B only 2 + 1 = 3.
        Assert.Equal(6.5f, group.Radius, 4);

        VirtualCamera cam = rig.Camera("Group cam", Vector3.Zero);
        cam.Follow = groupObject.Transform;
        cam.FollowOffset = new Vector3(0, 0, -4);
        rig.World.RunFrame();
        Assert.Equal(new Vector3(6, 0, -4), rig.Brain.Transform.Position);
        group.RemoveMember(b.Transform);
        // No frame runs after the removal, so the centre has to reflect the current members when
        // it is read.
        Assert.Equal(Vector3.Zero, group.Center);
    }

    /// <summary>
    /// The angle is 2 × atan(radius / (0.8 × distance)). A spread of 4 has radius 2, so 2 × atan(2
    /// / 8) = 28.07 degrees. A spread of 20 would need about 103 and is held at 90; a spread of 1
    /// would need about 7 and is held at 10, as is an empty spread of 0.
    /// </summary>
    [Theory]
    // members spread along x, expected field of view (the group's sphere fills 80 % of a camera 10 units away)
    [InlineData(4f, 28.07f)]
    [InlineData(8f, 53.13f)]
    [InlineData(20f, 90f)]
    [InlineData(1f, 10f)]
    [InlineData(0f, 10f)]
    public void A_group_framing_camera_widens_its_view_until_the_whole_group_fits(float spread, float expectedFov)
    {
        var rig = new Rig();
        TargetGroup group = rig.World.CreateObject("Group").AddComponent<TargetGroup>();
        SceneObject a = rig.World.CreateObject("A");
        SceneObject b = rig.World.CreateObject("B");
        a.Transform.Position = new Vector3(-spread / 2f, 0, 10);
        b.Transform.Position = new Vector3(spread / 2f, 0, 10);
        group.AddMember(a.Transform, 1f, 0f);
        group.AddMember(b.Transform, 1f, 0f);
        VirtualCamera cam = rig.Camera("Framer", Vector3.Zero);
        cam.LookAt = group.Transform;
        cam.FrameGroup = true;
        rig.World.RunFrame();
        Assert.Equal(expectedFov, rig.Brain.GetComponent<Engine.Rendering.Camera>()!.FieldOfView, 1);
    }

    [Fact]
    public void A_mixing_camera_blends_its_children_by_weight_and_they_are_never_live_alone()
    {
        var rig = new Rig();
        SceneObject mixObject = rig.World.CreateObject("Mix");
        MixingCamera mix = mixObject.AddComponent<MixingCamera>();
        for (int i = 0; i < 6; i++)
        {
            SceneObject child = rig.World.CreateObject($"Child{i}", mixObject.Transform);
            child.Transform.Position = new Vector3(i * 10, 0, 0);
            // The children's priority of 100 would win the view if they competed by themselves, so
            // the check on the active camera proves that their parent speaks for them.
            child.AddComponent<VirtualCamera>().Priority = 100;
            // Sets every child to 0 first, so that only the two weights given below count: 0.75 ×
            // 20 + 0.25 × 30 = 22.5.
            mix.SetWeight(i, 0f);
        }
        mix.SetWeight(2, 0.75f);
        mix.SetWeight(3, 0.25f);
        rig.World.RunFrame();
        Assert.Same(mix, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(22.5f, rig.Brain.Transform.Position.X, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => mix.SetWeight(6, 1f));
    }

    /// <summary>
    /// Records the stages it is called for and lifts the pose by 2 in the Aim stage alone, so that
    /// the lift is applied once per pass through the stages.
    /// </summary>
    private sealed class LiftAfterAim : VirtualCameraExtension
    {
        public readonly List<CameraStage> Stages = [];

        public override void PostPipelineStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Stages.Add(stage);
            if (stage == CameraStage.Aim)
            {
                state.PositionCorrection += new Vector3(0, 2, 0);
            }
        }
    }

    [Fact]
    public void An_extension_adjusts_the_final_pose_after_aiming_without_moving_the_raw_pose()
    {
        var rig = new Rig();
        SceneObject target = rig.World.CreateObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        VirtualCamera cam = rig.Camera("Cam", Vector3.Zero);
        cam.LookAt = target.Transform;
        LiftAfterAim lift = cam.SceneObject.AddComponent<LiftAfterAim>();
        rig.World.RunFrames(2);
        // After two frames the lift is still 2 and not 4, so corrections start afresh each frame.
        // The virtual camera's own transform stays at zero because the correction is kept apart
        // from its raw position.
        Assert.Equal(new Vector3(0, 2, 0), rig.Brain.Transform.Position);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        // Two frames record more than one pass, so only the first four entries are compared.
        Assert.Equal([CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize], lift.Stages.Take(4));
    }
}
