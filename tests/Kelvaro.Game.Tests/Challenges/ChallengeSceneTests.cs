/*
 * Plays each listed challenge through a loss, a retry and a win within a single ChallengeRun. The
 * run's constructor boots the scene and starts the quest, lose() and win() act on the first
 * failure or success task, and the test waits for the result window after each. The save is the
 * same object throughout, so the coins noted before the loss serve as the baseline for both
 * outcomes.
 */
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Enemies;

namespace Kelvaro.Game.Tests.Challenges;

/// <summary>Every challenge of the taskmaster played on its own scene: lost once, retried, won once for its reward.</summary>
public sealed class ChallengeSceneTests
{
    /// <summary>
    /// Each number from 1 to 34 appears once, grouped by scene rather than in order. The number
    /// becomes a two-digit asset name, so 4 loads Quest-Challenge-04, and the ChallengeRun
    /// constructor asserts that the asset names the same scene as the row.
    /// </summary>
    public static TheoryData<int, string> Challenges => new()
    {
        { 1, "Challenges_Progression_A1" }, { 2, "Challenges_Progression_A1" }, { 3, "Challenges_Progression_A1" },
        { 7, "Challenges_A1" }, { 8, "Challenges_A1" }, { 9, "Challenges_A1" }, { 10, "Challenges_A1" }, { 11, "Challenges_A1" }, { 12, "Challenges_A1" },
        { 4, "Challenges_A2" }, { 5, "Challenges_A2" }, { 13, "Challenges_A2" }, { 14, "Challenges_A2" }, { 15, "Challenges_A2" }, { 16, "Challenges_A2" },
        { 17, "Challenges_A2" }, { 18, "Challenges_A2" },
        { 6, "Challenges_A3" }, { 19, "Challenges_A3" }, { 20, "Challenges_A3" }, { 21, "Challenges_A3" }, { 22, "Challenges_A3" }, { 23, "Challenges_A3" },
        { 24, "Challenges_A3" }, { 25, "Challenges_A3" },
        { 26, "Challenges_A4" }, { 27, "Challenges_A4" }, { 28, "Challenges_A4" }, { 29, "Challenges_A4" }, { 30, "Challenges_A4" }, { 31, "Challenges_A4" },
        { 32, "Challenges_A4" }, { 33, "Challenges_A4" }, { 34, "Challenges_A4" },
    };

    [Theory]
    [MemberData(nameof(Challenges))]
    public void A_challenge_is_lost_retried_from_its_checkpoint_and_won_for_its_reward(int number, string scene)
    {
        using var run = new ChallengeRun(number, scene);
        QuestManager quests = ChallengeRun.quests;
        SaveState save = DataManager.data!;
        Assert.Equal(run.checkpoint.id, save.checkpointID);
        Assert.True(System.Numerics.Vector3.Distance(run.checkpoint.transform.Position, run.level.hero.transform.Position) < 1.5f, "the hero did not start at the arena's checkpoint");
        int coins = save.coins;

        run.lose();
        // Comparing with false matters because the result is nullable: null means that nothing has
        // been decided yet.
        Assert.True(run.level.stepUntil(() => run.level.ui.questCompleteResult == false, 900), $"{run.challenge.id} was never lost");
        Assert.False(save.isQuestCompleted(run.challenge.id));
        Assert.Equal(coins, save.coins);
        // A living hero shows that the failure task ended the challenge, not a death on the way.
        Assert.True(run.level.hero.isAlive, "the hero died: the challenge was lost some other way");
        Assert.Equal(run.challenge.failureTasks[0] is TaskData_Time ? StringHelper.bannerFinishTime : StringHelper.bannerFinishOver, quests.lastBannerKey);
        var window = run.level.ui.questCompleteWindow!;
        Assert.True(run.level.stepUntil(() => !window.isAnimating, 600), "the failure never offered its retry");

        // The retry starts the challenge again without a new ChallengeRun, so armed() must be
        // called by hand before progress is read or win() acts.
        window.reset();
        run.armed();
        Assert.All(quests.successQuestTaskProgression, c => Assert.Equal(0, c));
        Assert.All(quests.failureQuestTaskProgression, c => Assert.Equal(0, c));

        run.win();
        Assert.True(run.level.stepUntil(() => run.level.ui.questCompleteResult == true, 900), $"{run.challenge.id} was never won: {string.Join(",", quests.successQuestTaskProgression)} / {string.Join(",", quests.failureQuestTaskProgression)}");
        Assert.True(run.level.stepUntil(() => !window.isAnimating, 900), "the win never showed its rewards");
        Assert.True(save.isQuestCompleted(run.challenge.id));
        ItemReward reward = Assert.Single(run.challenge.rewards);
        Assert.Equal("GOLD_COINS", reward.itemName);
        Assert.Equal(1, window.rewardsShown);
        // A lower bound is used because coins may also be picked up during play; the loss above
        // had to leave the count exactly unchanged.
        Assert.True(save.coins >= coins + reward.quantity, $"the reward of {reward.quantity} never came: {coins} -> {save.coins}");
    }
}
