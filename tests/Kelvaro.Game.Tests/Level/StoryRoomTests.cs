/*
 * Plays a teleport pad and two bridges in a headless run of the gadget level and checks the state
 * they leave behind. Each test builds a StoryRoomsLevel, places the hero, then steps the host with
 * a key held or with a trigger called directly. The teleport tests end in assertHeroFree, which
 * reads static locks, the freeze count, the bodies and the fade. The bridge tests cross with
 * runEast, and the reload test carries the save into a second level through comeBack.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The story rooms of the gadget level played on their real content: the teleport and the two bridges.</summary>
public sealed class StoryRoomTests
{
    /// <summary>
    /// Callers step the host first, because the fade and the return of time take frames. The freeze
    /// count must be exactly 0: a freeze taken twice and released once would leave 1 and fail here.
    /// </summary>
    private static void assertHeroFree(StoryRoomsLevel rooms)
    {
        Assert.False(Player.lockGameplay, "gameplay stays locked");
        Assert.False(BaseBehavior.lockInterface, "the interface stays locked");
        Assert.Equal(0, TimeManager.Instance!.count);
        Assert.False(rooms.hero.movement!.ignoreGravity, "the hero ignores gravity");
        Assert.False(rooms.hero.movement.body!.IsKinematic, "the hero's body stays kinematic");
        Assert.False(rooms.hero.sword!.body!.IsKinematic, "the sword's body stays kinematic");
        Assert.True(rooms.hero.sword.animator!.bladeCollider!.Enabled, "the sword's collider stays off");
        FadeManager fade = MainManager.Instance!.fadeManager!;
        Assert.False(fade.isFade, "the screen stays black");
    }

    [Fact]
    public void Walking_onto_the_pad_moves_the_hero_into_the_closed_pen_behind_a_black_fade_and_gives_play_back()
    {
        using var rooms = new StoryRoomsLevel();
        TriggerTeleport pad = rooms.piece<TriggerTeleport>("TeleportPad");
        Vector3 target = pad.target!.Position;
        rooms.level.teleport(StoryRoomsLevel.teleportRoom);
        // Taken before the walk and compared exactly at the end, so neither the walk nor the move
        // may turn the hero's transform.
        Quaternion facing = rooms.hero.transform.Rotation;
        // The sword's object is offered to the trigger directly and the pad must stay idle, so the
        // teleport awaited below has to come from the hero himself.
        pad.triggerEnter(null, rooms.level.sword.SceneObject);
        Assert.False(pad.isTeleporting);

        rooms.level.input.Hold(Engine.Input.Key.W);
        Assert.True(rooms.host.RunUntil(() => pad.isTeleporting, 240), "walking north never reached the pad");
        // With W still held the hero could walk on once the locks lift, and the distance check
        // below would measure that walk too.
        rooms.level.input.ReleaseAll();
        Assert.False(pad.GetComponent<Collider>()!.Enabled);
        rooms.host.Step(2);
        Assert.True(Player.lockGameplay && BaseBehavior.lockInterface);
        Assert.True(MainManager.Instance!.fadeManager!.isFade);
        Assert.True(rooms.host.RunUntil(() => pad.holdsHero, 120), "the hero was never held for the move");
        Assert.False(rooms.hero.sword!.animator!.bladeCollider!.Enabled, "the blade can strike while it is moved");
        Assert.True(rooms.hero.movement!.body!.IsKinematic);
        Assert.True(rooms.host.RunUntil(() => !pad.isTeleporting, 600), "the teleport never ended");
        Vector3 at = rooms.hero.transform.Position;
        // Both points are flattened to height 0, so just the horizontal miss counts: 0.3 along X
        // and 0.3 along Z is about 0.42 and passes.
        Assert.InRange(Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(target.X, 0f, target.Z)), 0f, 0.5f);
        Assert.Equal(facing, rooms.hero.transform.Rotation);
        // Time comes back over 0.3 s of unscaled time once the screen has cleared.
        rooms.host.Step(20);
        assertHeroFree(rooms);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(45)]
    public void A_reset_during_a_teleport_gives_back_the_locks_the_freeze_the_body_and_the_screen(int framesIn)
    {
        using var rooms = new StoryRoomsLevel();
        TriggerTeleport pad = rooms.piece<TriggerTeleport>("TeleportPad");
        rooms.level.teleport(StoryRoomsLevel.teleportRoom);
        // Calling the trigger directly instead of walking in makes framesIn count from a known
        // frame. The teleport must still be running after 45 frames, or the check before the reset
        // fails.
        rooms.enter(pad);
        rooms.host.Step(framesIn);
        Assert.True(pad.isTeleporting);
        pad.reset();
        // The wait ends early when the fade stops moving and its result is not asserted;
        // assertHeroFree decides whether the screen really cleared. The 30 frames after it leave
        // room for time to come back.
        rooms.host.RunUntil(() => !MainManager.Instance!.fadeManager!.isAnimating, 120);
        rooms.host.Step(30);
        assertHeroFree(rooms);
        Assert.True(pad.GetComponent<Collider>()!.Enabled);
        Assert.False(pad.holdsHero);
    }

    private static Bridge once(StoryRoomsLevel rooms) => rooms.piece<Bridge>("SingleUseBridge");

    /// <summary>Runs the hero east (yaw 90) from where he stands for a number of frames.</summary>
    private static void runEast(StoryRoomsLevel rooms, Vector3 from, int frames)
    {
        rooms.level.teleport(from, 90f);
        rooms.level.press(Engine.Input.Key.W, frames);
        rooms.host.Step(20);
    }

    /// <summary>The gadget level opened again with the save as the first visit left it (the level run goes on).</summary>
    private static StoryRoomsLevel comeBack(StoryRoomsLevel rooms)
    {
        // The save is turned into bytes before the old level is disposed, and written in the
        // callback that runs before the new one boots, so the boot finds it. The level passed in
        // is disposed here, and the caller must go on with the returned one.
        byte[] saved = SaveText.writeUtf8(DataManager.data!);
        rooms.Dispose();
        return new StoryRoomsLevel(h => h.Data.Write(HeroLevel.slotOneFile, saved));
    }

    [Fact]
    public void A_single_use_bridge_stands_while_stepped_on_and_off_one_side_and_breaks_behind_the_hero_who_crosses_it()
    {
        using var rooms = new StoryRoomsLevel();
        Bridge bridge = once(rooms);
        Assert.True(bridge.isActive && bridge.isDone && bridge.isOpen);
        Engine.Scenes.SceneObject deck = bridge.SceneObject.GetComponentInChildren<BoxCollider>()!.SceneObject;

        // Onto the deck's west half and back off westwards: no crossing.
        rooms.level.teleport(new Vector3(86.5f, 0f, -7f), 90f);
        rooms.host.Step(10);
        Assert.True(rooms.hero.isOnBridge);
        // He entered from X 82 to 86.5 and now leaves to 82 again, the side he came from, so the
        // bridge must still stand.
        rooms.level.teleport(StoryRoomsLevel.bridgeWestOfOnce, 90f);
        rooms.host.Step(10);
        Assert.True(bridge.isActive);

        // The run has to carry him from X 82 past 91 to count as a crossing.
        runEast(rooms, StoryRoomsLevel.bridgeWestOfOnce, 70);
        Assert.True(rooms.hero.transform.Position.X > 91f, $"the hero stopped at {rooms.hero.transform.Position}");
        Assert.False(bridge.isActive);
        Assert.False(bridge.isDone);
        // A save without an entry for this bridge gives null, which Assert.True rejects just as it
        // does false.
        Assert.True(DataManager.data!.getBridge("GADGETS-BRIDGE01")?.isHidden);
        Assert.True(rooms.host.RunUntil(() => !deck.ActiveInHierarchy, 120), "the deck never fell away");

        // A new spawn of the hero must not mend the bridge within the same level.
        rooms.level.spawner!.spawn();
        rooms.host.Step(10);
        Assert.False(bridge.isActive);
        Assert.False(bridge.isDone);
    }

    [Fact]
    public void A_saved_bridge_is_broken_again_after_a_reload_and_the_switched_bridge_keeps_its_turn()
    {
        // A using variable cannot be reassigned, and comeBack replaces the level halfway, so the
        // finally block disposes whichever level the variable holds by then.
        var rooms = new StoryRoomsLevel();
        try
        {
            Bridge turning = rooms.piece<Bridge>("Bridge");
            Assert.False(turning.isOpen);
            runEast(rooms, StoryRoomsLevel.bridgeWestOfOnce, 70);
            Assert.False(once(rooms).isActive);
            rooms.piece<SwitchObject>("Switch").setValue(true);
            // Waiting for the transition to end as well as for isOpen means the save is taken from
            // a bridge at rest.
            Assert.True(rooms.host.RunUntil(() => turning.isOpen && !turning.isInTransition, 120), "the switched bridge never turned open");

            rooms = comeBack(rooms);
            // The bridges are looked up anew, since the earlier references belong to the disposed
            // level.
            Bridge again = once(rooms);
            Assert.False(again.isActive);
            Assert.False(again.isDone);
            Assert.True(rooms.piece<Bridge>("Bridge").isOpen);
        }
        finally
        {
            rooms.Dispose();
        }
    }
}
