/*
 * Checks the challenge catalogue against the id lists in `GameCenterManager`, the scene files on
 * disk and the debug window's quest list, then opens the hub's challenge grid on made-up saves to
 * see which tiles are available. The first two tests only read content through one shared
 * `ContentManager`; the grid test builds its own window world for each row of `Openings`.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub.Challenges;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;
using Kelvaro.Game.Tests.Hub;
using Kelvaro.Game.UI.Debug;

namespace Kelvaro.Game.Tests.Challenges;

/// <summary>The taskmaster's challenges as shipped: all 34 listed once, each on a challenge scene at its own arena, opened by the road.</summary>
public sealed class ChallengeCatalogueTests
{
    private static readonly ContentManager content = new(new World(), ContentManager.FindContentRoot());

    /// <summary>
    /// The order of the three lists matters, because the debug quest list is compared with this
    /// array item by item.
    /// </summary>
    private static readonly string[] allIds = [.. GameCenterManager.CHALLENGE_IDS, .. GameCenterManager.CHALLENGE_IDS_2, .. GameCenterManager.CHALLENGE_IDS_3];

    /// <summary>
    /// Indexed by catalogue tab, so the order here must follow the order of the tabs.
    /// </summary>
    private static readonly SceneName[] areaScenes = [SceneName.Challenges_A1, SceneName.Challenges_A2, SceneName.Challenges_A3, SceneName.Challenges_A4];

    [Fact]
    public void Every_challenge_is_listed_once_by_area_and_starts_at_an_arena_of_its_areas_scene()
    {
        HubChallengeCatalogue catalogue = content.LoadAsset<HubChallengeCatalogue>(HubChallengeCatalogue.path);
        Assert.Equal(34, allIds.Length);
        // Both sides are sorted, so order is ignored, while a missing, extra or doubled id still
        // breaks the match. The tabs and the flat list are checked separately because each holds
        // its own entries.
        Assert.Equal(allIds.Order(), catalogue.tabs.SelectMany(t => t.challengesData).Select(c => c.id).Order());
        Assert.Equal(allIds.Order(), catalogue.challengesData.Select(c => c.id).Order());
        Assert.Equal(4, catalogue.tabs.Length);
        // Kept outside the tab loop so that two challenges on different tabs cannot share an arena
        // either.
        var checkpoints = new HashSet<string>();
        for (int tab = 0; tab < catalogue.tabs.Length; tab++)
        {
            foreach (QuestChallengeData c in catalogue.tabs[tab].challengesData)
            {
                SceneName scene = c.levelData!.sceneName;
                // The first area's tab also holds the training ground's first steps.
                Assert.True(scene == areaScenes[tab] || (tab == 0 && scene == SceneName.Challenges_Progression_A1), $"{c.id} plays on {scene}, not on its tab's area");
                string checkpoint = c.levelSaveState!.checkpointID!;
                Assert.True(checkpoints.Add(checkpoint), $"{c.id} shares its arena {checkpoint}");
                // The scene file is searched as plain text, so the match depends on its exact
                // spelling, including the single space after the colon.
                string file = File.ReadAllText(content.FullPath($"Scenes/{scene}/{scene}.scene.json"));
                Assert.Contains($"\"Checkpoint.id\": \"{checkpoint}\"", file, StringComparison.Ordinal);
                Assert.NotNull(c.unlockCondition);
                Assert.NotEmpty(c.rewards);
                Assert.All(c.successTasks, t => Assert.True(t.totalValue > 0, $"{c.id}: a task that is full at the start"));
                Assert.NotEmpty(c.failureTasks);
                Assert.NotEqual(string.Empty, c.screenshot);
                Assert.Equal(2, c.iconDetailed.Length);
            }
        }
    }

    [Fact]
    public void The_developers_quest_list_holds_every_challenge_in_order()
        => Assert.Equal(allIds, DebugQuestWindow.shippedQuests(content).Select(q => q.id));

    /// <summary>
    /// Each row gives the completed levels, the completed quests and the last two digits of the ids
    /// expected open, in ascending order. Challenge 01 is open even on an empty save, and finishing
    /// it adds 02. Levels count one by one: `A1_L1` brings 03 and 07, while `A1_L4_Boss` alone
    /// brings 04 and 12 and leaves those two shut.
    /// </summary>
    public static TheoryData<SceneName[], string[], string[]> Openings => new()
    {
        { [], [], ["01"] },
        { [], ["Quest-Challenge-01"], ["01", "02"] },
        { [SceneName.A1_L1], [], ["01", "03", "07"] },
        { [SceneName.A1_L1, SceneName.A1_L2, SceneName.A1_L3], [], ["01", "03", "07", "08", "09", "10", "11"] },
        { [SceneName.A1_L4_Boss], [], ["01", "04", "12"] },
        { [SceneName.A2_L1, SceneName.A2_L4_Boss], [], ["01", "05", "06", "13", "18"] },
        { [SceneName.A3_L2, SceneName.A3_L4_Boss], [], ["01", "21", "22", "25", "26"] },
        { [SceneName.A4_L1, SceneName.A4_L2, SceneName.A4_L3], [], ["01", "27", "28", "29", "30", "31", "32"] },
        { [SceneName.A4_L4_Boss], ["Quest-Challenge-33"], ["01", "33", "34"] },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_grid_opens_each_challenge_by_the_road_so_far(SceneName[] levels, string[] quests, string[] open)
    {
        // The save is filled before the window world is built on it, so the grid sees this
        // progress when it opens.
        var save = new SaveState();
        save.completedLevels.AddRange(levels);
        save.completedQuests.AddRange(quests);
        using var w = new HubWindowWorld(save);
        // Switched off before the window is shown, since the checks below read the grid held in
        // `challengesWindow`.
        w.ui.useNewChallengeWindow = false;
        HubChallengesWindow grid = w.ui.challengesWindow!;
        Assert.True(w.ui.showChallengesWindow());
        Assert.True(w.host.RunUntil(() => !grid.isAnimating, 120), "the grid never finished opening");

        // The index test comes first because a tile may lie beyond the end of `challengesData`,
        // where the id lookup would throw. `[^2..]` turns `Quest-Challenge-01` into `01`, and
        // sorting makes the tiles' order irrelevant.
        string[] available = [.. grid.challenges.Where(t => t.index < grid.challengesData.Length && t.isChallengeAvailable).Select(t => grid.challengesData[t.index].id[^2..]).Order()];
        Assert.Equal(open, available);
        // The grid's own count must agree with what its tiles show.
        Assert.Equal(open.Length, grid.getAvailableChallengesCount());
    }
}
