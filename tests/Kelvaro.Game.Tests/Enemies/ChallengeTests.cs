/*
 * Plays challenge quests to a win and to a failure, and checks the completion event, the result
 * window, the save and the coins. The win comes from real sword kills by killThree, which needs
 * the hero to be in the minion room already. The failure comes from a quest built in the test
 * whose clock runs out.
 */
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The kill-three challenge of the first level, played in the minion room.</summary>
public sealed class ChallengeTests
{
    /// <summary>
    /// One spawner brings all three minions in turn, so each pass waits for a living enemy before
    /// striking. The pattern is false for both null and a dead enemy, which keeps the last victim
    /// from being taken for the next.
    /// </summary>
    private static void killThree(HeroLevel level)
    {
        EnemySpawner spawner = level.spawner("SimpleMinion");
        // No coin drops: the reward is what the save's coins count.
        spawner.replaceDropItems = true;
        spawner.shouldDropItems = false;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 600), $"minion {i + 1} never came");
            level.swordKill(spawner.enemy!);
        }
    }

    [Fact]
    public void Killing_three_wins_once_and_the_reward_comes_only_with_the_first_win()
    {
        using var level = new HeroLevel();
        QuestManager quests = EnemyRooms.quests;
        SaveState save = DataManager.data!;
        int ends = 0;
        // A win adds 1 and a failure adds 100, so an exact total shows both the number and the
        // kind of endings: one win and one failure would give 101, not 2.
        quests.onQuestCompleted += success => ends += success ? 1 : 100;
        quests.debugQuest(level.challenge());
        level.enterMinionRoom();
        int coins = save.coins;

        killThree(level);

        Assert.Equal(1, ends);
        Assert.Equal([3], quests.successQuestTaskProgression);
        Assert.True(level.stepUntil(() => level.ui.questCompleteResult == true, 300), "the result window never showed the win");
        Assert.True(save.isQuestCompleted("Quest-Challenge-01"));
        Assert.Equal(coins + 5, save.coins);
        Assert.Equal(1, quests.rewardsGranted);

        // A further kill reported after the win must not end the quest a second time.
        quests.updateQuestProgress(level.spawner("SimpleMinion"), true);
        Assert.Equal(1, ends);

        level.ui.retryQuest();
        // Both conditions matter: the quest must be running again and gameplay unlocked before the
        // hero goes back in to fight.
        Assert.True(level.stepUntil(() => quests.hasQuestRunning && !Kelvaro.Game.Players.Player.lockGameplay, 900), "the retry never re-armed the challenge");
        Assert.Equal([0], quests.successQuestTaskProgression);
        level.enterMinionRoom();
        killThree(level);
        Assert.True(level.stepUntil(() => level.ui.questCompleteResult == true, 300));
        Assert.Equal(2, ends);
        // The first win left this at 1, so the 0 shows that the count belongs to the latest run
        // and is not a running total.
        Assert.Equal(0, quests.rewardsGranted);
        Assert.Equal(coins + 5, save.coins);
    }

    [Fact]
    public void The_clock_running_out_fails_the_challenge_with_the_time_over_banner()
    {
        using var level = new HeroLevel();
        QuestManager quests = EnemyRooms.quests;
        var timed = new QuestChallengeData
        {
            id = "Quest-Challenge-98",
            successTasks = [new EnemyDamageTargetTaskData { totalValue = 3 }],
            failureTasks = [new TaskData_Time { _timeInSeconds = 2 }],
        };
        bool? result = null;
        quests.onQuestCompleted += success => result = success;

        quests.debugQuest(timed);
        // The clock starts once the frozen start and its 3-2-1 are over.
        Assert.True(level.stepUntil(() => level.ui.hud!.hudQuest is { LockCoroutine: false, startSequences: > 0 } && level.host.World.Time.TimeScale >= 1f, 600), "the challenge never started");
        // At 60 steps a second, 100 steps are about 1.7 seconds, short of the 2-second limit. The
        // 60 further steps allowed below carry the clock past it.
        level.host.Step(100);
        Assert.Null(result);
        Assert.True(level.stepUntil(() => result is not null, 60), "the clock never ran out");

        Assert.False(result);
        Assert.True(level.stepUntil(() => level.ui.questCompleteResult == false, 600), "the result window never showed the failure");
        Assert.Equal(Kelvaro.Game.Core.StringHelper.bannerFinishTime, quests.lastBannerKey);
        Assert.False(DataManager.data!.isQuestCompleted("Quest-Challenge-98"));
    }
}
