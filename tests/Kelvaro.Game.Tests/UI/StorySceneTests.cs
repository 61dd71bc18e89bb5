/*
 * Drives the splash, the intro story and the closing scene with scripted keys, stepping a headless
 * host frame by frame. Each test starts a HeroLevel without waiting for a hero, runs until the
 * scene is ready, then presses or holds keys and checks the scene's state. Waits carry a frame
 * limit, so a scene that never arrives fails with a message instead of hanging. The current scene
 * and save are read through the statics MainManager.Instance and DataManager.data.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The story scene before the first level and the closing scene back to the village, turned by the keys.</summary>
public sealed class StorySceneTests
{
    /// <summary>
    /// The two frames stepped after the press give the scene time to answer before the caller
    /// asserts.
    /// </summary>
    private static void tap(HeroLevel level, Key key)
    {
        level.press(key, 2);
        level.host.Step(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_held_at_start_ends_the_splash_early_and_the_title_opens_all_the_same(bool held)
    {
        using var level = new HeroLevel(scene: null, waitForHero: false);
        if (held)
        {
            level.hold(Key.Space);
        }
        // Looked up afresh on each call, as the manager and its splash may not exist in the first
        // frames; null means not there yet.
        SplashScreen? splash() => MainManager.Instance?.splashScreen?.GetComponent<SplashScreen>();
        Assert.True(level.host.RunUntil(() => splash() is not null, 120), "no splash");
        level.host.Step(6);

        // After the same six frames, the splash is done and hidden with the key held, and still
        // showing without it.
        Assert.Equal(held, splash()!.isDone);
        Assert.Equal(!held, splash()!.SceneObject.ActiveSelf);
        level.releaseAll();
        // The scene name alone is not enough: the wait also needs loading and fading to be over.
        Assert.True(level.host.RunUntil(() => MainManager.Instance!.currentSceneName == SceneName.MainMenu && !MainManager.Instance.isLoadingAndFading, 900), "the title never opened");
    }

    [Fact]
    public void A_press_shows_a_typing_text_whole_the_next_turns_the_page_and_the_last_opens_the_first_level()
    {
        using var level = new HeroLevel("GameIntro", waitForHero: false);
        Assert.True(level.host.RunUntil(() => level.world.FindObjectOfType<GameIntro>() is { currentFrame: 1 }, 900), "the first page never showed");
        GameIntro intro = level.world.FindObjectOfType<GameIntro>()!;
        Assert.Equal(SceneName.GameIntro, DataManager.data!.currentScene);

        // Each page takes two taps: the first completes the typing text and leaves currentFrame
        // alone, the second turns the page. currentFrame counts from 1 while frames and texts are
        // indexed from 0, hence page - 1.
        for (int page = 1; page <= GameIntro.frameCount; page++)
        {
            Assert.True(intro.frames[page - 1].ActiveSelf, $"page {page} is not the one shown");
            Assert.True(intro.texts[page - 1].isWriting, $"page {page}'s text was not typing");
            tap(level, Key.Space);
            Assert.False(intro.texts[page - 1].isWriting, "a press did not show the whole text");
            Assert.Equal(page, intro.currentFrame);
            tap(level, Key.Space);
            Assert.Equal(page + 1, intro.currentFrame);
            // Pages 1 to 3 turn under a black fade, which no press cuts short; the last page has none.
            Assert.Equal(page < 3, intro.isFading);
            if (intro.isFading)
            {
                // currentFrame has already moved on when the fade starts, so a press that got
                // through would show up as page + 2.
                tap(level, Key.Space);
                Assert.Equal(page + 1, intro.currentFrame);
                Assert.True(level.host.RunUntil(() => !intro.isFading, 200), "the fade never ended");
            }
            // The next page needs a few frames to start typing, which the top of the loop checks.
            level.host.Step(3);
        }

        // Turning the last page leaves currentFrame one past the last page, so it no longer
        // indexes frames or texts.
        Assert.Equal(GameIntro.frameCount + 1, intro.currentFrame);
        Assert.True(level.host.RunUntil(() => MainManager.Instance!.currentSceneName == SceneName.A1_L1, 900), "the first level never opened");
    }

    [Fact]
    public void The_closing_scene_waits_for_its_page_then_a_fresh_key_goes_back_to_the_village()
    {
        using var level = new HeroLevel("GameComplete", waitForHero: false);
        // Enter goes down before the scene is ready and stays down, so the button appears under a
        // key that is already held.
        level.hold(Key.Enter);
        Assert.True(level.host.RunUntil(() => level.world.FindObjectOfType<GameComplete>() is { isReady: true }, 900), "the continue button never showed");
        GameComplete closing = level.world.FindObjectOfType<GameComplete>()!;
        Assert.True(closing.closeButton!.ActiveSelf);
        level.host.Step(5);
        // Held since before the button showed: no fresh press.
        Assert.Equal(SceneName.GameComplete, MainManager.Instance!.currentSceneName);
        level.releaseAll();
        // Frames with no key down let the next tap count as a new press.
        level.host.Step(2);

        // Come here with no save in hand, it cannot be left; with one, a fresh key leaves.
        Assert.Null(DataManager.data);
        tap(level, Key.Space);
        // Thirty frames give an unwanted scene change time to show before the scene is checked
        // again.
        level.host.Step(30);
        Assert.Equal(SceneName.GameComplete, MainManager.Instance.currentSceneName);
        DataManager.set(HeroLevel.seenIntro(new Engine.Content.ContentManager(level.world, Engine.Content.ContentManager.FindContentRoot())));
        tap(level, Key.Space);

        Assert.True(level.host.RunUntil(() => MainManager.Instance.currentSceneName == SceneName.HUB, 900), "the village never opened");
    }

    /// <summary>Come to the story with no save in hand: the slot's own save is read, and only an empty slot gets a new game.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_story_reads_the_slots_save_and_writes_a_new_game_only_into_an_empty_slot(bool played)
    {
        using var level = new HeroLevel("GameIntro", h =>
        {
            if (played)
            {
                // 321 coins and a completed level mark the seeded save, so it cannot be taken for
                // a new game, which has 0 coins and no A1_L1.
                HeroLevel.seedSeenIntro(h, s => { s.coins = 321; s.completedLevels.Add(SceneName.A1_L1); });
            }
        }, waitForHero: false);
        Assert.True(level.host.RunUntil(() => level.world.FindObjectOfType<GameIntro>() is { currentFrame: 1 }, 900), "the first page never showed");
        SaveState save = DataManager.data!;
        Assert.Equal(played ? 321 : 0, save.coins);
        Assert.Equal(played, save.completedLevels.Contains(SceneName.A1_L1));
        // Either way the slot holds a save on disk.
        Assert.Contains(level.host.Data.List(), name => name.StartsWith("Kelvaro_Slot01", StringComparison.Ordinal));
    }
}
