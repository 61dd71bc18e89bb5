/*
 * Replays one recorded input file through the puzzle scene twice, each time in a fresh headless
 * host, and requires both runs to agree. The play method makes the recording the input device,
 * seeds the save with the hazards' checkpoint, boots the scene and steps until the input runs out,
 * sampling state hashes and hazard counters on the way. The test first checks that the walk got
 * far enough to prove something, then compares the samples.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>A recorded walk from the hazards' checkpoint through the plant's and the stompers' corridors, replayed headless.</summary>
public sealed class HazardReplayTests
{
    private const string checkpointId = "PUZZLEROOMS-HAZARDS";

    private static string recording => Path.Combine(AppContext.BaseDirectory, "Puzzles", "Recordings", "PuzzleRooms-hazards.input");

    private sealed record Run(List<ulong> Hashes, List<string> Hazards, float FarthestX, int LowestHealth, int Puffs);

    private static Run play()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var replay = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(replay);
        HeroLevel.seedSeenIntro(host, s => s.checkpointID = checkpointId);
        Assert.Null(GameBoot.start(host.World, PuzzleRooms.scene));
        var hashes = new List<ulong>();
        var hazards = new List<string>();
        float farthest = float.MinValue;
        int lowest = int.MaxValue;
        PoisonPlant? plant = null;
        while (!replay.Finished)
        {
            host.Step(1);
            if (PlayerSpawner.Instance is not PlayerSpawner spawner || spawner.player is not Player hero)
            {
                continue;
            }
            // Looked up once a hero exists and then kept; Single throws unless the scene holds
            // exactly one plant.
            plant ??= host.World.FindObjectsOfType<PoisonPlant>(includeInactive: true).Single();
            farthest = MathF.Max(farthest, hero.transform.Position.X);
            lowest = Math.Min(lowest, hero.health);
            // One sample per 30 frames, so the 21 or more hashes the test asks for span at least
            // 600 frames.
            if (host.Frame % 30 == 0)
            {
                hashes.Add(spawner.stateHash());
                // A StomperObstacle is a Stomper too and would match the search, so it is filtered
                // out.
                Stomper stomper = host.World.FindObjectsOfType<Stomper>(includeInactive: true).First(s => s is not StomperObstacle);
                hazards.Add($"{plant.attackTriggers}/{plant.effectTimer:F3}/{stomper.stompCount}/{stomper.isDown}");
            }
        }
        // Built before the scenes are unloaded; the plant is still null, and the puff count 0, if
        // no hero ever appeared.
        var run = new Run(hashes, hazards, farthest, lowest, plant?.attackTriggers ?? 0);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    [Fact]
    public void The_recorded_walk_through_the_plant_and_the_stompers_plays_the_same_way_twice()
    {
        Run first = play();
        Run second = play();

        Assert.True(first.FarthestX > 165f, $"the hero only got to x {first.FarthestX}");
        Assert.True(first.Puffs >= 2, "the plant never puffed twice");
        Assert.True(first.Hashes.Count > 20);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.Hazards, second.Hazards);
        Assert.Equal(first.LowestHealth, second.LowestHealth);
    }
}
