/*
 * Interrupts each story sequence midway, by the hero's death or by leaving for another level, and
 * checks that nothing the sequence took is still held. A sequence is picked by name: the theory
 * data supplies it and start sets it off. Fifty steps later the test interrupts it, waits for the
 * respawn or the new scene to settle, and reads the game's state through stillHeld. That list must
 * then be empty.
 */
using System.Numerics;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Level.Cutscenes;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Level;

/// <summary>A death in the middle of each story sequence respawns cleanly: nothing the sequence took is still held.</summary>
public sealed class StoryRespawnTests
{
    /// <summary>
    /// These names are the keys that start switches on. The camera show has no case of its own but
    /// is what the default branch starts, so a new name without a case would start the show too.
    /// </summary>
    public static TheoryData<string> sequences() => ["teleport", "cutscene", "prison", "camera show"];

    private static void start(StoryRoomsLevel rooms, string sequence)
    {
        switch (sequence)
        {
            case "teleport":
                rooms.level.teleport(StoryRoomsLevel.teleportRoom);
                rooms.enter(rooms.piece<TriggerTeleport>("TeleportPad"));
                break;
            case "cutscene":
                rooms.level.teleport(StoryRoomsLevel.cutsceneRoom);
                rooms.enter(rooms.piece<TriggerCutscene>("CutsceneTrigger"));
                break;
            case "prison":
                CharacterPrison prison = rooms.piece<CharacterPrison>("CharacterPrison");
                rooms.level.teleport(StoryRoomsLevel.prisonRoom);
                Vector3 at = prison.transform.Position + Vector3.UnitY;
                // One blow is dealt, with no loop until the prison breaks. The death test's
                // NotEmpty check fails if that blow set nothing going.
                rooms.level.sword.processHit(prison, at, Vector3.Normalize(at - rooms.hero.transform.Position));
                break;
            default:
                rooms.enter(rooms.piece<TriggerCameraLookAtDestiny>("DestinyShow"));
                break;
        }
    }

    /// <summary>What a respawn must have given back, named so a failure says which.</summary>
    private static List<string> stillHeld(StoryRoomsLevel rooms)
    {
        var held = new List<string>();
        // Adds a name for each condition that holds instead of stopping at the first, so a failing
        // test lists everything left over.
        void check(bool holds, string what)
        {
            if (holds)
            {
                held.Add(what);
            }
        }
        Player hero = rooms.hero;
        check(Player.lockGameplay, "gameplay lock");
        check(Player.invulnerable, "invulnerability");
        check(BaseBehavior.lockInterface, "interface lock");
        // Either sign counts as frozen: the lock may be gone while the time scale is still below
        // 1.
        check(TimeManager.Instance!.isLocked || rooms.level.world.Time.TimeScale < 1f, "time freeze");
        check(MainManager.Instance!.fadeManager!.isFade, "black screen");
        check(hero.movement!.ignoreGravity, "gravity off");
        check(hero.movement.body!.IsKinematic, "kinematic hero");
        // The test is turned round here, because the blade's collider is normally enabled and a
        // sequence that takes it leaves it off.
        check(!hero.sword!.animator!.bladeCollider!.Enabled, "sword collider off");
        check(GameplayUI.Instance!.isPlayingFeedbackSequence, "feedback sequence");
        check(DialogManager.Instance!.isConversationOpen, "conversation");
        check(rooms.level.spawner!.cameraManager!.transitionCamera is not null, "transition camera");
        return held;
    }

    [Theory]
    [MemberData(nameof(sequences))]
    public void A_death_during_the_sequence_respawns_with_nothing_of_it_still_held(string sequence)
    {
        using var rooms = new StoryRoomsLevel();
        start(rooms, sequence);
        rooms.host.Step(50);
        // Proves that the sequence really holds something when the hero dies. Otherwise the empty
        // list at the end would pass even if nothing had started.
        Assert.NotEmpty(stillHeld(rooms));
        rooms.hero.kill();
        rooms.host.Step(5);
        rooms.level.spawner!.spawn();
        rooms.host.Step(60);
        Assert.Empty(stillHeld(rooms));
        // Clear flags alone do not prove that the hero can move, so he also has to walk more than
        // half a unit in 30 steps.
        rooms.level.input.Hold(Engine.Input.Key.W);
        Vector3 from = rooms.hero.transform.Position;
        rooms.host.Step(30);
        Assert.True(Vector3.Distance(from, rooms.hero.transform.Position) > 0.5f, "the respawned hero does not walk");
    }

    /// <summary>The sequences the player can leave the level from (a teleport holds the interface, so no leaving is asked during one).</summary>
    public static TheoryData<string> leavable() => ["cutscene", "prison", "camera show"];

    [Theory]
    [MemberData(nameof(leavable))]
    public void Leaving_the_level_during_the_sequence_takes_nothing_of_it_into_the_next_scene(string sequence)
    {
        using var rooms = new StoryRoomsLevel();
        start(rooms, sequence);
        rooms.host.Step(50);
        MainManager main = MainManager.Instance!;
        main.openScene(SceneName.A1_L1);
        // The scene's name alone is not enough: the new level's player must exist and the loading
        // fade must be over, since stillHeld would report a black screen during it.
        Assert.True(rooms.host.RunUntil(() => main.currentSceneName == SceneName.A1_L1 && PlayerSpawner.Instance?.player is not null && !main.isLoadingAndFading, 1500), "the next level never opened");
        rooms.host.Step(60);
        rooms.level.dismissTitle();
        rooms.host.Step(2);
        Assert.Empty(stillHeld(rooms));
    }
}
