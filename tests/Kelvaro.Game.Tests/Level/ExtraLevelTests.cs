/*
 * Runs the four extra levels end to end. One table maps each scene to its bot plan and chest ids,
 * and the theories below take their rows from its keys. The bot test plays the plan live and can
 * write the keys it pressed to a file; the replay test feeds such a file to a bare host twice and
 * compares results and state hashes. Both reduce the finished save to the same Run record. Two
 * further tests check how each level is furnished and that it can be opened from the hub's board.
 */
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Hub;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Results;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The deliveryman's extra levels: started from his board, played from the start to the goal through the player's
/// keys with every chest opened and the level's collectable picked up, closed by the extra levels' complete window
/// with a character's line; each run written as recorded input and replayed twice to the same hashes.
/// </summary>
public sealed class ExtraLevelTests
{
    /// <summary>
    /// In the plans only the go steps carry a position; wait, submit and fight leave it at default.
    /// The chest ids must match those written to the save, as the outcome counts them there.
    /// </summary>
    private sealed record Level(string Scene, (string What, Vector3 At, int Frames)[] Plan, string[] Chests);

    /// <summary>The extra levels' road: meadow with a chest, the fight room, the poison plant's walk, the button and switch gate, the last chest and the goal.</summary>
    private static readonly (string What, Vector3 At, int Frames)[] road =
    [
        ("wait", default, 30),
        ("go", new Vector3(0f, 0f, 10f), 300),
        ("go", new Vector3(-2f, 0f, 12f), 200),
        ("go", new Vector3(-4.4f, 0f, 14f), 200),
        ("wait", default, 420),
        ("submit", default, 4),
        ("wait", default, 60),
        ("go", new Vector3(0f, 0f, 20f), 300),
        ("go", new Vector3(0f, 0f, 27f), 300),
        ("fight", default, 600),
        ("fight", default, 600),
        ("wait", default, 120),
        ("go", new Vector3(0f, 0f, 44f), 400),
        ("go", new Vector3(0f, 0f, 48.5f), 200),
        ("go", new Vector3(0f, 0f, 48.5f), 300),
        ("go", new Vector3(2f, 0f, 52f), 200),
        ("go", new Vector3(2f, 0f, 58.5f), 300),
        ("go", new Vector3(0.2f, 0f, 61.5f), 200),
        ("go", new Vector3(-1.6f, 0f, 64f), 200),
        ("go", new Vector3(-1.2f, 0f, 67f), 200),
        ("go", new Vector3(0f, 0f, 72f), 300),
        ("wait", default, 60),
        ("go", new Vector3(-2f, 0f, 74f), 200),
        ("go", new Vector3(-4.4f, 0f, 76f), 200),
        ("wait", default, 420),
        ("submit", default, 4),
        ("wait", default, 60),
        ("go", new Vector3(0f, 0f, 77f), 300),
        ("go", new Vector3(0f, 0f, 79f), 200),
        ("wait", default, 120),
        ("go", new Vector3(-3f, 0f, 82f), 300),
        ("go", new Vector3(-1f, 0f, 85f), 300),
        ("go", new Vector3(0f, 0f, 89f), 300),
        ("go", new Vector3(0f, 0f, 90f), 300),
        ("go", new Vector3(-2f, 0f, 93f), 200),
        ("go", new Vector3(-4.4f, 0f, 95f), 200),
        ("wait", default, 420),
        ("submit", default, 4),
        ("wait", default, 60),
        ("go", new Vector3(0f, 0f, 95f), 200),
        ("go", new Vector3(0f, 0f, 102f), 400),
        ("wait", default, 200),
    ];

    /// <summary>The same road turned east to west (its gate room as it was).</summary>
    private static readonly (string What, Vector3 At, int Frames)[] turnedRoad =
    [
        ("wait", default, 30),
        ("go", new Vector3(0f, 0f, 10f), 300),
        ("go", new Vector3(2f, 0f, 12f), 200),
        ("go", new Vector3(4.4f, 0f, 14f), 200),
        ("wait", default, 420),
        ("submit", default, 4),
        ("wait", default, 60),
        ("go", new Vector3(0f, 0f, 20f), 300),
        ("go", new Vector3(0f, 0f, 27f), 300),
        ("fight", default, 600),
        ("fight", default, 600),
        ("wait", default, 120),
        ("go", new Vector3(0f, 0f, 44f), 400),
        ("go", new Vector3(0f, 0f, 48.5f), 200),
        ("go", new Vector3(0f, 0f, 48.5f), 300),
        ("go", new Vector3(-2f, 0f, 52f), 200),
        ("go", new Vector3(-2f, 0f, 58.5f), 300),
        ("go", new Vector3(-0.2f, 0f, 61.5f), 200),
        ("go", new Vector3(1.6f, 0f, 64f), 200),
        ("go", new Vector3(1.2f, 0f, 67f), 200),
        ("go", new Vector3(0f, 0f, 72f), 300),
        ("wait", default, 60),
        ("go", new Vector3(-2f, 0f, 74f), 200),
        ("go", new Vector3(-4.4f, 0f, 76f), 200),
        ("wait", default, 420),
        ("submit", default, 4),
        ("wait", default, 60),
        ("go", new Vector3(0f, 0f, 77f), 300),
        ("go", new Vector3(0f, 0f, 79f), 200),
        ("wait", default, 120),
        ("go", new Vector3(-3f, 0f, 82f), 300),
        ("go", new Vector3(-1f, 0f, 85f), 300),
        ("go", new Vector3(0f, 0f, 89f), 300),
        ("go", new Vector3(0f, 0f, 90f), 300),
        ("go", new Vector3(2f, 0f, 93f), 200),
        ("go", new Vector3(4.4f, 0f, 95f), 200),
        ("wait", default, 420),
        ("submit", default, 4),
        ("wait", default, 60),
        ("go", new Vector3(0f, 0f, 95f), 200),
        ("go", new Vector3(0f, 0f, 102f), 400),
        ("wait", default, 200),
    ];

    /// <summary>
    /// Builds the ids from the area number: area 2 gives DLC-ONE-A2-CHEST01 to DLC-ONE-A2-CHEST03.
    /// </summary>
    private static string[] chests(int area) => [.. Enumerable.Range(1, 3).Select(k => $"DLC-ONE-A{area}-CHEST0{k}")];

    /// <summary>
    /// Has to stay below the two roads: static fields are initialised in the order they are
    /// written, so placed above them it would store null plans.
    /// </summary>
    private static readonly Dictionary<string, Level> levels = new()
    {
        // The grasslands: grass, bushes, green minions; the toolbox in the last chest.
        ["DLC_One_A1"] = new Level("DLC_One_A1", road, chests(1)),
        // The mountains, turned: snow, ice spires along the walls, blue minions; the skate in the last chest.
        ["DLC_One_A2"] = new Level("DLC_One_A2", turnedRoad, chests(2)),
        // The caverns: dark stone, crystals on the walls, pink minions; the cat in the last chest.
        ["DLC_One_A3"] = new Level("DLC_One_A3", road, chests(3)),
        // The castle's snowy road, turned: pillars and banners along the walls, trees in the snow; the scarecrow in the last chest.
        ["DLC_One_A4"] = new Level("DLC_One_A4", turnedRoad, chests(4)),
    };

    /// <summary>
    /// Opens a level's plan to other tests in the assembly; an unknown scene name throws.
    /// </summary>
    internal static (string What, System.Numerics.Vector3 At, int Frames)[] planOf(string scene) => levels[scene].Plan;

    /// <summary>
    /// The theories draw their rows from the table, so a level added there is tested by them at
    /// once and needs a recording too.
    /// </summary>
    public static TheoryData<string> levelNames => [.. levels.Keys];

    /// <summary>
    /// Replays read from the test's output folder, so a newly written recording counts only once it
    /// is among the files copied there.
    /// </summary>
    private static string recording(string scene) => Path.Combine(AppContext.BaseDirectory, "Level", "Recordings", $"{scene}-bot.input");

    /// <summary>
    /// Record equality compares Hashes by reference, not by content, which matters wherever two
    /// runs are compared whole.
    /// </summary>
    private sealed record Run(List<ulong> Hashes, bool Complete, int Chests, bool Collectable, int Coins, bool Died);

    /// <summary>
    /// Reads the static save, so it must be called while the level just played is still the current
    /// one. Complete needs both the level's flag and its entry among the completed levels; chests
    /// are counted only if they are in this level's own list, so others in the save add nothing.
    /// </summary>
    private static Run outcome(Level level, List<ulong> hashes, bool died, LevelRewardsData rewards)
    {
        SaveState save = DataManager.data!;
        SceneName scene = Enum.Parse<SceneName>(level.Scene);
        return new Run(hashes, save.levelComplete && save.completedLevels.Contains(scene), level.Chests.Count(save.discoveredChests.Contains),
            save.hasCollectable(rewards.getCollectible(scene)), save.coins, died);
    }

    /// <summary>With KELVARO_WRITE_RECORDING set to a folder, each run is written there as the level's recorded input file.</summary>
    [Theory]
    [MemberData(nameof(levelNames))]
    public void The_bot_plays_the_extra_level_to_its_goal_with_every_chest_and_the_collectable_and_hears_a_closing_line(string scene)
    {
        Level level = levels[scene];
        // The seeding runs on the host handed to the callback, and the replay does the same before
        // its boot, so a recording meets the save it was made with.
        using var game = new HeroLevel(scene, h => HeroLevel.seedSeenIntro(h));
        RouteBot.Outcome run = RouteBot.play(game, level.Plan);
        Run end = outcome(level, [], run.Died, game.ui.levelRewardsData!);
        // An unset or empty variable writes nothing. The file is written before the assertions, so
        // a failed run leaves its input behind for study.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder)
        {
            File.WriteAllLines(Path.Combine(folder, $"{scene}-bot.input"), run.Lines);
        }
        // Chests and the collectable are checked before completion, so the message names the first
        // thing missed on the road and not just an unfinished level.
        Assert.True(end.Chests == level.Chests.Length, $"{end.Chests} of {level.Chests.Length} chests opened ({string.Join(",", DataManager.data!.discoveredChests)}); the hero is at {game.hero.transform.Position}, done {string.Join(",", DataManager.data!.puzzlesDone)}, died {run.Died}");
        Assert.True(end.Collectable, $"the collectable was not picked up; the hero is at {game.hero.transform.Position}");
        Assert.True(end.Complete, $"the level was not completed; the hero is at {game.hero.transform.Position}, died {run.Died}, locked {HeroPlayer.lockGameplay}");
        // The deliveryman's board plays the level's completion at the next visit.
        Assert.Contains(Enum.Parse<SceneName>(scene), DataManager.data!.mapLevelsToAnimate);
        // The extra levels' own result: the collectable's block counted and a character's line typed beside a portrait.
        DLCLevelCompleteWindow window = Assert.IsType<DLCLevelCompleteWindow>(game.ui.levelCompleteWindow);
        // The window's contents are read only once it is open and its animation is over; before
        // that the texts and images may not be in place.
        Assert.True(game.host.RunUntil(() => window.isOpen && !window.isAnimating, 1200), "the extra level's result never settled");
        Assert.True(window.hasCollectable && window.collectableUnlocked);
        Assert.NotSame(Kelvaro.Game.UI.Windows.UIKit.circleSprite, window.collectableInfoImage!.Sprite);
        Assert.True(window.hasConversation && window.conversationRootObject!.ActiveSelf);
        Assert.True(window.conversationText!.Text.Length > 0, "no closing line");
        // Any of the conversation's lines will do, but it must be the localised text of one of its
        // message keys, so a raw key on screen fails.
        Assert.Contains(window.conversationText.Text, window.sceneConversation!.messages.Select(k => Kelvaro.Game.Localization.LocalizationManager.Instance!.getTextDialog(k)));
        Assert.NotNull(window.portraitImage!.Sprite);
    }

    /// <summary>
    /// Plays a recording without the bot or its plan: a change to a road leaves the replay as it
    /// was until a new file is recorded. From the level table it uses only the chest ids.
    /// </summary>
    private static Run replay(string scene)
    {
        // The main scene is not booted by the host, because the boot call below opens the wanted
        // scene itself.
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        var device = ReplayInputDevice.FromFile(recording(scene));
        // The device goes in before the boot, so the recorded input is in place from the first
        // frame stepped.
        host.World.Module<InputSystem>().SetDevice(device);
        HeroLevel.seedSeenIntro(host);
        // Null is the answer of a successful start; anything else fails before a frame is played.
        Assert.Null(GameBoot.start(host.World, scene));
        var hashes = new List<ulong>();
        bool died = false;
        // The recording's length decides when the run ends, not the goal, so a file that stops too
        // early shows up as an incomplete level.
        while (!device.Finished)
        {
            host.Step(1);
            if (PlayerSpawner.Instance is PlayerSpawner spawner && spawner.player is HeroPlayer hero)
            {
                // Kept once set, so a death followed by a respawn still shows in the result.
                died |= !hero.isAlive;
                // Samples the state every 30th host frame, and only while a hero exists; frames
                // without one add no hash.
                if (host.Frame % 30 == 0)
                {
                    hashes.Add(spawner.stateHash());
                }
            }
        }
        // The outcome is taken from the static save and window data first, and only then are the
        // scenes unloaded.
        Run run = outcome(levels[scene], hashes, died, Kelvaro.Game.UI.GameplayUI.Instance!.levelRewardsData!);
        GameStatics.unloadScenes(host.World);
        return run;
    }

    [Theory]
    [MemberData(nameof(levelNames))]
    public void The_extra_levels_recorded_run_reaches_its_goal_the_same_way_twice(string scene)
    {
        Run first = replay(scene);
        Run second = replay(scene);
        // The hash list is emptied in the message only, to keep the printed record short.
        Assert.True(first.Complete && first.Collectable && first.Chests == levels[scene].Chests.Length, $"the replay did not finish {scene}: {first with { Hashes = [] }}");
        // At least 61 samples, 30 frames apart, means 1800 frames or more with a hero, so two
        // nearly empty runs cannot pass as equal.
        Assert.True(first.Hashes.Count > 60);
        // Compares the lists item by item, so the first differing index tells about when the runs
        // parted: index 10 lies some 300 frames after the first sample.
        Assert.Equal(first.Hashes, second.Hashes);
        // Lends the second run the first one's list, since two equal lists would still make the
        // records differ. What remains compared is completion, chests, collectable, coins and
        // death.
        Assert.Equal(first, second with { Hashes = first.Hashes });
    }

    /// <summary>The level holds each chest of its rewards once, its own collectable in one chest, and no checkpoint id twice.</summary>
    [Theory]
    [MemberData(nameof(levelNames))]
    public void The_extra_level_places_its_chests_once_with_its_collectable_in_one_and_no_checkpoint_id_twice(string scene)
    {
        using var game = new HeroLevel(scene, h => HeroLevel.seedSeenIntro(h));
        SceneName name = Enum.Parse<SceneName>(scene);
        // A level without an entry becomes an empty list and fails on the count of three.
        string[] listed = [.. game.ui.levelRewardsData!.getChestByLevel(name) ?? []];
        Assert.Equal(3, listed.Length);
        List<Chest> chests = game.world.FindObjectsOfType<Chest>(includeInactive: true);
        // Sorting both sides makes the placement order irrelevant, while a missing, foreign or
        // doubled chest still breaks the equality.
        Assert.Equal(listed.Order(), chests.Select(c => c.id).Order());
        // The level's collectable comes out of one of its chests, once.
        CollectableType[] dropped = [.. chests.SelectMany(c => c.dropItemList).Select(d => d.prefab?.GetComponent<ItemCollectable>()).OfType<ItemCollectable>().Select(i => i.type)];
        // The expected list has one entry, so a second collectable fails even if it is of the
        // right type.
        Assert.Equal([game.ui.levelRewardsData.getCollectible(name)], dropped);
        string[] checkpoints = [.. game.world.FindObjectsOfType<Kelvaro.Game.Level.Checkpoint>(includeInactive: true).Select(c => c.id)];
        Assert.True(checkpoints.Length >= 3, $"{scene} has {checkpoints.Length} checkpoints");
        Assert.Equal(checkpoints.Length, checkpoints.Distinct().Count());
        Assert.IsType<DLCLevelCompleteWindow>(game.ui.levelCompleteWindow);
    }

    [Theory]
    [MemberData(nameof(levelNames))]
    public void A_yes_on_the_deliverymans_board_opens_the_extra_level(string scene)
    {
        SceneName name = Enum.Parse<SceneName>(scene);
        // The board is opened on a save where the four boss levels are already completed.
        var save = new SaveState { completedLevels = [SceneName.A1_L4_Boss, SceneName.A2_L4_Boss, SceneName.A3_L4_Boss, SceneName.A4_L4_Boss] };
        using var w = new HubWindowWorld(save);
        HubDeliverymanWindow board = w.ui.deliverymanWindow!;
        Assert.True(w.ui.showDeliverymanWindow());
        // The board has to finish opening before a level is started from it.
        Assert.True(w.host.RunUntil(() => board.isOpen && !board.isAnimating, 600), "the board never settled");
        // Single throws if the board offers the level twice or not at all.
        board.levels.Single(l => l!.sceneName == name)!.startLevel();
        Assert.True(w.host.RunUntil(() => w.ui.confirmWindow!.isOpen, 30));
        w.host.Step(10);
        // Starting a level only asks; it is this yes in the confirm window that opens the scene.
        w.ui.confirmWindow!.setResult(true);
        // Waits for the hero as well as the scene's name, so a level that loads without spawning
        // him does not pass.
        Assert.True(w.host.RunUntil(() => MainManager.Instance!.currentSceneName == name && PlayerSpawner.Instance?.player is not null, 1200), $"{scene} never opened from the board");
    }
}
