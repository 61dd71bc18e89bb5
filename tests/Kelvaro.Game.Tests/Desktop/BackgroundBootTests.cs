/*
 * Plays the same scene twice with the same seed, started once by GameSetup.Start and once by
 * BackgroundBoot, and compares the state dumps as text. Begin starts the work on another thread
 * and Finish waits for it and hands back its code and error, so what the callbacks record is read
 * after Finish. The host method gives a world that is already set up, while setUp does that work
 * as a callback on the starting thread. The play method also unloads the scenes, because managers
 * are found through statics and a finished game must not be found by the next.
 */
using Kelvaro.Desktop.Play;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Desktop;

/// <summary>
/// The window's game starts on a thread of its own while the window opens: the main scene is read and built there,
/// and its objects wake only after the host's wait for the sound content.
/// </summary>
public sealed class BackgroundBootTests
{
    /// <summary>
    /// Leaves the main scene unstarted, so that the test decides how and on which thread the start
    /// happens.
    /// </summary>
    private static HeadlessHost host(PlayOptions options) => new(new HeadlessHostOptions
    {
        Seed = options.Seed,
        BootMainScene = false,
        Configure =
        {
            world =>
            {
                Assert.Null(GameSetup.ConfigureWorld(world, options));
                Assert.Null(InputDeviceSetup.Apply(world, new NullInputDevice(), null, null, out _));
            },
        },
    });

    /// <summary>
    /// Does the same steps as the host's configuration, but returns a failure as code 1 with its
    /// text instead of asserting. The input device is set up only if the world's configuration gave
    /// no error.
    /// </summary>
    private static (int Code, string? Error) setUp(World world, PlayOptions options)
    {
        string? error = GameSetup.ConfigureWorld(world, options) ?? InputDeviceSetup.Apply(world, new NullInputDevice(), options.InputFile, null, out _);
        return error is null ? (0, null) : (1, error);
    }

    private static string play(HeadlessHost game, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            game.World.RunFrame();
        }
        // Must be read before the scenes are unloaded, or the dump would no longer show the played
        // game.
        string dump = game.World.Module<StateDump>().ToJson();
        // The game ends here: its scenes go with it, so none of its managers is still found by the tests after it.
        GameStatics.unloadScenes(game.World);
        return dump;
    }

    [Fact]
    public void A_game_started_on_its_own_thread_plays_as_one_started_on_the_frame_thread()
    {
        var options = new PlayOptions { Headless = true, Scene = "A1_L1", Seed = 7 };
        string onFrameThread;
        // The first game is played and disposed before the second is made, so the two never share
        // the static managers.
        using (HeadlessHost game = host(options))
        {
            Assert.Equal((0, (string?)null), GameSetup.Start(game.World, options));
            onFrameThread = play(game, 300);
        }

        using HeadlessHost beside = host(options);
        int waits = 0;
        // Starts at the failing value, as waitThread below does: if the callback never ran, the
        // checks after Finish would fail and not pass by accident.
        bool wokenBeforeTheWait = true;
        int frameThread = Environment.CurrentManagedThreadId;
        int waitThread = frameThread;
        BackgroundBoot boot = BackgroundBoot.Begin(beside.World, options, () =>
        {
            waits++;
            waitThread = Environment.CurrentManagedThreadId;
            // Built, not yet woken: the managers' wake (which needs the sound content) comes after this wait.
            wokenBeforeTheWait = MainManager.Instance is { } manager && ReferenceEquals(manager.World, beside.World);
        });
        Assert.Equal((0, (string?)null), boot.Finish());

        Assert.Equal(1, waits);
        Assert.False(wokenBeforeTheWait, "the main scene woke before the host's wait");
        Assert.NotEqual(frameThread, waitThread);
        // The hook is cleared once the start is over, so it does not stay behind on the scene
        // manager.
        Assert.Null(beside.World.Module<SceneManager>().BeforeMainSceneWakes);
        Assert.Equal(onFrameThread, play(beside, 300));
    }

    [Fact]
    public void A_world_set_up_on_the_starting_thread_plays_as_one_set_up_on_the_frame_thread()
    {
        var options = new PlayOptions { Headless = true, Scene = "A1_L1", Seed = 11 };
        string onFrameThread;
        // A bare host: configuring the world is part of what is compared here, so it is left to
        // setUp.
        using (var game = new HeadlessHost(new HeadlessHostOptions { Seed = options.Seed, BootMainScene = false }))
        {
            Assert.Equal((0, (string?)null), setUp(game.World, options));
            Assert.Equal((0, (string?)null), GameSetup.Start(game.World, options));
            onFrameThread = play(game, 60);
        }

        using var beside = new HeadlessHost(new HeadlessHostOptions { Seed = options.Seed, BootMainScene = false });
        // Holds the calling thread until the callback overwrites it, so the check below passes
        // only if the set-up ran on another one.
        int setUpThread = Environment.CurrentManagedThreadId;
        int waits = 0;
        BackgroundBoot boot = BackgroundBoot.Begin(beside.World, options, () => waits++, () =>
        {
            setUpThread = Environment.CurrentManagedThreadId;
            return setUp(beside.World, options);
        });
        Assert.Equal((0, (string?)null), boot.Finish());

        Assert.True(boot.WasSetUp);
        Assert.Equal(1, waits);
        Assert.NotEqual(Environment.CurrentManagedThreadId, setUpThread);
        Assert.Equal(onFrameThread, play(beside, 60));
    }

    [Fact]
    public void A_set_up_that_fails_comes_back_with_its_code_and_the_game_is_not_started()
    {
        // The file cannot exist, as its name holds a new GUID, so the set-up fails at its input
        // step.
        var options = new PlayOptions { Headless = true, Scene = "A1_L1", InputFile = Path.Combine(Path.GetTempPath(), "kelvaro-no-such-" + Guid.NewGuid().ToString("N") + ".input") };
        using var game = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false });
        int waits = 0;
        BackgroundBoot boot = BackgroundBoot.Begin(game.World, options, () => waits++, () => setUp(game.World, options));

        (int code, string? error) = boot.Finish();

        Assert.Equal(1, code);
        Assert.StartsWith("--input ", error);
        Assert.False(boot.WasSetUp);
        // The failure stops the start before the host's wait and before a main scene is there.
        Assert.Equal(0, waits);
        Assert.Null(game.World.Module<SceneManager>().MainScene);
    }

    [Fact]
    public void A_scene_built_in_code_waits_too_and_what_the_start_throws_comes_back_to_the_caller()
    {
        var options = new PlayOptions { Headless = true, Scene = "Primitives300" };
        using (HeadlessHost game = host(options))
        {
            int waits = 0;
            Assert.Equal((0, (string?)null), BackgroundBoot.Begin(game.World, options, () => waits++).Finish());
            Assert.Equal(1, waits);
            Assert.Null(game.World.Module<SceneManager>().BeforeMainSceneWakes);
        }

        var main = new PlayOptions { Headless = true };
        using HeadlessHost broken = host(main);
        BackgroundBoot failing = BackgroundBoot.Begin(broken.World, main, () => throw new InvalidOperationException("no sound content"));
        // The callback throws on the starting thread. Begin stands outside this check and must
        // return normally; Finish passes the exception on with its type and message.
        InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(() => failing.Finish());
        Assert.Equal("no sound content", thrown.Message);
    }
}
