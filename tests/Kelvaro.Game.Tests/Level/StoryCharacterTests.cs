/*
 * Plays the prison and the cutscene of the gadget level from their first contact to their end and
 * checks what they leave behind in the save, the time freeze and the player's locks. Each test
 * builds its own StoryRoomsLevel and disposes it when done. breakPrison deals the sword blows that
 * set the prison's sequence off, and readThrough then steps the game and presses Enter until a
 * condition holds. Freeze, conversation, window and camera are gone by the time a sequence ends,
 * so tests sample them through readThrough's callback and assert on the collected flags
 * afterwards.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Level.Cutscenes;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The prison room and the cutscene room of the gadget level, played on their real content.</summary>
public sealed class StoryCharacterTests
{
    /// <summary>Reads on through whatever the sequence shows (conversation lines, windows) until <paramref name="done"/>.</summary>
    private static void readThrough(StoryRoomsLevel rooms, Func<bool> done, Action? each = null)
    {
        // The condition is read before each round, so a sequence that has already ended gets no
        // step, no callback and no key press. The cap of 120 rounds, at least 3600 steps, turns a
        // stuck sequence into a failure instead of an endless loop.
        for (int i = 0; i < 120 && !done(); i++)
        {
            rooms.host.Step(30);
            // Sampling comes before the key press, because Enter may dismiss the line or window
            // that the callback has to see.
            each?.Invoke();
            rooms.level.press(Key.Enter, 1);
        }
        Assert.True(done(), "the sequence never ended");
    }

    /// <summary>
    /// Brings the hero to the prison's room first, since each blow's direction is measured from
    /// where he stands, then strikes until the prison is no longer alive. It gives up after 20
    /// blows and fails.
    /// </summary>
    private static void breakPrison(StoryRoomsLevel rooms, CharacterPrison prison)
    {
        rooms.level.teleport(StoryRoomsLevel.prisonRoom);
        for (int i = 0; i < 20 && prison.isAlive; i++)
        {
            // The blow lands one unit above the prison's origin and points from the hero to that
            // spot.
            Vector3 at = prison.transform.Position + Vector3.UnitY;
            rooms.level.sword.processHit(prison, at, Vector3.Normalize(at - rooms.hero.transform.Position));
            // Twelve steps let the game act on a blow before isAlive is read again.
            rooms.host.Step(12);
        }
        Assert.False(prison.isAlive, "the sword never broke the prison");
    }

    [Fact]
    public void A_broken_prison_frees_its_character_who_is_unlocked_once_and_the_prison_stays_broken_and_done()
    {
        using var rooms = new StoryRoomsLevel();
        CharacterPrison prison = rooms.piece<CharacterPrison>("CharacterPrison");
        CharacterLevel npc = prison.npc!;
        Assert.NotNull(npc);
        Assert.False(prison.isDone);
        Assert.False(npc.SceneObject.ActiveSelf);
        Assert.False(DataManager.data!.isCharacterUnlocked(CharacterType.Butcher));

        breakPrison(rooms, prison);
        // The prison is broken here but not yet done: the character is out and linked to it, while
        // isDone waits for the sequence to be read through.
        Assert.Same(prison, npc.parent);
        Assert.True(npc.SceneObject.ActiveSelf);
        bool frozen = false;
        bool talked = false;
        bool introduced = false;
        readThrough(rooms, () => prison.isDone, () =>
        {
            // The flags are gathered with |=, so each has to be true in some sample, but not all
            // in the same one.
            frozen |= TimeManager.Instance!.isLocked;
            talked |= DialogManager.Instance!.isConversationOpen;
            introduced |= rewardShowing();
        });
        Assert.True(npc.isDone);
        Assert.True(frozen && talked && introduced, $"frozen {frozen} conversation {talked} window {introduced}");
        // Single fails on a duplicate as well as on a missing entry. The same check after the
        // respawn shows that respawning does not unlock him again.
        Assert.Single(DataManager.data!.unlockedCharacters, c => c == CharacterType.Butcher);

        // The lock and the time scale are awaited together, so the respawn starts from a game
        // running at full speed.
        Assert.True(rooms.host.RunUntil(() => !TimeManager.Instance!.isLocked && rooms.level.world.Time.TimeScale >= 1f, 300), "time never came back");
        rooms.level.spawner!.spawn();
        rooms.host.Step(5);
        Assert.True(prison.isDone);
        Assert.False(prison.isAlive);
        Assert.False(npc.SceneObject.ActiveSelf);
        Assert.Single(DataManager.data!.unlockedCharacters, c => c == CharacterType.Butcher);
        Assert.False(Player.lockGameplay);
        Assert.False(Kelvaro.Game.UI.GameplayUI.Instance!.isPlayingFeedbackSequence);
    }

    private static bool rewardShowing() => Kelvaro.Game.UI.GameplayUI.Instance?.titleRewardFeedbackWindow?.isPresenting ?? false;

    [Fact]
    public void A_respawn_during_the_freeing_sequence_gives_back_the_freeze_and_the_feedback_flag()
    {
        using var rooms = new StoryRoomsLevel();
        CharacterPrison prison = rooms.piece<CharacterPrison>("CharacterPrison");
        breakPrison(rooms, prison);
        rooms.host.Step(60);
        // Without this check the later ones would prove little: it shows that the sequence still
        // holds the freeze, with no Enter pressed, when the respawn cuts in.
        Assert.True(TimeManager.Instance!.isLocked);
        rooms.level.spawner!.spawn();
        rooms.host.Step(30);
        Assert.False(TimeManager.Instance.isLocked);
        Assert.False(Kelvaro.Game.UI.GameplayUI.Instance!.isPlayingFeedbackSequence);
        Assert.False(prison.npc!.isPlaying);
        // Not freed: the cage stands again and the character can still be freed.
        Assert.True(prison.isAlive);
        Assert.False(DataManager.data!.isCharacterUnlocked(CharacterType.Butcher));
    }

    [Fact]
    public void Walking_into_the_cutscene_plays_its_one_liner_and_conversation_through_its_camera_and_gives_control_back()
    {
        using var rooms = new StoryRoomsLevel();
        CutsceneBehavior cutscene = rooms.piece<CutsceneBehavior>("Cutscene");
        TriggerCutscene trigger = rooms.piece<TriggerCutscene>("CutsceneTrigger");
        Assert.True(cutscene.isSubscribed);
        rooms.level.teleport(StoryRoomsLevel.cutsceneRoom);
        // Held movement carries the hero into the trigger, so the cutscene starts through real
        // contact rather than a direct call.
        rooms.level.input.Hold(Key.W);
        Assert.True(rooms.host.RunUntil(() => cutscene.isPlaying, 240), "walking north never started the cutscene");
        rooms.level.input.ReleaseAll();
        Assert.False(trigger.SceneObject.ActiveSelf);
        Assert.False(cutscene.isSubscribed);
        Assert.True(Player.lockGameplay && Player.invulnerable);

        // The second entry of the same walk starts nothing: the handler let go of the event.
        trigger.triggerEnter(null, rooms.hero.SceneObject);
        Engine.Scenes.SceneObject camera = cutscene.virtualCamerasList[0].virtualCamera!.SceneObject;
        string said = string.Empty;
        bool talked = false;
        bool filmed = false;
        readThrough(rooms, () => !cutscene.isPlaying && !DialogManager.Instance!.isConversationOpen, () =>
        {
            // The pattern passes over a missing or empty balloon, so the variable keeps the last
            // line shown even after the balloon has gone.
            if (cutscene.oneLinerList[0].oneLinerBehavior!.activeBalloon?.text?.Text is { Length: > 0 } shown)
            {
                said = shown;
            }
            talked |= DialogManager.Instance!.isConversationOpen;
            filmed |= camera.ActiveSelf;
        });
        // The balloon says the line in the player's language, not its key.
        Assert.Contains("natural", said, StringComparison.Ordinal);
        Assert.True(talked && filmed, $"conversation {talked} camera {filmed}");
        Assert.False(camera.ActiveSelf);
        rooms.host.Step(30);
        Assert.False(Player.lockGameplay);
        Assert.False(Player.invulnerable);
        Assert.False(cutscene.isPlaying);
    }
}
