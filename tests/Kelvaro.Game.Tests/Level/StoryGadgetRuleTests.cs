/*
 * Checks one rule at a time of the gadget level's zones, camera show, bridge, grass and prison.
 * Most tests fetch a piece from a fresh StoryRoomsLevel and call its trigger or reset methods
 * directly, then step the host where the effect needs time to show. The sword's object serves as
 * the intruder that a zone has to ignore. Bridge.crossed and CharacterLevel.lessonOf are checked
 * as plain functions, without a level. Freeze and active quest are reached through singletons, and
 * the tests that set them also clear them again.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The story gadgets' rules: the camera triggers on the gadget level, the bridge's crossing and delay, the grass tuft's spring, the lessons and the prison during a quest.</summary>
public sealed class StoryGadgetRuleTests
{
    [Fact]
    public void A_camera_zone_opens_for_the_hero_only_closes_when_he_leaves_and_a_reset_puts_its_camera_back()
    {
        using var rooms = new StoryRoomsLevel();
        TriggerCamera zone = rooms.piece<TriggerCamera>("CameraZone");
        SceneObject cam = zone.cameraParameters.camera!;
        // The sword enters first and must open nothing, which shows that the zone looks at who
        // enters and not merely that something did.
        zone.triggerEnter(null, rooms.level.sword.SceneObject);
        rooms.host.Step(2);
        Assert.False(cam.ActiveSelf);

        zone.triggerEnter(null, rooms.hero.SceneObject);
        rooms.host.Step(2);
        Assert.True(cam.ActiveSelf);
        Assert.Same(rooms.hero.transform, ((Engine.Cameras.VirtualCamera)zone.cameraParameters.virtualCamera!).Follow);
        zone.triggerExit(null, rooms.hero.SceneObject);
        rooms.host.Step(2);
        Assert.False(cam.ActiveSelf);

        zone.triggerEnter(null, rooms.hero.SceneObject);
        rooms.host.Step(2);
        // The camera is moved three units off its place so that the reset has something to put
        // back. No step follows the reset, so it has to close the zone and restore the position at
        // once.
        cam.Transform.LocalPosition += new Vector3(3f, 0f, 0f);
        zone.reset();
        Assert.False(cam.ActiveSelf);
        Assert.False(zone.isPlayerInside);
        Assert.Equal(zone.localPosition, cam.Transform.LocalPosition);
    }

    [Fact]
    public void A_camera_zone_switched_off_with_the_hero_inside_blends_its_camera_out_and_takes_it_back_from_the_rig()
    {
        using var rooms = new StoryRoomsLevel();
        TriggerCamera zone = rooms.piece<TriggerCamera>("CameraZone");
        CameraManager rig = rooms.level.spawner!.cameraManager!;
        SceneObject cam = zone.cameraParameters.camera!;
        // With this set, entering the zone hangs its camera under the rig, as the parent check
        // below shows.
        zone.attachCameraManager = true;
        zone.triggerEnter(null, rooms.hero.SceneObject);
        rooms.host.Step(2);
        Assert.True(cam.ActiveSelf);
        Assert.Same(rig.transform, cam.Transform.Parent);

        // Switching the zone off must not pull the camera back at once: it stays under the rig
        // while it blends out. Only after it has gone inactive does it return to the zone and its
        // old local position.
        zone.SceneObject.SetActive(false);
        Assert.Same(rig.transform, cam.Transform.Parent);
        Assert.True(rooms.host.RunUntil(() => !cam.ActiveSelf, 240), "the zone's camera never blended out");
        rooms.host.Step(2);
        Assert.Same(zone.transform, cam.Transform.Parent);
        Assert.Equal(zone.localPosition, cam.Transform.LocalPosition);
    }

    [Fact]
    public void An_anchor_tied_to_a_switch_holds_the_camera_only_in_its_state_and_always_lets_go_on_leaving()
    {
        using var rooms = new StoryRoomsLevel();
        TriggerAnchor zone = rooms.piece<TriggerAnchor>("AnchorZone");
        CameraManager rig = rooms.level.spawner!.cameraManager!;
        SwitchObject lever = rooms.piece<SwitchObject>("Switch");
        // The test ties the zone to the lever itself. With switchState true the zone takes the
        // rig's anchor only when the lever is on at the moment of entering.
        zone.switchObject = lever;
        zone.switchState = true;
        lever.setValue(false);
        zone.triggerEnter(null, rooms.hero.SceneObject);
        Assert.Null(rig.anchor);
        lever.setValue(true);
        zone.triggerEnter(null, rooms.hero.SceneObject);
        Assert.Same(zone.anchor, rig.anchor);
        // The lever is turned off before the hero leaves. If leaving asked for the switch state as
        // entering does, the rig would keep the anchor.
        lever.setValue(false);
        zone.triggerExit(null, rooms.hero.SceneObject);
        Assert.Null(rig.anchor);
    }

    [Fact]
    public void A_fog_zone_gives_the_level_its_colours_and_they_stay_after_a_respawn()
    {
        using var rooms = new StoryRoomsLevel();
        TriggerCameraFog dusk = rooms.piece<TriggerCameraFog>("FogZoneDusk");
        MaterialSetPosition fog = rooms.level.spawner!.cameraManager!.gameplayPivot!.SceneObject.GetComponent<MaterialSetPosition>()!;
        dusk.triggerEnter(null, rooms.level.sword.SceneObject);
        // This also shows that the level starts with other fog data, so the match after the hero's
        // entry is the zone's doing.
        Assert.NotSame(dusk.fogData, fog.fogData);
        dusk.triggerEnter(null, rooms.hero.SceneObject);
        Assert.Same(dusk.fogData, fog.fogData);
        rooms.level.spawner.spawn();
        rooms.host.Step(3);
        Assert.Same(dusk.fogData, fog.fogData);
    }

    [Fact]
    public void A_camera_show_freezes_the_game_until_its_camera_is_back_plays_once_per_respawn_and_a_reset_ends_it()
    {
        using var rooms = new StoryRoomsLevel();
        TriggerCameraLookAtDestiny show = rooms.piece<TriggerCameraLookAtDestiny>("DestinyShow");
        SceneObject cam = show.virtualCamera!.camera!;
        show.triggerEnter(null, rooms.hero.SceneObject);
        Assert.True(show.hasPlayed);
        rooms.host.Step(2);
        Assert.True(TimeManager.Instance!.isLocked);
        Assert.True(cam.ActiveSelf);
        Assert.True(rooms.host.RunUntil(() => !show.isPlaying, 600), "the show never ended");
        Assert.False(cam.ActiveSelf);
        Assert.False(TimeManager.Instance.isLocked);

        // The second entry is ignored because the show has already played. The respawn clears
        // hasPlayed, and only then does an entry start it again.
        show.triggerEnter(null, rooms.hero.SceneObject);
        Assert.False(show.isPlaying);
        rooms.level.spawner!.spawn();
        rooms.host.Step(2);
        Assert.False(show.hasPlayed);
        show.triggerEnter(null, rooms.hero.SceneObject);
        rooms.host.Step(10);
        Assert.True(show.isPlaying && TimeManager.Instance.isLocked);
        // Cutting the show short has to release the freeze and the camera immediately, since no
        // step runs before the checks.
        show.reset();
        Assert.False(show.isPlaying);
        Assert.False(TimeManager.Instance.isLocked);
        Assert.False(cam.ActiveSelf);

        // Without a first camera the show never starts nor freezes.
        show.virtualCamera = new VirtualCameraParameters();
        show.playVirtualCameraTransition();
        rooms.host.Step(2);
        Assert.False(show.isPlaying || TimeManager.Instance.isLocked);
    }

    /// <summary>
    /// The rows agree with a strictly negative dot product of the two offsets from the bridge.
    /// Stepping on at z -2 and off at x 3, z 0.1 gives -0.2 and counts as crossed, however far to
    /// the side. Leaving at z 0 gives 0 and does not count, nor does leaving at z -0.5, which gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, 0f, 2f, true)]
    [InlineData(0f, -2f, 0f, -0.5f, false)]
    [InlineData(0f, -2f, 0f, 0f, false)]
    [InlineData(0f, -2f, 3f, 0.1f, true)]
    [InlineData(0f, 2f, 0f, -3f, true)]
    [InlineData(0f, 2f, 2f, 2f, false)]
    public void A_single_use_bridge_breaks_only_when_the_hero_leaves_on_the_far_side_of_its_origin(float bx, float onZ, float offX, float offZ, bool crossed)
    {
        var bridge = new Vector3(bx, 0f, 0f);
        Assert.Equal(crossed, Bridge.crossed(bridge, new Vector3(0f, 0f, onZ), new Vector3(offX, 0f, offZ)));
    }

    [Fact]
    public void A_bridge_turns_after_its_delay_of_unscaled_time_also_while_frozen_and_takes_the_puzzles_answer_of_that_moment()
    {
        using var rooms = new StoryRoomsLevel();
        Bridge bridge = rooms.piece<Bridge>("Bridge");
        SwitchObject lever = rooms.piece<SwitchObject>("Switch");
        bridge.puzzleDelay = 1f;
        // Game time stands still from here, so the bridge's wait can only run out if it counts
        // unscaled time.
        TimeManager.Instance!.disableTimeScale(0f);
        lever.setValue(true);
        // Fifty steps fall short of the one-second delay, and the fifteen further down carry the
        // wait past it.
        rooms.host.Step(50);
        Assert.False(bridge.isOpen);
        Assert.True(bridge.waitTimer > 0f);
        // Flicking the lever off and on must not restart the wait, because the fifteen steps that
        // follow are far less than a full second. The bridge opens since the lever is on again
        // when the wait ends.
        lever.setValue(false);
        lever.setValue(true);
        rooms.host.Step(15);
        Assert.True(bridge.isOpen);
        // isOpen changes as the turn begins, so it is already true while the bridge is still
        // moving.
        Assert.True(bridge.isInTransition);
        TimeManager.Instance.enableTimeScale(0f);

        // A toggle during the turn is ignored; the turn's end lets it follow again.
        bridge.toggle();
        Assert.True(bridge.isOpen);
        Assert.True(rooms.host.RunUntil(() => !bridge.isInTransition, 120), "the turn never ended");
        // Without a delay a single step is enough for the bridge to follow the lever.
        bridge.puzzleDelay = 0f;
        lever.setValue(false);
        rooms.host.Step(1);
        Assert.False(bridge.isOpen);
    }

    /// <summary>
    /// Takes the first tuft in the level, inactive ones included, and throws when there is none.
    /// </summary>
    private static Vegetation tuft(StoryRoomsLevel rooms) => rooms.level.world.FindObjectsOfType<Vegetation>(true).First();

    /// <summary>
    /// The push fits 0.6 less the distance, kept between 0 and 0.3, where 0.6 is the body's radius
    /// of 0.3 plus another 0.3. At 0.45 that leaves 0.15, at 0.1 the overlap of 0.5 is cut to 0.3,
    /// and at 0.6 the two only touch and nothing moves.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0.45f, 0.15f)]
    [InlineData(0.6f, 0f)]
    public void A_body_in_a_tuft_pushes_its_tip_away_by_the_overlap_up_to_the_reach(float distance, float push)
    {
        using var rooms = new StoryRoomsLevel();
        Vegetation grass = tuft(rooms);
        Assert.False(grass.isSimulating);
        SceneObject body = rooms.level.world.CreateObject("body", null, grass.SceneObject.Scene);
        // The body stands on the negative X side, so a tip that is pushed away has to move towards
        // positive X.
        body.Transform.Position = grass.transform.Position + new Vector3(-distance, 0f, 0f);
        SphereCollider sphere = body.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        ((Kelvaro.Engine.Physics.ITriggerListener)grass).OnTriggerEnter(sphere);
        Assert.True(grass.isSimulating);
        // The tuft is stepped by hand, which fixes the time that passes at five times 0.02
        // seconds. The tip must by then rest at the push, with no velocity left.
        for (int i = 0; i < 5; i++)
        {
            grass.step(0.02f);
        }
        Assert.Equal(push, grass.displacement.Length(), 3);
        if (push > 0f)
        {
            Assert.True(grass.displacement.X > 0f, "the tip leans towards the body");
            Assert.Equal(Vector3.Zero, grass.velocity);
        }
    }

    [Fact]
    public void A_tuft_springs_upright_and_leaves_the_physics_step_three_seconds_after_the_body_has_gone()
    {
        using var rooms = new StoryRoomsLevel();
        Vegetation grass = tuft(rooms);
        SceneObject body = rooms.level.world.CreateObject("body", null, grass.SceneObject.Scene);
        body.Transform.Position = grass.transform.Position + new Vector3(0.2f, 0f, 0f);
        SphereCollider sphere = body.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        var listener = (Kelvaro.Engine.Physics.ITriggerListener)grass;
        listener.OnTriggerEnter(sphere);
        // One step with the body still inside lets the tuft react to it before the body leaves.
        grass.step(0.02f);
        listener.OnTriggerExit(sphere);
        // 149 steps of 0.02 make 2.98 seconds, so the tuft still has to be simulating. The step
        // after the loop completes the three seconds and must end it.
        for (int i = 0; i < 149; i++)
        {
            grass.step(0.02f);
        }
        Assert.True(grass.isSimulating);
        grass.step(0.02f);
        Assert.False(grass.isSimulating);
        // Displacement is compared exactly, so a tip that has merely swung close to rest would
        // fail, while the up vector may differ by rounding.
        Assert.Equal(Vector3.Zero, grass.displacement);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitY, grass.up), 5);
    }

    /// <summary>
    /// Builds a row for every CharacterType, with null for those that teach nothing. A newly added
    /// character is therefore expected to have no lesson until it gets a case here.
    /// </summary>
    public static TheoryData<CharacterType, string?> lessons()
    {
        var rows = new TheoryData<CharacterType, string?>();
        foreach (CharacterType c in Enum.GetValues<CharacterType>())
        {
            rows.Add(c, c switch
            {
                CharacterType.Shopkeeper => "TUTORIAL_HEALTHFLASK",
                CharacterType.Swordsmith => "TUTORIAL_FIRSDTCHARM",
                _ => null,
            });
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(lessons))]
    public void Only_the_shopkeeper_and_the_swordsmith_teach_a_lesson_when_freed(CharacterType character, string? lesson)
        => Assert.Equal(lesson, CharacterLevel.lessonOf(character));

    [Fact]
    public void During_a_quest_the_prison_stands_broken_empty_and_done()
    {
        using var rooms = new StoryRoomsLevel();
        CharacterPrison prison = rooms.piece<CharacterPrison>("CharacterPrison");
        // Setting the quest does not have to change the prison by itself: the checks come after a
        // reset, which is where the state is settled.
        QuestManager.Instance!.activeQuest = new QuestData { id = "Quest-Challenge-01" };
        prison.reset();
        Assert.True(prison.isDone);
        Assert.False(prison.isAlive);
        Assert.False(prison.character!.ActiveSelf);
        // Once the quest is cleared, another reset stands the prison up again, so being done
        // during the quest was not lasting. The character must not have been unlocked along the
        // way.
        QuestManager.Instance.activeQuest = null;
        prison.reset();
        Assert.False(prison.isDone);
        Assert.True(prison.isAlive);
        Assert.False(DataManager.data!.isCharacterUnlocked(CharacterType.Butcher));
    }
}
