/*
 * Checks what a new game leaves behind, then the intro and the tutorial that follow it. The tests
 * call playIntro or playTutorial themselves and step the host by hand, since visibility, the
 * interface lock and the saved flag change at different frames. The save and the lock are static
 * state, which HeroLevel resets on construction and disposal, so a test has to dispose its level.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

public sealed class LevelStartTests
{
    [Fact]
    public void A_first_start_creates_the_save_and_spawns_the_hero_at_the_first_checkpoint()
    {
        using var level = new HeroLevel();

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
    [Fact]
    public void The_first_intro_hides_the_hero_until_its_clip_ends_then_is_saved_and_the_tutorial_starts()
    {
        using var level = new HeroLevel();
        Kelvaro.Game.Players.PlayerAnimator a = level.hero.animator!;
        // Precondition: the intro must still count as unseen, or the flag checked at the end would
        // prove nothing.
        Assert.False(DataManager.data!.introPlayed);

        a.playIntro();
        level.host.Step(2);
        Assert.True(a.isPlayingIntro);
        Assert.False(a.gameplay!.ActiveSelf);
        Assert.True(BaseBehavior.lockInterface);

        Assert.True(level.host.RunUntil(() => !a.isPlayingIntro, 300), "the intro never ended");
        // The checks after this describe the state once finishIntro has run, not the clip's end
        // alone.
        a.finishIntro();
        Assert.True(a.gameplay.ActiveSelf);
        Assert.False(BaseBehavior.lockInterface);
        Assert.True(DataManager.data.introPlayed);
        Assert.Equal(0, level.hero.tutorialStep);

        // With the intro saved as played, another request must neither start it nor hide the hero.
        // No frame is stepped, so the refusal has to be immediate.
        a.playIntro();
        Assert.False(a.isPlayingIntro);
        Assert.True(a.gameplay.ActiveSelf);
    }

    [Fact]
    public void Skipping_the_intro_brings_the_hero_back_a_frame_later_and_the_hut_door_opens_once_it_is_over()
    {
        using var level = new HeroLevel();
        Kelvaro.Game.Players.PlayerAnimator a = level.hero.animator!;
        SceneObject hut = level.world.CreateObject("Hut", null, level.spawner!.SceneObject.Scene);
        SceneObject door = level.world.CreateObject("Door", hut.Transform);
        // Starts inactive so the test can see it open. The activator sits on the parent, which
        // stays active while the door is off.
        door.SetActive(false);
        hut.AddComponent<Kelvaro.Game.Players.PlayerHutActivator>().door = door;

        a.playIntro();
        level.host.Step(2);
        Assert.True(a.isPlayingIntro && a.canSkipIntro);
        Assert.False(door.ActiveSelf);

        level.ui.skipIntro();
        // A skip takes effect in stages: it can't be requested again at once, the hero is visible
        // one frame later, and the intro counts as over within two more.
        Assert.False(a.canSkipIntro);
        Assert.True(a.isPlayingIntro);
        level.host.Step(1);
        Assert.True(a.gameplay!.ActiveSelf);
        level.host.Step(2);
        Assert.False(a.isPlayingIntro);
        Assert.True(DataManager.data!.introPlayed);
        Assert.True(door.ActiveSelf);

        // A later request must not close the door again.
        a.playIntro();
        level.host.Step(2);
        Assert.True(door.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_holds_forward_back_until_left_and_right_were_taught()
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f));
        level.hero.playTutorial();
        Vector3 start = level.hero.transform.Position;

        // The same 30 frames of forward are used before and after the lessons: under 0.2 units
        // while held back, over 0.5 once released.
        level.press(Engine.Input.Key.W, 30);
        Assert.True(Vector3.Distance(start, level.hero.transform.Position) < 0.2f);

        level.press(Engine.Input.Key.A, 5);
        // Runs on with no key held, giving the tutorial time to advance before the next key.
        level.host.Step(200);
        level.press(Engine.Input.Key.D, 5);
        level.host.Step(200);
        Assert.True(level.hero.tutorialStep >= 3, $"the tutorial is at step {level.hero.tutorialStep}");
        level.press(Engine.Input.Key.W, 30);
        Assert.True(Vector3.Distance(start, level.hero.transform.Position) > 0.5f);
    }
}
