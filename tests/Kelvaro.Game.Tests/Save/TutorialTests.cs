/*
 * Checks when tutorials open, which text key they pick, and how tutorials and puzzle hints take
 * and return the game freeze. The constructor builds a bare world with a time manager, a tutorial
 * window and a tutorial manager, links them by hand and makes that world the current one. The
 * tests then call the manager, a trigger or a hint directly, step frames where time must pass, and
 * read the playing flag, the number of freezes held and the world's time scale.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.Save;

public sealed class TutorialTests : IDisposable
{
    private readonly World world;
    private readonly TimeManager time;
    private readonly TutorialManager tutorials;
    private readonly TutorialWindow window;
    private readonly InputData input = new();

    public TutorialTests()
    {
        world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        World.Current = world;
        time = world.CreateObject("time").AddComponent<TimeManager>();
        window = world.CreateObject("tutorial window").AddComponent<TutorialWindow>();
        tutorials = world.CreateObject("tutorials").AddComponent<TutorialManager>();
        tutorials.tutorialNewWindow = window;
        // No scene is loaded to link the parts, so it is done here. The manager keeps this same
        // object, which lets a test switch the device by changing its source.
        tutorials.inputData = input;
    }

    /// <summary>
    /// World.Current is static and would outlive the test, so it is cleared before another test
    /// sets up its own world.
    /// </summary>
    public void Dispose() => World.Current = null;

    [Theory]
    [InlineData(InputSourceType.Keyboard, "TUTORIAL_HEALTH_POTION_KEYBOARD")]
    [InlineData(InputSourceType.Gamepad, "TUTORIAL_HEALTH_POTION_GAMEPAD")]
    [InlineData(InputSourceType.PS4, "TUTORIAL_HEALTH_POTION_PS4")]
    [InlineData(InputSourceType.Touch, "TUTORIAL_HEALTH_POTION_TOUCH")]
    [InlineData(InputSourceType.None, "TUTORIAL_HEALTH_POTION_KEYBOARD")]   // no device used yet: the keyboard's text, never a bare {0}
    public void the_input_source_picks_the_key_shown_in_the_text(InputSourceType source, string key)
    {
        input.currentInputSource = source;
        Assert.Equal(key, tutorials.inputKey("TUTORIAL_HEALTH_POTION_KEYBOARD", "TUTORIAL_HEALTH_POTION_GAMEPAD", "TUTORIAL_HEALTH_POTION_PS4", "TUTORIAL_HEALTH_POTION_TOUCH"));
    }

    [Fact]
    public void the_hint_tutorial_opens_once_per_save_and_freezes_until_closed()
    {
        DataManager.data = new SaveState();
        SceneObject hero = world.CreateObject("hero");
        hero.Tag = StringHelper.player;
        var trigger = world.CreateObject("hint zone").AddComponent<TriggerTutorial_Hint>();

        trigger.triggerEnter(null, hero);
        // A card ignores close() while its opening lock runs, so these frames must pass before the
        // close below can count.
        world.RunFrames(TutorialWindowTests.pastTheLock);

        Assert.True(tutorials.isTutorialPlaying);
        Assert.Equal(["HintSystem/Tutorial_Hint01", "HintSystem/Tutorial_Hint02"], window.imagePaths);
        Assert.Equal(0f, world.Time.TimeScale);
        // The save is marked while the card is still on screen, not when it closes. That mark is
        // what the second entry below runs into.
        Assert.True(DataManager.data.isTutorialCompleted(TutorialManager.tutorialLevelHint));

        window.close();
        world.RunFrames(30);
        Assert.False(tutorials.isTutorialPlaying);
        Assert.Equal(1f, world.Time.TimeScale);

        trigger.triggerEnter(null, hero);
        Assert.False(tutorials.isTutorialPlaying);
        Assert.Equal(0, time.count);
    }

    [Fact]
    public void the_event_tutorial_opens_nothing_without_a_running_event()
    {
        tutorials.playEventCoinsTutorial(new DateTime(2027, 1, 6));
        Assert.False(tutorials.isTutorialPlaying);
        // This tutorial opens in the same set-up, so the refusal above comes from the missing
        // event and not from a badly wired window.
        tutorials.playMiniGameArcherTutorial();
        Assert.True(window.showPictureFrame);
        Assert.Equal(2, window.imagePaths.Count);
    }

    /// <summary>
    /// Builds a hint that is ready but not started. The object is switched off before the component
    /// is added, so the fields are set before the caller's SetActive(true) starts it.
    /// </summary>
    private PuzzleHintAnimation hint(bool lockTimeScale)
    {
        SceneObject o = world.CreateObject("hint");
        o.SetActive(false);
        var h = o.AddComponent<PuzzleHintAnimation>();
        h.lockTimeScale = lockTimeScale;
        h.animationLoops = 2;
        h.hintCamera = world.CreateObject("hint camera");
        h.hintCamera.SetActive(false);
        return h;
    }

    /// <summary>
    /// With two loops set, the count of freezes goes 0, 1 on activation, 1 after the first loop and
    /// 0 after the second, which also switches off the hint and its camera.
    /// </summary>
    [Fact]
    public void a_hint_releases_only_the_freeze_it_took()
    {
        PuzzleHintAnimation own = hint(lockTimeScale: true);
        own.SceneObject.SetActive(true);
        Assert.Equal(1, time.count);
        Assert.True(own.hintCamera!.ActiveSelf);
        own.onAnimationLoop();
        Assert.Equal(1, time.count);
        own.onAnimationLoop();
        Assert.Equal(0, time.count);
        Assert.False(own.SceneObject.ActiveSelf);
        Assert.False(own.hintCamera.ActiveSelf);

        // Started while someone else froze the game: it takes nothing, and leaves that freeze alone.
        time.disableTimeScale(0f);
        PuzzleHintAnimation late = hint(lockTimeScale: true);
        late.SceneObject.SetActive(true);
        late.onAnimationLoop();
        late.onAnimationLoop();
        Assert.Equal(1, time.count);
        Assert.Equal(0f, world.Time.TimeScale);
    }

    /// <summary>
    /// No loop ends here, so the freeze has to come back through the deactivation itself. Otherwise
    /// the game would stay at time scale 0.
    /// </summary>
    [Fact]
    public void a_hint_switched_off_mid_play_gives_back_its_freeze()
    {
        PuzzleHintAnimation h = hint(lockTimeScale: true);
        h.SceneObject.SetActive(true);
        Assert.Equal(0f, world.Time.TimeScale);

        h.SceneObject.SetActive(false);

        Assert.Equal(0, time.count);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
