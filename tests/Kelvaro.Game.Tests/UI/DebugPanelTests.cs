/*
 * Checks the cheat panel and the enemy spawner by building a whole HeroLevel and calling the same
 * methods their buttons would. The cheat flag is a static on MainManager that has to be set before
 * the level is built, and the tests that raise it lower it in a finally block so it can't leak
 * into later tests. The spawner test needs no flag, since it builds its own panel and frame.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Enemies;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Debug;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The developers' cheat panel and enemy spawner: there only when asked for, and what their presses do.</summary>
public sealed class DebugPanelTests
{
    [Fact]
    public void A_players_game_has_no_cheat_panel_and_the_flag_gives_one()
    {
        // The block disposes this level before the flag goes up, so the second level is built from
        // scratch with cheats on.
        using (var level = new HeroLevel())
        {
            Assert.False(MainManager.Instance!.cheatsEnabled);
            Assert.Null(level.ui.pauseNewWindow!.debugPanel);
            Assert.Null(level.ui.pauseNewWindow.debugButton);
        }
        MainManager.startWithCheats = true;
        try
        {
            using var level = new HeroLevel();
            Assert.NotNull(level.ui.pauseNewWindow!.debugPanel!.GetComponent<DebugWindow>());
            Assert.NotNull(level.ui.pauseNewWindow.debugButton);
        }
        finally
        {
            MainManager.startWithCheats = false;
        }
    }

    /// <summary>
    /// The result is an index, or -1 when no task is short or there are none. With totals 3, 3, 3
    /// and progress 3, 1, 0, task 0 is full and task 1 has 1 of 3, so the answer is 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 3 }, new[] { 3, 3, 3 }, -1)]
    [InlineData(new[] { 3, 3, 3 }, new[] { 3, 1, 0 }, 1)]
    [InlineData(new[] { 2, 5 }, new[] { 0, 0 }, 0)]
    [InlineData(new int[0], new int[0], -1)]
    public void The_quest_cheat_finishes_the_first_task_below_its_total(int[] totals, int[] progress, int first)
    {
        TaskData[] tasks = [.. totals.Select(t => new EnemyDamageTargetTaskData { totalValue = t })];
        Assert.Equal(first, DebugWindow.firstUnfinished(tasks, progress));
    }

    [Fact]
    public void Three_unfinished_tasks_take_three_presses_of_complete_quest()
    {
        MainManager.startWithCheats = true;
        try
        {
            using var level = new HeroLevel();
            var quest = new QuestChallengeData
            {
                id = "Quest-Challenge-95",
                successTasks = [new EnemyDamageTargetTaskData { totalValue = 2 }, new EnemyDamageTargetTaskData { totalValue = 1 }, new EnemyDamageTargetTaskData { totalValue = 4 }],
            };
            QuestManager quests = EnemyRooms.quests;
            // Nullable, so that "not ended yet" (null) can be told from an end in failure (false).
            bool? ended = null;
            quests.onQuestCompleted += success => ended = success;
            quests.debugQuest(quest);
            level.host.Step(5);
            DebugWindow cheats = level.ui.pauseNewWindow!.debugPanel!.GetComponent<DebugWindow>()!;

            cheats.completeQuest();
            cheats.completeQuest();
            // Two presses fill the totals 2 and 1 and leave the third task at 0 of 4, so the quest
            // is still open. The third press fills it and ends the quest in success.
            Assert.Null(ended);
            Assert.Equal([2, 1, 0], quests.successQuestTaskProgression);
            cheats.completeQuest();
            Assert.Equal(true, ended);
        }
        finally
        {
            MainManager.startWithCheats = false;
        }
    }

    [Fact]
    public void The_enemy_spawner_freezes_once_however_often_it_opens_and_gives_it_back_when_it_closes()
    {
        using var level = new HeroLevel();
        SceneObject root = level.world.CreateUIObject("Spawner", level.ui.canvasWindowsTransform);
        SceneObject frame = level.world.CreateUIObject("Frame", root.Transform);
        DebugEnemiesUI panel = root.AddComponent<DebugEnemiesUI>();
        panel.spawnerFrame = frame;
        frame.SetActive(false);
        // The freeze count is shared, so the test compares against its value before opening.
        int freezes = TimeManager.Instance!.count;

        panel.openFrame();
        panel.openFrame();
        Assert.Equal(freezes + 1, TimeManager.Instance.count);

        panel.closeFrame();
        // A second close has no freeze left to give back; if it released one anyway, the count
        // would fall below the starting value.
        panel.closeFrame();
        Assert.Equal(freezes, TimeManager.Instance.count);
        Assert.False(frame.ActiveSelf);
    }
}
