/*
 * Checks, against the shipped content, that developer scenes stay apart from the game's own. The
 * tests look at this from four sides: the enum and the loaded scene list, the problems reported
 * when a developer scene is slipped into that list, the state of the running enemy arena, and the
 * catalog of scenes offered to play. The content tests make a fresh content manager each, while
 * the arena test boots a level and reads the static main manager.
 */
using Kelvaro.Desktop.Scenes;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Checks;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The game's scene list holds the game's scenes only; developer scenes (the enemy arena) open from their own files
/// and run as no game scene, and the parts of a scene are never offered as scenes of their own.
/// </summary>
public sealed class DeveloperSceneTests
{
    /// <summary>
    /// Each call gives a manager with a new world, so the tests share no loaded state through it.
    /// </summary>
    private static ContentManager content() => new(new Engine.World(), ContentManager.FindContentRoot());

    [Fact]
    public void The_scene_names_are_the_thirty_three_of_the_game_and_the_list_holds_no_developer_scene()
    {
        Assert.Equal(33, Enum.GetValues<SceneName>().Length);
        Assert.False(Enum.IsDefined((SceneName)38));
        // The marker for no game scene must stay outside the enum's named values; if a scene took
        // its number, a developer scene would pass for that one.
        Assert.False(Enum.IsDefined(SceneData.noGameScene));
        ContentManager c = content();
        SceneList list = c.LoadAsset<SceneList>(SceneListCheck.sceneListPath);
        Assert.Equal(33, list.scenes.Count);
        Assert.All(list.scenes, d => Assert.False(d.isDeveloperScene));
        SceneData arena = c.LoadAsset<SceneData>("Scenes/SceneData/EnemyArena");
        Assert.Equal("EnemyArena", arena.developerScene);
        Assert.Equal(SceneData.noGameScene, arena.runsAs);
    }

    [Fact]
    public void A_developer_scene_put_in_the_scene_list_is_reported_by_the_list_and_by_the_check()
    {
        ContentManager c = content();
        SceneList list = c.LoadAsset<SceneList>(SceneListCheck.sceneListPath);
        SceneData arena = c.LoadAsset<SceneData>("Scenes/SceneData/EnemyArena");
        // The arena goes into a new list, which leaves the loaded one as it was for the last
        // assertion, where the unchanged list must give no problems.
        var listed = new SceneList { scenes = [.. list.scenes, arena] };
        // Only the reported problems matter here, so the index itself is thrown away.
        _ = listed.toIndexed(out List<string> problems);
        Assert.Contains(problems, p => p.Contains("developer scene EnemyArena", StringComparison.Ordinal));
        Assert.Contains(SceneListCheck.problems(c, listed), p => p.Contains("developer scene EnemyArena", StringComparison.Ordinal));
        Assert.Empty(SceneListCheck.problems(c, list));
    }

    [Fact]
    public void The_enemy_arena_plays_as_no_game_scene()
    {
        using var level = new HeroLevel("EnemyArena");
        MainManager main = MainManager.Instance!;
        Assert.Equal("EnemyArena", main.currentScene!.developerScene);
        Assert.Equal(SceneData.noGameScene, main.currentSceneName);
        // One true flag is enough to fail: the arena must count as no kind of level at all.
        Assert.False(main.isPhaseLevel || main.isOnWorldLevel || main.isChallengeLevel || main.isMiniGameLevel || main.isBossLevel);
        Assert.Contains("\"currentScene\": \"EnemyArena\"", level.world.Module<Engine.Hosting.StateDump>().ToJson(), StringComparison.Ordinal);
        // Its title is its own name's.
        Assert.Equal("LEVEL_TITLE_ENEMYARENA", Kelvaro.Game.Core.StringHelper.getCurrentLevelName());
    }

    [Fact]
    public void Scenes_offered_to_play_are_the_games_then_the_developers_and_a_part_opens_its_scene()
    {
        SceneCatalog catalog = SceneCatalog.Read(content());
        // The game's scenes come in the scene list's order, so the menu and the travel board agree; levels join the
        // list as they are built.
        Assert.Equal(["MainScene", "MainMenu", "HUB", "GameIntro", "GameComplete"], catalog.GameScenes.Take(5));
        // What follows the five fixed entries is taken as levels, so a new scene that is no level
        // must not be added after them without changing this split.
        string[] levels = [.. catalog.GameScenes.Skip(5)];
        // The order wanted is that of the enum's numbers, not of the alphabet. Parse throws on a
        // name outside the enum, so a developer scene among the levels fails here as well.
        Assert.Equal(levels.OrderBy(n => (int)Enum.Parse<SceneName>(n)), levels);
        // The first set is the one that must contain the other: the levels named here have to be
        // present, and further ones may join without breaking the test.
        Assert.Subset(levels.ToHashSet(), new HashSet<string> { "A1_L1", "A1_L2", "A1_L4_Boss", "A2_L4_Boss", "A3_L4_Boss", "A4_L4_Boss", "MG01_Butcher", "MG02_Bobby", "MG03_Gardener" });
        Assert.Contains("EnemyArena", catalog.DeveloperScenes);
        Assert.Contains("Sandbox", catalog.DeveloperScenes);
        Assert.Contains("GadgetRooms", catalog.DeveloperScenes);
        Assert.Contains("PuzzleRooms", catalog.DeveloperScenes);
        Assert.Contains("UIGallery", catalog.DeveloperScenes);
        // A part must be missing from the catalog yet still lead to its parent: asking for
        // A1_L1_Rooms gives A1_L1. A whole scene resolves to itself, as the arena does below.
        foreach ((string part, string parent) in new[] { ("A1_L1_Rooms", "A1_L1"), ("A1_L1_Enemies", "A1_L1"), ("EnemyArena_Birds", "EnemyArena"), ("EnemyArena_Mages", "EnemyArena"), ("EnemyArena_Pieces", "EnemyArena"), ("GadgetRooms_Carriers", "GadgetRooms") })
        {
            Assert.DoesNotContain(part, catalog.All);
            Assert.Equal(parent, catalog.Resolve(part));
        }
        Assert.Equal("EnemyArena", catalog.Resolve("EnemyArena"));
        Assert.DoesNotContain("PuzzleRooms_Logic", catalog.All);
        Assert.Equal("PuzzleRooms", catalog.Resolve("PuzzleRooms_Logic"));
        // A whole scene has no parent, which is told by null and not by its own name.
        Assert.Null(catalog.ParentOf("A1_L1"));
    }
}
