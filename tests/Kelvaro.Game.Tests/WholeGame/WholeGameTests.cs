/*
 * Plays the whole game with the bot, then replays a stored input recording twice to show that the
 * same input gives the same game. The first test drives a fresh level from the title menu and can
 * write its input out as a new recording. The second reads the recording beside the test binaries,
 * so a newly written one counts only after it has been copied into the project and built. Each
 * replay boots its own host and unloads its scenes before the next begins.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.WholeGame;

/// <summary>The whole game from a new install, played by <see cref="WholeGameBot"/> through the player's input, and its recorded run.</summary>
public sealed class WholeGameTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "WholeGame", "Recordings", "whole-game.input");

    /// <summary>With KELVARO_WRITE_RECORDING set to a folder, the run is written there as whole-game.input (copy it to WholeGame/Recordings).</summary>
    [Fact]
    public void The_bot_plays_from_the_title_menu_through_every_level_the_board_opens()
    {
        using var game = new HeroLevel(scene: null);
        WholeGameBot.Outcome run = WholeGameBot.play(game);
        // An unset or empty variable skips the writing. The file is written before the assertions,
        // so a run that ends with the wrong levels still leaves its input to look at.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder)
        {
            File.WriteAllLines(Path.Combine(folder, "whole-game.input"), run.Lines);
        }
        // Compares order as well as content, whereas the save check below allows further completed
        // levels.
        Assert.Equal(WholeGameBot.boardOrder, run.Finished);
        SaveState save = DataManager.data!;
        Assert.Subset(save.completedLevels.ToHashSet(), WholeGameBot.boardOrder.ToHashSet());
        Assert.Equal(SceneName.HUB, MainManager.Instance!.currentSceneName);
    }

    private sealed record Replay(List<ulong> Hashes, List<SceneName> Completed, SceneName Scene);

    private static Replay replay()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        // This flag is static and outlives a world, so it is set before each boot to give both
        // replays the same start.
        Kelvaro.Game.UI.Frontend.MainMenu.runOnce = true;
        Assert.Null(GameBoot.start(host.World, null));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            // Samples the state every 30 frames, and only while a player exists, so menus and
            // loading add no hashes.
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner && spawner.player is not null)
            {
                hashes.Add(spawner.stateHash());
            }
        }
        // The completed levels are copied into a new list, empty if there is no save, before the
        // scenes are unloaded.
        var run = new Replay(hashes, [.. DataManager.data?.completedLevels ?? []], MainManager.Instance!.currentSceneName);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    [Fact]
    public void The_recorded_whole_run_finishes_the_same_levels_the_same_way_twice()
    {
        Replay first = replay();
        Replay second = replay();
        Assert.True(WholeGameBot.boardOrder.All(first.Completed.Contains) && first.Scene == SceneName.HUB,
            $"the recorded run finished {string.Join(",", first.Completed)} and stopped in {first.Scene}; if the levels changed on purpose, write the run again (KELVARO_WRITE_RECORDING on the bot's test)");
        // Guards against two empty or very short lists passing as equal: 201 samples at 30 frames
        // apart span at least 6000 frames.
        Assert.True(first.Hashes.Count > 200);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.Completed, second.Completed);
    }
}
