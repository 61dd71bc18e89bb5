/*
 * Fights the minion room in two ways. One test feeds a recorded input file to a fresh headless
 * host twice and compares state hashes sampled along the way; the other lets RouteBot steer by
 * fightPlan and can write its input lines to a file. Both runs of the replay share one process, so
 * replay resets static flags before it starts and unloads the scenes after it ends.
 */
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The minion room fought with the three inputs: three minions die, the hero takes a bite, the sword grows.</summary>
public sealed class EnemyReplayTests
{
    /// <summary>Through the start area, the east gate, into the minion room, then fight whatever comes.</summary>
    internal static readonly (string What, Vector3 At, int Frames)[] fightPlan =
    [
        ("go", new Vector3(-1.5f, 0f, 12.5f), 300),
        ("go", new Vector3(8f, 0f, 13.5f), 400),
        ("go", new Vector3(17f, 0f, 13.5f), 300),
        ("fight", default, 1500),
    ];

    private static string recording => Path.Combine(AppContext.BaseDirectory, "Enemies", "Recordings", "A1_L1-minion-room.input");

    /// <summary>
    /// The test compares the Hashes lists directly, because record equality would compare the two
    /// lists by reference and differ even for equal contents.
    /// </summary>
    private sealed record Run(List<ulong> Hashes, int Kills, int HitsTaken, float StartSize, float MaxSize);

    private static Run replay()
    {
        // These flags are static and may still hold what an earlier test left; a locked or
        // invulnerable hero would play the same input differently.
        BaseBehavior.lockInterface = false;
        HeroPlayer.lockGameplay = false;
        HeroPlayer.invulnerable = false;
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var input = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(input);
        Kelvaro.Game.Tests.Players.HeroLevel.seedSeenIntro(host);
        Assert.Null(GameBoot.start(host.World, "A1_L1"));
        var hashes = new List<ulong>();
        int hits = 0;
        // MaxValue stands for no reading yet. Without the second test below, the first health seen
        // would count as a hit. Readings of 5, 5, 4 give one hit, and healing only raises the
        // level that the next drop is measured from.
        int lastHealth = int.MaxValue;
        float startSize = float.NaN;
        float maxSize = 0f;
        while (!input.Finished)
        {
            host.Step(1);
            // Frames without a spawned hero, as while the level loads, give no hash and no
            // reading.
            if (PlayerSpawner.Instance is not PlayerSpawner spawner || spawner.player is not HeroPlayer hero)
            {
                continue;
            }
            if (float.IsNaN(startSize))
            {
                startSize = hero.sword!.size;
            }
            if (hero.health < lastHealth && lastHealth != int.MaxValue)
            {
                hits++;
            }
            lastHealth = hero.health;
            maxSize = MathF.Max(maxSize, hero.sword!.size);
            if (host.Frame % 30 == 0)
            {
                // Takes one sample every 30 frames. Plain XOR would turn two equal hashes into
                // zero, so the factor 31 keeps the hero's and the enemies' parts from cancelling
                // out.
                hashes.Add(spawner.stateHash() ^ (EnemyBase.stateHash() * 31));
            }
        }
        var run = new Run(hashes, DataManager.data!.kills, hits, startSize, maxSize);
        // Walks over a copy, since unloading changes the world's scenes while the loop runs. The
        // results were gathered above, before anything is torn down.
        foreach (Engine.Scenes.Scene scene in host.World.Scenes.ToArray())
        {
            host.World.UnloadSceneNow(scene);
        }
        return run;
    }

    [Fact]
    public void The_recorded_fight_in_the_minion_room_replays_to_the_same_state_hashes_twice()
    {
        Run first = replay();
        Run second = replay();

        // Two runs in which nothing happened would match as well, so the first must show kills, a
        // bite and a grown sword. More than 60 hashes means at least 61 samples, spread over 1800
        // frames or more.
        Assert.True(first.Kills >= 3, $"only {first.Kills} minions died");
        Assert.True(first.HitsTaken >= 1, "the hero was never bitten");
        Assert.True(first.MaxSize > first.StartSize + 0.5f, $"the sword grew only from {first.StartSize} to {first.MaxSize}");
        Assert.True(first.Hashes.Count > 60);
        Assert.Equal(first.Hashes, second.Hashes);
    }

    /// <summary>
    /// The same fight steered by sight. With KELVARO_WRITE_RECORDING set to a path, the run is written there as a
    /// recorded input file (how the replay file was made).
    /// </summary>
    [Fact]
    public void Steering_into_the_minion_room_kills_its_three_minions()
    {
        using var level = new HeroLevel();
        RouteBot.Outcome run = RouteBot.play(level, fightPlan);

        Assert.True(DataManager.data!.kills >= 3, $"only {DataManager.data.kills} minions died");
        Assert.True(level.spawner("SimpleMinion").isDone, "the minion room was not cleared");
        // An unset or empty variable doesn't match the pattern, so an ordinary test run writes no
        // file.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, run.Lines);
        }
    }
}
