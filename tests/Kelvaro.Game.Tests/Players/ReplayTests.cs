/*
 * Checks that the start of the first level plays out alike each time, and that a bot can play it
 * from sight. ReplayTests feeds a recorded input file to a headless host twice and compares hashes
 * of the game state frame for frame; RouteTests lets RouteBot steer and can write its input out as
 * such a recording. Both expect the same milestones: a sword above 5, a shrink, a death and two
 * spawns.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The recorded start of A1_L1 (walk, grow, shrink, die, respawn) replayed headless.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// The file is read from beside the test assembly, so the build has to copy it there.
    /// </summary>
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Players", "Recordings", "A1_L1-start.input");

    private sealed record Run(List<ulong> Hashes, float MaxSize, int Shrinks, bool Died, int Spawns);

    private static Run play()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var replay = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(replay);
        // The intro is marked as seen before the level starts; otherwise it would run while the
        // recorded keys are already being played.
        Kelvaro.Game.Tests.Players.HeroLevel.seedSeenIntro(host);
        Assert.Null(GameBoot.start(host.World, "A1_L1"));
        var hashes = new List<ulong>();
        float maxSize = 0f;
        // A comparison with NaN is false, so the first size read cannot count as a shrink.
        float previous = float.NaN;
        int shrinks = 0;
        bool died = false;
        while (!replay.Finished)
        {
            host.Step(1);
            // While there is no spawner or hero the frame still counts as played; it only gives
            // nothing to measure.
            if (PlayerSpawner.Instance is not PlayerSpawner spawner || spawner.player is not Player hero)
            {
                continue;
            }
            float size = hero.sword!.size;
            if (hero.isAlive && size < previous - 0.01f)
            {
                // This counts frames and not separate shrinks: sizes of 3.0, 2.9 and 2.8 add two.
                shrinks++;
            }
            previous = size;
            maxSize = MathF.Max(maxSize, size);
            died |= !hero.isAlive;
            // Sampling goes by the host's frame number, so both runs hash the same frames. More
            // than 30 hashes therefore need a run of over 900 frames.
            if (host.Frame % 30 == 0)
            {
                hashes.Add(spawner.stateHash());
            }
        }
        var run = new Run(hashes, maxSize, shrinks, died, PlayerSpawner.Instance!.spawnCount);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    [Fact]
    public void The_recorded_start_walks_grows_shrinks_dies_and_respawns_the_same_way_twice()
    {
        Run first = play();
        // The second run shares the process with the first, so static state left behind by the
        // first would show up as differing hashes.
        Run second = play();

        Assert.True(first.MaxSize > 5f, $"the sword only grew to {first.MaxSize}");
        Assert.True(first.Shrinks >= 1, "the sword never shrank");
        Assert.True(first.Died, "the hero never died");
        Assert.Equal(2, first.Spawns);
        Assert.True(first.Hashes.Count > 30);
        Assert.Equal(first.Hashes, second.Hashes);
    }
}

public sealed class RouteTests
{
    /// <summary>
    /// Steering by sight through the start does everything the level teaches. With KELVARO_WRITE_RECORDING set to a
    /// path, the run is also written there as a recorded input file (how the replay file was made).
    /// </summary>
    [Fact]
    public void Steering_through_the_start_walks_grows_shrinks_dies_and_respawns()
    {
        using var level = new HeroLevel();
        RouteBot.Outcome run = RouteBot.play(level);

        Assert.True(run.MaxSize > 5f, $"the sword only grew to {run.MaxSize}");
        Assert.True(run.Shrinks >= 1, "the sword never shrank");
        Assert.True(run.Died, "the hero never died");
        Assert.Equal(2, run.Spawns);
        // An unset or empty variable writes nothing, and a run that failed a check above never
        // gets as far as writing.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, run.Lines);
        }
    }
}
