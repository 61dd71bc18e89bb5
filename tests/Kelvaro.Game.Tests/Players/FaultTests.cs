/*
 * Exercises limits and interruptions: sword stats with no length range, a camera damp time of zero
 * or less, camera shows cut short by a reset, and triggers that vanish around the hero. The load
 * and camera tests build a small World of their own and step it by hand, while the trigger test
 * uses a full HeroLevel. The freeze count in TimeManager is shared by several holders, so the
 * camera tests take one freeze of their own first and check that it survives.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Players;

/// <summary>Counts what the hero tells it.</summary>
public sealed class StayCounter : TriggerAction
{
    public int enters { get; private set; }

    public int stays { get; private set; }

    public override void triggerEnter(Collider? other, SceneObject target) => enters++;

    public override void triggerStay(Collider? other, SceneObject target) => stays++;
}

/// <summary>The sound behaviour in the places where a careless build would divide by zero, recurse, hang or overwrite a save.</summary>
public sealed class FaultTests : IDisposable
{
    /// <summary>
    /// Unique to each test instance, so parallel runs do not collide. Only the load test creates
    /// the folder, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-hero-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
        // World.Current is global and would otherwise hand this test's world to the next one.
        World.Current = null;
    }

    /// <summary>
    /// Covers an empty range (2 to 2) and a reversed one (3 to 1). Both must fail while loading,
    /// before any sword can compute with them.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    public void Sword_stats_without_a_length_range_are_refused_at_load_with_a_clear_message(float min, float max)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Data"));
        File.WriteAllText(Path.Combine(_root, "Data", "FlatSword.asset.json"),
            $$"""{ "$type": "SwordStats", "minSize": {{min}}, "maxSize": {{max}}, "growthStep": 0.1 }""");
        var world = new World(new SteppedClock(0.02));
        var content = new ContentManager(world, _root);

        ContentException e = Assert.Throws<ContentException>(() => content.LoadAsset<SwordStats>("Data/FlatSword"));

        // The message has to name both the broken rule and the asset, so that whoever edits the
        // data can find the file.
        Assert.Contains("must be greater than minSize", e.Message, StringComparison.Ordinal);
        Assert.Contains("FlatSword", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_follow_damp_time_of_zero_or_less_never_gives_a_broken_position(float damp)
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        World.Current = world;
        CameraManager rig = world.CreateObject("rig").AddComponent<CameraManager>();
        rig.dampTime = damp;
        SceneObject hero = world.CreateObject("hero");
        hero.Transform.Position = new Vector3(3f, 1f, 7f);
        rig.target = hero.Transform;

        world.RunFrames(3);

        Vector3 p = rig.transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"rig at {p}");
        // Exact equality: without a positive damp time the rig lands on its target instead of
        // easing towards it.
        Assert.Equal(hero.Transform.Position, p);
        Assert.True(float.IsFinite(rig.velocity.X));
    }

    [Fact]
    public void A_camera_show_ended_by_the_respawn_reset_gives_back_its_freeze_and_its_lock()
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        World.Current = world;
        TimeManager time = world.CreateObject("time").AddComponent<TimeManager>();
        CameraManager rig = world.CreateObject("rig").AddComponent<CameraManager>();
        SceneObject cam = world.CreateObject("show camera");
        cam.SetActive(false);
        // A freeze held by someone else. It makes the count go from 1 to 2 during the show and
        // back to 1 afterwards, never to 0.
        time.disableTimeScale(0f);

        // The wait of 10 s far outlasts the five frames that follow, so the reset is certain to
        // interrupt a running show. The first flag asks for the freeze; the next test passes false
        // there.
        rig.playCameraTransition(new VirtualCameraParameters { camera = cam, virtualCameraWait = 10f }, true, true, false);
        world.RunFrames(5);
        Assert.True(rig.isTransitioning);
        Assert.Equal(2, time.count);
        Assert.True(BaseBehavior.lockInterface);
        Assert.True(cam.ActiveSelf);

        rig.reset();
        // The second reset finds no show running and must release nothing. Giving back a freeze
        // twice would drop the count to 0 and end the other holder's freeze.
        rig.reset();
        world.RunFrames(2);

        Assert.False(rig.isTransitioning);
        Assert.Equal(1, time.count);
        Assert.False(BaseBehavior.lockInterface);
        Assert.False(cam.ActiveSelf);
    }

    [Fact]
    public void A_show_that_does_not_freeze_leaves_someone_elses_freeze_alone()
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        World.Current = world;
        TimeManager time = world.CreateObject("time").AddComponent<TimeManager>();
        CameraManager rig = world.CreateObject("rig").AddComponent<CameraManager>();
        SceneObject cam = world.CreateObject("show camera");
        // Time is already frozen when the show begins, yet its wait of 0.2 s must still run out
        // within the 200 frames allowed, so the show cannot depend on scaled time.
        time.disableTimeScale(0f);

        rig.playCameraTransition(new VirtualCameraParameters { camera = cam, virtualCameraWait = 0.2f }, false, true, false);
        Assert.True(world.RunUntil(() => !rig.isTransitioning, 200));

        // This show took no freeze, so it must not release one when it ends: the count stays at 1.
        Assert.Equal(1, time.count);
        Assert.False(BaseBehavior.lockInterface);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_switched_off_or_destroyed_while_the_hero_is_inside_leaves_no_entry_behind(bool destroy)
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f));
        SceneObject volume = level.world.CreateObject("volume", null, level.spawner!.SceneObject.Scene);
        // The box is 3 units wide and centred on the hero's spot, so he is inside from the start
        // and enters without moving.
        volume.Transform.Position = new Vector3(0f, 1f, 4f);
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 3f);
        StayCounter counter = volume.AddComponent<StayCounter>();
        level.host.Step(5);
        Assert.Equal(1, counter.enters);
        Assert.Equal(1, level.hero.triggerCount);
        Assert.True(counter.stays > 0);

        if (destroy)
        {
            volume.Destroy();
        }
        else
        {
            volume.SetActive(false);
        }
        // Three frames let the removal take effect before the number of stays is noted. From then
        // on ten more frames must not add to it, and the hero's own count of triggers must be back
        // at 0.
        level.host.Step(3);
        int stays = counter.stays;
        level.host.Step(10);

        Assert.Equal(0, level.hero.triggerCount);
        Assert.Equal(stays, counter.stays);
    }
}
