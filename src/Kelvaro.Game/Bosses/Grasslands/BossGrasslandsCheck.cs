using Kelvaro.Engine.Content;

namespace Kelvaro.Game.Bosses.Grasslands;

/// <summary>
/// The content check of the grasslands boss and its attacks: every phase has its stone fall and its summon, an
/// attack its wave asks for, and every attack something to do. Without them the boss would wait for an attack that
/// never ends.
/// </summary>
public sealed class BossGrasslandsCheck : LoadedObjectCheck
{
    protected override IEnumerable<string> ProblemsOf(object loaded) => problems(loaded);

    /// <summary>What is wrong with a boss or one of its attacks, one line each.</summary>
    public static IEnumerable<string> problems(object loaded)
    {
        switch (loaded)
        {
            case BossGrasslands boss:
                foreach (string p in phases(boss))
                {
                    yield return $"{boss.SceneObject.Name}: {p}";
                }
                break;
            case BossConeAttack { angleList.Length: 0 }:
                yield return "a cone attack needs at least one angle in angleList";
                break;
            case BossMeteorAttack { quantity: <= 0 } meteor:
                yield return $"a meteor attack needs a quantity above 0 (it has {meteor.quantity})";
                break;
            case BossObstacleAttack { positionList.Length: 0 }:
                yield return "a stone fall needs at least one spot in positionList";
                break;
            case BossSummonAttack { enemyList.Length: 0 }:
                yield return "a summon attack needs at least one enemy in enemyList";
                break;
        }
    }

    private static IEnumerable<string> phases(BossGrasslands boss)
    {
        var lists = new (int Phase, BossGrasslands.AttackType[] Sequence, Array Meteors, Array Cones, Array Stones, Array Summons)[]
        {
            (1, boss.sequenceF1, boss.meteorAttackListF1, boss.coneAttackListF1, boss.obstacleAttackListF1, boss.summonAttackListF1),
            (2, boss.sequenceF2, boss.meteorAttackListF2, boss.coneAttackListF2, boss.obstacleAttackListF2, boss.summonAttackListF2),
            (3, boss.sequenceF3, boss.meteorAttackListF3, boss.coneAttackListF3, boss.obstacleAttackListF3, boss.summonAttackListF3),
        };
        foreach ((int phase, BossGrasslands.AttackType[] sequence, Array meteors, Array cones, Array stones, Array summons) in lists)
        {
            if (stones.Length == 0)
            {
                yield return $"phase {phase} has no stone fall (obstacleAttackListF{phase} is empty)";
            }
            if (summons.Length == 0)
            {
                yield return $"phase {phase} has no summon (summonAttackListF{phase} is empty): the boss would never tire";
            }
            if (meteors.Length == 0 && sequence.Contains(BossGrasslands.AttackType.Meteor))
            {
                yield return $"phase {phase}'s wave asks for a meteor attack but meteorAttackListF{phase} is empty";
            }
            if (cones.Length == 0 && sequence.Contains(BossGrasslands.AttackType.Cone))
            {
                yield return $"phase {phase}'s wave asks for a cone attack but coneAttackListF{phase} is empty";
            }
        }
    }
}
