/*
 * Drives the first level through HeroLevel and checks what a new save meets there: the first
 * spawn, the intro with its conversation, the movement lesson, and what the save keeps of them.
 * With freshSave: true the level opens on the intro, which must be read through or skipped before
 * the lesson runs; the tutorial test leaves the flag out and starts the lesson by hand. Key
 * presses and host steps move the frames on, and each RunUntil has a cap, so a stage that never
 * comes fails the test instead of hanging it. Results are read from the hero and from shared
 * statics such as DataManager.data.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

public sealed class LevelStartTests
{
    [Fact]
    public void A_first_start_creates_the_save_and_spawns_the_hero_at_the_first_checkpoint()
    {
        using var level = new HeroLevel(freshSave: true);

        Assert.NotNull(DataManager.data);
        Assert.Equal(SceneName.A1_L1, DataManager.data!.currentScene);
        Vector3 cp = level.checkpoint("A1-L1-CHECKPOINT01").transform.Position;
        Assert.True(Vector3.Distance(cp, level.hero.transform.Position) < 0.5f, $"hero at {level.hero.transform.Position}, checkpoint at {cp}");
        Assert.Equal(level.sword.stats!.minSize, level.sword.size);
        Assert.True(level.hero.isAlive);
        Assert.Equal(1f, MainManager.Instance!.currentScene!.progress);
    }
}

public sealed class LevelIntroTests
{
    /// <summary>
    /// With no dialog manager yet this reads false, so it can be polled from the first frame on.
    /// </summary>
    private static bool talking => Kelvaro.Game.Dialogue.Conversation.DialogManager.Instance?.isConversationOpen ?? false;

    /// <summary>Reads the open conversation through as a player does: submit once each line has shown, the first answer taken.</summary>
    private static void readThrough(HeroLevel level)
    {
        // Each round waits 36 frames for a line to show and then submits it. The cap of 80 rounds
        // turns a conversation that never closes into the failure below instead of an endless
        // loop.
        for (int i = 0; i < 80 && talking; i++)
        {
            level.host.Step(36);
            level.press(Engine.Input.Key.Enter, 2);
        }
        Assert.False(talking, "the conversation never ended");
    }

    [Fact]
    public void A_fresh_save_starts_on_the_intro_and_the_sword_s_conversation_once_then_the_first_lesson()
    {
        using var level = new HeroLevel(freshSave: true);
        Kelvaro.Game.Players.PlayerAnimator a = level.hero.animator!;
        Assert.True(a.isPlayingIntro, "a new game's first level did not open on its intro");
        Assert.False(a.gameplay!.ActiveSelf);
        Assert.True(a.currentIntro!.ActiveSelf);

        Assert.True(level.host.RunUntil(() => talking, 300), "the intro never talked");
        // The hero's object is back and the intro's is gone, yet isPlayingIntro stays true until
        // the conversation has ended. Visibility and "the intro is over" are therefore two
        // separate states.
        Assert.True(a.gameplay.ActiveSelf);
        Assert.False(a.currentIntro.ActiveSelf);
        Assert.True(a.isPlayingIntro, "play went on under the conversation");
        readThrough(level);
        level.host.Step(2);

        Assert.False(a.isPlayingIntro);
        Assert.False(BaseBehavior.lockInterface);
        SaveState save = DataManager.data!;
        Assert.True(save.introPlayed);
        Assert.Contains(save.conversationPlayed, c => c.Contains("A1_L1_Intro", StringComparison.Ordinal));
        // Step 0 is the lesson begun but nothing asked for yet; without a lesson the step reads
        // -1.
        Assert.Equal(0, level.hero.tutorialStep);

        // Starting again from this save (a respawn's entry, or the level opened anew) neither hides the hero nor talks.
        int started = Kelvaro.Game.Dialogue.Conversation.DialogManager.Instance!.conversationsStarted;
        a.playIntro();
        level.host.Step(200);
        Assert.False(a.isPlayingIntro);
        Assert.True(a.gameplay.ActiveSelf);
        Assert.False(talking);
        // The count also catches a conversation that opened and closed within the 200 frames,
        // which looking at talking at the end would miss.
        Assert.Equal(started, Kelvaro.Game.Dialogue.Conversation.DialogManager.Instance.conversationsStarted);
    }

    [Fact]
    public void During_the_intro_no_key_opens_a_window_or_moves_the_hero()
    {
        using var level = new HeroLevel(freshSave: true);
        Kelvaro.Game.Players.PlayerAnimator a = level.hero.animator!;
        // The fade has to end first, otherwise keys refused because of the fade would pass for
        // keys refused because of the intro. A missing fade manager counts as no fade.
        Assert.True(level.host.RunUntil(() => !(Kelvaro.Game.Core.Boot.MainManager.Instance!.fadeManager?.isFade ?? false), 300));
        Assert.True(a.isPlayingIntro);
        System.Numerics.Vector3 start = level.hero.transform.Position;
        foreach (Engine.Input.Key key in new[] { Engine.Input.Key.Escape, Engine.Input.Key.C, Engine.Input.Key.Space, Engine.Input.Key.Tab, Engine.Input.Key.Q, Engine.Input.Key.E, Engine.Input.Key.H, Engine.Input.Key.Up, Engine.Input.Key.Left })
        {
            level.press(key, 2);
            level.host.Step(2);
            Assert.False(level.ui.isWindowOpen, $"{key} opened a window during the intro");
            Assert.False(level.ui.pauseNewWindow?.isOpen ?? false, $"{key} paused during the intro");
        }
        // The intro must still be running after the last key, or some of the refusals above would
        // say nothing about it.
        Assert.True(a.isPlayingIntro);
        Assert.Equal(start, level.hero.transform.Position);
    }

    [Fact]
    public void Skipping_the_intro_brings_the_hero_back_a_frame_later_and_the_hut_door_opens_once_it_is_over()
    {
        using var level = new HeroLevel(freshSave: true);
        Kelvaro.Game.Players.PlayerAnimator a = level.hero.animator!;
        SceneObject hut = level.world.CreateObject("Hut", null, level.spawner!.SceneObject.Scene);
        SceneObject door = level.world.CreateObject("Door", hut.Transform);
        // The door starts switched off and the activator sits on its parent, so the door's
        // ActiveSelf shows whether the activator has acted.
        door.SetActive(false);
        hut.AddComponent<Kelvaro.Game.Players.PlayerHutActivator>().door = door;
        Assert.True(a.isPlayingIntro && a.canSkipIntro);
        level.host.Step(2);
        Assert.False(door.ActiveSelf);

        level.ui.skipIntro();
        // Skipping works in stages: canSkipIntro drops at once, the hero's object returns on the
        // next frame, the conversation still follows, and its end is what finishes the intro and
        // opens the door.
        Assert.False(a.canSkipIntro);
        Assert.True(a.isPlayingIntro);
        level.host.Step(1);
        Assert.True(a.gameplay!.ActiveSelf);
        Assert.True(level.host.RunUntil(() => talking, 10), "a skipped intro still talks");
        Assert.False(door.ActiveSelf);
        readThrough(level);
        level.host.Step(2);
        Assert.False(a.isPlayingIntro);
        Assert.True(DataManager.data!.introPlayed);
        Assert.True(door.ActiveSelf);

        // With introPlayed saved, asking for the intro again must not shut the door that is
        // already open.
        a.playIntro();
        level.host.Step(2);
        Assert.True(door.ActiveSelf);
    }

    [Fact]
    public void The_first_lesson_is_recorded_once_forward_was_taught_so_a_death_before_the_praise_ends_cannot_lose_it()
    {
        using var level = new HeroLevel(freshSave: true);
        Assert.True(level.host.RunUntil(() => talking, 300), "the intro never talked");
        readThrough(level);
        // The steps go 1 for left, 2 for right, 3 for forward and 4 for the praise. Each key is
        // sent only once its step is reached.
        Assert.True(level.host.RunUntil(() => level.hero.tutorialStep == 1, 300), "the lesson never asked for left");
        level.press(Engine.Input.Key.A, 20);
        Assert.True(level.host.RunUntil(() => level.hero.tutorialStep == 2, 400), "the lesson never asked for right");
        level.press(Engine.Input.Key.D, 20);
        Assert.True(level.host.RunUntil(() => level.hero.tutorialStep == 3, 400), "the lesson never asked for forward");
        level.press(Engine.Input.Key.W, 20);
        Assert.True(level.host.RunUntil(() => level.hero.tutorialStep == 4, 400), "the lesson never praised");

        // Straight onto the spikes while the praise still plays.
        Player hero = level.hero;
        level.teleport(new Vector3(0f, 0f, 28.6f));
        level.hold(Engine.Input.Key.W);
        Assert.True(level.host.RunUntil(() => !hero.isAlive, 120), "the spikes never killed the hero");
        level.releaseAll();
        // The window must have finished animating before Enter is sent, so that the press is meant
        // for an open, settled window.
        Assert.True(level.host.RunUntil(() => level.ui.isGameOverOpen && !((Kelvaro.Game.UI.Popups.GameOverWindow)level.ui.gameOverWindow!).isAnimating, 1200), "no game over");
        level.press(Engine.Input.Key.Enter, 3);
        // The count is 2 because the first spawn is counted as well as the respawn.
        Assert.True(level.host.RunUntil(() => level.spawner!.spawnCount == 2 && !level.ui.isResetting, 600), "play again never respawned");

        Assert.True(DataManager.data!.isTutorialCompleted(StringHelper.tutorialGameplay), "the lesson was learnt but the save forgot it");
        Assert.Equal(-1, level.spawner!.player!.tutorialStep);
    }

    [Fact]
    public void The_tutorial_holds_forward_back_until_left_and_right_were_taught()
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f));
        // This level does not start from a fresh save, so the lesson is started by hand.
        level.hero.playTutorial();
        Vector3 start = level.hero.transform.Position;

        level.press(Engine.Input.Key.W, 30);
        Assert.True(Vector3.Distance(start, level.hero.transform.Position) < 0.2f);

        level.press(Engine.Input.Key.A, 5);
        // The lesson needs time to move on after each key, and 200 frames are left for it before
        // the next one is pressed.
        level.host.Step(200);
        level.press(Engine.Input.Key.D, 5);
        level.host.Step(200);
        Assert.True(level.hero.tutorialStep >= 3, $"the tutorial is at step {level.hero.tutorialStep}");
        level.press(Engine.Input.Key.W, 30);
        // The same key held for the same 30 frames now moves the hero, which shows that the lesson
        // held him back before and not an obstacle.
        Assert.True(Vector3.Distance(start, level.hero.transform.Position) > 0.5f);
    }
}
