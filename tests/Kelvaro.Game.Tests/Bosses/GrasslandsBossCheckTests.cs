/*
 * Tests the checker that lists what is missing from a grasslands boss or from one of its attacks.
 * The boss helper builds a boss with stones and a summon in all three phases; the theory then
 * spoils one phase and compares the problems returned, and the fact does the same with bare
 * attacks. No fight is played: the theory's world is made without the main scene.
 */
using Kelvaro.Game.Bosses.Grasslands;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The content check of the grasslands boss: a phase that lacks what its wave needs is named.</summary>
public sealed class GrasslandsBossCheckTests
{
    private static BossGrasslands boss(GameWorld game)
    {
        BossGrasslands b = game.world.CreateObject("Boss").AddComponent<BossGrasslands>();
        var stones = new BossObstacleAttack { positionList = [System.Numerics.Vector3.Zero] };
        var summon = new BossSummonAttack { enemyList = [new SummonItem()] };
        // The helper gives no meteor or cone attack, so a wave that names one of them is already
        // at fault. The cases replace a phase's list or sequence whole, which leaves the value
        // shared here by the other phases untouched.
        b.obstacleAttackListF1 = b.obstacleAttackListF2 = b.obstacleAttackListF3 = [stones];
        b.summonAttackListF1 = b.summonAttackListF2 = b.summonAttackListF3 = [summon];
        return b;
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("no summon 2", 1)]
    [InlineData("no stones 3", 1)]
    [InlineData("meteor wave without meteors 1", 1)]
    [InlineData("cone wave without cones 2", 1)]
    public void A_phase_missing_what_its_wave_needs_is_named(string fault, int expected)
    {
        using var game = new GameWorld(withMainScene: false);
        BossGrasslands b = boss(game);
        switch (fault)
        {
            case "no summon 2":
                b.summonAttackListF2 = [];
                break;
            case "no stones 3":
                b.obstacleAttackListF3 = [];
                break;
            case "meteor wave without meteors 1":
                b.sequenceF1 = [BossGrasslands.AttackType.Meteor];
                break;
            case "cone wave without cones 2":
                b.sequenceF2 = [BossGrasslands.AttackType.Cone];
                break;
        }
        List<string> problems = [.. BossGrasslandsCheck.problems(b)];
        Assert.Equal(expected, problems.Count);
        if (expected > 0)
        {
            // The last character of the fault is the phase number, so "no summon 2" asks for a 2
            // in the text of the first problem.
            Assert.Contains(fault[^1..], problems[0]);
        }
    }

    [Fact]
    public void Attacks_with_nothing_to_do_are_named()
    {
        Assert.Single(BossGrasslandsCheck.problems(new BossConeAttack()));
        Assert.Single(BossGrasslandsCheck.problems(new BossMeteorAttack()));
        Assert.Single(BossGrasslandsCheck.problems(new BossObstacleAttack()));
        Assert.Single(BossGrasslandsCheck.problems(new BossSummonAttack()));
        Assert.Empty(BossGrasslandsCheck.problems(new BossMeteorAttack { quantity = 1 }));
    }
}
