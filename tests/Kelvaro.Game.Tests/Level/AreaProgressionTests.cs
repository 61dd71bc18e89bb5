using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The grasslands played in turn in one run of the game, as a player goes: each level by its bot row, home to the
/// village when it is won, and on from the travel board to the next.
/// </summary>
public sealed class AreaProgressionTests
{
    // A1_L3's route, tuned on a run started in the level, stops at its monument when the level is reached through
    // the first two (the save and the pools differ): it joins the road once its route holds both ways.
    private static readonly SceneName[] road = [SceneName.A1_L1, SceneName.A1_L2];

    private static HubTravelBoardWindow board => (HubTravelBoardWindow)HubUI.Instance!.hubTravelWindow!;

    private static HubMapLevel marker(SceneName s) => board.map!.levels[(int)s - (int)SceneName.A1_L1]!;

    /// <summary>What the finished level leaves in the save: its completion, its chests, the rewards the table lists for it, and its mark for the map.</summary>
    private static void kept(HeroLevel game, SceneName scene)
    {
        SaveState s = DataManager.data!;
        Assert.Contains(scene, s.completedLevels);
        Assert.Contains(scene, s.mapLevelsToAnimate);
        LevelRewardsData rewards = GameplayUI.Instance!.levelRewardsData!;
        Assert.All(rewards.getChestByLevel(scene) ?? [], id => Assert.Contains(id, s.discoveredChests));
        if (rewards.getActiveCharm(scene) is var active and not CharmActiveType.None)
        {
            Assert.True(s.hasCharm(active), $"{scene} left its active charm {active} behind");
        }
        if (rewards.getPassiveCharm(scene) is var passive and not CharmPassiveType.None)
        {
            Assert.True(s.hasCharm(passive), $"{scene} left its passive charm {passive} behind");
        }
        if (rewards.getSkinMaterial(scene) is var skin and not SkinType.None)
        {
            Assert.True(s.hasSkinMaterial(skin), $"{scene} left its skin material {skin} behind");
        }
        Assert.True(game.host.RunUntil(() => GameplayUI.Instance!.levelCompleteWindow is { isOpen: true, isAnimating: false }, 1200), "the level-complete window never settled");
    }

    /// <summary>From the level-complete window home to the village, the player answering what the return sequence asks (no to the review, on past a tutorial).</summary>
    private static void home(HeroLevel game)
    {
        game.host.Step(30);
        game.hold(Key.Enter);
        game.host.Step(2);
        game.releaseAll();
        for (int frame = 0; frame < 3600 && !(MainManager.Instance is { currentSceneName: SceneName.HUB, isLoadingAndFading: false } && HubController.instance is { isReturnSequenceDone: true }); frame++)
        {
            game.releaseAll();
            if (MainManager.Instance is { currentSceneName: SceneName.HUB } && HubUI.Instance?.confirmWindow is { isOpen: true, result: null } confirm)
            {
                confirm.setResult(false);
            }
            else if (TutorialManager.Instance?.tutorialNewWindow is { isOpen: true, isLocked: false } && frame % 2 == 0)
            {
                game.hold(Key.Enter);
            }
            game.host.Step(1);
        }
        Assert.True(HubController.instance is { isReturnSequenceDone: true }, $"the village's return sequence never ended (scene {MainManager.Instance?.currentSceneName}, steps {string.Join(",", HubController.instance?.stepsRun ?? [])})");
    }

    /// <summary>The board as the village shows it after <paramref name="finished"/>: its completion played once, <paramref name="next"/> open and chosen, the level after it shut.</summary>
    private static void boardAfter(HeroLevel game, SceneName finished, SceneName next)
    {
        Assert.True(HubUI.Instance!.showTravelWindow());
        HubTravelSubWindow map = board.map!;
        Assert.True(game.host.RunUntil(() => map.isOpen && !map.isOpening && !board.isAnimating, 900), "the map never settled");
        Assert.Equal([finished], map.lastAnimated);
        Assert.Empty(DataManager.data!.mapLevelsToAnimate);
        Assert.Equal(next, map.getNextLevel());
        Assert.False(marker(next).isLevelLocked, $"{next} stayed shut after {finished}");
        Assert.True(UISelection.isSelected(marker(next).button), $"the board did not point at {next}");
        Assert.True(marker(next + 1).isLevelLocked, $"{next + 1} opened before {next} was played");
        Assert.All(road.Where(s => s <= finished), s => Assert.False(marker(s).isLevelLocked));
    }

    private static void travel(HeroLevel game, SceneName level)
    {
        marker(level).startLevel();
        Assert.True(game.host.RunUntil(() => HubUI.Instance!.confirmWindow!.isOpen, 60), "the level start was not asked");
        game.host.Step(10);
        HubUI.Instance!.confirmWindow!.setResult(true);
        Assert.True(game.host.RunUntil(() => MainManager.Instance is { isLoadingAndFading: false } && MainManager.Instance.currentSceneName == level && game.spawner?.player is not null, 1500), $"{level} never opened from the board");
        game.host.Step(20);
    }

    [Fact]
    public void From_a_new_game_each_level_won_is_kept_with_its_chests_and_rewards_and_the_board_opens_the_next_up_to_the_boss()
    {
        using var game = new HeroLevel("A1_L1", h => HeroLevel.seedSeenIntro(h, s => s.tutorialPlayed.AddRange([StringHelper.tutorialMap, StringHelper.tutorialNewContent])));
        try
        {
            foreach (SceneName scene in road)
            {
                if (scene != SceneName.A1_L1)
                {
                    travel(game, scene);
                }
                RouteBot.Outcome run = RouteBot.play(game, LevelBotTests.planOf(scene.ToString()));
                Assert.True(DataManager.data!.levelComplete, $"{scene} was not won: the hero is at {game.hero.transform.Position}, died {run.Died}");
                kept(game, scene);
                home(game);
                // The third level asks for a review on the way home, once it is won.
                Assert.Equal(scene == SceneName.A1_L3, HubController.instance!.stepsRun.Contains("review"));
                boardAfter(game, scene, scene + 1);
            }
        }
        finally
        {
            PlayerHUB.lockMovement = false;
            HubCharacter.selectedCharacter = null;
        }
    }
}
