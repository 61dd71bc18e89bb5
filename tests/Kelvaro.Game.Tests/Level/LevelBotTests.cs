using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The levels played from their start to their end goal by steering through the player's keys, each chest of the
/// level's rewards opened on the way; the run written as recorded input and replayed twice to the same hashes.
/// </summary>
public sealed partial class LevelBotTests
{
    /// <summary>
    /// One level the bot plays: the steps of its route, the chests it must open, and the checkpoints whose view the
    /// golden images hold ("" is the level's own start).
    /// </summary>
    /// <remarks>
    /// <c>Coins</c> is what the bot's run must at least end with, from a new save: the level's share of the economy
    /// (<see cref="LevelEconomyTests"/> sums them against the shop's prices).
    /// </remarks>
    internal sealed record Level(string Scene, (string What, Vector3 At, int Frames)[] Plan, string[] Chests, string[] Views, int Coins = 0);

    // Each area keeps its levels in its own file (LevelBotTests.Grasslands.cs and so on).
    private static Dictionary<string, Level>? all;

    private static Dictionary<string, Level> levels => all ??= new[] { grasslands, mountains, caverns, castle }.SelectMany(area => area).ToDictionary(l => l.Scene);

    /// <summary>The views of every level the golden images hold: the level, and a checkpoint or "" for its start.</summary>
    public static IEnumerable<(string Scene, string Checkpoint)> goldenViews => levels.Values.SelectMany(l => l.Views.Select(v => (l.Scene, v)));

    public static TheoryData<string> levelNames => [.. levels.Keys];

    /// <summary>The bot's route through a level, when the table has one.</summary>
    internal static bool route(string scene, out (string What, Vector3 At, int Frames)[] plan)
    {
        plan = levels.TryGetValue(scene, out Level? level) ? level.Plan : [];
        return level is not null;
    }

    /// <summary>The coins each level in the bot's table gives at least.</summary>
    internal static IReadOnlyDictionary<string, int> coinsByLevel => levels.ToDictionary(l => l.Key, l => l.Value.Coins);

    private static string recording(string scene) => Path.Combine(AppContext.BaseDirectory, "Level", "Recordings", $"{scene}-bot.input");

    private sealed record Run(List<ulong> Hashes, bool Complete, int Chests, int Coins, bool Died);

    private static Run outcome(Level level, List<ulong> hashes, bool died)
    {
        SaveState save = DataManager.data!;
        return new Run(hashes, save.levelComplete, level.Chests.Count(save.discoveredChests.Contains), save.coins, died);
    }

    /// <summary>With KELVARO_WRITE_RECORDING set to a folder, each run is written there as the level's recorded input file.</summary>
    [Theory]
    [MemberData(nameof(levelNames))]
    public void The_bot_plays_the_level_from_its_start_to_its_goal_and_opens_every_chest(string scene)
    {
        Level level = levels[scene];
        using var game = new HeroLevel(scene, h => HeroLevel.seedSeenIntro(h));
        RouteBot.Outcome run = RouteBot.play(game, level.Plan);
        Run end = outcome(level, [], run.Died);
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder)
        {
            File.WriteAllLines(Path.Combine(folder, $"{scene}-bot.input"), run.Lines);
        }
        Assert.True(end.Chests == level.Chests.Length, $"{end.Chests} of {level.Chests.Length} chests opened; the hero is at {game.hero.transform.Position}, done {string.Join(",", DataManager.data!.puzzlesDone)}, gates {string.Join(",", game.world.FindObjectsOfType<Kelvaro.Game.Puzzles.Props.LockeableObject>(true).Select(l => l.SceneObject.Name + ":" + l.isDone))} spawns {game.spawner!.spawnCount}");
        Assert.True(end.Coins >= level.Coins, $"the run ended with {end.Coins} coins, fewer than the {level.Coins} the level promises");
        Assert.True(end.Complete, $"the level was not completed; the hero is at {game.hero.transform.Position}, died {run.Died}, windows {string.Join(",", game.world.FindObjectsOfType<Kelvaro.Game.UI.Windows.BaseWindow>(true).Where(x => x.isOpen).Select(x => x.GetType().Name))}, locked {HeroPlayer.lockGameplay}");
    }

    private static Run replay(string scene)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var device = ReplayInputDevice.FromFile(recording(scene));
        host.World.Module<InputSystem>().SetDevice(device);
        HeroLevel.seedSeenIntro(host);
        Assert.Null(GameBoot.start(host.World, scene));
        var hashes = new List<ulong>();
        bool died = false;
        while (!device.Finished)
        {
            host.Step(1);
            if (PlayerSpawner.Instance is PlayerSpawner spawner && spawner.player is HeroPlayer hero)
            {
                died |= !hero.isAlive;
                if (host.Frame % 30 == 0)
                {
                    hashes.Add(spawner.stateHash());
                }
            }
        }
        Run run = outcome(levels[scene], hashes, died);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    [Theory]
    [MemberData(nameof(levelNames))]
    public void The_levels_recorded_run_reaches_its_goal_the_same_way_twice(string scene)
    {
        Run first = replay(scene);
        Run second = replay(scene);
        Assert.True(first.Complete && first.Chests == levels[scene].Chests.Length, $"the replay did not finish {scene}: {first with { Hashes = [] }}");
        Assert.True(first.Hashes.Count > 60);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first, second with { Hashes = first.Hashes });
    }

    public static TheoryData<string> builtLevels => [.. levels.Keys.Append("A1_L1").Distinct()];

    /// <summary>Each chest the rewards table lists for the level stands in it exactly once, and every checkpoint id is its own.</summary>
    [Theory]
    [MemberData(nameof(builtLevels))]
    public void The_level_places_each_chest_of_its_rewards_once_and_no_checkpoint_id_twice(string scene)
    {
        using var game = new HeroLevel(scene, h => HeroLevel.seedSeenIntro(h));
        // The table knows every level; the castle's levels hide charms and no chest, so a list may be empty.
        List<string>? table = game.ui.levelRewardsData!.getChestByLevel(Enum.Parse<SceneName>(scene));
        Assert.NotNull(table);
        string[] listed = [.. table];
        string[] placed = [.. game.world.FindObjectsOfType<Kelvaro.Game.Level.Items.Chest>(includeInactive: true).Select(c => c.id)];
        Assert.Equal(listed.Order(), placed.Order());
        string[] checkpoints = [.. game.world.FindObjectsOfType<Kelvaro.Game.Level.Checkpoint>(includeInactive: true).Select(c => c.id)];
        Assert.True(checkpoints.Length >= 3, $"{scene} has {checkpoints.Length} checkpoints");
        Assert.Equal(checkpoints.Length, checkpoints.Distinct().Count());
    }
}
